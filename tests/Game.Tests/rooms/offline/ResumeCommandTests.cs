/*
 * Runs ResumeCommand on three hand-built rooms and checks what an absence does to room revenues,
 * bonus timers, notifications, play time and an open video ad. One theory runs PassingTimeCommand
 * on the same rooms, because it credits time by a different rule. The constructor makes the rooms
 * locked; a test then sets its state through Built or FogRunning, calls Resume, and reads the
 * result back from the shared player, rooms, events and fakes. xUnit creates a new instance for
 * every case, so these fields start fresh, while the static clock and game state have to be reset
 * by hand.
 */
using System.Collections;
using Kelvane.Big;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Controller;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.Services;
using Shelter.Wiring;

namespace Shelter.Game.Tests.Rooms.Offline;

public sealed class ResumeCommandTests : IDisposable
{
    private const double BaseRevenue = 10;
    /// <summary>
    /// The clock stands still at this moment, so play time can be compared exactly: a game started
    /// 42.5 s earlier has to add 42.5.
    /// </summary>
    private static readonly DateTime Now = new(2024, 6, 1, 20, 0, 0, DateTimeKind.Local);

    private readonly PlayerData player = new();
    private readonly RoomViewModelCollection rooms = new();
    private readonly EventDispatcher dispatcher = new();
    private readonly Notifications notifications = new();
    private readonly Ads ads = new();
    private readonly Runner runner = new();
    private readonly ViewVideoAdSkippedSignal skipped = new();
    private readonly List<(GameEvent Event, object? Data)> events = new();

    public ResumeCommandTests()
    {
        GameStatics.ResetAll();
        EngineServices.Clock = new ManualClock(Now);
        // The listeners go in before a test acts, and the list keeps the order of dispatch. The
        // loop variable is new on each pass, so every listener records its own event.
        foreach (var e in new[] { GameEvent.GameResume, GameEvent.OnChangeRevenuerate })
        {
            dispatcher.AddListener((int)e, data => events.Add((e, data)));
        }

        // IDs start at 1 while the collection is indexed from 0, so Room(2) is the room with ID 3.
        // The rooms stay locked until Built unlocks them.
        for (var id = 1; id <= 3; id++)
        {
            var room = new RoomData { ID = id, Info = new RoomInfo { ID = id, BaseSellingPrice = BaseRevenue, BaseLoadingTime = 100 } };
            room.RoomRevenue = ZombieMath.RoomRevenue(room, player);
            room.TotalLoadingTime = 100;
            rooms.Add(new RoomViewModel { model = room, view = new View() });
        }
    }

    /// <summary>
    /// Static state outlives the test instance, so what a test leaves there would otherwise reach
    /// the next one.
    /// </summary>
    public void Dispose()
    {
        EngineStatics.ResetAll();
        GameStatics.ResetAll();
    }

    private IRoomData Room(int index) => rooms[index].model;

    /// <summary>
    /// Puts a room part way through a cycle. The revenue already lying in the room is not touched,
    /// so a test that needs some sets it after this call.
    /// </summary>
    private IRoomData Built(int index, bool auto, double cycle, double current)
    {
        var room = Room(index);
        room.IsUnlocked = true;
        room.AutoCollectProduction = auto;
        room.TotalLoadingTime = cycle;
        room.CurrentLoadingTime = current;
        return room;
    }

    /// <summary>Fog away running with its factor in the profit bonus and the room revenues.</summary>
    private void FogRunning(int secondsLeft)
    {
        player.Bonus.IsApplyFogAway = true;
        player.Bonus.FogAwayTimeRemain = secondsLeft;
        // The bonus has to be raised before the revenues are recalculated, since the recalculation
        // works from the player's bonus.
        ZombieMath.IncreaseAllProfit(ZombieGameConstant.FogAwayProfitBonus, player);
        ZombieMath.ReCalculatedAllRoomRevenue(rooms, player);
    }

