using System.Collections;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.Services;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>Saves everything when the app goes to the background, and schedules the notifications that bring the player back.</summary>
public class PauseCommand : Command
{
    [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher dispatcher { get; set; } = null!;
    [Inject] public RoomViewModelCollection roomViewModeCollection { get; set; } = null!;
    [Inject] public IPlayerData playerModel { get; set; } = null!;
    [Inject] public ISaveGame saveGame { get; set; } = null!;
    [Inject] public KelvaneDateTime kelvaneDateTime { get; set; } = null!;
    [Inject] public INotificationService notificationService { get; set; } = null!;
    [Inject] public IWeaponAndAbilityCollection weaponAndAbilityData { get; set; } = null!;
    [Inject] public LoadReport loadReport { get; set; } = null!;
    [Inject] public SaveHealth saveHealth { get; set; } = null!;
    [Inject] public IRoutineRunner routineRunner { get; set; } = null!;

    public override void Execute()
    {
        if (!ProgressSave.Allowed(loadReport, "pause"))
        {
            return;
        }

        SessionSaveSteps.PayWhatIsOwed();
        playerModel.Detail.pauseTime = Time.RealtimeSinceStartup;
        var steps = new SessionSaveSteps(playerModel, kelvaneDateTime, roomViewModeCollection);
        var save = ProgressSave.Run(saveGame, kelvaneDateTime.Now.Ticks, playerModel, weaponAndAbilityData, roomViewModeCollection, roomsWhenEmpty: true,
            beforeRooms: steps.BeforeRooms, afterRooms: steps.AfterRooms, inBackground: true);
        if (save.Written)
        {
            TellSaveHealth(save);
        }
        else
        {
            routineRunner.StartCoroutine(TellSaveHealthWhenWritten(save));
        }

        if (playerModel.Settings.isNotification)
        {
            save.Step("the notifications", SetNotification);
        }
    }

    // The disk part of the save finishes on the background writer; the player hears how it went once it has.
    private IEnumerator TellSaveHealthWhenWritten(ProgressSave save)
    {
        while (!save.Written)
        {
            yield return null;
        }

        TellSaveHealth(save);
    }

    private void TellSaveHealth(ProgressSave save)
    {
        if (saveHealth.After(save.WriteFailed) is { } notice)
        {
            dispatcher.Dispatch(GameEvent.ShowIngameNotification, notice);
        }
    }

    /// <summary>A daily reminder, and one notification for each boost or offer whose timer still runs.</summary>
    public void SetNotification()
    {
        if (playerModel == null || !playerModel.Settings.isNotification)
        {
            return;
        }

        var daily = new[]
        {
            Localization.Get("TID_NOTI_5"), Localization.Get("TID_NOTI_6"), Localization.Get("TID_NOTI_7"),
            Localization.Get("TID_NOTI_8"), Localization.Get("TID_NOTI_9"),
        };
        var message = daily[Random.Shared.Next(0, daily.Length)];
        notificationService.ShowMessage((int)NotificationID.LastFortress, message, Localization.Get("TID_NOTI_10"),
            ZombieGameConstant.DailyDoubleTime, true);

        var bonus = playerModel.Bonus;
        var detail = playerModel.Detail;
        if (bonus.IsApplyFogAway)
        {
            notificationService.ShowMessage((int)NotificationID.RadioActive, Localization.Get("TID_NOTI_3"), Localization.Get("TID_NOTI_11"),
                bonus.FogAwayTimeRemain, false);
        }

        if (detail.makingCoffeeTimeCountDown > 5)
        {
            notificationService.ShowMessage((int)NotificationID.CoffeTime, Localization.Get("TID_NOTI_2"), Localization.Get("TID_NOTI_12"),
                detail.makingCoffeeTimeCountDown, false);
        }

        if (detail.luckySpinOfferTimeRemain > 10)
        {
            notificationService.ShowMessage((int)NotificationID.LuckyTime, Localization.Get("TID_NOTI_1"), Localization.Get("TID_NOTI_13"),
                detail.luckySpinOfferTimeRemain, false);
        }

        if (FreeChestSeconds(detail.lastTimeGetFreeChest, KelvaneDateTime.NowTicks) is { } left && left >= 1)
        {
            notificationService.ShowMessage((int)NotificationID.FreeChest, Localization.Get("TID_NOTI_15"), string.Empty, left, false);
        }
    }

    /// <summary>
    /// Seconds until the free chest is back, or null when the time since the last one does not fit 32 bits
    /// (a player who never took one).
    /// </summary>
    public static int? FreeChestSeconds(long lastTimeGetFreeChest, long nowTicks)
    {
        var since = Math.Round((double)((Int128)nowTicks - lastTimeGetFreeChest) / TimeSpan.TicksPerSecond, MidpointRounding.ToEven);
        if (since > int.MaxValue || since < int.MinValue)
        {
            return null;
        }

        return (int)Math.Max(int.MinValue, (long)ZombieGameConstant.FreeNormalChest - (long)since);
    }
}

/// <summary>Saves everything when the app quits; the window closes once it is done.</summary>
public class QuitGameCommand : Command
{
    [Inject] public ISaveGame saveGame { get; set; } = null!;
    [Inject] public KelvaneDateTime kelvaneDateTime { get; set; } = null!;
    [Inject] public IPlayerData playerModel { get; set; } = null!;
    [Inject] public RoomViewModelCollection roomViewModeList { get; set; } = null!;
    [Inject] public IWeaponAndAbilityCollection weaponAndAbilityData { get; set; } = null!;
    [Inject] public LoadReport loadReport { get; set; } = null!;

