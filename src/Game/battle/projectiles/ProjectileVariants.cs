/*
 * Implements the special shots: a lightning strike, water and flame jets, a bouncing grenade, a
 * field-wide bomb and a fireball that releases an acid cloud. They plug into the BaseProjectile
 * state machine: Spawn lays out the path or art at launch, Fly moves the shot step by step, and
 * ReachedTarget runs once at the impact, before the shot is recycled. The strike, the jets and the
 * grenade deal their damage at the impact, while the cloud deals it during its flight. Work that
 * outlasts the flight, such as the bomb's delayed damage and the hose's lingering stream, runs as
 * a coroutine on the battle's routine runner. Shots are pooled, so Spawn has to reset whatever the
 * last flight changed.
 */
using System.Collections;
using System.Numerics;
using Kelvane.Utils;
using Shelter.Engine;

namespace Kelvane.Zombie.Battle;

/// <summary>A lightning strike at the point where its target will be.</summary>
public class ThunderBoltProjectile : BaseProjectile
{
    /// <summary>
    /// Height handed to the arc solver by the strike and both jets, which use only the impact point
    /// it returns and drop the velocity and gravity.
    /// </summary>
    public const float PeakOffset = -5f;

    public IBattleController? battleController;

    /// <summary>Placeholder art stretched from the strike point back to the rod.</summary>
    public Node? boltArt;

    /// <summary>
    /// The whole strike is placed here, as Fly does nothing. The solver must read the position
    /// before the shot is moved onto the impact point.
    /// </summary>
    public override void Spawn()
    {
        battleController = Controller;
        var p = Position;
        var velocity = target != null ? target.movementDirection * target.currentSpeed : Vector3.Zero;
        BallisticSolver.SolveArcLateral(new Vector3(p, 0f), speed * 10f, targetPosition, velocity, PeakOffset, out _, out _, out var impact);
        Node.LocalRotation = 0f;
        Position = new Vector2(impact.X, impact.Y);
        if (weapon != null)
        {
            var reference = weapon.FirePosition;
            // JetRotation mirrors the angle when the impact is at or above the weapon's height: an
            // angle of 30 becomes 150.
            Node.LocalRotation = JetRotation(reference, impact, weapon.Position.Y);
            JetArt.Stretch(boltArt, Vector2.Distance(reference, new Vector2(impact.X, impact.Y)));
        }
    }

    public override void Fly(float deltaTime)
    {
    }

    public override void ReachedTarget()
    {
        // The weapon's current area wins over the value stored at launch, which serves only when
        // there is no weapon or it has no properties.
        var area = weapon?.Properties?.AreaDamageRange ?? areaDamageRange;
        HitTargetWithSplash(area > 0.5f, area, area, WeaponCriticalRate);
    }
}

/// <summary>A water jet that reaches its target for a room-dependent time and lingers a moment after.</summary>
public class WaterHoseProjectile : BaseProjectile
{
    public static readonly Vector3 WATERHOSE_POSITION_OFFSET = new(4f, -1f, 0f);

    public Node? WaterFallObject;
    public IBattleController? battleController;
    private RecycleAfter? _recycle;

    public override void Spawn()
    {
        // Each room adds 0.4 / 15 seconds: room 15 gives 0.4 + 0.2 = 0.6. Without a weapon the
        // shot counts as room 1. Recycle also derives its wait from this value.
        timeAlive = (weapon?.RoomID ?? 1) * 0.4f / 15f + 0.2f;
        Node.LocalRotation = 0f;
        var w = weapon != null ? weapon.Position : Position;
        // The shot moves to the weapon first, so the impact below is solved from there and not
        // from where it was spawned.
        Position = w;
        var stream = new Vector2(w.X + WATERHOSE_POSITION_OFFSET.X, w.Y + WATERHOSE_POSITION_OFFSET.Y);
        if (WaterFallObject != null)
        {
            WaterFallObject.WorldPosition = stream;
        }

        battleController = Controller;
        var p = Position;
        // The lead assumes a target walking straight left at its current speed, whatever its
        // movementDirection says.
        var velocity = target != null ? target.currentSpeed * new Vector3(-1f, 0f, 0f) : Vector3.Zero;
        BallisticSolver.SolveArcLateral(new Vector3(p, 0f), speed * 10f, targetPosition, velocity, ThunderBoltProjectile.PeakOffset, out _, out _, out var impact);
        if (WaterFallObject != null)
        {
            WaterFallObject.LocalRotation = JetRotation(stream, impact, p.Y);
            JetArt.Stretch(WaterFallObject, Vector2.Distance(stream, new Vector2(impact.X, impact.Y)));
        }
    }

