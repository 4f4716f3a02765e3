using Korvella.Game.Match;
using Korvella.Game.Services;
using Korvella.Platform.Rooms;

namespace Korvella.Game.Session;

public sealed partial class PlayFabManager
{
    private const string MenuWait = "WaitForLobbyThenMenu";

    /// <summary>The realtime room client once the token has arrived; null before.</summary>
    private IRoomService? RoomClient => null;

    /// <summary>Asks the backend for the realtime token, then connects and reads the own profile.</summary>
    public void GetPhotonToken()
    {
        _backend.GetRealtimeTokenAsync(StaticStrings.PhotonAppID.Trim()).Deliver(App, token =>
        {
            authToken = token;
            getPlayerDataRequest();
        }, error => Warn("Realtime token request failed: " + error));
    }

    /// <summary>Polls until this device is on the master server and in the lobby, then opens the menu.</summary>
    private void WaitForLobbyThenMenu()
    {
        CancelInvoke(MenuWait);
        InvokeRepeating(MenuWait, 0, 0.1, () =>
        {
            if (!isInMaster || !isInLobby)
                return;
            CancelInvoke(MenuWait);
            App.Screens.Load(LoginScreens.MenuScene);
        });
    }

    private void ServiceConnections()
    {
    }

    private void CloseConnections()
    {
    }
}
