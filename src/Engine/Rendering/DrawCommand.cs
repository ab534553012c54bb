using System.Numerics;

namespace Shelter.Engine;

/// <summary>What a draw command draws.</summary>
public enum DrawKind
{
    Sprite,
    SlicedSprite,
    Text,
    Rect,
    ProgressBar,
    PushClip,
    PopClip,
}

/// <summary>
/// One thing to draw, in screen pixels (y-down). Quads carry both their full transform and a ready
/// decomposition: <see cref="Position"/> (the pivot on screen), <see cref="Size"/>, <see cref="Origin"/>
/// (pivot within the quad) and <see cref="Rotation"/> (degrees, clockwise on screen).
/// </summary>
public struct DrawCommand
{
    /// <summary>The kind of command.</summary>
    public DrawKind Kind;

    /// <summary>Local space (y-up) to screen pixels.</summary>
    public Matrix3x2 Transform;

    /// <summary>The quad in local units (bottom-left origin).</summary>
    public Rect LocalRect;

    /// <summary>Bounding box on screen; for clip commands the clip rectangle; for text a point.</summary>
    public Rect ScreenRect;

    /// <summary>The node's origin on screen.</summary>
    public Vector2 Position;

    /// <summary>Quad size in pixels.</summary>
    public Vector2 Size;

    /// <summary>The pivot measured from the quad's top-left corner, in pixels.</summary>
    public Vector2 Origin;

    /// <summary>Rotation in degrees, clockwise on screen.</summary>
    public float Rotation;

    /// <summary>Main colour (sprite tint, text, rectangle, bar background).</summary>
    public Color Color;

    /// <summary>Bar fill colour.</summary>
    public Color FillColor;

    /// <summary>Sprite name (bar background sprite for bars).</summary>
    public string? SpriteName;

    /// <summary>Bar fill sprite name.</summary>
    public string? FillSpriteName;

    private string? _text;
    private char[]? _textChars;
    private int _textLength;

    /// <summary>
    /// Text of a text command. A label that takes its text from a buffer hands over its characters instead
    /// (<see cref="TextSpan"/>); reading this then builds a string, so per-frame readers take the span.
    /// </summary>
    public string? Text
    {
        readonly get => _textChars != null ? new string(_textChars, 0, _textLength) : _text;
        set
        {
            _text = value;
            _textChars = null;
        }
    }

    /// <summary>The characters of <see cref="Text"/>, built from nothing; valid until the label's text next changes.</summary>
    public readonly ReadOnlySpan<char> TextSpan => _textChars != null ? _textChars.AsSpan(0, _textLength) : _text.AsSpan();

    /// <summary>Font size in pixels.</summary>
    public float FontSize;

    /// <summary>Text placement and line alignment.</summary>
    public TextAlignment Alignment;

    /// <summary>Wrap width in pixels; 0 does not wrap.</summary>
    public float WrapWidth;

    /// <summary>The widest a text may be drawn, in pixels; a wider one is drawn smaller. 0: no limit.</summary>
    public float MaxWidth;

    /// <summary>Mirror horizontally.</summary>
    public bool FlipX;

    /// <summary>Mirror vertically.</summary>
    public bool FlipY;

    /// <summary>Sliced sprite borders in pixels.</summary>
    public Thickness Border;

    /// <summary>Bar fill 0..1.</summary>
    public float Value;

    /// <summary>Filled or outlined rectangle.</summary>
    public bool Filled;

    /// <summary>Outline width in pixels.</summary>
    public float OutlineWidth;

    /// <summary>Corner radius in pixels.</summary>
    public float CornerRadius;

    /// <summary>True when a clip rectangle applies; it is <see cref="Clip"/>.</summary>
    public bool Clipped;

    /// <summary>The clip rectangle in force, in pixels.</summary>
    public Rect Clip;

    /// <summary>The component that produced this command.</summary>
    public Component? Source;

    internal void SetTextChars(char[] chars, int length)
    {
        _text = null;
        _textChars = chars;
        _textLength = length;
    }
}

