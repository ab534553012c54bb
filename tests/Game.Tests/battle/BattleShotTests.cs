/*
 * Checks how weapons time their tries, choose targets and launch shots, and how each kind of
 * projectile flies, ends and deals damage. The constructor starts a battle and stops its spawn
 * loop, so the helpers Zombie and Weapon supply the field and every position and hit point is
 * known. A test then drives one layer: the AI through the service locator, a weapon through
 * StartShoot or OnUpdate, a projectile through InitialToFly and ReachedTarget, or the solver and
 * collision functions directly. Longer flights run on the fixture's host, and Dispose ends the
 * battle after each test.
 */
using System.Numerics;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Model;
using Shelter.Engine;

namespace Shelter.Game.Tests.Battle;

/// <summary>Weapons, targeting and shots on a field whose spawn loop is stopped: every zombie is placed by hand.</summary>
public sealed class BattleShotTests : IDisposable
{
    private const float Step = 0.02f;
    private readonly BattleFixture battle = new(wave: 0);

    /// <summary>
    /// The half second run here is shorter than the 3 battle seconds before a wave's first zombie,
    /// and the loop is already stopped, so a test begins with an empty field.
    /// </summary>
    public BattleShotTests()
    {
        battle.Start();
        battle.Controller.StopAutoGenerateZombie();
        battle.Host.RunSeconds(0.5f);
    }

    public void Dispose() => battle.Dispose();

    private IBattleController C => battle.Controller;

    private float GateX => C.FortressGroundGate!.WorldPosition.X;

    /// <summary>
    /// Does by hand what a spawn would: it enters the zombie in ZombieCollection and raises the
    /// generated total with it, so the two stay in step. Place zombies through this helper, or the
    /// code that searches the collection will not find them.
    /// </summary>
    private BaseZombieEntity Zombie(float x, double hp = 100, float speed = 2f, float y = BattleTemplates.GroundY)
    {
        var row = new ZombieRawData { Codename = "a", HP = hp, Speed = speed, Gasreward = 1 };
        var zombie = ZombieFactory.CreateZombie(ZombieCodeName.Type1, false, 1f, row, C.battleRoot, new Vector2(x, y), 1f);
        zombie.Node.WorldPosition = new Vector2(x, y);
        C.ZombieCollection.Add(zombie);
        C.TotalZombieGenerated++;
        return zombie;
    }

    /// <summary>
    /// Fills both Properties and rawData, because some shots take their numbers from one and some
    /// from the other; the grenade and jet tests change rawData alone. It does not call Initial, so
    /// a test that goes on to OnUpdate or StartShoot with this weapon calls Initial first.
    /// </summary>
    private static T Weapon<T>(float x, double damage = 10, float reload = 1f, float range = 60f, float area = 0f, float crit = 0f)
        where T : BaseWeaponEntity, new()
    {
        var weapon = new Node("Weapon").AddComponent<T>();
        weapon.Node.WorldPosition = new Vector2(x, 0f);
        weapon.Properties = new WeaponProperties
        {
            Damage = damage,
            ReloadTime = reload,
            AttackRange = range,
            AreaDamageRange = area,
            CriticalRate = crit,
            IsNeededToFindTarget = true,
        };
        weapon.rawData = new WeaponRawData { Name = "Test", Baseattackrange = range, Baseareadamage = area, Attackspeed = 1f / reload };
        return weapon;
    }

    /// <summary>
    /// Looked up on each use, so it follows whatever AI is registered at that moment.
    /// </summary>
    private static BaseWeaponAI AI => ServiceLocator.Get<BaseWeaponAI>();

    /// <summary>
    /// Stands in for the real AI and only notes the step of each try. No shot is fired, so the
    /// recorded steps show the weapon's timing alone.
    /// </summary>
    private sealed class CountingAI : MinMaxWeaponAI
    {
        public readonly List<int> Tries = new();
        public int StepNumber;

        public override void NextShoot(BaseWeaponEntity weapon, List<BaseZombieEntity>? targets) => Tries.Add(StepNumber);
    }

