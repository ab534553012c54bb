using System.Numerics;
using Raylib_cs;
using Shelter.Engine;
using RColor = Raylib_cs.Color;

namespace Shelter.Desktop;

/// <summary>
/// The game's one font, rasterised once at a few sizes (Raylib's built-in font when the game ships none).
/// Text is laid out here and drawn glyph by glyph, so a frame of text allocates nothing. A size's atlas is
/// uploaded when text of that size is first drawn, so the first frame waits only for the sizes it shows;
/// <see cref="UploadNext"/> brings in the others over the next frames.
/// </summary>
public sealed unsafe class FontSet : IDisposable
{
    private static readonly int[] Sizes = { 16, 24, 32, 48, 64, 96 };
    private const float LineHeightFactor = 1.15f;

    // The space Raylib's font loading leaves around each glyph in the atlas.
    private const int GlyphPadding = 4;

    private readonly Face[] _faces;
    private readonly bool _ownsFonts;
    private readonly List<TextLine> _lines = new();
    private readonly Func<int, float> _advance;
    private Face _current = null!;
    private string? _path;
    private float _scale;
    private float _spacing;

    private FontSet(Face[] faces, bool ownsFonts)
    {
        _faces = faces;
        _ownsFonts = ownsFonts;
        _advance = Advance;
    }

    /// <summary>
    /// The half of loading <paramref name="ttfPath"/> that needs no window: every size's glyphs rasterised and packed
    /// into an atlas image. It runs on a worker while the window opens; <see cref="Load(RasterisedFont)"/> finishes it.
    /// </summary>
    public static RasterisedFont Rasterise(string? ttfPath)
    {
        var result = new RasterisedFont(ttfPath);
        if (ttfPath == null)
        {
            return result;
        }

        byte[] data;
        try
        {
            data = File.ReadAllBytes(ttfPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return result;
        }

        // As Raylib's own font loading does it, minus the texture upload.
        var codepoints = Codepoints();
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
        {
            foreach (var size in Sizes)
            {
                var glyphs = Raylib.LoadFontData(bytes, data.Length, size, points, codepoints.Length, FontType.Default);
                if (glyphs == null)
                {
                    break;
                }

                Rectangle* recs = null;
                var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
                for (var i = 0; i < codepoints.Length; i++)
                {
                    Raylib.UnloadImage(glyphs[i].Image);
                    glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
                }

                var font = new Font { BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding, Glyphs = glyphs, Recs = recs };
                result.Faces.Add((font, atlas));
            }
        }

        return result;
    }

    /// <summary>Loads <paramref name="ttfPath"/> at every size, or uses the built-in font when it is null or fails.</summary>
    public static FontSet Load(string? ttfPath) => Load(Rasterise(ttfPath));

    /// <summary>
    /// Takes the rasterised sizes (their atlases are uploaded on first use, so the window must be open by then), or
    /// uses the built-in font when a size failed.
    /// </summary>
    public static FontSet Load(RasterisedFont rasterised)
    {
        if (rasterised.Faces.Count == Sizes.Length)
        {
            var faces = new Face[rasterised.Faces.Count];
            for (var i = 0; i < faces.Length; i++)
            {
                var (font, atlas) = rasterised.Faces[i];
                faces[i] = new Face(font, font.BaseSize, 0f) { Atlas = atlas };
            }

            rasterised.Faces.Clear();
            return new FontSet(faces, true) { _path = rasterised.Path };
        }

        foreach (var (font, atlas) in rasterised.Faces)
        {
            Raylib.UnloadImage(atlas);
            Raylib.UnloadFont(font);
        }

        rasterised.Faces.Clear();
        if (rasterised.Path != null)
        {
            EngineLog.Warning($"Font '{rasterised.Path}' could not be loaded; using the built-in font.");
        }

        return BuiltIn();
    }

    // The built-in font is a pixel font: spaced like Raylib's DrawText and kept sharp.
    private static FontSet BuiltIn()
    {
        var builtIn = Raylib.GetFontDefault();
        return new FontSet(new[] { new Face(builtIn, builtIn.BaseSize, 0.1f) }, false);
    }

    /// <summary>Uploads one size not drawn yet; false once every size is on the graphics card.</summary>
    public bool UploadNext()
    {
        foreach (var face in _faces)
        {
            if (face.Atlas.HasValue)
            {
                Upload(face);
                return true;
            }
        }

        return false;
    }

    public float LineHeight(float fontSize) => fontSize * LineHeightFactor;

    /// <summary>Draws <paramref name="text"/> with its block placed by <paramref name="alignment"/> around <paramref name="origin"/>.</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 origin, float fontSize, TextAlignment alignment, float wrapWidth, RColor color)
    {
        if (text.Length == 0 || fontSize <= 0.5f || color.A == 0)
        {
            return;
        }

        Select(fontSize);
        if (_current.Atlas.HasValue)
        {
            Upload(_current);
            Select(fontSize);
        }

        var widest = TextLayout.Break(text, wrapWidth, _advance, _lines);
        var lineHeight = LineHeight(fontSize);
        var height = (_lines.Count - 1) * lineHeight + fontSize;
        var block = origin + TextLayout.BlockOffset(alignment, widest, height);
        for (var l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            var x = block.X + TextLayout.LineOffset(alignment, widest, line.Width);
            var y = block.Y + l * lineHeight;
            var end = line.Start + line.Length;
            for (var i = line.Start; i < end;)
            {
                var cp = TextLayout.CodePointAt(text, i, out var units);
                var index = _current.IndexOf(cp);
                if (cp != ' ' && cp != '\t')
                {
                    // Drawn by the glyph's own code point, so a substituted glyph draws as it was measured.
                    Raylib.DrawTextCodepoint(_current.Font, _current.Font.Glyphs[index].Value, new Vector2(MathF.Round(x), MathF.Round(y)), fontSize, color);
                }

                x += AdvanceOf(index);
                i += units;
            }
        }
    }

    /// <summary>The size of the block <see cref="Draw"/> would draw.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, float wrapWidth)
    {
        if (text.Length == 0)
        {
            return Vector2.Zero;
        }

        Select(fontSize);
        var widest = TextLayout.Break(text, wrapWidth, _advance, _lines);
        return new Vector2(widest, (_lines.Count - 1) * LineHeight(fontSize) + fontSize);
    }

    public void Dispose()
    {
        if (!_ownsFonts)
        {
            return;
        }

        foreach (var f in _faces)
        {
            if (f.Atlas is { } atlas)
            {
                Raylib.UnloadImage(atlas);
                f.Atlas = null;
            }

            if (!f.BuiltIn)
            {
                Raylib.UnloadFont(f.Font);
            }
        }
    }

    // A size whose upload fails draws with the built-in font from then on, as a font that fails to load does.
    private void Upload(Face face)
    {
        var atlas = face.Atlas!.Value;
        face.Atlas = null;
        var font = face.Font;
        font.Texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        if (font.Texture.Id != 0)
        {
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            face.Font = font;
            return;
        }

        EngineLog.Warning($"Font '{_path}' could not be loaded at size {face.BaseSize}; using the built-in font there.");
        Raylib.UnloadFont(font);
        face.UseBuiltIn(Raylib.GetFontDefault());
    }

    private void Select(float fontSize)
    {
        var face = _faces[^1];
        foreach (var f in _faces)
        {
            if (f.BaseSize >= fontSize)
            {
                face = f;
                break;
            }
        }

        _current = face;
        _scale = fontSize / face.Font.BaseSize;
        _spacing = face.SpacingFactor == 0 ? 0f : MathF.Max(1f, MathF.Floor(fontSize * face.SpacingFactor));
    }

    private float Advance(int codepoint) => AdvanceOf(_current.IndexOf(codepoint));

    private float AdvanceOf(int index)
    {
        var glyph = _current.Font.Glyphs[index];
        var adv = glyph.AdvanceX != 0 ? glyph.AdvanceX : _current.Font.Recs[index].Width;
        return adv * _scale + _spacing;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c <= 383; c++)
        {
            list.Add(c);
        }

        foreach (var ch in "–—‘’‚“”„…•‹›€™←↑→↓★☆✓✔✕✖✗✘♥♦·×÷−∞≈≤≥")
        {
            list.Add(ch);
        }

        return list.ToArray();
    }

