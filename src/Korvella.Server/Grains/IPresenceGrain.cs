namespace Korvella.Server.Grains;

/// <summary>
/// One user's presence, keyed by application and user id: the status, the user's chat connections
/// (which receive private messages) and the connections that follow the user.
/// </summary>
public interface IPresenceGrain : IGrainWithStringKey
{
    /// <summary>Registers one chat connection of this user.</summary>
    Task AttachAsync(Guid connection, IPresenceObserver observer, SiloAddress silo);

    /// <summary>A connection of this user closed; with the last one the status becomes offline (0).</summary>
    Task DetachAsync(Guid connection);

    Task SetStatusAsync(byte status);

    /// <summary>
    /// Starts telling <paramref name="observer"/> of every status change; the answer is the status now.
    /// </summary>
    Task<byte> FollowAsync(Guid follower, IPresenceObserver observer, SiloAddress silo);

    Task UnfollowAsync(Guid follower);

    /// <summary>Delivers a private message to every connection of this user; false when there is none.</summary>
    Task<bool> DeliverPrivateAsync(string sender, string text);
}
