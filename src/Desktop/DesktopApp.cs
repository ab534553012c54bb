using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Shelter.Engine;
using Shelter.Engine.Services;
using RColor = Raylib_cs.Color;

namespace Shelter.Desktop;

/// <summary>
/// The window and its frame loop: input from the window, one fixed 1/60 s step of the world, the draw
/// list into a render texture of the game's size, then that texture letterboxed into the window.
/// </summary>
public sealed unsafe class DesktopApp : IDisposable
{
    public const int GameWidth = 540;
    public const int GameHeight = 960;
    public const string Title = "Shelter";

    /// <summary>Exit code of a smoke run whose picture is missing or blank.</summary>
    public const int BlankPictureExitCode = 3;

    private const float FrameSeconds = 1f / 60f;
    private const double MinimisedSleepSeconds = 0.05;

    // Blending that keeps the render texture opaque where its background is, so translucent
    // drawing does not darken when the texture is drawn into the window.
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlOne = 1;
    private const int GlFuncAdd = 0x8006;

    private readonly DesktopOptions _options;
    private readonly List<PosixSignalRegistration> _signals = new();
    private readonly System.Text.StringBuilder _typed = new();
    private volatile bool _quitRequested;
    private bool _windowOpen;
    private RenderTexture2D _target;
    private TextureCache? _textures;
    private FontSet? _fonts;
    private Renderer? _renderer;
    private RaylibAudio? _audio;
    private HttpWebTransport? _web;
    private Task<IAsyncDisposable?>? _server;
    private Task<nint?>? _opening;
    private readonly TaskCompletionSource _firstFrameShown = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly WindowInputQueue _input = new();
    private bool _inputHooked;

    public DesktopApp(DesktopOptions options)
    {
        _options = options;
    }

    /// <summary>Opens the window, runs the game built by <paramref name="launch"/> until it is closed (or the frame count is reached) and returns the exit code.</summary>
    public int Run(Action<GameWorld> launch)
    {
        // The window opens first: it is the slowest part of the start and needs nothing of the rest. The font's
        // glyphs are rasterised on a worker meanwhile; only their upload needs the window.
        _opening = OpenWindowOnWorker();
        var assets = AssetPaths.NextToExecutable();
        var rasterising = Task.Run(() => FontSet.Rasterise(assets.FindFont()));
        InstallServices();
        InstallAudio(assets);

        // The game is built while the window opens: neither needs the other until the first frame.
        var world = new GameWorld { ScreenSize = new Vector2(GameWidth, GameHeight), TargetFrameRate = 60 };
        GameWorld.Current = world;
        launch(world);

        // Nothing can be pressed before the window is there, so the first frame's step runs while it opens, and
        // the images that frame shows are read meanwhile.
        world.Step(FrameSeconds);
        var stepped = true;
        _textures = new TextureCache(assets, Kelvane.Zombie.SpriteRegistry.ImageStem);
        _textures.Decode(world.DrawList);
        var uploading = true;
        TakeWindow();
        _inputHooked = GlfwInputHook.TryInstall(_input);
        if (!_inputHooked)
        {
            EngineLog.Warning("The mouse button is read once a frame here: a click pressed and released within one frame may be missed.");
        }

        _fonts = FontSet.Load(rasterising.GetAwaiter().GetResult());
        _renderer = new Renderer(_textures, _fonts);
        InterceptSignals();

        var frames = 0;
        var paused = false;
        var times = _options.FrameTimes ? new FrameTimes(_options.FrameTimesAfter) : null;
        while (!_quitRequested && !world.IsQuitting && !Raylib.WindowShouldClose())
        {
            if (Raylib.IsWindowMinimized())
            {
                if (!paused)
                {
                    paused = true;
                    _audio?.SetPaused(true);
                    world.ApplicationPause(true);
                }

                Raylib.PollInputEvents();
                Raylib.WaitTime(MinimisedSleepSeconds);
                continue;
            }

            if (paused)
            {
                paused = false;
                world.ApplicationPause(false);
                _audio?.SetPaused(false);
            }

            times?.BeginFrame();
            if (!stepped)
            {
                FeedInput(world.Input);
                times?.BeginStep();
                world.Step(FrameSeconds);
                times?.EndStep();
            }

            stepped = false;
            _audio?.Update();
            DrawFrame(world.DrawList);
            _firstFrameShown.TrySetResult();
            uploading = uploading && _fonts.UploadNext();
            times?.EndFrame();
            frames++;
            if ((_options.Frames is { } max && frames >= max) || world.StopRequested)
            {
                break;
            }
        }

        var code = 0;
        if (_options.ScreenshotPath != null)
        {
            code = SaveScreenshot(_options.ScreenshotPath);
        }

        if (times != null)
        {
            Console.Error.WriteLine(times.Summary());
        }

        world.ApplicationQuit();
        return code;
    }

