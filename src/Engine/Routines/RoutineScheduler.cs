/*
 * Steps enumerator-based routines for one game world. Start rents a slot, runs the routine at once
 * up to its first wait and returns a handle; from then on RunFrame and RunEndOfFrame test the
 * stored wait and call Advance to run it to its next one. Every ending goes through Finish, which
 * only marks the routine, so the active list can be walked while routines stop one another.
 * Compact, at the end of each pass, drops the marked ones and frees their slots. A tick counter
 * shared by both passes tells in which pass a routine yielded.
 */
using System.Collections;
using Shelter.Engine.Services;

namespace Shelter.Engine;

/// <summary>
/// Runs the world's routines. Routines resume in the order they were started; wait state lives in the
/// routine's slot, never in the yielded object, so waits are shareable and resuming allocates nothing.
/// </summary>
internal sealed class RoutineScheduler
{
    /// <summary>
    /// Slack in seconds for summed frame times that land just short of a deadline: with Until at
    /// 2.1, a clock reading 2.099995 already counts as due.
    /// </summary>
    private const double TimeEpsilon = 1e-5;

    private readonly GameWorld _world;
    private readonly List<Routine> _active = new();
    /// <summary>
    /// Slots ready for reuse. A finished routine's slot arrives here only in Compact, so it cannot
    /// be rented again while a pass still has the routine in its list.
    /// </summary>
    private readonly Stack<int> _free = new();
    private Routine[] _slots = new Routine[64];
    private int _slotCount;
    private long _tick;
    private bool _anyFinished;

    public RoutineScheduler(GameWorld world)
    {
        _world = world;
    }

    public int RunningCount
    {
        get
        {
            // Finished routines stay listed until the next Compact, so the list's own count can be
            // too high.
            var n = 0;
            foreach (var r in _active)
            {
                if (!r.Done)
                {
                    n++;
                }
            }

            return n;
        }
    }

    public RoutineHandle Start(IEnumerator routine, object? owner)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var r = Rent();
        r.Owner = owner;
        r.Push(routine);
        r.Done = false;
        if (owner is Component c)
        {
            c.RoutineCount++;
        }
        else if (owner is RoutineRunner runner)
        {
            runner.RoutineCount++;
        }