    /// <summary>
    /// A reload of 1 second is 50 steps of 0.02, yet tries come 51 steps apart: 58, 109, 160. The
    /// loop ends at step 160, so the third try must fall on its very last step.
    /// </summary>
    [Fact]
    public void AWeaponTriesFiftyEightStepsAfterItStartsAndThenEveryFiftyOne()
    {
        var ai = new CountingAI { battleController = C };
        // The registered AI is removed before the counting one takes its place under the same key,
        // and both happen before the weapon is created and initialised.
        ServiceLocator.Unset<BaseWeaponAI>();
        ServiceLocator.Set<BaseWeaponAI>(ai);
        var weapon = Weapon<NormalWeapon>(-20f, reload: 1f);
        weapon.Initial();
        for (ai.StepNumber = 1; ai.StepNumber <= 58 + 51 * 2; ai.StepNumber++)
        {
            weapon.OnUpdate(Step);
        }

        Assert.Equal("58,109,160", string.Join(",", ai.Tries));
    }

    /// <summary>
    /// The first row walks 40 units at speed 2, which takes 20 seconds: 20 reloads of 10 damage
    /// make 200, enough for 100 hit points but not for the 201 of the second row. Speed 0 gives
    /// endless time. At distance 0 and speed 0 the quotient would be 0/0, so those rows fix the
    /// answer: doomed if the attacker does damage, not doomed if it does none. At the gate with
    /// speed 2 no time is left.
    /// </summary>
    public static TheoryData<double, float, float, double, float, bool> DoomCases => new()
    {
        // hit points, distance to the gate, speed, attacker damage, reload, doomed
        { 100, 40f, 2f, 10, 1f, true },
        { 201, 40f, 2f, 10, 1f, false },
        { 100, 40f, 0f, 10, 1f, true },
        { 100, 0f, 0f, 10, 1f, true },
        { 100, 0f, 0f, 0, 1f, false },
        { 100, 0f, 2f, 10, 1f, false },
    };

    [Theory]
    [MemberData(nameof(DoomCases))]
    public void TheDoomTestCountsTheReloadsLeftBeforeTheGateAndNeverGoesNaN(double hp, float distance, float speed, double damage, float reload, bool doomed)
    {
        var zombie = Zombie(GateX + distance, hp, speed);
        // Sets the current speed to the case's value, so the walking time does not depend on what
        // creation left there.
        zombie.currentSpeed = speed;
        // With no attackers a zombie is not doomed, whatever its hit points or speed; the attacker
        // added next is what decides the case.
        Assert.False(AI.ZombieCanBeKilledByCurrentAttackers(zombie));
        zombie.AddAttacker(Weapon<NormalWeapon>(-20f, damage, reload));
        Assert.Equal(doomed, AI.ZombieCanBeKilledByCurrentAttackers(zombie));
    }

    /// <summary>
    /// Doom comes from the attackers registered on a zombie, so the order of FindTarget and
    /// AddAttacker matters: each AddAttacker below dooms one zombie and pushes the next search on
    /// to another.
    /// </summary>
    [Fact]
    public void TargetsAreTheFirstUndoomedInRangeTheNearestOfAllWhenAllAreDoomedAndNoneOutOfRange()
    {
        // Zombies still walking in beyond the street's end are not shot at, however far the weapon reaches.
        var coming = Zombie(BattleFraming.StreetEnd + 3f, hp: 100);
        var near = Zombie(GateX + 40f, hp: 100);
        var next = Zombie(GateX + 45f, hp: 100);
        var far = Zombie(GateX + 52f, hp: 100);
        var first = Weapon<NormalWeapon>(GateX, range: 50f);
        var second = Weapon<NormalWeapon>(GateX, range: 50f);
        Assert.DoesNotContain(coming, AI.FindAllEnemyInAttackRange(Weapon<NormalWeapon>(GateX, range: 500f)));

        // Range 50 covers the zombies at 40 and 45 but not the one at 52. Once the first weapon is
        // an attacker, 40 units at speed 2 give it 20 shots of 10 against 100 hit points, so the
        // second weapon passes on to the next zombie.
        Assert.Same(near, Assert.Single(AI.FindTarget(first, null)!));
        near.AddAttacker(first);
        Assert.Same(next, Assert.Single(AI.FindTarget(second, null)!));
        next.AddAttacker(second);

        // From 60 with range 15 this weapon reaches back to 45. The zombie there is already
        // doomed, so the one at 52 is chosen although nothing has been aimed at it before.
        var third = Weapon<NormalWeapon>(GateX + 60f, range: 15f);
        Assert.Same(far, Assert.Single(AI.FindTarget(third, null)!));

        // The only ones in range are doomed: the nearest on the street, out of range, is shot at.
        var flyer = Zombie(GateX + 48f, y: 0f);
        // From 42 with range 3 the weapon covers 39 to 45, where both zombies are doomed. The
        // flyer is 6 units away, at the weapon's own height and without an attacker, so this
        // fallback choice is not held to the attack range.
        third.Node.WorldPosition = new Vector2(GateX + 42f, 0f);
        third.Properties!.AttackRange = 3f;
        Assert.Same(flyer, Assert.Single(AI.FindTarget(third, null)!));

        // From 41 to 43 there is no zombie at all, so the fallback does not apply and the list is
        // empty.
        third.Properties.AttackRange = 1f;
        Assert.Empty(AI.FindTarget(third, null)!);
        // Null differs from an empty list: empty means a target is needed and none was found, null
        // means the weapon needs no target. The bomb test below fires with null.
        third.Properties.IsNeededToFindTarget = false;
        Assert.Null(AI.FindTarget(third, null));
    }

