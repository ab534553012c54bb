/*
 * Follows coffee time through a running game and checks the rooms' revenue and cycle time at the
 * start, in the middle and after the end. ThreeFloors starts the run, records four events and
 * takes a snapshot; a test then begins the boost by a tap or through Start, advances the host's
 * clock and calls AssertRooms with the factor it expects. Built rooms are compared with their
 * formulas, unbuilt ones with the last Snapshot, so that snapshot must carry the factor in force
 * when it was taken.
 */
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Game.Tests.Data.Load;
using Shelter.Game.Tests.Rooms.Offline;
using Shelter.Wiring;

namespace Shelter.Game.Tests.Rooms.Boosts;

/// <summary>Coffee time in the real game: the button, the popups, the rooms' figures from start to end, and the saves.</summary>
public sealed class CoffeeTimeTests : IDisposable
{
    /// <summary>
    /// Keeps what a run has saved, so a test can dispose one run and start the next on the same
    /// device to see what was loaded.
    /// </summary>
    private readonly Device device = new();
    /// <summary>
    /// In order of dispatch and not cleared during a test, so Assert.Single on it covers the whole
    /// test so far.
    /// </summary>
    private readonly List<GameEvent> events = new();

    public void Dispose() => device.Dispose();

    /// <summary>A player with every button unlocked, three built floors and plenty of gas.</summary>
    private GameRun ThreeFloors()
    {
        var run = device.StartWithFloors(3);
        var signals = ServiceLocator.Get<SignalManager>();
        signals.changeGasSignal.Dispatch(new BigDouble(1_000_000), true);
        var dispatcher = run.Get<IEventDispatcher>(ContextKeys.ContextDispatcher);
        // Other events are not recorded, which lets a test compare the whole list. The listeners
        // are attached before a boost can begin.
        foreach (var e in new[] { GameEvent.CoffeeTimeActivated, GameEvent.CoffeeTimeFinished, GameEvent.OnChangeRevenuerate, GameEvent.CoffeTimeReady })
        {
            dispatcher.AddListener((int)e, () => events.Add(e));
        }

        run.Host.RunSeconds(0.7f);
        Snapshot(run);
        return run;
    }

    private static RoomView View(GameRun run, int index) => (RoomView)run.Rooms[index].view!;

    private static GameState State => ServiceLocator.Get<SignalManager>().gameState.currentState;

    /// <summary>
    /// Keyed by room index. A room that was already built at the snapshot has no entry and is
    /// checked by formula alone.
    /// </summary>
    private readonly Dictionary<int, (BigDouble Revenue, double Cycle)> unbuilt = new();
    /// <summary>
    /// The factor that was in force when the figures above were taken.
    /// </summary>
    private float snapshotFactor = 1f;

    /// <summary>
    /// Every room times the factor: a built room exactly against its formulas, an unbuilt one against its figures
    /// at the last snapshot (the start multiplies and the end divides those, up to the rounding of big numbers).
    /// </summary>
    private void AssertRooms(GameRun run, float factor, string moment, bool unbuiltToo = true)
    {
        for (var i = 0; i < run.Rooms.Count; i++)
        {
            var room = run.Rooms[i].model;
            if (room.IsUnlocked)
            {
                // The formulas give the figures without the coffee factor: a revenue of 10 and a
                // cycle of 8 s must stand at 20 and 4 s under factor 2. Equality is exact because
                // the tests use factors 1, 2 and 4, whose reciprocals lose nothing in binary.
                var revenue = ZombieMath.RoomRevenue(room, run.Player);
                var cycle = ZombieMath.TotalRoomLoadingTime(room, run.Player);
                Assert.True(revenue * factor == room.RoomRevenue, $"{moment}: room {i} revenue {room.RoomRevenue}, not {revenue} x {factor}");
                Assert.True(cycle * (1f / factor) == room.TotalLoadingTime, $"{moment}: room {i} cycle {room.TotalLoadingTime}, not {cycle} / {factor}");
            }
            else if (unbuiltToo && unbuilt.TryGetValue(i, out var before))
            {
                // What has changed since the snapshot: taken under 2 and checked under 1, the
                // scale is 0.5, so revenue must have halved and the cycle doubled.
                var scale = factor / snapshotFactor;
                // Compared as a ratio, since an absolute tolerance means little for big numbers.
                Assert.True(Math.Abs((before.Revenue * scale / room.RoomRevenue).D() - 1) < 1e-12, $"{moment}: unbuilt room {i} revenue {room.RoomRevenue}");
                Assert.Equal(before.Cycle / scale, room.TotalLoadingTime, 9);
            }
        }
    }

