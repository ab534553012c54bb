/*
 * Adds boost nodes to a scene tree that already holds the UI root, the bottom bar's two boost
 * slots, the popup panel and the tower. Build is the entry point: it looks those nodes up by path,
 * and a builder whose anchor is missing is skipped. The builders create sprites, labels and
 * buttons, hand them to a view component through its initializer and then attach that component,
 * so a view has its references before it is added to a node. Countdown and gas labels start empty
 * and are written later by the views and mediators that own them. BlinkLoop is the pulsing
 * component carried by the blink template that is registered here.
 */
using System.Globalization;
using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;
using static Kelvane.Zombie.UiBuild;

namespace Kelvane.Zombie;

/// <summary>
/// Builds the boosts into the main scene: the coffee button in the bottom bar, the fog-away button on the right
/// edge, the flashing screen edges, the fog-away banner, the four boost popups and the charge that runs up the
/// tower. Positions are world units of the UI's 96-unit-high screen (the charge: the tower's units).
/// </summary>
public static class BoostLayout
{
    /// <summary>
    /// Resolved from the UI root, as is FogSlotPath. Both builders move their slot under a new
    /// holder, so afterwards these paths no longer lead to the buttons.
    /// </summary>
    public const string CoffeeSlotPath = "BottomAnchor/BottomBar/Buttons/WorkFaster";
    public const string FogSlotPath = "BottomAnchor/BottomBar/Buttons/FogAway";
    /// <summary>
    /// Resolved from the scene root, not from the UI root like the two slot paths.
    /// </summary>
    public const string TowerPath = "RoomHUD/ScrollArea/Tower";
    // Above the walkers' heads when the street is in view, so a tap on a walker by the right edge reaches it; and in
    // the margin right of the tower's rooms (the button slides in to x 21 of its holder), so a tap on a room's right
    // side collects rather than opening the boost.
    public const float FogButtonY = -3f;
    public const float FogButtonX = 3f;

    /// <summary>The widest the fog-away button's countdown may be.</summary>
    public const float CaptionWidth = 7.2f;
    public const float EdgeWidth = 2.2f;
    /// <summary>
    /// Centre of an edge strip whose outer side touches the screen's side: half the screen width
    /// less half the strip, which is 1.1. The left strip uses the same value negated.
    /// </summary>
    public const float EdgeX = MainScreenLayout.ScreenWorldWidth / 2f - EdgeWidth / 2f;
    public const float PopupWidth = 46f;

    // The charge's parent is stretched so that its floor step meets the tower's floor pitch.
    public const float ChargeStretch = FloorLayout.Pitch / YoloBoostAnimation.FloorHeight;
    /// <summary>
    /// Puts the stretched parent where a child at local y -16.5 lands on the middle of a floor's
    /// interior: the child's offset becomes -16.5 * ChargeStretch, which cancels the first term and
    /// leaves the mean of InnerBottom and InnerTop.
    /// </summary>
    public const float ChargeBaseY = 16.5f * ChargeStretch + (FloorLayout.InnerBottom + FloorLayout.InnerTop) / 2f;

    private static readonly Color Gold = Color.FromHex("#ffd166");

    /// <summary>
    /// Without a UI root nothing is built, not even the charge, although the tower hangs from the
    /// scene root. A missing PopupPanel or tower skips just its own part.
    /// </summary>
    public static void Build(Node root)
    {
        var ui = root.Find(ShellLayout.UiRootName);
        if (ui == null)
        {
            return;
        }

        // Templates and dev steps are registered before any node is built, so they are in place
        // when the new views start to work.
        RegisterTemplates();
        BoostDevSteps.RegisterAll();
        BuildCoffeeButton(ui);
        BuildFogButton(ui);
        BuildEdges(ui);
        BuildBanner(ui);
        if (ui.Find("PopupPanel") is { } popups)
        {
            BuildCoffeeStart(popups);
            BuildCoffeeFinish(popups);
            BuildFogStart(popups);
            BuildFogFinish(popups);
        }

        if (root.Find(TowerPath) is { } tower)
        {
            BuildCharge(tower);
        }
    }

