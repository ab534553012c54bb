/*
 * Fills the survivors popup and detects the end of gathering. Open writes the three labels from
 * the player data before the popup appears, so they show the values of that moment.
 * GatherSurvivorCommand stands apart: it goes through the rooms and sends GatherSurvivorFinished
 * when none is left to gather.
 */
using System.Globalization;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>The survivors popup: how many there are and what they add to production.</summary>
public class SurvivorInfoPopupView : View
{
    public Label lbTotalSurvivor = null!;
    public Label lbProfitBonusPerSurvivor = null!;
    public Label lbTotalProfitBonus = null!;
}

/// <summary>Explains the survivors' production bonus; opened as popup 12.</summary>
public class SurvivorInfoPopupMediator : PopupMediator
{
    public const string PercentSuffix = " %";

    [Inject] public SurvivorInfoPopupView view { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;

    public override GamePopup Name => GamePopup.SurvivorInfo;

    public override void OnRegister() => RegisterPopup(popupController);

    public override void Open()
    {
        Fill();
        base.Open();
    }

    public void Fill()
    {
        var bonus = playerData.Bonus;
        view.lbTotalSurvivor.Text = ZombieMath.ConvertToWackyString(playerData.Detail.survivor, 2);
        // The bonus is a fraction: 0.02 becomes "2 %". P0 multiplies and writes the sign itself,
        // while the total below is multiplied by 100 by hand and gets PercentSuffix.
        view.lbProfitBonusPerSurvivor.Text = ((double)bonus.SurvivorProfitBonus).ToString("P0", CultureInfo.InvariantCulture);
        var total = (bonus.TotalSurivorProfitBonus * 100).RoundSmall(ZombieMath.RoundingExponent);
        view.lbTotalProfitBonus.Text = ZombieMath.ConvertToWackyString(total, 2) + PercentSuffix;
    }
}

/// <summary>Ends the survivor gathering once every built room has been gathered.</summary>
public class GatherSurvivorCommand : Command
{
    [Inject] public RoomViewModelCollection roomViewModels { get; set; } = null!;
    [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher dispatcher { get; set; } = null!;

    public override void Execute()
    {
        foreach (var pair in roomViewModels)
        {
            // Locked rooms do not count, and a single built room still to be gathered ends the
            // command without an event. With no built room at all, the event goes out.
            if (pair.model.IsUnlocked && !pair.model.IsGathered)
            {
                return;
            }
        }

        dispatcher.Dispatch(GameEvent.GatherSurvivorFinished);
    }
}
