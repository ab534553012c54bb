/*
 * Supplies the builder functions that turn template names into node trees for the tower's floor
 * view and its effects. RegisterAll hands them to Templates, and a tree is built from its name
 * later, as when RoomPoolManager instantiates Room for its pool. BuildRoom creates one RoomView,
 * passes it through the panel builders, which store their nodes and components in its normal,
 * level-up, build and blueprint parts, and attaches it to the root at the end. Burst, BuildGasFly,
 * BuildBuildingEffect and BuildRoomFx make the effects, and OnHud lifts some of them to the top
 * bar's layer. The trees come out switched off, so whoever instantiates one decides when it shows.
 */
using System.Numerics;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.UI;

namespace Kelvane.Zombie;

/// <summary>The templates of the tower: the floor view and the effects its floors spawn.</summary>
public static class RoomTemplates
{
    /// <summary>
    /// The key that RoomPoolManager instantiates by default, so registration and pool have to agree
    /// on it.
    /// </summary>
    public const string Room = "Rooms/Room";
    /// <summary>
    /// Sets both the default pool size and the number of room effect templates. Pool indexes run
    /// from 0 to 14 while the effect ids run from 1 to 15, so index 0 goes with id 1 when counting
    /// in step.
    /// </summary>
    public const int FloorCount = 15;

    private static readonly Color Text = Color.White;
    private static readonly Color GasColor = Color.FromHex("#9be15d");
    private static readonly Color PendingColor = Color.FromHex("#ffe27a");
    private static readonly Color BarBack = Color.FromHex("#1d2026").WithAlpha(0.85f);
    /// <summary>
    /// Alpha 0 makes the glow invisible on a new floor, although its node is active; raising the
    /// alpha is what reveals it.
    /// </summary>
    private static readonly Color GlowStart = new(1f, 1f, 0.75f, 0f);

    /// <summary>Registers every template of the tower that is not registered yet.</summary>
    public static void RegisterAll()
    {
        Register(Room, BuildRoom);
        // Ids start at 1 and include FloorCount, giving names that end in 1 to 15.
        for (var id = 1; id <= FloorCount; id++)
        {
            // A for loop has one variable shared by its lambdas. Without this copy the builders,
            // which run after the loop, would see id at its final value, 16.
            var roomId = id;
            Register(RoomView.RoomFxResource + id, () => BuildRoomFx(roomId));
        }

        Register(RoomMediator.TapEffectResource, () => Burst("TapEffect", 0.35f, 2.2f, Color.White.WithAlpha(0.8f), 1.6f, true));
        // The pulse lives exactly as long as RoomMediator.GasPulseSeconds, so changing that
        // constant changes the effect with it.
        Register(RoomMediator.GasScaleResource, () => OnHud(Burst("GasScale", RoomMediator.GasPulseSeconds, 2f, GasColor.WithAlpha(0.9f), 3f, true)));
        Register(RoomMediator.GasFlyResource, () => OnHud(BuildGasFly()));
        Register(ResourceConfig.FXRoomBuilding, BuildBuildingEffect);
        // The two spending effects pass false for autoDespawn, unlike the tap and gas pulses
        // above, so their end is not left to the burst itself.
        Register(ResourceConfig.FXSpendDiamond, () => Burst("SpendDiamond", 1.2f, 1.6f, Color.FromHex("#7ad7ff"), 2f, false));
        Register(ResourceConfig.FXSpendSurvivor, () => Burst("SpendSurvivor", 1.2f, 1.6f, Color.FromHex("#ffb07a"), 2f, false));
        BluePrintLayout.RegisterTemplates();
    }

    /// <summary>
    /// Skips a name that is already taken, which lets RegisterAll run again without registering
    /// twice. The first builder registered under a name therefore stays in force.
    /// </summary>
    private static void Register(string name, Func<Node> build)
    {
        if (!Templates.Has(name))
        {
            Templates.Register(name, build);
        }
    }

