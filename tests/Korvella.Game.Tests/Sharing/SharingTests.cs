/*
 * Drives the share buttons and the sheet they open in a headless host, covering screenshots, text
 * shares, the clipboard, the folder button, posting to a feed and clearing saved captures. The
 * constructor fetches the buttons and the sheet from the app and gives the sheet a recording
 * folder opener before any share is made. A test then calls a share method through App.Run, lets
 * frames pass until the sheet is up, and reads the request and buttons from Dialog. The posting
 * test also plugs in a fake social network whose login state it controls.
 */
using Korvella.Engine.Headless;
using Korvella.Game.Analytics;
using Korvella.Game.Sharing;
using Korvella.Platform.Sharing;
using Korvella.Platform.Social;

namespace Korvella.Game.Tests.Sharing;

public sealed class SharingTests : IDisposable
{
    /// <summary>
    /// A folder for each test case, so captures and clipboard texts of one case cannot be mistaken
    /// for those of another.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "korvella-tests", Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public SharingTests()
    {
        _host = new HeadlessHost(_root);
        GameSetup.Register(_host.App);
        Share = _host.App.Run(() => GameServices.Of(_host.App).Sharing);
        Sheet = _host.App.Run(() => ShareSheet.Of(_host.App));
        // With the recorder in place, a tap on the folder button adds to Opened instead of asking
        // the desktop to show a folder.
        Sheet.Folders = Folders;
    }

    private ShareButtons Share { get; }
    private ShareSheet Sheet { get; }
    private RecordingFolders Folders { get; } = new();
    private string DataDir => _host.App.Paths.DataDir;

