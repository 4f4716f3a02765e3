namespace Korvella.Platform.Backend;

/// <summary>A failed backend request: a short machine code and a message fit for the log.</summary>
public sealed record BackendError(string Code, string Message)
{
    public override string ToString() => $"{Code}: {Message}";
}
