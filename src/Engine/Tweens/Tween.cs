namespace Shelter.Engine;

/// <summary>
/// A running animation. Its value is computed from the time since it started, so a long frame lands
/// exactly on the final value and killing it without completing leaves the value where it is.
/// Start values are read when the tween actually starts (after its delay, or when a sequence reaches it).
/// </summary>
public abstract class Tween
{
    private Action? _onStart;
    private Action? _onUpdate;
    private Action? _onComplete;
    private Action? _onKill;
    private bool _started;
    private bool _completed;
    private bool _killed;
    private bool _paused;
    private bool _unscaled;
    private double _startTime;
    private double _basePosition;
    private float _timeScale = 1f;
    private float _pausedPosition;

    internal TweenManager? Manager;
    internal Sequence? Parent;

    /// <summary>True while the manager's list holds it (a killed tween stays there until the list is compacted).</summary>
    internal bool InRoots;

    /// <summary>Seconds of one loop, without the delay.</summary>
    public float Duration { get; protected set; }

    /// <summary>Seconds before the tween starts.</summary>
    public float Delay { get; private set; }

    /// <summary>Number of loops; -1 loops forever.</summary>
    public int Loops { get; private set; } = 1;

    /// <summary>How loops follow each other.</summary>
    public LoopType LoopType { get; private set; }

    /// <summary>The ease of each loop.</summary>
    public Ease Ease { get; private set; } = Tweens.DefaultEase;

    /// <summary>Back overshoot, Elastic amplitude or Flash count.</summary>
    public float OvershootOrAmplitude { get; private set; } = Easing.DefaultOvershoot;

    /// <summary>Elastic period (0: the ease's default).</summary>
    public float Period { get; private set; }

    /// <summary>True when the tween runs on real time instead of scaled time.</summary>
    public bool IsUnscaled => _unscaled;

    /// <summary>This tween's own speed on top of its clock (1: as the clock runs, 0: held).</summary>
    public float TimeScale => _timeScale;

    /// <summary>The object <see cref="Tweens.Kill(object, bool)"/> finds this tween by.</summary>
    public object? Target { get; internal set; }

    /// <summary>True until the tween is killed (completing a tween kills it).</summary>
    public bool IsActive => !_killed;

    /// <summary>True while active, not paused and not complete.</summary>
    public bool IsPlaying => !_killed && !_paused && !_completed;

    /// <summary>True once the tween reached its end.</summary>
    public bool IsComplete => _completed;

    /// <summary>Delay plus every loop; infinity for endless loops.</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    internal bool IsKilled => _killed;

    internal bool IsPaused => _paused;

