using System.Numerics;
using Shelter.Engine;

namespace Kelvane.Zombie.Battle;

/// <summary>How a figure moves between (or on top of) its frames.</summary>
public enum FigureMotion : byte
{
    /// <summary>The frames carry the legs; the body only bobs a little with each step.</summary>
    Step,

    /// <summary>One picture that rocks from foot to foot (the giants, the skater on its board, the diver).</summary>
    Sway,

    /// <summary>One picture that squashes and stretches (the blob).</summary>
    Squash,

    /// <summary>Floats up and down in the air; the frames flap the wings, if any.</summary>
    Hover,
}

/// <summary>
/// A zombie's picture: its frames (sprite names), its size in local units at scale 1 with its feet on the origin,
/// and where a boss's crown sits on its head. The body (head to feet) is <see cref="ZombieArt.BaseHeight"/> high.
/// </summary>
public sealed record ZombieFigure(string[] Frames, Vector2 Size, float FeetY, FigureMotion Motion, Vector2 CrownAt, bool Crowned = false)
{
    /// <summary>Half the width the body fills, for the zombie's left and right edge.</summary>
    public float HalfWidth => Size.X * 0.36f;
}

/// <summary>The figures of the zombie kinds, drawn by tools/make_sprites.py ("zombie_" + the kind's name).</summary>
public static class ZombieFigures
{
    // The humanoid figures are drawn 16 pixels to the unit: 96 x 128 pixels, the body 112 pixels from head to feet.
    private static readonly Vector2 Humanoid = new(6f, 8f);
    private const float HumanoidFeet = 0.031f;
    private static readonly Vector2 HeadCrown = new(-0.6f, 7.5f);

    public static readonly ZombieFigure Type1 = Walker("Type1");
    public static readonly ZombieFigure Type2 = Walker("Type2");
    public static readonly ZombieFigure Type3 = Walker("Type3");

    public static ZombieFigure For(ZombieCodeName name) => name switch
    {
        ZombieCodeName.Type1 => Type1,
        ZombieCodeName.Type2 => Type2,
        ZombieCodeName.Type3 => Type3,
        ZombieCodeName.Skater => new(["zombie_Skater"], Humanoid, HumanoidFeet, FigureMotion.Sway, HeadCrown + new Vector2(0f, 0.5f)),
        ZombieCodeName.Football => Walker("Football"),
        ZombieCodeName.Trashbag => Walker("Trashbag"),
        ZombieCodeName.Biker => Walker("Biker"),
        ZombieCodeName.Tank => Walker("Tank") with { Size = new Vector2(7f, 8f) },
        ZombieCodeName.Bigblob => new(["zombie_Bigblob"], new(7.8f, 7.8f), 0.02f, FigureMotion.Squash, new(0f, 7.4f)),
        ZombieCodeName.KingKong => new(["zombie_KingKong"], new(7.96f, 7.3f), 0.011f, FigureMotion.Sway, default, Crowned: true),
        ZombieCodeName.Golem => new(["zombie_Golem"], new(6.5f, 7.23f), 0.019f, FigureMotion.Sway, default, Crowned: true),
        ZombieCodeName.AirBalloon => new(["zombie_AirBalloon"], new(9.2f, 12.66f), 0f, FigureMotion.Hover, new(0f, 12.9f)),
        ZombieCodeName.Flying => new(["zombie_Flying_flap0", "zombie_Flying_flap1", "zombie_Flying_flap0", "zombie_Flying_flap1"],
            new(11.25f, 10f), 0.02f, FigureMotion.Hover, HeadCrown),
        ZombieCodeName.Pilot => new(["zombie_Pilot"], Humanoid, HumanoidFeet, FigureMotion.Sway, new(-1.3f, 7.3f)),
        ZombieCodeName.Alien => Walker("Alien") with { CrownAt = HeadCrown + new Vector2(0f, 0.25f) },
        ZombieCodeName.Godzilla => new(["zombie_Godzilla"], new(7.03f, 7.03f), 0f, FigureMotion.Sway, default, Crowned: true),
        _ => Type1,
    };

    /// <summary>The <paramref name="count"/> frames of a clip, the figure's frames spread evenly over them.</summary>
    public static string[] Clip(ZombieFigure figure, int count)
    {
        var frames = new string[count];
        for (var i = 0; i < count; i++)
        {
            frames[i] = figure.Frames[i * figure.Frames.Length / count];
        }

        return frames;
    }

    private static ZombieFigure Walker(string kind) =>
        new([$"zombie_{kind}_walk0", $"zombie_{kind}_walk1", $"zombie_{kind}_walk2", $"zombie_{kind}_walk3"],
            Humanoid, HumanoidFeet, FigureMotion.Step, HeadCrown);
}

