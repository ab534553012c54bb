using System.Collections;

namespace Kelvane.Zombie;

/// <summary>
/// Steps of the developer script (<see cref="RoomDevDriver"/>) that other subsystems add, each from its own file,
/// so no subsystem edits the tower's driver. A step gets its words (the step name first) and may return a routine
/// the script waits for, or null when it is done at once. Registered only while cheats are allowed.
/// </summary>
public static class DevScriptSteps
{
    private static readonly Dictionary<string, Func<string[], IEnumerator?>> Steps = new(StringComparer.Ordinal);

    /// <summary>Adds or replaces the step named <paramref name="name"/>.</summary>
    public static void Register(string name, Func<string[], IEnumerator?> step)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(step);
        Steps[name] = step;
    }

    /// <summary>The step named <paramref name="name"/>, or null.</summary>
    public static Func<string[], IEnumerator?>? Find(string name) => Steps.GetValueOrDefault(name);

    /// <summary>Forgets every registered step (tests).</summary>
    public static void Reset() => Steps.Clear();
}
