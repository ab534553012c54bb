using System.Diagnostics;
using System.Globalization;

namespace Shelter.Desktop;

/// <summary>
/// The frame-time counter of <c>--frame-times</c>: each frame's world step and whole frame (step, sound, draw)
/// timed and their allocation on the main thread counted, summed up on stderr when the game ends. The first
/// frames (start-up, compilation) are left out.
/// </summary>
public sealed class FrameTimes
{
    public const int WarmUpFrames = 120;
    private const int Capacity = 1 << 16;

    private readonly double[] _step = new double[Capacity];
    private readonly double[] _frame = new double[Capacity];
    private long _stepBytes;
    private long _frameBytes;
    private int _seen;
    private int _count;
    private long _frameStart;
    private long _frameAllocatedStart;
    private long _stepStart;
    private long _stepAllocatedStart;

    public void BeginFrame()
    {
        _frameAllocatedStart = GC.GetAllocatedBytesForCurrentThread();
        _frameStart = Stopwatch.GetTimestamp();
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
        if (_seen >= WarmUpFrames)
        {
            _step[_count % Capacity] = ms;
            _stepBytes += bytes;
        }
    }

    public void EndFrame()
    {
        var ms = Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _frameAllocatedStart;
        if (_seen++ >= WarmUpFrames)
        {
            _frame[_count % Capacity] = ms;
            _frameBytes += bytes;
            _count++;
        }
    }

    /// <summary>One line: the step's and the frame's median and 99th percentile, and the bytes allocated a frame.</summary>
    public string Summary()
    {
        if (_count == 0)
        {
            return $"Frame times: fewer than {WarmUpFrames + 1} frames ran, nothing to sum up.";
        }

        var n = Math.Min(_count, Capacity);
        var step = _step[..n];
        var frame = _frame[..n];
        Array.Sort(step);
        Array.Sort(frame);
        var c = CultureInfo.InvariantCulture;
        return string.Create(c, $"Frame times over {_count} frames (the first {WarmUpFrames} left out): step p50 {step[n / 2]:F3} ms, p99 {step[Math.Min(n - 1, n * 99 / 100)]:F3} ms, {(double)_stepBytes / _count:F0} B a frame; "
            + $"whole frame (step, sound, draw) p50 {frame[n / 2]:F3} ms, p99 {frame[Math.Min(n - 1, n * 99 / 100)]:F3} ms, {(double)_frameBytes / _count:F0} B a frame.");
    }
}