/// <summary>A zombie's look in battle: its figure, its size and whether it is a boss (bigger, crowned, a red glow).</summary>
public readonly record struct ZombieLook(ZombieFigure Figure, float Scale, bool IsBoss = false);

/// <summary>
/// The zombie's picture: the figure sprite that the animator's frames change, posed between frames (a bob, a sway, a
/// squash or a hover), and for a boss a red glow behind it and a crown on its head. Its colour is the zombie's tint
/// (normal, frozen, poisoned), multiplied into every part.
/// </summary>
public sealed class ZombieArt : Component, IColored
{
    public const string NodeName = "Animator";
    public const string FigureNode = "Figure";
    public const string CrownSprite = "zombie_bossCrown";
    public const string AuraSprite = "zombie_bossAura";
    public const float BaseHeight = 7f;

    private static readonly Color AuraColor = new(1f, 1f, 1f, 0.7f);

    private readonly List<(SpriteRenderer Part, Color Base)> _parts = new();
    private Node? _figure;
    private Color _tint = Color.White;

    public ZombieLook Look { get; set; } = new(ZombieFigures.Type1, 1f);

    /// <summary>The figure's renderer, the one the animator's frames change.</summary>
    public SpriteRenderer? Figure { get; private set; }

    /// <summary>Half the picture's width in local units.</summary>
    public float HalfWidth => Look.Figure.HalfWidth * Look.Scale;

    public Color Color
    {
        get => _tint;
        set
        {
            _tint = value;
            foreach (var (part, baseColor) in _parts)
            {
                part.Color = baseColor * value;
            }
        }
    }

    protected override void Awake()
    {
        Build();
        ZombieFactory.KeepBaseOrders(Node);
        var animator = Node.GetComponent<SpriteAnimator>();
        if (animator != null)
        {
            animator.Target = Figure;
            animator.FrameEntered += Pose;
        }
    }

    private void Build()
    {
        var look = Look;
        var figure = look.Figure;
        var s = look.Scale;
        if (look.IsBoss)
        {
            Sprite(Child(Node, "Aura", new Vector2(0f, BaseHeight * 0.5f * s)), AuraSprite, new Vector2(BaseHeight * 1.5f * s), AuraColor, 0);
        }

        _figure = Child(Node, FigureNode, Vector2.Zero);
        Figure = Sprite(_figure, figure.Frames[0], figure.Size * s, Color.White, 4, figure.FeetY);
        if (look.IsBoss && !figure.Crowned)
        {
            Sprite(Child(_figure, "Crown", figure.CrownAt * s), CrownSprite, new Vector2(2.4f * s), Color.White, 6);
        }
    }

    private static Node Child(Node parent, string name, Vector2 position)
    {
        var node = new Node(name) { LocalPosition = position };
        node.SetParent(parent);
        return node;
    }

    private SpriteRenderer Sprite(Node node, string sprite, Vector2 size, Color color, int order, float feetY = 0.5f)
    {
        var renderer = node.AddComponent<SpriteRenderer>();
        renderer.SpriteName = sprite;
        renderer.Size = size;
        renderer.Pivot = new Vector2(0.5f, feetY);
        renderer.Color = color;
        renderer.OrderInLayer = order;
        renderer.SortingLayer = "Battle";
        _parts.Add((renderer, color));
        return renderer;
    }

    // Between the frames the figure bobs, rocks, squashes or floats, so even a one-picture kind reads as moving.
    private void Pose(SpriteAnimator animator, SpriteClip clip, int frame)
    {
        if (_figure == null)
        {
            return;
        }

        var phase = frame / (float)clip.Frames.Length * MathF.Tau;
        var s = Look.Scale;
        switch (Look.Figure.Motion)
        {
            case FigureMotion.Step:
                _figure.LocalPosition = new Vector2(0f, MathF.Abs(MathF.Sin(phase * 2f)) * 0.12f * s);
                break;
            case FigureMotion.Sway:
                _figure.LocalRotation = MathF.Sin(phase) * 4f;
                _figure.LocalPosition = new Vector2(0f, MathF.Abs(MathF.Cos(phase)) * 0.15f * s);
                break;
            case FigureMotion.Squash:
                var k = MathF.Sin(phase * 2f) * 0.06f;
                _figure.LocalScale = new Vector2(1f + k, 1f - k);
                break;
            case FigureMotion.Hover:
                _figure.LocalPosition = new Vector2(0f, MathF.Sin(phase) * 0.35f * s);
                break;
        }
    }
}
