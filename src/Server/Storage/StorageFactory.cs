using System.Data.Common;
using Shelter.Server.Storage.Postgres;
using Shelter.Server.Storage.Sqlite;

namespace Shelter.Server.Storage;

internal static class StorageFactory
{
    /// <summary>
    /// PostgreSQL when the connection string names a host, otherwise the SQLite file (the database path, or
    /// the connection string's "Data Source"). A standalone server keeps its SQLite file to itself; one inside
    /// the game shares it, so that a second game on the same data folder still finds its server.
    /// </summary>
    public static IServerStorage Create(ServerOptions options)
    {
        if (options.ConnectionString is { Length: > 0 } text)
        {
            var parts = new DbConnectionStringBuilder { ConnectionString = text };
            if (parts.ContainsKey("Host") || parts.ContainsKey("Server"))
            {
                return new PostgresStorage(text);
            }

            if (parts.TryGetValue("Data Source", out var source) && source is string { Length: > 0 } path)
            {
                return new SqliteStorage(path, exclusive: !options.Embedded);
            }

            throw new ArgumentException("The database connection string names neither a PostgreSQL Host nor a SQLite Data Source");
        }

        if (string.IsNullOrWhiteSpace(options.DatabasePath))
        {
            throw new ArgumentException("A database path or connection string is required", nameof(options));
        }

        return new SqliteStorage(options.DatabasePath, exclusive: !options.Embedded);
    }
}
