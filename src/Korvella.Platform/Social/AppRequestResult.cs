namespace Korvella.Platform.Social;

/// <summary>The answer of an app request: the request id and its recipients, or cancelled, or an error text.</summary>
public sealed record AppRequestResult(string? RequestId, IReadOnlyList<string> To, bool IsCancelled, string? Error);
