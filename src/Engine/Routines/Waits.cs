using Shelter.Engine.Services;

namespace Shelter.Engine;

/// <summary>
/// Yield to wait for a span of scaled game time. The object holds no per-routine state, so one
/// instance can be cached and yielded again and again without allocating.
/// </summary>
public sealed class WaitForSeconds
{
    /// <summary>Creates a wait of <paramref name="seconds"/> scaled seconds.</summary>
    public WaitForSeconds(float seconds)
    {
        Seconds = seconds;
    }

    /// <summary>The wait in scaled seconds.</summary>
    public float Seconds { get; set; }
}

/// <summary>Yield to wait for a span of real (unscaled) time; reusable like <see cref="WaitForSeconds"/>.</summary>
public sealed class WaitForSecondsRealtime
{
    /// <summary>Creates a wait of <paramref name="seconds"/> real seconds.</summary>
    public WaitForSecondsRealtime(float seconds)
    {
        Seconds = seconds;
    }

    /// <summary>The wait in real seconds.</summary>
    public float Seconds { get; set; }
}

/// <summary>Yield to resume after every LateUpdate of the current frame.</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>A shared instance.</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Yield to resume on the first frame on which the predicate is true (checked from the next frame on).</summary>
public sealed class WaitUntil
{
    /// <summary>Creates the wait.</summary>
    public WaitUntil(Func<bool> predicate)
    {
        Predicate = predicate;
    }

    /// <summary>The condition to wait for.</summary>
    public Func<bool> Predicate { get; }
}

/// <summary>Yield to resume on the first frame on which the predicate is false (checked from the next frame on).</summary>
public sealed class WaitWhile
{
    /// <summary>Creates the wait.</summary>
    public WaitWhile(Func<bool> predicate)
    {
        Predicate = predicate;
    }

    /// <summary>The condition that keeps the routine waiting.</summary>
    public Func<bool> Predicate { get; }
}

/// <summary>Base for custom waits: the routine waits while <see cref="KeepWaiting"/> is true.</summary>
public abstract class CustomYieldInstruction
{
    /// <summary>Checked once a frame from the frame after the yield.</summary>
    public abstract bool KeepWaiting { get; }
}
