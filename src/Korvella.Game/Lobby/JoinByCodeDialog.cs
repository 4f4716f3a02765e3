using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Online;
using Korvella.Game.Profile;
using Korvella.Game.Table;
using Korvella.Game.Ui;

namespace Korvella.Game.Lobby;

/// <summary>
/// The private-room code dialog: an eight-digit code, looked up in the lobby's room list; a room that
/// exists is joined when its fee is affordable, and the configuration screen's start follows.
/// </summary>
public sealed class JoinByCodeDialog : Component
{
    public const int CodeLength = 8;

    public Node? inputField;
    public InputField? field;
    public Node? confirmationText;
    public Node? joinButton;
    public Button? join;
    public Node? GameConfiguration;
    public Node? failedDialog;

    protected override void Awake()
    {
        field = inputField?.GetComponent<InputField>();
        join = joinButton?.GetComponent<Button>();
        if (join != null)
            join.Interactable = false;
        field?.AddValueChangedListener(_ => onValueChanged());
    }

    protected override void OnEnable()
    {
        if (field != null)
            field.Value = "";
        confirmationText?.SetActive(false);
        if (join != null)
            join.Interactable = false;
        field?.Focus();
    }

    public void onValueChanged()
    {
        var shortCode = (field?.Value.Length ?? 0) < CodeLength;
        confirmationText?.SetActive(shortCode);
        if (join != null)
            join.Interactable = !shortCode;
    }

    public void JoinByRoomID()
    {
        TableChoice.Current.JoinedByCode = true;
        TableChoice.Current.Fee = 0;
        var code = field?.Value ?? "";
        var session = ITableRooms.Of(App);
        var rooms = session?.RoomClient?.RoomList ?? [];
        App.Log.Info("Rooms count: " + rooms.Count);
        if (rooms.Count == 0)
        {
            App.Log.Info("no rooms!");
            ShowFailed();
            return;
        }

        var found = false;
        foreach (var room in rooms)
        {
            if (!string.Equals(room.Name, code, StringComparison.Ordinal))
                continue;
            found = true;
            var coins = PlayerProfile.Current.Data.GetCoins();
            TableChoice.Current.Fee = PrivateFee(room.Properties);
            if (TableChoice.Current.Fee <= coins)
                session!.JoinPrivateRoom(code);
            GameConfiguration?.GetComponent<TableSetupController>()?.startGame();
            break;
        }

        if (!found)
            ShowFailed();
        else
            WindowTransition.Hide(Node);
    }

    private void ShowFailed()
    {
        failedDialog?.SetActive(true);
        failedDialog?.BringToFront();
    }

    /// <summary>
    /// The fee the room's creator wrote; a room without one (or with one that is not a number) can never
    /// be afforded, so it is never joined.
    /// </summary>
    public static int PrivateFee(IReadOnlyDictionary<string, Korvella.Platform.Rooms.EventContent> properties)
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
