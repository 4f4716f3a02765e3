using Korvella.Engine.Scene;
using Korvella.Rules;

namespace Korvella.Game.Match;

/// <summary>
/// Plays the local player's turns by itself (the "autoplay" option of a direct start, for demos
/// and screenshots): it rolls when the die is up and moves the pawn the computer seats would pick.
/// </summary>
public sealed class AutoPlayer : Component
{
    public const float Pause = 0.6f;

    public TableController? Table { get; init; }
    public BoardController? Board { get; init; }

    private float _waited;

    protected override void Update(float deltaTime)
    {
        var gui = Table;
        var board = Board;
        if (gui == null || board == null || gui.FinishWindowActive || gui.Seats.Count == 0)
            return;
        var die = gui.Seats[gui.MyIndex].Dice?.GetComponent<GameDiceController>();
        if (die is not { CanRoll: true } && !board.AllPawns.Any(p => p.IsHighlighted))
        {
            _waited = 0;
            return;
        }

        _waited += deltaTime;
        if (_waited < Pause)
            return;
        _waited = 0;
        if (die is { CanRoll: true })
        {
            die.RollDice();
            return;
        }

        var movable = board.AllPawns.Where(p => p.IsHighlighted).OrderBy(p => p.Index).ToList();
        var best = MoveScore.Best(movable.Select(p => p.GetMoveScore(board.Steps)).ToList());
        movable[best].MakeMove();
    }
}
