/*
 * Creates the node trees of the three battle result popups under the HUD node and wires the
 * created parts into the fields of the popup components. Each builder takes the same path:
 * Backdrop, Panel and GasRow, then the popup's own buttons, AddComponent, the field assignments
 * and finally SetActive(false). Nothing is shown here; a popup appears when its SetData runs
 * BattleResultMotion.Entrance. Positions are local to the parent node, so moving a part to another
 * parent shifts it and can change what SetData hides or moves.
 */
using System.Numerics;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;
using static Kelvane.Zombie.UiBuild;

namespace Kelvane.Zombie.Battle;

/// <summary>Builds the battle HUD's three result popups: the normal win, the season win and the loss.</summary>
public static class BattleResultLayout
{
    /// <summary>
    /// Sharing one layer makes the draw orders comparable: the backdrop lies at -10, the frame at 1
    /// and the contents from 2 upward.
    /// </summary>
    private const SortingLayer L = SortingLayer.BattlePopup;
    private static readonly Color Gas = Color.FromHex("#ffd97a");

    public static (BattleWinPopup Win, BattleWinWithSeasonPopup SeasonWin, BattleLosePopup Lose) Build(Node hud) =>
        (BuildWin(hud), BuildSeasonWin(hud), BuildLose(hud));

    /// <summary>
    /// The square starts fully transparent. Entrance later fades this same renderer, so each
    /// builder must pass it on as the view's blur field.
    /// </summary>
    private static SpriteRenderer Backdrop(Node popup)
    {
        var blur = Sprite(Child(popup, "Blur"), UiSprites.White, 400f, 400f, L, -10);
        blur.Color = new Color(0f, 0f, 0f, 0f);
        blur.Node.AddComponent<HitArea>();
        return blur;
    }

    /// <summary>
    /// Child positions count from the frame's centre. The ribbon's centre sits 1.2 units under the
    /// top edge: with w = 44 and h = 44 it is at y = 20.8 and 37.84 wide.
    /// </summary>
    private static Node Panel(Node popup, float w, float h, string title)
    {
        var panel = Child(popup, "Frame");
        Sprite(panel, UiSprites.PopupPanel, w, h, L, 1);
        var ribbon = Child(panel, "Title", 0f, h / 2f - 1.2f);
        Sprite(ribbon, UiSprites.PopupTitle, w * 0.86f, 6.4f, L, 2);
        Text(Child(ribbon, "Text"), title, 3.2f, TextLight, L, 3);
        return panel;
    }

    /// <summary>
    /// Returns the value label, not the row, and leaves it empty because AnimateNumber writes the
    /// amount. A caller that has to move the whole row later passes a group node as the parent, as
    /// BuildSeasonWin does.
    /// </summary>
    private static Label GasRow(Node parent, float y)
    {
        var row = Child(parent, "Gas", 0f, y);
        Sprite(Child(row, "Icon", -9f, 0f), IconName.Gas, 5f, 5f, L, 3);
        return Text(Child(row, "Value", 2f, 0f), "", 4f, Color.FromHex("#b86a00"), L, 3);
    }

    private static BattleWinPopup BuildWin(Node hud)
    {
        var popup = Child(hud, "BattleWinPopup");
        var blur = Backdrop(popup);
        var panel = Panel(popup, 44f, 44f, Localization.Get("TID_BATTLE_WIN"));
        var gas = GasRow(panel, 11f);
        // Larger than the chest and one order behind it, so it shows as a rim. SetData replaces
        // the glow sprite with the chest's own, while the tint set here stays.
        var highlight = Sprite(Child(panel, "ChestHighlight", 0f, -3f), UiSprites.Glow, 17f, 17f, L, 2);
        highlight.Color = new Color(1f, 0.85f, 0.4f, 0.35f);
        var chest = Sprite(Child(panel, "Chest", 0f, -3f), "chest_common_glow", 13f, 13f, L, 3);
        // The popup finds this group as the parent of the wheel button and switches it on and off.
        // With the button directly on the panel, hiding the wheel would hide the whole panel.
        var spinGroup = Child(panel, "LuckySpinGroup", 0f, -16f);
        var spin = Button(Child(spinGroup, "OpenLuckySpin"), UiSprites.ButtonGreen, 28f, 6.5f, L, 3, Localization.Get("TID_BTN_BONUS_WHEEL"), 2.6f);
        var close = Button(Child(panel, "Close", 19f, 19f), UiSprites.CloseButton, 5.4f, 5.4f, L, 6);
        // The fields must be filled before the component's Start runs, because Start attaches its
        // listeners to these buttons. The highlight goes into two fields, so both refer to one
        // node.
        var view = popup.AddComponent<BattleWinPopup>();
        (view.blur, view.lbGas, view.chestImage, view.chestImageHighlight, view.openLuckySpinBtn, view.closeButton, view.ChestHL3) =
            (blur, gas, chest, highlight, spin, close, highlight);
        popup.SetActive(false);
        return view;
    }

