namespace Kelvane.Zombie;

/// <summary>Whether the main tutorial is over: the tutorial controller's done flag, through the shell's gate.</summary>
public static class RoomTutorial
{
    public static bool IsDone => ShellGates.TutorialIsDone();
}
