using System.Numerics;
using Kelvane.Utils;
using Shelter.Engine;
using Shelter.Engine.UI;

namespace Kelvane.Zombie;

/// <summary>How a lesson highlight outlines what it points at.</summary>
public enum HighlightShape
{
    /// <summary>A round HUD or room button: a ring that pulses out from its edge.</summary>
    Ring,

    /// <summary>A rectangular button, tab or cell: a rounded frame hugging its edge.</summary>
    Frame,

    /// <summary>A whole floor: a soft light over it.</summary>
    Area,
}

/// <summary>
/// A lesson's blinking highlight. Each time it is shown it fits itself to the control it was put under (the control's
/// sprite, else its hit area) and blinks: a glow that fades in and out and an outline of the control's shape that
/// pulses outwards.
/// </summary>
public class TutorialHighlight : Component
{
    public const float BlinkSeconds = 0.55f;
    public const float PulseScale = 1.18f;
    public const float Margin = 1.2f;
    public const float OutlineWidth = 0.6f;

    public HighlightShape shape;
    public SpriteRenderer glow = null!;
    public RectShape outline = null!;

    /// <summary>The size of the control the highlight fits, in its local units; null when it has no sprite or hit area.</summary>
    public static Vector2? TargetSize(Node? target) => OwnSize(target);

    /// <summary>
    /// Where and how large the control is in its own units: its own sprite or hit area, else (a floor, a shop cell)
    /// its largest direct child's, so the highlight covers what the player sees of it.
    /// </summary>
    public static (Vector2 Center, Vector2 Size)? TargetBounds(Node? target)
    {
        if (target == null)
        {
            return null;
        }

        if (OwnSize(target) is { } own)
        {
            return (Vector2.Zero, own);
        }

        (Vector2 Center, Vector2 Size)? best = null;
        foreach (var child in target.Children)
        {
            if (!child.ActiveSelf || child.GetComponent<TutorialHighlight>() != null || OwnSize(child) is not { } size)
            {
                continue;
            }

            size *= child.LocalScale;
            if (best == null || size.X * size.Y > best.Value.Size.X * best.Value.Size.Y)
            {
                best = (child.LocalPosition, size);
            }
        }

        return best;
    }

    private static Vector2? OwnSize(Node? target)
    {
        if (target == null)
        {
            return null;
        }

        if (target.GetComponent<SpriteRenderer>() is { } sprite && sprite.Size.X > 0f && sprite.Size.Y > 0f)
        {
            return sprite.Size;
        }

        return target.GetComponent<HitArea>() is { } area && area.Size.X > 0f && area.Size.Y > 0f ? area.Size : null;
    }

    /// <summary>The shape for a control: a ring for a round sprite, a frame for any other.</summary>
    public static HighlightShape ShapeFor(Node? target, HighlightShape fallback)
    {
        if (fallback == HighlightShape.Area || target?.GetComponent<SpriteRenderer>() is not { } sprite)
        {
            return fallback;
        }

        var round = SpriteRegistry.Entries.TryGetValue(sprite.SpriteName, out var entry) && entry.Kind == "circle";
        return round ? HighlightShape.Ring : HighlightShape.Frame;
    }

    private Node? _fittedTo;
    private float _pulse = PulseScale;

    // The highlights being shown, so that one can see another inside its control.
    private static readonly List<TutorialHighlight> Live = new();

    static TutorialHighlight() => GameStatics.Register(Live.Clear);

    protected override void OnEnable()
    {
        Live.Add(this);
        Fit();
    }

    // A highlight moved under another control (or parented after it was shown) fits itself again.
    protected override void Update()
    {
        if (!ReferenceEquals(Node.Parent, _fittedTo))
        {
            Fit();
        }
    }

    // Highlights draw above popups. One whose control is not on the open popup (or a local stand-in's screen) would
    // point through its dim at something a tap cannot reach, so it waits hidden until that closes.
    protected override void LateUpdate()
    {
        var shown = !IsUnderAnotherPopup(Node) && !ScreenCover.Hides(Node) && !InnerShowing();
        if (glow.Node.ActiveSelf != shown)
        {
            glow.Node.SetActive(shown);
            outline.Node.SetActive(shown);
        }
    }

