/*
 * Builds the shop's node tree in code and hands the created widgets to view components, through
 * which other code reaches them. Build is the entry point: it registers the cell template and the
 * developer steps, then makes the bottom bar button and, if the popup panel exists, the survivor
 * confirmation, the shop and the spend confirmation. The survivor confirmation comes before the
 * shop because the shop's view holds a reference to it. Tabs and pages share one index order, and
 * child positions are relative to their parent node.
 */
using System.Numerics;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;
using static Kelvane.Zombie.UiBuild;

namespace Kelvane.Zombie;

/// <summary>
/// Builds the shop into the main scene's UI: the bottom bar's upgrade button, the shop popup with its six tabs,
/// the cell template, and the two survivor confirmations. Positions are world units of the 96-unit-high screen.
/// </summary>
public static class ShopLayout
{
    public const string UpgradeSlotPath = "BottomAnchor/BottomBar/Buttons/Upgrade";
    public const string PopupName = "ShopPopup";
    public const float PopupWidth = 54f;
    public const float PopupHeight = 74f;
    public const float TabY = 28f;
    public const float TabWidth = 8.4f;
    public const float ListY = 3f;
    public const float ViewportWidth = 52f;
    public const float ViewportHeight = 27f;
    public const float CellWidth = 16.4f;
    public const float CellHeight = 25f;
    // The chest cells stand where the chest information panel slides in over each of them, and are narrowed to leave
    // a gap between them there, so the panel hides the whole cell it covers and none of its neighbours.
    public const float ChestSpacing = 15.9f;
    /// <summary>
    /// 15.2 / 16.4 is about 0.927, so a chest cell ends up 15.2 wide and, as the same factor is
    /// used for both axes, about 23.2 high. At a spacing of 15.9 the gap between neighbours is 0.7.
    /// </summary>
    public const float ChestCellScale = 15.2f / CellWidth;

    private const SortingLayer L = SortingLayer.Popup;

    /// <summary>
    /// The position in this array is the tab index and the page index. BuildShop makes one tab and
    /// one page per entry but fills the pages by fixed numbers 0 to 5, so inserting or moving a
    /// caption also means changing those numbers and checking ShopTabDefine.
    /// </summary>
    public static readonly string[] TabCaptions = { "Gems", "Settings", "Gas", "Diamond", "Survivor", "Chests" };
    public static readonly string[] ChestCaptions = { "Common chest", "Rare chest", "Legendary chest" };
    /// <summary>
    /// Must match ChestCaptions in order and be at least as long, because the loop in
    /// BuildChestPage runs over the captions and uses the same index here.
    /// </summary>
    private static readonly string[] ChestIcons = { "chest_common", "chest_rare", "chest_legendary" };
    private static readonly Color Gold = Color.FromHex("#ffd166");

    public static void Build(Node root)
    {
        var ui = root.Find(ShellLayout.UiRootName);
        // Without the UI root nothing is done at all, not even the registration of the template
        // and the developer steps.
        if (ui == null)
        {
            return;
        }

        RegisterTemplates();
        ShopDevSteps.RegisterIfAllowed();
        BuildUpgradeButton(ui);
        if (ui.Find("PopupPanel") is { } panel)
        {
            var confirm = BuildSurvivorConfirm(panel);
            BuildShop(panel, confirm);
            BuildSpendConfirm(panel);
        }
    }

    public static void RegisterTemplates()
    {
        // Keeps a second Build from registering the same template again. The registered factory
        // calls BuildCell each time it is invoked, so each use gets its own new cell.
        if (!Templates.Has(ResourceConfig.ItemUpgradeTemplate))
        {
            Templates.Register(ResourceConfig.ItemUpgradeTemplate, () => BuildCell("UpgradeItem", true));
        }
    }

