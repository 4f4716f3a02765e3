using Korvella.Engine.Components;
using Korvella.Engine.Scene;

namespace Korvella.Game.Local;

/// <summary>One line under the board that tells the player what to do next.</summary>
public sealed class TurnHint : Component
{
    /// <summary>How long "no move" stays up after the turn has passed, so the next player sees why.</summary>
    public const double NoMoveHold = 1.5;

    private string? _noMove;
    private double _noMoveUntil = double.PositiveInfinity;

    public required LocalGameController Game { get; init; }
    public required Text Label { get; init; }

    /// <summary>True while the die still tumbles; the roll is only told once it has landed.</summary>
    public Func<bool> DieTumbling { get; init; } = () => false;

    protected override void Update(float deltaTime)
    {
        var g = Game;
        if (g.PlayerTurn == LocalRules.None)
        {
            Label.Content = "Game over";
            return;
        }

        if (!g.Sides.TryGetValue(g.PlayerTurn, out var side))
            return;
        // While a pawn walks the line keeps what it said, so it does not flicker between moves.
        if (g.IsMoving)
            return;
        var who = side.SecondLabel.Content;
        var v = g.RolledValue;
        if (side.Pawns.Any(p => p.Border.ActiveSelf && p.Button.Interactable))
        {
            Label.Content = $"{who}: pick a glowing pawn (1-4)";
        }
        else if (g.DiceRollButton.Interactable)
        {
            // A turn that passed without a move keeps its word up a while, until the next roll.
            if (_noMove != null)
            {
                if (double.IsPositiveInfinity(_noMoveUntil))
                    _noMoveUntil = App.Time + NoMoveHold;
                if (App.Time < _noMoveUntil)
                {
                    Label.Content = _noMove;
                    return;
                }

                _noMove = null;
            }

            Label.Content = $"{who}: tap the die or press Space";
        }
        else if (v > 0)
        {
            _noMove = null;
            _noMoveUntil = double.PositiveInfinity;
            if (DieTumbling())
            {
                Label.Content = $"{who}: rolling...";
            }
            else if (side.Pawns.Any(p => LocalRules.CanMove(p.Steps, side.PathLength, v)))
            {
                Label.Content = $"{who}: rolled {v}";
            }
            else
            {
                _noMove = $"{who}: rolled {v}, no move";
                Label.Content = _noMove;
            }
        }
    }
}
