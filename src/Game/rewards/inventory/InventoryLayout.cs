/*
 * Builds the inventory popup's node tree in code and hands the finished pieces to an
 * InventoryView, which InventoryMediator then drives. Build registers the cell template first,
 * because each of the two room pages instantiates it for its weapon and ability slots; the
 * mediator later fills the grid from the same template. The page, tabs, scrolling grid, back
 * button and notification follow, and the view is attached last with its fields already set.
 * Nothing here reads cards or rooms: texts start empty or with fixed captions and are filled by
 * the mediator.
 */
using System.Numerics;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;
using static Kelvane.Zombie.UiBuild;

namespace Kelvane.Zombie;

/// <summary>
/// Builds the inventory popup into the popup panel and registers its card cell template. World units of the UI's
/// 96-unit-high screen: the room page at the top, the tabs, the scrolling grid, the back button at the bottom.
/// </summary>
public static class InventoryLayout
{
    /// <summary>
    /// Width and Height are the panel's size, while the Y constants below are positions in the
    /// space of the popup's parent. The popup node itself sits at CenterY, so Build subtracts
    /// CenterY from each one: BackY -43 becomes a local -43 + 5 = -38. Changing CenterY alone
    /// therefore moves the panel but leaves the content where it was.
    /// </summary>
    public const float Width = 54f;
    public const float Height = 86f;
    public const float CenterY = -5f;
    public const float PantryY = 24f;
    public const float SlotX = 12.8f;
    public const float TabsY = 1.2f;
    /// <summary>
    /// The grid hangs just under the tabs: those are 5 high around TabsY 1.2, so they end at -1.3,
    /// and the viewport runs from -1.6 down to -1.6 - 36 = -37.6.
    /// </summary>
    public const float GridTop = -1.6f;
    public const float GridHeight = 36f;
    public const float BackY = -43f;
    /// <summary>
    /// Must stay below InventoryMediator.ITEM_SPACE (16.5), the step between cells in both
    /// directions; at 14.6 a gap of 1.9 is left between plain frames.
    /// </summary>
    public const float CellSize = 14.6f;
    /// <summary>
    /// With this rise the plate is 14.6 + 1.2 + 0.3 = 16.1 high around y 0.45, so it reaches from
    /// -7.6 to 8.5. The plate of a cell one row up ends at 16.5 - 7.6 = 8.9, which leaves 0.4
    /// between them; a larger rise uses that up.
    /// </summary>
    public const float ActivePlateRise = 1.2f;
    public const string WeaponTabText = "WEAPONS";
    public const string AbilityTabText = "ABILITIES";
    public const string UpgradeText = "upgrade";
    public const string InfoText = "info";
    public const string NewText = "NEW";
    public const string LockedText = "LOCKED";
    public const string BackKey = "TID_BTN_OK";

    private static readonly Color Gold = Color.FromHex("#ffd166");
    private static readonly Color PageColor = Color.FromHex("#2b3a4f");

