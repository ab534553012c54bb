/*
 * Plays the bonus wheel through real starts of one device: free and paid spins, the prizes, the
 * way through the shop and quitting halfway. A test starts a game, sets the diamonds, opens the
 * wheel, narrows the prize table with Only, taps the spin button and runs the host until the prize
 * is credited. Start may be called again in a test, and the device then carries the saved player
 * into the next run. The wheel, the popups and the dispatcher are looked up at each use, so they
 * follow the current run.
 */
using Kelvane.Big;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Controller;
using Kelvane.Zombie.UI;
using Shelter.Game.Tests.Data.Load;
using Shelter.Game.Tests.Frame.UI;
using Shelter.Game.Tests.Rooms;
using Shelter.Wiring;

namespace Shelter.Game.Tests.Rewards;

/// <summary>The bonus wheel after a battle, played on real starts of a device.</summary>
public sealed class BonusWheelTests : IDisposable
{
    private readonly Device device = new();
    private GameRun? run;

    /// <summary>
    /// The run may be null if a test never started a game, and it is closed before the device it
    /// runs on.
    /// </summary>
    public void Dispose()
    {
        run?.Dispose();
        device.Dispose();
    }

    /// <summary>
    /// Closes the previous run before starting another on the same device, which is how the quit
    /// tests reach the next start. The short run lets the start settle before a test acts.
    /// </summary>
    private GameRun Start()
    {
        run?.Dispose();
        run = device.Start();
        run.Host.RunSeconds(0.2f);
        return run;
    }

    private static BattleBonusGiftPopupMediator Wheel => ServiceLocator.Get<BattleBonusGiftPopupMediator>();

    private IPopupController Popups => run!.Get<IPopupController>();

    private IEventDispatcher Dispatcher => run!.Get<IEventDispatcher>(ContextKeys.ContextDispatcher);

    /// <summary>
    /// Rounds to six decimals so that whole diamond amounts can be compared exactly despite
    /// floating-point residue.
    /// </summary>
    private static double Diamonds(GameRun game) => Math.Round(BigDouble.ToDouble(game.Player.Detail.diamond), 6);

    /// <summary>
    /// A single row with weight 1 is reached by any draw, so the prize is certain. It must be set
    /// before the spin, which is when the prize is drawn.
    /// </summary>
    private static void Only(BattleBonusRewardType prize) => Wheel.rateData = new Dictionary<BattleBonusRewardType, float> { [prize] = 1f };

    /// <summary>The wheel as a won battle opens it: in the battle state, so with its free spin.</summary>
    private void OpenAfterBattle(GameRun game)
    {
        // The state has to be set before the popup opens, since that is when the free spin is
        // granted. Tests that call OpenPopup without it pay for their first spin.
        game.Get<IGlobalGameState>().currentState = GameState.Battle;
        Wheel.OpenPopup();
        game.Host.RunSeconds(OpenSeconds);
    }

    private void Spin(GameRun game) => game.Host.Tap(Wheel.view.btnDoSpin.Node);

    // A tap lands once the popup's opening motion is over.
    private const float OpenSeconds = 0.7f;

    /// <summary>
    /// The turning time plus a margin in which the prize is credited and the close button returns.
    /// </summary>
    private const float SpinToCredit = BattleBonusGiftPopupMediator.SpinSeconds + 0.6f;

