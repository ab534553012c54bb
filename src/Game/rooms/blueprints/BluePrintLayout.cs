/*
 * Assembles the node trees of the blueprint feature in code: the pictures, the toolbox popup, the
 * double-profit effect and a plain popup with the toolbox count. Build registers the templates,
 * adds the count popup to the panel and registers the dev steps. The toolbox popup is only
 * registered as a builder, so its tree comes into being when that builder runs; it then
 * instantiates the popup pictures, which must be registered by that time. The helpers create child
 * nodes and store labels, buttons and icons in the view objects, where ToolBoxPopupMediator finds
 * them to fill texts and move buttons.
 */
using System.Globalization;
using System.Numerics;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;
using static Kelvane.Zombie.UiBuild;

namespace Kelvane.Zombie;

/// <summary>
/// Builds the blueprint system's scene pieces: the pictures (popup size and floor size, for 3, 4, 6 and 8 parts),
/// the toolbox popup's template (made by the popup panel once room 9 is built), the double-profit effect and the
/// unavailable popup (15) in the popup panel.
/// </summary>
public static class BluePrintLayout
{
    /// <summary>
    /// The frame, the close button and the arrows are derived from this size, but the other
    /// positions are fixed numbers measured from the popup's centre, so a new size means checking
    /// those too.
    /// </summary>
    public const float PopupWidth = 48f;
    public const float PopupHeight = 64f;
    public static readonly Vector2 PictureSize = new(30f, 19f);
    public static readonly Vector2 SmallPictureSize = new(5.4f, 3.6f);
    /// <summary>
    /// Leaves 4 units on each side of a picture and 2 above and below it, so one picture of
    /// PictureSize fits whole. The clip and the swipe area both use it.
    /// </summary>
    public static readonly Vector2 ViewportSize = new(38f, 23f);
    public const float RowY = 13f;
    public const float ButtonRowY = -16f;
    /// <summary>
    /// BuildCongrats asks for 3, 4, 6 and 8 by number, so a count taken out of this list leaves it
    /// without a template.
    /// </summary>
    public static readonly int[] PartCounts = { 3, 4, 6, 8 };
    public static readonly Color PageText = TextDark;

    /// <summary>
    /// The number after L in a call is the order within this layer: a ribbon at 2 lies under its
    /// text at 3.
    /// </summary>
    private const SortingLayer L = SortingLayer.Popup;

    public static void Build(Node popupPanel)
    {
        RegisterTemplates();
        BuildUnavailablePopup(popupPanel);
        BluePrintDevSteps.Register();
    }

    public static void RegisterTemplates()
    {
        var popupLayer = SortingLayerNames.Of(L);
        foreach (var n in PartCounts)
        {
            var parts = n;
            var digits = parts.ToString(CultureInfo.InvariantCulture);
            // For 4 parts the loop registers BluePrint/BluePrint4, BluePrint/SmallBluePrint4 and
            // the popup picture, named PictureTemplate plus 4Popup. RoomView composes the first
            // two names from the room's BlueprintNumber, so the names and the counts have to stay
            // in step.
            Register(RoomView.BluePrintPrefix + digits, () => BluePrintPartLayout.Build("BluePrint" + digits, parts, PictureSize, SortingLayers.Default, 7));
            Register(RoomView.SmallBluePrintPrefix + digits, () => SmallPicture(parts));
            // Has the same size as the floor's build picture but is drawn in the popup layer;
            // RoomView scales its own instance to 0.3 instead.
            Register(ToolBoxPopupMediator.PictureTemplate + digits + "Popup", () => BluePrintPartLayout.Build("BluePrint" + digits, parts, PictureSize, popupLayer, 4));
        }

        // PictureTemplate alone names the whole popup; with a count and Popup behind it, it names
        // a single picture.
        Register(ToolBoxPopupMediator.PictureTemplate, BuildToolBoxPopup);
        Register(FXBluePrintDoubleProfit.Template, BuildDoubleProfitEffect);
    }

    /// <summary>
    /// Keeps the first builder stored under a name, so RegisterTemplates can run again without
    /// registering a name twice.
    /// </summary>
    private static void Register(string name, Func<Node> build)
    {
        if (!Templates.Has(name))
        {
            Templates.Register(name, build);
        }
    }

    /// <summary>
    /// This picture also takes clicks. RoomView.SmallBluePrintButton looks for the Button on the
    /// template's root, so the component has to stay on this node and not move to a child.
    /// </summary>
    private static Node SmallPicture(int parts)
    {
        var node = BluePrintPartLayout.Build("SmallBluePrint" + parts.ToString(CultureInfo.InvariantCulture), parts, SmallPictureSize, SortingLayers.Default, 7);
        var hit = node.AddComponent<HitArea>();
        // The click area is 5.4 + 1.4 = 6.8 wide and 3.6 + 1.4 = 5 high, so it reaches 0.7 past
        // the picture on each side.
        hit.Size = SmallPictureSize + new Vector2(1.4f, 1.4f);
        hit.OrderInLayer = 30;
        node.AddComponent<Button>();
        return node;
    }

