/*
 * Passes argument arrays to LaunchOptions.Parse and checks the options it returns or the
 * LaunchOptionsException it throws. A flag the launcher does not know is accepted only once
 * --screen has named a screen, and then becomes that screen's option; the launcher's own flags are
 * recognised before and after it. Paths such as shot.png are compared only as strings.
 */
namespace Korvella.Engine.Desktop.Tests;

public sealed class LaunchOptionsTests
{
    [Fact]
    public void No_flags_open_the_default_screen_in_the_default_window()
    {
        // An empty command line is valid. ScreenOptions must then be an empty collection and not
        // null, unlike the other unset values.
        var options = LaunchOptions.Parse([]);

        Assert.Null(options.Screen);
        Assert.Null(options.DataDir);
        Assert.Null(options.ScreenshotPath);
        Assert.Null(options.WindowSize);
        Assert.False(options.Fullscreen);
        Assert.Empty(options.ScreenOptions);
    }

    [Fact]
    public void Pairs_after_the_screen_are_its_options_while_launcher_flags_keep_their_meaning()
    {
        // Mixes the forms on purpose: --players and --seat=blue go to the screen under their names
        // without dashes, although --screenshot and --after stand between them. The capital X in
        // 720X1280 is accepted as well.
        var options = LaunchOptions.Parse(
        [
            "--data-dir", "/tmp/k", "--screen", "Ludo_local", "--players", "4", "--screenshot", "shot.png",
            "--after", "2.5", "--seat=blue", "--windowed", "720X1280",
        ]);

        Assert.Equal("/tmp/k", options.DataDir);
        Assert.Equal("Ludo_local", options.Screen);
        Assert.Equal(new Dictionary<string, string> { ["players"] = "4", ["seat"] = "blue" }, options.ScreenOptions);
        Assert.Equal("shot.png", options.ScreenshotPath);
        Assert.Equal(2.5, options.ScreenshotAfter);
        Assert.Equal((720, 1280), options.WindowSize);
    }

    [Fact]
    public void A_screen_option_without_a_value_is_a_switch()
    {
        // --offline is followed by another flag and --mute by nothing, so both are stored as
        // "true", while --players takes the 4 after it.
        var options = LaunchOptions.Parse(["--screen", "X", "--offline", "--players", "4", "--mute"]);

        Assert.Equal(new Dictionary<string, string> { ["offline"] = "true", ["players"] = "4", ["mute"] = "true" },
            options.ScreenOptions);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--screen", "X", "--help")]
    [InlineData("--nonsense", "--help")]
    public void Help_wins_over_everything_else(params string[] args)
    {
        // The --nonsense row shows that order does not matter: an unknown flag ahead of --help
        // must not throw before help is seen.
        Assert.True(LaunchOptions.Parse(args).ShowHelp);
    }

    [Theory]
    [InlineData("0", 0)]
    [InlineData("0.25", 0.25)]
    [InlineData("3600", LaunchOptions.MaxScreenshotAfter)]
    public void After_takes_seconds_from_none_to_an_hour(string value, double seconds)
    {
        // Both ends of the range are accepted, 0 and 3600. --screenshot has to be there too, since
        // --after without it is refused.
        Assert.Equal(seconds, LaunchOptions.Parse(["--screenshot", "a.png", "--after", value]).ScreenshotAfter);
    }

    [Fact]
    public void Screenshot_without_after_waits_the_default_time()
    {
        var options = LaunchOptions.Parse(["--screenshot", "a.png"]);

        Assert.Equal(LaunchOptions.DefaultScreenshotAfter, options.ScreenshotAfter);
    }

    /// <summary>
    /// The first value of each row is a piece of the expected message and the rest are the
    /// arguments. A following flag such as --after does not count as a value, yet "-1" does and is
    /// then refused as a number. NaN needs care in a range check, because comparing it with &lt; or
    /// &gt; gives false on both sides.
    /// </summary>
    [Theory]
    [InlineData("Unknown flag '--players'", "--players", "4")]
    [InlineData("Unexpected argument 'stray'", "stray")]
    [InlineData("Unexpected argument '-x'", "-x")]
    [InlineData("'--screen' needs a value", "--screen")]
    [InlineData("'--screenshot' needs a value", "--screenshot", "--after", "1")]
    [InlineData("'--players' is given twice", "--screen", "X", "--players", "2", "--players", "3")]
    [InlineData("'--data-dir' is given twice", "--data-dir", "a", "--data-dir", "b")]
    [InlineData("'--data-dir' needs a value", "--data-dir=")]
    [InlineData("'--after' only goes with", "--after", "2")]
    [InlineData("number of seconds", "--screenshot", "a.png", "--after", "-1")]
    [InlineData("number of seconds", "--screenshot", "a.png", "--after", "soon")]
    [InlineData("number of seconds", "--screenshot", "a.png", "--after", "NaN")]
    [InlineData("number of seconds", "--screenshot", "a.png", "--after", "1e308")]
    [InlineData("number of seconds", "--screenshot", "a.png", "--after", "Infinity")]
    [InlineData("number of seconds", "--screenshot", "a.png", "--after", "-Infinity")]
    [InlineData("number of seconds", "--screenshot", "a.png", "--after", "3600.5")]
    [InlineData("number of seconds", "--screenshot", "a.png", "--after=-0.5")]
    [InlineData("WIDTHxHEIGHT", "--windowed", "540")]
    [InlineData("WIDTHxHEIGHT", "--windowed", "540x-960")]
    [InlineData("WIDTHxHEIGHT", "--windowed", "axb")]
    [InlineData("each side must be", "--windowed", "10x20")]
    [InlineData("each side must be", "--windowed", "540x99999")]
    [InlineData("cannot be combined", "--windowed", "540x960", "--fullscreen")]
    [InlineData("takes no value", "--fullscreen=yes")]
    public void Bad_command_lines_are_refused_with_a_message_naming_the_problem(string message, params string[] args)
    {
        var error = Assert.Throws<LaunchOptionsException>(() => LaunchOptions.Parse(args));

        // Only a piece of the message is compared, so the wording around it can change freely.
        Assert.Contains(message, error.Message);
    }
}
