/*
 * Plays a battle to its result, closes or pauses the game there and often starts it again, to
 * check that each reward is given exactly once. A Device keeps the saved data between its
 * GameRuns, so a second Start on the same device sees what the first run left behind. LoseABattle
 * and WinABattle end a battle by dispatching its end signal and return with the result popup
 * showing. The tests then quit, kill or pause, and compare the player's gas, chests or diamonds.
 */
using Kelvane.Big;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Battle;
using Shelter.Game.Tests.Data.Load;
using Shelter.Game.Tests.Rewards;
using Shelter.Game.Tests.Rooms;

namespace Shelter.Game.Tests.Battle.Road;

/// <summary>A game closed while a decided battle's result is on screen: the battle is booked, and so are its gas, chest and free spin.</summary>
public sealed class BattleResultSaveTests : IDisposable
{
    private readonly Device device = new();

    public void Dispose() => device.Dispose();

    /// <summary>A battle played a while, then lost; returns the gas it owes.</summary>
    private static BigDouble LoseABattle(GameRun run)
    {
        var bridge = run.Get<IBattleGameBridge>();
        // The kind of battle is a static flag, so it is set before each start, whatever an earlier
        // battle left in it.
        BattleController.isNormalBattle = true;
        bridge.BattleStart();
        // The controller and its wave data may not be there as soon as BattleStart returns, so
        // both are waited for. IsSet comes first, so that Get is only asked for a registered
        // service.
        run.Host.RunUntil(() => ServiceLocator.IsSet<IBattleController>() && ServiceLocator.Get<IBattleController>().WaveData != null, 5f);
        run.Host.RunSeconds(1f);
        // The signal decides the battle at once, so the outcome does not depend on how the fight
        // would go.
        ServiceLocator.Get<BattleSignalManager>().battleEndSignal.Dispatch(false);
        run.Host.RunSeconds(3f);
        Assert.True(run.Host.World.FindObjectOfType<BattleLosePopup>()!.Node.ActiveInHierarchy);
        // With nothing owed, the later comparisons would pass even if no gas were paid.
        Assert.True(bridge.TotalGas > BigDouble.ZERO);
        return bridge.TotalGas;
    }

    /// <summary>A normal battle won; returns once its win popup shows, before the chest opens.</summary>
    private static BattleWinPopup WinABattle(GameRun run)
    {
        var bridge = run.Get<IBattleGameBridge>();
        BattleController.isNormalBattle = true;
        bridge.BattleStart();
        run.Host.RunUntil(() => ServiceLocator.IsSet<IBattleController>() && ServiceLocator.Get<IBattleController>().WaveData != null, 5f);
        run.Host.RunSeconds(1f);
        ServiceLocator.Get<BattleSignalManager>().battleEndSignal.Dispatch(true);
        run.Host.RunSeconds(1f);
        var win = run.Host.World.FindObjectOfType<BattleWinPopup>()!;
        Assert.True(win.Node.ActiveInHierarchy);
        // The tests close or pause the game in the gap between the win popup and the chest, so the
        // helper must return inside that gap, 1 second after the signal.
        Assert.False(OpenChestPopupView.isShowing);
        return win;
    }

    private static int ChestsOpened(GameRun run) =>
        run.Player.Detail.totalCommonChestOpened + run.Player.Detail.totalRareChestOpened + run.Player.Detail.totalLegendaryChestOpened;

    private static long ChestsWaiting(GameRun run) => OpenMultiChestsCommand.WaitingCount(run.Player.OtherInfo);