    public override void Fly(float deltaTime)
    {
    }

    public override void ReachedTarget()
    {
        // The raw attack range only decides whether there is a splash; its width comes from the
        // area on the next line.
        var gate = weapon?.rawData?.Baseattackrange ?? 0f;
        var area = weapon?.Properties?.AreaDamageRange ?? areaDamageRange;
        HitTargetWithSplash(gate > 0.5f, area, area, WeaponCriticalRate);
    }

    /// <summary>The stream stays in view for 2 - <see cref="timeAlive"/> engine seconds before it is pooled.</summary>
    protected override void Recycle()
    {
        // With no battle or no runner nothing would step the wait, so the stream goes back to the
        // pool at once.
        if (Controller == null || !ServiceLocator.IsSet<IBattleRoutineRunner>())
        {
            base.Recycle();
            return;
        }

        _recycle ??= new RecycleAfter(this);
        // For room 15 the wait is 2 - 0.6 = 1.4 seconds. A wait of zero or less pools the stream
        // on the first MoveNext.
        _recycle.Restart(2f - timeAlive);
        ServiceLocator.Get<IBattleRoutineRunner>().StartCoroutine(_recycle);
    }

    /// <summary>
    /// Goes past the override above, which would only start the wait again.
    /// </summary>
    internal void RecycleNow() => base.Recycle();

    // One reusable wait per stream, counted in scaled engine time, so a shot allocates nothing.
    private sealed class RecycleAfter(WaterHoseProjectile owner) : IEnumerator
    {
        private float _left;
        private bool _started;

        public object? Current => null;

        public void Restart(float seconds)
        {
            _left = seconds;
            _started = false;
        }

        public bool MoveNext()
        {
            // The first call only marks the start: the frame time at that moment passed before the
            // wait began and must not shorten it.
            if (_started)
            {
                _left -= Time.DeltaTime;
            }

            _started = true;
            if (_left > 0f)
            {
                return true;
            }

            // The stream can be destroyed while the wait runs, and only a living one may return to
            // the pool.
            if (!owner.IsDestroyed && !owner.IsDestroying)
            {
                owner.RecycleNow();
            }

            return false;
        }

        public void Reset() => _started = false;
    }
}

/// <summary>A flame jet from the room's muzzle, alive for a room-dependent time.</summary>
public class FlameThrowerProjectile : BaseProjectile
{
    public Node? FireObject;
    public IBattleController? battleController;

    public override void Spawn()
    {
        // Same slope per room as the water hose with a longer base: room 15 gives 0.4 + 0.44 =
        // 0.84 seconds.
        timeAlive = (weapon?.RoomID ?? 1) * 0.4f / 15f + 0.44f;
        battleController = Controller;
        // Read before the move to the weapon: the impact is solved from the spawn point, while the
        // flame is turned and stretched from the weapon's position.
        var p = Position;
        var walk = target != null ? target.currentSpeed : 0f;
        BallisticSolver.SolveArcLateral(new Vector3(p, 0f), speed * 10f, targetPosition, walk * new Vector3(-1f, 0f, 0f), ThunderBoltProjectile.PeakOffset,
            out _, out _, out var impact);
        Node.LocalRotation = 0f;
        var w = weapon != null ? weapon.Position : p;
        Position = w;
        if (FireObject != null)
        {
            FireObject.WorldPosition = w;
            FireObject.LocalRotation = JetRotation(w, impact, w.Y);
            JetArt.Stretch(FireObject, Vector2.Distance(w, new Vector2(impact.X, impact.Y)));
        }
    }

    public override void Fly(float deltaTime)
    {
    }

    public override void ReachedTarget()
    {
        var gate = weapon?.rawData?.Baseattackrange ?? 0f;
        var area = weapon?.Properties?.AreaDamageRange ?? areaDamageRange;
        HitTargetWithSplash(gate > 0.5f, area, area, WeaponCriticalRate);
    }
}

