using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Core;
using Korvella.Game.Online;
using Korvella.Game.Profile;
using Korvella.Game.Table;
using Korvella.Game.Ui;
using Korvella.Platform.Rooms;

namespace Korvella.Game.Lobby;

/// <summary>
/// The private-room code dialog: an eight-digit code, looked up by the room service by exactly that name; an
/// open room that has it is joined when its fee is affordable, and the configuration screen's start follows.
/// </summary>
public sealed class JoinByCodeDialog : Component
{
    public const int CodeLength = 8;

    public required InputField CodeField { get; init; }

    /// <summary>Says a room code has eight digits, while the code is shorter.</summary>
    public required Node CodeTooShortHint { get; init; }

    public required Button JoinButton { get; init; }

    /// <summary>The configuration screen whose start follows a join.</summary>
    public TableSetupController? Configuration { get; init; }

    /// <summary>Shown when no open room has the code.</summary>
    public required Node NotFoundDialog { get; init; }

    protected override void Awake()
    {
        JoinButton.Interactable = false;
        CodeField.AddValueChangedListener(_ => OnValueChanged());
    }

    protected override void OnEnable()
    {
        CodeField.Value = "";
        CodeTooShortHint.SetActive(false);
        JoinButton.Interactable = false;
        CodeField.Focus();
    }

    public void OnValueChanged()
    {
        var shortCode = CodeField.Value.Length < CodeLength;
        CodeTooShortHint.SetActive(shortCode);
        JoinButton.Interactable = !shortCode;
    }

    /// <summary>
    /// Asks the room service for the room of exactly this code (private rooms are never in the lobby's list);
    /// the join button waits for the answer.
    /// </summary>
    public void JoinByRoomID()
    {
        TableChoice.Current.JoinedByCode = true;
        TableChoice.Current.Fee = 0;
        var code = CodeField.Value;
        var session = ITableRooms.Of(App);
        if (session?.RoomClient is not { } rooms)
        {
            App.Log.Info("No room service to look room " + code + " up in");
            ShowFailed();
            return;
        }

        JoinButton.Interactable = false;
        rooms.LookUpRoomAsync(code).DeliverOrFault(App, room => OnLookedUp(session, code, room), e =>
        {
            // Over the service's budget of wrong codes, too: the player sees what a wrong code shows.
            App.Log.Warn("Looking room " + code + " up failed: " + e.Message);
            if (IsDestroyed)
                return;
            OnValueChanged();
            ShowFailed();
        });
    }

    private void OnLookedUp(ITableRooms session, string code, RoomInfo? room)
    {
        if (IsDestroyed)
            return;
        OnValueChanged();
        // A closed or full room is as good as none: the dialog says no open room has the code.
        if (room is not { CanBeJoined: true })
        {
            ShowFailed();
            return;
        }

        TableChoice.Current.Fee = PrivateFee(room.Properties);
        if (TableChoice.Current.Fee <= PlayerProfile.Current.Data.GetCoins())
            session.JoinPrivateRoom(code);
        Configuration?.StartGame();
        WindowTransition.Hide(Node);
    }

    private void ShowFailed()
    {
        NotFoundDialog.SetActive(true);
        NotFoundDialog.BringToFront();
    }

    /// <summary>
    /// The fee the room's creator wrote; a room without one (or with one that is not a number) can never
    /// be afforded, so it is never joined.
    /// </summary>
    public static int PrivateFee(IReadOnlyDictionary<string, EventContent> properties)
    {
        if (!properties.TryGetValue(TableRooms.PrivateFeeProperty, out var fee))
            return int.MaxValue;
        if (!fee.TryGetInteger(out var value) && !(fee.TryGetText(out var text) && int.TryParse(text,
                System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture,
                out value)))
            return int.MaxValue;
        // Another device wrote it: a negative fee would pay the joiner for sitting down.
        return value < 0 ? int.MaxValue : value;
    }
}
