using Korvella.Engine.Scene;
using Korvella.Rules.Match;

namespace Korvella.Game.Match;

/// <summary>
/// The online board as a view of the match state: the dice and pawn sets of the four positions, the
/// die value being played, the pawns that may move after a roll, and the walks that show each decided
/// move. What a move does is decided by <see cref="MatchState"/> (the computer seats' moves too, see
/// <see cref="TableController"/>); this controller asks it and animates the answer.
/// </summary>
public sealed partial class BoardController : Component, IGameBoard
{
    private PawnController[]? _allPawns;
    private int _walking;

    /// <summary>The dice of the four positions, by position.</summary>
    public IReadOnlyList<Node> Dice { get; init; } = [];

    /// <summary>The pawns of the four positions, by position.</summary>
    public IReadOnlyList<IReadOnlyList<Node>> PawnSets { get; init; } = [];

    /// <summary>The HUD's turn sequencer; none on a board that only shows a match again.</summary>
    public TableController? Table { get; init; }

    /// <summary>
    /// Without a table (a match played again), the board position of each seat: seat s walks the pawns of
    /// <see cref="PawnSets"/>[SeatPositions[s]].
    /// </summary>
    public IReadOnlyList<int> SeatPositions { get; init; } = [];

    /// <summary>The die value shown last: the value the current seat moves by.</summary>
    public int Steps { get; private set; }

    /// <summary>Another device's roll is shown: its value is the one the seat moves by.</summary>
    internal void NoteRoll(int value) => Steps = value;

    /// <summary>The match this board shows (set when the seats are set up).</summary>
    public MatchState? Match { get; internal set; }

    /// <summary>Sixes the current seat rolled in a row this turn.</summary>
    public int SixStepsCount => Match?.SixesInRow ?? 0;

    /// <summary>The current seat's move earns another roll.</summary>
    public bool NextShotPossible => Match?.AnotherRollDue ?? false;

    /// <summary>The computer seats' read position in the shared script.</summary>
    public int BotCounter => Match?.BotCursor ?? 0;

    /// <summary>Raised on every device when a move's walk has ended and its outcome is shown.</summary>
    public event Action? MoveCompleted;

    /// <summary>
    /// Raised on every device when the match has applied a move, before any of it is shown: the match
    /// as it stands then is the same on every device, however far behind its board is.
    /// </summary>
    public event Action? MoveApplied;

    /// <summary>
    /// The pawns of the four positions. Asked every frame (the turn line, the inbox), so the list is
    /// kept once every pawn has its controller.
    /// </summary>
    public IReadOnlyList<PawnController> AllPawns
    {
        get
        {
            if (_allPawns != null)
                return _allPawns;
            var sets = PawnSets;
            var found = sets.SelectMany(set => set).Select(n => n.GetComponent<PawnController>())
                .OfType<PawnController>().ToArray();
            if (found.Length == sets.Sum(set => set.Count))
                _allPawns = found;
            return found;
        }
    }

    /// <summary>True while a pawn walks or a die rolls: other devices' moves wait for the board to settle.</summary>
    public bool IsBusy => AllPawns.Any(p => p.IsWalking)
                          || Dice.Any(d => d.GetComponent<GameDiceController>() is { IsRolling: true });

    protected override void Awake() => MatchModel.Current.Board = this;

    protected override void OnDestroy()
    {
        if (Node.App != null && Node.App.Run(() => MatchModel.Current.Board) == this)
            Node.App.Run(() => MatchModel.Current.Board = null);
    }

    /// <summary>The pawn view of a seat's pawn.</summary>
    public PawnController? PawnAt(int seat, int pawn)
    {
        if (Table == null)
        {
            return seat >= 0 && seat < SeatPositions.Count && SeatPositions[seat] is >= 0 and var position
                   && position < PawnSets.Count && pawn >= 0 && pawn < PawnSets[position].Count
                ? PawnSets[position][pawn].GetComponent<PawnController>()
                : null;
        }

        var seats = Table.Seats;
        if (seats == null || seat < 0 || seat >= seats.Count || pawn < 0 || pawn >= seats[seat].Pawns.Length)
            return null;
        return seats[seat].Pawns[pawn].GetComponent<PawnController>();
    }

