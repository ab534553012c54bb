/*
 * Registers a builder for each battle template under the path by which other code asks for it, and
 * builds the room stack directly. RegisterAll goes through the weapon cards; LookOf gives each
 * card a look, and its Shot kind decides which weapon and projectile components BuildWeapon and
 * BuildProjectile attach. Jets, the acid cloud, bursts and red flashes have builders of their own.
 * Nearly all visible parts come from Shape, which also picks the sorting layer. BattleBurst
 * animates the burst templates and resets itself on each spawn, because its nodes are pooled.
 */
using System.Numerics;
using Shelter.Engine;

namespace Kelvane.Zombie.Battle;

/// <summary>
/// The weapon, projectile and effect templates, built in code: each room shows its weapon's name, its picture and a
/// gun in the weapon's colour, and each kind of shot has its own look.
/// </summary>
public static class WeaponTemplates
{
    /// <summary>
    /// The effect paths are complete template paths: they are registered as they stand and handed
    /// as they stand to explosionPrefab or blastPrefab.
    /// </summary>
    public const string ExplosionPath = "Battle/Effects/Explosion";
    public const string SplatPath = "Battle/Effects/Splat";
    public const string SparkPath = "Battle/Effects/Spark";
    public const string FirePath = "Battle/Effects/Fire";
    public const string YoloBlastPath = "Battle/Effects/YoloBlast";
    /// <summary>
    /// Relative to the projectile folder, unlike the effect paths, so users must put
    /// BattlePrefabName.PROJECTILE_FOLDER in front.
    /// </summary>
    public const string AcidCloudName = "AcidRain/AcidRainMain";
    /// <summary>
    /// The highest room number with jet templates. RoomJetWeapon builds its projectile name from
    /// RoomID, so a jet in room 31 would ask for a name not registered here.
    /// </summary>
    public const int RoomTemplates = 30;
    public const float ArtSize = 2.8f;

    private static readonly string FxLayer = SortingLayerNames.Of(SortingLayer.BatleFXForward);
    private static readonly string RoomLayer = SortingLayerNames.Of(SortingLayer.BattleRoom);

    /// <summary>
    /// The kind of shot selects the weapon component, the projectile component and the barrel's
    /// shape. Curve and Lob share CurveProjectile and differ in movement type.
    /// </summary>
    private enum Shot
    {
        Curve,
        Lob,
        Straight,
        Bolt,
        Hose,
        Flame,
        Grenade,
        Yolo,
        Acid,
    }

    /// <summary>
    /// Size and Radius are in world units before BuildProjectile enlarges them. A radius of half
    /// the size gives a circle, as with the alarm clock's 1.4 and 0.7. Jets and bolts take their
    /// dimensions from their own builders, so for them Color is what shows.
    /// </summary>
    private sealed record Look(Shot Shot, string Color, Vector2 Size, float Radius, string Explosion);

