/*
 * Checks what the host sets up around the API: the health endpoint, the signing key file, the
 * default storage and tokens across a restart. The tests that use the fixture share one SQLite
 * server, while the restart test starts its own pair on one folder.
 */
using System.Net;
using Korvella.Server.Storage;
using Korvella.Server.Tests.Hosting;
using Korvella.Server.Tokens;

namespace Korvella.Server.Tests;

public sealed class HostTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task Health_answers_once_the_server_listens()
    {
        using var client = fixture.Server.CreateClient();
        var response = await client.GetAsync("health");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("Healthy", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public void Signing_key_is_generated_readable_only_by_the_server_user()
    {
        // Issuing a token needs the key, so its file must exist by the next check.
        fixture.Server.Get<RealtimeTokens>().Issue("0123456789ABCDEF");
        var file = Path.Combine(fixture.Server.DataDir, "signing.key");
        Assert.True(File.Exists(file));
        // File.GetUnixFileMode throws on Windows.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
    }

    [Fact]
    public void Storage_defaults_to_a_sqlite_file_in_the_data_folder()
    {
        Assert.Equal(DatabaseKind.Sqlite, fixture.Server.Get<Database>().Kind);
        Assert.True(File.Exists(Path.Combine(fixture.Server.DataDir, "korvella.db")));
    }

    [Fact]
    public async Task A_restart_keeps_the_signing_key_so_issued_tokens_stay_valid()
    {
        await using var first = await ServerInstance.StartAsync();
        var token = first.Get<RealtimeTokens>().Issue("0123456789ABCDEF");
        var dataDir = first.DataDir;
        // The first server owns the folder and deletes it on dispose. Disposal runs in reverse
        // order, so the second server stops before that happens.
        await using var second = await ServerInstance.StartAsync(dataDir: dataDir);
        Assert.True(second.Get<RealtimeTokens>().Verify("0123456789ABCDEF", token).IsValid);
    }
}
