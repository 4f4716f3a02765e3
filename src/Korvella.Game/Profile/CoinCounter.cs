using Korvella.Engine.Components;
using Korvella.Engine.Scene;

namespace Korvella.Game.Profile;

/// <summary>
/// A label showing the player's coins: the only writer of its text, which it sets when the coins differ from
/// what it shows, so the label changes once per change and never between two spellings.
/// </summary>
public sealed class CoinCounter : Component
{
    private long? _shown;

    public required Text Label { get; init; }

    /// <summary>Zeros in front up to this many digits (see <see cref="CoinAmount.Format"/>).</summary>
    public int MinimumDigits { get; init; } = 1;

    protected override void Update(float deltaTime)
    {
        var coins = PlayerProfile.Current.Coins;
        if (coins == _shown)
            return;
        _shown = coins;
        Label.Content = CoinAmount.Format(coins, MinimumDigits);
    }
}
