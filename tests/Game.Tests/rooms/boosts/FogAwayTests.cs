/*
 * Checks the fog away boost, which doubles profits for a limited time, by starting it through its
 * signal or through its popups and reading the player's bonuses, the room revenues and the HUD.
 * ThreeFloors starts a run and hooks up Listen, which records three kinds of game event in the
 * shared events list. Tests clear that list before the step they want to measure, then compare
 * what was added. Time moves with RunSeconds, or with Leap where hours must pass.
 */
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Game.Tests.Data.Load;
using Shelter.Wiring;

namespace Shelter.Game.Tests.Rooms.Boosts;

/// <summary>Fog away in the real game: starts, extensions, the end, a restart, the popups and the charge up the tower.</summary>
public sealed class FogAwayTests : IDisposable
{
    private readonly Device device = new();
    private readonly List<GameEvent> events = new();

    public void Dispose() => device.Dispose();

    /// <summary>
    /// Listening begins before the 0.7 s run, so a boost event sent in those frames would end up in
    /// the list and fail the first comparison of a test.
    /// </summary>
    private GameRun ThreeFloors()
    {
        var run = device.StartWithFloors(3);
        Listen(run);
        run.Host.RunSeconds(0.7f);
        return run;
    }

    /// <summary>
    /// Listeners belong to the dispatcher of one run, so a restarted game needs its own call. The
    /// loop variable is new in each pass, which lets each listener record its own event.
    /// </summary>
    private void Listen(GameRun run)
    {
        var dispatcher = run.Get<IEventDispatcher>(ContextKeys.ContextDispatcher);
        foreach (var e in new[] { GameEvent.ViewVideoFogAwayFinished, GameEvent.OnChangeRevenuerate, GameEvent.YoloBoost })
        {
            dispatcher.AddListener((int)e, () => events.Add(e));
        }
    }

    /// <summary>
    /// Advances the world in frames of at most 10 s, so 6590 s takes 659 steps and 12 s takes one
    /// of 10 and one of 2. A normal host step follows at the end.
    /// </summary>
    private static void Leap(Shelter.Engine.Hosting.HeadlessHost host, float seconds)
    {
        for (var left = seconds; left > 0; left -= 10f)
        {
            host.World.Step(Math.Min(10f, left));
        }

        host.Step();
    }

    /// <summary>
    /// Recomputes each unlocked room from the formula and the player's current bonuses, so a
    /// doubling that was not taken back from a stored revenue shows up.
    /// </summary>
    private static void AssertBuiltOnFormula(GameRun run)
    {
        foreach (var pair in run.Rooms.Where(r => r.model.IsUnlocked))
        {
            Assert.Equal(ZombieMath.RoomRevenue(pair.model, run.Player), pair.model.RoomRevenue);
        }
    }

    private static FogAwayActiveSignal Signal(GameRun run) => run.Get<FogAwayActiveSignal>();

    private static BigDouble[] Revenues(GameRun run) => run.Rooms.Select(r => r.model.RoomRevenue).ToArray();

