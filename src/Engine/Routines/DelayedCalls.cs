using System.Collections;

namespace Shelter.Engine;

/// <summary>
/// Calls scheduled by name after a wait of scaled game time. Scheduling a name that is already pending
/// adds a second call (as a timer per call would); <see cref="Cancel(string)"/> drops every pending call of
/// that name and <see cref="CancelAll"/> drops them all, so a screen that restarts can forget its old steps.
/// </summary>
public sealed class DelayedCalls
{
    private readonly RoutineRunner _runner = new();
    private readonly List<(string Name, RoutineHandle Handle)> _pending = new();

    /// <summary>Number of calls still waiting.</summary>
    public int PendingCount
    {
        get
        {
            Prune();
            return _pending.Count;
        }
    }

    /// <summary>Runs <paramref name="call"/> once <paramref name="seconds"/> of scaled time have passed.</summary>
    public void Schedule(string name, float seconds, Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        Prune();
        _pending.Add((name, _runner.StartRoutine(Wait(seconds, call))));
    }

    /// <summary>True while a call of <paramref name="name"/> waits.</summary>
    public bool IsPending(string name)
    {
        Prune();
        foreach (var (n, _) in _pending)
        {
            if (n == name)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Drops the waiting calls of <paramref name="name"/>.</summary>
    public void Cancel(string name)
    {
        for (var i = _pending.Count - 1; i >= 0; i--)
        {
            if (_pending[i].Name == name)
            {
                _runner.StopRoutine(_pending[i].Handle);
                _pending.RemoveAt(i);
            }
        }
    }

    /// <summary>Drops every waiting call.</summary>
    public void CancelAll()
    {
        _runner.StopAllRoutines();
        _pending.Clear();
    }

    private void Prune() => _pending.RemoveAll(p => !p.Handle.IsRunning);

    private static IEnumerator Wait(float seconds, Action call)
    {
        yield return new WaitForSeconds(seconds);
        call();
    }
}
