/*
 * Creates by code the node trees that the box presentation and the two toolbox popups work on.
 * Build hangs the presentation under the UI node and both popups under the popup node. Each
 * builder makes its children first and adds the view last, with its references filled in, so a
 * view is complete from the moment it sits on its node. Positions are relative to the parent node,
 * so moving a parent shifts all that hangs below it.
 */
using System.Numerics;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;
using static Kelvane.Zombie.UiBuild;

namespace Kelvane.Zombie;

/// <summary>
/// Builds the blueprint box presentation over the whole UI, the open-box popup and the toolbox-count popup.
/// World units of the UI's 96-unit-high screen.
/// </summary>
public static class OpenBlueBoxLayout
{
    /// <summary>
    /// Each clip has three frames, so it lasts 0.25 s; the mediator's waits must leave room for
    /// that.
    /// </summary>
    public const float ClipFps = 12f;
    public const string OpenSprite = "toolbox_anim_03";
    public const string HalfOpenSprite = "toolbox_anim_02";
    public const string NormalToolboxKey = "TID_TOTALBLUEPRINT_NORMAL";
    public const string UniqueToolboxKey = "TID_TOTALBLUEPRINT_UNIQUE";

    /// <summary>
    /// Tints the unique toolbox icon, which shares its sprite with the normal one.
    /// </summary>
    private static readonly Color Gold = Color.FromHex("#ffd166");

    public static void Build(Node ui, Node popups)
    {
        BuildPresentation(ui);
        BuildOpenBoxPopup(popups);
        BuildTotalPopup(popups);
    }

    private static void BuildPresentation(Node ui)
    {
        const SortingLayer L = SortingLayer.Toolbox;
        // The root stays still and holds three branches: background, panel and landing. Only the
        // panel slides, so the dimming and the landing place do not move with the box.
        var root = Child(ui, "OpenBlueBox");
        var background = Sprite(Child(root, "Background"), UiSprites.White, 400f, 400f, L, 0);
        background.Color = new Color(0.02f, 0.03f, 0.06f, 0.8f);
        // A press scale of 1 keeps the full-screen area from changing size under a tap. The
        // mediator fetches both a Button and a HitArea from this node when it registers, so both
        // must exist by then.
        background.Node.AddComponent<Button>().PressScale = 1f;

        // Starts at the hidden height that the mediator also returns it to.
        var panel = Child(root, "Panel", 0f, OpenBlueBoxMediator.PanelHiddenY);
        var fx = Child(panel, "BluePrintFx", 0f, 2f);
        Sprite(fx, UiSprites.Glow, 36f, 36f, L, 1).Color = Color.FromHex("#6fb6ff").WithAlpha(0.9f);
        fx.SetActive(false);
        var box = Sprite(Child(panel, "Box", 0f, -6f), OpenBlueBoxView.ClosedSprite, 22f, 16f, L, 3);
        var lid = Sprite(Child(box.Node, "Lid", 0f, 6.4f), UiSprites.White, 22f, 3.4f, L, 4);
        lid.Color = Color.FromHex("#1f4f8c");
        Sprite(Child(box.Node, "Tool", 0f, -0.8f), IconName.ToolBox, 9f, 9f, L, 5);
        var states = box.Node.AddComponent<BlueBoxStateAnimator>();
        // Without this link the animator would only store its flags and the lid would never move.
        states.lid = lid;
        var animator = box.Node.AddComponent<SpriteAnimator>();
        animator.Target = box;
        // The two clips run the same three frames in opposite order, so each starts where the
        // other ends. Their names must match the constants the mediator plays.
        animator.AddClip(new SpriteClip(OpenBlueBoxView.OpenClip, ClipFps, false, OpenBlueBoxView.ClosedSprite, HalfOpenSprite, OpenSprite));
        animator.AddClip(new SpriteClip(OpenBlueBoxView.CloseClip, ClipFps, false, OpenSprite, HalfOpenSprite, OpenBlueBoxView.ClosedSprite));

        // The mediator sets sprite and parent for each opening and turns the node on.
        // PartSprite(1, 1) gives blueprint_floor01_part1.
        var part = Sprite(Child(panel, "BluePrintPart"), OpenBlueBoxMediator.PartSprite(1, 1), 14f, 14f, L, 6);
        part.Node.SetActive(false);
        // Kept outside the panel, so a part moved here stays on screen while the box slides away.
        var landing = Child(root, "Landing", 0f, 6f);

        // Hangs on the panel and so slides with it: with the panel at its shown height of 10 the
        // summary centres on 30 and, being 24 high, spans 18 to 42.
        var all = Child(panel, "OpenAll", 0f, 20f);
        Sprite(all, UiSprites.PopupPanel, 44f, 24f, L, 7);
        // The four labels stay empty until OpenAllBlueBox writes the batch totals.
        var lbNew = Text(Child(all, "NewParts", 0f, 7f), "", 2.8f, TextDark, L, 8);
        var lbDuplicates = Text(Child(all, "Duplicates", 0f, 2.6f), "", 2.2f, TextDark, L, 8, TextAlignment.Center, 40f);
        var diamonds = Child(all, "Diamonds", -9f, -5f);
        Sprite(Child(diamonds, "Icon", -3.4f, 0f), IconName.Diamond, 4.4f, 4.4f, L, 8);
        var lbDiamonds = Text(Child(diamonds, "Text", 2.4f, 0f), "", 2.6f, TextDark, L, 8);
        var gas = Child(all, "Gas", 9f, -5f);
        Sprite(Child(gas, "Icon", -3.4f, 0f), IconName.Gas, 4.4f, 4.4f, L, 8);
        var lbGas = Text(Child(gas, "Text", 2.6f, 0f), "", 2.6f, TextDark, L, 8);
        all.SetActive(false);

        // The view goes on the panel and not on the root, because the mediator slides its own
        // node.
        panel.AddComponent(new OpenBlueBoxView
        {
            background = background,
            blueBoxStateAnimator = states,
            blueBoxSpriteAnimator = animator,
            blueBoxSprite = box,
            bluePrintPart = part,
            bluePrintFx = fx,
            openAllAnim = all,
            lbNewParts = lbNew,
            lbDuplicates = lbDuplicates,
            lbDiamonds = lbDiamonds,
            lbGas = lbGas,
            landing = landing,
        });
    }

