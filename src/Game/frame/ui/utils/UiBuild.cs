using System.Numerics;
using Shelter.Engine;
using Shelter.Engine.UI;

namespace Kelvane.Zombie;

/// <summary>Small helpers the shell's layouts build their node trees with.</summary>
public static class UiBuild
{
    public static readonly Color TextLight = Color.FromHex("#fdf6e3");
    public static readonly Color TextDark = Color.FromHex("#3b2a17");

    /// <summary>A card count's colour: dark on the gold full bar, where light text would not read, light on the bar's back.</summary>
    public static Color CardCountColor(bool onFullBar) => onFullBar ? TextDark : TextLight;

    /// <summary>
    /// The component on the UI camera's child named <paramref name="nodeName"/>, built there by <paramref name="build"/>
    /// the first time; null without a running world or a UI camera. The local stand-ins' screens are made this way.
    /// </summary>
    public static T? FindOrBuildOnUi<T>(string nodeName, Func<Node, T> build) where T : Component
    {
        if (!GameWorld.HasCurrent)
        {
            return null;
        }

        var cameras = GameWorld.Current.Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (camera.IsUi)
            {
                return camera.Node.Find(nodeName)?.GetComponent<T>() ?? build(camera.Node);
            }
        }

        return null;
    }

    /// <summary>
    /// A full-screen cover that takes the taps below it, with a framed panel and its header bar above it; returns the
    /// panel's node. Orders: cover, panel, header, then whatever the caller puts on the panel at order + 3.
    /// </summary>
    public static Node CoveredPanel(Node root, SortingLayer layer, int order, float coverAlpha, float width, float height,
        float headerY, Color headerColor)
    {
        var cover = Sprite(Child(root, ScreenCover.CoverName), UiSprites.White, 400f, 400f, layer, order);
        cover.Color = new Color(0f, 0f, 0f, coverAlpha);
        cover.Node.AddComponent<HitArea>();
        cover.Node.AddComponent<ScreenCover>();
        var frame = Child(root, "Frame");
        Sprite(frame, UiSprites.White, width, height, layer, order + 1).Color = Color.FromHex("#eef2f5");
        Sprite(Child(frame, "Header", 0f, headerY), UiSprites.White, width, 7f, layer, order + 2).Color = headerColor;
        return frame;
    }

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

    /// <summary>
    /// A dark plate with a label on it, for a word or a price drawn in a colour of its own (a card's rarity, a price in
    /// red) that reads weakly on a cream popup or a coloured button; the text shrinks rather than leave the plate.
    /// </summary>
    public static Label Plate(Node node, float w, float h, float size, SortingLayer layer, int order, string text = "")
    {
        Sprite(node, UiSprites.Counter, w, h, layer, order);
        var label = Text(Child(node, "Text"), text, size, TextLight, layer, order + 1);
        label.MaxWidth = w - h * 0.6f;
        return label;
    }

    /// <summary>
    /// A dark plate inset in a button under its price and currency icon, so the price reads in white and in red on the
    /// button's green or blue face; the price and icon draw above <paramref name="order"/>.
    /// </summary>
    public static void PricePlate(Node button, float x, float w, float h, SortingLayer layer, int order) =>
        Sprite(Child(button, "PricePlate", x, 0f), UiSprites.Counter, w, h, layer, order);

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

/// <summary>
/// The full-screen cover of a local stand-in's screen (sign-in, store, achievements): while one shows, what lies outside
/// that screen is behind it.
/// </summary>
public sealed class ScreenCover : Component
{
    private static readonly List<ScreenCover> Shown = new();

    static ScreenCover() => GameStatics.Register(Shown.Clear);

    /// <summary>Whether a cover shows whose screen does not hold <paramref name="node"/>.</summary>
    public static bool Hides(Node node)
    {
        foreach (var cover in Shown)
        {
            if (cover.Node.Parent is { } screen && !node.IsChildOf(screen))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The screen's own way out (its Cancel or Close), taken by the back key while the screen is on top.</summary>
    public Action? Back { get; set; }

    /// <summary>Gives the covered screen built under <paramref name="root"/> its way out for the back key.</summary>
    public static void SetBack(Node root, Action back) => root.Find(CoverName)!.GetComponent<ScreenCover>()!.Back = back;

    /// <summary>
    /// The back key while a covered screen shows: that screen answers it (nothing when it has no way out), never
    /// the popup behind it. False when no cover shows.
    /// </summary>
    public static bool TakeBack()
    {
        if (Shown.Count == 0)
        {
            return false;
        }

        Shown[^1].Back?.Invoke();
        return true;
    }

    public const string CoverName = "Cover";

    protected override void OnEnable() => Shown.Add(this);

    protected override void OnDisable() => Shown.Remove(this);
}
