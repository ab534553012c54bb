using Kelvane.Utils;

namespace Kelvane.Zombie;

/// <summary>
/// Puts every piece of static game state back to its start value, so that headless runs and tests
/// in one process do not see each other. Each subsystem that keeps static state adds its reset here.
/// </summary>
public static class GameStatics
{
    private static readonly List<Action> Resets = new();

    /// <summary>Adds a reset step; subsystems call this from a static constructor or module initialiser.</summary>
    public static void Register(Action reset)
    {
        lock (Resets)
        {
            Resets.Add(reset);
        }
    }

    /// <summary>Resets the game's statics and those of the wiring layer (contexts, cross-context bindings).</summary>
    public static void ResetAll()
    {
        Shelter.Wiring.WiringStatics.ResetAll();
        ServiceLocator.ResetAll();
        GlobalSettings.allowCheat = true;
        Action[] steps;
        lock (Resets)
        {
            steps = Resets.ToArray();
        }

        foreach (var step in steps)
        {
            step();
        }
    }
}