    // The wallet keeps its amounts rounded.
    private static BigDouble Paid(BigDouble before, BigDouble owed) => (before + owed).RoundSmall(ZombieMath.RoundingExponent);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheGasOfABattleWhoseResultWasOnScreenIsInTheNextStart(bool quit)
    {
        BigDouble expected;
        // The first run must be disposed before the device starts again, so it lives in a block of
        // its own and only the expected amount leaves it.
        using (var run = device.StartWithFloors(4))
        {
            run.Host.RunSeconds(0.5f);
            var before = run.Player.Detail.gas;
            // The old gas is read ahead of this line because the whole battle is played while the
            // argument is evaluated.
            expected = Paid(before, LoseABattle(run));
            if (quit)
            {
                run.Quit();
            }
            else
            {
                run.PauseAndKill();
            }
        }

        using var again = device.Start();
        again.Host.RunSeconds(0.5f);
        Assert.Equal(1, again.Player.Detail.totalOfLosingBattle);
        Assert.Equal(expected, again.Player.Detail.gas);
    }

    [Fact]
    public void APauseOverTheResultPaysTheBattleOnceAndLeavingPaysNothingMore()
    {
        using var run = device.StartWithFloors(4);
        run.Host.RunSeconds(0.5f);
        var before = run.Player.Detail.gas;
        var owed = LoseABattle(run);
        // The pause pays the gas while the popup is still open. The balance is checked here and
        // once more after leaving, where a second payment would show up.
        run.PauseFor(TimeSpan.FromSeconds(5));
        Assert.Equal(Paid(before, owed), run.Player.Detail.gas);

        run.Host.Tap(run.Host.World.FindObjectOfType<BattleLosePopup>()!.btnRoomManagement.Node);
        run.Host.RunSeconds(2f);
        Assert.False(ServiceLocator.IsSet<IBattleController>());
        Assert.Equal(Paid(before, owed), run.Player.Detail.gas);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheChestOfAWinClosedBeforeItOpenedOpensAtTheNextStart(bool quit)
    {
        ChestType won;
        using (var run = device.StartWithFloors(4))
        {
            run.Host.RunSeconds(0.5f);
            won = WinABattle(run).chestType;
            if (quit)
            {
                run.Quit();
            }
            else
            {
                run.PauseAndKill();
            }
        }

        using var again = device.Start();
        Assert.Equal(1, again.Player.Detail.totalOfWinningBattle);
        BonusWheelSteps.TapThroughChests(again.Host);
        Assert.Equal(1, ChestsOpened(again));
        Assert.Equal(0, ChestsWaiting(again));
        // Together with the single chest opened above, this pins its kind: the common count is 1
        // if a common chest was won and 0 for another kind.
        Assert.Equal(won == ChestType.Common ? 1 : 0, again.Player.Detail.totalCommonChestOpened);
    }

    [Fact]
    public void APauseBeforeTheChestLeavesTheWinToOpenItOnceAndOfferTheWheel()
    {
        using var run = device.StartWithFloors(4);
        run.Host.RunSeconds(0.5f);
        var win = WinABattle(run);
        run.PauseFor(TimeSpan.FromSeconds(5));

        BonusWheelSteps.TapThroughChests(run.Host);
        run.Host.RunSeconds(1f);
        Assert.Equal(1, ChestsOpened(run));
        Assert.Equal(0, ChestsWaiting(run));
        // Opened as the battle's own chest: its close offers the bonus wheel.
        Assert.True(win.LuckySpinGroup.ActiveSelf);

        // What the player keeps after closing the game now: the one chest, not a second one waiting.
        run.Quit();
        // Two seconds without a chest popup and a count still at 1 show that the opened chest was
        // not also saved as waiting.
        using var again = device.Start();
        again.Host.RunSeconds(2f);
        Assert.False(OpenChestPopupView.isShowing);
        Assert.Equal(1, ChestsOpened(again));
    }

    /// <summary>The wheel in front: the popup controller's current popup.</summary>
    private static BattleBonusGiftPopupMediator? WheelInFront(GameRun run) =>
        run.Get<IPopupController>().currentPopup as BattleBonusGiftPopupMediator;

    // Closed over the win before the chest opened, or with the wheel open and its free spin not yet drawn.
    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void AWinsFreeSpinNotYetDrawnIsOfferedAtTheNextStartOnce(bool wheelOpen, bool quit)
    {
        BigDouble diamonds;
        using (var run = device.StartWithFloors(4))
        {
            run.Host.RunSeconds(0.5f);
            var win = WinABattle(run);
            if (wheelOpen)
            {
                BonusWheelSteps.TapThroughChests(run.Host);
                run.Host.RunUntil(() => win.LuckySpinGroup.ActiveInHierarchy, 5f);
                run.Host.Tap(win.openLuckySpinBtn.Node);
                run.Host.RunSeconds(1f);
                // If no wheel is in front, the left side is null, which is not 0 either, so this
                // also checks that the wheel opened.
                Assert.Equal(0, WheelInFront(run)?.diamonCost);
            }

            // Taken after the wheel may have opened and before the game closes, so this is the
            // balance that the free spin must add to.
            diamonds = run.Player.Detail.diamond;
            if (quit)
            {
                run.Quit();
            }
            else
            {
                run.PauseAndKill();
            }
        }

        using (var again = device.Start())
        {
            // Closed without the wheel open, the game still has the chest to open as well; it has
            // to be tapped through before the wheel is waited for.
            if (!wheelOpen)
            {
                BonusWheelSteps.TapThroughChests(again.Host);
            }

            again.Host.RunUntil(() => WheelInFront(again) != null, 10f);
            var wheel = WheelInFront(again)!;
            again.Host.RunSeconds(1f);
            // Free, and it must be taken: no close button until the prize.
            Assert.Equal(0, wheel.diamonCost);
            Assert.True(wheel.view.freeSpinText.ActiveSelf);
            Assert.False(wheel.view.btnClose.ActiveSelf);
            BonusWheelSteps.SpinOnceAndClose(again.Host);
            again.Host.RunSeconds(1f);
            Assert.Null(WheelInFront(again));
            // The spin paid nothing and gave the first spin's diamonds.
            Assert.Equal(BigDouble.ToDouble(diamonds) + BattleBonusGiftPopupMediator.DiamondsOf(1), BigDouble.ToDouble(again.Player.Detail.diamond), 6);
            // Closes the game in the orderly way after the draw, so the third start shows whether
            // the used spin is still offered.
            again.Quit();
        }

        using var third = device.Start();
        // The wait runs 3 seconds past OwedSpinDelay, so that a wheel still owed would have had
        // time to appear.
        third.Host.RunSeconds(BattleBonusGiftPopupMediator.OwedSpinDelay + 3f);
        Assert.Null(WheelInFront(third));
        Assert.Equal(BigDouble.ToDouble(diamonds) + BattleBonusGiftPopupMediator.DiamondsOf(1), BigDouble.ToDouble(third.Player.Detail.diamond), 6);
    }

    [Fact]
    public void AFreeSpinDrawnAfterAPauseLeavesNoneOwed()
    {
        using (var run = device.StartWithFloors(4))
        {
            run.Host.RunSeconds(0.5f);
            var win = WinABattle(run);
            run.PauseFor(TimeSpan.FromSeconds(5));
            BonusWheelSteps.TapThroughChests(run.Host);
            run.Host.RunUntil(() => win.LuckySpinGroup.ActiveInHierarchy, 5f);
            run.Host.Tap(win.openLuckySpinBtn.Node);
            run.Host.RunSeconds(1f);
            // This second pause falls while the wheel is open and its spin not yet drawn, so the
            // spin is still owed at that moment. Drawing it afterwards must clear the debt, or the
            // next start would offer the wheel again.
            run.PauseFor(TimeSpan.FromSeconds(5));
            BonusWheelSteps.SpinOnceAndClose(run.Host);
            run.Host.RunSeconds(2f);
            run.Quit();
        }

        using var again = device.Start();
        again.Host.RunSeconds(BattleBonusGiftPopupMediator.OwedSpinDelay + 3f);
        Assert.Null(WheelInFront(again));
    }
}
