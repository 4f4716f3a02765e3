/*
 * Starts the server as a process of its own, writes to it, kills it without an orderly stop, and
 * starts a second server on the same storage to see that the acknowledged writes are there. It
 * runs once on SQLite in a temporary directory and once on a PostgreSQL database made for the
 * test. Directory and database are created before the first server and removed after the second
 * has stopped, since they carry the data from one to the other.
 */
using Korvella.Server.Tests.Hosting;

namespace Korvella.Server.Tests.Backend;

public sealed class DurabilityTests
{
    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Writes_acknowledged_before_a_kill_9_are_there_after_the_restart(string storage)
    {
        Skip.If(storage == "postgres" && TestDatabase.AdminConnectionString is null,
            $"{TestDatabase.Variable} is not set");
        // On SQLite this is null, which await using passes over; the server then gets no
        // connection string and has only the data directory.
        await using var database = storage == "postgres" ? await TestDatabase.CreateAsync() : null;
        var dataDir = Directory.CreateTempSubdirectory("korvella-kill-").FullName;
        try
        {
            var email = $"k{Guid.NewGuid():N}@example.org";
            string aliceId, bobId;
            using (var process = await ServerProcess.StartAsync(dataDir, database?.ConnectionString))
            using (var http = new HttpClient { BaseAddress = process.BaseAddress })
            {
                var alice = new Api(http);
                var bob = new Api(http);
                aliceId = await alice.RegisterAsync(email, "secret1");
                bobId = await bob.GuestAsync();
                // Each reply is awaited, so all twenty writes are acknowledged before the kill.
                // TotalEarnings is overwritten each time and ends at 20 × 100 = 2000, while K1 to
                // K20 pile up.
                for (var i = 1; i <= 20; i++)
                    await alice.OkAsync("user-data/update",
                        new
                        {
                            data = new Dictionary<string, string> { ["TotalEarnings"] = $"{i * 100}", [$"K{i}"] = "v" },
                            permission = "Public",
                        });
                await alice.OkAsync("friends/add", new { friendPlayFabId = bobId });
                // Kills inside the using block, before Dispose, so the server gets no chance to
                // finish its work in an orderly stop after the last reply.
                process.KillHard();
            }

            await using var restarted = await ServerInstance.StartAsync(dataDir: dataDir, database: null,
                settings: database is null
                    ? null
                    : new Dictionary<string, string> { ["Postgres"] = database.ConnectionString });
            using var again = restarted.CreateClient();
            var api = new Api(again);
            // Logging in by password, and not as a new guest, shows that the registration itself
            // outlived the kill.
            var login = await api.OkAsync("login/email", new { email, password = "secret1" });
            Assert.Equal(aliceId, login.GetProperty("playFabId").GetString());
            api.Ticket = login.GetProperty("sessionTicket").GetString();
            var data = (await api.OkAsync("user-data/get", new { })).GetProperty("data");
            Assert.Equal("2000", data.GetProperty("TotalEarnings").GetProperty("value").GetString());
            // TotalEarnings and K1 to K20 make 21; the balance and two purchase lists that the
            // server keeps make 24.
            Assert.Equal(24, data.EnumerateObject().Count());
            var friends = (await api.OkAsync("friends/list", new { })).GetProperty("friends");
            var friend = Assert.Single(friends.EnumerateArray());
            Assert.Equal(bobId, friend.GetProperty("friendPlayFabId").GetString());
        }
        finally
        {
            // The restarted server is already disposed here, as it was declared inside the try. A
            // file that is still held must not fail the test or hide an earlier failure, so an
            // IOException only leaves the directory behind.
            try
            {
                Directory.Delete(dataDir, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
