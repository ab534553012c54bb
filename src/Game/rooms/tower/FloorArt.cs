using System.Numerics;
using Shelter.Engine;

namespace Kelvane.Zombie;

/// <summary>
/// The floor picture, drawn from shapes. Its sprite name says what it shows: a furnished room ("floor_" + two-digit
/// ID), the empty shell of a floor to build ("floor_notReady"), or that shell lit up when it can be built ("floor_ready").
/// </summary>
public sealed class FloorArt : Component
{
    public const string BuiltPrefix = "floor_";

    private static readonly Color Concrete = Color.FromHex("#3b3f47");
    private static readonly Color ConcreteDark = Color.FromHex("#2a2d33");
    private static readonly Color ShellWall = Color.FromHex("#4a4f59");
    private static readonly Color ShellReady = Color.FromHex("#4f6b4a");
    private static readonly Color Scaffold = Color.FromHex("#a07a3c");

    private string spriteName = "";
    private Node? shell;
    private RectShape? shellWall;
    private Node? furnished;
    private int furnishedId;
    private bool awake;

    /// <summary>Sorting layer of the picture's shapes, when shown outside the tower (a popup); null keeps the tower's.</summary>
    public string? LayerName { get; set; }

    /// <summary>Added to the draw order of the picture's shapes along with <see cref="LayerName"/>.</summary>
    public int OrderOffset { get; set; }

    /// <summary>The floor picture's name; setting it redraws the floor.</summary>
    public string SpriteName
    {
        get => spriteName;
        set
        {
            spriteName = value;
            Redraw();
        }
    }

    /// <summary>"floor_" + the room ID in two digits (01 to 15).</summary>
    public static string BuiltSprite(int roomId) => BuiltPrefix + roomId.ToString("00", System.Globalization.CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        awake = true;
        Redraw();
    }

    private void Redraw()
    {
        if (!awake)
        {
            return;
        }

        if (spriteName == RoomView.FLOOR_NOT_READY_SPRITE || spriteName == RoomView.FLOOR_READY_SPRITE)
        {
            EnsureShell();
            shellWall!.Color = spriteName == RoomView.FLOOR_READY_SPRITE ? ShellReady : ShellWall;
            shell!.SetActive(true);
            furnished?.SetActive(false);
            return;
        }

        if (spriteName.StartsWith(BuiltPrefix, StringComparison.Ordinal)
            && int.TryParse(spriteName.AsSpan(BuiltPrefix.Length), out var id) && id >= 1 && id <= RoomPalettes.Count)
        {
            if (furnished == null || furnishedId != id)
            {
                if (furnished != null)
                {
                    Destroy(furnished);
                }

                furnished = BuildFurnished(id);
                furnishedId = id;
                Relayer(furnished);
            }

            furnished.SetActive(true);
            shell?.SetActive(false);
        }
    }

    private void EnsureShell()
    {
        if (shell != null)
        {
            return;
        }

        shell = new Node("Shell");
        shell.SetParent(Node);
        shellWall = FloorLayout.AddRect(shell, "Wall", FloorLayout.Center, FloorLayout.InnerSize, ShellWall, 0);
        AddStructure(shell, Concrete);
        for (var i = 0; i < 5; i++)
        {
            var x = FloorLayout.InnerLeft + 4f + i * 9f;
            FloorLayout.AddRect(shell, "Pole" + i, new Vector2(x, FloorLayout.Center.Y), new Vector2(0.5f, FloorLayout.InnerHeight), Scaffold, 1);
        }

        FloorLayout.AddRect(shell, "Plank", new Vector2(0f, FloorLayout.InnerBottom + 8.5f), new Vector2(FloorLayout.InnerSize.X, 0.5f), Scaffold, 1);
        Relayer(shell);
    }

    private void Relayer(Node built)
    {
        if (LayerName == null)
        {
            return;
        }

        foreach (var r in built.GetComponentsInChildren<Renderable>(includeInactive: true))
        {
            r.SortingLayer = LayerName;
            r.OrderInLayer += OrderOffset;
        }
    }

    private Node BuildFurnished(int id)
    {
        var palette = RoomPalettes.For(id);
        var room = new Node("Room" + id);
        room.SetParent(Node);
        FloorLayout.AddRect(room, "Wall", FloorLayout.Center, FloorLayout.InnerSize, palette.Wall, 0);
        FloorLayout.AddRect(room, "Skirting", new Vector2(0f, FloorLayout.InnerBottom + 0.4f), new Vector2(FloorLayout.InnerSize.X, 0.8f), palette.Floor, 1);
        FloorLayout.AddRect(room, "Lamp", new Vector2(6f, FloorLayout.InnerTop - 0.6f), new Vector2(3f, 0.6f), Color.FromHex("#ffe9a8"), 1, 0.2f);
        for (var k = 0; k < palette.Props.Length; k++)
        {
            var prop = palette.Props[k];
            var sprite = FloorLayout.AddSprite(room, "Prop" + (k + 1), RoomPalettes.PropSprite(id, k + 1),
                new Vector2(prop.X, FloorLayout.InnerBottom + prop.Y), new Vector2(prop.Size, prop.Size), 2);
            sprite.Pivot = new Vector2(0.5f, 0f);
        }

        AddStructure(room, Concrete);
        return room;
    }