/// <summary>Bounces along the ground in front of the gate, from point to point.</summary>
public class GrenadeProjectile : BaseProjectile
{
    /// <summary>
    /// The entry of wavePoint that Fly compares against for the next bounce. Spawn itself throws at
    /// the first point and then sets this to 1.
    /// </summary>
    public int wavePointIndex;
    // Sized for the four bounces of a throw at the ground: a pooled grenade's first throw builds nothing.
    public List<Vector3> wavePoint = new(4);
    /// <summary>
    /// Set when the flight ends so that Fly stops moving the grenade; Spawn clears it for the next
    /// throw.
    /// </summary>
    public bool isStopped;
    public Vector3 lastPos;
    public Vector3 impulse;
    public float gravity;
    public Node? FortressGroundGate;
    public IBattleController? battleController;

    public void SetUpWavePoint(Vector3 targetPos)
    {
        // The gate is kept between throws, but a pooled grenade can outlive the battle it belonged
        // to, so a destroyed gate is looked up again.
        if (FortressGroundGate == null || FortressGroundGate.IsDestroyed || FortressGroundGate.IsDestroying)
        {
            FortressGroundGate = GameWorld.Current.FindWithTag(BattleObjectTagName.FortressGroundGrate);
        }
        wavePoint.Clear();
        // A target lower than this counts as a throw at the ground and gets four landing points; a
        // higher one is the single point to fly at.
        if (targetPos.Y < BattleFloor.At(-30f))
        {
            var g = FortressGroundGate?.WorldPosition.X ?? 0f;
            // With the gate at x -10, a target at -5 gives an offset of 10 and points at 0, 12, 22
            // and 30; a target at 5 gives 15 and points at 5, 17, 27 and 35. A missing gate counts
            // as x 0.
            var o = targetPos.X - 10f < g ? 10f : 15f;
            var ground = BattleFloor.Floor;
            wavePoint.Add(new Vector3(g + o, ground, 0f));
            wavePoint.Add(new Vector3(g + o + 12f, ground, 0f));
            wavePoint.Add(new Vector3(g + o + 22f, ground, 0f));
            wavePoint.Add(new Vector3(g + o + 30f, ground, 0f));
        }
        else
        {
            wavePoint.Add(targetPos);
        }

        // From here on the aim is the last point, no longer the zombie's position from the launch.
        targetPosition = wavePoint[^1];
        if (GlobalSettings.allowCheat)
        {
            Debugger.Log("Wave Point count : " + wavePoint.Count);
        }
    }

    /// <summary>
    /// Starts a hop from the current position. Fly reads velocity from the gap between lastPos and
    /// the position, so setting lastPos to the position drops the old motion. The impulse must be
    /// zero on entry, because AddImpulse adds to it.
    /// </summary>
    public void NextMovePoint(float speed, Vector3 point, float height)
    {
        if (GlobalSettings.allowCheat)
        {
            Debugger.Log("New Piont : " + wavePointIndex);
        }

        var p = new Vector3(Position, 0f);
        if (BallisticSolver.SolveArcLateral(p, speed, point, height, out var velocity, out var g))
        {
            lastPos = p;
            gravity = g;
            AddImpulse(velocity);
        }
        else
        {
            // No arc: straight at the point at the throw's speed.
            var d = new Vector2(point.X - p.X, point.Y - p.Y);
            var length = d.Length();
            lastPos = p;
            // A point at the current position has no direction; the check avoids dividing by zero.
            impulse = length > 0f ? new Vector3(d / length * speed, 0f) : Vector3.Zero;
            gravity = 0f;
        }
    }

    public void AddImpulse(Vector3 impulse) => this.impulse += impulse;

    public override void Spawn()
    {
        battleController = Controller;
        isStopped = false;
        wavePointIndex = 0;
        impulse = Vector3.Zero;
        lastPos = new Vector3(Position, 0f);
        // Must come before the first throw: it fills wavePoint and may replace targetPosition, and
        // both are read below.
        SetUpWavePoint(targetPosition);
        var y = Position.Y;
        if (wavePoint.Count == 1)
        {
            NextMovePoint(15f, targetPosition, y + 6f);
        }
        else
        {
            NextMovePoint(10f, wavePoint[0], y + 6f);
        }

        wavePointIndex = 1;
    }