    /// <summary>
    /// The zombie's attacker list feeds the doom test, so it must hold a weapon once however often
    /// it shoots, and must drop it when the weapon turns to another zombie. A stale or doubled
    /// entry would make a zombie look doomed when it is not.
    /// </summary>
    [Fact]
    public void AWeaponStaysWithAZombieItShootsAgainAndLeavesItWhenItSwitches()
    {
        var a = Zombie(GateX + 30f);
        var b = Zombie(GateX + 35f);
        var weapon = Weapon<NormalWeapon>(GateX - 5f);
        weapon.projectTile = WeaponTemplates.ProjectileName(WeaponName.AlarmClock);
        weapon.Initial();
        weapon.StartShoot(new List<BaseZombieEntity> { a });
        weapon.StartShoot(new List<BaseZombieEntity> { a });
        Assert.Equal(new[] { weapon }, a.Attackers);
        weapon.StartShoot(new List<BaseZombieEntity> { b });
        Assert.Empty(a.Attackers);
        Assert.Equal(new[] { weapon }, b.Attackers);
        // An empty target list is accepted and leaves the last zombie hit as it was.
        weapon.StartShoot(new List<BaseZombieEntity>());
        Assert.Same(b, weapon.LastHitZombie);
    }

    /// <summary>
    /// The circle's radius is 1.4. Beside the left edge, 1.39 touches and 1.5 does not. Off the
    /// corner the diagonal counts: (-0.9, -0.9) is about 1.27 away and touches, (-1, -1.1) is about
    /// 1.49 away and does not. The row at 5.4 is 1.4 past the right edge, so exact contact is a
    /// hit.
    /// </summary>
    public static TheoryData<float, float, bool> HitCases => new()
    {
        // circle centre relative to the box's bottom-left corner (box 4 x 6), touching
        { 2f, 3f, true },
        { -1.39f, 3f, true },
        { -1.5f, 3f, false },
        { -0.9f, -0.9f, true },
        { -1f, -1.1f, false },
        { 5.4f, 6f, true },
        { 2f, 7.5f, false },
    };

    [Theory]
    [MemberData(nameof(HitCases))]
    public void TheHitTestMeasuresFromTheCircleToTheBox(float x, float y, bool hit)
    {
        var node = new Node("Box") { LocalPosition = new Vector2(10f, 20f) };
        var box = node.AddComponent<RectangleCollider>();
        box.width = 4f;
        box.height = 6f;
        // The box's position is the middle of its bottom edge: with x 10 and width 4 the left
        // corner is at 8, while y stays 20.
        var corner = new Vector3(8f, 20f, 0f);
        Assert.Equal(hit, CollisionTools.Is2DIntersectBetweenRectangleAndCircle(corner + new Vector3(x, y, 0f), new CircleCollider(1.4f),
            new Vector3(10f, 20f, 0f), box));
        // Two circles of radius 1 whose centres are 2 apart only touch, and that counts as an
        // intersection.
        Assert.True(CollisionTools.Is2DIntersectBetweenTwoCircle(Vector3.Zero, new CircleCollider(1f), new Vector3(2f, 0f, 0f), new CircleCollider(1f)));
    }

