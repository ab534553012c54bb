/*
 * Adds or takes survivors, then brings the figures that depend on their number up to date. The
 * sign of nextValue picks the branch, and a payment larger than the balance is refused before
 * anything is changed. Both branches end in the same steps: the profit bonus, the rooms' revenue,
 * then the UpdateSurvivor event.
 */
using System.Globalization;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>Applies a signed amount of survivors; survivors raise every room's revenue.</summary>
public class ChangeSurvivorCommand : Command
{
    [Inject] public IPlayerData playerModel { get; set; } = null!;
    [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher dispatcher { get; set; } = null!;
    [Inject] public IRoutineRunner routineRunner { get; set; } = null!;
    [Inject] public RoomViewModelCollection roomViewModels { get; set; } = null!;
    [Inject] public ISoundEngine soundEngine { get; set; } = null!;
    [Inject] public BigDouble nextValue { get; set; }

    public override void Execute()
    {
        var detail = playerModel.Detail;
        var other = playerModel.OtherInfo;
        var amount = nextValue;
        if (amount > 0)
        {
            // Holds the count before the gain, while a payment sets it to the count after: 100
            // plus 20 leaves 100 here, 100 minus 20 leaves 80.
            detail.previousSurvivor = detail.survivor;
            if (TryToDouble(amount, out var gained))
            {
                other.TotalSurvivorSinceGameStarted += gained;
            }

            detail.survivor += amount;
        }
        else
        {
            if (detail.survivor + amount < 0)
            {
                Wallet.Refuse(soundEngine, dispatcher, null, "survivors", amount, detail.survivor);
                return;
            }

            Wallet.ShowSpendEffect(routineRunner, ResourceConfig.FXSpendSurvivor, Wallet.SurvivorLabelParent());
            detail.survivor += amount;
            if (TryToDouble(amount, out var spent))
            {
                // The parsed amount is negative, so this raises the counter. If it does not parse,
                // only the counter is left out.
                other.TotalSurvivorUsed -= spent;
            }

            detail.previousSurvivor = detail.survivor;
        }

        // Stored first because the recompute below is given the player model that holds it.
        playerModel.Bonus.TotalSurivorProfitBonus = ZombieMath.TotalSurvivorProfitBonus(playerModel);
        RoomEconomy.RecomputeAll(roomViewModels, playerModel, RoomFigures.Revenue);
        dispatcher.Dispatch(GameEvent.UpdateSurvivor);
    }

    // The counters are plain doubles: the amount goes through its text form, as the save layer writes it.
    private static bool TryToDouble(BigDouble value, out double result) =>
        double.TryParse(value.ToString(), NumberStyles.Float, CultureInfo.InvariantCulture, out result);
}
