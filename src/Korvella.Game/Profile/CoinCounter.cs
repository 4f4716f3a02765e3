using Korvella.Engine.Components;
using Korvella.Engine.Scene;

namespace Korvella.Game.Profile;

/// <summary>
/// A label showing the player's coins: the only writer of its text, which it sets when the profile says it
/// changed and the coins differ from what it shows, so the label changes once per change and never between
/// two spellings.
/// </summary>
public sealed class CoinCounter : Component
{
    private long? _shown;
    private PlayerProfile? _profile;

    public required Text Label { get; init; }

    /// <summary>Zeros in front up to this many digits (see <see cref="CoinAmount.Format"/>).</summary>
    public int MinimumDigits { get; init; } = 1;

    protected override void Start()
    {
        _profile = PlayerProfile.Of(App);
        _profile.Changed += Show;
        Show();
    }

    protected override void OnDestroy()
    {
        if (_profile != null)
            _profile.Changed -= Show;
    }

    private void Show()
    {
        var coins = _profile!.Coins;
        if (coins == _shown)
            return;
        _shown = coins;
        Label.Content = CoinAmount.Format(coins, MinimumDigits);
    }
}
