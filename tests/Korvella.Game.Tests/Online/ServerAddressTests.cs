using System.Net;
using System.Net.Sockets;
using Korvella.Engine.Components;
using Korvella.Engine.Headless;
using Korvella.Engine.Storage;
using Korvella.Game.Account;
using Korvella.Game.Core;
using Korvella.Game.Menu;
using Korvella.Game.Online;
using Korvella.Game.Profile;
using Korvella.Game.Settings;

namespace Korvella.Game.Tests.Online;

/// <summary>The server address of the settings: what is accepted, what the next start uses, the way back.</summary>
public sealed class ServerAddressTests(SessionServer server) : IClassFixture<SessionServer>
{
    [Theory]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080/")]
    [InlineData("  https://play.example.org/korvella ", "https://play.example.org/korvella/")]
    [InlineData("play.example.org:5080", "http://play.example.org:5080/")]
    [InlineData("HTTP://Example.org", "http://example.org/")]
    public void An_http_address_is_accepted_and_ends_in_a_slash(string typed, string expected)
    {
        Assert.Null(ServerAddress.Check(typed, out var address));
        Assert.Equal(new Uri(expected), address);
    }

    [Theory]
    [InlineData("", "Enter an address")]
    [InlineData("ftp://example.org", "not a web address")]
    [InlineData("http://", "not a web address")]
    [InlineData("http://exa mple.org", "blanks")]
    [InlineData("http://example.org/\nrm -rf", "blanks")]
    [InlineData("http://me:secret@example.org", "user name and password")]
    [InlineData("http://example.org/?next=x", "'?'")]
    public void A_bad_address_is_refused_with_the_reason(string typed, string reason)
    {
        Assert.Contains(reason, ServerAddress.Check(typed, out var address));
        Assert.Null(address);
    }

    [Theory]
    [InlineData("http://flag.example/", "http://stored.example/", "http://flag.example/", ServerSource.CommandLine,
        false)]
    [InlineData(null, "http://stored.example", "http://stored.example/", ServerSource.Settings, false)]
    [InlineData(null, "", null, ServerSource.BuiltIn, false)]
    [InlineData(null, "ftp://stored.example", null, ServerSource.BuiltIn, true)]
    public void The_start_takes_the_flag_then_a_valid_stored_address_then_the_built_in_server(string? flag,
        string stored, string? expected, ServerSource source, bool problem)
    {
        var preferences = new Preferences(null);
        preferences.Set(DeviceOptions.ServerAddress, stored);
        var chosen = ServerChoice.Decide(flag == null ? null : new Uri(flag), preferences, out var from, out var why);
        Assert.Equal(expected == null ? null : new Uri(expected), chosen);
        Assert.Equal((source, problem), (from, why != null));
    }

    [Fact]
    public void The_settings_keep_an_address_that_answers_and_refuse_a_bad_or_silent_one_then_go_back()
    {
        using var device = new Device();
        var window = device.OpenSettings();
        var status = window.FindDescendant("Status")!.RequireComponent<Text>();
        var prefs = device.Host.App.Preferences;

        device.Enter(window, "not an address at all");
        Assert.Contains("blanks", status.Content);
        Assert.Equal("", prefs.Get(DeviceOptions.ServerAddress));

        device.Enter(window, "http://127.0.0.1:" + ClosedPort());
        device.WaitChecked(window);
        Assert.Contains("No Korvella server answers", status.Content);
        Assert.Equal("", prefs.Get(DeviceOptions.ServerAddress));

        var shown = ServerAddress.Shown(server.BaseAddress);
        device.Enter(window, shown);
        device.WaitChecked(window);
        Assert.Contains("Saved", status.Content);
        Assert.Equal(shown, prefs.Get(DeviceOptions.ServerAddress));
        Assert.Equal(new Uri(shown + "/"),
            ServerChoice.Decide(null, prefs, out var source, out _));
        Assert.Equal(ServerSource.Settings, source);

        device.Host.Tap(window.FindDescendant("BuiltInServer")!);
        Assert.Equal("", prefs.Get(DeviceOptions.ServerAddress));
        Assert.Equal("", window.FindDescendant("Address")!.RequireComponent<InputField>().Value);
    }