    /// <summary>Takes the unbuilt rooms' figures as they stand under <paramref name="factor"/>.</summary>
    private void Snapshot(GameRun run, float factor = 1f)
    {
        // Cleared first, or a room built since the last snapshot would keep an old entry.
        unbuilt.Clear();
        snapshotFactor = factor;
        for (var i = 0; i < run.Rooms.Count; i++)
        {
            var room = run.Rooms[i].model;
            if (!room.IsUnlocked)
            {
                unbuilt[i] = (room.RoomRevenue, room.TotalLoadingTime);
            }
        }
    }

    private void Start(GameRun run)
    {
        // Must come before the signal: taken after it, the multiplied figures would be stored as
        // if they stood under factor 1. The signal goes past the button and the popup.
        Snapshot(run);
        run.Get<CoffeeTimeActiveSignal>().Dispatch();
    }

    [Fact]
    public void TheButtonOpensTheFreePopupAndCoffeeTimeRunsTwentySecondsOverEveryRoom()
    {
        using var run = ThreeFloors();
        var host = run.Host;
        var button = ServiceLocator.Get<CoffeeTimeMediator>().view;
        var popup = ServiceLocator.Get<CoffeeTimeStartPopupMediator>();
        var fogButton = ServiceLocator.Get<ButtonController>().GetButtonByStateName(ButtonState.FogAway)!;
        // Gas already waiting in a room is multiplied too; this 10 must be 20 once the boost
        // starts.
        run.Rooms[0].model.CurrentRoomRevenue = new BigDouble(10);

        host.Tap(button.btnViewAd.Node);
        host.RunSeconds(0.8f);
        Assert.Equal(GameState.CoffeTime, State);
        Assert.Same(popup, run.Get<IPopupController>().currentPopup);
        // No coffee time has been used yet, so the popup offers the free one in place of the
        // diamond price. Tests that need the price or the video set TotalCoffeTimeUsed to 1 first.
        Assert.True(popup.view.btnFreeCoffeeTime.Node.ActiveSelf);
        Assert.False(popup.view.btnRefillWithDiamond.Node.ActiveSelf);
        Assert.False(popup.view.btnActivate.Interactable);
        Assert.Equal(FogAwayView.HiddenX, fogButton.buttonObj.LocalPosition.X, 1);

        host.Tap(popup.view.btnFreeCoffeeTime.Node);
        Assert.True(run.Player.Bonus.IsCoffeeTimeActivated);
        Assert.Equal(1, run.Player.OtherInfo.TotalCoffeTimeUsed);
        // The whole list is compared, so the start raises these two in this order and neither the
        // finish nor the ready event.
        Assert.Equal(new[] { GameEvent.CoffeeTimeActivated, GameEvent.OnChangeRevenuerate }, events);
        Assert.Equal(new BigDouble(20), run.Rooms[0].model.CurrentRoomRevenue);
        AssertRooms(run, 2f, "start");
        host.Step();
        Assert.Equal("20", button.lbCountDown.Text);
        var effect = ServiceLocator.Get<UICoffeeTimeEffect>();
        Assert.True(effect.leftSide.Node.ActiveSelf && effect.rightSide.Node.ActiveSelf);

        // The extra 0.05 s puts the reading just past a tick, where the label shows a settled 10.
        host.RunSeconds(10.05f);
        Assert.Equal("10", button.lbCountDown.Text);
        AssertRooms(run, 2f, "middle");
        // The red channel is 0 about ten seconds in and 1 about sixteen seconds in, so the sides
        // change colour as the end comes near.
        Assert.Equal(0f, effect.leftSide.Color.R);
        host.RunSeconds(6f);
        Assert.Equal(1f, effect.rightSide.Color.R);

        // Some sixteen seconds have gone, so five more are enough to pass the end at twenty.
        host.RunUntil(() => !run.Player.Bonus.IsCoffeeTimeActivated, 5f);
        AssertRooms(run, 1f, "end");
        Assert.Single(events, GameEvent.CoffeeTimeFinished);
        Assert.Equal(GameState.Normal, State);
        var finish = ServiceLocator.Get<IPopupController>().currentPopup;
        Assert.IsType<CoffeeTimeFinishPopupMediator>(finish);
        // The total is back at zero by the time the finish popup is up, ready for the next coffee
        // time.
        Assert.Equal(BigDouble.ZERO, run.Player.Bonus.CoffeeTimeGasProduced);
        // This value can change: a super coffee sets it to 4, so the ordinary start is checked to
        // leave it at 2.
        Assert.Equal(2f, ZombieGameConstant.CoffeTimeProfitBonus);

        host.RunSeconds(1.1f);
        Assert.Equal(CoffeeTimeView.Red, button.workFasterText.Color);
        // The cool-down is two hours; a little over a second of it has passed, so the text has
        // dropped below 2H.
        Assert.StartsWith("1H 59M ", button.workFasterText.Text);
        Assert.True(button.coffeeUnavailable.ActiveSelf);
        host.Tap(((CoffeeTimeFinishPopupMediator)finish!).view.btnAwesome.Node);
        host.RunSeconds(0.5f);
        Assert.Null(run.Get<IPopupController>().currentPopup);
        Assert.Equal(0f, fogButton.buttonObj.LocalPosition.X - FogAwayView.ShownX, 1);
    }

