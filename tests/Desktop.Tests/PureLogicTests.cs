/*
 * Tests four desktop helpers that need no window: Letterbox, Placeholders, PictureCheck and
 * AssetPaths. Each test passes literal input straight to a helper and compares the result, so the
 * cases share no state and can run in any order. The letterbox cases all use a game view of 540 by
 * 960.
 */
using System.Numerics;

namespace Shelter.Desktop.Tests;

public class LetterboxTests
{
    /// <summary>
    /// The scale is the smaller of width / 540 and height / 960, and the space left over is halved:
    /// 270x1000 gives 0.5, a picture 480 high and bars of (1000 - 480) / 2 = 260.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 1)]
    [InlineData(1080, 1920, 0, 0, 2)]
    [InlineData(1280, 960, 370, 0, 1)] // wide window: bars left and right
    [InlineData(540, 1200, 0, 120, 1)] // tall window: bars top and bottom
    [InlineData(270, 1000, 0, 260, 0.5)]
    public void FitsTheGameViewCentredWithBars(int w, int h, float ox, float oy, float scale)
    {
        var box = Letterbox.Fit(w, h, 540, 960);
        Assert.Equal((ox, oy, scale), (box.OffsetX, box.OffsetY, box.Scale));
        Assert.True(box.Width <= w && box.Height <= h);
    }

    [Fact]
    public void MapsWindowPointsToGamePointsAndBack()
    {
        var box = Letterbox.Fit(1280, 960, 540, 960);
        Assert.Equal(new Vector2(0, 0), box.WindowToGame(new Vector2(370, 0)));
        Assert.Equal(new Vector2(270, 480), box.WindowToGame(new Vector2(640, 480)));
        // The picture starts at x = 370, so window x 10 becomes game x -360: points on a bar are
        // still converted, and ContainsGamePoint has to tell them apart.
        var onBar = box.WindowToGame(new Vector2(10, 10));
        Assert.False(box.ContainsGamePoint(onBar));
        Assert.True(box.ContainsGamePoint(new Vector2(539, 959)));

        // Scale 2 with bars 40 high: (123, 456) goes to (246, 952) and must come back exactly.
        var scaled = Letterbox.Fit(1080, 2000, 540, 960);
        var game = new Vector2(123, 456);
        Assert.Equal(game, scaled.WindowToGame(scaled.GameToWindow(game)));
    }

    [Fact]
    public void ZeroSizedWindowKeepsAUsableMapping()
    {
        // A scale of 0 could not be inverted by WindowToGame, so an empty window falls back to 1.
        var box = Letterbox.Fit(0, 0, 540, 960);
        Assert.Equal(1f, box.Scale);
    }
}

public class PlaceholderTests
{
    [Fact]
    public void ColourIsStableAndDiffersBetweenNames()
    {
        Assert.Equal(Placeholders.ColorFor("icon_gas"), Placeholders.ColorFor("icon_gas"));
        var names = new[] { "icon_gas", "icon_diamond", "room_kitchen", "btn_close", "zombie_big", "a", "b" };
        Assert.Equal(names.Length, names.Select(Placeholders.ColorFor).Distinct().Count());
    }

    [Fact]
    public void ColourIsNeitherTooDarkNorWhite()
    {
        foreach (var name in new[] { "", "x", "room_bg_01", "UI/Buttons/Green" })
        {
            var (r, g, b) = Placeholders.ColorFor(name);
            var max = Math.Max(r, Math.Max(g, b));
            var min = Math.Min(r, Math.Min(g, b));
            Assert.InRange(max, 170, 235);
            Assert.True(max - min > 60, $"'{name}' is too grey");
        }
    }

    /// <summary>
    /// Only the part after the last slash counts; separators and a step from lower to upper case
    /// become spaces, and the ellipsis of a cut label counts towards the limit.
    /// </summary>
    [Theory]
    [InlineData("icon_gas", "icon gas")]
    [InlineData("ui/buttons/btnGreen", "btn Green")]
    [InlineData("room-kitchen.big", "room kitc…")]
    [InlineData("__", "?")]
    [InlineData("", "?")]
    public void LabelIsTheShortLastPart(string name, string label)
    {
        Assert.Equal(label, Placeholders.LabelFor(name));
        Assert.True(Placeholders.LabelFor(name).Length <= Placeholders.MaxLabelLength);
    }
}

public class PictureCheckTests
{
    [Fact]
    public void FlatOrEmptyPicturesAreRejected()
    {
        // Problem returns null for a usable picture and a message otherwise; one differing pixel
        // is enough to pass.
        Assert.NotNull(PictureCheck.Problem(ReadOnlySpan<uint>.Empty));
        Assert.Contains("same colour", PictureCheck.Problem(new uint[] { 0xFF000000, 0xFF000000, 0xFF000000 }));
        Assert.Null(PictureCheck.Problem(new uint[] { 0xFF000000, 0xFF000000, 0xFF0000FF }));
    }
}

public class AssetPathsTests
{
    [Theory]
    [InlineData("icon")]
    [InlineData("ui/icon")]
    public void ResolvesPlainNamesInsideTheFolder(string name)
    {
        var paths = new AssetPaths("/opt/game/assets");
        Assert.Equal($"/opt/game/assets/sprites/{name}.png", paths.Resolve("sprites", name, ".png"));
    }

    /// <summary>
    /// A refused name gives null, not an exception.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("ui/../../x")]
    [InlineData("/etc/passwd")]
    [InlineData("a\\b")]
    [InlineData("a//b")]
    [InlineData("")]
    public void RefusesNamesThatLeaveTheFolder(string name)
    {
        Assert.Null(new AssetPaths("/opt/game/assets").Resolve("sprites", name, ".png"));
    }
}
