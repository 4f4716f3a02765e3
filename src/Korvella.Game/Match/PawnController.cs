using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Engine.Timing;
using Korvella.Game.Audio;
using Korvella.Game.Table;
using Korvella.Rules;
using Korvella.Rules.Match;

namespace Korvella.Game.Match;

/// <summary>
/// One pawn of the online board, as a view of the match state: where the state says it stands, its
/// joint, and the walks that show each decided move (to a cell, out of the base or back to it). The
/// screen builder hands over its parts in the initializer before the component is added.
/// </summary>
public sealed partial class PawnController : Component
{
    /// <summary>Seconds of one cell's step of a walk.</summary>
    private const float StepSeconds = 0.13f;

    /// <summary>Seconds of the walk out of the base or back to it.</summary>
    private const float BaseWalkSeconds = 0.25f;

    private int _stepSound;

    public SoundSource? CaptureSound { get; init; }
    public SoundSource? HomeSound { get; init; }

    /// <summary>The pawn's cap, shown while it stands alone.</summary>
    public Node? Top { get; init; }

    /// <summary>The mark of a joint, shown instead of the cap.</summary>
    public Node? DoubleMark { get; init; }

    /// <summary>The ring that shows the pawn may move.</summary>
    public Node? HighlightRing { get; init; }

    public BoardController? Board { get; init; }

    /// <summary>The cells the pawn walks, from its start cell to its final home cell.</summary>
    public PathCell[] Path { get; init; } = [];

    /// <summary>The steps' sounds, played in turn.</summary>
    public SoundSource[] StepSounds { get; init; } = [];

    /// <summary>The pawn's number in its seat (0 to 3).</summary>
    public int Index { get; init; }

    /// <summary>The seat the pawn belongs to (set when the seats are placed).</summary>
    public int PlayerIndex { get; private set; }

    /// <summary>The scale the pawn is drawn at alone, at rest.</summary>
    public Vector2 InitScale { get; private set; } = Vector2.One;

    /// <summary>Where the pawn rests in its base.</summary>
    public Vector2 InitPosition { get; private set; }

    private readonly List<ScheduledStep> _steps = [];
    private Button? _button;

    /// <summary>The holder of the sound-effects switch.</summary>
    public SoundHolder? Mc => SoundHolder.Current;

    /// <summary>A walk (to a cell, out of the base or back to it) is under way.</summary>
    public bool IsWalking { get; private set; }

    /// <summary>The pawn as the match state holds it (none before the seats are set up).</summary>
    public PawnState? State => Board?.Match is { } m && PlayerIndex < m.Seats.Count
        ? m.Seats[PlayerIndex].Pawns[Index]
        : null;

    /// <summary>The pawn's Path index, -1 in the base.</summary>
    public int CurrentPosition => State?.Position ?? -1;

    /// <summary>The pawn has left its base.</summary>
    public bool IsOnBoard => State is { InBase: false };

    /// <summary>The other pawn of its joint, if it is in one.</summary>
    public PawnController? PawnInJoint =>
        State is { Partner: >= 0 and var partner } ? Board?.PawnAt(PlayerIndex, partner) : null;

    /// <summary>The pawn leads its joint.</summary>
    public bool MainInJoint => State?.Leads ?? false;

    /// <summary>The pawn stands on its final home cell.</summary>
    public bool IsHome => Path.Length > 0 && CurrentPosition == Path.Length - 1;

    private bool SoundOn => Mc?.SoundOn ?? false;

    protected override void Awake()
    {
        InitScale = Node.Scale;
        InitPosition = Node.Position;
        _button = Node.GetComponent<Button>();
        if (_button != null)
            _button.Interactable = false;
    }

    protected override void Update(float deltaTime)
    {
        // Every pawn in play writes the roll boost: set while in the base, cleared while on the board.
        GameDiceController.doSix = !IsOnBoard;
    }

    public void SetPlayerIndex(int index) => PlayerIndex = index;

    /// <summary>The movement rule; highlights the pawn when it may move.</summary>
    public bool CheckIfCanMove(int steps)
    {
        if (!CanMoveQuietly(steps))
            return false;
        Highlight(true);
        return true;
    }

