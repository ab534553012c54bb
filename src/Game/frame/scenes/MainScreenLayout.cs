/*
 * Assembles the main screen under the main scene's root node, which GameScenes.BuildMainScene
 * passes in while it is still inactive. Build adds the backdrop and the shell first, because the
 * later steps look up the shell's UI root, popup panel and top anchor by name. Each lookup that
 * finds nothing skips its group of layouts without an error.
 */
using System.Numerics;
using Kelvane.Zombie.UI;
using Shelter.Engine;

namespace Kelvane.Zombie;

/// <summary>Builds the main screen's views into the main scene's root.</summary>
public static class MainScreenLayout
{
    /// <summary>
    /// Width of a 9:16 portrait view of the world height: 16 units of height give 9 of width.
    /// </summary>
    public const float ScreenWorldWidth = GameScenes.WorldHeight * 9f / 16f;
    public const int BackdropOrder = -1000;
    public static readonly Color SkyColor = Color.FromRgba(34, 40, 58, 255);
    public static readonly Color GroundColor = Color.FromRgba(72, 58, 44, 255);

    public static void Build(Node root)
    {
        BuildBackdrop(root);
        BuildShell(root);
        Battle.Debug.BattleDebugSwitch.AttachTo(root);
        LuckyWheelLayout.Build(root);
        Offers.SaleOffLayout.Build(root);
        RewardingPopupLayout.Build(root);
        if (root.Find(ShellLayout.UiRootName + "/PopupPanel") is { } popups)
        {
            SyncPopupsLayout.Build(popups);
            TripleRewardPopupLayout.Build(popups);
            CommingBackPopupLayout.Build(popups);
            PaydayLayout.BuildPopups(popups);
            SeasonLayout.Build(popups);
            RankingLayout.Build(popups);
            InventoryLayout.Build(popups);
            CardPopupsLayout.Build(popups);
            if (root.Find(ShellLayout.UiRootName) is { } boxUi)
            {
                // Needs two parents, the UI root as well as the popup panel, hence the nested
                // lookup.
                OpenBlueBoxLayout.Build(boxUi, popups);
            }

            DailyRewardLayout.Build(popups);
            BluePrintLayout.Build(popups);
        }

        if (root.Find(ShellLayout.UiRootName) is { } ui)
        {
            if (ui.Find("TopAnchor") is { } top)
            {
                PaydayLayout.BuildCountDownLabel(top);
            }

            PaydayLayout.BuildAddFriendInfo(ui);
        }
    }

    /// <summary>Sky and ground behind the tower.</summary>
    private static void BuildBackdrop(Node root)
    {
        var backdrop = new Node("Backdrop");
        backdrop.SetParent(root);
        var sky = backdrop.AddComponent<RectShape>();
        sky.Size = new Vector2(ScreenWorldWidth, GameScenes.WorldHeight);
        sky.Color = SkyColor;
        sky.SortingLayer = SortingLayers.Default;
        sky.OrderInLayer = BackdropOrder;

        var ground = new Node("Ground");
        ground.SetParent(backdrop);
        // Centred 0.4 of the height below the middle and 0.2 high, the ground covers -0.5 to -0.3,
        // the bottom fifth of the view.
        ground.LocalPosition = new Vector2(0f, -GameScenes.WorldHeight * 0.4f);
        var groundShape = ground.AddComponent<RectShape>();
        groundShape.Size = new Vector2(ScreenWorldWidth, GameScenes.WorldHeight * 0.2f);
        groundShape.Color = GroundColor;
        groundShape.SortingLayer = SortingLayers.Default;
        // One above the sky in the same sorting layer, so the ground is drawn over it.
        groundShape.OrderInLayer = BackdropOrder + 1;
    }

    /// <summary>Top HUD, bottom bar, popups and banner.</summary>
    private static void BuildShell(Node root) => ShellLayout.Build(root);
}
