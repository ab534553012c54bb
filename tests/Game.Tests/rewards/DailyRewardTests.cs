/*
 * Tests when the daily calendar opens, what it pays and how its cells and countdown look.
 * StartWith prepares a saved player in a first start, moves the clock and starts again, so the
 * code under test meets loaded data as it would after a real pause. Payment can come from the
 * cell's animation or from closing the popup, and several tests check that one day is credited
 * only once. The run field holds the current start; the popup helpers read from it or from the
 * service locator, so a restart has to replace it.
 */
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.UI;
using Shelter.Game.Tests.Data.Load;
using Shelter.Wiring;

namespace Shelter.Game.Tests.Rewards;

/// <summary>The daily calendar on real starts of a device, on the device's fake clock.</summary>
public sealed class DailyRewardTests : IDisposable
{
    /// <summary>
    /// Local time is used because days and months are compared on the device's own calendar. March
    /// has 31 days, so one more day follows this one in the month.
    /// </summary>
    private static readonly DateTime March30 = new(2024, 3, 30, 9, 0, 0, DateTimeKind.Local);
    private readonly Device device = new();
    private GameRun? run;

    /// <summary>
    /// The run is ended before the device it runs on. It is null if a test fails before its start.
    /// </summary>
    public void Dispose()
    {
        run?.Dispose();
        device.Dispose();
    }

    /// <summary>
    /// Looked up on each use and not kept, so that after a restart the tests see the calendar
    /// registered by the new run.
    /// </summary>
    private static DailyRewardPopupMediator Calendar => ServiceLocator.Get<DailyRewardPopupMediator>();

    private IPopupController Popups => run!.Get<IPopupController>();

    /// <summary>
    /// Rounded to six decimals so that the conversion from BigDouble cannot upset a comparison with
    /// whole amounts.
    /// </summary>
    private static double Diamonds(GameRun game) => Math.Round(BigDouble.ToDouble(game.Player.Detail.diamond), 6);

    /// <summary>A first start that leaves the player with <paramref name="collected"/> cells, the last at <paramref name="last"/>, then a start at <paramref name="now"/>.</summary>
    private GameRun StartWith(int collected, DateTime? last, DateTime now, int wins = 1)
    {
        // The preparing start runs three days early, so that it happens on another day than the
        // one under test.
        device.Now = now.AddDays(-3);
        using (var first = device.Start())
        {
            first.Player.Detail.currentDailyReward = collected;
            // Zero ticks stand for a player who has never collected.
            first.Player.Detail.lastTimeGetDailyReward = last?.Ticks ?? 0;
            first.Player.Detail.totalOfWinningBattle = wins;
            // A round base makes payments easy to read: one cell of 5 diamonds turns 100 into 105.
            first.Player.Detail.diamond = new BigDouble(100);
            first.Quit();
        }

        // The clock has to be moved before the start, because the calendar is judged against the
        // time the game finds then.
        device.Now = now;
        run = device.Start();
        return run;
    }

    /// <summary>
    /// Compares by reference with the popup on top, so a calendar covered by or waiting behind
    /// another popup does not count as open.
    /// </summary>
    private bool CalendarOpen => ReferenceEquals(Popups.currentPopup, Calendar);

    [Fact]
    public void OnceADayAfterAWonBattleTheCalendarOpensByItselfAnimatesTheCellAndPaysIt()
    {
        var game = StartWith(0, null, March30);
        Assert.False(CalendarOpen);
        game.Host.RunUntil(() => CalendarOpen, 4f);
        // Opening alone pays nothing; the 5 diamonds arrive only once the cell's animation has
        // run.
        Assert.Equal(100, Diamonds(game));
        game.Host.RunSeconds(3f);
        Assert.Equal(105, Diamonds(game));
        Assert.Equal(1, game.Player.Detail.currentDailyReward);
        // Compares day numbers and not ticks, since the collection happened some seconds before
        // this check.
        Assert.Equal(DailyRewardPopupMediator.DayNumber(game.Host.Clock.Now.Ticks), DailyRewardPopupMediator.DayNumber(game.Player.Detail.lastTimeGetDailyReward));
        Assert.True(Calendar.itemList[0].checkIcon.ActiveSelf);
        Assert.True(Calendar.view.btnClose.ActiveSelf);

        // Closed and started again the same day: no second offer, nothing paid again.
        Popups.CloseCurrentPopup(true);
        game.Quit();
        // Both variables are set because Popups reads the field; leaving it on the old run would
        // address popups that have been quit.
        game = run = device.Start();
        game.Host.RunSeconds(4f);
        Assert.False(CalendarOpen);
        Assert.Equal(105, Diamonds(game));
        Assert.True(Calendar.itemList[0].checkIcon.ActiveSelf);
        Assert.Equal(1, game.Player.Detail.currentDailyReward);
    }

