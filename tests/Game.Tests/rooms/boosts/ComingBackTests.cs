/*
 * Starts the game on a test device and checks the popup for gas that piled up while the player was
 * away, along with the once-a-day doubling paid for with a rewarded video. A test sets the clock,
 * calls Start, seeds rooms or the last use of the double, then runs the host for some seconds and
 * reads the popup's view and the room revenues. The run field links these steps: Start fills it,
 * the lookup properties read it and Dispose ends it. Seeding has to come straight after Start,
 * because the popup makes its decision about two seconds into the run.
 */
using Kelvane.Big;
using Kelvane.HTTP;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Game.Tests.Data.Load;
using Shelter.Wiring;

namespace Shelter.Game.Tests.Rooms.Boosts;

/// <summary>The coming-back popup and the daily double from real starts on a device, with the local video.</summary>
public sealed class ComingBackTests : IDisposable
{
    /// <summary>
    /// Mid-morning, so that going back whole days lands on another calendar day with hours to spare
    /// on either side of midnight.
    /// </summary>
    private static readonly DateTime Morning = new(2024, 3, 2, 9, 0, 0, DateTimeKind.Local);
    private readonly Device device = new();
    /// <summary>
    /// Null until Start has run; the properties below dereference it with run! and throw if they
    /// are read earlier.
    /// </summary>
    private GameRun? run;

    /// <summary>
    /// The run goes first because it was started from the device. It is still null if a test failed
    /// before Start, hence the null-conditional call.
    /// </summary>
    public void Dispose()
    {
        run?.Dispose();
        device.Dispose();
    }

    private GameRun Start(float fetchSeconds)
    {
        // Written before device.Start so that the start can read it. The invariant culture keeps
        // the decimal point: under a comma culture 0.5 would become 0,5 and break the JSON.
        File.WriteAllText(device.PathOf("settings.json"), "{\"localVideoFetchSeconds\": " + fetchSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}");
        run = device.Start();
        // The video tests run with a configured address;
        // NoVideoAtTheTapOpensNoInternetAndDoublesNothing later passes null to get the no-internet
        // popup instead.
        HTTPRequestManager.Configure("http://127.0.0.1:9/");
        return run;
    }

    private CommingBackPopupView View => run!.Host.World.Find("GameRoot/UI/PopupPanel/CommingBackPopup")!.GetComponent<CommingBackPopupView>()!;

    private CommingBackPopupMediator Popup => View.Node.GetComponent<CommingBackPopupMediator>()!;

    private IPopupController Popups => run!.Get<IPopupController>();

    /// <summary>
    /// Without the null check, no open popup and a missing mediator would compare as the same
    /// reference and count as open.
    /// </summary>
    private bool PopupOpen => Popups.currentPopup != null && ReferenceEquals(Popups.currentPopup, Popup);

    /// <summary>Manual rooms full at a high level: what waits in them stays put until a tap.</summary>
    private static void FullRooms(GameRun game, int count, int level)
    {
        for (var i = 0; i < count; i++)
        {
            var room = game.Rooms[i].model;
            room.IsUnlocked = true;
            room.Level = level;
            room.AutoCollectProduction = false;
            room.CurrentLoadingTime = room.TotalLoadingTime;
            room.CurrentRoomRevenue = new BigDouble(1);
            // Saved room ids start at 1 while game.Rooms is indexed from 0, so index 0 is recorded
            // as id 1.
            game.Player.Detail.roomIDUlockedCollection.Add(i + 1);
        }
    }

    /// <summary>Within the start's first frames (before the popup's 2 s): room 1 built holding <paramref name="gas"/>.</summary>
    private static void Waiting(GameRun game, double gas)
    {
        var room = game.Rooms[0].model;
        room.IsUnlocked = true;
        room.AutoCollectProduction = false;
        room.CurrentLoadingTime = room.TotalLoadingTime;
        room.CurrentRoomRevenue = new BigDouble(gas);
        // Room 2 gets gas but is not unlocked here. If it were counted, the 10000 case would add
        // up to 60000 and open the popup.
        game.Rooms[1].model.CurrentRoomRevenue = new BigDouble(50000);
    }

