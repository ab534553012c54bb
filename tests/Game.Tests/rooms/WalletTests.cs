/*
 * Dispatches the gas, diamond, survivor and toolbox signals against a small tower and checks what
 * happens to balances, counters, events and sounds. Tests write the starting balance straight into
 * the player's detail, attach their recorders, then dispatch; a recorder attached later would miss
 * the event. xUnit builds a new instance per test case, so balances do not carry over between the
 * cases of a theory.
 */
using System.Globalization;
using Kelvane.Big;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;

namespace Shelter.Game.Tests.Rooms;

public sealed class WalletTests : IDisposable
{
    private readonly TowerFixture tower = new((rooms, player) => TowerFixture.Build(rooms, player, 2));

    public void Dispose() => tower.Dispose();

    /// <summary>
    /// Goes through the printed text, so the invariant culture is needed for the point to parse on
    /// a machine that writes a decimal comma.
    /// </summary>
    private static double D(BigDouble value) => double.Parse(value.ToString(), CultureInfo.InvariantCulture);

    /// <summary>
    /// The tolerance is relative above 1 and absolute below it: 1e250 may be off by 1e241, 0.4 by
    /// 1e-9.
    /// </summary>
    private static void Near(double expected, BigDouble actual) =>
        Assert.True(Math.Abs(D(actual) - expected) <= 1e-9 * Math.Max(1, Math.Abs(expected)), $"Expected {expected}, got {actual}.");