    /// <summary>
    /// Fetches a shot at the weapon's muzzle without launching it; the caller must still call
    /// InitialToFly. The instance may be one that an earlier shot has finished with.
    /// </summary>
    private CurveProjectile Curve(BaseWeaponEntity weapon) =>
        (CurveProjectile)ProjectileFactory.CreateProjectTile(WeaponTemplates.ProjectileName(WeaponName.SeedsSpitter), C.battleRoot, weapon.FirePosition);

    /// <summary>
    /// ReachedTarget is called directly, with no flight in between, so the zombies stand exactly
    /// where they were placed when the splash is measured.
    /// </summary>
    [Fact]
    public void ASplashHitsEveryoneInItsBoundsOnceNeverCriticalBeforeTheDirectHit()
    {
        var target = Zombie(GateX + 30f, hp: 100);
        var weak = Zombie(GateX + 33f, hp: 5);
        var edge = Zombie(GateX + 33f + 0.0f, hp: 100);
        // Placed from the target's actual position so that the gap is 3, equal to the splash
        // radius. The edge itself is hit, while the zombie at 33.01, just outside, keeps its 100.
        edge.Node.WorldPosition = new Vector2(target.Node.WorldPosition.X + 3f, BattleTemplates.GroundY);
        var outside = Zombie(GateX + 33.01f, hp: 100);
        var weapon = Weapon<NormalWeapon>(GateX - 5f, damage: 10, area: 3f);
        var shot = Curve(weapon);
        shot.InitialToFly(target, 0.5f, 30f, weapon);
        shot.ReachedTarget();
        Assert.True(weak.IsDeath);
        Assert.Equal((90.0, 90.0, 100.0), (target.currentHP, edge.currentHP, outside.currentHP));
        // Total damage counts hit points really taken: 10 from the target, 5 from the weak zombie
        // that had no more, and 10 from the one at the edge. The target stands in its own splash
        // but loses 10, not 20.
        Assert.Equal(25, weapon.TotalDamage);

        // Exactly 0.5 is no splash.
        var second = Curve(weapon);
        second.InitialToFly(target, 0.5f, 30f, Vector3.Zero, 10, 0f, 0.5f, weapon);
        second.ReachedTarget();
        Assert.Equal((80.0, 90.0), (target.currentHP, edge.currentHP));
    }

    /// <summary>
    /// Launches one shot, lets it finish, then asks for another and must get the same object with
    /// the same state machine. Whatever the first flight left in it has to be reset by the second
    /// launch.
    /// </summary>
    [Fact]
    public void APooledShotRunsSpawnOncePerLaunchAndStartsEachFlightAfresh()
    {
        var target = Zombie(GateX + 30f, hp: 1000, speed: 0f);
        var weapon = Weapon<NormalWeapon>(GateX - 8f);
        var first = Curve(weapon);
        first.InitialToFly(target, 0.5f, 30f, weapon);
        var machine = first.stateMachine;
        Assert.IsType<ProjectileInitState>(machine!.currentState);
        battle.Host.RunUntil(() => !first.Node.ActiveSelf, 5f);
        Assert.True(target.currentHP < 1000);

        var again = Curve(weapon);
        Assert.Same(first, again);
        Assert.Same(machine, again.stateMachine);
        again.InitialToFly(target, 0.5f, 30f, weapon);
        Assert.IsType<ProjectileInitState>(again.stateMachine!.currentState);
        // Flight speed is carried as the difference between the position and lastPos. If lastPos
        // kept a value from the previous flight, the first step would add that whole gap as speed.
        Assert.Equal(new Vector3(again.Position, 0f), again.lastPos);
        Assert.NotEqual(Vector3.Zero, again.impulse);
    }

