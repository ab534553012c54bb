using System.Numerics;

namespace Shelter.Engine;

/// <summary>A component that takes a place in the drawing order: sorting layer, order in layer, then tree order.</summary>
public abstract class Sortable : Component
{
    private string _sortingLayer = SortingLayers.Default;
    private int _layerIndex = -1;
    private int _layerVersion = -1;
    private int _orderInLayer;

    /// <summary>The sorting layer's name.</summary>
    public string SortingLayer
    {
        get => _sortingLayer;
        set
        {
            _sortingLayer = value;
            _layerVersion = -1;
            TreeChanges.Note();
        }
    }

    /// <summary>Order within the layer; higher draws later (on top).</summary>
    public int OrderInLayer
    {
        get => _orderInLayer;
        set
        {
            if (_orderInLayer != value)
            {
                _orderInLayer = value;
                TreeChanges.Note();
            }
        }
    }

    internal int LayerIndex
    {
        get
        {
            if (_layerVersion != SortingLayers.Version)
            {
                _layerIndex = SortingLayers.IndexOf(_sortingLayer);
                _layerVersion = SortingLayers.Version;
            }

            return _layerIndex;
        }
    }
}

/// <summary>A component that adds a command to the draw list.</summary>
public abstract class Renderable : Sortable
{
    internal abstract void Fill(ref DrawCommand cmd, in ScreenSpace space);

    /// <summary>The drawn rectangle in local units, when the renderer has one.</summary>
    public virtual Rect? LocalBounds => null;
}

/// <summary>A sprite drawn as a quad of <see cref="Size"/> world units.</summary>
public class SpriteRenderer : Renderable, IColored
{
    /// <summary>The sprite's name in the sprite registry.</summary>
    public string SpriteName { get; set; } = "";

    /// <summary>Tint and alpha.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Mirror horizontally.</summary>
    public bool FlipX { get; set; }

    /// <summary>Mirror vertically.</summary>
    public bool FlipY { get; set; }

    /// <summary>Size in local units.</summary>
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>The point (0..1 of the size, from the bottom-left) that sits on the node's origin.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <inheritdoc />
    public override Rect? LocalBounds => Rect.FromPivot(Size, Pivot);

    internal override void Fill(ref DrawCommand cmd, in ScreenSpace space)
    {
        cmd.Kind = DrawKind.Sprite;
        cmd.SpriteName = SpriteName;
        cmd.Color = Color;
        space.FillQuad(ref cmd, Node, Size, Pivot);
        cmd.FlipX ^= FlipX;
        cmd.FlipY ^= FlipY;
    }
}

/// <summary>A nine-slice sprite: corners keep their size, edges and centre stretch.</summary>
public sealed class SlicedSprite : SpriteRenderer
{
    /// <summary>Edge widths in local units.</summary>
    public Thickness Border { get; set; }

    internal override void Fill(ref DrawCommand cmd, in ScreenSpace space)
    {
        base.Fill(ref cmd, space);
        cmd.Kind = DrawKind.SlicedSprite;
        cmd.Border = Border.Scale(space.UnitScale(Node));
    }
}

/// <summary>A text block placed by <see cref="Alignment"/> around the node's origin.</summary>
public sealed class Label : Renderable, IColored
{
    private string _text = "";
    private char[] _chars = [];
    private int _length;
    private bool _buffered;

    /// <summary>
    /// The text; kept as given, never rebuilt by the engine. After <see cref="SetText"/> it is built from the
    /// label's buffer on the first read.
    /// </summary>
    public string Text
    {
        get
        {
            if (_buffered)
            {
                _text = new string(_chars, 0, _length);
                _buffered = false;
            }

            return _text;
        }

        set
        {
            _text = value;
            _buffered = false;
        }
    }

    /// <summary>The characters of <see cref="Text"/>, read without building a string.</summary>
    public ReadOnlySpan<char> TextSpan => _buffered ? _chars.AsSpan(0, _length) : _text.AsSpan();

    /// <summary>
    /// Sets the text by copying <paramref name="text"/> into the label's own buffer, which is drawn from directly:
    /// a text that changes every frame (a growing amount) builds no string.
    /// </summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(_buffered ? _chars.AsSpan(0, _length) : _text.AsSpan()))
        {
            return;
        }

        if (_chars.Length < text.Length)
        {
            _chars = new char[Math.Max(16, Math.Max(text.Length, _chars.Length * 2))];
        }

