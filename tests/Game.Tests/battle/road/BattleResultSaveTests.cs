using Kelvane.Big;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Battle;
using Shelter.Game.Tests.Data.Load;
using Shelter.Game.Tests.Rewards;
using Shelter.Game.Tests.Rooms;

namespace Shelter.Game.Tests.Battle.Road;

/// <summary>A game closed while a decided battle's result is on screen: the battle is booked, and so is its gas.</summary>
public sealed class BattleResultSaveTests : IDisposable
{
    private readonly Device device = new();

    public void Dispose() => device.Dispose();

    /// <summary>A battle played a while, then lost; returns the gas it owes.</summary>
    private static BigDouble LoseABattle(GameRun run)
    {
        var bridge = run.Get<IBattleGameBridge>();
        BattleController.isNormalBattle = true;
        bridge.BattleStart();
        run.Host.RunUntil(() => ServiceLocator.IsSet<IBattleController>() && ServiceLocator.Get<IBattleController>().WaveData != null, 5f);
        run.Host.RunSeconds(1f);
        ServiceLocator.Get<BattleSignalManager>().battleEndSignal.Dispatch(false);
        run.Host.RunSeconds(3f);
        Assert.True(run.Host.World.FindObjectOfType<BattleLosePopup>()!.Node.ActiveInHierarchy);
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
        Assert.False(OpenChestPopupView.isShowing);
        return win;
    }

    private static int ChestsOpened(GameRun run) =>
        run.Player.Detail.totalCommonChestOpened + run.Player.Detail.totalRareChestOpened + run.Player.Detail.totalLegendaryChestOpened;

    private static int ChestsWaiting(GameRun run) => OpenMultiChestsCommand.WaitingChests(run.Player.OtherInfo).Count;

    // The wallet keeps its amounts rounded.
    private static BigDouble Paid(BigDouble before, BigDouble owed) => (before + owed).RoundSmall(ZombieMath.RoundingExponent);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheGasOfABattleWhoseResultWasOnScreenIsInTheNextStart(bool quit)
    {
        BigDouble expected;
        using (var run = device.StartWithFloors(4))
        {
            run.Host.RunSeconds(0.5f);
            var before = run.Player.Detail.gas;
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
        using var again = device.Start();
        again.Host.RunSeconds(2f);
        Assert.False(OpenChestPopupView.isShowing);
        Assert.Equal(1, ChestsOpened(again));
    }
}
