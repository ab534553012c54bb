using System.Diagnostics;
using System.Globalization;

namespace Shelter.Desktop;

/// <summary>
/// The frame-time counter of <c>--frame-times</c>: each frame's world step timed, and the main thread's allocation
/// counted in the step and in the whole frame (step, sound, draw), summed up on stderr when the game ends. The
/// whole frame is not timed: its draw waits for the next frame's turn. The first frames (start-up, compilation)
/// are left out.
/// </summary>
public sealed class FrameTimes
{
    public const int DefaultWarmUpFrames = 120;
    private const int Capacity = 1 << 16;

    private readonly int _warmUpFrames;

    private readonly double[] _step = new double[Capacity];
    private long _stepBytes;
    private long _frameBytes;
    private int _seen;
    private int _count;
    private long _frameAllocatedStart;
    private long _stepStart;
    private long _stepAllocatedStart;

    public FrameTimes(int warmUpFrames = DefaultWarmUpFrames) => _warmUpFrames = Math.Max(0, warmUpFrames);

    public void BeginFrame()
    {
        _frameAllocatedStart = GC.GetAllocatedBytesForCurrentThread();
    }

    public void BeginStep()
    {
        _stepAllocatedStart = GC.GetAllocatedBytesForCurrentThread();
        _stepStart = Stopwatch.GetTimestamp();
    }

    public void EndStep()
    {
        var ms = Stopwatch.GetElapsedTime(_stepStart).TotalMilliseconds;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _stepAllocatedStart;
        if (_seen >= _warmUpFrames)
        {
            _step[_count % Capacity] = ms;
            _stepBytes += bytes;
        }
    }

    public void EndFrame()
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _frameAllocatedStart;
        if (_seen++ >= _warmUpFrames)
        {
            _frameBytes += bytes;
            _count++;
        }
    }

    /// <summary>One line: the step's median and 99th percentile, and the bytes allocated a frame.</summary>
    public string Summary()
    {
        if (_count == 0)
        {
            return $"Frame times: fewer than {_warmUpFrames + 1} frames ran, nothing to sum up.";
        }

        var n = Math.Min(_count, Capacity);
        var step = _step[..n];
        Array.Sort(step);
        return string.Create(CultureInfo.InvariantCulture,
            $"Frame times over {_count} frames (the first {_warmUpFrames} left out): step p50 {step[n / 2]:F3} ms, p99 {step[Math.Min(n - 1, n * 99 / 100)]:F3} ms, max {step[n - 1]:F3} ms; "
            + $"allocated {(double)_stepBytes / _count:F0} B a frame in the step, {(double)_frameBytes / _count:F0} B with sound and draw "
            + $"({_stepBytes} B and {_frameBytes} B in all).");
    }
}
