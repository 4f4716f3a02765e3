namespace Korvella.Rules.Match;

/// <summary>
/// What a room event stands for: the match event it carries, or why it carries none. A roll the server
/// drew at a fair-dice table also brings the text to relay in place of the request.
/// </summary>
public readonly record struct DecodedRoomEvent(MatchEvent Event, string? Refusal, string? Replacement)
{
    public bool Accepted => Refusal == null;

    public static DecodedRoomEvent Of(MatchEvent e, string? replacement = null) => new(e, null, replacement);

    public static DecodedRoomEvent Refused(string reason) => new(default, reason, null);
}
