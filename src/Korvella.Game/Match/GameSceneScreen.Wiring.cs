/*
 * Connects the nodes the builders left in SceneParts to the controllers that run the match. Build
 * first makes the info controller, then gathers the views into TableParts for the table controller
 * to bind, and last calls AddControllers to attach components and button listeners. The top bar,
 * positions and windows must be built by then, because their SceneParts fields are read here as
 * set. AddPawn is shared with the replay board, so it holds only what a pawn needs in both places.
 */
using System.Globalization;
using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Content;

namespace Korvella.Game.Match;

public static partial class GameSceneScreen
{
    /// <summary>The turn sequencer's objects: the board, the four positions, the sounds, prizes and windows.</summary>
    private static TableParts TableParts(SceneParts s, BoardController board, GameFinishWindowController finish,
        PlayerInfoController info)
    {
        var sounds = s.Root.AddChild("Sounds");
        var myTurn = s.Sound(sounds, s.Sounds.TurnStart);
        // The same clip as for the local turn, but on a source of its own so that it can be
        // quieter.
        var opponentTurn = s.Sound(sounds.AddChild("Opponent"), s.Sounds.TurnStart);
        opponentTurn.Volume = 0.45f;
        var win = s.Sound(sounds.AddChild("Win"), s.Sounds.Win);
        // Views are indexed by board position, not by seat, so entry p describes the panel, die
        // and pawns at position p.
        SeatView[] seats = [.. Enumerable.Range(0, 4).Select(p => new SeatView
        {
            Position = p, Panel = s.Panels[p].Panel, AvatarButton = s.Panels[p].AvatarButton,
            Timer = s.Panels[p].Timer, Bubble = s.Bubbles[p], BubbleText = s.BubbleTexts[p],
            BubbleImage = s.BubbleImages[p], Die = s.Dice[p], DiePlate = s.DieParts[p].Plate,
            Pawns = [.. s.Pawns[p]], PawnBodies = [.. s.PawnParts[p].Select(part => part.Body)],
            Triangle = s.Triangles[p], HomeLock = s.HomeLocks[p],
        })];
        // The point is the middle of the 520 by 96 prize bar, where a lone first prize goes.
        var prizes = new PrizeParts(s.FirstPrize!, s.FirstPrizeText!, s.SecondPrize!, s.SecondPrizeText!,
            new Vector2(260, 48));
        // Tinting, emoji drawing and avatars are passed as functions, so the table needs no access
        // to SceneParts. An avatar's texture is looked up only when its function is called, and
        // the result may be null.
        return new TableParts(board, s.BoardPicture, seats, (body, colour) => s.Tokens[body].Tint(colour), myTurn,
            opponentTurn, win, prizes, s.TipButton!, s.TipPanel!, finish, info, s.AddedFriend!, s.AddedFriendText!,
            s.Invitation!, s.InvitationText!, s.ChatWindow!, s.ChatButton!,
            // The bubble's image is a tinted disc until an emoji picture is put in: the picture is drawn untinted.
            (node, emoji) => DrawEmoji(s, node, emoji),
            [.. Enumerable.Range(0, AssetCatalog.AvatarCount)
                .Select(i => (Func<Engine.Rendering.Texture?>)(() => AssetPictures.TryAvatar(s.App, i)))]);
    }

    /// <summary>
    /// The indexes follow the order of the captions in BuildInfoWindow; a change there must be
    /// repeated here.
    /// </summary>
    private static PlayerInfoController InfoController(InfoParts i) => new()
    {
        Window = i.Window, Avatar = i.Avatar, PlayerName = i.Name, TotalEarningsValue = i.Values[0],
        CurrentMoneyValue = i.Values[1], GamesWonValue = i.Values[2], WinRateValue = i.Values[3],
        TwoPlayerWinsValue = i.Values[4], FourPlayerWinsValue = i.Values[5], FourPlayerWinsText = i.FourWinsCaption,
        GamesPlayedValue = i.Values[6], AddFriendButton = i.AddFriend, EditProfileButton = i.EditProfile,
    };

    /// <summary>The controller of pawn <paramref name="k"/> at board position <paramref name="position"/>.</summary>
    private static PawnController AddPawn(SceneParts s, BoardController board, int position, int k)
    {
        // No tap listener is attached here: AddControllers adds it at the table, and the replay
        // board's pawns go without.
        var parts = s.PawnParts[position][k];
        return parts.Node.AddComponent(new PawnController
        {
            Path = s.Paths[position], Index = k, Top = parts.Top, DoubleMark = parts.Double,
            HighlightRing = parts.Ring, Board = board,
            CaptureSound = s.Sound(parts.Node, s.Sounds.Capture),
            HomeSound = s.Sound(parts.Node, s.Sounds.ArrivalHome),
            StepSounds = [s.Sound(parts.Node, s.Sounds.PawnStep)],
        });
    }

    /// <summary>
    /// Attaches pawn, die, timer and panel controllers for each of the four positions, then the two
    /// window controllers. Position 0 is the local player's, which is why the die and the timer
    /// compare against it.
    /// </summary>
    private static void AddControllers(SceneParts s, BoardController board, TableController gui,
        GameFinishWindowController finish, PlayerInfoController info)
    {
        for (var position = 0; position < 4; position++)
        {
            for (var k = 0; k < 4; k++)
            {
                var parts = s.PawnParts[position][k];
                var pawn = AddPawn(s, board, position, k);
                // The pawn's node must already carry its button, so the positions have to be built
                // first.
                parts.Node.RequireComponent<Button>().AddListener(pawn.MakeMove);
            }

            var d = s.DieParts[position];
            var die = new GameDiceController
            {
                IsMine = position == 0, Arrow = d.Arrow, ValueFace = d.Value, RollFace = d.Anim, Board = board,
                RollButton = d.Button, Shade = d.Shade, RollSound = s.Sound(d.Node, s.Sounds.DiceRattle),
            };
            d.Node.AddComponent(die);
            d.Button.AddListener(die.RollDice);

            var p = s.Panels[position];
            p.Timer.AddComponent(new TurnTimer
            {
                Ring = p.Ring, Seconds = p.Seconds, IsLocal = position == 0, Table = gui,
                LowTimeSound = s.Sound(p.Timer, s.Sounds.LowTime),
            });
            // The panel variable is declared inside the loop, so each DrawPlace callback keeps its
            // own panel. It colours the badge with PlaceColour, which gives the same medal colours
            // as the finish card.
            p.Panel.AddComponent(new PlayerAvatarController
            {
                Name = p.Name, Avatar = p.Avatar, Timer = p.Timer, LeftMark = p.Left, Main = p.Main,
                Crown = p.Crown, PlaceBadge = p.Place, LeftSound = s.Sound(p.Panel, s.Sounds.PlayerLeft),
                AwayMark = p.Away, AwaySeconds = p.AwaySeconds,
                DrawPlace = place =>
                {
                    p.PlaceText.Content = place.ToString(CultureInfo.InvariantCulture);
                    p.PlaceDisc.Tint = PlaceColour(place);
                },
            });
        }

        s.Finish!.Window.AddComponent(finish);
        s.Info!.Window.AddComponent(info);
        // Only the local player's avatar is wired here; the table gets all four avatar buttons
        // through the seat views.
        s.Panels[0].AvatarButton.AddListener(() => info.ShowPlayerInfo(0));
    }
}