    /// <summary>
    /// Each current card has an arm. The last one catches a card added to the enum without a look
    /// and gives it a white one-unit curve shot.
    /// </summary>
    private static Look LookOf(WeaponName name) => name switch
    {
        WeaponName.AlarmClock => new(Shot.Lob, "#ffd23f", new(1.4f, 1.4f), 0.7f, ExplosionPath),
        WeaponName.SeedsSpitter => new(Shot.Curve, "#7ccf4a", new(0.9f, 0.9f), 0.45f, SplatPath),
        WeaponName.ZapGun or WeaponName.ElectricGenerator or WeaponName.ThunderboltRod => new(Shot.Bolt, "#9ff3ff", new(0.6f, 1f), 0f, SparkPath),
        WeaponName.ExpiredCanned => new(Shot.Lob, "#9aa3ad", new(1.2f, 1.6f), 0.2f, SplatPath),
        WeaponName.ButcherKnife => new(Shot.Curve, "#d9dde3", new(2.4f, 0.5f), 0.1f, ExplosionPath),
        WeaponName.Slingshot => new(Shot.Lob, "#8b5a2b", new(1f, 1f), 0.5f, ExplosionPath),
        WeaponName.ThrowingStars => new(Shot.Curve, "#c0c8d0", new(1.2f, 1.2f), 0f, SparkPath),
        WeaponName.NeedleRifle => new(Shot.Straight, "#e6f0ff", new(2.6f, 0.3f), 0.1f, SparkPath),
        WeaponName.WaterHose => new(Shot.Hose, "#4aa8ff", new(1.2f, 1f), 0.5f, SplatPath),
        WeaponName.GoldenGun => new(Shot.Straight, "#ffcc33", new(1.8f, 0.6f), 0.3f, SparkPath),
        WeaponName.Dumbbells => new(Shot.Lob, "#44474d", new(2.2f, 0.9f), 0.3f, ExplosionPath),
        WeaponName.FelixHammer => new(Shot.Lob, "#a0522d", new(1.6f, 1.6f), 0.2f, ExplosionPath),
        WeaponName.Cocktail => new(Shot.Lob, "#ff7b2e", new(0.9f, 1.6f), 0.3f, FirePath),
        WeaponName.NoisyCicada => new(Shot.Curve, "#6fbf3a", new(1.4f, 0.8f), 0.4f, SplatPath),
        WeaponName.PitchingMachine => new(Shot.Straight, "#f4f4f4", new(1f, 1f), 0.5f, ExplosionPath),
        WeaponName.Crossbow => new(Shot.Straight, "#b07a3b", new(2.8f, 0.35f), 0.1f, SparkPath),
        WeaponName.RadioWave => new(Shot.Straight, "#c77dff", new(1.2f, 2f), 0.6f, SparkPath),
        WeaponName.Flamethrower => new(Shot.Flame, "#ff8a1f", new(1.6f, 1f), 0.5f, FirePath),
        WeaponName.Grenade => new(Shot.Grenade, "#4b6b2f", new(1.2f, 1.4f), 0.6f, ExplosionPath),
        WeaponName.SandalwoodPistol => new(Shot.Straight, "#c48a5a", new(1.4f, 0.5f), 0.25f, SparkPath),
        WeaponName.AcidRain => new(Shot.Acid, "#b6ff3b", new(2f, 2f), 1f, SplatPath),
        WeaponName.SniperRifl => new(Shot.Straight, "#ffeeaa", new(3f, 0.3f), 0.1f, SparkPath),
        WeaponName.LittleFlyingBomb => new(Shot.Lob, "#333333", new(1.8f, 1.8f), 0.9f, ExplosionPath),
        WeaponName.MachineGun => new(Shot.Straight, "#ffd27a", new(1.2f, 0.35f), 0.15f, SparkPath),
        WeaponName.IrrationalRailGun => new(Shot.Straight, "#58f0ff", new(4f, 0.45f), 0.2f, SparkPath),
        WeaponName.GigaBuster => new(Shot.Straight, "#5aa0ff", new(2f, 2f), 1f, ExplosionPath),
        WeaponName.Rino => new(Shot.Curve, "#8a8f99", new(1.8f, 1.2f), 0.5f, ExplosionPath),
        WeaponName.YoloBomb => new(Shot.Yolo, "#ff3b3b", new(2.6f, 2.6f), 1.3f, YoloBlastPath),
        _ => new(Shot.Curve, "#ffffff", new(1f, 1f), 0.5f, ExplosionPath),
    };

    /// <summary>
    /// Used both to register the projectile and to fill the weapon's projectTile, so the two agree.
    /// Grenade gives "GrenadeProjectile", without the folder.
    /// </summary>
    public static string ProjectileName(WeaponName name) => name + "Projectile";

