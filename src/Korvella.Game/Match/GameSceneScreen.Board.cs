/*
 * Builds the playing area of the match screen: the board with its cells, home locks and pawns, and
 * for each of the four board positions a die, a seat panel, a speech bubble and a pointing
 * triangle. BuildBoard and BuildPositions are the entry points; both store the nodes they make in
 * SceneParts, where other code of the screen finds them. An index there is a board position,
 * whereas the board geometry is asked by corner, and CornerOf converts one into the other. Parts
 * that depend on the state of play start hidden or disabled.
 */
using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Engine.Timing;
using Korvella.Game.Content;
using Korvella.Game.Ui;
using Korvella.Rules;
using static Korvella.Game.Match.GameSceneLayout;

namespace Korvella.Game.Match;

public static partial class GameSceneScreen
{
    /// <summary>The board: its picture (painted with the colours of the first colour turn), cells and pawns.</summary>
    private static Node BuildBoard(SceneParts s)
    {
        var size = new Vector2(BoardPainter.BoardSize);
        // The shadow is a sibling of the board, not its child, so it does not inherit the board's
        // scale. Its size is therefore multiplied by BoardScale here, and a layout that moves or
        // rescales the board has to place the shadow as well.
        s.BoardShadow = s.Root.ShapeChild("BoardShadow", BoardCentre + new Vector2(0, 22), size * BoardScale + new Vector2(30),
            ShapeKind.RoundedRectangle, new Color(0, 0, 0, 0.35f), 50);
        var board = s.Root.Place("GameSpecific", BoardCentre, size);
        // Everything on the board is laid out in BoardPainter units and scaled as one. BoardScale
        // makes the board 1040 canvas units wide, so around x = 540 it spans 20 to 1060.
        board.Scale = new Vector2(BoardScale);
        s.Board = board;
        // Corner colours of colour turn 0; the turn sequencer rotates the picture to the drawn turn.
        var turnZero = BoardColourTable.Colours(0);
        // The list is indexed by corner but the colours by position, so (corner + 1) % 4 undoes
        // CornerOf: corner 3 takes colour 0, the local player's, and corner 0 takes colour 1.
        var corners = Enumerable.Range(0, 4)
            .Select(corner => TableController.ToColor(turnZero[(corner + 1) % 4])).ToList();
        s.BoardPicture = BoardPainter.Paint(board, corners, shadow: false);

        // Each layer has the board's size and centre, so ToBoard coordinates hold unchanged inside
        // it. The pawn layer is added last to lie over the cells and locks.
        var cells = board.Place("Cells", size / 2, size);
        BuildCells(s, cells);
        var locks = board.Place("HomeLocks", size / 2, size);
        for (var position = 0; position < 4; position++)
            s.HomeLocks[position] = BuildHomeLock(locks, position);
        var pawns = board.Place("Pawns", size / 2, size);
        for (var position = 0; position < 4; position++)
            BuildPawns(s, pawns, position);
        return board;
    }

