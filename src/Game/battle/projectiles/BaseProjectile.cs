using System.Numerics;
using Kelvane.StateKit;
using Kelvane.Utils;
using Kelvane.Zombie.Battle.Debug;
using Shelter.Engine;

namespace Kelvane.Zombie.Battle;

public enum MovementType : byte
{
    Straight = 0,
    Parabol = 1,
    Stationary = 2,
}

public enum LifeTimeType : byte
{
    Distance = 0,
    Time = 1,
}

/// <summary>
/// Heights of the flights are laid out against a ground at y -36; the street's ground stands at
/// <see cref="BattleTemplates.GroundY"/>, so every such height is lifted by the difference.
/// </summary>
public static class BattleFloor
{
    public const float Lift = BattleTemplates.GroundY + 36f;

    public static float At(float y) => y + Lift;

    /// <summary>Below this a flight is over.</summary>
    public static readonly float Floor = At(-36f);

    /// <summary>Above this a flight has left the field.</summary>
    public static readonly float Ceiling = At(100f);
}

/// <summary>
/// A pooled shot: launched at a zombie or a point, stepped by the battle clock, it ends by dealing its damage,
/// showing its explosion and going back to the pool. Each launch re-initialises everything a flight relies on.
/// </summary>
public abstract class BaseProjectile : TimeScaleIndependentUpdate
{
    public const float HitRadius = 1.4f;
    public const float ReachDistanceSqr = 1.2f;

    public MovementType movementType;
    public float speed;
    public Vector3 spawnPosition;
    public Vector3 targetPosition;
    public double damage;
    public float criticalRate;
    public float areaDamageRange;
    public BaseWeaponEntity? weapon;
    public BaseZombieEntity? target;
    public SKStateMachine<BaseProjectile>? stateMachine;
    public bool IsAlraadyInit;
    public ICollider? col;
    public DrawCollider? colliderDrawing;

    /// <summary>Template path of the explosion shown at the end of the flight; none when empty.</summary>
    public string? explosionPrefab;
    public LifeTimeType lifeTimeType;
    public float timeAlive = 2f;
    public bool UsingCustomFlying;
    public bool IsExplosionWhenReachTheTarget = true;
    public bool IsAvailableSoundWhenReachedTarget;
    public bool IsAvailableSoundWhenFlying;
    public Node? battleRoot;
    public string? flyingSFXName;
    public string? impactSFXName;

    /// <summary>Launches with a weapon's numbers, from the weapon's own position.</summary>
    public virtual void InitialToFly(BaseZombieEntity? target, float time, float speed, BaseWeaponEntity? weapon)
    {
        var p = weapon != null ? weapon.Node.WorldPosition : Node.WorldPosition;
        var properties = weapon?.Properties;
        InitialToFly(target, time, speed, new Vector3(p.X, p.Y, 0f), properties?.Damage ?? 0, properties?.CriticalRate ?? 0f,
            properties?.AreaDamageRange ?? 0f, weapon);
    }

    public virtual void InitialToFly(BaseZombieEntity? target, float time, float speed, Vector3 spawnPosition, double damage,
        float criticalRate, float areaDamageRange, BaseWeaponEntity? weapon)
    {
        if (target != null)
        {
            var aim = AimPointOf(target);
            targetPosition = new Vector3(aim.X, aim.Y, 0f);
            this.target = target;
            _targetLife = target.Life;
        }

        this.spawnPosition = spawnPosition;
        this.weapon = weapon;
        this.damage = damage;
        this.criticalRate = criticalRate;
        this.areaDamageRange = areaDamageRange;
        if (IsAlraadyInit && (battleRoot == null || battleRoot.IsDestroyed || battleRoot.IsDestroying))
        {
            // A pooled shot outlives its battle: the next battle has its own root.
            battleRoot = GameWorld.Current.FindWithTag(BattleConstant.BATTLE_ROOT_TAG);
        }

        if (!IsAlraadyInit)
        {
            battleRoot = GameWorld.Current.FindWithTag(BattleConstant.BATTLE_ROOT_TAG);
            if (SKStateMachine<BaseProjectile>.TakeBuilt(ref _builtMachine) is { } built)
            {
                stateMachine = built;
            }
            else
            {
                SetupFSM();
            }

            col = _builtCollider ?? new CircleCollider(HitRadius);
            _builtCollider = null;
            colliderDrawing = Node.GetComponent<DrawCollider>();
            if (colliderDrawing != null)
            {
                colliderDrawing.col = col;
            }

            IsAlraadyInit = true;
        }

        _straightFallback = false;
        stateMachine!.ChangeState<ProjectileInitState>();
    }

