using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Battle;
using Shelter.Engine;
using Shelter.Engine.Hosting;
using Shelter.Wiring;

namespace Shelter.Bench;

/// <summary>
/// One battle frame at x1 with 100 zombies walking (state machines, movement, their animators and poses), 200 or 340
/// damage texts in flight and 1,000 running tweens. The texts animate themselves on the engine's scaled clock, slowed
/// here so the same texts and tweens stay in flight for the whole run; the zombies run on the frame-locked battle clock
/// and are put back on the street before they reach the gate. Pools are warmed in the set-up.
/// </summary>
[MemoryDiagnoser]
public class BattleBenchmarks
{
    public const int Zombies = 100;
    public const int RunningTweens = 1000;

    [Params(200, 340)]
    public int Texts { get; set; }

    public const int StepsPerLap = 2000;

    private HeadlessHost host = null!;
    private readonly List<BaseZombieEntity> walkers = new();
    private readonly List<Vector2> starts = new();
    private int steps;

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        WiringStatics.ResetAll();
        host = new HeadlessHost();
        host.World.BuildsDrawList = false;
        BattleTemplates.RegisterAll();
        var time = new BattleTimeController { BattleSpeed = 1f };
        ServiceLocator.Set<IBattleTimeController>(time);
        ServiceLocator.Set<IRandomSource>(new SeededRandom(1));

        var scene = new Scene("Battle");
        var root = scene.Add(new Node("BattleContext"));
        root.AddComponent<GameObjectManager>();
        var street = new Node("BattleRoot");
        street.SetParent(root);
        host.LoadScene(scene);

        var row = new ZombieRawData { Codename = "a_Type1", HP = 1e12, Speed = 4f, Gasreward = 100 };
        for (var i = 0; i < Zombies; i++)
        {
            var start = new Vector2(200f + i * 3f, -22f);
            var zombie = ZombieFactory.CreateZombie((ZombieCodeName)(i % 8), false, 1f, row, street, start, 1f);
            zombie.Go();
            walkers.Add(zombie);
            starts.Add(start);
        }

        // The tweens of a heavy fight (room animations, HUD, effects), long enough to outlast the run.
        for (var i = 0; i < RunningTweens; i++)
        {
            var moving = new Node("Tweened");
            moving.SetParent(root);
            moving.TweenLocalMove(new Vector2(i, 1f), 1e6f);
        }

        host.Step(2);
        for (var i = 0; i < Texts; i++)
        {
            walkers[i % Zombies].TakeDamage(null, 10 + i % 7, false);
        }

        // Into the texts' busiest stretch (fading in, growing and rising at once), then hold them there.
        host.Step(12);
        host.World.TimeScale = 1e-6f;

        for (var i = 0; i < 3 * StepsPerLap; i++)
        {
            Step();
        }

        var (zombies, texts, tweens) = Live();
        if (zombies != Zombies || texts < Texts || tweens < RunningTweens)
        {
            throw new InvalidOperationException(
                $"Expected {Zombies} zombies, {Texts} texts and {RunningTweens}+ tweens, found {zombies}, {texts} and {tweens}.");
        }

        Console.WriteLine($"// Live: {zombies} zombies, {texts} texts, {tweens} tweens");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        WiringStatics.ResetAll();
        GameStatics.ResetAll();
    }

    [Benchmark]
    public void Step()
    {
        host.World.Step(HeadlessHost.FrameSeconds);
        if (++steps % StepsPerLap == 0)
        {
            for (var i = 0; i < walkers.Count; i++)
            {
                walkers[i].Node.LocalPosition = starts[i];
            }
        }
    }

    /// <summary>The zombies, texts and tweens actually live, for a check before trusting the figures.</summary>
    public (int Zombies, int Texts, int Tweens) Live() =>
        (GameWorld.Current.FindObjectsOfType<BaseZombieEntity>().Count,
            GameWorld.Current.FindObjectsOfType<HUDTextFX>().Count(t => t.Node.ActiveInHierarchy),
            Tweens.ActiveCount);
}
