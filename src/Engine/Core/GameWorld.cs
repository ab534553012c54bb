using System.Numerics;
using Shelter.Engine.Services;

namespace Shelter.Engine;

/// <summary>
/// The runtime: loaded scenes, time, routines, tweens, input and the draw list.
/// <see cref="Step"/> runs one frame in this fixed order, shared by every host:
/// input events (and web polling), routines, tweens, Start/Update, LateUpdate, end-of-frame routines,
/// deferred destruction, then the draw list.
/// </summary>
public sealed class GameWorld
{
    private static GameWorld? _current;

    private readonly List<Scene> _scenes = new();
    private Scene? _activeScene;
    private readonly List<Node> _destroyNodes = new();
    private readonly List<Component> _destroyComponents = new();
    // Sized for a busy battle up front: a frame list growing to a new peak in the middle of play would allocate.
    private const int FrameListCapacity = 1024;
    private readonly List<Component> _toStart = new(FrameListCapacity);
    private readonly List<Component> _toUpdate = new(FrameListCapacity);
    private readonly List<Component> _toLateUpdate = new(FrameListCapacity);
    private readonly List<Node> _unloadRoots = new();
    private double _time;
    private double _realtime;
    private Vector2 _screenSize = new(540, 960);

    /// <summary>Creates an empty world (not yet current).</summary>
    public GameWorld()
    {
        Routines = new RoutineScheduler(this);
        Tweens = new TweenManager(this);
        Input = new InputState(this);
        DrawList = new DrawList();
        DrawListBuilder = new DrawListBuilder(this);
    }

    /// <summary>The world the static facades use. Created on first use when no host has set one.</summary>
    public static GameWorld Current
    {
        get => _current ??= new GameWorld();
        set => _current = value;
    }

    /// <summary>True when a world was set or created.</summary>
    public static bool HasCurrent => _current != null;

    /// <summary>Raised with every exception caught in a component hook, routine or tween callback.</summary>
    public static event Action<Exception, string>? ExceptionCaught;

    /// <summary>Loaded scenes in load order.</summary>
    public IReadOnlyList<Scene> Scenes => _scenes;

    internal List<Scene> SceneList => _scenes;

    /// <summary>
    /// The scene that templates instantiated without a parent land in: the one made active by
    /// <see cref="SetActiveScene"/> while it stays loaded, otherwise the first loaded one.
    /// </summary>
    public Scene? ActiveScene => _activeScene is { IsLoaded: true } ? _activeScene : _scenes.Count > 0 ? _scenes[0] : null;

    /// <summary>Makes a loaded scene the active one; returns false (and changes nothing) for a scene that is not loaded.</summary>
    public bool SetActiveScene(Scene scene)
    {
        if (!_scenes.Contains(scene))
        {
            return false;
        }

        _activeScene = scene;
        return true;
    }

    /// <summary>True once <see cref="ApplicationQuit"/> ran.</summary>
    public bool IsQuitting { get; private set; }

    /// <summary>
    /// Set to ask the host to end its frame loop after the frame being stepped has been drawn (a developer
    /// script's picture of this very moment); the host then quits as usual.
    /// </summary>
    public bool StopRequested { get; set; }

    /// <summary>True between ApplicationPause(true) and ApplicationPause(false).</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Whether <see cref="Step"/> ends by building <see cref="DrawList"/>.</summary>
    public bool BuildsDrawList { get; set; } = true;

    /// <summary>The draw list built at the end of the last frame.</summary>
    public DrawList DrawList { get; }

    /// <summary>Builds the draw list; hosts and tests may call it to refresh.</summary>
    public DrawListBuilder DrawListBuilder { get; }

    /// <summary>The input the host feeds each frame.</summary>
    public InputState Input { get; }

    /// <summary>The runner for code without a component.</summary>
    public RoutineRunner SharedRoutines { get; } = new();

    internal RoutineScheduler Routines { get; }

    internal TweenManager Tweens { get; }

    /// <summary>Global time scale (1 by default).</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Frames stepped so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Scaled seconds since the world started.</summary>
    public float TimeSinceStart => (float)_time;

    /// <summary>Real seconds since the world started.</summary>
    public float RealtimeSinceStartup => (float)_realtime;

    internal double TimeSinceStartPrecise => _time;

    internal double RealtimePrecise => _realtime;

    /// <summary>The frame rate the host paces to (60 by default).</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Screen size in pixels.</summary>
    public Vector2 ScreenSize
    {
        get => _screenSize;
        set
        {
            if (value.X <= 0 || value.Y <= 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), "Screen size must be positive.");
            }