    /// <summary>
    /// Makes one PathCell per track square and strings them into a path for each position. The four
    /// paths share the same track cell objects, so pawns of different seats on one square meet in
    /// one PathCell; home column and house cells are made separately for each position.
    /// </summary>
    private static void BuildCells(SceneParts s, Node layer)
    {
        PathCell Cell(string name, Vector2 grid, bool safe)
        {
            var cell = layer.Place(name, BoardPainter.ToBoard(grid), new Vector2(BoardPainter.Pitch));
            cell.Shape(ShapeKind.Rectangle, Color.Transparent);
            return cell.AddComponent(new PathCell { IsProtectedPlace = safe });
        }

        // Protected track squares are the start and star squares of the four corners. They are
        // collected first because a cell gets its protection when it is made.
        var safeTrack = Enumerable.Range(0, 4)
            .SelectMany(c => new[] { BoardPath.StartIndex(c), BoardPath.StarIndex(c) }).ToHashSet();
        var track = new PathCell[BoardPath.TrackLength];
        for (var i = 0; i < track.Length; i++)
            track[i] = Cell("Cell" + i, BoardGeometry.Centre(BoardGeometry.Track[i]), safeTrack.Contains(i));
        for (var position = 0; position < 4; position++)
        {
            var corner = CornerOf(position);
            var path = new List<PathCell>(BoardPath.PathLength);
            // Walks the shared track from the corner's start square, wrapping at its end. The last
            // step, i = TrackLength - 2, lands two squares before the start, so the square
            // directly before the start is not on this path: there the pawn turns into its home
            // column instead.
            for (var i = 0; i < BoardPath.TrackLength - 1; i++)
                path.Add(track[(BoardPath.StartIndex(corner) + i) % BoardPath.TrackLength]);
            var column = BoardGeometry.HomeColumn(corner);
            for (var i = 0; i < column.Count; i++)
                path.Add(Cell($"Home{position}_{i}", BoardGeometry.Centre(column[i]), false));
            // The final home cell is safe: pawns arriving there never capture or form joints.
            path.Add(Cell($"House{position}", BoardGeometry.HouseCentre(corner), true));
            s.Paths[position] = [.. path];
        }
    }

    /// <summary>
    /// Draws a small padlock from plain shapes on the third cell of the position's home column
    /// (index 2) and returns it hidden. The inner coordinates are relative to the 26-unit icon, so
    /// its middle is (13, 13).
    /// </summary>
    private static Node BuildHomeLock(Node layer, int position)
    {
        var column = BoardGeometry.HomeColumn(CornerOf(position));
        var at = BoardPainter.ToBoard(BoardGeometry.Centre(column[2]));
        var icon = layer.Place("HomeLock" + position, at, new Vector2(26));
        icon.ShapeChild("Halo", new Vector2(13), new Vector2(30), ShapeKind.Circle,
            new Color(0.1f, 0.08f, 0.2f, 0.75f));
        var shackle = icon.Place("Shackle", new Vector2(13, 10), new Vector2(13));
        shackle.Shape(ShapeKind.Ring, Color.Hex("#FFE08A"), thickness: 3);
        icon.ShapeChild("Body", new Vector2(13, 16), new Vector2(17, 12), ShapeKind.RoundedRectangle,
            Color.Hex("#FFC83D"), 3);
        icon.ShapeChild("Hole", new Vector2(13, 16), new Vector2(3, 5), ShapeKind.RoundedRectangle, Palette.TextDark,
            1);
        icon.SetActive(false);
        return icon;
    }

    /// <summary>
    /// Puts a position's four pawns on their base spots. Pawns and PawnParts are appended together,
    /// so index k means the same pawn in both; Tokens finds a pawn's token by its body. The buttons
    /// start disabled, so a pawn cannot be tapped until it is made interactable.
    /// </summary>
    private static void BuildPawns(SceneParts s, Node layer, int position)
    {
        var spots = BoardGeometry.BaseSpots(CornerOf(position));
        for (var k = 0; k < 4; k++)
        {
            var node = layer.Place($"Pawn{position}_{k}", BoardPainter.ToBoard(spots[k]), new Vector2(PawnSize));
            var token = PawnToken.Build(node, Palette.BoardEdge, PawnSize);
            var ring = token.Ring;
            // The "2" badge for a doubled pawn, hidden at first. Its label sits at 0.31 of the
            // pawn size, which is half the badge's 0.62 and so its centre.
            var pair = node.Place("Double", new Vector2(PawnSize / 2, PawnSize / 2 - 1), new Vector2(PawnSize * 0.62f));
            pair.Shape(ShapeKind.Ring, Color.White, thickness: 2.6f);
            pair.LabelChild("Two", new Vector2(PawnSize * 0.31f), new Vector2(PawnSize * 0.62f), "2", 11, Color.White,
                FontWeight.Black).Shadow = new Vector2(0, 1);
            pair.SetActive(false);
            // The token made its ring before the badge was added, so the ring is raised again to
            // stay in front.
            ring.BringToFront();
            node.AddComponent(new Button { Interactable = false, PressFeedback = false });
            s.Pawns[position].Add(node);
            s.PawnParts[position].Add(new PawnParts(node, ring, token.Cap.Node, pair, token.Body));
            s.Tokens[token.Body] = token;
        }
    }

