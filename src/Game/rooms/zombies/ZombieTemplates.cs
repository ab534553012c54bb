using System.Numerics;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Controller;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.UI;

namespace Kelvane.Zombie;

/// <summary>Where the zombie layer sits on the main screen: its origin is the walkers' feet on the street.</summary>
public static class ZombieLayout
{
    /// <summary>
    /// The walkers' feet below the tower's ground line, close under the curb: with one floor built the tower shows its
    /// top with only the street's near side above the bottom bar, and a walker there must stand in it whole, health
    /// bar included, to be seen and tapped.
    /// </summary>
    public const float FeetBelowGround = 21f;

    /// <summary>The layer's place while the tower sits at its base.</summary>
    public static readonly Vector2 StreetLine = new(0f, RoomTowerLayout.TowerBaseY - FeetBelowGround);

    public static void Place(Node? zombieRoot)
    {
        if (zombieRoot == null)
        {
            return;
        }

        zombieRoot.LocalPosition = StreetLine;
        if (zombieRoot.GetComponent<ZombieRootObject>() == null)
        {
            zombieRoot.AddComponent<ZombieRootObject>();
        }
    }
}

/// <summary>
/// The zombies' templates: three walkers (lean and quick, shambling, big and slow) and the tutorial's zombie, drawn by
/// the battle's walker figures, the flying pig with its rocket, and the tap puff. Each body faces left; a negative x
/// scale turns it right.
/// </summary>
public static class ZombieTemplates
{
    public const float TapWidth = 9f;
    public const float TapHeight = 14f;
    public const float BarY = 15.5f;
    public const float BarWidth = 6f;
    public const float BarHeight = 0.9f;
    public const float PuffSeconds = 0.6f;
    public const float PigSize = 1.5f;

    private static readonly string Layer = SortingLayerNames.Of(SortingLayer.Zombie);
    private static readonly string FxLayer = SortingLayerNames.Of(SortingLayer.SpecialFX);

    // Each walker's figure and its height (head to feet) before the body's scale.
    private sealed record Look(ZombieFigure Figure, float Height);

    private static readonly Look FastLook = new(ZombieFigures.Type2, 15f);
    private static readonly Look SlowLook = new(ZombieFigures.Type1, 13.5f);
    private static readonly Look VerySlowLook = new(ZombieFigures.Type3, 14.5f);
    private static readonly Look TutorialLook = new(ZombieFigures.Type1, 13.5f);

    public const string PigSprite = "zombie_flyPig";
    public const string PigRocketSprite = "zombie_pigRocket";

    public static void RegisterAll()
    {
        Register(ZombieController.FastTemplate, () => BuildWalker<Walker>("ZFast", FastLook));
        Register(ZombieController.SlowTemplate, () => BuildWalker<Walker>("ZSlow", SlowLook));
        Register(ZombieController.VerySlowTemplate, () => BuildWalker<Walker>("ZVerySlow", VerySlowLook));
        Register(ZombieController.TutorialTemplate, () => BuildWalker<TutorialWalker>("ZTutorialZombie", TutorialLook));
        Register(ZombieController.FlyingTemplate, BuildPig);
        Register(ResourceConfig.FXZombieTap, BuildPuff);
    }

    private static void Register(string name, Func<Node> build)
    {
        if (!Templates.Has(name))
        {
            Templates.Register(name, build);
        }
    }

    private static Node BuildWalker<T>(string name, Look look)
        where T : Walker, new()
    {
        var root = new Node(name);
        root.SetActive(false);
        var view = new T();
        var bodyNode = Child(root, "Body", 0f, 0f);
        var body = bodyNode.AddComponent<ZombieBody>();
        var h = look.Height;
        var figure = look.Figure;
        var k = h / ZombieArt.BaseHeight;
        var picture = Child(bodyNode, "Figure");
        body.Add(Sprite(picture, figure.Frames[0], figure.Size * k, figure.FeetY, 4));
        // The walk plays with game time, so a frozen screen holds the step; the walker pauses it while a hit stops it.
        var animator = picture.AddComponent<SpriteAnimator>();
        animator.AddClip(new SpriteClip("Walk", 10f, true, ZombieFigures.Clip(figure, 8)));
        animator.Play();
        body.animator = animator;
        bodyNode.LocalScale = new Vector2(Walker.BodyScale, Walker.BodyScale);
        view.spWalker = body;

        view.spHeathBar = Bar(root, h * Walker.BodyScale + 1.4f);
        var tap = Child(root, "Tap", 0f, h * Walker.BodyScale / 2f);
        var hit = tap.AddComponent<HitArea>();
        hit.Size = new Vector2(TapWidth, h * Walker.BodyScale + 2f);
        hit.SortingLayer = Layer;
        hit.OrderInLayer = 20;
        hit.FollowRenderer = false;
        var button = tap.AddComponent<Button>();
        button.PressScale = 1f;
        view.walkerItem = button;

        root.AddComponent(view);
        return root;
    }

