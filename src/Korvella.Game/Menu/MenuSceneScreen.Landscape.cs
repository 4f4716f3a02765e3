using System.Numerics;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Game.Lobby;

namespace Korvella.Game.Menu;

/// <summary>The home page's parts that the landscape layout spreads across the width.</summary>
internal sealed record HomeLandscapeParts(Node Page, Node[] Tiles, Node[] Rewards, Node[] Carousel, Node[] Bar,
    Node[] Trophy, Node History);

public static partial class MenuSceneScreen
{
    /// <summary>
    /// The menu on the landscape canvas: the header along the top, the title, tiles and reward buttons in the left
    /// half, the carousel in the right half and the bottom bar across the width. The other pages, forms and
    /// windows keep their portrait look, centred and scaled to the canvas's height.
    /// </summary>
    private static void ArrangeLandscape(CanvasLayout layout, Node root, Node header, Node title,
        HomeLandscapeParts home)
    {
        if (!layout.IsLandscape)
            return;
        var canvas = layout.Size;
        var fit = canvas.Y / Viewport.PortraitCanvas.Y;
        foreach (var child in root.Children)
        {
            // Layers that fill the canvas (the backdrop, dialogs) already follow it.
            if (child.FillsParent || layout.Placed(child) || child == header || child == title || child == home.Page
                || child.Size != Viewport.PortraitCanvas)
                continue;
            layout.Place(child, canvas / 2, scale: fit);
        }

        layout.Place(header, new Vector2(canvas.X / 2, 112));
        layout.Place(title, new Vector2(520, 320), scale: 0.8f);
        layout.Place(home.Page, canvas / 2, canvas);
        // The tiles' height is the home layout's (higher while reward buttons show); their columns are these.
        float[] columns = [260, 750];
        for (var i = 0; i < home.Tiles.Length; i++)
        {
            layout.Place(home.Tiles[i], new Vector2(columns[i], home.Tiles[i].Position.Y));
            layout.Place(home.Rewards[i], new Vector2(columns[i], 830));
        }

        // The strip of cards is cut to its window, so the cards beside the front one do not run over the tiles.
        const float carouselX = 1400;
        layout.Place(home.Carousel[0], new Vector2(carouselX, 560), new Vector2(660, 720));
        layout.Clip(home.Carousel[0]);
        layout.Place(home.Carousel[1], new Vector2(carouselX, 925));
        layout.Place(home.Carousel[2], new Vector2(carouselX - 380, 560));
        layout.Place(home.Carousel[3], new Vector2(carouselX + 380, 560));
        // The trophy beside the title, clear of the carousel's arrows.
        layout.Place(home.Trophy[0], new Vector2(900, 290));
        layout.Place(home.Trophy[1], new Vector2(900, 382));
        // The bar across the width takes HISTORY in as its fifth button.
        Node[] bar = [.. home.Bar, home.History];
        var pitch = canvas.X / bar.Length;
        for (var i = 0; i < bar.Length; i++)
            layout.Place(bar[i], new Vector2(pitch * (i + 0.5f), 1010), scale: 1.1f);
    }

    /// <summary>
    /// The waiting room on the landscape canvas: the player's seat on the left, VS, the opponents' seats in a row on
    /// the right, the room's code, START and the way out along the bottom.
    /// </summary>
    private static void ArrangeWaitingRoom(CanvasLayout layout, WaitingRoomParts room, Node title, Node mySeat,
        Node myName, Node versus, Node start)
    {
        if (!layout.IsLandscape)
            return;
        var canvas = layout.Size;
        layout.Place(room.Canvas, canvas / 2, canvas);
        layout.Place(title, new Vector2(canvas.X / 2, 110));
        layout.Place(mySeat, new Vector2(380, 430));
        layout.Place(myName, new Vector2(380, 630));
        layout.Place(versus, new Vector2(760, 430));
        // Seat 0, the one a two-player table shows, in the middle of the row.
        float[] seatX = [1440, 1120, 1760];
        for (var i = 0; i < room.OpponentSeatFrames.Count; i++)
        {
            layout.Place(room.OpponentSeatFrames[i], new Vector2(seatX[i], 430));
            // A seat's name shows once it is taken, its invitation only while it is free: one place serves both.
            layout.Place(room.OpponentNames[i].Node, new Vector2(seatX[i], 595));
            layout.Place(room.InviteButtons[i], new Vector2(seatX[i], 620));
        }

        layout.Place(room.RoomCode, new Vector2(520, 830));
        layout.Place(start, new Vector2(1400, 830));
        layout.Place(room.LeaveRoomButton, new Vector2(canvas.X / 2, 995));
        layout.Place(room.CancelSearchButton, new Vector2(canvas.X / 2, 995));
    }
}
