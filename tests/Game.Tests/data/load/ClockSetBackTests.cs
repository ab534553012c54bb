/*
 * Stamps the free chest, the moving-on wait, the daily reward and the daily double with the
 * present moment, then starts the same device with its clock 72 hours earlier. The saved stamps
 * then lie in the future, and the test checks that waits are held to their full length and the
 * daily gifts stay taken. A third start, an hour on, checks that the chest's wait runs down from
 * there.
 */
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;

namespace Shelter.Game.Tests.Data.Load;

/// <summary>The device's clock set back while the game was closed, through real starts of one device.</summary>
public sealed class ClockSetBackTests : IDisposable
{
    private readonly Device device = new();

    public void Dispose() => device.Dispose();

    /// <summary>
    /// FreeChestSeconds gives a nullable result; a null would throw here and fail the test.
    /// </summary>
    private static int FreeChestSecondsLeft(GameRun run) =>
        PauseCommand.FreeChestSeconds(run.Player.Detail.lastTimeGetFreeChest, KelvaneDateTime.NowTicks)!.Value;

    [Fact]
    public void NoWaitRunsLongerThanItsFullLengthAndTodaysGiftsStayTakenOnAnEarlierDate()
    {
        using (var run = device.Start())
        {
            var detail = run.Player.Detail;
            var now = KelvaneDateTime.NowTicks;
            (detail.lastTimeGetFreeChest, detail.lastTimeUsedMovingOn, detail.lastTimeGetDailyReward) = (now, now, now);
            run.Player.OtherInfo.LastTimeUseDailyDouble = now;
            run.Quit();
        }

        device.Now -= TimeSpan.FromHours(72);
        using (var run = device.Start())
        {
            // A stamp 72 hours ahead, simply subtracted, would add 259200 seconds to the wait. The
            // 5 seconds below the full length allow for time that passes during the start.
            Assert.InRange(FreeChestSecondsLeft(run), ZombieGameConstant.FreeNormalChest - 5, ZombieGameConstant.FreeNormalChest);
            Assert.True(DailyRewardPopupMediator.CollectedToday(run.Player.Detail.lastTimeGetDailyReward, KelvaneDateTime.NowTicks));
            Assert.False(DailyDoubleCommand.IsOfferedToday(run.Player.OtherInfo));

            var popups = run.Get<IPopupController>();
            popups.Open(GamePopup.MovingOnPreperation);
            run.Host.RunSeconds(1f);
            var wait = ((MovingOnPreparationPopupMediator)popups.PopupDict[GamePopup.MovingOnPreperation]).CountDownTime;
            Assert.InRange(wait, TimeSpan.FromSeconds(ZombieGameConstant.MovingOnSecond - 5), TimeSpan.FromSeconds(ZombieGameConstant.MovingOnSecond));
            run.Quit();
        }

        // An hour later the chest is an hour nearer, not back at the full wait.
        device.Now += TimeSpan.FromHours(1);
        using var again = device.Start();
        Assert.InRange(FreeChestSecondsLeft(again), ZombieGameConstant.FreeNormalChest - 3600 - 10, ZombieGameConstant.FreeNormalChest - 3600);
    }
}