    /// <summary>Sets the ease.</summary>
    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Sets the ease with its overshoot (Back), amplitude (Elastic) or count (Flash), and period (Elastic).</summary>
    public Tween SetEase(Ease ease, float overshootOrAmplitude, float period = 0f)
    {
        Ease = ease;
        OvershootOrAmplitude = overshootOrAmplitude;
        Period = period;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting.</summary>
    public Tween SetDelay(float seconds)
    {
        Delay = Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Sets the loop count (-1: endless) and type.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (loops < 0 && Parent != null)
        {
            throw new InvalidOperationException("A tween inside a sequence cannot loop forever.");
        }

        Loops = loops == 0 ? 1 : Math.Max(-1, loops);
        LoopType = loopType;
        return this;
    }

    /// <summary>Runs on real time (true) or scaled time (false).</summary>
    public Tween SetUnscaled(bool unscaled)
    {
        if (_unscaled == unscaled)
        {
            return this;
        }

        if (Manager != null)
        {
            var position = CurrentRootPosition();
            _unscaled = unscaled;
            Rebase(position, Manager.Now(unscaled));
            _pausedPosition = (float)position;
        }
        else
        {
            _unscaled = unscaled;
        }

        return this;
    }

    /// <summary>
    /// Sets this tween's own speed on top of its clock; the position reached so far is kept, so it may change
    /// on every update.
    /// </summary>
    public Tween SetTimeScale(float scale)
    {
        scale = scale > 0f ? scale : 0f;
        if (scale == _timeScale)
        {
            return this;
        }

        if (Manager != null && !_paused)
        {
            Rebase(CurrentRootPosition(), Manager.Now(_unscaled));
        }

        _timeScale = scale;
        return this;
    }

    /// <summary>Sets the object this tween is found by.</summary>
    public Tween SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    /// <summary>Called once when the tween starts, after its delay.</summary>
    public Tween OnStart(Action callback)
    {
        _onStart += callback;
        return this;
    }

    /// <summary>Called on every update.</summary>
    public Tween OnUpdate(Action callback)
    {
        _onUpdate += callback;
        return this;
    }

    /// <summary>Called once when the tween reaches its end.</summary>
    public Tween OnComplete(Action callback)
    {
        _onComplete += callback;
        return this;
    }

    /// <summary>Called once when the tween is killed (also after completing).</summary>
    public Tween OnKill(Action callback)
    {
        _onKill += callback;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to the end.</summary>
    public void Kill(bool complete = false)
    {
        if (_killed)
        {
            return;
        }

        if (complete)
        {
            Complete();
        }

        KillInternal();
    }

    /// <summary>Jumps to the end (of the current loop when endless), calls OnComplete and kills the tween.</summary>
    public void Complete()
    {
        if (_killed || Parent != null)
        {
            return;
        }

        if (Loops < 0)
        {
            if (!_started)
            {
                Start();
            }

            var yoyoBack = LoopType == LoopType.Yoyo && CurrentLoopIndex() % 2 == 1;
            SafeApply(CurrentLoopIndex(), yoyoBack ? 0f : 1f);
            _completed = true;
            Invoke(_onComplete);
            KillInternal();
            return;
        }

        Goto(TotalDuration);
    }

    /// <summary>Pauses a running tween.</summary>
    public void Pause()
    {
        if (_paused || _killed || Manager == null)
        {
            return;
        }

        _pausedPosition = (float)CurrentRootPosition();
        _paused = true;
    }

    /// <summary>Resumes a paused tween.</summary>
    public void Play()
    {
        if (!_paused || _killed || Manager == null)
        {
            return;
        }

        _paused = false;
        Rebase(_pausedPosition, Manager.Now(_unscaled));
    }

    /// <summary>Back to the state of a tween just made: not started, not completed, not killed, not paused.</summary>
    internal void Rewind()
    {
        _started = false;
        _completed = false;
        _killed = false;
        _paused = false;
        _pausedPosition = 0f;
    }

    internal void Register(TweenManager manager)
    {
        Manager = manager;
        Rebase(0, manager.Now(_unscaled));
    }

    internal void UpdateRoot(double now) => Goto((float)PositionAt(now));

    internal void Goto(float position)
    {
        if (_killed)
        {
            return;
        }

        var local = position - Delay;
        if (local < 0f)
        {
            if (_started && Parent != null)
            {
                SafeApply(0, 0f);
            }

            return;
        }

        if (!_started)
        {
            Start();
            if (_killed)
            {
                return;
            }
        }

        var finished = Duration <= 0f || (Loops >= 0 && local >= Duration * Loops);
        int loopIndex;
        float fraction;
        if (finished)
        {
            loopIndex = Math.Max(0, Loops - 1);
            fraction = 1f;
        }
        else
        {
            loopIndex = (int)(local / Duration);
            fraction = (local - loopIndex * Duration) / Duration;
        }

        if (LoopType == LoopType.Yoyo && loopIndex % 2 == 1)
        {
            fraction = 1f - fraction;
        }

        SafeApply(loopIndex, fraction);
        if (_killed)
        {
            return;
        }

        Invoke(_onUpdate);
        if (finished && !_completed)
        {
            _completed = true;
            Invoke(_onComplete);
            if (Parent == null)
            {
                KillInternal();
            }
        }
    }

    internal virtual void KillInternal()
    {
        if (_killed)
        {
            return;
        }

        _killed = true;
        Invoke(_onKill);
    }

    /// <summary>Reads the start values.</summary>
    private protected abstract void CaptureStart();

    /// <summary>Shows the state at <paramref name="fraction"/> (0..1, already reversed for yoyo) of loop <paramref name="loopIndex"/>.</summary>
    private protected virtual void ApplyLoop(int loopIndex, float fraction) =>
        Apply(Easing.Evaluate(Ease, fraction, OvershootOrAmplitude, Period), LoopType == LoopType.Incremental ? loopIndex : 0);

    /// <summary>Shows the eased value; <paramref name="increments"/> whole spans are added for incremental loops.</summary>
    private protected virtual void Apply(float eased, int increments)
    {
    }

    /// <summary>True when the target went away; the tween then stops quietly.</summary>
    internal virtual bool TargetGone() => Target switch
    {
        Node n => n.IsDestroyed,
        Component c => c.IsDestroyed,
        _ => false,
    };

    internal static void Invoke(Action? callback)
    {
        if (callback == null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception ex)
        {
            GameWorld.ReportException(ex, "Tween callback");
        }
    }

    private void Start()
    {
        _started = true;
        CaptureStart();
        Invoke(_onStart);
    }

    private void SafeApply(int loopIndex, float fraction)
    {
        try
        {
            ApplyLoop(loopIndex, fraction);
        }
        catch (Exception ex)
        {
            GameWorld.ReportException(ex, $"{GetType().Name} on {Target}");
            KillInternal();
        }
    }

    private double CurrentRootPosition()
    {
        if (Manager == null)
        {
            return 0;
        }

        return _paused ? _pausedPosition : PositionAt(Manager.Now(_unscaled));
    }

    // Position = where the tween was at the last rebase, plus the clock since then at this tween's speed.
    private double PositionAt(double now) => _basePosition + (now - _startTime) * _timeScale;

    private void Rebase(double position, double now)
    {
        _basePosition = position;
        _startTime = now;
    }

    private int CurrentLoopIndex()
    {
        var local = CurrentRootPosition() - Delay;
        return Duration <= 0 || local <= 0 ? 0 : (int)(local / Duration);
    }
}
