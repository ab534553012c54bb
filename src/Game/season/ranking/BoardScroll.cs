using System.Numerics;
using Shelter.Engine;

namespace Kelvane.Zombie;

/// <summary>
/// A vertical scroll area of the ranking popup. Its content container moves along y only: 0 shows the top, a
/// positive y shows rows further down. Every change of the container's place raises <see cref="Scrolled"/>;
/// while disabled, drags move nothing.
/// </summary>
public sealed class BoardScroll : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private float _lastY = float.NaN;
    public Node content = null!;

    /// <summary>The content's length; the content may run down to it less the visible height.</summary>
    public float contentLength;

    /// <summary>The height shown by the area.</summary>
    public float visibleHeight;

    /// <summary>Whether drags scroll.</summary>
    public bool Scrollable { get; set; } = true;

    public event Action<BoardScroll>? Scrolled;

    public float MaxOffset => Math.Max(0f, contentLength - visibleHeight);

    public void OnBeginDrag(PointerEvent e)
    {
    }

    public void OnDrag(PointerEvent e)
    {
        if (!Scrollable)
        {
            return;
        }

        var now = content.Parent!.WorldToLocal(e.WorldPosition);
        var before = content.Parent!.WorldToLocal(e.WorldPosition - e.WorldDelta);
        MoveTo(content.LocalPosition.Y + now.Y - before.Y);
    }

    public void OnEndDrag(PointerEvent e)
    {
    }

    /// <summary>Scrolls to <paramref name="y"/>, kept within the content.</summary>
    public void MoveTo(float y) => Place(Math.Clamp(y, 0f, MaxOffset));

    /// <summary>Places the content at <paramref name="y"/> as given (the rank search may show past the last row).</summary>
    public void Place(float y)
    {
        content.LocalPosition = new Vector2(content.LocalPosition.X, y);
        Check();
    }

    /// <summary>Raises the scroll event when the content stands elsewhere than at the last check.</summary>
    public void Check()
    {
        var y = content.LocalPosition.Y;
        if (y != _lastY)
        {
            _lastY = y;
            Scrolled?.Invoke(this);
        }
    }
}
