/*
 * Builds the page of fixed online tables: one card per entry of Tables, in two columns, with a
 * back button and a private room button. Build calls BuildTables once, then raises the header
 * above the page, gives the page its show transition and passes the returned parts to menu.Bind.
 * Each card carries its seats and fee in a TableButton, and the nodes showing stakes are collected
 * so they can be hidden.
 */
using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Game.Lobby;
using Korvella.Game.Profile;
using Korvella.Game.Ui;
using Korvella.Rules;

namespace Korvella.Game.Menu;

public static partial class MenuSceneScreen
{
    /// <summary>The table page's fixed tables (seats, entry fee): two players on the left, four on the right.</summary>
    public static readonly IReadOnlyList<(int Seats, int Fee)> Tables =
    [
        (2, 500), (4, 500), (2, 2000), (4, 2000), (2, 10000), (4, 10000), (2, 50000), (4, 50000),
    ];

    /// <summary>The table page: a card per table, the way back, and the private room while online.</summary>
    private static MenuTablesParts BuildTables(Node root, MainMenuController menu)
    {
        var page = root.Place("TablesCanvas", root.Size / 2, root.Size);
        page.ButtonChild("TablesBack", new Vector2(130, 330), new Vector2(200, 100), "BACK", Palette.PanelLight,
            menu.BackToMenuFromTableSelect, 40).IsBack = true;
        var title = page.LabelChild("TablesTitle", new Vector2(600, 330), new Vector2(640, 100),
            "Online Tables", 68, Palette.Text, FontWeight.Black);
        title.Shadow = new Vector2(0, 5);
        title.ShrinkToFit = true;

        var size = new Vector2(490, 280);
        var stakes = new List<Node>();
        for (var i = 0; i < Tables.Count; i++)
        {
            var (seats, fee) = Tables[i];
            // Even indexes go left and odd ones right, and i / 2 is whole-number division, so two
            // cards share a row: i = 5 gives x 795 and y 560 + 2 * 305 = 1170. The order of Tables
            // therefore sets the layout. A fifth row would land at y 1780, on top of the private
            // room button at 1800.
            var at = new Vector2(i % 2 == 0 ? 285 : 795, 560 + i / 2 * 305);
            var colour = seats == 2 ? Color.Hex("#2F9E44") : Color.Hex("#1971C2");
            // No click action is passed; the TableButton added below holds what the card stands
            // for.
            var button = page.ButtonChild($"Table{seats}x{fee}", at, size, "", colour, null);
            var card = button.Node;
            card.LabelChild("Seats", new Vector2(150, 60), new Vector2(260, 60), seats + " PLAYERS", 44, Palette.Text,
                FontWeight.Black, TextAlign.Left).Shadow = new Vector2(0, 3);
            var dots = card.Place("SeatDots", new Vector2(400, 60), new Vector2(140, 40));
            Color[] colours = [Palette.Red, Palette.Blue, Palette.Green, Palette.Yellow];
            for (var s = 0; s < seats; s++)
            {
                // Centres the dots on x 70, the middle of the 140-wide strip: two seats give 54
                // and 86, four give 22, 54, 86 and 118. The 2f keeps the half that whole-number
                // division would drop.
                var x = 70 + (s - (seats - 1) / 2f) * 32;
                dots.ShapeChild("Dot", new Vector2(x, 20), new Vector2(30), ShapeKind.Circle, Color.White);
                // Two seats take colours 0 and 2, red and green; four take them in order.
                dots.ShapeChild("Fill", new Vector2(x, 20), new Vector2(22), ShapeKind.Circle,
                    colours[seats == 2 ? s * 2 : s]);
            }

            // Caption, coin and fee hang on one node, so hiding it removes the whole entry line.
            var entry = card.Place("Entry", new Vector2(size.X / 2, 155), new Vector2(size.X - 50, 90));
            entry.Shape(ShapeKind.RoundedRectangle, Palette.BackgroundBottom.WithAlpha(0.4f), 45);
            entry.LabelChild("Caption", new Vector2(80, 45), new Vector2(120, 50), "ENTRY", 30,
                Palette.Text.WithAlpha(0.8f), FontWeight.Black);
            Coin(entry, "Coin", new Vector2(185, 45), 58);
            entry.LabelChild("Fee", new Vector2(320, 45), new Vector2(200, 70), CoinAmount.Format(fee), 48, Gold,
                FontWeight.Black, TextAlign.Left).ShrinkToFit = true;
            var prize = card.LabelChild("Prize", new Vector2(size.X / 2, 238), new Vector2(size.X - 40, 50),
                "WIN " + CoinAmount.Format(PrizeTable.For(seats, fee).First), 36, Palette.Highlight, FontWeight.Black);
            stakes.Add(entry);
            stakes.Add(prize.Node);
            card.AddComponent(new TableButton { Seats = seats, Fee = fee });
        }

        var privateRoom = page.ButtonChild("TablesPrivateRoom", new Vector2(540, 1800), new Vector2(700, 130),
            "PRIVATE ROOM", Color.Hex("#F59F00"), menu.PrivateRoomOpen, 50).Node;
        page.SetActive(false);
        return new MenuTablesParts(page, title, privateRoom, stakes);
    }
}
