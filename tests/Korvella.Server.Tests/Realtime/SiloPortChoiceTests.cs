/*
 * Pins down how SiloPortChoice finds a port: FromHttpUrls derives one from the HTTP addresses,
 * Store and Stored keep one in a folder, and Choose settles on one that can be used. Unusable
 * input to the first and last of the readers, FromHttpUrls and Stored, must give null, not an
 * exception.
 */
using Korvella.Server.Grains;

namespace Korvella.Server.Tests.Realtime;

/// <summary>The cluster port a node derives from its HTTP address at its first start, and what it keeps.</summary>
public sealed class SiloPortChoiceTests
{
    /// <summary>
    /// The result is the first usable HTTP port plus 10000: 5080 gives 15080. An entry with port 0
    /// is passed over, so 5081 in the next entry gives 15081. The upper edge is 32767, from 22767;
    /// 22768 would give 32768 and yields null.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("http://127.0.0.1:5080", 15080)]
    [InlineData("http://0.0.0.0:5000/", 15000)]
    [InlineData("http://*:8080", 18080)]
    [InlineData("http://+:8080;https://+:8443", 18080)]
    [InlineData("http://[::1]:5080", 15080)]
    [InlineData("http://127.0.0.1:0;http://127.0.0.1:5081", 15081)]
    [InlineData("http://127.0.0.1:0", null)]
    [InlineData("http://localhost", null)]
    [InlineData("http://127.0.0.1:22767", 32767)]
    [InlineData("http://127.0.0.1:22768", null)]
    [InlineData("http://127.0.0.1:47180", null)]
    [InlineData("http://127.0.0.1:x80", null)]
    public void The_first_start_derives_its_port_from_the_http_port_below_the_system_range(string? urls, int? port) =>
        Assert.Equal(port, SiloPortChoice.FromHttpUrls(urls));

    /// <summary>
    /// White space around the number is accepted; text that is no number, or a number outside 1 to
    /// 65535, reads as null.
    /// </summary>
    [Theory]
    [InlineData("24001\n", 24001)]
    [InlineData("  24001  ", 24001)]
    [InlineData("", null)]
    [InlineData("0", null)]
    [InlineData("70000", null)]
    [InlineData("-5", null)]
    [InlineData("port", null)]
    public void A_kept_port_is_read_back_and_a_damaged_file_is_ignored(string text, int? port)
    {
        var dir = Directory.CreateTempSubdirectory("korvella-silo-port-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, SiloPortChoice.FileName), text);
            Assert.Equal(port, SiloPortChoice.Stored(dir));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_kept_or_derived_port_held_by_another_process_gives_way_to_a_free_one_below_the_system_range()
    {
        // Port 0 lets the system pick a free port, and the listener stays open during Choose, so
        // that port is really taken.
        using var held = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        held.Start();
        var busy = ((System.Net.IPEndPoint)held.LocalEndpoint).Port;

        // Both candidates are the busy port, so neither can be returned and fromStore must be
        // false.
        var port = SiloPortChoice.Choose(System.Net.IPAddress.Loopback, stored: busy, derived: busy, out var fromStore);

        Assert.False(fromStore);
        Assert.NotEqual(busy, port);
        Assert.InRange(port, SiloPortChoice.Lowest, SiloPortChoice.Highest);
    }

    [Fact]
    public void A_stored_port_survives_the_round_trip_and_none_is_read_from_an_empty_folder()
    {
        var dir = Directory.CreateTempSubdirectory("korvella-silo-port-").FullName;
        try
        {
            // The folder exists but holds no file yet, which must read as null.
            Assert.Null(SiloPortChoice.Stored(dir));
            SiloPortChoice.Store(dir, 24002);
            Assert.Equal(24002, SiloPortChoice.Stored(dir));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
