using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>The bottom bar's level-up button: it switches the tower into level-up mode and back.</summary>
public class LevelUpView : HUDSlideButtonView
{
    public const float ShownY = -5f;
    public const float HiddenY = -20f;
    public const float SlideSeconds = 0.4f;
    public const float IconScaleSeconds = 0.4f;
    public const float ActiveIconScale = 0.8f;
    public const string ActiveBackground = "button_circle_active";
    public const string NormalBackground = "button_circle_normal";
    public const string ActiveText = "TID_ADDFRIEND_4";
    public const string NormalText = "TID_BT_LEVELUP";

    public Button btnLevelUp = null!;
    public SpriteRenderer spLevelUpIcon = null!;
    public SpriteRenderer spLevelUpBG = null!;
    public Label lbLevelUp = null!;
    public Color activeTextColor = Color.FromHex("#ffd166");
    public Color inActiveTextColor = Color.White;

    protected override Button EnableButton => btnLevelUp;

    public override void Appear(bool isOn)
    {
        // A locked button stays where it is when asked to show; hiding always slides it away.
        if (isOn && !IsEnable)
        {
            return;
        }

        SlideTo(new Vector2(Node.LocalPosition.X, isOn ? ShownY : HiddenY), SlideSeconds, isOn);
    }

    /// <summary>The cancel look while the mode is on, the level-up look otherwise.</summary>
    public void ChangeButtonState(bool isLevelUp)
    {
        spLevelUpIcon.SpriteName = isLevelUp ? IconName.Cancel : IconName.LevelUp;
        spLevelUpBG.SpriteName = isLevelUp ? ActiveBackground : NormalBackground;
        var icon = spLevelUpIcon.Node;
        Tweens.Kill(icon);
        icon.TweenScale(isLevelUp ? ActiveIconScale : 1f, IconScaleSeconds).SetEase(Ease.OutBack, 0.6f, 0.2f);
        lbLevelUp.Text = Localization.Get(isLevelUp ? ActiveText : NormalText);
        lbLevelUp.Color = isLevelUp ? activeTextColor : inActiveTextColor;
    }

    protected override void Start()
    {
        base.Start();
        clickSignal = new ButtonClickSignal();
        if (ServiceLocator.IsSet<ButtonController>())
        {
            ServiceLocator.Get<ButtonController>().AddState(ButtonState.LevelUp, this);
        }

        IsEnable = StoredUnlock();
        Node.LocalPosition = new Vector2(Node.LocalPosition.X, HiddenY);
        Appear(IsEnable);
    }

    /// <summary>The saved unlock flag of this button; unlocked while no flags are loaded.</summary>
    public static bool StoredUnlock() => !ServiceLocator.IsSet<ButtonEnableData>() || ServiceLocator.Get<ButtonEnableData>().levelUpButton;
}

/// <summary>Enters and leaves the tower's level-up mode.</summary>
public class LevelUpMediator : EventMediator
{
    /// <summary>The level-up mode is on.</summary>
    public static bool isActive;

    static LevelUpMediator() => GameStatics.Register(() => isActive = false);

    [Inject] public LevelUpView view { get; set; } = null!;
    [Inject] public IGlobalGameState globalState { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;

    public override void OnRegister()
    {
        isActive = false;
        Listen(view.btnLevelUp, OnClick);
        Listen(GameEvent.InGamePopupClose, OnPopupClose);
        Listen(GameEvent.ChangeGameState, OnChangeGameState);
        ServiceLocator.Set(view);
        ServiceLocator.Set(this);
        ShellGates.LevelUpModeOn = static () => isActive;
        Listen(GameEvent.CloseFriend, OnCloseFriend);
        Listen(GameEvent.LoadDataSuccess, OnLoadDataSuccess);
    }

    public override void OnRemove()
    {
        UnsetIfMine(view);
        UnsetIfMine(this);
    }

    public void OnClick()
    {
        if (!view.IsEnable)
        {
            return;
        }

        view.clickSignal?.Dispatch();
        if (globalState.currentState == GameState.Normal)
        {
            var tower = ServiceLocator.Get<RoomHUDMediator>();
            tower.ActiveLevelUpState();
            tower.ShowAllSurvivor(false);
            isActive = true;
            var buttons = ServiceLocator.Get<ButtonController>();
            buttons.CloseAllButtonExcept(view, false);
            buttons.OpenButton(true, ButtonState.AddFriends);
            globalState.currentState = GameState.LevelUp;
            dispatcher.Dispatch(GameEvent.RoomUILevelUpState);
            dispatcher.Dispatch(GameEvent.ChangeGameState, globalState.currentState);
            view.ChangeButtonState(true);
        }
        else if (isActive)
        {
            BackToNormal();
        }
    }

    public void OnCloseFriend() => BackToNormal();

    // A popup opened in the mode (the survivor counter's) hides the HUD buttons; the mode stays on after it, so its
    // own buttons, the way back out first, come back with it.
    private void OnPopupClose()
    {
        if (!isActive || popupController.currentPopup != null)
        {
            return;
        }

        view.Appear(true);
        ServiceLocator.Get<ButtonController>().OpenButton(true, ButtonState.AddFriends);
    }

    private void BackToNormal()
    {
        LeaveMode();
        globalState.currentState = GameState.Normal;
        dispatcher.Dispatch(GameEvent.RoomUINormalState);
        dispatcher.Dispatch(GameEvent.ChangeGameState, globalState.currentState);
    }

    private void LeaveMode()
    {
        var tower = ServiceLocator.Get<RoomHUDMediator>();
        tower.DisableLevelUpState();
        tower.ShowAllSurvivor(true);
        isActive = false;
        ServiceLocator.Get<ButtonController>().CloseAllButtonExcept(view, true);
        // A popup opened in the mode may have slid this button away too.
        view.Appear(true);
        view.ChangeButtonState(false);
    }

    // A popup of the mode that puts the game back in the normal state (the no-internet popup's "Got it") ends the
    // mode with it: the tower, the bar and this button's look follow, and the next click enters the mode again.
    private void OnChangeGameState(object? state)
    {
        if (isActive && state is GameState.Normal && globalState.currentState == GameState.Normal)
        {
            LeaveMode();
            dispatcher.Dispatch(GameEvent.RoomUINormalState);
        }
    }

    // Loading brings the saved unlock flags: the button shows once it is unlocked.
    private void OnLoadDataSuccess()
    {
        view.IsEnable = LevelUpView.StoredUnlock();
        if (globalState.currentState == GameState.Normal)
        {
            view.Appear(view.IsEnable);
        }
    }

    private static void UnsetIfMine<T>(T self)
        where T : class
    {
        if (ServiceLocator.IsSet<T>() && ReferenceEquals(ServiceLocator.Get<T>(), self))
        {
            ServiceLocator.Unset<T>();
        }
    }
}
