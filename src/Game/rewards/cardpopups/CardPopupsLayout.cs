/*
 * Builds a full-screen backdrop and three card popups as nodes under the inventory popup, and
 * fills one view component for each with the labels, sprites and buttons it works on. Build is the
 * entry point: it registers the developer steps, finds the inventory popup, then runs the four
 * private builders under one shared root. The information and confirmation popups share the panel
 * made by Frame, and all three popups show a cell made by Card. Everything sits on one sorting
 * layer, so stacking rests on each builder's base order: 0 for the backdrop, then 10, 20 and 40.
 */
using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;
using static Kelvane.Zombie.UiBuild;

namespace Kelvane.Zombie;

/// <summary>
/// Builds the small card popups over the inventory (information, equip confirmation, upgrade) and their dim
/// background inside the inventory popup, so they come and go with it.
/// </summary>
public static class CardPopupsLayout
{
    public const string RootName = "CardPopups";
    public const string CloseText = "X";
    public const string YesKey = "TID_BTN_YES";
    public const string NoKey = "TID_BTN_NO";
    public const string TapToCloseKey = "TID_CARD_UPGRADE_TAP";
    public const float UpgradeCardScale = 0.8f;
    /// <summary>
    /// Shared by all the popups, so which one covers another is decided by order numbers alone; a
    /// new popup needs a base order that clears its neighbours.
    /// </summary>
    private const SortingLayer L = SortingLayer.Modal;

    // Wide enough for the longest rarity word at its size.
    private const float RarityPlateWidth = 20f;

    /// <summary>
    /// Only the black matters here, since each use replaces the alpha: 0 for the inventory backdrop
    /// and 0.75 behind the upgrade popup.
    /// </summary>
    private static readonly Color Dim = new(0f, 0f, 0f, 1f);
    private static readonly Color Panel = Color.FromHex("#eef2f5");
    private static readonly Color BarFill = Color.FromHex("#4cd964");
    private static readonly Color Gold = Color.FromHex("#ffd166");

    public static void Build(Node popups)
    {
        // Runs before the inventory lookup, so the steps are registered even when there is no
        // inventory popup to build into.
        CardDevSteps.RegisterAll();
        if (popups.Parent is { } ui)
        {
            CardDevSteps.BuildCheatButtons(ui);
        }

        // The inventory popup must already be a child of the given node when Build runs; without
        // it no card popup is built and no error is raised.
        if (popups.Find("InventoryPopup") is not { } inventory)
        {
            return;
        }

        // Placed so that the children's local positions are screen positions.
        var root = Child(inventory, RootName, 0f, -inventory.LocalPosition.Y);
        // Creation order is not what puts the backdrop at the back; its order 0 does, below the
        // popups' bases of 10, 20 and 40.
        BuildFadeBackGround(root);
        BuildInfo(root);
        BuildConfirmation(root);
        BuildUpgrade(root);
    }

    /// <summary>A card cell of the inventory drawn on the popups' layer above <paramref name="order"/>; it takes no taps.</summary>
    public static InventoryItemView Card(Node parent, string name, float x, float y, int order)
    {
        var node = Templates.Instantiate(ResourceConfig.ItemInventoryTemplate, parent);
        node.Name = name;
        node.LocalPosition = new Vector2(x, y);
        var parts = new List<Sortable>();
        // Inactive children are included because a part that is hidden now and shown later would
        // otherwise keep the template's layer and order.
        node.GetComponentsInChildren(parts, includeInactive: true);
        foreach (var part in parts)
        {
            part.SortingLayer = SortingLayerNames.Of(L);
            // Added rather than assigned, so the cell's parts keep their stacking among
            // themselves: with an order of 12, parts at 0 and 3 end up at 12 and 15.
            part.OrderInLayer += order;
        }

        var hits = new List<HitArea>();
        node.GetComponentsInChildren(hits, includeInactive: true);
        foreach (var hit in hits)
        {
            // Covers hidden children too, so showing one of them later does not by itself make the
            // cell take taps.
            hit.Enabled = false;
        }

        node.SetActive(true);
        // The template must carry an InventoryItemView on its top node, as the callers use the
        // result without a null check.
        return node.GetComponent<InventoryItemView>()!;
    }

