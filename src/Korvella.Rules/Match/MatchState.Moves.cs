namespace Korvella.Rules.Match;

public sealed partial class MatchState
{
    /// <summary>The cell a seat's path index stands for: a track cell, or one of that seat's own home cells.</summary>
    public int CellOf(int seat, int position) =>
        BoardPath.TrackCellOf(_seats[seat].Corner, position) is >= 0 and var track
            ? track
            : BoardPath.TrackLength + seat * (BoardPath.HomeColumnLength + 1) + (position - BoardPath.TrackCellsOnPath);

    /// <summary>Whether a seat's path index is a safe cell: no captures, and joints come apart there.</summary>
    public bool IsSafe(int seat, int position) => BoardPath.IsSafeOnPath(_seats[seat].Corner, position);

    /// <summary>The pawns on a cell in the order they arrived, as (seat, pawn).</summary>
    public IReadOnlyList<(int Seat, int Pawn)> PawnsOn(int cell)
    {
        var here = new List<(int Seat, int Pawn, long Arrival)>();
        for (var s = 0; s < _seats.Count; s++)
        {
            for (var p = 0; p < 4; p++)
            {
                var pawn = _seats[s].Pawns[p];
                if (!pawn.InBase && CellOf(s, pawn.Position) == cell)
                    here.Add((s, p, pawn.Arrival));
            }
        }

        here.Sort((a, b) => a.Arrival.CompareTo(b.Arrival));
        return here.Select(x => (x.Seat, x.Pawn)).ToList();
    }

    /// <summary>The pawns on the cell under a seat's path index, as the rules see them.</summary>
    public IReadOnlyList<CellOccupant> OccupantsAt(int seat, int position) =>
        PawnsOn(CellOf(seat, position))
            .Select(x => new CellOccupant(x.Seat, _seats[x.Seat].Pawns[x.Pawn].InJoint)).ToList();

    public PawnOnPath PawnOnPath(int seat, int pawn)
    {
        var p = _seats[seat].Pawns[pawn];
        return new PawnOnPath(seat, p.InBase, p.Position, p.InJoint);
    }

    /// <summary>Whether the seat's pawn may move by the value under the movement rule.</summary>
    public bool CanMove(int seat, int pawn, int value)
    {
        if (seat < 0 || seat >= _seats.Count || pawn is < 0 or > 3 || value is < 1 or > 6)
            return false;
        var locked = HomeLocked && !_seats[seat].CanEnterHome;
        return MovementRule.CanMove(PawnOnPath(seat, pawn), value, BoardPath.PathLength, locked,
            i => OccupantsAt(seat, i));
    }

    /// <summary>The seat's pawns that may move by the value, by pawn index.</summary>
    public IReadOnlyList<int> MovablePawns(int seat, int value) =>
        Enumerable.Range(0, 4).Where(p => CanMove(seat, p, value)).ToList();

    /// <summary>
    /// The pawn the seat moves without choosing, or -1 when it must choose (or cannot move): the only
    /// movable pawn, or for a movable joint and nothing else its following pawn.
    /// </summary>
    public int OnlyMove(int seat, int value)
    {
        var movable = MovablePawns(seat, value);
        if (movable.Count == 1)
            return movable[0];
        if (movable.Count == 2 && _seats[seat].Pawns[movable[1]] is { InJoint: true } last)
            return last.Leads ? last.Partner : movable[1];
        return -1;
    }

    /// <summary>The computer seats' liking for a move (see <see cref="MoveScore"/>).</summary>
    public int Score(int seat, int pawn, int value) =>
        MoveScore.Score(PawnOnPath(seat, pawn), value, Mode, _seats[seat].CanEnterHome, BoardPath.PathLength,
            i => i >= 0 && i < BoardPath.PathLength && IsSafe(seat, i), i => OccupantsAt(seat, i));

    /// <summary>The pawn a computer seat picks when it has a choice: the best score, the earliest on a tie.</summary>
    public int BestMove(int seat, int value)
    {
        var movable = MovablePawns(seat, value);
        var best = MoveScore.Best(movable.Select(p => Score(seat, p, value)).ToList());
        return best < 0 ? -1 : movable[best];
    }