    public static void Build(Node popups)
    {
        // Has to come before BuildPantry, whose slots instantiate the cell template straight away.
        RegisterTemplates();
        InventoryDevSteps.RegisterAll();
        const SortingLayer L = SortingLayer.Popup;
        var popup = Child(popups, "InventoryPopup", 0f, CenterY);
        Sprite(popup, UiSprites.PopupPanel, Width, Height, L);
        popup.AddComponent<HitArea>();

        var page = Sprite(Child(popup, "PageBack", 0f, PantryY - CenterY - 4f), UiSprites.White, Width - 4f, 34f, L, 1);
        page.Color = PageColor;

        var pantry = BuildPantry(popup, "Pantry", 0f);
        // The second page waits one screen width to the right. The mediator places it again when
        // it registers, and on every swipe the two pages trade roles.
        var next = BuildPantry(popup, "NextPantry", MainScreenLayout.ScreenWorldWidth);

        var tabs = Child(popup, "Tabs", 0f, TabsY - CenterY);
        var (weaponTab, weaponOn) = Tab(tabs, "WeaponTab", -11f, WeaponTabText);
        var (abilityTab, abilityOn) = Tab(tabs, "AbilityTab", 11f, AbilityTabText);

        // Child positions are centres, so half the grid's height is taken off its top edge: -1.6 +
        // 5 - 18 = -14.6 inside the popup.
        var inventory = Child(popup, "Inventory", 0f, GridTop - CenterY - GridHeight / 2f);
        var scroll = inventory.AddComponent<ScrollView>();
        var content = Child(inventory, "Content");
        scroll.Content = content;
        scroll.ViewportSize = new Vector2(Width - 2f, GridHeight);
        // No ClipRect is added here, so this relies on the ScrollView bringing one along; the
        // lookup has to follow AddComponent. The clip gets the popup's sorting layer and order 2,
        // the lowest order used inside a cell.
        var clip = inventory.GetComponent<ClipRect>()!;
        clip.SortingLayer = SortingLayerNames.Of(L);
        clip.OrderInLayer = 2;
        // The content starts at the viewport's top-left; each tab's grid is laid out from its top middle.
        var weaponContent = Child(content, InventoryItemView.WeaponContainerName, scroll.ViewportSize.X / 2f, 0f);
        // Has the same origin as the weapon container, so InventoryMediator.CreateCells can use
        // one set of cell positions for either tab.
        var abilityContent = Child(content, "AbilityContent", scroll.ViewportSize.X / 2f, 0f);

        var back = Button(Child(popup, "BackButton", 0f, BackY - CenterY), UiSprites.ButtonGreen, 18f, 5.4f, L, 3, Localization.Get(BackKey), 2.6f);

        // Centred on the grid's viewport. Orders 40 and 41 put it above the cells, whose parts go
        // up to 10, and above the slots' smoke at 30.
        var note = Child(popup, "Notification", 0f, GridTop - CenterY - GridHeight / 2f);
        Sprite(Child(note, "Back"), UiSprites.Banner, 48f, 8f, L, 40);
        // The label sits on the note node itself and the banner is its child, so hiding or
        // shrinking the label's node, as the mediator does, takes the banner with it.
        var lbNotification = Text(note, "", 2.2f, Gold, L, 41, TextAlignment.Center, 44f);

        var swipe = popup.AddComponent<SwipeListener>();
        // The two anchors stand exactly one ScreenWorldWidth apart, the same width the mediator
        // falls back on when SwipeListener.screenWith is not positive.
        swipe.leftAnchor = Child(popup, "LeftAnchor", -MainScreenLayout.ScreenWorldWidth / 2f, 0f);
        swipe.rightAnchor = Child(popup, "RightAnchor", MainScreenLayout.ScreenWorldWidth / 2f, 0f);

        // The arrays are indexed by tab: the mediator turns a button's position into a tab number
        // and looks up containers with InventoryDefine.Weapon and InventoryDefine.Ability. Weapon
        // and ability entries must keep the same order in all three.
        popup.AddComponent(new InventoryView
        {
            pantry = pantry,
            nextPantry = next,
            toggleButtonGroup = new[] { weaponTab, abilityTab },
            toggleOnState = new[] { weaponOn, abilityOn },
            content = new[] { weaponContent, abilityContent },
            inventory = inventory,
            btnBack = back,
            tk2dScrollArea = scroll,
            lbNotification = lbNotification,
        });
    }

    public static void RegisterTemplates()
    {
        // The check lets Build, or any other caller, run this again without registering the
        // template twice.
        if (!Templates.Has(ResourceConfig.ItemInventoryTemplate))
        {
            Templates.Register(ResourceConfig.ItemInventoryTemplate, BuildItem);
        }
    }

    private static (Button Button, Node On) Tab(Node tabs, string name, float x, string caption)
    {
        const SortingLayer L = SortingLayer.Popup;
        var node = Child(tabs, name, x, 0f);
        var button = Button(node, UiSprites.ButtonGrey, 20f, 5f, L, 3);
        var on = Child(node, "On");
        // The blue plate covers the grey button at order 4, and the caption stays readable over
        // both at 5. The returned On node goes into toggleOnState, so the selected look can be
        // switched without touching the button.
        Sprite(on, UiSprites.ButtonBlue, 20f, 5f, L, 4);
        Text(Child(node, "Caption"), caption, 2.2f, TextLight, L, 5);
        return (button, on);
    }

