using System.Collections;

namespace Shelter.Engine;

/// <summary>
/// Starts routines for code that has no component of its own. Stopping the runner's routines at once
/// (for example at the end of a battle) is what a separate runner is for.
/// </summary>
public sealed class RoutineRunner
{
    internal int RoutineCount;

    /// <summary>Starts a routine; its first step runs before this call returns.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => GameWorld.Current.Routines.Start(routine, this);

    /// <summary>Stops a routine started on this runner; a stale handle does nothing.</summary>
    public void StopRoutine(RoutineHandle handle) => GameWorld.Current.Routines.Stop(handle, this);

    /// <summary>Stops the routine started on this runner from <paramref name="routine"/>.</summary>
    public void StopRoutine(IEnumerator routine) => GameWorld.Current.Routines.Stop(routine, this);

    /// <summary>Stops every routine started on this runner.</summary>
    public void StopAllRoutines()
    {
        if (RoutineCount > 0)
        {
            GameWorld.Current.Routines.StopAll(this);
        }
    }
}

/// <summary>Routine helpers over the current world.</summary>
public static class Routines
{
    /// <summary>The shared runner of the current world.</summary>
    public static RoutineRunner Shared => GameWorld.Current.SharedRoutines;

    /// <summary>True while the routine behind <paramref name="handle"/> runs.</summary>
    public static bool IsRunning(RoutineHandle handle) => handle.IsRunning;

    /// <summary>Stops the routine behind <paramref name="handle"/>, whoever started it.</summary>
    public static void Stop(RoutineHandle handle) => GameWorld.Current.Routines.Stop(handle, null, anyOwner: true);

    /// <summary>Number of routines running in the current world.</summary>
    public static int RunningCount => GameWorld.Current.Routines.RunningCount;
}
