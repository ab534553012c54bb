using System.Numerics;
using Shelter.Engine;

namespace Kelvane.Zombie;

/// <summary>
/// The horizontal scroll area of the season ladder. Its content container moves along x only, between the last
/// wave's place and the first's, so that the chosen wave stands at the area's origin; every change of the
/// container's place, dragged or moved by a tween, raises <see cref="Scrolled"/>.
/// </summary>
public sealed class LadderScroll : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private float _lastX = float.NaN;

    public Node content = null!;

    /// <summary>How far the content may run: the ladder's length (its last element's place).</summary>
    public float contentLength;

    public event Action<LadderScroll>? Scrolled;

    public bool IsDragging { get; private set; }

    public void OnBeginDrag(PointerEvent e)
    {
        IsDragging = true;
        Tweens.Kill(content);
    }

    public void OnDrag(PointerEvent e)
    {
        var now = content.Parent!.WorldToLocal(e.WorldPosition);
        var before = content.Parent!.WorldToLocal(e.WorldPosition - e.WorldDelta);
        MoveTo(content.LocalPosition.X + now.X - before.X);
    }

    public void OnEndDrag(PointerEvent e) => IsDragging = false;

    /// <summary>Places the content at <paramref name="x"/>, kept within the ladder.</summary>
    public void MoveTo(float x)
    {
        content.LocalPosition = new Vector2(Math.Clamp(x, -contentLength, 0f), content.LocalPosition.Y);
        Check();
    }

    /// <summary>Tweens the content to <paramref name="x"/> (stopping a running move), raising the scroll event as it goes.</summary>
    public Tween Glide(float x, float duration) =>
        content.TweenLocalMove(new Vector2(x, content.LocalPosition.Y), duration).SetEase(Ease.OutBack).OnUpdate(Check);

    /// <summary>Raises the scroll event when the content stands elsewhere than at the last check.</summary>
    public void Check()
    {
        var x = content.LocalPosition.X;
        if (x != _lastX)
        {
            _lastX = x;
            Scrolled?.Invoke(this);
        }
    }
}
