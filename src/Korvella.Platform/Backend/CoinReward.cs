namespace Korvella.Platform.Backend;

/// <summary>What the player earned free coins for; the server decides how many and how often.</summary>
public enum CoinReward
{
    /// <summary>A rewarded video watched to the end.</summary>
    Video,

    /// <summary>The game's page shared on the social network.</summary>
    Share,

    /// <summary>A social friend invited to the game.</summary>
    Invite,

    /// <summary>The name dialog's coin phrase, once per account.</summary>
    Phrase,
}
