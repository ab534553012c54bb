using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Shelter.Wiring;

namespace Kelvane.Zombie.UI;

/// <summary>The steps that end a popup and put the main screen back in its normal state.</summary>
public static class ReturnToNormal
{
    public static void Run(IEventDispatcher dispatcher, IGlobalGameState gameState)
    {
        ServiceLocator.Get<ButtonController>().OpenAllButton(true);
        dispatcher.Dispatch(GameEvent.CloseButtonClick);
        gameState.currentState = GameState.Normal;
        dispatcher.Dispatch(GameEvent.RoomUINormalState);
        dispatcher.Dispatch(GameEvent.ChangeGameState, gameState.currentState);
    }

    /// <summary>True for the moving-on popups, whose closing discards the move.</summary>
    public static bool IsMovingOnPopup(IPopupView? popup) =>
        popup != null && (popup.Name == GamePopup.MovingOnReady || popup.Name == GamePopup.MovingOnPreperation);

    public static void PlayCrossSound()
    {
        if (ServiceLocator.IsSet<ISoundEngine>())
        {
            ServiceLocator.Get<ISoundEngine>().PlaySFX(SoundFxName.ClickOnCrossButton, false, 1f);
        }
    }
}
