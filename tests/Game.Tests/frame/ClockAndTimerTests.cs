/*
 * Checks the stored timestamp, the seconds spent away and the camera size for a screen shape. The
 * timestamp tests work on an in-memory preference store put in place of the engine's, so nothing
 * reaches real settings. Dispose swaps in a fresh store to keep values from leaking into the next
 * test.
 */
using Kelvane.Utils;
using Kelvane.Zombie;
using Shelter.Engine.Services;

namespace Shelter.Game.Tests.Frame;

public sealed class ClockAndTimerTests : IDisposable
{
    private readonly MemoryPreferences prefs = new();

    public ClockAndTimerTests()
    {
        GameStatics.ResetAll();
        // Set after the reset, so that the reset cannot displace it.
        EngineServices.Preferences = prefs;
    }

    public void Dispose()
    {
        EngineServices.Preferences = new MemoryPreferences();
        GameStatics.ResetAll();
    }

    [Theory]
    [InlineData(null)]
    [InlineData("0")]
    [InlineData("not a number")]
    [InlineData("12,5")]
    public void ReadTimestampFallsBackToTheDefault(string? stored)
    {
        // Null stands for a key that was never written.
        if (stored != null)
        {
            prefs.SetString(KelvaneDateTime.CurrentTimeKey, stored);
        }

        var fallback = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Local);
        Assert.Equal(fallback, KelvaneDateTime.ReadTimestamp(fallback));
    }

    [Theory]
    [InlineData(DateTimeKind.Local)]
    [InlineData(DateTimeKind.Utc)]
    public void TimestampRoundTripsThroughThePackedDecimalForm(DateTimeKind kind)
    {
        // The extra ticks are a fraction of a second, which a format cut to whole seconds would
        // lose.
        var time = new DateTime(2026, 12, 27, 13, 0, 0, kind).AddTicks(1234567);
        KelvaneDateTime.WriteTimestamp(time);

        var text = prefs.GetString(KelvaneDateTime.CurrentTimeKey);
        Assert.Equal(time.ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture), text);
        Assert.Equal(time, KelvaneDateTime.ReadTimestamp(DateTime.MinValue));
        // DateTime equality ignores Kind, so it needs its own check.
        Assert.Equal(kind, KelvaneDateTime.ReadTimestamp(DateTime.MinValue).Kind);
    }

    [Theory]
    [InlineData(90.6, 90)]
    [InlineData(0.99, 0)]
    [InlineData(-3.0, 0)]
    [InlineData(double.NaN, 0)]
    [InlineData(1e12, int.MaxValue)]
    public void SecondsAwayTruncateAndNeverGoNegative(double seconds, int expected)
    {
        Assert.Equal(expected, SampleTimer.SecondsAway(seconds));
    }

    /// <summary>
    /// The limit is a height of 1.9 times the width: 1900 by 1000 still gets 48, and 1901 gets 55.
    /// </summary>
    [Theory]
    [InlineData(540f, 960f, 48f)]
    [InlineData(1000f, 1900f, 48f)]
    [InlineData(1000f, 1901f, 55f)]
    [InlineData(1080f, 2400f, 55f)]
    public void CameraSizeDependsOnAStrictlyTallerScreen(float width, float height, float expected)
    {
        Assert.Equal(expected, LoadingGameRoot.CameraSizeFor(width / height));
    }
}