    private static Node BuildDoubleProfitEffect()
    {
        var node = new Node("FX_BluePrint_DoubleProfit");
        var fx = node.AddComponent<FXBluePrintDoubleProfit>();
        Sprite(Child(node, "Glow"), UiSprites.Glow, 26f, 14f, L, 8);
        var ribbon = Child(node, "Ribbon", 0f, -7.5f);
        Sprite(ribbon, UiSprites.PopupTitle, 26f, 5f, L, 9);
        // Stays empty in the template: PlaceDoubleProfitEffect passes the message through
        // ChangeMessage after each spawn.
        fx.lbMessage = Text(Child(ribbon, "Message"), "", 2.6f, TextLight, L, 10);
        return node;
    }

    /// <summary>
    /// Centres the ribbon 1.2 below the top edge and makes it 72 percent of the popup's width: for
    /// 48 by 64 that is y = 30.8 and a width of 34.56. The title label is handed out empty because
    /// its text depends on the room shown.
    /// </summary>
    private static Node Frame(string name, float w, float h, out Label title)
    {
        var popup = new Node(name);
        Sprite(popup, UiSprites.PopupPanel, w, h, L);
        popup.AddComponent<HitArea>();
        var ribbon = Child(popup, "Title", 0f, h / 2f - 1.2f);
        Sprite(ribbon, UiSprites.PopupTitle, w * 0.72f, 6.4f, L, 2);
        title = Text(Child(ribbon, "Text"), "", 3.2f, TextLight, L, 3);
        return popup;
    }

    /// <summary>The toolbox popup: the blueprint page and the congratulation page.</summary>
    public static Node BuildToolBoxPopup()
    {
        var popup = Frame("BluePrintSystem", PopupWidth, PopupHeight, out var title);

        // Built away from the scene: nothing wakes before the popup panel shows it, so its views find their context.
        popup.SetActive(false);
        var view = popup.AddComponent<ToolBoxPopupView>();
        view.lbTitle = title;
        ShellLayout.CloseButton(popup, PopupWidth / 2f - 2.4f, PopupHeight / 2f - 2.4f);

        var pageRoot = Child(popup, "BluePrintPage");
        view.bluePrintViewObject = pageRoot;
        // The view already holds its page object; the helpers below fill its fields in place.
        var page = view.bluePrintView;
        BuildRow(pageRoot, page);
        page.lbCompletedText = Text(Child(pageRoot, "CompletedText", 0f, -1.6f), "", 2.4f, PageText, L, 2, TextAlignment.Center, 42f);
        page.lbUnlockedPrice = Text(Child(pageRoot, "Price", 0f, -6.6f), "", 3f, Color.FromHex("#1e7b34"), L, 2);
        BuildButtons(pageRoot, page);
        page.lbBuildItOrUpgrade = Text(Child(pageRoot, "Hint", 0f, -24.5f), "", 2.2f, PageText.WithAlpha(0.8f), L, 2);

        // The returned component goes to congratsObject, while the Awesome button is written into
        // congratsView. The page starts hidden because ShowCongratPage and OnAwesomeClick swap it
        // with the blueprint page, and just one of them should show.
        view.congratsObject = BuildCongrats(popup, view.congratsView);
        view.congratsObject.Node.SetActive(false);
        return popup;
    }

    private static void BuildRow(Node pageRoot, BluePrintViewElement page)
    {
        var viewport = Child(pageRoot, "Viewport", 0f, RowY);
        // Limits the row to x from -19 to 19 and y from 1.5 to 24.5, so neighbouring pictures do
        // not run under the arrows.
        var clip = viewport.AddComponent<ClipRect>();
        clip.Size = ViewportSize;
        clip.SortingLayer = SortingLayerNames.Of(L);
        clip.OrderInLayer = 2;
        var row = Child(viewport, "Row");
        page.BluePrintContent = Child(row, "BluePrintContent");

        // Swipes are caught by a separate node beside the viewport, not inside the row, so the
        // touch area stays put while the content moves.
        var swipeNode = Child(pageRoot, "SwipeArea", 0f, RowY);
        var hit = swipeNode.AddComponent<HitArea>();
        hit.Size = ViewportSize;
        hit.SortingLayer = SortingLayerNames.Of(L);
        hit.OrderInLayer = 3;
        page.scrollToolBoxView = swipeNode.AddComponent<ToolBoxSwipeArea>();

        // The arrows stand at x = -21.4 and 21.4 and are 4 wide, so their inner edges at 19.4 stay
        // clear of the swipe area, which ends at 19.
        page.btnPreviousRoom = Arrow(pageRoot, "PreviousRoom", -PopupWidth / 2f + 2.6f, "<");
        page.btnNextRoom = Arrow(pageRoot, "NextRoom", PopupWidth / 2f - 2.6f, ">");
        page.btnPreviousRoom.Node.SetActive(false);
    }

