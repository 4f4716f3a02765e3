using System.Globalization;
using Korvella.Engine.Scene;
using Korvella.Game.Online;
using Korvella.Game.Ui;
using Korvella.Platform.Rooms;

namespace Korvella.Game.Menu;

/// <summary>
/// On the menu after a login: asks once whether a room still keeps this account's seat (its device dropped
/// or was closed mid-match) and offers the way back while its grace lasts. RETURN takes the seat back; LEAVE
/// gives it up for good, and the table goes on without it.
/// </summary>
public sealed class TableReturnOffer : Component
{
    public const string DialogName = "ReturnDialog";
    public const string Title = "Return to your table";

    private HeldSeat? _held;
    private double _left;

    /// <summary>The dialog the menu builder made for the offer.</summary>
    public DialogParts? Dialog { get; set; }

    /// <summary>The seat on offer while the dialog shows; null otherwise.</summary>
    public HeldSeat? Offered => _held;

    protected override void Start() => ITableRooms.Of(App)?.FindHeldSeat(Offer);

    private void Offer(HeldSeat held)
    {
        if (Dialog == null || IsDestroyed)
            return;
        _held = held;
        _left = held.SecondsLeft;
        ShowSeconds();
        Dialog.Window.SetActive(true);
        Dialog.Window.BringToFront();
    }

    protected override void Update(float deltaTime)
    {
        if (_held == null)
            return;
        _left -= deltaTime;
        if (_left > 0)
        {
            ShowSeconds();
            return;
        }

        // The room has let the seat go by now; the offer goes with it.
        Close();
    }

    public void Accept()
    {
        if (Close() is not { } held || ITableRooms.Of(App) is not { } rooms)
            return;
        rooms.ReturnToTable(held.RoomName, why =>
        {
            // After the menu's first frame, which puts away the dialogs of the screen before it.
            if (DialogLayer.instance is { } layer)
                App.Scheduler.After(0.3, () => layer.ShowNotice("Your table is gone",
                    "The match went on without you: " + why), "TableGone", layer.Node);
        });
    }

    public void Decline()
    {
        if (Close() is { } held)
            ITableRooms.Of(App)?.LeaveHeldSeat(held.RoomName);
    }

    private HeldSeat? Close()
    {
        var held = _held;
        _held = null;
        Dialog?.Window.SetActive(false);
        return held;
    }

    private void ShowSeconds()
    {
        if (Dialog == null)
            return;
        var seconds = Math.Max(0, (int)Math.Ceiling(_left)).ToString(CultureInfo.InvariantCulture);
        Dialog.Message.Content = "Your match is still on, and your seat is kept for " + seconds
            + " more seconds. Leaving it gives up your entry fee.";
    }
}
