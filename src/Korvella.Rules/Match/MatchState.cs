namespace Korvella.Rules.Match;

/// <summary>
/// One match as every device holds it: the seats and their pawns, whose turn it is and where that
/// turn stands, the computer seats' place in the shared script. <see cref="Apply"/> takes one event,
/// checks it against the board and either refuses it (changing nothing) or applies it and says what
/// happened. Fed the same events in the same order, two states stay equal; the state can be written
/// out and read back exactly (<see cref="ToJson"/>, <see cref="FromJson"/>).
/// </summary>
public sealed partial class MatchState
{
    private readonly List<SeatState> _seats;
    private readonly List<int> _botDice;
    private readonly List<float> _botDelays;
    private long _arrivals;

    private MatchState(MyGameMode mode, List<SeatState> seats, List<int> botDice, List<float> botDelays)
    {
        Mode = mode;
        _seats = seats;
        _botDice = botDice;
        _botDelays = botDelays;
        HomeLocked = mode != MyGameMode.Classic;
    }

    /// <summary>
    /// A match about to start. <paramref name="seatIds"/> are in seat order (sorted as every device
    /// sorts them); ids that start with "_BOT" are computer seats. <paramref name="secondOnDiagonal"/>
    /// puts the second of two seats in the opposite corner (the table's usual layout) rather than the next.
    /// </summary>
    public static MatchState Start(MyGameMode mode, IReadOnlyList<string> seatIds, int firstSeat,
        IReadOnlyList<int>? botDice = null, IReadOnlyList<float>? botDelays = null, bool secondOnDiagonal = true)
    {
        if (seatIds.Count is < 1 or > 4)
            throw new ArgumentOutOfRangeException(nameof(seatIds), seatIds.Count, "A match has one to four seats.");
        var corners = SeatOrder.Slots(seatIds.Count, 0, secondOnDiagonal);
        var seats = seatIds.Select((id, i) => new SeatState(id, IsBotId(id), corners[i])).ToList();
        var state = new MatchState(mode, seats, [.. botDice ?? []], [.. botDelays ?? []])
        {
            CurrentSeat = firstSeat >= 0 && firstSeat < seats.Count ? firstSeat : 0,
        };
        state.EnterRolling();
        return state;
    }

    /// <summary>Computer seats' ids start with "_BOT".</summary>
    public static bool IsBotId(string id) => id.Contains("_BOT", StringComparison.Ordinal);

    public MyGameMode Mode { get; }

    /// <summary>Home columns stay shut until the seat captures (every variant but the classic one).</summary>
    public bool HomeLocked { get; }

    public IReadOnlyList<SeatState> Seats => _seats;

    public int CurrentSeat { get; private set; }

    public SeatState Current => _seats[CurrentSeat];

    public TurnPhase Phase { get; private set; }

    /// <summary>The value the current seat rolled and may move by (0 when it has not rolled).</summary>
    public int Roll { get; private set; }

    /// <summary>Sixes the current seat rolled in a row this turn; the third ends the turn.</summary>
    public int SixesInRow { get; private set; }

    /// <summary>The current seat's move earns another roll (a six, a capture, an arrival).</summary>
    public bool AnotherRollDue { get; private set; }

    /// <summary>The computer seats' read position in the shared script.</summary>
    public int BotCursor { get; private set; }

    public IReadOnlyList<int> BotDice => _botDice;

    public IReadOnlyList<float> BotDelays => _botDelays;

    /// <summary>Pawns a seat must bring home to be placed: one in the quick variant, else all four.</summary>
    public int PawnsNeeded => Mode == MyGameMode.Quick ? 1 : 4;

    public bool IsOver => Phase == TurnPhase.Over;

    /// <summary>Seats in the order they were placed.</summary>
    public IEnumerable<int> Placings =>
        Enumerable.Range(0, _seats.Count).Where(s => _seats[s].Place > 0).OrderBy(s => _seats[s].Place);

    public int PlayingSeats => _seats.Count(s => s.Playing);

    /// <summary>The index of the seat with that id, or -1.</summary>
    public int SeatOf(string id) => _seats.FindIndex(s => s.Id == id);

    /// <summary>Applies one event, or refuses it and changes nothing.</summary>
    public MatchOutcome Apply(MatchEvent e)
    {
        if (e.Seat < 0 || e.Seat >= _seats.Count)
            return MatchOutcome.Refused($"there is no seat {e.Seat}");
        var changes = new List<MatchChange>();
        var refusal = e.Kind switch
        {
            MatchEventKind.DiceRolled => ApplyRoll(e, changes),
            MatchEventKind.PawnMoved => ApplyMove(e, changes),
            MatchEventKind.PawnRemoved => ApplyRemoval(e, changes),
            MatchEventKind.TurnHandedOn => ApplyHandOn(e, changes),
            MatchEventKind.SeatFinished => CheckFinished(e),
            MatchEventKind.SeatLeft => ApplyLeave(e, changes),
            MatchEventKind.SeatAway => ApplyAway(e, changes),
            MatchEventKind.SeatBack => ApplyBack(e, changes),
            MatchEventKind.SeatGivenBack => ApplyGiveBack(e, changes),
            _ => "unknown event",
        };
        return refusal == null ? MatchOutcome.Applied(changes) : MatchOutcome.Refused(refusal);
    }

