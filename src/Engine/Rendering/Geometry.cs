using System.Numerics;

namespace Shelter.Engine;

/// <summary>An axis-aligned rectangle. In local and world space (y-up) X,Y is the bottom-left corner; on screen (y-down) the top-left.</summary>
public readonly struct Rect : IEquatable<Rect>
{
    /// <summary>Creates a rectangle.</summary>
    public Rect(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    /// <summary>Left edge.</summary>
    public float X { get; }

    /// <summary>Bottom edge (local/world) or top edge (screen).</summary>
    public float Y { get; }

    /// <summary>Width.</summary>
    public float Width { get; }

    /// <summary>Height.</summary>
    public float Height { get; }

    /// <summary>Right edge.</summary>
    public float XMax => X + Width;

    /// <summary>The edge opposite <see cref="Y"/>.</summary>
    public float YMax => Y + Height;

    /// <summary>The centre point.</summary>
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    /// <summary>Width and height.</summary>
    public Vector2 Size => new(Width, Height);

    /// <summary>The rectangle of <paramref name="size"/> placed so that <paramref name="pivot"/> (0..1) sits at the origin.</summary>
    public static Rect FromPivot(Vector2 size, Vector2 pivot) => new(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

    /// <summary>The rectangle of <paramref name="size"/> centred on <paramref name="center"/>.</summary>
    public static Rect FromCenter(Vector2 center, Vector2 size) => new(center.X - size.X / 2f, center.Y - size.Y / 2f, size.X, size.Y);

    /// <summary>True when <paramref name="p"/> is inside or on the edge.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    /// <summary>The overlap of two rectangles (empty when they do not meet).</summary>
    public Rect Intersect(Rect o)
    {
        var x = Math.Max(X, o.X);
        var y = Math.Max(Y, o.Y);
        var xm = Math.Min(XMax, o.XMax);
        var ym = Math.Min(YMax, o.YMax);
        return new Rect(x, y, Math.Max(0f, xm - x), Math.Max(0f, ym - y));
    }

    /// <summary>The bounding box of this rectangle's corners after <paramref name="m"/>.</summary>
    public Rect Transform(in Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(X, Y), m);
        var b = Vector2.Transform(new Vector2(XMax, Y), m);
        var c = Vector2.Transform(new Vector2(XMax, YMax), m);
        var d = Vector2.Transform(new Vector2(X, YMax), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>Equality of every field.</summary>
    public bool Equals(Rect o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is Rect r && Equals(r);

    /// <inheritdoc />
    public override int GetHashCode() => HashCode.Combine(X, Y, Width, Height);

    /// <summary>Equality.</summary>
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);

    /// <summary>Inequality.</summary>
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    /// <inheritdoc />
    public override string ToString() => $"Rect({X}, {Y}, {Width}, {Height})";
}

/// <summary>Widths of the four edges of a sliced sprite.</summary>
public readonly record struct Thickness(float Left, float Top, float Right, float Bottom)
{
    /// <summary>The same width on every edge.</summary>
    public static Thickness All(float v) => new(v, v, v, v);

    /// <summary>Every edge multiplied by <paramref name="k"/>.</summary>
    public Thickness Scale(float k) => new(Left * k, Top * k, Right * k, Bottom * k);
}

/// <summary>Where a text block sits relative to its node, and how its lines align.</summary>
public enum TextAlignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}
