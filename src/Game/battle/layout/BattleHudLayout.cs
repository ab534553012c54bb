/*
 * Builds, as one inactive node tree, the camera that looks at the battle and a second, UI camera
 * whose node holds the HUD controls. Build makes the parts, writes the ones the HUD works with
 * into the fields of a HUDBattleInfoView, and attaches that view last, once its fields are filled.
 * Private helpers make the scroll area, the quit popup, and the boxes, labels and buttons. The
 * framing set here is provisional: BattleCameraRig, attached to the battle camera, works it out
 * again from the real screen in Awake.
 */
using System.Numerics;
using Shelter.Engine;
using Shelter.Engine.UI;

namespace Kelvane.Zombie.Battle;

/// <summary>The battle camera and its HUD: information bar, speed button, quit confirmation and result popups.</summary>
public static class BattleHudLayout
{
    /// <summary>
    /// With the HUD camera at its starting size of 48, the view reaches from y -48 to 48: the top
    /// row sits 5 units below the upper edge and the abilities 4.4 above the lower one.
    /// </summary>
    public const float TopRowY = 43f;
    public const float AbilitiesY = -43.6f;
    /// <summary>
    /// Relative to the quit button, not to the HUD: 43 - 6 puts the zoom button at y 37.
    /// </summary>
    public const float ZoomY = -6f;

    private static readonly string UiLayer = SortingLayerNames.Of(SortingLayer.BattleUI);
    private static readonly string PopupLayer = SortingLayerNames.Of(SortingLayer.BattlePopup);
    private static readonly Color Panel = Color.FromHex("#2b2431");
    private static readonly Color PanelEdge = Color.FromHex("#e0a24a");

    public static Node Build()
    {
        var root = new Node("BattleCameraHUD");
        root.SetActive(false);

        var wide = BattleFraming.Wide(new Vector2(540f, 960f));
        var camNode = BattleTemplates.Child(root, "BattleCamera", wide.Position.X, wide.Position.Y);
        camNode.Tag = BattleConstant.BATTLE_CAMERA_TAG;
        var cam = camNode.AddComponent<Camera>();
        cam.OrthographicSize = wide.Size;
        cam.Depth = BattleTemplates.BattleCameraDepth;
        cam.BackgroundColor = Color.FromHex("#2a1f45");
        camNode.AddComponent<BattleCameraRig>();
        camNode.AddComponent<CameraShakeAnimation>();

        var hud = BattleTemplates.Child(root, "HUD");
        var ui = hud.AddComponent<Camera>();
        ui.IsUi = true;
        ui.Depth = BattleTemplates.HudCameraDepth;
        ui.OrthographicSize = BattleTemplates.HudCameraSize;

        var info = new HUDBattleInfoView();
        var health = BattleTemplates.Child(hud, "Health", -19f, TopRowY);
        Box(health, "Back", new Vector2(2.5f, 0f), new Vector2(12f, 4.4f), Panel, 0, 1.2f);
        info.heartIcon = BattleTemplates.Child(health, "Heart", -1.6f, 0f);
        Box(info.heartIcon, "Shape", Vector2.Zero, new Vector2(3f, 3f), Color.FromHex("#e5484d"), 2, 1.4f);
        info.lbZombieKilled = Text(BattleTemplates.Child(health, "Counter", 3.6f, 0f), "0", 2.6f, UiBuild.TextLight, UiLayer, 2);
        info.battleKillZombieNumberObj = health;

        var progress = BattleTemplates.Child(hud, "Progress", 0.5f, TopRowY);
        Box(progress, "Back", Vector2.Zero, new Vector2(14f, 3f), Panel, 0, 1f);
        info.progressBar = progress.AddComponent<ProgressBar>();
        // One unit shorter than its back at either end and 0.7 lower above and below, which leaves
        // a frame around the bar.
        info.progressBar.Size = new Vector2(12f, 1.6f);
        info.progressBar.FillColor = Color.FromHex("#d94a3a");
        info.progressBar.BackColor = Color.FromHex("#4a3f52");
        info.progressBar.SortingLayer = UiLayer;
        info.progressBar.OrderInLayer = 1;
        info.battleProgressBarObj = progress;

        var quit = BattleTemplates.Child(hud, "Quit", 21.5f, TopRowY);
        info.btnQuit = Button(quit, new Vector2(5f, 4.4f), Color.FromHex("#a8343a"), "II", UiLayer);
        info.battleQuitObj = quit;
        BuildScroll(hud, quit, cam, ui);
        // BuildScroll has just created this child, so the lookup must come after it and use the
        // same name.
        info.zoomObj = quit.Find("Zoom");
        info.zoomY = ZoomY;

        var speed = BattleTemplates.Child(hud, "Speed", 13.5f, TopRowY);
        var speedButton = Button(speed, new Vector2(5f, 4f), Color.FromHex("#3d6b8f"), "x1", UiLayer);
        var speedControl = speed.AddComponent<ChangeBattleSpeed>();
        speedControl.btnButton = speedButton;
        // The label is the "x1" caption that Button created below this node, so Button must run
        // first. The root is inactive during the build, hence the search through inactive nodes
        // too.
        speedControl.speedText = speed.GetComponentInChildren<Label>(includeInactive: true)!;
        info.battleSpeedObj = speed;

        var abilities = BattleTemplates.Child(hud, "ActiveAbilities", 0f, AbilitiesY);
        var abilityView = new HUDActiveAbilityView();
        abilityView.lockedSkillFX = SkillTemplates.BuildLockedNotice(BattleTemplates.Child(abilities, "Notice", 0f, 6f));
        abilities.AddComponent(abilityView);

        (info.winPopup, info.winWithSeasonPopup, info.losePopup) = BattleResultLayout.Build(hud);
        BuildQuitPopup(hud);
        var infoNode = BattleTemplates.Child(hud, "Info");
        // Attached after the result popups are assigned, so the view never sits on a node with
        // those fields still empty.
        infoNode.AddComponent(info);
        return root;
    }

