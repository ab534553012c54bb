using System.Globalization;
using System.Numerics;
using System.Text;
using Kelvane.Utils;
using Shelter.Engine;

namespace Kelvane.Zombie.Battle.Debug;

/// <summary>
/// The developer switch SHELTER_BATTLE_DEBUG=1, read at start-up only while cheats are allowed: every battle's
/// zombies and shots get their hit-box drawers, each weapon its range line, the shapes are drawn in the window, and
/// the damage overlay lists each room weapon's damage at the battle's end.
/// </summary>
public static class BattleDebugSwitch
{
    public const string Variable = "SHELTER_BATTLE_DEBUG";

    public static void AttachTo(Node root)
    {
        if (GlobalSettings.allowCheat && Environment.GetEnvironmentVariable(Variable) == "1")
        {
            root.AddComponent<BattleDebugDrawing>();
        }
    }
}

/// <summary>Puts drawers on the running battle's objects, a <see cref="GizmoLayer"/> in its world and the damage overlay on its HUD.</summary>
public class BattleDebugDrawing : Component
{
    public const string HudPath = "HUD";
    public const string OverlayName = "ShowTotalDamage";

    private Node? _world;

    protected override void Update()
    {
        var world = GameWorld.Current.FindWithTag(BattleTemplates.WorldTag);
        if (world == null || !world.ActiveInHierarchy)
        {
            _world = null;
            return;
        }

        if (!ReferenceEquals(world, _world))
        {
            _world = world;
            world.AddComponent<GizmoLayer>();
            if (GameWorld.Current.FindWithTag(BattleConstant.BATTLE_CAMERA_TAG)?.Parent?.Find(HudPath) is { } hud)
            {
                ShowTotalDamage.Build(hud, OverlayName);
            }
        }

        foreach (var zombie in GameWorld.Current.FindObjectsOfType<BaseZombieEntity>())
        {
            if (zombie.Node.GetComponent<DrawCollider>() == null)
            {
                zombie.Node.AddComponent<DrawRectangleCollider>().col = zombie.col;
            }
        }

        foreach (var shot in GameWorld.Current.FindObjectsOfType<BaseProjectile>())
        {
            if (shot.Node.GetComponent<DrawCollider>() == null)
            {
                var drawer = shot.Node.AddComponent<DrawCircleCollider>();
                drawer.col = shot.col;
                shot.colliderDrawing = drawer;
            }
        }
    }
}

/// <summary>Asks every drawer of its world for its shapes each frame and shows them as thin bars and round spots.</summary>
public class GizmoLayer : Component
{
    public const float LineWidth = 0.25f;
    public const int Order = 32000;

    private readonly List<RectShape> _pieces = new();
    private readonly List<GizmoShape> _shapes = new();
    private readonly Action<GizmoShape> _collect;

    public GizmoLayer() => _collect = _shapes.Add;

    /// <summary>The shapes drawn in the last frame.</summary>
    public IReadOnlyList<GizmoShape> Shapes => _shapes;

    protected override void LateUpdate()
    {
        _shapes.Clear();
        var sink = Gizmos.Sink;
        Gizmos.Sink = _collect;
        try
        {
            foreach (var drawer in Node.GetComponentsInChildren<DrawCollider>())
            {
                if (drawer.Node.ActiveInHierarchy)
                {
                    drawer.OnDrawGizmos();
                }
            }

            foreach (var test in Node.GetComponentsInChildren<RectangleColliderTest>())
            {
                test.OnDrawGizmos();
            }

            foreach (var test in Node.GetComponentsInChildren<CircleColliderTest>())
            {
                test.OnDrawGizmos();
            }

            // The weapons stand on the battle's room stack, outside the world's tree.
            foreach (var weapon in GameWorld.Current.FindObjectsOfType<BaseWeaponEntity>())
            {
                if (weapon.Node.ActiveInHierarchy)
                {
                    weapon.OnDrawGizmos();
                }
            }
        }
        finally
        {
            Gizmos.Sink = sink;
        }

        Show();
    }

