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
    private ZombieRawData row = null!;
    private Node street = null!;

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
        var root = street = new Node("BattleRoot") { Tag = BattleConstant.BATTLE_ROOT_TAG };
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

        row = new ZombieRawData { Codename = "a", HP = ZombieHp, Speed = 0.01f, Gasreward = 1 };
        for (var i = 0; i < Zombies; i++)
        {
            Spawn(i);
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
        for (var i = 0; i < WarmUpFrames; i++)
        {
            BattleFrame();
        }
        ShotsInFlight = world.GetComponentsInChildren<BaseProjectile>().Length;
        Console.WriteLine($"// Steady state: {ShotsInFlight} shots in flight, {Tweens.ActiveCount} tweens, {controller.ZombieCollection.Count} zombies, {Kills} kills in {WarmUpFrames} frames.");
    }

    [Benchmark]
    public void BattleFrame()
    {
        host.Step();
        AfterStep();
    }

    protected virtual int WarmUpFrames => 900;

    /// <summary>The zombies' health: too much to lose here, so the field stays as it is.</summary>
    protected virtual double ZombieHp => 1e15;

    public int Kills { get; private set; }

    protected virtual void AfterStep()
    {
    }

    /// <summary>Takes the dead off the street as the battle's die command does and sends a new zombie in for each.</summary>
    protected void ReplaceTheDead()
    {
        var zombies = controller.ZombieCollection;
        for (var i = zombies.Count - 1; i >= 0; i--)
        {
            if (zombies[i].IsAlive)
            {
                continue;
            }

            zombies.RemoveAt(i);
            Kills++;
            // Inside the street's end, where the weapons aim.
            Spawn(Kills % 60);
        }
    }

    private void Spawn(int slot)
    {
        var zombie = ZombieFactory.CreateZombie(ZombieCodeName.Type1, false, 1f, row, street, new Vector2(10f + slot * 0.5f, BattleTemplates.GroundY), 1f);
        controller.ZombieCollection.Add(zombie);
        zombie.Go();
    }
}

/// <summary>
/// The battle frame of <see cref="WeaponBattleBenchmarks"/> with zombies that die: each takes a few dozen hits, and a
/// new one walks in for every kill, as a wave played through does (about one kill and one spawn a frame). Left out:
/// the battle context's die command and its signals (the benchmark takes the dead off the street itself), the gas
/// reward and the wave's own spawn routine.
/// </summary>
public class KillingBattleBenchmarks : WeaponBattleBenchmarks
{
    protected override double ZombieHp => 40;

    // The pools of shots and effects keep growing for a while as kills and spawns shuffle the field.
    protected override int WarmUpFrames => 20000;

    protected override void AfterStep() => ReplaceTheDead();
}
