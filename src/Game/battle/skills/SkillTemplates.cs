/*
 * Builds the node trees for the skill slot, the skills' effects and the locked notice out of plain
 * shapes, labels and a few components. RegisterAll hands builder functions to Templates under the
 * names that other code instantiates by, so it must run before SkillSlots.Create asks for the
 * slot. BuildLockedNotice is not registered: its caller passes a parent and gets the component
 * back. The builders share the Sprite, Burst and Shape helpers, and wire the parts they make into
 * the fields of the components that use them later.
 */
using System.Numerics;
using Shelter.Engine;
using Shelter.Engine.UI;

namespace Kelvane.Zombie.Battle;

/// <summary>The skill slot and the skills' effect templates, built in code with placeholder art.</summary>
public static class SkillTemplates
{
    public const float SlotSize = 6.6f;

    private static readonly string UiLayer = SortingLayerNames.Of(SortingLayer.BattleUI);
    private static readonly string FxLayer = SortingLayerNames.Of(SortingLayer.BatleFXForward);

    public static void RegisterAll()
    {
        // The slot's name stands for the whole set: once it is registered, a repeated call does
        // nothing.
        if (Templates.Has(BattlePrefabName.ACTIVE_SKILL_UI))
        {
            return;
        }

        Templates.Register(BattlePrefabName.ACTIVE_SKILL_UI, BuildSlot);
        Templates.Register(GustSkill.SmokeTemplate, () => Burst("GustSmoke", "#eef7ff", "#9fc9e8", 26f, 0.9f, 0.55f));
        Templates.Register(FreezeSkill.TrapTemplate, BuildTrap);
        Templates.Register(BattlePrefabName.ACID_FLASH, () => Burst("AcidFlash", "#e4ff8a", "#6bd12f", 3f, 0.35f, 0.9f));
        Templates.Register(BattlePrefabName.CHOPPER_HIT, () => Burst("ChopperHit", "#fff6c8", "#ffb347", 2.6f, 0.25f, 0.9f));
        Templates.Register(CrazyChopperSkill.BulletTemplate, BuildBullet);
        Templates.Register(CrazyChopperSkill.HelicopterTemplate, BuildHelicopter);
        // Each room count from 1 up to and including RoomTemplates gets its own name, yet they
        // share one builder, so the acid starts out the same for any count.
        for (var rooms = 1; rooms <= WeaponTemplates.RoomTemplates; rooms++)
        {
            Templates.Register(AtrociousAcidSkill.TemplateFor(rooms), BuildAcid);
        }
    }

    private static Node BuildSlot()
    {
        var root = new Node("ActiveSkill");
        // SkillSlots.Create reads this component from the slot's root, so it must stay there and
        // not move to a child. The draw orders below stack the slot from the glow at 0 to the hit
        // area at 10.
        var ui = root.AddComponent<ActiveAbilityUIHUD>().skillUIHUD;
        var frame = Sprite(root, "TypeFrame", new Vector2(SlotSize + 0.8f), 1, 1.4f);
        ui.skillTypeIcon = frame;
        ui.countDownFinishedFX = BattleTemplates.Child(root, "Ready");
        // The glow is 9 wide against the frame's 7.4, so 0.8 of it shows on each side from behind.
        // It hangs under the Ready node, so switching that node shows or hides it.
        var glow = Shape(ui.countDownFinishedFX, "Glow", Vector2.Zero, new Vector2(SlotSize + 2.4f), "#fff3a0", 0, UiLayer);
        glow.Color = glow.Color.WithAlpha(0.7f);
        glow.CornerRadius = 1.8f;
        ui.countDownFinishedFX.SetActive(false);
        ui.skillIcon = Sprite(root, "Icon", new Vector2(SlotSize - 0.4f), 2, 1.1f);
        ui.skillIconProgress = Sprite(root, "IconProgress", new Vector2(SlotSize - 0.4f), 3, 1.1f);
        var letter = BattleTemplates.Child(root, "Letter", 0f, 0.5f).AddComponent<Label>();
        letter.FontSize = 3.4f;
        letter.Color = Color.FromHex("#20242c");
        letter.SortingLayer = UiLayer;
        letter.OrderInLayer = 4;
        // Only the coloured icon owns the letter, so the letter fades in with the cooldown and is
        // blanked when a registered picture is drawn instead.
        ui.skillIconProgress.glyph = letter;

        // The bar's centre is at y -3.3 + 0.9 = -2.4 and its top at -2.0, below the lock's body,
        // which reaches down to -1.65. The bar and the shackle can therefore share order 5 without
        // covering each other.
        var bar = BattleTemplates.Child(root, "CountDown", 0f, -SlotSize / 2f + 0.9f).AddComponent<ProgressBar>();
        bar.Size = new Vector2(SlotSize - 1.4f, 0.8f);
        bar.FillColor = Color.FromHex("#ffd23f");
        bar.BackColor = Color.FromHex("#2b2431");
        bar.CornerRadius = 0.4f;
        bar.SortingLayer = UiLayer;
        bar.OrderInLayer = 5;
        ui.countDown = bar;

        ui.lockedIcon = BattleTemplates.Child(root, "Locked");
        var shackle = Shape(ui.lockedIcon, "Shackle", new Vector2(0f, 0.9f), new Vector2(2f, 2.2f), "#d9d4c8", 5, UiLayer);
        shackle.CornerRadius = 1f;
        // The hole has the gray that SkillSprite.LookOf gives to names ending in "_Gray", so over
        // such an icon the shackle looks like an open ring. The body, with the highest order of
        // the three, covers the shackle's lower end.
        Shape(ui.lockedIcon, "Hole", new Vector2(0f, 0.8f), new Vector2(1f, 1.5f), "#5d5a63", 6, UiLayer).CornerRadius = 0.5f;
        Shape(ui.lockedIcon, "Body", new Vector2(0f, -0.5f), new Vector2(3f, 2.3f), "#d9d4c8", 7, UiLayer).CornerRadius = 0.4f;
        ui.lockedIcon.SetActive(false);

        ui.btnActiveSkill = root.AddComponent<Button>();
        // The hit area has the frame's size, 7.4 a side, and an order above the slot's drawn
        // parts.
        var hit = root.AddComponent<HitArea>();
        hit.Size = new Vector2(SlotSize + 0.8f);
        hit.SortingLayer = UiLayer;
        hit.OrderInLayer = 10;
        return root;
    }

