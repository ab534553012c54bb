/*
 * Assembles the tower's node trees under the main scene's root and holds the small components that
 * wake and place them. Build registers the templates, adds the floor pool and tower view switched
 * off, lets the other layouts add their parts and then attaches RoomTowerBoot. When that component
 * awakes it switches the root's children on, which makes the pool instantiate its floors.
 * Afterwards InstructionPlacement moves the hint according to the banners on show, and
 * FriendsTimePlacement reads the hint's position to keep the bonus time below it.
 */
using System.Numerics;
using Kelvane.Utils;
using Shelter.Engine;
using Shelter.Engine.UI;

namespace Kelvane.Zombie;

/// <summary>
/// Builds the tower into the main scene: the floor pool and the tower view with its scroll area, roof, ground,
/// sky and hints, at the values of a tower of one floor.
/// </summary>
public static class RoomTowerLayout
{
    public const string TowerName = "RoomHUD";
    /// <summary>
    /// Used for the tower node and for the scroll view's FollowerBaseY. If the two differed,
    /// SnapFollower would make the tower jump on start.
    /// </summary>
    public const float TowerBaseY = 2f;
    /// <summary>
    /// With the length at its base value, RoomScrollView.Lowest equals Limit, so a tower of one
    /// floor cannot be scrolled.
    /// </summary>
    public const float ContentLengthStart = RoomScrollView.BaseContentLength;
    public const float ViewWidth = 54f;
    public const float ViewHeight = 110f;

    /// <summary>
    /// The order matters: templates have to be registered before the pool wakes, since its Init
    /// instantiates the room template.
    /// </summary>
    public static void Build(Node root)
    {
        RoomTemplates.RegisterAll();

        var pool = new Node(RoomPoolManager.ObjectName) { Tag = RoomPoolManager.ObjectName };
        // Switched off before the component is added, because RoomPoolManager fills the pool in
        // OnEnable. This holds that work back until RoomTowerBoot switches the node on.
        pool.SetActive(false);
        pool.SetParent(root);
        pool.AddComponent<RoomPoolManager>();

        var hud = BuildTowerView();
        hud.SetParent(root);

        LevellingLayout.Build(root);
        BoostLayout.Build(root);
        MovingOnLayout.Build(root);
        RoadLayout.Build(root);
        ShopLayout.Build(root);
        // Attached to the root itself, as it works on the root's direct children.
        root.AddComponent<RoomTowerBoot>();
        RoomDevDriver.AttachTo(root);
    }

    /// <summary>
    /// Fills a RoomHUDView by hand and attaches it at the end to a node that is still off, so the
    /// view has its references before it wakes.
    /// </summary>
    private static Node BuildTowerView()
    {
        var hud = new Node(TowerName);
        hud.SetActive(false);
        var view = new RoomHUDView();

        // The sky hangs from this node, outside the scroll area, so scrolling moves the tower in
        // front of it.
        view.MainObject = new Node("MainObject") { LocalPosition = new Vector2(0f, RoomHUDView.MainObjectStartY) };
        view.MainObject.SetParent(hud);
        BuildSky(view.MainObject);

        var area = new Node("ScrollArea");
        area.SetParent(hud);
        // Sits on the same node as the scroll view, giving its pointer handlers an area of 54 by
        // 110 to react to.
        area.AddComponent<HitArea>().Size = new Vector2(ViewWidth, ViewHeight);
        view.scrollView = area.AddComponent<RoomScrollView>();
        // Draws nothing: only its position counts. Starting at ContentX and ScrollBase makes the
        // follower's target exactly (0, TowerBaseY), where the tower is placed below.
        view.scrollContent = new Node("Content") { LocalPosition = new Vector2(RoomHUDView.ContentX, RoomHUDView.ScrollBase) };
        view.scrollContent.SetParent(area);
        view.tower = new Node("Tower") { LocalPosition = new Vector2(0f, TowerBaseY) };
        view.tower.SetParent(area);
        view.scrollView.Content = view.scrollContent;
        view.scrollView.Follower = view.tower;
        view.scrollView.FollowerBaseY = TowerBaseY;
        view.scrollView.ContentLength = ContentLengthStart;
        BuildGround(view.tower);

        // One pitch up is the top of a single floor. As a child of the tower, the roof scrolls
        // along with it.
        view.Top = new Node("Top") { LocalPosition = new Vector2(RoomHUDView.TopX, FloorLayout.Pitch) };
        view.Top.SetParent(view.tower);
        view.btnRoofTop = BuildRoof(view.Top);

        view.instruction = BuildInstruction(hud);
        // This node and the next two are bare holders without shapes of their own; of the three,
        // only friendList starts switched off.
        view.blueprintInfo = new Node("BlueprintInfo");
        view.blueprintInfo.SetParent(hud);
        view.btnBluePrintInfo = new Node("BluePrintInfoButton");
        view.btnBluePrintInfo.SetParent(hud);
        view.friendList = new Node("FriendList");
        view.friendList.SetParent(hud);
        view.friendList.SetActive(false);

        hud.AddComponent(view);
        return hud;
    }

