using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Korvella.Server.Storage;

/// <summary>
/// Tells the faults of the storage itself (a full disk, a read-only data folder, a database that cannot be
/// reached) from the faults of a request. The former pass when the operator acts, so the request is answered
/// "try again"; the latter stay errors.
/// </summary>
public static class StorageFaults
{
    // SQLite's primary result codes (https://sqlite.org/rescode.html).
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteNoMemory = 7;
    private const int SqliteReadOnly = 8;
    private const int SqliteIoError = 10;
    private const int SqliteFull = 13;
    private const int SqliteCantOpen = 14;

    // errno values of the file system (Linux): no space, read-only file system, quota exceeded.
    private const int NoSpace = 28;
    private const int ReadOnlyFileSystem = 30;
    private const int QuotaExceeded = 122;

    /// <summary>True when <paramref name="error"/> (or what it wraps) says the storage cannot serve now.</summary>
    public static bool IsUnavailable(Exception error)
    {
        for (Exception? e = error; e is not null; e = e.InnerException)
        {
            switch (e)
            {
                case SqliteException sqlite when IsUnavailableSqliteCode(sqlite.SqliteErrorCode & 0xFF):
                    return true;
                case PostgresException postgres when IsUnavailableSqlState(postgres.SqlState):
                    return true;
                case PostgresException:
                    return false;
                case NpgsqlException npgsql when npgsql.IsTransient || npgsql.InnerException is SocketException
                    or IOException or TimeoutException:
                    return true;
                case IOException io when (io.HResult & 0xFFFF) is NoSpace or ReadOnlyFileSystem or QuotaExceeded:
                    return true;
            }
        }

        return false;
    }

    /// <summary>True when PostgreSQL refused text it cannot store (a NUL character): bad input, not a fault.</summary>
    public static bool IsUnstorableText(Exception error)
    {
        for (Exception? e = error; e is not null; e = e.InnerException)
        {
            if (e is PostgresException { SqlState: "22021" or "22P05" })
                return true;
        }

        return false;
    }

    /// <summary>What the log says of a storage fault: its kind and code, never a connection string.</summary>
    public static string Describe(Exception error)
    {
        for (Exception? e = error; e is not null; e = e.InnerException)
        {
            switch (e)
            {
                case SqliteException sqlite:
                    return $"SQLite error {sqlite.SqliteErrorCode} ({sqlite.SqliteExtendedErrorCode}): "
                        + sqlite.Message;
                case PostgresException postgres:
                    return $"PostgreSQL error {postgres.SqlState}: {postgres.MessageText}";
                case NpgsqlException npgsql:
                    return "PostgreSQL cannot be reached: " + npgsql.Message
                        + (npgsql.InnerException is { } inner ? " (" + inner.Message + ")" : "");
                case IOException io:
                    return io.Message;
            }
        }

        return error.GetType().Name;
    }

    private static bool IsUnavailableSqliteCode(int code) =>
        code is SqliteBusy or SqliteLocked or SqliteNoMemory or SqliteReadOnly or SqliteIoError or SqliteFull
            or SqliteCantOpen;

    /// <summary>
    /// Connection exceptions (08), insufficient resources such as a full disk (53), operator intervention
    /// such as a shutting-down server (57P), system errors (58) and a read-only standby (25006).
    /// </summary>
    private static bool IsUnavailableSqlState(string state) =>
        state.StartsWith("08", StringComparison.Ordinal) || state.StartsWith("53", StringComparison.Ordinal)
        || state.StartsWith("57P", StringComparison.Ordinal) || state.StartsWith("58", StringComparison.Ordinal)
        || state == "25006";
}
