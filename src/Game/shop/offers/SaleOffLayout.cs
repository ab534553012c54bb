/*
 * Builds the variable shop's node tree in code and hands each piece to the view components, which
 * are filled with text and pictures later. Build is the entry point: given the scene root, it adds
 * the offer button to the bottom bar and then the popup and the reward card to the popup panel.
 * The popup holds two sibling pages, a preview with two slots and a detail page, and both get one
 * row of pictures for each pack kind. Rows of one page share nearly the same spot, so they are
 * meant to be shown one at a time. Positions are relative to the parent node, so moving a parent
 * moves everything below it.
 */
using Kelvane.Utils;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;
using static Kelvane.Zombie.UiBuild;

namespace Kelvane.Zombie.Offers;

/// <summary>Builds the sale-off popup, its reward card and the bottom bar's offer button.</summary>
public static class SaleOffLayout
{
    public const string PopupName = "SaleOffPopUp";
    public const string DetailName = "Detail";
    /// <summary>
    /// Looked up from the UI root. When the bar has no node at this path, Build leaves the offer
    /// button out and still builds the popup.
    /// </summary>
    public const string SlotPath = "BottomAnchor/BottomBar/Buttons/variableShop";
    public const float Width = 54f;
    public const float Height = 62f;
    private const SortingLayer L = SortingLayer.Popup;

    /// <summary>
    /// Does nothing without a UI root. The button and the popups are looked up separately, so
    /// either can be missing without stopping the other.
    /// </summary>
    public static void Build(Node root)
    {
        var ui = root.Find(ShellLayout.UiRootName);
        if (ui == null)
        {
            return;
        }

        // Registering before the popup's mediator exists is fine: the steps ask the ServiceLocator
        // for it when they run, not here. With cheats off the call returns at once.
        SaleOffDevSteps.Register();
        if (ui.Find(SlotPath) is { } slot)
        {
            // The slot must already carry a Button, because the view borrows it instead of making
            // one. The "New" mark is a child node, so it can be switched on and off apart from the
            // button.
            var button = slot.AddComponent<VariableShopOfferButtonView>();
            button.btnVariableShop = slot.GetComponent<Button>()!;
            button.newObj = Child(slot, "New", 2.2f, 2.2f);
            Sprite(button.newObj, UiSprites.White, 1.8f, 1.8f, SortingLayer.UI, 5).Color = Color.FromHex("#e0413c");
            Text(Child(button.newObj, "Mark"), "!", 1.5f, Color.White, SortingLayer.UI, 6);
        }

        if (ui.Find("PopupPanel") is { } popups)
        {
            BuildPopup(popups);
            BuildReward(popups);
        }
    }

    /// <summary>
    /// The frame comes first because everything else hangs on it. With a width of 54 and a height
    /// of 62 the close button lands at (24.4, 28.4), 2.6 in from the top right corner.
    /// </summary>
    private static void BuildPopup(Node panel)
    {
        var popup = ShellLayout.PopupFrame(panel, PopupName, Width, Height, "Special offers");
        var view = popup.AddComponent<SaleOffPopUpView>();
        ShellLayout.CloseButton(popup, Width / 2f - 2.6f, Height / 2f - 2.6f);
        view.previewViewObj = Child(popup, "Preview");
        BuildSlot(view.previewViewObj, view.slot1View, -12.5f, "Every 3 days");
        BuildSlot(view.previewViewObj, view.slot2View, 12.5f, "Every day");
        view.btnDailyReward = Button(Child(view.previewViewObj, "DailyReward", 0f, -24f), UiSprites.ButtonBlue, 20f, 5.6f, L, 2,
            "Daily reward", 2.4f);
        // This button and the player type line are children of the popup and not of a page, so
        // hiding the preview or the detail page leaves them as they are. Order 7 draws it over the
        // frame's other content.
        view.btnGoToNextDay = Button(Child(popup, "NextDay", -Width / 2f + 7f, Height / 2f - 6.4f), UiSprites.ButtonGrey, 10f, 4f, L, 7,
            "Next day", 1.8f);
        view.typeOfPlayerText = Text(Child(popup, "TypeOfPlayer", 0f, -Height / 2f + 2f), "", 1.8f, TextDark, L, 3);
        view.detailViewObj = Child(popup, DetailName);
        BuildDetail(view.detailViewObj, view.detailView);
    }

