/*
 * Holds the measurements that place a floor's parts and three helpers that create the visible
 * pieces. The inner edges come from Pitch, Width, SlabHeight and WallWidth, and many part
 * positions are offsets from those edges or from the bar, so a change to one base value moves what
 * depends on it. Each helper makes a new node under the given parent, adds one drawing component,
 * fills it and returns that component so the caller can go on setting it up.
 */
using System.Numerics;
using Shelter.Engine;

namespace Kelvane.Zombie;

/// <summary>Sizes and places of a floor's parts, in the floor's local units (origin at the middle of its slab).</summary>
public static class FloorLayout
{
    public const float Pitch = 13.8f;
    public const float ScrollStep = 13f;
    public const float Width = 44f;
    public const float SlabHeight = 0.8f;
    public const float WallWidth = 1f;
    /// <summary>
    /// Half the width less one wall: -22 + 1 = -21, and InnerRight mirrors it at 21, so the room
    /// inside is 42 wide.
    /// </summary>
    public const float InnerLeft = -Width / 2f + WallWidth;
    public const float InnerRight = Width / 2f - WallWidth;
    public const float InnerBottom = SlabHeight;
    public const float InnerTop = Pitch;
    public const float InnerHeight = InnerTop - InnerBottom;

    public static readonly Vector2 Center = new(0f, InnerBottom + InnerHeight / 2f);
    public static readonly Vector2 InnerSize = new(InnerRight - InnerLeft, InnerHeight);

    public static readonly Vector2 NamePosition = new(InnerLeft + 1.2f, InnerTop - 1.4f);
    public const float NameFontSize = 1.5f;
    public static readonly Vector2 BarPosition = new(4f, InnerBottom + 1.6f);
    public static readonly Vector2 BarSize = new(22f, 1.5f);
    /// <summary>
    /// Static fields are initialised in textual order, so BarPosition and BarSize must stay above
    /// this line or they would be read as zero. The bar's left edge is 4 - 11 = -7, which puts the
    /// icon's middle at -8.6.
    /// </summary>
    public static readonly Vector2 GasIconPosition = new(BarPosition.X - BarSize.X / 2f - 1.6f, BarPosition.Y);
    public static readonly Vector2 GasIconSize = new(2.4f, 2.4f);
    public static readonly Vector2 PendingPosition = new(BarPosition.X + BarSize.X / 2f, InnerBottom + 4.4f);
    public const float PendingFontSize = 2.8f;
    public static readonly Vector2 RatePosition = new(InnerRight - 1f, InnerTop - 1.4f);
    public const float RateFontSize = 1.2f;
    public static readonly Vector2 SurvivorPosition = new(-13f, InnerBottom);
    public static readonly Vector2 CollectPosition = new(BarPosition.X + BarSize.X / 2f - 2f, InnerBottom + 6.6f);
    public static readonly Vector2 BuildPanelPosition = new(0f, InnerBottom + 5.6f);
    public static readonly Vector2 BuildPanelSize = new(26f, 8.6f);

    /// <summary>A filled, optionally rounded rectangle on its own child node.</summary>
    public static RectShape AddRect(Node parent, string name, Vector2 position, Vector2 size, Color color, int order = 0, float radius = 0f, Vector2? pivot = null)
    {
        var node = new Node(name) { LocalPosition = position };
        node.SetParent(parent);
        var rect = node.AddComponent<RectShape>();
        rect.Size = size;
        rect.Color = color;
        rect.OrderInLayer = order;
        rect.CornerRadius = radius;
        // A Vector2 of one half cannot be a default parameter value, so null stands for the centre
        // pivot.
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        return rect;
    }

    /// <summary>
    /// The label comes back without text; the caller sets it.
    /// </summary>
    public static Label AddLabel(Node parent, string name, Vector2 position, float fontSize, TextAlignment alignment, Color color, int order = 0)
    {
        var node = new Node(name) { LocalPosition = position };
        node.SetParent(parent);
        var label = node.AddComponent<Label>();
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Color = color;
        label.OrderInLayer = order;
        return label;
    }

    public static SpriteRenderer AddSprite(Node parent, string name, string sprite, Vector2 position, Vector2 size, int order = 0)
    {
        var node = new Node(name) { LocalPosition = position };
        node.SetParent(parent);
        var renderer = node.AddComponent<SpriteRenderer>();
        renderer.SpriteName = sprite;
        renderer.Size = size;
        renderer.OrderInLayer = order;
        return renderer;
    }
}