    [Fact]
    public void TheFreeSpinPaysNothingLaterSpinsCostFiftyAndTheDiamondPrizeGrowsWithEachSpin()
    {
        var game = Start();
        game.Player.Detail.diamond = new BigDouble(500);
        var events = Dispatcher.Record(GameEvent.DoSpinAfterBattle, GameEvent.LuckyWheelAfterBattleByDiamond);
        var paid = new List<object?>();
        Dispatcher.AddListener((int)GameEvent.LuckyWheelAfterBattleByDiamond, p => paid.Add(p));
        OpenAfterBattle(game);
        Only(BattleBonusRewardType.Diamonds);

        // The player cannot close the wheel while the free spin is still waiting.
        Assert.False(Wheel.view.btnClose.ActiveSelf);
        Assert.True(ShellGates.BonusWheelFreeSpinPending());
        Spin(game);
        Assert.True(ShellGates.BonusWheelSpinning());
        Assert.False(ShellGates.BonusWheelFreeSpinPending());
        Assert.Equal(500, Diamonds(game));
        Assert.Equal(new[] { GameEvent.DoSpinAfterBattle }, events);

        // A tap while it turns is ignored; the close button comes back only with the prize.
        game.Host.RunSeconds(1f);
        Spin(game);
        Assert.Single(events);
        // One second has already passed, so only the rest of the spin is run here.
        game.Host.RunSeconds(SpinToCredit - 1f);
        Assert.False(ShellGates.BonusWheelSpinning());
        Assert.True(Wheel.view.btnClose.ActiveSelf);
        // The first prize is five diamonds, so 500 becomes 505 with nothing paid.
        Assert.Equal(505, Diamonds(game));
        Assert.False(game.Player.Detail.beingBattleBonusReward);
        // The prize's enum number is the angle at which the deck stops. The rotation is brought
        // into 0 to 359 first, because a remainder keeps its sign: -52 becomes 308.
        Assert.Equal(BattleBonusRewardType.Diamonds, (BattleBonusRewardType)((((int)Wheel.view.circleDeck.LocalRotation % 360) + 360) % 360));

        Spin(game);
        // The price leaves the balance at the tap: 505 - 50 = 455. The second spin's prize of ten
        // is added only after the turn, giving 465.
        Assert.Equal(455, Diamonds(game));
        Assert.Equal(new object?[] { 50 }, paid);
        game.Host.RunSeconds(SpinToCredit);
        Assert.Equal(465, Diamonds(game));
        // The free spin raises the spin event alone, and the paid one adds the diamond event after
        // it.
        Assert.Equal(
            new[] { GameEvent.DoSpinAfterBattle, GameEvent.DoSpinAfterBattle, GameEvent.LuckyWheelAfterBattleByDiamond },
            events);
    }

    /// <summary>
    /// Eight spins reach the cap with 8 * 5 = 40, so the twelfth pays 40 and not 60.
    /// </summary>
    [Theory]
    [InlineData(1, 5)]
    [InlineData(2, 10)]
    [InlineData(8, 40)]
    [InlineData(12, 40)]
    public void TheDiamondPrizeIsFivePerSpinUpToForty(int spins, int diamonds) =>
        Assert.Equal(diamonds, BattleBonusGiftPopupMediator.DiamondsOf(spins));

    [Fact]
    public void TheDrawTakesTheFirstRowWhoseRunningSumReachesItAndDiamondsWhenNoneDoes()
    {
        var rates = new Dictionary<BattleBonusRewardType, float>
        {
            [BattleBonusRewardType.CommonChest] = 0.5f,
            [BattleBonusRewardType.RareChest] = 0.25f,
        };
        // A sum that equals the draw counts as reaching it, so 0.5 still gives the first row and
        // 0.75 the second. The weights end at 0.75, so 0.9 finds no row and falls back to
        // diamonds, as does an empty table.
        Assert.Equal(BattleBonusRewardType.CommonChest, BattleBonusGiftPopupMediator.PickPrize(rates, 0f));
        Assert.Equal(BattleBonusRewardType.CommonChest, BattleBonusGiftPopupMediator.PickPrize(rates, 0.5f));
        Assert.Equal(BattleBonusRewardType.RareChest, BattleBonusGiftPopupMediator.PickPrize(rates, 0.75f));
        Assert.Equal(BattleBonusRewardType.Diamonds, BattleBonusGiftPopupMediator.PickPrize(rates, 0.9f));
        Assert.Equal(BattleBonusRewardType.Diamonds, BattleBonusGiftPopupMediator.PickPrize(new Dictionary<BattleBonusRewardType, float>(), 0.1f));
        // From 100 degrees the deck turns seven full rounds, 2520, plus 208, which brings it to
        // rest at 308.
        Assert.Equal(2728f, BattleBonusGiftPopupMediator.TurnFor(BattleBonusRewardType.RareChest, 100f));
        Assert.Equal(308f, (100f + 2728f) % 360f);
    }