    /// <summary>
    /// May be called repeatedly and without Build: the Has check keeps the first registration. What
    /// is registered is a factory, so each run of it makes a fresh node with its own glow and
    /// BlinkLoop.
    /// </summary>
    public static void RegisterTemplates()
    {
        if (!Templates.Has(FogAwayMediator.BlinkTemplate))
        {
            Templates.Register(FogAwayMediator.BlinkTemplate, () =>
            {
                var node = new Node(FogAwayMediator.BlinkTemplate);
                var glow = Sprite(node, UiSprites.Glow, 9f, 9f, SortingLayer.UI, 1);
                glow.Color = Gold.WithAlpha(0.8f);
                // The glow goes in through the initializer because BlinkLoop.OnEnable uses it at
                // once and has no null check.
                node.AddComponent(new BlinkLoop { glow = glow });
                return node;
            });
        }
    }

    /// <summary>
    /// Puts a holder between the bar and the coffee button, so that the button can slide up and
    /// down in local coordinates without knowing where the bar placed it. The slot's own Icon and
    /// Button are reused and must exist.
    /// </summary>
    private static void BuildCoffeeButton(Node ui)
    {
        const SortingLayer L = SortingLayer.UI;
        var slot = ui.Find(CoffeeSlotPath);
        if (slot == null)
        {
            return;
        }

        // Lowered by ShownY so that the button, when at local y ShownY, sits where the bar had it:
        // with the slot at y b the holder is at b - ShownY, and the sum is b again. The slot's
        // position has to be read here, before it is reparented and overwritten below.
        var holder = Child(slot.Parent!, "WorkFasterHolder", slot.LocalPosition.X, slot.LocalPosition.Y - CoffeeTimeView.ShownY);
        slot.SetParent(holder, keepWorld: false);
        // The start position is the hidden one; the old bar offset now lives in the holder and
        // must not be added a second time.
        slot.LocalPosition = new Vector2(0f, CoffeeTimeView.HiddenY);
        var glow = Sprite(Child(slot, "GlowFX"), UiSprites.Glow, 9f, 9f, L, 1);
        glow.Color = Gold.WithAlpha(0.9f);
        var ready = slot.Find("Icon")!;
        var unavailable = Sprite(Child(slot, "Unavailable"), IconName.CoffeeTimeFull, 3.6f, 3.6f, L, 3);
        // A grey tint makes the full-cup icon look disabled without a sprite of its own.
        unavailable.Color = new Color(0.55f, 0.55f, 0.6f, 1f);
        var view = new CoffeeTimeView
        {
            btnViewAd = slot.GetComponent<Button>()!,
            coffeeReady = ready,
            coffeeUnavailable = unavailable.Node,
            GlowFX = glow.Node,
            workFasterText = ShellLayout.HudCaption(slot, "WorkFasterText", 1.4f, CoffeeTimeView.Amber, 4),
            lbCountDown = Text(Child(slot, "CountDown", 0f, 0.2f), "", 3.4f, Color.White, L, 5),
        };
        // With the glow and the grey icon off, the button starts in its plain ready look until the
        // view switches them.
        glow.Node.SetActive(false);
        unavailable.Node.SetActive(false);
        slot.AddComponent(view);
    }

