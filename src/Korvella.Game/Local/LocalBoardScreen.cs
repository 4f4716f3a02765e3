/*
 * Assembles the local board as a tree of nodes and connects it to a LocalGameController, which
 * then runs the game. Build settles the player count, lays the board down layer by layer, and
 * creates the controller object early so that button callbacks can refer to it. It hands that
 * object four LocalSide records, one per corner, and attaches it to its node only once they are
 * registered. From then on, taps on the die, the pawns and the dialog buttons go to the
 * controller, which shows and hides the frames, rings, overlays and die faces built here. The
 * corner index ties together colour, path, panel and overlay, and the order in which siblings are
 * added decides which is drawn on top.
 */
using System.Globalization;
using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Engine.Timing;
using Korvella.Game.Audio;
using Korvella.Game.Content;
using Korvella.Game.Ui;
using Korvella.Rules;

namespace Korvella.Game.Local;

/// <summary>
/// "Ludo_local": the board with its named cells, sixteen pawns, the die, four player panels with turn
/// frames and triangles, the won overlays and the two dialogs, wired to <see cref="LocalGameController"/>.
/// Corners clockwise from the top-left: red, blue, green, yellow — the four-player turn order.
/// </summary>
public static partial class LocalBoardScreen
{
    /// <summary>
    /// Scales the board to 1040 units across, so centred at (540, 960) it covers 20 to 1060
    /// horizontally and 440 to 1480 vertically. The panel positions in BuildPanel depend on that
    /// height.
    /// </summary>
    public const float BoardScale = 1040f / BoardPainter.BoardSize;
    /// <summary>
    /// Pawn and trigger sizes are in the board's own units, before BoardScale; DieSize is in the
    /// root's units because the die hangs from the root.
    /// </summary>
    public const float PawnSize = 26f;
    public const float PawnTriggerRadius = 10f;
    public const float CellTriggerRadius = 2f;
    public const float DieSize = 130f;

    /// <summary>
    /// The index is the corner number handed to BoardPath, BoardGeometry and BuildPanel, and it
    /// also picks the avatar. Reordering the colours moves each one to another base, start cell and
    /// panel.
    /// </summary>
    private static readonly string[] CornerColours = [LocalRules.Red, LocalRules.Blue, LocalRules.Green, LocalRules.Yellow];

