using System.Globalization;

namespace Korvella.Game.Match;

public sealed partial class TableController
{
    /// <summary>The friends watching this table, as the room last counted them.</summary>
    public int Watchers { get; private set; }

    /// <summary>"N watching" at the top of the table while anyone watches; a count below 0 is taken as none.</summary>
    private void ShowWatchers(int count)
    {
        Watchers = Math.Max(0, count);
        if (_parts?.Watchers is not { } label)
            return;
        label.Content = Watchers.ToString(CultureInfo.InvariantCulture) + " watching";
        label.Node.SetActive(Watchers > 0);
    }
}
