using System.Globalization;
using Shelter.Engine;
using Shelter.Engine.UI;

namespace Shelter.Wiring;

/// <summary>
/// Listeners added through one owner and removed together by <see cref="Release"/>, last added first.
/// Mediators get one through their <c>Listen</c> helpers; a plain component keeps its own and releases it
/// when it is destroyed. After the release nothing more is added: a late listen (from a routine still
/// running, say) is refused with a warning instead of leaking.
/// </summary>
public sealed class Listeners
{
    private readonly string _owner;
    private List<Action>? _releases;
    private bool _released;

    /// <param name="owner">Named in the log when a release fails or a listen comes too late.</param>
    public Listeners(string owner) => _owner = owner;

    /// <summary>True once <see cref="Release"/> has run.</summary>
    public bool Released => _released;

    /// <summary>Runs <paramref name="release"/> at <see cref="Release"/>; false (and nothing kept) once released.</summary>
    public bool OnRelease(Action release)
    {
        ArgumentNullException.ThrowIfNull(release);
        if (_released)
        {
            EngineLog.Warning($"{_owner}: listening after its listeners were released; ignored.");
            return false;
        }

        (_releases ??= new List<Action>()).Add(release);
        return true;
    }

    /// <summary>Adds <paramref name="callback"/> to <paramref name="signal"/> until the release.</summary>
    public void Listen(Signal signal, Action callback)
    {
        if (OnRelease(() => signal.RemoveListener(callback)))
        {
            signal.AddListener(callback);
        }
    }

    /// <summary>Adds <paramref name="callback"/> to <paramref name="signal"/> until the release.</summary>
    public void Listen<T1>(Signal<T1> signal, Action<T1> callback)
    {
        if (OnRelease(() => signal.RemoveListener(callback)))
        {
            signal.AddListener(callback);
        }
    }

    /// <summary>Adds <paramref name="callback"/> to <paramref name="signal"/> until the release.</summary>
    public void Listen<T1, T2>(Signal<T1, T2> signal, Action<T1, T2> callback)
    {
        if (OnRelease(() => signal.RemoveListener(callback)))
        {
            signal.AddListener(callback);
        }
    }

    /// <summary>Adds <paramref name="callback"/> to <paramref name="signal"/> until the release.</summary>
    public void Listen<T1, T2, T3>(Signal<T1, T2, T3> signal, Action<T1, T2, T3> callback)
    {
        if (OnRelease(() => signal.RemoveListener(callback)))
        {
            signal.AddListener(callback);
        }
    }

    /// <summary>Calls <paramref name="callback"/> on each click of <paramref name="button"/> until the release.</summary>
    public void Listen(Button button, Action callback)
    {
        if (OnRelease(() => button.Clicked -= callback))
        {
            button.Clicked += callback;
        }
    }

    /// <summary>Calls <paramref name="callback"/> on each long press of <paramref name="button"/> until the release.</summary>
    public void ListenLongPress(Button button, Action callback)
    {
        if (OnRelease(() => button.LongPressed -= callback))
        {
            button.LongPressed += callback;
        }
    }

    /// <summary>Calls <paramref name="callback"/> each time a touch goes down on <paramref name="button"/> until the release.</summary>
    public void ListenPress(Button button, Action callback)
    {
        if (OnRelease(() => button.Pressed -= callback))
        {
            button.Pressed += callback;
        }
    }

    /// <summary>Listens to event <paramref name="evt"/> of <paramref name="dispatcher"/> until the release.</summary>
    public void Listen(IEventDispatcher dispatcher, int evt, Action callback)
    {
        ArgumentNullException.ThrowIfNull(dispatcher);
        if (OnRelease(() => dispatcher.RemoveListener(evt, callback)))
        {
            dispatcher.AddListener(evt, callback);
        }
    }

    /// <summary>Listens to event <paramref name="evt"/> of <paramref name="dispatcher"/>, with its payload, until the release.</summary>
    public void Listen(IEventDispatcher dispatcher, int evt, Action<object?> callback)
    {
        ArgumentNullException.ThrowIfNull(dispatcher);
        if (OnRelease(() => dispatcher.RemoveListener(evt, callback)))
        {
            dispatcher.AddListener(evt, callback);
        }
    }

    /// <summary>Listens to an event named by an enumeration (the game's event numbers) until the release.</summary>
    public void Listen(IEventDispatcher dispatcher, Enum evt, Action callback) => Listen(dispatcher, Number(evt), callback);

    /// <summary>Listens to an event named by an enumeration, with its payload, until the release.</summary>
    public void Listen(IEventDispatcher dispatcher, Enum evt, Action<object?> callback) => Listen(dispatcher, Number(evt), callback);

    /// <summary>Removes everything added so far, last added first; a release that throws is logged and the rest still run.</summary>
    public void Release()
    {
        _released = true;
        var releases = _releases;
        if (releases == null)
        {
            return;
        }

        _releases = null;
        for (var i = releases.Count - 1; i >= 0; i--)
        {
            try
            {
                releases[i]();
            }
            catch (Exception e)
            {
                EngineLog.Error($"{_owner}: releasing a listener failed: {e}");
            }
        }
    }

    internal static int Number(Enum evt) => Convert.ToInt32(evt, CultureInfo.InvariantCulture);
}
