/*
 * Assembles the node tree of the start-up splash in code and returns the LoadingScene component
 * with its references filled in. Build creates an inactive root, hangs the background, figure,
 * banner, loading line and tips under it, lets BuildUpdatePopup add the popup last, then wires the
 * parts into the component and activates the root. The loading, tips and popup info labels start
 * empty. Overlap is settled by the sorting layer and the order number given to each sprite or
 * text.
 */
using System.Numerics;
using Shelter.Engine;
using Shelter.Engine.UI;
using static Kelvane.Zombie.UiBuild;

namespace Kelvane.Zombie;

/// <summary>
/// Builds the splash of the start-up scene. Its parts are placed in splash units: a 160-unit-high screen
/// scaled into the world camera's 96 units, so the motion of the splash keeps its own numbers.
/// </summary>
public static class LoadingSceneLayout
{
    public const string NodeName = "LoadingScene";
    /// <summary>
    /// 96 / 160 = 0.6, so the 100 by 160 splash covers 60 by 96 world units.
    /// </summary>
    public const float SplashScale = 0.6f;
    public const float ScreenWidth = 100f;
    public const float ScreenHeight = 160f;

    private static readonly Color Night = Color.FromHex("#1b2430");
    private static readonly Color Ground = Color.FromHex("#2c3a2a");

    public static LoadingScene Build(Node parent)
    {
        SortingLayerNames.Install();
        const SortingLayer L = SortingLayer.UI;
        var root = Child(parent, NodeName);
        // The root stays inactive until the fields of LoadingScene below are assigned, so the
        // scene is not switched on while its references are still null.
        root.SetActive(false);
        root.LocalScale = new Vector2(SplashScale);

        var bgNode = Child(root, "Background");
        var bg = Sprite(bgNode, UiSprites.White, ScreenWidth, ScreenHeight, L, 0);
        bg.Color = Night;
        // Centred at -55 with a height of 50, the strip runs from -80 to -30, and -80 is the lower
        // edge of the 160-unit screen.
        var building = Sprite(Child(bgNode, "Building", 0f, -55f), UiSprites.White, ScreenWidth, 50f, L, 1);
        building.Color = Ground;

        // With a picture 30 units high, the pivot of -0.15 leaves 4.5 units between the node's
        // origin and the lower edge of the picture.
        var character = Sprite(Child(root, "Character"), Kelvane.Zombie.Model.IconName.Survivor, 30f, 30f, L, 2);
        // The figure stands on the loading line: its picture sits above the node's origin.
        character.Pivot = new Vector2(0.5f, -0.15f);
        var mainIcon = Sprite(Child(root, "MainIcon"), UiSprites.Banner, 70f, 14f, L, 3);
        Text(Child(mainIcon.Node, "Title"), "Shelter", 7f, TextLight, L, 4);

        var loadingObj = Child(root, "Loading");
        var loadingIcon = Sprite(Child(loadingObj, "Icon", -22f, 0f), UiSprites.Star, 5f, 5f, L, 5);
        var lbLoading = Text(Child(loadingObj, "Text", -18f, 0f), "", 3.4f, TextLight, L, 5, TextAlignment.Left);
        var effect = Child(loadingObj, "Effect");

        var tipsObj = Child(root, "Tips", 0f, -14f);
        Sprite(tipsObj, UiSprites.Counter, 84f, 16f, L, 6).Color = new Color(1f, 1f, 1f, 0.85f);
        var lbTipsNumber = Text(Child(tipsObj, "Number", 0f, 4.2f), "", 3.2f, Color.FromHex("#f6c945"), L, 7);
        var lbTips = Text(Child(tipsObj, "Text", 0f, -1.6f), "", 3f, TextLight, L, 7, TextAlignment.Center, 76f);
        // The hit area and touch item share the node of the tip panel; there is no separate button
        // for the next tip.
        tipsObj.AddComponent<HitArea>();
        var nextTips = tipsObj.AddComponent<TouchItem>();

        var update = BuildUpdatePopup(root);

        var scene = root.AddComponent<LoadingScene>();
        scene.bg = bg;
        scene.building = building;
        scene.character = character;
        scene.mainIcon = mainIcon;
        scene.loadingIcon = loadingIcon;
        scene.loadingObj = loadingObj;
        scene.loadingEffect = effect;
        scene.lbLoading = lbLoading;
        scene.tipsObj = tipsObj;
        scene.lbTips = lbTips;
        scene.lbTipsNumber = lbTipsNumber;
        scene.nextTips = nextTips;
        scene.updatePopup = update;
        root.SetActive(true);
        return scene;
    }

    private static UpdatePopup BuildUpdatePopup(Node root)
    {
        const SortingLayer L = SortingLayer.Popup;
        var host = Child(root, "UpdatePopup");
        var fadeNode = Child(host, "Fade");
        // The factor 1.4 gives 140 by 224 units, which reaches past the 100 by 160 screen on each
        // side.
        var fade = Sprite(fadeNode, UiSprites.White, ScreenWidth * 1.4f, ScreenHeight * 1.4f, L, 0);
        // Starts at alpha 0 because UpdatePopup.Show tweens it up to FadeAlpha.
        fade.Color = new Color(0f, 0f, 0f, 0f);
        fadeNode.AddComponent<HitArea>();

        var popup = Child(host, "Popup");
        Sprite(popup, UiSprites.PopupPanel, 76f, 56f, L, 1);
        var info = Text(Child(popup, "Info", 0f, 8f), "", 4.2f, TextDark, L, 2, TextAlignment.Center, 64f);
        var store = Button(Child(popup, "StoreButton", 0f, -15f), UiSprites.ButtonGreen, 40f, 11f, L, 2, "Update", 5f);

        var view = host.AddComponent<UpdatePopup>();
        view.popup = popup;
        view.fade = fade;
        view.btnAppStoreLink = store;
        view.lbInfo = info;
        // Hidden once wired; UpdatePopup.Show activates this host again.
        host.SetActive(false);
        return view;
    }
}