    /// <summary>The movement rule without the highlight.</summary>
    public bool CanMoveQuietly(int steps) => TableSession.Current.Match?.CanMove(PlayerIndex, Index, steps) ?? false;

    /// <summary>The computer seats' liking for this pawn's move.</summary>
    public int GetMoveScore(int steps) => TableSession.Current.Match?.Score(PlayerIndex, Index, steps) ?? 0;

    /// <summary>Makes the pawn tappable and shows its marker, only while a human seat has the turn.</summary>
    public void Highlight(bool active)
    {
        var current = MatchModel.Current.CurrentSeat;
        var on = active && current is { PlayedByComputer: false };
        if (_button != null)
            _button.Interactable = on;
        HighlightRing?.SetActive(on);
    }

    public bool IsHighlighted => _button?.Interactable ?? false;

    public void ResetScale() => Node.Scale = InitScale;

    public void UpdatePosition(Vector2 pos) => Node.Position = pos;

    /// <summary>
    /// Lays out the <paramref name="otherCount"/> pawns drawn on the cell at Path index
    /// <paramref name="currentPosition"/> side by side: other seats first, the local player's last,
    /// rightmost and on top.
    /// </summary>
    public void RepositionPawns(int otherCount, int currentPosition)
    {
        if (otherCount <= 0 || currentPosition < 0 || currentPosition >= Path.Length)
            return;
        var cell = Path[currentPosition];
        var n = Math.Min(otherCount, cell.Pawns.Count);
        if (n <= 0)
            return;
        var me = TableSession.Current.MySeat;
        var order = new List<int>(n);
        for (var i = 0; i < n; i++)
        {
            if (cell.Pawns[i].PlayerIndex == me)
                order.Add(i);
            else
                order.Insert(0, i);
        }

        var width = 20f / n;
        var at = cell.AnchoredPosition;
        for (var j = 0; j < n; j++)
        {
            var pawn = cell.Pawns[order[j]];
            pawn.Node.Position = new Vector2(at.X - 10 + width * (j + 0.5f), at.Y);
            pawn.Node.Scale = InitScale * (1.05f - 0.05f * n);
            pawn.Node.BringToFront();
        }
    }

    /// <summary>The cell the pawn is drawn on, if any.</summary>
    internal PathCell? DrawnOn { get; private set; }

    /// <summary>Takes the pawn off the cell it is drawn on and closes the gap.</summary>
    internal void LeaveCell()
    {
        if (DrawnOn is not { } cell)
            return;
        cell.RemovePawn(this);
        DrawnOn = null;
        if (cell.Pawns.Count > 0)
            cell.Pawns[0].RepositionPawns(cell.Pawns.Count, Array.IndexOf(cell.Pawns[0].Path, cell));
    }

    internal void EnterCell(int position)
    {
        var cell = Path[position];
        cell.AddPawn(this);
        DrawnOn = cell;
    }

    /// <summary>The walk back to the base (captured, removed, or the owner left).</summary>
    public void GoToInitPosition()
    {
        if (SoundOn)
            CaptureSound?.Play();
        CancelWalk();
        LeaveCell();
        Node.BringToFront();
        Top?.SetActive(true);
        DoubleMark?.SetActive(false);
        IsWalking = true;
        MoveDelayed(0, Node.Position, InitPosition, BaseWalkSeconds, -1, false);
    }

    /// <summary>Shows the pawn as one of a joint, or on its own.</summary>
    /// <summary>Stops a walk where it is and takes the pawn off its cell.</summary>
    internal void Lift()
    {
        CancelWalk();
        LeaveCell();
        IsWalking = false;
        ResetScale();
    }

    internal void PutInBase()
    {
        Node.Position = InitPosition;
        Top?.SetActive(true);
        DoubleMark?.SetActive(false);
    }

    internal void PutOn(int position)
    {
        if (position < 0 || position >= Path.Length)
            return;
        EnterCell(position);
        Node.Position = Path[position].AnchoredPosition;
    }

    internal void ShowJoint(bool inJoint)
    {
        Top?.SetActive(!inJoint);
        DoubleMark?.SetActive(inJoint);
    }

    private void CancelWalk()
    {
        foreach (var step in _steps)
            step.Cancel();
        _steps.Clear();
        App.Tweens.CancelFor(Node);
    }
}
