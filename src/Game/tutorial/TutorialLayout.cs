/*
 * Assembles the tutorial's nodes for the main scene in code. Build registers the highlight
 * templates first, then the story panel if the UI root exists, and last the controller, which it
 * adds either way. The templates are factories held under resource names, so no highlight node
 * exists until a tutorial step takes one from the pool; the highlight then sizes itself to the
 * control it sits under. ControllerDisabled is shared static state read during Build, so it has to
 * be set before that call.
 */
using System.Numerics;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;
using static Kelvane.Zombie.UiBuild;

namespace Kelvane.Zombie;

/// <summary>
/// Builds the tutorial's part of the main scene: the story panel on the UI camera, the controller, and the
/// highlight templates (a blinking ring with the effect's short name, placeholder art).
/// </summary>
public static class TutorialLayout
{
    public const string StoryNodeName = "GameStory";
    public const string ControllerNodeName = "TutorialController";
    public const float PanelNodeY = -2f;
    public const float AnchorY = -4f;
    public const float BoxWidth = 50f;
    public const float BoxHeight = 15f;
    public const float PortraitSize = 11f;
    /// <summary>
    /// Fallback size for a target with no usable sprite or hit area: TutorialHighlight.Fit adds its
    /// margin of 1.2 per side, so 9 becomes a frame of 11.4 before any limit on room, and the glow
    /// is 1.5 times that.
    /// </summary>
    public const float HighlightSize = 9f;
    public static readonly Color HighlightColor = Color.FromHex("#ffd54a");

    static TutorialLayout() => GameStatics.Register(() => ControllerDisabled = false);

    /// <summary>Scene setting of the next main scene: its controller does nothing (a scene without the tutorial).</summary>
    public static bool ControllerDisabled { get; set; }

    /// <summary>
    /// Developer switch for pictures of other screens, read only while cheats are allowed: a new game without the
    /// tutorial's chain, as the screens were before a player meets it.
    /// </summary>
    public const string NoTutorialVariable = "SHELTER_NO_TUTORIAL";

    public static void Build(Node root)
    {
        RegisterTemplates();
        if (GlobalSettings.allowCheat)
        {
            TutorialDevSteps.Register();
            LessonDevSteps.Register();
        }

        if (root.Find(ShellLayout.UiRootName) is { } ui)
        {
            BuildStory(ui);
            MissionBannerLayout.Build(ui);
        }

        // The switch counts only when cheats are allowed and the variable is exactly "1"; the
        // controller is still created, just flagged.
        var disabled = ControllerDisabled
            || (GlobalSettings.allowCheat && Environment.GetEnvironmentVariable(NoTutorialVariable) == "1");
        new Node(ControllerNodeName).SetParent(root);
        root.Find(ControllerNodeName)!.AddComponent(new TutorialController { isDisalbe = disabled });
    }