    public void Dispose()
    {
        _host.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // Cleaned with the temporary folder in time.
        }
    }

    /// <summary>
    /// Asks the sheet each time, so after a second share it gives the newer dialog. A test that
    /// wants to compare dialogs has to keep the first one in a variable.
    /// </summary>
    private ShareDialog Dialog => Sheet.Open ?? throw new InvalidOperationException("the share sheet is not open");

    /// <summary>
    /// The extra frame lets the tap take effect before the caller asserts. A button the dialog
    /// lacks is null and fails here.
    /// </summary>
    private void Tap(Engine.Components.Button? button)
    {
        _host.Tap(button!.Node);
        _host.Step();
    }

    [Fact]
    public void Two_quick_shares_in_a_row_capture_the_screen_anew_and_share_the_new_file()
    {
        var path = Path.Combine(DataDir, "screenshot.png");
        _host.App.Run(Share.ShareScreenshotWithText);
        _host.Advance(0.2);
        Assert.Equal(path, Dialog.Request.FilePath);
        Assert.Equal(" " + StoreLink.Address, Dialog.Request.Body);
        Assert.Equal("image/png", Dialog.Request.MimeType);
        // Known text replaces the first capture, so the later comparison can tell a new capture
        // from an old file left in place.
        File.WriteAllText(path, "the first capture");

        _host.App.Run(Share.ShareScreenshotWithText);
        // The old file is gone at once; the new capture lands with the next frame.
        Assert.False(File.Exists(path));
        _host.Advance(0.2);
        Assert.NotEqual("the first capture", File.ReadAllText(path));
        Assert.Equal(path, Dialog.Request.FilePath);
        // One child means that the second share replaced the first sheet instead of stacking
        // another on top of it.
        Assert.Single(_host.App.PersistentRoot.FindDescendant(ShareSheet.LayerName)!.Children);
        Tap(Dialog.FolderButton);
        Assert.Equal([DataDir], Folders.Opened);
    }

    [Fact]
    public void The_score_share_copies_the_finished_text_and_the_store_link()
    {
        _host.App.Run(Share.ShareScore);
        _host.Step();
        Tap(Dialog.CopyButton);
        Assert.Equal("I finished game in Korvella. Join me and download Korvella:\n" + StoreLink.Address,
            _host.Backend.Clipboard);
        // A score share carries no file, so there is no folder to open.
        Assert.False(Dialog.FolderButton!.Interactable);
    }

    [Fact]
    public void A_second_text_share_waits_until_the_player_is_back_from_the_sheet()
    {
        _host.App.Run(Share.ShareText);
        _host.Step();
        var first = Dialog;
        Assert.True(Share.IsProcessing);
        _host.App.Run(Share.ShareScore);
        _host.Step();
        // Compares references: the score share made while IsProcessing is true must leave the
        // first dialog itself in place, not build a similar one.
        Assert.Same(first, Dialog);
        Assert.StartsWith("Download Korvella from:\n", first.Request.Body);

        _host.PressKey(Engine.Input.Key.Escape);
        _host.Step();
        Assert.Null(Sheet.Open);
        // The sheet is closed one frame after Escape, but IsProcessing gets a further 0.1 s to
        // fall. The next share is made only after that, or it could be blocked like the one
        // before.
        _host.Advance(0.1);
        Assert.False(Share.IsProcessing);
        _host.App.Run(Share.ShareScore);
        _host.Step();
        Assert.StartsWith("I finished game", Dialog.Request.Body);
    }

    [Fact]
    public void A_saved_capture_has_a_time_stamped_name_every_desktop_file_system_accepts()
    {
        _host.App.Run(Share.Screenshot);
        _host.Advance(0.2);
        var name = Path.GetFileName(Dialog.Request.FilePath);
        // Matches names such as 01-02-2026_10-11-12_screenshot.png. The time uses hyphens because
        // Windows does not allow a colon in a file name.
        Assert.Matches(@"^\d\d-\d\d-\d{4}_\d\d-\d\d-\d\d_screenshot\.png$", name);
        Assert.True(File.Exists(Dialog.Request.FilePath));
        Assert.Equal(("Test text", "Test subject.", "Select sharing app"),
            (Dialog.Request.Body, Dialog.Request.Subject, Dialog.Request.ChooserTitle));
    }

    /// <summary>
    /// Folders in front of the name are dropped, and the colon, bar and question mark each become
    /// an underscore, so "a:b|c?.png" gives "a_b_c_.png". A name that is empty or only dots falls
    /// back to "screenshot.png".
    /// </summary>
    [Theory]
    [InlineData("screenshot.png", "screenshot.png")]
    [InlineData("../../outside.png", "outside.png")]
    [InlineData("a:b|c?.png", "a_b_c_.png")]
    [InlineData("", "screenshot.png")]
    [InlineData("...", "screenshot.png")]
    public void A_screenshot_name_from_the_scene_stays_a_plain_name_in_the_data_folder(string given, string used) =>
        Assert.Equal(used, ShareButtons.SafeName(given));

    [Fact]
    public void Clearing_removes_every_png_of_the_data_folder_and_nothing_else()
    {
        Directory.CreateDirectory(DataDir);
        foreach (var file in new[] { "screenshot.png", "01-02-2026_10-11-12_screenshot.png", "other.png", "keep.txt" })
            File.WriteAllText(Path.Combine(DataDir, file), "x");
        _host.App.Run(Share.Clear_SavedScreenShots);
        // The app may keep its analytics log in the same folder, so it is left out of the
        // comparison.
        Assert.Equal(["keep.txt"],
            Directory.GetFiles(DataDir).Select(Path.GetFileName).Where(f => f != AnalyticsLog.FileName));
    }

    [Fact]
    public void Posting_shares_the_store_link_on_the_signed_in_players_feed_and_asks_others_to_sign_in()
    {
        var social = new FakeSocial();
        // The sheet takes a function rather than the network itself; it is set before the share so
        // that the dialog works with the fake.
        Sheet.Social = () => social;
        _host.App.Run(Share.ShareScore);
        _host.Step();
        Tap(Dialog.PostButton);
        Assert.Equal("Sign in with Korvella Social to post", Dialog.Status!.Content);
        Assert.Empty(social.Shared);

        // The dialog stays open across the sign-in: the same post button has to read the login
        // state again on the second tap.
        social.IsLoggedIn = true;
        Tap(Dialog.PostButton);
        _host.Step(3);
        Assert.Equal([StoreLink.Address], social.Shared.Select(u => u.AbsoluteUri));
        Assert.Equal("Posted to your feed", Dialog.Status.Content);
    }

    /// <summary>
    /// Reports success for any folder and keeps the calls in order, so a test can check both which
    /// folder was opened and how often.
    /// </summary>
    private sealed class RecordingFolders : IFolderOpener
    {
        public List<string> Opened { get; } = [];

        public bool OpenFolder(string folder)
        {
            Opened.Add(folder);
            return true;
        }
    }

    /// <summary>
    /// Login, graph and app requests throw, so a post that strayed into them would not pass
    /// unnoticed as a success.
    /// </summary>
    private sealed class FakeSocial : ISocialNetwork
    {
        public List<Uri> Shared { get; } = [];
        public bool IsInitialized => true;
        public bool IsLoggedIn { get; set; }
        public SocialAccessToken? CurrentAccessToken => null;
        public Task InitAsync(Action<bool>? onGameShown = null, CancellationToken cancellationToken = default) =>
            Task.CompletedTask;
        public Task<bool> ActivateAppAsync(CancellationToken cancellationToken = default) => Task.FromResult(true);
        public Task<SocialLoginResult> LogInWithReadPermissionsAsync(IReadOnlyList<string> permissions,
            CancellationToken cancellationToken = default) => throw new NotSupportedException();
        public void LogOut() => IsLoggedIn = false;
        public Task<GraphResult> GraphRequestAsync(string path, CancellationToken cancellationToken = default) =>
            throw new NotSupportedException();
        public Task<AppRequestResult> AppRequestAsync(string message, IReadOnlyList<string> to,
            CancellationToken cancellationToken = default) => throw new NotSupportedException();

        public Task<ShareLinkResult> ShareLinkAsync(Uri link, string title, string description,
            CancellationToken cancellationToken = default)
        {
            // Records the link without looking at IsLoggedIn, so the empty list before sign-in
            // proves that the sheet itself held the post back.
            Shared.Add(link);
            return Task.FromResult(new ShareLinkResult("post-1", false, null));
        }
    }
}