    /// <summary>
    /// Builds the portrait arrangement; Arrange moves the parts only when the layout is landscape.
    /// Nodes must be added in drawing order, or brought to the front afterwards.
    /// </summary>
    public static void Build(ScreenContext ctx)
    {
        var app = ctx.App;
        var root = ctx.Root;
        // A direct start (--players N) sets the count the local menu would have set.
        if (int.TryParse(ctx.Option("players"), out var players))
            LocalMenuController.howManyPlayers = players;
        // A count such as 1 or 7 becomes 4. It is written back to the shared field because
        // LocalGameController.Start reads the same field, and its own clamp would turn 1 into 2,
        // not 4.
        if (LocalMenuController.howManyPlayers is < 2 or > 4)
            LocalMenuController.howManyPlayers = 4;
        // A missing or unreadable option leaves 0 in this variable, so the settled count is read
        // back before anything is built from it.
        players = LocalMenuController.howManyPlayers;

        var sounds = app.Single<SoundBank>();
        var avatars = app.Single<AssetCatalog>();
        Backdrop.Paint(root);

        var board = root.Place("Board", new Vector2(540, 960), new Vector2(BoardPainter.BoardSize));
        board.Scale = new Vector2(BoardScale);
        BoardPainter.Paint(board, CornerColours.Select(Palette.ForName).ToList());
        // Each layer is centred on the board and has its full size, so a position from
        // BoardPainter.ToBoard means the same point in all of them.
        var cells = board.Place("Cells", new Vector2(BoardPainter.BoardSize / 2), new Vector2(BoardPainter.BoardSize));
        var paths = BuildCells(cells);
        var overlays = board.Place("Overlays", new Vector2(BoardPainter.BoardSize / 2), new Vector2(BoardPainter.BoardSize));
        // The capture flash lies under the pawns, so the capturing pawn stays in sight on top of it.
        var captureCue = BuildCaptureCue(board, sounds);
        var pawnLayer = board.Place("Pawns", new Vector2(BoardPainter.BoardSize / 2), new Vector2(BoardPainter.BoardSize));
        // Must keep the pawn layer's position and size: the controller copies a pawn's Position
        // straight into its key label. Being added later, it keeps the labels above the pawns.
        var keyLayer = board.Place("Keys", pawnLayer.Position, pawnLayer.Size);

        var diceAudio = root.AddChild("Diceaudio").AddComponent(new SoundSource { Clip = sounds.DiceRattle });
        var pawnAudio = root.AddChild("pawnaudio").AddComponent(new SoundSource { Clip = sounds.PawnStep });

        var die = BuildDie(root);
        // Created ahead of the dialogs because their callbacks capture this node. The controller
        // component joins it further down, and the callbacks look it up only when a button is
        // pressed.
        var controllerNode = root.AddChild("GameController");
        var confirm = Dialog.Build(root, "confirmScreen", "Leave the game?", "This game will not be saved.",
            new Dialog.Choice("Yes", "LEAVE", Palette.Red, () => Script(controllerNode).YesMethod()),
            new Dialog.Choice("No", "PLAY ON", Palette.Green, () => Script(controllerNode).NoMethod(), IsBack: true));
        // The message starts empty; GameCompletedRoutine fills it with one line per finisher just
        // before showing the dialog.
        var completedParts = Dialog.BuildParts(root, "gameCompletedScreen", "Game over", "",
            new Dialog.Choice("Again", "PLAY AGAIN", Palette.Green, () => Script(controllerNode).YesGameCompleted()),
            new Dialog.Choice("Menu", "MENU", Palette.PanelLight, () => Script(controllerNode).NoGameCompleted()));
        var completed = completedParts.Window;
        var result = completedParts.Message;
        result.FontSize = 58;

        var panels = new List<Node>(4);
        var script = new LocalGameController
        {
            diceRoll = die.Node, DiceRollButton = die.Button, DiceFaces = die.Faces, ConfirmScreen = confirm,
            GameCompletedScreen = completed, ResultText = result, DiceAudio = diceAudio, PawnAudio = pawnAudio,
            CaptureCue = captureCue,
        };

        // Builds all four sides even for two players. The controller visits every registered side
        // and hides the pawns of colours not in play, while the panels of those colours are hidden
        // here.
        for (var corner = 0; corner < 4; corner++)
        {
            var colour = CornerColours[corner];
            var panel = BuildPanel(root, corner, colour, players, avatars);
            var pawns = BuildPawns(pawnLayer, keyLayer, corner, colour, script);
            script.AddSide(new LocalSide
            {
                Colour = colour, MovementBlocks = paths[corner], Pawns = pawns, Frame = panel.Frame, Tri = panel.Triangle,
                DiceRollPos = panel.DieSpot, Screen = BuildWonOverlay(overlays, corner, sounds), PlayerText = panel.FirstLabel,
                SecondLabel = panel.SecondLabel,
            });
            panel.Root.SetActive(LocalRules.InPlay(colour, players));
            panels.Add(panel.Root);
        }

        // The die starts on red's spot; four and three players move it to the first colour at creation.
        die.Node.WorldPosition = script.Side(LocalRules.Red).DiceRollPos.WorldPosition;
        // The panels were added after the die and would cover it, since it rests on a socket
        // inside one of them.
        die.Node.BringToFront();
        var hint = root.LabelChild("TurnHint", new Vector2(540, 1852), new Vector2(1000, 80), "", 44,
            Palette.Text.WithAlpha(0.85f));
        // Two lines where the landscape layout gives the hint a narrow column; one under the portrait board.
        hint.Wrap = true;
        // The callback is true only while a visible face is still tumbling; the idle face is not
        // in this list, so a waiting die does not count.
        hint.Node.AddComponent(new TurnHint
        {
            Game = script, Label = hint,
            DieTumbling = () => die.Faces.Any(f => f.ActiveSelf && f.GetComponent<DieView>() is { IsTumbling: true }),
        });

        controllerNode.AddComponent(new LocalSounds
        {
            ButtonClip = sounds.ButtonClick, CaptureClip = sounds.Capture, DiceClip = sounds.DiceRattle,
            WinClip = sounds.Win, SafeHouseClip = sounds.SafeHouse, TurnClip = sounds.TurnStart,
        });
        // Attached after the AddSide calls because the controller's Start looks up red's side at
        // once and fails if it is not registered.
        controllerNode.AddComponent(script);
        controllerNode.AddComponent(new SharedCellLayout
        {
            Game = script, CellHalf = BoardPainter.Pitch / 2, PawnRadius = PawnSize / 2,
        });
        die.Button.AddListener(script.DiceRoll);
        var (exit, title) = BuildTopBar(root, script);
        var parts = new LocalBoardParts(board, panels, die.Node, hint.Node, exit, title);
        // Arrange ends with FollowLayout, so the die returns to its side's socket after the panels
        // have moved.
        ctx.OnLayout(layout => Arrange(layout, parts, script));
        // Dialogs are drawn last, above everything.
        confirm.BringToFront();
        // Raised after the leave dialog so that it ends up on top; the Above lists given to the
        // back-key handlers rely on this order.
        completed.BringToFront();
        // Only the exact values "true" and "1" switch the automatic player on; "True" or "yes"
        // leaves it off.
        if (ctx.Option("autoplay") is "true" or "1")
            controllerNode.AddComponent(new AutoPlayer { Game = script });
        // The game-over dialog is drawn above the leave dialog, so the back key is its own while it is open.
        root.AddComponent(new LeaveDialogBack { Sc = confirm, Above = [completed] });
        confirm.AddComponent(new DialogBack { Sc = confirm, Above = [completed] });
        completed.AddComponent(new GameOverBack { Sc = completed });
    }