    [Fact]
    public void ClosingTheCalendarBeforeItsCellPaysCreditsTheDayOnce()
    {
        var game = StartWith(0, null, March30);
        game.Host.RunUntil(() => CalendarOpen, 4f);
        // 0.2 seconds is too short for the cell to pay, so the credit checked next must come from
        // the close.
        game.Host.RunSeconds(0.2f);
        Popups.CloseCurrentPopup(true);
        Assert.Equal(105, Diamonds(game));
        Assert.Equal(1, game.Player.Detail.currentDailyReward);
        // Waits longer than the animation would have taken, to show that the interrupted cell does
        // not pay a second time.
        game.Host.RunSeconds(4f);
        Assert.Equal(105, Diamonds(game));
        Assert.Equal(1, game.Player.Detail.currentDailyReward);

        // Opened again by hand the same day: the close credits nothing more.
        Calendar.OpenByHand();
        game.Host.RunSeconds(1f);
        Popups.CloseCurrentPopup(true);
        Assert.Equal(105, Diamonds(game));
    }

    [Fact]
    public void WithoutAWonBattleNothingOpensByItselfUntilTheFirstWinButAHandOpenedCalendarCreditsOnClose()
    {
        // Two cells collected and the last one yesterday: today's cell is due, and only the
        // missing win keeps the calendar shut.
        var game = StartWith(2, March30.AddDays(-1), March30, wins: 0);
        game.Host.RunSeconds(4f);
        Assert.False(CalendarOpen);

        // Opened by hand (the offers' button): its close credits today's cell, a chest day here.
        Calendar.OpenByHand();
        game.Host.RunSeconds(1f);
        // Read before the close, because closing is what opens the chest and raises this counter.
        var opened = game.Player.Detail.totalCommonChestOpened;
        Popups.CloseCurrentPopup(true);
        Assert.Equal(3, game.Player.Detail.currentDailyReward);
        BonusWheelSteps.TapThroughChests(game.Host);
        // The chest was opened directly and not left among the waiting ones.
        Assert.Equal(0, game.Player.OtherInfo.totalNormalChestNotOpened);
        Assert.Equal(opened + 1, game.Player.Detail.totalCommonChestOpened);

        // The next day the first win offers the next cell.
        game.Quit();
        device.Now = device.Now.AddDays(1);
        game = run = device.Start();
        game.Host.RunSeconds(4f);
        Assert.False(CalendarOpen);
        // The count is set before the event is sent; the event carries no number, so the win has
        // to be visible on the player by then.
        game.Player.Detail.totalOfWinningBattle = 1;
        game.Get<IEventDispatcher>(ContextKeys.ContextDispatcher).Dispatch(GameEvent.FirstWinBattle);
        game.Host.RunUntil(() => CalendarOpen, 3f);
        game.Host.RunSeconds(3f);
        Assert.Equal(4, game.Player.Detail.currentDailyReward);
        // The chest day added no diamonds, so the step from 100 to 105 comes from the fourth cell
        // alone.
        Assert.Equal(105, Diamonds(game));
    }

    [Fact]
    public void CellsShowCollectedComingAndUnreachableDays()
    {
        // The 30th of a 31-day month, 5 collected, none today.
        var game = StartWith(5, March30.AddDays(-1), March30, wins: 0);
        game.Host.RunSeconds(1.5f);
        var cells = Calendar.itemList;
        Assert.Equal(24, cells.Count);
        Assert.All(cells.Take(5), c => Assert.True(c.checkIcon.ActiveSelf));
        Assert.All(cells.Skip(5), c => Assert.False(c.checkIcon.ActiveSelf));
        // Cell 5 is today's and needs no waiting time; counting starts with the cell after it.
        Assert.False(cells[5].TimeGroup.ActiveSelf);
        Assert.True(cells[6].TimeGroup.ActiveSelf);
        Assert.Equal("Tomorrow", cells[6].lbTimeRemain.Text);
        Assert.Equal("In 2 days", cells[7].lbTimeRemain.Text);
        // On the 30th, cell 5 can be taken today and cell 6 on the 31st. Cell 7 would fall into
        // the next month, so indexes from 7 on are faded.
        Assert.Equal(Enumerable.Range(0, 24).Select(i => i >= 7), cells.Select(c => c.impossibleFade.ActiveSelf));

        // Four columns of six rows, row 0 on top.
        Assert.Equal(DailyRewardPopupMediator.START_POSITION, cells[0].Node.LocalPosition);
        Assert.Equal(cells[0].Node.LocalPosition.Y, cells[3].Node.LocalPosition.Y);
        // Y grows upwards, so the fifth cell, first of the second row, has the smaller value.
        Assert.True(cells[4].Node.LocalPosition.Y < cells[0].Node.LocalPosition.Y);

        // After today's collection: cell 5 checked and faded, cell 6 "Tomorrow".
        game.Player.Detail.currentDailyReward = 6;
        game.Player.Detail.lastTimeGetDailyReward = game.Host.Clock.Now.Ticks;
        Calendar.Rebuild();
        Assert.All(Calendar.itemList.Take(6), c => Assert.True(c.checkIcon.ActiveSelf));
        Assert.Equal(0.5f, Calendar.itemList[5].icon.Color.A, 3);
        Assert.Equal("Tomorrow", Calendar.itemList[6].lbTimeRemain.Text);
    }