    /// <summary>Applies one of this device's own player's events to the match.</summary>
    internal MatchOutcome? Play(MatchEvent e)
    {
        var outcome = Match?.Apply(e);
        if (outcome is { Accepted: false })
            App.Log.Warn($"The match refused {e}: {outcome.Refusal}");
        if (outcome is not { Accepted: true })
            return null;
        NoteApplied(e);
        return outcome;
    }

    /// <summary>The match has applied an event (this device's or a received one).</summary>
    internal void NoteApplied(MatchEvent e)
    {
        if (e.Kind == MatchEventKind.PawnMoved)
            MoveApplied?.Invoke();
    }

    /// <summary>After a roll of the local player settled: find the pawns that may move.</summary>
    public void HighlightPawnsToMove(int player, int steps)
    {
        var gui = Table;
        var seat = MatchModel.Current.CurrentSeat;
        var match = Match;
        if (gui == null || seat == null || match == null)
            return;
        gui.RestartTimer();
        Steps = steps;
        if (match.Phase != TurnPhase.Moving)
        {
            // Three sixes, or nothing can move: the turn is over.
            if (match.SixesInRow < 3)
                gui.PauseTimers();
            Invoke("sendFinishTurnWithDelay", 1.0, SendFinishTurnWithDelay);
            return;
        }

        var current = match.CurrentSeat;
        foreach (var pawn in match.MovablePawns(current, steps))
            PawnAt(current, pawn)?.Highlight(true);

        var only = match.OnlyMove(current, steps);
        if (only >= 0 && PawnAt(current, only) is { } single)
            single.MakeMove();
    }

    /// <summary>The local player's move of a highlighted pawn.</summary>
    internal void PlayLocalMove(PawnController pawn)
    {
        var gui = Table;
        var match = Match;
        if (gui == null || match == null || pawn.PlayerIndex != gui.MyIndex)
            return;
        var value = match.Roll;
        if (Play(MatchEvent.Move(pawn.PlayerIndex, pawn.Index, value)) is not { } outcome)
            return;
        gui.SendEvent((byte)Rules.BoardEventCode.PawnMove, Rules.MatchPayloads.PawnMove(pawn.Index, pawn.PlayerIndex, value));
        MatchModel.Current.DiceRolled = true;
        ShowMove(outcome, local: true);
    }

    /// <summary>
    /// Shows a decided move: the walks, then what the arrival did; after the local player's own move
    /// the turn goes on from here.
    /// </summary>
    internal void ShowMove(MatchOutcome outcome, bool local)
    {
        var gui = Table;
        TableController.stopBlink = true;
        gui?.PauseTimers();
        Unhighlight();
        var walks = outcome.Of(MatchChangeKind.Moved).ToList();
        _walking = walks.Count;
        if (_walking == 0)
        {
            MoveShown(outcome, local);
            return;
        }

        foreach (var walk in walks)
        {
            var pawn = PawnAt(walk.Seat, walk.Pawn);
            if (pawn == null)
            {
                WalkEnded(outcome, local);
                continue;
            }

            pawn.Walk(walk.From, walk.To, () => WalkEnded(outcome, local));
        }
    }

    private void WalkEnded(MatchOutcome outcome, bool local)
    {
        if (--_walking == 0)
            MoveShown(outcome, local);
    }

