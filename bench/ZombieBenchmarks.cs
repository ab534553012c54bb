using BenchmarkDotNet.Attributes;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Controller;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.Hosting;
using Shelter.Wiring;

namespace Shelter.Bench;

/// <summary>
/// The zombies of the main screen in the headless host without the draw list: six walkers pacing and the pig flying.
/// <see cref="ZombieFrame"/> is one whole frame of the world with only them in it. <see cref="TapHitKill"/> taps a three-tap walker down (two
/// hits and a kill with its reward), sends the next walker in from the pool and runs one frame.
/// </summary>
[MemoryDiagnoser]
public class ZombieBenchmarks
{
    private HeadlessHost host = null!;
    private ZombieController controller = null!;
    private Node zombieLayer = null!;
    private Node pigLayer = null!;
    private ZombieData slow = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = MainScreenFixture.NewHost(buildsDrawList: false);
        ServiceLocator.Set(new ButtonEnableData { luckyWheelButton = true });
        ZombieRandom.Seed(42);
        ShellTemplates.RegisterAll();

        var context = MainScreenFixture.Load(host, root =>
        {
            zombieLayer = new Node("ZombieRoot") { Tag = ZombieController.ZombieRootTag };
            zombieLayer.SetParent(root);
            pigLayer = new Node("RootView") { Tag = ZombieController.RootViewTag };
            pigLayer.SetParent(root);
        });
        host.Step();

        var config = context.injectionBinder.GetInstance<ZombieConfig>();
        config.WalkerTimeAppearMin = 100000;
        config.WalkerTimeAppearMax = 100001;
        config.TotalWalkerOnScreen = 7;
        config.FlyingZombieTimeAppear = 100000;
        config.FlyingZombieTimeOnScreen = 100000;
        slow = new ZombieData
        {
            Name = ZombieController.Slow,
            TapToKill = 3,
            Speed = 0.6f,
            AppearRate = 1f,
            Reward = new List<Reward> { new() { RewardType = RewardType.Gas, DropRate = 1f } },
        };
        var pig = new ZombieData { Name = ZombieController.Pig, Type = ZombieType.Fly, TapToKill = 1, Speed = 1f };
        config.Zombie = new List<ZombieData> { slow, pig };

        controller = (ZombieController)context.injectionBinder.GetInstance<IZombieController>();
        controller.GenerateZombie();
        host.RunSeconds(0.5f);
        for (var i = 0; i < 6; i++)
        {
            controller.CreateWalker(slow);
            controller.totalWalkerOnScreen++;
        }

        controller.CreateFlyPig(pig);

        // Warm: every text, puff, label and tween the benchmarks meet exists once.
        for (var i = 0; i < 600; i++)
        {
            ZombieFrame();
        }

        for (var i = 0; i < 20; i++)
        {
            TapHitKill();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        WiringStatics.ResetAll();
        GameStatics.ResetAll();
    }

    [Benchmark]
    public void ZombieFrame()
    {
        // The flight ends after its path; start it again so the pig is always flying.
        if (++frame % 500 == 0 && controller.flyZombieObj?.GetComponent<FlyPig>() is { } flying)
        {
            flying.DoResetPath();
        }

        host.World.Step(HeadlessHost.FrameSeconds);
    }

    [Benchmark]
    public void TapHitKill()
    {
        var walker = (Walker)controller.zombiesOnScreen.First(z => z is Walker and not FlyPig);
        var mediator = walker.Node.GetComponent<WalkerMediator>()!;
        mediator.OnClick();
        mediator.OnClick();
        mediator.OnClick();
        controller.CreateWalker(slow);
        controller.totalWalkerOnScreen++;
        host.World.Step(HeadlessHost.FrameSeconds);
    }
}