    public void Dispose()
    {
        foreach (var s in _signals)
        {
            s.Dispose();
        }

        _signals.Clear();
        if (_opening is { } opening)
        {
            // The game failed before it took the window: the window still closes here.
            _opening = null;
            try
            {
                if (opening.GetAwaiter().GetResult() is { } window)
                {
                    GlfwContext.MakeCurrent(window);
                    _windowOpen = true;
                    PrepareWindow();
                }
            }
            catch (InvalidOperationException)
            {
            }
        }

        _renderer?.Dispose();
        _fonts?.Dispose();
        _textures?.Dispose();
        _audio?.Dispose();
        _web?.Dispose();
        StopServer();
        if (_windowOpen)
        {
            Raylib.UnloadRenderTexture(_target);
            Raylib.CloseWindow();
            _windowOpen = false;
        }
    }

    private void InstallServices()
    {
        if (_options.DataDir != null)
        {
            EngineServices.DataFolder = _options.DataDir;
        }

        var folder = EngineServices.DataFolder;
        EngineServices.Clock = new SystemMonotonicClock();
        AtomicFile.RemoveLeftovers(folder);

        // Before the preferences are read: a save the machine's stop kept from the disk includes them.
        Kelvane.Zombie.Model.SaveFileStore.Default.RecoverFromJournal(folder);
        EngineServices.Preferences = new FilePreferences(Path.Combine(folder, "preferences.json"));
        EngineServices.Device = new SystemDeviceInfo(folder);
        EngineServices.UrlOpener = OperatingSystem.IsLinux() ? new XdgUrlOpener() : new SystemUrlOpener();
        _web = new HttpWebTransport();
        EngineServices.Web = _web;
        LaunchOptions.ServerUrl = _options.ServerUrl;
        LaunchOptions.Offline = _options.Offline;
        Kelvane.Zombie.Model.SaveOptions.Current = Kelvane.Zombie.Model.SaveOptions.FromSettings(folder);
        var settings = Kelvane.HTTP.GameSettings.Load(folder, _options.ServerUrl, _options.Offline);
        // The in-process server starts once the first frame is on screen, so its start-up work does not compete
        // with the first picture's; requests sent before it listens wait for it.
        _server = Kelvane.HTTP.GameServerConnection.OpenInBackground(settings,
            databasePath => _firstFrameShown.Task.ContinueWith(_ => StartLocalServer(databasePath), TaskScheduler.Default).Unwrap());
    }

    private void StopServer()
    {
        var start = _server;
        _server = null;
        if (start == null)
        {
            return;
        }

        // A quit during the first frames does not wait for a server that no request has reached yet;
        // one that is up is stopped so its database is closed cleanly.
        if (start.IsCompletedSuccessfully && start.Result is { } server)
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        else if (!start.IsCompleted)
        {
            _ = start.ContinueWith(t => t.Result?.DisposeAsync(), TaskScheduler.Default);
        }
    }

    private static Task<(string BaseAddress, IAsyncDisposable Server)> StartLocalServer(string databasePath)
    {
        var folder = Path.GetDirectoryName(databasePath) ?? ".";
        var options = new Shelter.Server.ServerOptions
        {
            DatabasePath = databasePath,
            SeasonLength = SeasonSetting(folder, "seasonLength", "SHELTER_SEASON_LENGTH", Shelter.Server.ServerOptions.DefaultSeasonLength, TimeSpan.FromSeconds(1)),
            SeasonGap = SeasonSetting(folder, "seasonGap", "SHELTER_SEASON_GAP", TimeSpan.Zero, TimeSpan.Zero),
        };
        return Shelter.Server.LocalGameServer.StartAsync(options)
            .ContinueWith(started => (started.Result.BaseAddress, (IAsyncDisposable)started.Result), TaskScheduler.Default);
    }

    // The in-process server's season calendar: the variable wins over settings.json.
    private static TimeSpan SeasonSetting(string folder, string key, string variable, TimeSpan fallback, TimeSpan minimum)
    {
        var text = Environment.GetEnvironmentVariable(variable) is { Length: > 0 } value ? value : Kelvane.HTTP.GameSettings.ReadSetting(folder, key);
        if (string.IsNullOrWhiteSpace(text))
        {
            return fallback;
        }

        if (Shelter.Server.ServerSettings.TryParseDuration(text.Trim(), minimum, out var duration))
        {
            return duration;
        }

        Kelvane.Debugger.LogWarning($"Setting {key} \"{text}\" is not a duration such as 7.00:00:00; {fallback} is used.");
        return fallback;
    }