    /// <summary>The current computer seat's think time before it rolls, from the shared script.</summary>
    public float BotRollDelay => ScriptDelay(BotCursor);

    /// <summary>The value the current computer seat rolls, from the shared script.</summary>
    public int BotRollValue => _botDice.Count == 0 ? 0 : _botDice[(BotCursor + 1) % _botDice.Count];

    /// <summary>The current computer seat's think time before it picks between pawns.</summary>
    public float BotChoiceDelay => ScriptDelay(BotCursor + 1);

    public bool HasBotScript => _botDelays.Count > 0 && _botDice.Count >= _botDelays.Count;

    /// <summary>
    /// What the current computer seat does next, as every device plays it from the shared script: it
    /// rolls the script's value, moves its only pawn or its best one, or hands the turn on (at once when
    /// there is no script). Null when the current seat is not played by the computer (a computer seat, or
    /// one that is away) or the match is over.
    /// </summary>
    public MatchEvent? NextBotEvent()
    {
        if (IsOver || !Current.PlayedByComputer)
            return null;
        if (!HasBotScript)
            return MatchEvent.HandOn(CurrentSeat);
        return Phase switch
        {
            TurnPhase.Rolling => MatchEvent.Roll(CurrentSeat, BotRollValue),
            TurnPhase.Moving => MatchEvent.Move(CurrentSeat,
                OnlyMove(CurrentSeat, Roll) is >= 0 and var only ? only : BestMove(CurrentSeat, Roll), Roll),
            _ => MatchEvent.HandOn(CurrentSeat),
        };
    }

    /// <summary>
    /// The think time the current computer seat waits before <see cref="NextBotEvent"/> on a device: the
    /// script's time before a roll or a choice between pawns, nothing for a forced move, a second before
    /// handing on.
    /// </summary>
    public float NextBotDelay() => Phase switch
    {
        _ when IsOver || !Current.PlayedByComputer || !HasBotScript => 1f,
        TurnPhase.Rolling => BotRollDelay,
        TurnPhase.Moving => OnlyMove(CurrentSeat, Roll) >= 0 ? 0f : BotChoiceDelay,
        _ => 1f,
    };

    private float ScriptDelay(int index) => _botDelays.Count == 0 ? 0 : _botDelays[index % _botDelays.Count];

    private string? ApplyMove(MatchEvent e, List<MatchChange> changes)
    {
        if (TurnCheck(e) is { } wrong)
            return wrong;
        if (Phase != TurnPhase.Moving)
            return Phase == TurnPhase.Rolling ? "the seat has not rolled" : "the seat's turn is over";
        if (e.Value != Roll)
            return $"the seat rolled {Roll}, not {e.Value}";
        if (!CanMove(e.Seat, e.Pawn, e.Value))
            return $"pawn {e.Pawn} cannot move {e.Value} here";
        var seat = _seats[e.Seat];
        // A computer seat that had to choose read one more think time from the script.
        if (seat.PlayedByComputer && OnlyMove(e.Seat, e.Value) < 0)
            BotCursor++;
        var mover = seat.Pawns[e.Pawn];
        int destination;
        if (mover.InBase)
        {
            destination = 0;
            Step(e.Seat, e.Pawn, destination, changes);
        }
        else if (mover.InJoint)
        {
            // The joint moves half the value; the follower lands first, then the pawn that was moved.
            destination = mover.Position + e.Value / 2;
            Step(e.Seat, mover.Partner, destination, changes);
            Step(e.Seat, e.Pawn, destination, changes);
        }
        else
        {
            destination = mover.Position + e.Value;
            Step(e.Seat, e.Pawn, destination, changes);
        }

        Arrive(e.Seat, e.Pawn, destination, changes);
        return null;
    }

    private void Step(int seat, int pawn, int to, List<MatchChange> changes)
    {
        var p = _seats[seat].Pawns[pawn];
        changes.Add(new MatchChange(MatchChangeKind.Moved, seat, pawn, From: p.Position, To: to));
        p.Position = to;
        p.Arrival = ++_arrivals;
    }