    private static void BuildPositions(SceneParts s)
    {
        // Dice, DieParts and Panels are filled by Add, so this loop must run once, in ascending
        // order, for their indices to equal the positions.
        for (var position = 0; position < 4; position++)
        {
            BuildDie(s, position);
            BuildPanel(s, position);
            BuildBubble(s, position);
            BuildTriangle(s, position);
        }
    }

    /// <summary>
    /// Builds a die as two faces in the same place, one still and one tumbling, under a common
    /// shade. The shade starts visible and the button disabled, so a new die looks dimmed and takes
    /// no taps.
    /// </summary>
    private static void BuildDie(SceneParts s, int position)
    {
        var node = s.Root.Place("Dice" + position, DieAt(position), new Vector2(DieSize));
        var c = new Vector2(DieSize / 2);
        var plate = node.ShapeChild("Plate", c, new Vector2(DieSize + 16), ShapeKind.RoundedRectangle, Palette.Panel,
            38)
            .RequireComponent<Image>();
        node.ShapeChild("PlateShine", c - new Vector2(0, 4), new Vector2(DieSize + 2), ShapeKind.RoundedRectangle,
            new Color(1, 1, 1, 0.16f), 34);
        var value = DieView.BuildFace(node, "Value", DieSize * 0.74f, 1, tumble: false);
        var valueView = value.RequireComponent<DieView>();
        // The still face redraws its pips with each new value, while the tumbling face below is
        // only handed the value.
        value.AddComponent(new DieFace { Draw = v => { valueView.Value = v; valueView.ShowPips(v); } });
        var anim = DieView.BuildFace(node, "Anim", DieSize * 0.74f, 1, tumble: true);
        var animView = anim.RequireComponent<DieView>();
        anim.AddComponent(new DieFace { Draw = v => animView.Value = v });
        // The tumbling face swells to 1.18 and is back at exactly 1 by 0.62, so it ends at the
        // size it began with.
        var roll = new AnimationClip("RollDiceAnimation").Scale(0, 1f).Scale(0.3f, 1.18f, Ease.OutCubic)
            .Scale(0.62f, 1f, Ease.InOutSine);
        anim.AddComponent<Animator>().AddClip(roll);
        anim.AddComponent(new DieRollAnimation { Die = node });
        anim.SetActive(false);
        var shade = node.ShapeChild("Shade", c, new Vector2(DieSize + 16), ShapeKind.RoundedRectangle,
            new Color(0.08f, 0.05f, 0.18f, 0.62f), 38);
        var lower = IsLower(position);
        // The arrow sits on the die's board side and points at the die. For a lower position it is
        // above, at y = -52, turned to point down; for an upper one it is below, at 150 + 52 =
        // 202. The bob moves it 14 units away from the die and back.
        var arrow = node.Place("Arrow", new Vector2(DieSize / 2, lower ? -52 : DieSize + 52), new Vector2(54, 44));
        arrow.Shape(ShapeKind.Triangle, Palette.Highlight);
        arrow.Rotation = lower ? 180 : 0;
        var bob = new AnimationClip("Bob", loop: true)
            .Position(0, arrow.Position).Position(0.35f, arrow.Position + new Vector2(0, lower ? -14 : 14),
                Ease.InOutSine)
            .Position(0.7f, arrow.Position, Ease.InOutSine);
        arrow.AddComponent<Animator>().AddClip(bob).Play("Bob");
        arrow.SetActive(false);
        var button = node.AddComponent(new Button { Interactable = false });
        s.Dice.Add(node);
        s.DieParts.Add(new DieParts(node, value, anim, shade, arrow, plate, button));
    }

