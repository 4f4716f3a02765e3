/*
 * Builds the menu's home page and the small pictures on it. BuildHome lays the page over the root,
 * then adds the tiles, reward buttons, carousel, trophy, bar and HISTORY button, wiring clicks to
 * the MainMenuController it is given. Positions are centres measured from the parent's top left
 * corner, y downwards, for the portrait canvas. The nodes are handed on in two groups:
 * MenuHomeParts for the caller, and HomeLandscapeParts for ArrangeLandscape, which finds them by
 * array index. Siblings are added back to front, so the order of calls also decides what covers
 * what.
 */
using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Engine.Timing;
using Korvella.Game.Ui;

namespace Korvella.Game.Menu;

public static partial class MenuSceneScreen
{
    /// <summary>
    /// Shared by the carousel's window, its cards and their faces, so half of it, (250, 280), is
    /// the centre of all three and the anchor for what is drawn on a face.
    /// </summary>
    private static readonly Vector2 CardSize = new(500, 560);

    /// <summary>The home page: online and table tiles, reward buttons, the card carousel, the bottom bar.</summary>
    private static MenuHomeParts BuildHome(Node root, MainMenuController menu, out HomeLandscapeParts landscape)
    {
        var page = root.Place("MenuCanvas", root.Size / 2, root.Size);

        // Tiles are 480 wide, so centres at 280 and 800 cover 40 to 520 and 560 to 1040, leaving a
        // gap of 40. The reward buttons below keep the same two columns.
        var online = Tile(page, "PlayOnline", new Vector2(280, 640), "PLAY ONLINE", "Two, four or a private room",
            Palette.Green, menu.BeforeShowGameConfirescreen);
        var tables = Tile(page, "Tables", new Vector2(800, 640), "TABLES", "Pick a table and sit down", Palette.Blue,
            () => menu.ShowSelectTableScene(false));

        var video = Pill(page, "FreeCoins", new Vector2(280, 830), "FREE COINS", Color.Hex("#8E44AD"),
            menu.ShowRewardedAd, out var videoBadge);
        var link = Pill(page, "LinkAccount", new Vector2(800, 830), "LINK ACCOUNT", Color.Hex("#3B5BDB"),
            menu.LinkSocialAccount, out var linkBadge);
        // Shown by the menu's start once it knows there is an account to link.
        link.SetActive(false);

        var (carousel, fourPlayerCard, carouselParts) = BuildCarousel(page, menu);
        // The window's controller is dropped because the trophy's click already holds it. The
        // trophy and its caption are kept for the landscape layout.
        var (_, trophy) = BuildLeaderboard(root, page);
        // The tiles have two heights: 640 while the reward row at 830 is in use, 720 when it is
        // not. ArrangeLandscape reads the tiles' y back from the nodes and replaces just their x.
        page.AddComponent(new HomeLayout
        {
            Tiles = [online.Node, tables.Node], Rewards = [video, link], WithRewards = 640, WithoutRewards = 720,
        });

        (string Name, string Caption, Color Colour, Action Open)[] bar =
        [
            ("FriendsButton", "FRIENDS", Palette.PanelLight, menu.ShowSocialFriends),
            ("LocalGame", "LOCAL GAME", Palette.PanelLight, menu.OpenLocalGame),
            ("ShopButton", "SHOP", Color.Hex("#E8590C"), menu.OpenShop),
            ("LogOut", "LOG OUT", Palette.Red.Darker(0.15f), menu.AskLogOut),
        ];
        var barButtons = new Node[bar.Length];
        for (var i = 0; i < bar.Length; i++)
        {
            var b = bar[i];
            // Centres run 150, 410, 670 and 930. With a width of 240 that leaves gaps of 20 and
            // ends at 1050, so a fifth entry would not fit the portrait width.
            barButtons[i] = page.ButtonChild(b.Name, new Vector2(150 + i * 260, 1820), new Vector2(240, 110), b.Caption, b.Colour,
                b.Open, 36, shrinkToFit: true).Node;
        }

        var history = BuildHistoryButton(page);
        // ArrangeLandscape works by index: tile i and reward i share a column, and the bar keeps
        // its order with HISTORY appended last. Reordering an array here moves buttons there.
        landscape = new HomeLandscapeParts(page, [online.Node, tables.Node], [video, link], carouselParts, barButtons,
            trophy, history.Node);

        return new MenuHomeParts(page, carousel, fourPlayerCard, video, videoBadge, link, linkBadge);
    }

