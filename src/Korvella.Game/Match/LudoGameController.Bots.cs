namespace Korvella.Game.Match;

public sealed partial class LudoGameController
{
    /// <summary>
    /// A computer seat's roll: after the script's next think time its die rolls the script's next
    /// value. Every device reads the same script in the same order, so every device plays the same.
    /// </summary>
    public void BotTurn(bool first)
    {
        if (first)
            SixStepsCount = 0;
        var gm = GameManager.Instance;
        var n = gm.botDelays.Count;
        if (n == 0 || gm.botDiceValues.Count < n)
        {
            // A table without a script cannot play its computer seats; pass their turns on.
            App.Log.Error("No computer-seat script: the computer seat passes its turn.");
            Invoke("sendFinishTurnWithDelay", 1.0, sendFinishTurnWithDelay);
            return;
        }

        var c = botCounter;
        Invoke("RollDiceWithDelay", gm.botDelays[(c + 1) % n], RollDiceWithDelay);
        botCounter = c + 1;
    }

    public void RollDiceWithDelay()
    {
        var gm = GameManager.Instance;
        var n = gm.botDelays.Count;
        var die = gm.currentPlayer?.dice?.GetComponent<GameDiceController>();
        if (n == 0 || die == null)
            return;
        die.RollDiceBot(gm.botDiceValues[(botCounter + 1) % n]);
    }

    /// <summary>
    /// A computer seat's move of <paramref name="pawn"/>, after its think time when <paramref name="delay"/>.
    /// </summary>
    public void movePawn(LudoPawnController pawn, bool delay)
    {
        if (!delay)
        {
            pawn.MakeMovePC();
            return;
        }

        var gm = GameManager.Instance;
        var n = gm.botDelays.Count;
        var wait = n == 0 ? 0 : gm.botDelays[(botCounter + 1) % n];
        Invoke("movePawn", wait, () =>
        {
            botCounter++;
            pawn.MakeMovePC();
        });
    }
}