    /// <summary>
    /// Each solved arc is flown with Fly and compared with where the target is at that moment. The
    /// results must lie within 1 unit, because stepping at 0.02 does not follow the exact parabola.
    /// </summary>
    [Fact]
    public void EachSolverOperationLandsOnAMovingTargetWithinTolerance()
    {
        var start = new Vector3(-15f, -18f, 0f);
        var target = new Vector3(40f, -19f, 0f);
        var velocity = new Vector3(-3f, 0f, 0f);

        Assert.True(BallisticSolver.SolveArcLateral(start, 31f, target, velocity, start.Y + 5f, out var v, out var g, out var impact));
        // Sideways speed is constant, so the flight time is the horizontal distance to the impact
        // point divided by v.X.
        Assert.InRange(Vector2.Distance(Fly(start, v, g, (impact.X - start.X) / v.X), Ahead(target, velocity, (impact.X - start.X) / v.X)), 0f, 1f);

        var n = BallisticSolver.SolveArc(start, 100f, target, velocity, 9.8f, out var s0, out _);
        Assert.True(n >= 1);
        // This form gives no impact point, so the time comes from the closing speed: a gap of 55
        // units divided by the shot's X speed plus 3, since the target walks towards the shot.
        var t = (target.X - start.X) / (s0.X - velocity.X);
        Assert.InRange(Vector2.Distance(Fly(start, s0, 9.8f, t), Ahead(target, velocity, t)), 0f, 1f);

        var point = new Vector3(10f, -22f, 0f);
        // Here the target stands still, and the -12 is a height in the world, 6 above the start at
        // -18. The point at -22 lies below the start, so the shot must come down past its own
        // muzzle.
        Assert.True(BallisticSolver.SolveArcLateral(start, 10f, point, -12f, out var f, out var fg));
        Assert.InRange(Vector2.Distance(Fly(start, f, fg, (point.X - start.X) / f.X), new Vector2(point.X, point.Y)), 0f, 1f);

        // A peak under the target is no arc.
        Assert.False(BallisticSolver.SolveArcLateral(start, 31f, new Vector3(40f, 40f, 0f), velocity, start.Y + 5f, out _, out _, out _));
    }

    // The shots' own Verlet law, stepped at battle speed 1.
    private static Vector2 Fly(Vector3 start, Vector3 velocity, float gravity, float time)
    {
        var p = new Vector2(start.X, start.Y);
        var last = p;
        var impulse = new Vector2(velocity.X, velocity.Y);
        var steps = (int)MathF.Round(time / Step);
        for (var i = 0; i < steps; i++)
        {
            var next = p + (p - last) + impulse * Step + new Vector2(0f, -gravity) * Step * Step;
            last = p;
            p = next;
            impulse = Vector2.Zero;
        }

        return p;
    }

    private static Vector2 Ahead(Vector3 target, Vector3 velocity, float time) => new(target.X + velocity.X * time, target.Y + velocity.Y * time);

    /// <summary>
    /// At height 40 the flyer is too high for the shot's arc. The launch then sets gravity to 0 and
    /// points the whole speed at the aim point instead of failing.
    /// </summary>
    [Fact]
    public void WithoutAnArcAShotHeadsStraightForItsAimPoint()
    {
        var flyer = Zombie(GateX + 30f, hp: 1000, speed: 0f, y: 40f);
        var weapon = Weapon<NormalWeapon>(GateX - 8f);
        var shot = Curve(weapon);
        shot.InitialToFly(flyer, 0.5f, 30f, weapon);
        Assert.Equal(0f, shot.gravity);
        var direction = Vector2.Normalize(new Vector2(shot.targetPosition.X, shot.targetPosition.Y) - shot.Position);
        Assert.Equal(direction * shot.speed, new Vector2(shot.impulse.X, shot.impulse.Y));
        battle.Host.RunUntil(() => !shot.Node.ActiveSelf, 5f);
        Assert.True(flyer.currentHP < 1000);

        // A straight shot that misses climbs on: the top of the field ends it, and the living target still takes the hit.
        var hp = flyer.currentHP;
        var climbing = Curve(weapon);
        climbing.InitialToFly(flyer, 0.5f, 30f, weapon);
        // Moved away only after the launch, so the shot is already committed to the old aim point
        // and must miss.
        flyer.Node.WorldPosition = new Vector2(GateX + 200f, 40f);
        battle.Host.RunUntil(() => !climbing.Node.ActiveSelf, 10f);
        Assert.False(climbing.Node.ActiveSelf);
        Assert.True(flyer.currentHP < hp);
    }