    private void Show()
    {
        while (_pieces.Count < _shapes.Count)
        {
            var node = new Node("Gizmo");
            node.SetParent(Node);
            var piece = node.AddComponent<RectShape>();
            piece.SortingLayer = SortingLayerNames.Of(SortingLayer.Zombie);
            piece.OrderInLayer = Order;
            _pieces.Add(piece);
        }

        for (var i = 0; i < _pieces.Count; i++)
        {
            var piece = _pieces[i];
            if (i >= _shapes.Count)
            {
                piece.Node.SetActive(false);
                continue;
            }

            var shape = _shapes[i];
            piece.Node.SetActive(true);
            piece.Color = shape.Color;
            if (shape.Kind == GizmoKind.Sphere)
            {
                piece.Size = new Vector2(shape.Radius * 2f);
                piece.CornerRadius = shape.Radius;
                piece.Color = shape.Color.WithAlpha(0.55f);
                piece.Node.LocalRotation = 0f;
                piece.Node.WorldPosition = new Vector2(shape.A.X, shape.A.Y);
            }
            else
            {
                var d = new Vector2(shape.B.X - shape.A.X, shape.B.Y - shape.A.Y);
                piece.Size = new Vector2(d.Length() + LineWidth, LineWidth);
                piece.CornerRadius = 0f;
                piece.Node.WorldPosition = new Vector2((shape.A.X + shape.B.X) / 2f, (shape.A.Y + shape.B.Y) / 2f);
                piece.Node.LocalRotation = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            }
        }
    }
}

/// <summary>At the battle's end lists the damage of each room weapon: "Room 3: 124", each followed by two line breaks.</summary>
public class ShowTotalDamage : Component
{
    public const string WeaponCountText = "Weapon Number : ";

    public Label totalDamage = null!;

    private bool _done;

    public static ShowTotalDamage Build(Node hud, string name)
    {
        var node = UiBuild.Child(hud, name);
        var overlay = node.AddComponent<ShowTotalDamage>();
        var text = UiBuild.Child(node, "Text", -24f, 40f);
        overlay.totalDamage = UiBuild.Text(text, "", 2.4f, Color.FromHex("#ffe066"), SortingLayer.BattlePopup, 40, TextAlignment.TopLeft);
        text.SetActive(false);
        return overlay;
    }

    private bool _listening;

    protected override void Start() => Listen();

    // Built as the battle's world appears, it may start before the battle's signals are set up: it listens once they are.
    protected override void Update()
    {
        if (!_listening)
        {
            Listen();
        }
    }

    private void Listen()
    {
        if (ServiceLocator.IsSet<BattleSignalManager>())
        {
            _listening = true;
            ServiceLocator.Get<BattleSignalManager>().battleEndSignal.AddOnce(OnBattleEnd);
        }
    }

    public void OnBattleEnd(bool won)
    {
        if (_done)
        {
            return;
        }

        _done = true;
        totalDamage.Text = "";
        totalDamage.Node.SetActive(true);
        var weapons = ServiceLocator.IsSet<IBattleController>() ? ServiceLocator.Get<IBattleController>().WeaponCollection : new List<BaseWeaponEntity>();
        EngineLog.Write(LogLevel.Info, WeaponCountText + weapons.Count.ToString(CultureInfo.InvariantCulture));
        totalDamage.Text = DamageText(weapons.Select(w => (w.RoomID, w.TotalDamage)));
    }

    public static string DamageText(IEnumerable<(int RoomID, double TotalDamage)> weapons)
    {
        var text = new StringBuilder();
        foreach (var (room, damage) in weapons)
        {
            text.Append("Room ").Append(room.ToString(CultureInfo.InvariantCulture)).Append(": ")
                .Append(damage.ToString("####", CultureInfo.InvariantCulture)).Append("\n\n");
        }

        return text.ToString();
    }
}
