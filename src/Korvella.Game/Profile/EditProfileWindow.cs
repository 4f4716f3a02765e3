/*
 * Lays out the profile editor once, as a hidden node tree, and wires it to an
 * EditProfileController that does the work afterwards. Build sizes the card from the number of
 * avatars, makes the preview, name field, hint and empty grid, then hands them to the controller
 * together with AvatarButton as its button factory. The grid stays empty until the controller's
 * Fill runs, which calls that factory once per picture and attaches the taps. Saving and closing
 * also run in the controller; the returned record only gives callers the finished parts.
 */
using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Engine.Timing;
using Korvella.Game.Content;
using Korvella.Game.Ui;

namespace Korvella.Game.Profile;

/// <summary>
/// The profile editor window: the name field and a grid of avatars (the social picture first when there
/// is one), with SAVE and CLOSE. Built hidden; <see cref="EditProfileController.Open"/> shows it.
/// </summary>
public static class EditProfileWindow
{
    public const string Name = "EditProfileWindow";

    private const float CardWidth = 960;
    /// <summary>
    /// Six cells of 140 make a grid 840 wide; the well adds 40, so 880 of the card's 960 is used
    /// and 40 stays free on each side.
    /// </summary>
    private const int Columns = 6;
    private const float Cell = 140;
    /// <summary>
    /// Top edge of the well, measured down from the card's top; the grid begins 20 lower, inside
    /// the well's margin.
    /// </summary>
    private const float GridTop = 510;

    /// <param name="parent">the node to build in (the screen's root, 1080 × 1920)</param>
    public static EditProfileParts Build(Node parent)
    {
        var app = parent.App ?? Korvella.Engine.App.RequireCurrent;
        var size = parent.Size;
        // Rounds up to whole rows, with one slot more than the bundled avatars for the social
        // picture: 29 avatars give 35 / 6 = 5 rows, 30 give 36 / 6 = 6.
        var rows = (AssetCatalog.AvatarCount + 1 + Columns - 1) / Columns;
        var gridSize = new Vector2(Columns * Cell, rows * Cell);
        // The buttons' centre line follows the grid's height, and the card's height follows it: 5
        // rows are 700 high, so the buttons sit at 1390 and the card is 1500 high.
        var buttonsY = GridTop + gridSize.Y + 40 + 140;
        var cardSize = new Vector2(CardWidth, buttonsY + 110);
        var (window, card) = Dialog.Window(parent, Name, "Edit profile", cardSize, shade: 0.78f);

        // The chosen avatar, large, beside the name: what the other players will see.
        var preview = card.Place("Preview", new Vector2(140, 285), new Vector2(190));
        preview.Shape(ShapeKind.Circle, Palette.PanelLight);
        var rim = preview.ShapeChild("Rim", new Vector2(95), new Vector2(190), ShapeKind.Ring, Palette.Accent);
        rim.RequireComponent<Image>().Thickness = 8;
        var previewPicture = preview.Place("Picture", new Vector2(95), new Vector2(150)).AddComponent<Image>();
        previewPicture.PreserveAspect = true;
        previewPicture.ClipCircle = true;

        const float fieldLeft = 270;
        // 960 - 50 - 270 = 640. Positions are centres, hence the half width added to the left edge
        // below.
        var fieldWidth = CardWidth - 50 - fieldLeft;
        card.LabelChild("NameCaption", new Vector2(fieldLeft + fieldWidth / 2, 225), new Vector2(fieldWidth, 50),
            "YOUR NAME", 36, Palette.Accent, FontWeight.Black, TextAlign.Left);
        var box = card.Place("NameField", new Vector2(fieldLeft + fieldWidth / 2, 305), new Vector2(fieldWidth, 110));
        box.Shape(ShapeKind.RoundedRectangle, Palette.BackgroundBottom.WithAlpha(0.85f), 28);
        var fieldSize = new Vector2(fieldWidth - 60, 90);
        var hint = box.LabelChild("Placeholder", box.Size / 2, fieldSize, "the name others see", 44,
            Palette.Text.WithAlpha(0.35f), FontWeight.Regular, TextAlign.Left);
        var view = box.LabelChild("Value", box.Size / 2, fieldSize, "", 48, Palette.Text, FontWeight.Bold,
            TextAlign.Left);
        view.ShrinkToFit = true;
        var name = box.AddComponent(new InputField
            { TextView = view, Placeholder = hint.Node, CharacterLimit = PlayerNames.MaxLength });
        var tooShort = card.LabelChild("ProfileTooShort", new Vector2(fieldLeft + fieldWidth / 2, 390),
            new Vector2(fieldWidth, 50),
            PlayerNames.TooShortText, 36, Palette.Red.Lerp(Color.White, 0.35f), FontWeight.Bold);
        tooShort.Node.SetActive(false);

        Caption(card, "AvatarCaption", GridTop - 45, "YOUR AVATAR");
        var well = card.Place("AvatarWell", new Vector2(CardWidth / 2, GridTop + gridSize.Y / 2 + 20),
            gridSize + new Vector2(40));
        well.Shape(ShapeKind.RoundedRectangle, Palette.BackgroundBottom.WithAlpha(0.55f), 40);
        var grid = well.Place("Grid", well.Size / 2, gridSize);

        // List position is the avatar index that gets saved, so a picture that is missing stays as
        // a null entry instead of shifting those after it.
        var avatars = Enumerable.Range(0, AssetCatalog.AvatarCount).Select(i => AssetPictures.TryAvatar(app, i)).ToList();
        // Made before the two buttons, because they bind its Close and Save methods.
        var controller = new EditProfileController
        {
            NameField = name, Grid = grid, MakeButton = AvatarButton, Avatars = avatars,
            TooShortHint = tooShort.Node, Window = window, Preview = previewPicture,
        };
        window.AddComponent(controller);

        var y = buttonsY;
        var close = card.ButtonChild("Close", new Vector2(CardWidth / 2 - 225, y), new Vector2(410, 130), "CLOSE",
            Palette.PanelLight, controller.Close, 52);
        var save = card.ButtonChild("Save", new Vector2(CardWidth / 2 + 225, y), new Vector2(410, 130), "SAVE",
            Palette.Green, controller.Save, 52);
        // Submitting the name takes the same path as SAVE, so a refused name shows the hint and
        // keeps the window open.
        name.AddSubmitListener(_ => controller.Save());
        var click = window.AddComponent<ClickSound>();
        close.AddListener(click.PlayonClick);
        save.AddListener(click.PlayonClick);

        var pop = new AnimationClip("Open").Scale(0, 0.88f).Scale(0.22f, 1.03f, Ease.OutCubic)
            .Scale(0.32f, 1f, Ease.InOutSine);
        card.AddComponent<Animator>().AddClip(pop);
        // Finds the clip by name, so this must match the name given to the AnimationClip above.
        card.AddComponent(new PlayOnShow { Clip = "Open" });
        window.SetActive(false);
        return new EditProfileParts(window, controller, name, grid, tooShort, save, close);
    }