    // Opens the window on a thread of its own and releases its GL context there, so the main thread can take it;
    // null when the context cannot be handed over (the window then opens on the main thread).
    private Task<nint?> OpenWindowOnWorker()
    {
        var (width, height) = (_options.Width, _options.Height);
        var opened = new TaskCompletionSource<nint?>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                if (!GlfwContext.TryResolve())
                {
                    opened.SetResult(null);
                    return;
                }

                InitWindow(width, height);
                var window = (nint)Raylib.GetWindowHandle();
                GlfwContext.MakeCurrent(0);
                opened.SetResult(window);
            }
            catch (Exception ex)
            {
                opened.SetException(ex);
            }
        })
        {
            IsBackground = true,
            Name = "Window opening",
        };
        thread.Start();
        return opened.Task;
    }

    private void TakeWindow()
    {
        var opening = _opening!;
        _opening = null;
        if (opening.GetAwaiter().GetResult() is { } window)
        {
            GlfwContext.MakeCurrent(window);
            _windowOpen = true;
            PrepareWindow();
            return;
        }

        OpenWindow();
    }

    private void OpenWindow()
    {
        InitWindow(_options.Width, _options.Height);
        _windowOpen = true;
        PrepareWindow();
    }

    private static void InitWindow(int width, int height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Always-run keeps Raylib from blocking inside WindowShouldClose while minimised; the loop
        // pauses the game itself there and still answers close requests and signals.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (is a display available?).");
        }

        Raylib.SetWindowMinSize(GameWidth / 6, GameHeight / 6);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
    }

    // What needs the GL context on the drawing thread.
    private void PrepareWindow()
    {
        _target = Raylib.LoadRenderTexture(GameWidth, GameHeight);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
    }

    private void InstallAudio(AssetPaths assets)
    {
        _audio = RaylibAudio.TryOpen(assets);
        if (_audio != null)
        {
            EngineServices.Audio = _audio;
            return;
        }

        EngineLog.Warning("No audio device could be opened; the game runs silent.");
        EngineServices.Audio = new RecordingAudio { MaxRecorded = 256 };
    }

    private void InterceptSignals()
    {
        // Ctrl+C and SIGTERM end the loop, so the quit path (and the game's save) runs before exit.
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            _signals.Add(PosixSignalRegistration.Create(signal, ctx =>
            {
                ctx.Cancel = true;
                _quitRequested = true;
            }));
        }
    }

    private Letterbox CurrentLetterbox() => Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), GameWidth, GameHeight);

    private void FeedInput(InputState input)
    {
        var mouse = Raylib.GetMousePosition();
        if (!_inputHooked)
        {
            ReadFrameState(mouse);
        }

        var box = CurrentLetterbox();
        _input.FeedInto(input, box, mouse);

        int ch;
        while ((ch = Raylib.GetCharPressed()) != 0)
        {
            _typed.Append(char.ConvertFromUtf32(ch));
        }

        if (_typed.Length > 0)
        {
            input.TypeText(_typed.ToString());
            _typed.Clear();
        }
    }

    // Without the hooks: what the window wrapper's once-a-frame state shows.
    private void ReadFrameState(Vector2 mouse)
    {
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            _input.Add(new WindowInputEvent(WindowInputKind.ButtonDown, WindowInputQueue.LeftButton, mouse));
        }

        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            _input.Add(new WindowInputEvent(WindowInputKind.ButtonUp, WindowInputQueue.LeftButton, mouse));
        }

        // Releases first: they belong to presses of earlier frames. The wrapper queues every press, so a key
        // pressed and let go within this frame is still seen, and let go at once.
        var keys = KeyMap.Pairs;
        for (var i = 0; i < keys.Length; i++)
        {
            if (Raylib.IsKeyReleased(keys[i].Raylib))
            {
                _input.Add(new WindowInputEvent(WindowInputKind.KeyUp, (int)keys[i].Raylib, mouse));
            }
        }

        int key;
        while ((key = Raylib.GetKeyPressed()) != 0)
        {
            _input.Add(new WindowInputEvent(WindowInputKind.KeyDown, key, mouse));
            if (!Raylib.IsKeyDown((KeyboardKey)key))
            {
                _input.Add(new WindowInputEvent(WindowInputKind.KeyUp, key, mouse));
            }
        }
    }

    private void DrawFrame(DrawList list)
    {
        Raylib.BeginTextureMode(_target);
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        _renderer!.Draw(list);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        var box = CurrentLetterbox();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RColor.Black);
        // Render textures are stored bottom-up; the negative source height flips them.
        Raylib.DrawTexturePro(
            _target.Texture,
            new Rectangle(0, 0, GameWidth, -GameHeight),
            new Rectangle(box.OffsetX, box.OffsetY, box.Width, box.Height),
            Vector2.Zero,
            0f,
            RColor.White);
        Raylib.EndDrawing();
    }

    private int SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        var image = Raylib.LoadImageFromTexture(_target.Texture);
        Raylib.ImageFlipVertical(ref image);
        // The window shows an opaque picture; the saved one drops the texture's alpha to match.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);

        var problem = CheckSavedPicture(full);
        if (problem != null)
        {
            Console.Error.WriteLine($"Screenshot '{full}' is unusable: {problem}.");
            return BlankPictureExitCode;
        }

        EngineLog.Write(LogLevel.Info, $"Screenshot saved to '{full}'.");
        return 0;
    }

    private static string? CheckSavedPicture(string path)
    {
        if (!File.Exists(path) || new FileInfo(path).Length == 0)
        {
            return "the file was not written";
        }

        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
        {
            return "the file cannot be read back as an image";
        }

        try
        {
            var colors = Raylib.LoadImageColors(image);
            try
            {
                return PictureCheck.Problem(new ReadOnlySpan<uint>(colors, image.Width * image.Height));
            }
            finally
            {
                Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