    /// <summary>
    /// Builds one complete floor. The root is switched off first and the view is a plain object
    /// until the last step, so its fields can be filled in while nothing of the floor is running.
    /// </summary>
    private static Node BuildRoom()
    {
        var root = new Node("Room");
        root.SetActive(false);
        var view = new RoomView();

        var art = new Node("Art");
        art.SetParent(root);
        view.roomSprite = art.AddComponent<FloorArt>();

        view.centerObj = new Node("Center") { LocalPosition = FloorLayout.Center };
        view.centerObj.SetParent(root);

        // The touch area is one full pitch high, so floors stacked a pitch apart meet without a
        // dead strip between them.
        var touch = new Node("RoomUI") { LocalPosition = FloorLayout.Center };
        touch.SetParent(root);
        var hit = touch.AddComponent<HitArea>();
        hit.Size = new Vector2(FloorLayout.Width, FloorLayout.Pitch);
        view.roomUI = touch.AddComponent<TouchArea>();

        // The glow is a halo behind the floor: only its rim shows around the walls.
        var glow = FloorLayout.AddRect(root, "FullGlow", new Vector2(0f, FloorLayout.Pitch / 2f), new Vector2(FloorLayout.Width + 1.8f, FloorLayout.Pitch + 0.4f), GlowStart, -2, 0.9f);
        // The sprite and the fader are two handles on the same rectangle: a colour set through one
        // is what the other works on.
        view.normalUI.spFullGlow = glow;
        view.normalUI.fullGlow = new GlowFader(glow);

        // These calls need the view's UI parts to exist already, as they only fill them. Of the
        // four state panels just the normal one is left switched on, so a new floor starts in that
        // state; the other three turn themselves off at the end of their builders.
        BuildSurvivor(root, view);
        BuildNormalPanel(root, view);
        BuildLevelUpPanel(root, view);
        BuildBuildPanel(root, view);
        BuildBluePrintPanel(root, view);

        // Order 7 puts the tint over the name and gas labels, which use 6, so it colours the whole
        // inside of the room once switched on.
        var yolo = FloorLayout.AddRect(root, "YoloBoost", FloorLayout.Center, FloorLayout.InnerSize, Color.FromHex("#b6ff6a").WithAlpha(0.35f), 7, 0.6f);
        view.yoloBoostAnim = yolo.Node;
        view.yoloBoostAnim.SetActive(false);

        // Attached last, after the panels have filled the view, so the component joins the node
        // with its references in place.
        root.AddComponent(view);
        return root;
    }

    /// <summary>
    /// The outer node marks where the feet stand and the parts hang from the inner Body. Rectangles
    /// are placed by their centre: the legs cover 0 to 2.6, the shirt 2.5 to 5.3 and the head 5.2
    /// to 7.2, and these small overlaps keep gaps from showing between the parts.
    /// </summary>
    private static void BuildSurvivor(Node root, RoomView view)
    {
        var survivor = new Node("Survivor") { LocalPosition = FloorLayout.SurvivorPosition };
        survivor.SetParent(root);
        var body = new Node("Body");
        body.SetParent(survivor);
        FloorLayout.AddRect(body, "Shadow", new Vector2(0f, 0.1f), new Vector2(3f, 0.5f), Color.Black.WithAlpha(0.3f), 3, 0.25f);
        FloorLayout.AddRect(body, "Legs", new Vector2(0f, 1.3f), new Vector2(1.5f, 2.6f), Color.FromHex("#3a3f55"), 4, 0.3f);
        FloorLayout.AddRect(body, "Shirt", new Vector2(0f, 3.9f), new Vector2(2.4f, 2.8f), Color.FromHex("#9aa0a6"), 4, 0.5f);
        FloorLayout.AddRect(body, "Head", new Vector2(0f, 6.2f), new Vector2(2f, 2f), Color.FromHex("#f1c79a"), 4, 1f);
        FloorLayout.AddRect(body, "Hair", new Vector2(0f, 7f), new Vector2(2.1f, 0.7f), Color.FromHex("#5a3a22"), 4, 0.35f);
        view.normalUI.survivorAnimation = survivor.AddComponent<SurvivorAnimator>();
        view.normalUI.survivorClip = survivor.AddComponent<ClipAnimation>();
        // Both animation components sit on the same node. The clip starts disabled, so at first
        // only SurvivorAnimator is enabled there.
        view.normalUI.survivorClip.Enabled = false;
    }

