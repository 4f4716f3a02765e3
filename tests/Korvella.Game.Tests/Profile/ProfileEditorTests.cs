/*
 * Drives the profile editor and the log-out by taps and typed text, then compares windows, profile
 * and header. GuestToMenu and WaitForMenu bring a device to the menu, from where a test opens the
 * editor or the settings. Saves reach the server as pending writes, so the tests that restart or
 * log out after a save wait for those writes first. One test uses a headless host without a
 * server, so that it can give the profile a record of its own.
 */
using Korvella.Engine.Components;
using Korvella.Engine.Headless;
using Korvella.Engine.Rendering;
using Korvella.Game.Content;
using Korvella.Game.Menu;
using Korvella.Game.Profile;
using Korvella.Game.Settings;
using Korvella.Game.Tests.Online;

namespace Korvella.Game.Tests.Profile;

/// <summary>The profile editor and the settings window's log-out, driven by taps against a real server.</summary>
public sealed class ProfileEditorTests(SessionServer server) : IClassFixture<SessionServer>
{
    [Theory]
    [InlineData("5", false)]
    [InlineData("fb", true)]
    public void The_name_and_avatar_saved_in_the_editor_are_the_profile_after_a_restart(string avatar,
        bool socialPicture)
    {
        // The folder outlives the first device: the second one opens on it and finds the stored
        // login there, which is what makes this a restart.
        var folder = Directory.CreateTempSubdirectory("korvella-edit-profile-").FullName;
        try
        {
            using (var device = new SessionDevice(server, folder))
            {
                GuestToMenu(device);
                // The picture is put into the profile before the editor opens, because the button
                // count and the slot below reckon with it.
                if (socialPicture)
                    device.App.Run(() => PlayerProfile.Current.SocialAvatar = AssetPictures.TryAvatar(device.App, 7));
                device.Tap("AvatarButton");
                var editor = Editor(device);
                Assert.True(device.Shown(EditProfileWindow.Name));
                // The social picture comes first when there is one, then the bundled avatars in order.
                var slot = avatar == ProfileRecord.SocialAvatar ? 0 : int.Parse(avatar) + (socialPicture ? 1 : 0);
                // There are 28 bundled avatars. Without a social picture avatar 5 sits in slot 5;
                // with one, "fb" takes slot 0, the bundled ones move up by one and the grid has 29
                // buttons.
                Assert.Equal(28 + (socialPicture ? 1 : 0), editor.AvatarButtons.Count);
                device.Type(EditProfileWindow.Name, "NameField", "  Mira Stone ");
                device.Host.Tap(editor.AvatarButtons[slot].Node);
                Assert.Equal(avatar, editor.AvatarIndex);
                // Collects the positions of all highlighted buttons, so the check fails when none
                // is highlighted, when the wrong one is, or when an earlier choice keeps its
                // highlight.
                Assert.Equal([slot], editor.Buttons.Select((b, i) => (b, i))
                    .Where(p => p.b.Tint == EditProfileController.Selected).Select(p => p.i));
                device.Host.Tap(device.Node(EditProfileWindow.Name).FindDescendant("Save")!);

                Assert.False(device.Shown(EditProfileWindow.Name));
                // The name was typed with blanks around it, and the profile holds it trimmed as
                // soon as the window has closed.
                Assert.Equal("Mira Stone", device.Profile.Name);
                Assert.Equal("Mira Stone", device.TextOf("Header", "PlayerName"));
                var header = device.Node("AvatarButton").FindDescendant("Picture")!.RequireComponent<Image>();
                // Compares the texture object itself: the header must show the very picture the
                // profile holds, not merely one that looks alike.
                Assert.Same(device.Profile.Avatar, header.Texture);
                Assert.Equal(avatar, device.Profile.Data.GetAvatarIndex());
                // The window closes before the server has answered. Without this wait the device
                // could be disposed with the write still under way, and the restart would read the
                // old profile.
                var writes = device.Profiles!.PendingWrites;
                device.WaitUntil(() => writes.IsCompleted, "the profile write is answered");
            }

            // This device is disposed when the try block ends, before the finally block deletes
            // the folder it works in.
            using var again = new SessionDevice(server, folder);
            again.Open();
            again.WaitUntil(() => again.Profiles?.ProfileLoaded == true, "the stored login is done");
            var profile = again.Profile.Data;
            Assert.Equal(("Mira Stone", avatar), (profile.GetPlayerName(), profile.GetAvatarIndex()));
            Assert.Equal("Mira Stone", again.Profile.Name);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Covers an empty name, blanks alone, and two names that contain letters but also an invisible
    /// character.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("    ")]
    // The field itself leaves out direction overrides as they are typed; these reach the check.
    [InlineData("An\u200Bn")]
    [InlineData("\uFEFFAnn")]
    public void A_name_with_nothing_visible_or_that_the_server_refuses_keeps_the_editor_open(string typed)
    {
        using var device = new SessionDevice(server);
        GuestToMenu(device);
        // The guest's own name is kept for comparison, as a rejected save must leave both the
        // shown name and the stored record as they were.
        var before = device.Profile.Name;
        device.Tap("AvatarButton");
        device.Type(EditProfileWindow.Name, "NameField", typed);
        device.Host.Tap(device.Node(EditProfileWindow.Name).FindDescendant("Save")!);

        Assert.True(device.Shown(EditProfileWindow.Name));
        Assert.True(device.Shown("ProfileTooShort"));
        Assert.Equal(before, device.Profile.Name);
        Assert.Equal(before, device.Profile.Data.GetPlayerName());
    }

    [Fact]
    public void An_email_player_logs_out_from_the_settings_and_back_in_to_the_same_profile()
    {
        // A fresh random address for each run keeps the registration from meeting an account that
        // already exists on the server.
        var email = "p" + Guid.NewGuid().ToString("N")[..12] + "@example.com";
        using var device = new SessionDevice(server);
        device.Open();
        device.Tap("EmailButton");
        device.Tap("Register");
        device.Type("RegisterDialog", "Email", email);
        device.Type("RegisterDialog", "Password", "secret12");
        device.Type("RegisterDialog", "Nickname", "Before");
        // Register is also the name tapped to open this dialog, so the search starts at the
        // dialog's card to hit the button that submits it.
        device.Host.Tap(device.Node("RegisterDialog").FindDescendant("Card")!.FindDescendant("Register")!);
        WaitForMenu(device);
        var id = device.Accounts!.AccountId;
        device.Tap("AvatarButton");
        device.Type(EditProfileWindow.Name, "NameField", "After");
        device.Host.Tap(device.Node(EditProfileWindow.Name).FindDescendant("Save")!);
        // The new name must be on the server before the log-out, since the login at the end
        // expects to get it back.
        var writes = device.Profiles!.PendingWrites;
        device.WaitUntil(() => writes.IsCompleted, "the name is written");

        device.Tap("SettingsButton");
        device.Host.Step(30);
        device.Host.Tap(device.Node(SettingsWindow.Name).FindDescendant("LogOut")!);
        Assert.Equal(SettingsWindow.LogOutText, device.TextOf("LogOutDialog", "Message"));
        // The session is held in a local before the log-out, so that the ended one can be checked
        // afterwards whatever the device then refers to.
        var ended = device.Session!;
        device.Tap("ConfirmLogOut");
        device.WaitUntil(() => device.Shown("LoginPage"), "the login page shows after the log-out");
        Assert.True(ended.IsDestroyed);
        Assert.Equal("", device.Accounts!.AccountId);

        device.Tap("EmailButton");
        device.Type("EmailLoginDialog", "Email", email);
        device.Type("EmailLoginDialog", "Password", "secret12");
        device.Host.Tap(device.Node("EmailLoginDialog").FindDescendant("Login")!);
        WaitForMenu(device);
        // The same id shows that the login reached the old account. The name After, and not the
        // registered Before, shows that the edit was kept with it.
        Assert.Equal(id, device.Accounts!.AccountId);
        Assert.Equal("After", device.TextOf("Header", "PlayerName"));
    }

    [Fact]
    public void A_guest_is_warned_that_a_log_out_loses_the_account_and_can_stay()
    {
        using var device = new SessionDevice(server);
        GuestToMenu(device);
        device.Tap("SettingsButton");
        device.Host.Step(30);
        device.Host.Tap(device.Node(SettingsWindow.Name).FindDescendant("LogOut")!);
        // A guest gets a different message from the one an email player sees in the same dialog.
        Assert.Equal(SettingsWindow.GuestLogOutText, device.TextOf("LogOutDialog", "Message"));
        device.Tap("Stay");

        Assert.False(device.Shown("LogOutDialog"));
        // Stay closes the dialog and nothing more: the session is still there and the menu is
        // still the current screen.
        Assert.NotNull(device.Session);
        Assert.Equal(MenuSceneScreen.Name, device.App.Screens.CurrentName);
    }

    [Fact]
    public void A_stored_avatar_index_that_names_no_avatar_highlights_nothing_and_is_not_written_back()
    {
        var folder = Directory.CreateTempSubdirectory("korvella-edit-offline-").FullName;
        try
        {
            using var host = new HeadlessHost(folder);
            var app = host.App;
            GameSetup.Register(app);
            app.Run(() => PlayerProfile.Current.Data = new ProfileRecord(new Dictionary<string, string>
                { [ProfileRecord.AvatarIndexKey] = "99", [ProfileRecord.PlayerName] = "Ada" }, true));
            // The picture shown for the unknown index is remembered, to prove that saving without
            // a choice does not replace it.
            var before = app.Run(() => PlayerProfile.Current.Avatar);
            app.Screens.Load(MenuSceneScreen.Name);
            host.Step(2);
            host.Tap("AvatarButton");
            var editor = app.Find(EditProfileWindow.Name)!.RequireComponent<EditProfileController>();
            Assert.DoesNotContain(editor.Buttons, b => b.Tint == EditProfileController.Selected);

            // Save is tapped with nothing chosen. The stored 99 must survive, although the grid
            // has no such avatar to offer; writing back a default would change the player's data
            // unasked.
            host.Tap(app.Find(EditProfileWindow.Name)!.FindDescendant("Save")!);
            Assert.Equal(("99", "Ada"), (PlayerProfile.Of(app).Data.GetAvatarIndex(), PlayerProfile.Of(app).Name));
            Assert.Same(before, PlayerProfile.Of(app).Avatar);
            Assert.False(app.Find(EditProfileWindow.Name)!.ActiveSelf);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Every_avatar_of_the_menu_header_and_the_editor_is_drawn_inside_its_round_frame()
    {
        using var device = new SessionDevice(server);
        GuestToMenu(device);
        device.Tap("AvatarButton");
        var headless = device.Host.Backend.Headless;
        // Drawing and texture recording are both switched on before the step, because the check
        // below reads what that frame drew.
        device.Host.Backend.ShouldDraw = true;
        headless.RecordTextures = true;
        device.Host.Step();

        var avatars = headless.DrawnTextures.Where(c => c.Texture!.Name.StartsWith("avatar_", StringComparison.Ordinal))
            .ToList();
        // The header's picture, the editor's large preview and the choices in its grid.
        Assert.True(avatars.Count > 2, $"{avatars.Count} avatars drawn");
        // The count above comes first because Assert.All passes on an empty list and would prove
        // nothing if no avatar had been drawn.
        Assert.All(avatars, c => Assert.Equal(TextureMask.Circle, c.Mask));
    }

    private static EditProfileController Editor(SessionDevice device) =>
        device.Node(EditProfileWindow.Name).RequireComponent<EditProfileController>();

    private static void GuestToMenu(SessionDevice device)
    {
        device.Open();
        device.Tap("GuestButton");
        WaitForMenu(device);
    }

    /// <summary>
    /// Waits for the menu scene and for its avatar button, as the tests tap that scene's nodes
    /// right afterwards, then runs two more frames.
    /// </summary>
    private static void WaitForMenu(SessionDevice device)
    {
        device.WaitUntil(() => device.App.Screens.CurrentName == MenuSceneScreen.Name && device.Shown("AvatarButton"),
            "the menu is up");
        device.Host.Step(2);
    }
}
