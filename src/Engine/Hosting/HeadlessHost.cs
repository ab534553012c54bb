using System.Numerics;
using System.Runtime.CompilerServices;
using Shelter.Engine.Services;

namespace Shelter.Engine.Hosting;

/// <summary>Settings of a <see cref="HeadlessHost"/>.</summary>
public sealed class HeadlessHostOptions
{
    /// <summary>Screen size in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    /// <summary>Data folder to use; null makes a fresh temporary folder that is deleted on dispose.</summary>
    public string? DataFolder { get; set; }

    /// <summary>Keep preferences in "preferences.json" in the data folder instead of memory.</summary>
    public bool FilePreferences { get; set; }

    /// <summary>Local time the clock starts at.</summary>
    public DateTime StartTime { get; set; } = new(2024, 1, 1, 12, 0, 0, DateTimeKind.Local);

    /// <summary>Rethrow, after the frame, the first exception caught in a hook, routine or callback.</summary>
    public bool ThrowOnErrors { get; set; } = true;
}

/// <summary>
/// Runs the world without a window at a fixed 1/60 s step, with a manual clock advanced by the frames,
/// recording audio, a scripted web transport and fixed device facts. Disposing it resets every engine static.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>Seconds per frame.</summary>
    public const float FrameSeconds = 1f / 60f;

    private readonly List<(Exception Error, string Where)> _errors = new();
    private readonly bool _ownsFolder;
    private readonly bool _throwOnErrors;
    private bool _disposed;
    private long _frames;

    /// <summary>Creates the host and makes its world current.</summary>
    public HeadlessHost(HeadlessHostOptions? options = null)
    {
        options ??= new HeadlessHostOptions();
        _throwOnErrors = options.ThrowOnErrors;
        World = new GameWorld { ScreenSize = options.ScreenSize };
        GameWorld.Current = World;
        _ownsFolder = options.DataFolder == null;
        DataPath = options.DataFolder ?? Path.Combine(Path.GetTempPath(), "shelter-headless-" + Guid.NewGuid().ToString("N"));
        EngineServices.DataFolder = DataPath;
        DataPath = EngineServices.DataFolder;
        Clock = new ManualClock(options.StartTime);
        AtomicFile.RemoveLeftovers(DataPath);
        Preferences = options.FilePreferences ? new FilePreferences(Path.Combine(DataPath, "preferences.json")) : new MemoryPreferences();
        EngineServices.Clock = Clock;
        EngineServices.Audio = Audio;
        EngineServices.Web = Web;
        EngineServices.Preferences = Preferences;
        EngineServices.Device = Device;
        EngineServices.UrlOpener = Urls;
        GameWorld.ExceptionCaught += OnError;
    }

    /// <summary>The world being run.</summary>
    public GameWorld World { get; }

    /// <summary>The clock, advanced 1/60 s per frame and by <see cref="Resume"/>.</summary>
    public ManualClock Clock { get; }

    /// <summary>What was played.</summary>
    public RecordingAudio Audio { get; } = new();

    /// <summary>The scripted web transport.</summary>
    public ScriptedWebTransport Web { get; } = new();

    /// <summary>The preferences store.</summary>
    public IPreferences Preferences { get; }

    /// <summary>Device facts.</summary>
    public StaticDeviceInfo Device { get; } = new();

    /// <summary>Addresses the game asked to open.</summary>
    public RecordingUrlOpener Urls { get; } = new();

    /// <summary>The data folder.</summary>
    public string DataPath { get; }

    /// <summary>Screen size in pixels (540 x 960 by default).</summary>
    public Vector2 Screen
    {
        get => World.ScreenSize;
        set => World.ScreenSize = value;
    }

    /// <summary>Loads a scene into the world.</summary>
    public Scene LoadScene(Scene scene, bool additive = false)
    {
        World.LoadScene(scene, additive);
        return scene;
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(FrameSeconds);

            // Whole ticks per frame that add up exactly: 60 frames are exactly one second on the clock.
            var ticks = (_frames + 1) * TimeSpan.TicksPerSecond / 60 - _frames * TimeSpan.TicksPerSecond / 60;
            _frames++;
            Clock.Advance(TimeSpan.FromTicks(ticks));
            ThrowPendingError();
        }
    }

    /// <summary>Runs frames covering <paramref name="seconds"/> seconds.</summary>
    public void RunSeconds(float seconds) => Step(FramesFor(seconds));

    /// <summary>Runs frames until <paramref name="condition"/> holds; throws <see cref="TimeoutException"/> naming it after <paramref name="timeoutSeconds"/>.</summary>
    public void RunUntil(Func<bool> condition, float timeoutSeconds, [CallerArgumentExpression(nameof(condition))] string? what = null)
    {
        var limit = FramesFor(timeoutSeconds);
        for (var frame = 0; !condition(); frame++)
        {
            if (frame >= limit)
            {
                throw new TimeoutException($"Timed out after {timeoutSeconds} s waiting for {what}.");
            }

            Step();
        }
    }

    /// <summary>
    /// Taps the centre of the node's hit area (its own, else the first in its sub-tree). Fails when the
    /// node is hidden, off screen, clipped, or when another hit area is on top at that point.
    /// </summary>
    public void Tap(Node node) => TapScreen(TapPoint(node));

    /// <summary>The screen point <see cref="Tap(Node)"/> would press; throws as it would.</summary>
    public Vector2 TapPoint(Node node)
    {
        var path = node.Path;
        if (node.IsDestroying || !node.ActiveInHierarchy)
        {
            throw new InvalidOperationException($"Cannot tap '{path}': it is not active.");
        }

        var area = node.GetComponent<HitArea>() ?? node.GetComponentInChildren<HitArea>();
        if (area == null)
        {
            throw new InvalidOperationException($"Cannot tap '{path}': it has no hit area.");
        }

        var list = RefreshDrawList();
        HitTarget? mine = null;
        foreach (var h in list.HitTargets)
        {
            if (h.Area == area)
            {
                mine = h;
            }
        }

        if (mine == null)
        {
            throw new InvalidOperationException($"Cannot tap '{path}': its hit area is not drawn (disabled or not in a loaded scene).");
        }

        var p = mine.Value.ScreenCenter;
        if (p.X < 0 || p.Y < 0 || p.X > Screen.X || p.Y > Screen.Y)
        {
            throw new InvalidOperationException($"Cannot tap '{path}': its centre ({p.X:0}, {p.Y:0}) is off screen.");
        }

        if (!mine.Value.Contains(p))
        {
            throw new InvalidOperationException($"Cannot tap '{path}': it is clipped out at ({p.X:0}, {p.Y:0}).");
        }

        var top = list.HitTest(p);
        if (top == null || !top.Value.Area.Node.IsChildOf(node))
        {
            throw new InvalidOperationException($"Cannot tap '{path}': '{top?.Area.Node.Path}' is on top at ({p.X:0}, {p.Y:0}).");
        }

        return p;
    }

    /// <summary>Presses and releases at a screen point (one frame each).</summary>
    public void TapScreen(Vector2 screen)
    {
        World.Input.PointerDown(screen);
        Step();
        World.Input.PointerUp(screen);
        Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="frames"/> frames and releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        frames = Math.Max(1, frames);
        World.Input.PointerDown(from);
        Step();
        for (var i = 1; i <= frames; i++)
        {
            World.Input.PointerMove(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }

        World.Input.PointerUp(to);
        Step();
    }

    /// <summary>Presses and releases a key (one frame each).</summary>
    public void PressKey(Key key)
    {
        World.Input.KeyDown(key);
        Step();
        World.Input.KeyUp(key);
        Step();
    }

    /// <summary>Sends the app to the background.</summary>
    public void Pause() => World.ApplicationPause(true);

    /// <summary>Brings the app back after <paramref name="away"/> on the clock (frames do not run meanwhile).</summary>
    public void Resume(TimeSpan away)
    {
        // Time away passes for the disk too: what the pause handed to the background writer is written.
        BackgroundWriter.WaitIdle();
        Clock.Advance(away);
        World.ApplicationPause(false);
        ThrowPendingError();
    }

    /// <summary>Quits the app: quit hooks run, then every scene is destroyed.</summary>
    public void Quit()
    {
        World.ApplicationQuit();
        ThrowPendingError();
    }

    /// <summary>Texts of active, visible labels in drawing order.</summary>
    public List<string> VisibleTexts()
    {
        var list = RefreshDrawList();
        var texts = new List<string>();
        foreach (ref readonly var cmd in list.Commands)
        {
            if (IsVisibleText(cmd))
            {
                texts.Add(cmd.Text!);
            }
        }

        return texts;
    }

    /// <summary>The visible label showing exactly <paramref name="text"/>, or null.</summary>
    public Label? FindLabel(string text)
    {
        var list = RefreshDrawList();
        foreach (ref readonly var cmd in list.Commands)
        {
            if (IsVisibleText(cmd) && cmd.TextSpan.SequenceEqual(text))
            {
                return (Label)cmd.Source!;
            }
        }

        return null;
    }

    /// <summary>Finds a node by a path from a root of a loaded scene, such as "Main/HUD/Gas".</summary>
    public Node? Find(string path) => World.Find(path);

    /// <summary>Rebuilds and returns the world's draw list.</summary>
    public DrawList RefreshDrawList()
    {
        World.DrawListBuilder.Build(World.DrawList);
        return World.DrawList;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        BackgroundWriter.WaitIdle();
        GameWorld.ExceptionCaught -= OnError;
        EngineStatics.ResetAll();
        if (_ownsFolder)
        {
            try
            {
                Directory.Delete(DataPath, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }

    private bool IsVisibleText(in DrawCommand cmd)
    {
        if (cmd.Kind != DrawKind.Text || cmd.TextSpan.IsEmpty || cmd.Color.A <= 0.001f)
        {
            return false;
        }

        var p = cmd.Position;
        if (p.X < 0 || p.Y < 0 || p.X > Screen.X || p.Y > Screen.Y)
        {
            return false;
        }

        return !cmd.Clipped || cmd.Clip.Contains(p);
    }

    private static int FramesFor(float seconds) => Math.Max(0, (int)Math.Ceiling(seconds * 60f - 1e-3f));

    private void OnError(Exception error, string where) => _errors.Add((error, where));

    private void ThrowPendingError()
    {
        if (_errors.Count == 0)
        {
            return;
        }

        var (error, where) = _errors[0];
        _errors.Clear();
        if (_throwOnErrors)
        {
            throw new InvalidOperationException($"{where}: {error.Message}", error);
        }
    }
}
