using System.Numerics;

namespace Shelter.Engine;

/// <summary>A pointer event as a handler sees it.</summary>
public readonly struct PointerEvent
{
    internal PointerEvent(Vector2 screen, Vector2 delta, Vector2 pressScreen, Node? target, in ScreenSpace space)
    {
        ScreenPosition = screen;
        Delta = delta;
        PressScreenPosition = pressScreen;
        Target = target;
        Space = space;
    }

    /// <summary>Pointer position in pixels (y-down).</summary>
    public Vector2 ScreenPosition { get; }

    /// <summary>Movement since the last event, in pixels.</summary>
    public Vector2 Delta { get; }

    /// <summary>Where the press began, in pixels.</summary>
    public Vector2 PressScreenPosition { get; }

    /// <summary>The node whose hit area was pressed.</summary>
    public Node? Target { get; }

    /// <summary>The camera mapping of the pressed hit area.</summary>
    public ScreenSpace Space { get; }

    /// <summary>Pointer position in world space of the pressed area's camera.</summary>
    public Vector2 WorldPosition => Space.ScreenToWorld(ScreenPosition);

    /// <summary>Where the press began, in world space.</summary>
    public Vector2 PressWorldPosition => Space.ScreenToWorld(PressScreenPosition);

    /// <summary>Movement since the last event in world units (y-up).</summary>
    public Vector2 WorldDelta => new Vector2(Delta.X, -Delta.Y) / Space.PixelsPerUnit;
}

/// <summary>Receives presses on a hit area of its node or a descendant.</summary>
public interface IPointerDownHandler
{
    /// <summary>The pointer went down.</summary>
    void OnPointerDown(PointerEvent e);
}

/// <summary>Receives the release of a press that began on its node or a descendant.</summary>
public interface IPointerUpHandler
{
    /// <summary>The pointer went up (or a drag took the press over).</summary>
    void OnPointerUp(PointerEvent e);
}

/// <summary>Receives clicks: press and release on the same handler without a drag.</summary>
public interface IPointerClickHandler
{
    /// <summary>A click.</summary>
    void OnPointerClick(PointerEvent e);
}

/// <summary>Receives the start of a drag.</summary>
public interface IBeginDragHandler
{
    /// <summary>The pointer moved past the drag threshold.</summary>
    void OnBeginDrag(PointerEvent e);
}

/// <summary>Receives drag movement.</summary>
public interface IDragHandler
{
    /// <summary>The pointer moved during a drag.</summary>
    void OnDrag(PointerEvent e);
}

/// <summary>Receives the end of a drag.</summary>
public interface IEndDragHandler
{
    /// <summary>The pointer was released after a drag.</summary>
    void OnEndDrag(PointerEvent e);
}

/// <summary>All pointer callbacks in one interface.</summary>
public interface IPointerHandler : IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
}

/// <summary>
/// A rectangle in local space that catches the pointer. Hit areas are tested from the top of the
/// drawing order; the top-most one under the pointer takes the press, even without a handler.
/// </summary>
public sealed class HitArea : Sortable
{
    private Vector2? _size;
    private bool _followRenderer = true;

    /// <summary>Size in local units; by default the size of the node's renderer (or 100 x 100).</summary>
    public Vector2 Size
    {
        get => _size ?? RendererBounds()?.Size ?? new Vector2(100, 100);
        set => _size = value;
    }

    /// <summary>The point (0..1) that sits on the node's origin.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Take the renderer's layer and order on this node instead of this component's own.</summary>
    public bool FollowRenderer
    {
        get => _followRenderer;
        set
        {
            _followRenderer = value;
            TreeChanges.Note();
        }
    }

    /// <summary>The rectangle in local space.</summary>
    public Rect LocalRect => _size == null && RendererBounds() is { } r ? r : Rect.FromPivot(Size, Pivot);

    private Rect? RendererBounds()
    {
        if (AttachedNode == null)
        {
            return null;
        }

        var comps = AttachedNode.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Renderable rend && rend.LocalBounds is { } b)
            {
                return b;
            }
        }

        return null;
    }
}
