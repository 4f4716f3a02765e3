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
    public IReadOnlyList<Node> Tiles { get; init; } = [];
    public IReadOnlyList<Node> Rewards { get; init; } = [];
    public float WithRewards { get; init; }
    public float WithoutRewards { get; init; }
    public Node? TwoSeats { get; init; }
    public Node? FourSeats { get; init; }

    protected override void Update(float deltaTime)
    {
        var y = Rewards.Any(r => r.ActiveSelf) ? WithRewards : WithoutRewards;
        foreach (var tile in Tiles)
        {
            if (tile.Position.Y != y)
                tile.Position = new Vector2(tile.Position.X, y);
        }

        var four = TableChoice.Current.Type == MyGameType.FourPlayer;
        if (TwoSeats != null && TwoSeats.ActiveSelf == four)
            TwoSeats.SetActive(!four);
        if (FourSeats != null && FourSeats.ActiveSelf != four)
            FourSeats.SetActive(four);
    }
}
