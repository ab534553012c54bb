/*
 * Builds the nodes of the lucky wheel in code and fills the views that the mediators work with.
 * Build is the entry point: it finds the UI root, registers the effect templates and developer
 * steps, then builds the button and, if the popup panel exists, the three popups. Each builder
 * creates child nodes, stores the ones that matter in a view's fields and adds the view to its
 * node last. The wheel's geometry follows LuckySpinStartMediator's segment count and resting
 * angles, so the picture and the spin logic must change together.
 */
using System.Numerics;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;
using static Kelvane.Zombie.UiBuild;

namespace Kelvane.Zombie;

/// <summary>
/// Builds the lucky wheel into the main scene: the HUD button on its bottom-bar slot, the overview, the wheel and
/// the result popups, and the reward effects. Units are those of the UI's 96-unit-high screen.
/// </summary>
public static class LuckyWheelLayout
{
    /// <summary>
    /// Looked up below the UI root; if the path is not found, no button is built, but the popups
    /// still are.
    /// </summary>
    public const string SlotPath = "BottomAnchor/BottomBar/Buttons/LuckyTime";
    public const float WheelRadius = 15f;
    /// <summary>
    /// Distance from the wheel's centre to the middle of a segment plate. Plates are 9.4 high, so
    /// they reach from 5.7 to 15.1, clear of the hub's radius of 3.
    /// </summary>
    public const float SegmentRadius = 10.4f;

    private static readonly Color Gold = Color.FromHex("#ffd166");
    private static readonly Color Teal = Color.FromHex("#2a9d8f");
    private static readonly Color Rust = Color.FromHex("#e76f51");
    private static readonly Color Rim = Color.FromHex("#6b3e1f");

    /// <summary>Segment icons and their short labels, in segment order.</summary>
    public static readonly (string Icon, string Label)[] SegmentArt =
    {
        (IconName.Diamond, "10"),
        (IconName.commonChest, "Chest"),
        (IconName.luckyspin, "+2"),
        (IconName.CoffeeTime, "2h"),
        (IconName.FogAway, "Fog"),
        (IconName.Diamond, "5"),
        (IconName.CoffeeTimeFull, "Super"),
        (IconName.luckyspin, "+2"),
        (IconName.CoffeeTime, "1h"),
        (IconName.Diamond, "25"),
    };

    public static void Build(Node root)
    {
        var ui = root.Find(ShellLayout.UiRootName);
        // Without the UI root nothing is built, and the templates and developer steps are not
        // registered either.
        if (ui == null)
        {
            return;
        }

        RegisterTemplates();
        LuckyWheelDevSteps.RegisterAll();
        BuildButton(ui);
        if (ui.Find("PopupPanel") is { } popups)
        {
            BuildOverview(popups);
            BuildSpin(popups);
            BuildResult(popups);
        }
    }

    private static void BuildButton(Node ui)
    {
        const SortingLayer L = SortingLayer.UI;
        var slot = ui.Find(SlotPath);
        if (slot == null)
        {
            return;
        }

        // The holder cancels ShownY. With the slot at Y 10 the holder goes to 15, so the slot
        // shows at 15 - 5 = 10 and hides at 15 - 25 = -10.
        var holder = Child(slot.Parent!, "LuckyTimeHolder", slot.LocalPosition.X, slot.LocalPosition.Y - UIButtonLuckyWheelView.ShownY);
        slot.SetParent(holder, keepWorld: false);
        // Starts hidden; the view's Appear slides it up.
        slot.LocalPosition = new Vector2(0f, UIButtonLuckyWheelView.HiddenY);
        var next = Child(slot, "NextOffer");
        var saleMan = Child(slot, "SaleMan");
        var particle = Child(saleMan, "Particle");
        Sprite(particle, UiSprites.Glow, 7f, 7f, L, 1).Color = Teal.WithAlpha(0.8f);
        // The slot must already carry its Button, its SpriteRenderer and an "Icon" child, since
        // these are taken from it and not created here.
        var view = new UIButtonLuckyWheelView
        {
            btnLucky = slot.GetComponent<Button>()!,
            spLuckyWheelBG = slot.GetComponent<SpriteRenderer>()!,
            spLuckyWheelIcon = slot.Find("Icon")!.GetComponent<SpriteRenderer>()!,
            lbLuckyWheel = Text(Child(slot, "Label", 0f, -3.6f), "Spin", 1.4f, Gold, L, 4),
            NextOfferObj = next,
            nextOfferCountDown = ShellLayout.HudCaption(next, "CountDown", 1.3f, Color.White, 4),
            SaleManCountDown = saleMan,
            spSaleManIcon = Sprite(Child(saleMan, "Icon"), IconName.Video, 2.6f, 2.6f, L, 5),
            particle = particle,
            lbsaleManOfferCountDown = Text(Child(saleMan, "CountDown"), "", 1.3f, UIButtonLuckyWheelMediator.SaleManTextColor, L, 5),
        };
        // Added once its fields are filled, so code that runs when the component is added finds
        // them set.
        slot.AddComponent(view);
    }