    [Fact]
    public void AFullStartDoublesEverythingOnceARestartResetsTheTimeAndAnExtensionOnlyReplacesTheTimer()
    {
        using var run = ThreeFloors();
        var host = run.Host;
        var bonus = run.Player.Bonus;
        // Given a known value so that the tap bonus can be followed from 1 to 2 and back to 1.
        run.Player.Tap.ProfitBonus = 1f;
        var before = Revenues(run);
        var profit = bonus.ProfitBonus;

        Signal(run).Dispatch(false, ZombieGameConstant.FogAwaySecond);
        // The order counts as well: the finished video is announced before the revenue change.
        Assert.Equal(new[] { GameEvent.ViewVideoFogAwayFinished, GameEvent.OnChangeRevenuerate }, events);
        Assert.True(bonus.IsApplyFogAway);
        Assert.Equal(profit * 2, bonus.ProfitBonus);
        Assert.Equal(2f, run.Player.Tap.ProfitBonus);
        Assert.Equal(before.Select(r => r * 2.0), Revenues(run));
        Assert.Equal(1, run.Player.OtherInfo.TotalYoloBoostUsed);
        Assert.Contains(host.Audio.Sounds, s => s.Name == nameof(SoundFxName.FogAwayHappyCrowd));
        Assert.IsType<FogAwayFinishPopupMediator>(run.Get<IPopupController>().currentPopup);
        var view = ServiceLocator.Get<FogAwayMediator>().view;
        host.RunSeconds(1.05f);
        Assert.Equal(ZombieGameConstant.FogAwaySecond - 1, bonus.FogAwayTimeRemain);
        // The label shows the largest unit only, rounded down: 14399 s is 3 h 59 min 59 s and
        // reads 3H.
        Assert.Equal("3H", view.fogAwayCountDown.Text);
        Assert.Equal(IconName.RadioActive, view.fogAwayIcon.SpriteName);
        Assert.True(view.doubleIcon.ActiveSelf);

        events.Clear();
        host.RunSeconds(100f);
        // A full start on a running boost puts the time back to the full length and counts as
        // another use, but it sends no revenue event and leaves the revenues at twice their first
        // value, not four times.
        Signal(run).Dispatch(false, ZombieGameConstant.FogAwaySecond);
        Assert.Equal(new[] { GameEvent.ViewVideoFogAwayFinished }, events);
        Assert.Equal(ZombieGameConstant.FogAwaySecond, bonus.FogAwayTimeRemain);
        Assert.Equal(before.Select(r => r * 2.0), Revenues(run));
        Assert.Equal(2, run.Player.OtherInfo.TotalYoloBoostUsed);

        // The lucky wheel's extension: a new timer of the new total, and the wheel sets the time left itself.
        events.Clear();
        bonus.FogAwayTimeRemain = 3000;
        // 6600 lies between 3600 and the full 14400, so it is taken as an extension: no event and
        // no further use.
        Signal(run).Dispatch(false, 6600);
        bonus.FogAwayTimeRemain = 6600;
        Assert.Empty(events);
        Assert.Equal(2, run.Player.OtherInfo.TotalYoloBoostUsed);

        // The first timer (14400 s) would still be running: only the extension's ends the boost. Long frames
        // cover the hours as a window left in the background would.
        Leap(host, 6590f);
        Assert.True(bonus.IsApplyFogAway);
        // 6590 + 12 = 6602 s, just past the 6600 of the extension.
        Leap(host, 12f);
        Assert.False(bonus.IsApplyFogAway);
        Assert.Equal(new[] { GameEvent.OnChangeRevenuerate }, events);
        Assert.Equal(profit, bonus.ProfitBonus);
        Assert.Equal(1f, run.Player.Tap.ProfitBonus);
        AssertBuiltOnFormula(run);
        // Goes past the full length of the first timer as well; a timer still left over would end
        // the boost again and add a second event.
        Leap(host, 14400f);
        Assert.Single(events);
        // With one second set and two seconds run, the count reaches zero and the HUD has to show
        // its inactive look.
        bonus.FogAwayTimeRemain = 1;
        host.RunSeconds(2f);
        Assert.Equal(IconName.RadioInActive, view.fogAwayIcon.SpriteName);
        Assert.Equal(string.Empty, view.fogAwayCountDown.Text);
        Assert.False(view.doubleIcon.ActiveSelf);
    }

    /// <summary>
    /// Both ends of the window belong to the full start: 3600 and 14400 start afresh, while 3601
    /// and 14399 only extend. A negative time is no full start either.
    /// </summary>
    [Theory]
    [InlineData(3600, true)]
    [InlineData(3601, false)]
    [InlineData(14399, false)]
    [InlineData(14400, true)]
    [InlineData(-1, false)]
    public void ADispatchIsAFullStartOnlyOutsideTheExtensionWindow(int time, bool fullStart)
    {
        using var run = ThreeFloors();
        // Brings the use counter to 1 and leaves the boost running, so the second dispatch decides
        // between 1 and 2.
        Signal(run).Dispatch(false, ZombieGameConstant.FogAwaySecond);
        events.Clear();
        Signal(run).Dispatch(false, time);
        Assert.Equal(fullStart ? 1 : 0, events.Count(e => e == GameEvent.ViewVideoFogAwayFinished));
        Assert.Equal(fullStart ? 2 : 1, run.Player.OtherInfo.TotalYoloBoostUsed);
    }

