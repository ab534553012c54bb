namespace Shelter.Engine;

/// <summary>One named animation: its frames (sprite names) shown at a fixed rate.</summary>
public sealed class SpriteClip
{
    /// <summary>A clip of <paramref name="frames"/> at <paramref name="fps"/> frames per second.</summary>
    public SpriteClip(string name, float fps, bool loop, params string[] frames)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (frames.Length == 0)
        {
            throw new ArgumentException("A clip needs at least one frame.", nameof(frames));
        }

        Name = name;
        Fps = fps > 0f ? fps : 1f;
        Loop = loop;
        Frames = frames;
    }

    /// <summary>The clip's name.</summary>
    public string Name { get; }

    /// <summary>Frames per second.</summary>
    public float Fps { get; }

    /// <summary>Starts over after the last frame (else it stops there).</summary>
    public bool Loop { get; }

    /// <summary>Sprite names, one per frame.</summary>
    public string[] Frames { get; }
}

/// <summary>
/// Plays sprite clips on a <see cref="SpriteRenderer"/> (the first on its node unless <see cref="Target"/> is set)
/// and reports each frame it enters. It advances itself with scaled time in LateUpdate unless
/// <see cref="ManualStepping"/> is set, in which case only <see cref="Step"/> moves it (an owner with a clock of its own
/// steps it at the end of each frame). Frame numbers are 0-based.
/// </summary>
public class SpriteAnimator : Component
{
    private readonly List<SpriteClip> _clips = new();
    private SpriteClip? _clip;
    private float _time;
    private int _frame = -1;
    private bool _playing;

    /// <summary>Called with the animator, its clip and the frame number each time a frame is entered.</summary>
    public event Action<SpriteAnimator, SpriteClip, int>? FrameEntered;

    /// <summary>The renderer the frames are shown on.</summary>
    public SpriteRenderer? Target { get; set; }

    /// <summary>When set, the animator never advances by itself.</summary>
    public bool ManualStepping { get; set; }

    /// <summary>The clip <see cref="Play()"/> plays: the first added unless set.</summary>
    public SpriteClip? DefaultClip { get; set; }

    /// <summary>The clip playing or paused, if any.</summary>
    public SpriteClip? CurrentClip => _clip;

    /// <summary>The frame shown, -1 before any.</summary>
    public int CurrentFrame => _frame;

    /// <summary>True while a clip advances.</summary>
    public bool IsPlaying => _playing;

    /// <summary>The clips added, in order.</summary>
    public IReadOnlyList<SpriteClip> Clips => _clips;

    /// <summary>Adds <paramref name="clip"/>; the first added becomes the default clip.</summary>
    public SpriteAnimator AddClip(SpriteClip clip)
    {
        _clips.Add(clip);
        DefaultClip ??= clip;
        return this;
    }

    /// <summary>The clip named <paramref name="name"/>, or null.</summary>
    public SpriteClip? GetClip(string name)
    {
        foreach (var c in _clips)
        {
            if (c.Name == name)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Plays the default clip from its first frame.</summary>
    public void Play()
    {
        if (DefaultClip != null)
        {
            Play(DefaultClip);
        }
    }

    /// <summary>Plays the clip named <paramref name="name"/> from its first frame; an unknown name does nothing.</summary>
    public void Play(string name)
    {
        var clip = GetClip(name);
        if (clip != null)
        {
            Play(clip);
        }
    }

    /// <summary>Plays <paramref name="clip"/> from its first frame.</summary>
    public void Play(SpriteClip clip)
    {
        _clip = clip;
        _time = 0f;
        _frame = -1;
        _playing = true;
        EnterFrame(0);
    }

    /// <summary>Stops and goes back to the first frame of the current clip (without reporting it).</summary>
    public void Stop()
    {
        _playing = false;
        _time = 0f;
        if (_clip != null)
        {
            _frame = 0;
            Show(0);
        }
    }

    /// <summary>Holds the current frame.</summary>
    public void Pause() => _playing = false;

    /// <summary>Goes on from the current frame.</summary>
    public void Resume()
    {
        if (_clip != null)
        {
            _playing = true;
        }
    }

    /// <summary>Advances by <paramref name="seconds"/>, entering (and reporting) every frame passed on the way.</summary>
    public void Step(float seconds)
    {
        var clip = _clip;
        if (!_playing || clip == null || !(seconds > 0f))
        {
            return;
        }

        _time += seconds;
        var count = clip.Frames.Length;
        while (_playing && _clip == clip)
        {
            var next = _frame + 1;
            if (_time < next / clip.Fps)
            {
                break;
            }

            if (next < count)
            {
                EnterFrame(next);
            }
            else if (clip.Loop)
            {
                // The clock restarts with each loop, so single precision never stalls a long loop.
                _time -= count / clip.Fps;
                EnterFrame(0);
            }
            else
            {
                _playing = false;
            }
        }
    }

    protected override void LateUpdate()
    {
        if (!ManualStepping)
        {
            Step(Time.DeltaTime);
        }
    }

    private void EnterFrame(int frame)
    {
        var clip = _clip!;
        _frame = frame;
        Show(frame);
        FrameEntered?.Invoke(this, clip, frame);
    }

    private void Show(int frame)
    {
        var target = Target ??= AttachedNode?.GetComponent<SpriteRenderer>();
        if (target != null && _clip != null)
        {
            target.SpriteName = _clip.Frames[frame];
        }
    }
}