    private static void BuildOverview(Node panel)
    {
        const SortingLayer L = SortingLayer.Popup;
        var popup = ShellLayout.PopupFrame(panel, "LuckyWheelOverview", 46f, 52f, Localization.Get(LuckyWheelOverviewView.TitleKey));
        var view = new LuckyWheelOverviewView();
        // Relies on PopupFrame having made a "Title/Text" node with a Label.
        view.lbTitle = popup.Find("Title/Text")!.GetComponent<Label>()!;
        ShellLayout.CloseButton(popup, 21.4f, 24.4f);
        Sprite(Child(popup, "Glow", 0f, 11f), UiSprites.Glow, 22f, 22f, L, 1).Color = Gold.WithAlpha(0.7f);
        Sprite(Child(popup, "Wheel", 0f, 11f), IconName.luckyspin, 14f, 14f, L, 2);
        view.lbSpineRemain = Text(Child(popup, "SpinsLeft", 9f, 5f), "", 4f, TextDark, L, 3);

        var ready = Child(popup, "OfferReady", 0f, -1.4f);
        view.offerReadyObj = ready;
        view.lbOfferReadyCountDown = Text(Child(ready, "Text"), "", 2.4f, Teal, L, 3);
        // Lies on the same spot as OfferReady, so the two texts would overlap if both were active;
        // both start hidden.
        var notReady = Child(popup, "OfferNotReady", 0f, -1.4f);
        view.offerNotReadyObj = notReady;
        view.lbOfferNotReadyCountDown = Text(Child(notReady, "Text"), "", 2.4f, TextDark, L, 3);
        ready.SetActive(false);
        notReady.SetActive(false);

        var video = Child(popup, "GetOneLucky", 0f, -8.4f);
        view.btnGetOneLucky = Button(video, UiSprites.ButtonBlue, 34f, 6.4f, L, 2);
        Sprite(Child(video, "IconMove", -13.6f, 0f), IconName.Video, 4f, 4f, L, 4);
        view.lbWatchAd = Text(Child(video, "Text", 2.2f, 0f), "", 2.2f, TextLight, L, 4);

        view.btnUseSpin = Button(Child(popup, "UseSpin", 0f, -17f), UiSprites.ButtonGreen, 24f, 7f, L, 2, "Spin!", 3.4f);
        // Shares its place with UseSpin, so only one of the two buttons should be active at a
        // time. The "wheeluse" developer step picks its button by whether UseSpin is active.
        var buy = Child(popup, "BuyWithDiamonds", 0f, -17f);
        view.btnBuyWithDiamonds = Button(buy, UiSprites.ButtonGreen, 24f, 7f, L, 2);
        Text(Child(buy, "Caption", -3.6f, 0f), "Buy a spin", 2.6f, TextLight, L, 3);
        // The plate has order 3, so that the diamond and the price, at order 4, are drawn on it.
        PricePlate(buy, 7.4f, 8.4f, 4.6f, L, 3);
        Sprite(Child(buy, "Icon", 5.6f, 0f), IconName.Diamond, 3f, 3f, L, 4);
        view.priceText = Text(Child(buy, "Price", 8.8f, 0f), "", 2.8f, Color.White, L, 4);
        popup.AddComponent(view);
    }

