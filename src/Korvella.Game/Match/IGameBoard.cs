namespace Korvella.Game.Match;

/// <summary>The hook through which the turn sequencer and the dice drive the board without knowing its type.</summary>
public interface IGameBoard
{
    void SetMyTurn();

    void SetOpponentTurn();
}
