/*
 * Assembles the levelling screens from code, as nodes with their components and the references
 * between them. Build finds the UI root, registers the achievement card template and the developer
 * steps, then adds the button, the info panel and the popups, and last makes the survivor counter
 * clickable. The helpers for rows, bonus cells and pantries return the component or label that the
 * owning view must hold on to, and the views fill in the changing texts later. Build adds new
 * nodes on each call, so it is meant to run once for a scene root.
 */
using System.Numerics;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;
using static Kelvane.Zombie.UiBuild;

namespace Kelvane.Zombie;

/// <summary>
/// Builds the levelling screens into the main scene's UI: the bottom bar's level-up button, the level-up info
/// panel, the player level-up popup, and the survivors and room information popups. Positions are world units of
/// the UI's 96-unit-high screen.
/// </summary>
public static class LevellingLayout
{
    /// <summary>
    /// Looked up from the UI root, so renaming or moving a node on this path leaves the level-up
    /// button unbuilt.
    /// </summary>
    public const string LevelUpSlotPath = "BottomAnchor/BottomBar/Buttons/LevelUp";
    public const string SurvivorCounterTag = "SurvivorCounter";
    // As wide as the shop: the grid's three columns of cards (17.5 apart, 16 wide) fit its list from side to side.
    public const float PopupWidth = 54f;
    /// <summary>
    /// Three cards 16 wide at steps of 17.5 take 2 * 17.5 + 16 = 51 units, which leaves half a unit
    /// on either side.
    /// </summary>
    public const float GridWidth = 52f;
    public const float InfoPanelDrop = -4.5f;
    public const float GridHeight = 30f;
    public const float PopupHeight = 74f;
    public const float PopupY = -3f;

    private static readonly Color PanelText = UiBuild.TextLight;
    private static readonly Color Gold = Color.FromHex("#ffd166");

    public static void Build(Node root)
    {
        var ui = root.Find(ShellLayout.UiRootName);
        if (ui == null)
        {
            // Without a UI root nothing is built, and neither the template nor the developer steps
            // are registered.
            return;
        }

        RegisterTemplates();
        LevellingDevSteps.RegisterAll();
        BuildLevelUpButton(ui);
        BuildInfoPanel(ui);
        BuildPlayerLevelUpPopup(ui);
        // The two information popups live under the shared popup panel and are left out when the
        // scene has none.
        if (ui.Find("PopupPanel") is { } popups)
        {
            BuildSurvivorInfo(popups);
            BuildRoomInfo(popups);
        }

        // Searches from the scene root and not from the UI node, since the counter is found by its
        // tag wherever it sits.
        OpenSurvivorInfoFromCounter(root);
    }

    /// <summary>
    /// The check makes repeated calls harmless: the template is registered only when the name is
    /// still free.
    /// </summary>
    public static void RegisterTemplates()
    {
        if (!Templates.Has(ResourceConfig.ItemRoomAchievementTemplate))
        {
            Templates.Register(ResourceConfig.ItemRoomAchievementTemplate, BuildAchievementItem);
        }
    }

    private static void BuildLevelUpButton(Node ui)
    {
        var slot = ui.Find(LevelUpSlotPath);
        if (slot == null)
        {
            return;
        }

        // The button slides between its place and below the bar, so it sits in a holder at its slot.
        var holder = Child(slot.Parent!, "LevelUpHolder", slot.LocalPosition.X, slot.LocalPosition.Y - LevelUpView.ShownY);
        // The holder has already been placed from the slot's old position, so this must come after
        // it. The holder sits 5 above that position, and the slot at ShownY, which is -5, lands
        // exactly where it was before.
        slot.SetParent(holder, keepWorld: false);
        // Starts 15 units below its shown place; the view slides it up when the button is
        // unlocked.
        slot.LocalPosition = new Vector2(0f, LevelUpView.HiddenY);
        // The slot must already carry a Button and a SpriteRenderer and have a child named Icon.
        // The view is filled before it is added to the slot, so its references are in place when
        // its Start runs.
        var view = new LevelUpView
        {
            btnLevelUp = slot.GetComponent<Button>()!,
            spLevelUpBG = slot.GetComponent<SpriteRenderer>()!,
            spLevelUpIcon = slot.Find("Icon")!.GetComponent<SpriteRenderer>()!,
        };
        view.spLevelUpBG.SpriteName = LevelUpView.NormalBackground;
        view.lbLevelUp = Text(Child(slot, "Label", 0f, -3.6f), Localization.Get(LevelUpView.NormalText), 1.5f, view.inActiveTextColor, SortingLayer.UI, 4);
        slot.AddComponent(view);
    }