    public override void Execute()
    {
        if (!ProgressSave.Allowed(loadReport, "quit"))
        {
            return;
        }

        // A quit writes what a pause writes: a flag changed only in memory is not lost because the window was closed.
        SessionSaveSteps.PayWhatIsOwed();
        playerModel.Detail.pauseTime = Time.RealtimeSinceStartup;
        var steps = new SessionSaveSteps(playerModel, kelvaneDateTime, roomViewModeList);
        ProgressSave.Run(saveGame, kelvaneDateTime.Now.Ticks, playerModel, weaponAndAbilityData, roomViewModeList, roomsWhenEmpty: false,
            beforeRooms: steps.BeforeRooms, afterRooms: steps.AfterRooms);
    }
}

/// <summary>What a pause and a quit save besides the progress files: the session's times and preferences, and the button flags.</summary>
internal sealed class SessionSaveSteps(IPlayerData player, KelvaneDateTime clock, RoomViewModelCollection rooms)
{
    private BigDouble[]? waiting;

    /// <summary>
    /// What play has earned but pays only later goes into the save: a decided battle's gas and chest (paid on leaving it
    /// and when its chest opens), a won battle's free spin of the bonus wheel (until it is drawn), a collected season
    /// wave reward (paid after its effect).
    /// </summary>
    public static void PayWhatIsOwed()
    {
        if (ServiceLocator.IsSet<IBattleGameBridge>())
        {
            ServiceLocator.Get<IBattleGameBridge>().PayDecidedBattle();
        }

        if (ServiceLocator.IsSet<BattleBonusGiftPopupMediator>())
        {
            ServiceLocator.Get<BattleBonusGiftPopupMediator>().BookOwedFreeSpins();
        }

        WaveElementMediator.PayOwedReward();
    }

    public void BeforeRooms(ProgressSave s)
    {
        var detail = player.Detail;
        s.Step("the time left", clock.SetLastTimeRemain);
        s.Step(PreferenceKeys.PlayerLevel, () => Preferences.SetInt(PreferenceKeys.PlayerLevel, detail.level));
        s.Step(PreferenceKeys.PlayerGas, () => Preferences.SetString(PreferenceKeys.PlayerGas, detail.totalLifeTimeGas.ToString()));
        EngineLog.Info("last pause time :" + KelvaneDateTime.NowTicks);
        s.Step(KelvaneDateTime.CurrentTimeKey, () => KelvaneDateTime.WriteTimestamp(clock.Now));
        s.Step("the coffee-time correction", () => waiting = CoffeeTimeFactor.TakeOffWaitingGas(player, rooms));
    }

    public void AfterRooms(ProgressSave s)
    {
        // The running game goes on with the factor.
        CoffeeTimeFactor.PutBackWaitingGas(rooms, waiting);
        s.Step(SaveGame.ButtonEnableKey, () => ServiceLocator.Get<ButtonEnableData>().Save(s.Tagged));
    }
}

/// <summary>Asks for a save of the whole progress now (a purchase was credited); the outcome says whether it reached the disk.</summary>
public class SaveProgressSignal : Signal<SaveOutcome>
{
}

/// <summary>What a save asked for through <see cref="SaveProgressSignal"/> did.</summary>
public sealed class SaveOutcome
{
    /// <summary>The save was committed: the next load takes what it wrote.</summary>
    public bool Committed { get; set; }
}

/// <summary>Saves what a pause saves, at once, without the notifications a pause schedules.</summary>
public class SaveProgressCommand : Command
{
    [Inject] public SaveOutcome outcome { get; set; } = null!;
    [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher dispatcher { get; set; } = null!;
    [Inject] public ISaveGame saveGame { get; set; } = null!;
    [Inject] public KelvaneDateTime kelvaneDateTime { get; set; } = null!;
    [Inject] public IPlayerData playerModel { get; set; } = null!;
    [Inject] public RoomViewModelCollection rooms { get; set; } = null!;
    [Inject] public IWeaponAndAbilityCollection weaponAndAbilityData { get; set; } = null!;
    [Inject] public LoadReport loadReport { get; set; } = null!;
    [Inject] public SaveHealth saveHealth { get; set; } = null!;

    public override void Execute()
    {
        if (!ProgressSave.Allowed(loadReport, "a purchase"))
        {
            return;
        }

        var steps = new SessionSaveSteps(playerModel, kelvaneDateTime, rooms);
        var save = ProgressSave.Run(saveGame, kelvaneDateTime.Now.Ticks, playerModel, weaponAndAbilityData, rooms, roomsWhenEmpty: true,
            beforeRooms: steps.BeforeRooms, afterRooms: steps.AfterRooms);
        outcome.Committed = save.Committed;
        if (saveHealth.After(save.WriteFailed) is { } notice)
        {
            dispatcher.Dispatch(GameEvent.ShowIngameNotification, notice);
        }
    }
}

/// <summary>Fifth command of the start; progress is saved on pause and quit only, so it starts nothing.</summary>
public class AutoSaveGameCommand : Command
{
    [Inject] public ISaveGame saveGame { get; set; } = null!;
    [Inject] public KelvaneDateTime kelvaneDateTime { get; set; } = null!;
    [Inject] public IPlayerData playerModel { get; set; } = null!;
    [Inject] public RoomViewModelCollection roomViewModeList { get; set; } = null!;
    [Inject] public IRoutineRunner routineRunner { get; set; } = null!;

    public override void Execute()
    {
    }
}