    /// <summary>
    /// The slot view must know its SlotNumber already, since the node name is made from it. The
    /// type of the view decides which pack rows are built, so a new kind of slot needs its own
    /// branch below.
    /// </summary>
    private static void BuildSlot(Node parent, SlotView slot, float x, string period)
    {
        var node = Child(parent, "Slot" + slot.SlotNumber, x, 2f);
        // Button puts the sprite renderer on this same node, so the tint on the next line has to
        // come after it; before it, GetComponent would find nothing.
        slot.btnSlot = Button(node, UiSprites.White, 23f, 40f, L, 1);
        node.GetComponent<SpriteRenderer>()!.Color = Color.FromHex("#f3ddb0");
        Text(Child(node, "Period", 0f, 17.5f), period, 1.8f, TextDark, L, 3);
        // The box is 18 high around y 6.5, so it spans -2.5 to 15.5. The title at 13.2, the pack
        // row at 8.8 and the contents at 2.2 lie inside it, while the period line at 17.5 sits
        // above.
        slot.backGroundSprite = Sprite(Child(node, "Box", 0f, 6.5f), UiSprites.White, 19f, 18f, L, 2);
        slot.title = Text(Child(node, "Title", 0f, 13.2f), "", 2.4f, TextDark, L, 4);
        // A long pack name ("Legendary chests") is drawn smaller rather than over the picture's frame.
        slot.title.MaxWidth = 17f;
        slot.contents = Text(Child(node, "Contents", 0f, 2.2f), "", 1.8f, Color.White, L, 4, TextAlignment.Center, 18f);
        if (slot is VariableShopSlot1View one)
        {
            BuildSlot1Packs(node, one);
        }
        else if (slot is VariableShopSlot2View two)
        {
            BuildSlot2Packs(node, two);
        }

        // A weapon pack's card sits under the pack view's row, where the contents line shows without box art.
        slot.card = Sprite(Child(slot.backGroundSprite.Node, "Card", 0f, -4.6f), UiSprites.White, 8f, 8f, L, 3);
        // The clock strip is its own node with the time as a child, so both move together. It lies
        // at -6, between the box, which ends at -2.5, and the "GET NOW" line.
        var clock = Child(node, "Clock", 0f, -6f);
        Sprite(clock, UiSprites.White, 14f, 4f, L, 2).Color = Color.FromHex("#3b2a17");
        slot.timeRemain = Text(Child(clock, "Time"), "", 2.2f, Color.White, L, 3);
        slot.getNowSprite = Text(Child(node, "GetNow", 0f, -12.9f), "GET NOW", 3f, Color.White, L, 4);
    }

    /// <summary>
    /// Packs of both slots are shown on this one page, so it holds the rows of both. The card
    /// picture is a child of the box: its local (17.5, 4) is (17.5, 12) on the page.
    /// </summary>
    private static void BuildDetail(Node page, VariableShopOfferDetailView d)
    {
        d.detailBackGround = Sprite(Child(page, "Box", 0f, 8f), UiSprites.White, 44f, 30f, L, 1);
        d.card = Sprite(Child(d.detailBackGround.Node, "Card", 17.5f, 4f), UiSprites.White, 7.5f, 7.5f, L, 2);
        d.title = Text(Child(page, "Title", 0f, 19.5f), "", 3.2f, TextDark, L, 4);
        // The position and size here are only a start. PlaceDetailContents sets both again from
        // the text and the pack kind.
        d.contents = Text(Child(page, "Contents", 0f, WeaponContentsY), "", DetailContentsSize, Color.White, L, 4, TextAlignment.Center, 40f);
        var clock = Child(page, "Clock", 13f, -4f);
        Sprite(clock, UiSprites.White, 14f, 4f, L, 2).Color = Color.FromHex("#3b2a17");
        d.timeRemainText = Text(Child(clock, "Time"), "", 2.2f, Color.White, L, 3);
        d.buyingTimeAvailable = Text(Child(page, "Available", -12f, -4f), "", 2.2f, TextDark, L, 3);
        BuildDetailPacks(page, d);
        d.btnBuy = Button(Child(page, "Buy", 0f, -18f), UiSprites.ButtonGreen, 20f, 7f, L, 2);
        // Plate, diamond and price are children of the button's node at orders 3 and 4, above the
        // button's own 2, so they follow the button when it is moved or hidden.
        PricePlate(d.btnBuy.Node, 0f, 15.6f, 5f, L, 3);
        d.diamonIcon = Child(d.btnBuy.Node, "Diamond", -5f, 0f);
        Sprite(d.diamonIcon, IconName.Diamond, 3.4f, 3.4f, L, 4);
        d.priceText = Text(Child(d.btnBuy.Node, "Price", 1.5f, 0f), "", 3f, Color.White, L, 4);
        d.btnBack = Button(Child(page, "Back", -19f, -26f), UiSprites.ButtonGrey, 12f, 5f, L, 2, "Back", 2.4f);
        // Shares the Buy button's position. Its orders 5 and 6 are above those of the button, its
        // plate and its price, so it covers them when both are active.
        d.soldOutPrite = Child(page, "SoldOut", 0f, -18f);
        Sprite(d.soldOutPrite, UiSprites.White, 22f, 6f, L, 5).Color = Color.FromHex("#d23c3c");
        Text(Child(d.soldOutPrite, "Text"), "SOLD OUT", 3.2f, Color.White, L, 6);
    }

