using Kelvane.Utils;
using Shelter.Wiring;

namespace Kelvane.Zombie.UI;

/// <summary>
/// The shape every popup's mediator shares: it registers its popup under its number when it comes up,
/// hides its object, and opens and closes with the controller's standard motion.
/// </summary>
public abstract class PopupMediator : EventMediator, IPopupView
{
    public abstract GamePopup Name { get; }

    public virtual void Open() => PopupController.OpenWithAnimate(Node);

    public virtual void Close() => PopupController.CloseWithAnimate(Node);

    /// <summary>Adds this popup to the registry (refusing a number already present) and hides it.</summary>
    protected void RegisterPopup(IPopupController controller)
    {
        controller.PopupDict.Add(Name, this);
        Node.SetActive(false);
    }

    protected static ButtonController Buttons => ServiceLocator.Get<ButtonController>();
}