    private static void BuildUpgradeButton(Node ui)
    {
        var slot = ui.Find(UpgradeSlotPath);
        if (slot == null)
        {
            return;
        }

        // The holder takes over the slot's place, lowered by ShownY, so the slot returns to its
        // old position when its local Y equals ShownY. With a slot at Y 10 and a ShownY of 3, the
        // holder stands at 7 and 7 + 3 is 10 again. The slot's position must be read here, before
        // it is moved under the holder.
        var holder = Child(slot.Parent!, "UpgradeHolder", slot.LocalPosition.X, slot.LocalPosition.Y - UIUpgradeView.ShownY);
        slot.SetParent(holder, keepWorld: false);
        slot.LocalPosition = new Vector2(0f, UIUpgradeView.HiddenY);
        var icon = slot.Find("Icon")!;
        var star = Child(slot, "StarFX", 2.2f, 2.2f);
        Sprite(star, UiSprites.Star, 2.4f, 2.4f, SortingLayer.UI, 5);
        star.SetActive(false);
        var pulse = icon.AddComponent<UpgradePulse>();
        // Switched off before animRest is read below, so that the recorded position is the icon's
        // resting place and not a point within the animation.
        pulse.Enabled = false;
        var view = new UIUpgradeView
        {
            upgradeItem = slot.GetComponent<Button>()!,
            buttonAnim = pulse,
            starFX = star,
            animRest = icon.LocalPosition,
        };
        Text(Child(slot, "Label", 0f, -3.6f), "Shop", 1.5f, TextLight, SortingLayer.UI, 4);
        slot.AddComponent(view);
    }

    /// <summary>A shop cell: background by currency, icon, caption, price button, overlay, info button, countdown.</summary>
    public static Node BuildCell(string name, bool withBackground)
    {
        // Built inactive: the cell's view registers with the context of the tree it is put into once it is activated there.
        var cell = new Node(name);
        cell.SetActive(false);
        var bg = Sprite(Child(cell, "Background"), withBackground ? "upgradeIcon_gas_background" : UiSprites.PopupPanel, CellWidth, CellHeight, L, 3);
        var icon = Sprite(Child(cell, "Icon", 0f, 6.8f), IconName.Gas, 8f, 8f, L, 4);
        var description = Text(Child(cell, "Description", 0f, 0.6f), "", 1.9f, TextDark, L, 4, TextAlignment.Center, 15.5f);
        var multiplier = Text(Child(cell, "Multiplier", 0f, -3f), "", 1.6f, Color.FromHex("#7a3e00"), L, 4);
        var buy = Child(cell, "BuyButton", 0f, -8.6f);
        var button = Button(buy, UiSprites.ButtonGreen, 14.5f, 4.8f, L, 4);
        PricePlate(buy, 0f, 13f, 3.6f, L, 5);
        var currency = Sprite(Child(buy, "Currency", -5f, 0f), IconName.Gas, 3.2f, 3.2f, L, 6);
        var price = Text(Child(buy, "Price", 1.2f, 0f), "0", 2.3f, Color.White, L, 6);
        // Around its centre at 1.2 the price may reach from -3.1 to 5.5. The currency icon ends at
        // -3.4, so a long price stays clear of it; change these numbers together.
        price.MaxWidth = 8.6f;
        var infoNode = Child(cell, "InfoButton", 6.2f, 10.2f);
        var info = Button(infoNode, UiSprites.ButtonBlue, 3.4f, 3.4f, L, 6, "i", 2f);
        infoNode.SetActive(false);
        // Clear of the price button under it (and of the lesson's ring around that button).
        var countdownParent = Child(cell, "CoolDown", 0f, -3.8f);
        Sprite(countdownParent, UiSprites.Counter, 13f, 3.2f, L, 5);
        var countdown = Text(Child(countdownParent, "Time"), "00:00:00", 2f, TextLight, L, 6);
        countdownParent.SetActive(false);
        // The greyed state darkens the card through its own picture, so it keeps the card's rounded corners (every
        // currency's background has the same shape).
        var overlay = Child(cell, "DisableState");
        // Order 8 puts the shade above the orders 3 to 6 given to the card's other elements, so
        // icon, price and countdown darken along with the background.
        Sprite(overlay, bg.SpriteName, CellWidth, CellHeight, L, 8).Color = new Color(0.05f, 0.05f, 0.08f, 0.55f);
        overlay.SetActive(false);
        // The references are complete before the view is attached. spBackground stays null for a
        // cell built without a currency background, as the chest cells are, so code that recolours
        // or swaps the background has to allow for null.
        cell.AddComponent(new UIItemElementView
        {
            lbDescription = description,
            lbPrice = price,
            lbCurrentMultiplier = multiplier,
            btnBuyItem = button,
            btnInfo = info,
            itemIcon = icon,
            spBackground = withBackground ? bg : null,
            paymentTypeIcon = currency,
            disableState = overlay,
            lbFreeChestCoolDown = countdown,
        });
        // Only the node is switched off; the view keeps its label, and setting the text alone does
        // not make it visible.
        multiplier.Node.SetActive(false);
        return cell;
    }