    // Heights in the sky's own space; the ground line of a one-floor tower sits near -99.
    private static readonly (float Y, string Color)[] SkyStops =
    {
        (-138f, "#f7b267"), (-100f, "#f79d65"), (-83f, "#e07a6a"), (-66f, "#b8637a"), (-48f, "#7d5484"),
        (-26f, "#4b4a82"), (7f, "#2d3a72"), (52f, "#1d2756"), (122f, "#141a3d"), (252f, "#0c1028"),
    };

    /// <summary>
    /// Paints the gradient as 130 flat bands, each 3 high, from -138 to 252, coloured by the value
    /// at its middle. The stops have to stay in rising order, as the loop's limits and SkyAt both
    /// depend on it.
    /// </summary>
    private static void BuildSky(Node main)
    {
        const float band = 3f;
        var k = 0;
        for (var y = SkyStops[0].Y; y < SkyStops[^1].Y; y += band)
        {
            // The extra 0.05 of height makes neighbouring bands overlap, so no hairline shows
            // between them.
            FloorLayout.AddRect(main, "Sky" + k++, new Vector2(0f, y + band / 2f), new Vector2(140f, band + 0.05f), SkyAt(y + band / 2f), -60);
        }

        // Continues the end colours beyond the gradient, down to -338 and, with the next
        // rectangle, up to 552.
        FloorLayout.AddRect(main, "SkyBelow", new Vector2(0f, SkyStops[0].Y - 100f), new Vector2(140f, 200f), Color.FromHex(SkyStops[0].Color), -60);
        FloorLayout.AddRect(main, "SkyAbove", new Vector2(0f, SkyStops[^1].Y + 150f), new Vector2(140f, 300f), Color.FromHex(SkyStops[^1].Color), -60);
        // The fixed seed gives the same stars on each build. Adding or reordering draws in the
        // loop rearranges them.
        var random = new Random(7);
        for (var i = 0; i < 70; i++)
        {
            var y = -38f + (float)random.NextDouble() * 330f;
            var x = -27f + (float)random.NextDouble() * 54f;
            var size = 0.15f + (float)random.NextDouble() * 0.3f;
            // Stars get brighter with height: the first factor is 0.1 at y -38, 0.5 at y 22 and 1
            // from y 82 up. The random factor then scales it by 0.4 to 1.
            var alpha = Math.Clamp((y + 38f) / 120f, 0.1f, 1f) * (0.4f + (float)random.NextDouble() * 0.6f);
            FloorLayout.AddRect(main, "Star" + i, new Vector2(x, y), new Vector2(size, size), Color.White.WithAlpha(alpha), -59, size / 2f);
        }

        FloorLayout.AddRect(main, "Moon", new Vector2(15f, -50f), new Vector2(6f, 6f), Color.FromHex("#fff1c9"), -58, 3f);
        FloorLayout.AddRect(main, "MoonGlow", new Vector2(15f, -50f), new Vector2(12f, 12f), Color.FromHex("#fff1c9").WithAlpha(0.12f), -59, 6f);
        string[] hills = { "#5e4668", "#3f3452" };
        for (var i = 0; i < hills.Length; i++)
        {
            for (var h = -3; h <= 3; h++)
            {
                // Heights cycle through 10, 13 and 16, and the row index shifts the cycle so the
                // two rows differ. Adding 3 keeps the remainder from going negative for h below 0.
                var height = 10f + (h + 3 + i) % 3 * 3f;
                // Half the height cancels out, so hills stand level whatever their size: at -103
                // in the first row and -105 in the second, which is drawn in front.
                FloorLayout.AddRect(main, $"Hill{i}_{h}", new Vector2(h * 15f + i * 7f, -100f + height / 2f - 3f - i * 2f), new Vector2(20f, height), Color.FromHex(hills[i]), -58 + i, 6f);
            }
        }
    }

