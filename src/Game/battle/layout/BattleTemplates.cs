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
        animator.AddClip(new SpriteClip("Walk", 10f, true, "walk0", "walk1", "walk2", "walk3", "walk4", "walk5", "walk6", "walk7"));
        Node? smoke = null;
        if (BattleZombieLooks.KindOf(name) == ZombieKind.Godzilla)
        {
            animator.AddClip(new SpriteClip(GodzillaZombie.RunningClip, 8f, true,
                "run0", "run1", "run2", "run3", "run4", "run5", "run6", "run7", "run8", "run9", "run10", "run11"));
            animator.DefaultClip = animator.GetClip(GodzillaZombie.RunningClip);
            smoke = Child(root, "Smoke", -2f * look.Scale, 0.6f);
            var puff = Rect(smoke, "Puff", Vector2.Zero, new Vector2(4f, 1.6f) * look.Scale, Color.FromHex("#d8d2c4").WithAlpha(0.8f), 9, 0.8f);
            puff.SortingLayer = SortingLayerNames.Of(SortingLayer.Battle);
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

/// <summary>The kind and the placeholder look of each zombie of the wave sheets.</summary>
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

    public static ZombieLook For(ZombieCodeName name, bool isBoss)
    {
        var look = name switch
        {
            ZombieCodeName.Type1 => Walker("#8fb36a", "#7a5c43", "#3f4f6e", 1f),
            ZombieCodeName.Type2 => Walker("#9cc26f", "#a33d3d", "#2f3b52", 1f),
            ZombieCodeName.Type3 => Walker("#7da05a", "#4f6a3a", "#4a3b2e", 1.15f),
            ZombieCodeName.Skater => Walker("#a5c77a", "#d98b2b", "#2c5d8f", 1f),
            ZombieCodeName.Football => Walker("#86a862", "#c23b3b", "#e8e0d0", 1.2f),
            ZombieCodeName.Trashbag => new ZombieLook(ZombieShape.Heavy, Hex("#7f9c5e"), Hex("#2c2c2c"), Hex("#3a3a3a"), 1.25f),
            ZombieCodeName.Biker => Walker("#8fb36a", "#222222", "#1f2a44", 1.15f),
            ZombieCodeName.Tank => new ZombieLook(ZombieShape.Heavy, Hex("#6f8f4f"), Hex("#55613a"), Hex("#3d4528"), 1.5f),
            ZombieCodeName.Bigblob => new ZombieLook(ZombieShape.Heavy, Hex("#a3c46a"), Hex("#8fae55"), Hex("#6d8a3f"), 1.7f),
            ZombieCodeName.KingKong => new ZombieLook(ZombieShape.Giant, Hex("#4a3b30"), Hex("#3a2c22"), Hex("#2b2019"), 2f),
            ZombieCodeName.Golem => new ZombieLook(ZombieShape.Giant, Hex("#8a8a80"), Hex("#6e6e66"), Hex("#5a5a52"), 2f),
            ZombieCodeName.AirBalloon => new ZombieLook(ZombieShape.Balloon, Hex("#8fb36a"), Hex("#6b4f3a"), Hex("#3c4a6b"), 1.2f),
            ZombieCodeName.Flying => new ZombieLook(ZombieShape.Flyer, Hex("#9cc26f"), Hex("#4a5a6a"), Hex("#3c4a6b"), 1f),
            ZombieCodeName.Pilot => new ZombieLook(ZombieShape.Diver, Hex("#8fb36a"), Hex("#5a6b3a"), Hex("#3c4a2b"), 1.1f),
            ZombieCodeName.Alien => Walker("#7fd1c4", "#5b3f8f", "#2f2350", 1.4f),
            ZombieCodeName.Godzilla => new ZombieLook(ZombieShape.Giant, Hex("#3f7a4a"), Hex("#2f5f3a"), Hex("#244a2e"), 2.6f),
            _ => Walker("#8fb36a", "#7a5c43", "#3f4f6e", 1f),
        };

        return isBoss ? look with { Scale = look.Scale * 1.35f, Shirt = look.Shirt * Color.FromHex("#ff9090") } : look;
    }

    private static ZombieLook Walker(string skin, string shirt, string pants, float scale) =>
        new(ZombieShape.Walker, Hex(skin), Hex(shirt), Hex(pants), scale);

    private static Color Hex(string hex) => Color.FromHex(hex);
}