    private static void BuildShop(Node panel, SurvivorConfirmPopup confirm)
    {
        var popup = ShellLayout.PopupFrame(panel, PopupName, PopupWidth, PopupHeight, "Shop");
        popup.LocalPosition = new Vector2(0f, -6f);
        var view = new UIShopView { survivorConfirm = confirm };

        // Tabs in their index order.
        var tabs = Child(popup, "Tabs", 0f, TabY);
        var group = tabs.AddComponent<ShopToggleGroup>();
        for (var i = 0; i < TabCaptions.Length; i++)
        {
            // The factor -2.5 centres exactly six tabs: the first stands at -21 and the last at
            // 21, 50.4 units in all within the popup's 54. Another number of tabs needs half of
            // the count less one in its place.
            var tab = Child(tabs, "Tab" + i, -2.5f * TabWidth + (i * TabWidth), 0f);
            Sprite(tab, UiSprites.ButtonGrey, TabWidth - 0.4f, 5f, L, 2);
            // The green picture lies one order above the grey one and becomes the toggle's
            // Graphic, so the grey button remains as the look of an unselected tab.
            var on = Child(tab, "On");
            Sprite(on, UiSprites.ButtonGreen, TabWidth - 0.4f, 5f, L, 3);
            Text(Child(tab, "Caption"), TabCaptions[i], 1.6f, TextLight, L, 4);
            var toggle = tab.AddComponent<Toggle>();
            toggle.Graphic = on;
            group.Add(toggle);
        }

        tabs.AddComponent(new ShopViewToggleGroup { toggleGroup = group });
        view.toggleGroupButton = group;

        var pages = new Node[TabCaptions.Length];
        for (var i = 0; i < pages.Length; i++)
        {
            pages[i] = Child(popup, "Page" + i);
        }

        view.pages = pages;
        BuildPackPage(panel, pages[0]);
        view.settings = BuildSettingsPage(pages[1]);
        view.gasCollection = ListArea(pages[2], "GasCollection", "Gas upgrades");
        view.diamondCollection = ListArea(pages[3], "DiamondCollection", "Diamond upgrades");
        view.survivorCollection = ListArea(pages[4], "SurvivorCollection", "Survivor upgrades");
        // Only the gas and survivor pages get a quick buy button; the diamond page has none.
        view.btnGasQuickBuy = QuickBuy(pages[2], "Quick buy");
        view.btnSurvivalQuickBuy = QuickBuy(pages[4], "Quick buy");
        BuildChestPage(pages[5], view);

        // The banner is centred on the list area and drawn at orders 9 and 10, above even the
        // shade of a disabled cell at 8. It starts hidden, with an empty text.
        var buyAll = Child(popup, "BuyAll", 0f, ListY);
        Sprite(buyAll, UiSprites.Banner, 44f, 8f, L, 9);
        view.lbBuyAll = Text(Child(buyAll, "Text"), "", 2.6f, TextLight, L, 10);
        buyAll.SetActive(false);
        view.buyAll = buyAll;
        var close = Child(popup, "CloseButton", PopupWidth / 2f - 2.6f, PopupHeight / 2f - 2.6f);
        view.closeButton = Button(close, UiSprites.CloseButton, 5.4f, 5.4f, L, 6);
        // Attached only now, when pages, lists and buttons have been assigned, so the view never
        // sits on the popup half filled.
        popup.AddComponent(view);
        // Comes last so that whatever reacts to the selection finds the pages and the view in
        // place. The shop thus starts on the gas tab and not on tab 0.
        group.Select((int)ShopTabDefine.GasUpgrade);
    }

