using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Match;
using Korvella.Game.Profile;

namespace Korvella.Game.Shop;

/// <summary>A coin counter: it looks at the player's coins five times a second and shows a change.</summary>
public sealed class UpdateCoinsFrameValue : Component
{
    public const string Poll = "CheckAndUpdateValue";

    public long currentValue;
    public Text? text;

    protected override void Awake()
    {
        text ??= Node.GetComponent<Text>();
        InvokeRepeating(Poll, 0.2, 0.2, CheckAndUpdateValue);
    }

    public void CheckAndUpdateValue()
    {
        var coins = PlayerProfile.Current.Data.GetCoins();
        if (coins == currentValue)
            return;
        currentValue = coins;
        if (text != null)
            text.Content = coins == 0 ? "0" : CoinText.Format(coins);
    }
}