    [Fact]
    public void TheCoffeeBannerLeavesNoEdgeOnScreenOnceItHasSlidBackUp()
    {
        using var run = ThreeFloors();
        var host = run.Host;
        var banner = ServiceLocator.Get<Kelvane.Zombie.UI.UIIngameNotificationView>().notificationObject;
        // Looks at the draw commands and not at the node's active flag, because a banner can be
        // active and still off screen. A command counts when it comes from the banner or a child,
        // is not transparent and overlaps the screen's height.
        bool Drawn() => host.RefreshDrawList().Commands.ToArray().Any(c => c.Source?.Node is { } n && (n == banner || n.IsChildOf(banner))
            && c.Color.A > 0.01f && c.ScreenRect.YMax > 0f && c.ScreenRect.Y < host.World.ScreenSize.Y);

        host.Tap(ServiceLocator.Get<CoffeeTimeMediator>().view.btnViewAd.Node);
        host.RunSeconds(0.8f);
        host.Tap(ServiceLocator.Get<CoffeeTimeStartPopupMediator>().view.btnFreeCoffeeTime.Node);
        host.RunSeconds(2f);
        // Proves that the probe can see the banner; without this the negative check below could
        // pass for the wrong reason.
        Assert.True(Drawn());

        host.RunUntil(() => !run.Player.Bonus.IsCoffeeTimeActivated, 25f);
        host.RunSeconds(3f);
        Assert.False(Drawn());

        // A later message drops in as before.
        run.Get<IEventDispatcher>(ContextKeys.ContextDispatcher).Dispatch(GameEvent.ShowIngameNotification, "hello");
        host.RunSeconds(1.5f);
        Assert.True(Drawn());
        Assert.Contains("hello", host.VisibleTexts());
    }

