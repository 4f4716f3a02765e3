using System.Globalization;
using System.Text;

namespace Korvella.Rules;

/// <summary>
/// The computer seats' shared script: 100 die values and 100 think times, written as
/// "3,6,1,...;2.1837,2.441,...". Numbers are always written and read with '.' whatever the culture,
/// so every device reads the same values from the same text.
/// </summary>
public static class BotScript
{
    public const int Entries = 100;

    /// <summary>
    /// A new script drawn from <paramref name="random"/> for a turn of <paramref name="playerTime"/> seconds.
    /// </summary>
    public static string Generate(Random random, float playerTime)
    {
        var text = new StringBuilder();
        for (var i = 0; i < Entries; i++)
        {
            if (i > 0)
                text.Append(',');
            text.Append(random.Next(1, 7).ToString(CultureInfo.InvariantCulture));
        }

        text.Append(';');
        var (low, high) = DelayRange(playerTime);
        for (var i = 0; i < Entries; i++)
        {
            if (i > 0)
                text.Append(',');
            var delay = low + (high - low) * random.NextDouble();
            text.Append(delay.ToString("0.####", CultureInfo.InvariantCulture));
        }

        return text.ToString();
    }

    /// <summary>
    /// The think times' bounds: from the larger of 1.5 s and a tenth of the turn, to an eighth of it.
    /// </summary>
    public static (double Low, double High) DelayRange(float playerTime) =>
        (Math.Max(playerTime / 10.0, 1.5), playerTime * 0.125);

    /// <summary>
    /// Reads a script for turns of <paramref name="playerTime"/> seconds. A text that is not a script
    /// (a missing part, a number that does not parse, a die value outside 1..6, a think time below 0
    /// or longer than a turn, lists of different or zero length) is refused as a whole, so a bad room
    /// property can neither leave the two lists out of step nor keep a computer seat from ever rolling.
    /// </summary>
    public static bool TryExtract(string? data, float playerTime, out List<int> diceValues, out List<float> delays)
    {
        diceValues = [];
        delays = [];
        if (string.IsNullOrEmpty(data))
            return false;
        var parts = data.Split(';');
        if (parts.Length < 2)
            return false;
        var dice = new List<int>();
        foreach (var piece in parts[0].Split(','))
        {
            if (!int.TryParse(piece, NumberStyles.None, CultureInfo.InvariantCulture, out var value)
                || value is < 1 or > 6)
                return false;
            dice.Add(value);
        }

        var times = new List<float>();
        foreach (var piece in parts[1].Split(','))
        {
            if (!float.TryParse(piece, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var value)
                || !float.IsFinite(value) || value < 0 || value > playerTime)
                return false;
            times.Add(value);
        }

        if (dice.Count == 0 || dice.Count != times.Count)
            return false;
        diceValues = dice;
        delays = times;
        return true;
    }
}
