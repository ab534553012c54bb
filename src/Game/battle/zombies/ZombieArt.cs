using System.Numerics;
using Shelter.Engine;

namespace Kelvane.Zombie.Battle;

/// <summary>How a zombie kind is drawn.</summary>
public enum ZombieShape : byte
{
    Walker,
    Heavy,
    Giant,
    Flyer,
    Balloon,
    Diver,
}

/// <summary>A zombie's placeholder look: its shape, skin and clothes, and its size in world units.</summary>
public readonly record struct ZombieLook(ZombieShape Shape, Color Skin, Color Shirt, Color Pants, float Scale);

/// <summary>
/// The zombie's picture, drawn from shapes: head, body, arms and legs posed by the frames of its animator, so the
/// walk reads at a glance. Its colour is the zombie's tint (normal, frozen, poisoned), multiplied into every part.
/// </summary>
public sealed class ZombieArt : Component, IColored
{
    public const string NodeName = "Animator";
    public const float BaseHeight = 7f;

    private static readonly Color Eye = Color.FromHex("#ffdf4a");
    private static readonly Color Outline = Color.FromHex("#1b1f16");

    private readonly List<(RectShape Shape, Color Base)> _parts = new();
    private Node? _legFront;
    private Node? _legBack;
    private Node? _armFront;
    private Node? _armBack;
    private Node? _body;
    private Color _tint = Color.White;

    public ZombieLook Look { get; set; } = new(ZombieShape.Walker, Color.FromHex("#7fae5a"), Color.FromHex("#6b4f3a"), Color.FromHex("#3c4a6b"), 1f);

    /// <summary>Half the picture's width in local units.</summary>
    public float HalfWidth { get; private set; } = 2f;

    public Color Color
    {
        get => _tint;
        set
        {
            _tint = value;
            foreach (var (shape, baseColor) in _parts)
            {
                shape.Color = baseColor * value;
            }
        }
    }

    protected override void Awake()
    {
        Build();
        var animator = Node.GetComponent<SpriteAnimator>();
        if (animator != null)
        {
            animator.FrameEntered += Pose;
        }
    }

    private void Build()
    {
        var look = Look;
        var s = look.Scale;
        switch (look.Shape)
        {
            case ZombieShape.Flyer:
                HalfWidth = 3.2f * s;
                Part(Node, "WingBack", new Vector2(0.5f, 4.6f) * s, new Vector2(5f, 1.2f) * s, Color.FromHex("#55606b"), 0, 0.5f);
                BuildWalker(look, s, legs: false);
                Part(_body!, "WingFront", new Vector2(-0.5f, 1.6f) * s, new Vector2(5.5f, 1.2f) * s, Color.FromHex("#7c8894"), 6, 0.5f);
                break;
            case ZombieShape.Balloon:
                HalfWidth = 3f * s;
                Part(Node, "Balloon", new Vector2(0f, 8.5f) * s, new Vector2(6f, 6.5f) * s, Color.FromHex("#c4473a"), 0, 3f * s);
                Part(Node, "Rope", new Vector2(0f, 5.2f) * s, new Vector2(0.2f, 2f) * s, Outline, 0);
                BuildWalker(look, s, legs: false);
                break;
            default:
                HalfWidth = (look.Shape == ZombieShape.Walker || look.Shape == ZombieShape.Diver ? 1.8f : 2.4f) * s;
                BuildWalker(look, s, legs: true);
                break;
        }
    }

    private void BuildWalker(ZombieLook look, float s, bool legs)
    {
        var wide = look.Shape is ZombieShape.Heavy or ZombieShape.Giant ? 1.35f : 1f;
        if (legs)
        {
            _legBack = Limb("LegBack", new Vector2(0.4f, 2.6f) * s, new Vector2(0.9f * wide, 2.6f) * s, look.Pants * Color.Gray, 1);
            _legFront = Limb("LegFront", new Vector2(-0.4f, 2.6f) * s, new Vector2(0.9f * wide, 2.6f) * s, look.Pants, 3);
        }

        _body = new Node("Body") { LocalPosition = new Vector2(0f, legs ? 2.6f * s : 0.8f * s) };
        _body.SetParent(Node);
        _armBack = Limb("ArmBack", new Vector2(0.3f, 2.9f) * s, new Vector2(0.7f, 2.4f) * s, look.Skin * Color.Gray, 2, _body, rotation: -70f);
        Part(_body, "Torso", new Vector2(0f, 1.5f) * s, new Vector2(2.6f * wide, 3.1f) * s, look.Shirt, 4, 0.3f);
        Part(_body, "Head", new Vector2(-0.3f, 3.9f) * s, new Vector2(2.1f, 2f) * s, look.Skin, 5, 0.5f);
        Part(_body, "Eye", new Vector2(-0.9f, 4.1f) * s, new Vector2(0.45f, 0.45f) * s, Eye, 6, 0.2f);
        Part(_body, "Mouth", new Vector2(-0.8f, 3.35f) * s, new Vector2(0.8f, 0.25f) * s, Outline, 6);
        _armFront = Limb("ArmFront", new Vector2(-0.2f, 2.9f) * s, new Vector2(0.7f, 2.4f) * s, look.Skin, 6, _body, rotation: -80f);
        if (look.Shape == ZombieShape.Diver)
        {
            Part(_body, "Helmet", new Vector2(-0.2f, 4.9f) * s, new Vector2(2.3f, 0.8f) * s, Color.FromHex("#3d5230"), 7, 0.3f);
        }
    }

    private Node Limb(string name, Vector2 shoulder, Vector2 size, Color color, int order, Node? parent = null, float rotation = 0f)
    {
        var joint = new Node(name) { LocalPosition = shoulder, LocalRotation = rotation };
        joint.SetParent(parent ?? Node);
        var shape = Part(joint, "Shape", Vector2.Zero, size, color, order, 0.25f);
        shape.Pivot = new Vector2(0.5f, 1f);
        return joint;
    }

    private RectShape Part(Node parent, string name, Vector2 position, Vector2 size, Color color, int order, float radius = 0f)
    {
        var node = new Node(name) { LocalPosition = position };
        node.SetParent(parent);
        var rect = node.AddComponent<RectShape>();
        rect.Size = size;
        rect.Color = color;
        rect.CornerRadius = radius;
        rect.OrderInLayer = order;
        rect.SortingLayer = "Battle";
        _parts.Add((rect, color));
        return rect;
    }

    // A walk cycle: legs and arms swing in opposition, the body bobs.
    private void Pose(SpriteAnimator animator, SpriteClip clip, int frame)
    {
        var phase = frame / (float)clip.Frames.Length * MathF.Tau;
        var swing = MathF.Sin(phase) * 28f;
        if (_legFront != null)
        {
            _legFront.LocalRotation = swing;
        }

        if (_legBack != null)
        {
            _legBack.LocalRotation = -swing;
        }

        if (_armFront != null)
        {
            _armFront.LocalRotation = -80f + swing * 0.4f;
        }

        if (_armBack != null)
        {
            _armBack.LocalRotation = -70f - swing * 0.4f;
        }

        if (_body != null)
        {
            var p = _body.LocalPosition;
            _body.LocalPosition = new Vector2(p.X, _legFront != null ? 2.6f * Look.Scale + MathF.Abs(MathF.Cos(phase)) * 0.25f : p.Y);
        }
    }
}