    private static void BuildSpin(Node panel)
    {
        const SortingLayer L = SortingLayer.Popup;
        var popup = ShellLayout.PopupFrame(panel, "LuckySpinStart", 46f, 60f, Localization.Get(LuckyWheelOverviewView.TitleKey));
        var view = new LuckySpinStartView();
        var glow = Sprite(Child(popup, "SpinGlow", 0f, 5f), UiSprites.Glow, 40f, 40f, L, 1);
        // Fully transparent at first, so the glow is there but unseen until its alpha is raised.
        glow.Color = Gold.WithAlpha(0f);
        view.spinGlow = glow;

        var rim = Child(popup, "Rim", 0f, 5f);
        // The rim is 1.2 wider than the deck in radius, which leaves a ring of that width around
        // it.
        Disc(rim, WheelRadius + 1.2f, Rim, L, 2);
        // Segments and hub are children of the deck and turn with it; the rim, the pointer and the
        // button stay still.
        var deck = Child(rim, "CircleDeck");
        view.circleDeck = deck;
        Disc(deck, WheelRadius, Color.FromHex("#fdf0d5"), L, 3);
        // One node per segment, indexed by segment number. SegmentArt needs at least as many
        // entries, or the loop below runs past its end.
        view.segments = new Node[LuckySpinStartMediator.Segments];
        for (var s = 0; s < LuckySpinStartMediator.Segments; s++)
        {
            // Segment s is drawn at -(18 + 36 s) degrees, so turning the deck by 18 + 36 s brings it to the top.
            var angle = -LuckySpinStartMediator.RestingAngle(s);
            var rad = angle * MathF.PI / 180f;
            // Angles run counter-clockwise from the top, hence the minus on the sine. Segment 0 at
            // -18 degrees lies at about (3.2, 9.9), segment 1 at -54 degrees at about (8.4, 6.1),
            // so the numbers run clockwise.
            var at = new Vector2(-MathF.Sin(rad), MathF.Cos(rad)) * SegmentRadius;
            var seg = Child(deck, "Segment" + s, at.X, at.Y);
            // Turned by the same angle, so each plate's upper edge faces outwards and stands
            // upright when its segment reaches the top.
            seg.LocalRotation = angle;
            var plate = seg.AddComponent<RectShape>();
            plate.Size = new Vector2(8.6f, 9.4f);
            plate.CornerRadius = 1.6f;
            // The colours alternate, and with an even number of segments the last and the first
            // differ too.
            plate.Color = (s % 2 == 0 ? Teal : Rust).WithAlpha(0.85f);
            plate.SortingLayer = SortingLayerNames.Of(L);
            plate.OrderInLayer = 4;
            // Only the picture: the order here must match the prizes of the spin logic, or the
            // wheel stops on an icon that is not the reward.
            var (icon, label) = SegmentArt[s];
            Sprite(Child(seg, "Icon", 0f, 1.4f), icon, 4.4f, 4.4f, L, 5);
            Text(Child(seg, "Label", 0f, -2.8f), label, 1.8f, TextLight, L, 6);
            view.segments[s] = seg;
        }

        var hub = Child(deck, "Hub");
        Disc(hub, 3f, Rim, L, 7);
        // Works out to Y 20.6, since the wheel's centre is at 5. The pointer's lower tip reaches
        // about 18.2, over the deck's edge at 20.
        var pointer = Child(popup, "Pointer", 0f, 5f + WheelRadius + 0.6f);
        // Turns the square into a diamond with a corner pointing down at the wheel.
        pointer.LocalRotation = 45f;
        var arrow = pointer.AddComponent<RectShape>();
        arrow.Size = new Vector2(3.4f, 3.4f);
        arrow.Color = Color.FromHex("#c0392b");
        arrow.SortingLayer = SortingLayerNames.Of(L);
        arrow.OrderInLayer = 8;

        view.btnUseSpin = Button(Child(popup, "UseSpin", -3f, -22f), UiSprites.ButtonGreen, 22f, 7f, L, 2, "Spin", 3.4f);
        view.lbSpinRemain = Text(Child(popup, "SpinsLeft", 13f, -22f), "", 3.4f, TextDark, L, 3);
        popup.AddComponent(view);
    }

