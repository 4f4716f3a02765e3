namespace Korvella.Game.Online;

/// <summary>The social sign-in of this run, as the session ends it or asks it for friends to invite.</summary>
public interface ISocialSignIn
{
    void LogOut();

    /// <summary>Removes the sign-in and its node.</summary>
    void Remove();

    void ShowLoading();

    void RequestInvitableFriends();
}