    private static void BuildPackPage(Node panel, Node page)
    {
        // The diamond packs live under the popup panel; the shop's first tab is their place.
        if (panel.Find("IAPPacks") is { } packs)
        {
            // The packs are moved, not copied. With keepWorld false the old local values would now
            // count from the page, hence the new position and scale. A panel without packs leaves
            // the page with its note only.
            packs.SetParent(page, keepWorld: false);
            packs.LocalPosition = new Vector2(0f, 14f);
            packs.LocalScale = new Vector2(0.96f, 0.96f);
            packs.SetActive(true);
        }

        Text(Child(page, "Note", 0f, -16f), "Diamonds buy upgrades, chests and time.", 2f, TextDark, L, 3, TextAlignment.Center, 46f);
    }

    /// <summary>
    /// Makes a sideways scrolling list as three nested nodes: the area clips and takes input, Inner
    /// is what the scroll view moves, and Content inside it is the parent for the cells. The node
    /// names matter to any code that looks up Content by path.
    /// </summary>
    private static ScrollView ListArea(Node page, string name, string title)
    {
        Text(Child(page, "Title", 0f, ListY + (ViewportHeight / 2f) + 2.4f), title, 2.6f, TextDark, L, 3);
        var area = Child(page, name, 0f, ListY);
        var scroll = area.AddComponent<ScrollView>();
        scroll.Vertical = false;
        scroll.Horizontal = true;
        var inner = Child(area, "Inner");
        scroll.Content = inner;
        // Half a cell plus a margin of 0.8 puts Content at X 9, so a cell at its origin begins 0.8
        // inside Inner's left edge. Subtracting CellY means that a cell placed at that height in
        // Content lies at -13.5 in Inner, half a viewport down.
        Child(inner, "Content", (CellWidth / 2f) + 0.8f, (-ViewportHeight / 2f) - UIShopMediator.CellY);
        scroll.ViewportSize = new Vector2(ViewportWidth, ViewportHeight);
        // ClipRect and HitArea are never added here, so adding the ScrollView has to bring both
        // along; the null-forgiving marks rely on it.
        var clip = area.GetComponent<ClipRect>()!;
        clip.SortingLayer = SortingLayerNames.Of(L);
        clip.OrderInLayer = 2;
        var hit = area.GetComponent<HitArea>()!;
        // The area gets no sprite in this method, so its sorting is given by hand instead of being
        // followed from a renderer. Order 2 keeps it beneath the cells, whose pictures begin at 3.
        hit.FollowRenderer = false;
        hit.SortingLayer = SortingLayerNames.Of(L);
        hit.OrderInLayer = 2;
        return scroll;
    }

    /// <summary>
    /// The returned button sits under a parent that is switched off, so showing it means activating
    /// the button's parent node, not the button itself.
    /// </summary>
    private static Button QuickBuy(Node page, string caption)
    {
        var parent = Child(page, "QuickBuy", 0f, ListY - (ViewportHeight / 2f) - 5f);
        var button = Button(Child(parent, "Button"), UiSprites.ButtonBlue, 20f, 6f, L, 4, caption, 2.6f);
        parent.SetActive(false);
        return button;
    }