    /// <summary>
    /// Two runs share one device: the first, a day earlier, builds two rooms and quits, and the
    /// second starts from what that run left behind.
    /// </summary>
    [Fact]
    public void AColdStartWithGasWaitingShowsTheSumAndTheDailyDoubleDoublesEveryBuiltRoom()
    {
        device.Now = Morning.AddDays(-1);
        using (var first = device.Start())
        {
            FullRooms(first, 2, 200000);
            // FullRooms(first, 2, ...) does not unlock the sixth room, so its 7000 must survive
            // the restart and stay undoubled at the end.
            first.Rooms[5].model.CurrentRoomRevenue = new BigDouble(7000);
            first.Quit();
        }

        device.Now = Morning;
        var game = Start(0.5f);
        var built = new[] { game.Rooms[0].model, game.Rooms[1].model };
        var sum = built[0].CurrentRoomRevenue + built[1].CurrentRoomRevenue;
        Assert.True(sum > new BigDouble(10000));

        // Still closed after 1.5 s, then open within one more second: together the two waits place
        // the opening between 1.5 and 2.5 s.
        game.Host.RunSeconds(1.5f);
        Assert.False(PopupOpen);
        game.Host.RunUntil(() => PopupOpen, 1f);
        Assert.Equal(BigString.ToString(sum, 2), View.lbTotalGasWhileAway.Text);
        Assert.True(Popup.isDailyDouble);
        Assert.Equal(IconName.Video, View.spDoneIcon.SpriteName);
        Assert.Equal(Localization.Get(CommingBackPopupMediator.DoubleLabelKey), View.lbCollectNow.Text);

        game.Host.RunSeconds(0.7f);
        // Taken right before the tap, so the doubling is measured against what the rooms hold at
        // that moment.
        var before = built.Select(r => r.CurrentRoomRevenue).ToArray();
        game.Host.Tap(View.btnCollectNow.Node);
        Assert.Null(Popups.currentPopup);
        Assert.True(LocalRewardedVideo.Instance.IsPlaying);
        // The reward does not come with the end of the playback: the outcome is reported after a
        // further delay, so both waits are needed before the revenues are read.
        game.Host.RunUntil(() => !LocalRewardedVideo.Instance.IsPlaying, LocalRewardedVideo.PlaySeconds + 1f);
        game.Host.RunSeconds(GoogleAdMobService.OutcomeDelaySeconds + 0.1f);

        Assert.Equal(new[] { before[0] * 2, before[1] * 2 }, built.Select(r => r.CurrentRoomRevenue).ToArray());
        Assert.Equal(new BigDouble(7000), game.Rooms[5].model.CurrentRoomRevenue);
        Assert.Equal(1, game.Player.OtherInfo.TotalDailyDoubleUsed);
        // Compared by calendar day because the double is used some seconds after Morning, so the
        // raw ticks would differ.
        Assert.Equal(DailyDoubleCommand.CalendarDay(Morning.Ticks), DailyDoubleCommand.CalendarDay(game.Player.OtherInfo.LastTimeUseDailyDouble));
        Assert.Contains(ZombieMath.ConvertToWackyString(built[0].CurrentRoomRevenue, 2), game.Host.VisibleTexts());

        // One daily double per run.
        game.Get<DailyDoubleSignal>().Dispatch();
        // A second doubling would give four times the amount held before the tap.
        Assert.Equal(before[0] * 2, built[0].CurrentRoomRevenue);
    }

    /// <summary>
    /// The limit is exclusive: 10000 keeps the popup closed and 10001 opens it. No last use is
    /// seeded here, and the popup then comes without the daily double.
    /// </summary>
    [Theory]
    [InlineData(10000.0, false)]
    [InlineData(10001.0, true)]
    public void ThePopupOpensOnlyAboveTenThousandAndANewGamesFirstDayGetsThePlainButton(double gas, bool opens)
    {
        var game = Start(0.5f);
        Waiting(game, gas);
        // The listener is added after Start, so state changes sent during the start itself are not
        // in the list.
        var states = new List<object?>();
        game.Get<IEventDispatcher>(ContextKeys.ContextDispatcher).AddListener((int)GameEvent.ChangeGameState, s => states.Add(s));

        game.Host.RunSeconds(2.5f);

        Assert.Equal(opens, PopupOpen);
        if (opens)
        {
            Assert.False(Popup.isDailyDouble);
            Assert.Equal(IconName.GreenTick, View.spDoneIcon.SpriteName);
            Assert.Equal(Localization.Get(CommingBackPopupMediator.PlainLabelKey), View.lbCollectNow.Text);
            game.Host.RunSeconds(0.7f);
            game.Host.Tap(View.btnCollectNow.Node);
            Assert.Null(Popups.currentPopup);
            Assert.False(LocalRewardedVideo.Instance.IsPlaying);
            // The plain button closes the popup and leaves the gas waiting in the room, neither
            // doubled nor taken out.
            Assert.Equal(new BigDouble(gas), game.Rooms[0].model.CurrentRoomRevenue);
        }

        // Both cases must end with exactly one change to Normal, including the one where no popup
        // appears.
        Assert.Equal(new object?[] { GameState.Normal }, states);
    }