    private static InventoryPantryView BuildPantry(Node popup, string name, float x)
    {
        const SortingLayer L = SortingLayer.Popup;
        var node = Child(popup, name, x, PantryY - CenterY);
        var pantry = new InventoryPantryView
        {
            lbRoomName = Text(Child(node, "RoomName", 0f, 11.2f), "", 3f, Gold, L, 3),
            lbRoomMultiplier = Text(Child(node, "Multiplier", 0f, 7.8f), "", 1.9f, TextLight, L, 3),
            // Just above the slots: clear of an equipped active ability's plate.
            lbLevel = Text(Child(node, "Level", -12f, 5.5f), "", 1.9f, TextLight, L, 3),
            lbRoomAtkBonus = Text(Child(node, "AtkBonus", 12f, 5.5f), "", 1.9f, TextLight, L, 3),
        };

        // Rarity and stats hang under the slot's info node rather than the slot, so they can be
        // hidden together with it while the cell and its name stay.
        var weapon = BuildSlot(node, "WeaponSlot", -SlotX, InventoryItemView.WeaponIconName);
        pantry.weapon = weapon;
        pantry.weaponRarity = Text(Child(weapon.info, "Rarity", 0f, -10.4f), "", 1.7f, TextLight, L, 3);
        pantry.weaponInfo = Text(Child(weapon.info, "Stats", 0f, -13.4f), "", 1.5f, TextLight, L, 3, TextAlignment.Center, 25f);
        pantry.WeaponSmoke = Smoke(weapon.Node);

        var ability = BuildSlot(node, "AbilitySlot", SlotX, "Ability");
        pantry.ability = ability;
        pantry.abilityRarity = Text(Child(ability.info, "Rarity", 0f, -10.4f), "", 1.7f, TextLight, L, 3);
        // The active panel and the two passive lines occupy the same space under the slot (-13.4
        // against -12.8 and -15). InventoryMediator.InitAbilityInfo switches one set on and the
        // other off, so a new line here needs the same treatment there.
        pantry.activeAbilityPanel = Child(ability.info, "Active", 0f, -13.4f);
        pantry.activeAbilityInfo = Text(pantry.activeAbilityPanel, "", 1.5f, TextLight, L, 3, TextAlignment.Center, 25f);
        pantry.passive1 = Text(Child(ability.info, "Passive1", 0f, -12.8f), "", 1.6f, TextLight, L, 3);
        pantry.passive2 = Text(Child(ability.info, "Passive2", 0f, -15f), "", 1.6f, TextLight, L, 3);
        pantry.AbilitySmoke = Smoke(ability.Node);
        // Attached only after its labels and slots are set, so the component is complete from the
        // moment it joins the node.
        node.AddComponent(pantry);
        return pantry;
    }

    private static Slot BuildSlot(Node pantry, string name, float x, string iconName)
    {
        const SortingLayer L = SortingLayer.Popup;
        var node = Child(pantry, name, x, -4.2f);
        // A slot shows its card with the same cell the grid uses, so a change in BuildItem shows
        // in both. The cell arrives inactive and is switched on only after it hangs under the page
        // and its icon node has its name.
        var cell = Templates.Instantiate(ResourceConfig.ItemInventoryTemplate, node);
        var item = cell.GetComponent<InventoryItemView>()!;
        item.icon.Node.Name = iconName;
        cell.SetActive(true);
        var slot = node.AddComponent<Slot>();
        slot.item = item;
        slot.lbName = Text(Child(node, "Name", 0f, -8.6f), Slot.EmptyName, 2f, TextLight, L, 3);
        slot.info = Child(node, "Info");
        return slot;
    }

    private static InventorySmoke Smoke(Node slot)
    {
        var node = Child(slot, "Smoke");
        var glow = Sprite(node, UiSprites.Glow, 18f, 18f, SortingLayer.Popup, 30);
        glow.Color = Color.White.WithAlpha(0.8f);
        // Starts hidden; order 30 draws the glow over the whole cell, its menu included.
        node.SetActive(false);
        return node.AddComponent<InventorySmoke>();
    }

