using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Shelter.Engine;

/// <summary>
/// Behaviour attached to a <see cref="Node"/>. Awake runs when the component is added to an active node
/// (or when its node first becomes active), OnEnable/OnDisable follow the node's and the component's
/// active state, Start runs before the first Update, and destruction is deferred to the frame end.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private bool _awoken;
    private bool _enableCalled;

    internal Node? AttachedNode;
    internal bool Started;

    /// <summary>Number of running routines this component owns, so stopping them is free when there are none.</summary>
    internal int RoutineCount;

    /// <summary>The node this component is attached to.</summary>
    public Node Node => AttachedNode ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node.");

    /// <summary>Whether this component takes part in the frame (Update, LateUpdate, OnEnable/OnDisable).</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            TreeChanges.Note();
            if (AttachedNode == null || !_awoken || IsDestroying)
            {
                return;
            }

            if (value && AttachedNode.ActiveInHierarchy && !_enableCalled)
            {
                _enableCalled = true;
                TreeChanges.Note();
                Call(Hook.OnEnable);
            }
            else if (!value && _enableCalled)
            {
                _enableCalled = false;
                TreeChanges.Note();
                Call(Hook.OnDisable);
            }
        }
    }

    /// <summary>True when enabled on a node that is active in the hierarchy and not being destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && _enableCalled && !IsDestroying;

    /// <summary>True from the call to <see cref="Destroy(Component)"/> (or its node's) on.</summary>
    public bool IsDestroying { get; private set; }

    /// <summary>True once the component was destroyed at a frame end.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Runs once, when the component first sits on an active node.</summary>
    protected virtual void Awake()
    {
    }

    /// <summary>Runs once before the component's first Update.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>Runs every frame while active and enabled.</summary>
    protected virtual void Update()
    {
    }

    /// <summary>Runs every frame after every Update.</summary>
    protected virtual void LateUpdate()
    {
    }

    /// <summary>
    /// Called each frame after input and before routines resume, only for a component registered with
    /// <see cref="GameWorld.TickBeforeRoutines"/>: a clock that routines wait on ticks here, so a wait sees the
    /// step of its own frame.
    /// </summary>
    protected virtual void BeforeRoutines()
    {
    }

    /// <summary>Runs when the component becomes active and enabled.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Runs when the component stops being active and enabled.</summary>
    protected virtual void OnDisable()
    {
    }

    /// <summary>Runs when the component is destroyed (only if it had woken).</summary>
    protected virtual void OnDestroy()
    {
    }

    /// <summary>Runs when the application is paused (true) or resumed (false).</summary>
    protected virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>Runs once when the application quits.</summary>
    protected virtual void OnApplicationQuit()
    {
    }

    /// <summary>The first live component of type <typeparamref name="T"/> on this component's node.</summary>
    public T? GetComponent<T>()
        where T : class => Node.GetComponent<T>();

    /// <summary>
    /// Starts a routine owned by this component. The first step runs before this call returns.
    /// It stops when the component is destroyed or its node deactivated.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator routine)
    {
        if (AttachedNode == null || !AttachedNode.ActiveInHierarchy || IsDestroying)
        {
            EngineLog.Error($"Routine not started: {GetType().Name} on '{AttachedNode?.Name}' is not active.");
            return default;
        }

        return GameWorld.Current.Routines.Start(routine, this);
    }

    /// <summary>Stops a routine this component started; a stale handle does nothing.</summary>
    public void StopRoutine(RoutineHandle handle) => GameWorld.Current.Routines.Stop(handle, this);

    /// <summary>Stops the routine this component started from <paramref name="routine"/>.</summary>
    public void StopRoutine(IEnumerator routine) => GameWorld.Current.Routines.Stop(routine, this);

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines()
    {
        if (RoutineCount > 0)
        {
            GameWorld.Current.Routines.StopAll(this);
        }
    }

    /// <summary>Destroys <paramref name="component"/> at the end of the current frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroying)
        {
            return;
        }

        component.IsDestroying = true;
        TreeChanges.Note();
        GameWorld.Current.QueueDestroy(component);
    }

    /// <summary>Destroys <paramref name="node"/> at the end of the current frame.</summary>
    protected static void Destroy(Node? node) => Node.Destroy(node);

    internal void Activate()
    {
        if (IsDestroying)
        {
            return;
        }

        if (!_awoken)
        {
            _awoken = true;
            Call(Hook.Awake);
            if (AttachedNode == null || !AttachedNode.ActiveInHierarchy)
            {
                return;
            }
        }

        if (_enabled && !_enableCalled)
        {
            _enableCalled = true;
            TreeChanges.Note();
            Call(Hook.OnEnable);
        }
    }

    internal void Deactivate()
    {
        if (_enableCalled)
        {
            _enableCalled = false;
            TreeChanges.Note();
            Call(Hook.OnDisable);
        }

        StopAllRoutines();
    }

    internal void DestroyHooks()
    {
        IsDestroying = true;
        TreeChanges.Note();
        if (_enableCalled)
        {
            _enableCalled = false;
            Call(Hook.OnDisable);
        }

        StopAllRoutines();
        if (_awoken)
        {
            _awoken = false;
            Call(Hook.OnDestroy);
        }
    }

    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        DestroyHooks();
        AttachedNode?.RemoveComponentInternal(this);
        MarkDestroyed();
    }

    internal void MarkDestroyed()
    {
        IsDestroying = true;
        IsDestroyed = true;
        TreeChanges.Note();
    }

    internal bool IsAwake => _awoken;

    /// <summary>Which per-frame hooks this component's type overrides; the frame skips calls that would do nothing.</summary>
    internal FrameHooks Hooks =>
        _hooks != 0 ? _hooks : _hooks = HooksByType.GetOrAdd(GetType().TypeHandle.Value, static h => FindHooks(Type.GetTypeFromHandle(RuntimeTypeHandle.FromIntPtr(h))!));

    private FrameHooks _hooks;

    // Keyed by the type handle, not the Type: hashing a Type gives it a hash code, which moves the default hash codes
    // of every object made after it, and with them the order of the game's hash sets (what a frame shows).
    private static readonly ConcurrentDictionary<nint, FrameHooks> HooksByType = new();

    private static FrameHooks FindHooks(Type type)
    {
        var hooks = FrameHooks.Known;
        if (Overrides(type, nameof(Update)))
        {
            hooks |= FrameHooks.Update;
        }

        if (Overrides(type, nameof(LateUpdate)))
        {
            hooks |= FrameHooks.LateUpdate;
        }

        return hooks;
    }

    private static bool Overrides(Type type, string hook)
    {
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(hook, Declared, Type.EmptyTypes);
            if (m != null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Component))
            {
                return true;
            }
        }

        return false;
    }

    [Flags]
    internal enum FrameHooks : byte
    {
        Known = 1,
        Update = 2,
        LateUpdate = 4,
    }

    internal void Call(Hook hook, bool arg = false)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: Awake(); break;
                case Hook.Start: Start(); break;
                case Hook.Update: Update(); break;
                case Hook.LateUpdate: LateUpdate(); break;
                case Hook.BeforeRoutines: BeforeRoutines(); break;
                case Hook.OnEnable: OnEnable(); break;
                case Hook.OnDisable: OnDisable(); break;
                case Hook.OnDestroy: OnDestroy(); break;
                case Hook.Pause: OnApplicationPause(arg); break;
                case Hook.Quit: OnApplicationQuit(); break;
            }
        }
        catch (Exception ex)
        {
            GameWorld.ReportException(ex, $"{GetType().Name}.{hook} on '{AttachedNode?.Path}'");
        }
    }

    internal enum Hook
    {
        Awake,
        Start,
        Update,
        LateUpdate,
        BeforeRoutines,
        OnEnable,
        OnDisable,
        OnDestroy,
        Pause,
        Quit,
    }
}