            if (_screenSize != value)
            {
                _screenSize = value;
                ScreenVersion++;
            }
        }
    }

    /// <summary>Increases whenever the screen size changes.</summary>
    public int ScreenVersion { get; private set; }

    /// <summary>Loads <paramref name="scene"/>; unless additive, every other scene is unloaded first.</summary>
    public void LoadScene(Scene scene, bool additive)
    {
        if (!additive)
        {
            for (var i = _scenes.Count - 1; i >= 0; i--)
            {
                if (_scenes[i] != scene)
                {
                    UnloadScene(_scenes[i]);
                }
            }
        }

        if (!_scenes.Contains(scene))
        {
            _scenes.Add(scene);
            scene.IsLoaded = true;
            TreeChanges.Note();
        }
    }

    /// <summary>Unloads <paramref name="scene"/>: it stops updating now and its roots are destroyed at the frame end.</summary>
    public void UnloadScene(Scene scene)
    {
        if (!_scenes.Remove(scene))
        {
            return;
        }

        scene.IsLoaded = false;
        TreeChanges.Note();
        foreach (var root in scene.RootList)
        {
            Node.Destroy(root);
        }
    }

    /// <summary>The first active node with <paramref name="tag"/> in the loaded scenes.</summary>
    public Node? FindWithTag(string tag)
    {
        foreach (var scene in _scenes)
        {
            var found = scene.FindWithTag(tag);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    private readonly List<Camera> _cameras = new();
    private int _camerasVersion;
    private bool _camerasCollected;

    /// <summary>
    /// The cameras <see cref="FindObjectsOfType{T}"/> finds, in the same order, kept while the tree is unchanged.
    /// The list is the world's own: read it, do not keep it.
    /// </summary>
    public IReadOnlyList<Camera> Cameras
    {
        get
        {
            var version = TreeChanges.Version;
            if (_camerasCollected && version == _camerasVersion)
            {
                return _cameras;
            }

            _cameras.Clear();
            foreach (var scene in _scenes)
            {
                var roots = scene.RootList;
                for (var i = 0; i < roots.Count; i++)
                {
                    roots[i].GetComponentsInChildren(_cameras);
                }
            }

            _camerasVersion = version;
            _camerasCollected = true;
            return _cameras;
        }
    }

    /// <summary>Every active node with <paramref name="tag"/> in the loaded scenes, in tree order.</summary>
    public List<Node> FindAllWithTag(string tag)
    {
        var results = new List<Node>();
        foreach (var scene in _scenes)
        {
            foreach (var root in scene.RootList)
            {
                Scene.FindAllWithTag(root, tag, results);
            }
        }

        return results;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on an active node of a loaded scene.</summary>
    public T? FindObjectOfType<T>()
        where T : class
    {
        foreach (var scene in _scenes)
        {
            foreach (var root in scene.RootList)
            {
                var found = root.GetComponentInChildren<T>();
                if (found != null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on active nodes of loaded scenes.</summary>
    public List<T> FindObjectsOfType<T>()
        where T : class
    {
        var results = new List<T>();
        foreach (var scene in _scenes)
        {
            foreach (var root in scene.RootList)
            {
                root.GetComponentsInChildren(results);
            }
        }

        return results;
    }

    /// <summary>Finds a node by a path that starts with a root's name, in the loaded scenes.</summary>
    public Node? Find(string path)
    {
        foreach (var scene in _scenes)
        {
            var found = scene.Find(path);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Sends OnApplicationPause to every component on an active node of a loaded scene.</summary>
    public void ApplicationPause(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }

        IsPaused = paused;
        Broadcast(Component.Hook.Pause, paused);
        if (paused)
        {
            SaveServices();
        }
    }

    /// <summary>Sends OnApplicationQuit to every component, then destroys every loaded scene.</summary>
    public void ApplicationQuit()
    {
        if (IsQuitting)
        {
            return;
        }

        IsQuitting = true;
        Broadcast(Component.Hook.Quit, false);
        for (var i = _scenes.Count - 1; i >= 0; i--)
        {
            UnloadScene(_scenes[i]);
        }

        ProcessDestroyQueue();
        SaveServices();

        // The process ends after a quit: a pause's save still being written must land first.
        BackgroundWriter.WaitIdle();
    }

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> real seconds.</summary>
    public void Step(float realDeltaSeconds)
    {
        if (IsQuitting)
        {
            return;
        }

        _current = this;
        {
            if (!(realDeltaSeconds > 0))
            {
                realDeltaSeconds = 0;
            }

            FrameCount++;
            UnscaledDeltaTime = realDeltaSeconds;
            DeltaTime = realDeltaSeconds * TimeScale;
            _time += DeltaTime;
            _realtime += realDeltaSeconds;

            Input.ProcessFrame();
            PollWeb();
            RunBeforeRoutines();
            Routines.RunFrame();
            Tweens.Update();

            CollectFrameComponents();
            var list = _toStart;
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (!c.Started && IsLive(c))
                {
                    c.Started = true;
                    c.Call(Component.Hook.Start);
                }
            }

            // Each one started above, or turned not live, which is a change: the next frame collects afresh.
            list.Clear();
            list = _toUpdate;
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (IsLive(c))
                {
                    c.Call(Component.Hook.Update);
                }
            }

            list = _toLateUpdate;
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.Started && IsLive(c))
                {
                    c.Call(Component.Hook.LateUpdate);
                }
            }

            Routines.RunEndOfFrame();
            ProcessDestroyQueue();
            if (BuildsDrawList)
            {
                DrawListBuilder.Build(DrawList);
            }
        }
    }

    /// <summary>Destroys what was queued for destruction now, outside of a frame (tests, shutdown).</summary>
    public void ProcessDestroyQueue()
    {
        for (var i = 0; i < _destroyComponents.Count; i++)
        {
            _destroyComponents[i].DestroyNow();
        }

        _destroyComponents.Clear();
        for (var i = 0; i < _destroyNodes.Count; i++)
        {
            _destroyNodes[i].DestroyNow();
            for (var j = 0; j < _destroyComponents.Count; j++)
            {
                _destroyComponents[j].DestroyNow();
            }

            _destroyComponents.Clear();
        }

        _destroyNodes.Clear();
    }

    /// <summary>Stops routines and tweens and destroys every scene; used when a host resets.</summary>
    public void Shutdown()
    {
        Tweens.KillAll(false);
        foreach (var scene in _scenes.ToArray())
        {
            UnloadScene(scene);
        }

        ProcessDestroyQueue();
        Routines.StopEverything();
        ClearFrameComponents();
    }

    internal void QueueDestroy(Node node) => _destroyNodes.Add(node);

    internal void QueueDestroy(Component component) => _destroyComponents.Add(component);

    internal static void ReportException(Exception ex, string where)
    {
        EngineLog.Error($"{where}: {ex}");
        ExceptionCaught?.Invoke(ex, where);
    }

    internal static void ResetStatics()
    {
        _current?.Shutdown();
        _current = null;
        ExceptionCaught = null;
    }

    /// <summary>
    /// Has <paramref name="component"/>'s BeforeRoutines hook called each frame, once it has started, while it is
    /// active and enabled, until it is destroyed or <see cref="StopTickingBeforeRoutines"/> is called.
    /// </summary>
    public void TickBeforeRoutines(Component component)
    {
        if (!_beforeRoutines.Contains(component))
        {
            _beforeRoutines.Add(component);
        }
    }

    /// <summary>Stops the BeforeRoutines calls of <paramref name="component"/>.</summary>
    public void StopTickingBeforeRoutines(Component component) => _beforeRoutines.Remove(component);

    private void RunBeforeRoutines()
    {
        for (var i = 0; i < _beforeRoutines.Count; i++)
        {
            var c = _beforeRoutines[i];
            if (c.IsDestroyed)
            {
                _beforeRoutines.RemoveAt(i--);
                continue;
            }

            if (c.Started && IsLive(c))
            {
                c.Call(Component.Hook.BeforeRoutines);
            }
        }
    }

    private static bool IsLive(Component c) => c.IsActiveAndEnabled && c.AttachedNode is { IsDestroying: false };

    private readonly List<Component> _beforeRoutines = new();
    private int _frameComponentsVersion;
    private bool _frameComponentsCollected;

    // The frame's components in tree order: those yet to start, and those whose type has an Update or a LateUpdate.
    // Kept from frame to frame while the tree is unchanged; each hook call checks the component is still live.
    private void CollectFrameComponents()
    {
        var version = TreeChanges.Version;
        if (_frameComponentsCollected && version == _frameComponentsVersion)
        {
            return;
        }

        ClearFrameComponents();
        _frameComponentsVersion = version;
        _frameComponentsCollected = true;
        foreach (var scene in _scenes)
        {
            var roots = scene.RootList;
            for (var i = 0; i < roots.Count; i++)
            {
                Collect(roots[i]);
            }
        }
    }

    private void Collect(Node node)
    {
        if (!node.ActiveInHierarchy || node.IsDestroying)
        {
            return;
        }

        var comps = node.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            if (!c.Started)
            {
                _toStart.Add(c);
            }

            var hooks = c.Hooks;
            if ((hooks & Component.FrameHooks.Update) != 0)
            {
                _toUpdate.Add(c);
            }

            if ((hooks & Component.FrameHooks.LateUpdate) != 0)
            {
                _toLateUpdate.Add(c);
            }
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i]);
        }
    }

    private void ClearFrameComponents()
    {
        _toStart.Clear();
        _toUpdate.Clear();
        _toLateUpdate.Clear();
        _frameComponentsCollected = false;
    }

    private void Broadcast(Component.Hook hook, bool arg)
    {
        var targets = new List<Component>();
        foreach (var scene in _scenes)
        {
            foreach (var root in scene.RootList)
            {
                root.GetComponentsInChildren(targets);
            }
        }

        foreach (var c in targets)
        {
            if (c.IsAwake && !c.IsDestroying)
            {
                c.Call(hook, arg);
            }
        }
    }

    private static void PollWeb()
    {
        var web = EngineServices.Web;
        if (web == null)
        {
            return;
        }

        try
        {
            web.Poll();
        }
        catch (Exception ex)
        {
            ReportException(ex, "Web transport poll");
        }
    }

    private static void SaveServices()
    {
        try
        {
            EngineServices.Preferences.Save();
        }
        catch (Exception ex)
        {
            ReportException(ex, "Saving preferences");
        }
    }
}