    [Fact]
    public void ARestartWithFogAwayRunningRestoresOneEndTimerOfTheTimeLeftAndTheHudTimer()
    {
        BigDouble[] doubled;
        using (var run = ThreeFloors())
        {
            Signal(run).Dispatch(false, ZombieGameConstant.FogAwaySecond);
            doubled = Revenues(run);
            run.Quit();
        }

        device.Now = device.Now.AddSeconds(14000);
        events.Clear();
        using var next = device.Start();
        Listen(next);
        var bonus = next.Player.Bonus;
        Assert.True(bonus.IsApplyFogAway);
        // 14400 - 14000 leaves 400 s; the range allows a few seconds for the frames played around
        // the restart.
        Assert.InRange(bonus.FogAwayTimeRemain, 395, 400);
        Assert.True(FogAwayActiveCommand.EndTimerRunning);
        next.Host.RunSeconds(1.1f);
        var view = ServiceLocator.Get<FogAwayMediator>().view;
        Assert.Equal("6M", view.fogAwayCountDown.Text);
        // Equal to the revenues before quitting, so the restart neither loses the doubling nor
        // applies it a second time.
        Assert.Equal(doubled.Take(3), Revenues(next).Take(3));
        var banner = next.Host.World.FindObjectOfType<FogAwayNotification>()!;
        Assert.Contains("2x Profits.", banner.Text);

        next.Host.RunSeconds(bonus.FogAwayTimeRemain + 1.5f);
        Assert.False(bonus.IsApplyFogAway);
        // Exactly one revenue event after the time left has run out means that a single end timer
        // was restored.
        Assert.Single(events, GameEvent.OnChangeRevenuerate);
        AssertBuiltOnFormula(next);
        next.Host.RunSeconds(2f);
        Assert.Equal("Done", banner.Text);
        Assert.Equal(FogAwayNotification.HiddenY, banner.Node.LocalPosition.Y, 1);
    }

    [Fact]
    public void TheFreeFirstStartGoesThroughBothPopupsAndClosingTheSecondSendsTheChargeUpTheTower()
    {
        using var run = ThreeFloors();
        var host = run.Host;
        var fog = ServiceLocator.Get<FogAwayMediator>();
        var start = ServiceLocator.Get<FogAwayStartPopupMediator>();
        var lucky = ServiceLocator.Get<ButtonController>().GetButtonByStateName(ButtonState.LuckyTime)!;
        host.Tap(fog.view.btnFogAway.Node);
        host.RunSeconds(0.8f);
        Assert.Same(start, run.Get<IPopupController>().currentPopup);
        // No boost has been used yet, so the popup leaves the free button as the way on: closing
        // and diamonds are hidden and the video button is disabled.
        Assert.False(start.view.btnClose.Node.ActiveSelf);
        Assert.False(start.view.btnBuyWithDiamonds.Node.ActiveSelf);
        Assert.False(start.view.btnViewAds.Interactable);
        Assert.Equal(string.Empty, start.view.lbTimeLeft.Text);
        // The lucky wheel button is moved out of view while the popup is open; the last assert
        // expects it back.
        Assert.Equal(UIButtonLuckyWheelView.HiddenY, lucky.buttonObj.LocalPosition.Y, 2);

        host.Tap(start.view.btnFreeYoloBoost.Node);
        var finish = Assert.IsType<FogAwayFinishPopupMediator>(run.Get<IPopupController>().currentPopup);
        host.RunSeconds(1.1f);
        Assert.Contains("3H 59M", finish.view.lbCountDown.Text);

        var charge = host.World.FindObjectOfType<YoloBoostAnimation>()!;
        events.Clear();
        host.Tap(finish.view.btnAwesome.Node);
        Assert.Equal(new[] { GameEvent.YoloBoost }, events);
        Assert.True(charge.electric.ActiveSelf);
        // Three floors plus two, each 13.5 high, at a speed of 40: 5 x 13.5 / 40 = 1.6875 s.
        var rise = YoloBoostAnimation.RiseSeconds(3, FogAwayFinishPopupMediator.ChargeSpeed);
        Assert.Equal(1.6875f, rise, 4);

        // The floors flash as the charge reaches them: floor i after (i + 2) x 13.5 / 40 s.
        var flashes = new float?[3];
        var y0 = charge.electric.LocalPosition.Y;
        // Counts a sixtieth of a second per host step and keeps the first moment each floor's
        // flash is active; null means it has not flashed yet.
        for (var t = 0f; t < rise + 1.5f; t += 1f / 60f)
        {
            host.Step();
            for (var i = 0; i < 3; i++)
            {
                if (flashes[i] == null && ((RoomView)run.Rooms[i].view!).yoloBoostAnim.ActiveSelf)
                {
                    flashes[i] = t;
                }
            }

            // Stops checking 0.05 s, three frames, before the arrival, when the charge may already
            // be switching off.
            if (t < rise - 0.05f)
            {
                Assert.True(charge.electric.ActiveSelf);
            }
        }

        for (var i = 0; i < 3; i++)
        {
            // Gives 0.675, 1.0125 and 1.35 s for the three floors. The tolerance of 0.02 s is a
            // little more than one frame.
            var at = (i + 2) * 13.5f / 40f;
            Assert.InRange(flashes[i]!.Value, at - 0.02f, at + 0.02f);
        }

        Assert.False(charge.electric.ActiveSelf);
        Assert.Equal(y0 + 5 * 13.5f, charge.electric.LocalPosition.Y, 0);
        Assert.Equal(GameState.Normal, ServiceLocator.Get<SignalManager>().gameState.currentState);
        Assert.True(Math.Abs(lucky.buttonObj.LocalPosition.Y - UIButtonLuckyWheelView.ShownY) < 0.01f);
    }