    /// <summary>
    /// Every call makes a new command over the same player, rooms and fakes, so a second Resume in
    /// one test goes on from what the first left behind.
    /// </summary>
    private ResumeCommand Resume(int seconds)
    {
        var command = new ResumeCommand
        {
            dispatcher = dispatcher,
            roomViewModels = rooms,
            dateTime = new Kelvane.Utils.KelvaneDateTime(),
            playerData = player,
            notificationService = notifications,
            adMediation = ads,
            routineRunner = runner,
            viewVideoAdSkippedSignal = skipped,
            totalDelayTime = seconds,
        };
        command.Execute();
        return command;
    }

    /// <summary>
    /// An automatic room is paid for fractions of a cycle too: 30 s done plus 250 s away in a 100 s
    /// cycle gives 2.8 cycles, or 28. In the last row 600 s of fog cover 2 cycles at double
    /// revenue, worth 4, and the other 400 s add 400/300.
    /// </summary>
    [Theory]
    [InlineData(100, 30, 250, 0, 2.8)]
    [InlineData(100, 30, 0, 0, 0.3)]
    [InlineData(100, 30, 250, 1, 2.8)] // one second left ends fog away, without a fog share
    [InlineData(300, 0, 1000, 600, 4 + 400.0 / 300)] // 2 cycles at double revenue, the rest at the normal one
    public void AnAutoRoomIsPaidTheExactCyclesItRanAndStartsItsCycleAgain(double cycle, double current, int away, int fogLeft, double cycles)
    {
        if (fogLeft > 0)
        {
            FogRunning(fogLeft);
        }

        var room = Built(0, auto: true, cycle, current);
        // Money already in the room has to survive: the payment is added to these 5, so 2.8 cycles
        // end at 33.
        room.CurrentRoomRevenue = new BigDouble(5);

        Resume(away);

        Assert.Equal(5 + cycles * BaseRevenue, room.CurrentRoomRevenue.D(), 6);
        Assert.Equal(0, room.CurrentLoadingTime, 6);
        Assert.Equal(BaseRevenue, room.RoomRevenue.D(), 6);
        Assert.False(player.Bonus.IsApplyFogAway);
        Assert.Equal(0, player.Bonus.FogAwayTimeRemain);
        Assert.Equal(1.0, player.Bonus.ProfitBonus, 9);
        // The end of fog away changes the room revenues and is announced once; a resume without
        // fog has to stay silent.
        Assert.Equal(fogLeft > 0 ? 1 : 0, events.Count(e => e.Event == GameEvent.OnChangeRevenuerate));
        Assert.Equal(ZombieMath.ConvertToWackyString(room.CurrentRoomRevenue, 2), ((View)rooms[0].view!).Shown.Last());
    }

    /// <summary>
    /// A manual room stops when its cycle is full and waits there at 100. With 50 s done it needs
    /// 50 more, which fits in 60 s of fog and pays double; with 20 s done it needs 80, so the fog
    /// is over by then. In the last row 20 + 70 = 90 does not fill it.
    /// </summary>
    [Theory]
    [InlineData(100, 40, 60, 0, 1, 100)] // the remaining cycle equals the time away: filled
    [InlineData(100, 40, 59, 0, 0, 99)]
    [InlineData(100, 50, 400, 60, 2, 100)] // filled while fog still ran: double revenue
    [InlineData(100, 20, 400, 60, 1, 100)] // filled after fog ran out: normal revenue
    [InlineData(100, 20, 70, 60, 0, 90)]
    public void AManualRoomHoldsOneCycleAtMost(double cycle, double current, int away, int fogLeft, double revenues, double after)
    {
        if (fogLeft > 0)
        {
            FogRunning(fogLeft);
        }

        var room = Built(1, auto: false, cycle, current);

        Resume(away);

        Assert.Equal(revenues * BaseRevenue, room.CurrentRoomRevenue.D(), 6);
        Assert.Equal(after, room.CurrentLoadingTime, 6);
    }

    /// <summary>
    /// Room(2) was never passed to Built, so 1000 s away must neither move its 30 s nor write a
    /// text to its view.
    /// </summary>
    [Fact]
    public void LockedRoomsAreLeftAlone()
    {
        Room(2).CurrentLoadingTime = 30;

        Resume(1000);

        Assert.Equal(30, Room(2).CurrentLoadingTime);
        Assert.Equal(BigDouble.ZERO, Room(2).CurrentRoomRevenue);
        Assert.Empty(((View)rooms[2].view!).Shown);
    }