    /// <summary>
    /// Finds the first stop at or above y and blends from the stop before it. For y -119, between
    /// -138 and -100, the share is 19 / 38 = 0.5. Two stops at equal height would risk a division
    /// by zero; above the last stop its colour is returned.
    /// </summary>
    private static Color SkyAt(float y)
    {
        for (var i = 1; i < SkyStops.Length; i++)
        {
            if (y <= SkyStops[i].Y)
            {
                var (y0, c0) = SkyStops[i - 1];
                var (y1, c1) = SkyStops[i];
                return Color.Lerp(Color.FromHex(c0), Color.FromHex(c1), (y - y0) / (y1 - y0));
            }
        }

        return Color.FromHex(SkyStops[^1].Color);
    }

    /// <summary>Wide enough for the screen, narrow enough to leave it whole when moving on slides the tower 80 aside.</summary>
    public const float GroundWidth = 104f;

    /// <summary>
    /// Height 0 is where the first floor stands, and the layers go down from there: foundation and
    /// dirt start at 0, the sidewalk covers -8 to -10 and the street -10 to -50.
    /// </summary>
    private static void BuildGround(Node tower)
    {
        FloorLayout.AddRect(tower, "Foundation", new Vector2(0f, -1.5f), new Vector2(FloorLayout.Width + 2f, 3f), Color.FromHex("#2a2d33"), -4);
        FloorLayout.AddRect(tower, "Dirt", new Vector2(0f, -4f), new Vector2(GroundWidth, 8f), Color.FromHex("#5b4632"), -5);
        FloorLayout.AddRect(tower, "Sidewalk", new Vector2(0f, -9f), new Vector2(GroundWidth, 2f), Color.FromHex("#8a8f99"), -5);
        FloorLayout.AddRect(tower, "Street", new Vector2(0f, -30f), new Vector2(GroundWidth, 40f), Color.FromHex("#3a3d44"), -6);
        for (var k = -4; k <= 4; k++)
        {
            // Dashes 6 long at every 12 units leave equal gaps. The nine of them reach from -51 to
            // 51, just inside the ground's half width of 52.
            FloorLayout.AddRect(tower, "Lane" + k, new Vector2(k * 12f, -22f), new Vector2(6f, 0.6f), Color.FromHex("#e6d27a").WithAlpha(0.8f), -5);
        }

        FloorLayout.AddRect(tower, "Curb", new Vector2(0f, -10.2f), new Vector2(GroundWidth, 0.5f), Color.FromHex("#5c616b"), -5);
    }

