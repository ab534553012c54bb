namespace Shelter.Engine;

/// <summary>
/// Counts the changes that decide which components a frame updates and what the draw list holds in which order:
/// nodes moved, activated, added or destroyed, components added, enabled or destroyed, scenes loaded, sorting keys
/// and cameras changed. A frame that finds the count where it left it reuses what it collected from the tree.
/// Shared by every world (a change in one only costs the others a fresh walk); atomic so worlds on other threads
/// cannot lose a change.
/// </summary>
internal static class TreeChanges
{
    private static int _version;

    /// <summary>The current count.</summary>
    internal static int Version => Volatile.Read(ref _version);

    /// <summary>Records a change.</summary>
    internal static void Note() => Interlocked.Increment(ref _version);
}
