/*
 * Checks how a room turns play time into pending gas and how the bar and the text follow. Each
 * frame adds a fixed step to CurrentLoadingTime, and a finished cycle credits RoomRevenue to
 * CurrentRoomRevenue; a manual room then waits for its tap while an auto room goes on. Tests of
 * timing run the host, whereas tests of the display call the mediator or view directly, mostly
 * with a 1000 s cycle so that the running routine completes nothing meanwhile. A frame is 1/60 s
 * of play but 0.02 s of production, which explains the run times chosen.
 */
using Kelvane.Big;
using Kelvane.Zombie;
using Kelvane.Zombie.Model;

namespace Shelter.Game.Tests.Rooms;

public sealed class RoomProductionTests
{
    /// <summary>
    /// The tutorial flag goes to the fixture and not to the room; it changes how production credits
    /// and shows its gas.
    /// </summary>
    private static TowerFixture OneRoom(double cycle, double revenue, bool auto = false, bool tutorialDone = true, double pending = 0) =>
        new((rooms, player) =>
        {
            TowerFixture.Build(rooms, player, 1);
            var room = rooms[0].model;
            room.TotalLoadingTime = cycle;
            room.RoomRevenue = new BigDouble(revenue);
            room.AutoCollectProduction = auto;
            room.CurrentRoomRevenue = new BigDouble(pending);
        }, tutorialDone);

    [Fact]
    public void ManualRoomFillsInCountedStepsThenWaitsFullForItsTap()
    {
        using var tower = OneRoom(cycle: 10, revenue: 7);
        var host = tower.Host;
        var room = tower.Room(0);
        var ui = tower.View(0).normalUI;

        // 0.02 s of production per frame: a 10 s cycle takes about 8.3 s of play.
        host.RunSeconds(8f);
        Assert.Equal(BigDouble.ZERO, room.CurrentRoomRevenue);
        Assert.InRange(ui.gasProgressBar.Value, 0.9f, 0.99f);

        host.RunSeconds(0.4f);
        Assert.Equal(new BigDouble(7), room.CurrentRoomRevenue);
        Assert.Equal("7", ui.lbGasProduction.Text);
        Assert.Equal(1f, ui.gasProgressBar.Value);
        // The counter is already back at 0 while the bar stays at 1, so a waiting room cannot be
        // recognised by its loading time.
        Assert.Equal(0, room.CurrentLoadingTime);
        Assert.True(tower.Mediator(0).isFullRoom);
        Assert.True(ui.spFullGlow.Node.ActiveSelf);
        Assert.True(ui.particle.ActiveSelf);

        // Long enough for two more cycles, which a room that waits must not start.
        host.RunSeconds(20f);
        Assert.Equal(new BigDouble(7), room.CurrentRoomRevenue);
        Assert.Equal(0, room.CurrentLoadingTime);
        Assert.False(ui.particle.ActiveSelf);
        Assert.Equal(1f, ui.spFullGlow.Color.A, 3);
        Assert.Equal(RoomView.GlowColor.B, ui.spFullGlow.Color.B, 3);
    }

    /// <summary>
    /// A manual room stops after its first cycle. An auto room with a 0.05 s cycle fits two cycles
    /// into each 0.1 s step, giving 2 and then 4, but during the tutorial it is credited only one
    /// per step.
    /// </summary>
    [Theory]
    [InlineData(false, 0.1, true, 1, 1)]
    [InlineData(true, 0.05, true, 2, 4)]
    [InlineData(true, 0.05, false, 1, 2)]
    public void FastRoomsStepEveryTenthOfASecond(bool auto, double cycle, bool tutorialDone, double afterOne, double afterTwo)
    {
        using var tower = OneRoom(cycle, revenue: 3, auto, tutorialDone);
        var ui = tower.View(0).normalUI;
        // At these speeds a constantly full bar takes the place of the moving one.
        Assert.True(ui.fullProgressBar.ActiveSelf);
        Assert.False(ui.gasProgressBar.Node.ActiveSelf);

        tower.Host.RunSeconds(0.1f);
        Near(3 * afterOne, tower.Room(0).CurrentRoomRevenue);
        tower.Host.RunSeconds(0.1f);
        Near(3 * afterTwo, tower.Room(0).CurrentRoomRevenue);
    }

    [Fact]
    public void AutoCollectRoomKeepsCyclingIntoItsPendingGas()
    {
        using var tower = OneRoom(cycle: 1, revenue: 5, auto: true);
        // About 1.2 s of production per second of play: six cycles in 5.5 s.
        tower.Host.RunSeconds(5.5f);
        Assert.Equal(new BigDouble(30), tower.Room(0).CurrentRoomRevenue);
        Assert.True(tower.View(0).normalUI.spFullGlow.Node.ActiveSelf);
        Assert.True(tower.View(0).Survivor.ActiveSelf);
    }

