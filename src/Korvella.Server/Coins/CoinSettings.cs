namespace Korvella.Server.Coins;

/// <summary>What the server pays, bound from "Korvella:Coins". The defaults are what the game has always paid.</summary>
public sealed class CoinSettings
{
    /// <summary>The starting coins of an account made with a guest id or an e-mail address.</summary>
    public long WelcomeGuest { get; set; } = 5000;

    /// <summary>The starting coins of an account made by a social sign-in.</summary>
    public long WelcomeSocial { get; set; } = 20000;

    /// <summary>Paid once per account, and once per social member, when an account is linked to the social network.</summary>
    public long SocialLink { get; set; } = 15000;

    /// <summary>A watched rewarded video; the server cannot see the video, so it caps how often a day.</summary>
    public long VideoReward { get; set; } = 250;

    public int VideoRewardsPerDay { get; set; } = 10;

    public long ShareReward { get; set; } = 50;

    public int ShareRewardsPerDay { get; set; } = 5;

    public long InviteReward { get; set; } = 250;

    public int InviteRewardsPerDay { get; set; } = 5;

    /// <summary>
    /// The phrase that, typed as a name, pays <see cref="PhraseReward"/> once per account (a tester's gift);
    /// empty turns it off.
    /// </summary>
    public string Phrase { get; set; } = "korvella-coins";

    public long PhraseReward { get; set; } = 1_000_000;

    /// <summary>
    /// A running match whose room has not told of it for this long was lost with its node, and the fees of its
    /// unpaid seats are given back. A room tells every minute, so this must stay well above a minute.
    /// </summary>
    public TimeSpan LostMatchAfter { get; set; } = TimeSpan.FromMinutes(3);

    /// <summary>How often the server looks for lost matches (and once at start).</summary>
    public TimeSpan LostMatchSweep { get; set; } = TimeSpan.FromMinutes(1);
}
