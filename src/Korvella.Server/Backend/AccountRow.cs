/*
 * Carries one accounts row between AccountStore and the login handlers, filled by Dapper through
 * column aliases or built in CreateAsync before the insert.
 */
namespace Korvella.Server.Backend;

/// <summary>One account as stored.</summary>
public sealed class AccountRow
{
    public string Id { get; set; } = "";

    public string? CustomId { get; set; }

    public string? Email { get; set; }

    public string? PasswordHash { get; set; }

    public string? SocialUserId { get; set; }

    public string? DisplayName { get; set; }

    public long CreatedAt { get; set; }
}