    /// <summary>
    /// Needs both the slot and BottomAnchor, since the holder's FogButtonX and FogButtonY are
    /// offsets from that anchor. If either is missing the bar is left as it was.
    /// </summary>
    private static void BuildFogButton(Node ui)
    {
        const SortingLayer L = SortingLayer.UI;
        var slot = ui.Find(FogSlotPath);
        var anchor = ui.Find("BottomAnchor");
        if (slot == null || anchor == null)
        {
            return;
        }

        // A side button: it slides in from the right edge, so it leaves the bar for a holder of its own.
        var holder = Child(anchor, "FogAwayHolder", FogButtonX, FogButtonY);
        slot.SetParent(holder, keepWorld: false);
        // Only the slot moves when the button slides; the holder keeps its place, so HiddenX is
        // measured from the holder.
        slot.LocalPosition = new Vector2(FogAwayView.HiddenX, 0f);
        var icon = slot.Find("Icon")!.GetComponent<SpriteRenderer>()!;
        // Replaces the sprite the bar gave the icon, so the button begins with the inactive look.
        icon.SpriteName = IconName.RadioInActive;
        // The badge on the corner away from the screen's edge.
        var doubleIcon = Child(slot, "DoubleIcon", -2.2f, 2.2f);
        Sprite(doubleIcon, UiSprites.Counter, 3.4f, 2f, L, 5);
        Text(Child(doubleIcon, "Text"), "x2", 1.5f, Gold, L, 6);
        var view = new FogAwayView
        {
            btnFogAway = slot.GetComponent<Button>()!,
            fogAwayIcon = icon,
            doubleIcon = doubleIcon,
            fogAwayCountDown = Text(Child(slot, "CountDown", 0f, -3.6f), "", 1.6f, Gold, L, 4),
        };
        // Caps the caption's width, because the text under the button changes with the time left
        // and the button sits close to the screen's edge.
        view.fogAwayCountDown.MaxWidth = CaptionWidth;
        slot.AddComponent(view);
        slot.AddComponent<FogAwayCountDownView>();
    }

    /// <summary>
    /// Two strips of the full world height, mirrored about the centre, drawn on the Notification
    /// layer rather than the UI layer of the boost buttons. The effect component gets both
    /// renderers and controls them from there.
    /// </summary>
    private static void BuildEdges(Node ui)
    {
        const SortingLayer L = SortingLayer.Notification;
        var node = Child(ui, "CoffeeTimeEffect");
        var effect = new UICoffeeTimeEffect
        {
            leftSide = Sprite(Child(node, "Left", -EdgeX, 0f), UiSprites.White, EdgeWidth, GameScenes.WorldHeight, L, 40),
            rightSide = Sprite(Child(node, "Right", EdgeX, 0f), UiSprites.White, EdgeWidth, GameScenes.WorldHeight, L, 40),
        };
        node.AddComponent(effect);
    }

    private static void BuildBanner(Node ui)
    {
        // A HUD banner: under every popup.
        const SortingLayer L = SortingLayer.UI;
        // Built at its hidden height, so no separate step has to put the banner away at the start.
        var banner = Child(ui, "FogAwayNotification", 0f, FogAwayNotification.HiddenY);
        Sprite(banner, UiSprites.Banner, 40f, 5.6f, L, 1);
        Sprite(Child(banner, "Icon", -17f, 0f), IconName.RadioActive, 4f, 4f, L, 2);
        var notification = new FogAwayNotification
        {
            countDown = Text(Child(banner, "CountDown", 1.5f, 0f), "", 2.2f, Gold, L, 3),
        };
        banner.AddComponent(notification);
    }

    /// <summary>
    /// Invariant culture keeps the price the same on every device: 20 gives "20", with no grouping.
    /// </summary>
    private static string PriceText(int price) => price.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Makes a 30 by 6.6 popup button and returns it with its caption label, so a mediator can
    /// change the text later. The label is fetched by the child name "Caption", which the Button
    /// helper must keep using.
    /// </summary>
    private static (Button Button, Label Caption) ActionButton(Node popup, string name, float y, string sprite, string caption, string? icon = null)
    {
        const SortingLayer L = SortingLayer.Popup;
        var node = Child(popup, name, 0f, y);
        var button = Button(node, sprite, 30f, 6.6f, L, 2, caption, 2.6f);
        if (icon != null)
        {
            // The icon spans x -14.1 to -10.3 (centre -12.2, width 3.8), inside the button's left
            // end at -15.
            Sprite(Child(node, "Icon", -12.2f, 0f), icon, 3.8f, 3.8f, L, 3);
            // The caption moves right to make room for the icon; buttons without an icon keep it
            // centred.
            node.Find("Caption")!.LocalPosition = new Vector2(1.8f, 0f);
        }

        return (button, node.Find("Caption")!.GetComponent<Label>()!);
    }

