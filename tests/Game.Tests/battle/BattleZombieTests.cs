/*
 * Drives single zombies through a started battle and checks their damage, death, movement and
 * reuse from the pool. The constructor starts a battle and stops its automatic spawning, so that
 * the tests work with the zombies they add through Spawn. They then step the host or call
 * TakeDamage directly, and read back health, kills, speeds and the texts on screen.
 */
using System.Numerics;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Battle;
using Shelter.Engine;

namespace Shelter.Game.Tests.Battle;

public sealed class BattleZombieTests : IDisposable
{
    private readonly BattleFixture battle = new(wave: 0);

    public BattleZombieTests()
    {
        battle.Start();
        battle.Controller.StopAutoGenerateZombie();
    }

    public void Dispose() => battle.Dispose();

    /// <summary>
    /// An attacker that does nothing by itself: the tests only read the damage that TakeDamage
    /// credits to it.
    /// </summary>
    private sealed class Weapon : BaseWeaponEntity
    {
        public override void ChangeToEndGameState()
        {
        }

        public override void Shoot(List<BaseZombieEntity>? targets)
        {
        }
    }

    /// <summary>
    /// Creates the zombie at the revival gate and enters it in the controller's collection and
    /// count, which the kill checks read. With go false it is left as the factory made it, for
    /// tests that look at it before it moves.
    /// </summary>
    private BaseZombieEntity Spawn(ZombieCodeName name, double hp = 30, float upgrade = 1f, float league = 1f, bool go = true)
    {
        var row = new ZombieRawData { Codename = "x", HP = hp, Speed = 4f, Gasreward = 100 };
        var c = battle.Controller;
        var zombie = ZombieFactory.CreateZombie(name, false, upgrade, row, c.battleRoot, c.FortressRivivalGate!.WorldPosition, league);
        c.ZombieCollection.Add(zombie);
        c.TotalZombieGenerated++;
        if (go)
        {
            zombie.Go();
        }

        return zombie;
    }

    [Fact]
    public void AKillingHitCreditsWhatWasLeftShowsItsAmountAndDiesOnce()
    {
        var zombie = Spawn(ZombieCodeName.Type1, hp: 30);
        var weapon = new Node("Weapon").AddComponent<Weapon>();
        var deaths = 0;
        ServiceLocator.Get<BattleSignalManager>().zombieDieSignal.AddListener(_ => deaths++);
        var killed = battle.Player.OtherInfo.LifeTimeZombiesKilled;

        // With 30 hit points left, the first hit of 50 kills and credits 30, while the label shows
        // the full 50. The second hit finds a dead zombie and must change nothing: one death
        // signal, one kill, one label.
        zombie.TakeDamage(weapon, 50, false);
        zombie.TakeDamage(weapon, 50, false);

        Assert.Equal(30, weapon.TotalDamage);
        Assert.Equal(1, deaths);
        Assert.Equal(killed + 1, battle.Player.OtherInfo.LifeTimeZombiesKilled);
        Assert.True(zombie.IsDeath);
        Assert.DoesNotContain(zombie, battle.Controller.ZombieCollection);
        Assert.Equal(1, battle.Controller.TotalKilledZombie);
        var texts = battle.Host.World.FindObjectsOfType<HUDTextFX>();
        Assert.Equal(new[] { "50" }, texts.Select(t => t.text.Text));
        Assert.Same(weapon, Assert.Single(zombie.Attackers));
    }

