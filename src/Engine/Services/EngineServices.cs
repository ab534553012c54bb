namespace Shelter.Engine.Services;

/// <summary>The platform services the host provides.</summary>
public static class EngineServices
{
    /// <summary>The web transport polled each frame.</summary>
    public static IWebTransport? Web { get; set; }

    /// <summary>The preferences store.</summary>
    public static IPreferences Preferences { get; set; } = new MemoryPreferences();
}