/// <summary>The commands of one camera within the draw list.</summary>
public readonly record struct CameraPass(Camera? Camera, int Start, int Count, Color? Background);

/// <summary>A hit area in drawing order, with what is needed to test screen points against it.</summary>
public readonly struct HitTarget
{
    internal HitTarget(HitArea area, ScreenSpace space, Matrix3x2 localToScreen, bool clipped, Rect clip)
    {
        Area = area;
        Space = space;
        LocalToScreen = localToScreen;
        Matrix3x2.Invert(localToScreen, out var inv);
        ScreenToLocal = inv;
        Clipped = clipped;
        Clip = clip;
    }

    /// <summary>The hit area.</summary>
    public HitArea Area { get; }

    /// <summary>The camera mapping it was drawn with.</summary>
    public ScreenSpace Space { get; }

    /// <summary>Its local space to screen pixels.</summary>
    public Matrix3x2 LocalToScreen { get; }

    /// <summary>Screen pixels to its local space.</summary>
    public Matrix3x2 ScreenToLocal { get; }

    /// <summary>True when a clip rectangle applies.</summary>
    public bool Clipped { get; }

    /// <summary>The clip rectangle in pixels.</summary>
    public Rect Clip { get; }

    /// <summary>True when <paramref name="screenPoint"/> falls inside the area and its clip.</summary>
    public bool Contains(Vector2 screenPoint)
    {
        if (Clipped && !Clip.Contains(screenPoint))
        {
            return false;
        }

        return Area.LocalRect.Contains(Vector2.Transform(screenPoint, ScreenToLocal));
    }

    /// <summary>The area's centre on screen.</summary>
    public Vector2 ScreenCenter => Vector2.Transform(Area.LocalRect.Center, LocalToScreen);
}

/// <summary>The frame's draw commands (cameras by depth, then layer, order, tree order) and hit areas in the same order.</summary>
public sealed class DrawList
{
    private DrawCommand[] _commands = new DrawCommand[256];
    private readonly List<CameraPass> _passes = new();
    private readonly List<HitTarget> _hits = new();

    /// <summary>Number of commands.</summary>
    public int Count { get; private set; }

    /// <summary>The commands.</summary>
    public ReadOnlySpan<DrawCommand> Commands => new(_commands, 0, Count);

    /// <summary>Command <paramref name="index"/>.</summary>
    public ref readonly DrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count)
            {
                throw new ArgumentOutOfRangeException(nameof(index));
            }

            return ref _commands[index];
        }
    }

    /// <summary>The camera passes in drawing order.</summary>
    public IReadOnlyList<CameraPass> Passes => _passes;

    /// <summary>Hit areas from bottom to top.</summary>
    public IReadOnlyList<HitTarget> HitTargets => _hits;

    /// <summary>The screen size the list was built for.</summary>
    public Vector2 ScreenSize { get; internal set; }

    /// <summary>The top-most hit target containing <paramref name="screenPoint"/>, or null.</summary>
    public HitTarget? HitTest(Vector2 screenPoint)
    {
        for (var i = _hits.Count - 1; i >= 0; i--)
        {
            var h = _hits[i];
            if (h.Area.IsActiveAndEnabled && h.Contains(screenPoint))
            {
                return h;
            }
        }

        return null;
    }

    internal void Clear()
    {
        Count = 0;
        _passes.Clear();
        _hits.Clear();
    }

    internal ref DrawCommand Add()
    {
        if (Count == _commands.Length)
        {
            Array.Resize(ref _commands, _commands.Length * 2);
        }

        ref var cmd = ref _commands[Count++];
        cmd = default;
        return ref cmd;
    }

    /// <summary>Room for <paramref name="commands"/> commands and <paramref name="hits"/> hit areas.</summary>
    internal void Reserve(int commands, int hits)
    {
        if (_commands.Length < commands)
        {
            Array.Resize(ref _commands, commands);
        }

        _hits.EnsureCapacity(hits);
    }

    internal void AddPass(CameraPass pass) => _passes.Add(pass);

    internal void AddHit(in HitTarget hit) => _hits.Add(hit);
}