    private static void BuildChestPage(Node page, UIShopView view)
    {
        Text(Child(page, "Title", 0f, ListY + (ViewportHeight / 2f) + 2.4f), "Chests", 2.6f, TextDark, L, 3);
        // The glow shares the common chest's centre but is 22 by 30 against the cell's 15.2 by
        // 23.2, and lies one order below it, so it shows as a rim around the card.
        view.freeChest = Child(page, "FreeChest", -ChestSpacing, ListY);
        Sprite(view.freeChest, UiSprites.Glow, 22f, 30f, L, 2);
        // An empty node just above the common chest's upper edge: 3 + 23.2 / 2 + 0.6 is about
        // 15.2. It follows the cell's scale, so a change of ChestCellScale moves it too.
        view.notFreeChest = Child(page, "NotFreeChest", -ChestSpacing, ListY + (CellHeight * ChestCellScale / 2f) + 0.6f);
        view.freeText = Child(page, "FreeText", 0f, ListY - (CellHeight / 2f) - 3f);
        Text(view.freeText, "Your free chest is ready!", 2.3f, Color.FromHex("#2f7d32"), L, 4);
        view.notFreeText = Child(page, "NotFreeText", 0f, ListY - (CellHeight / 2f) - 3f);
        Text(view.notFreeText, "A common chest is free every 8 hours.", 2.1f, TextDark, L, 4);
        // The page starts in the state without a free chest. Both texts stand at the same spot, so
        // only one of them may be active at a time.
        view.freeText.SetActive(false);
        view.freeChest.SetActive(false);
        for (var i = 0; i < ChestCaptions.Length; i++)
        {
            var cell = BuildCell(ChestCaptions[i], false);
            cell.SetParent(page, keepWorld: false);
            // Gives X -15.9, 0 and 15.9 for the three chests; the first has to stay at
            // -ChestSpacing, where the glow and the marker above were placed.
            cell.LocalPosition = new Vector2((i - 1) * ChestSpacing, ListY);
            cell.LocalScale = new Vector2(ChestCellScale, ChestCellScale);
            cell.SetActive(true);
            var element = cell.GetComponent<UIItemElementView>()!;
            element.itemIcon.SpriteName = ChestIcons[i];
            element.lbDescription.Text = ChestCaptions[i];
            // Requires that the view brings its own chestShop with a list in it, as neither is
            // created here. The order of adding is what the indices 0, 1 and 2 below depend on.
            view.chestShop.chestCollectionView.Add(element);
        }

        view.lbToolBoxes = Text(Child(page, "Toolboxes", 0f, -19f), "", 2.4f, TextDark, L, 4);
        var info = ChestInfoLayout.Build(page, ListY);
        // The information panel takes over the cells' own info buttons, which BuildCell left
        // inactive, so they need activating before they can be pressed.
        info.btnCommonInfo = view.chestShop.chestCollectionView[0].btnInfo;
        info.btnRareInfo = view.chestShop.chestCollectionView[1].btnInfo;
        info.btnLegendaryInfo = view.chestShop.chestCollectionView[2].btnInfo;
    }

    private static PlayerSettingsView BuildSettingsPage(Node page)
    {
        // The component is attached first and filled line by line, so its fields are null until
        // the assignments below have run.
        var settings = page.AddComponent<PlayerSettingsView>();
        (Button, Label) Switch(string name, float x, float y, string sprite)
        {
            var node = Child(page, name, x, y);
            var button = Button(node, sprite, 8f, 8f, L, 3);
            // "Music on", "Notifications off": the name and the state in one caption, shrunk to stay under its button.
            var state = Text(Child(node, "State", 0f, -5.4f), "", 1.8f, PlayerSettingsView.OnTextColor, L, 3);
            state.MaxWidth = 14f;
            return (button, state);
        }

        (settings.btnMusic, settings.lbMusic) = Switch("Music", -15f, 16f, "btn_music_on");
        (settings.btnSoundFX, settings.lbSoundFX) = Switch("SoundFX", 0f, 16f, "btn_sound_on");
        (settings.btnNotification, settings.lbNotification) = Switch("Notification", 15f, 16f, "btn_notification_on");
        // The switch's picture is the renderer on the button's own node, so the state setters
        // exchange the button image itself. Captions are still empty here and get their text from
        // those setters.
        settings.spMusic = settings.btnMusic.GetComponent<SpriteRenderer>()!;
        settings.spSFX = settings.btnSoundFX.GetComponent<SpriteRenderer>()!;
        settings.spNotification = settings.btnNotification.GetComponent<SpriteRenderer>()!;
        var center = Child(page, "GameCenter", -15f, 1f);
        settings.btnGameCenter = Button(center, IconName.GameCenterOff, 8f, 8f, L, 3);
        Text(Child(center, "Caption", 0f, -5.4f), "", 1.6f, TextDark, L, 3);
        var sync = Child(page, "Sync", 0f, 1f);
        settings.btnSync = Button(sync, IconName.SyncOff, 8f, 8f, L, 3);
        Text(Child(sync, "Caption", 0f, -5.4f), "Sync", 1.8f, TextDark, L, 3);
        var achievements = Child(page, "Achievements", 15f, 1f);
        settings.btnAchievements = Button(achievements, UiSprites.Star, 8f, 8f, L, 3);
        Text(Child(achievements, "Caption", 0f, -5.4f), "Achievements", 1.8f, TextDark, L, 3);
        achievements.AddComponent<UISettingsShowAchievementButton>();
        settings.lbCloudInfo = Text(Child(page, "CloudInfo", 0f, -8.4f), "", 1.9f, TextDark, L, 3, TextAlignment.Center, 46f);
        settings.btnRateUs = Button(Child(page, "RateUs", -11f, -16f), UiSprites.ButtonGreen, 19f, 6f, L, 3, "Rate us", 2.4f);
        settings.btnContactUs = Button(Child(page, "ContactUs", 11f, -16f), UiSprites.ButtonBlue, 19f, 6f, L, 3, "Contact us", 2.4f);
        return settings;
    }