    public static void RegisterAll()
    {
        // The alarm clock has the lowest enum value and so is registered first; its presence
        // stands for the whole set, and a repeated call does nothing.
        if (Templates.Has(BattleWeaponSetup.TemplatePath(BattleWeaponSetup.AlarmClock)))
        {
            return;
        }

        foreach (var name in Enum.GetValues<WeaponName>())
        {
            // Each lambda captures this pass's own name and look, so a builder that runs after the
            // loop still builds the right card.
            var n = name;
            Templates.Register(BattleWeaponSetup.TemplatePath(n.ToString()), () => BuildWeapon(n));
            var look = LookOf(n);
            // Jets are left out because their projectiles are registered per room below, not per
            // card.
            if (look.Shot is not (Shot.Hose or Shot.Flame))
            {
                Templates.Register(BattlePrefabName.PROJECTILE_FOLDER + ProjectileName(n), () => BuildProjectile(n, look));
            }
        }

        // Room numbers start at 1 and include the last. The text must equal what
        // RoomJetWeapon.Initial composes, invariant digits included: room 7 gives
        // "WaterHose/WaterHose_Room_7_Projectile". The flame's folder is spelled "FlameThrower",
        // unlike its card.
        for (var room = 1; room <= RoomTemplates; room++)
        {
            var id = room.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Templates.Register(BattlePrefabName.PROJECTILE_FOLDER + "WaterHose/WaterHose_Room_" + id + "_Projectile", BuildHose);
            Templates.Register(BattlePrefabName.PROJECTILE_FOLDER + "FlameThrower/FlameThrower_Room_" + id + "_Projectile", BuildFlame);
        }

        // No weapon names this template; the acid fireball refers to it through
        // mainProjectilePrefab.
        Templates.Register(BattlePrefabName.PROJECTILE_FOLDER + AcidCloudName, BuildAcidCloud);
        Templates.Register(ExplosionPath, () => BuildBurst("Explosion", "#ffb347", "#ff6a00", 5f));
        Templates.Register(SplatPath, () => BuildBurst("Splat", "#b6ff6a", "#4caf50", 4f));
        Templates.Register(SparkPath, () => BuildBurst("Spark", "#e9fcff", "#6fe3ff", 3.5f));
        Templates.Register(FirePath, () => BuildBurst("Fire", "#ffd27a", "#ff4d1a", 5f));
        // Far larger and longer than the other bursts: 60 units over 0.9 seconds, against at most
        // 5 units over 0.35.
        Templates.Register(YoloBlastPath, () => BuildBurst("YoloBlast", "#fff1a8", "#ff5a1f", 60f, 0.9f));
        Templates.Register(BattlePrefabName.REDFLOOR, () => BuildRed("RedFloor", new Vector2(15f, 4.6f)));
        Templates.Register(BattlePrefabName.REDROOF, () => BuildRed("RedRoof", new Vector2(16f, 2.4f)));
    }

    /// <summary>The room stack of the battle's world: the rooms stand on the ground left of the gate.</summary>
    public static HUDBattleRoomView BuildRoomStack(Node world)
    {
        // The node stands half a room above the ground line, so a room centred on it rests on the
        // ground. The Ground child goes down by the same half and lands back on GroundY.
        var node = BattleTemplates.Child(world, "HUDBattleRoom", BattleTemplates.GateX - 11.5f, BattleTemplates.GroundY + HUDBattleRoomView.RoomHeight / 2f);
        var view = node.AddComponent<HUDBattleRoomView>();
        view.RootView = BattleTemplates.Child(node, "RootView");
        view.Ground = BattleTemplates.Child(node, "Ground", 3.5f, -HUDBattleRoomView.RoomHeight / 2f);
        view.Roof = BattleTemplates.Child(node, "Roof", -17.54f, 1.5f);
        // Orders from 40 up make Shape choose the effects layer, so the roof is not sorted among
        // the rooms' own parts.
        Shape(view.Roof, "Slab", new Vector2(6.04f, -2.6f), new Vector2(16f, 1.4f), "#2a2d33", 40);
        Shape(view.Roof, "Parapet", new Vector2(6.04f, -1.6f), new Vector2(14f, 0.8f), "#3a3e46", 41);
        Shape(view.Roof, "Antenna", new Vector2(10f, -0.2f), new Vector2(0.3f, 3f), "#8a8f99", 41);
        return view;
    }