    /// <summary>
    /// The clock stands at 00:05. A last use at -10 minutes is 23:50 the day before, only 15
    /// minutes ago but on another day, so the double is offered; a use at 00:01 is on the same day
    /// and blocks it.
    /// </summary>
    [Theory]
    [InlineData(-10, true)]
    [InlineData(1, false)]
    public void TheDailyDoubleIsOfferedOncePerCalendarDay(int minutesAfterMidnight, bool offered)
    {
        var midnight = new DateTime(2024, 3, 2, 0, 0, 0, DateTimeKind.Local);
        device.Now = midnight.AddMinutes(5);
        var game = Start(0.5f);
        game.Player.OtherInfo.LastTimeUseDailyDouble = midnight.AddMinutes(minutesAfterMidnight).Ticks;
        Waiting(game, 20000);

        game.Host.RunSeconds(2.5f);

        Assert.True(PopupOpen);
        Assert.Equal(offered, Popup.isDailyDouble);
    }

    [Fact]
    public void TheCloseButtonLeavesTheDailyDoubleAndKeepsThePlainGas()
    {
        var game = Start(0.5f);
        // A use three days back makes the double available, so the test can show that closing
        // declines a real offer.
        game.Player.OtherInfo.LastTimeUseDailyDouble = Morning.AddDays(-3).Ticks;
        Waiting(game, 20000);
        var states = new List<object?>();
        game.Get<IEventDispatcher>(ContextKeys.ContextDispatcher).AddListener((int)GameEvent.ChangeGameState, s => states.Add(s));
        game.Host.RunSeconds(3.2f);
        Assert.True(Popup.isDailyDouble);

        game.Host.Tap(View.btnClose.Node);
        game.Host.RunSeconds(0.5f);

        Assert.Null(Popups.currentPopup);
        Assert.False(View.Node.ActiveSelf);
        Assert.False(LocalRewardedVideo.Instance.IsPlaying);
        Assert.Equal(new BigDouble(20000), game.Rooms[0].model.CurrentRoomRevenue);
        Assert.Equal(0, game.Player.OtherInfo.TotalDailyDoubleUsed);
        Assert.Contains(GameState.Normal, states);
        Assert.Equal(GameState.Normal, game.Get<IGlobalGameState>().currentState);
    }

    [Fact]
    public void AVideoArrivingAfterThePopupOpensSwitchesItsButton()
    {
        var game = Start(0.5f);
        // Set before the popup opens: the date alone would allow the double, so the missing video
        // is what gives the plain button.
        LocalRewardedVideo.Instance.Availability = LocalVideoAvailability.Unavailable;
        game.Player.OtherInfo.LastTimeUseDailyDouble = Morning.AddDays(-3).Ticks;
        Waiting(game, 20000);

        game.Host.RunSeconds(2.3f);
        Assert.True(PopupOpen);
        Assert.False(Popup.isDailyDouble);

        // The network fills the next try, a moment later.
        LocalRewardedVideo.Instance.Availability = LocalVideoAvailability.Available;
        // Half a second less than the number of checks times their spacing, so the switch must
        // happen while the popup is still checking.
        game.Host.RunSeconds(CommingBackPopupMediator.VideoChecks * CommingBackPopupMediator.VideoCheckSeconds - 0.5f);
        Assert.True(Popup.isDailyDouble);
        Assert.Equal(Localization.Get(CommingBackPopupMediator.DoubleLabelKey), View.lbCollectNow.Text);
        Assert.Equal(IconName.Video, View.spDoneIcon.SpriteName);
    }

    [Fact]
    public void NoVideoAtTheTapOpensNoInternetAndDoublesNothing()
    {
        var game = Start(0.5f);
        game.Player.OtherInfo.LastTimeUseDailyDouble = Morning.AddDays(-3).Ticks;
        Waiting(game, 20000);
        game.Host.RunSeconds(3.2f);
        Assert.True(Popup.isDailyDouble);

        // Cut off only after the double is on offer, so the missing video is met at the tap and
        // not when the popup opens.
        HTTPRequestManager.Configure(null);
        game.Host.Tap(View.btnCollectNow.Node);

        Assert.Equal(GamePopup.NoInternet, Popups.currentPopup?.Name);
        Assert.False(LocalRewardedVideo.Instance.IsPlaying);
        Assert.Equal(new BigDouble(20000), game.Rooms[0].model.CurrentRoomRevenue);
        Assert.Equal(0, game.Player.OtherInfo.TotalDailyDoubleUsed);
    }
}
