/*
 * Runs one bottom-bar button from creation to click. Awake finds the Button and collapses the
 * node, then Start registers the slot with the ButtonController under its state and applies the
 * unlock flags, which it applies again when loading succeeds. The enabled flag those steps set
 * decides both whether the button may appear and whether a click reaches the signal.
 */
using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie.UI;

/// <summary>
/// A bottom-bar button slot: registers under its state when it starts, pops in and out, and stays hidden
/// while locked. The parts that own a button's behaviour listen to its click signal.
/// </summary>
public class UIHUDButton : Component, IButton
{
    public const float PopSeconds = 0.12f;

    private readonly Listeners _listeners = new(nameof(UIHUDButton));
    private Button? button;
    private bool isEnable;

    public ButtonState state;

    public ButtonClickSignal clickSignal { get; set; } = new();

    /// <summary>
    /// May be set before Awake has found the Button; the value is then only stored, and Awake
    /// copies it to the Button.
    /// </summary>
    public bool IsEnable
    {
        get => isEnable;
        set
        {
            isEnable = value;
            if (button != null)
            {
                button.Interactable = value;
            }
        }
    }

    public Node buttonObj => Node;

    public void Appear(bool isOn)
    {
        // A locked button asked to appear still tweens to scale 0, so callers can show the whole
        // bar without checking locks.
        var show = isOn && isEnable;
        Tweens.Kill(Node);
        Node.TweenScale(show ? 1f : 0f, PopSeconds).SetEase(show ? Ease.OutBack : Ease.InBack);
    }

    /// <summary>Whether the stored unlock flags have this button unlocked.</summary>
    public static bool IsUnlocked(ButtonEnableData flags, ButtonState state) => state switch
    {
        ButtonState.LevelUp => flags.levelUpButton,
        ButtonState.LuckyTime => flags.luckyWheelButton,
        ButtonState.AddFriends => flags.addFriendsButton,
        ButtonState.WorkFaster => flags.coffeeTimeButton,
        ButtonState.Upgrade => flags.upgradeButton,
        ButtonState.FogAway => flags.fogAwayButton,
        ButtonState.MovingOn => flags.movingOnButton,
        ButtonState.variableShop => flags.saleOffButton,
        ButtonState.battle => flags.battleButton,
        _ => false,
    };

    protected override void Awake()
    {
        button = Node.GetComponent<Button>();
        if (button != null)
        {
            _listeners.Listen(button, OnClick);
            button.Interactable = isEnable;
        }

        // Stays collapsed until the flags are applied, so a locked button does not flash up at
        // startup.
        Node.LocalScale = Vector2.Zero;
    }

    protected override void Start()
    {
        if (ServiceLocator.IsSet<ButtonController>())
        {
            ServiceLocator.Get<ButtonController>().AddState(state, this);
        }

        if (ServiceLocator.IsSet<SignalManager>())
        {
            _listeners.Listen(ServiceLocator.Get<SignalManager>().dispatcher, GameEvent.LoadDataSuccess, ApplyStoredFlags);
        }

        ApplyStoredFlags();
    }

    protected override void OnDestroy()
    {
        _listeners.Release();
        base.OnDestroy();
    }

    private void ApplyStoredFlags()
    {
        // Without published flags the button keeps its current state; the load event runs this
        // again.
        if (!ServiceLocator.IsSet<ButtonEnableData>())
        {
            return;
        }

        IsEnable = IsUnlocked(ServiceLocator.Get<ButtonEnableData>(), state);
        // Sets the scale at once, without the pop: an unlocked LevelUp slot goes straight to 1, a
        // locked one to 0.
        Node.LocalScale = isEnable ? Vector2.One : Vector2.Zero;
    }

    private void OnClick()
    {
        if (isEnable)
        {
            clickSignal.Dispatch();
        }
    }
}
