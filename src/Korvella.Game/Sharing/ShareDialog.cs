/*
 * Builds the share sheet for one ShareRequest and carries out the player's choice on it. Build
 * measures the content first, sizes the card to fit, places the parts from top to bottom and
 * attaches a ShareDialog to the root node, whose methods the buttons then call. Copying, opening
 * the folder and posting each report through Say into the status line and leave the sheet open. It
 * ends through Close or through the destruction of its node, and the _closed flag shared by both
 * paths keeps Closed to a single call.
 */
using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Game.Core;
using Korvella.Game.Ui;

namespace Korvella.Game.Sharing;

/// <summary>
/// The open share sheet: the screenshot (when there is one), the text, and the ways to share it. Its
/// CLOSE button is the way back.
/// </summary>
public sealed class ShareDialog : Component
{
    public const string NodeName = "ShareDialog";

    /// <summary>
    /// Set by whichever of Close and OnDestroy comes first, before Closed is raised, so the other
    /// does nothing.
    /// </summary>
    private bool _closed;
    /// <summary>
    /// True from the start of a post until its result or fault arrives; further presses of POST are
    /// ignored meanwhile.
    /// </summary>
    private bool _posting;

    public required ShareRequest Request { get; init; }

    /// <summary>
    /// May be null: OpenFolder then reports failure and Post asks the player to sign in.
    /// </summary>
    internal ShareSheet? Sheet { get; init; }

    /// <summary>The line above the buttons that says how the last action went.</summary>
    public Text? Status { get; init; }

    public Button? CopyButton { get; init; }
    public Button? FolderButton { get; init; }
    public Button? PostButton { get; init; }
    public Button? CloseButton { get; init; }

    /// <summary>Raised once, when the sheet is gone.</summary>
    public event Action? Closed;

