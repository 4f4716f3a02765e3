namespace Korvella.Server.Grains;

/// <summary>A member's connection as its room sees it: the room hands it finished frames to send.</summary>
public interface IRoomObserver : IGrainObserver
{
    /// <summary>A frame for the client (an event, a member joined or left, a master switch, new flags).</summary>
    void OnFrame(Immutable<byte[]> frame);
}