    // The detail box's art draws its chests and diamonds in its lower part, from about y 5.6 down: the contents keep to the
    // band between them and the pack's row, smaller when three lines would not fit. A weapon pack's line stays under the
    // card's count, clear of the badge beside the row.
    private const float DetailContentsSize = 2.4f;
    /// <summary>
    /// The free band for the contents is 11.1 - 5.8 = 5.3 high. Change either edge and both the
    /// font size and the centre in PlaceDetailContents follow.
    /// </summary>
    private const float DetailBandTop = 11.1f;
    private const float DetailBandBottom = 5.8f;
    private const float WeaponContentsY = 5.8f;

    /// <summary>
    /// Call it after the text is set, since it counts the line breaks in it. One line, or an empty
    /// text, divides 5.3 by 1 and is capped at 2.4; with more lines the divisor grows until the
    /// whole block fits 5.3. A weapon pack's text goes to y 5.8, others to the middle of the band,
    /// (11.1 + 5.8) / 2 = 8.45.
    /// </summary>
    public static void PlaceDetailContents(Label contents, bool weapon)
    {
        var lines = 1 + contents.Text.Count(c => c == '\n');
        contents.FontSize = Math.Min(DetailContentsSize, (DetailBandTop - DetailBandBottom) / (1f + FontMetrics.LineHeightFactor * (lines - 1)));
        contents.Node.LocalPosition = new System.Numerics.Vector2(0f, weapon ? WeaponContentsY : (DetailBandTop + DetailBandBottom) / 2f);
    }

    // Pack pictures: the art set's pictures where it has them (PackView.SpriteOr), these stand-ins otherwise.
    private const float PackY = 8.8f;
    /// <summary>
    /// Higher than the slot's 8.8 because the detail box reaches up to y 23, and the row must stay
    /// above the contents band that ends at 11.1.
    /// </summary>
    private const float DetailPackY = 14.6f;

    // A weapon pack's row is taller (card, name, rarity): it stays lower, under the title.
    private const float WeaponPackY = 14.2f;

    /// <summary>
    /// Each pack kind gets its own parent node, so a view can show or hide the whole row through
    /// its obj field.
    /// </summary>
    private static Node PackObj(Node parent, string name, float y) => Child(parent, name, 0f, y);

    /// <summary>
    /// Pictures are square and default to order 5, one below the counts and badges, so a number
    /// stays readable where it overlaps a picture.
    /// </summary>
    private static SpriteRenderer Pic(Node parent, string name, string sprite, float x, float y, float size, int order = 5) =>
        Sprite(Child(parent, name, x, y), sprite, size, size, L, order);

    /// <summary>
    /// Starts empty and is left aligned by default, so x is where the number begins and longer
    /// values grow to the right, away from the picture.
    /// </summary>
    private static Label Count(Node parent, string name, float x, float y, float size, TextAlignment align = TextAlignment.Left) =>
        Text(Child(parent, name, x, y), "", size, Color.White, L, 6, align);

    private static void BuildSlot1Packs(Node slot, VariableShopSlot1View v)
    {
        v.startedView.obj = StarterPictures(PackObj(slot, "StartedPack", PackY), 4.2f, 5f);
        (v.legendaryChestView.obj, v.legendaryChestView.legendaryChest, v.legendaryChestView.rareChestText, v.legendaryChestView.diamondText) =
            ChestPictures(slot, "LegendaryChestPack", PackY, "chest_legendary", "chest_rare", 1f);
        (v.rareChestView.obj, v.rareChestView.rareChest, v.rareChestView.commonChestText, v.rareChestView.diamondText) =
            ChestPictures(slot, "RareChestPack", PackY, "chest_rare", "chest_common", 1f);
        // In this view the field named diamond holds the count label. The detail page's diamond
        // view uses the same name for the picture and keeps its number in diamondCount.
        var diamond = PackObj(slot, "DiamondPack", PackY);
        Pic(diamond, "Icon", IconName.Diamond, -3f, 0f, 4.5f);
        v.diamondView.obj = diamond;
        v.diamondView.diamond = Count(diamond, "Diamond", 0.5f, 0f, 2.6f);
        var full = PackObj(slot, "FullBluePrintPack", PackY);
        Pic(full, "Icon", IconName.ToolBox, -5f, 0f, 4.5f);
        v.fullBluePrintView.obj = full;
        v.fullBluePrintView.roomText = Count(full, "Room", -2f, 0f, 2.2f);
    }

