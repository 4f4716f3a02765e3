namespace Korvella.Server.Tokens;

/// <summary>Why a realtime token was refused.</summary>
public enum RealtimeTokenRefusal
{
    None,
    /// <summary>Not a token of this server at all (wrong shape, bad encoding).</summary>
    Malformed,
    /// <summary>Well formed but not signed with this server's key: forged or from another server.</summary>
    BadSignature,
    Expired,
    /// <summary>Issued to another account than the one the connection claims.</summary>
    WrongUser,
    /// <summary>Issued for another realtime application id.</summary>
    WrongApplication,
}
