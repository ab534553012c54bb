/*
 * Keeps the moving-on button in step with the unlock and the game state. Dispatcher events reach
 * GoMediator, which updates IsEnable on the view and then calls Appear. That order matters,
 * because Appear(true) shows the button only if IsEnable is already set. When ButtonEnableData is
 * registered, its movingOnButton flag is kept equal to the view's.
 */
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>The moving-on button of the bottom bar.</summary>
public class GoView : View, IButton
{
    /// <summary>
    /// Length of the scale tween both ways; the button grows and shrinks in place.
    /// </summary>
    public const float SlideSeconds = 0.6f;

    public Button btnGO = null!;

    /// <summary>
    /// OnRegister puts a new signal here, so listeners have to be added after registration.
    /// </summary>
    public ButtonClickSignal clickSignal { get; set; } = new();

    /// <summary>
    /// Means unlocked, not visible: an unlocked button can still be hidden by Appear(false).
    /// </summary>
    public bool IsEnable { get; set; }

    public Node buttonObj => Node;

    /// <summary>
    /// A locked button takes the hiding branch even when isOn is true, so MovingOnDiscard can ask
    /// for true without checking the unlock.
    /// </summary>
    public void Appear(bool isOn)
    {
        // A hide still under way would switch the node off when it completes, even after a new
        // show had begun.
        Tweens.Kill(Node);
        if (isOn && IsEnable)
        {
            Node.SetActive(true);
            Node.TweenScale(1f, SlideSeconds).SetEase(Ease.OutBack);
        }
        else
        {
            Node.TweenScale(0f, SlideSeconds).SetEase(Ease.InBack).OnComplete(() => Node.SetActive(false));
        }
    }
}

/// <summary>Shows the moving-on button once the run has gone far enough, and opens the preparation popup.</summary>
public class GoMediator : EventMediator
{
    [Inject] public GoView view { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public RoomViewModelCollection roomViewModels { get; set; } = null!;
    [Inject] public IGlobalGameState gameState { get; set; } = null!;

    public override void OnRegister()
    {
        Listen(GameEvent.MovingOnUnlocked, OnUnlocked);
        Listen(GameEvent.MovingOnStart, OnMovingOnStart);
        Listen(GameEvent.MovingOnDiscard, () => view.Appear(true));
        Listen(GameEvent.LoadDataSuccess, OnLoaded);
        Listen(GameEvent.ChangeGameState, OnChangeGameState);
        ServiceLocator.Set(this);
        view.clickSignal = new ButtonClickSignal();
        Listen(view.btnGO, OnClick);
        // Starts at zero so that the first showing grows from nothing.
        view.Node.LocalScale = System.Numerics.Vector2.Zero;
        if (ServiceLocator.IsSet<ButtonController>())
        {
            ServiceLocator.Get<ButtonController>().AddState(ButtonState.MovingOn, view);
        }

        // The rooms may be loaded already, in which case no load event would follow. OnLoaded
        // calls Appear only in the Normal state; the call after it covers the other states.
        OnLoaded();
        view.Appear(view.IsEnable);
    }

    public void OnClick()
    {
        // Checked here as well because the "moveopen" developer step calls this method without
        // going through the button.
        if (!view.IsEnable || gameState.currentState != GameState.Normal)
        {
            return;
        }

        if (ServiceLocator.IsSet<ButtonController>())
        {
            ServiceLocator.Get<ButtonController>().CloseAllButtonExcept(view, false);
        }

        view.clickSignal.Dispatch();
        popupController.Open(GamePopup.MovingOnPreperation);
    }

    /// <summary>The unlock is worked out again from the built rooms; the saved flag is overwritten.</summary>
    public void OnLoaded()
    {
        var flags = ServiceLocator.IsSet<ButtonEnableData>() ? ServiceLocator.Get<ButtonEnableData>() : null;
        var reached = false;
        foreach (var pair in roomViewModels)
        {
            // One unlocked room that passes the test is enough. With no rooms loaded the result
            // stays false and the button is locked.
            if (pair.model.IsUnlocked && MovingOnUnlock.Unlocks(pair.model.Info.ID))
            {
                reached = true;
                break;
            }
        }

        if (flags != null)
        {
            flags.movingOnButton = reached;
        }

        view.IsEnable = reached;
        // The registration's own Appear may have run before the rooms were loaded.
        if (gameState.currentState == GameState.Normal)
        {
            view.Appear(reached);
        }
    }

    /// <summary>
    /// Unlocks on the event alone, without looking at the rooms; the next OnLoaded works the answer
    /// out from them again.
    /// </summary>
    private void OnUnlocked()
    {
        if (ServiceLocator.IsSet<ButtonEnableData>())
        {
            ServiceLocator.Get<ButtonEnableData>().movingOnButton = true;
        }

        view.IsEnable = true;
        view.Appear(true);
    }

    /// <summary>
    /// Locks the button for the new run, until another unlock event or a load that finds a
    /// qualifying room.
    /// </summary>
    private void OnMovingOnStart()
    {
        if (ServiceLocator.IsSet<ButtonEnableData>())
        {
            ServiceLocator.Get<ButtonEnableData>().movingOnButton = false;
        }

        view.IsEnable = false;
        view.Appear(false);
    }

    private void OnChangeGameState(object? state)
    {
        // Other states and a null payload change nothing, so leaving Normal does not hide the
        // button here.
        if (state is GameState.Normal)
        {
            view.Appear(view.IsEnable);
        }
    }
}
