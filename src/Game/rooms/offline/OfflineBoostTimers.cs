using System.Collections;
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>
/// The boost timers at a cold start: the seconds away are taken off each timer, and a timer left further
/// than <see cref="ZombieGameConstant.CorruptionTime"/> from zero counts as damaged and becomes 0.
/// </summary>
public static class OfflineBoostTimers
{
    public static void CheckFogAwayTime(IPlayerData player, FogAwayActiveSignal fogAwaySignal, int lastTimePlayed)
    {
        var bonus = player.Bonus;
        var left = (long)bonus.FogAwayTimeRemain - lastTimePlayed;
        if (Math.Abs(left) > ZombieGameConstant.CorruptionTime)
        {
            left = 0;
        }

        if (left <= 1 && bonus.IsApplyFogAway)
        {
            ZombieMath.IncreaseAllProfit(1f / ZombieGameConstant.FogAwayProfitBonus, player);
            bonus.IsApplyFogAway = false;

            // The fog-away command sets the same value; set here so the room pass never sees a stale one.
            bonus.FogAwayTimeRemain = 0;
            fogAwaySignal.Dispatch(true, 0);
        }
        else if (left >= 2 && bonus.IsApplyFogAway)
        {
            bonus.FogAwayTimeRemain = (int)left;
            fogAwaySignal.Dispatch(true, (int)left);
        }

        var tap = player.Tap;
        tap.Level = (int)(bonus.IsApplyFogAway ? tap.ProfitBonus * 0.5f : tap.ProfitBonus);
    }

    public static void ProcessFacebookTime(IPlayerData player, IRoutineRunner routineRunner, IEventDispatcher dispatcher, int lastTimePlayed)
    {
        var bonus = player.Bonus;
        if (!bonus.IsFacebookFriendsActivated)
        {
            return;
        }

        bonus.FacebookTimeRemain -= lastTimePlayed;
        if (bonus.FacebookTimeRemain <= 0)
        {
            ResetFacebookFriend(player, dispatcher);
            return;
        }

        if (Math.Abs((float)bonus.FacebookTimeRemain) > (float)ZombieGameConstant.CorruptionTime)
        {
            bonus.FacebookTimeRemain = 0;
        }

        routineRunner.StartCoroutine(FacebookCountDown(player, dispatcher));
    }

    public static void ResetFacebookFriend(IPlayerData player, IEventDispatcher dispatcher)
    {
        player.Bonus.IsFacebookFriendsActivated = false;
        player.Detail.firstTimeFacebookFriendsActivated = 0;
        player.Detail.friendIDs = Array.Empty<string?>();
        player.Detail.totalFriends = 0;
        dispatcher.Dispatch(GameEvent.FacebookDeactivated);
    }

    /// <summary>Counts the friends bonus down once a real second and ends it at 0.</summary>
    public static IEnumerator FacebookCountDown(IPlayerData player, IEventDispatcher dispatcher)
    {
        while (player.Bonus.FacebookTimeRemain > 0)
        {
            yield return new WaitForRealSeconds(1f);
            player.Bonus.FacebookTimeRemain -= 1;
        }

        ResetFacebookFriend(player, dispatcher);
    }

    public static void ProcessLuckyOfferSpin(IPlayerData player, GetLuckySpinSignal getLuckySpinSignal, int lastTimePlayed)
    {
        var detail = player.Detail;
        var remain = (long)detail.luckySpinOfferTimeRemain - lastTimePlayed;
        if (detail.saleManOfferTime < 0 || Math.Abs((long)detail.saleManOfferTime) >= ZombieGameConstant.CorruptionTime)
        {
            detail.saleManOfferTime = 0;
        }

        if (remain >= 1)
        {
            detail.luckySpinOfferTimeRemain = remain > ZombieGameConstant.CorruptionTime ? 0 : (int)remain;
            getLuckySpinSignal.Dispatch(true, 1);
        }
        else
        {
            detail.luckySpinOfferTimeRemain = 0;
        }
    }

    public static void ProcessCoffeeTime(IPlayerData player, int lastTimePlayed)
    {
        // A save taken during coffee time says it runs, but no end routine survives the restart, and the rooms
        // are recomputed without the factor: coffee time is over.
        var bonus = player.Bonus;
        bonus.IsCoffeeTimeActivated = false;
        bonus.CoffeeTimeCountDownRemain = 0;
        bonus.CoffeeTimeGasProduced = BigDouble.ZERO;
        var detail = player.Detail;
        var remain = (long)detail.makingCoffeeTimeCountDown - lastTimePlayed;
        detail.makingCoffeeTimeCountDown = remain < 0 || remain > ZombieGameConstant.CorruptionTime ? 0 : (int)remain;
    }
}
