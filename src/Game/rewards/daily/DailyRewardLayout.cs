/*
 * Builds the node tree of the daily calendar and the template its cells are made from. Build
 * frames the popup, registers the template and the developer steps, and hands its nodes over
 * through DailyRewardPopupView. DailyRewardPopupMediator.Rebuild later instantiates the template
 * under view.content and fills each cell from the reward sheet.
 */
using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using static Kelvane.Zombie.UiBuild;

namespace Kelvane.Zombie;

/// <summary>
/// Builds the daily calendar into the popup panel and registers its cell template. The cells' own grid starts at
/// the calendar's start position, so the content node is shifted to centre the four columns and six rows.
/// </summary>
public static class DailyRewardLayout
{
    public const string PopupName = "DailyRewardPopup";
    public const string TitleKey = "TID_POPUP_DAILY_REWARD_HEADER";
    public const float Width = 52f;
    public const float Height = 70f;
    public const float CellWidth = 11.4f;
    public const float CellHeight = 7f;
    public const float IconSize = 3.8f;
    /// <summary>
    /// The four columns run from x = -4.8 to 31.95, so their middle, 13.575, lands close to 0 with
    /// this shift. The top row moves from y = 20.9 to 15.7, below the time label at 26.4.
    /// </summary>
    public static readonly Vector2 ContentOffset = new(-13.6f, -5.2f);

    private const SortingLayer L = SortingLayer.Popup;

    public static Node Build(Node panel)
    {
        RegisterTemplate();
        DailyRewardDevSteps.Register();
        var popup = ShellLayout.PopupFrame(panel, PopupName, Width, Height, Localization.Get(TitleKey));
        var view = popup.AddComponent<DailyRewardPopupView>();
        view.lbTimeLeft = Text(Child(popup, "TimeLeft", 0f, 26.4f), "", 2.4f, TextDark, L, 3);
        view.content = Child(popup, "Content", ContentOffset.X, ContentOffset.Y);
        view.btnClose = ShellLayout.CloseButton(popup, Width / 2f - 2.6f, Height / 2f - 2.6f).Node;
        view.diamondEffect = Child(popup, "DiamondEffect");
        Sprite(view.diamondEffect, IconName.Diamond, 4f, 4f, SortingLayer.Notification, 8);
        view.diamondEffect.SetActive(false);
        // Fallback target for the flying diamond; the mediator replaces it when the scene has a
        // node tagged as the diamond counter.
        view.diamondInTopBar = Child(popup, "DiamondInTopBar", 20f, 46f);
        return popup;
    }

    public static void RegisterTemplate()
    {
        // Both Build and each Rebuild come through here, so a template that is already registered
        // is left alone.
        if (!Templates.Has(ResourceConfig.DailyRewardItem))
        {
            Templates.Register(ResourceConfig.DailyRewardItem, BuildCell);
        }
    }

    private static Node BuildCell()
    {
        var node = new Node("DailyRewardItem");
        // Sorting orders stack the cell: background 2, glow 3, icon 4, texts 6, check 7, fade 8
        // over everything.
        Sprite(node, UiSprites.White, CellWidth, CellHeight, L, 2).Color = Color.FromHex("#f3ddb0");
        var cell = new DailyRewardItemView
        {
            lbOrder = Text(Child(node, "Order", -4.2f, 2.4f), "", 1.6f, TextDark, L, 6),
            lbQuantity = Text(Child(node, "Quantity", 3.4f, -2.4f), "", 1.8f, TextDark, L, 6),
        };
        cell.icon = Sprite(Child(node, "Icon", 0f, 0.4f), IconName.Diamond, IconSize, IconSize, L, 4);
        // DailyRewardItemView.TimeGroup finds this node as the parent of the time label, so the
        // label has to stay its direct child.
        var time = Child(node, "TimeGroup", 1.2f, 2.4f);
        cell.lbTimeRemain = Text(Child(time, "TimeRemain"), "", 1.2f, Color.FromHex("#7a5a2a"), L, 6);
        cell.checkIcon = Child(node, "Check", 3.6f, 1.4f);
        Sprite(cell.checkIcon, IconName.GreenTick, 3.6f, 3.6f, L, 7);
        cell.dotEffect = Child(node, "DotEffect");
        Sprite(cell.dotEffect, UiSprites.Glow, 12f, 9f, L, 3).Color = Color.FromHex("#ffd166").WithAlpha(0.9f);
        cell.dotEffect.SetActive(false);
        // Left active on purpose of the later steps: Rebuild switches it off for cells that can
        // still be reached this month.
        cell.impossibleFade = Child(node, "ImpossibleFade");
        Sprite(cell.impossibleFade, UiSprites.White, CellWidth, CellHeight, L, 8).Color = new Color(0.1f, 0.1f, 0.15f, 0.45f);
        node.AddComponent(cell);
        return node;
    }
}
