namespace Korvella.Server.Backend;

/// <summary>One key of an account's user data: its value, who may read it, and when it last changed.</summary>
public sealed record UserDataRecord(string Value, string Permission, DateTimeOffset LastUpdated);