    /// <summary>
    /// Whether an event of <paramref name="seat"/> could fit later but not now: true while another
    /// seat has the turn (a device that runs behind keeps such an event until the seat's turn comes).
    /// A seat that can never act again (placed, gone, or the match over) is never "not yet", and a
    /// placement claim, a departure and an away or back are judged at once (see <see cref="CheckFinished"/>).
    /// </summary>
    public bool IsNotYet(int seat, MatchEventKind kind) =>
        seat >= 0 && seat < _seats.Count && kind is not (MatchEventKind.SeatLeft or MatchEventKind.SeatFinished
            or MatchEventKind.SeatAway or MatchEventKind.SeatBack)
        && !IsOver && seat != CurrentSeat && _seats[seat].Playing;

    private string? TurnCheck(MatchEvent e)
    {
        if (IsOver)
            return "the match is over";
        if (e.Seat != CurrentSeat)
            return $"it is seat {CurrentSeat}'s turn, not seat {e.Seat}'s";
        return null;
    }

    private string? ApplyRoll(MatchEvent e, List<MatchChange> changes)
    {
        if (TurnCheck(e) is { } wrong)
            return wrong;
        if (Phase != TurnPhase.Rolling)
            return Phase == TurnPhase.Moving ? "the seat has rolled and not moved" : "the seat's turn is over";
        if (e.Value is < 1 or > 6)
            return $"a die shows 1 to 6, not {e.Value}";
        Roll = e.Value;
        changes.Add(new MatchChange(MatchChangeKind.Rolled, e.Seat, To: e.Value));
        if (e.Value == 6)
        {
            AnotherRollDue = true;
            SixesInRow++;
            if (SixesInRow == 3)
            {
                AnotherRollDue = false;
                EndTurn(changes);
                return null;
            }
        }
        else
        {
            SixesInRow = 0;
            AnotherRollDue = false;
        }

        if (MovablePawns(e.Seat, e.Value).Count == 0)
            EndTurn(changes);
        else
            Phase = TurnPhase.Moving;
        return null;
    }

    private string? ApplyRemoval(MatchEvent e, List<MatchChange> changes)
    {
        if (TurnCheck(e) is { } wrong)
            return wrong;
        if (e.Pawn is < 0 or > 3)
            return $"there is no pawn {e.Pawn}";
        var pawn = _seats[e.Seat].Pawns[e.Pawn];
        if (pawn.InBase)
            return "the pawn is in its base";
        SendHome(e.Seat, e.Pawn, MatchChangeKind.SentHome, changes);
        return null;
    }

    private string? ApplyHandOn(MatchEvent e, List<MatchChange> changes)
    {
        if (TurnCheck(e) is { } wrong)
            return wrong;
        PassTurn(e.Seat, changes);
        return null;
    }

    /// <summary>
    /// A placement claim changes nothing; it only has to be judged alike everywhere. A seat is placed by
    /// its own last pawn home, an event of its own that every device applies before its claim, or as the
    /// last seat playing, by another seat's move or departure that may reach a device after the claim.
    /// Such a device is one whose own seat is already placed (while it plays, no other seat is the last),
    /// so a claim of a seat still playing is taken once any seat has a place. It is refused when the seat
    /// left without a place, or when no seat has one yet: every device that can then receive the claim
    /// has seen all that placed the seat, and it is not placed.
    /// </summary>
    private string? CheckFinished(MatchEvent e)
    {
        var seat = _seats[e.Seat];
        if (seat.Place > 0 || (seat.Playing && _seats.Any(s => s.Place > 0)))
            return null;
        return $"seat {e.Seat} has {seat.FinishedPawns} of {PawnsNeeded} pawns home";
    }

