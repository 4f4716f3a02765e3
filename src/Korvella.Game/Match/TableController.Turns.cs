using Korvella.Engine;
using Korvella.Engine.Scene;
using Korvella.Game.Table;
using Korvella.Rules;
using Korvella.Rules.Match;

namespace Korvella.Game.Match;

public sealed partial class TableController
{
    private readonly HashSet<int> _departed = [];

    private static readonly string[] BlinkNames = ["StartYel", "StartGreen", "StartRed", "StartBlue"];

    /// <summary>The triangle that points at each board position.</summary>
    private Node? TriangleAt(int position) => position < SeatViews.Count ? SeatViews[position].Triangle : null;

    /// <summary>The board position of a seat on this device.</summary>
    public int PositionOf(PlayerObject seat) => seat.View?.Position ?? 0;

    /// <summary>Gives the turn to the seat at <see cref="CurrentPlayerIndex"/>.</summary>
    public void SetTurn()
    {
        if (_seats.Count == 0)
            return;
        stopBlink = false;
        foreach (var seat in _seats)
            seat.Dice?.GetComponent<GameDiceController>()?.EnableDiceShadow();
        var current = _seats[CurrentPlayerIndex];
        current.Dice?.GetComponent<GameDiceController>()?.DisableDiceShadow();
        // Every seat's turn is marked by the triangle at its position, so the table always reads.
        Blink(PositionOf(current));
        if (current.Id == MyId)
            SetMyTurn();
        else if (current.IsBot)
            BotTurn();
        else
            SetOpponentTurn();
    }

    public void SetMyTurn()
    {
        MatchModel.Current.IsMyTurn = true;
        Board?.SetMyTurn();
        StartTimer();
    }

    public void SetOpponentTurn()
    {
        if (SoundOn)
            _parts?.OpponentTurnSound.Play();
        MatchModel.Current.IsMyTurn = false;
        StartTimer();
    }

    public void BotTurn()
    {
        if (SoundOn)
            _parts?.OpponentTurnSound.Play();
        MatchModel.Current.IsMyTurn = false;
        StartTimer();
        MatchModel.Current.Board?.BotTurn(true);
    }

    /// <summary>Shows the current seat's countdown and hides the others.</summary>
    public void StartTimer()
    {
        var current = MatchModel.Current.CurrentSeat;
        foreach (var seat in _seats)
            seat.Timer?.SetActive(seat == current);
    }

    public void RestartTimer() => CurrentTimer?.RestartTimer();

    public void PauseTimers() => CurrentTimer?.Pause();

    public void StopTimers()
    {
        foreach (var seat in _seats)
            seat.Timer?.SetActive(false);
    }

    private TurnTimer? CurrentTimer =>
        MatchModel.Current.CurrentSeat?.Timer?.GetComponent<TurnTimer>();

    /// <summary>
    /// Ends the current turn: a computer seat's on every device silently, the local player's with an event.
    /// </summary>
    public void SendFinishTurn()
    {
        var match = TableSession.Current.Match;
        if (FinishWindowActive || match == null || match.IsOver)
            return;
        if (match.Current.IsBot)
        {
            BotDelay();
            return;
        }

        if (match.CurrentSeat != MyIndex)
            return;
        SendEvent((byte)SessionEventCode.NextPlayerTurn, MyIndex);
        var outcome = match.Apply(MatchEvent.HandOn(MyIndex));
        Board?.SetOpponentTurn();
        ShowOutcome(outcome);
    }

    /// <summary>A computer seat's turn ends: every device hands it on the same way.</summary>
    public void BotDelay()
    {
        var match = TableSession.Current.Match;
        if (FinishWindowActive || match == null || !match.Current.IsBot)
            return;
        ShowOutcome(match.Apply(MatchEvent.HandOn(match.CurrentSeat)));
    }

    /// <summary>
    /// A seat's player is gone: its panel says so at once; in the match the departure takes effect
    /// after the events it sent before leaving, and when the turn next comes to its seat.
    /// </summary>
    public void SetPlayerDisconnected(int i)
    {
        // A seat leaves once: a second report of the same departure changes nothing.
        if (i < 0 || i >= _seats.Count || !_departed.Add(i))
            return;
        _requiredToStart--;
        if (FinishWindowActive)
            return;
        PanelOf(_seats[i])?.PlayerLeftRoom();
        _departures.Add(i);
        DrainInbox();
    }

    /// <summary>The room's player-left callback.</summary>
    private void OnPlayerLeft(Platform.Rooms.RoomMember member)
    {
        App.Log.Info("Player disconnected: " + PrintableText.Clean(member.Nickname, NameLimit));
        var index = GetPlayerPosition(member.Nickname);
        if (index >= 0)
            SetPlayerDisconnected(index);
    }

    /// <summary>Shows what the match decided beyond a move's walk: placements, departures, the next turn, the end.</summary>
    internal void ShowOutcome(MatchOutcome outcome)
    {
        if (!outcome.Accepted)
            return;
        var turnPassed = false;
        var passedTo = -1;
        foreach (var change in outcome.Changes)
        {
            var seat = change.Seat >= 0 && change.Seat < _seats.Count ? _seats[change.Seat] : null;
            switch (change.Kind)
            {
                case MatchChangeKind.SentHome:
                    Board?.PawnAt(change.Seat, change.Pawn)?.GoToInitPosition();
                    break;
                case MatchChangeKind.SeatDeparted when seat != null:
                    // The panel said so when the room reported the departure.
                    seat.Dice?.SetActive(false);
                    seat.Timer?.SetActive(false);
                    break;
                case MatchChangeKind.HomeOpened when seat != null:
                    seat.HomeLockObjects?.SetActive(false);
                    break;
                case MatchChangeKind.HomeColumnsOpened:
                    foreach (var s in _seats)
                        s.HomeLockObjects?.SetActive(false);
                    break;
                case MatchChangeKind.SeatPlaced when seat != null:
                    SeatPlaced(seat, change.To);
                    break;
                case MatchChangeKind.TurnPassed:
                    turnPassed = true;
                    passedTo = change.To;
                    break;
            }
        }

        CheckPlayersIfShouldFinishGame();
        // The match may already be further on than the board shows: a turn it has passed on again
        // since is given when that hand-on is shown, so a computer seat never starts twice.
        if (turnPassed && AllPlayersReady && !FinishWindowActive && passedTo == CurrentPlayerIndex)
            SetTurn();
    }

    // ---- blinking triangles ----

    private void Blink(int position)
    {
        for (var p = 0; p < 4; p++)
        {
            if (p == position)
                continue;
            CancelInvoke(BlinkNames[p]);
            TriangleAt(p)?.SetActive(false);
        }

        CancelInvoke(BlinkNames[position]);
        var triangle = TriangleAt(position);
        if (triangle == null)
            return;
        InvokeRepeating(BlinkNames[position], 0, 0.3, () => triangle.SetActive(!triangle.ActiveSelf));
    }

    private void StopAllBlinks()
    {
        for (var p = 0; p < 4; p++)
        {
            CancelInvoke(BlinkNames[p]);
            TriangleAt(p)?.SetActive(false);
        }
    }
}