    /// <summary>
    /// RoomSelection.Current is static and shared with the room screen. The weapon is set up for
    /// room 0 while room 2 is open, so a setup that went through the shared selection would show
    /// here.
    /// </summary>
    [Fact]
    public void SettingUpAWeaponLeavesTheRoomScreensCurrentRoomAsItWas()
    {
        var rooms = battle.Tower.Get<RoomViewModelCollection>();
        var opened = rooms[2].view;
        Assert.NotNull(opened);
        RoomSelection.Current = opened;
        var row = ConfigReader.ReadWeaponAbilityData().Rows.First(r => r.Name == "Grenade");
        var weapon = Weapon<NormalWeapon>(0f);
        weapon.SetupData(row, rooms[0].model, 3);
        Assert.Same(opened, RoomSelection.Current);
        // Level 3 adds the upgrade twice, because level 1 is the plain base value.
        Assert.Equal(row.Baseareadamage + 2 * row.Upgradeareadamage, weapon.Properties!.AreaDamage, 5);
        Assert.Equal(1f / row.Attackspeed, weapon.Properties.ReloadTime);
        Assert.Equal(rooms[0].model.ID, weapon.RoomID);
    }

    /// <summary>
    /// No target list is given, so the hits are settled at the blast. One zombie is placed after
    /// the landing and another a second later, and both are hit.
    /// </summary>
    [Fact]
    public void TheYoloBombFiresWithoutZombiesAndHitsEveryLivingZombieOnceTwoSecondsAfterLanding()
    {
        var weapon = (YoloBombWeapon)WeaponFactory.CreateWeaponEntity(BattleWeaponSetup.TemplatePath("YoloBomb"), Vector3.Zero);
        weapon.Node.WorldPosition = new Vector2(-20f, 0f);
        weapon.SetupData(ConfigReader.ReadWeaponAbilityData().Rows.First(r => r.Name == "YoloBomb"), battle.Tower.Get<RoomViewModelCollection>()[0].model, 1);
        // A critical rate of 1 would show at once if the bomb rolled for criticals; the plain
        // damage expected below proves it does not.
        weapon.Properties!.CriticalRate = 1f;
        var shakes = new List<int>();
        ServiceLocator.Get<BattleSignalManager>().cameraShakingSignal.AddListener(shakes.Add);
        weapon.StartShoot(null);
        var bomb = (YoloBombProjectile)weapon.LastFireProjectile!;
        battle.Host.RunUntil(() => !bomb.Node.ActiveSelf, 5f);
        Assert.Equal(new[] { 1 }, shakes);
        // A million hit points keep the zombie alive, so the loss equals the full damage and is
        // not cut off at zero.
        var early = Zombie(60f, hp: 1e6);
        battle.Host.RunSeconds(1f);
        var late = Zombie(70f, hp: 1e6);
        var dead = Zombie(80f, hp: 1);
        // Killed without a weapon before the blast. The total of exactly two hits below shows that
        // the bomb gives a dead zombie no damage.
        dead.TakeDamage(null, 5, false);
        battle.Host.RunUntil(() => shakes.Count == 2, 3f);
        var damage = weapon.Properties.Damage;
        Assert.Equal((1e6 - damage, 1e6 - damage), (early.currentHP, late.currentHP));
        Assert.Equal(2 * damage, weapon.TotalDamage);
    }

    /// <summary>
    /// The cloud is stepped by hand, not by the host, so each step of its delay, drift and tick can
    /// be counted.
    /// </summary>
    [Fact]
    public void TheAcidCloudStartsEachUseWithoutTheLastCloudsTickAndSparesAZombieExactlyAtItsEdge()
    {
        var weapon = Weapon<NormalWeapon>(-20f, damage: 7);
        var cloud = (AcidRainMainProjectile)ProjectileFactory.CreateProjectTile(WeaponTemplates.AcidCloudName, C.battleRoot, Vector2.Zero);
        // Imitates a reused cloud that stopped just short of a tick. Left at 0.14, the first
        // drifting step would bring it to 0.16 and deal damage at once, so the launch must set it
        // to 0.
        cloud.delayToDealDamge = 0.14f;
        cloud.InitialToFly(null, 2f, 4f, weapon);
        Assert.Equal(0f, cloud.delayToDealDamge);
        var start = AcidRainMainProjectile.StartPoint;
        var ticks = 0;
        cloud.OnUpdate(Step);
        while (cloud.delayToFly < AcidRainMainProjectile.StartDelay)
        {
            cloud.OnUpdate(Step);
        }

        // The step that completes the start delay already drifts, so the cloud is one step away
        // from its start when the loop ends. That step counts towards the first tick.
        Assert.Equal(start.X + AcidRainMainProjectile.DriftSpeed * Step, cloud.Position.X, 4);
        var under = Zombie(cloud.Position.X + 3f, hp: 1000);
        var edge = Zombie(0f, hp: 1000);
        while (under.currentHP == 1000 && ticks++ < 20)
        {
            // Set before the update to where the cloud will be after it, plus 3.5, so the zombie
            // is exactly on the edge when the tick is measured.
            edge.Node.WorldPosition = new Vector2(cloud.Position.X + AcidRainMainProjectile.DriftSpeed * Step + 3.5f, BattleTemplates.GroundY);
            cloud.OnUpdate(Step);
        }

        // The first tick comes once more than 0.15 s of drifting are counted: the eighth drifting step.
        Assert.Equal(7, ticks);
        Assert.Equal((993.0, 1000.0), (under.currentHP, edge.currentHP));
    }

