/*
 * Shows or hides the battle button and handles its click. BattleButtonMediator decides and
 * BattleButtonView animates: the mediator writes IsEnable on the view, mirrors it into
 * ButtonEnableData when that is registered, and calls Appear. Loading data recomputes the unlock,
 * while the unlock and moving events set it directly. A click goes through only while the button
 * is enabled and the game state is Normal, and it ends by opening the BattleMode popup.
 */
using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>The bottom bar's battle button with its new-season badge.</summary>
public class BattleButtonView : View, IButton
{
    public const float MoveSeconds = 0.6f;

    public Button btnBattle = null!;
    public Node objNew = null!;
    public IPlayerData? playerData;

    public ButtonClickSignal clickSignal { get; set; } = new();

    public bool IsEnable { get; set; }

    public Node buttonObj => Node;

    // The button pops in and out on its slot of the bar, as the bar's other buttons do.
    public virtual void Appear(bool isOn)
    {
        // Without this, a pop-out still running would finish by deactivating the node after a new
        // pop-in had begun.
        Tweens.Kill(Node);
        // Asking a locked button to appear plays the hide branch instead.
        if (isOn && IsEnable)
        {
            Node.SetActive(true);
            Node.TweenScale(1f, MoveSeconds).SetEase(Ease.OutBack);
        }
        else
        {
            Node.TweenScale(0f, MoveSeconds).SetEase(Ease.InBack).OnComplete(() => Node.SetActive(false));
        }
    }
}

/// <summary>
/// Unlocks the battle button once four rooms are built and the first chest was opened, and opens the battle-mode
/// popup on a click in the normal state.
/// </summary>
public class BattleButtonMediator : EventMediator
{
    /// <summary>
    /// Compared with &gt;, so a count of 3 stays locked and 4 passes.
    /// </summary>
    public const int UnlockRooms = 3;

    [Inject] public BattleButtonView view { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public IGlobalGameState globalGameState { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;

    public override void OnRegister()
    {
        view.objNew.SetActive(false);
        view.clickSignal = new ButtonClickSignal();
        view.playerData = playerData;
        // Starts at zero so that the first pop-in grows from nothing.
        view.Node.LocalScale = Vector2.Zero;
        Listen(GameEvent.LoadDataSuccess, OnLoaded);
        Listen(GameEvent.ChangeGameState, OnChangeGameState);
        Listen(GameEvent.BattleUnlocked, OnUnlockBattle);
        Listen(GameEvent.MovingOnStart, OnMovingOnStart);
        Listen(GameEvent.OnNewSeason, () => view.objNew.SetActive(true));
        Listen(GameEvent.OnEndSeason, () => view.objNew.SetActive(false));
        Listen(view.btnBattle, OnClick);
        ServiceLocator.Set(this);
        if (ServiceLocator.IsSet<ButtonController>())
        {
            ServiceLocator.Get<ButtonController>().AddState(ButtonState.battle, view);
        }

        view.IsEnable = Flags?.battleButton ?? false;
        // Runs the unlock check at once, so the button does not depend on a later LoadDataSuccess.
        OnLoaded();
    }

    public override void OnRemove()
    {
        if (ServiceLocator.IsSet<BattleButtonMediator>() && ReferenceEquals(ServiceLocator.Get<BattleButtonMediator>(), this))
        {
            ServiceLocator.Unset<BattleButtonMediator>();
        }
    }

    /// <summary>
    /// Null while no ButtonEnableData is registered; callers then skip the mirror and rely on
    /// IsEnable alone.
    /// </summary>
    private static ButtonEnableData? Flags => ServiceLocator.IsSet<ButtonEnableData>() ? ServiceLocator.Get<ButtonEnableData>() : null;

    /// <summary>The unlock is worked out again from the rooms and the tutorial; the saved flag is overwritten.</summary>
    public void OnLoaded()
    {
        var unlocked = playerData.Detail.totalRoomIDUnlocked > UnlockRooms && ShellGates.FirstTimeOpenChestShown();
        if (Flags is { } flags)
        {
            flags.battleButton = unlocked;
        }

        view.IsEnable = unlocked;
        // In another game state the button stays hidden, and OnChangeGameState shows it when
        // Normal returns.
        view.Appear(view.IsEnable && globalGameState.currentState == GameState.Normal);
    }

    public void OnUnlockBattle()
    {
        if (Flags is { } flags)
        {
            flags.battleButton = true;
        }

        view.IsEnable = true;
        view.Appear(true);
    }

    /// <summary>
    /// Locks without starting an animation: OnClick refuses from here on, and an Appear call made
    /// while locked plays the hide branch.
    /// </summary>
    public void OnMovingOnStart()
    {
        if (Flags is { } flags)
        {
            flags.battleButton = false;
        }

        view.IsEnable = false;
    }

    private void OnChangeGameState(object? state)
    {
        if (state is GameState.Normal)
        {
            view.Appear(view.IsEnable);
        }
    }

    public void OnClick()
    {
        if (!view.IsEnable || globalGameState.currentState != GameState.Normal)
        {
            return;
        }

        dispatcher.Dispatch(GameEvent.OnBattleButtonClick);
        // A listener of the event just sent may have moved the game out of Normal; the popup must
        // then stay closed.
        if (globalGameState.currentState != GameState.Normal)
        {
            return;
        }

        if (ServiceLocator.IsSet<ButtonController>())
        {
            ServiceLocator.Get<ButtonController>().CloseAllButtonExcept(view, false);
        }

        view.clickSignal.Dispatch();
        popupController.Open(GamePopup.BattleMode);
        view.objNew.SetActive(false);
    }
}