    private static LocalGameController Script(Node controller) => controller.RequireComponent<LocalGameController>();

    /// <summary>The rule cells: shared track cells, each colour's home column and house; returns each corner's path.</summary>
    private static List<Node>[] BuildCells(Node layer)
    {
        // The name matters beyond display: CheckCaptures decides that two pawns share a cell by
        // comparing recorded cell names.
        Node Cell(string name, Vector2 grid)
        {
            var cell = layer.Place(name, BoardPainter.ToBoard(grid), new Vector2(BoardPainter.Pitch));
            cell.Tag = LocalPawnCells.CellTag;
            cell.AddComponent<TriggerArea>().Radius = CellTriggerRadius;
            return cell;
        }

        var track = new Node[BoardPath.TrackLength];
        for (var i = 0; i < track.Length; i++)
        {
            // Safe cells share one name, so equal names there do not mean the same cell; the
            // controller skips captures on that name. Other track cells get a distinct one, such
            // as "Track 07".
            var name = BoardPath.IsSafeTrackCell(i) ? LocalGameController.Star : $"Track {i:00}";
            track[i] = Cell(name, BoardGeometry.Centre(BoardGeometry.Track[i]));
        }

        var paths = new List<Node>[4];
        for (var corner = 0; corner < 4; corner++)
        {
            var title = TitleCase(CornerColours[corner]);
            var path = new List<Node>(BoardPath.PathLength);
            // Takes one cell fewer than the full lap, wrapping past the end of the track. From
            // start S the last shared cell is S - 2, so the cell just before the start is left out
            // and the path turns into the home column. A pawn with Steps s stands on path[s - 1]:
            // from Steps 1, a roll of 4 walks indices 1 to 4 and gives Steps 5.
            for (var i = 0; i < BoardPath.TrackLength - 1; i++)
                path.Add(track[(BoardPath.StartIndex(corner) + i) % BoardPath.TrackLength]);
            var home = BoardGeometry.HomeColumn(corner);
            for (var k = 0; k < home.Count; k++)
                path.Add(Cell($"{title} Safe House {k + 1}", BoardGeometry.Centre(home[k])));
            // The house is the last cell of the path. The colour in its name, as in the home
            // column, keeps it from matching another side's cell in the capture check.
            path.Add(Cell($"{title} House", BoardGeometry.HouseCentre(corner)));
            paths[corner] = path;
        }

        return paths;
    }

