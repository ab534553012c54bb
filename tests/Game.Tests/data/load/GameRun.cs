using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.Hosting;
using Shelter.Engine.Services;
using Shelter.Wiring;

namespace Shelter.Game.Tests.Data.Load;

/// <summary>A data folder that outlives several runs of the game, as a player's device does.</summary>
public sealed class Device : IDisposable
{
    public Device()
    {
        Folder = Path.Combine(Path.GetTempPath(), "shelter-load-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
    }

    public string Folder { get; }

    /// <summary>The disk the runs save to.</summary>
    public FaultyDisk Disk { get; } = new();

    /// <summary>Assets folder of the next runs; the shipped assets when null.</summary>
    public string? AssetsRoot { get; set; }

    /// <summary>Whether the next runs play the tutorial; off, the main scene has none (the tests of other parts).</summary>
    public bool Tutorial { get; set; }

    /// <summary>
    /// Base address of a game server the next runs reach (signed in as <see cref="PlayerId"/>); offline when null.
    /// </summary>
    public string? Server { get; set; }

    /// <summary>The game-services player the runs sign in as when they reach <see cref="Server"/>.</summary>
    public string PlayerId { get; set; } = "player-1";

    /// <summary>The clock of the next run.</summary>
    public DateTime Now { get; set; } = new(2024, 3, 1, 9, 0, 0, DateTimeKind.Local);

    public string PathOf(string name) => Path.Combine(Folder, name.TrimStart('/'));

    public string[] FilesNamed(string prefix) => Directory.GetFiles(Folder, prefix.TrimStart('/') + "*").Select(Path.GetFileName).ToArray()!;

    /// <summary>Starts the game on this device, from the start-up scene through the whole start sequence.</summary>
    public GameRun Start() => new(this);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>One run of the game in a headless host, on a device's data folder.</summary>
public sealed class GameRun : IDisposable
{
    private readonly Device device;
    private readonly Frame.Http.SettlingTransport? web;
    private bool ended;

    internal GameRun(Device device)
    {
        this.device = device;
        ResetStatics();
        if (device.AssetsRoot != null)
        {
            Kelvane.Zombie.Data.GameAssets.Default = new Kelvane.Zombie.Data.GameAssets(device.AssetsRoot);
        }

        Host = new HeadlessHost(new HeadlessHostOptions { DataFolder = device.Folder, FilePreferences = true, StartTime = device.Now });
        if (device.Server != null)
        {
            web = new Frame.Http.SettlingTransport(device.Server);
            EngineServices.Web = web;
            Kelvane.HTTP.HTTPRequestManager.Configure(device.Server);
            var player = device.PlayerId;
            GameServicesUser.IdOverride = () => player;
        }

        SaveOptions.Current = new SaveOptions { DataFolder = Host.DataPath };
        SaveFileStore.Default = new SaveFileStore(device.Disk);
        EngineLog.Sink = (level, text) =>
        {
            if (level == LogLevel.Error)
            {
                Errors.Add(text);
            }
            else if (level == LogLevel.Warning)
            {
                Warnings.Add(text);
            }
        };
        Kelvane.Zombie.TutorialLayout.ControllerDisabled = !device.Tutorial;
        GameScenes.Launch(Host.World);
        Host.RunUntil(() => Root?.context != null, 1f);
        Get<IEventDispatcher>(ContextKeys.ContextDispatcher)
            .AddListener((int)Kelvane.Zombie.Common.GameEvent.ShowIngameNotification, text => Notices.Add((string)text!));
        Host.Step(LoadDataCommand.NoticeDelayFrames + 1);
    }

    public HeadlessHost Host { get; }

    /// <summary>Texts of the in-game notifications raised during this run.</summary>
    public List<string> Notices { get; } = new();

    /// <summary>Error lines written to the log during this run.</summary>
    public List<string> Errors { get; } = new();

    /// <summary>Warning lines written to the log during this run.</summary>
    public List<string> Warnings { get; } = new();

    public GameRoot? Root => Host.World.FindObjectOfType<GameRoot>();

    public T Get<T>() => Root!.context!.injectionBinder.GetInstance<T>();

    public T Get<T>(object name) => Root!.context!.injectionBinder.GetInstance<T>(name);

    public LoadReport Report => Get<LoadReport>();

    public IPlayerData Player => ServiceLocator.Get<IPlayerData>();

    public RoomViewModelCollection Rooms => ServiceLocator.Get<RoomViewModelCollection>();

    public WeaponAndAbilityCollection Cards => ServiceLocator.Get<WeaponAndAbilityCollection>();

    /// <summary>What this run sent to the device's <see cref="Device.Server"/>; null when it runs offline.</summary>
    public Frame.Http.SettlingTransport? Web => web;

    /// <summary>Minimises the window for a while, then brings it back.</summary>
    public void PauseFor(TimeSpan away)
    {
        Host.Pause();
        Host.Resume(away);
        Host.Step();
    }

    /// <summary>The window's close request; the device's clock goes on from the moment of the quit.</summary>
    public void Quit()
    {
        device.Now = Host.Clock.Now;
        Host.Quit();
        End();
    }

    /// <summary>Minimises the window and then the process is killed: no quit follows the pause.</summary>
    public void PauseAndKill()
    {
        Host.Pause();
        device.Now = Host.Clock.Now;
        End();
    }

    /// <summary>The process dies in play: no pause and no quit saves anything.</summary>
    public void Crash()
    {
        device.Now = Host.Clock.Now;
        End();
    }

    public void Dispose() => End();

    private void End()
    {
        if (ended)
        {
            return;
        }

        ended = true;
        Host.Dispose();
        web?.Dispose();
        EngineLog.ResetSink();
        ResetStatics();
        SaveOptions.Current = SaveOptions.FromEnvironment();
        SaveFileStore.Default = new SaveFileStore(DiskSaveFileSystem.Instance);
    }

    // A new process: no context, no shared binding and no registered service survives a run.
    private static void ResetStatics() => GameStatics.ResetAll();
}

/// <summary>The device's disk, where chosen writes fail as on a full or read-only data folder.</summary>
public sealed class FaultyDisk : ISaveFileSystem
{
    private static readonly DiskSaveFileSystem Disk = DiskSaveFileSystem.Instance;

    /// <summary>Paths whose writes fail (the bytes of a file, or a rename onto it); none when null.</summary>
    public Func<string, bool>? FailWrites { get; set; }

    /// <summary>Every write into the data folder fails, as when it is full.</summary>
    public void Full() => FailWrites = _ => true;

    public bool FileExists(string path) => Disk.FileExists(path);

    public bool EntryExists(string path) => Disk.EntryExists(path);

    public byte[] ReadAllBytes(string path) => Disk.ReadAllBytes(path);

    public void WriteAllBytesDurable(string path, ReadOnlySpan<byte> data)
    {
        Check(path);
        Disk.WriteAllBytesDurable(path, data);
    }

    public void Move(string source, string destination, bool overwrite)
    {
        Check(destination);
        Disk.Move(source, destination, overwrite);
    }

    public void Delete(string path) => Disk.Delete(path);

    public void CreateDirectory(string path) => Disk.CreateDirectory(path);

    private void Check(string path)
    {
        if (FailWrites?.Invoke(path) == true)
        {
            throw new IOException("No space left on device : '" + path + "'");
        }
    }
}
