using System.Numerics;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.UI;
using static Kelvane.Zombie.UiBuild;

namespace Kelvane.Zombie.UI;

/// <summary>
/// Builds the shell's part of the main scene under a UI camera: the top HUD, the bottom bar, the popup
/// panel with its popups, and the in-game banner. Positions are world units of a 96-unit-high screen.
/// </summary>
public static class ShellLayout
{
    public const string UiRootName = "UI";
    public const float UiCameraDepth = 10f;
    public const int HudButtonCount = 9;

    /// <summary>
    /// How far apart the bottom bar's buttons stand, and how wide each one is: the end buttons and their captions keep
    /// clear of the screen's sides.
    /// </summary>
    public const float HudButtonSpacing = 5.9f;
    public const float HudButtonSize = 5.7f;

    // Where each counter group sits once it has slid in, in the bar's space, and how wide it is: each one holds its
    // widest amount at the counters' one font size (gas two-letter suffixes, survivors and diamonds beside their plus
    // a three-figure amount with a one-letter suffix), so an amount never shrinks as it grows.
    public const float CounterRowY = 1.1f;
    public const float GasX = -11f;
    public const float SurvivorX = 3f;
    public const float DiamondX = 19f;
    public const float GasWidth = 12.6f;
    public const float PlusCounterWidth = 13.4f;
    public const float CounterFontSize = 2.4f;
    public const float SlideInDistance = 25f;

    // The gas counter waits to the right of the screen until the first story brings it in: far enough that no
    // part of it (its icon reaches past its left end) shows at the edge.
    public const float GasWaitingX = PlayerInfoView.GasShownX + SlideInDistance + 25f;

    /// <summary>The bottom bar's buttons from left to right.</summary>
    public static readonly (ButtonState State, string Icon)[] HudButtons =
    {
        (ButtonState.LevelUp, IconName.LevelUp),
        (ButtonState.Upgrade, UiSprites.Upgrade),
        (ButtonState.WorkFaster, IconName.CoffeeTime),
        (ButtonState.FogAway, IconName.FogAway),
        (ButtonState.LuckyTime, IconName.LuckyWheel),
        (ButtonState.AddFriends, IconName.Friend),
        (ButtonState.variableShop, UiSprites.ShopOffer),
        (ButtonState.MovingOn, UiSprites.MovingOn),
        (ButtonState.battle, UiSprites.Battle),
    };

    /// <summary>
    /// A caption hung from just under a bottom-bar button and wrapped at its width: a long one (a cool-down such as
    /// "1H 59M 25SEC") takes a second line rather than reaching under the buttons beside it. Its first line sits where a
    /// one-line caption does.
    /// </summary>
    public static Label HudCaption(Node slot, string name, float size, Color color, int order)
    {
        var label = Text(Child(slot, name, 0f, -3f), "", size, color, SortingLayer.UI, order, TextAlignment.Top, HudButtonSize);
        label.MaxWidth = HudButtonSize;
        return label;
    }

    public static Node Build(Node root)
    {
        SortingLayerNames.Install();
        ShellTemplates.RegisterAll();
        var ui = Child(root, UiRootName);
        var camera = ui.AddComponent<Camera>();
        camera.IsUi = true;
        camera.Depth = UiCameraDepth;
        camera.OrthographicSize = WorldCameraSize();
        PaintWorldBackground();

        var playerInfo = BuildTopHud(ui);
        BuildBottomBar(ui);
        BuildNotification(ui);
        BuildPopupPanel(ui);

        var gasRoot = root.Find("GasRootIcon");
        if (gasRoot != null)
        {
            gasRoot.SetParent(playerInfo.lbGas.Node.Parent!.Find("Icon"));
            gasRoot.LocalPosition = Vector2.Zero;
        }

        ShellDevOptions.AttachTo(ui);
        return ui;
    }