    private static void AddStructure(Node parent, Color slab)
    {
        FloorLayout.AddRect(parent, "Slab", new Vector2(0f, FloorLayout.SlabHeight / 2f), new Vector2(FloorLayout.Width, FloorLayout.SlabHeight), slab, 3);
        FloorLayout.AddRect(parent, "LeftWall", new Vector2(-FloorLayout.Width / 2f + FloorLayout.WallWidth / 2f, FloorLayout.Pitch / 2f), new Vector2(FloorLayout.WallWidth, FloorLayout.Pitch), ConcreteDark, 3);
        FloorLayout.AddRect(parent, "RightWall", new Vector2(FloorLayout.Width / 2f - FloorLayout.WallWidth / 2f, FloorLayout.Pitch / 2f), new Vector2(FloorLayout.WallWidth, FloorLayout.Pitch), ConcreteDark, 3);
    }
}

/// <summary>The colours of each room and where its furniture stands, by room ID.</summary>
public static class RoomPalettes
{
    /// <summary>A piece of furniture: its middle's x, its foot's height above the floor and its square size.</summary>
    public readonly record struct Prop(float X, float Y, float Size);

    public sealed record Palette(Color Wall, Color Floor, Prop[] Props);

    // The pieces' pictures are "floor_" + the room's two digits + "_prop" + the piece's number, in the order given.
    private static readonly Palette[] All =
    {
        P("#6d5a7a", "#4b3d55", "-4 0 12; 9 0 7.5; 16 0 6"),
        P("#4f7a4a", "#3e5a2f", "-5 0 9; 1 0 6; 11 0 9; 17 0 6"),
        P("#8a6a4a", "#5e4530", "-3 0 9; 11 0 6; 16 0 4.5"),
        P("#5f6670", "#3d434b", "-1 0 9; 9 5 6; 16 0 6"),
        P("#7aa0a8", "#4f6e75", "-4 0 12; 10 0 6; 16 0 4.5"),
        P("#6a86a8", "#46607e", "-6 0 7.5; 0 0 4.5; 11 5.5 6; 17 5.5 6"),
        P("#5a5248", "#3a342c", "-5 0 7.5; 1 0 7.5; 10 0 7.5; 16 0 6"),
        P("#5e8a5a", "#3a5a38", "-8 0 7.5; -1 0 7.5; 9 0 6; 15 0 4.5"),
        P("#4a4f6a", "#30344a", "-3 0 7.5; 10 0 9; 16 0 4.5"),
        P("#4a7a9a", "#30566e", "-4 0 7.5; 3 0 4.5; 12 0 7.5"),
        P("#6a5a3a", "#4a3d26", "-3 0 7.5; 5 0 4.5; 12 6 6; 17 0 6"),
        P("#5a8a7a", "#3a5e52", "-4 0 6; 2 0 7.5; 10 0 4.5; 16 0 6"),
        P("#5a5a62", "#3a3a42", "-2 0 13.5; 11 0 6; 16 0 4.5"),
        P("#8a4a4a", "#5e3030", "-4 0 6; 5 0 9; 15 0 6"),
        P("#3a4a5e", "#263242", "-4 0 7.5; 6 4 8; 14 0 4.5; 17.5 0 6"),
    };

    public static int Count => All.Length;

    public static Palette For(int roomId) => All[Math.Clamp(roomId, 1, All.Length) - 1];

    /// <summary>The picture of piece <paramref name="piece"/> (from 1) of room <paramref name="roomId"/>.</summary>
    public static string PropSprite(int roomId, int piece) =>
        FloorArt.BuiltSprite(roomId) + "_prop" + piece.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // Pieces are written "x y size" and separated by ';'; y is from the floor's inner bottom.
    private static Palette P(string wall, string floor, string props)
    {
        var list = new List<Prop>();
        foreach (var text in props.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var f = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            float N(int i) => float.Parse(f[i], System.Globalization.CultureInfo.InvariantCulture);
            list.Add(new Prop(N(0), N(1), N(2)));
        }

        return new Palette(Color.FromHex(wall), Color.FromHex(floor), list.ToArray());
    }
}
