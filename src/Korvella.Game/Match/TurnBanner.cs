using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Game.Ui;

namespace Korvella.Game.Match;

/// <summary>
/// The line under the board that says whose turn it is and what to do, in the colour of the seat
/// that plays; it also gives the seat panels and triangles their position's colour once drawn.
/// </summary>
public sealed class TurnBanner : Component
{
    public TableController? Table { get; init; }
    public BoardController? Board { get; init; }

    /// <summary>The seat panels' rims and the triangles, by position, that take the position's colour.</summary>
    public IReadOnlyList<Image> Rims { get; init; } = [];

    public IReadOnlyList<Image> Triangles { get; init; } = [];

    private Image? _pill;
    private Text? _text;
    private bool _coloured;

    public string Message => _text?.Content ?? "";

    protected override void Awake()
    {
        var size = Node.Size;
        var pill = Node.Place("Pill", size / 2, size);
        _pill = pill.Shape(ShapeKind.RoundedRectangle, Palette.Panel, size.Y / 2);
        _text = Node.LabelChild("Text", size / 2, size - new Vector2(40, 0), "", 40, Palette.Text, FontWeight.Black);
        _text.ShrinkToFit = true;
        _text.Shadow = new Vector2(0, 3);
    }

    protected override void Update(float deltaTime)
    {
        var gui = Table;
        var board = Board;
        if (gui == null || _text == null || _pill == null)
            return;
        var colours = gui.PositionColours;
        if (!_coloured && colours.Length == 4)
        {
            _coloured = true;
            for (var p = 0; p < 4; p++)
            {
                if (p < Rims.Count)
                    Rims[p].Tint = colours[p];
                if (p < Triangles.Count)
                    Triangles[p].Tint = colours[p].Lighter(0.25f);
            }
        }
        // The turn the board shows: the match may have decided further already.
        var current = gui.ShownTurn < gui.Seats.Count ? gui.Seats[gui.ShownTurn] : null;
        if (gui.FinishWindowActive || current == null || gui.Seats.Count == 0)
        {
            _text.Content = "";
            _pill.Tint = Palette.Panel.WithAlpha(0);
            return;
        }

        if (!gui.AllPlayersReady)
        {
            Show("Waiting for players...", Palette.Panel);
            return;
        }

        var colour = colours.Length == 4 ? colours[gui.PositionOf(current)] : Palette.PanelLight;
        if (current.Id == gui.MyId)
        {
            var die = current.Dice?.GetComponent<GameDiceController>();
            var message = die is { CanRoll: true } ? "Your turn: tap your die!"
                : board != null && board.AllPawns.Any(p => p.IsHighlighted) ? "Tap a glowing pawn to move it"
                : "Your turn";
            Show(message, colour);
            return;
        }

        Show(current.Name + (current.IsBot ? " is thinking..." : "'s turn"), colour);
    }

    private void Show(string message, Color colour)
    {
        _text!.Content = message;
        _pill!.Tint = colour.Darker(0.35f).WithAlpha(0.92f);
    }
}