    private static Button Arrow(Node parent, string name, float x, string glyph) =>
        Button(Child(parent, name, x, RowY), UiSprites.ButtonBlue, 4f, 9f, L, 5, glyph, 3.4f);

    /// <summary>
    /// Lays out the open-box form, with both part buttons shown and the chest button hidden. The
    /// mediator later slides the buttons along x and keeps their y, so its X constants are relative
    /// to this row, not to the popup.
    /// </summary>
    private static void BuildButtons(Node pageRoot, BluePrintViewElement page)
    {
        var row = Child(pageRoot, "ButtonRow", ToolBoxPopupMediator.ButtonRowOriginX, ButtonRowY);
        var normal = Child(row, "UseNormalPart", ToolBoxPopupMediator.ToolboxButtonX, 0f);
        page.btnUseNormalPart = Button(normal, UiSprites.ButtonGreen, 21f, 9f, L, 3);
        // The two icons share one spot, so whoever shows one has to hide the other; the mediator's
        // forms switch them as a pair.
        page.openABoxIconObj = Child(normal, "OpenBoxIcon", -7f, 0f);
        Sprite(page.openABoxIconObj, IconName.ToolBox, 5f, 5f, L, 4);
        page.buildFloorIconObj = Child(normal, "BuildIcon", -7f, 0f);
        Sprite(page.buildFloorIconObj, IconName.BuildFloorDone, 5f, 5f, L, 4);
        page.buildFloorIconObj.SetActive(false);
        page.lbUpgradeOrBuildRoom = Text(Child(normal, "Caption", 2.6f, 0f), "", 2.3f, TextLight, L, 4, TextAlignment.Center, 13f);
        page.lbTotalBluePrint = Badge(normal, "Count");

        var unique = Child(row, "UseUniquePart", ToolBoxPopupMediator.UniqueButtonX, 0f);
        page.btnUseUniquePart = Button(unique, UiSprites.ButtonBlue, 21f, 9f, L, 3);
        Sprite(Child(unique, "Icon", -6.6f, 0f), IconName.ToolBox, 5f, 5f, L, 4);
        Sprite(Child(unique, "Star", -4.8f, 1.8f), UiSprites.Star, 2.6f, 2.6f, L, 5);
        Text(Child(unique, "Caption", 2.6f, 0f), Localization.Get(UniqueCaptionKey), 2.3f, TextLight, L, 4, TextAlignment.Center, 13f);
        page.lbTotalUniquePart = Badge(unique, "Count");

        // The row is shifted by ButtonRowOriginX, so the negated offset puts this wide button back
        // at x = 0 of the page.
        var chest = Child(row, "BuyAChest", -ToolBoxPopupMediator.ButtonRowOriginX, 0f);
        page.btnBuyAChest = Button(chest, UiSprites.ButtonGreen, 28f, 9f, L, 3, Localization.Get(BuyChestKey), 2.8f);
        Sprite(Child(chest, "Chest", -10.6f, 0f), IconName.commonChest, 5.4f, 5.4f, L, 4);
        // Moves the caption right to make room for the chest icon; a button without a Caption
        // child is left as it is.
        if (chest.Find("Caption") is { } caption)
        {
            caption.LocalPosition = new Vector2(2.6f, 0f);
        }

        chest.SetActive(false);
    }

    public const string UniqueCaptionKey = "TID_BT_BLUEPRINT_6";
    public const string BuyChestKey = "TID_BT_BLUEPRINT_1";

    /// <summary>
    /// Returns the label, not the badge. SwapUpgradeButton hides the whole badge through the
    /// label's Node.Parent, so the text must remain a direct child of the badge.
    /// </summary>
    private static Label Badge(Node button, string name)
    {
        var badge = Child(button, name, 9f, 4f);
        Sprite(badge, UiSprites.LevelBadge, 6f, 3.6f, L, 5);
        return Text(Child(badge, "Text"), "x0", 2f, TextLight, L, 6);
    }

