using System.Numerics;
using Shelter.Engine;
using Shelter.Engine.UI;

namespace Kelvane.Zombie;

/// <summary>
/// Builds the tower into the main scene: the floor pool and the tower view with its scroll area, roof, ground,
/// sky and hints, at the values of a tower of one floor.
/// </summary>
public static class RoomTowerLayout
{
    public const string TowerName = "RoomHUD";
    public const float TowerBaseY = -10f;
    public const float ContentLengthStart = RoomScrollView.BaseContentLength;
    public const float ViewWidth = 54f;
    public const float ViewHeight = 110f;

    public static void Build(Node root)
    {
        RoomTemplates.RegisterAll();

        var pool = new Node(RoomPoolManager.ObjectName) { Tag = RoomPoolManager.ObjectName };
        pool.SetActive(false);
        pool.SetParent(root);
        pool.AddComponent<RoomPoolManager>();

        var hud = BuildTowerView();
        hud.SetParent(root);

        var boot = root.AddComponent<RoomTowerBoot>();
        boot.parts = new[] { pool, hud };
    }

    private static Node BuildTowerView()
    {
        var hud = new Node(TowerName);
        hud.SetActive(false);
        var view = new RoomHUDView();

        view.MainObject = new Node("MainObject") { LocalPosition = new Vector2(0f, RoomHUDView.MainObjectStartY) };
        view.MainObject.SetParent(hud);
        BuildSky(view.MainObject);

        var area = new Node("ScrollArea");
        area.SetParent(hud);
        area.AddComponent<HitArea>().Size = new Vector2(ViewWidth, ViewHeight);
        view.scrollView = area.AddComponent<RoomScrollView>();
        view.scrollContent = new Node("Content") { LocalPosition = new Vector2(RoomHUDView.ContentX, RoomHUDView.ScrollBase) };
        view.scrollContent.SetParent(area);
        view.tower = new Node("Tower") { LocalPosition = new Vector2(0f, TowerBaseY) };
        view.tower.SetParent(area);
        view.scrollView.Content = view.scrollContent;
        view.scrollView.Follower = view.tower;
        view.scrollView.FollowerBaseY = TowerBaseY;
        view.scrollView.ContentLength = ContentLengthStart;
        BuildGround(view.tower);

        view.Top = new Node("Top") { LocalPosition = new Vector2(RoomHUDView.TopX, FloorLayout.Pitch) };
        view.Top.SetParent(view.tower);
        view.btnRoofTop = BuildRoof(view.Top);

        view.instruction = BuildInstruction(hud);
        view.blueprintInfo = new Node("BlueprintInfo");
        view.blueprintInfo.SetParent(hud);
        view.btnBluePrintInfo = new Node("BluePrintInfoButton");
        view.btnBluePrintInfo.SetParent(hud);
        view.friendList = new Node("FriendList");
        view.friendList.SetParent(hud);
        view.friendList.SetActive(false);

        hud.AddComponent(view);
        return hud;
    }

    private static void BuildSky(Node main)
    {
        string[] bands = { "#f6a35c", "#e2795e", "#b35a72", "#7a4a7e", "#4a3a72", "#2c2c5c", "#1c2146", "#131833" };
        const float bandHeight = 50f;
        var bottom = -260f;
        for (var i = 0; i < bands.Length; i++)
        {
            FloorLayout.AddRect(main, "Sky" + i, new Vector2(0f, bottom + bandHeight * (i + 0.5f)), new Vector2(140f, bandHeight + 0.5f), Color.FromHex(bands[i]), -60);
        }

        FloorLayout.AddRect(main, "SkyTop", new Vector2(0f, bottom + bandHeight * bands.Length + 100f), new Vector2(140f, 200f), Color.FromHex("#0d1126"), -60);
        var random = new Random(7);
        for (var i = 0; i < 40; i++)
        {
            var y = bottom + bandHeight * 4f + (float)random.NextDouble() * 300f;
            var x = -27f + (float)random.NextDouble() * 54f;
            var s = 0.2f + (float)random.NextDouble() * 0.3f;
            FloorLayout.AddRect(main, "Star" + i, new Vector2(x, y), new Vector2(s, s), Color.White.WithAlpha(0.5f + (float)random.NextDouble() * 0.5f), -59, s / 2f);
        }

        string[] hills = { "#6a4a6a", "#4a3858" };
        for (var i = 0; i < hills.Length; i++)
        {
            for (var k = -3; k <= 3; k++)
            {
                FloorLayout.AddRect(main, $"Hill{i}_{k}", new Vector2(k * 16f + i * 8f, -121f - i * 4f), new Vector2(22f, 14f), Color.FromHex(hills[i]), -58 + i, 7f);
            }
        }
    }