    public override void Fly(float deltaTime)
    {
        // A step of almost no time would use up the impulse without gaining any speed from it, so
        // it is skipped.
        if (MathF.Abs(deltaTime) < 1e-6f || isStopped)
        {
            return;
        }

        var p = Position;
        // Position Verlet: the last step's displacement is carried on, and the impulse, a
        // velocity, counts for one step only.
        var nx = p.X + (p.X - lastPos.X) + impulse.X * deltaTime;
        var ny = p.Y + (p.Y - lastPos.Y) + impulse.Y * deltaTime - gravity * deltaTime * deltaTime;
        // Heights more than 1 below the floor are lifted back to it: floor - 3 becomes the floor,
        // while floor - 0.5 stays. That leaves the shallow dips which the bounce test below looks
        // for.
        if (ny < BattleFloor.At(-37f))
        {
            ny += BattleFloor.Floor - ny;
        }

        lastPos = new Vector3(p, 0f);
        Position = new Vector2(nx, ny);
        Node.LocalRotation = MathF.Atan2(ny - p.Y, nx - p.X) * 57.29578f;
        // Cleared before the bounce test, since NextMovePoint may set the impulse of the next hop,
        // which has to last until the next step.
        impulse = Vector3.Zero;
        if (wavePoint.Count >= 2 && wavePointIndex < wavePoint.Count && ny < BattleFloor.Floor
            && MathF.Abs(nx - wavePoint[wavePointIndex].X) < 1f)
        {
            if (GlobalSettings.allowCheat)
            {
                Debugger.Log("WavePoint index : " + wavePointIndex);
            }

            // Later indices are thrown faster with a lower height: index 1 uses speed 21 and
            // At(-31.5), index 3 uses 23 and At(-34.5).
            NextMovePoint(wavePointIndex + 20, wavePoint[wavePointIndex], BattleFloor.At(wavePointIndex * -1.5f - 30f));
            wavePointIndex += 1;
        }
    }

    /// <summary>
    /// Takes the place of ShouldEndFlight when UsingCustomFlying is set: the flying state calls
    /// this and skips its own end test.
    /// </summary>
    public override void CustomOnFlying()
    {
        var p = Position;
        bool end;
        if (target != null && wavePoint.Count >= 2)
        {
            // A ground throw with a target ends on touching the living zombie's box or on dropping
            // to less than 0.4 above the floor.
            end = (target.IsAlive && target.col is RectangleCollider
                && CollisionTools.Is2DIntersectBetweenRectangleAndCircle(new Vector3(p, 0f), col!, new Vector3(target.Node.WorldPosition, 0f), target.col))
                || p.Y < BattleFloor.At(-35.6f);
        }
        else
        {
            var last = wavePoint.Count > 0 ? wavePoint[^1] : targetPosition;

            // A point in the air is passed on the way down: the grenade then ends where it lands.
            end = p.Y < BattleFloor.Floor && (MathF.Abs(p.X - last.X) < 1f || last.Y > BattleFloor.Floor + 1f);
        }

        // A point too high for an arc is thrown at in a straight line, which never comes down: like every other shot,
        // the grenade ends when it leaves the top of the field instead of flying on for the rest of the battle.
        end |= p.Y > BattleFloor.Ceiling;

        if (end)
        {
            stateMachine!.ChangeState<ReachedTargetState>();
            isStopped = true;
        }
    }

    public override void ReachedTarget()
    {
        var gate = weapon?.rawData?.Baseattackrange ?? 0f;
        // The splash reaches this far to each side and comes from the weapon's raw data, not from
        // Properties as with the jets.
        var extent = (float)(weapon?.rawData?.Baseareadamage ?? 0.0);
        HitTargetWithSplash(gate > 0.5f, extent, extent, WeaponCriticalRate);
    }
}

/// <summary>Falls in the middle of the field; two battle seconds after it lands every zombie is hit.</summary>
public class YoloBombProjectile : CurveProjectile
{
    public const float DamageDelay = 2f;

    /// <summary>
    /// The aim of every bomb, at x 0 on the floor; Spawn puts it in place of the launch's target
    /// point.
    /// </summary>
    public static readonly Vector3 GroundCentre = new(0f, BattleFloor.At(-36f), 0f);

