using Shelter.Engine;

namespace Shelter.Game.Tests.Frame.UI;

/// <summary>The headless reader of the shipped font's advances, as the desktop renderer sizes its glyphs.</summary>
public sealed class FontMetricsTests
{
    private static readonly string FontFile = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans-Bold.ttf");

    [Fact]
    public void AdvancesComeFromTheFontCutToWholePixelsAtTheRasterSizeAndScaled()
    {
        var font = FontMetrics.Load(FontFile);
        // DejaVu Sans Bold: 'W' is 2259 units, '.' 778, on a height of 2384 units (ascent 1901, descent 483).
        Assert.Equal((int)(2259 * 32f / 2384), font.Advance('W', 32f));
        Assert.Equal((int)(778 * 32f / 2384) * 30f / 32f, font.Advance('.', 30f), 4);
        Assert.True(font.Advance('W', 20f) > font.Advance('i', 20f));
        // Beyond the largest raster size the glyphs are scaled up from it.
        Assert.Equal(font.Advance('W', 96f) * 2f, font.Advance('W', 192f), 3);
        Assert.Equal(font.Advance(0x10FFFF, 20f), font.Advance(0x10FFFE, 20f));
    }

    [Fact]
    public void ABlockIsMeasuredAsTheRendererLaysItOut()
    {
        var font = FontMetrics.Load(FontFile);
        var one = font.Measure("Bedroom speed x2", 20f);
        Assert.Equal(20f, one.Y);
        var wrapped = font.Measure("Bedroom speed x2", 20f, one.X - 1f);
        Assert.Equal(20f + 20f * FontMetrics.LineHeightFactor, wrapped.Y, 3);
        Assert.True(wrapped.X < one.X);
    }

    [Fact]
    public void AFileThatIsNoFontIsRefusedWithTheMissingTable()
    {
        var bytes = new byte[64];
        var e = Assert.Throws<InvalidDataException>(() => FontMetrics.Read(bytes));
        Assert.Contains("hhea", e.Message, StringComparison.Ordinal);
    }
}