    [Fact]
    public void ANewPlayerSeesNeitherBoostButtonUntilTheTutorialUnlocksThem()
    {
        // Started without the prepared floors, so the buttons are still locked as for a new
        // player.
        using var run = device.Start();
        run.Host.RunSeconds(1f);
        var coffee = ServiceLocator.Get<CoffeeTimeMediator>().view;
        var fog = ServiceLocator.Get<FogAwayMediator>().view;
        Assert.False(coffee.IsEnable || fog.IsEnable);
        Assert.Equal(CoffeeTimeView.HiddenY, coffee.Node.LocalPosition.Y, 1);
        Assert.Equal(FogAwayView.HiddenX, fog.Node.LocalPosition.X, 1);

        // The unlock goes into the data first, then the controller enables and opens the buttons;
        // the second that follows lets them slide to their shown places.
        ServiceLocator.Get<ButtonEnableData>().UnlockAllButton();
        var buttons = ServiceLocator.Get<ButtonController>();
        buttons.EnableAllButton();
        buttons.OpenAllButton(true);
        run.Host.RunSeconds(1f);
        Assert.Equal(CoffeeTimeView.ShownY, coffee.Node.LocalPosition.Y, 1);
        Assert.Equal(FogAwayView.ShownX, fog.Node.LocalPosition.X, 1);
    }

    [Fact]
    public void TheFinishPopupShowsTheGasEarnedDuringTheCoffeeTimeAndTheCoolDownEndsInAmber()
    {
        using var run = ThreeFloors();
        var host = run.Host;
        Start(run);
        // Dispatched after the start, so it counts toward the coffee total; the million from
        // ThreeFloors came before and must not appear in the popup.
        ServiceLocator.Get<SignalManager>().changeGasSignal.Dispatch(new BigDouble(1234), true);
        host.RunUntil(() => run.Get<IPopupController>().currentPopup is CoffeeTimeFinishPopupMediator, 21f);
        var finish = (CoffeeTimeFinishPopupMediator)run.Get<IPopupController>().currentPopup!;
        Assert.Equal(ZombieMath.ConvertToWackyString(new BigDouble(1234), 2), finish.view.lbGasProduced.Text);

        // Cuts the two-hour cool-down to two seconds, so that its end falls within the next 2.1 s.
        run.Player.Detail.makingCoffeeTimeCountDown = 2;
        host.RunSeconds(2.1f);
        var button = ServiceLocator.Get<CoffeeTimeMediator>().view;
        Assert.Contains(GameEvent.CoffeTimeReady, events);
        Assert.Equal(Localization.Get(CoffeeTimeView.ReadyText), button.workFasterText.Text);
        Assert.Equal(CoffeeTimeView.Amber, button.workFasterText.Color);
    }

    [Fact]
    public void ASuperCoffeeStartsAtOnceWithFactorFourAndASecondStartIsRefused()
    {
        using var run = ThreeFloors();
        var host = run.Host;
        // With this flag set, the tap starts the boost without the popup and uses the flag up.
        run.Player.Bonus.IsSuperCoffeeTimeAvailable = true;
        host.Tap(ServiceLocator.Get<CoffeeTimeMediator>().view.btnViewAd.Node);
        Assert.Null(run.Get<IPopupController>().currentPopup);
        Assert.Equal(4f, ZombieGameConstant.CoffeTimeProfitBonus);
        Assert.False(run.Player.Bonus.IsSuperCoffeeTimeAvailable);
        AssertRooms(run, 4f, "super");

        // A start during a running boost must not multiply again; the rooms would then no longer
        // stand at exactly 4.
        run.Get<CoffeeTimeActiveSignal>().Dispatch();
        AssertRooms(run, 4f, "second start");
        Assert.Single(events, GameEvent.CoffeeTimeActivated);
        host.RunSeconds(20.2f);
        AssertRooms(run, 1f, "end");
        Assert.Single(events, GameEvent.CoffeeTimeFinished);
        // Waits on past the end: a second timer left by the refused start would raise another
        // finish event here.
        host.RunSeconds(5f);
        Assert.Single(events, GameEvent.CoffeeTimeFinished);
    }