        // Listed before its first step, so routines started by that step resume after it, and
        // Compact can reclaim the slot even if the routine ends at once.
        _active.Add(r);
        // Taken before Advance, because ending in the first step raises the generation; the caller
        // then holds a handle that already reads as not running.
        var handle = new RoutineHandle(r.Slot, r.Generation);
        Advance(r);
        return handle;
    }

    /// <summary>
    /// A default handle never matches, since slot generations start at 1 and skip 0.
    /// </summary>
    public bool IsRunning(RoutineHandle handle) =>
        handle.Slot >= 0 && handle.Slot < _slotCount && _slots[handle.Slot].Generation == handle.Generation &&
        !_slots[handle.Slot].Done;

    public void Stop(RoutineHandle handle, object? owner, bool anyOwner = false)
    {
        if (!IsRunning(handle))
        {
            return;
        }

        var r = _slots[handle.Slot];
        // Owners are compared by reference; a mismatch leaves the routine running without any
        // report.
        if (anyOwner || r.Owner == owner)
        {
            Finish(r);
        }
    }

    /// <summary>
    /// Looks only at the outermost enumerator, by reference: passing a nested one does nothing, and
    /// just the first match in start order ends.
    /// </summary>
    public void Stop(IEnumerator routine, object? owner)
    {
        foreach (var r in _active)
        {
            if (!r.Done && r.Owner == owner && r.Depth > 0 && r.Stack[0] == routine)
            {
                Finish(r);
                return;
            }
        }
    }

    public void StopAll(object owner)
    {
        foreach (var r in _active)
        {
            if (!r.Done && r.Owner == owner)
            {
                Finish(r);
            }
        }
    }

    public void StopEverything()
    {
        foreach (var r in _active)
        {
            if (!r.Done)
            {
                Finish(r);
            }
        }
    }

    /// <summary>The routines phase of a frame: resume every routine whose wait is over.</summary>
    public void RunFrame()
    {
        var tick = ++_tick;
        // Routines started during the pass land beyond this count; Start has already run their
        // first step, so they wait for a later pass.
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _active[i];
            if (r.Done || r.YieldTick >= tick || r.Kind == WaitKind.EndOfFrame)
            {
                continue;
            }

            if (IsReady(r))
            {
                Advance(r);
            }
        }

        Compact();
    }

    /// <summary>Resumes the routines waiting for the end of the frame.</summary>
    public void RunEndOfFrame()
    {
        var tick = ++_tick;
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _active[i];
            // A wait yielded in RunFrame at tick 7 ends here at tick 8; one yielded here at tick 8
            // needs a later end-of-frame pass.
            if (!r.Done && r.Kind == WaitKind.EndOfFrame && r.YieldTick < tick)
            {
                Advance(r);
            }
        }

        Compact();
    }

    private bool IsReady(Routine r)
    {
        try
        {
            switch (r.Kind)
            {
                case WaitKind.NextFrame:
                    return true;
                case WaitKind.Scaled:
                    return _world.TimeSinceStartPrecise + TimeEpsilon >= r.Until;
                case WaitKind.Realtime:
                    return _world.RealtimePrecise + TimeEpsilon >= r.Until;
                case WaitKind.Until:
                    return r.Predicate!();
                case WaitKind.While:
                    return !r.Predicate!();
                case WaitKind.Custom:
                    return !r.Custom!.KeepWaiting;
                case WaitKind.Handle:
                    // If the awaited routine sits earlier in the list and ends in this pass, the
                    // waiter resumes in the same pass; if it sits later, one pass after.
                    return !IsRunning(r.Awaited);
                case WaitKind.Web:
                    return r.Request!.IsDone;
                default:
                    return true;
            }
        }
        catch (Exception ex)
        {
            // Fail empties the stack, so the false below keeps RunFrame from advancing a routine
            // with nothing left to run.
            Fail(r, ex);
            return false;
        }
    }

    /// <summary>
    /// Loops when a nested enumerator is pushed or ends, so entering and leaving one costs no
    /// frame; it returns only at a real wait, the end or a failure.
    /// </summary>
    private void Advance(Routine r)
    {
        while (true)
        {
            var e = r.Stack[r.Depth - 1];
            bool moved;
            try
            {
                moved = e.MoveNext();
            }
            catch (Exception ex)
            {
                Fail(r, ex);
                return;
            }

            // The step may have stopped its own routine. Finish has then set Depth to 0, and the
            // pop below would index -1.
            if (r.Done)
            {
                return;
            }

            if (!moved)
            {
                r.Stack[--r.Depth] = null!;
                if (r.Depth == 0)
                {
                    Finish(r);
                    return;
                }

                continue;
            }

            r.ClearWait();
            // Patterns are tried from top to bottom, so an object that is both a wait type and an
            // IEnumerator is treated as a wait, not run as a nested routine.
            switch (e.Current)
            {
                case null:
                    r.Kind = WaitKind.NextFrame;
                    break;
                case WaitForSeconds w:
                    r.Kind = WaitKind.Scaled;
                    // Counted from the moment of the yield. Zero seconds still waits for a later
                    // pass, because of YieldTick.
                    r.Until = _world.TimeSinceStartPrecise + w.Seconds;
                    break;
                case WaitForSecondsRealtime w:
                    r.Kind = WaitKind.Realtime;
                    r.Until = _world.RealtimePrecise + w.Seconds;
                    break;
                case WaitForEndOfFrame:
                    r.Kind = WaitKind.EndOfFrame;
                    break;
                case WaitUntil w:
                    r.Kind = WaitKind.Until;
                    r.Predicate = w.Predicate;
                    break;
                case WaitWhile w:
                    r.Kind = WaitKind.While;
                    r.Predicate = w.Predicate;
                    break;
                case CustomYieldInstruction c:
                    r.Kind = WaitKind.Custom;
                    r.Custom = c;
                    break;
                case RoutineHandle h:
                    r.Kind = WaitKind.Handle;
                    r.Awaited = h;
                    break;
                case IWebRequest req:
                    r.Kind = WaitKind.Web;
                    r.Request = req;
                    break;
                case IEnumerator nested:
                    r.Push(nested);
                    continue;
                default:
                    r.Kind = WaitKind.NextFrame;
                    break;
            }

            r.YieldTick = _tick;
            return;
        }
    }

    private void Fail(Routine r, Exception ex)
    {
        // Root and owner are read before Finish, which clears both.
        var root = r.Depth > 0 ? r.Stack[0] : null;
        var owner = r.Owner is Component c ? $"{c.GetType().Name} on '{c.AttachedNode?.Path}'" : "shared runner";
        Finish(r);
        GameWorld.ReportException(ex, $"Routine {root?.GetType().Name} ({owner}) failed and was stopped");
    }

    private void Finish(Routine r)
    {
        // Keeps the owner's RoutineCount to one decrement per start.
        if (r.Done)
        {
            return;
        }

        r.Done = true;
        // Outdates existing handles: with slot 3 at generation 1, handle 3.1 stops matching and
        // the slot's next start returns 3.2.
        r.Generation++;
        if (r.Generation == 0)
        {
            r.Generation = 1;
        }

        if (r.Owner is Component c)
        {
            c.RoutineCount--;
        }
        else if (r.Owner is RoutineRunner runner)
        {
            runner.RoutineCount--;
        }

        for (var i = 0; i < r.Depth; i++)
        {
            r.Stack[i] = null!;
        }

        r.Depth = 0;
        r.Owner = null;
        r.ClearWait();
        _anyFinished = true;
    }

    /// <summary>
    /// Closes the gaps in place and keeps start order: A, B (done), C becomes A, C with write at 2,
    /// and the one leftover entry is cut.
    /// </summary>
    private void Compact()
    {
        if (!_anyFinished)
        {
            return;
        }

        _anyFinished = false;
        var write = 0;
        for (var read = 0; read < _active.Count; read++)
        {
            var r = _active[read];
            if (r.Done)
            {
                _free.Push(r.Slot);
            }
            else
            {
                _active[write++] = r;
            }
        }

        _active.RemoveRange(write, _active.Count - write);
    }

    private Routine Rent()
    {
        if (_free.Count > 0)
        {
            // A reused slot keeps its raised generation, which is what tells its new handle from
            // old ones.
            return _slots[_free.Pop()];
        }

        if (_slotCount == _slots.Length)
        {
            Array.Resize(ref _slots, _slots.Length * 2);
        }

        var r = new Routine { Slot = _slotCount, Generation = 1 };
        _slots[_slotCount++] = r;
        return r;
    }

    private enum WaitKind
    {
        NextFrame,
        Scaled,
        Realtime,
        EndOfFrame,
        Until,
        While,
        Custom,
        Handle,
        Web,
    }

    private sealed class Routine
    {
        public int Slot;
        public int Generation;
        public object? Owner;
        public IEnumerator[] Stack = new IEnumerator[4];
        public int Depth;
        public bool Done = true;
        public WaitKind Kind;
        /// <summary>
        /// Deadline on the scaled or the realtime clock, depending on Kind; other kinds ignore it.
        /// </summary>
        public double Until;
        public Func<bool>? Predicate;
        public CustomYieldInstruction? Custom;
        public IWebRequest? Request;
        public RoutineHandle Awaited;
        public long YieldTick;

        public void Push(IEnumerator e)
        {
            if (Depth == Stack.Length)
            {
                Array.Resize(ref Stack, Stack.Length * 2);
            }

            Stack[Depth++] = e;
        }

        /// <summary>
        /// Drops references so that an idle slot keeps no caller objects alive. Kind and Until
        /// stay, as Advance sets Kind anew at each wait.
        /// </summary>
        public void ClearWait()
        {
            Predicate = null;
            Custom = null;
            Request = null;
            Awaited = default;
        }
    }
}