    private static void BuildSlot2Packs(Node slot, VariableShopSlot2View v)
    {
        var toolbox = PackObj(slot, "BluePrintPack", PackY);
        Pic(toolbox, "Icon", IconName.ToolBox, -3f, 0f, 4.5f);
        v.bluePrintView.obj = toolbox;
        v.bluePrintView.quantityText = Count(toolbox, "Quantity", 0.5f, 0f, 2.6f);
        var weapon = PackObj(slot, "WeaponPack", PackY);
        var w = v.weaponPreview;
        w.obj = weapon;
        w.weaponIcon = Pic(weapon, "Icon", InventoryItemView.WeaponDefault, -6.5f, 0.6f, 4.4f);
        // No width is given, so the strip is sized from the text: 1.6 * 2.4 = 3.84 wide and 1.6 *
        // 1.4 = 2.24 high.
        w.quantityText = Badge(weapon, -6.5f, -2.9f, 1.6f);
        w.weaponName = Count(weapon, "Name", -3.6f, 1.1f, 1.9f);
        // On a dark strip: the rarity's colour would vanish on a box of the same colour.
        w.rarityTypeText = Badge(weapon, 3f, -1.3f, 1.3f, 12.5f);
    }

    /// <summary>
    /// The same rows as in the slots, drawn larger: chest rows pass 1.5 instead of 1, so the main
    /// chest moves from x -6 at size 4.6 to x -9 at size 6.9.
    /// </summary>
    private static void BuildDetailPacks(Node page, VariableShopOfferDetailView d)
    {
        d.startView.obj = StarterPictures(PackObj(page, "StartedPack", DetailPackY), 6f, 8f);
        (d.legendaryChestView.obj, d.legendaryChestView.legendaryChest, d.legendaryChestView.rareChestText, d.legendaryChestView.diamondText) =
            ChestPictures(page, "LegendaryChestPack", DetailPackY, "chest_legendary", "chest_rare", 1.5f);
        (d.rareChestView.obj, d.rareChestView.rareChest, d.rareChestView.commonChestText, d.rareChestView.diamondText) =
            ChestPictures(page, "RareChestPack", DetailPackY, "chest_rare", "chest_common", 1.5f);
        var diamond = PackObj(page, "DiamondPack", DetailPackY);
        d.diamondView.obj = diamond;
        d.diamondView.diamond = Pic(diamond, "Icon", IconName.Diamond, -6f, 0f, 6.5f);
        d.diamondView.diamondCount = Count(diamond, "Count", -2f, 0f, 3.2f);
        d.diamondView.discountText = Badge(diamond, 12f, 0f, 2.6f, 8f);
        var full = PackObj(page, "FullBluePrintPack", DetailPackY);
        Pic(full, "Icon", IconName.ToolBox, -8f, 0f, 6.5f);
        d.fullBluePrintView.obj = full;
        d.fullBluePrintView.roomText = Count(full, "Room", -4f, 0f, 3f);
        var toolbox = PackObj(page, "BluePrintPack", DetailPackY);
        Pic(toolbox, "Icon", IconName.ToolBox, -4f, 0f, 6.5f);
        d.bluePrintView.obj = toolbox;
        d.bluePrintView.quantityText = Count(toolbox, "Quantity", 0.5f, 0f, 3.4f);

        var weapon = PackObj(page, "WeaponPack", WeaponPackY);
        var w = d.weaponView;
        w.obj = weapon;
        w.weaponIcon = Pic(weapon, "Icon", InventoryItemView.WeaponDefault, -12f, 0f, 7.5f);
        w.quantityText = Badge(weapon, -12f, -5.3f, 2f);
        w.weaponName = Count(weapon, "Name", -6.5f, 1.6f, 3f);
        w.rarityTypeText = Badge(weapon, 3f, -2f, 2.2f, 20f);
        var s = w.weaponSmallView;
        // Subtracting WeaponPackY cancels the parent row's own height: -10.5 - 14.2 = -24.7 inside
        // the row is -10.5 on the page, so moving the row does not move this strip.
        var small = Child(weapon, "WeaponSmall", 0f, -10.5f - WeaponPackY);
        s.node = small;
        s.icon = Pic(small, "Icon", InventoryItemView.WeaponDefault, -17f, 0f, 3.6f, 3);
        s.levelText = Text(Child(small, "Level", -10f, 0f), "", 2f, TextDark, L, 3);
        Sprite(Child(small, "BarBack", 4f, 0f), UiSprites.White, WeaponSmallView.BarWidth, 2f, L, 2).Color = Color.FromHex("#5a4630");
        // The holder sits on the left end of the bar's background and the bar half a width inside
        // it, which puts the full bar exactly over the background at x 4. Scaling the holder
        // sideways would therefore keep the left end fixed.
        var barHolder = Child(small, "BarHolder", 4f - WeaponSmallView.BarWidth / 2f, 0f);
        var bar = Child(barHolder, "Bar", WeaponSmallView.BarWidth / 2f, 0f);
        s.progressBar = Sprite(bar, UiSprites.White, WeaponSmallView.BarWidth, 2f, L, 3);
        s.progressText = Text(Child(small, "Progress", 4f, 0f), "", 1.6f, Color.White, L, 4);
    }