        text.CopyTo(_chars);
        _length = text.Length;
        _buffered = true;
    }

    /// <summary>Font size in local units.</summary>
    public float FontSize { get; set; } = 32f;

    /// <summary>Colour and alpha.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Block placement and line alignment.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Wrap width in local units; 0 does not wrap.</summary>
    public float WrapWidth { get; set; }

    /// <summary>The widest the text may be, in local units: a wider text is drawn at a smaller size. 0: no limit.</summary>
    public float MaxWidth { get; set; }

    internal override void Fill(ref DrawCommand cmd, in ScreenSpace space)
    {
        cmd.Kind = DrawKind.Text;
        if (_buffered)
        {
            cmd.SetTextChars(_chars, _length);
        }
        else
        {
            cmd.Text = _text;
        }

        cmd.Color = Color;
        cmd.Alignment = Alignment;
        var k = space.UnitScale(Node);
        cmd.FontSize = FontSize * k;
        cmd.WrapWidth = WrapWidth * k;
        cmd.MaxWidth = MaxWidth * k;
        space.FillPoint(ref cmd, Node);
    }
}

/// <summary>A bar filled from the left by <see cref="Value"/>.</summary>
public sealed class ProgressBar : Renderable, IColored
{
    private float _value;

    /// <summary>Fill 0..1 (clamped).</summary>
    public float Value
    {
        get => _value;
        set => _value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Size in local units.</summary>
    public Vector2 Size { get; set; } = new(200, 24);

    /// <summary>The point (0..1) that sits on the node's origin.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Colour of the empty part.</summary>
    public Color BackColor { get; set; } = new(0.15f, 0.15f, 0.15f);

    /// <summary>Colour of the filled part.</summary>
    public Color FillColor { get; set; } = new(0.3f, 0.85f, 0.3f);

    /// <summary>Optional sprite for the empty part.</summary>
    public string? BackSprite { get; set; }

    /// <summary>Optional sprite for the filled part.</summary>
    public string? FillSprite { get; set; }

    /// <summary>Corner radius in local units.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Tint of both parts; fades change its alpha.</summary>
    public Color Color { get; set; } = Color.White;

    /// <inheritdoc />
    public override Rect? LocalBounds => Rect.FromPivot(Size, Pivot);

    internal override void Fill(ref DrawCommand cmd, in ScreenSpace space)
    {
        cmd.Kind = DrawKind.ProgressBar;
        cmd.Value = _value;
        cmd.Color = BackColor * Color;
        cmd.FillColor = FillColor * Color;
        cmd.SpriteName = BackSprite;
        cmd.FillSpriteName = FillSprite;
        space.FillQuad(ref cmd, Node, Size, Pivot);
        cmd.CornerRadius = CornerRadius * space.UnitScale(Node);
    }
}

/// <summary>A filled or outlined rectangle, optionally rounded; used for placeholders and panels.</summary>
public sealed class RectShape : Renderable, IColored
{
    /// <summary>Size in local units.</summary>
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>The point (0..1) that sits on the node's origin.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Colour and alpha.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Filled (true) or outlined.</summary>
    public bool Filled { get; set; } = true;

    /// <summary>Outline width in local units.</summary>
    public float OutlineWidth { get; set; } = 2f;

    /// <summary>Corner radius in local units.</summary>
    public float CornerRadius { get; set; }

    /// <inheritdoc />
    public override Rect? LocalBounds => Rect.FromPivot(Size, Pivot);

    internal override void Fill(ref DrawCommand cmd, in ScreenSpace space)
    {
        cmd.Kind = DrawKind.Rect;
        cmd.Color = Color;
        cmd.Filled = Filled;
        space.FillQuad(ref cmd, Node, Size, Pivot);
        var k = space.UnitScale(Node);
        cmd.OutlineWidth = OutlineWidth * k;
        cmd.CornerRadius = CornerRadius * k;
    }
}

/// <summary>
/// Clips its sub-tree to a rectangle. The sub-tree is ordered on its own and drawn as one block at
/// the clip's place in the drawing order.
/// </summary>
public sealed class ClipRect : Sortable
{
    /// <summary>Size in local units.</summary>
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>The point (0..1) that sits on the node's origin.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The rectangle in local space.</summary>
    public Rect LocalRect => Rect.FromPivot(Size, Pivot);
}