    [Fact]
    public void ChestsOpenAndBigTimeSkipsTwoHours()
    {
        var game = Start();
        game.Player.Detail.diamond = new BigDouble(500);
        var chests = new List<(ChestType, bool)>();
        game.Get<OpenChestSignal>().AddListener((t, after) => chests.Add((t, after)));
        var paid = new List<object?>();
        Dispatcher.AddListener((int)GameEvent.LuckyWheelAfterBattleByDiamond, p => paid.Add(p));
        var hours = new List<int>();
        game.Get<PassingTimeSignal>().AddListener(h => hours.Add(h));
        OpenAfterBattle(game);
        // Four spins in one opening: the first is free, so just three payments of 50 are expected,
        // well within the 500 diamonds.
        foreach (var prize in new[] { BattleBonusRewardType.RareChest, BattleBonusRewardType.BigTime, BattleBonusRewardType.LegendaryChest, BattleBonusRewardType.CommonChest })
        {
            Only(prize);
            Spin(game);
            game.Host.RunSeconds(SpinToCredit);
            // Big time opens no chest, so there is nothing to tap through. The chests have to be
            // cleared before the next spin, as they lie over the wheel.
            if (prize != BattleBonusRewardType.BigTime)
            {
                BonusWheelSteps.TapThroughChests(game.Host);
            }
        }

        Assert.Equal(new[] { (ChestType.Rare, false), (ChestType.Legendary, false), (ChestType.Common, false) }, chests);
        Assert.Equal(new[] { 2 }, hours);
        Assert.Equal(new object?[] { 50, 50, 50 }, paid);
    }

    [Fact]
    public void ADiamondPrizeLeavingAHairUnderThePriceTurnsItAffordableAndTheSpinPays()
    {
        var game = Start();

        // The free spin's five diamonds bring the balance to a hair under the price, as many gains and spends leave it.
        game.Player.Detail.diamond = new BigDouble(BattleBonusGiftPopupMediator.SpinPrice - 5 - 1e-9);
        OpenAfterBattle(game);
        Only(BattleBonusRewardType.Diamonds);
        Spin(game);
        game.Host.RunSeconds(SpinToCredit);
        // The balance is now 49.999999999, yet the price shows white, so the wheel treats it as
        // enough.
        Assert.Equal(Shelter.Engine.Color.White, Wheel.view.spinPrice.Color);
        // Recording starts after the free spin, so the list holds only what the paid tap raises.
        var events = Dispatcher.Record(GameEvent.OnDontEnoughDiamond, GameEvent.DoSpinAfterBattle);

        Spin(game);
        Assert.Equal(new[] { GameEvent.DoSpinAfterBattle }, events);
        // Three decimals are enough here, as the hair that was missing may remain in the balance.
        Assert.Equal(0, Diamonds(game), 3);
    }

    [Fact]
    public void ShortOfDiamondsTheShopOpensOnItsDiamondTabAndTheWheelComesBackOnlyOnceThePlayerCanPay()
    {
        var game = Start();
        // A fake takes the shop's place in the dictionary, so the test can see it opened and close
        // it at will without any purchase.
        var shop = new FakePopup(GamePopup.Shop);
        Popups.PopupDict[GamePopup.Shop] = shop;
        game.Player.Detail.diamond = new BigDouble(500);
        OpenAfterBattle(game);
        Only(BattleBonusRewardType.Diamonds);
        Spin(game);
        game.Host.RunSeconds(SpinToCredit);
        // The next spin costs 50, so 20 diamonds are too few. The tap then opens the shop, raises
        // no spin event and takes nothing.
        game.Player.Detail.diamond = new BigDouble(20);
        var events = Dispatcher.Record(GameEvent.OnDontEnoughDiamond, GameEvent.DoSpinAfterBattle);

        Spin(game);
        Assert.Same(shop, Popups.currentPopup);
        Assert.Equal(new[] { GameEvent.OnDontEnoughDiamond }, events);
        // Going to the shop leaves the battle state, so the wheel that comes back later has no
        // second free spin.
        Assert.Equal(GameState.Normal, game.Get<IGlobalGameState>().currentState);
        Assert.Equal(20, Diamonds(game));

        // Still short when the shop closes: the wheel stays away, and a later close does not bring it either.
        Popups.CloseCurrentPopup(true);
        game.Host.RunSeconds(1.5f);
        Assert.Null(Popups.currentPopup);
        // There are enough diamonds now, but the return belonged to the first shop visit and ended
        // with it.
        game.Player.Detail.diamond = new BigDouble(80);
        Popups.Open(GamePopup.Shop);
        Popups.CloseCurrentPopup(true);
        game.Host.RunSeconds(1.5f);
        Assert.Null(Popups.currentPopup);

        // Bought enough in the shop: back 1 s after its close, outside the battle, close button shown, price kept.
        game.Player.Detail.diamond = new BigDouble(20);
        Wheel.OpenPopup();
        game.Host.RunSeconds(OpenSeconds);
        Spin(game);
        Assert.Same(shop, Popups.currentPopup);
        game.Player.Detail.diamond = new BigDouble(80);
        Popups.CloseCurrentPopup(true);
        // The two runs bracket the delay: nothing is open at 0.9 seconds, and the wheel is back by
        // 1.1.
        game.Host.RunSeconds(0.9f);
        Assert.Null(Popups.currentPopup);
        game.Host.RunSeconds(0.2f);
        Assert.Same(Wheel, Popups.currentPopup);
        Assert.True(Wheel.view.btnClose.ActiveSelf);
        Assert.Equal(50, Wheel.diamonCost);
        game.Host.RunSeconds(OpenSeconds);
        Spin(game);
        // The spin after the return is paid at the kept price: 80 - 50 = 30.
        Assert.Equal(30, Diamonds(game));
    }

