/*
 * Carries one social_users row between SocialStore and its callers; CreatedAt is in Unix
 * milliseconds.
 */
namespace Korvella.Server.Social;

/// <summary>A member of the social network.</summary>
public sealed class SocialUser
{
    public string Id { get; set; } = "";

    public string Name { get; set; } = "";

    public string Email { get; set; } = "";

    public string PasswordHash { get; set; } = "";

    public long CreatedAt { get; set; }
}