    /// <summary>
    /// Keeps the first character and lowers the rest, so "RED" gives "Red". An empty string would
    /// throw.
    /// </summary>
    private static string TitleCase(string colour) => colour[0] + colour[1..].ToLowerInvariant();

    /// <summary>
    /// Makes exactly four pawns in index order, since the controller's number keys index the list
    /// from 0 to 3 and a side finishes when four are in the house.
    /// </summary>
    private static List<LocalPawn> BuildPawns(Node layer, Node keyLayer, int corner, string colour, LocalGameController script)
    {
        var pawns = new List<LocalPawn>(4);
        var spots = BoardGeometry.BaseSpots(corner);
        for (var i = 0; i < 4; i++)
        {
            var name = $"{colour.ToLowerInvariant()}Player{LocalRules.Roman(i)}";
            var node = layer.Place(name, BoardPainter.ToBoard(spots[i]), new Vector2(PawnSize));
            node.Tag = colour;
            var ring = PawnToken.Build(node, Palette.ForName(colour), PawnSize).Ring;
            // This ring becomes the pawn's Border, whose active state the controller, the key
            // labels and AutoPlayer read as "may move now".
            ring.Name = name + "_Border";
            // Starts disabled; PlayersNotInitialized enables it after a roll that this pawn can
            // use.
            var button = node.AddComponent(new Button { Interactable = false, PressFeedback = false });
            // A for loop's variable is shared by the lambdas made in it. Without this copy every
            // pawn would report index 4 when tapped, past the end of the list.
            var index = i;
            button.AddListener(() => script.MovePawn(colour, index));
            node.AddComponent<TriggerArea>().Radius = PawnTriggerRadius;
            node.AddComponent(new LocalPawnCells { PawnName = LocalRules.PawnName(colour, i), ColourTag = colour });
            var key = PawnToken.AddKeyLabel(keyLayer, node.Position, PawnSize,
                (i + 1).ToString(CultureInfo.InvariantCulture));
            var pawn = new LocalPawn
            {
                Colour = colour, Index = i, Node = node, Button = button, Border = ring, KeyLabel = key,
            };
            ring.AddComponent(new PawnRingTap { Game = script, Pawn = pawn });
            pawns.Add(pawn);
        }

        return pawns;
    }

