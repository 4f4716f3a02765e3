using Dapper;
using Korvella.Server.Monitoring;
using Microsoft.Data.Sqlite;

namespace Korvella.Server.Tests.Monitoring;

/// <summary>Which database errors count as storage errors: faults do, a row that is there already does not.</summary>
public sealed class StorageErrorKindTests
{
    [Theory]
    [InlineData("INSERT INTO probe (id) VALUES (1)", false)] // the primary key: the row is there already
    [InlineData("INSERT INTO probe (id, name) VALUES (2, NULL)", false)] // NOT NULL
    [InlineData("SELECT * FROM no_such_table", true)]
    [InlineData("SELEC 1", true)]
    public async Task Only_faults_of_the_database_count(string sql, bool fault)
    {
        await using var connection = new SqliteConnection("Data Source=:memory:");
        await connection.OpenAsync();
        await connection.ExecuteAsync("CREATE TABLE probe (id INTEGER PRIMARY KEY, name TEXT NOT NULL DEFAULT '')");
        await connection.ExecuteAsync("INSERT INTO probe (id) VALUES (1)");
        var error = await Assert.ThrowsAsync<SqliteException>(() => connection.ExecuteAsync(sql));
        Assert.Equal(fault, StorageErrorWatch.IsFault(error));
    }
}
