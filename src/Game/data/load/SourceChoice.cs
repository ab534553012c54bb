namespace Kelvane.Zombie;

/// <summary>Where the progress of a start comes from.</summary>
public enum ProgressSource
{
    NewGame,
    Server,
    Local,
}

/// <summary>The source a start takes, why, and whether the player is asked to choose between the two copies.</summary>
public sealed record SourceChoice(ProgressSource Source, string? Why = null, bool OfferChoice = false);

/// <summary>What the choice of the source is made from.</summary>
public sealed record SourceFacts
{
    /// <summary>The game has been opened and saved on this device before.</summary>
    public bool AlreadyOpened { get; init; }

    /// <summary>The player chose the cloud copy in the sync popup of the last run.</summary>
    public bool PlayerChoseServer { get; init; }

    /// <summary>Server progress pulled by the start-up scene.</summary>
    public bool Pulled { get; init; }

    /// <summary>How far the pulled copy is; null when unknown.</summary>
    public ProgressSummary? PulledSummary { get; init; }

    /// <summary>The device that pushed the pulled copy; null when unknown.</summary>
    public string? PulledDeviceId { get; init; }

    /// <summary>The save on this device that would load; null when there is none that can be read.</summary>
    public ProgressSummary? Local { get; init; }

    public string DeviceId { get; init; } = string.Empty;
}

public static class ProgressSourceChoice
{
    /// <summary>
    /// A pulled copy replaces the local save only when it is ahead of it: never when it is this device's own
    /// older push, never when it is behind or equal. When one copy has the higher level and the other more
    /// lifetime gas, the local save loads and the player is offered the choice.
    /// </summary>
    public static SourceChoice Choose(SourceFacts facts)
    {
        if (!facts.AlreadyOpened && !facts.Pulled)
        {
            return new SourceChoice(ProgressSource.NewGame);
        }

        if (!facts.Pulled)
        {
            return new SourceChoice(facts.PlayerChoseServer ? ProgressSource.Server : ProgressSource.Local);
        }

        if (facts.PlayerChoseServer || facts.Local is not { } local || facts.PulledSummary is not { } pulled)
        {
            return new SourceChoice(ProgressSource.Server);
        }

        if (facts.PulledDeviceId == facts.DeviceId && pulled.LastTimePlayed != 0 && pulled.LastTimePlayed <= local.LastTimePlayed)
        {
            return new SourceChoice(ProgressSource.Local, "The server's copy is an older push of this device; the newer save on this device is loaded.");
        }

        var level = pulled.Level.CompareTo(local.Level);
        var gas = pulled.LifetimeGas.CompareTo(local.LifetimeGas);
        if (level >= 0 && gas >= 0 && (level > 0 || gas > 0))
        {
            return new SourceChoice(ProgressSource.Server);
        }

        if (level <= 0 && gas <= 0)
        {
            return new SourceChoice(ProgressSource.Local, "The server's copy is not ahead of the save on this device; the save on this device is loaded.");
        }

        return new SourceChoice(ProgressSource.Local,
            "The server's copy and the save on this device are each ahead in one way; the save on this device is loaded and the player chooses.",
            OfferChoice: true);
    }
}
