/*
 * Checks the options a screen can be started with straight from the command line. The constructor
 * builds a headless app in a folder of its own and registers the game in it, and Dispose takes
 * both down again. The theory sends each row of Cases through the app's CheckOptions, which
 * answers null for options it accepts and a message for those it refuses. The fact holds the
 * DirectStartOptions table and its help text against the screens the game really registers, so a
 * screen added on one side alone fails.
 */
using Korvella.Engine.Headless;

namespace Korvella.Game.Tests;

public sealed class DirectStartOptionsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the GUID gives each case its own folder
    /// and Dispose can delete the whole tree without touching another's.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "korvella-tests", Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public DirectStartOptionsTests()
    {
        _host = new HeadlessHost(_root);
        GameSetup.Register(_host.App);
    }

    public static TheoryData<string, string, string?> Cases => new()
    {
        // Screen, options as "key=value;key=value", the start of the problem (null: it opens).
        { "Ludo_local", "players=2", null },
        { "Ludo_local", "players=3;autoplay=true", null },
        { "Ludo_local", "players=4;autoplay=1", null },
        { "Ludo_local", "", null },
        { "Ludo_local", "players=7", "'--players' on Ludo_local wants 2 to 4, not '7'" },
        { "Ludo_local", "players=-1", "'--players' on Ludo_local wants 2 to 4, not '-1'" },
        { "Ludo_local", "players=1", "'--players' on Ludo_local" },
        { "Ludo_local", "players=four", "'--players' on Ludo_local" },
        { "Ludo_local", "players=99999999999", "'--players' on Ludo_local" },
        { "Ludo_local", "autoplay=maybe", "'--autoplay' on Ludo_local is a switch" },
        { "GameScene", "offline=true;players=4;mode=Quick;fee=500", null },
        { "GameScene", "players=2;mode=master", null },
        { "GameScene", "offline=false", null },
        { "GameScene", "players=3", "'--players' on GameScene wants 2 or 4, not '3'" },
        { "GameScene", "mode=Foo", "'--mode' on GameScene wants Classic, Master, Quick, not 'Foo'" },
        { "GameScene", "mode=7", "'--mode' on GameScene" },
        { "GameScene", "mode=1", "'--mode' on GameScene" },
        { "GameScene", "fee=0", "'--fee' on GameScene" },
        { "GameScene", "fee=-500", "'--fee' on GameScene" },
        { "GameScene", "offline=yes", "'--offline' on GameScene is a switch" },
        { "Main_Menu_local", "", null },
        { "Main_Menu_local", "players=7", "'--players' is no option of Main_Menu_local, which takes none." },
        { "MenuScene", "open=nope", "'--open' is no option of MenuScene, which takes none." },
        { "Ludo_local", "player=3", "'--player' is no option of Ludo_local; it takes --players 2|3|4, --autoplay." },
        { "Ludo_local", "players=2;colour=red", "'--colour' is no option of Ludo_local" },
        { "GameScene", "offline=true;seats=4", "'--seats' is no option of GameScene; it takes --offline, --players 2|4" },
        { "LoginSplash", "open=register", null },
        { "LoginSplash", "open=friends", null },
        { "LoginSplash", "open=shop", "'--open' on LoginSplash wants email, register, reset" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_screen_option_the_screen_would_replace_by_a_default_is_an_error(string screen, string options,
        string? problem)
    {
        // Dropping empty entries turns "" into an empty dictionary; otherwise it would give one
        // pair without a value and pair[1] would throw. The limit of 2 leaves any further '=' in
        // the value, and a key given twice in a row would throw in ToDictionary.
        var parsed = options.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('=', 2))
            .ToDictionary(pair => pair[0], pair => pair[1]);

        var answer = _host.App.Screens.CheckOptions(screen, parsed);

        // A problem is only the beginning of the message: "players=7" pins the range and the
        // value, "players=1" just the option and the screen.
        if (problem == null)
            Assert.Null(answer);
        else
            Assert.StartsWith(problem, answer);
    }

    [Fact]
    public void Every_screen_the_game_registers_is_described_for_the_command_line_and_no_other()
    {
        // Both lists are sorted, so order does not count here, but a missing, extra or doubled
        // name fails.
        Assert.Equal(_host.App.Screens.Names.Order(StringComparer.Ordinal),
            DirectStartOptions.Screens.Select(s => s.Name).Order(StringComparer.Ordinal));
        // Order does count for the first entry, which must be the default screen.
        Assert.Equal(GameSetup.DefaultScreen, DirectStartOptions.Screens[0].Name);
        var help = DirectStartOptions.Help();
        foreach (var screen in DirectStartOptions.Screens)
        {
            Assert.Contains(screen.Name, help);
            foreach (var option in screen.Options)
                Assert.Contains(option.IsSwitch ? $"--{option.Name}" : $"--{option.Name} {option.Shape}", help);
        }
    }

    public void Dispose()
    {
        // The app goes down before its folder is deleted. A folder that is not there raises an
        // IOException too, so that case also passes.
        _host.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // A file still open on a slow machine must not fail the test.
        }
    }
}
