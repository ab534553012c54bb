namespace Shelter.Engine;

/// <summary>
/// Identifies a started routine. The generation number makes a handle stale once its routine ends,
/// so it can never stop a later routine that reuses the same slot. <c>default</c> is invalid.
/// </summary>
public readonly struct RoutineHandle : IEquatable<RoutineHandle>
{
    internal RoutineHandle(int slot, int generation)
    {
        Slot = slot;
        Generation = generation;
    }

    internal int Slot { get; }

    internal int Generation { get; }

    /// <summary>True for a handle returned by a start (even when the routine has ended since).</summary>
    public bool IsValid => Generation != 0;

    /// <summary>True while the routine is running in the current world.</summary>
    public bool IsRunning => IsValid && GameWorld.Current.Routines.IsRunning(this);

    /// <inheritdoc />
    public bool Equals(RoutineHandle other) => Slot == other.Slot && Generation == other.Generation;

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is RoutineHandle other && Equals(other);

    /// <inheritdoc />
    public override int GetHashCode() => HashCode.Combine(Slot, Generation);

    /// <summary>Equality of handles.</summary>
    public static bool operator ==(RoutineHandle a, RoutineHandle b) => a.Equals(b);

    /// <summary>Inequality of handles.</summary>
    public static bool operator !=(RoutineHandle a, RoutineHandle b) => !a.Equals(b);

    /// <inheritdoc />
    public override string ToString() => $"Routine#{Slot}.{Generation}";
}