    /// <summary>The middle of a zombie's hit box: where shots are aimed.</summary>
    public static Vector2 AimPointOf(BaseZombieEntity zombie)
    {
        var p = zombie.Node.WorldPosition;
        if (zombie.col is RectangleCollider r)
        {
            var box = r.RectAt(p);
            return new Vector2(p.X, (box.Bottom + box.Top) * 0.5f);
        }

        return p;
    }

    public virtual void SetupFSM() => stateMachine = NewMachine(begin: true);

    private SKStateMachine<BaseProjectile> NewMachine(bool begin)
    {
        var machine = new SKStateMachine<BaseProjectile>(this, new ProjectileInitState(), begin);
        machine.AddState(new ProjectileFlyingState());
        machine.AddState(new ReachedTargetState());
        machine.AddState(new ProjectileStationaryState());
        return machine;
    }

    // The machine and collider of the first flight, built with the shot (for a pooled shot, while the pools are
    // sized before the fight) and taken up by that flight, where the machine begins as one built then would.
    private SKStateMachine<BaseProjectile>? _builtMachine;
    private CircleCollider? _builtCollider;

    protected override void OnCreate()
    {
        base.OnCreate();
        _builtMachine = NewMachine(begin: false);
        _builtCollider = new CircleCollider(HitRadius);
    }

    public override void OnUpdate(float deltaTime)
    {
        base.OnUpdate(deltaTime);
        stateMachine?.Update(deltaTime);
    }

    public abstract void Spawn();

    public abstract void Fly(float deltaTime);

    public abstract void ReachedTarget();

    public virtual void CustomOnFlying()
    {
    }

    /// <summary>Ends the flight: sound, damage, explosion, back to the pool.</summary>
    public void EndFlight() => stateMachine?.ChangeState<ReachedTargetState>();

    public Vector2 Position
    {
        get => Node.WorldPosition;
        set => Node.WorldPosition = value;
    }

    /// <summary>The end rule of a flight, tested before the step's move.</summary>
    public bool ShouldEndFlight(float flightTime)
    {
        if (lifeTimeType == LifeTimeType.Time)
        {
            return flightTime >= timeAlive;
        }

        var p = Position;
        if (target != null && target.Life != _targetLife)
        {
            // The target died and its pooled body walks again far off: the shot ends where it was aimed.
            target = null;
        }

        if (target != null)
        {
            if (target.IsAlive && target.col is RectangleCollider
                && CollisionTools.Is2DIntersectBetweenRectangleAndCircle(new Vector3(p, 0f), col!, new Vector3(target.Node.WorldPosition, 0f), target.col))
            {
                return true;
            }

            // A straight shot that found no arc can climb past its target: the top of the field ends it too.
            return p.Y < BattleFloor.Floor || (_straightFallback && p.Y > BattleFloor.Ceiling);
        }

        var dx = p.X - targetPosition.X;
        var dy = p.Y - targetPosition.Y;
        return dx * dx + dy * dy <= ReachDistanceSqr || p.Y < BattleFloor.Floor || p.Y > BattleFloor.Ceiling;
    }

    private protected bool _straightFallback;
    private int _targetLife;

    /// <summary>The impact: sound, the kind's damage, the explosion, then recycling.</summary>
    public void Impact()
    {
        if (IsAvailableSoundWhenReachedTarget && impactSFXName != null)
        {
            BattleSound.Play(impactSFXName);
        }

        ReachedTarget();
        if (!string.IsNullOrEmpty(explosionPrefab) && IsExplosionWhenReachTheTarget)
        {
            var p = Position;
            if (p.Y < BattleFloor.At(-35f))
            {
                p.Y = BattleFloor.At(-35f) + SeededRandom.Current.Value * 1.5f;
            }

            var fx = NodePool.Shared.Spawn(explosionPrefab, battleRoot);
            fx.WorldPosition = p;
        }

        Recycle();
    }

    protected virtual void Recycle() => NodePool.Shared.Despawn(Node);

