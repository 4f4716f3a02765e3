using Korvella.Rules.Match;

namespace Korvella.Game.Match;

public sealed partial class BoardController
{
    /// <summary>
    /// A computer seat's roll: after the script's next think time its die rolls the script's next
    /// value. Every device reads the same script in the same order, so every device plays the same.
    /// </summary>
    public void BotTurn(bool first)
    {
        if (Match is not { HasBotScript: true } match)
        {
            // A table without a script cannot play its computer seats; pass their turns on.
            App.Log.Error("No computer-seat script: the computer seat passes its turn.");
            Invoke("sendFinishTurnWithDelay", 1.0, SendFinishTurnWithDelay);
            return;
        }

        Invoke("RollDiceWithDelay", match.BotRollDelay, RollDiceWithDelay);
    }

    public void RollDiceWithDelay()
    {
        var match = Match;
        var die = MatchModel.Current.CurrentSeat?.Dice?.GetComponent<GameDiceController>();
        if (match == null || die == null)
            return;
        var value = match.BotRollValue;
        if (Play(MatchEvent.Roll(match.CurrentSeat, value)) != null)
            die.RollDiceBot(value);
    }

    /// <summary>
    /// A computer seat's move of <paramref name="pawn"/>, after its think time when <paramref name="delay"/>.
    /// </summary>
    public void MovePawn(PawnController pawn, bool delay)
    {
        if (!delay)
        {
            PlayBotMove(pawn);
            return;
        }

        Invoke("movePawn", Match?.BotChoiceDelay ?? 0, () => PlayBotMove(pawn));
    }

    private void PlayBotMove(PawnController pawn)
    {
        if (Match is { } match && Play(MatchEvent.Move(pawn.PlayerIndex, pawn.Index, match.Roll)) is { } outcome)
            ShowMove(outcome, localOrBot: true);
    }
}