    /// <summary>
    /// The names are also the switch labels in the test below. A name without a matching case would
    /// run without any recomputation and still pass, so the two must be changed together.
    /// </summary>
    public static TheoryData<string> Recomputations => new() { "level-up", "all-room achievement", "survivors", "build", "fog ending on resume" };

    [Theory]
    [MemberData(nameof(Recomputations))]
    public void ARoomRecomputedDuringCoffeeTimeKeepsTheFactorAndEndsAtItsFormula(string path)
    {
        using var run = ThreeFloors();
        var host = run.Host;
        var signals = ServiceLocator.Get<SignalManager>();
        // The fog has to be running before the coffee time starts, so that it can end while the
        // coffee factor is on. Its popup is closed first.
        if (path == "fog ending on resume")
        {
            signals.fogAwayActiveSignal.Dispatch(false, ZombieGameConstant.FogAwaySecond);
            run.Get<IPopupController>().CloseCurrentPopup(true);
        }

        Start(run);
        switch (path)
        {
            case "level-up":
                run.Get<RoomLevelUpSignal>().Dispatch(View(run, 1).roomMediator!, run.Rooms[1].model, false);
                Assert.Equal(2, run.Rooms[1].model.Level);
                break;
            case "all-room achievement":
                // Every room built at the achievement's level but the first, one level short.
                var all = ServiceLocator.Get<RoomLevelUpAchievementConfig>().AllRoom!.Values.First();
                // Levelling up room 0 then completes the achievement. Since the loop also marks
                // the rooms as built, they are checked by formula from here on.
                for (var i = 0; i < run.Rooms.Count; i++)
                {
                    run.Rooms[i].model.IsUnlocked = true;
                    run.Rooms[i].model.Level = i == 0 ? all.Level - 1 : all.Level;
                }

                // The achievement may raise either bonus, so their product is watched; it must
                // differ afterwards, or the case would not have recomputed anything.
                var bonus = run.Player.Bonus.ProfitBonus * run.Player.Bonus.LoadingTimeBonus;
                // Enough gas that the level-up cannot fail on its price.
                signals.changeGasSignal.Dispatch(new BigDouble(1e30), true);
                run.Get<RoomLevelUpSignal>().Dispatch(View(run, 0).roomMediator!, run.Rooms[0].model, false);

                Assert.NotEqual(bonus, run.Player.Bonus.ProfitBonus * run.Player.Bonus.LoadingTimeBonus);
                break;
            case "survivors":
                signals.changeSurvivorSignal.Dispatch(new BigDouble(50));
                break;
            case "build":
                View(run, 3).btnBuildFloor.Click();
                Assert.True(run.Rooms[3].model.IsUnlocked);
                break;
            case "fog ending on resume":
                // Three seconds of fog against a pause of five: the fog ends during the pause
                // while coffee time, just started, still has time left. Both flags are checked, as
                // the case is void if coffee time ended too.
                run.Player.Bonus.FogAwayTimeRemain = 3;
                run.PauseFor(TimeSpan.FromSeconds(5));
                Assert.False(run.Player.Bonus.IsApplyFogAway);
                Assert.True(run.Player.Bonus.IsCoffeeTimeActivated);
                break;
        }

        // Taken again under factor 2 because the path may have changed the unbuilt rooms. The
        // check right below thus tests the built rooms; the unbuilt ones are tested after the end,
        // when their figures must have halved.
        Snapshot(run, 2f);
        AssertRooms(run, 2f, path);
        host.RunUntil(() => !run.Player.Bonus.IsCoffeeTimeActivated, 21f);
        AssertRooms(run, 1f, path + ", after the end");
    }