    private static void BuildNormalPanel(Node root, RoomView view)
    {
        var panel = new Node("Normal");
        panel.SetParent(root);
        view.normalState = panel;
        var ui = view.normalUI;

        // The plate is 12 wide and its centre lies 5.6 to the right of the name's position, so it
        // begins 0.4 before the left-aligned text and ends 11.6 after it.
        FloorLayout.AddRect(panel, "NamePlate", FloorLayout.NamePosition + new Vector2(5.6f, 0f), new Vector2(12f, 2.2f), Color.Black.WithAlpha(0.35f), 5, 1.1f);
        ui.lbFloorName = FloorLayout.AddLabel(panel, "FloorName", FloorLayout.NamePosition, FloorLayout.NameFontSize, TextAlignment.Left, Text, 6);

        var barNode = new Node("GasBar") { LocalPosition = FloorLayout.BarPosition };
        barNode.SetParent(panel);
        ui.gasProgressBar = barNode.AddComponent<ProgressBar>();
        ui.gasProgressBar.Size = FloorLayout.BarSize;
        ui.gasProgressBar.BackColor = BarBack;
        ui.gasProgressBar.FillColor = GasColor;
        ui.gasProgressBar.CornerRadius = FloorLayout.BarSize.Y / 2f;
        ui.gasProgressBar.OrderInLayer = 5;

        // Lies exactly over the gas bar, with the same place, size and rounding, and is hidden
        // until the bar has to show as full. Move or resize the two together.
        var full = FloorLayout.AddRect(panel, "FullBar", FloorLayout.BarPosition, FloorLayout.BarSize, Color.FromHex("#ffb347"), 5, FloorLayout.BarSize.Y / 2f);
        full.Node.SetActive(false);
        ui.fullProgressBar = full.Node;

        ui.iconGas = FloorLayout.AddSprite(panel, "GasIcon", IconName.Gas, FloorLayout.GasIconPosition, FloorLayout.GasIconSize, 6).Node;
        ui.lbGasProduction = FloorLayout.AddLabel(panel, "Pending", FloorLayout.PendingPosition, FloorLayout.PendingFontSize, TextAlignment.Right, PendingColor, 6);
        ui.lbrevenueRate = FloorLayout.AddLabel(panel, "RevenueRate", FloorLayout.RatePosition, FloorLayout.RateFontSize, TextAlignment.Right, GasColor, 6);
        // Hidden at first, while the GPS label placed 1.6 below it is visible from the start.
        ui.lbrevenueRate.Node.SetActive(false);
        ui.lbGPS = FloorLayout.AddLabel(panel, "GPS", FloorLayout.RatePosition - new Vector2(0f, 1.6f), FloorLayout.RateFontSize, TextAlignment.Right, Text, 6);

        ui.particle = SparkleGroup(panel, "Particle", FloorLayout.PendingPosition - new Vector2(3f, 1f), PendingColor);
        ui.mana = SparkleGroup(panel, "Mana", Vector2.Zero, Color.FromHex("#8fe3ff"));

        var collect = new Node("CollectGas") { LocalPosition = FloorLayout.CollectPosition };
        collect.SetParent(panel);
        // The plus sign is a child of the holder, so switching collectGas on or off is enough to
        // show or hide it.
        FloorLayout.AddLabel(collect, "Plus", Vector2.Zero, 2.4f, TextAlignment.Center, GasColor, 7).Text = "+";
        collect.SetActive(false);
        ui.collectGas = collect;
    }

    /// <summary>
    /// Makes a hidden row of five sparks with a Sparkles component on their parent. The sparks are
    /// created before that component is added, so it finds them already in place.
    /// </summary>
    private static Node SparkleGroup(Node parent, string name, Vector2 position, Color color)
    {
        var group = new Node(name) { LocalPosition = position };
        group.SetParent(parent);
        for (var i = 0; i < 5; i++)
        {
            // Steps one unit per spark from -2 to 2, which centres the row on the group's
            // position.
            FloorLayout.AddRect(group, "Spark" + i, new Vector2(-2f + i, 0f), new Vector2(0.45f, 0.45f), color, 7, 0.22f);
        }

        group.AddComponent<Sparkles>();
        group.SetActive(false);
        return group;
    }

