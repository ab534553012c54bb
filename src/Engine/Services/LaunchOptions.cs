namespace Shelter.Engine.Services;

/// <summary>What the app was started with that the game reads: a server address and the offline switch.</summary>
public static class LaunchOptions
{
    /// <summary>The game server's base address given at start, or null to use the settings.</summary>
    public static string? ServerUrl { get; set; }

    /// <summary>True when the player asked to play without reaching any server.</summary>
    public static bool Offline { get; set; }
}
