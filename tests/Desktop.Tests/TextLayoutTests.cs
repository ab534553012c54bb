/*
 * Tests text layout, the synthesised sounds and the key table without a window or an audio device.
 * The layout tests replace the font with a fixed width per character, so expected widths are
 * character counts times 10. TextLayout.Break fills a caller's list with start and length pairs
 * into the text and returns the widest line, which the Lines helper turns back into strings.
 */
using System.Numerics;
using Shelter.Engine;

namespace Shelter.Desktop.Tests;

public class TextLayoutTests
{
    // Every character is 10 px wide.
    private static readonly Func<int, float> Mono = _ => 10f;

    private static string[] Lines(string text, float wrap, out float widest)
    {
        var lines = new List<TextLine>();
        widest = TextLayout.Break(text, wrap, Mono, lines);
        return lines.Select(l => text.Substring(l.Start, l.Length)).ToArray();
    }

    /// <summary>
    /// A wrap of 0 turns wrapping off, a line exactly as wide as the wrap still fits (12 * 10 =
    /// 120), a word too long for a line is split, and a final newline adds an empty line.
    /// </summary>
    [Theory]
    [InlineData("gas room", 0f, new[] { "gas room" })]
    [InlineData("one\ntwo\n", 0f, new[] { "one", "two", "" })]
    [InlineData("build the kitchen now", 100f, new[] { "build the", "kitchen", "now" })]
    [InlineData("abcdefghijkl", 50f, new[] { "abcde", "fghij", "kl" })]
    [InlineData("fits exactly", 120f, new[] { "fits exactly" })]
    [InlineData("a  b", 20f, new[] { "a ", "b" })]
    [InlineData("", 100f, new[] { "" })]
    public void BreaksAtNewlinesAndSpacesToFitTheWidth(string text, float wrap, string[] expected)
    {
        var lines = Lines(text, wrap, out _);
        // Only the expected side is trimmed, so Break itself must leave trailing spaces out of its
        // lines.
        Assert.Equal(expected.Select(e => e.TrimEnd()), lines);
    }

    [Fact]
    public void LineWidthsLeaveOutTrailingSpacesAndTheWidestIsReported()
    {
        var lines = new List<TextLine>();
        // "ab cdef" would be 70 wide, over the 60 allowed, so each word gets its own line.
        var widest = TextLayout.Break("ab cdef gh", 60f, Mono, lines);
        Assert.Equal(new[] { 20f, 40f, 20f }, lines.Select(l => l.Width));
        Assert.Equal(40f, widest);
    }

    [Fact]
    public void SurrogatePairsCountAsOneCharacter()
    {
        var lines = new List<TextLine>();
        // Four UTF-16 units but three characters, hence 3 * 10.
        var widest = TextLayout.Break("a\U0001F600b", 0f, Mono, lines);
        Assert.Equal(30f, widest);
    }

    [Theory]
    [InlineData(TextAlignment.TopLeft, 0f, 0f, 0f)]
    [InlineData(TextAlignment.Center, -50f, -10f, 30f)]
    [InlineData(TextAlignment.BottomRight, -100f, -20f, 60f)]
    [InlineData(TextAlignment.Top, -50f, 0f, 30f)]
    [InlineData(TextAlignment.Left, 0f, -10f, 0f)]
    public void PlacesTheBlockAndItsLinesByAlignment(TextAlignment a, float x, float y, float lineX)
    {
        Assert.Equal(new Vector2(x, y), TextLayout.BlockOffset(a, 100f, 20f));
        Assert.Equal(lineX, TextLayout.LineOffset(a, 100f, 40f));
    }
}

public class ToneSynthTests
{
    [Fact]
    public void BlipIsShortAudibleAndFadesOut()
    {
        var a = ToneSynth.Blip("tap");
        Assert.Equal(a, ToneSynth.Blip("tap"));
        Assert.InRange(a.Length, ToneSynth.SampleRate / 20, ToneSynth.SampleRate / 5);
        // The cast to int matters: Math.Abs on a short throws for short.MinValue.
        Assert.True(a.Max(s => Math.Abs((int)s)) > short.MaxValue / 10);
        Assert.True(Math.Abs((int)a[0]) < 200 && Math.Abs((int)a[^1]) < 200);
    }

    [Fact]
    public void NamesGiveDifferentBlips()
    {
        var names = new[] { "tap", "coin", "upgrade", "zombie_hit", "error" };
        // Four distinct results out of five names are enough, so one collision is tolerated.
        Assert.True(names.Select(n => string.Join(",", ToneSynth.Blip(n).Take(400))).Distinct().Count() >= 4);
    }
}

public class KeyMapTests
{
    [Fact]
    public void EveryGameKeyHasAWindowKey()
    {
        var mapped = KeyMap.Pairs.Select(p => p.Game).ToHashSet();
        var missing = Enum.GetValues<Key>().Where(k => k != Key.None && !mapped.Contains(k)).ToList();
        Assert.Empty(missing);
        Assert.DoesNotContain(KeyMap.Pairs, p => p.Raylib == Raylib_cs.KeyboardKey.Null);
    }
}