    /// <summary>
    /// With 10 s of coffee time left, an absence of 10 s already ends it, while 5 s leaves 5 s on
    /// the timer.
    /// </summary>
    [Theory]
    [InlineData(10, 100, false)]
    [InlineData(10, 10, false)]
    [InlineData(10, 5, true)]
    public void CoffeeTimeThatRanOutIsTakenOffOnceAndTheAbsencePaidWithoutIt(int coffeeLeft, int away, bool stillRunning)
    {
        var room = Built(0, auto: true, 100, 20);
        room.CurrentRoomRevenue = new BigDouble(6);

        // What the start of coffee time does to every room.
        player.Bonus.IsCoffeeTimeActivated = true;
        player.Bonus.CoffeeTimeCountDownRemain = coffeeLeft;
        var f = ZombieGameConstant.CoffeTimeProfitBonus;
        // The factor goes on locked rooms as well, which is why Room(2) is checked after the
        // resume: taking it off the built room alone would leave the others too high.
        foreach (var pair in rooms)
        {
            pair.model.CurrentRoomRevenue *= f;
            pair.model.RoomRevenue *= f;
            pair.model.TotalLoadingTime *= 1f / f;
        }

        Resume(away);

        Assert.Equal(stillRunning, player.Bonus.IsCoffeeTimeActivated);
        Assert.Equal(stillRunning ? coffeeLeft - away : 0, player.Bonus.CoffeeTimeCountDownRemain);
        Assert.Equal(!stillRunning, CoffeeTimeAway.FactorRemoved);
        var factor = stillRunning ? f : 1;
        Assert.Equal(BaseRevenue * factor, room.RoomRevenue.D(), 6);
        Assert.Equal(100 / factor, room.TotalLoadingTime, 6);
        Assert.Equal(BaseRevenue * factor, Room(2).RoomRevenue.D(), 6);
        // When coffee time has ended, the whole absence is paid at the plain rate, including the
        // seconds it still had. For 100 s away that is (100 + 20) / 100 = 1.2 cycles, so 12 joins
        // the 6 that remains once the factor is off, making 18. While it runs, the cycle is
        // shorter and all the money carries the factor.
        var cycles = (away + 20) / (100 / factor);
        Assert.Equal((6 + cycles * BaseRevenue) * factor, room.CurrentRoomRevenue.D(), 6);
    }

    /// <summary>
    /// Subtracts 300 s from timers chosen to land above, at and below zero. The lucky spin stops at
    /// 0 from 100, whereas the coffee countdown, with coffee time not active, goes on to -300.
    /// </summary>
    [Fact]
    public void TimersLoseTheTimeAwayAndAreFlooredWhereTheyMustBe()
    {
        var detail = player.Detail;
        var bonus = player.Bonus;
        detail.luckySpinOfferTimeRemain = 100;
        detail.makingCoffeeTimeCountDown = 7000;
        bonus.CoffeeTimeCountDownRemain = 0;
        bonus.IsFacebookFriendsActivated = true;
        bonus.FacebookTimeRemain = 300;
        detail.totalFriends = 3;
        bonus.FogAwayTimeRemain = 1000;
        detail.saleManOfferTime = 500;

        Resume(300);

        Assert.Equal(0, detail.luckySpinOfferTimeRemain);
        Assert.Equal(200, detail.saleManOfferTime);
        Assert.Equal(6700, detail.makingCoffeeTimeCountDown);
        Assert.Equal(-300, bonus.CoffeeTimeCountDownRemain);
        Assert.Equal(700, bonus.FogAwayTimeRemain);

        // At exactly 0 the friends bonus stays flagged for its count-down to end.
        Assert.Equal(0, bonus.FacebookTimeRemain);
        Assert.True(bonus.IsFacebookFriendsActivated);
        Assert.Equal(3, detail.totalFriends);

        // This starts from the values the first resume left: 6700 - 7000 is floored at 0, and the
        // friends bonus, already at 0, is now switched off and its friend count cleared.
        Resume(7000);

        Assert.Equal(0, detail.makingCoffeeTimeCountDown);
        Assert.Equal(0, detail.saleManOfferTime);
        Assert.Equal(0, bonus.FacebookTimeRemain);
        Assert.False(bonus.IsFacebookFriendsActivated);
        Assert.Equal(0, detail.totalFriends);
    }

