/*
 * Gives projectiles their hit circle, the overlap tests that tell when shapes touch, and the
 * pooled spawning that puts a shot on the field. BaseProjectile and the grenade test their circle
 * against a zombie's box to decide whether a flight is over. A spawned shot is only placed: its
 * caller must still launch it with InitialToFly, which sets up or restarts its state machine.
 */
using System.Numerics;
using Shelter.Engine;

namespace Kelvane.Zombie.Battle;

/// <summary>A projectile's hit circle.</summary>
public class CircleCollider : ICollider
{
    public float radius;

    public CircleCollider(float radius) => this.radius = radius;
}

/// <summary>Hit tests in the x-y plane, on squared distances.</summary>
public static class CollisionTools
{
    public static bool Is2DIntersectBetweenRectangleAndCircle(Vector3 circlePos, ICollider c, Vector3 rectPos, ICollider r)
    {
        var circle = (CircleCollider)c;
        var box = ((RectangleCollider)r).RectAt(new Vector2(rectPos.X, rectPos.Y));
        // Per axis, the gap from the circle's centre to the box, zero when the centre lies within
        // the box's span. With radius 1.4, gaps of 1 and 0.9 give 1.81 <= 1.96, a hit; gaps of 1
        // and 1 give 2, a miss.
        var dx = circlePos.X < box.Left ? box.Left - circlePos.X : circlePos.X > box.Right ? circlePos.X - box.Right : 0f;
        var dy = circlePos.Y < box.Bottom ? box.Bottom - circlePos.Y : circlePos.Y > box.Top ? circlePos.Y - box.Top : 0f;
        return dx * dx + dy * dy <= circle.radius * circle.radius;
    }

    public static bool Is2DIntersectBetweenTwoCircle(Vector3 pos1, ICollider c1, Vector3 pos2, ICollider c2)
    {
        // Circles overlap while their centres are no further apart than both radii together;
        // touching counts.
        var r = ((CircleCollider)c1).radius + ((CircleCollider)c2).radius;
        var dx = pos1.X - pos2.X;
        var dy = pos1.Y - pos2.Y;
        return dx * dx + dy * dy <= r * r;
    }
}

/// <summary>Spawns projectiles from the pool.</summary>
public static class ProjectileFactory
{
    /// <summary>
    /// Full paths by short name, so repeated spawns of a kind don't join the string again.
    /// </summary>
    private static readonly Dictionary<string, string> Paths = new(StringComparer.Ordinal);

    /// <summary>The template "Battle/Projectiles/" + <paramref name="name"/> under <paramref name="parent"/> at <paramref name="position"/>.</summary>
    public static BaseProjectile CreateProjectTile(string name, Node? parent, Vector2 position) =>
        CreateProjectTileFromTemplate(PathOf(name), parent, position)!;

    /// <summary>As <see cref="CreateProjectTile(string, Node?, Vector2)"/>, or none when no such template is registered.</summary>
    public static BaseProjectile? CreateProjectTileOrNone(string name, Node? parent, Vector2 position)
    {
        var path = PathOf(name);
        return Templates.Has(path) ? CreateProjectTileFromTemplate(path, parent, position) : null;
    }

    /// <summary>A weapon's projectile template, by its full path.</summary>
    public static BaseProjectile? CreateProjectTileFromTemplate(string template, Node? parent, Vector2 position)
    {
        var node = NodePool.Shared.Spawn(template, parent);
        node.WorldPosition = position;
        // A pooled node still has the rotation of its last flight.
        node.LocalRotation = 0f;
        return node.GetComponent<BaseProjectile>();
    }

    private static string PathOf(string name)
    {
        if (!Paths.TryGetValue(name, out var path))
        {
            path = BattlePrefabName.PROJECTILE_FOLDER + name;
            Paths[name] = path;
        }

        return path;
    }
}
