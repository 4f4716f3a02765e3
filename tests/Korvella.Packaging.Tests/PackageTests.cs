/*
 * Checks the release archives and Debian packages provided by the ReleaseBuild fixture, which the
 * tests of this class share. Most tests only query packages or unpack them into folders of their
 * own under build.Work. The install test changes the machine: once CanInstall agrees, it installs
 * both packages, starts the server on a port from FreePort, waits for it through Health, lets the
 * game draw against it, then purges everything and looks for leftovers. Tools run to their end
 * through ReleaseBuild, while the server is started as a process directly because it must keep
 * running beside the game.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Xunit.Abstractions;

namespace Korvella.Packaging.Tests;

/// <summary>
/// The release files build.sh makes: what each package holds and says, that the validators accept the launcher
/// entry and the metadata, and, on a machine where the test runs as root with apt (the CI machine), that the
/// packages install, run and go away again without a trace.
/// </summary>
public sealed class PackageTests(ReleaseBuild build, ITestOutputHelper output) : IClassFixture<ReleaseBuild>
{
    /// <summary>
    /// Limit for each apt-get call, which may have to download dependencies as well.
    /// </summary>
    private static readonly TimeSpan InstallTime = TimeSpan.FromMinutes(5);

    /// <summary>
    /// For a single field dpkg-deb prints the bare value; Trim drops the line end so that callers
    /// can compare for equality.
    /// </summary>
    private static string Info(string deb, string field) =>
        ReleaseBuild.Run("dpkg-deb", ["--field", deb, field]).Trim();

    /// <summary>
    /// Gives one line per entry in the style of a verbose tar listing: mode, owner/group, size,
    /// time, path. A symbolic link's line ends in "path -&gt; target".
    /// </summary>
    private static string[] Contents(string deb) =>
        [.. ReleaseBuild.Run("dpkg-deb", ["--contents", deb]).Split('\n', StringSplitOptions.RemoveEmptyEntries)];

    [Fact]
    public void Every_file_is_made_and_its_sum_is_listed()
    {
        output.WriteLine(build.Log);
        // A line reads "hash, two spaces, name". The limit of 2 splits only at the first gap, and
        // the name becomes the key. A name listed twice makes ToDictionary throw.
        var sums = File.ReadAllLines(Path.Combine(build.Out, "SHA256SUMS"))
            .Select(line => line.Split("  ", 2)).ToDictionary(p => p[1], p => p[0]);
        string[] expected =
        [
            $"korvella_{build.Version}_amd64.deb", $"korvella-server_{build.Version}_amd64.deb",
            $"korvella-{build.Version}-linux-x64.tar.gz", $"korvella-{build.Version}-win-x64.zip",
            $"korvella-{build.Version}-osx-arm64.tar.gz",
        ];
        // Both sides are sorted, so the order in the list is free, but a missing or an additional
        // file fails.
        Assert.Equal(expected.Order(), sums.Keys.Order());
        foreach (var name in expected)
        {
            using var file = File.OpenRead(Path.Combine(build.Out, name));
            // ToHexString writes capitals while the list holds lower case, hence the conversion.
            Assert.Equal(sums[name], Convert.ToHexString(SHA256.HashData(file)).ToLowerInvariant());
            // Whole-number division rounds down: 1,572,864 bytes give 1536, then 1 MB.
            output.WriteLine($"{name}: {new FileInfo(Path.Combine(build.Out, name)).Length / 1024 / 1024} MB");
        }
    }

    /// <summary>
    /// The first value is only the message shown on failure; the second is looked for in the
    /// package listing. The link's entry includes its target, so a link pointing elsewhere fails.
    /// </summary>
    public static TheoryData<string, string> GameFiles => new()
    {
        { "the program", "./usr/lib/korvella/Korvella" },
        { "the command on the path", "./usr/bin/korvella -> ../lib/korvella/Korvella" },
        { "the launcher entry", "./usr/share/applications/korvella.desktop" },
        { "the smallest icon", "./usr/share/icons/hicolor/16x16/apps/korvella.png" },
        { "the largest icon", "./usr/share/icons/hicolor/512x512/apps/korvella.png" },
        { "the metadata", "./usr/share/metainfo/org.korvella.Korvella.metainfo.xml" },
        { "the pictures' and fonts' licences", "./usr/share/doc/korvella/ATTRIBUTION.md" },
        { "the release notes", "./usr/share/doc/korvella/CHANGELOG.md" },
        { "the game's pictures", "./usr/lib/korvella/Assets/" },
    };

    [Theory]
    [MemberData(nameof(GameFiles))]
    public void The_game_package_holds(string what, string path)
    {
        // The path may stand anywhere in the line, so the Assets folder is also found through the
        // files below it.
        Assert.True(Contents(build.GameDeb).Any(line => line.EndsWith(path, StringComparison.Ordinal)
            || line.Contains(path + " ", StringComparison.Ordinal) || line.Contains(path, StringComparison.Ordinal)),
            what);
    }

    [Fact]
    public void The_packages_name_the_version_and_what_they_need()
    {
        Assert.Equal("korvella", Info(build.GameDeb, "Package"));
        Assert.Equal(build.Version, Info(build.GameDeb, "Version"));
        Assert.Equal("amd64", Info(build.GameDeb, "Architecture"));
        // Depends is one comma-separated list, so a single package is looked for inside it.
        Assert.Contains("libgl1", Info(build.GameDeb, "Depends"));
        Assert.Equal("korvella-server", Info(build.ServerDeb, "Package"));
        Assert.Equal(build.Version, Info(build.ServerDeb, "Version"));
        Assert.Contains("adduser", Info(build.ServerDeb, "Depends"));
        // Every file belongs to root, whoever built the package.
        Assert.All(Contents(build.GameDeb).Concat(Contents(build.ServerDeb)),
            line => Assert.Contains(" root/root ", line));
    }

    public static TheoryData<string, string> ServerFiles => new()
    {
        { "the program", "./usr/lib/korvella-server/Korvella.Server" },
        { "the service unit", "./lib/systemd/system/korvella-server.service" },
        { "the settings", "./etc/korvella-server/appsettings.json" },
    };

    /// <summary>
    /// The path must end the line here, so Korvella.Server.dll would not pass for the program
    /// Korvella.Server.
    /// </summary>
    [Theory]
    [MemberData(nameof(ServerFiles))]
    public void The_server_package_holds(string what, string path) =>
        Assert.True(Contents(build.ServerDeb).Any(line => line.EndsWith(path, StringComparison.Ordinal)), what);

    [Fact]
    public void The_server_settings_are_a_conffile_and_the_scripts_make_and_purge_the_user()
    {
        var control = Path.Combine(build.Work, "server-control");
        ReleaseBuild.Run("dpkg-deb", ["--control", build.ServerDeb, control]);
        // dpkg treats a conffile as the administrator's, keeping local edits on upgrade and
        // deleting it only on purge. The whole trimmed text is compared, so a second entry would
        // fail.
        Assert.Equal("/etc/korvella-server/appsettings.json", File.ReadAllText(Path.Combine(control, "conffiles")).Trim());
        // The scripts are only read as text here; the install test runs them.
        Assert.Contains("adduser --system", File.ReadAllText(Path.Combine(control, "postinst")));
        Assert.Contains("deluser --system korvella", File.ReadAllText(Path.Combine(control, "postrm")));
    }

    [Fact]
    public void The_launcher_entry_and_the_metadata_pass_their_validators()
    {
        var files = Path.Combine(build.Work, "game-files");
        // Unpacks the files without installing, so no package script runs and root is not needed.
        ReleaseBuild.Run("dpkg-deb", ["--extract", build.GameDeb, files]);
        var entry = Path.Combine(files, "usr/share/applications/korvella.desktop");
        var metadata = Path.Combine(files, "usr/share/metainfo/org.korvella.Korvella.metainfo.xml");
        Assert.Contains("Exec=korvella", File.ReadAllText(entry));
        Assert.Contains($"version=\"{build.Version}\"", File.ReadAllText(metadata));
        // A machine without a validator still passes on the text checks above, with a note in the
        // output; the same goes for appstreamcli below.
        if (ReleaseBuild.Has("desktop-file-validate"))
            ReleaseBuild.Run("desktop-file-validate", [entry]);
        else
            output.WriteLine("desktop-file-validate is not installed: the entry was only read");
        if (ReleaseBuild.Has("appstreamcli"))
            output.WriteLine(ReleaseBuild.Run("appstreamcli", ["validate", "--no-net", "--explain", metadata]));
        else
            output.WriteLine("appstreamcli is not installed: the metadata was only read");

        // Every icon is a PNG of the size its folder names.
        foreach (var size in new[] { 16, 22, 24, 32, 48, 64, 128, 256, 512 })
        {
            var bytes = File.ReadAllBytes(Path.Combine(files, $"usr/share/icons/hicolor/{size}x{size}/apps/korvella.png"));
            Assert.Equal(0x89, bytes[0]);
            // In a PNG the width follows the 8-byte signature and the 8-byte header of the first
            // chunk, as four bytes with the highest first. For 256 they are 0, 0, 1, 0, and 1 << 8
            // gives 256.
            Assert.Equal(size, (bytes[16] << 24) | (bytes[17] << 16) | (bytes[18] << 8) | bytes[19]);
        }
    }

    [Fact]
    public void The_portable_game_unpacks_anywhere_and_names_its_version()
    {
        var folder = Path.Combine(build.Work, "portable");
        // tar's -C needs a folder that exists already.
        Directory.CreateDirectory(folder);
        ReleaseBuild.Run("tar", ["-xzf", build.Portable, "-C", folder]);
        var program = Path.Combine(folder, $"korvella-{build.Version}-linux-x64", "Korvella");
        Assert.Contains(build.Version, ReleaseBuild.Run(program, ["--version"]));
    }

    /// <summary>
    /// On the CI machine: the game package installs with apt, `korvella --version` names the release, the
    /// installed game draws its menu under the virtual display against the installed server (run as its own
    /// user, on the command line of its unit), and removal and purge leave none of their files behind.
    /// </summary>
    [Fact]
    public void The_packages_install_run_and_leave_nothing_behind_when_removed()
    {
        // Returning early counts as a pass, so the reason is written to the output.
        if (!CanInstall(out var why))
        {
            output.WriteLine("Not installed here: " + why);
            return;
        }

        // Keeps package configuration from waiting for answers that nobody would give.
        var apt = new Dictionary<string, string> { ["DEBIAN_FRONTEND"] = "noninteractive" };
        try
        {
            ReleaseBuild.Run("apt-get", ["install", "-y", "-qq", build.GameDeb, build.ServerDeb], timeout: InstallTime,
                environment: apt);
            // Both lists must be taken while the packages are installed; after the purge dpkg can
            // no longer name their files.
            var gameFiles = ReleaseBuild.Run("dpkg", ["-L", "korvella"]).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            var serverFiles = ReleaseBuild.Run("dpkg", ["-L", "korvella-server"]).Split('\n', StringSplitOptions.RemoveEmptyEntries);

            Assert.Contains(build.Version, ReleaseBuild.Run("korvella", ["--version"]));
            Assert.Contains("korvella", ReleaseBuild.Run("getent", ["passwd", "korvella"]));

            // The server on its unit's command line, as its user, on a free loopback port.
            var port = FreePort();
            var data = Directory.CreateTempSubdirectory("korvella-server-data-").FullName;
            // The folder was made by root and is closed to other users, so the server could not
            // use it without this change of owner.
            ReleaseBuild.Run("chown", ["korvella:korvella", data]);
            // The test already runs as root, so runuser can switch to the service's user without a
            // password.
            var server = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("runuser")
            {
                ArgumentList = { "-u", "korvella", "--", "/usr/lib/korvella-server/Korvella.Server",
                    "--contentRoot", "/etc/korvella-server", "--data-dir", data,
                    "--urls", $"http://127.0.0.1:{port}" },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            })!;
            try
            {
                Assert.True(Health(port), "the installed server answers /health");
                var game = Directory.CreateTempSubdirectory("korvella-game-data-").FullName;
                Directory.CreateDirectory(Path.Combine(game, "config"));
                // Written before the launch, so that the game finds it on its first start in a
                // fresh data folder.
                File.WriteAllText(Path.Combine(game, "config", "preferences.json"), """{"Private": 2}""");
                var shot = Path.Combine(game, "menu.png");
                // An empty DISPLAY counts as none, just like an unset one.
                if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 })
                {
                    output.WriteLine(ReleaseBuild.Run("korvella", ["--data-dir", game, "--server",
                        $"http://127.0.0.1:{port}", "--windowed", "540x960", "--screen", "MenuScene",
                        "--screenshot", shot, "--after", "4"], timeout: TimeSpan.FromMinutes(2)));
                    // A missing picture fails too, because Length throws when the file does not
                    // exist.
                    Assert.True(new FileInfo(shot).Length > 10_000, "the installed game drew its menu");
                }
                else
                {
                    output.WriteLine("No display: the installed game was not started in a window");
                }
            }
            finally
            {
                // The started process is runuser and the server is its child, so the whole tree is
                // killed. This happens before the purge takes away the program and its user.
                server.Kill(entireProcessTree: true);
                server.WaitForExit();
            }

            // Purge, unlike remove, also deletes conffiles and calls postrm with its purge step,
            // where the user is deleted.
            ReleaseBuild.Run("apt-get", ["purge", "-y", "-qq", "korvella", "korvella-server"], timeout: InstallTime,
                environment: apt);
            // Shared folders (/usr/share/applications, the icon theme's) stay; every path of Korvella's own goes.
            var left = gameFiles.Concat(serverFiles)
                .Where(path => path.Contains("korvella", StringComparison.OrdinalIgnoreCase))
                .Where(path => File.Exists(path) || Directory.Exists(path)).ToList();
            Assert.Empty(left);
            Assert.False(Directory.Exists("/var/lib/korvella-server"));
            // getent ends with a non-zero code when the name is unknown. That is the wanted
            // result, so the code is read instead of using Run.
            Assert.NotEqual(0, ReleaseBuild.RunWithCode("getent", ["passwd", "korvella"]).Code);
        }
        finally
        {
            // Runs after success as well, when there is nothing left to purge. It matters when a
            // step above threw with the packages still installed; its exit code is ignored.
            ReleaseBuild.RunWithCode("apt-get", ["purge", "-y", "-qq", "korvella", "korvella-server"], timeout: InstallTime,
                environment: apt);
        }
    }

    /// <summary>Only as root with apt, and never over a Korvella someone installed on this machine.</summary>
    private static bool CanInstall(out string why)
    {
        // The first obstacle found becomes the reason, and an empty reason means yes. The order
        // matters: dpkg is asked about the packages only after it is known to be there.
        why = "";
        if (Environment.UserName != "root")
            why = "the test does not run as root";
        else if (!ReleaseBuild.Has("apt-get") || !ReleaseBuild.Has("dpkg"))
            why = "no apt-get";
        else if (ReleaseBuild.RunWithCode("dpkg", ["-s", "korvella"]).Output.Contains("Status: install ok installed")
                 || ReleaseBuild.RunWithCode("dpkg", ["-s", "korvella-server"]).Output.Contains("Status: install ok installed"))
            why = "a Korvella package is installed already";
        return why.Length == 0;
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick an unused port. Disposing the listener on return frees it
        // for the server; the number is not reserved, so it should be used soon.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static bool Health(int port)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        // The pauses alone add up to 120 times 500 ms, or one minute. If each request also ran
        // into its 2-second limit, giving up would take about five minutes.
        for (var i = 0; i < 120; i++)
        {
            try
            {
                // GetResult throws the original exception, where Result would wrap it in an
                // AggregateException that the filter below does not catch. A refused connection, a
                // timeout and an error status all lead to another try.
                if (http.GetAsync($"http://127.0.0.1:{port}/health").GetAwaiter().GetResult().IsSuccessStatusCode)
                    return true;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                // Not up yet.
            }

            Thread.Sleep(500);
        }

        return false;
    }
}