    /// <summary>
    /// Starting from 123456, an auto room outside battle leaves a gain of 400 unshown but writes
    /// one of 600. A manual room writes the 400 too, and during a battle even 600 is held back.
    /// </summary>
    [Theory]
    [InlineData(true, false, 400, false)]
    [InlineData(true, false, 600, true)]
    [InlineData(false, false, 400, true)]
    [InlineData(false, true, 600, false)]
    public void PendingTextOfALargeAmountRefreshesOnlyWhenItsShownDigitsMove(bool auto, bool battle, double added, bool refreshed)
    {
        using var tower = OneRoom(cycle: 1000, revenue: added, auto);
        var room = tower.Room(0);
        var mediator = tower.Mediator(0);
        var label = tower.View(0).normalUI.lbGasProduction;
        room.CurrentRoomRevenue = new BigDouble(123456);
        // Made equal to the pending amount so that the gain of the test case is the only
        // difference the mediator sees.
        mediator.revenueBefore = room.CurrentRoomRevenue;
        // A marker that no amount produces, so an untouched label can be told from a rewritten
        // one.
        label.Text = "old";
        ((BattleGameBridge)tower.Get<IBattleGameBridge>()).IsFighting = battle;

        mediator.ChangeRoomRevenue(1);

        Near(123456 + added, room.CurrentRoomRevenue);
        Assert.Equal(refreshed ? ZombieMath.ConvertToWackyString(room.CurrentRoomRevenue, 2) : "old", label.Text);
    }

