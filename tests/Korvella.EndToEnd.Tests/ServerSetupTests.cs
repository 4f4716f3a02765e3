/*
 * Each case stores an address in a headless app's preferences, lets ServerSetup.Choose decide with
 * or without a flag, then reads back the OnlineServer and ServerChoice singletons that the call
 * leaves in the app.
 */
using Korvella.Engine.Headless;
using Korvella.Game.Core;
using Korvella.Game.Online;

namespace Korvella.EndToEnd.Tests;

/// <summary>The desktop app's choice of server at start: the flag, else the address of the settings.</summary>
public sealed class ServerSetupTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("korvella-server-setup-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system to clean.
        }
    }

    [Theory]
    [InlineData(null, "http://stored.example:5080", "http://stored.example:5080/", ServerSource.Settings)]
    [InlineData("http://flag.example/", "http://stored.example:5080", "http://flag.example/", ServerSource.CommandLine)]
    public void The_app_plays_on_the_flag_or_the_stored_address_without_hosting_a_server(string? flag, string stored,
        string expected, ServerSource source)
    {
        using var host = new HeadlessHost(_root);
        // Stored before Choose runs in both cases, so the flag row shows the flag winning over a
        // stored address rather than filling a gap.
        host.App.Preferences.Set(DeviceOptions.ServerAddress, stored);
        using var servers = new ServerSetup(host.App.Paths, host.App.Log);

        servers.Choose(host.App, flag == null ? null : new Uri(flag));

        var server = host.App.FindSingle<OnlineServer>()!;
        Assert.False(server.IsEmbedded);
        Assert.Equal(new Uri(expected), server.AddressIfReady);
        var choice = host.App.FindSingle<ServerChoice>()!;
        Assert.Equal(source, choice.Source);
        Assert.Equal(source == ServerSource.Settings, choice.CanGoBack);
    }
}
