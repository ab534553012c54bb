/*
 * Stores scheduled notifications as a JSON list in the data folder and mirrors that list in
 * memory. Public calls first go through EnsureLoaded, which reads the file when the folder is new
 * to this object, then change the list and write it back whole through Store. Nothing here fires a
 * notification or removes it when its time comes: an entry stays until it is cancelled or
 * replaced. File errors while loading or storing are logged, and work goes on with the list in
 * memory.
 */
using System.Text.Json;
using Kelvane.Utils;
using Shelter.Engine;
using Shelter.Engine.Services;

namespace Kelvane.Utils.Notificiation;

/// <summary>One notification waiting to fire, as the plug-in received it.</summary>
public sealed class ScheduledNotification
{
    /// <summary>
    /// The property names are the keys in the stored file, so renaming one makes entries written
    /// earlier lose that value.
    /// </summary>
    public int Id { get; set; }
    public string Title { get; set; } = string.Empty;
    public string Message { get; set; } = string.Empty;
    public string Ticker { get; set; } = string.Empty;
    public long DelayMilliseconds { get; set; }

    /// <summary>Interval of a repeating notification; null for one that fires once.</summary>
    public long? RepeatMilliseconds { get; set; }

    public int Sound { get; set; }
    public int Vibrate { get; set; }
    public int Lights { get; set; }
    public string BigIcon { get; set; } = string.Empty;
    public string SmallIcon { get; set; } = string.Empty;
    public int Color { get; set; }
    public int ExecuteMode { get; set; }
    public string Activity { get; set; } = string.Empty;
    public DateTime ScheduledAt { get; set; }
    /// <summary>
    /// ScheduledAt plus the delay, set by Schedule; for a repeating entry this is the first firing
    /// and is not moved on afterwards.
    /// </summary>
    public DateTime FiresAt { get; set; }
}

/// <summary>
/// The desktop has no notification centre the game may use, so this stand-in keeps what is scheduled in
/// "notifications.json" in the data folder (one entry per id, a later call replacing an earlier one).
/// </summary>
public sealed class DesktopNotificationPlugin : INotificationPlugin
{
    public const string FileName = "notifications.json";

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    private readonly List<ScheduledNotification> scheduled = new();
    /// <summary>
    /// The path the list was last loaded for; null before the first load.
    /// </summary>
    private string? loadedFrom;

    /// <summary>The file in the current data folder.</summary>
    public static string FilePath => Path.Combine(EngineServices.DataFolder, FileName);

    /// <summary>What is scheduled now, in the order it was scheduled.</summary>
    public IReadOnlyList<ScheduledNotification> Scheduled
    {
        get
        {
            EnsureLoaded();
            // This is the live list, not a copy, so take a copy before scheduling or cancelling
            // while looping over it.
            return scheduled;
        }
    }

    /// <summary>Reads a notifications file; an unreadable one reads as empty.</summary>
    public static List<ScheduledNotification> ReadFile(string path)
    {
        if (!File.Exists(path))
        {
            return new List<ScheduledNotification>();
        }

        // A null in the list is no notification; the others are kept.
        var read = JsonSerializer.Deserialize<List<ScheduledNotification?>>(BoundedFile.ReadAllBytes(path), Json);
        // A file holding just null gives an empty list, and [null, {...}] gives one entry.
        // Malformed JSON throws JsonException to the caller; EnsureLoaded catches it.
        return read?.OfType<ScheduledNotification>().ToList() ?? new List<ScheduledNotification>();
    }

    public void SetNotification(int id, long delayMilliseconds, string title, string message, string ticker, int sound, int vibrate, int lights,
        string bigIcon, string smallIcon, int bgColor, int executeMode, string activity)
    {
        // RepeatMilliseconds stays null, which marks the entry as firing once.
        Schedule(new ScheduledNotification
        {
            Id = id,
            DelayMilliseconds = delayMilliseconds,
            Title = title,
            Message = message,
            Ticker = ticker,
            Sound = sound,
            Vibrate = vibrate,
            Lights = lights,
            BigIcon = bigIcon,
            SmallIcon = smallIcon,
            Color = bgColor,
            ExecuteMode = executeMode,
            Activity = activity,
        });
    }