    /// <summary>
    /// The time away is capped at 4,000,000 s, and both the room and the event must get the capped
    /// number, not the raw one.
    /// </summary>
    [Theory]
    [InlineData(5_000_000, 4_000_000)]
    [InlineData(4_000_000, 4_000_000)]
    [InlineData(90, 90)]
    public void EveryResumeCancelsNotificationsAddsPlayTimeAndRaisesGameResumeWithTheCappedSeconds(int away, int expected)
    {
        player.OtherInfo.timeStartGame = Now.AddSeconds(-42.5);
        // The cycle is far longer than the cap, so the room cannot fill and its loading time shows
        // exactly how many seconds were credited.
        var room = Built(1, auto: false, 1e9, 0);

        Resume(away);

        Assert.Equal(1, notifications.Cancelled);
        Assert.Equal(42.5, player.OtherInfo.TotalTimePlayed, 6);
        Assert.Equal(Now, player.OtherInfo.timeStartGame);
        Assert.Equal(expected, room.CurrentLoadingTime);
        var last = Assert.Single(events);
        // The payload is compared as a boxed int, so the same number sent as a double would not be
        // equal.
        Assert.Equal((GameEvent.GameResume, (object?)expected), last);
    }

    /// <summary>
    /// With no video open, a resume requests an ad and starts no routine. With one open it does the
    /// reverse: it starts a routine that waits, then counts the video as skipped unless it has
    /// completed by then.
    /// </summary>
    [Fact]
    public void AVideoLeftOpenCountsAsSkippedUnlessItCompletes()
    {
        var skips = 0;
        skipped.AddListener(() => skips++);

        Resume(10);
        Assert.Equal(1, ads.Requests);
        Assert.Empty(runner.Started);

        ads.IsShowing = true;
        Resume(10);
        var routine = Assert.Single(runner.Started);
        // The fake runner just stores the routine, so the test steps it by hand: the first
        // MoveNext stops at the wait, the second runs what follows it.
        Assert.True(routine.MoveNext());
        Assert.IsType<WaitForSeconds>(routine.Current);
        Assert.Equal(0, skips);
        Assert.False(routine.MoveNext());
        Assert.Equal(1, skips);
        Assert.False(ads.IsShowing);
        Assert.True(ads.IsCompleted);
        Assert.Equal(1, ads.Requests);

        // The finished routine cleared this flag, so it has to be set again before the next resume
        // will find an open video.
        ads.IsShowing = true;
        Resume(10);
        // Completion arrives after the routine was started but before it is stepped, so running it
        // to the end must leave the count at 1.
        ads.IsCompleted = true;
        var finished = runner.Started[1];
        while (finished.MoveNext())
        {
        }

        Assert.Equal(1, skips);
    }

    /// <summary>
    /// Timers are reduced before rooms are paid, so a view that throws during payment leaves the
    /// lucky spin at 500 - 100 = 400. The command logs the step it stopped at and returns normally,
    /// without announcing the resume.
    /// </summary>
    [Fact]
    public void AFailureKeepsWhatChangedAndDoesNotRaiseGameResume()
    {
        player.Detail.luckySpinOfferTimeRemain = 500;
        Built(0, auto: true, 100, 0);
        ((View)rooms[0].view!).Fail = true;
        var warnings = new List<string>();
        var logWarning = Kelvane.Debugger.LogWarning;
        Kelvane.Debugger.LogWarning = m => warnings.Add(m?.ToString() ?? "");

        Resume(100);
        // The logger is a static delegate, so it is put back before the assertions; one that fails
        // then leaves it restored.
        Kelvane.Debugger.LogWarning = logWarning;

        Assert.Equal(400, player.Detail.luckySpinOfferTimeRemain);
        Assert.Contains(warnings, w => w.StartsWith("Resume stopped at CreditRooms", StringComparison.Ordinal));
        Assert.DoesNotContain(events, e => e.Event == GameEvent.GameResume);
    }