    public override void Spawn()
    {
        targetPosition = GroundCentre;
        battleController = Controller;
        var p = new Vector3(Position, 0f);
        // A fixed throw: speed 30 with a height of At(30), whatever the weapon's room.
        if (BallisticSolver.SolveArcLateral(p, 30f, targetPosition, BattleFloor.At(30f), out var velocity, out var g))
        {
            Initialize(p, g);
            AddImpulse(velocity);
        }
        else
        {
            speed = 30f;
            FlyStraightAtAim();
        }

        ReCalulateCurve();
    }

    /// <summary>
    /// Does nothing, so the arc set in Spawn stands; the inherited version would replace it with
    /// one based on the weapon's room.
    /// </summary>
    public override void ReCalulateCurve()
    {
    }

    /// <summary>
    /// Same motion as the other arcs, but the bomb is not turned along its path.
    /// </summary>
    public override void Fly(float deltaTime) => VerletStep(deltaTime, false);

    public override void ReachedTarget()
    {
        if (ServiceLocator.IsSet<IBattleRoutineRunner>())
        {
            // The routine runs on the battle's runner because the bomb goes back to the pool right
            // after this method.
            ServiceLocator.Get<IBattleRoutineRunner>().StartCoroutine(DealDamage(weapon, damage));
        }

        if (!string.IsNullOrEmpty(blastPrefab))
        {
            // The blast is placed at the world origin, not at the bomb's own position.
            NodePool.Shared.Spawn(blastPrefab, battleRoot).WorldPosition = Vector2.Zero;
        }
    }

    /// <summary>The field-wide blast shown where the bomb lands.</summary>
    public string? blastPrefab;

    // The bomb object may fly again before the blast: the routine keeps its own weapon and damage.
    private IEnumerator DealDamage(BaseWeaponEntity? attacker, double amount)
    {
        var signals = ServiceLocator.IsSet<BattleSignalManager>() ? ServiceLocator.Get<BattleSignalManager>() : null;
        signals?.cameraShakingSignal.Dispatch(1);
        yield return ServiceLocator.Get<IBattleRoutineRunner>().TimeScaleIndependentWaitForSeconds(DamageDelay);
        BattleSound.Play(BattleSound.YoloBombImpact);
        signals?.cameraShakingSignal.Dispatch(2);
        // Looked up only after the wait, as the battle may have ended in the meantime.
        if (Controller is not { } controller)
        {
            yield break;
        }

        // Taken after the delay, so zombies that arrived during it are hit too and those removed
        // are not.
        var zombies = ZombieSnapshot.Take(controller.ZombieCollection);
        for (var i = 0; i < zombies.Count; i++)
        {
            if (zombies[i].IsAlive)
            {
                zombies[i].TakeDamage(attacker, amount, false);
            }
        }

        ZombieSnapshot.Return(zombies);
    }
}

/// <summary>Flies to a point in the sky and releases the acid cloud there.</summary>
public class AcidRainFireBallProjectile : BaseProjectile
{
    /// <summary>
    /// Has the same values as AcidRainMainProjectile.StartPoint. Keep the two equal, or the cloud
    /// will appear away from where the fireball ends.
    /// </summary>
    public static readonly Vector3 CloudPoint = new(-17f, BattleFloor.At(20f), -2f);

    /// <summary>Template path of the cloud.</summary>
    public string? mainProjectilePrefab;
    public Vector3 direction;

    public override void Spawn()
    {
        targetPosition = CloudPoint;
        var p = Position;
        var d = new Vector2(targetPosition.X - p.X, targetPosition.Y - p.Y);
        var length = d.Length();
        // Travel time at the speed of 30 used in Fly: a distance of 45 gives 1.5 seconds. Change
        // both together, or a timed flight ends short of the point or beyond it.
        timeAlive = length / 30f;
        direction = length > 0f ? new Vector3(d / length, 0f) : Vector3.Zero;
        BattleSound.Play(BattleSound.AcidRainFireball);
    }

    public override void Fly(float deltaTime)
    {
        var p = Position;
        Position = new Vector2(p.X + direction.X * deltaTime * 30f, p.Y + direction.Y * deltaTime * 30f);
    }

