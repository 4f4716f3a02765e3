namespace Korvella.Server.Grains;

/// <summary>
/// The referee's answer to one match event: why it was refused (null when it was applied), and for a
/// roll drawn by the server the text to relay instead of the request.
/// </summary>
public readonly record struct RefereeVerdict(string? Refusal, string? Replacement)
{
    public bool Accepted => Refusal == null;
}