    [Fact]
    public void HitsShowTheFirstAmountOfTheirTenthFromThePooledLabelsWithoutBuildingTexts()
    {
        // 1e12 hit points keep it alive through all the hits, so no death mixes into the texts or
        // the byte count.
        var zombie = Spawn(ZombieCodeName.Type1, hp: 1e12);
        // Rounded to a tenth, 1.234 and 1.236 both become 1.2, and 2500.4 and 2500.44 both become
        // 2500.4. Each pair shares the text made for its first amount, hence the repeated values
        // in the expected list.
        double[] hits = [1.234, 1.236, 2500.4, 2500.44, 987654.3];
        foreach (var hit in hits)
        {
            zombie.TakeDamage(null, hit, false);
        }

        var shown = battle.Host.World.FindObjectsOfType<HUDTextFX>().Select(t => t.text.Text).Order().ToArray();
        var expected = new[] { 1.234, 1.234, 2500.4, 2500.4, 987654.3 }.Select(ZombieMath.ConvertToWackyStringWithoutFloatPoint).Order();
        Assert.Equal(expected, shown);
        Assert.Same(BaseZombieEntity.DamageText(1.236), BaseZombieEntity.DamageText(1.234));

        // The pool's labels have shown a text once (as in any fight after its first seconds); every further hit is an
        // amount of a tenth not seen before.
        for (var i = 1; i <= 100; i++)
        {
            zombie.TakeDamage(null, 5000 + i * 7.3, false);
        }

        // Two seconds give the labels time to return to the pool, so the measured hits can take
        // them again. The measured amounts, 9007.3 to 9730, do not overlap with the 5007.3 to 5730
        // of the first round.
        battle.Host.RunSeconds(2f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 1; i <= 100; i++)
        {
            zombie.TakeDamage(null, 9000 + i * 7.3, false);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void ACriticalHitShowsTheWordInItsColourAndHitPointsFollowTheFactors()
    {
        // 100 x 2 x 1.5 = 300 hit points, so the critical hit of 10 leaves 290.
        var zombie = Spawn(ZombieCodeName.Type1, hp: 100, upgrade: 2f, league: 1.5f);
        Assert.Equal(300, zombie.currentHP);
        zombie.TakeDamage(null, 10, true);
        var text = Assert.Single(battle.Host.World.FindObjectsOfType<HUDTextFX>()).text;
        Assert.Equal("Critical", text.Text);
        Assert.Equal(Color.FromRgba(234, 91, 67), text.Color.WithAlpha(1f));
        Assert.Equal(290, zombie.currentHP);
    }

    [Fact]
    public void AZombieAtTheGateIsNoLongerAliveCountsOnceAndWalksOnOverTheGate()
    {
        var zombie = Spawn(ZombieCodeName.Type2);
        var c = battle.Controller;
        battle.Host.RunUntil(() => zombie.IsDeath, 30f);
        Assert.Equal(9, c.BattleHealth);
        Assert.Equal(0, c.TotalKilledZombie);
        zombie.TakeDamage(null, 500, false);
        Assert.Equal(0, c.TotalKilledZombie);
        Assert.True(NodePool.Shared.IsSpawned(zombie.Node));
        // Being dead for the battle does not take it off the street: the node stays spawned until
        // the zombie's right edge has passed the ground gate.
        battle.Host.RunUntil(() => !NodePool.Shared.IsSpawned(zombie.Node), 10f);
        Assert.True(zombie.MeshBounds.Right < c.FortressGroundGate!.WorldPosition.X);
    }

    [Fact]
    public void AKamikazeBelowTheBorderHasReachedTheGate()
    {
        var zombie = (KamikazeZombie)Spawn(ZombieCodeName.Pilot);
        Assert.Equal(KamikazeZombie.StartY, zombie.Node.WorldPosition.Y);
        zombie.Node.WorldPosition = new Vector2(30f, -37f);
        battle.Host.Step(2);
        Assert.True(zombie.IsDeath);
        Assert.Equal(9, battle.Controller.BattleHealth);
    }

    [Fact]
    public void TheGodzillaStandsFromFrameFiveToNineAndWalksAtItsSpawnSpeedAgain()
    {
        var zombie = (GodzillaZombie)Spawn(ZombieCodeName.Godzilla, go: false);
        zombie.Go();
        var animator = zombie.zombieAnimation!;
        var speeds = new List<(int Frame, float Speed)>();
        animator.FrameEntered += (_, _, frame) => speeds.Add((frame, zombie.currentSpeed));
        // Eleven entries are gathered so that frames on both sides of the stand are seen. The
        // range is half open: speed 0 on frames 5 to 8, walking again on 9.
        battle.Host.RunUntil(() => speeds.Count >= 11, 10f);
        Assert.All(speeds.Where(s => s.Frame is >= 5 and < 9), s => Assert.Equal(0f, s.Speed));
        Assert.All(speeds.Where(s => s.Frame is < 5 or >= 9), s => Assert.Equal(zombie.originalSpeed, s.Speed));
        zombie.Stun();
        // The speed is wiped on purpose: Go must restore it from originalSpeed and not keep what
        // currentSpeed happens to hold.
        zombie.currentSpeed = 0f;
        zombie.Go();
        Assert.Equal(zombie.originalSpeed, zombie.currentSpeed);
    }

    [Fact]
    public void FlyersFlyAtOneAndAHalfTimesTheirSpeedOnPathsThatPassTheGate()
    {
        var zombie = (FlyingZombieWithPath)Spawn(ZombieCodeName.Flying);
        // The row's speed of 4 times 1.5 gives 6. A battle speed of 2 then doubles the path's
        // speed to 12, which is read only after a step has passed it on.
        Assert.Equal(6f, zombie.currentSpeed);
        Assert.Equal(6f, zombie.path!.Speed);
        ServiceLocator.Get<IBattleTimeController>().BattleSpeed = 2f;
        battle.Host.Step();
        Assert.Equal(12f, zombie.path.Speed);

        var gate = battle.Controller.FortressGroundGate!.WorldPosition.X;
        foreach (var path in BattleTemplates.FlyerPaths())
        {
            Assert.True(path.End.X + 4f < gate, "a flyer's path must carry it past the gate");
        }

        // A path that ends short of the gate: the flyer flies on left until it has passed.
        zombie.path.Play(new BezierPath(new Vector2(10, 30), new Vector2(8, 30), new Vector2(6, 30), new Vector2(4, 30)));
        battle.Host.RunUntil(() => !NodePool.Shared.IsSpawned(zombie.Node), 20f);
        Assert.Equal(9, battle.Controller.BattleHealth);
    }

    [Fact]
    public void AReusedZombieStartsFromItsTemplatesDrawingOrder()
    {
        var first = Spawn(ZombieCodeName.Type1, go: false);
        var head = first.Node.Find("Animator/Figure")!.GetComponent<SpriteRenderer>()!;
        var start = head.OrderInLayer;
        // After the death mark and the despawn, the next Spawn of the same kind must get this very
        // object back from the pool. Its drawing order is then expected exactly one below that of
        // its first life.
        first.MaskAsDeath();
        NodePool.Shared.Despawn(first.Node);
        var again = Spawn(ZombieCodeName.Type1, go: false);
        Assert.Same(first, again);
        Assert.Equal(start - 1, head.OrderInLayer);
    }

    [Fact]
    public void DamageTextsAreCachedByTheAmountToATenthAndTheCacheIsBounded()
    {
        // 50.04 rounds to 50.0, so both calls return the same string object. The loop below then
        // asks for 5000 different amounts, 0 to 7498.5, to press on the limit of the cache.
        Assert.Same(BaseZombieEntity.DamageText(50), BaseZombieEntity.DamageText(50.04));
        Assert.NotEqual(BaseZombieEntity.DamageText(50), BaseZombieEntity.DamageText(60));
        for (var i = 0; i < 5000; i++)
        {
            BaseZombieEntity.DamageText(i * 1.5);
        }

        Assert.InRange(BaseZombieEntity.damageDic.Count, 1, BaseZombieEntity.DamageTextCacheLimit);
    }
}
