/*
 * Answers the help request before any host exists: Program asks WantsHelp first, and on true calls
 * PrintHelp and returns without building the app. SwitchMappings serves the other path, giving
 * each short flag a configuration key made of section and property name, so --data-dir stands for
 * Korvella:DataDir.
 */
namespace Korvella.Server.Hosting;

/// <summary>The server's own flags; everything else on the command line is ASP.NET Core configuration.</summary>
public static class ServerCommandLine
{
    /// <summary>Short flags mapped onto the settings they stand for.</summary>
    public static IReadOnlyDictionary<string, string> SwitchMappings { get; } = new Dictionary<string, string>
    {
        ["--data-dir"] = $"{ServerSettings.Section}:{nameof(ServerSettings.DataDir)}",
        ["--postgres"] = $"{ServerSettings.Section}:{nameof(ServerSettings.Postgres)}",
        ["--title-id"] = $"{ServerSettings.Section}:{nameof(ServerSettings.TitleId)}",
        ["--public-url"] = $"{ServerSettings.Section}:{nameof(ServerSettings.PublicUrl)}",
    };

    /// <summary>
    /// Matches whole arguments, case-sensitively and at any position: "--urls x -h" asks for help,
    /// "--HELP" does not, and an empty list gives false.
    /// </summary>
    public static bool WantsHelp(IEnumerable<string> args) =>
        args.Any(a => a is "--help" or "-h" or "-?" or "/?");

    public static void PrintHelp(TextWriter output)
    {
        // The defaults below are typed by hand, so a change to TitleId or ResolveDataDir in
        // ServerSettings has to be repeated here.
        output.WriteLine("""
            Korvella server: accounts, profiles, friends, the social network and the realtime services.

            Usage: Korvella.Server [options]

              --urls URLS            addresses to listen on, e.g. http://127.0.0.1:5080 (ASP.NET Core)
              --data-dir DIR         keep the database, signing key and mail outbox in DIR
                                     (default: $XDG_DATA_HOME/korvella-server, ~/.local/share/korvella-server)
              --postgres CONNSTRING  store data in PostgreSQL instead of the SQLite file
              --title-id ID          the title id game clients must send (default 4B7E)
              --public-url URL       the address used in links that the server mails out
              --help                 print this text

            Every setting can also be given in appsettings.json under "Korvella", as an environment
            variable (Korvella__Postgres, Korvella__Smtp__Host, ...) or as --Korvella:Name=value.
            """);
    }
}
