using System.Numerics;
using Shelter.Engine;
using Shelter.Engine.UI;

namespace Kelvane.Zombie.Battle;

/// <summary>
/// The battle's templates, built in code: the battle context with its street, the camera with the HUD, the zombies
/// and the damage text. World units: the gate stands at x -12 on the ground at y -22, the zombies come on from x 40, and
/// the street runs right to x 107; the camera's framing is worked out from the screen's shape (<see cref="BattleFraming"/>).
/// </summary>
public static class BattleTemplates
{
    public const string WorldTag = "BattleWorld";
    public const float GroundY = -22f;
    public const float GateX = -12f;
    public const float SpawnX = 40f;
    /// <summary>The HUD's and the splash's camera: 96 units high whatever the battle camera shows.</summary>
    public const float HudCameraSize = 48f;
    public const float BattleCameraDepth = 20f;
    public const float HudCameraDepth = 21f;
    public const float SplashDepth = 30f;
    public const string StompDustSprite = "zombie_stompDust";

    private static readonly string[] Members = Enum.GetNames<ZombieCodeName>();

    /// <summary>Registers every battle template once.</summary>
    public static void RegisterAll()
    {
        if (Templates.Has(BattlePrefabName.BATTLE_CONTEXT))
        {
            return;
        }

        Templates.Register(BattlePrefabName.BATTLE_CONTEXT, BuildContext);
        Templates.Register(BattlePrefabName.BATTLE_CAMERA_HUD, BattleHudLayout.Build);
        Templates.Register(HUDTextFX.TemplatePath, BuildHudText);
        WeaponTemplates.RegisterAll();
        SkillTemplates.RegisterAll();
        foreach (ZombieCodeName name in Enum.GetValues<ZombieCodeName>())
        {
            var kind = name;
            Templates.Register(ZombieFactory.TemplatePath(kind, false), () => BuildZombie(kind, false));
            Templates.Register(ZombieFactory.TemplatePath(kind, true), () => BuildZombie(kind, true));
        }
    }

    /// <summary>The full-screen splash that hides the switch between the room screen and the battle.</summary>
    public static Node BuildSplash(Scene? scene)
    {
        var splash = new Node(BattleGameBridge.SplashTag) { Tag = BattleGameBridge.SplashTag };
        var cam = splash.AddComponent<Camera>();
        cam.IsUi = true;
        cam.Depth = SplashDepth;
        cam.OrthographicSize = HudCameraSize;
        var cover = Rect(splash, "Cover", Vector2.Zero, new Vector2(400f, 400f), Color.Black.WithAlpha(0f), 0);
        cover.SortingLayer = SortingLayerNames.Of(SortingLayer.SpecialFX);
        // While the cover is up, the screen it fades over is on its way out (or not yet in): taps stop here, so the
        // tower's top bar cannot open a popup as a battle starts or ends.
        var catcher = cover.Node.AddComponent<HitArea>();
        catcher.Size = new Vector2(400f, 400f);
        splash.SetActive(false);
        scene?.Add(splash);
        return splash;
    }

    private static Node BuildContext()
    {
        var root = new Node("BattleContext");
        root.SetActive(false);
        var world = Child(root, "World");
        world.Tag = WorldTag;
        BattleStreetArt.Build(world);
        var blocker = Child(world, "TouchBlocker", 40f, 30f);
        var block = blocker.AddComponent<HitArea>();
        block.Size = new Vector2(400f, 300f);
        block.SortingLayer = SortingLayerNames.Of(SortingLayer.Default);
        block.OrderInLayer = int.MinValue;

        Child(world, "FortressGroundGate", GateX, GroundY).Tag = BattleObjectTagName.FortressGroundGrate;
        Child(world, "FortressRivivalGate", SpawnX, GroundY).Tag = BattleObjectTagName.FortressRivivalGate;
        Child(world, "BattleRoot").Tag = BattleConstant.BATTLE_ROOT_TAG;
        WeaponTemplates.BuildRoomStack(world);
        Child(root, "PoolBin").Tag = BattleConstant.POOL_BIN_TAG;

        root.AddComponent<GameObjectManager>();
        root.AddComponent<BattleSoundEngine>();
        var points = root.AddComponent<BattleWavePointManager>();
        foreach (var path in FlyerPaths())
        {
            points.pathManager.Add(path);
        }

        root.AddComponent<BattleGameRoot>();
        return root;
    }

    /// <summary>Paths from the flyers' entry point over the street and past the gate.</summary>
    public static IEnumerable<BezierPath> FlyerPaths()
    {
        var s = FlyingZombieWithPath.StartPosition;
        yield return new BezierPath(s, new(50, 60), new(30, 40), new(10, 38), new(-5, 36), new(-15, 30), new(-45, 28));
        yield return new BezierPath(s, new(55, 45), new(35, 50), new(15, 44), new(0, 40), new(-20, 42), new(-45, 40));
        yield return new BezierPath(s, new(60, 62), new(40, 58), new(20, 52), new(5, 48), new(-10, 46), new(-45, 46));
    }

