/*
 * Changes the diamond balance by the injected nextValue, rounded first. A payment the balance does
 * not cover goes to Wallet.Refuse and changes nothing; otherwise the balance is stored,
 * UpdateDiamond is sent, and a payment also shows its effect and raises the spent total.
 */
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>Applies a signed amount of diamonds and counts what is spent.</summary>
public class ChangeDiamondCommand : Command
{
    /// <summary>
    /// Added to the balance on each applied change, so paying 5 out of 5 stores this amount and not
    /// zero.
    /// </summary>
    public const double DiamondNudge = 0.0000000001;

    [Inject] public IPlayerData playerModel { get; set; } = null!;
    [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher dispatcher { get; set; } = null!;
    [Inject] public IRoutineRunner routineRunner { get; set; } = null!;
    [Inject] public ISoundEngine soundEngine { get; set; } = null!;
    [Inject] public BigDouble nextValue { get; set; }

    public override void Execute()
    {
        var detail = playerModel.Detail;
        var amount = nextValue;
        var rounded = amount.RoundSmall(ZombieMath.RoundingExponent);
        if (amount < 0 && !Wallet.CoversDiamonds(detail.diamond, -rounded))
        {
            Wallet.Refuse(soundEngine, dispatcher, GameEvent.OnDontEnoughDiamond, "diamonds", amount, detail.diamond);
            return;
        }

        // A payment within the tolerance empties the balance rather than taking it below zero.
        detail.diamond = BigDouble.Max(detail.diamond + rounded, BigDouble.ZERO) + DiamondNudge;
        dispatcher.Dispatch(GameEvent.UpdateDiamond);
        if (amount < 0)
        {
            Wallet.ShowSpendEffect(routineRunner, ResourceConfig.FXSpendDiamond, Wallet.DiamondLabelParent());
            // A payment is negative, so subtracting it raises the total.
            playerModel.OtherInfo.TotalDiamondsSpent -= amount;
        }
    }
}