    public void SetRepeatingNotification(int id, long delayMilliseconds, string title, string message, string ticker, long repeatMilliseconds,
        int sound, int vibrate, int lights, string bigIcon, string smallIcon, int bgColor, string activity)
    {
        // No execute mode is received here, so ExecuteMode stays 0.
        Schedule(new ScheduledNotification
        {
            Id = id,
            DelayMilliseconds = delayMilliseconds,
            Title = title,
            Message = message,
            Ticker = ticker,
            RepeatMilliseconds = repeatMilliseconds,
            Sound = sound,
            Vibrate = vibrate,
            Lights = lights,
            BigIcon = bigIcon,
            SmallIcon = smallIcon,
            Color = bgColor,
            Activity = activity,
        });
    }

    public void CancelNotification(int id)
    {
        EnsureLoaded();
        // An unknown id changes nothing, so the file is not rewritten.
        if (scheduled.RemoveAll(n => n.Id == id) > 0)
        {
            Store();
        }
    }

    public void CancelAll()
    {
        EnsureLoaded();
        var hadAny = scheduled.Count > 0;
        scheduled.Clear();
        // An existing file is rewritten even if the list was empty, which also replaces an
        // unreadable file that could not be moved aside. With neither entries nor a file, none is
        // created.
        if (hadAny || File.Exists(FilePath))
        {
            Store();
        }
    }

    private void Schedule(ScheduledNotification notification)
    {
        // Loading must come first, or Store would overwrite the saved entries with just the new
        // one.
        EnsureLoaded();
        var now = KelvaneDateTime.NowTime;
        notification.ScheduledAt = now;
        // Uses the same reading of the clock as ScheduledAt, so the two differ by the delay. A
        // delay beyond the DateTime range throws here, before the list is touched.
        notification.FiresAt = now.AddMilliseconds(notification.DelayMilliseconds);
        // Replacing moves the entry to the end: with ids 1, 2, 3, scheduling 2 again gives 1, 3,
        // 2.
        scheduled.RemoveAll(n => n.Id == notification.Id);
        scheduled.Add(notification);
        Store();
        // Whole seconds, cut off: 1500 ms is logged as 1 s.
        Debugger.Log("Local notification " + notification.Id + " in " + (notification.DelayMilliseconds / 1000) + " s: " + notification.Message);
    }

    // The data folder can change between runs of a host; what is scheduled belongs to the folder.
    private void EnsureLoaded()
    {
        var path = FilePath;
        if (loadedFrom == path)
        {
            return;
        }

        // Set before reading, so a file that fails to load is not tried again on every call. The
        // old folder's entries are cleared so they cannot be stored in the new one.
        loadedFrom = path;
        scheduled.Clear();
        try
        {
            scheduled.AddRange(ReadFile(path));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Debugger.LogWarning("Notifications file " + path + " is unreadable (" + e.Message + "); " + KeepAside(path));
        }
    }

    private static string KeepAside(string path)
    {
        try
        {
            // Returns text for the warning instead of throwing, so a failed move does not stop the
            // load.
            return "kept as " + AtomicFile.KeepAside(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "it could not be moved aside: " + e.Message;
        }
    }

    private void Store()
    {
        try
        {
            // Writes to the current folder, so callers must run EnsureLoaded first. If writing
            // fails, the change stays in memory and goes out with the next successful store.
            AtomicFile.WriteAllBytes(FilePath, JsonSerializer.SerializeToUtf8Bytes(scheduled, Json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debugger.LogError("Notifications file " + FilePath + " could not be written: " + e.Message);
        }
    }
}
