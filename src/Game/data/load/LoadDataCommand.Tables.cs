/*
 * Reads the tables of the load, turns them into configurations, cards and rooms, and decides how
 * far a failure reaches. LoadTables sends the optional reads through Step, which logs an exception
 * and carries on, while LoadRoomTables rethrows and so ends the load. CreateRooms then works from
 * the returned GameTables, and LoadWeaponAndAbilityData builds the cards from three sheets before
 * laying the saved card file over them. The HUD button record comes from the save, not from an
 * asset, and has its own fallback. localSave must be selected before these steps, because the
 * button and card code read it.
 */
using Google.FlatBuffers;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie.Data;
using Kelvane.Zombie.Model;
using RoomInfo = Kelvane.Zombie.Model.RoomInfo;
using RoomInfoSheet = Kelvane.Database.Google.RoomInfo;

namespace Kelvane.Zombie;

public partial class LoadDataCommand
{
    /// <summary>
    /// Used twice: to read the prices and, through GameAssets.RelativeFile, to name the file in
    /// error messages.
    /// </summary>
    public const string RoomUnlockConditionAsset = "Data/RoomUnlockCondition";

    private static GameAssets Assets => GameAssets.Default;

    /// <summary>
    /// Reads every table and text asset, registers the configurations and returns the tables the later steps use.
    /// A broken optional asset is logged with its file and replaced by defaults; without the room tables there is
    /// no game to load, and the start stops before anything is saved.
    /// </summary>
    public GameTables LoadTables()
    {
        // Stays empty when the item sheet fails, because the lambda assigns it only after
        // LoadSheet has returned.
        var items = Array.Empty<ItemRawData>();
        Step(QXDiamondConfig.AssetPath, LoadDiamondConfig, () => Register(new QXDiamondConfig()));
        // Not wrapped in Step: LoadButtonRecord supplies a record itself when the stored one is
        // missing or unreadable.
        LoadButtonConfig();
        Step(LevelNameData.AssetPath, LoadLevelNameConfig, () => Register(EmptyLevelNames()));
        Step(GameConfigLoader.ZombieDataAsset, LoadZombieConfig, null);
        Step("the room achievement sheets", LoadRoomLevelUpAchievementConfig, () =>
        {
            // The fallback fills and registers the injected instance, not a new one, so code that
            // had it injected and code that asks the locator see the same object.
            GameConfigLoader.Fill(roomLevelUpAchievementConfig, Array.Empty<IRoomLeveUpAchievement>(), Array.Empty<IRoomLeveUpAchievement>(), "", "");
            Register(roomLevelUpAchievementConfig);
        });
        Step(SheetAssetName.Of<Item>(), () => items = Assets.LoadSheet<Item>().Rows, null);
        // Called without Step, so its exception leaves LoadTables and no GameTables is returned.
        var (rooms, prices) = LoadRoomTables();
        Step(GlobalGameConfig.AssetPath + " and the blueprint tables", LoadAndProcessGlobalGameConfig, null);
        return new GameTables(rooms, prices, items);
    }

    /// <summary>
    /// Turns an exception from the step into a logged problem, a run of the fallback if there is
    /// one, and the result false. Whatever the step changed before it threw stays changed, so a new
    /// step must either assign its result last or leave a usable half-done state. An exception from
    /// the fallback itself is not caught here.
    /// </summary>
    private bool Step(string what, Action step, Action? fallback)
    {
        try
        {
            step();
            return true;
        }
        catch (Exception e)
        {
            loadReport.Problem("Loading " + what + " failed; defaults are used: " + e.Message, withSave: false);
            fallback?.Invoke();
            return false;
        }
    }

    public void LoadDiamondConfig() => Register(QXDiamondConfig.FromJson(Assets.LoadText(QXDiamondConfig.AssetPath)));

    /// <summary>Registers the stored HUD button record, or a safe one when the stored record is damaged.</summary>
    public void LoadButtonConfig() => Register(LoadButtonRecord(unlockWhenUnreadable: localSave.WasFound(LocalSaveFile.Player)));

    public void LoadLevelNameConfig() => Register(LevelNameData.FromJson(Assets.LoadText(LevelNameData.AssetPath)));

