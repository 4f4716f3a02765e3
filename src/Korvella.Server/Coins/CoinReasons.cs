namespace Korvella.Server.Coins;

/// <summary>Why a balance changed: the reason column of the ledger. Stored, so never renamed.</summary>
public static class CoinReasons
{
    /// <summary>The balance an account had when the ledger began.</summary>
    public const string Opening = "opening";

    /// <summary>The starting coins of a new account.</summary>
    public const string Welcome = "welcome";

    public const string EntryFee = "entry-fee";
    public const string Prize = "prize";

    /// <summary>An entry fee given back: the match it paid for never ended on the server.</summary>
    public const string Refund = "refund";

    public const string Purchase = "purchase";
    public const string SocialLink = "social-link";
    public const string Video = "video";
    public const string Share = "share";
    public const string Invite = "invite";
    public const string Phrase = "phrase";
}
