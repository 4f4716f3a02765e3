/*
 * Pins down how StorageFaults sorts exceptions, since that decides between "try again later" and
 * an ordinary error. The table feeds hand-built SQLite, PostgreSQL and I/O exceptions to
 * IsUnavailable, and a second theory checks IsUnstorableText by SQLSTATE. The last test takes its
 * exception from a really full mount, so the hand-built ones are not the only evidence.
 */
using Korvella.Server.Storage;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Korvella.Server.Tests.Storage;

/// <summary>Which exceptions are the storage's own faults (503, try again) and which stay errors.</summary>
public sealed class StorageFaultTests
{
    /// <summary>
    /// Each row is a label, the exception and whether it counts as unavailable. SQLite rows give
    /// the primary code and then the extended one, whose low byte is the primary: 1032 is 4 * 256 +
    /// 8, so it is still code 8. For IOException the second argument becomes HResult, where .NET on
    /// Unix puts the errno; 28 is thus told from 104 although the type is the same. The wrapped row
    /// requires the inner exception to be looked at too.
    /// </summary>
    public static TheoryData<string, Exception, bool> Cases => new()
    {
        { "SQLite disk full", new SqliteException("database or disk is full", 13, 13), true },
        { "SQLite read-only", new SqliteException("attempt to write a readonly database", 8, 1032), true },
        { "SQLite I/O error", new SqliteException("disk I/O error", 10, 778), true },
        { "SQLite cannot open", new SqliteException("unable to open database file", 14, 14), true },
        { "SQLite busy past the time-out", new SqliteException("database is locked", 5, 5), true },
        { "SQLite constraint", new SqliteException("UNIQUE constraint failed", 19, 2067), false },
        { "SQLite syntax error", new SqliteException("near \"SELEC\": syntax error", 1, 1), false },
        { "PostgreSQL disk full", Postgres("53100"), true },
        { "PostgreSQL too many connections", Postgres("53300"), true },
        { "PostgreSQL shutting down", Postgres("57P01"), true },
        { "PostgreSQL starting up", Postgres("57P03"), true },
        { "PostgreSQL I/O error", Postgres("58030"), true },
        { "PostgreSQL connection lost", Postgres("08006"), true },
        { "PostgreSQL read-only standby", Postgres("25006"), true },
        { "PostgreSQL unique violation", Postgres("23505"), false },
        { "PostgreSQL serialization failure", Postgres("40001"), false },
        { "PostgreSQL NUL in text", Postgres("22021"), false },
        {
            "PostgreSQL unreachable",
            new NpgsqlException("Failed to connect", new System.Net.Sockets.SocketException(111)), true
        },
        { "PostgreSQL pool exhausted", new NpgsqlException("pool exhausted", new TimeoutException()), true },
        { "no space on a file", new IOException("No space left on device", 28), true },
        { "read-only file system", new IOException("Read-only file system", 30), true },
        { "a client that went away", new IOException("Connection reset by peer", 104), false },
        { "a wrapped disk-full", new InvalidOperationException("save failed", new SqliteException("full", 13, 13)), true },
        { "a bug", new NullReferenceException(), false },
    };

    /// <summary>
    /// The label is passed on as the assertion message, so a failing row names itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_fault_of_the_storage_is_told_from_an_error(string what, Exception error, bool unavailable) =>
        Assert.True(StorageFaults.IsUnavailable(error) == unavailable, what);

    /// <summary>
    /// 22021 is also in the table above, as false: such text is the caller's to correct, and trying
    /// again would not help. 23505 is false in both, so a unique violation is neither kind.
    /// </summary>
    [Theory]
    [InlineData("22021", true)]
    [InlineData("22P05", true)]
    [InlineData("23505", false)]
    public void Text_the_database_cannot_hold_is_bad_input(string sqlState, bool unstorable) =>
        Assert.Equal(unstorable, StorageFaults.IsUnstorableText(Postgres(sqlState)));

    [SkippableFact]
    public void A_write_on_a_full_disk_is_a_storage_fault()
    {
        Skip.If(Hosting.ScratchMount.SkipReason is not null, Hosting.ScratchMount.SkipReason);
        using var mount = Hosting.ScratchMount.Create(256);
        mount.Fill();
        // ThrowsAny also accepts types derived from IOException, where Throws would demand exactly
        // that type.
        var error = Assert.ThrowsAny<IOException>(() => File.WriteAllBytes(Path.Combine(mount.Path, "more"), new byte[8192]));
        // The message shows type and HResult, so a failure on another system tells which code was
        // not recognised.
        Assert.True(StorageFaults.IsUnavailable(error), $"{error.GetType().Name} {error.HResult}: {error.Message}");
    }

    /// <summary>
    /// Only the SQLSTATE varies; message and severities are the same for every case, so differing
    /// results can come only from the code.
    /// </summary>
    private static PostgresException Postgres(string sqlState) => new("refused", "ERROR", "ERROR", sqlState);
}
