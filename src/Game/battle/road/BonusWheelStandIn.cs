using Kelvane.Zombie.Battle;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>Stands in for the bonus wheel after a won battle until the wheel exists: it says so and leaves the battle.</summary>
public class BonusWheelStandInView : View
{
    public Button btnContinue = null!;
}

public class BonusWheelStandInMediator : EventMediator, IPopupView
{
    [Inject] public BonusWheelStandInView view { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;

    public GamePopup Name => GamePopup.BattleBonusGift;

    public override void OnRegister()
    {
        popupController.PopupDict.Add(Name, this);
        view.Node.SetActive(false);
        Listen(view.btnContinue, () => popupController.CloseCurrentPopup(true));
    }

    public void Open() => PopupController.OpenWithAnimate(view.Node);

    // Leaves the battle while its objects are still loaded.
    public void Close()
    {
        if (Kelvane.Utils.ServiceLocator.IsSet<BattleSoundEngine>())
        {
            Kelvane.Utils.ServiceLocator.Get<IBattleGameBridge>().BattleEnd(true, false);
        }

        PopupController.CloseWithAnimate(view.Node);
    }
}