    /// <summary>
    /// Builds a seat's panel. Glow, rim, avatar, timer and name hang under Main; crown, place badge
    /// and the two overlays are Main's siblings, so hiding or fading Main leaves them untouched.
    /// </summary>
    private static void BuildPanel(SceneParts s, int position)
    {
        var panel = s.Root.Place("Player" + position, PanelAt(position), new Vector2(AvatarSize + 60));
        var c = panel.Size / 2;
        var main = panel.Place("Main", c, panel.Size);
        main.ShapeChild("Glow", c, new Vector2(AvatarSize + 40), ShapeKind.Circle, new Color(0, 0, 0, 0.35f));
        var rim = main.ShapeChild("Rim", c, new Vector2(AvatarSize + 18), ShapeKind.Circle, Palette.PanelLight)
            .RequireComponent<Image>();
        var avatarNode = main.Place("Avatar", c, new Vector2(AvatarSize));
        var avatar = avatarNode.Shape(ShapeKind.Circle, Color.Hex("#D9D4E6"));
        avatar.PreserveAspect = true;
        avatar.ClipCircle = true;
        // Without an installed picture the avatar stays a plain disc in the colour set above.
        if (AssetPictures.TryAvatar(s.App, 0) is { } fallback)
            avatar.Texture = fallback;
        var avatarButton = avatarNode.AddComponent(new Button());
        // Ring and seconds badge are both under this node, so they show and hide together.
        var timer = main.Place("Timer", c, new Vector2(AvatarSize + 34));
        var ring = timer.Shape(ShapeKind.Ring, Palette.Highlight, thickness: 14);
        // The seconds left, on a badge at the ring's lower left, where no place badge or crown goes.
        var badge = timer.Place("SecondsBadge", new Vector2(timer.Size.X * 0.14f, timer.Size.Y * 0.86f), new Vector2(62));
        badge.Shape(ShapeKind.Circle, new Color(0.05f, 0.03f, 0.12f, 0.85f));
        var seconds = badge.LabelChild("Seconds", new Vector2(31), new Vector2(62), "", 34, Palette.Text,
            FontWeight.Black);
        timer.SetActive(false);
        var name = main.LabelChild("Name", new Vector2(c.X, c.Y + AvatarSize / 2 + 40), new Vector2(300, 52), "", 40,
            Palette.Text, FontWeight.Black);
        name.ShrinkToFit = true;
        name.Shadow = new Vector2(0, 3);
        var crown = panel.Place("Crown", new Vector2(c.X, c.Y - AvatarSize / 2 - 18), new Vector2(86, 70));
        crown.Shape(ShapeKind.Star, Palette.Accent).StarPoints = 5;
        crown.ShapeChild("Gem", new Vector2(43, 38), new Vector2(22), ShapeKind.Circle, Color.White.WithAlpha(0.8f));
        crown.SetActive(false);
        var place = panel.Place("Place", new Vector2(c.X + AvatarSize / 2 - 6, c.Y + AvatarSize / 2 - 16),
            new Vector2(64));
        place.ShapeChild("Shadow", new Vector2(32, 36), new Vector2(64), ShapeKind.Circle, new Color(0, 0, 0, 0.35f));
        var disc = place.ShapeChild("Disc", new Vector2(32), new Vector2(64), ShapeKind.Circle, Palette.Accent)
            .RequireComponent<Image>();
        var placeText = place.LabelChild("Number", new Vector2(32), new Vector2(64), "1", 38, Palette.TextDark,
            FontWeight.Black);
        place.SetActive(false);
        // This overlay and the next have the avatar's size and centre, so each covers the picture
        // completely but leaves the name below it readable.
        var left = panel.Place("Left", c, new Vector2(AvatarSize));
        left.Shape(ShapeKind.Circle, new Color(0.05f, 0.03f, 0.12f, 0.75f));
        left.LabelChild("Caption", new Vector2(AvatarSize / 2), new Vector2(AvatarSize), "LEFT", 40, Palette.Text,
            FontWeight.Black);
        left.SetActive(false);
        // A seat whose device dropped: its grace counts down over the avatar until it is back or gone.
        var away = panel.Place("Away", c, new Vector2(AvatarSize));
        away.Shape(ShapeKind.Circle, new Color(0.05f, 0.03f, 0.12f, 0.7f));
        var awayCaption = away.LabelChild("Caption", new Vector2(AvatarSize / 2, AvatarSize / 2 - 18),
            new Vector2(AvatarSize - 12, 40), "RECONNECTING", 26, Palette.Text, FontWeight.Black);
        awayCaption.ShrinkToFit = true;
        var awaySeconds = away.LabelChild("Seconds", new Vector2(AvatarSize / 2, AvatarSize / 2 + 24),
            new Vector2(AvatarSize, 48), "", 40, Palette.Accent, FontWeight.Black);
        away.SetActive(false);
        s.Panels.Add(new PanelParts(panel, main, rim, avatar, avatarButton, timer, ring, name, crown, place, placeText,
            disc, left, away, awaySeconds, seconds));
    }