    private static BattleWinWithSeasonPopup BuildSeasonWin(Node hud)
    {
        var popup = Child(hud, "BattleWinWithSeasonPopup");
        var blur = Backdrop(popup);
        var panel = Panel(popup, 46f, 62f, Localization.Get("TID_BATTLE_WIN"));
        // The row sits at 0 inside this group, so the group's position alone decides where the gas
        // appears, and the popup can move it through objGas.
        var objGas = Child(panel, "GasGroup", 0f, 22f);
        var gas = GasRow(objGas, 0f);
        var current = Child(panel, "CurrentWave", 0f, 13f);
        var lbCurrent = Text(Child(current, "Level", -12f, 0f), "", 3f, TextDark, L, 3);
        var currentReward = Rewards(Child(current, "Reward", 8f, 0f));
        var nextIcon = Text(Child(panel, "NextIcon", 0f, 7f), "v", 3f, TextDark, L, 3).Node;
        var next = Child(panel, "NextWave", 0f, 1f);
        var lbNext = Text(Child(next, "Level", -12f, 0f), "", 3f, TextDark, L, 3);
        var nextReward = Rewards(Child(next, "Reward", 8f, 0f));
        var zombies = Child(panel, "ZombieList", 0f, -4f);
        var battle = Button(Child(panel, "NextBattle", 9f, -25f), UiSprites.ButtonGreen, 18f, 6f, L, 3, Localization.Get("TID_BTN_NEXT_LEVEL"), 2.4f);
        // The Back button is built on this node itself, so moving BackIcon moves the button.
        var backIcon = Child(panel, "BackIcon", -11f, -25f);
        var back = Button(backIcon, UiSprites.ButtonBlue, 16f, 6f, L, 3, Localization.Get("TID_BTN_BACK"), 2.4f);
        var view = popup.AddComponent<BattleWinWithSeasonPopup>();
        view.blur = blur;
        view.lbGas = gas;
        view.objGas = objGas;
        view.btnBattle = battle;
        view.btnBack = back;
        view.lbCurrentLever = lbCurrent;
        view.lbNextLever = lbNext;
        view.seasonbattleCurrentReward = currentReward;
        view.seasonbattleReward = nextReward;
        view.CurrentWave = current;
        view.NextWave = next;
        view.NextIcon = nextIcon;
        view.BackIcon = backIcon;
        // At the last level there is no next row and no next battle: the won row takes the next one's place and
        // Back the middle of the button row.
        view.currentWavePos = next.LocalPosition;
        // Only X changes, to the middle; Y is copied from the button, so Back stays at the height
        // of the button row (0, -25).
        view.btnBackPos = new Vector2(0f, backIcon.LocalPosition.Y);
        // The gas has a row of its own under the title, reward or not: it keeps it, clear of the levels and zombies.
        view.currentGasNoRewardPos = objGas.LocalPosition;
        view.zombieListContent = zombies;
        // Called by GenerateZombieAvas only when it has no spare avatar left; order 4 puts the
        // avatars above the frame.
        view.zombieAvaTemplate = parent => ZombieAvaLayout.Build<ZombiewAvaWithSeasonItemElementView>(parent, L, 4);
        popup.SetActive(false);
        return view;
    }

    /// <summary>
    /// The frame and the three cells hang on one node, so ShowReward hides a whole reward by
    /// switching that node off. Cells at -7, 0 and 7 stay inside the 22-unit frame, which reaches
    /// from -11 to 11.
    /// </summary>
    private static SeasonBattleRewardView Rewards(Node node)
    {
        var frame = Sprite(node, UiSprites.White, 22f, 5f, L, 2);
        frame.Color = new Color(0f, 0f, 0f, 0.15f);
        var view = new SeasonBattleRewardView { frameSprite = frame };
        Cell(view.diamond, node, -7f, IconName.Diamond);
        Cell(view.chest, node, 0f, "chest_common_glow");
        Cell(view.card, node, 7f, IconName.LevelRewardAtkDame);
        // Attaches the instance already filled above instead of creating a new one; ShowReward
        // depends on it, since it reaches the node through view.Node.
        node.AddComponent(view);
        return view;
    }

    /// <summary>
    /// Fills a cell object that the reward view has already created. The node takes its name from
    /// the runtime type, for example DiamondBattleReward, so renaming the class renames the node.
    /// </summary>
    private static void Cell(SeasonDirectBattleReward cell, Node parent, float x, string icon)
    {
        cell.obj = Child(parent, cell.GetType().Name, x, 0f);
        cell.icon = Sprite(Child(cell.obj, "Icon", -1.4f, 0f), icon, 3.4f, 3.4f, L, 3);
        cell.value = Text(Child(cell.obj, "Value", 1.8f, 0f), "", 2.2f, TextDark, L, 4);
    }

    private static BattleLosePopup BuildLose(Node hud)
    {
        var popup = Child(hud, "BattleLosePopup");
        var blur = Backdrop(popup);
        var panel = Panel(popup, 44f, 40f, Localization.Get("TID_BATTLE_LOSE"));
        var gas = GasRow(panel, 9f);
        // Built without a caption, because the icon and the text are separate children stacked
        // above and below the button's middle.
        var rooms = Button(Child(panel, "RoomManagement", -10f, -7f), UiSprites.ButtonGreen, 19f, 10f, L, 3);
        Sprite(Child(rooms.Node, "Icon", 0f, 1.4f), IconName.LevelUp, 4f, 4f, L, 4);
        Text(Child(rooms.Node, "Text", 0f, -2.6f), Localization.Get("TID_BTN_ROOM_MANAGEMENT"), 2f, TextLight, L, 4);
        var shop = Button(Child(panel, "ChestShop", 10f, -7f), UiSprites.ButtonBlue, 19f, 10f, L, 3);
        var icon = Sprite(Child(shop.Node, "Icon", 0f, 1.4f), IconName.commonChest, 4f, 4f, L, 4);
        var txt = Text(Child(shop.Node, "Text", 0f, -2.6f), Localization.Get("TID_BTN_CHEST_SHOP"), 2f, TextLight, L, 4);
        // The shop button's icon and text are handed over as well, since SetData rewrites them
        // when the battle is not a normal one.
        var view = popup.AddComponent<BattleLosePopup>();
        (view.btnRoomManagement, view.btnChestShop, view.icon, view.txtChest, view.blur, view.lbGas) = (rooms, shop, icon, txt, blur, gas);
        popup.SetActive(false);
        return view;
    }
}