    /// <summary>
    /// The last case has the same month number a year apart, so comparing months alone would miss
    /// it. The second stays within April from the 1st to the 30th and keeps its progress.
    /// </summary>
    [Theory]
    [InlineData(2024, 3, 31, 23, 2024, 4, 1, true)]
    [InlineData(2024, 4, 1, 0, 2024, 4, 30, false)]
    [InlineData(2023, 4, 10, 12, 2024, 4, 10, true)]
    public void ANewMonthStartsTheCalendarOverComparingYearAndMonth(int y, int m, int d, int h, int ny, int nm, int nd, bool over)
    {
        var last = new DateTime(y, m, d, h, 59, 0, DateTimeKind.Local);
        var now = new DateTime(ny, nm, nd, 9, 0, 0, DateTimeKind.Local);
        Assert.Equal(over, DailyRewardPopupMediator.IsNewMonth(last.Ticks, now));

        var game = StartWith(7, last, now, wins: 0);
        game.Host.RunSeconds(1.5f);
        // With no battle won nothing is collected automatically, so the count shows just the reset
        // to 0 or the untouched 7.
        Assert.Equal(over ? 0 : 7, game.Player.Detail.currentDailyReward);
    }

    [Fact]
    public void TheLabelCountsDownToMidnightEachSecond()
    {
        // The day part is singular for 1 and plural for 3, and hours, minutes and seconds are
        // padded to two digits.
        Assert.Equal("1day & 00H 00M 10S", DailyRewardPopupMediator.DayLeftText(1, TimeSpan.FromSeconds(10)));
        Assert.Equal("3days & 04H 05M 06S", DailyRewardPopupMediator.DayLeftText(3, new TimeSpan(4, 5, 6)));

        // At 23:59:40 on March 29, 20 seconds remain to midnight, and the 30th and 31st are still
        // to come: hence 2 days and zero hours and minutes. The waits below add up to less than
        // those 20 seconds, so the day does not change.
        var game = StartWith(1, new DateTime(2024, 3, 28, 10, 0, 0, DateTimeKind.Local), new DateTime(2024, 3, 29, 23, 59, 40, DateTimeKind.Local), wins: 0);
        game.Host.RunSeconds(1.5f);
        Calendar.OpenByHand();
        game.Host.Step();
        var text = Calendar.view.lbTimeLeft.Text;
        Assert.StartsWith("2days & 00H 00M ", text, StringComparison.Ordinal);
        game.Host.RunSeconds(1f);
        // The seconds are left out of the prefix above; that they move is shown by the text
        // differing one second later.
        Assert.NotEqual(text, Calendar.view.lbTimeLeft.Text);
        Assert.EndsWith("S left", Calendar.view.lbTimeLeft.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void APopupOpenedWhileTheCalendarWaitsIsNotPushedAside()
    {
        var game = StartWith(0, null, March30, wins: 0);
        game.Host.RunSeconds(3f);
        Assert.Null(Popups.currentPopup);
        // A first battle won: the calendar waits a second, finds the screen free, then waits one more.
        game.Player.Detail.totalOfWinningBattle = 1;
        Calendar.CheckIfCanGetReward();
        // 1.5 seconds falls between the two waits: the calendar has already found the screen free
        // once but has not opened yet.
        game.Host.RunSeconds(1.5f);
        var wheel = ServiceLocator.Get<BattleBonusGiftPopupMediator>();
        wheel.OpenPopup();
        game.Host.RunSeconds(3f);
        // The free screen is checked again after the second wait. Relying on the first check alone
        // would put the calendar over the wheel.
        Assert.Same(wheel, Popups.currentPopup);

        // Once the wheel is closed the calendar comes.
        Popups.CloseCurrentPopup(true);
        game.Host.RunUntil(() => CalendarOpen, 3f);
    }
}