    /// <summary>
    /// The balance is rounded to a whole number while the three income counters keep the fraction:
    /// 12.5 gives a balance of 13 but 12.5 earned. A payment (10 - 4 = 6) leaves the counters at
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(0, 12.5, 13, 12.5)]
    [InlineData(0, 0.4, 0, 0.4)]
    [InlineData(10, -4, 6, 0)]
    [InlineData(7, 0, 7, 0)]
    [InlineData(0, 1e250, 1e250, 1e250)]
    public void GasKeepsAWholeTotalAndCountsOnlyIncome(double start, double amount, double total, double earned)
    {
        var detail = tower.Player.Detail;
        detail.gas = new BigDouble(start);
        var shown = new List<object?>();
        tower.Dispatcher.AddListener(GameEvent.UpdateGas, p => shown.Add(p));

        tower.Get<ChangeGasSignal>().Dispatch(new BigDouble(amount), true);

        Near(total, detail.gas);
        Near(earned, detail.totalLifeTimeGas);
        Near(earned, detail.totalGasSinceLastTimeReset);
        Near(earned, detail.sessionGasEarning);
        // One event for the change, carrying the new balance and not the amount.
        Assert.Equal(new object?[] { detail.gas }, shown);
    }

    [Fact]
    public void GasEarnedInCoffeeTimeIsCountedAndTheEventCanBeLeftOut()
    {
        tower.Player.Bonus.IsCoffeeTimeActivated = true;
        var events = tower.Record(GameEvent.UpdateGas);
        tower.Get<ChangeGasSignal>().Dispatch(new BigDouble(5), false);
        Assert.Equal(new BigDouble(5), tower.Player.Bonus.CoffeeTimeGasProduced);
        Assert.Equal(new BigDouble(5), tower.Player.Detail.gas);
        Assert.Empty(events);
    }

    [Fact]
    public void PaymentsThatCannotBeAffordedAreRefusedAndLeaveEveryBalance()
    {
        var detail = tower.Player.Detail;
        detail.gas = new BigDouble(5);
        detail.diamond = new BigDouble(20);
        detail.survivor = new BigDouble(3);
        var events = tower.Record(GameEvent.NotEnoughGas, GameEvent.OnDontEnoughDiamond, GameEvent.UpdateGas,
            GameEvent.UpdateDiamond, GameEvent.UpdateSurvivor, GameEvent.UpdateToolbox);

        // The payments are one more than their balances: 6 of 5, 21 of 20, 4 of 3, 1 of 0.
        tower.Get<ChangeGasSignal>().Dispatch(new BigDouble(-6), true);
        tower.Get<ChangeDiamondSignal>().Dispatch(new BigDouble(-21));
        tower.Get<ChangeSurvivorSignal>().Dispatch(new BigDouble(-4));
        tower.Get<ChangeToolboxSignal>().Dispatch(-1);

        Assert.Equal(new BigDouble(5), detail.gas);
        Assert.Equal(new BigDouble(20), detail.diamond);
        Assert.Equal(new BigDouble(3), detail.survivor);
        Assert.Equal(0, detail.toolbox);
        // Refused survivors and toolboxes raise none of the recorded events, so their refusal
        // shows in the wrong-tap sound, counted four times below.
        Assert.Equal(new[] { GameEvent.NotEnoughGas, GameEvent.OnDontEnoughDiamond }, events);
        Assert.Equal(4, tower.Sounds.Count(s => s == SoundEngine.ClipName(SoundFxName.WrongTap)));
    }

    /// <summary>
    /// A balance 0.1 short still pays a price of 5; at 0.15 short it is refused.
    /// </summary>
    [Theory]
    [InlineData(4.95, 5, true)]
    [InlineData(4.9, 5, true)]
    [InlineData(4.85, 5, false)]
    [InlineData(5, 5, true)]
    public void ThePriceButtonsAndTheWalletAgreeOnWhatABalancePays(double balance, int price, bool pays)
    {
        // Whatever a boost's button accepts, the wallet takes: a boost must never start on a refused payment.
        var detail = tower.Player.Detail;
        detail.diamond = new BigDouble(balance);
        Assert.Equal(pays, BoostPopup.CanPay(tower.Player, price));
        tower.Get<ChangeDiamondSignal>().Dispatch(new BigDouble(-price));
        if (pays)
        {
            // A short payment ends at zero, not at 4.95 - 5 = -0.05; the extra 0.001 leaves room
            // for the small addend put on diamonds.
            Assert.InRange(D(detail.diamond), 0, Math.Max(0, balance - price) + 0.001);
        }
        else
        {
            Assert.Equal(balance, D(detail.diamond), 9);
        }
    }

    [Fact]
    public void DiamondsCarryTheirSmallAddendAndCountWhatIsSpent()
    {
        var detail = tower.Player.Detail;
        detail.diamond = new BigDouble(20);
        var events = tower.Record(GameEvent.UpdateDiamond);
        tower.Get<ChangeDiamondSignal>().Dispatch(new BigDouble(-5));
        Assert.Equal(15.0000000001, D(detail.diamond), 12);
        Assert.Equal(new BigDouble(5), tower.Player.OtherInfo.TotalDiamondsSpent);

        // A change of zero still adds 1e-10 and raises the event, but is not counted as spending.
        tower.Get<ChangeDiamondSignal>().Dispatch(new BigDouble(0));
        Assert.Equal(15.0000000002, D(detail.diamond), 12);
        Assert.Equal(new BigDouble(5), tower.Player.OtherInfo.TotalDiamondsSpent);
        Assert.Equal(2, events.Count);
    }

    [Fact]
    public void SurvivorsRaiseEveryRoomsRevenueAndDropACoffeeBoost()
    {
        var detail = tower.Player.Detail;
        detail.survivor = new BigDouble(5);
        var room = tower.Room(1);
        // The doubled figure plays a coffee boost with no coffee flag set here, so the
        // recomputation must bring back the bare formula.
        room.RoomRevenue = room.RoomRevenue * 2;
        var events = tower.Record(GameEvent.UpdateSurvivor);

        tower.Get<ChangeSurvivorSignal>().Dispatch(new BigDouble(10));

        Assert.Equal(new BigDouble(5), detail.previousSurvivor);
        Assert.Equal(new BigDouble(15), detail.survivor);
        Assert.Equal(10, tower.Player.OtherInfo.TotalSurvivorSinceGameStarted);
        // The bonus follows the whole balance, 15 x 0.02 = 0.3, not the 10 just added.
        Assert.Equal(15 * 0.02f, D(tower.Player.Bonus.TotalSurivorProfitBonus), 6);
        Assert.Equal(ZombieMath.RoomRevenue(room, tower.Player), room.RoomRevenue);
        Assert.True(room.RoomRevenue > new BigDouble(room.Info.BaseSellingPrice));
        Assert.Single(events);

        tower.Get<ChangeSurvivorSignal>().Dispatch(new BigDouble(0));
        // After the gain this held the balance before it (5); a zero change brings it up to 15,
        // and the payment below sets it to the balance left, 9.
        Assert.Equal(new BigDouble(15), detail.previousSurvivor);
        Assert.Equal(0, tower.Player.OtherInfo.TotalSurvivorUsed);

        tower.Get<ChangeSurvivorSignal>().Dispatch(new BigDouble(-6));
        Assert.Equal(new BigDouble(9), detail.survivor);
        Assert.Equal(new BigDouble(9), detail.previousSurvivor);
        Assert.Equal(6, tower.Player.OtherInfo.TotalSurvivorUsed);
    }

    [Fact]
    public void ToolboxesAddUp()
    {
        var events = tower.Record(GameEvent.UpdateToolbox);
        tower.Get<ChangeToolboxSignal>().Dispatch(2);
        tower.Get<ChangeToolboxSignal>().Dispatch(-1);
        Assert.Equal(1, tower.Player.Detail.toolbox);
        Assert.Equal(2, events.Count);
    }
}