    /// <summary>
    /// Fills the injected zombieConfig in place; LoadTables gives this step no fallback, so after a
    /// failure the object stays as the loader left it.
    /// </summary>
    public void LoadZombieConfig() => GameConfigLoader.LoadZombieConfig(zombieConfig, Assets);

    public void LoadRoomLevelUpAchievementConfig() => GameConfigLoader.LoadRoomLevelUpAchievementConfig(roomLevelUpAchievementConfig, Assets);

    /// <summary>
    /// Copies the values into the injected globalGameConfig, from which CommonPart later takes the
    /// profit per Facebook friend. The main file is parsed first, so a broken one changes nothing;
    /// if a blueprint table fails afterwards, the three values already copied remain.
    /// </summary>
    public void LoadAndProcessGlobalGameConfig()
    {
        var global = GlobalGameConfig.FromJson(Assets.LoadText(GlobalGameConfig.AssetPath));
        globalGameConfig.TapBonusConfig = global.TapBonusConfig;
        globalGameConfig.RoomIDToUnlockMovingOn = global.RoomIDToUnlockMovingOn;
        globalGameConfig.PerFacebookFriendProfit = global.PerFacebookFriendProfit;
        globalGameConfig.BluePrint = GameConfigLoader.LoadBluePrintConfig(Assets);
        globalGameConfig.BluePrintDropRate = GameConfigLoader.LoadBluePrintDropRate(Assets);
    }

    /// <summary>Every card of the three sheets, then the cards, levels and rooms of the saved card file.</summary>
    public void LoadWeaponAndAbilityData()
    {
        var collection = new WeaponAndAbilityCollection();
        // Each sheet has its own Step, so a broken weapon sheet still leaves both kinds of ability
        // loaded. Rows added before a failure stay in the collection.
        Step(SheetAssetName.Of<Weapon>(), () =>
        {
            foreach (var row in Assets.LoadSheet<Weapon>().Rows)
            {
                collection.weaponCollection.data.Add(new WeaponData(row.Name, row));
            }
        }, null);
        Step(SheetAssetName.Of<ActiveAbility>(), () =>
        {
            foreach (var row in Assets.LoadSheet<ActiveAbility>().Rows)
            {
                collection.activeAbilityCollection.data.Add(new ActiveAbilityData(row.Name, row));
            }
        }, null);
        Step(SheetAssetName.Of<PassiveAbility>(), () =>
        {
            foreach (var row in Assets.LoadSheet<PassiveAbility>().Rows)
            {
                collection.passiveAbilityCollection.data.Add(new PassiveAbilityData(row.Name, row));
            }
        }, null);
        // Must follow the sheets, because the saved state is applied to a collection that already
        // holds their cards.
        ApplyCardFile(collection);
    }

    /// <summary>
    /// Decodes the selected card file and applies it to the collection. Without a file the cards
    /// stay as they are. A decoding error is reported and not rethrown, so the load continues, but
    /// nothing here undoes what was applied before it.
    /// </summary>
    private void ApplyCardFile(WeaponAndAbilityCollection collection)
    {
        if (localSave[LocalSaveFile.Weapons] is not { } bytes)
        {
            return;
        }

        try
        {
            collection.LoadFromFlatBuffersData(collection.ToFlatBuffersData(new ByteBuffer(bytes)));
        }
        catch (Exception e)
        {
            loadReport.Problem(saveFiles.PathOf(LocalSaveFile.Weapons) + " cannot be read: " + e.Message);
        }
    }

    /// <summary>Puts the cards back as the card file has them, after a failed attempt changed them.</summary>
    private void RestoreCardsFromFile()
    {
        // Works on the registered collection, in place, so references to its cards stay valid.
        var collection = ServiceLocator.Get<WeaponAndAbilityCollection>();
        foreach (var card in collection.weaponCollection.data)
        {
            // Zeroed before the file is applied again; otherwise a card the file does not mention,
            // or all of them when there is no file, would keep the values of the failed attempt.
            card.SetData(0, 0, 0);
        }

        foreach (var card in collection.activeAbilityCollection.data)
        {
            card.SetData(0, 0, 0);
        }

        foreach (var card in collection.passiveAbilityCollection.data)
        {
            card.SetData(0, 0, 0);
        }

        ApplyCardFile(collection);
    }