    public override void ReachedTarget()
    {
        if (string.IsNullOrEmpty(mainProjectilePrefab))
        {
            return;
        }

        var cloud = ProjectileFactory.CreateProjectTileFromTemplate(mainProjectilePrefab, battleRoot, new Vector2(targetPosition.X, targetPosition.Y));
        // No target is given, and damage and critical rate come from the weapon. InitialToFly does
        // not store the time and speed passed here; the cloud moves by its own constants.
        cloud?.InitialToFly(null, 2f, 4f, weapon);
    }
}

/// <summary>The acid cloud: waits, then drifts right across the field dripping damage on the zombies below it.</summary>
public class AcidRainMainProjectile : BaseProjectile
{
    public const float StartDelay = 0.8f;
    public const float DriftSpeed = 12f;
    public const float TickTime = 0.15f;
    /// <summary>
    /// Reach to each side of the cloud's centre. A zombie standing still is under the band for 7 /
    /// 12, about 0.58 seconds, so several ticks can hit it.
    /// </summary>
    public const float HalfWidth = 3.5f;

    public static readonly Vector3 StartPoint = new(-17f, BattleFloor.At(20f), -2f);
    /// <summary>
    /// At the same height as StartPoint, so the drift is level; the 57 units between them take 4.75
    /// seconds at DriftSpeed.
    /// </summary>
    public static readonly Vector3 EndPoint = new(40f, BattleFloor.At(20f), -2f);

    public float delayToFly;
    public Vector3 direction;
    public IBattleController? battleController;
    public float delayToDealDamge;
    public bool startPlayingSoundFX;

    public override void Spawn()
    {
        delayToFly = 0f;
        Position = new Vector2(StartPoint.X, StartPoint.Y);
        targetPosition = EndPoint;
        direction = Vector3.Normalize(EndPoint - StartPoint);
        battleController = Controller;
        BattleSound.Play(BattleSound.AcidRainExplosion);
        startPlayingSoundFX = false;

        // A cloud used before must not start with the last cloud's partial tick.
        delayToDealDamge = 0f;
    }

    public override void Fly(float deltaTime)
    {
        // Counts from the start of flying; until StartDelay is reached the cloud neither moves nor
        // deals damage.
        delayToFly += deltaTime;
        if (delayToFly < StartDelay)
        {
            return;
        }

        var p = Position;
        Position = new Vector2(p.X + direction.X * DriftSpeed * deltaTime, p.Y + direction.Y * DriftSpeed * deltaTime);
        delayToDealDamge += deltaTime;
        // A tick needs strictly more than TickTime, and the rest is dropped at the reset below.
        // With steps of 0.1 the count goes 0.1, 0.2, so the cloud ticks every 0.2 seconds.
        if (delayToDealDamge <= TickTime)
        {
            return;
        }

        // The dripping sound starts with the first tick and plays once per cloud.
        if (!startPlayingSoundFX)
        {
            BattleSound.Play(BattleSound.AcidRainDrop);
            startPlayingSoundFX = true;
        }

        if (Controller is { } controller)
        {
            var x = Position.X;
            var zombies = ZombieSnapshot.Take(controller.ZombieCollection);
            for (var i = 0; i < zombies.Count; i++)
            {
                var z = zombies[i];
                var zx = z.Node.WorldPosition.X;
                if (z.IsAlive && zx > x - HalfWidth && zx < x + HalfWidth)
                {
                    // Each zombie under the cloud gets its own critical roll on each tick.
                    DirectHit(z, WeaponCriticalRate);
                }
            }

            ZombieSnapshot.Return(zombies);
        }

        delayToDealDamge = 0f;
    }

    /// <summary>
    /// Nothing is left to deal at the end, since the damage was done tick by tick in Fly.
    /// </summary>
    public override void ReachedTarget()
    {
    }
}

/// <summary>Stretches a jet's placeholder art to reach its impact point.</summary>
public static class JetArt
{
    public static void Stretch(Node? art, float length)
    {
        if (art != null)
        {
            // The length becomes the y scale, so the art reaches the impact only if it is one unit
            // long unscaled. The minimum of 1 keeps it visible when the impact is at the muzzle.
            art.LocalScale = new Vector2(1f, MathF.Max(length, 1f));
        }
    }
}
