using BenchmarkDotNet.Attributes;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.Hosting;
using Shelter.Wiring;

namespace Shelter.Bench;

/// <summary>
/// A wave played through as the game plays it: the battle started from the main screen through the battle bridge, its
/// context, HUD and skill bar built from their templates, 15 armed rooms, and the wave's own spawn routine sending
/// zombies in; the dead go through the battle's die command and signals (kill count, progress bar), gas counted per
/// spawn. The wave is a sheet row with its sub-waves repeated (as the developer step "battlerepeat" does), so it lasts
/// the whole run, its spawn names built ahead as a sheet wave's are from the second battle on; draw list included.
/// </summary>
[MemoryDiagnoser]
public class WaveBattleBenchmarks
{
    /// <summary>The sheet row played (wave 29: runners, footballers, bikers, tanks and flyers).</summary>
    public const int Wave = 28;

    /// <summary>How often the wave's sub-waves are played in a row.</summary>
    public const int Repeats = 400;

    public const int WarmUpFrames = 20000;

    /// <summary>Nodes added to each pool the fight uses, after the warm-up.</summary>
    public const int PoolMargin = 10;

    /// <summary>One weapon per room: straight and curved shots, splashes, jets, bombs and clouds.</summary>
    public static readonly string[] RoomWeapons =
    {
        "SeedsSpitter", "Slingshot", "NeedleRifle", "Crossbow", "ButcherKnife", "Grenade", "ExpiredCanned", "ThunderboltRod",
        "WaterHose", "Cocktail", "MachineGun", "AcidRain", "Flamethrower", "GigaBuster", "SniperRifl",
    };

    private HeadlessHost host = null!;
    private IBattleController controller = null!;

    public HeadlessHost Host => host;

    public IBattleController Controller => controller;

    [GlobalSetup]
    public void Setup()
    {
        host = MainScreenFixture.NewHost(buildsDrawList: true);
        ServiceLocator.Set(new ButtonEnableData { luckyWheelButton = true });
        var context = MainScreenFixture.LoadTower(
            host,
            withHud: true,
            commands => commands.Bind<StartSignal>().To<LevellingBenchmarks.FillRoomsCommand>().To<ArmRoomsCommand>().To<CreateRoomCommand>().InSequence().Once());
        var binder = context.injectionBinder;
        binder.GetInstance<ButtonController>();
        host.Step(2);

        // As the game's own root does once its scene is up: no developer logging or steps in play.
        GlobalSettings.allowCheat = false;

        SeededRandom.Current.Reseed(3);
        BattleController.isNormalBattle = true;
        binder.GetInstance<IBattleGameBridge>().BattleStart();
        host.RunUntil(() => ServiceLocator.IsSet<IBattleController>() && ServiceLocator.Get<IBattleController>().WaveData != null, 5f);
        controller = ServiceLocator.Get<IBattleController>();
        BattleDevSteps.RepeatWave(controller.WaveData!, Repeats);

        for (var i = 0; i < WarmUpFrames; i++)
        {
            BattleFrame();
        }

        // Pools with a margin over the peak the warm-up reached, as the battle warms its damage texts: a shot, effect or
        // zombie built later is a pool reaching a new peak, not the frame's own work.
        foreach (var weapon in controller.WeaponCollection)
        {
            var template = weapon is RoomJetWeapon jet ? jet.projectileName : weapon.projectTile;
            if (!string.IsNullOrEmpty(template) && Templates.Has(BattlePrefabName.PROJECTILE_FOLDER + template))
            {
                NodePool.Shared.Prewarm(BattlePrefabName.PROJECTILE_FOLDER + template, PoolMargin);
            }
        }

        foreach (var effect in new[] { WeaponTemplates.ExplosionPath, WeaponTemplates.SparkPath, WeaponTemplates.SplatPath })
        {
            NodePool.Shared.Prewarm(effect, PoolMargin);
        }

        foreach (var kind in controller.WaveData!.SubWaveCollection.SelectMany(s => s.SubWaveElementCollection).DistinctBy(e => (e.ZombieName, e.IsBoss)))
        {
            NodePool.Shared.Prewarm(ZombieFactory.TemplatePath(kind.ZombieName, kind.IsBoss), PoolMargin);
        }

        var reached = controller.BattleHealth;
        Console.WriteLine(
            $"// After {WarmUpFrames} frames: {controller.TotalZombieGenerated} spawned, {controller.TotalKilledZombie} killed, " +
            $"{controller.ZombieCollection.Count} on the street, health {reached}, finished {controller.IsFinished}.");
        if (controller.IsFinished)
        {
            throw new InvalidOperationException("The wave ended during the warm-up.");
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
    public void BattleFrame() => host.World.Step(HeadlessHost.FrameSeconds);

    /// <summary>Gives every room its weapon and the first four rooms the four skills, and sets the wave to play.</summary>
    public sealed class ArmRoomsCommand : Command
    {
        [Inject] public RoomViewModelCollection rooms { get; set; } = null!;
        [Inject] public IPlayerData player { get; set; } = null!;

        public override void Execute()
        {
            for (var i = 0; i < rooms.Count && i < RoomWeapons.Length; i++)
            {
                rooms[i].model.WeaponName = RoomWeapons[i];
                rooms[i].model.AbilityName = i < SkillSlots.Names.Length ? SkillSlots.Names[i] : "Empty";
            }

            player.Detail.totalOfWinningBattle = Wave;
        }
    }
}