    /// <summary>
    /// Builds the level-up state, hidden until the view switches to it. Draw orders go up from the
    /// veil and plates at 5, through bars, faces and labels, to the button's dark cover at 9 and
    /// the note at 10 and 11; a new element needs an order that fits this stack.
    /// </summary>
    private static void BuildLevelUpPanel(Node root, RoomView view)
    {
        var panel = new Node("LevelUp");
        panel.SetParent(root);
        view.levelUpState = panel;
        var ui = view.levelUpUI;

        // The room stays visible under a veil, so the panel's texts read over any furniture.
        FloorLayout.AddRect(panel, "Veil", FloorLayout.Center, FloorLayout.InnerSize, Color.Black.WithAlpha(0.35f), 5, 0.6f);
        FloorLayout.AddRect(panel, "LevelPlate", FloorLayout.NamePosition + new Vector2(4.2f, 0f), new Vector2(9f, 2.2f), Color.Black.WithAlpha(0.45f), 5, 1.1f);
        ui.lbLevelNumber = FloorLayout.AddLabel(panel, "LevelNumber", FloorLayout.NamePosition, FloorLayout.NameFontSize, TextAlignment.Left, Text, 6);
        // The next achievement: its icon, then its text in up to two lines beside the level, on a plate over the lamp,
        // low enough to stay clear of the note that appears above the floor.
        FloorLayout.AddRect(panel, "BonusPlate", new Vector2(FloorLayout.InnerLeft + 26.6f, BonusY - 0.8f), new Vector2(30f, 3.6f), Color.Black.WithAlpha(0.55f), 5, 1f);
        ui.bonusIcon = FloorLayout.AddSprite(panel, "BonusIcon", IconName.LevelRewardMoreProfit, new Vector2(FloorLayout.InnerLeft + 12.4f, BonusY), new Vector2(2.2f, 2.2f), 6);
        ui.lbLevelBonus = FloorLayout.AddLabel(panel, "LevelBonus", new Vector2(FloorLayout.InnerLeft + 13.8f, BonusY), 1.3f, TextAlignment.Left, Text, 6);
        // The text starts 13.8 from the inner left wall, so taking 14.6 off the inner width makes
        // lines wrap 0.8 before the right wall.
        ui.lbLevelBonus.WrapWidth = FloorLayout.InnerRight - FloorLayout.InnerLeft - 14.6f;

        var barNode = new Node("LevelBar") { LocalPosition = LevelBarPosition };
        barNode.SetParent(panel);
        ui.lvlProgressBar = barNode.AddComponent<ProgressBar>();
        ui.lvlProgressBar.Size = LevelBarSize;
        ui.lvlProgressBar.BackColor = BarBack;
        ui.lvlProgressBar.FillColor = LevelColor;
        ui.lvlProgressBar.CornerRadius = LevelBarSize.Y / 2f;
        ui.lvlProgressBar.OrderInLayer = 6;
        // The sparks share the bar's position and colour, so they have to follow if the bar is
        // moved.
        ui.particleProgressBar = SparkleGroup(panel, "BarParticle", LevelBarPosition, LevelColor);

        ui.spSurvivor = FloorLayout.AddSprite(panel, "Survivor", "", FloorLayout.SurvivorPosition, new Vector2(3f, 7f), 6);
        ui.spSurvivor.Node.SetActive(false);

        // The level-up button: the green face with its arrow at rest, the darker face while held.
        var levelButton = new Node("LevelUpButton") { LocalPosition = LevelButtonPosition };
        levelButton.SetParent(panel);
        levelButton.AddComponent<HitArea>().Size = LevelButtonSize;
        ui.btnLevelUp = levelButton.AddComponent<TouchArea>();
        // The view and its level-up part refer to the same touch area. Replace both references
        // together, or one would point to a button that is no longer there.
        view.btnLevelUp = ui.btnLevelUp;
        ui.bgWithArrow = FloorLayout.AddSprite(levelButton, "BgWithArrow", UiSprites.ButtonGreen, Vector2.Zero, LevelButtonSize, 6).Node;
        // A child of the green face, not of the button, so the arrow disappears with that face
        // when the darker one is shown.
        FloorLayout.AddSprite(ui.bgWithArrow, "Arrow", UiSprites.Upgrade, new Vector2(-LevelButtonSize.X / 2f + 1.9f, 0f), new Vector2(2.6f, 2.6f), 7);
        // Drawn at 96% of the button's size, 11.52 by about 4.42, so the button seems to shrink
        // slightly while held. The hit area keeps its full size.
        ui.bg = FloorLayout.AddSprite(levelButton, "Bg", UiSprites.ButtonBlue, Vector2.Zero, LevelButtonSize * 0.96f, 6).Node;
        ui.bg.SetActive(false);
        // Icon and price belong to the button itself, so they stay visible whichever face is on.
        var gasIcon = FloorLayout.AddSprite(levelButton, "GasIcon", IconName.Gas, new Vector2(-1.2f, -0.05f), new Vector2(2f, 2f), 8);
        ui.lbLevelPrice = FloorLayout.AddLabel(levelButton, "LevelPrice", new Vector2(LevelButtonSize.X / 2f - 0.8f, 0f), 2.2f, TextAlignment.Right, PendingColor, 8);
        // A long price ("1.14K") is drawn smaller rather than over the gas icon to its left.
        ui.lbLevelPrice.MaxWidth = ui.lbLevelPrice.Node.LocalPosition.X - (gasIcon.Node.LocalPosition.X + gasIcon.Size.X / 2f) - 0.3f;
        // Order 9 lies above the icon and price at 8, so the cover dims the whole button, not just
        // its face.
        var disable = FloorLayout.AddRect(levelButton, "Disable", Vector2.Zero, LevelButtonSize, Color.FromHex("#20242c").WithAlpha(0.7f), 9, 1f);
        disable.Node.SetActive(false);
        ui.spDisable = disable.Node;
        ui.sprite = panel.AddComponent<StateAnimator>();
        ui.arrow = SparkleGroup(levelButton, "Arrow", new Vector2(0f, LevelButtonSize.Y / 2f), Color.White);

        // The three buttons are 3.6 wide and stand 4.2 apart, which leaves 0.6 between neighbours.
        ui.btnWeapon = SmallButton(panel, "WeaponButton", new Vector2(-17.6f, SmallButtonY), IconName.LevelRewardAtkDame);
        ui.btnAbility = SmallButton(panel, "AbilityButton", new Vector2(-13.4f, SmallButtonY), IconName.LevelRewardAtkSpeed);
        // Passes no icon because the next step writes a letter on the face instead.
        ui.btnInfo = SmallButton(panel, "InfoButton", new Vector2(-9.2f, SmallButtonY), null);
        FloorLayout.AddLabel(ui.btnInfo.Node, "I", new Vector2(0f, 0.05f), 2.2f, TextAlignment.Center, Text, 8).Text = "i";
        // Both attachments use the same class and the flag tells them apart. They need the button
        // nodes, so they come after the buttons are made.
        view.weaponUI = WeaponAndAbilityUI.Attach(ui.btnWeapon.Node, weapon: true);
        view.abilityUI = WeaponAndAbilityUI.Attach(ui.btnAbility.Node, weapon: false);
        // The note appears on the seam above the floor and shrinks away there, rising a little: it moves in a holder
        // low enough that its rise ends on the seam, clear of this floor's texts and of the level-up button above.
        var noteHolder = new Node("NoteHolder") { LocalPosition = new Vector2(0f, NoteHolderY) };
        noteHolder.SetParent(panel);
        var note = new Node("Note");
        note.SetParent(noteHolder);
        FloorLayout.AddRect(note, "Back", Vector2.Zero, new Vector2(30f, 2.8f), Color.Black.WithAlpha(0.7f), 10, 1.4f);
        FloorLayout.AddLabel(note, "Text", Vector2.Zero, 1.5f, TextAlignment.Center, Text, 11);
        note.SetActive(false);
        ui.note = note;
        panel.SetActive(false);
    }