    /// <summary>What the arrival does: joints, captures, safe cells, home; then whether the seat rolls again.</summary>
    private void Arrive(int seatIndex, int moved, int position, List<MatchChange> changes)
    {
        var seat = _seats[seatIndex];
        var mover = seat.Pawns[moved];
        var movedAsJoint = mover.InJoint;
        var lead = movedAsJoint && !mover.Leads ? mover.Partner : moved;
        int[] arrivedPawns = movedAsJoint ? [lead, seat.Pawns[lead].Partner] : [moved];

        if (IsSafe(seatIndex, position))
        {
            if (movedAsJoint)
                Dissolve(seatIndex, lead, changes);
        }
        else
        {
            var cell = PawnsOn(CellOf(seatIndex, position));
            if (cell.Count >= 2)
            {
                var occupants = cell.Select(x => new CellOccupant(x.Seat, _seats[x.Seat].Pawns[x.Pawn].InJoint)).ToList();
                var outcome = ArrivalRule.Resolve(occupants, Mode == MyGameMode.Master);
                if (outcome.JointWith >= 0)
                    Join(seatIndex, lead, cell[outcome.JointWith].Pawn, changes);
                foreach (var (s, p) in outcome.Captured.Select(i => cell[i]))
                {
                    AnotherRollDue = true;
                    if (!seat.CanEnterHome)
                    {
                        seat.CanEnterHome = true;
                        changes.Add(new MatchChange(MatchChangeKind.HomeOpened, seatIndex));
                    }

                    if (!_seats[s].Pawns[p].InBase)
                        SendHome(s, p, MatchChangeKind.Captured, changes);
                }
            }
        }

        var home = arrivedPawns.Where(p => seat.Pawns[p].Position == BoardPath.PathLength - 1).ToList();
        foreach (var p in home)
            changes.Add(new MatchChange(MatchChangeKind.Arrived, seatIndex, p));
        if (home.Count > 0)
        {
            var wasPlaced = seat.FinishedPawns >= PawnsNeeded;
            seat.FinishedPawns += home.Count;
            if (!wasPlaced && seat.FinishedPawns >= PawnsNeeded)
            {
                Place(seatIndex, changes);
                EndTurn(changes);
                CheckEnd(changes);
                return;
            }

            AnotherRollDue = true;
        }

        if (AnotherRollDue)
        {
            changes.Add(new MatchChange(MatchChangeKind.AnotherRoll, seatIndex));
            Phase = TurnPhase.Rolling;
            Roll = 0;
            if (seat.PlayedByComputer)
                BotCursor++;
            return;
        }

        EndTurn(changes);
    }

    private void Join(int seat, int lead, int other, List<MatchChange> changes)
    {
        var a = _seats[seat].Pawns[lead];
        var b = _seats[seat].Pawns[other];
        a.Partner = other;
        a.Leads = true;
        b.Partner = lead;
        b.Leads = false;
        changes.Add(new MatchChange(MatchChangeKind.JointFormed, seat, lead, other));
    }

    private void Dissolve(int seat, int lead, List<MatchChange> changes)
    {
        var a = _seats[seat].Pawns[lead];
        var other = a.Partner;
        var b = _seats[seat].Pawns[other];
        a.Partner = b.Partner = -1;
        a.Leads = b.Leads = false;
        changes.Add(new MatchChange(MatchChangeKind.JointDissolved, seat, lead, other));
    }

    /// <summary>Sends a pawn back to its base; a joint partner goes with it.</summary>
    private void SendHome(int seat, int pawn, MatchChangeKind kind, List<MatchChange> changes)
    {
        var p = _seats[seat].Pawns[pawn];
        var partner = p.Partner;
        changes.Add(new MatchChange(kind, seat, pawn, From: p.Position, To: -1));
        p.ToBase();
        if (partner < 0)
            return;
        var q = _seats[seat].Pawns[partner];
        changes.Add(new MatchChange(kind, seat, partner, From: q.Position, To: -1));
        q.ToBase();
    }
}
