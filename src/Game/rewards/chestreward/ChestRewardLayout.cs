/*
 * Builds the node tree of a reward card once, with no amounts in it, and hands back the view that
 * the popup fills later. Build makes the glow, then lets BuildCard, BuildDiamond and
 * BuildBluePrint each add one panel under a common root and store its nodes and labels in the
 * view. The view is attached to the root only when the three panels are done, and HideAll then
 * ends the build. All parts share one sorting layer, so the order numbers alone decide what covers
 * what: glow 5, panels 6, contents 7 to 10.
 */
using System.Numerics;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using static Kelvane.Zombie.UiBuild;

namespace Kelvane.Zombie;

/// <summary>Builds the chest popup's reward card under the node its fly-out animation moves: the card, diamond and toolbox panels.</summary>
public static class ChestRewardLayout
{
    /// <summary>
    /// Width and Height size all three panels, and the glow follows from them: 38 * 1.3 = 49.4 wide
    /// and 26 * 1.5 = 39 high, so it shows around the panel's edge on each side.
    /// </summary>
    public const float Width = 38f;
    public const float Height = 26f;
    public const string NewText = "new";
    private const SortingLayer L = SortingLayer.OpenChest;

    private static readonly Color Amber = Color.FromHex("#b86a00");
    private static readonly Color BarBack = Color.FromHex("#1b2430");
    private static readonly Color BarFill = Color.FromHex("#4cd964");
    private static readonly Color Gold = Color.FromHex("#ffd166");

    public static ChestRewardItemView Build(Node parent)
    {
        var root = Child(parent, "ChestRewardItem");
        var spark = Sprite(Child(root, "CardSpark"), UiSprites.Glow, Width * 1.3f, Height * 1.5f, L, 5).Node;
        var view = new ChestRewardItemView { CardSpark = spark };
        BuildCard(root, view);
        BuildDiamond(root, view);
        BuildBluePrint(root, view);
        // The view is attached after its fields are filled, so nothing that runs on attaching
        // meets an empty reference. HideAll comes last because it needs the panel objects the
        // three builders stored.
        root.AddComponent(view);
        view.HideAll();
        return view;
    }

    /// <summary>
    /// Returns the inner Content node rather than the node it names; callers reach the outer one,
    /// which is shown or hidden as a whole, through content.Parent.
    /// </summary>
    private static Node Panel(Node parent, string name)
    {
        var obj = Child(parent, name);
        var content = Child(obj, "Content");
        Sprite(content, UiSprites.PopupPanel, Width, Height, L, 6);
        return content;
    }

    private static void BuildCard(Node root, ChestRewardItemView view)
    {
        var obj = Child(root, "Card");
        var content = Child(obj, "Content");
        Sprite(content, UiSprites.PopupPanel, Width, Height, L, 6);
        var c = view.card;
        c.content = content;
        c.frame = Sprite(Child(content, "Frame", -11f, 1f), "metalFrame", 12f, 12f, L, 7);
        c.icon = Sprite(Child(content, "Icon", -11f, 1.6f), InventoryItemView.WeaponDefault, 9f, 9f, L, 8);
        // The level's background and text hang under one node, so moving or hiding that node takes
        // both along.
        var level = Child(content, "Level", -16f, 6f);
        Sprite(level, InventoryItemView.LevelBackground, 4.2f, 4.2f, L, 9);
        c.lbLevel = Text(Child(level, "Text"), "", 2f, TextLight, L, 10);
        c.lbName = Text(Child(content, "Name", 5f, 7.5f), "", 3f, TextDark, L, 7);
        c.lbRarity = Text(Child(content, "Rarity", 5f, 3.5f), "", 2.2f, TextDark, L, 7);
        c.lbValue = Text(Child(content, "Value", 5f, -1f), "", 4.4f, Amber, L, 7);

        var barNode = Child(content, "Bar", 0f, -8.5f);
        var bar = barNode.AddComponent<ProgressBar>();
        bar.Size = new Vector2(30f, 3.4f);
        bar.CornerRadius = 0.8f;
        bar.BackColor = BarBack;
        bar.FillColor = BarFill;
        bar.SortingLayer = SortingLayerNames.Of(L);
        bar.OrderInLayer = 7;
        c.progressBar = bar;
        // Has the bar's size and position but order 8 against the bar's 7, so it covers the bar
        // completely while active. The quantity label, at order 9, stays readable over either of
        // them.
        c.fullBar = Child(content, "FullBar", 0f, -8.5f);
        Sprite(c.fullBar, UiSprites.White, 30f, 3.4f, L, 8).Color = Gold;
        // The label's scale carries its size (0.45 for a count, 0.35 for "Max Level").
        c.cardQuantity = Text(Child(content, "CardQuantity", 0f, -8.5f), "", 6f, TextLight, L, 9);

        c.newItemLabel = Child(content, "NewItem", 12f, ChestRewardItemViewNewY);
        Sprite(c.newItemLabel, UiSprites.White, 6f, 2.6f, L, 9).Color = Color.FromHex("#e5484d");
        Text(Child(c.newItemLabel, "Text"), NewText, 1.8f, TextLight, L, 10);
        // Starts hidden; its text is fixed here, so showing the mark only takes activating the
        // node.
        c.newItemLabel.SetActive(false);
        view.CardObj = obj;
    }

