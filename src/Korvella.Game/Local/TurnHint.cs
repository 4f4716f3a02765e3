using Korvella.Engine.Components;
using Korvella.Engine.Scene;

namespace Korvella.Game.Local;

/// <summary>One line under the board that tells the player what to do next.</summary>
public sealed class TurnHint : Component
{
    public required GameScript Game { get; init; }
    public required Text Label { get; init; }

    protected override void Update(float deltaTime)
    {
        var g = Game;
        if (g.playerTurn == LocalRules.None)
        {
            Label.Content = "Game over";
            return;
        }

        if (!g.Sides.TryGetValue(g.playerTurn, out var side))
            return;
        // While a pawn walks the line keeps what it said, so it does not flicker between moves.
        if (g.IsMoving)
            return;
        var who = side.SecondLabel.Content;
        if (side.Pawns.Any(p => p.Border.ActiveSelf && p.Button.Interactable))
            Label.Content = $"{who}: pick a glowing pawn (1-4)";
        else if (g.DiceRollButton.Interactable)
            Label.Content = $"{who}: tap the die or press Space";
        else if (g.selectDiceNumAnimation > 0)
            Label.Content = $"{who}: rolled {g.selectDiceNumAnimation}";
    }
}