    /// <summary>
    /// Returns the component so that Build can pass it on to the shop's view. The total is left
    /// empty here and has to be filled in before the popup is shown.
    /// </summary>
    private static SurvivorConfirmPopup BuildSurvivorConfirm(Node panel)
    {
        var popup = ShellLayout.PopupFrame(panel, "SurvivorConfirmPopup", 44f, 34f, "Collect survivors");
        Sprite(Child(popup, "Icon", 0f, 7f), IconName.Survivor, 7f, 7f, L, 2);
        var total = Text(Child(popup, "Total", 0f, 0.6f), "", 3f, TextDark, L, 2);
        Text(Child(popup, "Note", 0f, -3.4f), "Gather them now, without moving on.", 1.9f, TextDark, L, 2, TextAlignment.Center, 38f);
        var buy = Button(Child(popup, "Buy", 9f, -10f), UiSprites.ButtonGreen, 16f, 6f, L, 2, "Collect", 2.6f);
        var cancel = Button(Child(popup, "Cancel", -9f, -10f), UiSprites.ButtonGrey, 16f, 6f, L, 2, "Cancel", 2.6f);
        // The frame is 44 by 34, so its corner is at 22, 17 and the close button's centre lies 1.6
        // inside it on both axes. These are plain numbers and must be moved by hand if the frame
        // changes size.
        var close = Button(Child(popup, "Close", 20.4f, 15.4f), UiSprites.CloseButton, 5.4f, 5.4f, L, 6);
        var component = popup.AddComponent<SurvivorConfirmPopup>();
        component.totalSurvivor = total;
        component.btnBuy = buy;
        component.btnCancel = cancel;
        component.btnClose = close;
        return component;
    }

    /// <summary>
    /// Nothing is returned, so the view attached at the end is the way to reach this dialog's
    /// buttons and labels. Both bonus labels start empty and need values each time the dialog is
    /// opened.
    /// </summary>
    private static void BuildSpendConfirm(Node panel)
    {
        var popup = ShellLayout.PopupFrame(panel, "SpendSurvivorConfirmPopup", 44f, 36f, "Spend survivors?");
        Text(Child(popup, "Note", 0f, 9f), "Survivors raise every room's profit.", 2f, TextDark, L, 2, TextAlignment.Center, 38f);
        Text(Child(popup, "NowCaption", -8f, 3.6f), "Bonus now", 2f, TextDark, L, 2);
        Text(Child(popup, "AfterCaption", -8f, -0.8f), "After buying", 2f, TextDark, L, 2);
        var now = Text(Child(popup, "Now", 10f, 3.6f), "", 2.6f, Color.FromHex("#2f7d32"), L, 2);
        // Red against the green of the present bonus, because spending survivors lowers the profit
        // bonus they give.
        var after = Text(Child(popup, "After", 10f, -0.8f), "", 2.6f, Color.FromHex("#c0392b"), L, 2);
        var yes = Button(Child(popup, "Yes", 9f, -10f), UiSprites.ButtonGreen, 16f, 6f, L, 2, "Buy", 2.6f);
        var no = Button(Child(popup, "No", -9f, -10f), UiSprites.ButtonGrey, 16f, 6f, L, 2, "No", 2.6f);
        popup.AddComponent(new SpendSurvivorConfirmView { btnYes = yes, btnNo = no, lbCurrentProfit = now, lbProfitAfterPurchase = after });
    }
}
