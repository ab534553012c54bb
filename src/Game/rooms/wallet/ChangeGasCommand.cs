using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>Applies a signed amount of gas: income also feeds the lifetime counters; the total stays whole.</summary>
public class ChangeGasCommand : Command
{
    [Inject] public IPlayerData playerModel { get; set; } = null!;
    [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher dispatcher { get; set; } = null!;
    [Inject] public ISoundEngine soundEngine { get; set; } = null!;
    [Inject] public BigDouble nextValue { get; set; }
    [Inject] public bool dispatchEvent { get; set; }

    public override void Execute()
    {
        var detail = playerModel.Detail;
        var amount = nextValue;
        if (amount < 0 && detail.gas + amount < 0)
        {
            // A payer that skipped the price check must not push the balance below zero.
            Wallet.Refuse(soundEngine, dispatcher, GameEvent.NotEnoughGas, "gas", amount, detail.gas);
            return;
        }

        if (amount > 0)
        {
            if (playerModel.Bonus.IsCoffeeTimeActivated)
            {
                playerModel.Bonus.CoffeeTimeGasProduced += amount;
            }

            detail.totalLifeTimeGas += amount;
            detail.totalGasSinceLastTimeReset += amount;
            detail.sessionGasEarning += amount;
        }

        detail.gas = (detail.gas + amount).RoundSmall(ZombieMath.RoundingExponent);
        if (dispatchEvent)
        {
            dispatcher.DispatchValue(GameEvent.UpdateGas, detail.gas);
        }
    }
}