    [Fact]
    public void APauseAcrossTheEndTakesTheFactorOffOnce()
    {
        using var run = ThreeFloors();
        var host = run.Host;
        Start(run);
        host.RunSeconds(3f);
        // Three of the twenty seconds have gone, so sixty more reach well past the end.
        run.PauseFor(TimeSpan.FromSeconds(60));
        Assert.False(run.Player.Bonus.IsCoffeeTimeActivated);
        // The factor is off although the finish has yet to be handled. This mark records it, so
        // that the finish does not divide a second time and leave half the revenue.
        Assert.True(CoffeeTimeAway.FactorRemoved);
        for (var i = 0; i < 3; i++)
        {
            var room = run.Rooms[i].model;
            // Within rounding at this point; after the finish, AssertRooms demands the formula's
            // exact value.
            Assert.True(Math.Abs((ZombieMath.RoomRevenue(room, run.Player) / room.RoomRevenue).D() - 1) < 1e-12, $"room {i} after the resume");
            Assert.Equal(ZombieMath.TotalRoomLoadingTime(room, run.Player), room.TotalLoadingTime, 9);
        }

        host.RunUntil(() => events.Contains(GameEvent.CoffeeTimeFinished), 21f);
        // The mark is cleared at the finish; left set, it would speak for a later coffee time as
        // well.
        Assert.False(CoffeeTimeAway.FactorRemoved);
        AssertRooms(run, 1f, "after the end");
        Assert.Equal(GameState.Normal, State);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASaveDuringCoffeeTimeHoldsTheWaitingGasWithoutTheFactorAndARestartEndsIt(bool quit)
    {
        // Declared outside the using block because it is compared after the first run is gone.
        BigDouble before;
        using (var run = ThreeFloors())
        {
            var room = run.Rooms[1].model;
            room.CurrentRoomRevenue = new BigDouble(30);
            before = room.CurrentRoomRevenue;
            Start(run);
            Assert.Equal(new BigDouble(60), room.CurrentRoomRevenue);
            if (quit)
            {
                run.Quit();
            }
            else
            {
                run.Host.Pause();
                // A pause leaves the running game as it was, still at 60 and active; taking the
                // factor off concerns the save alone.
                Assert.Equal(new BigDouble(60), room.CurrentRoomRevenue);
                Assert.True(run.Player.Bonus.IsCoffeeTimeActivated);
                run.PauseAndKill();
            }
        }

        using var next = device.Start();
        Assert.False(next.Player.Bonus.IsCoffeeTimeActivated);
        Assert.Equal(0, next.Player.Bonus.CoffeeTimeCountDownRemain);
        Assert.Equal(BigDouble.ZERO, next.Player.Bonus.CoffeeTimeGasProduced);
        // At most the 30 from before the start: a save that kept the factor would bring back 60.
        Assert.True(next.Rooms[1].model.CurrentRoomRevenue <= before, $"{next.Rooms[1].model.CurrentRoomRevenue} after {before}");
        // The unbuilt rooms are left out because the snapshot belongs to the first run.
        AssertRooms(next, 1f, "restart", unbuiltToo: false);
        // The restart counts as the end of coffee time, so nearly the whole cool-down of 7200 s
        // lies ahead.
        Assert.True(next.Player.Detail.makingCoffeeTimeCountDown > 7000);
    }

    [Fact]
    public void EveryWayOutOfTheStartPopupLeavesTheGameNormalWithTheButtonsBack()
    {
        using var run = ThreeFloors();
        var host = run.Host;
        run.Player.OtherInfo.TotalCoffeTimeUsed = 1;
        var button = ServiceLocator.Get<CoffeeTimeMediator>().view;
        var popup = ServiceLocator.Get<CoffeeTimeStartPopupMediator>();
        // The lucky wheel's button serves as the witness: it slides away with the popup and must
        // be back after each exit.
        var lucky = ServiceLocator.Get<ButtonController>().GetButtonByStateName(ButtonState.LuckyTime)!;
        // Each exit is run with the popup open, and the next begins from the screen the last one
        // left, so a poor return also shows in the following round. The name goes into the
        // messages to tell them apart.
        var exits = new (string Name, Action Leave)[]
        {
            ("close button", () => host.Tap(popup.Node.Find("CloseButton")!)),
            ("back key", () => host.PressKey(Key.Escape)),
            ("diamonds short", () => host.Tap(popup.view.btnRefillWithDiamond.Node)),
        };
        foreach (var (name, leave) in exits)
        {
            host.Tap(button.btnViewAd.Node);
            host.RunSeconds(0.8f);
            Assert.Equal(GameState.CoffeTime, State);
            Assert.Equal(UIButtonLuckyWheelView.HiddenY, lucky.buttonObj.LocalPosition.Y, 2);
            leave();
            host.RunSeconds(0.8f);
            // The player has no diamonds, so this button leads to the shop and needs one more
            // close than the others.
            if (name == "diamonds short")
            {
                // The shop takes the popup's place on its diamond packs; closing it brings the normal screen back.
                var shop = ServiceLocator.Get<UIShopMediator>();
                Assert.Same(shop, run.Get<IPopupController>().currentPopup);
                Assert.Equal((int)ShopTabDefine.BuyDiamond, shop.view.toggleGroupButton.SelectedIndex);
                host.Tap(shop.view.closeButton.Node);
                host.RunSeconds(0.8f);
            }
            Assert.True(GameState.Normal == State, name);
            Assert.Null(run.Get<IPopupController>().currentPopup);
            Assert.True(Math.Abs(lucky.buttonObj.LocalPosition.Y - UIButtonLuckyWheelView.ShownY) < 0.01f, name);
            Assert.False(run.Player.Bonus.IsCoffeeTimeActivated, name);
        }

        // None of the three exits has paid or granted anything.
        Assert.Equal(BigDouble.ZERO, run.Player.Detail.diamond);

        // A cool-down of 1 s already counts as ready; a longer one shows its time. 4.95 diamonds (a balance only a
        // load can give: the wallet rounds what it is paid) pay a price of 5 and leave none, not a negative balance.
        var popupView = popup.view;
        // 100 s is one minute and forty seconds, the text expected below.
        run.Player.Detail.makingCoffeeTimeCountDown = 100;
        run.Player.Detail.diamond = new BigDouble(4.95);
        host.Tap(button.btnViewAd.Node);
        host.RunSeconds(0.5f);
        Assert.True(popupView.coffeeTimeUnavailable.ActiveSelf && !popupView.coffeeTimeReady.ActiveSelf);
        Assert.Equal("1M 40SEC", popupView.coffeeCoutnDown.Text);
        Assert.Equal(BoostPopup.PriceOk, popupView.priceText.Color);
        host.Tap(popupView.btnRefillWithDiamond.Node);
        Assert.True(run.Player.Bonus.IsCoffeeTimeActivated);
        Assert.Equal(1, run.Player.ExtraInfoForAnalytic.CoffeeBought);
        // 4.95 - 5 would be -0.05; the balance must stop at zero, give or take the wallet's small
        // addend.
        Assert.True(run.Player.Detail.diamond < 0.01 && run.Player.Detail.diamond >= 0, run.Player.Detail.diamond.ToString());
        host.RunUntil(() => !run.Player.Bonus.IsCoffeeTimeActivated, 21f);
        host.RunSeconds(0.8f);
        host.Tap(((CoffeeTimeFinishPopupMediator)run.Get<IPopupController>().currentPopup!).view.btnAwesome.Node);
        host.RunSeconds(0.8f);

        // The border of the ready state. The payment above has used up the diamonds, so the price
        // now shows as short.
        run.Player.Detail.makingCoffeeTimeCountDown = 1;
        host.Tap(button.btnViewAd.Node);
        host.RunSeconds(0.5f);
        Assert.True(popupView.coffeeTimeReady.ActiveSelf && !popupView.coffeeTimeUnavailable.ActiveSelf);
        Assert.Equal(BoostPopup.PriceShort, popupView.priceText.Color);
    }

    [Fact]
    public void AVideoStartsCoffeeTimeWhenWatchedAndASkippedOneGoesBackToNormal()
    {
        using var run = ThreeFloors();
        var host = run.Host;
        // Points requests at the local machine, so the test does not depend on an outside server.
        Kelvane.HTTP.HTTPRequestManager.Configure("http://127.0.0.1:9/");
        // Three seconds of fetching leave time to see the dots move; the waits of four and five
        // seconds below must stay longer than this.
        LocalRewardedVideo.Instance.FetchSeconds = 3f;
        run.Player.OtherInfo.TotalCoffeTimeUsed = 1;
        var button = ServiceLocator.Get<CoffeeTimeMediator>().view;
        var popup = ServiceLocator.Get<CoffeeTimeStartPopupMediator>();
        var ads = ServiceLocator.Get<AdMediation>();
        host.RunUntil(() => ads.IsVideoAdsAvaliable(Zone.CoffeeTime), 4f);

        host.Tap(button.btnViewAd.Node);
        host.RunSeconds(0.5f);
        Assert.Equal(Localization.Get(CoffeeTimeStartPopupMediator.WatchKey), popup.view.lbWatchAd.Text);
        host.Tap(popup.view.btnActivate.Node);
        host.Step();
        // Closing the overlay before the video has played through is the skip: the game returns to
        // normal without a boost.
        host.Tap(LocalVideoOverlay.Current!.btnClose.Node);
        host.RunSeconds(1f);
        Assert.Equal(GameState.Normal, State);
        Assert.False(run.Player.Bonus.IsCoffeeTimeActivated);

        // The one video is spent: the popup fetches the next one, counting dots once a second.
        host.Tap(button.btnViewAd.Node);
        host.Step();
        Assert.Equal(Localization.Get(BoostPopup.FetchingKey), popup.view.lbWatchAd.Text);
        host.RunSeconds(1.05f);
        Assert.Equal(Localization.Get(BoostPopup.FetchingKey) + ".", popup.view.lbWatchAd.Text);
        // A tap while the next video is still being fetched must do nothing, so the popup stays
        // open.
        host.Tap(popup.view.btnActivate.Node);
        Assert.Same(popup, run.Get<IPopupController>().currentPopup);
        host.RunUntil(() => popup.view.lbWatchAd.Text == Localization.Get(CoffeeTimeStartPopupMediator.WatchKey), 5f);
        host.Tap(popup.view.btnActivate.Node);
        // The video now plays to its end; the two seconds on top leave room for the start that
        // follows.
        host.RunUntil(() => run.Player.Bonus.IsCoffeeTimeActivated, LocalRewardedVideo.PlaySeconds + 2f);
        AssertRooms(run, 2f, "video");
        Assert.Equal(GameState.CoffeTime, State);
    }

    [Fact]
    public void TheFetchingTextCountsZeroToThreeDotsOnceASecondAndDotsWhateverTheLabelShows()
    {
        // A bare host without the game is enough, as the routine needs only a label and a clock.
        using var host = new Shelter.Engine.Hosting.HeadlessHost();
        var label = new Node("Label").AddComponent<Label>();
        var fetching = Localization.Get(BoostPopup.FetchingKey);
        label.Text = fetching;
        Routines.Shared.StartRoutine(BoostPopup.AnimateFetchingText(label));
        var seen = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            // One change a second: one, two and three dots, then none, then one again.
            host.RunSeconds(1f);
            seen.Add(label.Text);
        }

        Assert.Equal(new[] { fetching + ".", fetching + "..", fetching + "...", fetching, fetching + "." }, seen);
        // The label last showed one dot, so a routine with its own counter would now write two. A
        // single dot shows that the count is taken from the label's text.
        label.Text = "Elsewhere";
        host.RunSeconds(1f);
        Assert.Equal("Elsewhere.", label.Text);
    }
}
