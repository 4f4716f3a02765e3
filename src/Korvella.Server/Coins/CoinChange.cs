namespace Korvella.Server.Coins;

/// <summary>What became of a change to a balance, and the balance after it (unchanged when it was refused).</summary>
public sealed record CoinChange(CoinChangeOutcome Outcome, long Balance)
{
    /// <summary>The change is in the ledger: made now, or made before under the same reason and reference.</summary>
    public bool Done => Outcome is CoinChangeOutcome.Applied or CoinChangeOutcome.AlreadyApplied;
}
