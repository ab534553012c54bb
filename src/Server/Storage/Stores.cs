namespace Shelter.Server.Storage;

/// <summary>One pushed progress document (its UTF-8 text), as the push form carried it.</summary>
internal sealed record ProgressPush(
    string PlayerId,
    string DeviceId,
    ReadOnlyMemory<byte> Document,
    int Level,
    string LifetimeGas,
    long LastTimePlayed,
    bool Force,
    string? FacebookId,
    string? Email)
{
    /// <summary>
    /// Stored times beyond this (more than a day ahead of the server's clock, kept by an older server) do not
    /// hold back later pushes of the device.
    /// </summary>
    public long TimeCeiling { get; init; } = DateTime.UtcNow.Ticks + TimeSpan.TicksPerDay;
}

/// <summary>The stored copy of a player's progress, its document as UTF-8 text.</summary>
internal sealed record StoredProgress(string DeviceId, byte[] Document, int Level, string LifetimeGas, long LastTimePlayed);

/// <summary>A device's self-description, as the device sent it.</summary>
internal sealed record DeviceDescription(string Uid, string Os, string OsVersion, string Name);

/// <summary>One spending record of the game's action log, with the fields in the order the game sends them.</summary>
internal sealed record ActionRecord(
    string EventCategory,
    string EventType,
    string EventDescription,
    string EventValue,
    long Timestamp,
    string UserId,
    string DeviceId,
    string Os,
    string TypeOfPlayer);

/// <summary>The latest progress document per player.</summary>
internal interface IProgressStore
{
    /// <summary>
    /// Stores the push unless the same device already stored a later one (false then). A forced push and a
    /// push from another device (whose clock cannot be compared) always replace the stored copy. The rule is
    /// decided by the database in the write itself, so instances sharing it keep the newest in any order.
    /// </summary>
    Task<bool> SaveAsync(ProgressPush push);

    /// <summary>The stored copy; without its document (empty) when <paramref name="withDocument"/> is false.</summary>
    Task<StoredProgress?> FindAsync(string playerId, bool withDocument);
}

/// <summary>The last description sent by each device.</summary>
internal interface IDeviceStore
{
    Task SaveAsync(DeviceDescription device);
}

/// <summary>The action-log records, kept in the order they arrived.</summary>
internal interface IActionLogStore
{
    /// <summary>Stores a batch whole or not at all, in its order.</summary>
    Task SaveAsync(IReadOnlyList<ActionRecord> batch);
}

/// <summary>The database behind one server instance: its stores and its schema.</summary>
internal interface IServerStorage : IDisposable
{
    IProgressStore Progress { get; }
    IDeviceStore Devices { get; }
    IActionLogStore ActionLog { get; }
    ILeaderboardStore Leaderboards { get; }

    /// <summary>What the storage is, for the start-up log line (never a password).</summary>
    string Description { get; }

    /// <summary>Brings the schema up to date, recording each step applied.</summary>
    void Migrate(ILogger logger);
}

/// <summary>A numbered schema step; steps run once each, in order, and are recorded.</summary>
internal sealed record Migration(int Version, string Description, string Sql);