    private static SkillSprite Sprite(Node parent, string name, Vector2 size, int order, float radius)
    {
        var node = BattleTemplates.Child(parent, name);
        var sprite = node.AddComponent<SkillSprite>();
        sprite.face = node.AddComponent<RectShape>();
        sprite.face.Size = size;
        sprite.face.CornerRadius = radius;
        sprite.face.SortingLayer = UiLayer;
        sprite.face.OrderInLayer = order;
        // The picture needs a node of its own: SkillSprite switches that node off when no sprite
        // is registered, and on the shared node this would take the plain shape with it.
        var picture = BattleTemplates.Child(node, "Picture").AddComponent<SpriteRenderer>();
        picture.Size = size;
        picture.SortingLayer = UiLayer;
        picture.OrderInLayer = order;
        picture.Node.SetActive(false);
        sprite.picture = picture;
        return sprite;
    }

    /// <summary>The locked notice over the slots.</summary>
    public static LockedSkillEffect BuildLockedNotice(Node parent)
    {
        var node = BattleTemplates.Child(parent, "LockedSkillFX");
        var fx = node.AddComponent<LockedSkillEffect>();
        // The width nearly matches the four-slot row: outer slots at 19.5 plus half a frame, 3.7,
        // make 46.4 across. Orders 8 and 9 put the notice over the lock marks, which end at 7.
        fx.sprite = Shape(node, "Back", new Vector2(0f, 0f), new Vector2(46f, 4f), "#2b2431", 8, UiLayer);
        fx.sprite.CornerRadius = 1.4f;
        var text = BattleTemplates.Child(node, "Text").AddComponent<Label>();
        text.Text = Localization.Get("TID_BATTLE_SKILL_LOCKED");
        text.FontSize = 2f;
        text.SortingLayer = UiLayer;
        text.OrderInLayer = 9;
        fx.textMesh = text;
        // Text and back start at alpha 0 on an active node, so the notice stays unseen until
        // ShowFX raises them.
        text.Color = Color.White.WithAlpha(0f);
        fx.sprite.Color = fx.sprite.Color.WithAlpha(0f);
        return fx;
    }

    private static Node BuildTrap()
    {
        var root = new Node("StaticTrap");
        root.AddComponent<SkillEffectMark>();
        // The ice reaches from y -0.5 to 6.9, so the root marks the foot of the block and not its
        // middle.
        var ice = Shape(root, "Ice", new Vector2(0f, 3.2f), new Vector2(5.2f, 7.4f), "#bff4ff", 55, FxLayer);
        ice.Color = ice.Color.WithAlpha(0.45f);
        ice.CornerRadius = 0.8f;
        Shape(root, "Shine", new Vector2(-1.2f, 4.6f), new Vector2(0.7f, 3.6f), "#ffffff", 56, FxLayer).Color = Color.White.WithAlpha(0.7f);
        var spark = Shape(root, "Floor", new Vector2(0f, -0.3f), new Vector2(7f, 1f), "#8fe9ff", 56, FxLayer);
        spark.CornerRadius = 0.5f;
        return root;
    }

    private static Node BuildAcid()
    {
        var root = new Node("AtrociousAcid");
        var acid = root.AddComponent<AtrociousAcid>();
        root.AddComponent<SkillEffectMark>();
        // The start and end points begin at the same spot, with the pool centred on it.
        acid.startPoint = BattleTemplates.Child(root, "StartPoint", AtrociousAcid.PourPoint.X, AtrociousAcid.PourPoint.Y);
        acid.endPoint = BattleTemplates.Child(root, "EndPoint", AtrociousAcid.PourPoint.X, AtrociousAcid.PourPoint.Y);
        // The pool lies on the Battle layer, unlike the other effects here, which use FxLayer, so
        // its order of 20 counts against what is drawn on that layer.
        acid.pool = Shape(root, "Pool", new Vector2(AtrociousAcid.PourPoint.X, AtrociousAcid.PourPoint.Y), new Vector2(1f, 1.4f), "#7dff3a", 20,
            SortingLayerNames.Of(SortingLayer.Battle));
        acid.pool.CornerRadius = 0.7f;
        return root;
    }

