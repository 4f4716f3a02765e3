namespace Korvella.Game.Online;

/// <summary>The waiting screen as the room's progress drives it: seats filling, the code, the start and back buttons.</summary>
public interface IWaitingRoomView
{
    void ShowJoinFailed(string reason);

    /// <summary>The room refused the player for want of coins to pay its fee: no waiting, the coins notice.</summary>
    void ShowNotEnoughCoins();

    void ShowRoomCode(string id);

    void UpdateCancelButton();

    void SetPrivateStartPressable(bool pressable);

    void PlayerJoined(int index, string id);

    void PlayerDisconnected(int index);

    /// <summary>The match is starting: there is no going back from the waiting screen.</summary>
    void HideBackButton();
}
