namespace Korvella.Server.Tokens;

/// <summary>The verdict on a realtime token: whose it is, or why it is refused.</summary>
public sealed record RealtimeTokenCheck(string? AccountId, RealtimeTokenRefusal Refusal)
{
    public bool IsValid => Refusal == RealtimeTokenRefusal.None;

    public static RealtimeTokenCheck Accepted(string accountId) => new(accountId, RealtimeTokenRefusal.None);

    public static RealtimeTokenCheck Refused(RealtimeTokenRefusal why) => new(null, why);
}
