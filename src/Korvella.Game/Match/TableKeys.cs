using Korvella.Engine.Input;
using Korvella.Engine.Scene;

namespace Korvella.Game.Match;

/// <summary>
/// The online table's keys, as on the local board: Space rolls the local player's die while it may be
/// rolled, 1 to 4 move the local player's pawn I to IV while that pawn may move. Nothing happens while
/// a window above the board is open, while the player types, or when the turn is not the player's.
/// </summary>
public sealed class TableKeys : Component
{
    private static readonly Key[] PawnKeys = [Key.D1, Key.D2, Key.D3, Key.D4];

    public required TableController Table { get; init; }

    public required BoardController Board { get; init; }

    /// <summary>Windows over the board (dialogs, the chat, the finish window); while one is open the keys are theirs.</summary>
    public IReadOnlyList<Node> Windows { get; init; } = [];

    protected override void Update(float deltaTime)
    {
        var input = App.Input;
        var gui = Table;
        if (input.IsTyping || gui.FinishWindowActive || gui.Seats.Count == 0 || gui.MyIndex >= gui.Seats.Count
            || Windows.Any(w => w.ActiveInHierarchy))
            return;
        if (input.GetKeyDown(Key.Space)
            && gui.Seats[gui.MyIndex].Dice?.GetComponent<GameDiceController>() is { CanRoll: true } die)
        {
            input.Consume(Key.Space);
            die.RollDice();
        }

        for (var i = 0; i < PawnKeys.Length; i++)
        {
            if (!input.GetKeyDown(PawnKeys[i]))
                continue;
            if (Board.PawnAt(gui.MyIndex, i) is { IsHighlighted: true, IsWalking: false } pawn)
            {
                input.Consume(PawnKeys[i]);
                pawn.MakeMove();
                return;
            }
        }
    }
}