    /// <summary>
    /// Builds one colour's won overlay over its base, three grid cells in from the base's origin on
    /// both axes.
    /// </summary>
    private static Node BuildWonOverlay(Node layer, int corner, SoundBank sounds)
    {
        var centre = BoardPainter.ToBoard(BoardGeometry.BaseOrigin(corner) + new Vector2(3));
        var overlay = layer.Place($"Won{corner}", centre, new Vector2(172));
        // The fanfare is the overlay's own: the board's sound registry plays silently.
        overlay.AddComponent(new SoundSource { Clip = sounds.Win });
        overlay.Shape(ShapeKind.RoundedRectangle, new Color(0.08f, 0.05f, 0.2f, 0.82f), 16);
        var star = overlay.Place("Star", new Vector2(86, 66), new Vector2(92));
        star.Shape(ShapeKind.Star, Palette.Accent);
        star.AddComponent(new Spinner { RotationsPerMinute = 6, Ambient = true });
        overlay.LabelChild("Text", new Vector2(86, 138), new Vector2(160, 40), "WON!", 30, Palette.Text, FontWeight.Black);
        var pop = new AnimationClip("Pop").Scale(0, 0.2f).Scale(0.3f, 1.1f, Ease.OutBack).Scale(0.45f, 1f);
        overlay.AddComponent<Animator>().AddClip(pop);
        overlay.AddComponent(new PlayOnShow { Clip = "Pop" });
        overlay.AddComponent(new SoundOnShow());
        // Left hidden so that activating it starts the pop. ShowWon also takes an active overlay
        // to mean the win was already announced, so one left visible would drop that colour from
        // the finish order.
        overlay.SetActive(false);
        return overlay;
    }

    /// <summary>The flash over a cell where a capture happened: a burst, a shock ring, a word and its sound.</summary>
    private static CaptureCue BuildCaptureCue(Node board, SoundBank sounds)
    {
        const float size = 84;
        var c = new Vector2(size / 2);
        var cue = board.Place("CaptureCue", Vector2.Zero, new Vector2(size));
        var shock = cue.Place("Shock", c, new Vector2(size));
        shock.Shape(ShapeKind.Ring, Palette.Red.WithAlpha(0.8f), thickness: 5);
        shock.AddComponent<Animator>().AddClip(new AnimationClip("Spread").Scale(0, 0.3f)
            .Scale(0.5f, 1.25f, Ease.OutCubic).Alpha(0, 1).Alpha(0.5f, 0, Ease.InSine));
        shock.AddComponent(new PlayOnShow { Clip = "Spread" });
        var burst = cue.Place("Burst", c, new Vector2(size * 0.7f));
        burst.Shape(ShapeKind.Star, Palette.Highlight).StarPoints = 9;
        burst.ShapeChild("Core", new Vector2(size * 0.35f), new Vector2(size * 0.3f), ShapeKind.Circle, Color.White);
        burst.AddComponent(new Spinner { RotationsPerMinute = 40 });
        var word = cue.LabelChild("Word", new Vector2(size / 2, -6), new Vector2(size * 2, 26), "CAPTURED!", 20,
            Palette.Text, FontWeight.Black);
        word.Shadow = new Vector2(0, 2);
        word.ShadowColor = Palette.TextDark.WithAlpha(0.9f);
        const float end = (float)CaptureCue.ShowSeconds;
        // Holds full opacity until 0.3 s before the end: with ShowSeconds at 0.9 the fade runs
        // from 0.6 to 0.9, when the component hides the node. ShowSeconds must stay above 0.3, or
        // the fade would start before time zero.
        var flash = new AnimationClip("Flash").Scale(0, 0.3f).Scale(0.16f, 1.15f, Ease.OutBack).Scale(0.3f, 1f)
            .Alpha(0, 1).Alpha(end - 0.3f, 1).Alpha(end, 0, Ease.InSine);
        cue.AddComponent<Animator>().AddClip(flash);
        cue.AddComponent(new PlayOnShow { Clip = "Flash" });
        var sound = cue.AddComponent(new SoundSource { Clip = sounds.CaptureKnock });
        var script = cue.AddComponent(new CaptureCue { Sound = sound });
        cue.SetActive(false);
        return script;
    }

    /// <summary>
    /// The nodes that Build passes on to a LocalSide; DieSpot becomes the place the die moves to on
    /// that side's turn.
    /// </summary>
    private sealed record Panel(Node Root, Node Frame, Node Triangle, Node DieSpot, Text FirstLabel, Text SecondLabel);

    /// <summary>The animal face each corner's player wears: fox, lion, panda, frog.</summary>
    private static readonly int[] AvatarOf = [2, 3, 5, 9];