    private static Node BuildItem()
    {
        const SortingLayer L = SortingLayer.Popup;
        // Built inactive: a view awakes (and finds its context) only once the cell sits in the popup.
        var node = new Node("InventoryItem");
        node.SetActive(false);
        // An active ability's plate rises just enough to hold its raised level badge: the grid's rows are
        // InventoryMediator.ITEM_SPACE apart, so a taller one would run into the cell above.
        var active = Sprite(Child(node, "ActiveAbilityBG", 0f, ActivePlateRise / 2f - 0.15f), InventoryItemView.ActiveBackground, CellSize + 1.2f,
            CellSize + ActivePlateRise + 0.3f, L, 2);
        var frameNode = Child(node, "Item");
        var btnItem = Button(frameNode, "metalFrame", CellSize, CellSize, L, 3);
        var frame = frameNode.GetComponent<SpriteRenderer>()!;
        var icon = Sprite(Child(node, "Icon", 0f, 0.8f), InventoryItemView.WeaponDefault, 9.6f, 9.6f, L, 4);
        // Lies at the same place, size and order as the normal icon and is darkened by its tint,
        // so no separate grey art is needed.
        var grey = Sprite(Child(node, "IconGreyScale", 0f, 0.8f), InventoryItemView.WeaponDefault, 9.6f, 9.6f, L, 4);
        grey.Color = new Color(0.45f, 0.45f, 0.45f, 1f);

        // Kept as a value as well as a node position, because the view also receives it as
        // levelPanelPosition, the badge's resting place.
        var levelPosition = new Vector2(-5.3f, 5.3f);
        var level = Child(node, "Level", levelPosition.X, levelPosition.Y);
        var levelBG = Sprite(level, InventoryItemView.LevelBackground, 4.4f, 4.4f, L, 5);
        var lbLevel = Text(Child(level, "Text"), "", 2f, TextLight, L, 6);

        var bar = Child(node, "Bar", 0f, -5.2f).AddComponent<ProgressBar>();
        bar.Size = new Vector2(12f, 2.4f);
        bar.CornerRadius = 0.6f;
        bar.BackColor = Color.FromHex("#1b2430");
        bar.FillColor = Color.FromHex("#4cd964");
        bar.SortingLayer = SortingLayerNames.Of(L);
        bar.OrderInLayer = 5;
        var full = Child(node, "FullBarEffect", 0f, -5.2f);
        // Covers the bar exactly, one order above it, while the card count at order 7 stays
        // readable on top.
        Sprite(full, UiSprites.White, 12f, 2.4f, L, 6).Color = Gold;
        var count = Text(Child(node, "CardQuantity", 0f, -5.2f), "", 1.6f, TextLight, L, 7);

        var equipped = Child(node, "Equiped", 5.3f, 5.3f);
        Sprite(equipped, "icon_okButton", 4f, 4f, L, 7);
        var isNew = Child(node, "NewItem", 4.4f, -1.8f);
        Sprite(isNew, UiSprites.White, 5.4f, 2.2f, L, 7).Color = Color.FromHex("#e5484d");
        Text(Child(isNew, "Text"), NewText, 1.5f, TextLight, L, 8);
        var locked = Child(node, "Lock", 0f, -4.4f);
        Sprite(locked, UiSprites.White, 11f, 3f, L, 7).Color = new Color(0f, 0f, 0f, 0.6f);
        Text(Child(locked, "Text"), LockedText, 1.6f, TextLight, L, 8);

        // The menu is 9 high around y -6, so it reaches down to -10.5, past the cell's own lower
        // edge at -7.3 and into the row below. That is why InventoryItemMediator raises the chosen
        // cell and scrolls a low one up.
        var menu = Child(node, "DropdownList", 0f, -6f);
        Sprite(menu, UiSprites.PopupPanel, 14f, 9f, L, 8);
        var use = Child(menu, "Use", 0f, 2f);
        var btnUse = Button(use, UiSprites.ButtonGreen, 12f, 3.6f, L, 9);
        var lbUse = Text(Child(use, "Caption"), InventoryItemView.UseText, 1.8f, Color.White, L, 10);
        var btnInfo = Button(Child(menu, "Info", 0f, -2f), UiSprites.ButtonBlue, 12f, 3.6f, L, 9, InfoText, 1.8f);
        menu.SetActive(false);
        equipped.SetActive(false);
        isNew.SetActive(false);
        locked.SetActive(false);
        full.SetActive(false);
        // Takes the same spot as the menu; InventoryItemMediator.OnItemClick opens one or the
        // other, depending on InventoryItemView.CanUpgrade.
        var btnUpGrade = Button(Child(node, "UpGrade", 0f, -6f), UiSprites.ButtonGreen, 13f, 4.2f, L, 9, UpgradeText, 1.9f);
        btnUpGrade.Node.SetActive(false);

        node.AddComponent(new InventoryItemView
        {
            icon = icon,
            iconGreyScale = grey,
            rarityBoder = frame,
            levelBG = levelBG,
            levelPanel = level,
            levelPanelPosition = levelPosition,
            lbLevel = lbLevel,
            lbCardQuantity = count,
            lbBtnUseRemove = lbUse,
            processBar = bar,
            equipedIcon = equipped,
            fullBarEffect = full,
            newItemNote = isNew,
            activeAbilityBG = active,
            lockStatus = locked,
            dropdownList = menu,
            btnUse = btnUse,
            btnInfo = btnInfo,
            btnItem = btnItem,
            btnUpGrade = btnUpGrade,
        });
        return node;
    }
}
