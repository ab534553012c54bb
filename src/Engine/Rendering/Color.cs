using System.Globalization;

namespace Shelter.Engine;

/// <summary>A colour with float channels 0..1.</summary>
public readonly struct Color : IEquatable<Color>
{
    /// <summary>Creates a colour from channels 0..1.</summary>
    public Color(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    /// <summary>Red 0..1.</summary>
    public float R { get; }

    /// <summary>Green 0..1.</summary>
    public float G { get; }

    /// <summary>Blue 0..1.</summary>
    public float B { get; }

    /// <summary>Alpha 0..1.</summary>
    public float A { get; }

    /// <summary>White.</summary>
    public static Color White => new(1f, 1f, 1f);

    /// <summary>Black.</summary>
    public static Color Black => new(0f, 0f, 0f);

    /// <summary>Fully transparent black.</summary>
    public static Color Clear => new(0f, 0f, 0f, 0f);

    /// <summary>Red.</summary>
    public static Color Red => new(1f, 0f, 0f);

    /// <summary>Green.</summary>
    public static Color Green => new(0f, 1f, 0f);

    /// <summary>Blue.</summary>
    public static Color Blue => new(0f, 0f, 1f);

    /// <summary>Yellow.</summary>
    public static Color Yellow => new(1f, 0.92f, 0.016f);

    /// <summary>Cyan.</summary>
    public static Color Cyan => new(0f, 1f, 1f);

    /// <summary>Magenta.</summary>
    public static Color Magenta => new(1f, 0f, 1f);

    /// <summary>Gray.</summary>
    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    /// <summary>Orange.</summary>
    public static Color Orange => new(1f, 0.5f, 0f);

    /// <summary>Creates a colour from bytes.</summary>
    public static Color FromRgba(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static Color FromHex(string hex)
    {
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            throw new FormatException($"Not a colour: '{hex}'.");
        }

        if (s.Length == 6)
        {
            v = (v << 8) | 0xFF;
        }

        return FromRgba((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    /// <summary>The same colour with alpha <paramref name="a"/>.</summary>
    public Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>Channels as bytes 0..255, clamped.</summary>
    public (byte R, byte G, byte B, byte A) ToBytes() => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>Interpolates channel by channel, clamping <paramref name="t"/> to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>Interpolates channel by channel.</summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Multiplies channel by channel (tinting).</summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Equality of every channel.</summary>
    public static bool operator ==(Color a, Color b) => a.Equals(b);

    /// <summary>Inequality.</summary>
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    /// <inheritdoc />
    public bool Equals(Color other) => R == other.R && G == other.G && B == other.B && A == other.A;

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is Color c && Equals(c);

    /// <inheritdoc />
    public override int GetHashCode() => HashCode.Combine(R, G, B, A);

    /// <inheritdoc />
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>Something drawn with a colour that tweens and fades can change.</summary>
public interface IColored
{
    /// <summary>The colour (its alpha included).</summary>
    Color Color { get; set; }
}
