/*
 * Holds two ready-made buttons that work on the shared PopupController: one closes the current
 * popup and restores the main screen, the other opens a chosen popup when none is open. The
 * closing button also listens for popup-close events while it is enabled, and turns the HUD
 * buttons back on when one arrives outside level-up mode.
 */
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie.UI;

/// <summary>A plain button that closes the current popup.</summary>
public class UICloseCurrentPopup : Component
{
    /// <summary>
    /// Popups this button refuses to close; OnClick searches the list by the current popup's name.
    /// </summary>
    private static readonly GamePopup[] Unclosable =
    {
        GamePopup.BattleResult, GamePopup.CoffeeTimeFinish, GamePopup.LuckySpinEnd, GamePopup.ProgressSyncConfirm,
        GamePopup.ProgressSyncSuccess,
    };

    public Button? uiItem;
    private bool listening;

    protected override void Awake() => uiItem = Node.GetComponent<Button>();

    protected override void OnEnable()
    {
        if (uiItem != null)
        {
            uiItem.Clicked += OnClick;
        }

        // Listening again at every enabling keeps a button that was hidden once working.
        Listen(true);
    }

    protected override void OnDisable()
    {
        if (uiItem != null)
        {
            uiItem.Clicked -= OnClick;
        }

        Listen(false);
    }

    private void Listen(bool on)
    {
        // Does nothing when already in the wanted state, so adding and removing stay paired.
        // Without a SignalManager the flag stays false, and the next enabling tries again.
        if (!ServiceLocator.IsSet<SignalManager>() || on == listening)
        {
            return;
        }

        var dispatcher = ServiceLocator.Get<SignalManager>().dispatcher;
        if (on)
        {
            dispatcher.AddListener(GameEvent.InGamePopupClose, OnPopupClose);
        }
        else
        {
            dispatcher.RemoveListener(GameEvent.InGamePopupClose, OnPopupClose);
        }

        listening = on;
    }

    private static void OnPopupClose()
    {
        if (!ShellGates.LevelUpModeOn())
        {
            ServiceLocator.Get<ButtonController>().OpenAllButton(true);
        }
    }

    private void OnClick()
    {
        var controller = ServiceLocator.Get<PopupController>();
        var current = controller.currentPopup;
        if (ShellGates.InTutorial() || ShellGates.FirstTimeChestShopStepShowing() || current == null)
        {
            return;
        }

        // ProgressSync is not in the list because it is refused only while its gate disallows
        // closing.
        if (Array.IndexOf(Unclosable, current.Name) >= 0 ||
            (current.Name == GamePopup.ProgressSync && !ShellGates.ProgressSyncAllowsClose()) ||
            ShellGates.LuckyWheelSpinning())
        {
            return;
        }

        var signals = ServiceLocator.Get<SignalManager>();
        // Level-up mode skips the reset, so closing a popup there leaves the game state and HUD
        // buttons as they are.
        if (!ShellGates.LevelUpModeOn())
        {
            ReturnToNormal.Run(signals.dispatcher, signals.gameState);
        }

        controller.CloseCurrentPopup(true);
        ReturnToNormal.PlayCrossSound();
        // Read after the close, which moves the closed popup into previousPopup. Closing
        // MovingOnReady, for example, sends the discard event that slides the bottom bar back.
        if (ReturnToNormal.IsMovingOnPopup(controller.previousPopup))
        {
            signals.dispatcher.Dispatch(GameEvent.MovingOnDiscard);
        }
    }
}

/// <summary>A plain button that opens one popup.</summary>
public class UIOpenPopup : Component
{
    private readonly Listeners _listeners = new(nameof(UIOpenPopup));

    public GamePopup gamePopup;
    public Button? btn;

    protected override void Awake()
    {
        btn = Node.GetComponent<Button>();
        if (btn != null)
        {
            _listeners.Listen(btn, OnClick);
        }
    }

    protected override void OnDestroy()
    {
        _listeners.Release();
        base.OnDestroy();
    }

    private void OnClick()
    {
        var controller = ServiceLocator.Get<PopupController>();
        // An open popup blocks this button, so it never replaces one popup with another.
        if (controller.currentPopup != null || !ShellGates.TutorialIsDone())
        {
            return;
        }

        controller.Open(gamePopup);
        ServiceLocator.Get<ButtonController>().OpenAllButton(false);
    }
}
