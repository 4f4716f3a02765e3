using System.Globalization;
using Korvella.Engine.Rendering;
using Korvella.Game.Table;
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
    /// <param name="table">The table whose empty seats are filled.</param>
    /// <param name="random">The app's random source.</param>
    /// <param name="avatars">The built-in avatar pictures; a computer seat gets one of them, never the last.</param>
    public static void FillComputerSeats(TableSession table, Random random, IReadOnlyList<Func<Texture?>>? avatars = null)
    {
        var seats = table.RequiredPlayers is >= 2 and <= 4 ? table.RequiredPlayers : 2;
        while (table.OpponentIds.Count < 3)
            table.OpponentIds.Add("");
        while (table.OpponentNames.Count < table.OpponentIds.Count)
            table.OpponentNames.Add("");
        while (table.OpponentAvatars.Count < table.OpponentIds.Count)
            table.OpponentAvatars.Add(null);
        var script = BotScript.Generate(random, table.TurnSeconds);
        if (BotScript.TryExtract(script, table.TurnSeconds, out var dice, out var delays))
        {
            table.BotDiceValues = dice;
            table.BotDelays = delays;
        }

        // Named and pictured as at an online table: from the script and the seat, each seat a different face.
        for (var slot = 0; slot < seats - 1; slot++)
        {
            if (!string.IsNullOrEmpty(table.OpponentIds[slot]))
                continue;
            var id = "_BOT" + slot.ToString(CultureInfo.InvariantCulture);
            table.OpponentIds[slot] = id;
            var look = ComputerSeatLook.Of(table.BotDiceValues, id, avatars?.Count ?? 0);
            table.OpponentNames[slot] = look.Name;
            if (avatars is { Count: > 1 })
                table.OpponentAvatars[slot] = avatars[look.Picture]();
        }

        table.FirstSeat = random.Next(0, seats);
    }
}
