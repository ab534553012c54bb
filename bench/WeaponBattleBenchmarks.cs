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
/// One battle frame in steady state: 100 live zombies on the street, 15 room weapons firing about 100 shots in
/// flight, and 1,000 running tweens. The zombies are too tough to die, so the field stays as it is.
/// </summary>
[MemoryDiagnoser]
public class WeaponBattleBenchmarks
{
    public const int Zombies = 100;
    public const int Weapons = 15;
    public const int LiveTweens = 1000;

    private static readonly string[] Kinds = { "SeedsSpitter", "Slingshot", "NeedleRifle", "Crossbow", "ButcherKnife" };

    private HeadlessHost host = null!;
    private GameObjectManager manager = null!;
    private BattleController controller = null!;

    public int ShotsInFlight { get; private set; }

    public HeadlessHost Host => host;

    public BattleController Controller => controller;

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        WiringStatics.ResetAll();
        host = new HeadlessHost();
        host.Audio.MaxRecorded = 16;
        host.World.BuildsDrawList = false;
        BattleTemplates.RegisterAll();

        var scene = new Scene("Battle");
        var world = new Node("World");
        scene.Add(world);
        var root = new Node("BattleRoot") { Tag = BattleConstant.BATTLE_ROOT_TAG };
        root.SetParent(world);
        var gate = new Node("Gate") { Tag = BattleObjectTagName.FortressGroundGrate, LocalPosition = new Vector2(BattleTemplates.GateX, BattleTemplates.GroundY) };
        gate.SetParent(world);
        var time = new BattleTimeController { BattleSpeed = 1f };
        ServiceLocator.Set<IBattleTimeController>(time);
        ServiceLocator.Set<IBattleGlobalProperties>(new BattleGlobalProperties());
        manager = world.AddComponent<GameObjectManager>();
        manager.timeController = time;
        host.LoadScene(scene);

        controller = new BattleController { battleRoot = root, FortressGroundGate = gate };
        ServiceLocator.Set<IBattleController>(controller);
        ServiceLocator.Set<BaseWeaponAI>(new MinMaxWeaponAI { battleController = controller });

        // Pools warmed before the fight, as the battle does with its damage texts.
        NodePool.Shared.Prewarm(HUDTextFX.TemplatePath, 400);
        foreach (var kind in Kinds)
        {
            NodePool.Shared.Prewarm(BattlePrefabName.PROJECTILE_FOLDER + kind + "Projectile", 60);
        }

        NodePool.Shared.Prewarm(WeaponTemplates.ExplosionPath, 60);
        NodePool.Shared.Prewarm(WeaponTemplates.SparkPath, 60);
        NodePool.Shared.Prewarm(WeaponTemplates.SplatPath, 60);

        var row = new ZombieRawData { Codename = "a", HP = 1e15, Speed = 0.01f, Gasreward = 1 };
        for (var i = 0; i < Zombies; i++)
        {
            var zombie = ZombieFactory.CreateZombie(ZombieCodeName.Type1, false, 1f, row, root, new Vector2(10f + i * 0.5f, BattleTemplates.GroundY), 1f);
            controller.ZombieCollection.Add(zombie);
            zombie.Go();
        }

        var sheet = ConfigReader.ReadWeaponAbilityData().Rows;
        for (var i = 0; i < Weapons; i++)
        {
            var kind = Kinds[i % Kinds.Length];
            var weapon = WeaponFactory.CreateWeaponEntity(BattleWeaponSetup.TemplatePath(kind), Vector3.Zero);
            weapon.Node.SetParent(world);
            weapon.Node.WorldPosition = new Vector2(-20f, BattleTemplates.GroundY + 2.4f + (i % 8) * 4.8f);
            weapon.SetupData(Array.Find(sheet, r => r.Name == kind), null, 1);
            weapon.Properties!.ReloadTime = 0.06f;
            weapon.Properties.AttackRange = 200f;
            weapon.Initial();
            controller.WeaponCollection.Add(weapon);
        }

        for (var i = 0; i < LiveTweens; i++)
        {
            var node = new Node("Tweened" + i);
            node.SetParent(world);
            node.TweenLocalMove(new Vector2(i, 5f), 2f).SetLoops(-1, LoopType.Yoyo);
        }

        // Into steady state: shots in the air, texts floating, pools grown to what the fight needs.
        host.Step(900);
        ShotsInFlight = world.GetComponentsInChildren<BaseProjectile>().Length;
        Console.WriteLine($"// Steady state: {ShotsInFlight} shots in flight, {Tweens.ActiveCount} tweens, {controller.ZombieCollection.Count} zombies.");
    }

    [Benchmark]
    public void BattleFrame() => host.Step();
}
