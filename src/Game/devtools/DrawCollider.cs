using System.Numerics;
using Shelter.Engine;

namespace Kelvane.Zombie.Battle.Debug;

/// <summary>
/// Development overlay: draws the outline of <see cref="col"/>, which the battle object it sits on hands it. It plays
/// no part in a battle; only the developer switch's <see cref="GizmoLayer"/> asks it to draw.
/// </summary>
public abstract class DrawCollider : Component, IGizmoDrawer
{
    public ICollider? col;
    public Color debugColor = Color.FromRgba(0, 255, 0, 255);
    public bool IsAllowedDrawing = true;

    public void OnDrawGizmos()
    {
        if (!IsAllowedDrawing)
        {
            return;
        }

        Gizmos.color = debugColor;
        OnDrawCollider();
    }

    public virtual void OnDrawCollider()
    {
    }

    protected Vector3 Position => new(Node.WorldPosition, 0f);
}

/// <summary>A projectile's circle, drawn solid.</summary>
public class DrawCircleCollider : DrawCollider
{
    public override void OnDrawCollider()
    {
        if (col is CircleCollider circle)
        {
            Gizmos.DrawSphere(Position, circle.radius);
        }
    }
}

/// <summary>A zombie's rectangle centred on the object (its pivot left out), edges top, right, bottom, left.</summary>
public class DrawRectangleCollider : DrawCollider
{
    public override void OnDrawCollider()
    {
        if (col is RectangleCollider rect)
        {
            Gizmos.color = debugColor;
            Gizmos.DrawRectangle(Position, rect.width, rect.height);
        }
    }
}

/// <summary>Draws a rectangle with its pivot applied: top yellow, right green, bottom and left red.</summary>
public class RectangleColliderTest : Component, IGizmoDrawer
{
    public RectangleCollider? rect;
    public SpriteRenderer? sprite;

    public void OnDrawGizmos()
    {
        if (rect == null)
        {
            return;
        }

        var p = Node.WorldPosition + rect.pivot;
        var (l, r, b, t) = (p.X - rect.width / 2f, p.X + rect.width / 2f, p.Y - rect.height / 2f, p.Y + rect.height / 2f);
        Gizmos.color = Color.FromRgba(255, 235, 4, 255);
        Gizmos.DrawLine(new Vector3(l, t, 0f), new Vector3(r, t, 0f));
        Gizmos.color = Color.FromRgba(0, 255, 0, 255);
        Gizmos.DrawLine(new Vector3(r, t, 0f), new Vector3(r, b, 0f));
        Gizmos.color = Color.FromRgba(255, 0, 0, 255);
        Gizmos.DrawLine(new Vector3(r, b, 0f), new Vector3(l, b, 0f));
        Gizmos.DrawLine(new Vector3(l, b, 0f), new Vector3(l, t, 0f));
    }
}

/// <summary>Tests its circle against a <see cref="RectangleColliderTest"/> every frame and says so in the log.</summary>
public class CircleColliderTest : Component, IGizmoDrawer
{
    public const string HitText = "Wow!!! You are kissing me";
    public const string MissText = "NOOH ";

    public CircleCollider circle = new(1f);
    public RectangleColliderTest? rect;

    public void OnDrawGizmos()
    {
        Gizmos.color = Color.FromRgba(0, 255, 0, 255);
        Gizmos.DrawSphere(new Vector3(Node.WorldPosition, 0f), circle.radius);
    }

    protected override void Update()
    {
        if (rect?.rect == null)
        {
            return;
        }

        var hit = CollisionTools.Is2DIntersectBetweenRectangleAndCircle(new Vector3(Node.WorldPosition, 0f), circle,
            new Vector3(rect.Node.WorldPosition, 0f), rect.rect);
        EngineLog.Write(LogLevel.Info, hit ? HitText : MissText);
    }
}

/// <summary>Anything that draws development shapes when asked.</summary>
public interface IGizmoDrawer
{
    void OnDrawGizmos();
}

public enum GizmoKind
{
    Line,
    Sphere,
}

/// <summary>One development shape: a line from A to B, or a solid circle at A.</summary>
public readonly record struct GizmoShape(GizmoKind Kind, Vector3 A, Vector3 B, float Radius, Color Color);

/// <summary>The development drawing calls; shapes go to <see cref="Sink"/>, or nowhere without one.</summary>
public static class Gizmos
{
    public static Color color = Color.White;

    public static Action<GizmoShape>? Sink;

    public static void DrawLine(Vector3 from, Vector3 to) => Sink?.Invoke(new GizmoShape(GizmoKind.Line, from, to, 0f, color));

    public static void DrawSphere(Vector3 center, float radius) => Sink?.Invoke(new GizmoShape(GizmoKind.Sphere, center, center, radius, color));

    /// <summary>A rectangle's four edges centred on <paramref name="center"/>: top, right, bottom, left.</summary>
    public static void DrawRectangle(Vector3 center, float width, float height)
    {
        var (l, r, b, t) = (center.X - width / 2f, center.X + width / 2f, center.Y - height / 2f, center.Y + height / 2f);
        DrawLine(new Vector3(l, t, 0f), new Vector3(r, t, 0f));
        DrawLine(new Vector3(r, t, 0f), new Vector3(r, b, 0f));
        DrawLine(new Vector3(r, b, 0f), new Vector3(l, b, 0f));
        DrawLine(new Vector3(l, b, 0f), new Vector3(l, t, 0f));
    }
}