    [Fact]
    public void ATutorialCycleShowsEachNewAmountWithoutBuildingItsText()
    {
        using var tower = OneRoom(cycle: 1000, revenue: 7, tutorialDone: false);
        var mediator = tower.Mediator(0);
        var label = tower.View(0).normalUI.lbGasProduction;
        // The first call is made outside the measurement, so one-time allocations are not counted.
        mediator.ChangeRoomRevenue(1);
        Assert.Equal("7", label.Text);

        // Every cycle credits an amount the floor never showed before.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 40; i++)
        {
            mediator.ChangeRoomRevenue(1);
        }

        // Read before the assertions, because building their expected values may itself allocate.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // One call plus forty more credit 41 times 7, or 287.
        Assert.Equal(AmountTexts.Of(new BigDouble(7 * 41)), label.Text);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void AnEmptyPendingTextIsAlwaysRefreshedAndTheTextZeroIsIgnored()
    {
        using var tower = OneRoom(cycle: 1000, revenue: 10, auto: true);
        var view = tower.View(0);
        ((BattleGameBridge)tower.Get<IBattleGameBridge>()).IsFighting = true;
        // The battle would normally hold the text back; an empty label overrides that, so the
        // first amount still appears.
        view.SetGasProduction("");
        tower.Mediator(0).ChangeRoomRevenue(1);
        Assert.Equal("10", view.normalUI.lbGasProduction.Text);

        view.SetGasProduction("0");
        Assert.Equal("10", view.normalUI.lbGasProduction.Text);
        view.SetGasProduction("");
        Assert.Equal("", view.normalUI.lbGasProduction.Text);
    }

    /// <summary>
    /// A rise of 0.005 is skipped and one of 0.02 is drawn, while a drop is drawn however small.
    /// Reaching 1 is drawn even from 0.995, so a full room never looks unfinished, and an infinite
    /// value is limited to 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.505, 0.5f)]
    [InlineData(0.5f, 0.52, 0.52f)]
    [InlineData(0.5f, 0.499, 0.499f)]
    [InlineData(0.995f, 1.0, 1f)]
    [InlineData(0.005f, 0.0, 0f)]
    [InlineData(0.5f, double.PositiveInfinity, 1f)]
    public void ProgressBarSkipsRisesOfAHundredthOrLess(float shown, double value, float expected)
    {
        using var tower = OneRoom(cycle: 1000, revenue: 1);
        var view = tower.View(0);
        view.normalUI.gasProgressBar.Value = shown;
        view.UpdatePosgressBar(value);
        Assert.Equal(expected, view.normalUI.gasProgressBar.Value, 4);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(12.5)]
    [InlineData(999.0)]
    [InlineData(999_999.0)]
    [InlineData(123_456.0)]
    [InlineData(2.5e21)]
    [InlineData(7.77e40)]
    public void ShownAmountsReadAsTheHudWritesThemAndAreShared(double value)
    {
        var amount = new BigDouble(value);
        var text = AmountTexts.Of(amount);
        Assert.Equal(ZombieMath.ConvertToWackyString(amount, 2), text);
        // The second amount is a separate value, so getting the same string instance proves a
        // lookup by amount.
        Assert.Same(text, AmountTexts.Of(new BigDouble(value)));
    }

    [Fact]
    public void StartingProductionAgainReplacesTheRunningRoutine()
    {
        using var tower = OneRoom(cycle: 100, revenue: 1);
        var mediator = tower.Mediator(0);
        var room = tower.Room(0);
        mediator.StartProduction();
        mediator.StartProduction();
        var before = room.CurrentLoadingTime;
        // Each routine left running would add its own step per frame, so three of them would give
        // 0.6 s here instead of 0.2 s.
        tower.Host.Step(10);
        Assert.Equal(before + 10 * RoomMediator.ProductionStep, room.CurrentLoadingTime, 9);
    }

    [Fact]
    public void BuyingAutoCollectRestartsAWaitingRoomOnceAndLeavesARunningOneAlone()
    {
        using var tower = OneRoom(cycle: 1, revenue: 2);
        var host = tower.Host;
        var room = tower.Room(0);
        host.RunSeconds(1f);
        Assert.Equal(new BigDouble(2), room.CurrentRoomRevenue);
        // The room is full after its first cycle; the unchanged amount confirms that it is waiting
        // before auto collect is switched on.
        host.RunSeconds(2f);
        Assert.Equal(new BigDouble(2), room.CurrentRoomRevenue);

        room.AutoCollectProduction = true;
        tower.View(0).autoCollectProductionSignal.Dispatch();
        // The second dispatch finds the room already running and must not start another routine,
        // which would credit more than the six cycles of 2 expected below.
        tower.View(0).autoCollectProductionSignal.Dispatch();
        host.RunSeconds(5.5f);
        Near(2 + 2 * 6, room.CurrentRoomRevenue);
    }

    [Fact]
    public void ResumeRewritesAnAutoRoomsPendingGasAndBar()
    {
        using var tower = OneRoom(cycle: 100, revenue: 1, auto: true);
        var room = tower.Room(0);
        // Written straight to the model, so label and bar are out of date until the resume redraws
        // them.
        room.CurrentRoomRevenue = new BigDouble(1234);
        room.CurrentLoadingTime = 50;
        tower.Host.Pause();
        tower.Host.Resume(TimeSpan.FromSeconds(30));
        Assert.Equal("1.23K", tower.View(0).normalUI.lbGasProduction.Text);
        // 50 of 100 s is half a bar; the 30 s away are not added to the cycle, which would show
        // 0.8.
        Assert.Equal(0.5f, tower.View(0).normalUI.gasProgressBar.Value, 2);
    }

    [Fact]
    public void ARestartShowsEachRoomFromItsModel()
    {
        // Room 0 is manual and already full, and room 1 is an auto room halfway through its cycle,
        // so one start covers both ways of restoring a floor.
        using var tower = new TowerFixture((rooms, player) =>
        {
            TowerFixture.Build(rooms, player, 2);
            var full = rooms[0].model;
            full.TotalLoadingTime = 2;
            full.RoomRevenue = new BigDouble(250);
            full.CurrentRoomRevenue = new BigDouble(250);
            var auto = rooms[1].model;
            auto.AutoCollectProduction = true;
            auto.TotalLoadingTime = 4;
            auto.CurrentLoadingTime = 2;
            auto.CurrentRoomRevenue = new BigDouble(40);
        });
        var host = tower.Host;
        host.RunSeconds(0.5f);

        var waiting = tower.View(0);
        Assert.Equal("250", waiting.normalUI.lbGasProduction.Text);
        Assert.Equal(1f, waiting.normalUI.spFullGlow.Color.A, 3);
        Assert.True(waiting.normalState.ActiveSelf);
        Assert.Equal(0, tower.Room(0).CurrentLoadingTime);
        Assert.False(tower.View(0).Survivor.ActiveSelf);

        var producing = tower.View(1);
        // 30 frames add 0.6 s to the saved 2 s, which makes 2.6 of 4 s, or 0.65 on the bar.
        Assert.InRange(tower.Room(1).CurrentLoadingTime, 2.5, 2.7);
        Assert.True(producing.Survivor.ActiveSelf);
        Assert.InRange(producing.normalUI.gasProgressBar.Value, 0.6f, 0.7f);
        Assert.Contains("250", host.VisibleTexts());
    }

    /// <summary>
    /// Compares through the printed number, parsed independently of the machine's culture. The
    /// tolerance is a millionth of the expected value but not less than 1e-6, so about 0.12 is
    /// allowed at 123856.
    /// </summary>
    private static void Near(double expected, BigDouble actual) =>
        Assert.True(Math.Abs(double.Parse(actual.ToString(), System.Globalization.CultureInfo.InvariantCulture) - expected) < 1e-6 * Math.Max(1, expected),
            $"Expected {expected}, got {actual}.");
}
