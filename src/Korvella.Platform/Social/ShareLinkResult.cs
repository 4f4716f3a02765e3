namespace Korvella.Platform.Social;

/// <summary>The answer of a link share: the post id, or cancelled, or an error text.</summary>
public sealed record ShareLinkResult(string? PostId, bool IsCancelled, string? Error);