    /// <summary>A big square-ish tile with a caption and a line under it.</summary>
    private static Button Tile(Node parent, string name, Vector2 at, string caption, string line, Color colour,
        Action onClick)
    {
        var size = new Vector2(480, 190);
        // The button's own caption stays empty because the two labels below take its place, at
        // different sizes.
        var button = parent.ButtonChild(name, at, size, "", colour, onClick);
        var node = button.Node;
        node.LabelChild("Title", new Vector2(size.X / 2, 75), new Vector2(size.X - 40, 80), caption, 60, Palette.Text,
            FontWeight.Black).Shadow = new Vector2(0, 4);
        node.LabelChild("Line", new Vector2(size.X / 2, 140), new Vector2(size.X - 40, 50), line, 32,
            Palette.Text.WithAlpha(0.85f), FontWeight.Bold).ShrinkToFit = true;
        return button;
    }

    /// <summary>A slim button with a coin badge at its right end (the reward it pays).</summary>
    private static Node Pill(Node parent, string name, Vector2 at, string caption, Color colour, Action onClick,
        out Text badge)
    {
        // The caption's box runs from 27.5 to 292.5 and the badge from 300 to 470, so a long
        // caption has to shrink rather than run under the badge.
        var size = new Vector2(480, 120);
        var node = parent.ButtonChild(name, at, size, "", colour, onClick).Node;
        node.LabelChild("Title", new Vector2(160, 60), new Vector2(265, 70), caption, 42, Palette.Text,
            FontWeight.Black).ShrinkToFit = true;
        var chip = node.Place("Badge", new Vector2(385, 60), new Vector2(170, 80));
        chip.Shape(ShapeKind.RoundedRectangle, Palette.BackgroundBottom.WithAlpha(0.55f), 40);
        Coin(chip, "Coin", new Vector2(36, 40), 52);
        // The amount starts empty and goes back to the caller through the out parameter, to be
        // filled once the reward is known.
        badge = chip.LabelChild("Amount", new Vector2(108, 40), new Vector2(110, 60), "", 34, Gold, FontWeight.Black);
        badge.ShrinkToFit = true;
        return node;
    }

    /// <summary>The four game cards in the swipe carousel, with arrows and page dots; and the four-player card.</summary>
    private static (MenuCarousel Carousel, Node FourPlayerCard, Node[] Parts) BuildCarousel(Node page,
        MainMenuController menu)
    {
        var window = page.Place("CartoonWindow", new Vector2(540, 1270), CardSize);
        (string Name, string Title, string Line, Color Colour, Action Open, Action<Node> Art)[] cards =
        [
            ("TwoPlayerCard", "2 PLAYERS", "One against one", Palette.Red, () => menu.GamePlayerBtnselect(0),
                art => Seats(art, 2)),
            ("FourPlayerCard", "4 PLAYERS", "Everybody at the table", Palette.Green,
                () => menu.GamePlayerBtnselect(1), art => Seats(art, 4)),
            ("ComputerCard", "VS COMPUTER", "Practise offline", Palette.Blue, menu.PlayOffline, Robot),
            ("PrivateCard", "PRIVATE ROOM", "Play with your friends", Color.Hex("#F59F00"), menu.PrivateRoomOpen,
                Lock),
        ];
        // Both arrays use the card's index k: nodes holds the outer card that carries the scale,
        // buttons the face inside it that carries the click.
        var nodes = new Node[cards.Length];
        var buttons = new Node[cards.Length];
        for (var k = 0; k < cards.Length; k++)
        {
            var c = cards[k];
            var card = window.Place("Card" + k, CardSize / 2, CardSize);
            // Card 0 starts as the front one, at 600 by 672 after scaling; the others start at 350
            // by 392. All begin at the window's centre.
            card.Scale = new Vector2(k == 0 ? 1.2f : 0.7f);
            var face = card.Place(c.Name, CardSize / 2, CardSize);
            // Shadow, face and shine go in before the art and labels, which would otherwise be
            // covered. The shadow is the face's size, 16 lower, so just its bottom edge shows.
            face.ShapeChild("Shadow", CardSize / 2 + new Vector2(0, 16), CardSize, ShapeKind.RoundedRectangle,
                new Color(0, 0, 0, 0.35f), 56);
            face.ShapeChild("Face", CardSize / 2, CardSize, ShapeKind.RoundedRectangle, c.Colour, 56);
            face.ShapeChild("Shine", new Vector2(CardSize.X / 2, 150), new Vector2(CardSize.X - 40, 260),
                ShapeKind.RoundedRectangle, Color.White.WithAlpha(0.14f), 48);
            // The art box is 360 by 280 and spans y 50 to 330, ending above the title, which
            // starts at 365. Robot uses fixed positions that assume this size, so resizing the box
            // means changing them too.
            var art = face.Place("Art", new Vector2(CardSize.X / 2, 190), new Vector2(360, 280));
            c.Art(art);
            face.LabelChild("Title", new Vector2(CardSize.X / 2, 405), new Vector2(CardSize.X - 40, 80), c.Title, 58,
                Palette.Text, FontWeight.Black).Shadow = new Vector2(0, 4);
            face.LabelChild("Line", new Vector2(CardSize.X / 2, 470), new Vector2(CardSize.X - 40, 50), c.Line, 32,
                Palette.Text.WithAlpha(0.9f), FontWeight.Bold).ShrinkToFit = true;
            face.AddComponent<Button>().AddListener(c.Open);
            nodes[k] = card;
            buttons[k] = face;
        }

        // Dots sit at 40, 80, 120 and 160, which is centred in the width of 200 for four cards.
        // Another card would put its dot at 200, on the edge, and needs a wider strip.
        var dots = page.Place("PageDots", new Vector2(540, 1660), new Vector2(200, 30));
        var dotImages = new Image[cards.Length];
        for (var k = 0; k < cards.Length; k++)
        {
            dotImages[k] = dots.ShapeChild("Dot" + k, new Vector2(40 + k * 40, 15), new Vector2(22), ShapeKind.Circle,
                Palette.Text.WithAlpha(0.3f)).RequireComponent<Image>();
        }

        var carousel = new MenuCarousel
        {
            Cards = nodes, Window = window, CardButtons = buttons,
            CurrentChanged = current =>
            {
                // Repaints the whole row, so the dot that was lit before is reset without being
                // remembered. For current = 2, dot 2 turns to the accent colour at 1.3 and dots 0,
                // 1 and 3 go back to dim at 1.
                for (var k = 0; k < dotImages.Length; k++)
                {
                    dotImages[k].Tint = k == current ? Palette.Accent : Palette.Text.WithAlpha(0.3f);
                    dotImages[k].Node.Scale = new Vector2(k == current ? 1.3f : 1f);
                }
            },
        };
        window.AddComponent(carousel);
        // The arrows come after the carousel because their clicks are bound to its Previous and
        // Next methods.
        var previous = Arrow(page, "PreviousCard", new Vector2(70, 1270), 180, carousel.Previous);
        var next = Arrow(page, "NextCard", new Vector2(1010, 1270), 0, carousel.Next);
        // Index 1 is FourPlayerCard in the table above, so that entry must keep its place. The
        // parts' order, window, dots, previous, next, is the one ArrangeLandscape indexes.
        return (carousel, buttons[1], [window, dots, previous, next]);
    }

