using System.Globalization;
using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Content;

namespace Korvella.Game.Match;

public static partial class GameSceneScreen
{
    private static void WireGui(SceneParts s, TableController gui, BoardController board)
    {
        var sounds = s.Root.AddChild("Sounds");
        gui.board = board;
        gui.ludoBoard = s.BoardPicture;
        gui.myTurnSource = s.Sound(sounds, s.Sounds.TurnStart);
        gui.oppoTurnSource = s.Sound(sounds.AddChild("Opponent"), s.Sounds.TurnStart);
        gui.oppoTurnSource.Volume = 0.45f;
        gui.WinSound = s.Sound(sounds.AddChild("Win"), s.Sounds.Win);
        gui.seatViews = [.. Enumerable.Range(0, 4).Select(p => new SeatView
        {
            Position = p, Panel = s.Panels[p].Panel, AvatarButton = s.Panels[p].AvatarButton,
            Timer = s.Panels[p].Timer, Bubble = s.Bubbles[p], BubbleText = s.BubbleTexts[p],
            BubbleImage = s.BubbleImages[p], Die = s.Dice[p], DiePlate = s.DieParts[p].Plate,
            Pawns = [.. s.Pawns[p]], PawnBodies = [.. s.PawnParts[p].Select(part => part.Body)],
            Triangle = s.Triangles[p], HomeLock = s.HomeLocks[p],
        })];
        gui.tintPawn = (body, colour) => s.Tokens[body].Tint(colour);
        gui.firstPrizeObject = s.FirstPrize;
        gui.SecondPrizeObject = s.SecondPrize;
        gui.firstPrizeText = s.FirstPrizeText;
        gui.secondPrizeText = s.SecondPrizeText;
        gui.firstPrizeAloneAt = new Vector2(565, 78);
        gui.GameFinishWindow = s.Finish!.Window;
        gui.TIPButtonObject = s.TipButton;
        gui.TIPObject = s.TipPanel;
        gui.PlayerInfoWindow = s.Info!.Window;
        gui.addedFriendWindow = s.AddedFriend;
        gui.invitiationDialog = s.Invitation;
        gui.invitationText = s.InvitationText;
        gui.ChatWindow = s.ChatWindow;
        gui.ChatButton = s.ChatButton;
        // The bubble's image is a tinted disc until an emoji picture is put in: the picture is drawn untinted.
        gui.drawEmoji = (node, emoji) => DrawEmoji(s, node, emoji);
        gui.botAvatars = [.. Enumerable.Range(0, AssetCatalog.AvatarCount)
            .Select(i => (Func<Engine.Rendering.Texture?>)(() => AssetPictures.TryAvatar(s.App, i)))];
    }

    private static void AddControllers(SceneParts s, BoardController board, Node guiNode)
    {
        for (var position = 0; position < 4; position++)
        {
            for (var k = 0; k < 4; k++)
            {
                var parts = s.PawnParts[position][k];
                var pawn = new PawnController
                {
                    path = s.Paths[position], index = k, pawnTop = parts.Top, pawnTopMultiple = parts.Double,
                    highlight = parts.Ring, ludoController = board,
                    killedPawnSound = s.Sound(parts.Node, s.Sounds.Capture),
                    inHomeSound = s.Sound(parts.Node, s.Sounds.ArrivalHome),
                    sound = [s.Sound(parts.Node, s.Sounds.PawnStep)],
                };
                parts.Node.AddComponent(pawn);
                parts.Node.RequireComponent<Button>().AddListener(pawn.MakeMove);
            }

            var d = s.DieParts[position];
            var die = new GameDiceController
            {
                isMyDice = position == 0, arrowObject = d.Arrow, diceValueObject = d.Value, diceAnim = d.Anim,
                LudoController = board.Node, button = d.Button, notInteractable = d.Shade,
                rollSound = s.Sound(d.Node, s.Sounds.DiceRattle),
            };
            d.Node.AddComponent(die);
            d.Button.AddListener(die.RollDice);

            var p = s.Panels[position];
            p.Timer.AddComponent(new TurnTimer
            {
                timer = p.Ring, myTimer = position == 0, GUIController = guiNode,
                audioSources = [s.Sound(p.Timer, s.Sounds.LowTime)],
            });
            p.Panel.AddComponent(new PlayerAvatarController
            {
                Name = p.Name, Avatar = p.Avatar, Timer = p.Timer, leftRoomObject = p.Left, MainObject = p.Main,
                Crown = p.Crown, Position = p.Place, PlayerLeftRoomAudio = s.Sound(p.Panel, s.Sounds.PlayerLeft),
                PositionSprites = place =>
                {
                    p.PlaceText.Content = place.ToString(CultureInfo.InvariantCulture);
                    p.PlaceDisc.Tint = PlaceColour(place);
                },
            });
        }

        var f = s.Finish!;
        f.Window.AddComponent(new GameFinishWindowController
        {
            Window = f.Window, AvatarsMain = f.Rows, AvatarsImage = f.Avatars, Names = f.Names,
                Backgrounds = f.Highlights,
            PrizeMainObjects = f.PrizeBoxes, prizeText = f.PrizeTexts, placeIndicators = f.Places,
            rowPrizes = f.RowPrizes, layout = f.Layout,
        });
        var i = s.Info!;
        var info = i.Window.AddComponent(new PlayerInfoController
        {
            window = i.Window, avatar = i.Avatar, playername = i.Name, TotalEarningsValue = i.Values[0],
            CurrentMoneyValue = i.Values[1], GamesWonValue = i.Values[2], WinRateValue = i.Values[3],
            TwoPlayerWinsValue = i.Values[4], FourPlayerWinsValue = i.Values[5], FourPlayerWinsText = i.FourWinsCaption,
            GamesPlayedValue = i.Values[6], addFriendButton = i.AddFriend, editProfileButton = i.EditProfile,
        });
        s.Panels[0].AvatarButton.AddListener(() => info.ShowPlayerInfo(0));
    }
}