    /// <summary>
    /// Builds a position's bubble with a text and an emoji node at the same centre; they would
    /// overlap if both were shown, so the emoji starts hidden.
    /// </summary>
    private static void BuildBubble(SceneParts s, int position)
    {
        var size = new Vector2(320, 116);
        var bubble = s.Root.Place("Bubble" + position, BubbleAt(position), size);
        // The tail goes on the edge facing the seat's panel. For position 0 the bubble spans x 140
        // to 460, so a tail at 60 lands on x = 200, near the avatar's centre at 170.
        var tailX = IsLeft(position) ? 60 : size.X - 60;
        var tailAt = new Vector2(tailX, IsLower(position) ? size.Y + 8 : -8);
        var tail = bubble.ShapeChild("Tail", tailAt, new Vector2(34, 26), ShapeKind.Triangle, Color.White);
        tail.Rotation = IsLower(position) ? 180 : 0;
        bubble.ShapeChild("Face", size / 2, size, ShapeKind.RoundedRectangle, Color.White, 40);
        var text = bubble.Place("Text", size / 2, size - new Vector2(30, 10));
        var label = text.Label("", 36, Palette.TextDark, FontWeight.Black);
        label.Wrap = true;
        var emoji = bubble.Place("Emoji", size / 2, new Vector2(92));
        emoji.Shape(ShapeKind.Circle, Palette.Accent).PreserveAspect = true;
        emoji.SetActive(false);
        // Pops up by 0.3, holds, then fades from 2.7 to 3.2.
        var clip = new AnimationClip("MessageBubbleAnimation").Scale(0, 0.2f).Scale(0.2f, 1.06f, Ease.OutCubic)
            .Scale(0.3f, 1f, Ease.InOutSine).Scale(3.2f, 1f).Alpha(0, 1f).Alpha(2.7f, 1f).Alpha(3.2f, 0f, Ease.InQuad);
        var animator = bubble.AddComponent<Animator>().AddClip(clip);
        // The clip ends at alpha 0, so alpha is restored before hiding; otherwise a bubble
        // activated without the clip would be invisible.
        animator.AddEndListener(_ =>
        {
            bubble.Alpha = 1f;
            bubble.SetActive(false);
        });
        bubble.SetActive(false);
        s.Bubbles[position] = bubble;
        s.BubbleTexts[position] = text;
        s.BubbleImages[position] = emoji;
    }

    private static void BuildTriangle(SceneParts s, int position)
    {
        var panel = PanelAt(position);
        // On the outer side of the avatar, pointing at it.
        var at = new Vector2(IsLeft(position) ? 32 : 1048, panel.Y);
        var triangle = s.Root.Place("Triangle" + position, at, new Vector2(46, 54));
        triangle.Shape(ShapeKind.Triangle, Palette.Highlight);
        // An unrotated triangle points up, so a quarter turn aims it inwards at the avatar from
        // either side.
        triangle.Rotation = IsLeft(position) ? 90 : -90;
        triangle.SetActive(false);
        s.Triangles[position] = triangle;
    }
}
