using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Shelter.Engine.Services;

/// <summary>A clock on the local time line that ignores changes of the wall clock.</summary>
public interface IMonotonicClock
{
    /// <summary>The current local time.</summary>
    DateTime Now { get; }
}

/// <summary>Wall time captured at start plus a stopwatch.</summary>
public sealed class SystemMonotonicClock : IMonotonicClock
{
    private readonly DateTime _start = DateTime.Now;
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    /// <inheritdoc />
    public DateTime Now => _start + _watch.Elapsed;
}

/// <summary>A clock that moves only when told to.</summary>
public sealed class ManualClock : IMonotonicClock
{
    /// <summary>Starts at <paramref name="start"/>.</summary>
    public ManualClock(DateTime start)
    {
        Now = start;
    }

    /// <inheritdoc />
    public DateTime Now { get; set; }

    /// <summary>Moves the clock forward.</summary>
    public void Advance(TimeSpan span) => Now += span;
}

/// <summary>Facts about the device.</summary>
public interface IDeviceInfo
{
    /// <summary>An identifier that stays the same across runs.</summary>
    string UniqueIdentifier { get; }

    /// <summary>Operating system description.</summary>
    string OperatingSystem { get; }

    /// <summary>The device's name.</summary>
    string DeviceName { get; }

    /// <summary>The device's model.</summary>
    string DeviceModel { get; }
}

/// <summary>The machine's own facts; the identifier is kept in "device_id" in the data folder.</summary>
public sealed class SystemDeviceInfo : IDeviceInfo
{
    private readonly string _folder;
    private string? _id;

    /// <summary>Reads (or creates) the identifier in <paramref name="dataFolder"/>.</summary>
    public SystemDeviceInfo(string dataFolder)
    {
        _folder = dataFolder;
    }

    /// <inheritdoc />
    public string UniqueIdentifier => _id ??= LoadOrCreateId();

    /// <inheritdoc />
    public string OperatingSystem => RuntimeInformation.OSDescription;

    /// <inheritdoc />
    public string DeviceName => Environment.MachineName;

    /// <inheritdoc />
    public string DeviceModel => $"Desktop {RuntimeInformation.OSArchitecture}";

    // An id is a short line; anything larger is no id of ours and is kept aside like other unreadable text.
    private static string ReadId(string path)
    {
        try
        {
            return BoundedFile.ReadAllText(path, 4096).Trim();
        }
        catch (FileTooLargeException)
        {
            return "";
        }
    }

    private string LoadOrCreateId()
    {
        var path = Path.Combine(_folder, "device_id");
        try
        {
            if (File.Exists(path))
            {
                var text = ReadId(path);
                if (text.Length >= 16 && text.All(char.IsAsciiLetterOrDigit))
                {
                    return text;
                }

                AtomicFile.KeepAside(path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Device id unreadable: {ex.Message}");
        }

        var id = Guid.NewGuid().ToString("N");
        try
        {
            AtomicFile.WriteAllText(path, id);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A full or read-only data folder must not stop the game: the id holds for this run.
            EngineLog.Warning($"Device id not stored ({ex.Message}); a new one is made at the next start.");
        }

        return id;
    }
}

/// <summary>Fixed device facts for headless runs and tests.</summary>
public sealed class StaticDeviceInfo : IDeviceInfo
{
    /// <inheritdoc />
    public string UniqueIdentifier { get; set; } = "headless-device-0001";

    /// <inheritdoc />
    public string OperatingSystem { get; set; } = "Headless";

    /// <inheritdoc />
    public string DeviceName { get; set; } = "headless";

    /// <inheritdoc />
    public string DeviceModel { get; set; } = "Headless";
}

/// <summary>Opens addresses in the user's browser.</summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="url"/>; false when it was refused or failed.</summary>
    bool Open(string url);
}

/// <summary>Opens http, https and mailto addresses with the system's handler; anything else is refused.</summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    /// <inheritdoc />
    public bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeMailto))
        {
            EngineLog.Warning($"Refused to open '{url}': only http, https and mailto addresses are opened.");
            return false;
        }

        try
        {
            using var p = Process.Start(new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true });
            return true;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            EngineLog.Warning($"Could not open '{url}': {ex.Message}");
            return false;
        }
    }
}