    private static void BuildFadeBackGround(Node root)
    {
        var node = Child(root, "InventoryFadeBackGround");
        // Starts fully transparent, and its hit area is disabled below, so the backdrop is neither
        // seen nor tapped until something changes both; the view receives the button and the hit
        // area.
        Sprite(node, UiSprites.White, 400f, 400f, L, 0).Color = Dim.WithAlpha(0f);
        var button = node.AddComponent<Button>();
        // A press scale of 1 keeps the full-screen sprite at its size while pressed, so its edges
        // cannot pull into view.
        button.PressScale = 1f;
        // Reuses a hit area already on the node, if there is one, so that the one disabled here is
        // not a second beside it.
        var hit = node.GetComponent<HitArea>() ?? node.AddComponent<HitArea>();
        hit.Enabled = false;
        node.AddComponent(new InventoryFadeBackGroundView { btnBackGround = button, boxCollider = hit });
    }

    /// <summary>
    /// Uses three orders: the panel at the given order, the ribbon one above and the header text
    /// two above. The header is returned empty, for the caller to fill or hand to its view.
    /// </summary>
    private static Node Frame(Node root, string name, float w, float h, int order, out Label header)
    {
        var popup = Child(root, name);
        Sprite(popup, UiSprites.PopupPanel, w, h, L, order);
        popup.AddComponent<HitArea>();
        // Keeps the ribbon's centre 1.5 below the panel's top edge whatever the height: at y 28.5
        // for a height of 60, and 18.5 for 40.
        var ribbon = Child(popup, "Header", 0f, h / 2f - 1.5f);
        Sprite(ribbon, UiSprites.PopupTitle, w * 0.74f, 6.4f, L, order + 1);
        header = Text(Child(ribbon, "Text"), "", 3.2f, TextLight, L, order + 2);
        return popup;
    }

