namespace Korvella.Server.Grains;

/// <summary>A connection inside a lobby: it hears every new room list.</summary>
public interface ILobbyObserver : IGrainObserver
{
    /// <summary>A finished room list frame.</summary>
    void OnRoomList(Immutable<byte[]> frame);
}
