/*
 * Checks how ArgumentParser.Parse turns a command line into options: defaults, accepted spellings
 * and rejected input. The tests call the parser directly and share no state. Rejections are
 * expected as a UsageException whose message names the problem.
 */
namespace Shelter.Desktop.Tests;

public class ArgumentParserTests
{
    [Fact]
    public void NoArgumentsGivesPortraitWindowAndNoSmokeRun()
    {
        var o = ArgumentParser.Parse(Array.Empty<string>());
        Assert.Equal((540, 960), (o.Width, o.Height));
        Assert.Null(o.Frames);
        Assert.Null(o.ScreenshotPath);
        Assert.False(o.Offline);
    }

    [Fact]
    public void ReadsEveryOptionInBothSpellings()
    {
        // Mixes "--width 720" with "--height=1280" to cover both spellings. The screenshot path is
        // accepted because a frame count is also given.
        var o = ArgumentParser.Parse(new[]
        {
            "--width", "720", "--height=1280", "--data-dir", "/tmp/d", "--frames=30", "--screenshot", "out.png",
            "--server", "http://127.0.0.1:8080/api", "--demo",
        });
        Assert.Equal((720, 1280), (o.Width, o.Height));
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal(30, o.Frames);
        Assert.Equal("out.png", o.ScreenshotPath);
        Assert.Equal("http://127.0.0.1:8080/api", o.ServerUrl);
        Assert.True(o.Demo);
        // Parsed separately, since --offline is rejected together with the --server used above.
        Assert.True(ArgumentParser.Parse(new[] { "--offline" }).Offline);
        Assert.True(ArgumentParser.Parse(new[] { "--frame-times" }).FrameTimes);
        Assert.False(o.FrameTimes);
        // Giving only the warm-up count must also switch FrameTimes on.
        var after = ArgumentParser.Parse(new[] { "--frame-times-after", "3600" });
        Assert.Equal((true, 3600), (after.FrameTimes, after.FrameTimesAfter));
        Assert.Equal(FrameTimes.DefaultWarmUpFrames, o.FrameTimesAfter);
    }

    /// <summary>
    /// The first string is a message fragment, the rest the command line. An option after
    /// --data-dir is not taken as its value, and 99999999999, too large for a 32-bit integer, gets
    /// the same message as "12abc".
    /// </summary>
    [Theory]
    [InlineData("Unknown option '--fullscreen'", "--fullscreen")]
    [InlineData("Unknown option 'extra'", "extra")]
    [InlineData("'--frames' needs a value", "--frames")]
    [InlineData("'--data-dir' needs a value", "--data-dir", "--offline")]
    [InlineData("whole number from 1", "--frames", "0")]
    [InlineData("whole number from 1", "--frames", "-5")]
    [InlineData("whole number from 90", "--width", "12abc")]
    [InlineData("whole number from 90", "--height", "99999999999")]
    [InlineData("http:// or https://", "--server", "ftp://host/")]
    [InlineData("http:// or https://", "--server", "localhost:8080")]
    [InlineData("'--screenshot' needs '--frames N'", "--screenshot", "a.png")]
    [InlineData("cannot be used together", "--offline", "--server", "http://a/")]
    [InlineData("takes no value", "--offline=yes")]
    public void RejectsBadCommandLines(string expected, params string[] args)
    {
        // Assert.Throws needs exactly UsageException; a derived or different exception fails the
        // case.
        var ex = Assert.Throws<UsageException>(() => ArgumentParser.Parse(args));
        Assert.Contains(expected, ex.Message);
    }
}
