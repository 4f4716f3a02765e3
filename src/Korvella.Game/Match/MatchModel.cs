using Korvella.Engine;
using Korvella.Game.Table;
using Korvella.Rules;

namespace Korvella.Game.Match;

/// <summary>
/// What the online table's views share about the match on screen: the seats' objects, whose turn it is
/// here, the die's state, the board and the turn clock. The match itself is the table session's
/// <see cref="TableSession.Match"/>; this holds only what the views animate from it.
/// </summary>
public sealed class MatchModel
{
    /// <summary>The running app's table views.</summary>
    public static MatchModel Current => Of(App.RequireCurrent);

    public static MatchModel Of(App app) => app.Single<MatchModel>();

    public List<PlayerObject>? Seats { get; set; }

    /// <summary>The seat whose turn it is, as the match has it.</summary>
    public PlayerObject? CurrentSeat =>
        TableSession.Current.Match is { } match && Seats is { } seats && match.CurrentSeat < seats.Count
            ? seats[match.CurrentSeat] : null;

    /// <summary>A seat must capture before its pawns may enter their home column.</summary>
    public bool HomeLocked => TableSession.Current.Match?.HomeLocked ?? TableChoice.Current.Mode != MyGameMode.Classic;

    public bool IsMyTurn { get; set; }

    public bool DiceRolled { get; set; }

    /// <summary>The board the turn sequencer and the die drive.</summary>
    public IGameBoard? Board { get; set; }
}
