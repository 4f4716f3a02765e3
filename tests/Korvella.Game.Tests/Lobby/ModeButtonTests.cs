/*
 * Presses the mode buttons of the configuration screen in a headless menu, with no server behind
 * it. Both tests reach the screen through OpenTwoPlayerConfiguration and compare with AssertShows,
 * which wants the mode in TableChoice, the lit button, the toggles and the line of text to agree.
 * A frame is run after each change and before the comparison, so that the screen can catch up with
 * the choice.
 */
using Korvella.Engine.Components;
using Korvella.Game.Lobby;
using Korvella.Game.Table;
using Korvella.Game.Tests.Menu;
using Korvella.Rules;

namespace Korvella.Game.Tests.Lobby;

/// <summary>The configuration screen's mode buttons on the device alone: one lit, and it is the chosen mode.</summary>
public sealed class ModeButtonTests
{
    /// <summary>
    /// The order must be that of TableSetupController.Modes, because AssertShows takes a mode's
    /// place in that list as the index here.
    /// </summary>
    private static readonly string[] Buttons = ["ModeClassic", "ModeQuick", "ModeMaster"];

    /// <summary>
    /// Button names separated by spaces, then the mode expected at the end. The empty row presses
    /// nothing and must stay at Classic; "Quick Quick" presses a lit button again, which must not
    /// put it out.
    /// </summary>
    public static TheoryData<string, MyGameMode> Presses => new()
    {
        { "", MyGameMode.Classic },
        { "Quick", MyGameMode.Quick },
        { "Classic", MyGameMode.Classic },
        { "Quick Classic", MyGameMode.Classic },
        { "Quick Quick", MyGameMode.Quick },
        { "Master Master Quick", MyGameMode.Quick },
        { "Quick Master Classic Classic", MyGameMode.Classic },
        { "Master Quick Master", MyGameMode.Master },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Every_press_leaves_one_button_lit_and_it_is_the_mode_the_table_choice_holds(string presses,
        MyGameMode chosen)
    {
        using var menu = OpenTwoPlayerConfiguration();
        AssertShows(menu, MyGameMode.Classic);
        foreach (var press in presses.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Each word serves twice: "Quick" names the button ModeQuick and is parsed as the enum
            // value, so a word that is not a mode's name would throw.
            menu.Host.Tap("Mode" + press);
            menu.Host.Step();
            AssertShows(menu, Enum.Parse<MyGameMode>(press));
        }

        Assert.Equal(chosen, Choice(menu).Mode);
    }

    [Fact]
    public void The_buttons_follow_a_mode_written_elsewhere_and_start_over_at_classic_when_shown_again()
    {
        using var menu = OpenTwoPlayerConfiguration();
        menu.Host.Tap("ModeMaster");
        // A private room's creator chose the rules: the joiner's choice takes them, and the screen shows them.
        menu.Host.App.Run(() => Choice(menu).Mode = MyGameMode.Quick);
        menu.Host.Step();
        AssertShows(menu, MyGameMode.Quick);

        // The screen is left with Quick chosen and opened again by the four-player card. Finding
        // Classic there shows that opening it resets the mode and does not keep the last one.
        menu.Host.Tap("ConfigBack");
        menu.Host.Advance(0.5);
        Assert.False(menu.Shown("GameConfiguration"));
        menu.Host.Tap("PlayOnline");
        menu.Host.Advance(0.5);
        menu.Host.Tap("ChooseFour");
        menu.Host.Advance(0.5);
        AssertShows(menu, MyGameMode.Classic);
        menu.Host.Tap("ModeQuick");
        menu.Host.Step();
        AssertShows(menu, MyGameMode.Quick);
    }

    /// <summary>
    /// Walks from the menu to the screen, with half a second after each tap for the change of
    /// screen. The caller owns the menu it gets and must dispose it.
    /// </summary>
    private static OfflineMenu OpenTwoPlayerConfiguration()
    {
        var menu = new OfflineMenu();
        menu.Host.Tap("PlayOnline");
        menu.Host.Advance(0.5);
        menu.Host.Tap("ChooseTwo");
        menu.Host.Advance(0.5);
        Assert.True(menu.Shown("GameConfiguration"));
        return menu;
    }

    private static TableChoice Choice(OfflineMenu menu) => TableChoice.Of(menu.Host.App);

    /// <summary>Exactly one mode button lit, the one of <paramref name="mode"/>, with its line; the choice holds it.</summary>
    private static void AssertShows(OfflineMenu menu, MyGameMode mode)
    {
        Assert.Equal(mode, Choice(menu).Mode);
        var screen = menu.Host.App.Find("GameConfiguration")!;
        var lit = Buttons.Where(name => screen.FindDescendant(name)!.FindDescendant("On")!.ActiveInHierarchy).ToList();
        var index = TableSetupController.Modes.ToList().IndexOf(mode);
        // The whole list is compared, so no button lit fails just as two do.
        Assert.Equal([Buttons[index]], lit);
        // The toggles' state is checked apart from the "On" picture, since either could be right
        // without the other.
        Assert.All(Buttons, name => Assert.Equal(name == Buttons[index],
            screen.FindDescendant(name)!.RequireComponent<Toggle>().IsOn));
        var line = screen.FindDescendant("ModeLine")!.RequireComponent<Text>().Content;
        Assert.Equal(Lines[mode], line);
    }

    /// <summary>
    /// The sentences are written out here, so a change of wording on the screen has to be made here
    /// as well.
    /// </summary>
    private static readonly Dictionary<MyGameMode, string> Lines = new()
    {
        [MyGameMode.Classic] = "The classic race: bring your four pawns home.",
        [MyGameMode.Quick] = "Capture a pawn before yours may go home.",
        [MyGameMode.Master] = "Capture first, and plan every move: for masters.",
    };
}