    /// <summary>
    /// Builds the rooms and their prices as two lists matched by position. Any failure, the count
    /// check included, lands in the same catch, which reports it, schedules the notice and
    /// rethrows.
    /// </summary>
    private (List<RoomInfo> Rooms, List<RoomUnlockCondition> Prices) LoadRoomTables()
    {
        var roomInfos = new List<RoomInfo>();
        var unlockConditions = new List<RoomUnlockCondition>();
        try
        {
            foreach (var row in Assets.LoadSheet<RoomInfoSheet>().Rows)
            {
                roomInfos.Add(RoomInfo.FromRow(row));
            }

            var file = GameAssets.RelativeFile(RoomUnlockConditionAsset);
            foreach (var shape in JsonAsset.Parse<List<RoomUnlockConditionShape>>(Assets.LoadText(RoomUnlockConditionAsset), file))
            {
                unlockConditions.Add(new RoomUnlockCondition
                {
                    FloorNumber = shape.FloorNumber,
                    Price = shape.Price,
                    PaymentType = shape.PaymentType,
                    BlueprintNumber = shape.BlueprintNumber,
                });
            }

            // RoomPass reads UnlockConditions[i] for room i, so a shorter price list would fail
            // there. With 30 rooms, 29 prices are refused, while 31 pass and the last is not used.
            if (roomInfos.Count == 0 || unlockConditions.Count < roomInfos.Count)
            {
                throw new GameDataException(file, null, null, $"needs one price per room ({roomInfos.Count}), has {unlockConditions.Count}");
            }

            return (roomInfos, unlockConditions);
        }
        catch (Exception e)
        {
            loadReport.Problem("The room tables cannot be read: " + e.Message, withSave: false);
            // Set before ShowNotice, which reads it at once and starts no coroutine when there is
            // no text.
            loadReport.Notice = LoadReport.GameDataNotice;
            ShowNotice();
            throw;
        }
    }

    /// <summary>
    /// Appends one view model per room in sheet order. RoomPass later pairs roomViewModels[i] with
    /// tables.Rooms[i], so the order must not change, and a second call would add the rooms again.
    /// </summary>
    private void CreateRooms(GameTables tables)
    {
        foreach (var info in tables.Rooms)
        {
            var model = new RoomData { Info = info, ID = info.ID };
            roomViewModels.Add(new RoomViewModel { model = model });
        }
    }

    /// <summary>
    /// Returns the stored record if it can be read, otherwise a new one. An entry that exists but
    /// cannot be read gets all buttons unlocked when a player file was found; without that file, or
    /// with no entry at all, the new record keeps its defaults.
    /// </summary>
    private ButtonEnableData LoadButtonRecord(bool unlockWhenUnreadable)
    {
        if (TryLoadTagged<ButtonEnableData>(SaveGame.ButtonEnableKey, out var stored) && stored != null)
        {
            return stored;
        }

        var record = new ButtonEnableData();
        if (saveGame.Exists(SaveGame.ButtonEnableKey) && unlockWhenUnreadable)
        {
            // A returning player whose record is lost keeps the HUD usable rather than locked behind the tutorial.
            record.UnlockAllButton();
        }

        return record;
    }

    /// <summary>
    /// A failed write does not stop the load: it is reported, and other kinds of exception still
    /// reach the caller.
    /// </summary>
    private void SaveButtons(ButtonEnableData buttons)
    {
        try
        {
            buttons.Save(saveGame);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Execute hands this flag to saveHealth.After, which decides whether the player gets a
            // notice about saving.
            loadWriteFailed = true;
            loadReport.Problem("The HUD button record could not be saved: " + e.Message, withSave: false);
        }
    }

    /// <summary>Titles with empty terms, so that a broken title table never stops the HUD.</summary>
    private static LevelNameData EmptyLevelNames()
    {
        var names = new LevelNameData();
        // Filled up to the required counts, so that a lookup by index within them finds an entry.
        for (var i = 0; i < LevelNameData.RequiredPrefixes; i++)
        {
            names.LvlPrefix.Add(string.Empty);
        }

        for (var i = 0; i < LevelNameData.RequiredNames; i++)
        {
            names.LvlName.Add(new LvlName());
        }

        return names;
    }
}

/// <summary>The tables the load works from: the rooms in sheet order, their unlock prices (one per room, by position) and the shop items.</summary>
public sealed record GameTables(List<RoomInfo> Rooms, List<RoomUnlockCondition> UnlockConditions, ItemRawData[] Items);
