using Korvella.Game.Table;
using Korvella.Rules.Match;

namespace Korvella.Game.Match;

public sealed partial class TableController
{
    /// <summary>
    /// Plays the computer seats in the match as far as they have the turn, at once and in order, the
    /// way the room's referee plays them: every device reads the same script in the same order, so
    /// every device decides the same. Only the board waits for their think times: each decision is
    /// shown after the think time the script gave it, once the board has shown what came before.
    /// A human's next event is therefore always judged against a match that has every computer seat's
    /// turn before it, however far behind this device's board runs.
    /// </summary>
    private void PlayComputerSeats()
    {
        if (TableSession.Current.Match is not { } match)
            return;
        // A script's turn ends after a few events; the bound only guards against a state that never does.
        for (var i = 0; i < 10_000 && match.NextBotEvent() is { } bot; i++)
        {
            var think = match.NextBotDelay();
            var outcome = match.Apply(bot);
            if (!outcome.Accepted)
            {
                App.Log.Error($"The match refused the computer seat's {bot}: {outcome.Refusal}");
                return;
            }

            _decided.Enqueue(new DecidedEvent(bot, outcome, think));
            Board?.NoteApplied(bot);
        }
    }
}
