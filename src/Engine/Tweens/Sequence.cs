/*
 * Plays child tweens and callbacks from one list sorted by start time, under a single playhead.
 * The building methods fill the list and stretch Duration; a placed tween gets its Parent set, and
 * the manager stops updating it. Tween.Goto calls ApplyLoop, which turns loop and fraction into a
 * playhead position, and MoveTo sweeps there from the old one, handing each overlapping child its
 * local time. Killing the sequence kills its children.
 */
namespace Shelter.Engine;

/// <summary>Tweens and callbacks placed on one time line, played as one tween.</summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = new();
    private float _lastAppendStart;
    /// <summary>
    /// Negative infinity means nothing has been passed yet, so a callback at 0 still satisfies
    /// Start &gt; from on the first move.
    /// </summary>
    private float _time = float.NegativeInfinity;
    private int _lastLoop = -1;

    internal Sequence()
    {
        SetEase(Ease.Linear);
    }

    /// <summary>Adds <paramref name="tween"/> at the current end.</summary>
    public Sequence Append(Tween tween)
    {
        // Taken before Place grows Duration: after appending tweens of 1 s and 2 s this is 1, so
        // Join starts with the second.
        _lastAppendStart = Duration;
        Place(Duration, tween);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at the start of the last appended one, to run alongside it.</summary>
    public Sequence Join(Tween tween)
    {
        Place(_lastAppendStart, tween);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atPosition"/> seconds.</summary>
    public Sequence Insert(float atPosition, Tween tween)
    {
        Place(Math.Max(0f, atPosition), tween);
        return this;
    }

    /// <summary>Adds an empty span at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        _lastAppendStart = Duration;
        Duration += Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Adds a callback at the current end.</summary>
    public Sequence AppendCallback(Action callback)
    {
        AddEntry(new Entry(Duration, null, callback));
        return this;
    }

    /// <summary>Adds a callback at <paramref name="atPosition"/> seconds.</summary>
    public Sequence InsertCallback(float atPosition, Action callback)
    {
        var at = Math.Max(0f, atPosition);
        AddEntry(new Entry(at, null, callback));
        Duration = Math.Max(Duration, at);
        return this;
    }

    private protected override void CaptureStart()
    {
    }

    private protected override void ApplyLoop(int loopIndex, float fraction)
    {
        var target = Easing.Evaluate(Ease, fraction, OvershootOrAmplitude, Period) * Duration;
        if (_lastLoop >= 0 && loopIndex != _lastLoop)
        {
            var wasBackwards = LoopType == LoopType.Yoyo && _lastLoop % 2 == 1;
            // Finishes the loop just left, so its last callbacks and end values are not lost: with
            // Duration 2, going from 1.5 to 0.3 of the next loop plays 1.5 to 2 first. A backward
            // yoyo loop ends at 0.
            MoveTo(wasBackwards ? 0f : Duration, true);
            if (LoopType != LoopType.Yoyo)
            {
                // Puts started children back on their start values before the next loop, without
                // firing callbacks.
                MoveTo(0f, false);

                // A fresh loop: callbacks at its very start fire again.
                _time = float.NegativeInfinity;
            }
        }

        _lastLoop = loopIndex;
        MoveTo(target, true);
    }

    internal override void KillInternal()
    {
        if (IsKilled)
        {
            return;
        }

        base.KillInternal();
        foreach (var e in _entries)
        {
            e.Tween?.KillInternal();
        }
    }

    private void MoveTo(float to, bool fireCallbacks)
    {
        var from = _time;
        if (to >= from)
        {
            for (var i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (e.Callback != null)
                {
                    if (fireCallbacks && e.Start > from && e.Start <= to)
                    {
                        Invoke(e.Callback);
                    }
                    else if (fireCallbacks && from == float.NegativeInfinity && e.Start <= to)
                    {
                        Invoke(e.Callback);
                    }
                }
                else if (e.Start + e.Tween!.TotalDuration >= from && e.Start <= to)
                {
                    // Beyond its end a child settles on its final value, even when one long frame
                    // jumps over it whole.
                    e.Tween.Goto(to - e.Start);
                }

                if (IsKilled)
                {
                    return;
                }
            }
        }
        else
        {
            // Runs in reverse so that, where children animate the same value, the earliest one
            // writes its start last. Callbacks do not fire backwards.
            for (var i = _entries.Count - 1; i >= 0; i--)
            {
                var e = _entries[i];
                if (e.Tween != null && e.Start <= from && e.Start + e.Tween.TotalDuration >= to)
                {
                    e.Tween.Goto(to - e.Start);
                }
            }
        }

        _time = to;
    }

    private void Place(float at, Tween tween)
    {
        if (tween == this || tween.Parent != null)
        {
            throw new InvalidOperationException("The tween already belongs to a sequence.");
        }

        if (tween.Loops < 0)
        {
            throw new InvalidOperationException("A tween that loops forever cannot be placed in a sequence.");
        }

        tween.Parent = this;
        tween.Manager?.Adopted(tween);
        AddEntry(new Entry(at, tween, null));
        // The child's length is read once here, so a delay or loop count set on it later does not
        // extend the sequence.
        Duration = Math.Max(Duration, at + tween.TotalDuration);
    }

    private void AddEntry(Entry entry)
    {
        var i = _entries.Count;
        // The strict comparison puts equal starts after those already there: adding 1 to 0, 1, 3
        // gives index 2.
        while (i > 0 && _entries[i - 1].Start > entry.Start)
        {
            i--;
        }

        _entries.Insert(i, entry);
    }

    private readonly record struct Entry(float Start, Tween? Tween, Action? Callback);
}
