using System.Numerics;
using Shelter.Engine;

namespace Kelvane.Zombie.Battle;

/// <summary>A thrown arc aimed ahead of a moving zombie, with splash damage around it.</summary>
public class CurveProjectile : BaseProjectile
{
    public Vector3 lastPos;
    public Vector3 impulse;
    public float gravity;
    public IBattleController? battleController;

    public override void Spawn()
    {
        battleController = Controller;
        ReCalulateCurve();
    }

    public virtual void ReCalulateCurve()
    {
        var room = weapon?.RoomID ?? 0;
        speed = weapon != null ? room + 30 : 30f;
        var h = movementType == MovementType.Parabol && room <= 4 ? 30f : 5f;
        var p = Position;
        var start = new Vector3(p, 0f);
        if (BallisticSolver.SolveArcLateral(start, speed, targetPosition, TargetVelocity(), h + p.Y, out var velocity, out var g, out _))
        {
            Initialize(start, g);
            AddImpulse(velocity);
        }
        else
        {
            FlyStraightAtAim();
        }
    }

    /// <summary>The target's walk: its direction times its current speed.</summary>
    protected Vector3 TargetVelocity() => target != null ? target.movementDirection * target.currentSpeed : Vector3.Zero;

    /// <summary>Without an arc the shot clears its motion and heads straight for its aim point at its speed.</summary>
    protected void FlyStraightAtAim()
    {
        var p = Position;
        var d = new Vector2(targetPosition.X - p.X, targetPosition.Y - p.Y);
        var length = d.Length();
        var direction = length > 0f ? d / length : new Vector2(-1f, 0f);
        lastPos = new Vector3(p, 0f);
        impulse = new Vector3(direction * speed, 0f);
        gravity = 0f;
        _straightFallback = true;
    }

    public override void Fly(float deltaTime) => VerletStep(deltaTime, true);

    /// <summary>One position-Verlet step; the pending impulse becomes velocity once.</summary>
    protected void VerletStep(float dt, bool turn)
    {
        if (MathF.Abs(dt) < 1e-6f)
        {
            return;
        }

        var p = Position;
        var nx = p.X + (p.X - lastPos.X) + impulse.X * dt;
        var ny = p.Y + (p.Y - lastPos.Y) + impulse.Y * dt - gravity * dt * dt;
        ny = ClampStep(ny);
        lastPos = new Vector3(p, 0f);
        Position = new Vector2(nx, ny);
        if (turn)
        {
            Node.LocalRotation = MathF.Atan2(ny - p.Y, nx - p.X) * 57.29578f;
        }

        impulse = Vector3.Zero;
    }

    /// <summary>A kind's hook on the new height of a step (the grenade bounces).</summary>
    protected virtual float ClampStep(float y) => y;

    public override void ReachedTarget() => HitTargetWithSplash(areaDamageRange > 0.5f, areaDamageRange, areaDamageRange, criticalRate);

    /// <summary>Starts from where the object stands; <paramref name="pos"/> is not used.</summary>
    public void Initialize(Vector3 pos, float gravity)
    {
        var p = Position;
        lastPos = new Vector3(p, 0f);
        impulse = Vector3.Zero;
        this.gravity = gravity;
        _straightFallback = false;
    }

    public void AddImpulse(Vector3 impulse) => this.impulse += impulse;
}

/// <summary>A flatter, faster arc under a fixed gravity.</summary>
public class StraightProjectile : CurveProjectile
{
    public const float Gravity = 9.8f;

    public override void ReCalulateCurve()
    {
        speed = weapon != null ? weapon.RoomID + 40 : 40f;
        var p = Position;
        var n = BallisticSolver.SolveArc(new Vector3(p, 0f), speed * 2.5f, targetPosition, TargetVelocity(), Gravity, out var s0, out _);
        impulse = Vector3.Zero;
        if (n >= 1)
        {
            Initialize(spawnPosition, Gravity);
            AddImpulse(s0);
        }
        else
        {
            speed *= 2.5f;
            FlyStraightAtAim();
        }
    }
}

/// <summary>Homes in on its target; it deals no damage itself.</summary>
public class FollowingTargetProjectile : BaseProjectile
{
    public override void Spawn()
    {
    }

    public override void Fly(float deltaTime)
    {
        if (target == null)
        {
            return;
        }

        var t = Math.Clamp(deltaTime, 0f, 1f);
        Position = Vector2.Lerp(Position, target.Node.WorldPosition, t);
    }

    public override void ReachedTarget()
    {
    }
}
