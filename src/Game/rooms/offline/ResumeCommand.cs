using System.Collections;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>
/// Brings the model up to date after the app comes back from the background: the boost timers lose the time
/// away, the boosts that ran out meanwhile end, and every built room is paid for what it produced.
/// </summary>
public class ResumeCommand : Command
{
    /// <summary>Game seconds a video left open may still take to report before it counts as skipped.</summary>
    public const float VideoSettleSeconds = 1f;

    [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher dispatcher { get; set; } = null!;
    [Inject] public RoomViewModelCollection roomViewModels { get; set; } = null!;
    [Inject] public KelvaneDateTime dateTime { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public INotificationService notificationService { get; set; } = null!;
    [Inject] public IAdMediation adMediation { get; set; } = null!;
    [Inject] public IRoutineRunner routineRunner { get; set; } = null!;
    [Inject] public ViewVideoAdSkippedSignal viewVideoAdSkippedSignal { get; set; } = null!;
    [Inject] public int totalDelayTime { get; set; }

    private int lastTimePlayed;
    private string step = "";
    private int lastFogAwayTime;
    private bool isResetFogAway;

    public override void Execute()
    {
        step = nameof(Execute);
        try
        {
            lastTimePlayed = Math.Clamp(totalDelayTime, 0, ZombieGameConstant.MaxTimeComeBack);
            isResetFogAway = false;
            lastFogAwayTime = 0;
            Run(nameof(INotificationService.CancelAllMessage), notificationService.CancelAllMessage);
            Run(nameof(AddPlayTime), AddPlayTime);
            Debugger.Log("last time new approach:" + lastTimePlayed);

            Run(nameof(ProcessLuckyWheelTime), ProcessLuckyWheelTime);
            Run(nameof(ProcessCoffeeTime), ProcessCoffeeTime);
            Run(nameof(ProcessFogAway), ProcessFogAway);
            Run(nameof(ProcessFacebookTime), ProcessFacebookTime);
            Run(nameof(CreditRooms), CreditRooms);
            Run(nameof(ResumeCallBack), SettleVideo);
            Run(nameof(GameEvent.GameResume), () => dispatcher.Dispatch(GameEvent.GameResume, lastTimePlayed));
        }
        catch (Exception e)
        {
            // What ran before the failure stays; the resume event is not raised for a half-done resume.
            Debugger.LogWarning("Resume stopped at " + step + ": " + e.Message);
        }
    }

    /// <summary>The step about to run, so a failure names it.</summary>
    private void Run(string name, Action action)
    {
        step = name;
        action();
    }

    private void SettleVideo()
    {
        if (adMediation.IsShowing)
        {
            routineRunner.StartCoroutine(ResumeCallBack());
        }
        else
        {
            adMediation.RequestVideoAds();
        }
    }

    private void AddPlayTime()
    {
        var info = playerData.OtherInfo;
        var now = dateTime.Now;

        // A start that was never set, or a clock that went back, adds nothing.
        if (info.timeStartGame != DateTime.MinValue && now >= info.timeStartGame)
        {
            info.TotalTimePlayed += (now - info.timeStartGame).TotalSeconds;
        }

        info.timeStartGame = now;
    }

    private void ProcessLuckyWheelTime()
    {
        var detail = playerData.Detail;
        detail.luckySpinOfferTimeRemain = (int)Math.Max(0L, (long)detail.luckySpinOfferTimeRemain - lastTimePlayed);

        // The sales-man window runs on while away, like the wheel's offer.
        detail.saleManOfferTime = (int)Math.Max(0L, (long)detail.saleManOfferTime - lastTimePlayed);
    }

    private void ProcessCoffeeTime()
    {
        var bonus = playerData.Bonus;
        var left = (long)bonus.CoffeeTimeCountDownRemain - lastTimePlayed;
        if (bonus.IsCoffeeTimeActivated && left <= 0)
        {
            bonus.IsCoffeeTimeActivated = false;
            bonus.CoffeeTimeCountDownRemain = 0;
            CoffeeTimeAway.RemoveFactor(roomViewModels);
        }
        else
        {
            bonus.CoffeeTimeCountDownRemain = (int)Math.Max(int.MinValue, left);
        }

        var detail = playerData.Detail;
        detail.makingCoffeeTimeCountDown = (int)Math.Max(0L, (long)detail.makingCoffeeTimeCountDown - lastTimePlayed);
    }

    private void ProcessFogAway()
    {
        var bonus = playerData.Bonus;
        if ((long)bonus.FogAwayTimeRemain - lastTimePlayed <= 0)
        {
            lastFogAwayTime = bonus.FogAwayTimeRemain;
            ResetFogAway();
        }
        else
        {
            bonus.FogAwayTimeRemain -= lastTimePlayed;
        }
    }

    private void ResetFogAway()
    {
        var bonus = playerData.Bonus;
        if (!bonus.IsApplyFogAway)
        {
            return;
        }

        isResetFogAway = true;
        bonus.IsApplyFogAway = false;
        ZombieMath.IncreaseAllProfit(1f / ZombieGameConstant.FogAwayProfitBonus, playerData);
        // The recomputation carries a running coffee factor over, so the fog factor leaves every room now.
        RoomEconomy.RecomputeAll(roomViewModels, playerData, RoomFigures.Revenue);

        bonus.FogAwayTimeRemain = 0;
        dispatcher.Dispatch(GameEvent.OnChangeRevenuerate);
    }

    private void ProcessFacebookTime()
    {
        var bonus = playerData.Bonus;
        bonus.FacebookTimeRemain -= lastTimePlayed;
        if (bonus.FacebookTimeRemain < 0)
        {
            bonus.FacebookTimeRemain = 0;
            bonus.IsFacebookFriendsActivated = false;
            playerData.Detail.totalFriends = 0;
        }
    }

    private void CreditRooms()
    {
        var fogSeconds = isResetFogAway && lastFogAwayTime > 1 ? lastFogAwayTime : 0;
        foreach (var pair in roomViewModels)
        {
            var room = pair.model;
            if (room == null || !room.IsUnlocked)
            {
                continue;
            }

            OfflineProduction.CreditResume(room, lastTimePlayed, fogSeconds);
            if (room.CurrentRoomRevenue > 0)
            {
                pair.view?.SetGasProduction(ZombieMath.ConvertToWackyString(room.CurrentRoomRevenue, 2));
            }
        }
    }

    /// <summary>A video still showing a moment after the return was left by the player: it counts as skipped.</summary>
    private IEnumerator ResumeCallBack()
    {
        var ads = adMediation;
        var skipped = viewVideoAdSkippedSignal;
        yield return new WaitForSeconds(VideoSettleSeconds);
        if (ads.IsShowing && !ads.IsCompleted)
        {
            skipped.Dispatch();
            ads.IsShowing = false;
            ads.IsCompleted = true;
        }
    }
}
