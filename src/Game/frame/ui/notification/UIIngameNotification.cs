using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Wiring;

namespace Kelvane.Zombie.UI;

/// <summary>The banner that drops in at the top of the main screen with a short message and an icon.</summary>
public class UIIngameNotificationView : View
{
    public const string CHILD_NAME = "UpperCenterAnchor";
    public const float MIN_POS = 36f;
    public const float MAX_POS = 53f;
    public const float MoveSeconds = 0.5f;

    public Label lbMessage = null!;
    public Node notificationObject = null!;
    public SpriteRenderer icon = null!;
    public float topPosition;

    /// <summary>From a message's drop until the banner is back up: the banners sharing its place step aside.</summary>
    public bool IsShowing { get; private set; }

    private Vector2 _away;

    /// <summary>Sends a message that is still showing back up now.</summary>
    public void Retract()
    {
        if (!IsShowing)
        {
            return;
        }

        Tweens.Kill(notificationObject);
        notificationObject.TweenLocalMove(_away, MoveSeconds).SetEase(Ease.InBack).OnComplete(AtRest);
    }

    protected override void Awake()
    {
        base.Awake();
        var anchor = Node.Find(CHILD_NAME);
        topPosition = anchor?.LocalPosition.Y ?? 0f;
        ServiceLocator.Set(this);
    }

    public void ShowMessage(string message, Vector2 startPosition, Vector2 endPosition, float startDelay, float delay, string iconName)
    {
        var banner = notificationObject;
        banner.SetActive(true);
        Tweens.Kill(banner);
        if (iconName.Length > 1)
        {
            icon.Node.SetActive(true);
            icon.SpriteName = iconName;
        }
        else
        {
            icon.Node.SetActive(false);
        }

        banner.LocalPosition = startPosition;
        lbMessage.Text = message;
        var top = topPosition;
        IsShowing = true;
        _away = new Vector2(startPosition.X, startPosition.Y - top);
        banner.TweenLocalMove(new Vector2(startPosition.X, endPosition.Y - top), MoveSeconds).SetEase(Ease.OutBack).SetDelay(startDelay)
            .OnComplete(() => banner.TweenLocalMove(new Vector2(startPosition.X, startPosition.Y - top), MoveSeconds)
                .SetEase(Ease.InBack).SetDelay(delay).OnComplete(AtRest));
    }

    public void ShowMessage(string message, float delay)
    {
        var banner = notificationObject;
        banner.SetActive(true);
        Tweens.Kill(banner);
        banner.LocalPosition = new Vector2(0f, 45f);
        lbMessage.Text = message;
        var top = topPosition;
        IsShowing = true;
        _away = new Vector2(0f, MAX_POS - top);
        banner.TweenLocalMove(new Vector2(0f, MIN_POS - top), MoveSeconds).SetEase(Ease.OutBack)
            .OnComplete(() => banner.TweenLocalMove(new Vector2(0f, MAX_POS - top), MoveSeconds).SetEase(Ease.InBack).SetDelay(delay)
                .OnComplete(AtRest));
    }

    // The rest place of the taller coffee-time banner is not wholly above the screen; a banner at rest is hidden, so
    // no edge of it stays over the top HUD.
    private void AtRest()
    {
        IsShowing = false;
        notificationObject.SetActive(false);
    }
}

/// <summary>Shows the banner when coffee time starts and for every <c>ShowIngameNotification</c>.</summary>
public class UIIngameNotificationMediator : EventMediator
{
    public static readonly Vector2 CoffeeStart = new(0f, 52f);
    public static readonly Vector2 CoffeeEnd = new(0f, 36f);
    public const float CoffeeStartDelay = 0.5f;
    public const float CoffeeHold = 20f;
    public static readonly Vector2 MessageStart = new(0f, 55f);
    public static readonly Vector2 MessageEnd = new(0f, 26.8f);
    public const float MessageStartDelay = 0.6f;
    public const float MessageHold = 2f;

    [Inject] public UIIngameNotificationView view { get; set; } = null!;

    public override void OnRegister()
    {
        Listen(GameEvent.ShowIngameNotification, OnShowNotification);
        Listen(GameEvent.CoffeeTimeActivated, OnCoffeeTimeActivated);
        // The coffee-time banner holds for a while; a popup opened meanwhile is not drawn under it.
        Listen(GameEvent.InGamePopupOpen, () =>
        {
            if (CoffeeShowing)
            {
                view.Retract();
            }
        });
    }

    private bool CoffeeShowing => view.IsShowing && view.lbMessage.Text == CoffeeTimeText(ZombieGameConstant.CoffeTimeProfitBonus);

    /// <summary>The coffee-time text: "x2" for the normal bonus, "x4" for any other.</summary>
    public static string CoffeeTimeText(float profitBonus) =>
        Localization.Format("TID_ACTIVE_CF", profitBonus == 2f ? "x2" : "x4");

    private void OnCoffeeTimeActivated() =>
        view.ShowMessage(CoffeeTimeText(ZombieGameConstant.CoffeTimeProfitBonus), CoffeeStart, CoffeeEnd, CoffeeStartDelay,
            CoffeeHold, IconName.CoffeeTimeFull);

    private void OnShowNotification(object? payload) =>
        view.ShowMessage(payload as string ?? string.Empty, MessageStart, MessageEnd, MessageStartDelay, MessageHold, IconName.Gas);
}
