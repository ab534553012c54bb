using System.Numerics;
using Kelvane.Utils;
using Shelter.Engine;

namespace Kelvane.Zombie.Battle;

/// <summary>Small geometry of the battle, in the x-y plane.</summary>
public static class MathLib
{
    public static float DistanceXYWithoutSQRT(Vector3 origin, Vector3 b)
    {
        var dx = b.X - origin.X;
        var dy = b.Y - origin.Y;
        return dx * dx + dy * dy;
    }

    public static float SmallAngleInSquareTriangle(Vector3 from, Vector3 to)
    {
        var d = from - to;
        var a = new Vector2(d.X, 0f);
        var b = new Vector2(d.X, d.Y);
        var la = a.Length();
        var lb = b.Length();
        var angle = la == 0f || lb == 0f ? 0f : MathF.Acos(Math.Clamp(Vector2.Dot(a, b) / (la * lb), -1f, 1f)) * 180f / MathF.PI;
        return 90f - angle;
    }

    public static bool Intersects(float cx, float cy, float radius, float left, float top, float right, float bottom)
    {
        var nx = Math.Clamp(cx, left, right);
        var ny = Math.Clamp(cy, Math.Min(top, bottom), Math.Max(top, bottom));
        var dx = cx - nx;
        var dy = cy - ny;
        return dx * dx + dy * dy <= radius * radius;
    }
}

/// <summary>An effect that goes back to the pool after <see cref="LifeTime"/> seconds of battle time.</summary>
public class ParticleAutoSpawn : TimeScaleIndependentUpdate
{
    public float LifeTime = 4f;
    public float time;

    protected override void OnEnable()
    {
        base.OnEnable();
        time = 0f;
    }

    public override void OnUpdate(float deltaTime)
    {
        base.OnUpdate(deltaTime);
        time += deltaTime;
        if (time > LifeTime)
        {
            NodePool.Shared.Despawn(Node);
        }
    }
}

/// <summary>A sprite animator that never advances by itself; its owner steps it with battle time.</summary>
public class SpriteAnimatorWithTimeController : SpriteAnimator
{
    public SpriteAnimatorWithTimeController() => ManualStepping = true;
}

public class TimeScaleIndependentParticleSystem : Component
{
}

public class TimeScaleIndependentParticleSystemSpecial : Component
{
}