/// <summary>Records the addresses it is asked to open.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    /// <summary>Every address asked for, in order.</summary>
    public List<string> Opened { get; } = new();

    /// <inheritdoc />
    public bool Open(string url)
    {
        Opened.Add(url);
        return true;
    }
}

/// <summary>Named sounds and music.</summary>
public interface IAudio
{
    /// <summary>Plays a sound effect once.</summary>
    void PlaySound(string name, float volume = 1f);

    /// <summary>Starts a music track, replacing the current one.</summary>
    void PlayMusic(string name, bool loop = true);

    /// <summary>Stops the music.</summary>
    void StopMusic();

    /// <summary>Sets the music volume 0..1.</summary>
    void SetMusicVolume(float volume);

    /// <summary>True while music plays.</summary>
    bool IsMusicPlaying { get; }
}

/// <summary>Audio that plays nothing and records what it was asked to play.</summary>
public sealed class RecordingAudio : IAudio
{
    /// <summary>Every sound played, with its volume, in order.</summary>
    public List<(string Name, float Volume)> Sounds { get; } = new();

    /// <summary>The music track last started.</summary>
    public string? Music { get; private set; }

    /// <summary>Whether the track loops.</summary>
    public bool MusicLoops { get; private set; }

    /// <summary>The music volume.</summary>
    public float MusicVolume { get; private set; } = 1f;

    /// <inheritdoc />
    public bool IsMusicPlaying { get; private set; }

    /// <summary>Keep at most this many sounds in <see cref="Sounds"/> (oldest dropped).</summary>
    public int MaxRecorded { get; set; } = 10_000;

    /// <inheritdoc />
    public void PlaySound(string name, float volume = 1f)
    {
        if (Sounds.Count >= MaxRecorded)
        {
            Sounds.RemoveAt(0);
        }

        Sounds.Add((name, volume));
    }

    /// <inheritdoc />
    public void PlayMusic(string name, bool loop = true)
    {
        Music = name;
        MusicLoops = loop;
        IsMusicPlaying = true;
    }

    /// <inheritdoc />
    public void StopMusic() => IsMusicPlaying = false;

    /// <inheritdoc />
    public void SetMusicVolume(float volume) => MusicVolume = Math.Clamp(volume, 0f, 1f);
}

/// <summary>The platform services the host installs; the engine's defaults are harmless stand-ins.</summary>
public static class EngineServices
{
    /// <summary>The web transport, polled once a frame; null when the host has none.</summary>
    public static IWebTransport? Web { get; set; }

    /// <summary>The preferences store (saved when the app pauses or quits).</summary>
    public static IPreferences Preferences { get; set; } = new MemoryPreferences();

    /// <summary>Sound and music.</summary>
    public static IAudio Audio { get; set; } = new RecordingAudio();

    /// <summary>The clock that ignores wall-clock changes.</summary>
    public static IMonotonicClock Clock { get; set; } = new SystemMonotonicClock();

    /// <summary>Device facts.</summary>
    public static IDeviceInfo Device { get; set; } = new StaticDeviceInfo();

    /// <summary>Opens addresses.</summary>
    public static IUrlOpener UrlOpener { get; set; } = new RecordingUrlOpener();

    /// <summary>The data folder (see <see cref="Services.DataFolder"/>).</summary>
    public static string DataFolder
    {
        get => Services.DataFolder.Current;
        set => Services.DataFolder.Current = value;
    }

    internal static void Reset()
    {
        Web = null;
        Preferences = new MemoryPreferences();
        Audio = new RecordingAudio();
        Clock = new SystemMonotonicClock();
        Device = new StaticDeviceInfo();
        UrlOpener = new RecordingUrlOpener();
        Services.DataFolder.Reset();
    }
}