    private static Panel BuildPanel(Node root, int corner, string colour, int players, AssetCatalog avatars)
    {
        var top = corner is 0 or 1;
        var left = corner is 0 or 3;
        // At the top the panel covers y 235 to 425, and its frame reaches 13 further, to 438, just
        // clear of the board's edge at 440. The bottom panels mirror this, with frames starting at
        // 1482 below the board's 1480.
        var centre = new Vector2(left ? 270 : 810, top ? 330 : 1590);
        var size = new Vector2(500, 190);
        var tint = Palette.ForName(colour);
        var panel = root.Place($"{colour}Panel", centre, size);

        // Added before the body so that it lies behind it and only a 13-unit rim shows.
        var frame = panel.Place("Frame", size / 2, size + new Vector2(26));
        frame.Shape(ShapeKind.RoundedRectangle, Palette.Highlight, 60);
        var glow = new AnimationClip("Glow", loop: true) { Ambient = true }.Alpha(0, 1).Alpha(0.5f, 0.55f, Ease.InOutSine).Alpha(1f, 1, Ease.InOutSine);
        frame.AddComponent<Animator>().AddClip(glow).Play("Glow");

        panel.ShapeChild("Shadow", size / 2 + new Vector2(0, 10), size, ShapeKind.RoundedRectangle, new Color(0, 0, 0, 0.35f), 50);
        panel.ShapeChild("Body", size / 2, size, ShapeKind.RoundedRectangle, Palette.Panel, 50);
        panel.ShapeChild("Stripe", new Vector2(size.X / 2, size.Y - 16), new Vector2(size.X - 60, 10),
            ShapeKind.RoundedRectangle, tint, 5);

        // The avatar sits at the screen's outer edge and the die socket towards the middle: x 92
        // and 408 on the left, swapped on the right.
        var avatarX = left ? 92 : size.X - 92;
        var socketX = left ? size.X - 92 : 92;
        var avatar = panel.Place("Avatar", new Vector2(avatarX, size.Y / 2 - 6), new Vector2(120));
        avatar.ShapeChild("Rim", new Vector2(60), new Vector2(120), ShapeKind.Circle, tint.Darker(0.3f));
        avatar.ShapeChild("Face", new Vector2(60), new Vector2(104), ShapeKind.Circle, tint);
        avatar.ShapeChild("Disc", new Vector2(60), new Vector2(92), ShapeKind.Circle, Color.Hex("#FFF6E0"));
        var picture = avatar.Place("Picture", new Vector2(60), new Vector2(76));
        var image = picture.AddComponent<Image>();
        image.Texture = avatars.GetAvatar(AvatarOf[corner]);
        image.PreserveAspect = true;
        image.ClipCircle = true;

        // A colour not in play gets 0, but its panel is hidden by Build, so "Player-0" is not
        // seen.
        var number = LocalRules.InPlay(colour, players) ? PlayerNumber(colour, players) : 0;
        var name = $"Player-{number}";
        // On the left the label covers x 156 to 332, between the avatar's edge at 152 and the
        // socket's at 336; the right side mirrors it. A longer name has to shrink to stay in that
        // gap.
        var first = panel.LabelChild(colour.ToLowerInvariant() + "playerText", new Vector2(left ? 244 : 256, size.Y / 2 - 6),
            new Vector2(176, 80), name, 48, Palette.Text, FontWeight.Black);
        first.ShrinkToFit = true;

        var socket = panel.Place("DieSpot", new Vector2(socketX, size.Y / 2 - 6), new Vector2(DieSize + 14));
        socket.Shape(ShapeKind.RoundedRectangle, new Color(0, 0, 0, 0.28f), 34);

        // The frame's chip names whose turn it is, on the side away from the board.
        var chipY = top ? -size.Y / 2 + 12 : size.Y + size.Y / 2 - 12;
        // The extra 13 converts panel coordinates to the frame's, which starts 13 units further
        // out. As a child of the frame, the chip appears and disappears with the turn.
        var chip = frame.Place("Chip", new Vector2(size.X / 2 + 13, chipY + 13), new Vector2(300, 64));
        chip.Shape(ShapeKind.RoundedRectangle, Palette.Highlight, 32);
        var second = chip.LabelChild("SecondLabel", new Vector2(150, 32), new Vector2(280, 60), name, 40, Palette.TextDark,
            FontWeight.Black);

        var triangle = panel.Place("Triangle", new Vector2(socketX, top ? -42 : size.Y + 42), new Vector2(56, 44));
        triangle.Shape(ShapeKind.Triangle, Palette.Highlight);
        triangle.Rotation = top ? 180 : 0;
        // StartBlink toggles it during its side's turn, and the controller's Update hides it for
        // the others.
        triangle.SetActive(false);
        frame.SetActive(false);
        return new Panel(panel, frame, triangle, socket, first, second);
    }