    public static TheoryData<int, float, float> JetLives => new()
    {
        { 15, 0.6f, 0.84f },
        { 30, 1f, 1.24f },
    };

    /// <summary>
    /// Both jets use the Room_1 template in each case, so the longer life can come only from the
    /// weapon's RoomID.
    /// </summary>
    [Theory]
    [MemberData(nameof(JetLives))]
    public void JetsLiveLongerFromHigherRooms(int room, float hose, float flame)
    {
        var target = Zombie(GateX + 20f);
        var weapon = Weapon<WaterHoseWeapon>(-20f);
        weapon.RoomID = room;
        var water = ProjectileFactory.CreateProjectTile("WaterHose/WaterHose_Room_1_Projectile", C.battleRoot, Vector2.Zero);
        water.InitialToFly(target, 0.5f, 30f, weapon);
        var fire = ProjectileFactory.CreateProjectTile("FlameThrower/FlameThrower_Room_1_Projectile", C.battleRoot, Vector2.Zero);
        fire.InitialToFly(target, 0.5f, 30f, weapon);
        Assert.Equal((hose, flame), (water.timeAlive, fire.timeAlive), new FloatPair());
    }

    private sealed class FloatPair : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-5f && MathF.Abs(a.Item2 - b.Item2) < 1e-5f;

        /// <summary>
        /// Pairs that differ slightly can still be equal here, so they must not get different
        /// hashes. One constant for all keeps that rule.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }

    /// <summary>
    /// The first wave point is where the grenade bounces. For the zombie at 20 it is 5 units short,
    /// at 15; for the one at 5 that would be the gate itself, and the point is 10 instead.
    /// </summary>
    [Fact]
    public void AGrenadeAtAGroundTargetBouncesFromTheGateAndSplashesItsUnscaledArea()
    {
        var weapon = Weapon<NormalWeapon>(-20f, damage: 10, area: 99f);
        // The area of 99 in Properties would reach every zombie here. Only the row's 2 is used:
        // from the target at 5 it reaches the zombie at 7 but not the one at 7.5.
        weapon.rawData!.Baseareadamage = 2;
        var near = Zombie(GateX + 5f, hp: 1000);
        var beside = Zombie(GateX + 7f, hp: 1000);
        var beyond = Zombie(GateX + 7.5f, hp: 1000);
        var grenade = (GrenadeProjectile)ProjectileFactory.CreateProjectTile(WeaponTemplates.ProjectileName(WeaponName.Grenade), C.battleRoot, weapon.FirePosition);
        grenade.InitialToFly(near, 0.5f, 30f, weapon);
        Assert.Equal(GateX + 10f, grenade.wavePoint[0].X);
        var far = Zombie(GateX + 20f, hp: 1000);
        var second = (GrenadeProjectile)ProjectileFactory.CreateProjectTile(WeaponTemplates.ProjectileName(WeaponName.Grenade), C.battleRoot, weapon.FirePosition);
        second.InitialToFly(far, 0.5f, 30f, weapon);
        Assert.Equal(GateX + 15f, second.wavePoint[0].X);

        grenade.ReachedTarget();
        Assert.Equal((990.0, 990.0, 1000.0), (near.currentHP, beside.currentHP, beyond.currentHP));
    }

