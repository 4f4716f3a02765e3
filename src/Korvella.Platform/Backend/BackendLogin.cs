namespace Korvella.Platform.Backend;

/// <summary>A successful login: the account id, and whether this login created the account.</summary>
public sealed record BackendLogin(string PlayFabId, bool NewlyCreated);