    /// <summary>
    /// Makes a round button with a triangle on it; rotation is 0 for an arrow to the right and 180
    /// for one to the left.
    /// </summary>
    private static Node Arrow(Node page, string name, Vector2 at, float rotation, Action onClick)
    {
        var node = page.Place(name, at, new Vector2(100));
        node.Shape(ShapeKind.Circle, Palette.BackgroundBottom.WithAlpha(0.75f));
        var triangle = node.ShapeChild("Triangle", new Vector2(54, 50), new Vector2(44, 50), ShapeKind.Triangle,
            Palette.Text);
        // The unrotated triangle points up, as in a pawn's body, so a quarter turn is added: 90
        // points right, 270 left.
        triangle.Rotation = 90 + rotation;
        // The triangle sits 4 off the circle's centre towards its tip, at 54 for right and 46 for
        // left. Any rotation but 0 is treated as left.
        if (rotation != 0)
            triangle.Position = new Vector2(46, 50);
        node.AddComponent<Button>().AddListener(onClick);
        return node;
    }

    /// <summary>A table seen from above with pawns of <paramref name="seats"/> colours around it.</summary>
    private static void Seats(Node art, int seats)
    {
        var centre = art.Size / 2;
        var table = art.ShapeChild("Table", centre, new Vector2(170), ShapeKind.RoundedRectangle, Palette.Board, 30);
        table.Rotation = 45;
        art.ShapeChild("Centre", centre, new Vector2(60), ShapeKind.Circle, Palette.TextDark.WithAlpha(0.2f));
        Color[] colours = [Palette.Red, Palette.Blue, Palette.Green, Palette.Yellow];
        // Offsets from the table's centre. Any count but 2 gives four places.
        Vector2[] spots = seats == 2
            ? [new(-120, 0), new(120, 0)]
            : [new(-120, 0), new(0, -120), new(120, 0), new(0, 120)];
        // Two players take colours 0 and 2, red and green, the same colours those left and right
        // places have at a table of four.
        for (var i = 0; i < spots.Length; i++)
            Pawn(art, "Pawn" + i, centre + spots[i], colours[seats == 2 ? i * 2 : i]);
    }

