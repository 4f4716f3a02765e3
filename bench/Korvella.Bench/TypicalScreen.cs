/*
 * Builds a fixed scene, with no random choice in it, under the root it is given, so that frame
 * timings have the same load from run to run. Build lays out the board first and records the cell
 * positions in a list; BuildSeat then takes that list to place the pawns, and Walk to route them,
 * so the cells must exist before the seats. Walk starts itself again when each move completes,
 * which keeps tweens running for as long as frames are stepped. Image and Label set a node's size,
 * attach the component and hand it back for further settings.
 */
using System.Numerics;
using Korvella.Engine;
using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Engine.Timing;

namespace Korvella.Bench;

/// <summary>
/// A match-like screen of about 300 nodes: a board of cells, pawns that keep walking, seat panels
/// with countdown rings and texts, buttons, looping animators and trigger areas.
/// </summary>
public static class TypicalScreen
{
    public static readonly ShapeKind[] Shapes =
        [ShapeKind.Rectangle, ShapeKind.RoundedRectangle, ShapeKind.Circle, ShapeKind.Ring, ShapeKind.Triangle,
            ShapeKind.Star];

    private static readonly Color[] SeatColours =
        [Color.Hex("#e53935"), Color.Hex("#43a047"), Color.Hex("#fdd835"), Color.Hex("#1e88e5")];

    /// <summary>
    /// Thirteen to a row, 165 cells fill 12 rows and leave 9 in the last. With the other nodes,
    /// Build adds 298 below the root; FrameBenchmarks.Setup throws outside 295 to 305, so a change
    /// to this count usually needs a balancing one elsewhere.
    /// </summary>
    private const int CellCount = 165;

    /// <summary>
    /// Indexed by the button loop in Build, which runs to a literal 6: a shorter list would throw
    /// there.
    /// </summary>
    private static readonly string[] ButtonNames = ["Chat", "Tip", "Info", "Emoji", "Sound", "Exit"];

    public static void Build(App app, Node root)
    {
        Image(root.AddChild("background"), App.CanvasSize, ShapeKind.Rectangle, Color.Hex("#2a1f4a"));

        var board = root.AddChild("board");
        board.Size = new Vector2(1000, 1000);
        board.Rotation = 90;
        Image(board, board.Size, ShapeKind.RoundedRectangle, Color.White).CornerRadius = 24;
        var cells = new List<Vector2>();
        for (var i = 0; i < CellCount; i++)
        {
            // Row and column come from the running index: 30 gives row 2, column 4, at position
            // (344, 192).
            var (row, col) = (i / 13, i % 13);
            var cell = board.AddChild($"cell {row},{col}");
            cell.Anchor = Vector2.Zero;
            cell.Position = new Vector2(40 + col * 76, 40 + row * 76);
            // Neighbours along a row differ in shape, as the index steps through all six kinds,
            // and colours run in diagonals because row and column are added.
            Image(cell, new Vector2(72), Shapes[i % Shapes.Length], SeatColours[(row + col) % 4].Lighter(0.5f));
            // The order of this list is the walking route: Walk steps through its indices.
            cells.Add(cell.Position);
        }

        for (var seat = 0; seat < 4; seat++)
            BuildSeat(app, root, board, seat, cells);

        var bar = root.AddChild("buttons");
        bar.Anchor = new Vector2(0.5f, 1);
        bar.Position = new Vector2(0, -120);
        bar.Size = new Vector2(1000, 140);
        for (var i = 0; i < 6; i++)
        {
            var button = bar.AddChild($"button {i}");
            button.Anchor = new Vector2(0, 0.5f);
            button.Position = new Vector2(90 + i * 165, 0);
            Image(button, new Vector2(150, 110), ShapeKind.RoundedRectangle, Color.Hex("#7e57c2")).CornerRadius = 20;
            button.AddComponent<Button>().AddListener(() => { });
            Label(button.AddChild("label"), button.Size, ButtonNames[i], 32);
        }

        var chat = root.AddChild("chat");
        chat.Anchor = new Vector2(1, 0.5f);
        chat.Position = new Vector2(-200, 0);
        chat.Size = new Vector2(380, 400);
        chat.ClipChildren = true;
        Image(chat, chat.Size, ShapeKind.RoundedRectangle, Color.Black.WithAlpha(0.5f)).CornerRadius = 16;
        for (var i = 0; i < 8; i++)
        {
            var line = Label(chat.AddChild($"line {i}"), new Vector2(360, 44),
                $"Player {i % 4 + 1}: nice move number {i}", 24);
            line.Align = TextAlign.Left;
            // Even lines wrap and odd ones do not, so both ways of laying out text are in the
            // load.
            line.Wrap = i % 2 == 0;
            line.Node.Position = new Vector2(0, -170 + i * 48);
        }

        var title = root.AddChild("title");
        title.Anchor = new Vector2(0.5f, 0);
        title.Position = new Vector2(0, 90);
        Label(title, new Vector2(900, 90), "Prize pool: 12,500 coins", 56).Shadow = new Vector2(3, 3);
    }