    /// <summary>
    /// The target is moved 60 units on after the launch, so the shot falls through the place it
    /// aimed at. Dropping below the floor ends it, and the damage still goes to the target it was
    /// launched at.
    /// </summary>
    [Fact]
    public void AShotThatMissesAndDropsBelowTheFloorStillHitsItsLivingTarget()
    {
        var target = Zombie(GateX + 30f, hp: 1000, speed: 0f);
        var weapon = Weapon<NormalWeapon>(GateX - 8f, damage: 10);
        var shot = Curve(weapon);
        shot.InitialToFly(target, 0.5f, 30f, weapon);
        target.Node.WorldPosition = new Vector2(GateX + 90f, BattleTemplates.GroundY);
        battle.Host.RunUntil(() => !shot.Node.ActiveSelf, 10f);
        Assert.Equal(990, target.currentHP);
    }

    /// <summary>
    /// The neighbour stands 2 units away, inside the area of 3 in both cases. Only the row's attack
    /// range changes, so that value decides whether there is a splash at all.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 1000.0)]
    [InlineData(45f, 990.0)]
    public void JetsSplashOnlyWhenTheirRowReachesFurtherThanHalfAUnit(float attackRange, double besideHp)
    {
        var target = Zombie(GateX + 20f, hp: 1000);
        var beside = Zombie(GateX + 22f, hp: 1000);
        var weapon = Weapon<WaterHoseWeapon>(-20f, damage: 10, area: 3f);
        weapon.rawData!.Baseattackrange = attackRange;
        foreach (var name in new[] { "WaterHose/WaterHose_Room_1_Projectile", "FlameThrower/FlameThrower_Room_1_Projectile" })
        {
            var jet = ProjectileFactory.CreateProjectTile(name, C.battleRoot, Vector2.Zero);
            jet.InitialToFly(target, 0.5f, 30f, weapon);
            // Restored for each jet, so the second one's splash is not judged on hit points the
            // first has already taken.
            beside.currentHP = 1000;
            jet.ReachedTarget();
            Assert.Equal(besideHp, beside.currentHP);
        }
    }

    [Fact]
    public void AGrenadeThrownAtAPointInTheAirEndsWhereItLands()
    {
        var flyer = Zombie(GateX + 25f, hp: 1000, speed: 0f, y: BattleTemplates.GroundY + 12f);
        var weapon = Weapon<NormalWeapon>(-20f, damage: 10);
        var grenade = (GrenadeProjectile)ProjectileFactory.CreateProjectTile(WeaponTemplates.ProjectileName(WeaponName.Grenade), C.battleRoot, weapon.FirePosition);
        grenade.InitialToFly(flyer, 0.5f, 30f, weapon);
        // A target in the air gets a single wave point, so there is no bounce to follow and the
        // grenade ends at the end of its first arc.
        Assert.Single(grenade.wavePoint);
        battle.Host.RunUntil(() => !grenade.Node.ActiveSelf, 10f);
        Assert.False(grenade.Node.ActiveSelf);
        Assert.Equal(990, flyer.currentHP);
    }

    [Fact]
    public void AGrenadeThrownStraightAtAFlyerAboveItsArcEndsAtTheTopOfTheField()
    {
        // Higher than the throw's peak (6 above the muzzle): no arc, so the grenade flies straight up past the flyer.
        var flyer = Zombie(GateX + 25f, hp: 1000, speed: 0f, y: BattleTemplates.GroundY + 70f);
        var weapon = Weapon<NormalWeapon>(-20f, damage: 10);
        var grenade = (GrenadeProjectile)ProjectileFactory.CreateProjectTile(WeaponTemplates.ProjectileName(WeaponName.Grenade), C.battleRoot, weapon.FirePosition);
        grenade.InitialToFly(flyer, 0.5f, 30f, weapon);
        // Zero gravity marks a launch that found no arc. Nothing would ever bring this grenade
        // down, so the top of the field must stop it, and the flyer still takes the 10 damage.
        Assert.Equal(0f, grenade.gravity);
        battle.Host.RunUntil(() => !grenade.Node.ActiveSelf, 30f);
        Assert.True(grenade.isStopped);
        Assert.Equal(990, flyer.currentHP);
    }
}
