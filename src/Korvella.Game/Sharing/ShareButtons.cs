using System.Globalization;
using Korvella.Engine.Scene;
using Korvella.Game.Core;

namespace Korvella.Game.Sharing;

/// <summary>
/// The share buttons' script: a quick screenshot share, a saved capture with a time-stamped name, the two
/// text shares with the store link, and clearing the screenshots. Screenshots are PNG files in the data
/// folder. A text share waits for the player to come back from the sheet before another can open.
/// </summary>
public sealed class ShareButtons : Component
{
    /// <summary>The name of the lasting node that holds the share buttons' script.</summary>
    public const string NodeName = "ShareButtons";

    /// <summary>
    /// The share buttons of <paramref name="app"/>, made on their own the first time a share is asked for
    /// (they need none of the ads).
    /// </summary>
    public static ShareButtons Of(Engine.App app)
    {
        if (app.FindSingle<ShareButtons>() is { IsDestroyed: false } sharing)
            return sharing;
        sharing = app.Run(() =>
        {
            var node = new Node(NodeName);
            app.MakePersistent(node);
            return node.AddComponent<ShareButtons>();
        });
        app.SetSingle(sharing);
        return sharing;
    }

    /// <summary>Seconds between checks for a capture's file.</summary>
    public const double CheckInterval = 0.05;

    /// <summary>How long a share waits for its capture before it shares the text alone.</summary>
    public const double CaptureTimeout = 5;

    public const string CaptureStep = "ShareCapture";
    public const string FocusStep = "ShareFocus";

    /// <summary>The time stamp of saved captures: day, month, year, then the time with dashes, which every
    /// desktop file system accepts in a name (a colon is refused by some).</summary>
    public const string StampFormat = "dd-MM-yyyy_HH-mm-ss";

    private ShareSheet? _sheet;

    // Whether the window has the focus: a text share is over once the player is back from the sheet.
    private bool _focused = true;

    /// <summary>The file name of the screen captures, under the data folder.</summary>
    public string ScreenshotName { get; init; } = "screenshot.png";

    /// <summary>A text share is under way: another waits until the window has the focus again.</summary>
    public bool IsProcessing { get; private set; }

    public float Width => App.Backend.WindowSize.X;
    public float Height => App.Backend.WindowSize.Y;

    public string DataFolder => App.Paths.DataDir;

    private ShareSheet Sheet
    {
        get
        {
            if (_sheet != null)
                return _sheet;
            _sheet = ShareSheet.Of(App);
            _sheet.FocusChanged += focused => _focused = focused;
            return _sheet;
        }
    }

    /// <summary>Captures the screen to <see cref="ScreenshotName"/> and shares it with the store link.</summary>
    public void ShareScreenshotWithText()
    {
        var path = Path.Combine(DataFolder, SafeName(ScreenshotName));
        TryDelete(path);
        CaptureThenShare(path, new ShareRequest(" " + StoreLink.Address, path, "", "", "image/png", true, ""));
    }

    /// <summary>Captures the screen to a time-stamped file and shares it.</summary>
    public void Screenshot()
    {
        var stamp = DateTime.Now.ToString(StampFormat, CultureInfo.InvariantCulture);
        var path = Path.Combine(DataFolder, stamp + "_" + SafeName(ScreenshotName));
        CaptureThenShare(path, new ShareRequest("Test text", path, "", "Test subject.", "image/png", true,
            "Select sharing app"));
    }

    /// <summary>Deletes every PNG file of the data folder.</summary>
    public void Clear_SavedScreenShots()
    {
        if (!Directory.Exists(DataFolder))
            return;
        foreach (var file in Directory.EnumerateFiles(DataFolder, "*.png", SearchOption.TopDirectoryOnly))
            TryDelete(file);
    }

    /// <summary>Shares the download text with the store link.</summary>
    public void ShareText() => ShareMessage(BuildSettings.SharePrivateLinkMessage2);

    /// <summary>Shares the finished-game text with the store link.</summary>
    public void ShareScore() => ShareMessage(BuildSettings.ShareScreenShotText);

    private void ShareMessage(string text)
    {
        if (IsProcessing)
            return;
        var message = text + "\n" + StoreLink.Address;
        App.Log.Info("Sharing text: " + message);
        IsProcessing = true;
        Sheet.Share(message, "", "", "", "text/plain", true, "");
        CancelInvoke(FocusStep);
        InvokeRepeating(FocusStep, CheckInterval, CheckInterval, () =>
        {
            if (!_focused)
                return;
            IsProcessing = false;
            CancelInvoke(FocusStep);
        });
    }

    private void CaptureThenShare(string path, ShareRequest request)
    {
        App.CaptureScreenshot(path);
        var waited = 0.0;
        CancelInvoke(CaptureStep);
        InvokeRepeating(CaptureStep, CheckInterval, CheckInterval, () =>
        {
            waited += CheckInterval;
            if (File.Exists(path))
            {
                CancelInvoke(CaptureStep);
                Sheet.Share(request);
                return;
            }

            if (waited < CaptureTimeout)
                return;
            // A capture that never lands would keep the player waiting for nothing: share the text alone.
            CancelInvoke(CaptureStep);
            App.Log.Warn($"The screenshot {path} was not written; sharing the text alone");
            Sheet.Share(request with { FilePath = "" });
        });
    }

    /// <summary>A file name without folders or characters some desktop file systems refuse.</summary>
    internal static string SafeName(string name)
    {
        var file = Path.GetFileName(name ?? "");
        var clean = new string(file.Select(c => c < ' ' || "<>:\"/\\|?*".Contains(c) ? '_' : c).ToArray())
            .Trim(' ', '.');
        return clean.Length == 0 ? "screenshot.png" : clean;
    }

    private void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            App.Log.Warn($"Could not delete {path}: {e.Message}");
        }
    }
}