    // A frame around a control steps back while a highlight inside it shows (a card's own button once its menu is
    // open): the outer line would run across the menu's other buttons.
    private bool InnerShowing()
    {
        if (shape == HighlightShape.Area || Node.Parent is not { } target)
        {
            return false;
        }

        foreach (var other in Live)
        {
            if (!ReferenceEquals(other, this) && other.Node.ActiveInHierarchy && other.Node.IsChildOf(target))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether a popup is open that does not hold the node.</summary>
    public static bool IsUnderAnotherPopup(Node node) =>
        ServiceLocator.IsSet<IPopupController>() && ServiceLocator.Get<IPopupController>().currentPopup is Component { Node: { ActiveInHierarchy: true } popup }
        && !node.IsChildOf(popup);

    protected override void OnDisable()
    {
        Live.Remove(this);
        Tweens.Kill(glow);
        Tweens.Kill(outline.Node);
    }

    /// <summary>Sizes the glow and outline to the control under which the highlight sits, then starts the blink.</summary>
    public void Fit()
    {
        var target = Node.Parent;
        _fittedTo = target;
        var kind = ShapeFor(target, shape);
        var bounds = TargetBounds(target);
        var size = bounds?.Size ?? new Vector2(TutorialLayout.HighlightSize);
        var center = bounds?.Center ?? Vector2.Zero;
        glow.Node.LocalPosition = center;
        outline.Node.LocalPosition = center;
        if (kind == HighlightShape.Ring)
        {
            size = new Vector2(MathF.Max(size.X, size.Y));
        }

        var framed = size + new Vector2(Margin * 2f);
        _pulse = PulseScale;
        // In a scrolling list the frame is clipped with the list: it is kept inside the list and pulses inwards, so
        // the player never sees a frame cut down to a stray edge. Elsewhere the same holds where pulsing outwards would
        // leave the screen or reach over a neighbouring control.
        if (kind != HighlightShape.Area)
        {
            var clipped = ClipRoom(center);
            var room = Vector2.Min(clipped ?? new Vector2(float.MaxValue), Vector2.Min(ScreenRoom(center), NeighbourRoom(target, center, size)));
            if (kind == HighlightShape.Ring)
            {
                room = new Vector2(MathF.Min(room.X, room.Y));
            }

            var pulsed = framed * PulseScale;
            if (clipped != null || pulsed.X > room.X * 2f || pulsed.Y > room.Y * 2f)
            {
                framed = Vector2.Max(size, Vector2.Min(framed, room * 2f));
                _pulse = 1f / PulseScale;
            }
        }

        outline.Size = framed;
        outline.CornerRadius = kind == HighlightShape.Ring ? framed.X / 2f : MathF.Min(1.6f, framed.Y / 3f);
        outline.Filled = kind == HighlightShape.Area;
        outline.OutlineWidth = OutlineWidth;
        glow.Size = framed * (kind == HighlightShape.Area ? 1.05f : 1.5f);
        Blink(kind);
    }

    /// <summary>
    /// Half the width and height that fit around <paramref name="center"/> (in the highlight's units) inside the list
    /// clip the highlight sits in; null outside a clip.
    /// </summary>
    private Vector2? ClipRoom(Vector2 center)
    {
        var clip = Node.Parent?.GetComponentInParent<ClipRect>();
        if (clip == null)
        {
            return null;
        }

        // The highlight's units to the clip's, from the nodes between them: a popup above the clip may still be
        // scaling open.
        var toClip = Matrix3x2.Identity;
        for (var n = Node; n != null && !ReferenceEquals(n, clip.Node); n = n.Parent)
        {
            toClip *= n.LocalMatrix;
        }

        if (!Matrix3x2.Invert(toClip, out var fromClip))
        {
            return null;
        }

        var r = clip.LocalRect;
        var a = Vector2.Transform(new Vector2(r.X, r.Y), fromClip);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMax), fromClip);
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return Vector2.Max(Vector2.Zero, Vector2.Min(center - min, max - center));
    }

    /// <summary>Half the width and height that fit around <paramref name="center"/> (in the highlight's units) inside what its camera shows.</summary>
    private Vector2 ScreenRoom(Vector2 center)
    {
        var unlimited = new Vector2(float.MaxValue);
        if (!GameWorld.HasCurrent || TowerSpaces.CameraOf(Node) is not { } camera || !Matrix3x2.Invert(Node.WorldMatrix, out var fromWorld))
        {
            return unlimited;
        }

        var half = camera.HalfExtents;
        var a = Vector2.Transform(camera.Position - half, fromWorld);
        var b = Vector2.Transform(camera.Position + half, fromWorld);
        return Vector2.Max(Vector2.Zero, Vector2.Min(center - Vector2.Min(a, b), Vector2.Max(a, b) - center));
    }

    /// <summary>
    /// Half the width and height around <paramref name="center"/> (the target's units) left before the controls beside
    /// the target (its siblings that take taps, in line with it), less the outline's width.
    /// </summary>
    private static Vector2 NeighbourRoom(Node? target, Vector2 center, Vector2 size)
    {
        var room = new Vector2(float.MaxValue);
        if (target?.Parent is not { } parent || !Matrix3x2.Invert(target.LocalMatrix, out var toTarget))
        {
            return room;
        }

        var own = (Min: center - size / 2f, Max: center + size / 2f);
        foreach (var sibling in parent.Children)
        {
            if (ReferenceEquals(sibling, target) || !sibling.ActiveSelf || (sibling.GetComponent<Button>() == null && sibling.GetComponent<HitArea>() == null)
                || TargetBounds(sibling) is not { } bounds)
            {
                continue;
            }

            var toOwn = sibling.LocalMatrix * toTarget;
            var a = Vector2.Transform(bounds.Center - bounds.Size / 2f, toOwn);
            var b = Vector2.Transform(bounds.Center + bounds.Size / 2f, toOwn);
            var (min, max) = (Vector2.Min(a, b), Vector2.Max(a, b));
            var besideX = min.Y < own.Max.Y && max.Y > own.Min.Y;
            var besideY = min.X < own.Max.X && max.X > own.Min.X;
            if (besideX && !besideY)
            {
                room.X = MathF.Min(room.X, (min.X >= own.Max.X ? min.X - center.X : center.X - max.X) - OutlineWidth);
            }
            else if (besideY && !besideX)
            {
                room.Y = MathF.Min(room.Y, (min.Y >= own.Max.Y ? min.Y - center.Y : center.Y - max.Y) - OutlineWidth);
            }
        }

        return Vector2.Max(Vector2.Zero, room);
    }

    private void Blink(HighlightShape kind)
    {
        Tweens.Kill(glow);
        Tweens.Kill(outline.Node);
        var color = TutorialLayout.HighlightColor;
        glow.Color = color.WithAlpha(kind == HighlightShape.Area ? 0.35f : 0.8f);
        glow.TweenAlpha(0.1f, BlinkSeconds).SetLoops(-1, LoopType.Yoyo).SetTarget(glow);
        outline.Color = kind == HighlightShape.Area ? color.WithAlpha(0.25f) : color;
        outline.Node.LocalScale = Vector2.One;
        if (kind != HighlightShape.Area)
        {
            outline.Node.TweenScale(_pulse, BlinkSeconds).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }
    }
}
