using System.Globalization;
using Korvella.Engine.Rendering;
using Korvella.Rules;

namespace Korvella.Game.Match;

/// <summary>
/// An offline table is a real match against the computer: the empty opponent slots are filled on
/// this device with computer seats that play from a script generated here, and nothing is sent.
/// </summary>
public static class OfflineTable
{
    /// <summary>The local player's seat id when no account is logged in.</summary>
    public const string LocalPlayerId = "Player";

    /// <summary>Fills the table's empty opponent slots with computer seats and gives them a fresh script.</summary>
    /// <param name="gm">The app's shared state record.</param>
    /// <param name="random">The app's random source.</param>
    /// <param name="avatars">The built-in avatar pictures; a computer seat gets one of them, never the last.</param>
    public static void FillComputerSeats(GameManager gm, Random random, IReadOnlyList<Func<Texture?>>? avatars = null)
    {
        var seats = gm.requiredPlayers is >= 2 and <= 4 ? gm.requiredPlayers : 2;
        while (gm.opponentsIDs.Count < 3)
            gm.opponentsIDs.Add("");
        while (gm.opponentsNames.Count < gm.opponentsIDs.Count)
            gm.opponentsNames.Add("");
        while (gm.opponentsAvatars.Count < gm.opponentsIDs.Count)
            gm.opponentsAvatars.Add(null);
        // Each computer seat wears a different face: draws come from the pictures not yet taken.
        var faces = avatars is { Count: > 1 } ? Enumerable.Range(0, avatars.Count - 1).ToList() : [];
        for (var slot = 0; slot < seats - 1; slot++)
        {
            if (!string.IsNullOrEmpty(gm.opponentsIDs[slot]))
                continue;
            gm.opponentsIDs[slot] = "_BOT" + slot.ToString(CultureInfo.InvariantCulture);
            gm.opponentsNames[slot] = "Guest" + random.Next(100000, 999999).ToString(CultureInfo.InvariantCulture);
            if (faces.Count > 0)
            {
                var pick = random.Next(0, faces.Count);
                gm.opponentsAvatars[slot] = avatars![faces[pick]]();
                faces.RemoveAt(pick);
            }
        }

        var script = BotScript.Generate(random, gm.playerTime);
        if (BotScript.TryExtract(script, gm.playerTime, out var dice, out var delays))
        {
            gm.botDiceValues = dice;
            gm.botDelays = delays;
        }

        gm.firstPlayerInGame = random.Next(0, seats);
    }
}