    /// <summary>The shared hit of the targeted kinds: a splash from a snapshot, never critical, then the direct hit.</summary>
    protected void HitTargetWithSplash(bool splash, float leftExtent, float rightExtent, float critical)
    {
        var t = target;
        if (t == null || t.currentHP <= 0 || t.Life != _targetLife)
        {
            return;
        }

        if (splash && Controller is { } controller)
        {
            var tx = t.Node.WorldPosition.X;
            var zombies = ZombieSnapshot.Take(controller.ZombieCollection);
            for (var i = 0; i < zombies.Count; i++)
            {
                var z = zombies[i];
                var x = z.Node.WorldPosition.X;
                if (!ReferenceEquals(z, t) && z.IsAlive && x >= tx - leftExtent && x <= tx + rightExtent)
                {
                    z.TakeDamage(weapon, damage, false);
                }
            }

            ZombieSnapshot.Return(zombies);
        }

        DirectHit(t, critical);
    }

    /// <summary>One hit with its own critical roll.</summary>
    protected void DirectHit(BaseZombieEntity zombie, float critical)
    {
        if (SeededRandom.Current.Value < critical)
        {
            zombie.TakeDamage(weapon, damage * BattleConstant.CRITICAL_DAMAGE_FACTOR, true);
        }
        else
        {
            zombie.TakeDamage(weapon, damage, false);
        }
    }

    /// <summary>The weapon's critical rate, else the launch's.</summary>
    protected float WeaponCriticalRate => weapon?.Properties?.CriticalRate ?? criticalRate;

    protected static IBattleController? Controller => ServiceLocator.IsSet<IBattleController>() ? ServiceLocator.Get<IBattleController>() : null;

    /// <summary>The angle of a jet towards its impact point, the same as <see cref="MathLib.SmallAngleInSquareTriangle"/>.</summary>
    protected static float JetRotation(Vector2 reference, Vector3 impact, float comparisonHeight)
    {
        var a = MathLib.SmallAngleInSquareTriangle(impact, new Vector3(reference, 0f));
        return impact.Y >= comparisonHeight ? 180f - a : a;
    }
}

/// <summary>Copies of the zombie list for passes that may kill: each zombie present at the start is hit once.</summary>
public static class ZombieSnapshot
{
    private static readonly Stack<List<BaseZombieEntity>> Free = new();

    public static List<BaseZombieEntity> Take(List<BaseZombieEntity> zombies)
    {
        var list = Free.Count > 0 ? Free.Pop() : new List<BaseZombieEntity>(128);
        list.Clear();
        list.AddRange(zombies);
        return list;
    }

    public static void Return(List<BaseZombieEntity> list)
    {
        list.Clear();
        Free.Push(list);
    }
}

public class ProjectileInitState : SKState<BaseProjectile>
{
    public float time;

    public override void Begin()
    {
        _context.Spawn();
        time = 0f;
    }

    public override void Update(float deltaTime)
    {
        time += deltaTime;
        if (time >= 0.02f)
        {
            if (_context.movementType == MovementType.Stationary)
            {
                _machine.ChangeState<ProjectileStationaryState>();
            }
            else
            {
                _machine.ChangeState<ProjectileFlyingState>();
            }
        }
    }
}

public class ProjectileFlyingState : SKState<BaseProjectile>
{
    public float time;

    public override void Begin()
    {
        time = 0f;
        if (_context.IsAvailableSoundWhenFlying && _context.flyingSFXName != null)
        {
            BattleSound.Play(_context.flyingSFXName);
        }
    }

    public override void Reason()
    {
        if (_context.UsingCustomFlying)
        {
            _context.CustomOnFlying();
            return;
        }

        if (_context.ShouldEndFlight(time))
        {
            _machine.ChangeState<ReachedTargetState>();
        }
    }

    public override void Update(float deltaTime)
    {
        if (_machine.currentState != this)
        {
            return;
        }

        if (_context.lifeTimeType == LifeTimeType.Time)
        {
            time += deltaTime;
        }

        _context.Fly(deltaTime);
    }
}

public class ProjectileStationaryState : SKState<BaseProjectile>
{
    public float time;

    public override void Begin() => time = 0f;

    public override void Reason()
    {
        if (time > 0.2f)
        {
            _machine.ChangeState<ReachedTargetState>();
        }
    }

    public override void Update(float deltaTime)
    {
        if (_machine.currentState == this)
        {
            time += deltaTime;
        }
    }
}

public class ReachedTargetState : SKState<BaseProjectile>
{
    public override void Begin() => _context.Impact();

    public override void Update(float deltaTime)
    {
    }
}
