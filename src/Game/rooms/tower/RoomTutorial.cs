namespace Kelvane.Zombie;

/// <summary>Whether the tutorial is over, as the shell's gate tells it (the tutorial points the gate at its own flag).</summary>
public static class RoomTutorial
{
    public static bool IsDone => ShellGates.TutorialIsDone();
}
