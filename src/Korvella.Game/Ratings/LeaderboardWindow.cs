/*
 * Builds the leaderboard window's node tree in code and hands its live pieces to a
 * LeaderboardController. Build lays out the tabs, headings, rows, status line and buttons on a
 * portrait frame inside a full-size window, then bundles them in LeaderboardParts. The controller
 * finds tabs and rows by index, so the order in which they are built here is part of the contract.
 * Build leaves the window hidden and returns the controller, whose Open shows it.
 */
using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Game.Ui;
using Korvella.Rules;

namespace Korvella.Game.Ratings;

/// <summary>
/// The leaderboard, a full-screen window: a tab per rules variant, the global and friends' boards, a page of
/// ratings with one's own line marked, the page arrows and CLOSE. Built hidden; the controller opens it.
/// </summary>
public static class LeaderboardWindow
{
    /// <summary>The variants' tabs, left to right.</summary>
    public static IReadOnlyList<MyGameMode> Variants { get; } = [MyGameMode.Classic, MyGameMode.Master, MyGameMode.Quick];

    /// <summary>
    /// Top edge of the first row's slot, not its centre; the headings sit 70 above it.
    /// </summary>
    private const float RowsTop = 560;
    /// <summary>
    /// Distance from one row to the next; the row itself is 118 high, which leaves a gap of 14.
    /// </summary>
    private const float RowHeight = 132;
    private static readonly Vector2 RowSize = new(960, 118);

    public static LeaderboardController Build(Node parent)
    {
        // The window covers the whole canvas, portrait or landscape; its content keeps its portrait layout,
        // fitted to the canvas.
        var window = parent.AddChild("LeaderboardWindow");
        window.Size = parent.Size;
        window.FillsParent = true;
        Backdrop.Paint(window);
        // The shade: taps and the keyboard's reach stop here, as for every window.
        window.AddComponent(new Button { Interactable = false, BlocksWhenDisabled = true, PressFeedback = false });
        var content = PortraitFrame.Under(window, "Content");
        content.LabelChild("Title", new Vector2(540, 120), new Vector2(900, 110), "LEADERBOARD", 88, Palette.Text,
            FontWeight.Black).Shadow = new Vector2(0, 6);

        string[] variantCaptions = ["CLASSIC", "MASTER", "QUICK"];
        // One tab for each entry of Variants and in the same order, since the controller pairs tab
        // i with Variants[i]. The captions above must match that order and count. The centres fall
        // at 190, 540 and 890, 30 apart edge to edge.
        var variantTabs = new ButtonParts[Variants.Count];
        for (var i = 0; i < variantTabs.Length; i++)
            variantTabs[i] = content.ButtonChildParts(variantCaptions[i] + "Tab", new Vector2(190 + i * 350, 265),
                new Vector2(320, 100), variantCaptions[i], Palette.PanelLight, null, 44);
        // Everyone first, friends second: the controller wires index 0 to the global board and
        // index 1 to the friends' board.
        var boardTabs = new[]
        {
            content.ButtonChildParts("GlobalTab", new Vector2(290, 395), new Vector2(470, 96), "EVERYONE",
                Palette.PanelLight, null, 42),
            content.ButtonChildParts("FriendsTab", new Vector2(790, 395), new Vector2(470, 96), "FRIENDS",
                Palette.PanelLight, null, 42),
        };

        content.LabelChild("RankHeading", new Vector2(130, RowsTop - 70), new Vector2(140, 50), "#", 36,
            Palette.Text.WithAlpha(0.7f), FontWeight.Black);
        content.LabelChild("NameHeading", new Vector2(480, RowsTop - 70), new Vector2(500, 50), "PLAYER", 36,
            Palette.Text.WithAlpha(0.7f), FontWeight.Black, TextAlign.Left);
        content.LabelChild("RatingHeading", new Vector2(900, RowsTop - 70), new Vector2(220, 50), "RATING", 36,
            Palette.Text.WithAlpha(0.7f), FontWeight.Black, TextAlign.Right);

        // As many rows as the model requests per page, so a full page has a row for every entry.
        var rows = new LeaderboardRowParts[LeaderboardModel.PageSize];
        for (var i = 0; i < rows.Length; i++)
        {
            // Half a row height turns the slot's top into its centre: row 0 is at 626 and row 7 at
            // 1550, ending at 1609, above the page buttons, which start at 1640.
            var row = content.Place("Row" + i, new Vector2(540, RowsTop + RowHeight / 2 + i * RowHeight), RowSize);
            row.ShapeChild("Back", RowSize / 2, RowSize, ShapeKind.RoundedRectangle, Palette.BackgroundTop, 36);
            // Covers the whole row; the controller switches it on only for the entry of the
            // player's own account.
            var mine = row.ShapeChild("Mine", RowSize / 2, RowSize, ShapeKind.RoundedRectangle,
                Palette.Accent.WithAlpha(0.3f), 36);
            // The three labels share the 960 width without overlapping: rank spans 20 to 160, name
            // 170 to 670 and rating 680 to 920.
            var rank = row.LabelChild("Rank", new Vector2(90, RowSize.Y / 2), new Vector2(140, 80), "", 46,
                Palette.Accent, FontWeight.Black);
            rank.ShrinkToFit = true;
            var name = row.LabelChild("Name", new Vector2(420, RowSize.Y / 2), new Vector2(500, 80), "", 44,
                Palette.Text, FontWeight.Black, TextAlign.Left);
            name.ShrinkToFit = true;
            var rating = row.LabelChild("Rating", new Vector2(800, RowSize.Y / 2), new Vector2(240, 80), "", 46,
                Palette.Text, FontWeight.Black, TextAlign.Right);
            rows[i] = new LeaderboardRowParts(row, rank, name, rating, mine);
            row.SetActive(false);
        }

        // Lies across the second row's place. The two do not collide, because the controller gives
        // it text only when there are no entries and so no visible rows.
        var status = content.LabelChild("Status", new Vector2(540, RowsTop + 200), new Vector2(900, 80), "", 44,
            Palette.Text.WithAlpha(0.85f), FontWeight.Bold);
        status.Wrap = true;
        var previous = content.ButtonChild("PreviousPage", new Vector2(220, 1690), new Vector2(280, 100), "PREVIOUS", Palette.Blue,
            null, 46);
        var pageLabel = content.LabelChild("PageLabel", new Vector2(540, 1690), new Vector2(300, 80), "1 / 1", 46,
            Palette.Text, FontWeight.Black);
        var next = content.ButtonChild("NextPage", new Vector2(860, 1690), new Vector2(280, 100), "NEXT", Palette.Blue,
            null, 46);
        var close = content.ButtonChild("CloseLeaderboard", new Vector2(540, 1820), new Vector2(520, 124), "CLOSE",
            Palette.Red, null, 54);
        close.IsBack = true;

        // Comes after all the pieces exist, since the parts record takes every one of them and the
        // controller attaches its listeners to them.
        var controller = window.AddComponent(new LeaderboardController(new LeaderboardParts(window, variantTabs,
            boardTabs, rows, status, previous, next, pageLabel, close)));
        window.SetActive(false);
        return controller;
    }
}