    /// <summary>A dusk sky behind the main scene until something draws over it.</summary>
    private static void PaintWorldBackground()
    {
        if (!GameWorld.HasCurrent)
        {
            return;
        }

        foreach (var c in GameWorld.Current.FindObjectsOfType<Camera>())
        {
            if (!c.IsUi && c.BackgroundColor == null)
            {
                c.BackgroundColor = SkyColor;
            }
        }
    }

    public static readonly Color SkyColor = Color.FromHex("#24344a");

    private static float WorldCameraSize()
    {
        if (GameWorld.HasCurrent)
        {
            foreach (var c in GameWorld.Current.FindObjectsOfType<Camera>())
            {
                if (!c.IsUi)
                {
                    return c.OrthographicSize;
                }
            }

            var s = GameWorld.Current.ScreenSize;
            return LoadingGameRoot.CameraSizeFor(s.X / s.Y);
        }

        return LoadingGameRoot.NormalCameraSize;
    }

    public const string TopAnchorName = "TopAnchor";

    private static PlayerInfoView BuildTopHud(Node ui)
    {
        const SortingLayer L = SortingLayer.TopBar;
        var anchor = Child(ui, TopAnchorName);
        anchor.AddComponent<Anchor>().Point = AnchorPoint.Top;
        var bar = Child(anchor, "PlayerInfo", 0f, PlayerInfoMediator.ShownY);
        Sprite(Child(bar, "Background", 0f, 0.3f), UiSprites.TopBar, 56f, 12f, L);

        var level = Child(bar, "Level", -22.6f, -0.6f);
        Sprite(level, UiSprites.LevelBadge, 8.6f, 8.6f, L, 3);
        var lbLevel = Text(Child(level, "Value"), "1", 3.6f, TextDark, L, 4);

        var progress = Child(bar, "LevelProgress", 4.3f, -3.7f).AddComponent<ProgressBar>();
        progress.Size = new Vector2(42f, 1.5f);
        progress.BackSprite = UiSprites.ProgressBack;
        progress.FillSprite = UiSprites.ProgressFill;
        progress.SortingLayer = SortingLayerNames.Of(L);
        progress.OrderInLayer = 1;

        var info = Child(bar, "PlayerInfoButton", -22.6f, -7.4f);
        var btnInfo = Button(info, UiSprites.Avatar, 4.6f, 4.6f, L, 5);

        var gas = Counter(Child(bar, "GasSlot", GasX - PlayerInfoView.GasShownX, CounterRowY), "Gas", GasWidth, IconName.Gas,
            new Vector2(GasWaitingX, 0f), out var lbGas, out _);
        var survivor = Counter(Child(bar, "SurvivorSlot", SurvivorX, CounterRowY - PlayerInfoView.SurvivorShownY), "Survivor", PlusCounterWidth,
            IconName.Survivor, new Vector2(0f, PlayerInfoView.SurvivorShownY + SlideInDistance), out var lbSurvivor, out var survivorPlus);
        var diamond = Counter(Child(bar, "DiamondSlot", DiamondX, CounterRowY - PlayerInfoView.DiamondShownY), "Diamond", PlusCounterWidth,
            IconName.Diamond, new Vector2(0f, PlayerInfoView.DiamondShownY + SlideInDistance), out var lbDiamond, out var diamondPlus);
        gas.Tag = "GasCounter";
        survivor.Tag = "SurvivorCounter";
        diamond.Find("Icon")!.Tag = Common.GameObjectTag.DiamondIcon;

        var view = bar.AddComponent<PlayerInfoView>();
        view.lbGas = lbGas;
        view.lbSurvivor = lbSurvivor;
        view.lbDiamond = lbDiamond;
        view.lbLevel = lbLevel;
        view.levelProgressBar = progress;
        view.smallSurvivorIcon = survivorPlus!;
        view.smallDiamonIcon = diamondPlus!;
        view.btnPlayerInfo = btnInfo;
        return view;
    }