    private static Button BuildRoof(Node top)
    {
        // Cancels the sideways offset of Top, so the roof's shapes can be placed around the
        // tower's middle line.
        var roof = new Node("Roof") { LocalPosition = new Vector2(-RoomHUDView.TopX, 0f) };
        roof.SetParent(top);
        var concrete = Color.FromHex("#2a2d33");
        FloorLayout.AddRect(roof, "Slab", new Vector2(0f, 0.6f), new Vector2(FloorLayout.Width + 1f, 1.2f), concrete, 3);
        FloorLayout.AddRect(roof, "Parapet", new Vector2(0f, 1.6f), new Vector2(FloorLayout.Width + 1f, 0.8f), Color.FromHex("#3b3f47"), 3);
        FloorLayout.AddRect(roof, "Tank", new Vector2(-14f, 4.2f), new Vector2(5f, 4.4f), Color.FromHex("#6b5a4a"), 2, 0.6f);
        FloorLayout.AddRect(roof, "TankLegs", new Vector2(-14f, 2.4f), new Vector2(4f, 0.8f), concrete, 2);
        FloorLayout.AddRect(roof, "Antenna", new Vector2(15f, 6f), new Vector2(0.35f, 8f), Color.FromHex("#9aa0a6"), 2);
        FloorLayout.AddRect(roof, "AntennaTip", new Vector2(15f, 10.1f), new Vector2(0.8f, 0.8f), Color.FromHex("#ff5a4a"), 2, 0.4f);
        var chest = FloorLayout.AddRect(roof, "BlueprintChest", new Vector2(5f, 3.2f), new Vector2(4.4f, 2.6f), Color.FromHex("#2f6fa8"), 3, 0.5f);
        FloorLayout.AddRect(chest.Node, "Lid", new Vector2(0f, 0.9f), new Vector2(4.6f, 0.8f), Color.FromHex("#4a8fd0"), 4, 0.3f);
        // The roof's button is the chest alone; the slab, tank and antenna do not react to taps
        // through it.
        return chest.Node.AddComponent<Button>();
    }

    /// <summary>
    /// Builds the hint switched off, at the height InstructionPlacement aims for when no banner is
    /// showing. The banner's height comes from HalfHeight, which FriendsTimePlacement also uses to
    /// find the hint's lower edge, so the two stay in step.
    /// </summary>
    private static Node BuildInstruction(Node hud)
    {
        var hint = new Node("Instruction") { LocalPosition = new Vector2(0f, InstructionPlacement.ShownY) };
        hint.SetParent(hud);
        hint.AddComponent<InstructionPlacement>();
        FloorLayout.AddSprite(hint, "Back", UiSprites.Banner, Vector2.Zero, new Vector2(44f, InstructionPlacement.HalfHeight * 2f), 30);
        var label = FloorLayout.AddLabel(hint, "Text", Vector2.Zero, 1.9f, TextAlignment.Center, Color.White, 31);
        // Falls back to the built-in English text when the key has no localised entry.
        label.Text = Localization.Has(InstructionKey) ? Localization.Get(InstructionKey) : InstructionText;
        hint.SetActive(false);
        return hint;
    }

    public const string InstructionKey = "TID_TOWER_BUILD_HINT";
    public const string InstructionText = "Build floors to make gas - tap a floor to collect it";
}

/// <summary>
/// Wakes the main scene's objects before its root builds the game context (the root's own component wakes first
/// otherwise), so the floor pool exists and every view of the scene is waiting for the context: their mediators
/// then register before the start sequence lays out the rooms and raises its events.
/// </summary>
public sealed class RoomTowerBoot : Component
{
    /// <summary>
    /// Goes through the root's direct children and leaves each of them active. Something that has
    /// to stay hidden must therefore sit deeper, as the hint does under the tower view.
    /// </summary>
    protected override void Awake()
    {
        var children = Node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveSelf)
            {
                // A child that is already on is switched off first, since switching on an active
                // node would change nothing and not wake it here.
                child.SetActive(false);
            }

            child.SetActive(true);
        }
    }
}