    private static void BuildResult(Node panel)
    {
        const SortingLayer L = SortingLayer.Popup;
        var popup = ShellLayout.PopupFrame(panel, "LuckySpinEnd", 44f, 44f, Localization.Get(LuckyWheelOverviewView.TitleKey));
        var view = new LuckySpinEndView();
        // An empty node at the height of the coffee icon below.
        view.effectRoot = Child(popup, "EffectRoot", 0f, 7f);
        var normal = Child(popup, "NormalRewards");
        view.NormalRewards = normal;
        view.lbrewardNumber = Text(Child(normal, "Number", 0f, -3f), "", 3.6f, TextDark, L, 3);
        view.lbrewardInfo = Text(Child(normal, "Info", 0f, -7.4f), "", 3f, Teal, L, 3);
        view.btnAwesome = Button(Child(normal, "Awesome", 0f, -14f), UiSprites.ButtonGreen, 22f, 7f, L, 2, Localization.Get("TID_TEXT_AWESOME"), 3f);
        // Covers the same area as NormalRewards. It is switched off at the end, so the normal
        // rewards are what a new popup shows.
        var coffee = Child(popup, "CoffeTimeRewards");
        view.CoffeTimeRewards = coffee;
        Sprite(Child(coffee, "Icon", 0f, 7f), IconName.CoffeeTimeFull, 10f, 10f, L, 3);
        Text(Child(coffee, "Title", 0f, -1.6f), "Super coffee time!", 3.2f, TextDark, L, 3);
        view.CoffeeTimeRewardsActiveButton = Button(Child(coffee, "UseNow", -9.6f, -12f), UiSprites.ButtonGreen, 17f, 7f, L, 2, "Use now", 2.8f);
        view.btnSaveIt = Button(Child(coffee, "SaveIt", 9.6f, -12f), UiSprites.ButtonBlue, 17f, 7f, L, 2, "Save it", 2.8f);
        coffee.SetActive(false);
        popup.AddComponent(view);
    }

    private static void Disc(Node node, float radius, Color color, SortingLayer layer, int order)
    {
        // A square whose corner radius is half its side is a circle: radius 3 gives a 6 by 6
        // square with corners of 3.
        var disc = node.AddComponent<RectShape>();
        disc.Size = new Vector2(radius * 2f);
        disc.CornerRadius = radius;
        disc.Color = color;
        disc.SortingLayer = SortingLayerNames.Of(layer);
        disc.OrderInLayer = order;
    }

    /// <summary>The result popup's reward effects: a glow behind the reward's picture.</summary>
    public static void RegisterTemplates()
    {
        // The paths are the keys under which the effects are found; several share one icon, such
        // as both diamond rewards and both coffee times.
        Register(ResourceConfig.FXLuckySpin3Diamonds, IconName.Diamond);
        Register(ResourceConfig.FXLuckySpin10Diamonds, IconName.Diamond);
        Register(ResourceConfig.FXLuckySpinToolbox, IconName.commonChest);
        Register(ResourceConfig.FXLuckySpinSmallTime, IconName.CoffeeTime);
        Register(ResourceConfig.FXLuckySpinBigTime, IconName.CoffeeTime);
        Register(ResourceConfig.FXLuckySpinExtraSpin, IconName.luckyspin);
        Register(ResourceConfig.FXLuckySpinYoloBoost, IconName.FogAway);
    }

    private static void Register(string path, string icon)
    {
        // Keeps a template that is already there, so Build can run again without registering it
        // twice.
        if (Templates.Has(path))
        {
            return;
        }

        // Registers a function and not a node, so the effect's nodes are made only when the
        // function is called.
        Templates.Register(path, () =>
        {
            // Names the node after the last part of the path: "a/b" gives "b". Without a slash
            // LastIndexOf returns -1, the slice starts at 0 and the whole path is used.
            var node = new Node(path[(path.LastIndexOf('/') + 1)..]);
            // Order 2 keeps the glow behind the icon at order 3.
            Sprite(Child(node, "Glow"), UiSprites.Glow, 18f, 18f, SortingLayer.Popup, 2).Color = Gold.WithAlpha(0.8f);
            Sprite(Child(node, "Icon"), icon, 10f, 10f, SortingLayer.Popup, 3);
            return node;
        });
    }
}
