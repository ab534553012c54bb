using System.Numerics;
using Kelvane.Utils;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>
/// A HUD button that slides in from and out to the screen's edge: it keeps its unlock flag on its button's
/// interactable state and leaves to each button which way it slides and when.
/// </summary>
public abstract class HUDSlideButtonView : View, IButton
{
    private bool isEnable;

    public ButtonClickSignal clickSignal { get; set; } = null!;

    public bool IsEnable
    {
        get => isEnable;
        set
        {
            isEnable = value;
            EnableButton.Interactable = value;
        }
    }

    public Node buttonObj => Node;

    /// <summary>The button whose interactable state follows the unlock flag.</summary>
    protected abstract Button EnableButton { get; }

    public abstract void Appear(bool isOn);

    /// <summary>Registers under <paramref name="state"/> with the HUD's button controller, if any, and shows or hides by the unlock flag.</summary>
    protected void RegisterAndAppear(ButtonState state, bool unlocked)
    {
        if (ServiceLocator.IsSet<ButtonController>())
        {
            ServiceLocator.Get<ButtonController>().AddState(state, this);
        }

        IsEnable = unlocked;
        Appear(IsEnable);
    }

    /// <summary>Stops any slide under way and moves to <paramref name="target"/>, overshooting on the way in.</summary>
    protected void SlideTo(Vector2 target, float seconds, bool shown)
    {
        Tweens.Kill(Node);
        Node.TweenLocalMove(target, seconds).SetEase(shown ? Ease.OutBack : Ease.InBack);
    }
}