    private static void BuildSeat(App app, Node root, Node board, int seat, List<Vector2> cells)
    {
        var colour = SeatColours[seat];
        var panel = root.AddChild($"seat {seat}");
        // Seats 0 and 1 share the upper height and 2 and 3 the lower; odd seats hang from the
        // right edge, which is why the offset below turns negative for them.
        panel.Anchor = new Vector2(seat % 2, seat < 2 ? 0.18f : 0.82f);
        panel.Position = new Vector2(seat % 2 == 0 ? 200 : -200, 0);
        Image(panel, new Vector2(360, 160), ShapeKind.RoundedRectangle, colour.Darker(0.4f)).CornerRadius = 30;

        var avatar = panel.AddChild("avatar");
        avatar.Anchor = new Vector2(0, 0.5f);
        avatar.Position = new Vector2(80, 0);
        Image(avatar, new Vector2(120), ShapeKind.Circle, colour);
        var ring = Image(avatar.AddChild("countdown"), new Vector2(136), ShapeKind.Ring, Color.White);
        ring.Thickness = 10;
        // The ring empties from full over 15 seconds, once: nothing here starts it again.
        app.Tweens.Value(1, 0, 15, Ease.Linear, v => ring.FillAmount = v, ring.Node);

        Label(panel.AddChild("name"), new Vector2(200, 50), $"Player {seat + 1}", 36).Node.Position =
            new Vector2(60, -30);
        Label(panel.AddChild("coins"), new Vector2(200, 40), "1,250", 28).Node.Position = new Vector2(60, 25);
        var crown = panel.AddChild("crown");
        crown.Position = new Vector2(150, -70);
        Image(crown, new Vector2(50), ShapeKind.Star, Color.Hex("#ffca28"));
        // A turn of 360 degrees ends where it began, so the loop shows no jump. The blink and
        // pulse clips below also end on their first value.
        crown.AddComponent<Animator>().AddClip(new AnimationClip("spin", loop: true).Rotation(0, 0).Rotation(2, 360))
            .Play("spin");
        var arrow = panel.AddChild("turn arrow");
        arrow.Position = new Vector2(-200, 0);
        Image(arrow, new Vector2(40), ShapeKind.Triangle, Color.White);
        arrow.AddComponent<Animator>()
            .AddClip(new AnimationClip("blink", loop: true).Alpha(0, 1).Alpha(0.4f, 0.2f).Alpha(0.8f, 1))
            .Play("blink");

        var bubble = panel.AddChild("speech bubble");
        bubble.Position = new Vector2(0, -130);
        Image(bubble, new Vector2(260, 70), ShapeKind.RoundedRectangle, Color.White).CornerRadius = 35;
        var said = Label(bubble.AddChild("said"), bubble.Size, "Good luck, have fun!", 26);
        said.Color = Color.Black;
        said.ShrinkToFit = true;
        var badge = panel.AddChild("place badge");
        badge.Position = new Vector2(-150, -60);
        Image(badge, new Vector2(56), ShapeKind.Circle, Color.Hex("#ffb300"));
        Label(badge.AddChild("place"), badge.Size, $"{seat + 1}", 30);
        Image(panel.AddChild("emoji"), new Vector2(64), ShapeKind.Star, Color.Hex("#ffee58")).Node.Position =
            new Vector2(130, 40);

        var die = panel.AddChild("die");
        // The die sits on the side of the panel facing the middle of the screen: right of it for
        // even seats, left for odd.
        die.Position = new Vector2(200 * (seat % 2 == 0 ? 1 : -1), 110);
        Image(die, new Vector2(100), ShapeKind.RoundedRectangle, Color.White).CornerRadius = 18;
        for (var pip = 0; pip < 5; pip++)
        {
            var dot = die.AddChild($"pip {pip}");
            // Integer division splits the five pips into rows: 0 to 2 get y -20 with x -28, 0 and
            // 28, while 3 and 4 get y 20 with x -28 and 0.
            dot.Position = new Vector2((pip % 3 - 1) * 28, (pip / 3 - 0.5f) * 40);
            Image(dot, new Vector2(18), ShapeKind.Circle, Color.Black);
        }

        die.AddComponent<Animator>().AddClip(new AnimationClip("pulse", loop: true).Scale(0, 1f).Scale(0.3f, 1.1f)
            .Scale(0.6f, 1f, Ease.OutBounce)).Play("pulse");
        die.AddComponent<Button>();

        var home = board.AddChild($"home {seat}");
        home.Anchor = new Vector2(seat % 2 == 0 ? 0.2f : 0.8f, seat < 2 ? 0.2f : 0.8f);
        home.Size = new Vector2(220);
        home.AddComponent<TriggerArea>();

        for (var p = 0; p < 4; p++)
        {
            var pawn = board.AddChild($"pawn {seat}-{p}");
            pawn.Anchor = Vector2.Zero;
            // Pawns are children of the board with the same zero anchor as the cells, so a cell's
            // position can be used as it is. Seat 2's pawn 3 starts at index 2 * 27 + 3 * 5 = 69.
            pawn.Position = cells[(seat * 27 + p * 5) % cells.Count];
            Image(pawn, new Vector2(56), ShapeKind.Circle, colour);
            Image(pawn.AddChild("rim"), new Vector2(62), ShapeKind.Ring, Color.White).Thickness = 5;
            pawn.AddComponent<TriggerArea>().Radius = 26;
            pawn.AddComponent<Button>();
            // Two pawns of each seat walk, eight in all, and the others stand still. The start
            // index must match the one used for the position above, or the first move would set
            // off from the wrong cell.
            if (p < 2)
                Walk(app, pawn, cells, (seat * 27 + p * 5) % cells.Count);
        }
    }