    private static void BuildInfo(Node root)
    {
        const int O = 10;
        var popup = Frame(root, "WeaponAndAbilityInfoPopup", 48f, 60f, O, out var header);
        var view = new WeaponAndAbilityInfoPopupView { lbHeader = header };
        view.icon = Card(popup, "Card", -14f, 16f, O + 2);
        view.Rarity = Plate(Child(popup, "Rarity", 8f, 20f), RarityPlateWidth, 4.4f, 2.8f, L, O + 2);
        view.lbDescriptiton = Text(Child(popup, "Description", 8f, 13f), "", 2.2f, TextDark, L, O + 2, TextAlignment.Center, 26f);

        // Shares its position with the ability block further down, so the two would overlap if
        // shown together; the view gets both nodes to switch between them.
        var weapon = Child(popup, "WeaponInfo", 0f, -2f);
        var w = view.weaponInfo;
        Text(Child(weapon, "AttackCaption", -16f, 4f), "ATK", 2.4f, TextDark, L, O + 2);
        w.attack = Text(Child(weapon, "Attack", -8f, 4f), "", 2.8f, TextDark, L, O + 2);
        // Unlike the fixed ATK and SPD captions, this one starts empty and is handed to the view,
        // so its wording can vary with the weapon.
        w.aoeSingle = Text(Child(weapon, "AoeCaption", 6f, 4f), "", 2.4f, TextDark, L, O + 2);
        w.aoe = Text(Child(weapon, "Aoe", 16f, 4f), "", 2.8f, TextDark, L, O + 2);
        Text(Child(weapon, "SpeedCaption", -16f, 0f), "SPD", 2.4f, TextDark, L, O + 2);
        w.speed = Text(Child(weapon, "Speed", -8f, 0f), "", 2.8f, TextDark, L, O + 2);
        w.damageBonus = Text(Child(weapon, "DamageBonus", 0f, -5f), "", 2.2f, TextDark, L, O + 2, TextAlignment.Center, 42f);
        w.speedBonus = Text(Child(weapon, "SpeedBonus", 0f, -9f), "", 2.2f, TextDark, L, O + 2, TextAlignment.Center, 42f);
        view.weaponInfoObj = weapon;

        var ability = Child(popup, "AbilityInfo", 0f, -2f);
        view.activeAbilityInfo = Text(Child(Child(ability, "Active"), "Text", 0f, 0f), "", 2.4f, TextDark, L, O + 2, TextAlignment.Center, 40f);
        var passive = Child(ability, "Passive");
        view.passive1 = Text(Child(passive, "Passive1", 0f, 3f), "", 2.8f, TextDark, L, O + 2);
        view.passive2 = Text(Child(passive, "Passive2", 0f, -2f), "", 2.8f, TextDark, L, O + 2);
        view.abilityInfoObj = ability;

        var ok = Child(popup, "Ok", 0f, -23f);
        view.btnOk = Button(ok, UiSprites.ButtonGreen, 20f, 6f, L, O + 2);
        view.btnIcon = Sprite(Child(ok, "Icon", -6f, 0f), WeaponAndAbilityInfoPopupView.OkIcon, 3.6f, 3.6f, L, O + 3);
        view.lbButtonText = Text(Child(ok, "Caption", 2f, 0f), WeaponAndAbilityInfoString.USE_TEXT, 2.8f, Color.White, L, O + 3);
        view.btnClose = Button(Child(popup, "Close", 21f, 27f), UiSprites.CloseButton, 6f, 6f, L, O + 3);
        // Attached last, once its references are set; a field added to the view should be filled
        // above this line.
        popup.AddComponent(view);
    }

    private static void BuildConfirmation(Node root)
    {
        const int O = 20;
        var popup = Frame(root, "ConfirmationPopup", 46f, 40f, O, out var header);
        // Header, Yes and No texts are looked up once, while building, so a later language change
        // does not reach them from here.
        header.Text = Localization.Get("TID_POPUP_INVENTORY_CONFIRM_HEADER");
        var view = new ConfirmationPopupView
        {
            itemView = Card(popup, "Card", 0f, 8f, O + 2),
            lbContent = Text(Child(popup, "Content", 0f, -5f), "", 2.4f, TextDark, L, O + 2, TextAlignment.Center, 40f),
            btnYes = Button(Child(popup, "Yes", 10f, -14f), UiSprites.ButtonGreen, 16f, 6f, L, O + 2, Localization.Get(YesKey), 2.6f),
            btnNo = Button(Child(popup, "No", -10f, -14f), UiSprites.ButtonGrey, 16f, 6f, L, O + 2, Localization.Get(NoKey), 2.6f),
        };
        popup.AddComponent(view);
    }

