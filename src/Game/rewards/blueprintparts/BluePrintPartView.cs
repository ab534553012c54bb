using System.Globalization;
using System.Numerics;
using Shelter.Engine;

namespace Kelvane.Zombie;

/// <summary>One drawn piece of a blueprint picture: its shape and the name of the art it stands for.</summary>
public sealed class BluePrintSprite
{
    public Node node = null!;
    public RectShape shape = null!;
    public string SpriteName = "";
}

/// <summary>
/// A room's blueprint picture: the empty sheet, one slot per part (part p in slot p - 1) and the completed mark.
/// A found part fades its slot in; the sheet's art names follow the room ("blueprint_floor07_part2").
/// </summary>
public class BluePrintPartView : Component
{
    public const string SpritePrefix = "blueprint_floor";
    public const string EmptySuffix = "_empty";
    public const string PartSuffix = "_part";
    public const float FadeSeconds = 0.5f;
    public const string DuplicatedSuffix = "_Duplicated";

    public BluePrintSprite mainPart = new();
    public List<BluePrintSprite> slotCollection = new();
    public Node? fullPart;
    public Label? lbExtraMessage;
    public Node? FullFX;
    public Node? mEffect;
    public Node? UnlockedFX;

    public static string RoomDigits(int roomID) => roomID.ToString("00", CultureInfo.InvariantCulture);

    public void SetMainPart(int roomID) => mainPart.SpriteName = SpritePrefix + RoomDigits(roomID) + EmptySuffix;

    /// <summary>Shows part <paramref name="position"/> (1-based), fading it in.</summary>
    public void OpenPart(int position, int roomID, bool allowChangedSprite)
    {
        var slot = GetPartByID(position);
        if (slot == null)
        {
            return;
        }

        if (allowChangedSprite)
        {
            slot.SpriteName = SpritePrefix + RoomDigits(roomID) + PartSuffix + position.ToString(CultureInfo.InvariantCulture);
        }

        // A hidden slot has no fade running; a shown one may still be fading out.
        if (slot.node.ActiveSelf)
        {
            Tweens.Kill(slot.shape);
        }
        else
        {
            slot.shape.Color = slot.shape.Color.WithAlpha(0f);
        }

        slot.node.SetActive(true);
        slot.shape.TweenAlpha(1f, FadeSeconds);
    }

    /// <summary>The effect template for a found part: by slot count from room 10 on, by part below; duplicates have their own.</summary>
    public static string EffectTemplate(int position, int roomID, int slots, bool isDuplicated)
    {
        string name;
        if (roomID > 9)
        {
            name = slots switch
            {
                4 => ResourceConfig.FXBluePrintSlotFour,
                6 => ResourceConfig.FXBluePrintSlotSix,
                8 => ResourceConfig.FXBluePrintSlotEight,
                _ => ResourceConfig.FXBluePrintSlotThree,
            };
        }
        else
        {
            name = position == 1 ? ResourceConfig.FXBluePrintSlotThree : ResourceConfig.FXBluePrintSlotFour;
        }

        return isDuplicated ? name + DuplicatedSuffix : name;
    }

    /// <summary>Shows part <paramref name="position"/> and spawns its effect on the slot.</summary>
    public Node? OpenPartWithFX(int position, int roomID, bool isDuplicated, bool allowChangeSprite)
    {
        OpenPart(position, roomID, allowChangeSprite);
        var slot = GetPartByID(position);
        if (slot == null)
        {
            return null;
        }

        var template = EffectTemplate(position, roomID, slotCollection.Count, isDuplicated);
        BluePrintPartEffects.Ensure(template);
        var fx = NodePool.Shared.Spawn(template, slot.node);
        fx.LocalPosition = System.Numerics.Vector2.Zero;
        fx.LocalScale = System.Numerics.Vector2.One;
        DrawAbove(fx, slot.shape);
        mEffect = fx;
        return fx;
    }

    /// <summary>A completed-blueprint effect on the sheet, left hidden for the caller to show.</summary>
    public Node ShowFullFX()
    {
        BluePrintPartEffects.Ensure(ResourceConfig.FXBluePrintFull);
        var fx = NodePool.Shared.Spawn(ResourceConfig.FXBluePrintFull, mainPart.node);
        fx.LocalPosition = System.Numerics.Vector2.Zero;
        fx.LocalScale = System.Numerics.Vector2.One;
        DrawAbove(fx, mainPart.shape);
        fx.SetActive(false);
        return fx;
    }

    // An effect draws just above the picture it sits on, whatever layer the picture uses.
    private static void DrawAbove(Node fx, Sortable under)
    {
        foreach (var part in fx.GetComponentsInChildren<Sortable>(includeInactive: true))
        {
            part.SortingLayer = under.SortingLayer;
            part.OrderInLayer = under.OrderInLayer + 8;
        }
    }