    /// <summary>
    /// Draws from back to front by sorting order: button 2, plate 3, diamond and number 4. The
    /// number is written once, here; the mediators later change its colour but not its text, so a
    /// QXDiamondConfig must be registered before Build for its price to appear.
    /// </summary>
    private static Label PriceButton(Node popup, string name, float y, int price, out Button button)
    {
        const SortingLayer L = SortingLayer.Popup;
        var node = Child(popup, name, 0f, y);
        button = Button(node, UiSprites.ButtonBlue, 30f, 6.6f, L, 2);
        PricePlate(node, -0.4f, 12f, 4.8f, L, 3);
        Sprite(Child(node, "Icon", -3.2f, 0f), IconName.Diamond, 3.6f, 3.6f, L, 4);
        return Text(Child(node, "Price", 1.8f, 0f), PriceText(price), 3f, Color.White, L, 4);
    }

    // The boost start popups share their frame, their icon and text at the top and their buttons at the bottom.
    private static Node StartFrame(Node popups, string name, string headerKey, string icon, string infoKey)
    {
        const SortingLayer L = SortingLayer.Popup;
        var popup = ShellLayout.PopupFrame(popups, name, PopupWidth, 50f, Localization.Get(headerKey));
        Sprite(Child(popup, "Icon", 0f, 13f), icon, 9f, 9f, L, 2);
        Text(Child(popup, "Info", 0f, 6.2f), Localization.Get(infoKey), 2.2f, TextDark, L, 2, TextAlignment.Center, 40f);
        return popup;
    }

    /// <summary>
    /// The free and the diamond button take the same place at y -14.6, because a popup shows one or
    /// the other, chosen when it opens. The video button above ends at y -9.7 and they begin at
    /// -11.3, which leaves a gap of 1.6.
    /// </summary>
    private static ((Button Button, Label Caption) Video, (Button Button, Label Caption) Free, Label Price, Button Diamond, CloseButtonView Close) StartButtons(
        Node popup, string videoKey, int price)
    {
        var video = ActionButton(popup, "VideoButton", -6.4f, UiSprites.ButtonGreen, Localization.Get(videoKey), IconName.Video);
        var free = ActionButton(popup, "FreeButton", -14.6f, UiSprites.ButtonBlue, Localization.Get("TID_TEXT_FREE"));
        var priceText = PriceButton(popup, "DiamondButton", -14.6f, price, out var diamond);
        // Sits 1.6 in from the corner on both axes: x is 46 / 2 - 1.6 = 21.4, and y is half of
        // StartFrame's height of 50 less 1.6 = 23.4. Changing that height means changing this
        // number too.
        var close = ShellLayout.CloseButton(popup, PopupWidth / 2f - 1.6f, 23.4f);
        return (video, free, priceText, diamond, close);
    }

