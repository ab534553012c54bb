/*
 * Checks the battle clock frame by frame: how a wait in battle time counts, what a stopped clock
 * does to it, and how the animator step follows the battle step. The constructor registers a fresh
 * time controller and puts the driver on the root node before the scene loads; the clock tests
 * then add an entity to that root and step the host by hand. Class-wide state is reset before and
 * after, since the service locator is shared.
 */
using System.Collections;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Battle;
using Shelter.Engine;
using Shelter.Engine.Hosting;

namespace Shelter.Game.Tests.Battle;

public sealed class BattleClockTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly BattleTimeController time = new();
    private readonly GameObjectManager driver;
    private readonly Node root;

    public BattleClockTests()
    {
        GameStatics.ResetAll();
        host = new HeadlessHost();
        ServiceLocator.Set<IBattleTimeController>(time);
        var scene = new Scene("Battle");
        root = scene.Add(new Node("BattleContext"));
        driver = root.AddComponent<GameObjectManager>();
        host.LoadScene(scene);
    }

    public void Dispose()
    {
        host.Dispose();
        GameStatics.ResetAll();
    }

    private sealed class Entity : TimeScaleIndependentUpdate
    {
        public int Ticks;

        public override void OnUpdate(float deltaTime)
        {
            base.OnUpdate(deltaTime);
            Ticks++;
        }
    }

    /// <summary>
    /// A frame adds 0.02 at speed 1. Fifty such floats sum to just under 1, so the wait needs a
    /// 51st; at speed 2, 25 steps of 0.04 suffice, and at speed 4 twelve give only 0.96, so 13 are
    /// needed.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 51)]
    [InlineData(2f, 2f, 25)]
    [InlineData(4f, 4f, 13)]
    [InlineData(1f, 2f, 25)]
    [InlineData(4f, 1f, 51)]
    public void OneBattleSecondIsASingleFloatSumOfFrameSteps(float speed, float speedAfterStart, int frames)
    {
        // The driver ticks before the routines resume, so a speed set before the next frame counts from that frame.
        time.BattleSpeed = speed;
        var entity = root.AddComponent<Entity>();
        host.Step();
        var done = false;
        entity.StartRoutine(Wait(entity, () => done = true));
        time.BattleSpeed = speedAfterStart;
        var counted = 0;
        while (!done)
        {
            host.Step();
            counted++;
        }

        Assert.Equal(frames, counted);
    }

    private static IEnumerator Wait(TimeScaleIndependentUpdate entity, Action done)
    {
        yield return entity.TimeScaleIndependentWaitForSeconds(1f);
        done();
    }

    [Fact]
    public void AStoppedClockHoldsWaitsAndADestroyedEntityIsNeverTickedAgain()
    {
        var entity = root.AddComponent<Entity>();
        host.Step(2);
        // No speed was set yet, so the clock stands still and the entity gets a zero step.
        Assert.Equal(0f, entity.deltaTime);
        var done = false;
        entity.StartRoutine(Wait(entity, () => done = true));
        host.Step(120);
        Assert.False(done);

        time.BattleSpeed = 1f;
        host.Step(3);
        Assert.Equal(0.02f, entity.deltaTime);
        var ticks = entity.Ticks;
        Component.Destroy(entity);
        host.Step(5);
        Assert.Equal(ticks, entity.Ticks);
        Assert.DoesNotContain(entity, driver.ObjectList);
    }

    /// <summary>
    /// The step isn't cut at one fixed value: 0.04 gives 0.03, while 0.08 still gives a little
    /// more, 0.035.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 0.02f)]
    [InlineData(0.04f, 0.03f)]
    [InlineData(0.08f, 0.035f)]
    public void TheZombieAnimatorStepIsCappedAtHighSpeeds(float battleStep, float animatorStep) =>
        Assert.Equal(animatorStep, BaseZombieEntity.AnimatorStep(battleStep));
}