    private static Node Counter(Node slot, string name, float width, string icon, Vector2 start, out Label value, out Node? plus)
    {
        const SortingLayer L = SortingLayer.TopBar;
        var group = Child(slot, name, start.X, start.Y);
        Sprite(group, UiSprites.Counter, width, 4.6f, L, 1);
        Sprite(Child(group, "Icon", -width / 2f + 1.6f, 0f), icon, 4.8f, 4.8f, L, 3);
        plus = null;
        var right = width / 2f - 0.4f;
        if (name != "Gas")
        {
            plus = Child(group, "Plus", width / 2f - 0.2f, 0f);
            Sprite(plus, UiSprites.Plus, 3f, 3f, L, 5);
            right = width / 2f - 1.9f;
        }

        // The amount fills the room between the icon and the plus; one longer than the counter is sized for shrinks
        // rather than run over them.
        var left = -width / 2f + 4.3f;
        value = Text(Child(group, "Value", (left + right) / 2f, -0.05f), "0", CounterFontSize, UiBuild.TextLight, L, 4);
        value.MaxWidth = right - left;

        return group;
    }

    private static void BuildBottomBar(Node ui)
    {
        const SortingLayer L = SortingLayer.UI;
        var anchor = Child(ui, "BottomAnchor");
        anchor.AddComponent<Anchor>().Point = AnchorPoint.Center;
        var bar = Child(anchor, "BottomBar", 0f, UIHUDBottomButtonView.ShownY);
        Sprite(Child(bar, "Background", 0f, -2.6f), UiSprites.BottomBar, 56f, 15f, L);
        var buttons = Child(bar, "Buttons", 0f, -2.4f);
        for (var i = 0; i < HudButtons.Length; i++)
        {
            var (state, icon) = HudButtons[i];
            var slot = Child(buttons, state.ToString(), (i - (HudButtons.Length - 1) / 2f) * HudButtonSpacing, 0f);
            Button(slot, UiSprites.HudButton, HudButtonSize, HudButtonSize, L, 2);
            Sprite(Child(slot, "Icon"), icon, 3.6f, 3.6f, L, 3);
            if (state == ButtonState.AddFriends)
            {
                IdentityLayout.AddFriendButton(slot);
                continue;
            }

            // Every other button is a view of its own, made by the tower's, the shop's, the boosts', the wheel's, the offers',
            // moving on's and the battle road's layouts on their slots.
        }

        // The overlay stays on for good once the tutorial is over: it darkens the bar behind the buttons, never the
        // buttons themselves (over them, every button looked disabled).
        var overlay = Child(bar, "BlackOverlay", 0f, -2.6f);
        Sprite(overlay, UiSprites.White, 56f, 15f, L, 1).Color = new Color(0f, 0f, 0f, 0.6f);
        overlay.SetActive(false);
        bar.AddComponent<UIHUDBottomButtonView>().blackOverlay = overlay;
    }

    private static void BuildNotification(Node ui)
    {
        const SortingLayer L = SortingLayer.Notification;
        var root = Child(ui, "IngameNotification");
        Child(root, UIIngameNotificationView.CHILD_NAME);
        var banner = Child(root, "Banner", 0f, 62f);
        Sprite(banner, UiSprites.Banner, 46f, 8.6f, L);
        var icon = Sprite(Child(banner, "Icon", -18.6f, 0f), IconName.Gas, 5.8f, 5.8f, L, 2);
        var message = Text(Child(banner, "Message", 2.8f, 0f), "", 2.6f, TextLight, L, 3, TextAlignment.Center, 34f);
        var view = root.AddComponent<UIIngameNotificationView>();
        view.notificationObject = banner;
        view.icon = icon;
        view.lbMessage = message;
    }

