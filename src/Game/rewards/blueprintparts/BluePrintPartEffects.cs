using System.Numerics;
using Kelvane.Zombie.UI;
using Shelter.Engine;

namespace Kelvane.Zombie;

/// <summary>
/// The blueprint part effects, each fitted to the picture it is put on. A found slot flashes: a glow and a frame of
/// the slot that spread and fade, with stars flying off its corners for a new part (a duplicate gets a muted flash
/// without stars). A completed sheet shines: slow-turning rays and a pulsing glow behind it, stars twinkling round
/// its edge, for as long as it is shown. Each template is made the first time it is asked for.
/// </summary>
public static class BluePrintPartEffects
{
    public const float BurstSeconds = 0.6f;
    public const int Stars = 4;
    public const int FullStars = 6;

    public static readonly Color NewPart = Color.FromHex("#ffd54a");
    public static readonly Color Duplicated = Color.FromHex("#9fb7cc");

    public static void Ensure(string template)
    {
        if (Templates.Has(template))
        {
            return;
        }

        var duplicated = template.EndsWith(BluePrintPartView.DuplicatedSuffix, StringComparison.Ordinal);
        if (template == ResourceConfig.FXBluePrintFull)
        {
            Templates.Register(template, () => BuildFull(template));
        }
        else
        {
            Templates.Register(template, () => BuildSlot(template, duplicated));
        }
    }

    private static string NameOf(string template) => template[(template.LastIndexOf('/') + 1)..];

    private static Node BuildSlot(string template, bool duplicated)
    {
        var node = new Node(NameOf(template));
        var burst = new BluePrintPartBurst { color = duplicated ? Duplicated : NewPart, glow = Glow(node, "Glow", 12), frame = Frame(node, 13) };
        if (!duplicated)
        {
            for (var i = 0; i < Stars; i++)
            {
                burst.stars.Add(Star(node, i, 14));
            }
        }

        // Added last: it plays as soon as it is enabled.
        node.AddComponent(burst);
        return node;
    }

    private static Node BuildFull(string template)
    {
        var node = new Node(NameOf(template));
        var shine = new BluePrintFullShine { rays = UiBuild.Child(node, "Rays") };
        for (var i = 0; i < 3; i++)
        {
            var ray = Glow(shine.rays, "Ray" + i, 10);
            ray.Node.LocalRotation = i * 60f;
            shine.rayParts.Add(ray);
        }

        shine.glow = Glow(node, "Glow", 11);
        for (var i = 0; i < FullStars; i++)
        {
            shine.stars.Add(Star(node, i, 14));
        }

        node.AddComponent(shine);
        return node;
    }

    private static SpriteRenderer Glow(Node parent, string name, int order)
    {
        var glow = UiBuild.Child(parent, name).AddComponent<SpriteRenderer>();
        glow.SpriteName = UiSprites.Glow;
        glow.OrderInLayer = order;
        return glow;
    }

    private static RectShape Frame(Node parent, int order)
    {
        var frame = UiBuild.Child(parent, "Frame").AddComponent<RectShape>();
        frame.Filled = false;
        frame.OutlineWidth = 0.35f;
        frame.CornerRadius = 0.6f;
        frame.OrderInLayer = order;
        return frame;
    }

    private static SpriteRenderer Star(Node parent, int index, int order)
    {
        var star = UiBuild.Child(parent, "Star" + index).AddComponent<SpriteRenderer>();
        star.SpriteName = UiSprites.Star;
        star.OrderInLayer = order;
        return star;
    }

    /// <summary>The size of the picture an effect sits on, in its local units (a default when it has none).</summary>
    public static Vector2 SizeOf(Node? picture, Vector2 fallback)
    {
        if (picture?.GetComponent<RectShape>() is { } shape && shape.Size.X > 0f && shape.Size.Y > 0f)
        {
            return shape.Size;
        }

        return TutorialHighlight.TargetSize(picture) ?? fallback;
    }
}

/// <summary>A found slot's flash, played each time the effect is spawned.</summary>
public sealed class BluePrintPartBurst : Component
{
    public const float StarSize = 1.6f;

    public Color color = BluePrintPartEffects.NewPart;
    public SpriteRenderer glow = null!;
    public RectShape frame = null!;
    public List<SpriteRenderer> stars = new();

