using System.Collections;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.Services;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>
/// Second command of the start. Its steps run in this order, each taking what the one before produced:
/// the tables (<see cref="LoadTables"/>), the choice of the source (<see cref="ProgressSourceChoice.Choose"/>),
/// applying it (a new game, server progress or the local save), the shop lists (<see cref="ShopLists.Build"/>),
/// the credit of the time away (<see cref="CreditTimeAway"/>), and the tail (<see cref="Tail"/>).
/// </summary>
public partial class LoadDataCommand : Command
{
    public const string TutorialDone = "Done";

    /// <summary>Frames between the end of the load and the notice about it, so that the views listen by then.</summary>
    public const int NoticeDelayFrames = 2;

    /// <summary>How long one banner stays, its slide in and out included, before the next one is shown.</summary>
    public const float BannerSeconds = 4f;

    [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher dispatcher { get; set; } = null!;
    [Inject] public RoomViewModelCollection roomViewModels { get; set; } = null!;
    [Inject] public TotalItemData totalItemData { get; set; } = null!;
    [Inject] public KelvaneDateTime dateTime { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public ISaveGame saveGame { get; set; } = null!;
    [Inject] public IGlobalGameConfig globalGameConfig { get; set; } = null!;
    [Inject] public IRoutineRunner routineRunner { get; set; } = null!;
    [Inject] public RoomLevelUpAchievementConfig roomLevelUpAchievementConfig { get; set; } = null!;
    [Inject] public FogAwayActiveSignal fogAwaySignal { get; set; } = null!;
    [Inject] public ZombieConfig zombieConfig { get; set; } = null!;
    [Inject] public GetLuckySpinSignal getLuckySpinSignal { get; set; } = null!;
    [Inject] public LoadReport loadReport { get; set; } = null!;
    [Inject] public SaveHealth saveHealth { get; set; } = null!;

    // The local save files, chosen once at the start of the load; every step reads the same choice.
    private LocalSaveFiles saveFiles = null!;
    private LocalSaveSelection localSave = null!;
    private bool loadWriteFailed;

    public override void Execute()
    {
        AndroidFilePaths.TryToLocateAndroidSaveGame();
        saveFiles = LocalSaveFiles.Default();
        saveFiles.RecoverFromJournal();
        saveFiles.RemoveLeftoverTemps();
        localSave = saveFiles.Select();
        foreach (var problem in localSave.Problems)
        {
            loadReport.Problem(problem);
        }

        if (localSave.RollbackReason is { } rollback)
        {
            loadReport.Problem("The last save cannot be loaded whole: " + rollback + "; the save before it is loaded.");
        }

        if (localSave.ReadOnlyReason is { } readOnly)
        {
            loadReport.ReadOnlyReason = readOnly;
            loadWriteFailed = true;
        }

        var tables = LoadTables();
        var pulled = PulledProgress();
        var localPlayer = ReadLocalPlayer();
        var choice = ProgressSourceChoice.Choose(new SourceFacts
        {
            AlreadyOpened = ReadAlreadyOpened(),
            PlayerChoseServer = Preferences.HasKey(PreferenceKeys.AllowUsingServerData),
            Pulled = pulled != null,
            PulledSummary = pulled?.Summary,
            PulledDeviceId = pulled?.DeviceId,
            Local = localPlayer?.Summary,
            DeviceId = EngineServices.Device.UniqueIdentifier,
        });
        if (choice.Why != null)
        {
            Debugger.LogWarning(choice.Why);
        }

        if (choice.OfferChoice)
        {
            loadReport.SyncChoice = pulled!.Response;
        }

        CreateRooms(tables);
        LoadWeaponAndAbilityData();
        var progress = choice.Source switch
        {
            ProgressSource.NewGame => NewGame(tables),
            ProgressSource.Server => ApplyServerProgress(pulled) ?? ApplyLocalSave(localPlayer, tables),
            _ => ApplyLocalSave(localPlayer, tables),
        };
        progress = CreditTimeAwayOrStartOver(tables, progress);
        if (progress.Source is LoadSource.FirstTime or LoadSource.NewGameAfterUnreadableSave)
        {
            // The purchases the old save held are not in a new game: any still owed is credited to it.
            CreditedPurchases.Clear();
        }

        Tail(progress);

        loadReport.Source = progress.Source;
        loadReport.SecondsAway = progress.SecondsAway;
        loadReport.Completed = true;
        Debugger.Log("Progress loaded from " + progress.Source + " with " + progress.SecondsAway + " s away");
        if (loadReport.Notice == null && loadReport.SaveProblems > 0 && progress.Source != LoadSource.FirstTime)
        {
            loadReport.Notice = progress.Source == LoadSource.ServerProgress ? LoadReport.RecoveredFromServerNotice : LoadReport.RecoveredNotice;
        }

        ShowNotice(saveHealth.After(loadWriteFailed));
    }

    /// <summary>
    /// The shop lists and the time away for the applied progress. A local save that fails on the way is not
    /// used: a new game starts instead, with the old files kept.
    /// </summary>
    private AppliedProgress CreditTimeAwayOrStartOver(GameTables tables, AppliedProgress progress)
    {
        if (progress.Source == LoadSource.FirstTime)
        {
            ShopLists.Build(tables.Items, playerData, totalItemData);
            return progress;
        }

        var local = progress.Source is LoadSource.LocalFiles or LoadSource.LocalTaggedEntries;
        try
        {
            ShopLists.Build(tables.Items, playerData, totalItemData);
            var repaired = CreditTimeAway(tables, progress.SecondsAway, local, progress.SavedRooms);
            if (progress.MigrateAfterRooms)
            {
                PostProcessVersion2Data();
                Preferences.SetInt(PreferenceKeys.FirstLoadFlatBuffers, 1);
            }

            return progress with { RepairedRooms = repaired };
        }
        catch (Exception e) when (local)
        {
            var fresh = NewGameAfterUnreadableSave(tables, e);
            ShopLists.Build(tables.Items, playerData, totalItemData);
            return fresh;
        }
    }

    /// <summary>The steps after every source: repairs, the player's id and the start of play.</summary>
    private void Tail(AppliedProgress progress)
    {
        var repaired = progress.RepairedRooms;
        foreach (var pair in roomViewModels)
        {
            if (pair.model.ProfitBonus == UnusableProfitBonus)
            {
                ZombieMath.GetRoomProfitBonus(playerData, totalItemData, pair.model);
                repaired++;
            }
        }

        if (repaired > 0)
        {
            ZombieMath.ReCalculatedAllRoomRevenue(roomViewModels, playerData);
            foreach (var pair in roomViewModels)
            {
                pair.model.TotalLoadingTime = ZombieMath.TotalRoomLoadingTime(pair.model, playerData);
            }
        }

        EquipCardsAsTheRoomsSay();
        playerData.Detail.sessionGasEarning = BigDouble.ZERO;
        ShopLists.AddCarUpgrades(totalItemData);
        GetPlayerID();
        VerifyAllPlayerData();
        playerData.OtherInfo.timeStartGame = dateTime.Now;
        Preferences.SetInt(PreferenceKeys.FirstLoadFlatBuffers, 1);
    }

    /// <summary>
    /// A card's room and the room's card name are saved in two files. Where they disagree (a damaged or hand-edited
    /// card file), the rooms' names decide: the tower shows them and the battle fights with them.
    /// </summary>
    private void EquipCardsAsTheRoomsSay()
    {
        var weapons = new Dictionary<string, int>(StringComparer.Ordinal);
        var abilities = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < roomViewModels.Count; i++)
        {
            var room = roomViewModels[i].model;
            weapons[room.WeaponName ?? string.Empty] = i + 1;
            abilities[room.AbilityName ?? string.Empty] = i + 1;
        }

        var cards = ServiceLocator.Get<WeaponAndAbilityCollection>();
        var changed = Equip(cards.weaponCollection.data, weapons) + Equip(cards.activeAbilityCollection.data, abilities)
            + Equip(cards.passiveAbilityCollection.data, abilities);
        if (changed > 0)
        {
            Debugger.LogWarning(changed + " cards were saved in another room than the rooms name; they follow the rooms.");
        }
    }

    private static int Equip<TCard>(List<TCard> cards, Dictionary<string, int> roomOf) where TCard : IWeaponAndAbility
    {
        var changed = 0;
        foreach (var card in cards)
        {
            var room = roomOf.GetValueOrDefault(card.Name, 0);
            if (card.roomIdEquip != room)
            {
                card.roomIdEquip = room;
                changed++;
            }
        }

        return changed;
    }

    public void CheckFogAwayTime(int lastTimePlayed) => OfflineBoostTimers.CheckFogAwayTime(playerData, fogAwaySignal, lastTimePlayed);

    public void ProcessFacebookTime(int lastTimePlayed) =>
        OfflineBoostTimers.ProcessFacebookTime(playerData, routineRunner, dispatcher, lastTimePlayed);

    public void ProcessLuckyOfferSpin(int lastTimePlayed) =>
        OfflineBoostTimers.ProcessLuckyOfferSpin(playerData, getLuckySpinSignal, lastTimePlayed);

    public void ProcessCoffeeTime(int lastTimePlayed) => OfflineBoostTimers.ProcessCoffeeTime(playerData, lastTimePlayed);

    /// <summary>Whole seconds from <paramref name="ticks"/> to now, fractions dropped, within 0 and the cap; 0 for no time.</summary>
    public static int SecondsAwaySince(long ticks, DateTime now)
    {
        if (ticks == 0)
        {
            return 0;
        }

        // A clock set back gives a negative span: that is no time away, not negative production.
        var seconds = ((Int128)now.Ticks - ticks) / TimeSpan.TicksPerSecond;
        return (int)Int128.Clamp(seconds, 0, ZombieGameConstant.MaxTimeComeBack);
    }

    private static IServerProgress? PulledProgress() =>
        ServiceLocator.IsSet<ServerDataResponse>() ? ServerProgress.FromHolder(ServiceLocator.Get<ServerDataResponse>()) : null;

    /// <summary>A tagged entry written while loading; a failure is logged and the next pause writes it again.</summary>
    private void SaveTagged<T>(T value, string identifier)
    {
        try
        {
            saveGame.Save(value, identifier);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            loadWriteFailed = true;
            loadReport.Problem("Writing " + identifier + " failed: " + e.Message, withSave: false);
        }
    }

    /// <summary>The load's notice, then <paramref name="saveNotice"/> once the first banner has gone.</summary>
    private void ShowNotice(string? saveNotice = null)
    {
        if (loadReport.Notice != null || saveNotice != null)
        {
            routineRunner.StartCoroutine(Notice(dispatcher, loadReport.Notice, saveNotice));
        }
    }

    private static IEnumerator Notice(IEventDispatcher dispatcher, string? text, string? then)
    {
        for (var i = 0; i < NoticeDelayFrames; i++)
        {
            yield return null;
        }

        // A story of the lessons covers the banner's place: the player reads the notice once the story is away.
        while (ServiceLocator.IsSet<IGameStory>() && ServiceLocator.Get<IGameStory>().IsShowing)
        {
            yield return null;
        }

        if (text != null)
        {
            dispatcher.Dispatch(GameEvent.ShowIngameNotification, text);
            if (then != null)
            {
                yield return new WaitForSeconds(BannerSeconds);
            }
        }

        if (then != null)
        {
            dispatcher.Dispatch(GameEvent.ShowIngameNotification, then);
        }
    }

    private static void Register<T>(T value) where T : class
    {
        if (ServiceLocator.IsSet<T>())
        {
            ServiceLocator.Unset<T>();
        }

        ServiceLocator.Set(value);
    }
}

/// <summary>What applying a source produced, for the steps after it.</summary>
public sealed record AppliedProgress(LoadSource Source, int SecondsAway)
{
    /// <summary>The rooms of the local room file; null for the older tagged rooms or other sources.</summary>
    public List<RoomData>? SavedRooms { get; init; }

    /// <summary>An older tagged save: the version-2 migration runs after the rooms are in place.</summary>
    public bool MigrateAfterRooms { get; init; }

    /// <summary>Rooms whose unreadable profit bonus was repaired on the way.</summary>
    public int RepairedRooms { get; init; }
}
