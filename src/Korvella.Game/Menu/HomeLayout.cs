using System.Numerics;
using Korvella.Engine.Scene;
using Korvella.Game.Table;
using Korvella.Rules;

namespace Korvella.Game.Menu;

/// <summary>
/// Small layout rules of the menu's pages: the big tiles move down into the gap when neither reward
/// button is offered, and the configuration screen's table art shows as many seats as the table has.
/// </summary>
internal sealed class HomeLayout : Component
{
    public Node[] tiles = [];
    public Node[] rewards = [];
    public float withRewards;
    public float withoutRewards;
    public Node? twoSeats;
    public Node? fourSeats;

    protected override void Update(float deltaTime)
    {
        var y = rewards.Any(r => r.ActiveSelf) ? withRewards : withoutRewards;
        foreach (var tile in tiles)
        {
            if (tile.Position.Y != y)
                tile.Position = new Vector2(tile.Position.X, y);
        }

        var four = TableChoice.Current.Type == MyGameType.FourPlayer;
        if (twoSeats != null && twoSeats.ActiveSelf == four)
            twoSeats.SetActive(!four);
        if (fourSeats != null && fourSeats.ActiveSelf != four)
            fourSeats.SetActive(four);
    }
}