    private const float SmallButtonY = 7.2f;
    private const float NoteHolderY = 3.5f;
    /// <summary>
    /// Shared by the bonus plate, icon and text, so the three move as one. Being a const, it
    /// compiles only as long as FloorLayout.InnerTop is a const too.
    /// </summary>
    private const float BonusY = FloorLayout.InnerTop - 2.2f;
    private static readonly Color LevelColor = Color.FromHex("#7ab8ff");
    /// <summary>
    /// Gives the size of the hit area, both faces and the dark cover, and places the arrow and
    /// price relative to the edges, so one change here resizes the button as a whole.
    /// </summary>
    private static readonly Vector2 LevelButtonSize = new(12f, 4.6f);
    /// <summary>
    /// With half the width being 6, an offset of 7.4 leaves 1.4 between the button and the inner
    /// right wall.
    /// </summary>
    private static readonly Vector2 LevelButtonPosition = new(FloorLayout.InnerRight - 7.4f, FloorLayout.InnerBottom + 4.4f);
    private static readonly Vector2 LevelBarPosition = new(-2f, FloorLayout.InnerBottom + 1.6f);
    private static readonly Vector2 LevelBarSize = new(30f, 1.3f);

    /// <summary>
    /// Returns the Button on the face's own node, so callers can hang more children from its Node.
    /// A null icon leaves the face blank.
    /// </summary>
    private static Button SmallButton(Node parent, string name, Vector2 position, string? icon)
    {
        var rect = FloorLayout.AddRect(parent, name, position, new Vector2(3.6f, 3.6f), Color.FromHex("#44495a"), 6, 0.7f);
        if (icon != null)
        {
            FloorLayout.AddSprite(rect.Node, "Icon", icon, Vector2.Zero, new Vector2(2.6f, 2.6f), 7);
        }

        return rect.Node.AddComponent<Button>();
    }