    /// <summary>
    /// The root must carry one BaseWeaponEntity and a BattleRoomView: WeaponFactory fetches the
    /// first, and CreateRoomWeapons passes the second to the HUD view.
    /// </summary>
    private static Node BuildWeapon(WeaponName name)
    {
        var look = LookOf(name);
        var root = new Node(name + "Weapon");
        // The alarm clock's look is a Lob, which has no arm of its own, so it is told apart by
        // name. Given a Bolt look it would match the earlier arm and become a ThunderBoltWeapon.
        BaseWeaponEntity weapon = look.Shot switch
        {
            Shot.Bolt => root.AddComponent<ThunderBoltWeapon>(),
            Shot.Hose => root.AddComponent<WaterHoseWeapon>(),
            Shot.Flame => root.AddComponent<FlamethrowerWeapon>(),
            Shot.Yolo => root.AddComponent<YoloBombWeapon>(),
            _ when name == WeaponName.AlarmClock => root.AddComponent<AlarmClockWeapon>(),
            _ => root.AddComponent<NormalWeapon>(),
        };
        // MinMaxWeaponAI returns null instead of a target list when the weapon's Properties have
        // this flag false. Acid is the one shot marked that way here.
        weapon.IsNeededToFindTarget = look.Shot != Shot.Acid;
        // Jets get no fixed name, since RoomJetWeapon works out its own from the room number.
        weapon.projectTile = look.Shot is Shot.Hose or Shot.Flame ? null : ProjectileName(name);

        var room = root.AddComponent<BattleRoomView>();
        Shape(root, "Room", Vector2.Zero, new Vector2(14f, HUDBattleRoomView.RoomHeight - 0.5f), "#4a4f59", 10);
        // The slab reaches from 0.05 below the room's lower edge to 0.45 above it. The wall ends
        // 0.25 above that edge, so the two overlap and leave no gap.
        Shape(root, "Slab", new Vector2(0f, -HUDBattleRoomView.RoomHeight / 2f + 0.2f), new Vector2(15f, 0.5f), "#2a2d33", 11);
        var windowNode = new Node("Window") { LocalPosition = new Vector2(-7f, 0.4f) };
        windowNode.SetParent(root);
        var window = windowNode.AddComponent<SpriteRenderer>();
        window.SpriteName = room.windowName;
        window.Size = new Vector2(4.2f, 2.6f);
        window.SortingLayer = RoomLayer;
        window.OrderInLayer = 11;
        room.windows = window;
        var label = new Node("Name") { LocalPosition = new Vector2(-1.2f, 1.3f) };
        label.SetParent(root);
        // The text is left unset here, and the label is handed to the room view, which the later
        // setup can reach.
        var text = label.AddComponent<Label>();
        // The card's own name comes with its row; a room without a weapon shows none.
        room.nameLabel = text;
        text.FontSize = 1.1f;
        text.Color = Color.FromHex("#f2f2f2");
        text.SortingLayer = RoomLayer;
        text.OrderInLayer = 14;

        // The gun at the muzzle: a mount and a barrel in the shot's colour.
        var muzzle = BattleConstant.FIRE_POSITION_OFFSET;
        Shape(root, "Mount", new Vector2(muzzle.X - 1.6f, muzzle.Y - 0.4f), new Vector2(2.2f, 1.6f), "#2f3440", 12);
        // With the usual 3-unit barrel centred 0.4 left of the muzzle, it runs from 1.9 behind the
        // muzzle to 1.1 past it, overlapping the mount. The bolt's barrel is upright and is
        // therefore raised by 0.8 below.
        var barrel = look.Shot switch
        {
            Shot.Bolt => new Vector2(1.2f, 2.6f),
            Shot.Yolo or Shot.Acid => new Vector2(2.2f, 1.8f),
            _ => new Vector2(3f, 0.8f),
        };
        Shape(root, "Barrel", new Vector2(muzzle.X - 0.4f, muzzle.Y + (look.Shot == Shot.Bolt ? 0.8f : 0f)), barrel, look.Color, 13).CornerRadius = 0.2f;

        // The weapon's own picture on the room's back wall, left of where the window slides, so each room shows what it fires.
        var art = new Node("Art") { LocalPosition = new Vector2(-4.8f, -0.5f) };
        art.SetParent(root);
        var picture = art.AddComponent<SpriteRenderer>();
        // The picture is found by the enum member's exact spelling, which also forms the template
        // and projectile names. Renaming a member changes all three.
        picture.SpriteName = name.ToString();
        picture.Size = new Vector2(ArtSize, ArtSize);
        picture.SortingLayer = RoomLayer;
        // The picture spans x from -6.2 to -3.4 and the window starts out from -9.1 to -4.9; order
        // 13 keeps the picture in front of the window's 11 where they meet.
        picture.OrderInLayer = 13;
        return root;
    }

