using System.Numerics;
using Shelter.Engine;

namespace Kelvane.Zombie;

/// <summary>A touchable item that reports down, release and click with the touch position.</summary>
public sealed class TouchArea : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public event Action? Down;
    public event Action? Release;
    public event Action? Click;

    /// <summary>Where the last touch was, in world space.</summary>
    public Vector2 TouchWorldPosition { get; private set; }

    public HitArea Area => Node.GetComponent<HitArea>() ?? Node.AddComponent<HitArea>();

    protected override void Awake()
    {
        _ = Area;
    }

    void IPointerDownHandler.OnPointerDown(PointerEvent e)
    {
        TouchWorldPosition = e.WorldPosition;
        Down?.Invoke();
    }

    void IPointerUpHandler.OnPointerUp(PointerEvent e)
    {
        TouchWorldPosition = e.WorldPosition;
        Release?.Invoke();
    }

    void IPointerClickHandler.OnPointerClick(PointerEvent e)
    {
        TouchWorldPosition = e.WorldPosition;
        Click?.Invoke();
    }
}