    /// <summary>
    /// The sign starts with the view's own inactive icon and price colour, so a new floor looks
    /// unavailable until these are changed. Labels and gas icon are children of the sign, with
    /// positions counted from its centre.
    /// </summary>
    private static void BuildBuildPanel(Node root, RoomView view)
    {
        var panel = new Node("Build");
        panel.SetParent(root);
        view.buildFloorState = panel;
        var ui = view.buildFloorUI;
        var sign = FloorLayout.AddSprite(panel, "Sign", ui.inActiveIcon, FloorLayout.BuildPanelPosition, FloorLayout.BuildPanelSize, 5);
        ui.spBuildFloor = sign;
        view.btnBuildFloor = sign.Node.AddComponent<Button>();
        ui.lbFloorName = FloorLayout.AddLabel(sign.Node, "FloorName", new Vector2(0f, 1.9f), 1.8f, TextAlignment.Center, Text, 6);
        FloorLayout.AddSprite(sign.Node, "GasIcon", IconName.Gas, new Vector2(-3.4f, -1.8f), FloorLayout.GasIconSize, 6);
        ui.lbPrice = FloorLayout.AddLabel(sign.Node, "Price", new Vector2(-1.8f, -1.8f), 2.2f, TextAlignment.Left, ui.inActivePriceColor, 6);
        panel.SetActive(false);
    }

    /// <summary>
    /// Like the build panel, but with the sign shifted and narrowed, and with fixed colours in
    /// place of the inactive ones.
    /// </summary>
    private static void BuildBluePrintPanel(Node root, RoomView view)
    {
        var panel = new Node("BluePrint");
        panel.SetParent(root);
        view.bluePrintState = panel;
        var ui = view.buildFloorWithBluePrintUI;
        // The sign leaves the floor's left part to the blueprint picture.
        var at = new Vector2(FloorLayout.BuildPanelPosition.X + 5.2f, FloorLayout.BuildPanelPosition.Y);
        // Moving the centre by 5.2 and cutting the width by 3 shifts the left edge 6.7 to the
        // right and the right edge 3.7.
        var sign = FloorLayout.AddSprite(panel, "Sign", UiSprites.ButtonBlue, at, new Vector2(FloorLayout.BuildPanelSize.X - 3f, FloorLayout.BuildPanelSize.Y), 5);
        ui.btnBluePrintSprite = sign;
        ui.btnBluePrint = sign.Node.AddComponent<Button>();
        ui.lbFloorName = FloorLayout.AddLabel(sign.Node, "FloorName", new Vector2(0f, 1.9f), 1.8f, TextAlignment.Center, Text, 6);
        // "Floor 10th needs a blueprint" is wider than the narrowed sign: it is drawn smaller instead of spilling.
        ui.lbFloorName.MaxWidth = sign.Size.X - 1.6f;
        FloorLayout.AddSprite(sign.Node, "GasIcon", IconName.Gas, new Vector2(-3.4f, -1.8f), FloorLayout.GasIconSize, 6);
        ui.lbPrice = FloorLayout.AddLabel(sign.Node, "Price", new Vector2(-1.8f, -1.8f), 2.2f, TextAlignment.Left, Text, 6);
        panel.SetActive(false);
    }