    private static void BuildCoffeeStart(Node popups)
    {
        const SortingLayer L = SortingLayer.Popup;
        var popup = StartFrame(popups, "CoffeeTimeStartPopup", "TID_COFFETIME_HEADER", IconName.CoffeeTime, "TID_COFFETIME_INFO");
        // The title label is created by PopupFrame; it is looked up by path, so the names Title
        // and Text must stay as they are there.
        var header = popup.Find("Title/Text")!.GetComponent<Label>()!;
        var ready = Child(popup, "Ready", 0f, 1.6f);
        Text(ready, Localization.Get("TID_COFFETIME_READY"), 2.4f, Color.FromHex("#2f7d32"), L, 2);
        // Shares the spot of the ready line above; ShowCoffeeTimeReady shows one of the two and
        // hides the other.
        var unavailable = Child(popup, "Unavailable", 0f, 1.6f);
        Text(Child(unavailable, "Caption", 0f, 0.9f), Localization.Get("TID_COFFETIME_BREWING"), 1.9f, TextDark, L, 2);
        var countDown = Text(Child(unavailable, "CountDown", 0f, -1.5f), "", 2.4f, CoffeeTimeView.Red, L, 2);
        // The close button is dropped here because this popup's view has no field for it; the
        // fog-away popup keeps its own, since its mediator hides it for the free offer.
        var (video, free, price, diamond, _) = StartButtons(popup, "TID_BT_COFFETIME_1", CoffeeTimeStartPopupMediator.Price);
        popup.AddComponent(new CoffeeTimeStartPopupView
        {
            btnActivate = video.Button,
            lbWatchAd = video.Caption,
            btnFreeCoffeeTime = free.Button,
            btnRefillWithDiamond = diamond,
            priceText = price,
            coffeeCoutnDown = countDown,
            coffeeTimeReady = ready,
            coffeeTimeUnavailable = unavailable,
            lbHeader = header,
        });
    }

    /// <summary>
    /// Has an Awesome button in place of the start popups' button set. The gas value stays empty
    /// until the mediator's Open writes the earned amount, before the popup is shown.
    /// </summary>
    private static void BuildCoffeeFinish(Node popups)
    {
        const SortingLayer L = SortingLayer.Popup;
        var popup = ShellLayout.PopupFrame(popups, "CoffeeTimeFinishPopup", PopupWidth, 40f, Localization.Get("TID_COFFETIME_FINISH_HEADER"));
        Sprite(Child(popup, "Icon", 0f, 8.6f), IconName.CoffeeTimeFull, 8f, 8f, L, 2);
        Text(Child(popup, "Info", 0f, 2.4f), Localization.Get("TID_COFFETIME_FINISH_INFO"), 2.3f, TextDark, L, 2);
        var row = Child(popup, "Gas", 0f, -3.2f);
        Sprite(row, UiSprites.Counter, 26f, 5f, L, 2);
        Sprite(Child(row, "Icon", -9.6f, 0f), IconName.Gas, 3.6f, 3.6f, L, 3);
        var gas = Text(Child(row, "Value", 1.6f, 0f), "", 3f, Gold, L, 3);
        var awesome = ActionButton(popup, "AwesomeButton", -12.2f, UiSprites.ButtonGreen, Localization.Get("TID_TEXT_AWESOME"));
        popup.AddComponent(new CoffeeTimeFinishPopupView { lbGasProduced = gas, btnAwesome = awesome.Button });
    }

    private static void BuildFogStart(Node popups)
    {
        const SortingLayer L = SortingLayer.Popup;
        var popup = StartFrame(popups, "FogAwayStartPopup", "TID_RADIOACTIVE_HEADER", IconName.RadioActive, "TID_RADIOACTIVE_INFO");
        // Starts empty; FogTimeLeft fills it while a boost runs and empties it again when none
        // does, so the line takes its space but shows nothing.
        var timeLeft = Text(Child(popup, "TimeLeft", 0f, 1.6f), "", 2f, Color.FromHex("#2f7d32"), L, 2, TextAlignment.Center, 42f);
        var (video, free, price, diamond, close) = StartButtons(popup, "TID_BT_RADIOACTIVE_1", FogAwayStartPopupMediator.Price);
        popup.AddComponent(new FogAwayStartPopupView
        {
            btnViewAds = video.Button,
            lbWatchAd = video.Caption,
            btnFreeYoloBoost = free.Button,
            btnBuyWithDiamonds = diamond,
            priceText = price,
            btnClose = close.closeItem,
            lbTimeLeft = timeLeft,
        });
    }