    /// <summary>The button template: a disc with the picture and a ring that marks the choice.</summary>
    private static AvatarChoice AvatarButton(Node grid, int slot)
    {
        // Slots fill row by row, and the half centres the button in its cell: slot 7 is column 1,
        // row 1, at (210, 210).
        var at = new Vector2((slot % Columns + 0.5f) * Cell, (slot / Columns + 0.5f) * Cell);
        var node = grid.Place("Avatar" + slot, at, new Vector2(Cell - 12));
        node.ShapeChild("Disc", node.Size / 2, node.Size - new Vector2(10), ShapeKind.Circle, Palette.PanelLight);
        var picture = node.Place("Picture", node.Size / 2, node.Size - new Vector2(34)).AddComponent<Image>();
        picture.PreserveAspect = true;
        picture.ClipCircle = true;
        // White is only the starting tint; the controller recolours the ring as soon as it
        // receives the button.
        var frame = node.Place("Frame", node.Size / 2, node.Size).Shape(ShapeKind.Ring, Color.White, thickness: 9);
        // Left without a listener here; the controller looks this component up to attach the tap,
        // and without it the avatar could not be chosen.
        node.AddComponent<Button>();
        return node.AddComponent(new AvatarChoice { Picture = picture, Frame = frame });
    }

    private static void Caption(Node card, string name, float y, string text) =>
        card.LabelChild(name, new Vector2(CardWidth / 2, y), new Vector2(CardWidth - 100, 50), text, 36,
            Palette.Accent, FontWeight.Black, TextAlign.Left);
}