    private static void BuildOpenBoxPopup(Node popups)
    {
        const SortingLayer L = SortingLayer.Popup;
        var popup = ShellLayout.PopupFrame(popups, "OpenBlueBoxPopup", 40f, 34f, Localization.Get("TID_OPENBLUEBOX_HEADER"));
        var fx = Child(popup, "BluePrintFx", 0f, 4f);
        Sprite(fx, UiSprites.Glow, 20f, 20f, L, 2).Color = Color.FromHex("#6fb6ff");
        Sprite(Child(popup, "Icon", 0f, 4f), IconName.ToolBox, 12f, 12f, L, 3);
        var total = Text(Child(popup, "Total", 7f, -1f), "", 3f, TextDark, L, 4);
        var button = Button(Child(popup, "OpenButton", 0f, -10f), UiSprites.ButtonGreen, 28f, 6f, L, 3);
        // A label of its own, since the popup rewrites the caption at each opening to match the
        // toolbox count.
        var label = Text(Child(button.Node, "Caption"), "", 2.4f, TextLight, L, 4);
        // Both offsets sit 1.6 inside the corner of the 40 by 34 frame: 20 - 1.6 = 18.4 and 17 -
        // 1.6 = 15.4. Resize the frame and these must follow.
        ShellLayout.CloseButton(popup, 18.4f, 15.4f);
        popup.AddComponent(new OpenBlueBoxPopupView { lbTotalBluePrint = total, lbOpenBox = label, btnOpenBox = button, bluePrintFx = fx });
    }

    private static void BuildTotalPopup(Node popups)
    {
        const SortingLayer L = SortingLayer.Popup;
        var popup = ShellLayout.PopupFrame(popups, "TotalBluePrintPopup", 40f, 32f, Localization.Get("TID_TOTALBLUEPRINT_HEADER"));
        var normal = Child(popup, "Normal", -9f, 3f);
        Sprite(normal, IconName.ToolBox, 10f, 10f, L, 2);
        Text(Child(normal, "Caption", 0f, -7f), Localization.Get(NormalToolboxKey), 1.9f, TextDark, L, 3);
        // Only the counts are handed to the view; the captions are set once here.
        var lbNormal = Text(Child(normal, "Count", 5f, -3.6f), "", 2.8f, TextDark, L, 3);
        var unique = Child(popup, "Unique", 9f, 3f);
        Sprite(unique, IconName.ToolBox, 10f, 10f, L, 2).Color = Gold;
        Text(Child(unique, "Caption", 0f, -7f), Localization.Get(UniqueToolboxKey), 1.9f, TextDark, L, 3);
        var lbUnique = Text(Child(unique, "Count", 5f, -3.6f), "", 2.8f, TextDark, L, 3);
        // This caption does not change, so it is passed to the button directly, unlike the one in
        // the open-box popup.
        var button = Button(Child(popup, "Awesome", 0f, -11.5f), UiSprites.ButtonGreen, 20f, 5.6f, L, 3, Localization.Get("TID_TEXT_AWESOME"), 2.6f);
        popup.AddComponent(new TotalbluePrintPopupView { lbNormalPartQuantity = lbNormal, lbUniquePartQuantity = lbUnique, btnAweSome = button });
    }
}