    protected override void OnEnable()
    {
        var size = BluePrintPartEffects.SizeOf(Node.Parent, new Vector2(8.4f));
        var seconds = BluePrintPartEffects.BurstSeconds;
        Tweens.Kill(Node);
        Node.LocalScale = Vector2.One;

        Tweens.Kill(glow.Node);
        Tweens.Kill(glow);
        glow.Size = size * 1.6f;
        glow.Color = color.WithAlpha(0.85f);
        glow.Node.LocalScale = new Vector2(0.4f);
        glow.Node.TweenScale(1.2f, seconds).SetEase(Ease.OutQuad);
        glow.TweenAlpha(0f, seconds * 1.5f).SetDelay(seconds * 0.5f).SetTarget(glow);

        Tweens.Kill(frame.Node);
        Tweens.Kill(frame);
        frame.Size = size;
        frame.Color = color;
        frame.Node.LocalScale = Vector2.One;
        frame.Node.TweenScale(1.3f, seconds * 1.5f).SetEase(Ease.OutQuad);
        frame.TweenAlpha(0f, seconds * 1.5f).SetTarget(frame);

        for (var i = 0; i < stars.Count; i++)
        {
            // Off the four corners, turning as they go.
            var star = stars[i];
            var corner = new Vector2(i % 2 == 0 ? -1f : 1f, i < 2 ? 1f : -1f) * size / 2f;
            Tweens.Kill(star.Node);
            Tweens.Kill(star);
            star.Size = new Vector2(StarSize);
            star.Color = Color.White;
            star.Node.LocalPosition = Vector2.Zero;
            star.Node.LocalRotation = 0f;
            star.Node.TweenLocalMove(corner * 1.4f, seconds * 1.5f).SetEase(Ease.OutQuad);
            star.Node.TweenRotate(180f, seconds * 1.5f);
            star.TweenAlpha(0f, seconds).SetDelay(seconds * 0.5f).SetTarget(star);
        }
    }
}

/// <summary>A completed sheet's shine, looping while it is shown.</summary>
public sealed class BluePrintFullShine : Component
{
    public const float TurnSeconds = 8f;
    public const float PulseSeconds = 0.8f;
    public const float StarSize = 2f;

    public Node rays = null!;
    public List<SpriteRenderer> rayParts = new();
    public SpriteRenderer glow = null!;
    public List<SpriteRenderer> stars = new();

    protected override void OnEnable()
    {
        var size = BluePrintPartEffects.SizeOf(Node.Parent, new Vector2(20f));
        var reach = MathF.Max(size.X, size.Y);
        Tweens.Kill(rays);
        rays.LocalRotation = 0f;
        rays.TweenRotate(360f, TurnSeconds).SetLoops(-1).SetEase(Ease.Linear);
        foreach (var ray in rayParts)
        {
            ray.Size = new Vector2(reach * 1.5f, reach * 0.22f);
            ray.Color = BluePrintPartEffects.NewPart.WithAlpha(0.5f);
        }

        Tweens.Kill(glow);
        glow.Size = size * 1.25f;
        glow.Color = BluePrintPartEffects.NewPart.WithAlpha(0.7f);
        glow.TweenAlpha(0.3f, PulseSeconds).SetLoops(-1, LoopType.Yoyo).SetTarget(glow);

        for (var i = 0; i < stars.Count; i++)
        {
            // Evenly round the sheet's edge, each twinkling a little after the one before.
            var star = stars[i];
            var angle = i * MathF.Tau / stars.Count;
            Tweens.Kill(star.Node);
            star.Size = new Vector2(StarSize);
            star.Color = Color.White;
            star.Node.LocalPosition = new Vector2(MathF.Cos(angle) * size.X, MathF.Sin(angle) * size.Y) * 0.55f;
            star.Node.LocalScale = new Vector2(0.5f);
            star.Node.TweenScale(1.1f, PulseSeconds).SetDelay(i * PulseSeconds / stars.Count).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }
    }

    protected override void OnDisable()
    {
        Tweens.Kill(rays);
        Tweens.Kill(glow);
        foreach (var star in stars)
        {
            Tweens.Kill(star.Node);
        }
    }
}
