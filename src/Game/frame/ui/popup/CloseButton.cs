using Kelvane.Zombie.Common;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie.UI;

/// <summary>A popup's shared close button.</summary>
public class CloseButtonView : View
{
    public Button closeItem = null!;
}

/// <summary>
/// Closes the current popup when its close button is clicked, unless a wheel is turning. The back key's
/// return to the normal state is answered once, by the popup panel, not by every close button.
/// </summary>
public class CloseButtonMediator : EventMediator
{
    [Inject] public IPopupController popupControler { get; set; } = null!;
    [Inject] public CloseButtonView view { get; set; } = null!;
    [Inject] public IGlobalGameState gameState { get; set; } = null!;

    public override void OnRegister()
    {
        Listen(view.closeItem, OnClick);
    }

    private void OnClick()
    {
        if (popupControler.currentPopup == null || ShellGates.LuckyWheelSpinning() || ShellGates.BonusWheelSpinning() ||
            ShellGates.BonusWheelFreeSpinPending())
        {
            return;
        }

        // A popup shrinking away after another took its place still shows its button: it must not close the new one.
        if (popupControler.currentPopup is Component current && !Node.IsChildOf(current.Node))
        {
            return;
        }

        if (!ShellGates.LevelUpModeOn())
        {
            ReturnToNormal.Run(dispatcher, gameState);
        }

        popupControler.CloseCurrentPopup(true);
        ReturnToNormal.PlayCrossSound();
        if (ReturnToNormal.IsMovingOnPopup(popupControler.previousPopup))
        {
            dispatcher.Dispatch(GameEvent.MovingOnDiscard);
        }
    }
}