    private static void BuildUpgrade(Node root)
    {
        const int O = 40;
        var node = Child(root, "UpgradeItemPopup");
        // Parent of both the hint and the popup panel, so hiding this node hides the whole upgrade
        // display, while the view sits on the outer node.
        var background = Child(node, "BackGround");
        Sprite(background, UiSprites.White, 400f, 400f, L, O).Color = Dim.WithAlpha(0.75f);
        var backGroundItem = background.AddComponent<Button>();
        backGroundItem.PressScale = 1f;
        Text(Child(background, "Hint", 0f, -34f), Localization.Get(TapToCloseKey), 2.4f, TextLight, L, O + 1);

        var popup = Child(background, "Popup");
        var glow = Sprite(Child(popup, "UpgradeEffect", 0f, 12f), UiSprites.Glow, 36f, 36f, L, O + 1).Node;
        Sprite(Child(popup, "Panel", 0f, 4f), UiSprites.PopupPanel, 44f, 42f, L, O + 2);
        var view = new UpgradeItemPopupView
        {
            backGround = background,
            backGroundItem = backGroundItem,
            popup = popup,
            upgradeEffect = glow,
            itemName = Text(Child(popup, "Name", 0f, 22f), "", 3.2f, TextDark, L, O + 3),
            itemView = Card(popup, "Card", 0f, 12f, O + 3),
        };
        // Smaller than a cell: an active ability's taller frame stays clear of the name above it.
        view.itemView.Node.LocalScale = new Vector2(UpgradeCardScale);
        var level = Child(popup, "Level", 0f, 3f);
        Text(Child(level, "Caption", -3f, 0f), "Lv", 2.4f, TextDark, L, O + 3);
        view.lbLevel = Text(Child(level, "Text", 2f, 0f), "", 3f, Color.White, L, O + 5);
        // Drawn behind the digit although created after it, because order decides: badge at 43,
        // dark face at 44, digit at 45. The 3.4 face on the 4.4 badge leaves a rim of 0.5 on each
        // side.
        Sprite(Child(level, "Back", 2f, 0f), UiSprites.LevelBadge, 4.4f, 4.4f, L, O + 3);
        // The level's white, then green, digit is read on a dark face inside the gold rim, as a card's level is.
        Sprite(Child(level, "Face", 2f, 0f), InventoryItemView.LevelBackground, 3.4f, 3.4f, L, O + 4);

        var barNode = Child(popup, "Bar", 0f, -1.5f);
        var bar = barNode.AddComponent<ProgressBar>();
        bar.Size = new Vector2(30f, 3.4f);
        bar.CornerRadius = 0.8f;
        bar.BackColor = Color.FromHex("#1b2430");
        bar.FillColor = BarFill;
        bar.SortingLayer = SortingLayerNames.Of(L);
        bar.OrderInLayer = O + 3;
        view.progressBar = bar;
        // Same place and size as the progress bar but one order higher, so while active it hides
        // the bar completely; the quantity text is one order above both and stays readable over
        // either.
        view.fullBar = Child(popup, "FullBar", 0f, -1.5f);
        Sprite(view.fullBar, UiSprites.White, 30f, 3.4f, L, O + 4).Color = Gold;
        view.lbQuantity = Text(Child(popup, "Quantity", 0f, -1.5f), "", 2.4f, TextLight, L, O + 5);

        // Children are placed relative to this node at y -12, so the rarity plate at 6 lands at -6
        // in the popup, and the second passive at -2.5 lands at -14.5, above the panel's lower
        // edge at -17.
        var information = Child(popup, "Information", 0f, -12f);
        view.information = information;
        view.Rarity = Plate(Child(information, "Rarity", 0f, 6f), RarityPlateWidth, 4.2f, 2.6f, L, O + 3);
        var weapon = Child(information, "WeaponInfo");
        view.weaponInfo = Text(Child(weapon, "Text", 0f, 0f), "", 2.4f, TextDark, L, O + 3, TextAlignment.Center, 40f);
        view.weaponInfoObj = weapon;
        // Occupies the same spot as the weapon block, so the view holds both nodes and one of them
        // has to be hidden for the texts to be legible.
        var ability = Child(information, "AbilityInfo");
        view.activeAbilityInfo = Text(Child(Child(ability, "Active"), "Text", 0f, 0f), "", 2.4f, TextDark, L, O + 3, TextAlignment.Center, 40f);
        var passive = Child(ability, "Passive");
        view.passive1 = Text(Child(passive, "Passive1", 0f, 1.5f), "", 2.6f, TextDark, L, O + 3);
        view.passive2 = Text(Child(passive, "Passive2", 0f, -2.5f), "", 2.6f, TextDark, L, O + 3);
        view.abilityInfoObj = ability;
        node.AddComponent(view);
    }
}
