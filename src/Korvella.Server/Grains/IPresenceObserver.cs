namespace Korvella.Server.Grains;

/// <summary>A chat connection: it hears status updates of users it follows and private messages to its user.</summary>
public interface IPresenceObserver : IGrainObserver
{
    /// <summary>A finished status-update or private-message frame.</summary>
    void OnFrame(Immutable<byte[]> frame);
}
