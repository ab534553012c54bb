/*
 * Fills in and saves a fresh game, both for a device with no save and for one whose save cannot be
 * read, and recomputes room values that depend on the single-room achievements. FirstTimeOpenGame
 * changes the shared playerData and roomViewModels in place, then writes the room file, the
 * already-opened entry and the player file, and commits last. The fallback for an unreadable save
 * runs that same sequence between copying the old files aside and unlocking the buttons. A save
 * file that fails to write does not stop the load; it is remembered in loadWriteFailed.
 */
using Kelvane.Utils;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.SaveData;
using RoomInfo = Kelvane.Zombie.Model.RoomInfo;

namespace Kelvane.Zombie;

public partial class LoadDataCommand
{
    /// <summary>Turns the constructed player and rooms into a new game and writes its first save.</summary>
    public void FirstTimeOpenGame(List<RoomInfo> roomInfoList, List<RoomUnlockCondition> roomUnlockConditionList)
    {
        // Must precede the room loop: RoomRevenue multiplies by this bonus plus 1, so zero leaves
        // the starting revenues unscaled.
        playerData.Bonus.TotalSurivorProfitBonus = BigDouble.ZERO;
        if (roomViewModels.Count > 0)
        {
            roomViewModels[0].model.IsUnlocked = false;
            roomViewModels[0].model.PreviousLevelEffected = 0;
        }

        foreach (var pair in roomViewModels)
        {
            SetNextLevelEffected(pair.model);
        }

        var collection = new RoomDataCollection();
        var count = roomViewModels.Count;
        // The three lists are matched by position, so both tables need at least as many entries as
        // there are rooms; a shorter one throws here, before anything is written.
        for (var i = 0; i < count; i++)
        {
            var room = roomViewModels[i].model;
            room.CurrentRoomRevenue = BigDouble.ZERO;
            room.BluePrint = new BluePrintCollection { Data = new List<int>() };
            // Info has to be in place before the revenue and price below, which read the selling
            // price, starting price and growth from it.
            room.Info = roomInfoList[i];
            room.UnlockCondition = roomUnlockConditionList[i];
            room.UnlockCondition.BigPrice = new BigDouble(room.UnlockCondition.Price);
            room.RoomRevenue = ZombieMath.RoomRevenue(room, playerData);
            room.NextUpgradePrice = ZombieMath.RoomNextLevelUpgradePrice(room);
            room.TotalLoadingTime = room.Info.BaseLoadingTime;
            room.ID = room.Info.ID;
            collection.data.Add((RoomData)room);
        }

        WriteFile(LocalSaveFile.Rooms, () => SaveManager.BuildBuffer<RoomDataCollection, RoomDetailSaveData>(collection));

        var detail = playerData.Detail;
        // Reads the level before the next line resets it. A level of 1 gives 50 × 2^1.5 ×
        // log100(2), about 21.3, rounded to 21.
        detail.nextLevelExp = ZombieMath.NextLevelExp(detail.level + 1, 0, 50);
        detail.level = 1;
        playerData.OtherInfo = new PlayerOtherInformation { LastTimeUseDailyDouble = KelvaneDateTime.NowTicks };
        playerData.Tap = new TapBonus();
        playerData.Tutorial = new TutorialProgression();
        if (detail.totalRoomIDUnlocked <= 8)
        {
            playerData.OtherInfo.FirstTimeUnlocked9thRoom = true;
        }

        SaveTagged(true, SaveGame.AlreadyOpenedGameKey);
        WriteFile(LocalSaveFile.Player, () => SaveManager.BuildBuffer<PlayerData, PlayerSaveData>((PlayerData)playerData));
        // The |= keeps an earlier write failure on record even when the commit succeeds.
        loadWriteFailed |= !saveFiles.Commit(0);
        // Set after the player buffer was built, so the save just written does not carry this
        // change.
        playerData.OtherInfo.IsShowedFlyZombie = true;
    }

