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
        var k = 0;
        foreach (var piece in palette.Furniture)
        {
            FloorLayout.AddRect(room, "Piece" + k++, new Vector2(piece.X, FloorLayout.InnerBottom + piece.Y), new Vector2(piece.W, piece.H), piece.Color, 2, piece.Radius, new Vector2(0.5f, 0f));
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

/// <summary>The colours and furniture of each room, by room ID.</summary>
public static class RoomPalettes
{
    public readonly record struct Piece(float X, float Y, float W, float H, Color Color, float Radius = 0.3f);

    public sealed record Palette(Color Wall, Color Floor, Piece[] Furniture);

    private static readonly Palette[] All =
    {
        P("#6d5a7a", "#4b3d55", "#c9b79c -4 0 9 2.2; #e8e0d0 -6.5 2.2 3 1; #8c6d4f 9 0 3 4.5; #a58a6a 16 0 4 7; #f3d36b 16 7 1.2 1.2"),
        P("#4f7a4a", "#3e5a2f", "#7b5a3a -4 0 10 1.6; #6fbf4f -6 1.6 1.6 3; #8fd46a -3 1.6 1.6 4; #6fbf4f 0 1.6 1.6 2.5; #d9c45a 12 0 3 3"),
        P("#8a6a4a", "#5e4530", "#b9b9b9 -3 0 8 4.5; #555a60 -3 4.5 8 0.6; #d96c3a -4.5 5.1 2.4 1.4; #7f5f3f 12 0 6 3.2; #e0d6c0 12 3.2 1.2 1.6"),
        P("#5f6670", "#3d434b", "#8a5a2b 0 0 14 3.6; #c2c6cc -3 3.6 2 2.5; #d9a441 3 3.6 3 1.2; #707880 15 0 3 8; #b04a3a 15 8 3 0.8"),
        P("#7aa0a8", "#4f6e75", "#e8eef0 -4 0 9 2.4; #d0d8da -8 2.4 1.5 2; #c74b4b 10 3.5 3 3 0.6; #f5f5f5 10.8 4.3 1.4 1.4; #9aaeb3 17 0 3 6"),
        P("#6a86a8", "#46607e", "#d9dee5 -6 0 5 5.5; #2f3a48 -6 1.6 3 3 1.4; #d9dee5 0 0 5 5.5; #2f3a48 0 1.6 3 3 1.4; #e6c07a 12 6 9 0.4"),
        P("#5a5248", "#3a342c", "#6e6a62 -4 0 12 7; #9aa0a6 -7 2 0.6 4.5; #9aa0a6 -4 2 0.6 4.5; #9aa0a6 -1 2 0.6 4.5; #8a4a2a 13 0 6 3"),
        P("#5e8a5a", "#3a5a38", "#8a6a3a -8 0 5 2; #79d46a -8 2 4 4 1.5; #8a6a3a 0 0 5 2; #a3e07a 0 2 3.5 5 1.5; #c77bd9 12 8.5 10 0.5"),
        P("#4a4f6a", "#30344a", "#6a5a4a -3 0 12 3.2; #3a4a3a -5 3.2 5 3.2; #7af07a -5 4 4 1.6; #c9c9c9 2 3.2 3 2.2; #9aa0a6 14 0 0.5 10"),
        P("#4a7a9a", "#30566e", "#8ab6d6 -6 0 6 7 0.8; #5a8ab0 -6 7 6 0.6; #8ab6d6 2 0 6 5 0.8; #707880 12 2 10 0.6; #707880 16.5 0 0.6 2"),
        P("#6a5a3a", "#4a3d26", "#5a5a5a -2 0 12 6.5; #f0c040 -2 6.5 2 1.2; #d04a2a 2 2 2 2 1; #3a3a3a 13 0 5 4"),
        P("#5a8a7a", "#3a5e52", "#dfe6e3 -3 0 14 3.6; #7be0c0 -6 3.6 1.2 3 0.5; #c07be0 -3 3.6 1.2 2.2 0.5; #e0d07b 0 3.6 1.2 2.6 0.5; #9aa0a6 14 0 4 9"),
        P("#5a5a62", "#3a3a42", "#b03a2a -2 1.2 14 3.5 1; #2a2a2a -6 0 2.6 2.6 1.3; #2a2a2a 2 0 2.6 2.6 1.3; #c8d4e0 0 4.7 6 1.8 0.6; #707880 15 0 3 6"),
        P("#8a4a4a", "#5e3030", "#3a3a3a -4 3.5 10 0.5; #2a2a2a -9 2.3 1.2 3 0.3; #2a2a2a 1 2.3 1.2 3 0.3; #6a6a6a -4 0 1 3.6; #d9a441 13 0 5 2"),
        P("#3a4a5e", "#263242", "#2a3a4a -2 0 16 3.4; #1a2a3a -6 3.4 5 4; #5ad0ff -6 4.2 4 2.6; #1a2a3a 1 3.4 5 4; #ff8a5a 1 4.2 4 2.6; #c9c9c9 14 0 3 8"),
    };

    public static int Count => All.Length;

    public static Palette For(int roomId) => All[Math.Clamp(roomId, 1, All.Length) - 1];

    // Pieces are written "colour x y width height [radius]" and separated by ';'; y is from the floor's inner bottom.
    private static Palette P(string wall, string floor, string pieces)
    {
        var list = new List<Piece>();
        foreach (var text in pieces.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var f = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            float N(int i) => float.Parse(f[i], System.Globalization.CultureInfo.InvariantCulture);
            list.Add(new Piece(N(1), N(2), N(3), N(4), Color.FromHex(f[0]), f.Length > 5 ? N(5) : 0.3f));
        }

        return new Palette(Color.FromHex(wall), Color.FromHex(floor), list.ToArray());
    }
}
