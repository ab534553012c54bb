using System.Numerics;

namespace Shelter.Engine;

/// <summary>
/// A path of cubic Bezier segments joined end to start: points p0, c0a, c0b, p1, c1a, c1b, p2, ...
/// It is measured once into a table of lengths, so a mover travels it at an even speed without allocating.
/// </summary>
public sealed class BezierPath
{
    private const int SamplesPerSegment = 24;

    private readonly Vector2[] _points;
    private readonly float[] _lengths;

    /// <summary>A path through <paramref name="points"/>: 1 + 3n points for n segments.</summary>
    public BezierPath(params Vector2[] points)
    {
        if (points.Length < 4 || (points.Length - 1) % 3 != 0)
        {
            throw new ArgumentException("A Bezier path needs 1 + 3n points (n >= 1).", nameof(points));
        }

        _points = points;
        var samples = Segments * SamplesPerSegment;
        _lengths = new float[samples + 1];
        var previous = points[0];
        for (var i = 1; i <= samples; i++)
        {
            var p = Evaluate(i / (float)samples);
            _lengths[i] = _lengths[i - 1] + Vector2.Distance(previous, p);
            previous = p;
        }
    }

    /// <summary>Number of cubic segments.</summary>
    public int Segments => (_points.Length - 1) / 3;

    /// <summary>Length in world units.</summary>
    public float Length => _lengths[^1];

    /// <summary>The first point.</summary>
    public Vector2 Start => _points[0];

    /// <summary>The last point.</summary>
    public Vector2 End => _points[^1];

    /// <summary>The point at <paramref name="t"/> (0..1 over the whole path, by parameter).</summary>
    public Vector2 Evaluate(float t)
    {
        t = Math.Clamp(t, 0f, 1f) * Segments;
        var segment = Math.Min((int)t, Segments - 1);
        var u = t - segment;
        var i = segment * 3;
        var a = _points[i];
        var b = _points[i + 1];
        var c = _points[i + 2];
        var d = _points[i + 3];
        var v = 1f - u;
        return v * v * v * a + 3f * v * v * u * b + 3f * v * u * u * c + u * u * u * d;
    }

    /// <summary>The point <paramref name="distance"/> units along the path (clamped to its ends).</summary>
    public Vector2 PointAtDistance(float distance)
    {
        if (distance <= 0f)
        {
            return Start;
        }

        if (distance >= Length)
        {
            return End;
        }

        var index = Array.BinarySearch(_lengths, distance);
        if (index >= 0)
        {
            return Evaluate(index / (float)(_lengths.Length - 1));
        }

        var hi = ~index;
        var lo = hi - 1;
        var span = _lengths[hi] - _lengths[lo];
        var f = span > 0f ? (distance - _lengths[lo]) / span : 0f;
        return Evaluate((lo + f) / (_lengths.Length - 1));
    }
}

/// <summary>
/// Moves its node along a <see cref="BezierPath"/> at <see cref="Speed"/> world units per second. It runs on real
/// frame time unless <see cref="UseScaledTime"/> is set, so an owner with a clock of its own sets the speed it wants.
/// At the end of the path it stops and raises <see cref="Finished"/>.
/// </summary>
public sealed class BezierPathMover : Component
{
    /// <summary>The path travelled.</summary>
    public BezierPath? Path { get; private set; }

    /// <summary>World units per second.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Follows the scaled clock instead of real time.</summary>
    public bool UseScaledTime { get; set; }

    /// <summary>Units travelled along the path.</summary>
    public float Distance { get; private set; }

    /// <summary>True while moving.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True once the end of the path was reached.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>Raised once when the end of the path is reached.</summary>
    public event Action<BezierPathMover>? Finished;

    /// <summary>Puts the node at the start of <paramref name="path"/> and starts moving along it.</summary>
    public void Play(BezierPath path)
    {
        Path = path;
        Distance = 0f;
        IsFinished = false;
        IsPlaying = true;
        Node.WorldPosition = path.Start;
    }

    /// <summary>Holds where it is.</summary>
    public void Pause() => IsPlaying = false;

    /// <summary>Goes on from where it is.</summary>
    public void Resume()
    {
        if (Path != null && !IsFinished)
        {
            IsPlaying = true;
        }
    }

    /// <summary>Stops and forgets the path.</summary>
    public void Stop()
    {
        IsPlaying = false;
        Path = null;
    }

    /// <summary>Advances by <paramref name="seconds"/> at the current speed.</summary>
    public void Advance(float seconds)
    {
        var path = Path;
        if (!IsPlaying || path == null || !(seconds > 0f))
        {
            return;
        }

        Distance = Math.Min(path.Length, Distance + Speed * seconds);
        Node.WorldPosition = path.PointAtDistance(Distance);
        if (Distance >= path.Length)
        {
            IsPlaying = false;
            IsFinished = true;
            Finished?.Invoke(this);
        }
    }

    protected override void Update() => Advance(UseScaledTime ? Time.DeltaTime : Time.UnscaledDeltaTime);
}