    [Fact]
    public void AFailingShopCloseHandlerIsLoggedAsAnError()
    {
        var game = Start();
        var shop = new FakePopup(GamePopup.Shop);
        Popups.PopupDict[GamePopup.Shop] = shop;
        game.Player.Detail.diamond = new BigDouble(0);
        // A price of 50 against no diamonds sends the spin to the shop, with no earlier spin
        // needed.
        Wheel.diamonCost = 50;
        Wheel.OpenPopup();
        game.Host.RunSeconds(OpenSeconds);
        Spin(game);
        Assert.Same(shop, Popups.currentPopup);
        game.Player.Detail.diamond = new BigDouble(100);
        // The runner is swapped once the shop is open, so the failure happens in the close
        // handler. The close call must not throw into the test; the error has to reach the log
        // instead.
        Wheel.routineRunner = new FailingRunner();
        Popups.CloseCurrentPopup(true);
        Assert.Contains(game.Errors, e => e.Contains("bonus wheel could not come back", StringComparison.Ordinal));
    }

    [Fact]
    public void AQuitDuringAPaidSpinPaysTheDrawnPrizeOnceAtTheNextStart()
    {
        var game = Start();
        game.Player.Detail.diamond = new BigDouble(100);
        Wheel.OpenPopup();
        game.Host.RunSeconds(OpenSeconds);
        Only(BattleBonusRewardType.Diamonds);
        Spin(game);
        game.Host.RunSeconds(2f);
        // The price is gone and the prize is not credited yet, which is the state the quit has to
        // preserve.
        Assert.Equal(50, Diamonds(game));
        game.Quit();

        game = Start();
        // The next start pays the five diamonds of the interrupted spin, and clearing the flag
        // keeps the third start from paying them again.
        Assert.Equal(55, Diamonds(game));
        Assert.False(game.Player.Detail.beingBattleBonusReward);
        game.Quit();

        game = Start();
        Assert.Equal(55, Diamonds(game));
    }

    [Fact]
    public void AQuitAfterThePrizeWasCreditedOrWithAnUnspunWheelPaysNothingMore()
    {
        var game = Start();
        game.Player.Detail.diamond = new BigDouble(100);
        Wheel.OpenPopup();
        game.Host.RunSeconds(OpenSeconds);
        Only(BattleBonusRewardType.Diamonds);
        Spin(game);
        game.Host.RunSeconds(SpinToCredit);
        Assert.Equal(55, Diamonds(game));
        // The wheel is opened again but not spun, so this quit leaves neither a price nor a prize
        // open. The balance stays at 100 - 50 + 5 = 55.
        Wheel.OpenPopup();
        game.Quit();

        game = Start();
        Assert.Equal(55, Diamonds(game));
    }

    /// <summary>
    /// A runner that refuses to start any routine, used to make the wheel's delayed return fail.
    /// The stop methods do nothing, so the exception can come only from a start.
    /// </summary>
    private sealed class FailingRunner : IRoutineRunner
    {
        public Shelter.Engine.RoutineHandle StartCoroutine(System.Collections.IEnumerator routine) => throw new InvalidOperationException("no runner");

        public Shelter.Engine.RoutineHandle StartCoroutine(string methodName) => throw new InvalidOperationException("no runner");

        public void StopCoroutine(string methodName)
        {
        }

        public void StopCoroutine(System.Collections.IEnumerator routine)
        {
        }

        public void StopCoroutine(Shelter.Engine.RoutineHandle routine)
        {
        }
    }
}