    private static Node BuildBullet()
    {
        var root = new Node("ChopperProjectile");
        var bullet = root.AddComponent<ChopperProjectile>();
        bullet.movementType = MovementType.Straight;
        // This has to be a name that RegisterAll registers; it leads to the small ChopperHit
        // burst.
        bullet.explosionPrefab = BattlePrefabName.CHOPPER_HIT;
        Shape(root, "Streak", Vector2.Zero, new Vector2(2.4f, 0.45f), "#fff1a8", 58, FxLayer).CornerRadius = 0.2f;
        return root;
    }

    private static Node BuildHelicopter()
    {
        var root = new Node("Helicopter");
        var mover = root.AddComponent<BezierPathMover>();
        // Keeps the flight on unscaled time, so a changed time scale does not speed up or slow
        // down the path.
        mover.UseScaledTime = false;
        var heli = root.AddComponent<HelicopterSkillObj>();
        root.AddComponent<SkillEffectMark>();
        heli.path = mover;
        heli.route = Route();
        Shape(root, "Body", Vector2.Zero, new Vector2(9f, 4.2f), "#3f6b3a", 60, FxLayer).CornerRadius = 2f;
        Shape(root, "Glass", new Vector2(2.6f, 0.6f), new Vector2(3f, 2.4f), "#a8e4ff", 61, FxLayer).CornerRadius = 1f;
        // Order 59 puts the tail behind the body, where its right end at x -3.5 reaches 1 past the
        // body's left edge at -4.5 and hides the joint.
        Shape(root, "Tail", new Vector2(-7f, 0.8f), new Vector2(7f, 1.1f), "#3f6b3a", 59, FxLayer);
        Shape(root, "TailRotor", new Vector2(-10.4f, 1.6f), new Vector2(0.5f, 3f), "#2a2d33", 60, FxLayer);
        Shape(root, "Mast", new Vector2(0f, 2.6f), new Vector2(0.6f, 1.4f), "#2a2d33", 60, FxLayer);
        Shape(root, "Rotor", new Vector2(0f, 3.3f), new Vector2(16f, 0.5f), "#2a2d33", 62, FxLayer);
        Shape(root, "Skid", new Vector2(0f, -2.8f), new Vector2(8f, 0.4f), "#2a2d33", 60, FxLayer);
        // The barrel is a child of the gun node, so it follows when that node moves or turns. Gun
        // and glass sit on the right because the route runs from left to right.
        heli.firedTrans = BattleTemplates.Child(root, "Gun", 3.4f, -2f);
        Shape(heli.firedTrans, "Barrel", new Vector2(0.6f, 0f), new Vector2(2.2f, 0.6f), "#1d1f24", 61, FxLayer);
        return root;
    }

    /// <summary>In from the left over the shelter, along the street, and away up to the right.</summary>
    public static BezierPath Route()
    {
        // Heights are relative to the entry point, but x values after the first are fixed.
        // Changing EntryPoint.Y shifts the whole flight, while changing its X moves only the
        // start.
        var s = CrazyChopperSkill.EntryPoint;
        return new BezierPath(s, new(-30, s.Y + 6), new(-12, s.Y + 2), new(0, s.Y + 2), new(15, s.Y + 4), new(30, s.Y + 16), new(44, s.Y + 40));
    }

    private static Node Burst(string name, string inner, string outer, float size, float time, float alpha)
    {
        var root = new Node(name);
        var burst = root.AddComponent<BattleBurst>();
        burst.size = size;
        burst.lifeTime = time;
        // The outer shape is one unit across with a radius of half that, which makes it a disc.
        // The real size and duration go to BattleBurst, for example 26 and 0.9 for the gust smoke,
        // and alpha thins only this outer disc.
        burst.outer = Shape(root, "Outer", Vector2.Zero, Vector2.One, outer, 60, FxLayer);
        burst.outer.CornerRadius = 0.5f;
        burst.outer.Color = burst.outer.Color.WithAlpha(alpha);
        burst.inner = Shape(root, "Inner", Vector2.Zero, new Vector2(0.55f, 0.55f), inner, 61, FxLayer);
        burst.inner.CornerRadius = 0.275f;
        return root;
    }

    private static RectShape Shape(Node parent, string name, Vector2 position, Vector2 size, string color, int order, string layer)
    {
        // The layer is set after the rectangle is made, and the shape is returned so that callers
        // can round it, tint it or keep it.
        var rect = BattleTemplates.Rect(parent, name, position, size, Color.FromHex(color), order);
        rect.SortingLayer = layer;
        return rect;
    }
}

/// <summary>Marks a skill's lasting effect, so a battle that ends mid-effect parks it in the pool.</summary>
public class SkillEffectMark : Component
{
}
