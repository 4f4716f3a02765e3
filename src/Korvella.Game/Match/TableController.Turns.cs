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

    /// <summary>
    /// The seat whose turn the board shows. The match may be further on (it has decided computer seats'
    /// turns and other devices' events the board has yet to show); the countdown shown is this seat's.
    /// </summary>
    public int ShownTurn { get; private set; }

    /// <summary>Shows the turn of the seat at <see cref="CurrentPlayerIndex"/>.</summary>
    public void SetTurn() => SetTurn(CurrentPlayerIndex);

    /// <summary>
    /// Shows the turn of <paramref name="seatIndex"/>. The local player's die is given only when the
    /// match has the turn at its seat too; a computer seat's turn is played by the match, not here.
    /// </summary>
    public void SetTurn(int seatIndex)
    {
        if (seatIndex < 0 || seatIndex >= _seats.Count)
            return;
        ShownTurn = seatIndex;
        stopBlink = false;
        foreach (var seat in _seats)
            seat.Dice?.GetComponent<GameDiceController>()?.EnableDiceShadow();
        var current = _seats[seatIndex];
        current.Dice?.GetComponent<GameDiceController>()?.DisableDiceShadow();
        // Every seat's turn is marked by the triangle at its position, so the table always reads.
        Blink(PositionOf(current));
        // A device that is back plays its seat again only once the seat is given back.
        if (current.Id == MyId && CurrentPlayerIndex == MyIndex && !current.PlayedByComputer)
            SetMyTurn();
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

    /// <summary>Shows the countdown of the seat whose turn the board shows and hides the others.</summary>
    public void StartTimer()
    {
        for (var i = 0; i < _seats.Count; i++)
            _seats[i].Timer?.SetActive(i == ShownTurn);
    }

    public void RestartTimer() => CurrentTimer?.RestartTimer();

    public void PauseTimers() => CurrentTimer?.Pause();

    public void StopTimers()
    {
        foreach (var seat in _seats)
            seat.Timer?.SetActive(false);
    }

    private TurnTimer? CurrentTimer =>
        ShownTurn < _seats.Count ? _seats[ShownTurn].Timer?.GetComponent<TurnTimer>() : null;

    /// <summary>
    /// Ends the local player's turn with an event; the computer seats that follow play in the match at once.
    /// </summary>
    public void SendFinishTurn()
    {
        var match = TableSession.Current.Match;
        if (FinishWindowActive || match == null || match.IsOver || match.CurrentSeat != MyIndex)
            return;
        SendEvent((byte)SessionEventCode.NextPlayerTurn, MyIndex);
        var outcome = match.Apply(MatchEvent.HandOn(MyIndex));
        PlayComputerSeats();
        Board?.SetOpponentTurn();
        ShowOutcome(outcome);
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
        // The match may already be further on than the board shows: the board shows the turn it passed
        // here, and the local player's die comes when the match has the turn at its seat.
        if (turnPassed && AllPlayersReady && !FinishWindowActive)
            SetTurn(passedTo);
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