    /// <summary>
    /// Called for the shots that have a template per card, so Hose and Flame never reach the
    /// default arm.
    /// </summary>
    private static Node BuildProjectile(WeaponName name, Look look)
    {
        var root = new Node(ProjectileName(name));
        BaseProjectile projectile = look.Shot switch
        {
            Shot.Straight => root.AddComponent<StraightProjectile>(),
            Shot.Bolt => root.AddComponent<ThunderBoltProjectile>(),
            Shot.Grenade => root.AddComponent<GrenadeProjectile>(),
            Shot.Yolo => root.AddComponent<YoloBombProjectile>(),
            Shot.Acid => root.AddComponent<AcidRainFireBallProjectile>(),
            _ => root.AddComponent<CurveProjectile>(),
        };
        projectile.explosionPrefab = look.Explosion;
        // Only Lob flies a parabola; Curve gets Straight here as well. The switch below may
        // replace these common settings, so it has to come after them.
        projectile.movementType = look.Shot == Shot.Lob ? MovementType.Parabol : MovementType.Straight;
        switch (projectile)
        {
            case ThunderBoltProjectile bolt:
                projectile.movementType = MovementType.Stationary;
                projectile.speed = 30f;
                bolt.boltArt = BoltArt(root, look.Color);
                // Leaves early because the bolt's art stands in for the common "Shot" shape.
                return root;
            case GrenadeProjectile:
                projectile.UsingCustomFlying = true;
                break;
            case YoloBombProjectile yolo:
                // The flag turns off the explosion on reaching the target; the blast's path goes
                // to blastPrefab as well.
                projectile.IsExplosionWhenReachTheTarget = false;
                yolo.blastPrefab = look.Explosion;
                break;
            case AcidRainFireBallProjectile ball:
                projectile.lifeTimeType = LifeTimeType.Time;
                // Clears the splat set above from the look; what the ball refers to instead is the
                // cloud template, by its full path.
                projectile.explosionPrefab = null;
                ball.mainProjectilePrefab = BattlePrefabName.PROJECTILE_FOLDER + AcidCloudName;
                var glow = Shape(root, "Glow", Vector2.Zero, look.Size * 2.4f, "#6bff3b", 48);
                glow.Color = glow.Color.WithAlpha(0.35f);
                // The glow is 2 x 2.4 = 4.8 across with a radius of 2 x 1.2 = 2.4, a full circle.
                // Its order of 48 keeps it behind the shot.
                glow.CornerRadius = look.Size.X * 1.2f;
                break;
        }

        // Shots are drawn half as large again as their size, so they read at the wide view's scale.
        Shape(root, "Shot", Vector2.Zero, look.Size * 1.5f, look.Color, 50).CornerRadius = look.Radius * 1.5f;
        if (look.Shot == Shot.Yolo)
        {
            // The enlarged bomb's top is at 1.95 and the fuse runs from 1.1 to 2.1, so a short tip
            // sticks out.
            Shape(root, "Fuse", new Vector2(0f, 1.6f), new Vector2(0.4f, 1f), "#ffe066", 51);
        }

        return root;
    }