    [Fact]
    public void A_log_out_keeps_the_server_address_of_the_device()
    {
        using var device = new SessionDevice(server);
        device.Open();
        device.Tap("GuestButton");
        device.WaitUntil(() => device.Profiles?.ProfileLoaded == true, "the guest profile is loaded");
        device.App.Preferences.Set(DeviceOptions.ServerAddress, "http://elsewhere.example:5080");
        device.App.Run(() => device.Accounts!.LogOut());
        device.Host.Step(3);
        Assert.Equal("http://elsewhere.example:5080", device.App.Preferences.Get(DeviceOptions.ServerAddress));
        Assert.Equal("", device.App.Preferences.Get(DeviceOptions.LoggedType));
    }

    [Fact]
    public void A_stored_server_that_does_not_answer_offers_the_built_in_one_and_the_game_plays_there()
    {
        var folder = Directory.CreateTempSubdirectory("korvella-server-way-back-").FullName;
        try
        {
            using var host = new HeadlessHost(folder);
            var app = host.App;
            var dead = new Uri("http://127.0.0.1:" + ClosedPort() + "/");
            app.Preferences.Set(DeviceOptions.Private, PrivacyConsent.Accepted);
            app.Preferences.Set(DeviceOptions.LoggedType, AccountService.Guest);
            app.Preferences.Set(DeviceOptions.ServerAddress, ServerAddress.Shown(dead));
            var started = 0;
            var remote = ServerChoice.Decide(null, app.Preferences, out var source, out _);
            app.SetSingle(OnlineServer.Remote(remote!));
            // The test server stands in for the one the desktop app would start on loopback.
            app.SetSingle(new ServerChoice
            {
                Source = source, StartBuiltIn = () =>
                {
                    started++;
                    return OnlineServer.Embedded(Task.FromResult(server.BaseAddress));
                },
            });
            app.Run(() => GameSetup.Register(app));
            app.Screens.Load(LoginScreens.LoginSplash);
            var probe = new Probe(host);
            probe.WaitUntil(() => app.Find("ConnectionLost")?.FindDescendant("BuiltIn") is { ActiveInHierarchy: true },
                "the no-connection dialog offers the built-in server");

            host.Tap(app.Find("ConnectionLost")!.FindDescendant("BuiltIn")!);
            probe.WaitUntil(() => IProfileStore.Of(app) is { ProfileLoaded: true },
                "the guest is in on the built-in server");
            Assert.Equal(1, started);
            Assert.Equal("", app.Preferences.Get(DeviceOptions.ServerAddress));
            Assert.True(app.FindSingle<OnlineServer>()!.IsEmbedded);
            Assert.Equal(ServerSource.BuiltIn, ServerChoice.Of(app)!.Source);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A loopback port nothing listens on (taken and given back at once).</summary>
    private static int ClosedPort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>An offline app on the stand-in menu, for the settings window alone.</summary>
    private sealed class Device : IDisposable
    {
        private readonly string _root = Directory.CreateTempSubdirectory("korvella-server-setting-").FullName;

        public Device()
        {
            Host = new HeadlessHost(_root);
            GameSetup.Register(Host.App);
        }

        public HeadlessHost Host { get; }

        public Korvella.Engine.Scene.Node OpenSettings()
        {
            Host.App.Screens.Load(MenuSceneScreen.Name);
            Host.Step(2);
            Host.Tap("SettingsButton");
            Host.Step(30);
            return Host.App.Find(SettingsWindow.Name)!;
        }

        public void Enter(Korvella.Engine.Scene.Node window, string address)
        {
            var field = window.FindDescendant("Address")!.RequireComponent<InputField>();
            Host.App.Run(() => field.Value = address);
            Host.Tap(window.FindDescendant("UseServer")!);
        }

        public void WaitChecked(Korvella.Engine.Scene.Node window)
        {
            var controller = window.GetComponentsInChildren<ServerSetting>().Single();
            new Probe(Host).WaitUntil(() => !controller.Checking, "the address is checked");
        }

        public void Dispose()
        {
            Host.Dispose();
            Directory.Delete(_root, recursive: true);
        }
    }

    private sealed class Probe(HeadlessHost host)
    {
        public void WaitUntil(Func<bool> condition, string what)
        {
            if (!host.WaitUntil(condition, SessionDevice.DefaultWait))
                Assert.Fail("Timed out waiting until " + what);
        }
    }
}