    // The drag area behind every HUD control, and the zoom button under the quit button, sliding in with it.
    private static void BuildScroll(Node hud, Node quit, Camera battleCam, Camera ui)
    {
        var area = BattleTemplates.Child(hud, "ScrollArea");
        area.Tag = BattleCameraScroll.Tag;
        var hit = area.AddComponent<HitArea>();
        // The node draws nothing, so there is no renderer to take a size from and the area is set
        // by hand.
        hit.FollowRenderer = false;
        hit.Size = new Vector2(400f, 200f);
        hit.SortingLayer = UiLayer;
        // HUD faces and captions use orders from 0 up, so this area ranks below them on the same
        // layer and gets only the touches they leave. Raising it to their range would let it
        // compete with the buttons.
        hit.OrderInLayer = int.MinValue + 1;
        var zoom = BattleTemplates.Child(quit, "Zoom", 0f, ZoomY);
        var scroll = new BattleCameraScroll
        {
            battleCam = battleCam,
            btn = hit,
            btnZoom = Button(zoom, new Vector2(5f, 4f), Color.FromHex("#3d6b8f"), "+/-", UiLayer),
            uiCamera = ui,
        };
        area.AddComponent(scroll);
    }

    /// <summary>
    /// Builds the popup hidden and fills the view that QuitBattleConfirmPopupMediator drives.
    /// Orders within the popup layer stack it: dim 0, edge 1, back 2, texts and button faces 3,
    /// captions and the close button from 4.
    /// </summary>
    private static void BuildQuitPopup(Node hud)
    {
        var holder = BattleTemplates.Child(hud, "QuitConfirm");
        var view = new QuitBattleConfirmPopupView();
        view.backGround = BattleTemplates.Child(holder, "Backdrop");
        Box(view.backGround, "Dim", Vector2.Zero, new Vector2(120f, 200f), Color.Black, 0, 0f, PopupLayer);
        // OnRegister looks for this Button to make a tap beside the popup close it. A press scale
        // of 1 keeps the dim area at full size while it is pressed.
        view.backGround.AddComponent<Button>().PressScale = 1f;
        view.backGround.SetActive(false);

        view.popup = BattleTemplates.Child(holder, "Popup");
        // The edge is 41 by 23 behind a back of 40 by 22, so half a unit shows on each side as a
        // border.
        Box(view.popup, "Edge", Vector2.Zero, new Vector2(41f, 23f), PanelEdge, 1, 2f, PopupLayer);
        Box(view.popup, "Back", Vector2.Zero, new Vector2(40f, 22f), Panel, 2, 2f, PopupLayer);
        Text(BattleTemplates.Child(view.popup, "Title", 0f, 5.5f), Localization.Get("TID_BATTLE_QUIT_TITLE"), 3.6f, UiBuild.TextLight, PopupLayer, 3);
        Text(BattleTemplates.Child(view.popup, "Info", 0f, 1f), Localization.Get("TID_BATTLE_QUIT_INFO"), 2.2f, Color.FromHex("#d9cbb8"), PopupLayer, 3);
        view.btnYes = Button(BattleTemplates.Child(view.popup, "Yes", -9f, -5.5f), new Vector2(14f, 5f), Color.FromHex("#a8343a"),
            Localization.Get("TID_BTN_YES"), PopupLayer, 3);
        view.btnNo = Button(BattleTemplates.Child(view.popup, "No", 9f, -5.5f), new Vector2(14f, 5f), Color.FromHex("#3d8f5a"),
            Localization.Get("TID_BTN_NO"), PopupLayer, 3);
        // Its outer corner lies at 18.5 + 2 = 20.5 and 9.5 + 2 = 11.5, exactly the corner of the
        // edge; resizing the edge means moving this button.
        view.btnClose = Button(BattleTemplates.Child(view.popup, "Close", 18.5f, 9.5f), new Vector2(4f, 4f), Color.FromHex("#5a4f63"), "X", PopupLayer, 4);
        view.popup.SetActive(false);
        // The holder itself is not hidden, only the backdrop and the popup, which the mediator
        // switches on and off separately.
        holder.AddComponent(view);
    }

