using System.Buffers.Binary;
using System.Numerics;

namespace Shelter.Engine;

/// <summary>
/// The advance widths of a TrueType font, read from its own tables, so text can be measured without a window. Sizes
/// follow the desktop renderer: the font is rasterised at a few pixel heights (ascent to descent), each advance cut to
/// whole pixels there and scaled to the size drawn.
/// </summary>
public sealed class FontMetrics
{
    /// <summary>The pixel heights the desktop renderer rasterises the font at.</summary>
    public static readonly int[] RasterSizes = { 16, 24, 32, 48, 64, 96 };

    /// <summary>Line spacing as a share of the font size.</summary>
    public const float LineHeightFactor = 1.15f;

    private readonly Dictionary<int, int> _glyphOf;
    private readonly ushort[] _advances;
    private readonly int _height;
    private readonly List<TextLine> _lines = new();

    private FontMetrics(Dictionary<int, int> glyphOf, ushort[] advances, int height)
    {
        _glyphOf = glyphOf;
        _advances = advances;
        _height = height;
    }

    /// <summary>Reads the font file at <paramref name="path"/>.</summary>
    public static FontMetrics Load(string path) => Read(File.ReadAllBytes(path));

    /// <summary>Reads a TrueType font; fails with <see cref="InvalidDataException"/> when a table it needs is missing.</summary>
    public static FontMetrics Read(byte[] font)
    {
        var tables = new Dictionary<string, int>(StringComparer.Ordinal);
        var count = U16(font, 4);
        for (var i = 0; i < count; i++)
        {
            var record = 12 + i * 16;
            tables[System.Text.Encoding.ASCII.GetString(font, record, 4)] = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8));
        }

        int Table(string tag) => tables.TryGetValue(tag, out var at) ? at : throw new InvalidDataException("The font has no '" + tag + "' table.");

        var hhea = Table("hhea");
        var height = (short)U16(font, hhea + 4) - (short)U16(font, hhea + 6);
        var metrics = U16(font, hhea + 34);
        var hmtx = Table("hmtx");
        var advances = new ushort[metrics];
        for (var i = 0; i < metrics; i++)
        {
            advances[i] = U16(font, hmtx + i * 4);
        }

        return new FontMetrics(ReadCmap(font, Table("cmap")), advances, height);
    }

    /// <summary>The advance of <paramref name="codepoint"/> in pixels at <paramref name="fontSize"/>.</summary>
    public float Advance(int codepoint, float fontSize)
    {
        var raster = RasterSizes[^1];
        foreach (var s in RasterSizes)
        {
            if (s >= fontSize)
            {
                raster = s;
                break;
            }
        }

        var glyph = _glyphOf.TryGetValue(codepoint, out var g) ? g : 0;
        var units = _advances[Math.Min(glyph, _advances.Length - 1)];
        var whole = (int)(units * (float)raster / _height);
        return whole * fontSize / raster;
    }

    /// <summary>The size of the block of <paramref name="text"/> as the renderer lays it out.</summary>
    public Vector2 Measure(string text, float fontSize, float wrapWidth = 0f)
    {
        if (text.Length == 0)
        {
            return Vector2.Zero;
        }

        var widest = TextLayout.Break(text, wrapWidth, cp => Advance(cp, fontSize), _lines);
        return new Vector2(widest, (_lines.Count - 1) * fontSize * LineHeightFactor + fontSize);
    }

    // The Unicode BMP map (format 4) of the Windows or Unicode platform.
    private static Dictionary<int, int> ReadCmap(byte[] font, int cmap)
    {
        var map = new Dictionary<int, int>();
        var subtables = U16(font, cmap + 2);
        for (var i = 0; i < subtables; i++)
        {
            var record = cmap + 4 + i * 8;
            var platform = U16(font, record);
            var encoding = U16(font, record + 2);
            var at = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 4));
            if (U16(font, at) != 4 || !(platform == 3 && encoding == 1 || platform == 0))
            {
                continue;
            }

            var segments = U16(font, at + 6) / 2;
            var ends = at + 14;
            var starts = ends + segments * 2 + 2;
            var deltas = starts + segments * 2;
            var offsets = deltas + segments * 2;
            for (var s = 0; s < segments; s++)
            {
                int end = U16(font, ends + s * 2), start = U16(font, starts + s * 2);
                var delta = (short)U16(font, deltas + s * 2);
                var rangeOffset = U16(font, offsets + s * 2);
                for (var c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph;
                    if (rangeOffset == 0)
                    {
                        glyph = (c + delta) & 0xFFFF;
                    }
                    else
                    {
                        var g = U16(font, offsets + s * 2 + rangeOffset + (c - start) * 2);
                        glyph = g == 0 ? 0 : (g + delta) & 0xFFFF;
                    }

                    map[c] = glyph;
                }
            }

            return map;
        }

        throw new InvalidDataException("The font has no Unicode character map.");
    }

    private static ushort U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at));
}
