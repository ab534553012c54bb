using System.Collections;
using Google.FlatBuffers;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine.Services;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>
/// Second command of the start: reads the game's tables, restores the progress from exactly one source (a new
/// game, server progress or the local save), credits the time away and builds the shop lists.
/// </summary>
public partial class LoadDataCommand : Command
{
    public const string TutorialDone = "Done";

    /// <summary>Frames between the end of the load and the notice about it, so that the views listen by then.</summary>
    public const int NoticeDelayFrames = 2;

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

    private int lastTimePlayed;
    private LocalSaveFiles saveFiles = null!;
    private LocalSaveSelection localSave = null!;
    private bool? taggedFileDamaged;
    private bool taggedFileKept;

    public override void Execute()
    {
        AndroidFilePaths.TryToLocateAndroidSaveGame();
        saveFiles = LocalSaveFiles.Default();
        localSave = saveFiles.Select();
        foreach (var problem in localSave.Problems)
        {
            loadReport.Problem(problem);
        }

        LoadConfiguration();
        var pulled = PulledProgress();
        var alreadyOpened = ReadAlreadyOpened();
        CreateRooms();
        LoadWeaponAndAbilityData();

        if (!alreadyOpened && pulled == null)
        {
            loadReport.Source = LoadSource.FirstTime;
            FirstTimeOpenGame(roomInfos, unlockConditions);
        }
        else if (Preferences.HasKey(PreferenceKeys.AllowUsingServerData) || pulled != null)
        {
            if (!LoadServerProgress(pulled))
            {
                LoadLocalSave();
            }
        }
        else
        {
            LoadLocalSave();
        }

        Tail();
        loadReport.SecondsAway = lastTimePlayed;
        loadReport.Completed = true;
        Debugger.Log("Progress loaded from " + loadReport.Source + " with " + lastTimePlayed + " s away");
        if (loadReport.Notice == null && loadReport.SaveProblems > 0 && loadReport.Source != LoadSource.FirstTime)
        {
            loadReport.Notice = LoadReport.RecoveredNotice;
        }

        ShowNotice();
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

    private bool ReadAlreadyOpened()
    {
        var opened = TryLoadTagged<bool>(SaveGame.AlreadyOpenedGameKey, out var flag) && flag;

        // A lost or damaged entry must not turn an existing save into a new game written over it.
        return opened || localSave.WasFound(LocalSaveFile.Player) || saveGame.Exists(SaveGame.PlayerDataKey);
    }

    private static IServerProgress? PulledProgress() =>
        ServiceLocator.IsSet<ServerDataResponse>() ? ServerProgress.FromHolder(ServiceLocator.Get<ServerDataResponse>()) : null;

    private bool LoadServerProgress(IServerProgress? pulled)
    {
        Preferences.DeleteKey(PreferenceKeys.AllowUsingServerData);
        var response = pulled ?? StoredServerProgress();
        if (response == null)
        {
            // Nothing usable to apply: the device's own progress stays, rather than a blank model saved over it.
            loadReport.Problem("No usable server progress is stored; the progress on this device is loaded.");
            loadReport.Notice = LoadReport.ServerProgressNotice;
            return false;
        }

        try
        {
            response.ReAssignData(playerData, roomViewModels);
            playerData.Detail = response.SetPlayerDetail();
            playerData.OtherInfo = response.SetPlayerOtherInformation();
            playerData.ExtraInfoForAnalytic = response.SetExtraInformationForAnalytic();
            playerData.Bonus = response.SetBonus();
            playerData.Car = response.SetVehicle();
            playerData.Tap = response.SetTapBonus();
            playerData.Tutorial = response.SetTutorial();
            response.SetWeaponNAbilityData(playerData, ServiceLocator.Get<WeaponAndAbilityCollection>(), roomViewModels);
        }
        catch (Exception e)
        {
            loadReport.Problem("The server progress could not be applied: " + e);
            loadReport.Notice = LoadReport.ServerProgressNotice;
            RestoreCardsFromFile();
            return false;
        }

        SaveTagged(TutorialDone, SaveGame.TutorialStepKey);
        var buttons = LoadButtonRecord(unlockWhenUnreadable: true);
        EnableAllButton(buttons);
        Register(buttons);
        SaveButtons(buttons);

        if (response.Version < 2 || !Preferences.HasKey(PreferenceKeys.Version2Data))
        {
            PostProcessVersion2Data();
            Preferences.SetInt(PreferenceKeys.Version2Data, 1);
        }

        lastTimePlayed = response.LastTimePlayed == 0 ? 0 : SecondsAwaySince(response.LastTimePlayed, KelvaneDateTime.NowTime);
        Preferences.SetInt(PreferenceKeys.FirstLoadFlatBuffers, 1);
        SaveTagged(true, SaveGame.AlreadyOpenedGameKey);
        CommonPart();
        RoomPass(false, null);
        loadReport.Source = LoadSource.ServerProgress;
        return true;
    }

    /// <summary>A tagged entry written while loading; a failure is logged and the next pause writes it again.</summary>
    private void SaveTagged<T>(T value, string identifier)
    {
        try
        {
            saveGame.Save(value, identifier);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            loadReport.Problem("Writing " + identifier + " failed: " + e.Message, withSave: false);
        }
    }

    private IServerProgress? StoredServerProgress()
    {
        if (!TryLoadTagged<string>(SaveGame.ServerDataKey, out var json) || string.IsNullOrEmpty(json))
        {
            return null;
        }

        try
        {
            return ServerProgress.FromJson(json);
        }
        catch (Exception e)
        {
            loadReport.Problem("The stored server progress cannot be read: " + e.Message);
            return null;
        }
    }

    private void LoadLocalSave()
    {
        // The FlatBuffers files are the save whenever they exist, even when the preferences that say so were lost.
        var fromFiles = Preferences.GetInt(PreferenceKeys.FirstLoadFlatBuffers, 0) != 0 || localSave.WasFound(LocalSaveFile.Player);
        try
        {
            var loaded = fromFiles ? ReadPlayerFile() : null;
            long ticks;
            if (loaded != null)
            {
                ticks = localSave.LastTimePlayed ?? ReadLastTimePlayed();
                loadReport.Source = LoadSource.LocalFiles;
            }
            else
            {
                loaded = ReadTaggedPlayer() ?? throw new SaveFileUnreadableException(SaveGame.PlayerDataKey, null);
                loaded.Bonus.CoffeeTimeGasProduced = BigDouble.ZERO;
                ticks = ReadLastTimePlayed();
                loadReport.Source = LoadSource.LocalTaggedEntries;
            }

            lastTimePlayed = SecondsAwaySince(ticks, KelvaneDateTime.NowTime);
            playerData.Detail = loaded.Detail;
            playerData.Bonus = loaded.Bonus;
            playerData.Car = loaded.Car;
            playerData.Tap = loaded.Tap;
            playerData.OtherInfo = loaded.OtherInfo;
            playerData.Settings = loaded.Settings;
            playerData.Tutorial = loaded.Tutorial;
            playerData.ExtraInfoForAnalytic = loaded.ExtraInfoForAnalytic;
            if (playerData.Detail.totalRoomIDUnlocked <= 8)
            {
                playerData.OtherInfo.FirstTimeUnlocked9thRoom = true;
            }

            CommonPart();
            RoomPass(true, fromFiles ? ReadRoomFile() ?? new List<RoomData>() : null);
            if (!fromFiles)
            {
                PostProcessVersion2Data();
                Preferences.SetInt(PreferenceKeys.FirstLoadFlatBuffers, 1);
            }
        }
        catch (Exception e)
        {
            NewGameAfterUnreadableSave(e);
        }
    }

    private void CommonPart()
    {
        PostProcessAllData(playerData);
        var bonus = playerData.Bonus;
        var detail = playerData.Detail;
        var other = playerData.OtherInfo;
        bonus.ProfitBonusPerFBFriend = globalGameConfig.PerFacebookFriendProfit;
        bonus.TotalSurivorProfitBonus = ZombieMath.TotalSurvivorProfitBonus(playerData);
        detail.nextLevelExp = ZombieMath.NextLevelExp(detail.level + 1, other.LifeTimeZombiesKilled, 50);
        detail.previousSurvivor = detail.survivor;
        other.AlReadyOpenedGame = true;
        other.LastIdleTime = lastTimePlayed;
        other.IsShowedFlyZombie = lastTimePlayed > ZombieGameConstant.FlyZombieMinimumTimeAppearOnScreen;
        CheckFogAwayTime(lastTimePlayed);
        ProcessFacebookTime(lastTimePlayed);
        ProcessLuckyOfferSpin(lastTimePlayed);
        ProcessCoffeeTime(lastTimePlayed);
    }

    private PlayerData? ReadPlayerFile()
    {
        var bytes = localSave[LocalSaveFile.Player];
        if (bytes == null)
        {
            return null;
        }

        try
        {
            var loaded = new PlayerData();
            loaded.LoadFromFlatBuffersData(loaded.ToFlatBuffersData(new ByteBuffer(bytes)));
            return loaded;
        }
        catch (Exception e)
        {
            loadReport.Problem(saveFiles.PathOf(LocalSaveFile.Player) + " cannot be read: " + e.Message);
            return null;
        }
    }

    private List<RoomData>? ReadRoomFile()
    {
        var bytes = localSave[LocalSaveFile.Rooms];
        if (bytes == null)
        {
            if (localSave.WasFound(LocalSaveFile.Player))
            {
                loadReport.Problem(saveFiles.PathOf(LocalSaveFile.Rooms) + " is missing or unreadable; every room starts from its defaults.");
            }

            return null;
        }

        try
        {
            var rooms = new RoomDataCollection();
            rooms.LoadFromFlatBuffersData(rooms.ToFlatBuffersData(new ByteBuffer(bytes)));
            return rooms.data;
        }
        catch (Exception e)
        {
            loadReport.Problem(saveFiles.PathOf(LocalSaveFile.Rooms) + " cannot be read: " + e.Message);
            return null;
        }
    }

    /// <summary>The older form of the player, or its previous generation when that entry is damaged.</summary>
    private PlayerData? ReadTaggedPlayer() => TryLoadTagged<PlayerData>(SaveGame.PlayerDataKey, out var player) ? player : null;

    private long ReadLastTimePlayed() => TryLoadTagged<long>(SaveGame.LastTimePlayedKey, out var ticks) ? ticks : 0;

    /// <summary>
    /// Reads a tagged entry. An entry that is damaged, or missing from a damaged file, is read from the file's
    /// previous generation instead; the damaged file is copied aside first.
    /// </summary>
    private bool TryLoadTagged<T>(string identifier, out T value)
    {
        if (saveGame is not SaveGame tagged)
        {
            value = saveGame.Load<T>(identifier);
            return saveGame.Exists(identifier);
        }

        var status = tagged.TryLoad(identifier, out value);
        if (status is SaveReadStatus.Loaded or SaveReadStatus.LoadedFromBackup)
        {
            return true;
        }

        var main = identifier.StartsWith(SaveGame.MainFile + SaveGame.TagSeparator, StringComparison.Ordinal);
        if (!main || (status == SaveReadStatus.Missing && !TaggedFileDamaged()))
        {
            return false;
        }

        loadReport.Problem("Save entry " + identifier + " cannot be read; the previous save's entry is used.");
        if (!taggedFileKept)
        {
            taggedFileKept = true;
            saveFiles.KeepCopy(TaggedFilePath);
        }

        var previous = SaveGame.MainFile + SaveFileStore.BackupSuffix + identifier[SaveGame.MainFile.Length..];
        return tagged.TryLoad(previous, out value) == SaveReadStatus.Loaded;
    }

    private bool TaggedFileDamaged()
    {
        taggedFileDamaged ??= SaveFileStore.Default.ReadCurrent(TaggedFilePath) is { } bytes && TaggedSaveFile.Parse(bytes).IsDamaged;
        return taggedFileDamaged.Value;
    }

    private static string TaggedFilePath => Path.Combine(SaveManager.persistentDataPath, SaveGame.MainFile);

    private void ShowNotice()
    {
        if (loadReport.Notice is { } text)
        {
            routineRunner.StartCoroutine(Notice(dispatcher, text));
        }
    }

    private static IEnumerator Notice(IEventDispatcher dispatcher, string text)
    {
        for (var i = 0; i < NoticeDelayFrames; i++)
        {
            yield return null;
        }

        dispatcher.Dispatch(GameEvent.ShowIngameNotification, text);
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