    public BluePrintSprite? GetPartByID(int partID) =>
        partID >= 1 && partID <= slotCollection.Count ? slotCollection[partID - 1] : null;

    /// <summary>Fades every slot out and hides it; the message effect goes back to the pool and the full mark hides.</summary>
    public void HideAllPart()
    {
        foreach (var slot in slotCollection)
        {
            var s = slot;
            if (!s.node.ActiveSelf)
            {
                continue;
            }

            Tweens.Kill(s.shape);
            s.shape.TweenAlpha(0f, FadeSeconds).OnComplete(() => s.node.SetActive(false));
        }

        if (UnlockedFX != null)
        {
            NodePool.Shared.Despawn(UnlockedFX);
            UnlockedFX = null;
        }

        HideFullFX();
    }

    /// <summary>Hides every slot at once (a picture being refilled from the model).</summary>
    public void ClearParts()
    {
        foreach (var slot in slotCollection)
        {
            if (slot.node.ActiveSelf)
            {
                Tweens.Kill(slot.shape);
                slot.node.SetActive(false);
            }
        }
    }

    public void ShowFull(bool show) => fullPart?.SetActive(show);

    public void HideFullFX() => fullPart?.SetActive(false);

    /// <summary>The number of slots shown (the count a test or a page reads).</summary>
    public int ShownParts => slotCollection.Count(s => s.node.ActiveSelf);
}

/// <summary>Builds blueprint pictures of 3, 4, 6 or 8 parts: a blue sheet with a grid of slots and a completed mark.</summary>
public static class BluePrintPartLayout
{
    public static readonly Color Sheet = Color.FromHex("#1f5f9e");
    public static readonly Color SheetEdge = Color.FromHex("#cfe8ff");
    public static readonly Color SlotEmpty = Color.FromHex("#2d77bd");
    public static readonly Color SlotFound = Color.FromHex("#9fe0ff");
    public static readonly Color FullMark = Color.FromHex("#ffd54a");

    /// <summary>A picture of <paramref name="parts"/> slots, <paramref name="size"/> in local units, drawn at <paramref name="order"/> and above.</summary>
    public static Node Build(string name, int parts, Vector2 size, string sortingLayer, int order)
    {
        var root = new Node(name);
        var view = root.AddComponent<BluePrintPartView>();
        var edge = Rect(root, "Edge", Vector2.Zero, size + new Vector2(0.6f, 0.6f), SheetEdge, sortingLayer, order, 0.6f);
        var sheet = Rect(root, "Sheet", Vector2.Zero, size, Sheet, sortingLayer, order + 1, 0.4f);
        view.mainPart = new BluePrintSprite { node = sheet.Node, shape = sheet };
        _ = edge;

        var columns = parts switch
        {
            4 => 2,
            6 => 3,
            8 => 4,
            _ => 3,
        };
        var rows = (parts + columns - 1) / columns;
        var gap = size.X * 0.05f;
        var cell = new Vector2((size.X - gap * (columns + 1)) / columns, (size.Y - gap * (rows + 1)) / rows);
        for (var p = 0; p < parts; p++)
        {
            var c = p % columns;
            var r = p / columns;
            var at = new Vector2(-size.X / 2f + gap + cell.X / 2f + c * (cell.X + gap), size.Y / 2f - gap - cell.Y / 2f - r * (cell.Y + gap));
            Rect(root, "Hole" + (p + 1), at, cell, SlotEmpty, sortingLayer, order + 2, 0.3f);
            var slot = Rect(root, "Part" + (p + 1), at, cell, SlotFound, sortingLayer, order + 3, 0.3f);
            slot.Node.SetActive(false);
            view.slotCollection.Add(new BluePrintSprite { node = slot.Node, shape = slot });
        }

        var full = new Node("Full");
        full.SetParent(root);
        Rect(full, "Frame", Vector2.Zero, size + new Vector2(1.2f, 1.2f), FullMark.WithAlpha(0.55f), sortingLayer, order + 4, 0.6f);
        Rect(full, "Sheet", Vector2.Zero, size, SlotFound, sortingLayer, order + 5, 0.4f);
        full.SetActive(false);
        view.fullPart = full;
        return root;
    }

    private static RectShape Rect(Node parent, string name, Vector2 at, Vector2 size, Color color, string layer, int order, float radius)
    {
        var node = new Node(name) { LocalPosition = at };
        node.SetParent(parent);
        var rect = node.AddComponent<RectShape>();
        rect.Size = size;
        rect.Color = color;
        rect.SortingLayer = layer;
        rect.OrderInLayer = order;
        rect.CornerRadius = radius;
        return rect;
    }
}