    // A jagged bolt along local +y from the strike point, one unit long before it is stretched.
    private static Node BoltArt(Node root, string color)
    {
        var art = BattleTemplates.Child(root, "Bolt");
        // Centres at 0.125, 0.375, 0.625 and 0.875 with a height of 0.27 overlap slightly and fill
        // the unit length. Alternating offsets and tilts make the zigzag.
        for (var i = 0; i < 4; i++)
        {
            var segment = Shape(art, "Segment" + i, new Vector2(i % 2 == 0 ? -0.03f : 0.03f, 0.125f + i * 0.25f), new Vector2(0.7f, 0.27f), color, 50);
            segment.Node.LocalRotation = i % 2 == 0 ? 8f : -8f;
        }

        var glow = Shape(art, "Glow", new Vector2(0f, 0.5f), new Vector2(1.8f, 1f), "#ffffff", 49);
        glow.Color = Color.FromHex("#bff8ff").WithAlpha(0.35f);
        // Attached to the root, not to the bolt's art, so stretching the art leaves the strike
        // mark round.
        var strike = Shape(root, "Strike", Vector2.Zero, new Vector2(3f, 3f), "#e9fcff", 51);
        strike.CornerRadius = 1.5f;
        return art;
    }

    /// <summary>
    /// Every room's water template uses this one builder; the rooms differ in template name alone.
    /// </summary>
    private static Node BuildHose()
    {
        var root = new Node("WaterHose");
        var hose = root.AddComponent<WaterHoseProjectile>();
        hose.lifeTimeType = LifeTimeType.Time;
        hose.speed = 30f;
        hose.explosionPrefab = SplatPath;
        hose.WaterFallObject = Jet(root, "WaterFall", "#4aa8ff", "#bfe3ff");
        return root;
    }

    /// <summary>
    /// Built on the same plan as the hose, with its own component, colours and explosion effect.
    /// </summary>
    private static Node BuildFlame()
    {
        var root = new Node("FlameThrower");
        var flame = root.AddComponent<FlameThrowerProjectile>();
        flame.lifeTimeType = LifeTimeType.Time;
        flame.speed = 30f;
        flame.explosionPrefab = FirePath;
        flame.FireObject = Jet(root, "Fire", "#ff6a00", "#ffd27a");
        return root;
    }

    // A stream along local -y from its origin, one unit long before it is stretched.
    private static Node Jet(Node root, string name, string outer, string inner)
    {
        var jet = BattleTemplates.Child(root, name);
        // Centred at -0.5 with length 1, the stream starts exactly at the origin, so scaling the
        // jet along y lengthens it away from there. The colour is set again because Shape's hex
        // colour is given without the transparency wanted here.
        Shape(jet, "Outer", new Vector2(0f, -0.5f), new Vector2(1.6f, 1f), outer, 48).Color = Color.FromHex(outer).WithAlpha(0.85f);
        Shape(jet, "Inner", new Vector2(0f, -0.5f), new Vector2(0.6f, 1f), inner, 49);
        return jet;
    }

