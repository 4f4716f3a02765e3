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

    public void JoinByRoomID()
    {
        TableChoice.Current.JoinedByCode = true;
        TableChoice.Current.Fee = 0;
        var code = CodeField.Value;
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
            Configuration?.StartGame();
            break;
        }

        if (!found)
            ShowFailed();
        else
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