    private static void BuildInfoPanel(Node ui)
    {
        const SortingLayer L = SortingLayer.UI;
        // Its shown place sits just under the top bar.
        var anchor = Child(ui, "LevelUpStateInfoAnchor", 0f, InfoPanelDrop);
        // Starts at 58 - 4.5 = 53.5, where the lower edge of the 10-high banner is at 48.5, just
        // past half of the 96-unit screen. Changing the banner's height or InfoPanelDrop calls for
        // a look at HiddenY too.
        var panel = Child(anchor, "LevelUpStateInfo", 0f, LevelUpStateInfo.HiddenY);
        Sprite(panel, UiSprites.Banner, 50f, 10f, L, 20);
        var info = panel.AddComponent<LevelUpStateInfo>();
        info.info = Text(Child(panel, "Info", 0f, 2.6f), "", 2.6f, Gold, L, 21);
        info.levelUpDescription = Text(Child(panel, "Description", 0f, -1.4f), "", 1.9f, PanelText, L, 21, TextAlignment.Center, 46f);
        info.allRoomAchievement = Text(Child(panel, "AllRoomAchievement", 2.6f, -1.4f), "", 1.9f, Gold, L, 21, TextAlignment.Center, 40f);
        // The announcement shares its line with the description, so it starts fully transparent,
        // as does its icon; LevelUpStateInfo fades them in and out against each other.
        info.allRoomAchievement.Color = Gold.WithAlpha(0f);
        info.achievementIcon = Sprite(Child(panel, "AchievementIcon", -21f, -1.4f), IconName.LevelRewardMoreProfit, 3.4f, 3.4f, L, 21);
        info.achievementIcon.Color = Color.White.WithAlpha(0f);
    }

    private static void BuildPlayerLevelUpPopup(Node ui)
    {
        const SortingLayer L = SortingLayer.LevelUp;
        // The root stays active while its dimmer, body and diamond start switched off, so the
        // popup component on it can run and switch them on.
        var root = Child(ui, "PlayerLevelUpPopup");
        var popup = root.AddComponent<PlayerLevelUpPopup>();
        // Larger than the 96-unit-high screen so that no edge of the dimmer shows. It has order 0,
        // under the panel at 2 and the texts at 4.
        var fade = Sprite(Child(root, "FadeBG"), UiSprites.White, 160f, 220f, L, 0);
        fade.Color = new Color(0f, 0f, 0f, 0f);
        fade.Node.SetActive(false);
        popup.fadeBG = fade;

        var body = Child(root, "Body", 0f, -8f);
        Sprite(body, UiSprites.PopupPanel, 40f, 34f, L, 2);
        var ribbon = Child(body, "Title", 0f, 15.5f);
        Sprite(ribbon, UiSprites.PopupTitle, 30f, 6.4f, L, 3);
        Text(Child(ribbon, "Text"), Localization.Get("TID_LEVELUP_9"), 3.2f, PanelText, L, 4);
        Sprite(Child(body, "Badge", 0f, 4f), UiSprites.LevelBadge, 14f, 14f, L, 3);
        popup.textLevel = Text(Child(body, "Level", 0f, 4f), "", 6f, TextDark, L, 4);
        popup.textLevelName = Text(Child(body, "LevelName", 0f, -5.6f), "", 2.8f, TextDark, L, 4);
        var reward = Child(body, "Reward", 0f, -11f);
        Sprite(Child(reward, "Icon", -3f, 0f), IconName.Diamond, 4f, 4f, L, 4);
        popup.diamondNumber = Text(Child(reward, "Number", 2f, 0f), "", 3.2f, TextDark, L, 4);
        body.SetActive(false);
        popup.levelUpPopup = body;

        var diamond = Child(root, "FlyingDiamond");
        // Order 6 keeps the diamond in front of the whole popup body, whose parts go up to 4.
        Sprite(diamond, IconName.Diamond, 10f, 10f, L, 6);
        diamond.SetActive(false);
        popup.diamondIcon = diamond;
    }

