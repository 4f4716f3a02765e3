namespace Korvella.Protocol;

/// <summary>
/// Why a connection ended. The server sends it in a <see cref="OpCode.Disconnect"/> frame before it closes.
/// </summary>
public enum DisconnectCause : byte
{
    None = 0,
    ClientDisconnect = 1,
    InvalidAuthentication = 2,
    TokenExpired = 3,
    WrongApplication = 4,
    WrongVersion = 5,
    FrameTooLarge = 6,
    Flooding = 7,
    TooManyErrors = 8,
    SlowReceiver = 9,
    ServerShutdown = 10,
    ServerTimeout = 11,
    BackgroundTimeout = 12,
    ConnectionLost = 13,
    ProtocolError = 14,
    AuthenticationTimeout = 15,
}
