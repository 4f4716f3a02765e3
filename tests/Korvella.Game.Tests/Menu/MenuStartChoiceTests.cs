/*
 * Checks that a choice stored on LoginStart before the menu loads makes the menu open the matching
 * dialog within half a second, and that the stored choice is null afterwards.
 */
using Korvella.Game.Account;

namespace Korvella.Game.Tests.Menu;

/// <summary>What a direct start asks the menu to open, on the device alone.</summary>
public sealed class MenuStartChoiceTests
{
    [Theory]
    [InlineData("not-found", "RoomNotFound")]
    [InlineData("code", "EnterRoom")]
    [InlineData("chooser", "GameTypeChooser")]
    [InlineData("rate", "RateWindow")]
    [InlineData("name", "ChangeNameDialog")]
    public void The_menu_opens_the_dialog_the_start_names_and_takes_the_choice_once(string choice, string dialog)
    {
        using var menu = new OfflineMenu(app => app.Single<LoginStart>().MenuChoice = choice);
        // The three frames stepped by OfflineMenu's constructor must not have opened the dialog
        // yet.
        Assert.False(menu.Shown(dialog));
        menu.Host.Advance(0.5);
        Assert.True(menu.Shown(dialog));
        Assert.Null(menu.Host.App.Single<LoginStart>().MenuChoice);
    }
}