    private void MoveShown(MatchOutcome outcome, bool local)
    {
        var gui = Table;
        var moved = outcome.Of(MatchChangeKind.Moved).LastOrDefault();
        foreach (var change in outcome.Changes)
        {
            switch (change.Kind)
            {
                case MatchChangeKind.Captured:
                    PawnAt(change.Seat, change.Pawn)?.GoToInitPosition();
                    break;
                case MatchChangeKind.JointFormed or MatchChangeKind.JointDissolved:
                    var joined = change.Kind == MatchChangeKind.JointFormed;
                    PawnAt(change.Seat, change.Pawn)?.ShowJoint(joined);
                    PawnAt(change.Seat, change.Other)?.ShowJoint(joined);
                    break;
            }
        }

        if (PawnAt(moved.Seat, moved.Pawn) is { } mover && moved.To >= 0)
        {
            // The joint that walked is read from the outcome: the match may have moved on since.
            var walkedWith = outcome.Of(MatchChangeKind.Moved)
                .Where(c => c.Seat == moved.Seat && c.Pawn != moved.Pawn && c.To == moved.To)
                .Select(c => PawnAt(c.Seat, c.Pawn)).FirstOrDefault();
            var joined = outcome.Of(MatchChangeKind.JointFormed)
                .Where(c => c.Seat == moved.Seat && (c.Pawn == moved.Pawn || c.Other == moved.Pawn))
                .Select(c => PawnAt(c.Seat, c.Pawn == moved.Pawn ? c.Other : c.Pawn)).FirstOrDefault();
            var dissolved = outcome.Of(MatchChangeKind.JointDissolved)
                .Any(c => c.Seat == moved.Seat && (c.Pawn == moved.Pawn || c.Other == moved.Pawn));
            if ((joined ?? (dissolved ? null : walkedWith)) is { } partner)
            {
                var at = mover.Path[moved.To].AnchoredPosition;
                foreach (var member in new[] { mover, partner })
                {
                    member.Node.Position = at;
                    member.Node.Scale = member.InitScale;
                }
            }
            else
            {
                mover.RepositionPawns(mover.Path[moved.To].Pawns.Count, moved.To);
            }

            if (outcome.Has(MatchChangeKind.Arrived) && (mover.Mc?.SoundOn ?? false))
                mover.HomeSound?.Play();
        }

        MoveCompleted?.Invoke();
        gui?.ShowOutcome(outcome);
        if (gui == null || gui.FinishWindowActive || Match is not { } match || match.IsOver)
            return;
        if (!local)
        {
            gui.RestartTimer();
            return;
        }

        if (outcome.Has(MatchChangeKind.SeatPlaced))
        {
            // A placed seat hands the turn on at once.
            gui.SendFinishTurn();
        }
        else if (outcome.Has(MatchChangeKind.AnotherRoll))
        {
            MatchModel.Current.CurrentSeat?.Dice?.GetComponent<GameDiceController>()?.EnableShot();
            gui.RestartTimer();
        }
        else
        {
            CheckTurnDelay();
        }
    }

    /// <summary>Stops every walk, roll and pending step of the board: what it showed is being replaced.</summary>
    internal void StopShowing()
    {
        foreach (var name in new[] { "sendFinishTurnWithDelay", "CheckTurnDelay" })
            CancelInvoke(name);
        _walking = 0;
        Unhighlight();
        foreach (var die in Dice.Select(d => d.GetComponent<GameDiceController>()).OfType<GameDiceController>())
            die.StopRoll();
        foreach (var pawn in AllPawns)
            pawn.Lift();
    }

    /// <summary>Puts every pawn where the match has it, cells filled in arrival order.</summary>
    internal void ShowPawns()
    {
        if (Match is not { } match)
            return;
        var placed = new List<(long Arrival, PawnController Pawn, PawnState State)>();
        for (var s = 0; s < match.Seats.Count; s++)
        {
            for (var p = 0; p < 4; p++)
            {
                if (PawnAt(s, p) is not { } view)
                    continue;
                var state = match.Seats[s].Pawns[p];
                if (state.InBase)
                    view.PutInBase();
                else
                    placed.Add((state.Arrival, view, state));
            }
        }

        foreach (var (_, view, state) in placed.OrderBy(x => x.Arrival))
            view.PutOn(state.Position);
        foreach (var (_, view, state) in placed)
        {
            view.ShowJoint(state.InJoint);
            view.RepositionPawns(view.Path[state.Position].Pawns.Count, state.Position);
        }
    }

    public void Unhighlight()
    {
        foreach (var pawn in AllPawns)
            pawn.Highlight(false);
    }

    public void SendFinishTurnWithDelay() => Table?.SendFinishTurn();

    /// <summary>Ends the turn a second after the move.</summary>
    public void CheckTurnDelay() => Invoke("CheckTurnDelay", 1.0, SendFinishTurnWithDelay);

    // ---- turn hooks ----

    public void SetMyTurn()
    {
        MatchModel.Current.DiceRolled = false;
        LocalDie?.EnableShot();
    }

    public void SetOpponentTurn()
    {
        MatchModel.Current.DiceRolled = false;
        LocalDie?.DisableShot();
        Unhighlight();
    }

    private GameDiceController? LocalDie => Dice.Count > 0 ? Dice[0].GetComponent<GameDiceController>() : null;
}
