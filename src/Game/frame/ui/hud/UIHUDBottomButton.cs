/*
 * Slides the bottom HUD bar in answer to the moving-on events: the start event sends the
 * mediator's node to the hidden height, while the discard and finish events bring it back to the
 * shown one. All three handlers go through one tween helper and differ only in target and ease.
 * Registering also publishes the mediator in the service locator and hands the view its anchor
 * offset.
 */
using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Shelter.Engine;
using Shelter.Wiring;

namespace Kelvane.Zombie.UI;

/// <summary>The bottom bar that carries the HUD buttons, with the dark overlay the tutorial uses.</summary>
public class UIHUDBottomButtonView : View
{
    public const float ShownY = -38f;
    public const float HiddenY = -53f;

    public Node blackOverlay = null!;

    /// <summary>The bar's camera anchor offset in pixels.</summary>
    public Vector2 anchorOffsetPixels;

    public void ShowOverlayImage(bool show) => blackOverlay.SetActive(show);
}

/// <summary>Slides the bottom bar away while the rooms are reset by moving on.</summary>
public class UIHUDBottomButtonMediator : EventMediator
{
    public static readonly Vector2 AnchorOffsetPixels = new(0f, 135f);

    [Inject] public UIHUDBottomButtonView view { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;

    public override void OnRegister()
    {
        ServiceLocator.Set(this);
        Listen(GameEvent.MovingOnDiscard, OnShow);
        Listen(GameEvent.MovingOnStart, OnMovingOnStart);
        Listen(GameEvent.MovingOnFinished, OnMovingOnFinished);
        view.anchorOffsetPixels = AnchorOffsetPixels;
    }

    public override void OnRemove()
    {
        // Withdraws the entry only while it still points here, so removing an old mediator cannot
        // unset a newer one that took its place.
        if (ServiceLocator.IsSet<UIHUDBottomButtonMediator>() && ReferenceEquals(ServiceLocator.Get<UIHUDBottomButtonMediator>(), this))
        {
            ServiceLocator.Unset<UIHUDBottomButtonMediator>();
        }
    }

    private void OnShow() => Slide(UIHUDBottomButtonView.ShownY, Ease.InBack);

    private void OnMovingOnStart() => Slide(UIHUDBottomButtonView.HiddenY, Ease.InBack);

    private void OnMovingOnFinished() => Slide(UIHUDBottomButtonView.ShownY, Ease.OutBack);

    /// <summary>
    /// Keeps X and changes only Y, so hiding from rest moves the bar from -38 to -53 in 0.6
    /// seconds.
    /// </summary>
    private void Slide(float y, Ease ease) =>
        Node.TweenLocalMove(new Vector2(Node.LocalPosition.X, y), 0.6f).SetEase(ease, 0.4f, 0.3f);
}
