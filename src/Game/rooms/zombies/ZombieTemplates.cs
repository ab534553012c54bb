using System.Numerics;
using Kelvane.Zombie.Controller;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.UI;

namespace Kelvane.Zombie;

/// <summary>Where the zombie layer sits on the main screen: its origin is the walkers' feet on the street.</summary>
public static class ZombieLayout
{
    public static readonly Vector2 StreetLine = new(0f, -29f);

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
/// The zombies' templates, drawn from shapes: three walkers (lean and quick, shambling, big and slow), the tutorial's
/// zombie, the flying pig with its rocket, and the tap puff. Each body faces left; a negative x scale turns it right.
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

    private sealed record Look(string Skin, string Shirt, string Pants, float Width, float Height, float Lean);

    private static readonly Look FastLook = new("#8fc46a", "#a83b32", "#2f3442", 3.2f, 15f, 8f);
    private static readonly Look SlowLook = new("#7fae6e", "#4e6b3a", "#3d3a52", 3.8f, 13.5f, 3f);
    private static readonly Look VerySlowLook = new("#9aa86a", "#5e3f6e", "#2c2f3a", 5.4f, 14.5f, 0f);
    private static readonly Look TutorialLook = new("#86b877", "#6b5a3a", "#3a3f55", 3.8f, 13.5f, 3f);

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
        var skin = Color.FromHex(look.Skin);
        var shirt = Color.FromHex(look.Shirt);
        var pants = Color.FromHex(look.Pants);
        var w = look.Width;
        var h = look.Height;
        var legH = h * 0.38f;
        var torsoH = h * 0.34f;
        var head = h * 0.27f;

        Part(body, bodyNode, "Shadow", new Vector2(0f, 0.2f), new Vector2(w * 2.2f, 0.8f), Color.Black.WithAlpha(0.35f), 0, 0.4f);
        Part(body, bodyNode, "LegBack", new Vector2(w * 0.22f, legH / 2f), new Vector2(w * 0.36f, legH), pants.WithAlpha(1f) * new Color(0.8f, 0.8f, 0.8f), 1);
        Part(body, bodyNode, "LegFront", new Vector2(-w * 0.22f, legH / 2f), new Vector2(w * 0.36f, legH), pants, 3);
        Part(body, bodyNode, "FootFront", new Vector2(-w * 0.36f, 0.4f), new Vector2(w * 0.55f, 0.8f), Color.FromHex("#1c1c22"), 4, 0.3f);
        var torsoY = legH + torsoH / 2f;
        Part(body, bodyNode, "ArmBack", new Vector2(-w * 0.55f, torsoY + torsoH * 0.3f), new Vector2(w * 1.1f, w * 0.26f), skin * new Color(0.8f, 0.8f, 0.8f), 2, 0.3f);
        Part(body, bodyNode, "Torso", new Vector2(0f, torsoY), new Vector2(w, torsoH), shirt, 4, 0.4f);
        Part(body, bodyNode, "Rip", new Vector2(w * 0.18f, torsoY - torsoH * 0.2f), new Vector2(w * 0.3f, torsoH * 0.25f), skin, 5, 0.2f);
        Part(body, bodyNode, "ArmFront", new Vector2(-w * 0.65f, torsoY + torsoH * 0.18f), new Vector2(w * 1.2f, w * 0.28f), skin, 6, 0.3f);
        Part(body, bodyNode, "Hand", new Vector2(-w * 1.25f, torsoY + torsoH * 0.18f), new Vector2(w * 0.34f, w * 0.36f), skin * new Color(0.9f, 0.9f, 0.9f), 6, 0.3f);

        var headNode = Child(bodyNode, "Head", -w * 0.1f, legH + torsoH + head * 0.45f);
        headNode.LocalRotation = look.Lean;
        Part(body, headNode, "Skull", Vector2.Zero, new Vector2(head * 1.05f, head), skin, 7, head * 0.3f);
        Part(body, headNode, "Hair", new Vector2(head * 0.15f, head * 0.42f), new Vector2(head * 0.8f, head * 0.25f), Color.FromHex("#3b2b22"), 8, 0.2f);
        Part(body, headNode, "Eye", new Vector2(-head * 0.28f, head * 0.08f), new Vector2(head * 0.24f, head * 0.24f), Color.FromHex("#fff7c2"), 8, head * 0.12f);
        Part(body, headNode, "Pupil", new Vector2(-head * 0.32f, head * 0.06f), new Vector2(head * 0.1f, head * 0.1f), Color.FromHex("#c0392b"), 9, head * 0.05f);
        Part(body, headNode, "Mouth", new Vector2(-head * 0.22f, -head * 0.28f), new Vector2(head * 0.4f, head * 0.12f), Color.FromHex("#3a1212"), 8, 0.1f);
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
        var pink = Color.FromHex("#f2a6b8");
        var dark = Color.FromHex("#c9788e");

