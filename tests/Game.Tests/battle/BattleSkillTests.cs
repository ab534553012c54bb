/*
 * Checks the four skill slots, their cooldowns and locks, and what each skill does to the zombies.
 * The constructor names the rooms' abilities before the battle starts, because the slots are built
 * from them, then stops the spawn loop so that only hand-placed zombies are present. Slot tests
 * read the controller's own skills, while effect tests build a separate skill with Skill, call
 * ActiveSkill and let the host run the time. Many checks fall between two moments, such as after a
 * first freeze would have ended but before a second does, so the waits in a test belong together.
 */
using System.Numerics;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Battle;
using Shelter.Engine;
using Shelter.Engine.UI;

namespace Shelter.Game.Tests.Battle;

/// <summary>The four skill slots and their effects, on a field whose spawn loop is stopped: zombies are placed by hand.</summary>
public sealed class BattleSkillTests : IDisposable
{
    private const float Step = 0.02f;
    private readonly BattleFixture battle = new(rooms: 3, wave: 0);

    /// <summary>
    /// Freeze goes into the first room and Gust into the second, the reverse of their slots, so a
    /// test can tell slot order from room order.
    /// </summary>
    public BattleSkillTests()
    {
        var rooms = battle.Tower.Rooms;
        rooms[0].model.AbilityName = "Freeze";
        rooms[1].model.AbilityName = "Gust";
        rooms[2].model.AbilityName = "Empty";
        if (rooms.Count > 3)
        {
            // A room beyond the unlocked ones does not unlock its ability's slot.
            rooms[3].model.AbilityName = "CrazyChopper";
        }

        battle.Start();
        battle.Controller.StopAutoGenerateZombie();
        battle.Host.RunSeconds(0.5f);
    }

    public void Dispose() => battle.Dispose();

    private IBattleController C => battle.Controller;

    /// <summary>
    /// Adds the zombie to the controller's collection and total, as a spawn would. The flying flag
    /// is separate from the height y, and the skills differ in which of the two they look at.
    /// </summary>
    private BaseZombieEntity Zombie(float x, double hp = 1000, float y = BattleTemplates.GroundY, bool flying = false)
    {
        var row = new ZombieRawData { Codename = "a", HP = hp, Speed = 2f, Gasreward = 1 };
        var zombie = ZombieFactory.CreateZombie(ZombieCodeName.Type1, false, 1f, row, C.battleRoot, new Vector2(x, y), 1f);
        zombie.Node.WorldPosition = new Vector2(x, y);
        zombie.IsFlying = flying;
        zombie.Go();
        C.ZombieCollection.Add(zombie);
        C.TotalZombieGenerated++;
        return zombie;
    }

    /// <summary>
    /// The upgrade fields stay at zero, so a skill built from this row has exactly the values given
    /// here at any level.
    /// </summary>
    private static ActiveAbilityRawData Row(string name, float cooldown = 10f, float ability = 10f, float active = 3f) =>
        new() { Name = name, Cooldown = cooldown, Baseability = ability, Activetime = active, RARITYTYPE = RarityType.Rare };

    /// <summary>
    /// Builds a real slot from its template because Initial needs the slot's HUD. Such a skill is
    /// not among the fixture's own slots; the test calls OnUpdate or ActiveSkill itself.
    /// </summary>
    private static T Skill<T>(ActiveAbilityRawData row, bool locked = false)
        where T : BaseSkill, new()
    {
        var slot = Templates.Instantiate(BattlePrefabName.ACTIVE_SKILL_UI);
        var skill = slot.AddComponent<T>();
        skill.Initial(row, slot.GetComponent<ActiveAbilityUIHUD>()!.skillUIHUD, locked, 1, 1);
        return skill;
    }