    private string? ApplyLeave(MatchEvent e, List<MatchChange> changes)
    {
        var seat = _seats[e.Seat];
        if (seat.Left || seat.LeavePending)
            return null;
        if (IsOver || seat.Place > 0)
        {
            seat.Left = true;
            seat.Away = false;
            changes.Add(new MatchChange(MatchChangeKind.SeatDeparted, e.Seat));
            // Placed by its move, the seat still holds the turn: gone, it could never hand it on.
            if (!IsOver && e.Seat == CurrentSeat)
                PassTurn(e.Seat, changes);
            return null;
        }

        if (e.Seat != CurrentSeat && PlayingSeats > 2)
        {
            // Applied now, a departure would meet other seats' decisions at different points on
            // different devices; when the turn comes to the seat, every device is at the same point.
            // (One that leaves a single seat playing ends the match, so it can take effect at once.)
            seat.LeavePending = true;
            changes.Add(new MatchChange(MatchChangeKind.DeparturePending, e.Seat));
            return null;
        }

        Depart(e.Seat, changes);
        if (!IsOver)
            PassTurn(e.Seat, changes);
        return null;
    }

    private void Depart(int index, List<MatchChange> changes)
    {
        var seat = _seats[index];
        seat.LeavePending = false;
        seat.Left = true;
        seat.Away = false;
        for (var p = 0; p < 4; p++)
        {
            if (!seat.Pawns[p].InBase)
                SendHome(index, p, MatchChangeKind.SentHome, changes);
        }

        changes.Add(new MatchChange(MatchChangeKind.SeatDeparted, index));
        CheckEnd(changes);
    }

    /// <summary>
    /// Hands the turn from <paramref name="from"/> to the next seat still playing. A seat whose player
    /// has left takes the turn like any other and only then goes: a device that learns of the departure
    /// only once the turn has come to the seat does exactly that, so every device passes the same
    /// boards (and the same dead-board checks) whichever it learnt of the departure first.
    /// </summary>
    private void PassTurn(int from, List<MatchChange> changes)
    {
        var n = _seats.Count;
        var next = from;
        for (var k = 1; k <= n; k++)
        {
            var candidate = (from + k) % n;
            if (_seats[candidate].Playing)
            {
                next = candidate;
                break;
            }
        }

        // A seat placed by its own move, handed on for its away player, is away no more.
        if (!_seats[from].Playing)
            _seats[from].Away = false;
        CurrentSeat = next;
        changes.Add(new MatchChange(MatchChangeKind.TurnPassed, from, To: next));
        OpenHomeColumnsIfStuck(changes);
        EnterRolling();
        if (!_seats[next].LeavePending)
            return;
        Depart(next, changes);
        if (!IsOver)
            PassTurn(next, changes);
    }

    private void EnterRolling()
    {
        Phase = TurnPhase.Rolling;
        Roll = 0;
        SixesInRow = 0;
        AnotherRollDue = false;
        if (Current.PlayedByComputer)
            BotCursor++;
    }

    private void EndTurn(List<MatchChange> changes)
    {
        Phase = TurnPhase.Passing;
        Roll = 0;
        changes.Add(new MatchChange(MatchChangeKind.TurnOver, CurrentSeat));
    }

    private void CheckEnd(List<MatchChange> changes)
    {
        if (IsOver)
            return;
        var playing = Enumerable.Range(0, _seats.Count).Where(s => _seats[s].Playing).ToList();
        if (playing.Count > 1)
            return;
        foreach (var last in playing)
            Place(last, changes);
        foreach (var seat in _seats)
            seat.Away = false;
        Phase = TurnPhase.Over;
        Roll = 0;
        changes.Add(new MatchChange(MatchChangeKind.MatchOver, CurrentSeat));
    }

    private void Place(int seat, List<MatchChange> changes)
    {
        var place = _seats.Count(s => s.Place > 0) + 1;
        _seats[seat].Place = place;
        // A leaver placed last is gone as on a device that learns of the departure after the end.
        var leaver = _seats[seat].LeavePending;
        _seats[seat].LeavePending = false;
        changes.Add(new MatchChange(MatchChangeKind.SeatPlaced, seat, To: place));
        if (!leaver)
            return;
        _seats[seat].Left = true;
        _seats[seat].Away = false;
        changes.Add(new MatchChange(MatchChangeKind.SeatDeparted, seat));
    }

    /// <summary>
    /// With home columns shut, pawns that protect each other or joints that cannot move on odd values
    /// can leave a board on which no seat still playing can move with any value; the turn would then
    /// go round for ever. Every device sees that board at the same hand-on and opens the columns.
    /// </summary>
    private void OpenHomeColumnsIfStuck(List<MatchChange> changes)
    {
        if (!HomeLocked || _seats.All(s => !s.Playing || s.CanEnterHome))
            return;
        for (var s = 0; s < _seats.Count; s++)
        {
            if (!_seats[s].Playing)
                continue;
            for (var value = 1; value <= 6; value++)
            {
                if (MovablePawns(s, value).Count > 0)
                    return;
            }
        }

        foreach (var seat in _seats)
            seat.CanEnterHome = true;
        changes.Add(new MatchChange(MatchChangeKind.HomeColumnsOpened, CurrentSeat));
    }
}
