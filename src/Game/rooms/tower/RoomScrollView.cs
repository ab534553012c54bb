using System.Numerics;
using Shelter.Engine;

namespace Kelvane.Zombie;

/// <summary>
/// The tower's vertical scroll area. Its content container's height is the scroll position: the content length
/// and the limit give the range, and the limit shows the top of the tower. The drawn tower follows the position,
/// moving down as the position rises.
/// </summary>
public sealed class RoomScrollView : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float BaseContentLength = 35f;
    public const float FollowRate = 14f;
    public const float Deceleration = 0.135f;

    private Vector2 velocity; // of the finger, world units per second
    private bool dragging;

    /// <summary>The content container; its local height is the scroll position.</summary>
    public Node Content { get; set; } = null!;

    /// <summary>The drawn tower that follows the content container.</summary>
    public Node Follower { get; set; } = null!;

    /// <summary>The follower's height when the scroll position is at its base.</summary>
    public float FollowerBaseY { get; set; }

    public float ContentLength { get; set; } = BaseContentLength;

    /// <summary>The highest scroll position: the one that shows the top of the tower.</summary>
    public float Limit { get; set; } = RoomHUDView.ScrollBase;

    /// <summary>Whether dragging scrolls.</summary>
    public bool SwipeEnabled { get; set; } = true;

    public float Lowest => Limit - (ContentLength - BaseContentLength);

    public bool IsDragging => dragging;

    /// <summary>Where the follower is drawn for the content container's current position.</summary>
    public Vector2 FollowerTarget => new(Content.LocalPosition.X - RoomHUDView.ContentX, FollowerBaseY - (Content.LocalPosition.Y - RoomHUDView.ScrollBase));

    /// <summary>Puts the follower where the position says at once.</summary>
    public void SnapFollower() => Follower.LocalPosition = FollowerTarget;

    protected override void Start() => SnapFollower();

    protected override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        if (!dragging && velocity != Vector2.Zero && dt > 0)
        {
            Move(velocity.Y * dt);
            velocity *= MathF.Pow(Deceleration, dt);
            if (MathF.Abs(velocity.Y) < 1f)
            {
                velocity = Vector2.Zero;
            }
        }

        var target = FollowerTarget;
        var current = Follower.LocalPosition;
        if (current != target)
        {
            var k = dragging ? 1f : 1f - MathF.Exp(-FollowRate * dt);
            var next = Vector2.Lerp(current, target, k);
            Follower.LocalPosition = Vector2.DistanceSquared(next, target) < 1e-4f ? target : next;
        }
    }

    void IPointerDownHandler.OnPointerDown(PointerEvent e) => velocity = Vector2.Zero;

    void IBeginDragHandler.OnBeginDrag(PointerEvent e)
    {
        if (!Enabled || !SwipeEnabled)
        {
            return;
        }

        dragging = true;
        velocity = Vector2.Zero;
    }

    void IDragHandler.OnDrag(PointerEvent e)
    {
        if (!dragging)
        {
            return;
        }

        var dy = e.WorldDelta.Y;
        Move(dy);
        var dt = Math.Max(Time.UnscaledDeltaTime, 1e-3f);
        velocity = Vector2.Lerp(velocity, new Vector2(0f, dy / dt), 0.5f);
        SnapFollower();
    }

    void IEndDragHandler.OnEndDrag(PointerEvent e) => dragging = false;

    protected override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.Zero;
    }

    // Dragging the tower down by dy world units shows what is above: the position rises.
    private void Move(float fingerDy)
    {
        var p = Content.LocalPosition;
        var y = Math.Clamp(p.Y - fingerDy, Math.Min(Lowest, Limit), Limit);
        Content.LocalPosition = new Vector2(p.X, y);
    }
}