    /// <summary>
    /// Draws the pawn twice: white shapes first, then smaller coloured ones on top, which leaves a
    /// white outline. The base, for instance, is 76 by 34 under 66 by 24, so 5 shows on each side.
    /// </summary>
    private static void Pawn(Node parent, string name, Vector2 at, Color colour)
    {
        var pawn = parent.Place(name, at, new Vector2(80, 100));
        pawn.ShapeChild("Shadow", new Vector2(40, 92), new Vector2(70, 20), ShapeKind.Circle,
            new Color(0, 0, 0, 0.25f));
        pawn.ShapeChild("Base", new Vector2(40, 78), new Vector2(76, 34), ShapeKind.RoundedRectangle, Color.White, 17);
        pawn.ShapeChild("Body", new Vector2(40, 62), new Vector2(52, 56), ShapeKind.Triangle, Color.White);
        pawn.ShapeChild("Head", new Vector2(40, 28), new Vector2(50), ShapeKind.Circle, Color.White);
        pawn.ShapeChild("BaseFill", new Vector2(40, 78), new Vector2(66, 24), ShapeKind.RoundedRectangle, colour, 12);
        pawn.ShapeChild("BodyFill", new Vector2(40, 63), new Vector2(40, 46), ShapeKind.Triangle, colour);
        pawn.ShapeChild("HeadFill", new Vector2(40, 28), new Vector2(40), ShapeKind.Circle, colour);
        // The keys are positions in the parent, built from the pawn's own place: up 8 at 0.9
        // seconds and back at 1.8. Ending where it starts lets the loop repeat without a jump.
        var bounce = new AnimationClip("Idle", loop: true) { Ambient = true }.Position(0, at).Position(0.9f, at - new Vector2(0, 8),
            Ease.InOutSine).Position(1.8f, at, Ease.InOutSine);
        pawn.AddComponent<Animator>().AddClip(bounce).Play("Idle");
    }

    /// <summary>A pawn facing a computer player's face.</summary>
    private static void Robot(Node art)
    {
        Pawn(art, "Pawn", new Vector2(90, 160), Palette.Red);
        var head = art.ShapeChild("Robot", new Vector2(250, 150), new Vector2(150, 130), ShapeKind.RoundedRectangle,
            Color.White, 34);
        head.ShapeChild("Screen", new Vector2(75, 65), new Vector2(120, 96), ShapeKind.RoundedRectangle,
            Palette.TextDark, 24);
        head.ShapeChild("EyeL", new Vector2(48, 60), new Vector2(24), ShapeKind.Circle, Color.Hex("#4DD4FF"));
        head.ShapeChild("EyeR", new Vector2(102, 60), new Vector2(24), ShapeKind.Circle, Color.Hex("#4DD4FF"));
        head.ShapeChild("Mouth", new Vector2(75, 92), new Vector2(50, 8), ShapeKind.RoundedRectangle,
            Color.Hex("#4DD4FF"), 4);
        // Negative y puts the antenna and its tip above the head's top edge, so the head must not
        // clip its children.
        head.ShapeChild("Antenna", new Vector2(75, -18), new Vector2(8, 30), ShapeKind.Rectangle, Color.White);
        head.ShapeChild("Tip", new Vector2(75, -34), new Vector2(22), ShapeKind.Circle, Palette.Red);
        art.LabelChild("Versus", new Vector2(170, 60), new Vector2(100, 60), "VS", 44, Palette.Text, FontWeight.Black)
            .Shadow = new Vector2(0, 3);
    }

    /// <summary>A padlock with a code under it.</summary>
    private static void Lock(Node art)
    {
        var centre = art.Size / 2;
        var shackle = art.Place("Shackle", centre - new Vector2(0, 30), new Vector2(130));
        // Half a ring, turned a quarter below so that it arches upwards. Its centre is 30 above
        // the art's centre, exactly where the body's top edge lies (40 - 70 = -30), so the ends
        // meet the body.
        shackle.Shape(ShapeKind.Ring, Color.White, thickness: 22).FillAmount = 0.5f;
        shackle.Rotation = -90;
        art.ShapeChild("Body", centre + new Vector2(0, 40), new Vector2(180, 140), ShapeKind.RoundedRectangle,
            Color.White, 30);
        art.ShapeChild("Hole", centre + new Vector2(0, 28), new Vector2(36), ShapeKind.Circle, Palette.TextDark);
        // The slot starts at 38 below the centre and the hole ends at 46, so the two overlap into
        // one keyhole.
        art.ShapeChild("Slot", centre + new Vector2(0, 58), new Vector2(14, 40), ShapeKind.RoundedRectangle,
            Palette.TextDark, 7);
        art.LabelChild("Code", centre + new Vector2(0, 135), new Vector2(300, 40), "• • • • • • • •", 32,
            Palette.Text, FontWeight.Black);
    }
}