    private static CongratView BuildCongrats(Node popup, CongratsOpenToolBoxElement element)
    {
        var root = Child(popup, "Congrats");
        var c = root.AddComponent<CongratView>();
        c.bluePrintFull = Child(root, "BluePrintFull", 0f, RowY);
        c.bluePrintPartSlot = c.bluePrintFull;
        // All four pictures are made once and hidden, then reused: ShowCongratPicture turns on the
        // one that fits the room and clears what the last room left in it.
        c.partThree = CongratPicture(c.bluePrintFull, 3);
        c.partFour = CongratPicture(c.bluePrintFull, 4);
        c.partSix = CongratPicture(c.bluePrintFull, 6);
        c.partEight = CongratPicture(c.bluePrintFull, 8);
        c.lbPartInfo = Text(Child(root, "PartInfo", 0f, -0.8f), "", 3f, PageText, L, 2);

        c.NewPartObj = Child(root, "NewPart", 0f, -6f);
        Sprite(Child(c.NewPartObj, "Star", 0f, 0f), UiSprites.Star, 4.4f, 4.4f, L, 2);

        // Lies in the same place as NewPart, so it starts hidden to keep the two from overlapping.
        c.DuplicatedObj = Child(root, "Duplicated", 0f, -6f);
        (c.lbDuplicatedGas, c.lbDuplicatedDiamond) = Payout(c.DuplicatedObj);
        c.DuplicatedObj.SetActive(false);

        c.OpenAll = Child(root, "OpenAll", 0f, 10f);
        c.lbtotalPart = Text(Child(c.OpenAll, "Parts", 0f, 8f), "", 3.2f, PageText, L, 2);
        c.lbtotalDuplicatePart = Text(Child(c.OpenAll, "Duplicates", 0f, 3f), "", 2.4f, PageText, L, 2, TextAlignment.Center, 40f);
        (c.lbtotalDuplicateGas, c.lbtotalDuplicateDiamond) = Payout(Child(c.OpenAll, "Totals", 0f, -3f));
        c.OpenAll.SetActive(false);

        var awesome = Child(root, "Awesome", 0f, ButtonRowY);
        element.btnAwesome = Button(awesome, UiSprites.ButtonGreen, 24f, 8f, L, 3);
        c.awesomeIcon = Child(awesome, "AwesomeIcon", -8f, 0f);
        Sprite(c.awesomeIcon, IconName.Awesome, 4.6f, 4.6f, L, 4);
        c.okIcon = Child(awesome, "OkIcon", -8f, 0f);
        Sprite(c.okIcon, IconName.OK, 4.6f, 4.6f, L, 4);
        c.okIcon.SetActive(false);
        c.awesomeText = Text(Child(awesome, "Text", 2f, 0f), "", 3f, TextLight, L, 4);
        return c;
    }

    /// <summary>
    /// The template has to be registered already and its root has to carry BluePrintPartView, since
    /// the result is returned without a null check.
    /// </summary>
    private static BluePrintPartView CongratPicture(Node parent, int parts)
    {
        var node = Templates.Instantiate(ToolBoxPopupMediator.PictureTemplate + parts.ToString(CultureInfo.InvariantCulture) + "Popup", parent);
        node.SetActive(false);
        return node.GetComponent<BluePrintPartView>()!;
    }

    private static (Label Gas, Label Diamond) Payout(Node parent)
    {
        Sprite(Child(parent, "GasIcon", -12f, 0f), IconName.Gas, 4f, 4f, L, 2);
        var gas = Text(Child(parent, "Gas", -9.6f, 0f), "", 3f, PageText, L, 2, TextAlignment.Left);
        Sprite(Child(parent, "DiamondIcon", 5f, 0f), IconName.Diamond, 4f, 4f, L, 2);
        var diamond = Text(Child(parent, "Diamond", 7.4f, 0f), "", 3f, PageText, L, 2, TextAlignment.Left);
        return (gas, diamond);
    }

    /// <summary>The popup the shop's toolbox path shows before room 9 is built in the run: the bare toolbox count.</summary>
    public static void BuildUnavailablePopup(Node panel)
    {
        // The popup is left active on purpose: its mediator registers only once the node runs, and
        // OnRegister then hides it.
        var popup = ShellLayout.PopupFrame(panel, "BluePrintUnAvailable", 44f, 36f, Localization.Get(UnavailableTitleKey));
        var view = popup.AddComponent<BluePrintUnavailablePopupView>();
        ShellLayout.CloseButton(popup, 20.4f, 16.4f);
        Sprite(Child(popup, "Icon", -6f, 5f), IconName.ToolBox, 9f, 9f, L, 2);
        view.totalBlueBox = Text(Child(popup, "Count", 4f, 5f), "0", 5f, PageText, L, 2, TextAlignment.Left);
        Text(Child(popup, "Message", 0f, -6f), Localization.Get(UnavailableMessageKey), 2.6f, PageText, L, 2, TextAlignment.Center, 38f);
    }

    public const string UnavailableTitleKey = "TID_BLUEPRINT_UNAVAILABLE_TITLE";
    public const string UnavailableMessageKey = "TID_BLUEPRINT_UNAVAILABLE";
}
