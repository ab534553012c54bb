/*
 * Plays the lucky wheel on a simulated device: tests tap nodes, let host time run, then check
 * player data, popups, texts and events. Start usually opens a one-floor run and wraps it in a
 * Wheel, which reaches the mediators; StartSpinning, SpinTo and SpinAgain carry the flow from the
 * HUD button to a turning wheel or its result. Outcomes are fixed by reseeding the shared random
 * source just before the spin tap. Popups need host time to settle before the next tap, so the
 * waits between steps belong to the sequence.
 */
using System.Numerics;
using Kelvane.Big;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Controller;
using Kelvane.Zombie.Model;
using Shelter.Game.Tests.Data.Load;
using Shelter.Game.Tests.Rooms;
using Shelter.Wiring;

namespace Shelter.Game.Tests.Rewards;

/// <summary>The lucky wheel in the real game: the HUD button, the overview, the wheel, the result and the offer loop.</summary>
public sealed class LuckyWheelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case has its own device. A second
    /// Start on the same device sees what the earlier run saved, which the tests that close and
    /// reopen the game rely on.
    /// </summary>
    private readonly Device device = new();

    public void Dispose() => device.Dispose();

    /// <summary>
    /// Bundles one run with shortcuts to its parts. The mediators are looked up on each access
    /// instead of being stored, so a test gets the one registered at that moment.
    /// </summary>
    private sealed class Wheel
    {
        public required GameRun Run { get; init; }
        public required IEventDispatcher Events { get; init; }

        public UIButtonLuckyWheelMediator Button => ServiceLocator.Get<UIButtonLuckyWheelMediator>();
        public LuckyWheelOverviewMediator Overview => ServiceLocator.Get<LuckyWheelOverviewMediator>();
        public LuckySpinStartMediator Spin => ServiceLocator.Get<LuckySpinStartMediator>();
        public LuckySpinEndMediator End => ServiceLocator.Get<LuckySpinEndMediator>();
        public IPopupController Popups => Run.Get<IPopupController>();
        public PlayerDetail Detail => Run.Player.Detail;
        /// <summary>
        /// Null when no popup is open, which is how the tests recognise that the wheel has closed
        /// completely.
        /// </summary>
        public GamePopup? Current => Popups.currentPopup?.Name;
    }

    private Wheel Start(bool videos = false)
    {
        var run = device.StartWithFloors(1);
        // The base address is the local machine, so requests built on it do not depend on an
        // outside server.
        Kelvane.HTTP.HTTPRequestManager.Configure("http://127.0.0.1:9/");
        // The video source is a static instance that outlives a test, so both cases are set
        // explicitly; a value switched by an earlier test cannot carry over into this run.
        LocalRewardedVideo.Instance.Availability = videos ? LocalVideoAvailability.Available : LocalVideoAvailability.Unavailable;
        run.Host.RunSeconds(0.7f);
        return new Wheel { Run = run, Events = run.Get<IEventDispatcher>(ContextKeys.ContextDispatcher) };
    }

    /// <summary>A seed whose first draw of ten is <paramref name="segment"/>.</summary>
    private static int SeedFor(int segment)
    {
        // The loop has no upper limit and ends only on a match, so segment must lie from 0 to
        // Segments - 1. The search is deterministic: the same segment gives the same seed each
        // time.
        for (var seed = 0; ; seed++)
        {
            // The trial has to make the same Range call as the wheel's own draw. The seed is good
            // for the first draw only, so another draw between the reseed and the spin would land
            // the wheel elsewhere.
            if (new SeededRandom(seed).Range(0, LuckySpinStartMediator.Segments) == segment)
            {
                return seed;
            }
        }
    }

    /// <summary>From the HUD button to a wheel that has just started turning, its draw seeded to <paramref name="segment"/>.</summary>
    private static void StartSpinning(Wheel w, int segment)
    {
        // Returns straight after the spin tap, without waiting for a result, so that callers can
        // quit, kill or pause the game in mid-turn. The caller must have left at least one spin to
        // use.
        w.Run.Host.Tap(w.Button.view.btnLucky.Node);
        w.Run.Host.RunSeconds(0.7f);
        w.Run.Host.Tap(w.Overview.view.btnUseSpin.Node);
        w.Run.Host.RunSeconds(1f);
        ServiceLocator.Get<IRandomSource>().Reseed(SeedFor(segment));
        w.Run.Host.Tap(w.Spin.view.btnUseSpin.Node);
    }

    /// <summary>From the HUD button to the result popup, with the draw seeded to <paramref name="segment"/>.</summary>
    private static void SpinTo(Wheel w, int segment)
    {
        w.Run.Host.Tap(w.Button.view.btnLucky.Node);
        // Checking the popup after each tap makes a broken step fail here instead of as a wheel
        // that never reaches its result.
        Assert.Equal(GamePopup.LuckSpinOverview, w.Current);
        w.Run.Host.RunSeconds(0.7f);
        w.Run.Host.Tap(w.Overview.view.btnUseSpin.Node);
        Assert.Equal(GamePopup.LuckySpinStart, w.Current);
        w.Run.Host.RunSeconds(1f);
        SpinAgain(w, segment);
    }

    private static void SpinAgain(Wheel w, int segment)
    {
        // Expects the wheel popup to be open, settled and holding a spin. Reseeding comes directly
        // before the tap to keep the wheel's draw the first one from the new seed.
        ServiceLocator.Get<IRandomSource>().Reseed(SeedFor(segment));
        w.Run.Host.Tap(w.Spin.view.btnUseSpin.Node);
        Assert.True(LuckySpinStartMediator.isSpinning);
        Assert.True(ShellGates.LuckyWheelSpinning());
        // Fog away's own popup announces the fog and takes the result's place.
        w.Run.Host.RunUntil(() => w.Current is GamePopup.LuckySpinEnd or GamePopup.FogAwayFinish, LuckySpinStartMediator.SpinSeconds + 2.5f);
        // RunUntil stops as soon as the popup becomes current; the extra second lets it settle
        // before a caller taps its buttons.
        w.Run.Host.RunSeconds(1f);
    }

    [Fact]
    public void TheCounterCommandsCountGainsAndSpendingAndTheOfferGrantsOnlyAfterStartUp()
    {
        var w = Start();
        var signals = ServiceLocator.Get<SignalManager>();
        var updates = 0;
        var finished = new List<object?>();
        w.Events.AddListener(GameEvent.UpdateLuckySpin, () => updates++);
        // The int form of AddListener hands over the event's payload, which the enum form used
        // above does not, so this listener can record what was sent.
        w.Events.AddListener((int)GameEvent.GetLuckySpinFinished, p => finished.Add(p));
        // Starting values are captured and the checks are relative to them, so the test does not
        // depend on what a new player begins with.
        var (spins, total, used) = (w.Detail.luckySpinRemain, w.Detail.luckSpineCummutative, w.Run.Player.OtherInfo.TotalLuckySpinUsed);

        // A gain raises both the held spins and the running total, while a spend lowers only the
        // held spins and counts as used. So +3 and then -2 leaves held +1, total +3 and used +2,
        // with one update event per dispatch.
        signals.changeLuckySpinSignal.Dispatch(3);
        signals.changeLuckySpinSignal.Dispatch(-2);
        Assert.Equal((spins + 1, total + 3, used + 2, 2), (w.Detail.luckySpinRemain, w.Detail.luckSpineCummutative, w.Run.Player.OtherInfo.TotalLuckySpinUsed, updates));

        var get = w.Run.Get<GetLuckySpinSignal>();
        // The 5 is a marker: the dispatch with true must leave it and the spin count untouched and
        // send no finished event.
        w.Detail.luckySpinOfferTimeRemain = 5;
        get.Dispatch(true, 1);
        Assert.Equal((spins + 1, 5), (w.Detail.luckySpinRemain, w.Detail.luckySpinOfferTimeRemain));
        Assert.Empty(finished);

        // With false the grant goes through: one more spin held and in total, the countdown
        // restarted in place of the 5, and false passed on as the event's payload.
        get.Dispatch(false, 1);
        Assert.Equal((spins + 2, total + 4, ZombieGameConstant.LuckySpinCountDown), (w.Detail.luckySpinRemain, w.Detail.luckSpineCummutative, w.Detail.luckySpinOfferTimeRemain));
        Assert.Equal(new object?[] { false }, finished);
        // Exact equality works because no host time runs between the dispatch and this read.
        Assert.Equal(KelvaneDateTime.NowTicks, w.Detail.lastTimeUsedLuckySpinOffer);
    }

    /// <summary>
    /// The spin itself costs the one held, so segments 2 and 7 end at 1 - 1 + 2 = 2 and the others
    /// at 0. Rows 4 and 6 have their outcome checked through the fog and coffee assertions instead.
    /// </summary>
    public static TheoryData<int, int, int, string> Segments => new()
    {
        // segment, diamonds paid, spins after (from 1 held), result text
        { 0, 10, 0, "+10 diamonds" },
        { 1, 0, 0, "A common chest!" },
        { 2, 0, 2, "+2 spins" },
        { 3, 0, 0, "2 hours of production" },
        { 4, 0, 0, "" },
        { 5, 5, 0, "+5 diamonds" },
        { 6, 0, 0, "" },
        { 7, 0, 2, "+2 spins" },
        { 8, 0, 0, "1 hour of production" },
        { 9, 25, 0, "+25 diamonds" },
    };

    /// <summary>
    /// The reward is checked twice, once when the result opens and again after its button is
    /// tapped, to show that the tap does not pay a second time.
    /// </summary>
    [Theory]
    [MemberData(nameof(Segments))]
    public void EachSegmentPaysOnceAsTheResultOpensAndTheWheelRestsOnIt(int segment, int diamonds, int spinsAfter, string text)
    {
        var w = Start();
        var signals = ServiceLocator.Get<SignalManager>();
        var passed = new List<int>();
        var fog = new List<(bool, int)>();
        var chests = new List<(ChestType, bool)>();
        // The listeners are attached before the spin and collect into lists, so a repeated payout
        // would show up as an extra entry.
        w.Run.Get<PassingTimeSignal>().AddListener(h => passed.Add(h));
        signals.fogAwayActiveSignal.AddListener((s, t) => fog.Add((s, t)));
        signals.OpenChestSignal.AddListener((c, a) => chests.Add((c, a)));
        var uses = 0;
        w.Events.AddListener(GameEvent.UseLuckySpin, () => uses++);
        w.Detail.luckySpinRemain = 1;
        var before = BigDouble.ToDouble(w.Detail.diamond);

        SpinTo(w, segment);
        var end = w.End;
        // Segment 2 is reported as TwoLuckySpin; each other segment is expected to report the enum
        // value equal to its own number.
        var paidType = segment == 2 ? LuckyRewardType.TwoLuckySpin : (LuckyRewardType)segment;
        Assert.Equal(paidType, end.rewardType);
        Assert.Equal(1, uses);
        Assert.Equal(before + diamonds, BigDouble.ToDouble(w.Detail.diamond), 6);
        Assert.Equal(spinsAfter, w.Detail.luckySpinRemain);
        Assert.Equal(text, end.view.lbrewardNumber.Text);
        Assert.Equal(segment switch { 3 => new[] { 2 }, 8 => new[] { 1 }, _ => Array.Empty<int>() }, passed);
        Assert.Equal(segment == 4 ? new[] { (false, 3600) } : Array.Empty<(bool, int)>(), fog);
        Assert.Equal(segment == 6, end.view.CoffeTimeRewards.ActiveSelf);
        Assert.Equal(segment == 6, w.Run.Player.Bonus.IsSuperCoffeeTimeAvailable);
        // The chest is booked as unopened when the result opens, while OpenChestSignal waits for
        // the button tap. The booking is what survives if the game ends in between.
        Assert.Equal(segment == 1 ? 1 : 0, w.Run.Player.OtherInfo.totalNormalChestNotOpened);
        Assert.Empty(chests);
        // Fog away replaces the result popup with its own and has already cleared isSpinning, so
        // there is no result button to tap and the remaining checks do not apply.
        if (segment == 4)
        {
            Assert.Equal(GamePopup.FogAwayFinish, w.Current);
            Assert.Equal("Fog away!", end.view.lbrewardInfo.Text);
            Assert.False(LuckySpinStartMediator.isSpinning);
            return;
        }

        // The wheel turned six turns plus the segment, and segment s is under the pointer at the top.
        var deck = w.Spin.view.circleDeck;
        // The rotation is compared with its full turns included, not reduced to one circle, so a
        // wheel that stopped at the right angle after too few turns would fail.
        Assert.Equal(LuckySpinStartMediator.RestingAngle(segment) + LuckySpinStartMediator.FullTurnsDegrees, deck.LocalRotation, 3);
        // Checks the placement independently of the angle formula: the segment must sit straight
        // above the deck's centre, with no sideways offset and a positive height.
        var offset = w.Spin.view.segments[segment].WorldPosition - deck.WorldPosition;
        Assert.Equal(0f, offset.X, 2);
        Assert.True(offset.Y > 0f);

        // The back key and the close control wait while the result shows.
        Assert.True(LuckySpinStartMediator.isSpinning);
        w.Run.Host.PressKey(Shelter.Engine.Key.Escape);
        Assert.Equal(GamePopup.LuckySpinEnd, w.Current);

        var shown = segment == 6 ? end.view.btnSaveIt.Node : end.view.btnAwesome.Node;
        w.Run.Host.Tap(shown);
        // With spins left the button leads back to the wheel and the game state stays LuckyWheel;
        // with none left the popup closes and the flag clears.
        if (spinsAfter == 2)
        {
            Assert.Equal(GamePopup.LuckySpinStart, w.Current);
            Assert.Equal(GameState.LuckyWheel, signals.gameState.currentState);
            return;
        }

        Assert.Null(w.Current);
        Assert.False(LuckySpinStartMediator.isSpinning);
        // The common chest opens at once: its popup holds the game until it is tapped through.
        Assert.Equal(segment == 1 ? GameState.OpenChest : GameState.Normal, signals.gameState.currentState);
        Assert.Equal(segment == 1, OpenChestPopupView.isShowing);
        Assert.Equal(segment == 1 ? new[] { (ChestType.Common, false) } : Array.Empty<(ChestType, bool)>(), chests);
        // Opening the chest takes it off the unopened count, so the chest booked earlier is not
        // granted twice.
        Assert.Equal(0, w.Run.Player.OtherInfo.totalNormalChestNotOpened);
        Assert.Equal(before + diamonds, BigDouble.ToDouble(w.Detail.diamond), 6);
    }

    [Fact]
    public void TheWheelsChestWaitsWithTheUnopenedChestsWhenTheGameEndsBeforeAwesome()
    {
        // The first run is disposed before the second starts, so the chest count read below can
        // only come from the save.
        using (var run = device.StartWithFloors(1))
        {
            var w = new Wheel { Run = run, Events = run.Get<IEventDispatcher>(ContextKeys.ContextDispatcher) };
            run.Host.RunSeconds(0.7f);
            SpinTo(w, 1);
            Assert.Equal(1, run.Player.OtherInfo.totalNormalChestNotOpened);
            run.Quit();
        }

        using var next = device.Start();
        Assert.Equal(1, next.Player.OtherInfo.totalNormalChestNotOpened);
    }

    /// <summary>
    /// Adds 3600 s to the time left, capped at 14400 s. From 12000 the sum is 15600, so the time
    /// becomes 14400 and the signal carries -1; from 7000 the sum is 10600, which is both stored
    /// and signalled.
    /// </summary>
    [Theory]
    [InlineData(12000, -1, 14400)]
    [InlineData(7000, 10600, 10600)]
    public void FogAwayFromTheWheelIsAddedAndCapped(int left, int signalled, int after)
    {
        var w = Start();
        var bonus = w.Run.Player.Bonus;
        bonus.IsApplyFogAway = true;
        bonus.FogAwayTimeRemain = left;
        var fog = new List<int>();
        ServiceLocator.Get<SignalManager>().fogAwayActiveSignal.AddListener((_, t) => fog.Add(t));
        w.End.PlusFogAway(3600);
        Assert.Equal(new[] { signalled }, fog);
        Assert.Equal(after, bonus.FogAwayTimeRemain);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AGameClosedWhileTheWheelTurnsKeepsTheSpinForTheNextStart(bool quit)
    {
        var w = Start();
        w.Detail.luckySpinRemain = 1;
        var diamonds = BigDouble.ToDouble(w.Detail.diamond);
        StartSpinning(w, 9);
        // The label drops to X0 as soon as the wheel turns, although the spin is still the
        // player's if the game closes now: the next start holds 1 again.
        Assert.Equal("X0", w.Spin.view.lbSpinRemain.Text);
        // Must stay shorter than SpinSeconds, or the reward would be paid before the game closes.
        w.Run.Host.RunSeconds(2f);
        if (quit)
        {
            w.Run.Quit();
        }
        else
        {
            w.Run.PauseAndKill();
        }

        using var again = device.Start();
        again.Host.RunSeconds(0.7f);
        Assert.Equal(1, again.Player.Detail.luckySpinRemain);
        // Segment 9 would have added 25 diamonds; an unchanged amount shows that the unfinished
        // spin paid nothing.
        Assert.Equal(diamonds, BigDouble.ToDouble(again.Player.Detail.diamond), 6);
    }

    [Fact]
    public void APauseWhileTheWheelTurnsSpendsTheSpinOnceWhenItsRewardIsPaid()
    {
        var w = Start();
        w.Detail.luckySpinRemain = 1;
        var diamonds = BigDouble.ToDouble(w.Detail.diamond);
        StartSpinning(w, 9);
        w.Run.Host.RunSeconds(2f);
        // Unlike the killed game, this run resumes. The wheel must then finish normally, with one
        // spin used and the 25 diamonds of segment 9 paid once.
        w.Run.PauseFor(TimeSpan.FromSeconds(30));
        w.Run.Host.RunUntil(() => w.Current == GamePopup.LuckySpinEnd, LuckySpinStartMediator.SpinSeconds + 2.5f);

        Assert.Equal(0, w.Detail.luckySpinRemain);
        Assert.Equal(1, w.Run.Player.OtherInfo.TotalLuckySpinUsed);
        Assert.Equal(diamonds + 25, BigDouble.ToDouble(w.Detail.diamond), 6);
    }

    [Fact]
    public void TheSpinButtonOfAWheelSlidingAwayUnderAnotherPopupDoesNotSpin()
    {
        var w = Start();
        w.Detail.luckySpinRemain = 2;
        w.Popups.Open(GamePopup.LuckySpinStart);
        w.Run.Host.RunSeconds(1f);

        // Another popup opens over the wheel (the friends timer in the top bar opens one): the wheel slides out.
        w.Popups.Open(GamePopup.SurvivorInfo);
        // A single step lets the slide begin while the button is still near its place; the tap is
        // then aimed at the button's current screen point.
        w.Run.Host.Step();
        w.Run.Host.TapScreen(w.Run.Host.TapPoint(w.Spin.view.btnUseSpin.Node));

        Assert.False(LuckySpinStartMediator.isSpinning);
        Assert.Equal(2, w.Detail.luckySpinRemain);
        Assert.Equal(GamePopup.SurvivorInfo, w.Current);
    }

    [Fact]
    public void SpendingTheLastSpinShowsX0AndAnotherPressDoesNothing()
    {
        var w = Start();
        w.Detail.luckySpinRemain = 1;
        SpinTo(w, 0);
        w.Run.Host.Tap(w.End.view.btnAwesome.Node);
        w.Run.Host.RunSeconds(1f);

        w.Detail.luckySpinRemain = 1;
        w.Popups.Open(GamePopup.LuckySpinStart);
        w.Run.Host.RunSeconds(1f);
        // This draw is not reseeded and follows on from the seed set in SpinTo. The steps below
        // need a result that shows btnAwesome and grants no spins.
        w.Spin.DoSpin();
        Assert.Equal("X0", w.Spin.view.lbSpinRemain.Text);
        w.Run.Host.RunSeconds(LuckySpinStartMediator.SpinSeconds + 2.5f);
        w.Run.Host.Tap(w.End.view.btnAwesome.Node);
        w.Popups.Open(GamePopup.LuckySpinStart);
        w.Run.Host.RunSeconds(1f);
        // No spin is held now, so DoSpin must return without starting the wheel or taking the
        // label below X0.
        w.Spin.DoSpin();
        Assert.False(LuckySpinStartMediator.isSpinning);
        Assert.Equal("X0", w.Spin.view.lbSpinRemain.Text);
    }

    /// <summary>
    /// The price is 15 diamonds: 14 is one short and changes nothing, while 15 is just enough and
    /// leaves 0.
    /// </summary>
    [Theory]
    [InlineData(14, false)]
    [InlineData(15, true)]
    public void WithoutSpinsTheOverviewSellsOneForDiamonds(int diamonds, bool bought)
    {
        var w = Start();
        w.Detail.luckySpinRemain = 0;
        w.Detail.diamond = new BigDouble(diamonds);
        var spent = new List<object?>();
        var updates = 0;
        var shortOf = 0;
        w.Events.AddListener((int)GameEvent.LuckyWheelDiamond, p => spent.Add(p));
        w.Events.AddListener(GameEvent.UpdateLuckySpin, () => updates++);
        w.Events.AddListener(GameEvent.OnDontEnoughDiamond, () => shortOf++);
        // Remembers how many sounds have already played, so only those after this point are
        // searched. The spend sound is expected in both cases, even when the purchase is refused.
        var audio = w.Run.Host.Audio.Sounds.Count;

        w.Run.Host.Tap(w.Button.view.btnLucky.Node);
        var view = w.Overview.view;
        Assert.False(view.btnUseSpin.Node.ActiveSelf);
        Assert.True(view.btnBuyWithDiamonds.Node.ActiveSelf);
        Assert.Equal(bought ? Kelvane.Zombie.BoostPopup.PriceOk : Kelvane.Zombie.BoostPopup.PriceShort, view.priceText.Color);
        w.Run.Host.RunSeconds(0.7f);
        w.Run.Host.Tap(view.btnBuyWithDiamonds.Node);
        Assert.Contains(w.Run.Host.Audio.Sounds.Skip(audio), s => s.Name.Contains(nameof(SoundFxName.SpendDiamonds), StringComparison.Ordinal));
        if (bought)
        {
            Assert.Equal(GamePopup.LuckySpinStart, w.Current);
            Assert.Equal(1, w.Detail.luckySpinRemain);
            Assert.Equal(1, updates);
            Assert.Equal(0, BigDouble.ToDouble(w.Detail.diamond), 6);
            Assert.Equal(1, w.Run.Player.ExtraInfoForAnalytic.LuckyWheelBought);
            Assert.Equal(new object?[] { 15 }, spent);
            Assert.Equal(0, shortOf);
        }
        else
        {
            Assert.NotEqual(GamePopup.LuckySpinStart, w.Current);
            Assert.Equal(0, w.Detail.luckySpinRemain);
            Assert.Equal(diamonds, BigDouble.ToDouble(w.Detail.diamond), 6);
            Assert.Empty(spent);
            Assert.Equal(1, shortOf);
        }
    }

    [Fact]
    public void TheFirstClickIsTheTutorialsWhenItTakesItAndAClickOutsideTheNormalStateOnlySignals()
    {
        var w = Start();
        var clicks = 0;
        w.Button.view.clickSignal.AddListener(() => clicks++);
        // Returning true lets the tutorial claim the first click: no popup opens, the first-click
        // flag is used up and the state becomes LuckyWheel.
        UIButtonLuckyWheelMediator.TutorialTakesFirstClick = () => true;
        Assert.True(w.Run.Player.OtherInfo.FirstTimeClickOnLuckyWheelButton);
        w.Run.Host.Tap(w.Button.view.btnLucky.Node);
        Assert.Null(w.Current);
        Assert.False(w.Run.Player.OtherInfo.FirstTimeClickOnLuckyWheelButton);
        Assert.Equal(GameState.LuckyWheel, ServiceLocator.Get<SignalManager>().gameState.currentState);

        // The state is still LuckyWheel, so this second click raises clickSignal but opens
        // nothing.
        w.Button.OnLuckyWheelButtonClick();
        Assert.Equal(2, clicks);
        Assert.Null(w.Current);

        // Back in the normal state with the first-click flag used up, the hook no longer takes the
        // click, although it still returns true, and the overview opens.
        ServiceLocator.Get<SignalManager>().gameState.currentState = GameState.Normal;
        w.Button.OnLuckyWheelButtonClick();
        Assert.Equal(GamePopup.LuckSpinOverview, w.Current);
    }

    [Fact]
    public void TheOverviewsCountDownsTickWithoutBuildingTexts()
    {
        var w = Start(videos: true);
        var d = w.Detail;
        var overview = w.Overview;
        w.Run.Host.RunSeconds(2f);
        d.luckySpinOfferTimeRemain = 3599;
        d.saleManOfferTime = 30;
        // One call of each before measuring keeps first-use work out of the byte count.
        overview.OnLuckyTimeCountDownUpdatePerSecond();
        overview.OnSaleManUpdatePerSecond();

        var before = GC.GetAllocatedBytesForCurrentThread();
        // After 29 passes the free spin is at 3599 - 29 = 3570 s, or 59 min 30 s, and the offer at
        // 30 - 29 = 1 s, which are the values the texts below must show.
        for (var i = 0; i < 29; i++)
        {
            d.luckySpinOfferTimeRemain--;
            d.saleManOfferTime--;
            overview.OnLuckyTimeCountDownUpdatePerSecond();
            overview.OnSaleManUpdatePerSecond();
        }

        // Taken before the assertions, because those allocate on this same thread.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal("Next free spin in 59M 30SEC", overview.view.lbOfferNotReadyCountDown.Text);
        Assert.Equal(LuckyWheelOverviewMediator.OfferText(1), overview.view.lbOfferReadyCountDown.Text);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void AnOffersEndAndTheNextOnesStartBuildNothingFromTheSecondRoundOn()
    {
        var w = Start(videos: true);
        var host = w.Run.Host;
        var d = w.Detail;
        _ = w.Overview;
        d.saleManOfferTime = 60;
        d.luckySpinOfferTimeRemain = 0;
        host.RunUntil(() => w.Button.view.SaleManCountDown.ActiveSelf, 70f);
        // The two conditions and the icon are created once and reused, so the measured round does
        // not allocate for them itself.
        var counting = () => w.Button.view.NextOfferObj.ActiveSelf;
        var offering = () => w.Button.view.SaleManCountDown.ActiveSelf;
        var icon = w.Button.view.spSaleManIcon.Node;
        var hiddenAt = Vector2.Zero;
        // One full cycle: the offer runs out, the icon hides, the countdown runs out and the offer
        // returns. Both times are cut to 2 s to keep it short, and the one-second waits let the
        // icon reach its place before it is read.
        void Round()
        {
            d.saleManOfferTime = 2;
            host.RunUntil(counting, 3f);
            host.RunSeconds(1f);
            hiddenAt = icon.LocalPosition;
            d.luckySpinOfferTimeRemain = 2;
            host.RunUntil(offering, 3f);
            host.RunSeconds(1f);
        }

        // The first round may build texts and other one-time objects; only the second is held to
        // zero bytes.
        Round();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(offering());
        Assert.Equal(new Vector2(UIButtonLuckyWheelMediator.SaleManIconShown.X, UIButtonLuckyWheelMediator.SaleManIconHiddenY), hiddenAt);
        Assert.Equal(UIButtonLuckyWheelMediator.SaleManIconShown, icon.LocalPosition);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void TheOfferLoopCountsRealSecondsAndTheSaleManOnlyWhileAVideoIsReady()
    {
        var w = Start(videos: false);
        var host = w.Run.Host;
        var d = w.Detail;
        d.saleManOfferTime = 60;
        d.luckySpinOfferTimeRemain = 0;
        host.Tap(w.Button.view.btnLucky.Node);
        var overview = w.Overview.view;

        // The loop runs from start-up; the new offer shows at its next pass.
        host.RunUntil(() => w.Button.view.SaleManCountDown.ActiveSelf, 70f);
        // With no video available the offer's time must stand still, so three seconds later it has
        // the same value.
        var at = d.saleManOfferTime;
        host.RunSeconds(3f);
        Assert.Equal(at, d.saleManOfferTime);
        Assert.StartsWith("Fetching video", overview.lbOfferReadyCountDown.Text, StringComparison.Ordinal);
        Assert.StartsWith("Fetching video", overview.lbWatchAd.Text, StringComparison.Ordinal);

        // The game's speed does not change the real seconds.
        LocalRewardedVideo.Instance.Availability = LocalVideoAvailability.Available;
        // The loop notices the video only on a later pass, so the speed test starts from the first
        // second actually counted.
        host.RunUntil(() => d.saleManOfferTime < at, 6f);
        Shelter.Engine.Time.TimeScale = 4f;
        var left = d.saleManOfferTime;
        host.RunSeconds(3f);
        Shelter.Engine.Time.TimeScale = 1f;
        // At four times the speed, scaled counting would take about 12 s off; real seconds take
        // about 3, with one either way for where the ticks fall.
        Assert.InRange(left - d.saleManOfferTime, 2, 4);
        Assert.Equal(d.saleManOfferTime + " SEC", w.Button.view.lbsaleManOfferCountDown.Text);
        Assert.Equal(LuckyWheelOverviewMediator.OfferText(d.saleManOfferTime), overview.lbOfferReadyCountDown.Text);
        Assert.Equal("Watch a video for a spin", overview.lbWatchAd.Text);

        // Run the offer out: the countdown of an hour follows.
        d.saleManOfferTime = 2;
        host.RunUntil(() => w.Button.view.NextOfferObj.ActiveSelf, 3f);
        Assert.Equal(0, d.saleManOfferTime);
        // A full hour prints only its hour part and keeps the trailing space, so the space belongs
        // to the expected text.
        Assert.Equal("1H ", w.Button.view.nextOfferCountDown.Text);
        host.RunSeconds(2f);
        Assert.InRange(d.luckySpinOfferTimeRemain, 3597, 3599);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Next free spin in {0}",
            ZombieMath.TimeSpanToString(TimeSpan.FromSeconds(d.luckySpinOfferTimeRemain))), overview.lbOfferNotReadyCountDown.Text);

        // At its end a new offer of 60 s starts.
        d.luckySpinOfferTimeRemain = 2;
        host.RunUntil(() => w.Button.view.SaleManCountDown.ActiveSelf, 3f);
        Assert.Equal("60 SEC", w.Button.view.lbsaleManOfferCountDown.Text);
    }

    [Fact]
    public void AWatchedVideoDuringTheOfferGrantsASpinAndEndsTheOffer()
    {
        var w = Start(videos: true);
        var host = w.Run.Host;
        var d = w.Detail;
        d.saleManOfferTime = 60;
        d.luckySpinOfferTimeRemain = 0;
        d.luckySpinRemain = 0;
        host.RunUntil(() => w.Button.view.SaleManCountDown.ActiveSelf, 70f);
        host.Tap(w.Button.view.btnLucky.Node);
        host.RunSeconds(0.7f);
        Assert.True(w.Overview.GetOneLuckyHooked);
        host.Tap(w.Overview.view.btnGetOneLucky.Node);
        Assert.True(w.Overview.clickShowVideoAds);
        // Waits for the whole video plus a margin, since the spin arrives only after it has
        // played.
        host.RunUntil(() => d.luckySpinRemain == 1, LocalRewardedVideo.PlaySeconds + 2f);
        // The grant sets the rest of the 60 s offer to zero at once, which sends the button to the
        // hour's countdown at the loop's next pass.
        Assert.Equal(0, d.saleManOfferTime);
        Assert.Equal("X1", w.Overview.view.lbSpineRemain.Text);
        Assert.True(w.Overview.view.btnUseSpin.Node.ActiveSelf);
        host.RunUntil(() => w.Button.view.NextOfferObj.ActiveSelf, 3f);
        Assert.InRange(d.luckySpinOfferTimeRemain, 3595, 3600);
    }
}