    /// <summary>
    /// A skip adds hours times 3600 s and, unlike a resume, pays an automatic room for whole cycles
    /// alone. 1000 + 3600 = 4600 in a 3000 s cycle gives 1 revenue and keeps 1600. A manual room
    /// stops at 3000 with 1 revenue, and zero hours change nothing.
    /// </summary>
    [Theory]
    [InlineData(false, 9000, 0, 2, 0, 7200, false)]
    [InlineData(false, 3000, 0, 1, 1, 3000, true)]
    [InlineData(true, 3000, 1000, 1, 1, 1600, true)]
    [InlineData(true, 1000, 500, 2, 7, 700, true)]
    [InlineData(true, 1000, 500, 0, 0, 500, false)]
    public void ATimeSkipPaysWholeCyclesAndKeepsThePartialOne(bool auto, double cycle, double current, int hours, int revenues, double after, bool shown)
    {
        var room = Built(0, auto, cycle, current);
        // A skip moves rooms and not the bonus timers, so this must still read 100 afterwards.
        player.Bonus.FogAwayTimeRemain = 100;

        new PassingTimeCommand { roomViewModels = rooms, passingTime = hours }.Execute();

        Assert.Equal(revenues * BaseRevenue, room.CurrentRoomRevenue.D(), 6);
        Assert.Equal(after, room.CurrentLoadingTime, 6);
        Assert.Equal(shown, ((View)rooms[0].view!).Shown.Count == 1);
        Assert.Equal(100, player.Bonus.FogAwayTimeRemain);
        Assert.Equal(0, Room(2).CurrentLoadingTime);
    }

    /// <summary>
    /// Records the texts a room shows, so tests can tell an update from none; Fail makes the update
    /// throw in the middle of a payment.
    /// </summary>
    private sealed class View : IRoomView
    {
        public List<string> Shown { get; } = new();
        public bool Fail { get; set; }
        public IRoomData? roomModel => null;
        public IWeaponAndAbility? weaponModel => null;
        public IWeaponAndAbility? abilityModel => null;

        public void SetGasProduction(string text)
        {
            if (Fail)
            {
                throw new InvalidOperationException("view gone");
            }

            Shown.Add(text);
        }
    }

    private sealed class Notifications : INotificationService
    {
        public int Cancelled { get; private set; }
        public void ShowMessage(int id, string message, string title, long delay, bool repeate) { }
        public void CancelMessage(int id) { }
        public void CancelAllMessage() => Cancelled++;
    }

    private sealed class Ads : IAdMediation
    {
        public bool IsShowing { get; set; }
        public bool IsCompleted { get; set; }
        public int Requests { get; private set; }
        public void Initialize() { }
        public void OnVideoStarted(VideoStarted callback) { }
        public void OnVideoFinished(VideoFinished callback) { }
        public void ShowVideoAds(Zone zone) { }
        public bool IsVideoAdsAvaliable(Zone zone) => false;
        public void RequestVideoAds() => Requests++;
    }

    /// <summary>
    /// Keeps routines without running them, which lets a test decide what happens between starting
    /// one and stepping it.
    /// </summary>
    private sealed class Runner : IRoutineRunner
    {
        public List<IEnumerator> Started { get; } = new();
        public RoutineHandle StartCoroutine(IEnumerator routine)
        {
            Started.Add(routine);
            return default;
        }

        public RoutineHandle StartCoroutine(string methodName) => default;
        public void StopCoroutine(string methodName) { }
        public void StopCoroutine(IEnumerator routine) { }
        public void StopCoroutine(RoutineHandle routine) { }
    }
}

internal static class BigDoubleTestExtensions
{
    /// <summary>
    /// Assertions with a decimal tolerance need doubles, so revenues are converted here before they
    /// are compared.
    /// </summary>
    public static double D(this BigDouble value) => BigDouble.ToDouble(value);
}
