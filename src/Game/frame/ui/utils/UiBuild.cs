using System.Numerics;
using Shelter.Engine;
using Shelter.Engine.UI;

namespace Kelvane.Zombie;

/// <summary>Small helpers the shell's layouts build their node trees with.</summary>
public static class UiBuild
{
    public static readonly Color TextLight = Color.FromHex("#fdf6e3");
    public static readonly Color TextDark = Color.FromHex("#3b2a17");

    public static Node Child(Node parent, string name, float x = 0f, float y = 0f)
    {
        var node = new Node(name) { LocalPosition = new Vector2(x, y) };
        node.SetParent(parent);
        return node;
    }

    public static SpriteRenderer Sprite(Node node, string sprite, float w, float h, SortingLayer layer, int order = 0)
    {
        var r = node.AddComponent<SpriteRenderer>();
        r.SpriteName = SpriteRegistry.Checked(sprite);
        r.Size = new Vector2(w, h);
        r.SortingLayer = SortingLayerNames.Of(layer);
        r.OrderInLayer = order;
        return r;
    }

    public static Label Text(Node node, string text, float size, Color color, SortingLayer layer, int order = 0,
        TextAlignment alignment = TextAlignment.Center, float wrap = 0f)
    {
        var l = node.AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Color = color;
        l.Alignment = alignment;
        l.WrapWidth = wrap;
        l.SortingLayer = SortingLayerNames.Of(layer);
        l.OrderInLayer = order;
        return l;
    }

    /// <summary>A button with a sprite face and an optional caption on top.</summary>
    public static Button Button(Node node, string sprite, float w, float h, SortingLayer layer, int order,
        string? caption = null, float captionSize = 3f, Color? captionColor = null)
    {
        Sprite(node, sprite, w, h, layer, order);
        if (caption != null)
        {
            Text(Child(node, "Caption"), caption, captionSize, captionColor ?? TextLight, layer, order + 1);
        }

        return node.AddComponent<Button>();
    }
}
