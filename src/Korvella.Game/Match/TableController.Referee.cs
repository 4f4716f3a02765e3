using Korvella.Game.Table;
using Korvella.Game.Ui;
using Korvella.Platform.Rooms;
using Korvella.Rules;
using Korvella.Rules.Match;

namespace Korvella.Game.Match;

public sealed partial class TableController
{
    private readonly List<FairRoll> _fairRolls = [];
    private string? _diceSeal;

    /// <summary>
    /// At a fair-dice table, once the match is over and the server told its secret: whether every roll
    /// seen was the one the secret gives. Null before.
    /// </summary>
    public bool? FairDiceVerified { get; private set; }

    /// <summary>
    /// Times this device took up the server's match state: after coming back from a drop, or after the
    /// referee refused one of its events.
    /// </summary>
    public int Resumes { get; private set; }

    /// <summary>
    /// The room's own events: the fair-dice seal and secret, and the match state after a rejoin or a refusal
    /// (the turn clock is the session's, <see cref="TurnClock"/>).
    /// </summary>
    private void OnRefereeEvent(RoomEvent e)
    {
        if (!e.Content.TryGetText(out var text))
            return;
        switch (e.Code)
        {
            case (byte)SessionEventCode.DiceSeal:
                _diceSeal = text;
                break;
            case (byte)SessionEventCode.DiceReveal when _diceSeal != null:
                FairDiceVerified = FairDice.Verify(_diceSeal, text, _fairRolls);
                if (FairDiceVerified == false)
                    App.Log.Warn("The table's revealed dice secret does not give the rolls that were played.");
                break;
            case (byte)SessionEventCode.MatchResume:
                Resume(text);
                break;
            case (byte)SessionEventCode.SeatAway:
                ShowAway(true, text);
                QueueAway(text);
                break;
            case (byte)SessionEventCode.SeatBack:
                ShowAway(false, text);
                NoteReturn(text);
                break;
        }
    }

    public const string TurnRanOutTitle = "Your turn ran out";

    /// <summary>
    /// The room let this seat go (the referee took it out because its turn ran out, or the server gave it
    /// another reason): the match goes on without it, so the player goes back to the menu and is told why
    /// there, with no ad over the notice.
    /// </summary>
    private void OnRemovedFromRoom(RoomRemoval removal)
    {
        App.Log.Info("Taken out of the match: " + removal.Message);
        // Up before the leave, so that the ad the leave asks for gives way to it.
        DialogLayer.instance?.ShowNoticeOnNextScreen(RemovalNotice.TitleOf(removal), RemovalNotice.MessageOf(removal));
        LeaveGame(true);
    }

    private void NoteFairRoll(string text)
    {
        if (_diceSeal != null && MatchPayloads.TryReadFairRoll(text, out var roll) && _fairRolls.Count < 100_000)
            _fairRolls.Add(roll);
    }

    /// <summary>
    /// Back in the room after a drop: the server's state replaces this device's (which missed what
    /// happened meanwhile, and may hold an own step that never reached the room), the board shows it,
    /// and the turn goes on from where the table is.
    /// </summary>
    private void Resume(string json)
    {
        // A text no match can lead to means no resume: the device plays on with its own state.
        if (!MatchState.TryFromJson(json, out var state, out var refusal))
        {
            App.Log.Warn("The room's match state could not be read: " + refusal);
            return;
        }

        if (_seats.Count == 0 && !TakeSeatsFrom(state))
            return;
        if (state.Seats.Count != _seats.Count
            || state.Seats.Select(s => s.Id).Where((id, i) => id != _seats[i].Id).Any())
        {
            App.Log.Warn("The room's match state is of other seats; it is ignored.");
            return;
        }

        Resumes++;
        _inbox.Clear();
        _decided.Clear();
        _thought = 0;
        _departures.Clear();
        _awayChanges.Clear();
        Board?.StopShowing();
        TableSession.Current.Match = state;
        if (Board != null)
            Board.Match = state;
        foreach (var seat in _seats)
            seat.Follow(state);
        Board?.ShowPawns();

        for (var i = 0; i < _seats.Count; i++)
        {
            var seat = _seats[i];
            var held = state.Seats[i];
            seat.HomeLockObjects?.SetActive(state.HomeLocked && !held.CanEnterHome);
            if (held.Place > 0)
                SeatPlaced(seat, held.Place);
            if (held.Left && _departed.Add(i))
            {
                PanelOf(seat)?.PlayerLeftRoom();
                seat.Dice?.SetActive(false);
                seat.Timer?.SetActive(false);
            }
        }

        CheckPlayersIfShouldFinishGame();
        if (FinishWindowActive || state.IsOver)
            return;
        CancelInvoke("WaitForPlayers");
        AllPlayersReady = true;
        var current = state.CurrentSeat;
        // This device may have shown an own step the table never took (a refused move): its die and pawns
        // give the turn up unless the state gives it back.
        if (current != MyIndex)
            Board?.SetOpponentTurn();
        SetTurn(current);
        RestartTimer();
        if (state.Phase == TurnPhase.Moving && current == MyIndex)
        {
            _seats[current].Dice?.GetComponent<GameDiceController>()?.DisableShot();
            Board?.HighlightPawnsToMove(0, state.Roll);
        }
        else if (state.Phase == TurnPhase.Passing && current == MyIndex)
        {
            _seats[current].Dice?.GetComponent<GameDiceController>()?.DisableShot();
            Board?.CheckTurnDelay();
        }

        // The room's referee leaves a player at the turn; should a computer seat have it, it plays on from here.
        PlayComputerSeats();
    }
}