    /// <summary>
    /// Same frame size and icon place as the coffee finish popup, with a time-left line where that
    /// one has its gas row. FogTimeLeft.Run writes the line while the popup is open.
    /// </summary>
    private static void BuildFogFinish(Node popups)
    {
        const SortingLayer L = SortingLayer.Popup;
        var popup = ShellLayout.PopupFrame(popups, "FogAwayFinishPopup", PopupWidth, 40f, Localization.Get("TID_RADIOACTIVE_FINISH_HEADER"));
        Sprite(Child(popup, "Icon", 0f, 8.6f), IconName.RadioActive, 8f, 8f, L, 2);
        Text(Child(popup, "Info", 0f, 2.4f), Localization.Get("TID_RADIOACTIVE_FINISH_INFO"), 2.4f, TextDark, L, 2);
        var countDown = Text(Child(popup, "CountDown", 0f, -2.6f), "", 2f, Color.FromHex("#2f7d32"), L, 2, TextAlignment.Center, 42f);
        var awesome = ActionButton(popup, "AwesomeButton", -11.4f, UiSprites.ButtonGreen, Localization.Get("TID_TEXT_AWESOME"));
        popup.AddComponent(new FogAwayFinishPopupView { lbCountDown = countDown, btnAwesome = awesome.Button });
    }

    private static void BuildCharge(Node tower)
    {
        var parent = Child(tower, "YoloBoostAnimation", 0f, ChargeBaseY);
        // Scales y alone, so one YoloBoostAnimation.FloorHeight of local movement covers one
        // FloorLayout.Pitch of the tower, while x stays in the tower's units. The sprites below
        // are stretched in height by the same factor.
        parent.LocalScale = new Vector2(1f, ChargeStretch);
        var electric = Child(parent, "Electric", YoloBoostAnimation.StartPosition.X, YoloBoostAnimation.StartPosition.Y);
        // The glow reaches 3 units past the floor on either side (width + 6); the bright core has
        // the floor's width and is drawn one order above it.
        var glow = Sprite(electric, UiSprites.Glow, FloorLayout.Width + 6f, 9f, SortingLayer.Game, 60);
        glow.Color = Color.FromHex("#b6ff6a").WithAlpha(0.9f);
        var core = Sprite(Child(electric, "Core"), UiSprites.White, FloorLayout.Width, 0.8f, SortingLayer.Game, 61);
        core.Color = Color.FromHex("#eaffc9");
        electric.AddComponent<ChargeBody>();
        parent.AddComponent(new YoloBoostAnimation { electric = electric });
    }
}

/// <summary>The fog-away button's highlight pulses while no boost runs.</summary>
public class BlinkLoop : Component
{
    /// <summary>
    /// Length of one direction of the pulse; a full cycle from bright to dim and back takes 1.2
    /// seconds.
    /// </summary>
    public const float HalfSeconds = 0.6f;

    public SpriteRenderer glow = null!;

    /// <summary>
    /// Starts from a known state each time the node is enabled: an older tween is killed and the
    /// alpha goes back to 0.8, otherwise a node disabled in mid-pulse would resume from a dimmer
    /// value and pulse less far.
    /// </summary>
    protected override void OnEnable()
    {
        Tweens.Kill(glow);
        glow.Color = glow.Color.WithAlpha(0.8f);
        // Loops without end between 0.8 and 0.15. SetTarget ties the tween to the glow, the key by
        // which the Kill calls here and in OnDisable find it.
        glow.TweenAlpha(0.15f, HalfSeconds).SetLoops(-1, LoopType.Yoyo).SetTarget(glow);
    }

    /// <summary>
    /// The loop count of -1 means the tween never ends by itself, so it has to be stopped when the
    /// node is switched off.
    /// </summary>
    protected override void OnDisable() => Tweens.Kill(glow);
}