/// <summary>
/// Keeps the first floors' hint clear of the banners under the top bar: below the fog-away banner while that one
/// shows, and up out of sight while an in-game notification shows.
/// </summary>
public sealed class InstructionPlacement : Component
{
    public const float ShownY = 33f;
    public const float BelowFogY = 30.4f;
    public const float HalfHeight = 3.2f;
    public const float HiddenY = 58f;
    /// <summary>
    /// At this speed the way from ShownY to HiddenY, 25 units, takes about 0.42 seconds.
    /// </summary>
    public const float UnitsPerSecond = 60f;

    /// <summary>
    /// Worked out afresh on each read, with the notification taking precedence over the fog banner.
    /// IsSet is checked before Get, so a view that has not been registered counts as not showing.
    /// </summary>
    public float TargetY
    {
        get
        {
            if (ServiceLocator.IsSet<Kelvane.Zombie.UI.UIIngameNotificationView>() && ServiceLocator.Get<Kelvane.Zombie.UI.UIIngameNotificationView>().IsShowing)
            {
                return HiddenY;
            }

            return ServiceLocator.IsSet<FogAwayNotification>() && ServiceLocator.Get<FogAwayNotification>().Wanted ? BelowFogY : ShownY;
        }
    }

    protected override void Update()
    {
        var p = Node.LocalPosition;
        var target = TargetY;
        if (p.Y != target)
        {
            var step = UnitsPerSecond * Time.UnscaledDeltaTime;
            // Lands exactly on the target once the rest is no longer than a step, otherwise the
            // hint would swing around it. With steps of 1, going from 33 to 30.4 passes 32 and 31
            // and then ends on 30.4.
            Node.LocalPosition = new Vector2(p.X, MathF.Abs(target - p.Y) <= step ? target : p.Y + MathF.Sign(target - p.Y) * step);
        }
    }
}

/// <summary>
/// Keeps the friends bonus's time clear of the first floors' hint: below the fog-away banner the hint reaches down
/// over the time's place, and the time then steps down under it (and back once the hint is gone or up again).
/// </summary>
public sealed class FriendsTimePlacement : Component
{
    public const float Gap = 0.4f;

    /// <summary>The time's own place, in its parent's units.</summary>
    public float restY;

    /// <summary>Half the time's height, in its parent's units.</summary>
    public float halfHeight;

    /// <summary>
    /// Kept between frames to save searching the world. It stays null as long as no hint is found,
    /// and the search is then repeated each frame.
    /// </summary>
    private InstructionPlacement? _hint;

    protected override void LateUpdate()
    {
        // A hint that is being destroyed is dropped and looked up again, so the time does not
        // follow a dying node.
        if (_hint == null || _hint.Node.IsDestroying)
        {
            _hint = GameWorld.Current.FindObjectOfType<InstructionPlacement>();
        }

        var parent = Node.Parent;
        // Without a parent there is no space to convert the hint's edge into, so the time stays
        // where it is.
        if (parent == null)
        {
            return;
        }

        var y = restY;
        // The hint counts only while it is active and its sprite is visible; one faded to an alpha
        // of 0.01 or less lets the time return to restY.
        if (_hint is { } hint && hint.Node.ActiveInHierarchy && hint.Node.GetComponentInChildren<SpriteRenderer>() is { Color.A: > 0.01f })
        {
            // The two nodes have different parents, so the edge goes through world space into the
            // units of restY.
            var hintBottom = parent.WorldToLocal(hint.Node.LocalToWorld(new Vector2(0f, -InstructionPlacement.HalfHeight))).Y;
            // The minimum can only lower the time. In equal units, with restY 28 and halfHeight 1,
            // a hint at 30.4 ends at 27.2 and gives 25.8; at 33 it ends at 29.8, the limit is 28.4
            // and the time stays at 28.
            y = MathF.Min(restY, hintBottom - Gap - halfHeight);
        }

        var p = Node.LocalPosition;
        if (p.Y != y)
        {
            Node.LocalPosition = new Vector2(p.X, y);
        }
    }
}