    /// <summary>
    /// A null layer means the HUD's own layer; parts of the quit popup must pass PopupLayer or they
    /// end up among the HUD controls.
    /// </summary>
    private static RectShape Box(Node parent, string name, Vector2 position, Vector2 size, Color color, int order, float radius, string? layer = null)
    {
        var rect = BattleTemplates.Rect(parent, name, position, size, color, order, radius);
        rect.SortingLayer = layer ?? UiLayer;
        return rect;
    }

    private static Label Text(Node node, string text, float size, Color color, string layer, int order)
    {
        var label = node.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.SortingLayer = layer;
        label.OrderInLayer = order;
        return label;
    }

    /// <summary>
    /// Turns an existing node into a button: a face on the node itself and a caption child one
    /// order higher, so the face cannot cover the text. A button of order 3 therefore also occupies
    /// order 4.
    /// </summary>
    private static Button Button(Node node, Vector2 size, Color color, string caption, string layer, int order = 1)
    {
        var face = node.AddComponent<RectShape>();
        face.Size = size;
        face.Color = color;
        face.CornerRadius = 1f;
        face.SortingLayer = layer;
        face.OrderInLayer = order;
        Text(BattleTemplates.Child(node, "Caption"), caption, 2.6f, UiBuild.TextLight, layer, order + 1);
        return node.AddComponent<Button>();
    }
}

/// <summary>
/// Points the battle camera at the battle's own street, so the room screen's camera and this one never mix, and frames
/// the wide view for the screen it is shown on.
/// </summary>
public class BattleCameraRig : Component
{
    protected override void Awake()
    {
        var camera = Node.GetComponent<Camera>();
        if (camera != null)
        {
            // BattleTemplates puts this tag on the street's World node, so the battle context has
            // to be in the game world by the time this runs.
            camera.CullingRoot = GameWorld.Current.FindWithTag(BattleTemplates.WorldTag);
            var wide = BattleFraming.Wide(GameWorld.Current.ScreenSize);
            camera.OrthographicSize = wide.Size;
            Node.LocalPosition = wide.Position;
            // Finds the HUD camera by its node name, as a sibling of this one. If the parent, the
            // node or its camera is absent, the HUD keeps the size it was built with.
            if (Node.Parent?.Find("HUD")?.GetComponent<Camera>() is { } hud)
            {
                hud.OrthographicSize = BattleFraming.HudSize(GameWorld.Current.ScreenSize);
            }
        }
    }
}
