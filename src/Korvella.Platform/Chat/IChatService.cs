using Korvella.Platform.Net;
using Korvella.Protocol;

namespace Korvella.Platform.Chat;

/// <summary>
/// The chat and presence service as the session manager uses it: connect with the backend's token,
/// subscribe to channels, set the own status, follow friends' presence, send private messages.
/// Nothing happens behind the game's back: received frames wait until <see cref="Service"/>, which the
/// game calls once per frame, applies them, raises the callbacks and completes the tasks they answer.
/// </summary>
public interface IChatService
{
    bool IsConnected { get; }

    /// <summary>The authenticated user id ("" before connecting).</summary>
    string UserId { get; }

    event Action? Connected;

    event Action<ConnectionEnd>? Disconnected;

    event Action<IReadOnlyList<string>>? Subscribed;

    /// <summary>A followed user's status (0 offline … 6 playing): once when followed and on every change.</summary>
    event Action<string, int>? StatusUpdated;

    /// <summary>A private message: the sender's user id, stamped by the service, and the text.</summary>
    event Action<string, string>? PrivateMessageReceived;

    Task ConnectAsync(string userId, IReadOnlyDictionary<string, string> authParameters,
        CancellationToken cancellationToken = default);

    /// <summary>Applies what arrived since the last call. Call once per frame on the main loop.</summary>
    void Service();

    Task SubscribeAsync(IReadOnlyList<string> channels, CancellationToken cancellationToken = default);

    /// <summary>Sets the own status, 0 to 6.</summary>
    Task SetOnlineStatusAsync(int status, CancellationToken cancellationToken = default);

    /// <summary>Follows these users' presence.</summary>
    Task AddFriendsAsync(IReadOnlyList<string> userIds, CancellationToken cancellationToken = default);

    Task RemoveFriendsAsync(IReadOnlyList<string> userIds, CancellationToken cancellationToken = default);

    /// <summary>Sends a private message; faults when the target is not connected.</summary>
    Task SendPrivateMessageAsync(string target, string text, CancellationToken cancellationToken = default);

    Task DisconnectAsync();
}