    /// <summary>
    /// Returns the node it was given so the caller can fill and assign it in one expression. The
    /// gap must exceed the size to keep the chests apart: 5 against 4.2 in a slot, 8 against 6 on
    /// the detail page.
    /// </summary>
    private static Node StarterPictures(Node obj, float size, float gap)
    {
        Pic(obj, "Legendary", "chest_legendary", -gap, 0f, size);
        Pic(obj, "Rare", "chest_rare", 0f, 0f, size);
        Pic(obj, "Common", "chest_common", gap, 0f, size);
        return obj;
    }

    // A chest pack: its chest large, the smaller chests beside it with their count, then the diamonds.
    private static (Node Obj, SpriteRenderer Chest, Label Chests, Label Diamonds) ChestPictures(Node parent, string name, float y, string chest,
        string smaller, float k)
    {
        // The factor k scales offsets and sizes alike, so the row keeps its proportions. The
        // tuple's order matters, as callers unpack it by position: row, large chest, smaller
        // chests' count, diamonds' count.
        var obj = PackObj(parent, name, y);
        var main = Pic(obj, "Chest", chest, -6f * k, 0f, 4.6f * k);
        Pic(obj, "Smaller", smaller, -1.6f * k, 0f, 3f * k);
        var chests = Count(obj, "Chests", 0.2f * k, 0f, 1.8f * k);
        Pic(obj, "Diamond", IconName.Diamond, 3.4f * k, 0f, 2.6f * k);
        var diamonds = Count(obj, "Diamonds", 4.9f * k, 0f, 1.8f * k);
        return (obj, main, chests, diamonds);
    }

    /// <summary>
    /// A width of 0 means one derived from the text size; longer texts such as a rarity pass their
    /// own. The strip is at order 6 and its text at 7, both over the pictures.
    /// </summary>
    private static Label Badge(Node parent, float x, float y, float size, float width = 0f)
    {
        var node = Child(parent, "Badge", x, y);
        Sprite(node, UiSprites.White, width > 0f ? width : size * 2.4f, size * 1.4f, L, 6).Color = Color.FromHex("#3b2a17");
        return Text(Child(node, "Text"), "", size, Color.White, L, 7);
    }

    private static void BuildReward(Node panel)
    {
        var node = Child(panel, "VariableShopOfferReward");
        var view = node.AddComponent<VariableShopOfferRewardView>();
        view.fadeScreen = Child(node, "Fade");
        // The button is 400 by 400 on the notification layer, far larger than the popup, so it
        // takes clicks around the card as well.
        view.btnFadeScreen = Button(view.fadeScreen, UiSprites.White, 400f, 400f, SortingLayer.Notification, 20);
        view.fadeSprite = view.fadeScreen.GetComponent<SpriteRenderer>()!;
        view.cardAnim = Child(view.fadeScreen, "Card");
        view.chestRewardItemView = ChestRewardLayout.Build(view.cardAnim);
        // Switched off only after ChestRewardLayout has built its content. The card is a child of
        // the fade, so hiding the fade hides it too.
        view.cardAnim.SetActive(false);
    }
}
