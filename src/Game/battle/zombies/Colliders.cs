using System.Numerics;
using Shelter.Engine;

namespace Kelvane.Zombie.Battle;

/// <summary>A hit box in the x-y plane.</summary>
public interface ICollider
{
}

/// <summary>A rectangular hit box on a node: width and height around a pivot (0..1 from the bottom-left).</summary>
public class RectangleCollider : Component, ICollider
{
    public float width = 4f;
    public float height = 6f;
    public Vector2 pivot = new(0.5f, 0f);

    /// <summary>The box in world units: left, bottom, right, top.</summary>
    public (float Left, float Bottom, float Right, float Top) WorldRect => RectAt(Node.WorldPosition);

    /// <summary>The box as it would stand with the node at <paramref name="p"/>.</summary>
    public (float Left, float Bottom, float Right, float Top) RectAt(Vector2 p)
    {
        var s = Node.WorldScale;
        var w = width * MathF.Abs(s.X);
        var h = height * MathF.Abs(s.Y);
        var left = p.X - pivot.X * w;
        var bottom = p.Y - pivot.Y * h;
        return (left, bottom, left + w, bottom + h);
    }
}