    private static void BuildGround(Node tower)
    {
        FloorLayout.AddRect(tower, "Foundation", new Vector2(0f, -1.5f), new Vector2(FloorLayout.Width + 2f, 3f), Color.FromHex("#2a2d33"), -4);
        FloorLayout.AddRect(tower, "Dirt", new Vector2(0f, -4f), new Vector2(140f, 8f), Color.FromHex("#5b4632"), -5);
        FloorLayout.AddRect(tower, "Sidewalk", new Vector2(0f, -9f), new Vector2(140f, 2f), Color.FromHex("#8a8f99"), -5);
        FloorLayout.AddRect(tower, "Street", new Vector2(0f, -30f), new Vector2(140f, 40f), Color.FromHex("#3a3d44"), -6);
        for (var k = -4; k <= 4; k++)
        {
            FloorLayout.AddRect(tower, "Lane" + k, new Vector2(k * 12f, -22f), new Vector2(6f, 0.6f), Color.FromHex("#e6d27a").WithAlpha(0.8f), -5);
        }

        FloorLayout.AddRect(tower, "Curb", new Vector2(0f, -10.2f), new Vector2(140f, 0.5f), Color.FromHex("#5c616b"), -5);
    }

    private static Button BuildRoof(Node top)
    {
        var roof = new Node("Roof") { LocalPosition = new Vector2(-RoomHUDView.TopX, 0f) };
        roof.SetParent(top);
        var concrete = Color.FromHex("#2a2d33");
        FloorLayout.AddRect(roof, "Slab", new Vector2(0f, 0.6f), new Vector2(FloorLayout.Width + 1f, 1.2f), concrete, 3);
        FloorLayout.AddRect(roof, "Parapet", new Vector2(0f, 1.6f), new Vector2(FloorLayout.Width + 1f, 0.8f), Color.FromHex("#3b3f47"), 3);
        FloorLayout.AddRect(roof, "Tank", new Vector2(-14f, 4.2f), new Vector2(5f, 4.4f), Color.FromHex("#6b5a4a"), 2, 0.6f);
        FloorLayout.AddRect(roof, "TankLegs", new Vector2(-14f, 2.4f), new Vector2(4f, 0.8f), concrete, 2);
        FloorLayout.AddRect(roof, "Antenna", new Vector2(15f, 6f), new Vector2(0.35f, 8f), Color.FromHex("#9aa0a6"), 2);
        FloorLayout.AddRect(roof, "AntennaTip", new Vector2(15f, 10.1f), new Vector2(0.8f, 0.8f), Color.FromHex("#ff5a4a"), 2, 0.4f);
        var chest = FloorLayout.AddRect(roof, "BlueprintChest", new Vector2(5f, 3.2f), new Vector2(4.4f, 2.6f), Color.FromHex("#2f6fa8"), 3, 0.5f);
        FloorLayout.AddRect(chest.Node, "Lid", new Vector2(0f, 0.9f), new Vector2(4.6f, 0.8f), Color.FromHex("#4a8fd0"), 4, 0.3f);
        return chest.Node.AddComponent<Button>();
    }

    private static Node BuildInstruction(Node hud)
    {
        var hint = new Node("Instruction") { LocalPosition = new Vector2(0f, 27f) };
        hint.SetParent(hud);
        FloorLayout.AddSprite(hint, "Back", UiSprites.White, Vector2.Zero, new Vector2(40f, 5.2f), 30).Color = Color.Black.WithAlpha(0.45f);
        var label = FloorLayout.AddLabel(hint, "Text", Vector2.Zero, 1.9f, TextAlignment.Center, Color.White, 31);
        label.Text = Localization.Has(InstructionKey) ? Localization.Get(InstructionKey) : InstructionText;
        hint.SetActive(false);
        return hint;
    }

    public const string InstructionKey = "TID_TOWER_BUILD_HINT";
    public const string InstructionText = "Build floors to make gas - tap a floor to collect it";
}

/// <summary>
/// Wakes the tower before the game context is built, so the floor pool and the tower's mediator are there when the
/// start sequence lays out the rooms.
/// </summary>
public sealed class RoomTowerBoot : Component
{
    public Node[] parts = Array.Empty<Node>();

    protected override void Awake()
    {
        foreach (var part in parts)
        {
            part.SetActive(true);
        }
    }
}