    // The new mark sits on the name's line; SetNew moves it beside the name.
    private const float ChestRewardItemViewNewY = 7.5f;

    private static void BuildDiamond(Node root, ChestRewardItemView view)
    {
        var content = Panel(root, ChestRewardItemView.DiamondParentName);
        var d = view.diamond;
        d.content = content;
        Sprite(Child(content, "Icon", -11f, 0f), IconName.Diamond, 11f, 11f, L, 7);
        Text(Child(content, "Title", 5f, 7f), Localization.Get("TID_CHEST_DIAMONDS"), 3f, TextDark, L, 7);
        d.lbValue = Text(Child(content, "Value", 5f, 1.5f), "", 4.4f, Amber, L, 7);
        d.lbCcurrentDiamond = Text(Child(content, "Current", 5f, -5f), "", 2.8f, TextDark, L, 7);
        view.DiamondObj = content.Parent!;
    }

    private static void BuildBluePrint(Node root, ChestRewardItemView view)
    {
        var content = Panel(root, "BluePrint");
        var b = view.bluePrint;
        b.content = content;
        Text(Child(content, "Title", 0f, 9f), Localization.Get("TID_CHEST_TOOLBOXES"), 3f, TextDark, L, 7);
        (b.normalObj, b.lbNormalValue, b.lbCurrentNormal) = ToolboxRow(content, "Normal", false);
        (b.uniqueObj, b.lbUniqueValue, b.lbCurrentUnique) = ToolboxRow(content, "Unique", true);
        view.BluePrintObj = content.Parent!;
    }

    /// <summary>
    /// Builds one toolbox line and returns the parts that change; the plus sign and icons stay
    /// fixed. Both rows get the same inner offsets and no position of their own, so the two line up
    /// column by column. The unique row differs only by the star, drawn at order 8 over the icon's
    /// 7.
    /// </summary>
    private static (Node Row, Label Value, Label Current) ToolboxRow(Node content, string name, bool unique)
    {
        var row = Child(content, name);
        var holder = Child(row, "Holder", 0f, -1.5f);
        Sprite(Child(holder, "Icon", -12f, 0f), IconName.ToolBox, 3.4f, 3.4f, L, 7);
        if (unique)
        {
            Sprite(Child(holder, "Star", -10.8f, 1.2f), UiSprites.Star, 1.8f, 1.8f, L, 8);
        }

        Text(Child(holder, "Plus", -5f, 0f), "+", 3f, Amber, L, 7);
        var value = Text(Child(holder, "Value", -2f, 0f), "", 3f, Amber, L, 7);
        var current = Text(Child(holder, "Current", 9f, 0f), "", 2.8f, TextDark, L, 7);
        return (row, value, current);
    }
}
