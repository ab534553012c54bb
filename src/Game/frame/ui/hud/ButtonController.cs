/*
 * Keeps the bottom bar's buttons by state and tells them when to appear, hide or unlock. Each
 * button must first register through AddState, which also records its place in the order that the
 * bulk methods walk. OpenAllButton and EnableAllButton ask PassesGate about player progress before
 * touching a button, while CloseAllButtonExcept and the OpenButton overloads act without that
 * check.
 */
using Kelvane.Utils;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>The numbers under which the bottom bar's buttons register with <see cref="ButtonController"/>.</summary>
public enum ButtonState : byte
{
    LevelUp = 0,
    LuckyTime = 1,
    AddFriends = 2,
    WorkFaster = 3,
    Upgrade = 4,
    FogAway = 5,
    MovingOn = 6,
    variableShop = 7,
    battle = 8,
}

/// <summary>A HUD button of the bottom bar.</summary>
public interface IButton
{
    ButtonClickSignal clickSignal { get; set; }

    bool IsEnable { get; set; }

    void Appear(bool isOn);

    Node buttonObj { get; }
}

/// <summary>Shows, hides and unlocks the HUD buttons; the moving-on and battle buttons wait for progress.</summary>
public class ButtonController
{
    public const int BattleMinRooms = 3;

    /// <summary>
    /// Holds the same states as the dictionary, in registration order, so every entry here can be
    /// looked up there directly.
    /// </summary>
    private readonly List<ButtonState> order = new();

    public ButtonController()
    {
        buttonCollection = new Dictionary<ButtonState, IButton>();
    }

    public Dictionary<ButtonState, IButton> buttonCollection { get; }

    [PostConstruct]
    public void PostConstruct()
    {
        Debugger.Log("Button controller setup");
        ServiceLocator.Set(this);
    }

    public void AddState(ButtonState state, IButton button)
    {
        // The first button registered for a state stays; a later one for the same state is
        // ignored, which keeps the order list free of duplicates.
        if (buttonCollection.TryAdd(state, button))
        {
            order.Add(state);
        }
    }

    public IButton? GetButtonByStateName(ButtonState state) => buttonCollection.GetValueOrDefault(state);

    /// <summary>
    /// With false this hides the buttons, but one whose gate is closed is skipped and keeps its
    /// current position.
    /// </summary>
    public void OpenAllButton(bool isOn)
    {
        for (var i = 0; i < order.Count; i++)
        {
            if (PassesGate(order[i]))
            {
                buttonCollection[order[i]].Appear(isOn);
            }
        }
    }

    /// <summary>
    /// Sets only the unlock flag; sliding a button into view still takes a call to Appear.
    /// </summary>
    public void EnableAllButton()
    {
        for (var i = 0; i < order.Count; i++)
        {
            if (PassesGate(order[i]))
            {
                buttonCollection[order[i]].IsEnable = true;
            }
        }
    }

    /// <summary>
    /// The flag is handed to Appear unchanged, so callers pass false to hide the others.
    /// </summary>
    public void CloseAllButtonExcept(IButton button, bool isOn)
    {
        for (var i = 0; i < order.Count; i++)
        {
            var b = buttonCollection[order[i]];
            if (!ReferenceEquals(b, button))
            {
                b.Appear(isOn);
            }
        }
    }

    public void OpenButton(bool isOn, ButtonState state)
    {
        if (buttonCollection.TryGetValue(state, out var button))
        {
            button.Appear(isOn);
        }
    }

    public void OpenButton(bool isOn, IButton button)
    {
        if (buttonCollection.ContainsValue(button))
        {
            button.Appear(isOn);
        }
    }

    /// <summary>True when the button's progress gate is open (the moving-on and battle buttons wait for built rooms).</summary>
    public static bool PassesGate(ButtonState state)
    {
        if (state != ButtonState.MovingOn && state != ButtonState.battle)
        {
            return true;
        }

        var player = ServiceLocator.Get<IPlayerData>();
        var rooms = player.Detail.totalRoomIDUnlocked;
        // The battle comparison is strict: with 3 rooms the button stays locked, with 4 it opens
        // once the chest shop step has been shown.
        return state == ButtonState.MovingOn
            ? MovingOnUnlock.Unlocks(rooms)
            : rooms > BattleMinRooms && ShellGates.ChestShopStepShown();
    }
}
