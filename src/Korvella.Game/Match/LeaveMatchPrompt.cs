using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Table;
using Korvella.Game.Ui;

namespace Korvella.Game.Match;

/// <summary>
/// "Leave the match?": what a leave button asks before a player who is still playing gives up the
/// seat (and, at a staked table, the entry fee). LEAVE goes on with the leave the button asked for;
/// STAY, or Escape, puts the dialog away and changes nothing. A player who has a place already, or whose
/// match is over, leaves at once: nothing is lost.
/// </summary>
public sealed class LeaveMatchPrompt : Component
{
    public const string Title = "Leave the match?";
    public const string StakedMessage = "You lose your entry fee.";
    public const string UnstakedMessage = "The match goes on without you.";

    private Action? _leave;

    /// <summary>The dialog as built: its window, its message, LEAVE first and STAY second.</summary>
    public required DialogParts Dialog { get; init; }

    public required TableController Table { get; init; }

    public bool IsOpen => Dialog.Window.ActiveSelf;

    /// <summary>Asks before <paramref name="leave"/> runs, unless there is nothing to lose.</summary>
    public void Ask(Action leave)
    {
        if (Table.LocalPlayerPlaced || Table.FinishWindowActive)
        {
            leave();
            return;
        }

        _leave = leave;
        // A table against the computer is played for no stake.
        Dialog.Message.Content = TableSession.Current.Offline ? UnstakedMessage : StakedMessage;
        Dialog.Window.SetActive(true);
        Dialog.Window.BringToFront();
    }

    /// <summary>The top bar's LEAVE button and the back key: the table's own leave.</summary>
    public void AskToLeaveTable() => Ask(() => Table.LeaveGame(false));

    /// <summary>LEAVE: the leave that was asked for.</summary>
    public void Confirm()
    {
        var leave = _leave;
        _leave = null;
        Dialog.Window.SetActive(false);
        leave?.Invoke();
    }

    /// <summary>STAY: the dialog goes, the match goes on.</summary>
    public void Stay()
    {
        _leave = null;
        Dialog.Window.SetActive(false);
    }
}
