using Korvella.Engine.Components;
using Korvella.Game.Content;
using Korvella.Game.Profile;

namespace Korvella.Game.Tests.Menu;

/// <summary>The menu's header: the player's name and picture as the profile has them, whoever changes it.</summary>
public sealed class MenuHeaderTests
{
    [Fact]
    public void The_header_follows_a_change_of_the_profile_made_while_the_menu_is_open()
    {
        using var menu = new OfflineMenu();
        var app = menu.Host.App;
        var name = app.Find("Header")!.FindDescendant("PlayerName")!.RequireComponent<Text>();
        var picture = app.Find("AvatarButton")!.FindDescendant("Picture")!.RequireComponent<Image>();
        var avatar = app.Run(() => AssetPictures.TryAvatar(app, 3));

        app.Run(() =>
        {
            PlayerProfile.Current.Name = "Nia Holt";
            PlayerProfile.Current.Avatar = avatar;
        });
        menu.Host.Step();
        Assert.Equal("Nia Holt", name.Content);
        Assert.Same(avatar, picture.Texture);

        // A profile without a name or a picture (a log-out under way) leaves the header as it was.
        app.Run(() =>
        {
            PlayerProfile.Current.Name = null;
            PlayerProfile.Current.Avatar = null;
        });
        menu.Host.Step();
        Assert.Equal("Nia Holt", name.Content);
        Assert.Same(avatar, picture.Texture);
    }
}