    /// <summary>Recomputes the attack bonuses that the single-room achievements give to every built room.</summary>
    public void PostProcessVersion2Data()
    {
        var single = roomLevelUpAchievementConfig.SingleRoom;
        if (single == null)
        {
            return;
        }

        // The built rooms are the first ones; a count beyond the list would be a damaged save.
        var built = Math.Min(playerData.Detail.totalRoomIDUnlocked, roomViewModels.Count);
        for (var i = 0; i < built; i++)
        {
            var room = roomViewModels[i].model;
            var level = room.Level;
            // Starting again from 1 keeps repeated runs from piling up. Bonuses add rather than
            // multiply: two reached entries worth 1 and 2 give 4.
            room.AtkDmgBonus = 1;
            room.AtkSpeedBonus = 1;
            foreach (var entry in single)
            {
                if (entry.Key <= level && entry.Value.BonusType == BonusType.AtkDmg)
                {
                    room.AtkDmgBonus += entry.Value.BonusValue;
                }
            }

            foreach (var entry in single)
            {
                if (entry.Key <= level && entry.Value.BonusType == BonusType.AtkSpeed)
                {
                    room.AtkSpeedBonus += entry.Value.BonusValue;
                }
            }
        }
    }

    public void EnableAllButton(ButtonEnableData buttonEnableData)
    {
        buttonEnableData.coffeeTimeButton = true;
        buttonEnableData.levelUpButton = true;
        buttonEnableData.addFriendsButton = true;
        buttonEnableData.luckyWheelButton = true;
        buttonEnableData.upgradeButton = true;
        buttonEnableData.goButton = true;
        buttonEnableData.fogAwayButton = true;
        buttonEnableData.movingOnButton = true;
        buttonEnableData.battleButton = true;
    }

    /// <summary>
    /// The local save could not be loaded: a new game starts, with the tutorial counted as done. Every save file
    /// is copied aside first, so the new game's saves never replace the only copy of the old progress.
    /// </summary>
    private AppliedProgress NewGameAfterUnreadableSave(GameTables tables, Exception error)
    {
        loadReport.Problem("The local save could not be loaded, so a new game starts: " + error);
        saveFiles.KeepCopies(TaggedFilePath);
        SaveTagged(TutorialDone, SaveGame.TutorialStepKey);
        PostProcessAllData(playerData);
        FirstTimeOpenGame(tables.Rooms, tables.UnlockConditions);
        // FirstTimeOpenGame replaces Tutorial with a new object, so setting this any earlier would
        // be lost.
        playerData.Tutorial.IsDone = true;
        var buttons = LoadButtonRecord(unlockWhenUnreadable: true);
        buttons.UnlockAllButton();
        EnableAllButton(buttons);
        Register(buttons);
        loadReport.Notice = LoadReport.NewGameNotice;
        return new AppliedProgress(LoadSource.NewGameAfterUnreadableSave, 0);
    }

    /// <summary>
    /// Takes a builder instead of finished bytes so that a serialization error is caught here too,
    /// like a failed write.
    /// </summary>
    private void WriteFile(LocalSaveFile file, Func<ArraySegment<byte>> build)
    {
        try
        {
            loadWriteFailed |= !saveFiles.Write(file, build());
        }
        catch (Exception e)
        {
            // The game goes on; the next pause writes the file again.
            saveFiles.MarkFailed();
            loadWriteFailed = true;
            loadReport.Problem("Writing " + saveFiles.PathOf(file) + " failed: " + e.Message, withSave: false);
        }
    }

    /// <summary>
    /// Takes the first key strictly above the room's level, so it relies on keys enumerating in
    /// ascending order. With keys 10, 25 and 50, level 10 gives 25; from level 50 on, the old value
    /// stays.
    /// </summary>
    private void SetNextLevelEffected(IRoomData room)
    {
        var single = roomLevelUpAchievementConfig.SingleRoom;
        if (single == null)
        {
            return;
        }

        foreach (var entry in single)
        {
            if (entry.Key > room.Level)
            {
                room.NextLevelEffected = entry.Key;
                return;
            }
        }
    }

    private void SetPreviousLevelEffected(IRoomData room)
    {
        var single = roomLevelUpAchievementConfig.SingleRoom;
        if (single == null)
        {
            return;
        }

        foreach (var entry in single)
        {
            if (entry.Key >= room.Level && entry.Key < room.NextLevelEffected)
            {
                room.PreviousLevelEffected = entry.Key;
                return;
            }
        }
    }
}