    /// <summary>
    /// Returns the number of updates made, the one that reached the ready state included, or -1
    /// when the limit runs out. The default of 5000 steps is 100 seconds.
    /// </summary>
    private static int StepsUntilReady(BaseSkill skill, int limit = 5000)
    {
        for (var i = 1; i <= limit; i++)
        {
            skill.OnUpdate(Step);
            if (skill.stateMachine!.currentState is SkillReadyToActiveState)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Growth counts from level 1, so level 3 applies an upgrade twice. The cooldown goes 20, 18
    /// and, at level 15, 20 - 14 = 6; the ability value at level 3 is 5 + 2 x 2 = 9.
    /// </summary>
    [Theory]
    [InlineData(1, 20f)]
    [InlineData(3, 18f)]
    [InlineData(15, 6f)]
    public void LevelValuesGrowLinearly(int level, float expected)
    {
        var row = new ActiveAbilityRawData { Cooldown = 20f, Upradecooldown = -1f, Baseability = 5f, Upgradeability = 2f, Activetime = 3f, Upradeactivetime = 0.25f };
        var p = new SkillProperties(row, level, 1);
        Assert.Equal(expected, p.CountdownTime, 4);
        Assert.Equal(5f + (level - 1) * 2f, p.AbilityValue, 4);
        Assert.Equal(3f + (level - 1) * 0.25f, p.ActiveTime, 4);
    }

    [Fact]
    public void TheFirstCooldownIsTwoPercentOfAFullOneAndLaterOnesCountFullBattleSteps()
    {
        var skill = Skill<BaseActiveSkill>(Row("Gust", cooldown: 10f));
        var first = StepsUntilReady(skill);
        // Two percent of 10 seconds is 0.2; the accepted range allows for about one more second
        // before the slot is ready.
        Assert.InRange(first * Step, 1.18f, 1.26f);

        skill.skillHUD.btnActiveSkill!.Click();
        Assert.IsType<SkillCountdownState>(skill.stateMachine!.currentState);
        var full = StepsUntilReady(skill);
        // A cooldown of 10 seconds at 0.02 per step is 500 steps, with a step or two of slack for
        // the state changes.
        Assert.InRange(full, 499, 502);

        // A click while cooling down does nothing: the handler is only attached while ready.
        skill.skillHUD.btnActiveSkill.Click();
        // The click above fired the ready skill and began a new cooldown. After this one step the
        // count is 0.02, and the next click must leave it there and not start it again from zero.
        skill.OnUpdate(Step);
        skill.skillHUD.btnActiveSkill.Click();
        Assert.Equal(Step, skill.CurrentCountdownTime, 5);
        Assert.IsType<SkillCountdownState>(skill.stateMachine.currentState);
    }

    [Fact]
    public void SlotsAreLiveWhereAnUnlockedRoomCarriesTheAbilityElseLockedAndALockedClickOnlyShowsTheNotice()
    {
        var skills = ((BattleController)C).Skills;
        // The order of the slots is fixed: Gust comes first although its ability sits in the
        // second room. An ability that no unlocked room carries gets a plain BaseActiveSkill in
        // its slot.
        Assert.Equal(new[] { typeof(GustSkill), typeof(FreezeSkill), typeof(BaseActiveSkill), typeof(BaseActiveSkill) }, skills.Select(s => s.GetType()));
        Assert.Equal(new[] { false, false, true, true }, skills.Select(s => s.IsLocked));
        Assert.Equal(new[] { "Gust", "Freeze", "AtrociousAcid", "CrazyChopper" }, skills.Select(s => s.skillName));
        Assert.True(skills[2].skillHUD.lockedIcon!.ActiveSelf);
        Assert.Equal("item_frame_silver", skills[3].skillHUD.skillTypeIcon!.SpriteName);

        // Long enough for a live slot to get through its short first cooldown, so a locked slot
        // still in its locked state is not just waiting.
        battle.Host.RunSeconds(1.5f);
        Assert.IsType<SkillLockedState>(skills[2].stateMachine!.currentState);
        var notice = battle.Find<HUDActiveAbilityView>().lockedSkillFX;
        skills[2].skillHUD.btnActiveSkill!.Click();
        Assert.True(notice.Node.ActiveSelf);
        Assert.IsType<SkillLockedState>(skills[2].stateMachine!.currentState);
        battle.Host.RunSeconds(3.5f);
        // The notice fades out through its colour, so the test reads the alpha.
        Assert.Equal(0f, notice.textMesh.Color.A, 2);

        // The slots have slid in by now; a mouse click on the ready gust fires it and starts its cooldown.
        battle.Host.RunSeconds(1.5f);
        Assert.IsType<SkillReadyToActiveState>(skills[0].stateMachine!.currentState);
        // Tap goes through the host's input to the slot's node, unlike the direct Click calls
        // above, so the slot must be in its place on the screen.
        battle.Host.Tap(skills[0].Node);
        Assert.IsType<SkillCountdownState>(skills[0].stateMachine!.currentState);
    }

    /// <summary>
    /// The card supplies the level. With the Gust card removed the slot is still built, and its
    /// cooldown equals the row's base value, which is level 1 with no upgrade applied.
    /// </summary>
    [Fact]
    public void ASlotWhoseAbilityHasNoCardIsBuiltAtLevelOne()
    {
        var cards = battle.Tower.Get<Kelvane.Zombie.Model.IWeaponAndAbilityCollection>();
        cards.activeAbilityCollection.data.RemoveAll(c => c.Name == "Gust");
        var rooms = battle.Tower.Rooms;
        var skills = SkillSlots.Create(battle.Player.Detail.totalRoomIDUnlocked, rooms, cards);
        var row = Array.Find(ConfigReader.ReadActiveAbilityData().Rows, r => r.Name == "Gust")!;
        Assert.Equal(row.Cooldown, skills[0].CountdownTime, 4);
        Assert.IsType<GustSkill>(skills[0]);
    }

    [Fact]
    public void EachEffectReachesTheZombiesItShould()
    {
        var ground = Zombie(5f);
        var flyer = Zombie(15f, y: 30f, flying: true);
        // Stands above the acid's height limit without the flying flag. It separates the two
        // rules: the freeze goes by the flag and catches it, the acid goes by height and spares
        // it.
        var high = Zombie(10f, y: AtrociousAcidSkill.MaxHeight + 1f);

        var freeze = Skill<FreezeSkill>(Row("Freeze", active: 2f));
        freeze.ActiveSkill();
        battle.Host.RunSeconds(0.1f);
        Assert.Equal(new[] { true, false, true }, new[] { ground.IsStun, flyer.IsStun, high.IsStun });

        var acid = Skill<AtrociousAcidSkill>(Row("AtrociousAcid", ability: 40f));
        acid.ActiveSkill();
        battle.Host.RunSeconds(3.5f);
        // Nothing is hurt in the first 3.5 seconds after the cast; the damage begins only during
        // the 3 seconds that follow.
        Assert.Equal(new double[] { 1000, 1000, 1000 }, new[] { ground.currentHP, flyer.currentHP, high.currentHP });
        battle.Host.RunSeconds(3f);
        Assert.True(ground.currentHP < 1000);
        Assert.Equal(new double[] { 1000, 1000 }, new[] { flyer.currentHP, high.currentHP });

        // Positions are taken just before the gust, so walking during the earlier waits does not
        // count as push. The gust drives zombies towards higher X, back from the gate, and reaches
        // flyers too.
        var x = new[] { ground.Node.WorldPosition.X, flyer.Node.WorldPosition.X, high.Node.WorldPosition.X };
        var gust = Skill<GustSkill>(Row("Gust", ability: 18f));
        gust.ActiveSkill();
        battle.Host.RunSeconds(0.55f);
        Assert.All(new[] { ground, flyer, high }, z => Assert.IsType<MoveBackState>(z.stateMachine.currentState));
        battle.Host.RunSeconds(0.6f);
        Assert.True(ground.Node.WorldPosition.X > x[0] + 15f);
        Assert.True(high.Node.WorldPosition.X > x[2] + 15f);
        Assert.False(ground.IsStun);
    }

    /// <summary>
    /// The freeze lasts 5 seconds and less than 1 has passed at the checks, so only the gust can
    /// have ended it. The effect must leave both the zombie and the pool's spawned set.
    /// </summary>
    [Fact]
    public void AGustTakesTheFreezeOffAndItsEffectGoesBackToThePool()
    {
        var a = Zombie(10f);
        var b = Zombie(20f);
        var freeze = Skill<FreezeSkill>(Row("Freeze", active: 5f));
        freeze.ActiveSkill();
        battle.Host.RunSeconds(0.1f);
        var fx = a.currentFxApplied!;
        Assert.True(NodePool.Shared.IsSpawned(fx));

        Skill<GustSkill>(Row("Gust")).ActiveSkill();
        battle.Host.RunSeconds(0.6f);
        Assert.Null(a.currentFxApplied);
        Assert.False(NodePool.Shared.IsSpawned(fx));
        Assert.False(a.IsStun || b.IsStun);
        battle.Host.RunSeconds(1f);
        Assert.IsType<ZombieWalkingState>(a.stateMachine.currentState);
    }

    /// <summary>
    /// The second freeze is cast 1.6 seconds after the first. The first would end at 3 seconds and
    /// the second ends at about 4.6, so the stun must hold at 3.7 and be gone at 5.2.
    /// </summary>
    [Fact]
    public void TwoOverlappingFreezesEachHoldTheirFullTimeAndReturnTheirEffects()
    {
        var zombie = Zombie(10f);
        var freeze = Skill<FreezeSkill>(Row("Freeze", active: 3f));
        freeze.ActiveSkill();
        battle.Host.RunSeconds(0.1f);
        battle.Host.RunSeconds(1.5f);
        freeze.ActiveSkill();
        battle.Host.RunSeconds(0.1f);
        var second = zombie.currentFxApplied!;
        // A second freeze does not stack another effect on the zombie: only one mark is present
        // while both run.
        Assert.Single(battle.Host.World.FindObjectsOfType<SkillEffectMark>());

        battle.Host.RunSeconds(2f);
        Assert.True(zombie.IsStun);
        battle.Host.RunSeconds(1.5f);
        Assert.False(zombie.IsStun);
        Assert.False(NodePool.Shared.IsSpawned(second));
        Assert.Null(zombie.currentFxApplied);
    }

    /// <summary>
    /// The pools are cast about 10 seconds apart. At 21 seconds the first must be back in the pool
    /// while the second, 11 seconds old, still burns; ten seconds later that one is gone too.
    /// </summary>
    [Fact]
    public void TwoOverlappingAcidPoolsEachBurnTheirFullTimeAndGoBackToThePool()
    {
        var acid = Skill<AtrociousAcidSkill>(Row("AtrociousAcid", ability: 4f));
        acid.ActiveSkill();
        battle.Host.RunSeconds(0.1f);
        var pools = battle.Host.World.FindObjectsOfType<AtrociousAcid>().ToList();
        Assert.Single(pools);
        battle.Host.RunSeconds(10f);
        acid.ActiveSkill();
        battle.Host.RunSeconds(0.1f);
        var both = battle.Host.World.FindObjectsOfType<AtrociousAcid>().ToList();
        Assert.Equal(2, both.Count);
        // Picked by reference, because the order in which the world lists the two pools is not
        // something to rely on.
        var second = both.Single(p => !ReferenceEquals(p, pools[0]));

        battle.Host.RunSeconds(11f);
        Assert.False(NodePool.Shared.IsSpawned(pools[0].Node));
        Assert.True(NodePool.Shared.IsSpawned(second.Node));
        // A fresh zombie shows that the remaining pool still does damage and was not switched off
        // when the first one ended.
        var zombie = Zombie(0f);
        battle.Host.RunSeconds(1f);
        Assert.True(zombie.currentHP < 1000);
        battle.Host.RunSeconds(9f);
        Assert.False(NodePool.Shared.IsSpawned(second.Node));
    }

    [Fact]
    public void AChopperVolleyPicksDistinctZombiesAndItsDelayedHitReachesTheLivingPicksOnce()
    {
        var zombies = new[] { Zombie(0f), Zombie(10f), Zombie(20f) };
        var chopper = Skill<CrazyChopperSkill>(Row("CrazyChopper", ability: 60f, active: 6f));
        var heli = NodePool.Shared.Spawn(CrazyChopperSkill.HelicopterTemplate, C.battleRoot).GetComponent<HelicopterSkillObj>()!;
        var picks = chopper.Volley(heli);
        Assert.Equal(3, picks.Distinct().Count());
        Assert.Equal(3, picks.Count);

        // Killed and taken out of the collection between the pick and the hit, while the list of
        // picks still holds it. The delayed hit must pass over it; the others drop from 1000 to
        // 940, a single hit of 60.
        zombies[1].TakeDamage(null, 5000, false);
        battle.Controller.ZombieCollection.Remove(zombies[1]);
        var runner = ServiceLocator.Get<IBattleRoutineRunner>();
        runner.StartCoroutine(chopper.TakeDameToEnemy(picks));
        battle.Host.RunSeconds(1f);
        Assert.Equal(new double[] { 940, 0, 940 }, zombies.Select(z => z.currentHP));
    }

    /// <summary>
    /// At 0.6 seconds the push is still running. When it ends it must not send the zombie back to
    /// walking, because the 3 second freeze cast meanwhile has about 2 left.
    /// </summary>
    [Fact]
    public void AZombieFrozenDuringItsPushStaysFrozen()
    {
        var zombie = Zombie(0f);
        Skill<GustSkill>(Row("Gust")).ActiveSkill();
        battle.Host.RunSeconds(0.6f);
        Skill<FreezeSkill>(Row("Freeze", active: 3f)).ActiveSkill();
        battle.Host.RunSeconds(1f);
        Assert.True(zombie.IsStun);
        Assert.IsType<ZombieStunState>(zombie.stateMachine.currentState);
    }

    /// <summary>
    /// The end of a push normally returns a zombie to walking. One killed on the way must keep out
    /// of that state, even after the push has had time to finish.
    /// </summary>
    [Fact]
    public void AZombieKilledWhilePushedDoesNotWalkAgain()
    {
        var zombie = Zombie(0f, hp: 50);
        Skill<GustSkill>(Row("Gust")).ActiveSkill();
        battle.Host.RunSeconds(0.6f);
        Assert.IsType<MoveBackState>(zombie.stateMachine.currentState);
        zombie.TakeDamage(null, 100, false);
        battle.Host.RunSeconds(1f);
        Assert.IsNotType<ZombieWalkingState>(zombie.stateMachine.currentState);
    }
}
