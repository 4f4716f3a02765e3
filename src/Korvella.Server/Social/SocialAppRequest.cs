namespace Korvella.Server.Social;

/// <summary>An app request as its recipient sees it.</summary>
public sealed record SocialAppRequest(string Id, string AppId, string FromId, string FromName, string Message,
    long CreatedAt);