    internal static ShareDialog Build(Node layer, ShareRequest request, ShareSheet sheet)
    {
        var canvas = Engine.App.CanvasSize;
        var root = layer.Place(NodeName, canvas / 2, canvas);
        root.FillsParent = true;
        var shade = root.Place("Shade", canvas / 2, canvas);
        shade.FillsParent = true;
        // The sheet is laid out on the portrait canvas and shown whole on either.
        var portrait = PortraitFrame.Under(root);
        shade.Shape(ShapeKind.Rectangle, new Color(0.03f, 0.02f, 0.08f, 0.78f));
        // The button cannot be pressed but still blocks, so presses beside the card neither reach
        // what lies under the sheet nor close it.
        shade.AddComponent(new Button { Interactable = false, BlocksWhenDisabled = true, PressFeedback = false });

        // The path is empty when a capture timed out and only the text is shared. This decides the
        // folder button as well, while the preview also needs a picture that can be decoded.
        var hasFile = request.FilePath.Length > 0 && File.Exists(request.FilePath);
        var preview = hasFile ? LoadPreview(request.FilePath) : null;
        var previewHeight = preview != null ? 560f : 0f;
        // The words wrap; the link, one long word, gets a line of its own that shrinks to the box.
        var words = string.Join(" ", request.FullText.Split((char[])[' ', '\n'], StringSplitOptions.RemoveEmptyEntries)
            .Where(w => !w.StartsWith("http://", StringComparison.Ordinal)
                        && !w.StartsWith("https://", StringComparison.Ordinal)));
        var boxHeight = words.Length > 0 ? 230f : 110f;
        var subjectHeight = request.Subject.Length > 0 ? 60f : 0f;
        // The card grows with what it shows: the title, the picture, the subject, the text, then the buttons.
        var size = new Vector2(940, 170 + previewHeight + subjectHeight + boxHeight + 30 + 460);
        var card = portrait.Place("Card", canvas / 2, size);
        card.ShapeChild("Shadow", size / 2 + new Vector2(0, 20), size, ShapeKind.RoundedRectangle,
            new Color(0, 0, 0, 0.42f), 60);
        card.ShapeChild("Face", size / 2, size, ShapeKind.RoundedRectangle, Palette.Panel, 60);
        card.ShapeChild("Top", new Vector2(size.X / 2, 78), new Vector2(size.X - 40, 116), ShapeKind.RoundedRectangle,
            Palette.PanelLight, 48);
        var title = request.ChooserTitle.Length > 0 ? request.ChooserTitle : "Share";
        card.LabelChild("Title", new Vector2(size.X / 2, 80), new Vector2(size.X - 120, 100), title, 62, Palette.Text,
            FontWeight.Black).Shadow = new Vector2(0, 4);

        var y = 170f;
        if (preview != null)
        {
            // The frame takes the picture's shape, so a tall window's capture has no wide empty sides.
            var frameHeight = previewHeight - 30;
            // The height is 530, so a 1080 by 1920 capture gets a width of about 298, while a 1920
            // by 1080 one would need 942 and is held to 820. PreserveAspect keeps the held picture
            // from being stretched. The lower bound of 1 prevents division by zero.
            var frameWidth = Math.Min(size.X - 120, frameHeight * preview.Width / Math.Max(1f, preview.Height));
            var frame = card.Place("Preview", new Vector2(size.X / 2, y + previewHeight / 2),
                new Vector2(frameWidth, frameHeight));
            frame.ShapeChild("Back", frame.Size / 2, frame.Size + new Vector2(16), ShapeKind.RoundedRectangle,
                Palette.BackgroundBottom, 24);
            var picture = frame.Place("Picture", frame.Size / 2, frame.Size).AddComponent<Image>();
            picture.Texture = preview;
            picture.PreserveAspect = true;
            y += previewHeight;
        }

        if (request.Subject.Length > 0)
        {
            card.LabelChild("Subject", new Vector2(size.X / 2, y + 30), new Vector2(size.X - 120, 60), request.Subject,
                40, Palette.Accent, FontWeight.Black).ShrinkToFit = true;
            y += 60;
        }

        // The box starts 15 below y and the card's 30 spare units leave 15 under it, so it ends
        // 475 above the card's bottom, clear of the status line that starts at 448.
        var box = card.Place("TextBox", new Vector2(size.X / 2, y + 15 + boxHeight / 2),
            new Vector2(size.X - 120, boxHeight));
        box.ShapeChild("Back", box.Size / 2, box.Size, ShapeKind.RoundedRectangle, Palette.BackgroundTop, 30);
        var body = box.LabelChild("Body", new Vector2(box.Size.X / 2, 80), new Vector2(box.Size.X - 50, 130), words,
            38, Palette.Text, FontWeight.Bold, TextAlign.Left);
        body.Wrap = true;
        body.ShrinkToFit = true;
        body.Node.SetActive(words.Length > 0);
        // With words the body fills 15 to 145 of the box and the link 155 to 215. AbsoluteUri
        // throws on a relative address, so the request's link must be absolute.
        box.LabelChild("Link", new Vector2(box.Size.X / 2, words.Length > 0 ? 185 : boxHeight / 2),
            new Vector2(box.Size.X - 50, 60), request.Link.AbsoluteUri, 34, Palette.Accent, FontWeight.Bold,
            words.Length > 0 ? TextAlign.Left : TextAlign.Center).ShrinkToFit = true;

        // The buttons are made before the sheet that they drive, which takes them as it is made.
        ShareDialog dialog = null!;
        // Measured from the bottom, so the status line and both button rows keep their place
        // whatever the card shows above them.
        var buttonsTop = size.Y - 380;
        var status = card.LabelChild("Status", new Vector2(size.X / 2, buttonsTop - 40),
            new Vector2(size.X - 120, 56), "", 36, Palette.Highlight);
        status.ShrinkToFit = true;
        var half = new Vector2(390, 120);
        // Keep the handlers as lambdas: they look up dialog when pressed, whereas naming its
        // method directly would use the variable while it is still null.
        var copy = card.ButtonChild("CopyText", new Vector2(size.X / 2 - 210, buttonsTop + 70), half,
            "COPY TEXT", Palette.Blue, () => dialog.CopyText(), 46, shrinkToFit: true);
        var folder = card.ButtonChild("OpenFolder", new Vector2(size.X / 2 + 210, buttonsTop + 70), half,
            "OPEN FOLDER", Palette.PanelLight, () => dialog.OpenFolder(), 46, shrinkToFit: true);
        // Fixed when the sheet is built; OpenFolder checks the file again because it can be
        // deleted while the sheet is open.
        folder.Interactable = hasFile;
        if (!hasFile)
            folder.Node.Alpha = 0.45f;
        var post = card.ButtonChild("Post", new Vector2(size.X / 2 - 210, buttonsTop + 220), half,
            "POST", Palette.Green, () => dialog.Post(), 46, shrinkToFit: true);
        var close = card.ButtonChild("Close", new Vector2(size.X / 2 + 210, buttonsTop + 220), half,
            "CLOSE", Palette.Red, () => dialog.Close(), 46);
        close.IsBack = true;
        dialog = root.AddComponent(new ShareDialog
        {
            Request = request, Sheet = sheet, Status = status, CopyButton = copy, FolderButton = folder,
            PostButton = post, CloseButton = close,
        });
        var pop = new AnimationClip("Open").Scale(0, 0.88f).Scale(0.22f, 1.03f, Engine.Timing.Ease.OutCubic)
            .Scale(0.32f, 1f, Engine.Timing.Ease.InOutSine);
        card.AddComponent<Animator>().AddClip(pop);
        // Finds the clip by name, so this string must match the name given to the AnimationClip
        // above.
        card.AddComponent(new PlayOnShow { Clip = "Open" });
        return dialog;
    }

