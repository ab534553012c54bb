/*
 * Drives the dark backdrop behind the popups and creates the blueprint popup. Nothing reacts to
 * popups opening or closing until the load event arrives; its handler then adds those listeners
 * and builds the blueprint popup if the ninth room is already unlocked. The panel also completes a
 * back-key close by restoring the normal state.
 */
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Wiring;

namespace Kelvane.Zombie.UI;

/// <summary>The parent of the popups, with the backdrop that darkens the main screen while one is open.</summary>
public class UIPopupPanelView : View
{
    public SpriteRenderer fadeBG = null!;
}

/// <summary>Fades the backdrop in and out with the popups and builds the blueprint system popup once.</summary>
public class UIPopupPanelMediator : EventMediator
{
    public const string BluePrintTemplate = "BluePrint/BluePrint";
    public const float ShownAlpha = 0.8f;
    public const float FadeInSeconds = 0.8f;
    public const float FadeOutSeconds = 0.6f;

    private bool blueprintBuilt;

    [Inject] public UIPopupPanelView view { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public ViewVideoAdSkippedSignal videoSkippedSignal { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public IGlobalGameState gameState { get; set; } = null!;

    public override void OnRegister()
    {
        Listen(GameEvent.LoadDataSuccess, OnLoadDataSuccess);
        Listen(GameEvent.UnLockRoom9, GenerateBluePrintPopupSystem);
        Listen(GameEvent.CloseLuckyOverView, OnBackKeyClosed);
        Listen(videoSkippedSignal, OnVideoSkipped);
        ServiceLocator.Set(this);
    }

    public override void OnRemove()
    {
        // Leaves the locator alone if another mediator has been published since.
        if (ServiceLocator.IsSet<UIPopupPanelMediator>() && ReferenceEquals(ServiceLocator.Get<UIPopupPanelMediator>(), this))
        {
            ServiceLocator.Unset<UIPopupPanelMediator>();
        }
    }

    public void OnPopupOpen()
    {
        var current = popupController.currentPopup;
        // RoomInfo and Inventory open without darkening the screen.
        if (current != null && current.Name is GamePopup.RoomInfo or GamePopup.Inventory)
        {
            return;
        }

        var bg = view.fadeBG;
        // Stops a fade-out still running, whose completion would switch the backdrop off. This
        // matters when one popup replaces another, since the controller sends the close event just
        // before the open event.
        Tweens.Kill(bg);
        bg.Node.SetActive(true);
        bg.TweenAlpha(ShownAlpha, FadeInSeconds);
    }

    public void OnPopupClose()
    {
        var bg = view.fadeBG;
        // The node stays active until alpha reaches 0, otherwise the backdrop would vanish instead
        // of fading.
        bg.TweenAlpha(0f, FadeOutSeconds).OnComplete(() => bg.Node.SetActive(false));
    }

    public void GenerateBluePrintPopupSystem()
    {
        // Two paths lead here, the unlock event and the load handler; dropping the listener and
        // checking the flag keep them from building a second popup.
        dispatcher.RemoveListener(GameEvent.UnLockRoom9, GenerateBluePrintPopupSystem);
        if (blueprintBuilt)
        {
            return;
        }

        if (!Templates.Has(BluePrintTemplate))
        {
            Debugger.LogError($"The blueprint system popup cannot be built: no template '{BluePrintTemplate}'.");
            return;
        }

        // Set only once the template is known to exist, so a failed attempt does not count as
        // built.
        blueprintBuilt = true;
        var popup = Templates.Instantiate(BluePrintTemplate, Node);
        popup.LocalPosition = System.Numerics.Vector2.Zero;
        popup.SetActive(true);
    }

    private void OnLoadDataSuccess()
    {
        // Removes itself first, so a later load event cannot add the popup listeners twice.
        dispatcher.RemoveListener(GameEvent.LoadDataSuccess, OnLoadDataSuccess);
        Listen(GameEvent.InGamePopupOpen, OnPopupOpen);
        Listen(GameEvent.InGamePopupClose, OnPopupClose);
        Listen(GameEvent.MovingOnStart, OnPopupClose);
        if (playerData.OtherInfo.IsUnlocked9thRoom)
        {
            GenerateBluePrintPopupSystem();
        }
    }

    /// <summary>After the back key closed a popup: back to the normal state, with the close sound.</summary>
    private void OnBackKeyClosed()
    {
        ReturnToNormal.Run(dispatcher, gameState);
        ReturnToNormal.PlayCrossSound();
        // The back key command has already closed the popup, so previousPopup is the one it
        // closed.
        if (ReturnToNormal.IsMovingOnPopup(popupController.previousPopup))
        {
            dispatcher.Dispatch(GameEvent.MovingOnDiscard);
        }
    }

    private void OnVideoSkipped()
    {
        ShellGates.EnableRoomScroll();
        OnPopupClose();
    }
}