    private static Node BuildHudText()
    {
        var node = new Node("HUDText");
        var label = node.AddComponent<Label>();
        label.FontSize = 4f;
        label.SortingLayer = SortingLayerNames.Of(SortingLayer.BatleFXForward);
        var fx = node.AddComponent<HUDTextFX>();
        fx.text = label;
        return node;
    }

    private static Node BuildZombie(ZombieCodeName name, bool isBoss)
    {
        var look = BattleZombieLooks.For(name, isBoss);
        var root = new Node(Members[(int)name] + (isBoss ? ZombieFactory.BossSuffix : ""));
        var collider = root.AddComponent<RectangleCollider>();
        collider.width = 3.6f * look.Scale;
        collider.height = ZombieArt.BaseHeight * look.Scale;
        var art = Child(root, ZombieArt.NodeName);
        var animator = art.AddComponent<SpriteAnimatorWithTimeController>();
        animator.AddClip(new SpriteClip("Walk", 10f, true, ZombieFigures.Clip(look.Figure, 8)));
        Node? smoke = null;
        if (BattleZombieLooks.KindOf(name) == ZombieKind.Godzilla)
        {
            animator.AddClip(new SpriteClip(GodzillaZombie.RunningClip, 8f, true, ZombieFigures.Clip(look.Figure, 12)));
            animator.DefaultClip = animator.GetClip(GodzillaZombie.RunningClip);
            smoke = Child(root, "Smoke", -2f * look.Scale, 0.6f);
            var puff = smoke.AddComponent<SpriteRenderer>();
            puff.SpriteName = StompDustSprite;
            puff.Size = new Vector2(3.6f, 2.4f) * look.Scale;
            puff.SortingLayer = SortingLayerNames.Of(SortingLayer.Battle);
            puff.OrderInLayer = 9;
            smoke.SetActive(false);
        }

        art.AddComponent(new ZombieArt { Look = look });
        switch (BattleZombieLooks.KindOf(name))
        {
            case ZombieKind.Slow:
                root.AddComponent<SlowZombie>();
                break;
            case ZombieKind.Godzilla:
                root.AddComponent<GodzillaZombie>().smokeFX = smoke;
                break;
            case ZombieKind.Kamikaze:
                root.AddComponent<KamikazeZombie>();
                break;
            case ZombieKind.Flyer:
                root.AddComponent<BezierPathMover>();
                root.AddComponent<FlyingZombieWithPath>();
                break;
            default:
                root.AddComponent<WalkingZombie>();
                break;
        }

        return root;
    }

    internal static Node Child(Node parent, string name, float x = 0f, float y = 0f) => UiBuild.Child(parent, name, x, y);

    internal static RectShape Rect(Node parent, string name, Vector2 position, Vector2 size, Color color, int order, float radius = 0f) =>
        FloorLayout.AddRect(parent, name, position, size, color, order, radius);
}

/// <summary>Which behaviour a zombie template carries.</summary>
public enum ZombieKind : byte
{
    Walking,
    Slow,
    Godzilla,
    Kamikaze,
    Flyer,
}

/// <summary>The kind and the look of each zombie of the wave sheets.</summary>
public static class BattleZombieLooks
{
    public static ZombieKind KindOf(ZombieCodeName name) => name switch
    {
        ZombieCodeName.Trashbag or ZombieCodeName.Tank or ZombieCodeName.Bigblob or ZombieCodeName.KingKong or ZombieCodeName.Golem => ZombieKind.Slow,
        ZombieCodeName.Godzilla => ZombieKind.Godzilla,
        ZombieCodeName.Pilot => ZombieKind.Kamikaze,
        ZombieCodeName.Flying or ZombieCodeName.AirBalloon => ZombieKind.Flyer,
        _ => ZombieKind.Walking,
    };

    /// <summary>The kind's figure at its size; a boss is a third bigger again, with its crown and red glow.</summary>
    public static ZombieLook For(ZombieCodeName name, bool isBoss)
    {
        var scale = name switch
        {
            ZombieCodeName.Type3 => 1.15f,
            ZombieCodeName.Football => 1.2f,
            ZombieCodeName.Trashbag => 1.25f,
            ZombieCodeName.Biker => 1.15f,
            ZombieCodeName.Tank => 1.5f,
            ZombieCodeName.Bigblob => 1.7f,
            ZombieCodeName.KingKong or ZombieCodeName.Golem => 2f,
            ZombieCodeName.AirBalloon => 1.2f,
            ZombieCodeName.Pilot => 1.1f,
            ZombieCodeName.Alien => 1.4f,
            ZombieCodeName.Godzilla => 2.6f,
            _ => 1f,
        };

        return new ZombieLook(ZombieFigures.For(name), isBoss ? scale * 1.35f : scale, isBoss);
    }
}
