using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine.Services;

namespace Kelvane.Zombie;

public partial class LoadDataCommand
{
    public const string RoomDataProperty = "RoomData";

    private static readonly BigDouble UnusableProfitBonus = new(-1.0);

    /// <summary>
    /// Credits <paramref name="secondsAway"/> to the timers and the rooms, after the repairs every source shares.
    /// The local variant gives each room its saved state first (from <paramref name="savedRooms"/>, or from the
    /// older tagged entries when that is null). Returns how many rooms had their unreadable profit bonus repaired.
    /// </summary>
    public int CreditTimeAway(GameTables tables, int secondsAway, bool local, List<RoomData>? savedRooms)
    {
        var fogRanOutSeconds = CommonPart(secondsAway);
        return RoomPass(tables, secondsAway, local, savedRooms, fogRanOutSeconds);
    }

    /// <summary>The repairs and the boost timers; returns the seconds of fog away that ran out while away.</summary>
    private int CommonPart(int lastTimePlayed)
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
        BringBackMomentsAheadOfTheClock(detail, other, KelvaneDateTime.NowTicks);
        var fogLeftAtSave = bonus.IsApplyFogAway ? bonus.FogAwayTimeRemain : 0;
        CheckFogAwayTime(lastTimePlayed);
        ProcessFacebookTime(lastTimePlayed);
        ProcessLuckyOfferSpin(lastTimePlayed);
        ProcessCoffeeTime(lastTimePlayed);

        // Fog away that ran out while away: those seconds are paid at its factor when the rooms are credited.
        return OfflineProduction.FogRanOutSeconds(fogLeftAtSave, bonus.IsApplyFogAway, lastTimePlayed);
    }

    /// <summary>
    /// The moments the cool-downs, the free chest and the daily gifts are timed from, when they lie ahead of the clock
    /// (the device's clock was set back since, or the copy came from a device in a later time zone), count as now: a
    /// wait never runs longer than its full length, and a gift of today is not taken again on an earlier date.
    /// </summary>
    public static void BringBackMomentsAheadOfTheClock(PlayerDetail detail, PlayerOtherInformation other, long now)
    {
        var moved = 0;
        long Back(long ticks)
        {
            if (ticks <= now)
            {
                return ticks;
            }

            moved++;
            return now;
        }

        detail.lastTimeUsedMovingOn = Back(detail.lastTimeUsedMovingOn);
        detail.lastTimeGetFreeChest = Back(detail.lastTimeGetFreeChest);
        detail.lastTimeBattle = Back(detail.lastTimeBattle);
        detail.lastTimeGetDailyReward = Back(detail.lastTimeGetDailyReward);
        detail.lastTimeUsedFogAway = Back(detail.lastTimeUsedFogAway);
        detail.lastTimeUsedLuckySpinOffer = Back(detail.lastTimeUsedLuckySpinOffer);
        other.LastTimeUseDailyDouble = Back(other.LastTimeUseDailyDouble);
        if (moved > 0)
        {
            Debugger.LogWarning(moved + " saved moments lie ahead of the clock (it was set back); they count as now.");
        }
    }

    private int RoomPass(GameTables tables, int lastTimePlayed, bool local, List<RoomData>? savedRooms, int fogRanOutSeconds)
    {
        var repairedRooms = 0;
        var fromFile = savedRooms != null;
        var bonus = playerData.Bonus;
        var boosted = fogRanOutSeconds > 0 ? fogRanOutSeconds : OfflineProduction.FogBoostedSeconds(bonus, lastTimePlayed);
        var boostUsed = false;
        for (var i = 0; i < roomViewModels.Count; i++)
        {
            var pair = roomViewModels[i];
            if (local)
            {
                var info = tables.Rooms[i];
                var model = fromFile ? FindRoom(savedRooms!, info.ID) : LoadTaggedRoom(info.ID);
                pair.model = model ?? MissingRoom(info, fromFile);
                pair.model.Info = info;
            }

            var room = pair.model;
            room.UnlockCondition = tables.UnlockConditions[i];
            room.UnlockCondition.BigPrice = new BigDouble(room.UnlockCondition.Price);
            if (room.ProfitBonus == UnusableProfitBonus)
            {
                // Repaired before the revenue is computed, so the time away is never paid at a negative rate.
                ZombieMath.GetRoomProfitBonus(playerData, totalItemData, room);
                repairedRooms++;
            }

            room.RoomRevenue = ZombieMath.RoomRevenue(room, playerData);
            room.NextUpgradePrice = ZombieMath.RoomNextLevelUpgradePrice(room);
            room.TotalLoadingTime = ZombieMath.TotalRoomLoadingTime(room, playerData);
            SetNextLevelEffected(room);
            if (!room.IsUnlocked)
            {
                room.PreviousLevelEffected = 0;
                continue;
            }

            SetPreviousLevelEffected(room);
            if (OfflineProduction.Apply(room, lastTimePlayed, boosted))
            {
                boostUsed |= boosted > 0;
            }

            if (!local && room.CurrentRoomRevenue < 0)
            {
                room.CurrentRoomRevenue = BigDouble.ZERO;
            }
        }

        if (boostUsed)
        {
            bonus.FogAwayTimeRemain = 0;
        }

        return repairedRooms;
    }

    private static RoomData? FindRoom(List<RoomData> rooms, int id)
    {
        foreach (var room in rooms)
        {
            if (room.ID == id)
            {
                return room;
            }
        }

        return null;
    }

    private RoomData MissingRoom(RoomInfo info, bool fromFile)
    {
        if (fromFile)
        {
            loadReport.Problem("Room " + info.ID + " is missing from the room file; it starts from its defaults.");
        }

        return new RoomData { ID = info.ID };
    }

    /// <summary>A room of the older tagged save, without its card names (cards were not kept in that form).</summary>
    private RoomData? LoadTaggedRoom(int roomId)
    {
        if (!TryLoadTagged<RoomData>(SaveGame.RoomIdentifier(roomId, RoomDataProperty), out var room) || room == null)
        {
            return null;
        }

        room.AbilityName = RoomData.EmptyCardName;
        room.WeaponName = RoomData.EmptyCardName;
        room.LastAbilityName = RoomData.EmptyCardName;
        room.LastWeaponName = RoomData.EmptyCardName;
        return room;
    }

    /// <summary>Fixes what older or damaged saves leave in the player model.</summary>
    public void PostProcessAllData(IPlayerData player)
    {
        var other = player.OtherInfo;
        other.FacebookID ??= string.Empty;
        var detail = player.Detail;
        var unlocked = detail.roomIDUlockedCollection ??= new List<int>();
        unlocked.Sort();
        for (var i = 0; i + 1 < unlocked.Count; i++)
        {
            if (unlocked[i + 1] != unlocked[i] + 1)
            {
                unlocked.RemoveRange(i + 1, unlocked.Count - i - 1);
                break;
            }
        }

        if (other.TotalDiamondsSpent < 0)
        {
            other.TotalDiamondsSpent = -other.TotalDiamondsSpent;
        }
    }

    public void GetPlayerID() =>
        playerData.OtherInfo.PlayerID = Preferences.HasKey(PreferenceKeys.GameCenterId)
            ? Preferences.GetString(PreferenceKeys.GameCenterId)
            : EngineServices.Device.UniqueIdentifier;

    public void VerifyAllPlayerData() => Preferences.SetInt(PreferenceKeys.BlueprintVerified, 1);
}