    private static Node BuildPig()
    {
        var root = new Node("ZFlying");
        root.SetActive(false);
        var view = new FlyPig();
        var bodyNode = Child(root, "Body");
        var body = bodyNode.AddComponent<ZombieBody>();

        // The rocket strapped on its back, its flame pointing away from where the pig looks.
        const float S = PigSize;
        var rocket = Child(bodyNode, "Rocket", 1.2f * S, 4.3f * S);
        body.Add(Sprite(rocket, PigRocketSprite, new Vector2(10.2f * S, 5.1f * S), 0.5f, 6));
        view.rocketEffect = rocket;
        var pig = Child(bodyNode, "Figure");
        body.Add(Sprite(pig, PigSprite, new Vector2(16.3f * S, 11.4f * S), 0.34f, 4));
        bodyNode.LocalScale = new Vector2(Walker.BodyScale, Walker.BodyScale);
        view.spWalker = body;

        view.spHeathBar = Bar(root, 8f * PigSize * Walker.BodyScale);
        var tap = Child(root, "Tap");
        var hit = tap.AddComponent<HitArea>();
        hit.Size = new Vector2(10f * PigSize, 8f * PigSize);
        hit.SortingLayer = Layer;
        hit.OrderInLayer = 20;
        hit.FollowRenderer = false;
        var button = tap.AddComponent<Button>();
        button.PressScale = 1f;
        view.flyPigItem = button;

        // Across the screen from right to left with a bob, then out of sight until the pig's time is up.
        var path = root.AddComponent<FlightPath>();
        path.Duration = 9f;
        path.points = new List<Vector2>
        {
            new(-14f, 3f), new(-28f, -1f), new(-42f, 3f), new(-56f, -1f), new(-70f, 2f), new(-86f, 2f),
        };
        view.path = path;
        view.wayPoint = path.points;

        root.AddComponent(view);
        return root;
    }

    private static Node BuildPuff()
    {
        var root = new Node("ZF_EffectTapSmoke");
        root.SetActive(false);
        var puff = root.AddComponent<ZombiePuff>();
        var grey = Color.FromHex("#d9d9d9");
        Vector2[] spots = { new(0f, 0f), new(-1.6f, 0.8f), new(1.5f, 0.9f), new(0.2f, 1.8f) };
        foreach (var spot in spots)
        {
            var node = Child(root, "Cloud", spot.X, spot.Y);
            var shape = node.AddComponent<RectShape>();
            shape.Size = new Vector2(2.8f, 2.6f);
            shape.CornerRadius = 1.3f;
            shape.Color = grey.WithAlpha(0.85f);
            shape.SortingLayer = FxLayer;
            puff.Add(shape);
        }

        puff.root = root;
        return root;
    }

    private static ZombieHealthBar Bar(Node root, float y)
    {
        var node = Child(root, "HealthBar", 0f, y);
        var bar = node.AddComponent<ZombieHealthBar>();
        Rect(node, "Back", Vector2.Zero, new Vector2(BarWidth + 0.4f, BarHeight + 0.4f), Color.FromHex("#1d2026").WithAlpha(0.85f), 30, 0.3f);
        var fill = Rect(node, "Fill", new Vector2(-BarWidth / 2f, 0f), new Vector2(BarWidth, BarHeight), Color.FromHex("#e74c3c"), 31, 0.25f);
        fill.Pivot = new Vector2(0f, 0.5f);
        bar.fill = fill;
        bar.fullWidth = BarWidth;
        bar.SpriteName = Walker.BarSprite(Walker.FirstBarState);
        return bar;
    }

    private static SpriteRenderer Sprite(Node node, string sprite, Vector2 size, float feetY, int order)
    {
        var renderer = node.AddComponent<SpriteRenderer>();
        renderer.SpriteName = sprite;
        renderer.Size = size;
        renderer.Pivot = new Vector2(0.5f, feetY);
        renderer.SortingLayer = Layer;
        renderer.OrderInLayer = order;
        return renderer;
    }

    private static RectShape Rect(Node parent, string name, Vector2 at, Vector2 size, Color color, int order, float radius = 0f)
    {
        var node = Child(parent, name, at.X, at.Y);
        var shape = node.AddComponent<RectShape>();
        shape.Size = size;
        shape.Color = color;
        shape.CornerRadius = radius;
        shape.SortingLayer = Layer;
        shape.OrderInLayer = order;
        return shape;
    }

    private static Node Child(Node parent, string name, float x = 0f, float y = 0f)
    {
        var node = new Node(name) { LocalPosition = new Vector2(x, y) };
        node.SetParent(parent);
        return node;
    }
}

/// <summary>The tap puff: it swells and fades each time it comes from the pool (frame by frame, allocating nothing).</summary>
public class ZombiePuff : Component, IPoolable
{
    public const float StartScale = 0.6f;
    public const float EndScale = 1.4f;

    public Node root = null!;

    private readonly List<(RectShape Shape, Color Base)> _clouds = new();
    private float _time;

    public void Add(RectShape cloud) => _clouds.Add((cloud, cloud.Color));

    public void OnSpawned()
    {
        _time = 0f;
        Apply(0f);
    }

    public void OnDespawned() => _time = ZombieTemplates.PuffSeconds;

    protected override void Update()
    {
        if (_time >= ZombieTemplates.PuffSeconds)
        {
            return;
        }

        _time += Time.DeltaTime;
        Apply(Math.Min(_time / ZombieTemplates.PuffSeconds, 1f));
    }

    private void Apply(float t)
    {
        var eased = Easing.Evaluate(Ease.OutQuad, t);
        var scale = StartScale + (EndScale - StartScale) * eased;
        root.LocalScale = new Vector2(scale, scale);
        foreach (var (shape, baseColor) in _clouds)
        {
            shape.Color = baseColor.WithAlpha(baseColor.A * (1f - t));
        }
    }
}
