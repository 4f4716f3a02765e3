using Korvella.Engine;
using Korvella.Engine.Storage;
using Korvella.Game.Core;

namespace Korvella.Game.Online;

/// <summary>Where the address of the server the app plays on came from.</summary>
public enum ServerSource
{
    /// <summary>The server the app hosts itself on loopback.</summary>
    BuiltIn,

    /// <summary>The <c>--server</c> flag.</summary>
    CommandLine,

    /// <summary>The address the player entered in the settings, kept in the preferences.</summary>
    Settings,
}

/// <summary>
/// How the app chose its server at start, and the way back to the built-in one. The desktop app puts one
/// in the app's singles next to the <see cref="OnlineServer"/>; the settings window and the
/// connection-lost dialog read it.
/// </summary>
public sealed class ServerChoice
{
    public required ServerSource Source { get; set; }

    /// <summary>What was wrong with the stored address when the app started; null when nothing was.</summary>
    public string? Problem { get; init; }

    /// <summary>Starts (or finds) the built-in server; null when this app cannot host one.</summary>
    public Func<OnlineServer>? StartBuiltIn { get; init; }

    /// <summary>
    /// The server to play on: the flag's address, else a valid stored one, else none (the built-in server).
    /// A stored address that is not valid is reported in <paramref name="problem"/> and not used.
    /// </summary>
    public static Uri? Decide(Uri? flag, Preferences preferences, out ServerSource source, out string? problem)
    {
        problem = null;
        if (flag != null)
        {
            source = ServerSource.CommandLine;
            return flag;
        }

        source = ServerSource.BuiltIn;
        var stored = preferences.Get(DeviceOptions.ServerAddress);
        if (string.IsNullOrWhiteSpace(stored))
            return null;
        if (ServerAddress.Check(stored, out var address) is { } reason)
        {
            problem = "The server address in the settings is not usable (" + reason.TrimEnd('.') +
                      "); playing on the built-in server.";
            return null;
        }

        source = ServerSource.Settings;
        return address;
    }

    /// <summary>The app's choice, or null when it has none (tests, or an app set up by hand).</summary>
    public static ServerChoice? Of(App app) => app.FindSingle<ServerChoice>();

    /// <summary>True when the app plays on an address from the settings and can go back to its own server.</summary>
    public bool CanGoBack => Source == ServerSource.Settings && StartBuiltIn != null;

    /// <summary>
    /// Forgets the stored address and, when the app plays on it and can host its own server, moves over
    /// at once: the session ends and the login screen opens on the built-in server. Returns true when it
    /// moved; otherwise the built-in server is used from the next start.
    /// </summary>
    public bool UseBuiltIn(App app)
    {
        app.Preferences.Set(DeviceOptions.ServerAddress, "");
        app.Preferences.Save();
        if (!CanGoBack)
            return false;
        var server = StartBuiltIn!();
        Source = ServerSource.BuiltIn;
        app.SetSingle(server);
        app.SetSingle<OnlineClients>(null);
        app.Log.Info("Moved to the built-in server.");
        if (IAccounts.Of(app) is { } accounts)
            accounts.SwitchUser();
        else
            app.Screens.Load(ScreenNames.LoginSplash);
        return true;
    }

    /// <summary>How the server in use is described in the settings window.</summary>
    public static string Describe(App app)
    {
        var server = app.FindSingle<OnlineServer>();
        var choice = Of(app);
        if (server == null)
            return "No server: online play is off.";
        if (server.IsEmbedded)
        {
            var where = server.AddressIfReady is { } a ? " at " + ServerAddress.Shown(a) : "";
            return "Built-in server" + where;
        }

        var address = server.AddressIfReady is { } remote ? ServerAddress.Shown(remote) : "?";
        return choice?.Source == ServerSource.CommandLine ? address + " (from the command line)" : address;
    }
}
