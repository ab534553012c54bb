namespace Kelvane.Zombie;

public static class GlobalSettings
{
    /// <summary>True until the main scene's root has built the game context; gates cheats and <c>Debugger.Log</c>.</summary>
    public static bool allowCheat = true;
}