    private static void BuildSurvivorInfo(Node popups)
    {
        const SortingLayer L = SortingLayer.Popup;
        var popup = ShellLayout.PopupFrame(popups, "SurvivorInfoPopup", 44f, 36f, Localization.Get("TID_SURVIVOR_INFO_HEADER"));
        Sprite(Child(popup, "Icon", 0f, 8.5f), IconName.Survivor, 7f, 7f, L, 2);
        // The three rows are 5.2 apart and 4.2 high, which leaves a gap of one unit between them.
        // Only their value labels go to the view.
        var view = new SurvivorInfoPopupView
        {
            lbTotalSurvivor = Row(popup, 2.6f, "TID_SURVIVOR_INFO_TOTAL"),
            lbProfitBonusPerSurvivor = Row(popup, -2.6f, "TID_SURVIVOR_INFO_PER"),
            lbTotalProfitBonus = Row(popup, -7.8f, "TID_SURVIVOR_INFO_BONUS"),
        };
        Text(Child(popup, "Note", 0f, -13.2f), Localization.Get("TID_SURVIVOR_INFO_NOTE"), 1.8f, TextDark, L, 2, TextAlignment.Center, 38f);
        ShellLayout.CloseButton(popup, 20.4f, 16.4f);
        popup.AddComponent(view);
    }

    /// <summary>
    /// The key serves both as the node's name and as the caption's text key. The caption is written
    /// once here, and the value label is returned empty for the view to fill.
    /// </summary>
    private static Label Row(Node popup, float y, string key)
    {
        const SortingLayer L = SortingLayer.Popup;
        var row = Child(popup, key, 0f, y);
        Sprite(row, UiSprites.Counter, 38f, 4.2f, L, 2);
        Text(Child(row, "Caption", -17.5f, 0f), Localization.Get(key), 2.2f, TextLight, L, 3, TextAlignment.Left);
        return Text(Child(row, "Value", 17.5f, 0f), "", 2.4f, Gold, L, 3, TextAlignment.Right);
    }

    private static void BuildRoomInfo(Node popups)
    {
        const SortingLayer L = SortingLayer.Popup;
        var popup = ShellLayout.PopupFrame(popups, "RoomInfoPopup", PopupWidth, PopupHeight, Localization.Get("TID_ROOM_INFO_HEADER"));
        popup.LocalPosition = new Vector2(0f, PopupY);
        var pantry = BuildPantry(popup, "Pantry", 0f);
        // Waits one screen width to the right, out of sight, as the second picture for moving from
        // one room to the next.
        var next = BuildPantry(popup, "NextPantry", MainScreenLayout.ScreenWorldWidth);

        var header = Text(Child(popup, "AchievementHeader", 0f, 3.6f), "", 2.6f, TextDark, L, 2);
        var area = Child(popup, "Achievements", 0f, -14f);
        var scroll = area.AddComponent<ScrollView>();
        var content = Child(area, "Content");
        scroll.Content = content;
        // Must be set before the grid is placed, because the grid's x is half of this width: 52 /
        // 2 = 26.
        scroll.ViewportSize = new Vector2(GridWidth, GridHeight);

        // The clipped grid draws as one piece at its clip's place in the order: above the popup's frame.
        var clip = area.GetComponent<ClipRect>()!;
        clip.SortingLayer = SortingLayerNames.Of(L);
        clip.OrderInLayer = 2;

        // The scroll content starts at the viewport's top-left; the grid is laid out from its top middle.
        var grid = Child(content, "Grid", scroll.ViewportSize.X / 2f, 0f);

        var back = Button(Child(popup, "BackButton", 0f, -32.6f), UiSprites.ButtonGreen, 16f, 5.4f, L, 2, Localization.Get("TID_BTN_OK"), 2.6f);
        // Kept inside the screen's edge.
        ShellLayout.CloseButton(popup, PopupWidth / 2f - 2.6f, PopupHeight / 2f - 1.6f);

        var swipe = popup.AddComponent<SwipeListener>();
        // The anchors mark the left and right screen edges, half a screen width from the popup's
        // middle, and not the edges of the popup's frame.
        swipe.leftAnchor = Child(popup, "LeftAnchor", -MainScreenLayout.ScreenWorldWidth / 2f, 0f);
        swipe.rightAnchor = Child(popup, "RightAnchor", MainScreenLayout.ScreenWorldWidth / 2f, 0f);

        var view = new RoomInforView
        {
            pantry = pantry,
            nextPantry = next,
            content = grid,
            btnBack = back,
            lbAchievementHeader = header,
            scrollableArea = scroll,
        };
        // Added last, once both pantries, the grid and the buttons exist, so the view never starts
        // with a missing reference.
        popup.AddComponent(view);
    }

