/*
 * Calls PauseCommand's SetNotification under a fixed clock and compares what it schedules with a
 * short text. Each row sets the player's timers, and the recorder keeps the calls in order, to be
 * joined as id:delay pairs. The clock is installed after the game statics are reset, and Dispose
 * resets the engine and game statics so that it does not reach other tests.
 */
using Kelvane.Zombie;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.Services;

namespace Shelter.Game.Tests.Data.Load;

public sealed class PauseNotificationTests : IDisposable
{
    private static readonly DateTime Now = new(2024, 6, 1, 20, 0, 0, DateTimeKind.Local);

    public PauseNotificationTests()
    {
        GameStatics.ResetAll();
        EngineServices.Clock = new ManualClock(Now);
    }

    public void Dispose()
    {
        EngineStatics.ResetAll();
        GameStatics.ResetAll();
    }

    private sealed class Recorder : INotificationService
    {
        public List<(int Id, string Message, string Title, long Delay, bool Repeat)> Shown { get; } = new();

        public void ShowMessage(int id, string message, string title, long delay, bool repeate) => Shown.Add((id, message, title, delay, repeate));

        public void CancelMessage(int id)
        {
        }

        public void CancelAllMessage()
        {
        }
    }

    /// <summary>
    /// The rows sit on the limits: coffee at 5 and lucky spin at 10 schedule nothing, 6 and 11 do.
    /// A chest taken 100 seconds ago leaves 28800 - 100 = 28700, and one taken 28800 ago leaves
    /// nothing to wait for. With notifications off, running timers schedule nothing.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 0, -1, -1, "4:86400")]
    [InlineData(true, 5, 10, -1, -1, "4:86400")]
    [InlineData(true, 6, 11, -1, -1, "4:86400 2:6 1:11")]
    [InlineData(true, 0, 0, 300, -1, "4:86400 3:300")]
    [InlineData(true, 0, 0, -1, 100, "4:86400 8:28700")]
    [InlineData(true, 0, 0, -1, 28800, "4:86400")]
    [InlineData(false, 6, 11, 300, 100, "")]
    public void APauseSchedulesTheDailyReminderAndEachRunningTimer(bool on, int coffee, int lucky, int fog, int chestSecondsAgo, string expected)
    {
        var player = new PlayerData();
        player.Settings.isNotification = on;
        player.Detail.makingCoffeeTimeCountDown = coffee;
        player.Detail.luckySpinOfferTimeRemain = lucky;
        // A negative row value means no fog timer: the flag is off and the time left is held at 0.
        player.Bonus.IsApplyFogAway = fog >= 0;
        player.Bonus.FogAwayTimeRemain = Math.Max(fog, 0);
        // Zero ticks stand for no free chest taken yet.
        player.Detail.lastTimeGetFreeChest = chestSecondsAgo < 0 ? 0 : Now.AddSeconds(-chestSecondsAgo).Ticks;
        var recorder = new Recorder();
        var command = new PauseCommand { playerModel = player, notificationService = recorder };

        command.SetNotification();

        Assert.Equal(expected, string.Join(" ", recorder.Shown.Select(s => s.Id + ":" + s.Delay)));
        Assert.All(recorder.Shown, s => Assert.Equal(s.Id == (int)NotificationID.LastFortress, s.Repeat));
        if (on)
        {
            // The daily reminder comes first in the calls. Its message may be any of five texts,
            // so the check is for membership; the title is fixed.
            var daily = recorder.Shown[0];
            Assert.Contains(daily.Message, new[] { "TID_NOTI_5", "TID_NOTI_6", "TID_NOTI_7", "TID_NOTI_8", "TID_NOTI_9" }.Select(Localization.Get));
            Assert.Equal(Localization.Get("TID_NOTI_10"), daily.Title);
        }
    }
}