    /// <summary>
    /// The id only goes into the node's name: the light looks the same for each floor. A floor with
    /// its own look would need to branch on the id here.
    /// </summary>
    private static Node BuildRoomFx(int roomId)
    {
        var fx = new Node("RoomFx" + roomId);
        fx.SetActive(false);
        FloorLayout.AddRect(fx, "Light", new Vector2(6f, 4.4f), new Vector2(9f, 2.2f), Color.FromHex("#fff4c2").WithAlpha(0.16f), 1, 1.1f);
        fx.AddComponent<AmbientFlicker>();
        return fx;
    }

    /// <summary>
    /// Builds a one-shape effect. The node is off while the burst's settings are written, so they
    /// are in place before it is switched on.
    /// </summary>
    private static Node Burst(string name, float lifetime, float growth, Color color, float size, bool autoDespawn)
    {
        var node = new Node(name);
        node.SetActive(false);
        // A corner radius of half the side turns the square into a disc.
        FloorLayout.AddRect(node, "Ring", Vector2.Zero, new Vector2(size, size), color, 20, size / 2f);
        var burst = node.AddComponent<BurstEffect>();
        burst.Lifetime = lifetime;
        burst.Growth = growth;
        burst.AutoDespawn = autoDespawn;
        return node;
    }

    // Effects that play on the top bar draw over it.
    private static Node OnHud(Node effect)
    {
        // The builders return switched-off nodes, so a search without inactive ones could pass
        // over their shapes. Adding 20 keeps the order inside an effect: the pulse goes from 20 to
        // 40 and the flying icon from 21 to 41.
        foreach (var r in effect.GetComponentsInChildren<Renderable>(includeInactive: true))
        {
            r.SortingLayer = SortingLayerNames.Of(SortingLayer.TopBar);
            r.OrderInLayer += 20;
        }

        return effect;
    }

    /// <summary>
    /// Sets up only the icon and the GasFlight component; no route is given here, so a user of the
    /// effect must not expect a default one from the template.
    /// </summary>
    private static Node BuildGasFly()
    {
        var node = new Node("GasFly");
        node.SetActive(false);
        FloorLayout.AddSprite(node, "Icon", IconName.Gas, Vector2.Zero, new Vector2(3f, 3f), 21);
        node.AddComponent<GasFlight>();
        return node;
    }

    private static Node BuildBuildingEffect()
    {
        var node = new Node("EffectRoomBuilding");
        node.SetActive(false);
        var dust = Color.FromHex("#d8c8a8").WithAlpha(0.8f);
        for (var i = 0; i < 6; i++)
        {
            // Spreads six puffs from x -17 to 18 in steps of 7. The remainder of i alternates
            // their height between 1 and 2.5 above the inner floor, which breaks up the line.
            FloorLayout.AddRect(node, "Dust" + i, new Vector2(-17f + i * 7f, FloorLayout.InnerBottom + 1f + (i % 2) * 1.5f), new Vector2(4f, 3f), dust, 9, 1.5f);
        }

        var burst = node.AddComponent<BurstEffect>();
        // Ends one second before RoomUnlockCommand.EffectSeconds is over, so that constant has to
        // stay above 1 for the dust to have a positive lifetime.
        burst.Lifetime = RoomUnlockCommand.EffectSeconds - 1f;
        burst.Growth = 2f;
        burst.AutoDespawn = false;
        return node;
    }
}
