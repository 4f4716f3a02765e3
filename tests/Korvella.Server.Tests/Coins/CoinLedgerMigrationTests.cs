/*
 * Checks that upgrading a database to the coin ledger carries old balances over. CheckAsync builds
 * the schema as it stood before version 4, writes old-style accounts, then starts a real server on
 * the same storage, which applies the remaining migrations. It finally compares balances, opening
 * entries and pack lists with the table of expected values. The SQLite and PostgreSQL tests differ
 * just in the settings and database they pass in.
 */
using Dapper;
using Korvella.Server.Hosting;
using Korvella.Server.Storage;
using Korvella.Server.Tests.Hosting;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;

namespace Korvella.Server.Tests.Coins;

/// <summary>
/// A database from before the ledger: each account keeps its balance as an opening entry, a balance no
/// honest game could have written becomes zero, and an account without one gets a zero balance and lists.
/// </summary>
public sealed class CoinLedgerMigrationTests
{
    /// <summary>
    /// Coins is the stored text, and null means that no row is written at all. Negative and
    /// unreadable text both end as 0, while "12345" is kept.
    /// </summary>
    private static readonly (string Account, string? Coins, long Expected)[] Accounts =
    [
        ("A000000000000001", "12345", 12345),
        ("A000000000000002", "-5", 0),
        ("A000000000000003", "lots", 0),
        ("A000000000000004", null, 0),
        ("A000000000000005", "0", 0),
    ];

    [Fact]
    public async Task On_sqlite_balances_become_opening_entries()
    {
        var dataDir = Directory.CreateTempSubdirectory("korvella-ledger-").FullName;
        try
        {
            await CheckAsync(new ServerSettings { DataDir = dataDir }, dataDir, null);
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }

    [SkippableFact]
    public async Task On_postgres_balances_become_opening_entries()
    {
        // The skip has to come before CreateAsync, which needs the admin connection. A data folder
        // is still made, as the server takes one even when PostgreSQL holds the tables.
        Skip.If(TestDatabase.AdminConnectionString is null, $"{TestDatabase.Variable} is not set");
        await using var database = await TestDatabase.CreateAsync();
        var dataDir = Directory.CreateTempSubdirectory("korvella-ledger-").FullName;
        try
        {
            await CheckAsync(new ServerSettings { DataDir = dataDir, Postgres = database.ConnectionString }, dataDir,
                database);
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }

    private static async Task CheckAsync(ServerSettings settings, string dataDir, TestDatabase? testDatabase)
    {
        var database = new Database(Options.Create(settings));
        // Stops below version 4 so that the rows inserted next look like those of an older server.
        // With every migration applied here, there would be nothing left to convert.
        await new Migrator(database, NullLogger<Migrator>.Instance).MigrateAsync(
            SchemaMigrations.All.Where(m => m.Version < 4).ToList());
        await using (var connection = await database.OpenAsync())
        {
            foreach (var (account, coins, _) in Accounts)
            {
                await connection.ExecuteAsync(
                    "INSERT INTO accounts (id, custom_id, created_at) VALUES (@account, @account, 1000)",
                    new { account });
                if (coins is not null)
                    await connection.ExecuteAsync("""
                        INSERT INTO user_data (account_id, data_key, value, is_public, updated_at)
                        VALUES (@account, 'Coins', @coins, 1, 2000)
                        """, new { account, coins });
            }
        }

        // Lets go of the pooled connections before the server opens the same database and alters
        // its schema.
        database.ReleasePool();
        await using var server = await ServerInstance.StartAsync(dataDir: dataDir, database: testDatabase);
        await using var migrated = await server.Get<Database>().OpenAsync();
        foreach (var (account, _, expected) in Accounts)
        {
            var balance = await migrated.QuerySingleAsync<string>(
                "SELECT value FROM user_data WHERE account_id = @account AND data_key = 'Coins'", new { account });
            Assert.Equal(expected.ToString(), balance);
            // An opening entry starts from nothing, so its change equals its balance: 12345 gives
            // (12345, 12345) and "-5" gives (0, 0). QuerySingle also fails if an account has no
            // opening entry or has two.
            var opening = await migrated.QuerySingleAsync<(long Change, long Balance)>(
                "SELECT change, balance FROM coin_ledger WHERE account_id = @account AND reason = 'opening'",
                new { account });
            Assert.Equal((expected, expected), opening);
            // Both list rows must exist for every account, since none was inserted above.
            Assert.Equal(2, await migrated.ExecuteScalarAsync<long>(
                "SELECT COUNT(*) FROM user_data WHERE account_id = @account AND data_key IN ('Chats', 'Emoji')",
                new { account }));
        }
    }
}
