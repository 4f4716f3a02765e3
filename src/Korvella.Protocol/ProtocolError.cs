namespace Korvella.Protocol;

/// <summary>What is wrong with a frame: a code for the peer and a sentence for the log.</summary>
public readonly record struct ProtocolError(ErrorCode Code, string Message)
{
    public override string ToString() => $"{Code}: {Message}";
}