    private sealed class Face
    {
        private readonly int[] _ascii = new int[384];
        private readonly Dictionary<int, int> _other = new();
        private int _fallback;

        public Face(Font font, int baseSize, float spacingFactor)
        {
            Font = font;
            BaseSize = baseSize;
            SpacingFactor = spacingFactor;
            Index(font);
        }

        public Font Font { get; set; }

        /// <summary>The rasterised glyphs not yet uploaded; null once <see cref="Font"/> has its texture.</summary>
        public Image? Atlas { get; set; }

        public int BaseSize { get; }

        public float SpacingFactor { get; private set; }

        /// <summary>Raylib's own font, which is not this set's to unload.</summary>
        public bool BuiltIn { get; private set; }

        public void UseBuiltIn(Font builtIn)
        {
            Font = builtIn;
            SpacingFactor = 0.1f;
            BuiltIn = true;
            _other.Clear();
            Index(builtIn);
        }

        private void Index(Font font)
        {
            Array.Fill(_ascii, -1);
            for (var i = 0; i < font.GlyphCount; i++)
            {
                var cp = font.Glyphs[i].Value;
                if (cp >= 0 && cp < _ascii.Length)
                {
                    _ascii[cp] = i;
                }
                else
                {
                    _other[cp] = i;
                }
            }

            _fallback = _ascii['?'] >= 0 ? _ascii['?'] : 0;
        }

        public int IndexOf(int codepoint)
        {
            if (codepoint >= 0 && codepoint < _ascii.Length && _ascii[codepoint] >= 0)
            {
                return _ascii[codepoint];
            }

            if (_other.TryGetValue(codepoint, out var j))
            {
                return j;
            }

            // A font without typographic punctuation still shows something close.
            var plain = codepoint switch
            {
                '…' or '·' or '•' => '.',
                '–' or '—' or '−' => '-',
                '‘' or '’' or '‚' => '\'',
                '“' or '”' or '„' => '"',
                '×' => 'x',
                _ => '?',
            };
            var k = _ascii[plain];
            return k >= 0 ? k : _fallback;
        }
    }
}

/// <summary>A font's sizes rasterised into atlas images, not yet uploaded.</summary>
public sealed class RasterisedFont
{
    internal RasterisedFont(string? path)
    {
        Path = path;
    }

    internal string? Path { get; }

    internal List<(Font Font, Image Atlas)> Faces { get; } = new();
}
