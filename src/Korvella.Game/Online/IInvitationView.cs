namespace Korvella.Game.Online;

/// <summary>The private-room invitation dialog as the chat service's messages drive it.</summary>
public interface IInvitationView
{
    void ShowInvitation(int type, string name, int fee, string room, int table);

    /// <summary>The device is back on the master server (out of any room).</summary>
    void BackOnMaster();
}
