using System.Data.Common;
using Korvella.Server.Hosting;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Options;
using Npgsql;

namespace Korvella.Server.Storage;

/// <summary>
/// The one place that chooses the database: PostgreSQL when a connection string is configured, else a
/// SQLite file in the data folder. Stores open connections here and use Dapper with parameters only;
/// the SQL they write is the common subset both databases speak (ON CONFLICT, BIGINT, TEXT).
/// </summary>
public sealed class Database
{
    private readonly string _connectionString;

    public Database(IOptions<ServerSettings> settings)
    {
        var s = settings.Value;
        if (!string.IsNullOrWhiteSpace(s.Postgres))
        {
            Kind = DatabaseKind.Postgres;
            _connectionString = s.Postgres;
            Description = "PostgreSQL database " + new NpgsqlConnectionStringBuilder(s.Postgres).Database;
        }
        else
        {
            Kind = DatabaseKind.Sqlite;
            var file = Path.Combine(s.ResolveDataDir(), "korvella.db");
            _connectionString = new SqliteConnectionStringBuilder
            {
                DataSource = file,
                ForeignKeys = true,
                Pooling = true,
                DefaultTimeout = 30,
            }.ToString();
            SqliteFile = file;
            Description = "SQLite file " + file;
        }
    }

    public DatabaseKind Kind { get; }

    /// <summary>The database file on SQLite; null on PostgreSQL.</summary>
    public string? SqliteFile { get; }

    /// <summary>What the log may say about the database: never the connection string, which holds a password.</summary>
    public string Description { get; }

    /// <summary>Opens a connection; the caller disposes it.</summary>
    public async Task<DbConnection> OpenAsync(CancellationToken cancellationToken = default)
    {
        if (Kind == DatabaseKind.Postgres)
        {
            var pg = new NpgsqlConnection(_connectionString);
            await pg.OpenAsync(cancellationToken);
            return pg;
        }
        var sqlite = new SqliteConnection(_connectionString);
        await sqlite.OpenAsync(cancellationToken);
        await using (var pragma = sqlite.CreateCommand())
        {
            // FULL makes every acknowledged commit reach the disk before the reply goes out.
            pragma.CommandText = "PRAGMA synchronous = FULL;";
            await pragma.ExecuteNonQueryAsync(cancellationToken);
        }
        return sqlite;
    }

    /// <summary>Releases pooled SQLite handles so the data folder can be removed (tests, shutdown).</summary>
    public void ReleasePool()
    {
        if (Kind == DatabaseKind.Sqlite)
        {
            using var connection = new SqliteConnection(_connectionString);
            SqliteConnection.ClearPool(connection);
        }
    }
}
