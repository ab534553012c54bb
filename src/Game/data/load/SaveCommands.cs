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

        var ticks = kelvaneDateTime.Now.Ticks;
        var detail = playerModel.Detail;
        detail.pauseTime = Time.RealtimeSinceStartup;
        BigDouble[]? waiting = null;
        var save = ProgressSave.Run(saveGame, ticks, playerModel, weaponAndAbilityData, roomViewModeCollection, roomsWhenEmpty: true,
            beforeRooms: s =>
            {
                s.Step("the time left", kelvaneDateTime.SetLastTimeRemain);
                s.Step(PreferenceKeys.PlayerLevel, () => Preferences.SetInt(PreferenceKeys.PlayerLevel, detail.level));
                s.Step(PreferenceKeys.PlayerGas, () => Preferences.SetString(PreferenceKeys.PlayerGas, detail.totalLifeTimeGas.ToString()));
                EngineLog.Info("last pause time :" + KelvaneDateTime.NowTicks);
                s.Step(KelvaneDateTime.CurrentTimeKey, () => KelvaneDateTime.WriteTimestamp(kelvaneDateTime.Now));
                s.Step("the coffee-time correction", () => waiting = CoffeeTimeFactor.TakeOffWaitingGas(playerModel, roomViewModeCollection));
            },
            afterRooms: s =>
            {
                // The running game goes on with the factor.
                CoffeeTimeFactor.PutBackWaitingGas(roomViewModeCollection, waiting);
                s.Step(SaveGame.ButtonEnableKey, () => ServiceLocator.Get<ButtonEnableData>().Save(s.Tagged));
            },
            inBackground: true);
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

        BigDouble[]? waiting = null;
        ProgressSave.Run(saveGame, kelvaneDateTime.Now.Ticks, playerModel, weaponAndAbilityData, roomViewModeList, roomsWhenEmpty: false,
            beforeRooms: s => s.Step("the coffee-time correction", () => waiting = CoffeeTimeFactor.TakeOffWaitingGas(playerModel, roomViewModeList)),
            afterRooms: _ => CoffeeTimeFactor.PutBackWaitingGas(roomViewModeList, waiting));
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