    private static void BuildPopupPanel(Node ui)
    {
        const SortingLayer L = SortingLayer.Popup;
        var panel = Child(ui, "PopupPanel");
        var fade = Child(panel, "FadeBG");
        var bg = Sprite(fade, UiSprites.White, 160f, 220f, L, -10);
        bg.Color = new Color(0.02f, 0.03f, 0.06f, 0f);
        fade.AddComponent<HitArea>();
        fade.SetActive(false);
        BuildRateUs(panel);
        BuildNoInternet(panel);
        IAP.IAPPackListView.Build(panel);
        IdentityLayout.BuildPopups(panel);
        panel.AddComponent<UIPopupPanelView>().fadeBG = bg;
        IdentityLayout.BuildNamePrompt(ui);
    }

    /// <summary>A popup's frame with its title ribbon; content goes on top.</summary>
    public static Node PopupFrame(Node parent, string name, float w, float h, string title)
    {
        const SortingLayer L = SortingLayer.Popup;
        var popup = Child(parent, name);
        Sprite(popup, UiSprites.PopupPanel, w, h, L);
        popup.AddComponent<HitArea>();
        var ribbon = Child(popup, "Title", 0f, h / 2f - 1.2f);
        Sprite(ribbon, UiSprites.PopupTitle, w * 0.72f, 6.4f, L, 2);
        Text(Child(ribbon, "Text"), title, 3.2f, TextLight, L, 3);
        return popup;
    }

    public static CloseButtonView CloseButton(Node popup, float x, float y)
    {
        var node = Child(popup, "CloseButton", x, y);
        var view = node.AddComponent<CloseButtonView>();
        view.closeItem = Button(node, UiSprites.CloseButton, 5.4f, 5.4f, SortingLayer.Popup, 6);
        return view;
    }

    private static void BuildRateUs(Node panel)
    {
        const SortingLayer L = SortingLayer.Popup;
        var popup = PopupFrame(panel, "RateUsPopup", 44f, 40f, Localization.Get("TID_POPUP_RATEUS_HEADER"));
        for (var i = 0; i < 5; i++)
        {
            var star = Child(popup, "Star" + i, -10f + i * 5f, i is 0 or 4 ? 10f : i == 2 ? 12f : 11f);
            Sprite(star, UiSprites.Star, 5f, 5f, L, 2);
        }

        var text = Text(Child(popup, "Content", 0f, 2.6f), "", 2.8f, TextDark, L, 2, TextAlignment.Center, 36f);
        var sure = Button(Child(popup, "SureButton", 0f, -6.4f), UiSprites.ButtonGreen, 22f, 7f, L, 2, Localization.Get("TID_BT_RATEUS_SURE"), 3f);
        var no = Button(Child(popup, "NoThanksButton", 0f, -14.2f), UiSprites.ButtonGrey, 18f, 6f, L, 2,
            Localization.Get("TID_BT_RATEUS_NOTHANKS"), 2.6f);
        var close = CloseButton(popup, 20.4f, 18.4f);
        var view = popup.AddComponent<RateUsPopupView>();
        view.btnSure = sure;
        view.btnNothanks = no;
        view.btnClose = close.closeItem;
        view.lbContaint = text;
    }

    private static void BuildNoInternet(Node panel)
    {
        const SortingLayer L = SortingLayer.Popup;
        var popup = PopupFrame(panel, "NoInternetPopup", 40f, 32f, Localization.Get("TID_POPUP_NO_INTERNET_HEADER"));
        Sprite(Child(popup, "Icon", 0f, 6.4f), UiSprites.NoInternet, 8f, 8f, L, 2);
        Text(Child(popup, "Content", 0f, -1f), Localization.Get("TID_POPUP_NO_INTERNET"), 2.6f, TextDark, L, 2, TextAlignment.Center, 33f);
        var gotIt = Button(Child(popup, "GotItButton", 0f, -10f), UiSprites.ButtonBlue, 20f, 6.6f, L, 2, Localization.Get("TID_BT_GOTIT"), 3f);
        popup.AddComponent<NoInternetPopupView>().gotItButton = gotIt;
    }
}
