using System.Data.Common;
using System.Diagnostics.Metrics;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using Microsoft.Data.Sqlite;
using Korvella.Server.Storage;
using Npgsql;

namespace Korvella.Server.Monitoring;

/// <summary>
/// Counts the database's errors ("korvella.storage.errors" of the meter "Korvella.Storage"), whichever
/// store, sweeper or the cluster's membership table met them, and whether they were caught or not: every
/// <see cref="DbException"/> thrown in the process is counted once (an exception passed up through awaits is
/// thrown again at each; it counts once), except a broken uniqueness or key rule, which stores use to find
/// a row that is there already. It watches while the host runs.
/// </summary>
public sealed class StorageErrorWatch : IHostedService
{
    public const string MeterName = "Korvella.Storage";

    private readonly Counter<long> _errors;
    private readonly ConditionalWeakTable<Exception, object> _seen = new();

    public StorageErrorWatch(IMeterFactory meters, Database database)
    {
        _errors = meters.Create(MeterName).CreateCounter<long>("korvella.storage.errors", "{error}",
            "Database errors met by the server (broken uniqueness rules left out), by database");
        // Shown at 0 from the start, so that a rule over it holds before the first error.
        _errors.Add(0, Tag(database.Kind == DatabaseKind.Postgres ? "postgres" : "sqlite"));
    }

    private static KeyValuePair<string, object?> Tag(string database) => new("database", database);

    /// <summary>Whether <paramref name="error"/> is a fault of the database rather than a row that is there already.</summary>
    public static bool IsFault(DbException error) => error switch
    {
        SqliteException sqlite => (sqlite.SqliteErrorCode & 0xFF) != 19, // SQLITE_CONSTRAINT
        PostgresException postgres => !postgres.SqlState.StartsWith("23", StringComparison.Ordinal), // integrity
        _ => true,
    };

    public Task StartAsync(CancellationToken cancellationToken)
    {
        AppDomain.CurrentDomain.FirstChanceException += Thrown;
        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken)
    {
        AppDomain.CurrentDomain.FirstChanceException -= Thrown;
        return Task.CompletedTask;
    }

    private void Thrown(object? sender, FirstChanceExceptionEventArgs e)
    {
        if (e.Exception is not DbException error || !IsFault(error) || !_seen.TryAdd(error, this))
            return;
        _errors.Add(1, Tag(error is SqliteException ? "sqlite" : "postgres"));
    }
}
