/*
 * Builds the game type chooser, the name dialog and the rate prompt, and returns the nodes and
 * fields that their owner needs afterwards. The chooser and the name dialog keep no state here:
 * their buttons call straight into the menu controller. The rate prompt has a controller of its
 * own, which needs the finished stars and button, so it is created last and its handlers reach it
 * through a captured variable.
 */
using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Game.Ui;

namespace Korvella.Game.Menu;

public static partial class MenuSceneScreen
{
    /// <summary>The game type chooser: two players, four players or a private room.</summary>
    private static (Node Popup, Text RewardHint) BuildChooser(Node root, MainMenuController menu)
    {
        var form = FormCard.Build(root, "GameTypeChooser", "Play online", 1000);
        var card = form.Card;
        (string Name, string Caption, string Line, Color Colour, int Index)[] choices =
        [
            ("ChooseTwo", "2 PLAYERS", "One against one", Palette.Red, 0),
            ("ChooseFour", "4 PLAYERS", "A full table", Palette.Green, 1),
            ("ChoosePrivate", "PRIVATE ROOM", "With your friends", Color.Hex("#F59F00"), 2),
        ];
        for (var i = 0; i < choices.Length; i++)
        {
            var c = choices[i];
            // A local declared inside the loop gives each handler its own number, which is what
            // the menu receives: 0 for two players, 1 for four, 2 for a private room.
            var index = c.Index;
            // The rows are centred on 250, 440 and 630, 160 high with gaps of 30, so the last ends
            // at 710, above the reward hint. The button's own caption is empty because two labels
            // of different sizes take its place.
            var button = card.ButtonChild(c.Name, new Vector2(460, 250 + i * 190), new Vector2(760, 160), "", c.Colour,
                () => menu.GamePlayerBtnselect(index));
            button.Node.LabelChild("Title", new Vector2(380, 60), new Vector2(700, 70), c.Caption, 54, Palette.Text,
                FontWeight.Black).Shadow = new Vector2(0, 3);
            button.Node.LabelChild("Line", new Vector2(380, 118), new Vector2(700, 40), c.Line, 30,
                Palette.Text.WithAlpha(0.85f), FontWeight.Bold);
        }

        var rewardHint = card.LabelChild("RewardHint", new Vector2(460, 800), new Vector2(800, 50), "", 34,
            Gold, FontWeight.Black);
        card.ButtonChild("ChooserClose", new Vector2(460, 910), new Vector2(400, 110), "CLOSE", Palette.PanelLight,
            menu.ClosePopup24, 44).IsBack = true;
        WindowTransition.AddClips(card);
        card.AddComponent(new WindowTransition());
        // The whole popup fades through its card's transition: hiding the card hides the popup.
        form.Node.AddComponent(new PopupFollowsCard { Card = card });
        return (form.Node, rewardHint);
    }

    /// <summary>The name dialog (with its field and too-short hint) and the rate prompt.</summary>
    private static (FormCard NameDialog, InputField NameField, Node NameTooShort, Node Rate) BuildDialogs(Node root,
        MainMenuController menu)
    {
        var form = FormCard.Build(root, "ChangeNameDialog", "Your name", 640);
        var field = form.Field("NewName", "NEW NAME", "Type a name", limit: 24);
        var tooShort = form.Hint("TooShort", Palette.Accent, 60);
        tooShort.Content = "A name needs at least one letter.";
        // CANCEL comes first, so index 0 marks it as the way back.
        form.Buttons(("CancelName", "CANCEL", Palette.PanelLight, menu.CloseChangeDialog),
            ("SaveName", "SAVE", Palette.Green, menu.ChangeUserName))[0].IsBack = true;
        // Submitting the field takes the same path as SAVE, so both go through whatever
        // ChangeUserName checks.
        field.AddSubmitListener(_ => menu.ChangeUserName());

        // Empty until the end of the method; the handlers read it only when tapped, by which time
        // it is set.
        RatePrompt? prompt = null;
        var rate = Dialog.BuildParts(root, "RateWindow", "Enjoying Korvella?",
            "Tap the stars to rate the game: five if you love it.",
            new Dialog.Choice("RateLater", "LATER", Palette.PanelLight, menu.CloseRate, IsBack: true),
            new Dialog.Choice("RateNow", "RATE", Palette.Green, () => prompt!.Rate()));
        var stars = rate.Card.Place("Stars", new Vector2(440, 185), new Vector2(400, 70));
        // The message moves down to cover 240 to 440, which clears the star row at 150 to 220.
        rate.Message.Node.Position = new Vector2(440, 340);
        rate.Message.Node.Size = new Vector2(760, 200);
        var starImages = new Image[5];
        for (var i = 0; i < starImages.Length; i++)
        {
            // The star centres are 40, 120, 200, 280 and 360, symmetric in the 400-wide row.
            var star = stars.ShapeChild("Star" + i, new Vector2(40 + i * 80, 35), new Vector2(66), ShapeKind.Star, Gold);
            starImages[i] = star.RequireComponent<Image>();
            starImages[i].StarPoints = 5;
            // The loop variable is shared by the handlers and would read 5 for each of them at tap
            // time. This copy keeps the star's own rating, 1 to 5.
            var count = i + 1;
            star.AddComponent<Button>().AddListener(() => prompt!.Choose(count));
        }

        // Choices[1] is RATE, the second choice passed above; the order there matters.
        prompt = rate.Window.AddComponent(new RatePrompt
        {
            Stars = starImages, RateButton = rate.Choices[1].Button, Lit = Gold, Unlit = Palette.PanelLight,
        });

        return (form, field, tooShort.Node, rate.Window);
    }
}