        // The rocket strapped on its back, its flame pointing away from where the pig looks.
        const float S = PigSize;
        var rocket = Child(bodyNode, "Rocket", 1.2f * S, 3.3f * S);
        Part(body, rocket, "Tube", Vector2.Zero, new Vector2(6.4f * S, 2f * S), Color.FromHex("#b8bec6"), 6, S);
        Part(body, rocket, "Nose", new Vector2(-3.6f * S, 0f), new Vector2(1.6f * S, 1.7f * S), Color.FromHex("#c0392b"), 7, 0.8f * S);
        Part(body, rocket, "Band", new Vector2(1.2f * S, 0f), new Vector2(0.6f * S, 2.1f * S), Color.FromHex("#c0392b"), 7);
        Part(body, rocket, "Strap", new Vector2(-0.6f * S, -1.4f * S), new Vector2(0.5f * S, 1.8f * S), Color.FromHex("#5a3a22"), 5);
        var flame = Child(rocket, "Flame", 4.5f * S, 0f);
        Part(body, flame, "Outer", Vector2.Zero, new Vector2(3.4f * S, 1.8f * S), Color.FromHex("#ff9f43"), 5, 0.9f * S);
        Part(body, flame, "Inner", new Vector2(-0.5f * S, 0f), new Vector2(1.9f * S, 1f * S), Color.FromHex("#fff3b0"), 6, 0.5f * S);
        view.rocketEffect = rocket;

        Part(body, bodyNode, "Torso", Vector2.Zero, new Vector2(8.5f * S, 5.6f * S), pink, 3, 2.8f * S);
        Part(body, bodyNode, "Belly", new Vector2(0f, -1.4f * S), new Vector2(6f * S, 2f * S), Color.FromHex("#f7c6d2"), 4, S);
        Part(body, bodyNode, "LegFront", new Vector2(-2.4f * S, -3.1f * S), new Vector2(1.1f * S, 1.6f * S), dark, 2, 0.4f * S);
        Part(body, bodyNode, "LegBack", new Vector2(2.4f * S, -3.1f * S), new Vector2(1.1f * S, 1.6f * S), dark, 2, 0.4f * S);
        Part(body, bodyNode, "Tail", new Vector2(4.5f * S, 0.6f * S), new Vector2(1f * S, 0.4f * S), dark, 2, 0.2f * S);
        Part(body, bodyNode, "Snout", new Vector2(-4.6f * S, -0.3f * S), new Vector2(1.8f * S, 2f * S), dark, 5, 0.8f * S);
        Part(body, bodyNode, "Nostril", new Vector2(-5.1f * S, -0.3f * S), new Vector2(0.35f * S, 0.5f * S), Color.FromHex("#7a3848"), 6, 0.15f * S);
        Part(body, bodyNode, "Eye", new Vector2(-2.6f * S, 1f * S), new Vector2(1.2f * S, 1.2f * S), Color.FromHex("#fff7c2"), 5, 0.6f * S);
        Part(body, bodyNode, "Pupil", new Vector2(-2.8f * S, 1f * S), new Vector2(0.5f * S, 0.5f * S), Color.FromHex("#c0392b"), 6, 0.25f * S);
        Part(body, bodyNode, "Ear", new Vector2(-1.6f * S, 2.9f * S), new Vector2(1.4f * S, 1.6f * S), dark, 4, 0.4f * S);
        Part(body, bodyNode, "Stitch", new Vector2(1.2f * S, -0.6f * S), new Vector2(0.25f * S, 2.2f * S), Color.FromHex("#5a2b36"), 5);
        bodyNode.LocalScale = new Vector2(Walker.BodyScale, Walker.BodyScale);
        view.spWalker = body;

        view.spHeathBar = Bar(root, 6.2f * PigSize * Walker.BodyScale);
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

    private static void Part(ZombieBody body, Node parent, string name, Vector2 at, Vector2 size, Color color, int order, float radius = 0f) =>
        body.Add(Rect(parent, name, at, size, color, order, radius));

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
