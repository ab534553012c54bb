using System.Globalization;
using Shelter.Engine;
using Shelter.Engine.Services;

namespace Kelvane.Utils;

/// <summary>
/// Current time from the clock that ignores device time changes, and the timestamp stored under "CurrentTime".
/// Stored timestamps are the decimal text of <see cref="DateTime.ToBinary"/>; "0" or a missing key means none.
/// </summary>
public class KelvaneDateTime
{
    public const string CurrentTimeKey = "CurrentTime";

    public DateTime CurrentTime;
    public TimeSpan LastTimeRemain;

    public DateTime Now => NowTime;

    public static DateTime NowTime => EngineServices.Clock.Now;

    public static long NowTicks => NowTime.Ticks;

    public static long UtcNowTicks => NowTime.ToUniversalTime().Ticks;

    public static DateTime ReadTimestamp(DateTime defaultValue) => ReadTimestamp(CurrentTimeKey, defaultValue);

    public static void WriteTimestamp(DateTime time) => WriteTimestamp(CurrentTimeKey, time);

    /// <summary>Reads a packed timestamp; an absent, zero or unreadable value gives <paramref name="defaultValue"/>.</summary>
    public static DateTime ReadTimestamp(string key, DateTime defaultValue)
    {
        var text = Preferences.GetString(key, "0");
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var packed))
        {
            Debugger.LogWarning($"Stored timestamp under \"{key}\" is not a number; using the default.");
            return defaultValue;
        }

        if (packed == 0)
        {
            return defaultValue;
        }

        try
        {
            return DateTime.FromBinary(packed);
        }
        catch (ArgumentException)
        {
            Debugger.LogWarning($"Stored timestamp under \"{key}\" is out of range; using the default.");
            return defaultValue;
        }
    }

    public static void WriteTimestamp(string key, DateTime time) =>
        Preferences.SetString(key, time.ToBinary().ToString(CultureInfo.InvariantCulture));

    public void SetLastTimeRemain() => LastTimeRemain = CurrentTime - Now;

    /// <summary>
    /// Seconds from <paramref name="ticks"/> to now. A moment ahead of the clock (the device's clock was set back since)
    /// counts as now, so that a cool-down timed from it never runs longer than its full length.
    /// </summary>
    public static double GetLastSeconds(long ticks) => Math.Max(0, ((double)NowTicks - ticks) / TimeSpan.TicksPerSecond);
}
