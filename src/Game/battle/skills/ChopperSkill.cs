/*
 * Flies a pooled helicopter over the street and hits random zombies in timed volleys.
 * OnActiveSkill drives it: each round Volley picks targets and launches bullets, and
 * TakeDameToEnemy, started as a separate routine, deals the damage after HitDelay. The bullets
 * only show the shot, and ChopperProjectile sets its speed so that it arrives when the damage
 * falls. The list of picks passes from Volley to TakeDameToEnemy, which returns it to the snapshot
 * pool. HelicopterSkillObj moves the helicopter along its path and keeps its speed in step with
 * the battle speed.
 */
using System.Collections;
using System.Numerics;
using Kelvane.Utils;
using Shelter.Engine;

namespace Kelvane.Zombie.Battle;

/// <summary>A helicopter that flies over the street and fires volleys at distinct zombies.</summary>
public class CrazyChopperSkill : BaseSkill
{
    public const string HelicopterTemplate = "Battle/Vehicle/Helicopter";
    public const string BulletTemplate = "Battle/Skill/ChopperProjectile";
    public const float VolleyGap = 1.5f;
    public const float HitDelay = 0.4f;
    public const float LeaveTime = 2f;
    public const float BulletTime = 0.5f;
    public const float BulletSpeed = 30f;
    public static readonly Vector2 EntryPoint = new(-54f, BattleFloor.At(26f));

    public IBattleRoutineRunner? battleRoutineRunner;
    public string projectTile = BulletTemplate;
    public Node? FortressGroundGate;
    public Node? battleRoot;
    public bool isInit;
    public Vector3 firePos;
    public int maxBullet = 15;

    public override void Initial(Database.Google.ActiveAbilityRawData rawData, SkillUIHUD UI, bool isLocked, int level, int roomLevel)
    {
        base.Initial(rawData, UI, isLocked, level, roomLevel);
        // Node lookups and the fire position are done once per skill object; later calls reuse
        // them and only repeat the base setup and the warming.
        if (!isInit)
        {
            isInit = true;
            battleRoutineRunner = routineRunner;
            battleRoot = GameWorld.Current.FindWithTag(BattleConstant.BATTLE_ROOT_TAG);
            FortressGroundGate = GameWorld.Current.FindWithTag(BattleObjectTagName.FortressGroundGrate);
            projectTile = BulletTemplate;
            var gate = FortressGroundGate?.WorldPosition ?? Vector2.Zero;
            var rooms = ServiceLocator.IsSet<Model.IPlayerData>() ? ServiceLocator.Get<Model.IPlayerData>().Detail.totalRoomIDUnlocked : 1;
            // One room puts the point 2 above the gate, and each further room raises it by one
            // RoomHeight: three rooms give gate.Y + 2 + 2 * RoomHeight. Without a gate it is
            // measured from the origin.
            firePos = new Vector3(gate.X - 10f, gate.Y + 2f + (rooms - 1) * HUDBattleRoomView.RoomHeight, 0f);
        }

        // Has to follow the block above, which sets battleRoot. With maxBullet at 15 this prepares
        // 15 bullets and 25 hit effects.
        Warm(projectTile, maxBullet);
        Warm(BattlePrefabName.CHOPPER_HIT, maxBullet + 10);
    }

    /// <summary>
    /// Holds all the nodes before returning any, so that the pool really gains count instances
    /// instead of lending one repeatedly.
    /// </summary>
    private void Warm(string template, int count)
    {
        var nodes = new List<Node>(count);
        for (var i = 0; i < count; i++)
        {
            nodes.Add(NodePool.Shared.Spawn(template, battleRoot));
        }

        foreach (var node in nodes)
        {
            NodePool.Shared.Despawn(node);
        }
    }

    public override void OnCountDown()
    {
    }

    public override void OnCountDownEnd()
    {
    }

    public override IEnumerator OnActiveSkill()
    {
        var heli = NodePool.Shared.Spawn(HelicopterTemplate, battleRoot);
        heli.WorldPosition = EntryPoint;
        var chopper = heli.GetComponent<HelicopterSkillObj>()!;
        chopper.StartMove();

        // Each activation counts its own flight time, so an overlapping one flies its full time too.
        var time = 0f;
        maxBullet = 15;
        yield return new WaitForSeconds(1f);
        var gap = new WaitForSeconds(VolleyGap);
        // The first volley comes at time 0, after the one-second approach, which is not counted.
        // An active time of 5 gives volleys at 0, 1.5, 3 and 4.5, four in all; an active time of
        // zero gives none.
        while (time < skillProperties.ActiveTime)
        {
            var picks = Volley(chopper);
            (battleRoutineRunner ?? routineRunner).StartCoroutine(TakeDameToEnemy(picks));
            yield return gap;
            time += VolleyGap;
        }

        // Only stops the helicopter from following battle speed changes. The path itself is not
        // halted here, which leaves LeaveTime for it to fly on before the node is returned.
        chopper.isMoving = false;
        yield return new WaitForSeconds(LeaveTime);
        NodePool.Shared.Despawn(heli);
    }