    /// <summary>Keeps a pawn walking a few cells at a time, as during a match.</summary>
    private static void Walk(App app, Node pawn, List<Vector2> cells, int at)
    {
        // Between 2 and 6 steps, worked out from the index so that runs repeat: from 32 it takes 4
        // steps to 36, then 3 to 39.
        var steps = 2 + at % 5;
        var path = new List<Vector2>();
        // Starts at 1 because the pawn already stands on its current cell; the remainder leads
        // from the last cell back to the first.
        for (var i = 1; i <= steps; i++)
            path.Add(cells[(at + i) % cells.Count]);
        // The index passed on is the cell just reached and may grow past the list, since it is
        // wrapped only on lookup.
        app.Tweens.MoveAlong(pawn, path, 600, Ease.OutExpo).OnComplete(() => Walk(app, pawn, cells, at + steps));
    }

    /// <summary>
    /// Call this before reading the node's size: button, bubble and badge labels take theirs from
    /// what is set here.
    /// </summary>
    private static Image Image(Node node, Vector2 size, ShapeKind shape, Color tint)
    {
        node.Size = size;
        var image = node.AddComponent<Image>();
        image.Shape = shape;
        image.Tint = tint;
        return image;
    }

    private static Text Label(Node node, Vector2 size, string content, float fontSize)
    {
        node.Size = size;
        var text = node.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        return text;
    }
}