    /// <summary>
    /// Must agree with the controller's FirstLabel, which later rewrites the same labels. Green is
    /// 2 in a two-player game, where blue is absent, and 3 otherwise.
    /// </summary>
    private static int PlayerNumber(string colour, int players) => colour switch
    {
        LocalRules.Red => 1,
        LocalRules.Blue => 2,
        LocalRules.Green => players == 2 ? 2 : 3,
        _ => 4,
    };

    private sealed record DieParts(Node Node, Button Button, IReadOnlyList<Node> Faces);

    /// <summary>
    /// The idle face stays active beneath the numbered ones: a roll shows one of them over it, and
    /// it is seen again when the settlement hides them.
    /// </summary>
    private static DieParts BuildDie(Node root)
    {
        var die = root.Place("diceRoll", new Vector2(540, 960), new Vector2(DieSize));
        var idle = DieView.BuildFace(die, "Idle", DieSize, 5, tumble: false);
        idle.Position = Vector2.Zero;
        var bob = new AnimationClip("Invite", loop: true) { Ambient = true }.Scale(0, 1f).Scale(0.6f, 1.07f, Ease.InOutSine)
            .Scale(1.2f, 1f, Ease.InOutSine);
        idle.AddComponent<Animator>().AddClip(bob).Play("Invite");
        var faces = new List<Node>(6);
        // Added in value order because DiceRoll shows the face at index RolledValue - 1, so a 6 is
        // at index 5.
        for (var v = 1; v <= 6; v++)
            faces.Add(DieView.BuildFace(die, $"dice{v}_Roll_Animation", DieSize, v));
        var button = die.AddComponent(new Button { Interactable = true });
        return new DieParts(die, button, faces);
    }

    /// <summary>
    /// Returns both nodes because Arrange moves them in landscape. The cross is two bars turned 45
    /// degrees either way, and its button only opens the leave dialog.
    /// </summary>
    private static (Node Exit, Node Title) BuildTopBar(Node root, LocalGameController script)
    {
        var exit = root.Place("Exit", new Vector2(86, 84), new Vector2(110));
        exit.ShapeChild("Back", new Vector2(55), new Vector2(110), ShapeKind.RoundedRectangle, Palette.PanelLight, 34);
        foreach (var angle in new[] { 45f, -45f })
        {
            var bar = exit.ShapeChild("Bar", new Vector2(55), new Vector2(56, 12), ShapeKind.RoundedRectangle, Color.White, 6);
            bar.Rotation = angle;
        }

        exit.AddComponent<Button>().AddListener(script.ExitMethod);
        var title = root.LabelChild("Title", new Vector2(540, 84), new Vector2(600, 90), "KORVELLA", 64, Palette.Text,
            FontWeight.Black);
        title.Shadow = new Vector2(0, 4);
        return (exit, title.Node);
    }
}