    /// <summary>Fires at up to <see cref="maxBullet"/> distinct zombies; returns the living ones fired at.</summary>
    public List<BaseZombieEntity> Volley(HelicopterSkillObj chopper)
    {
        var zombies = Zombies;
        var n = zombies.Count;
        var positions = _positions;
        positions.Clear();
        // Fills a reusable list with the indices 0 to n - 1. Each draw removes its entry, so no
        // zombie is picked twice in a volley.
        for (var i = 0; i < n; i++)
        {
            positions.Add(i);
        }

        var picks = ZombieSnapshot.Take(Empty);
        var shots = Math.Min(maxBullet, n);
        var random = SeededRandom.Current;
        for (var s = 0; s < shots; s++)
        {
            var entry = random.Range(0, positions.Count);
            var index = positions[entry];
            positions.RemoveAt(entry);
            var zombie = zombies[index];
            // A dead zombie still uses up its shot: if 3 of 15 draws are dead, 12 bullets fly.
            if (!zombie.IsAlive)
            {
                continue;
            }

            var from = chopper.firedTrans?.WorldPosition ?? chopper.Node.WorldPosition;
            var bullet = NodePool.Shared.Spawn(projectTile, battleRoot);
            // Placed before InitialToFly because the bullet works out its velocity from where it
            // stands.
            bullet.WorldPosition = from;
            bullet.GetComponent<BaseProjectile>()?.InitialToFly(zombie, BulletTime, BulletSpeed, firePos, skillProperties.AbilityValue, 0f, 0f, null);
            picks.Add(zombie);
        }

        return picks;
    }

    /// <summary>
    /// Source for an empty snapshot list in Volley. It must stay empty, or its content would turn
    /// up among the picks.
    /// </summary>
    private static readonly List<BaseZombieEntity> Empty = new();
    private readonly List<int> _positions = new();
    private readonly WaitForSeconds _hitDelay = new(HitDelay);

    /// <summary>The volley's hit: each pick still alive takes the bullet's damage once.</summary>
    public IEnumerator TakeDameToEnemy(List<BaseZombieEntity> picks)
    {
        yield return _hitDelay;
        foreach (var zombie in picks)
        {
            // A zombie can die or leave the battle during the delay, so both are checked again at
            // the moment of the hit.
            if (zombie.IsAlive && Zombies.Contains(zombie))
            {
                zombie.TakeDamage(null, skillProperties.AbilityValue, false);
            }
        }

        ZombieSnapshot.Return(picks);
    }
}

/// <summary>The helicopter: follows its path at a speed that follows the battle speed.</summary>
public class HelicopterSkillObj : Component
{
    public BezierPathMover? path;
    public BezierPath? route;
    public Node? firedTrans;
    public IBattleTimeController? timeController;
    public float currentBattleSpeed = 1f;
    public float movementSpeed = 11f;
    public bool isMoving;
    private float _pausedFor;

    /// <summary>
    /// Without a path or a route it returns early and the helicopter stays where it was placed. The
    /// closing ChangeSpeed applies the battle speed from the start instead of waiting for a change.
    /// </summary>
    public void StartMove()
    {
        timeController = ServiceLocator.IsSet<IBattleTimeController>() ? ServiceLocator.Get<IBattleTimeController>() : null;
        if (path == null || route == null)
        {
            return;
        }

        path.Speed = movementSpeed;
        isMoving = true;
        path.Play(route);
        ChangeSpeed();
    }

    public void ChangeSpeed()
    {
        var speed = timeController?.BattleSpeed ?? 1f;
        if (path != null)
        {
            // Multiplies the base speed, not the current one, so repeated changes do not build up:
            // 11 at double speed is 22, and back at 1 it is 11 again.
            path.Speed = movementSpeed * speed;
        }

        currentBattleSpeed = speed;
    }

    public void Stop() => isMoving = false;

    /// <summary>
    /// Holds the path for one second, after which Update resumes it. Another call during the pause
    /// starts the second afresh.
    /// </summary>
    public void Pause()
    {
        path?.Pause();
        _pausedFor = 1f;
    }

    protected override void Update()
    {
        if (_pausedFor > 0f)
        {
            _pausedFor -= Time.DeltaTime;
            if (_pausedFor <= 0f)
            {
                path?.Resume();
            }
        }

        // An exact comparison is enough, because currentBattleSpeed is a stored copy of the same
        // value.
        if (isMoving && path != null && (timeController?.BattleSpeed ?? 1f) != currentBattleSpeed)
        {
            ChangeSpeed();
        }
    }
}

/// <summary>A chopper bullet: a straight streak to its zombie; the volley's delayed hit does the damage.</summary>
public class ChopperProjectile : BaseProjectile
{
    private Vector2 _velocity;

    /// <summary>
    /// Needs the position and the target set beforehand. Velocity is distance over HitDelay, so
    /// near and far shots land together: 12 units in 0.4 seconds is 30 per second. The aim is fixed
    /// here and does not follow a moving zombie.
    /// </summary>
    public override void Spawn()
    {
        lifeTimeType = LifeTimeType.Time;
        timeAlive = CrazyChopperSkill.HitDelay;
        var p = Position;
        var aim = new Vector2(targetPosition.X, targetPosition.Y);
        _velocity = (aim - p) / timeAlive;
        // The factor turns the radians from Atan2 into degrees, pointing the streak along its
        // flight.
        Node.LocalRotation = MathF.Atan2(_velocity.Y, _velocity.X) * 57.29578f;
    }

    public override void Fly(float deltaTime) => Position += _velocity * deltaTime;

    /// <summary>
    /// Deliberately does nothing: damage here as well would hit the zombie twice.
    /// </summary>
    public override void ReachedTarget()
    {
    }
}
