using Kelvane.Zombie.Common;
using Shelter.Engine;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>The dim background behind the card popups over the inventory; it takes the taps behind it while shown.</summary>
public class InventoryFadeBackGroundView : View
{
    public const float Alpha = 0.6f;
    public const float FadeSeconds = 0.33f;

    public Shelter.Engine.UI.Button btnBackGround = null!;
    public HitArea boxCollider = null!;

    public void Apear(bool apear)
    {
        Tweens.Kill(Node);
        boxCollider.Enabled = apear;
        if (apear)
        {
            Node.SetActive(true);
        }

        Node.TweenFade(apear ? Alpha : 0f, FadeSeconds);
        InventoryFadeBackGroundMediator.showingInventoryPopup = apear;
    }
}

/// <summary>Dims the inventory while a card popup shows over it; a tap on the dim closes the card popups.</summary>
public class InventoryFadeBackGroundMediator : EventMediator
{
    static InventoryFadeBackGroundMediator() => GameStatics.Register(() => showingInventoryPopup = false);

    /// <summary>True while a card popup shows over the inventory (the inventory then ignores swipes).</summary>
    public static bool showingInventoryPopup { get; set; }

    [Inject] public InventoryFadeBackGroundView view { get; set; } = null!;

    public override void OnRegister()
    {
        Listen(GameEvent.ShowInventoryFadeBackGround, () => view.Apear(true));
        Listen(GameEvent.DisApearInventoryFadeBackGround, () => view.Apear(false));
        Listen(view.btnBackGround, OnBackGroundClick);
    }

    public void OnBackGroundClick() => dispatcher.Dispatch(GameEvent.DisApearInventoryPopup);
}