    private static Node BuildAcidCloud()
    {
        var root = new Node("AcidRainMain");
        var cloud = root.AddComponent<AcidRainMainProjectile>();
        cloud.lifeTimeType = LifeTimeType.Distance;
        cloud.explosionPrefab = null;
        // Puffs 3.4 wide stand 2 apart, at x -3, -1, 1 and 3, so they merge into one cloud.
        for (var i = 0; i < 4; i++)
        {
            Shape(root, "Puff" + i, new Vector2(-3f + i * 2f, i % 2 == 0 ? 0f : 0.8f), new Vector2(3.4f, 2.6f), "#7fbf3f", 46).CornerRadius = 1.3f;
        }

        for (var i = 0; i < 5; i++)
        {
            // Drops hang alternately at -2.5 and -3.7, with an order below the puffs' so the cloud
            // covers them.
            Shape(root, "Drop" + i, new Vector2(-3f + i * 1.5f, -2.5f - (i % 2) * 1.2f), new Vector2(0.3f, 1.1f), "#b6ff3b", 45).CornerRadius = 0.15f;
        }

        return root;
    }

    private static Node BuildBurst(string name, string inner, string outer, float size, float time = 0.35f)
    {
        var root = new Node(name);
        var burst = root.AddComponent<BattleBurst>();
        burst.size = size;
        burst.lifeTime = time;
        // The outer disc is one unit across because BattleBurst scales the whole node; size is
        // thus the final diameter in the parent's units.
        burst.outer = Shape(root, "Outer", Vector2.Zero, Vector2.One, outer, 60);
        burst.outer.CornerRadius = 0.5f;
        burst.inner = Shape(root, "Inner", Vector2.Zero, new Vector2(0.55f, 0.55f), inner, 61);
        burst.inner.CornerRadius = 0.275f;
        return root;
    }

    private static Node BuildRed(string name, Vector2 size)
    {
        var root = new Node(name);
        var flash = root.AddComponent<RedFlash>();
        flash.shape = Shape(root, "Red", Vector2.Zero, size, "#ff2a2a", 30);
        // Starts fully transparent, so the red does not show until its alpha is raised.
        flash.shape.Color = flash.shape.Color.WithAlpha(0f);
        // Order 30 made Shape choose the room layer; this moves the flash to the effects layer and
        // must follow the Shape call.
        flash.shape.SortingLayer = FxLayer;
        return root;
    }

    private static RectShape Shape(Node parent, string name, Vector2 position, Vector2 size, string color, int order)
    {
        var rect = BattleTemplates.Rect(parent, name, position, size, Color.FromHex(color), order);
        // The order doubles as the layer choice: 39 still belongs to the room, 40 to the effects.
        // Moving a part across that limit changes its layer too.
        rect.SortingLayer = order < 40 ? RoomLayer : FxLayer;
        return rect;
    }
}

/// <summary>An explosion: grows and fades in engine time, then goes back to the pool.</summary>
public class BattleBurst : Component, IPoolable
{
    public RectShape? outer;
    public RectShape? inner;
    public float size = 4f;
    /// <summary>
    /// Seconds from spawn to despawn; must be above zero, as Apply divides by it.
    /// </summary>
    public float lifeTime = 0.35f;
    private float _age;

    public void OnSpawned()
    {
        // A reused node still has the age at which it expired and would despawn on its first
        // update without this reset. Applying at once also replaces the last run's scale and fade
        // before the next update.
        _age = 0f;
        Apply();
    }

    public void OnDespawned()
    {
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        if (_age >= lifeTime)
        {
            NodePool.Shared.Despawn(Node);
            // The node is back in the pool, so it is not touched again.
            return;
        }

        Apply();
    }

    private void Apply()
    {
        var t = Math.Clamp(_age / lifeTime, 0f, 1f);
        // Starts at 35 percent of the size and grows fast, then slower. At size 5 the scale is
        // 1.75 at the start, about 3.4 after a quarter of the life and 5 at the end.
        var scale = size * (0.35f + 0.65f * MathF.Sqrt(t));
        Node.LocalScale = new Vector2(scale, scale);
        // Fades slowly at first: three quarters of the opacity is left at half-life, and none at
        // the end.
        var alpha = 1f - t * t;
        if (outer != null)
        {
            outer.Color = outer.Color.WithAlpha(0.8f * alpha);
        }

        if (inner != null)
        {
            inner.Color = inner.Color.WithAlpha(alpha);
        }
    }
}