    public static QXGameStory BuildStory(Node ui)
    {
        const SortingLayer L = SortingLayer.Story;
        var node = Child(ui, StoryNodeName, 0f, PanelNodeY);
        Child(node, QXGameStory.CHILD_NAME, 0f, AnchorY);

        // Starts inactive and with zero alpha, so showing the dimming takes both activating the
        // node and raising the alpha.
        var fade = Child(node, "FadeBG");
        Sprite(fade, UiSprites.White, 160f, 220f, L, 0).Color = new Color(0.02f, 0.03f, 0.06f, 0f);
        fade.SetActive(false);

        var big = Child(node, "BigCollider");
        var bigArea = big.AddComponent<HitArea>();
        bigArea.Size = new Vector2(200f, 300f);
        bigArea.FollowRenderer = false;
        bigArea.SortingLayer = SortingLayerNames.Of(L);
        bigArea.OrderInLayer = 1;

        // Same area as BigCollider but one order higher; the panel's sprites and texts start at
        // order 3, so they draw over both.
        var background = Child(node, "Background");
        var area = background.AddComponent<HitArea>();
        var button = background.AddComponent<Button>();
        area.Size = new Vector2(200f, 300f);
        area.FollowRenderer = false;
        area.SortingLayer = SortingLayerNames.Of(L);
        area.OrderInLayer = 2;
        button.PressScale = 1f;

        // Panel and the CHILD_NAME node are siblings, so AnchorY is subtracted to turn END_POS,
        // measured from that anchor, into this node's units.
        var panel = Child(node, "Panel", 0f, QXGameStory.END_POS - AnchorY);
        var box = Child(panel, "TextBox");
        Sprite(box, UiSprites.PopupPanel, BoxWidth, BoxHeight, L, 3);
        // The portrait centre lands at x = -25 + 5.5 + 1.5 = -18, and its 12.4 wide frame ends at
        // -11.8. The text, 31 wide around 5.5, starts at -10 and so clears it.
        var portraitFrame = Child(box, "Portrait", -BoxWidth / 2f + PortraitSize / 2f + 1.5f, 0f);
        Sprite(portraitFrame, UiSprites.LevelBadge, PortraitSize + 1.4f, PortraitSize + 1.4f, L, 4);
        var portrait = Sprite(Child(portraitFrame, "Face"), "character_chief", PortraitSize, PortraitSize, L, 5);
        var text = Text(Child(box, "Text", 5.5f, 0.6f), "", 2.5f, TextDark, L, 6, TextAlignment.Center, BoxWidth - PortraitSize - 8f);
        var hint = Text(Child(box, "TapHint", 17f, -5.6f), Localization.Get("TID_STORY_TAP"), 1.6f, TextDark.WithAlpha(0.7f), L, 6);
        hint.Node.SetActive(true);
        var icon = Child(box, "SpecialIcon", BoxWidth / 2f - 3f, BoxHeight / 2f - 1f);
        Sprite(icon, IconName.Gas, 6f, 6f, L, 7);
        icon.SetActive(false);

        var story = new QXGameStory
        {
            root = panel,
            textBoxObj = box,
            textConversation = text,
            spCharacter = portrait,
            specialIcon = icon,
            btnBackground = button,
            bgBigCollider = bigArea,
            fadeBG = fade,
        };
        node.AddComponent(story);
        return story;
    }

    /// <summary>The highlight effects, each under its resource name.</summary>
    public static void RegisterTemplates()
    {
        foreach (var name in TutorialResourceConfig.All)
        {
            // Keeps the first registration when the scene is built again in the same run.
            if (Templates.Has(name))
            {
                continue;
            }

            Templates.Register(name, () => BuildHighlight(name));
        }
    }

    private static Node BuildHighlight(string resource)
    {
        // Cuts the folder by length without checking it, so the resource must start with that
        // prefix: "Prefabs/Tutorial/FX_Tutorial_RoofTop_Blink" gives "FX_Tutorial_RoofTop_Blink".
        var name = resource[TutorialResourceConfig.RootResourceFolder.Length..];
        var node = new Node(name);
        var glow = Sprite(Child(node, "Glow"), UiSprites.Glow, HighlightSize, HighlightSize, SortingLayer.SpecialFX, 0);
        var outline = Child(node, "Outline").AddComponent<RectShape>();
        outline.SortingLayer = SortingLayerNames.Of(SortingLayer.SpecialFX);
        outline.OrderInLayer = 1;
        // Floors get a light over them; buttons, tabs and cells an outline of their own shape.
        var floor = name.Contains("BuildFloor", StringComparison.Ordinal) || name.Contains("RoomRevenue", StringComparison.Ordinal)
            || name.Contains("RoofTop", StringComparison.Ordinal);
        // Glow and outline are set before the component is attached because its OnEnable fits and
        // tweens both. Frame is a starting value: ShapeFor turns it into a ring when the target's
        // sprite is a circle, while Area stays as it is.
        node.AddComponent(new TutorialHighlight { glow = glow, outline = outline, shape = floor ? HighlightShape.Area : HighlightShape.Frame });
        return node;
    }
}