    /// <summary>
    /// Builds one room page at the given x. Both pages come from here, so they have the same layout
    /// and can take each other's place.
    /// </summary>
    private static RoomInfoPantryView BuildPantry(Node popup, string name, float x)
    {
        const SortingLayer L = SortingLayer.Popup;
        var node = Child(popup, name, x, 19.5f);
        var pantry = node.AddComponent<RoomInfoPantryView>();
        // The name stands clear of the title ribbon above it and of the picture below it.
        pantry.lbRoomName = Text(Child(node, "RoomName", 0f, 10.4f), "", 3f, TextDark, L, 3);
        var picture = Child(node, "Picture", 0f, -3.9f);
        picture.LocalScale = new Vector2(0.85f, 0.85f);
        var art = picture.AddComponent<FloorArt>();
        // The art draws its own parts, so it is told the popup's layer and an order offset of 3 to
        // come out above the frame.
        art.LayerName = SortingLayerNames.Of(L);
        art.OrderOffset = 3;
        pantry.roomBackGround = art;
        pantry.lbRoomInfo = Text(Child(node, "RoomInfo", 0f, -6.3f), "", 2.4f, TextDark, L, 3);
        // Cells 12 wide at steps of 13 leave one unit between neighbours.
        pantry.lbSpeedBonus = Bonus(node, -13f, IconName.LevelRewardTimeFaster);
        pantry.lbDameBonus = Bonus(node, 0f, IconName.LevelRewardAtkDame);
        pantry.lbFireRateBonus = Bonus(node, 13f, IconName.LevelRewardAtkSpeed);
        return pantry;
    }

    /// <summary>
    /// One icon with a value beside it on a counter plate; the icon's sprite name is also the
    /// cell's name, so the three cells need different icons.
    /// </summary>
    private static Label Bonus(Node pantry, float x, string icon)
    {
        const SortingLayer L = SortingLayer.Popup;
        var cell = Child(pantry, icon, x, -10.5f);
        Sprite(cell, UiSprites.Counter, 12f, 4f, L, 2);
        Sprite(Child(cell, "Icon", -4.2f, 0f), icon, 3f, 3f, L, 3);
        return Text(Child(cell, "Value", 1.2f, 0f), "", 2f, TextLight, L, 3);
    }

    /// <summary>
    /// Makes one card without a parent; the code that asks the template for a card has to place it.
    /// </summary>
    private static Node BuildAchievementItem()
    {
        const SortingLayer L = SortingLayer.Popup;
        var node = new Node("RoomAchievementItem");
        // The border is one unit larger each way and lies one order below the background, so it
        // shows as a rim half a unit wide. The card starts with the locked look.
        var item = new RoomAchievementItemView
        {
            backGround = Sprite(Child(node, "Background"), RoomAchievementItemView.LockedBackground, 15f, 19f, L, 4),
            border = Sprite(Child(node, "Border"), RoomAchievementItemView.LockedFrame, 16f, 20f, L, 3),
            icon = Sprite(Child(node, "Icon", 0f, 2.6f), IconName.LevelRewardMoreProfit, 7f, 7f, L, 6),
            lbLevel = Text(Child(node, "Level", 0f, -3.8f), "", 2f, TextLight, L, 6),
            lbBonus = Text(Child(node, "Bonus", 0f, -6.6f), "", 1.6f, Gold, L, 6, TextAlignment.Center, 14f),
        };
        Child(node, "Top", 0f, 7.6f);
        node.AddComponent(item);
        return node;
    }

    /// <summary>The top bar's survivor counter opens the survivors popup.</summary>
    private static void OpenSurvivorInfoFromCounter(Node root)
    {
        var counter = FindTagged(root, SurvivorCounterTag);
        if (counter == null)
        {
            return;
        }

        // The counter may already be a button, and a second Button on the same node is avoided. It
        // is ensured before UIOpenPopup is added, which opens the popup on a click.
        if (counter.GetComponent<Button>() == null)
        {
            counter.AddComponent<Button>();
        }

        counter.AddComponent<UIOpenPopup>().gamePopup = GamePopup.SurvivorInfo;
    }

    /// <summary>
    /// Depth-first search that tests a node before its children and returns the first match, so
    /// with several tagged nodes the earliest in tree order wins. Null means that no node has the
    /// tag.
    /// </summary>
    private static Node? FindTagged(Node node, string tag)
    {
        if (node.Tag == tag)
        {
            return node;
        }

        foreach (var child in node.Children)
        {
            if (FindTagged(child, tag) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