    [Fact]
    public void EveryWayOutOfTheStartPopupLeavesTheGameNormalWithTheButtonsBack()
    {
        using var run = ThreeFloors();
        var host = run.Host;
        // One earlier use rules out the free first start, so the popup shows its close and diamond
        // buttons.
        run.Player.OtherInfo.TotalYoloBoostUsed = 1;
        var fog = ServiceLocator.Get<FogAwayMediator>();
        var start = ServiceLocator.Get<FogAwayStartPopupMediator>();
        var lucky = ServiceLocator.Get<ButtonController>().GetButtonByStateName(ButtonState.LuckyTime)!;
        var exits = new (string Name, Action Leave)[]
        {
            ("close button", () => host.Tap(start.view.btnClose.Node)),
            ("back key", () => host.PressKey(Key.Escape)),
            ("diamonds short", () => host.Tap(start.view.btnBuyWithDiamonds.Node)),
        };
        // The exits share one run, so each must leave the game in a state from which the popup can
        // be opened again. The name is passed as the assert message to tell which exit failed.
        foreach (var (name, leave) in exits)
        {
            host.Tap(fog.view.btnFogAway.Node);
            host.RunSeconds(0.8f);
            Assert.Same(start, run.Get<IPopupController>().currentPopup);
            leave();
            host.RunSeconds(0.8f);
            if (name == "diamonds short")
            {
                // The shop takes the popup's place on its diamond packs; closing it brings the normal screen back.
                var shop = ServiceLocator.Get<UIShopMediator>();
                Assert.Same(shop, run.Get<IPopupController>().currentPopup);
                Assert.Equal((int)ShopTabDefine.BuyDiamond, shop.view.toggleGroupButton.SelectedIndex);
                host.Tap(shop.view.closeButton.Node);
                host.RunSeconds(0.8f);
            }
            Assert.True(GameState.Normal == ServiceLocator.Get<SignalManager>().gameState.currentState, name);
            Assert.Null(run.Get<IPopupController>().currentPopup);
            Assert.True(Math.Abs(lucky.buttonObj.LocalPosition.Y - UIButtonLuckyWheelView.ShownY) < 0.01f, name);
            Assert.False(run.Player.Bonus.IsApplyFogAway, name);
        }

        // Enough diamonds (a balance 0.1 short still pays): the boost starts and the price is taken. The balance is set
        // as a load would: the wallet rounds what it is paid, which would turn 24.95 into 25.
        run.Player.Detail.diamond = new BigDouble(24.95);
        host.Tap(fog.view.btnFogAway.Node);
        host.RunSeconds(0.8f);
        Assert.Equal(BoostPopup.PriceOk, start.view.priceText.Color);
        host.Tap(start.view.btnBuyWithDiamonds.Node);
        Assert.True(run.Player.Bonus.IsApplyFogAway);
        Assert.Equal(1, run.Player.ExtraInfoForAnalytic.YoloBought);
        // Paying from a balance slightly below the price must leave about zero and no negative
        // amount.
        Assert.True(run.Player.Detail.diamond < 0.01 && run.Player.Detail.diamond >= 0, run.Player.Detail.diamond.ToString());
    }
}