    /// <summary>Copies the text with its address to the clipboard.</summary>
    public void CopyText()
    {
        App.SetClipboard(Request.FullText);
        Say("Copied to the clipboard");
    }

    /// <summary>Shows the screenshot's folder in the file manager.</summary>
    public void OpenFolder()
    {
        var folder = Path.GetDirectoryName(Request.FilePath);
        // Comparing with true makes a missing Sheet count as a failure, just like a folder that
        // would not open.
        var opened = folder != null && File.Exists(Request.FilePath) && Sheet?.Folders.OpenFolder(folder) == true;
        Say(opened ? "The screenshot's folder is open" : "The folder could not be opened");
        App.Log.Info(opened ? $"Opened the folder {folder}" : $"Could not open the folder of {Request.FilePath}");
    }

    /// <summary>Posts the link to the player's feed on Korvella's social network.</summary>
    public void Post()
    {
        if (_posting)
            return;
        var social = Sheet?.Social();
        // Covers both no social service and a player who is not signed in. It returns before
        // _posting is set, so POST works again after signing in.
        if (social is not { IsLoggedIn: true })
        {
            Say("Sign in with Korvella Social to post");
            return;
        }

        _posting = true;
        Say("Posting...");
        var text = Request.Body.Trim();
        // A body of blanks only counts as empty, and the subject takes its place as the
        // description.
        var description = text.Length > 0 ? text : Request.Subject;
        // Both callbacks clear _posting, since a path that left it set would block POST for the
        // rest of this sheet's life. Either may arrive after the sheet has closed, which Say
        // allows for.
        social.ShareLinkAsync(Request.Link, BuildSettings.SocialShareLinkTitle, description)
            .DeliverOrFault(App, result =>
            {
                _posting = false;
                Say(result.Error is null ? "Posted to your feed" : "Not posted: " + result.Error);
            }, e =>
            {
                _posting = false;
                Say("Not posted: " + e.Message);
            });
    }

    public void Close()
    {
        if (_closed)
            return;
        // Must come before Destroy: OnDestroy would otherwise find the flag unset and raise Closed
        // a second time.
        _closed = true;
        Node.Destroy();
        Closed?.Invoke();
    }

    /// <summary>
    /// Covers a sheet removed without Close, for example together with its parent, so that
    /// listeners to Closed still hear of it.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_closed)
            return;
        _closed = true;
        Closed?.Invoke();
    }

    private void Say(string text)
    {
        // The node check matters for a post that finishes after the sheet has gone; its message is
        // then dropped.
        if (Status != null && !Node.IsDestroyed)
            Status.Content = text;
    }

    private static Texture? LoadPreview(string path)
    {
        try
        {
            // A file that disappears after Build's check raises an IOException here and ends as no
            // preview. Exceptions outside the listed kinds pass on to the caller of Build.
            var bytes = File.ReadAllBytes(path);
            return Texture.Decode(Path.GetFileName(path), bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException
                                      or ArgumentException or InvalidOperationException)
        {
            // A picture that cannot be read is still shared; the sheet shows the text alone.
            return null;
        }
    }
}
