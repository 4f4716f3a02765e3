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
/// screen builder wires the fields before the component is added.
/// </summary>
public sealed partial class PawnController : Component
{
    public SoundSource? killedPawnSound;
    public SoundSource? inHomeSound;
    public Node? pawnTop;
    public Node? pawnTopMultiple;
    public Node? highlight;
    public BoardController? ludoController;
    public PathCell[] path = [];
    public float singlePathSpeed = 0.13f;
    public float MoveToStartPositionSpeed = 0.25f;
    public Node? rect;
    public Vector2 initScale = Vector2.One;
    public int index;
    public int playerIndex;
    public SoundSource[] sound = [];
    public Vector2 initPosition;
    public int currentAudioSource;

    private readonly List<ScheduledStep> _steps = [];
    private Button? _button;

    /// <summary>The holder of the sound-effects switch.</summary>
    public SoundHolder? mc => SoundHolder.Current;

    /// <summary>A walk (to a cell, out of the base or back to it) is under way.</summary>
    public bool isWalking { get; private set; }

    /// <summary>The pawn as the match state holds it (none before the seats are set up).</summary>
    public PawnState? State => ludoController?.Match is { } m && playerIndex < m.Seats.Count
        ? m.Seats[playerIndex].Pawns[index]
        : null;

    /// <summary>The pawn's path index, -1 in the base.</summary>
    public int currentPosition => State?.Position ?? -1;

    /// <summary>The pawn has left its base.</summary>
    public bool isOnBoard => State is { InBase: false };

    /// <summary>The other pawn of its joint, if it is in one.</summary>
    public PawnController? pawnInJoint =>
        State is { Partner: >= 0 and var partner } ? ludoController?.PawnAt(playerIndex, partner) : null;

    /// <summary>The pawn leads its joint.</summary>
    public bool mainInJoint => State?.Leads ?? false;

    /// <summary>The pawn stands on its final home cell.</summary>
    public bool IsHome => path.Length > 0 && currentPosition == path.Length - 1;

    private bool SoundOn => mc?.SoundOn ?? false;

    protected override void Awake()
    {
        ludoController ??= App.Find("GameSpecific")?.GetComponent<BoardController>();
        rect = Node;
        initScale = Node.Scale;
        initPosition = Node.Position;
        _button = Node.GetComponent<Button>();
        if (_button != null)
            _button.Interactable = false;
    }

    protected override void Update(float deltaTime)
    {
        // Every pawn in play writes the roll boost: set while in the base, cleared while on the board.
        GameDiceController.doSix = !isOnBoard;
    }

    public void setPlayerIndex(int index) => playerIndex = index;

    /// <summary>The movement rule; highlights the pawn when it may move.</summary>
    public bool CheckIfCanMove(int steps)
    {
        if (!CanMoveQuietly(steps))
            return false;
        Highlight(true);
        return true;
    }

    /// <summary>The movement rule without the highlight.</summary>
    public bool CanMoveQuietly(int steps) => TableSession.Current.Match?.CanMove(playerIndex, index, steps) ?? false;

    /// <summary>The computer seats' liking for this pawn's move.</summary>
    public int GetMoveScore(int steps) => TableSession.Current.Match?.Score(playerIndex, index, steps) ?? 0;

    /// <summary>Makes the pawn tappable and shows its marker, only while a human seat has the turn.</summary>
    public void Highlight(bool active)
    {
        var current = MatchModel.Current.CurrentSeat;
        var on = active && current is { isBot: false };
        if (_button != null)
            _button.Interactable = on;
        highlight?.SetActive(on);
    }

    public bool IsHighlighted => _button?.Interactable ?? false;

    public void resetScale() => Node.Scale = initScale;

    public void UpdatePosition(Vector2 pos) => Node.Position = pos;

    /// <summary>
    /// Lays out the <paramref name="otherCount"/> pawns drawn on the cell at path index
    /// <paramref name="currentPosition"/> side by side: other seats first, the local player's last,
    /// rightmost and on top.
    /// </summary>
    public void RepositionPawns(int otherCount, int currentPosition)
    {
        if (otherCount <= 0 || currentPosition < 0 || currentPosition >= path.Length)
            return;
        var cell = path[currentPosition];
        var n = Math.Min(otherCount, cell.pawns.Count);
        if (n <= 0)
            return;
        var me = TableSession.Current.MySeat;
        var order = new List<int>(n);
        for (var i = 0; i < n; i++)
        {
            if (cell.pawns[i].playerIndex == me)
                order.Add(i);
            else
                order.Insert(0, i);
        }

        var width = 20f / n;
        var at = cell.AnchoredPosition;
        for (var j = 0; j < n; j++)
        {
            var pawn = cell.pawns[order[j]];
            pawn.Node.Position = new Vector2(at.X - 10 + width * (j + 0.5f), at.Y);
            pawn.Node.Scale = initScale * (1.05f - 0.05f * n);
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
        if (cell.pawns.Count > 0)
            cell.pawns[0].RepositionPawns(cell.pawns.Count, Array.IndexOf(cell.pawns[0].path, cell));
    }

    internal void EnterCell(int position)
    {
        var cell = path[position];
        cell.AddPawn(this);
        DrawnOn = cell;
    }

    /// <summary>The walk back to the base (captured, removed, or the owner left).</summary>
    public void GoToInitPosition()
    {
        if (SoundOn)
            killedPawnSound?.Play();
        CancelWalk();
        LeaveCell();
        Node.BringToFront();
        pawnTop?.SetActive(true);
        pawnTopMultiple?.SetActive(false);
        isWalking = true;
        MoveDelayed(0, Node.Position, initPosition, MoveToStartPositionSpeed, -1, false);
    }

    /// <summary>Shows the pawn as one of a joint, or on its own.</summary>
    /// <summary>Stops a walk where it is and takes the pawn off its cell.</summary>
    internal void Lift()
    {
        CancelWalk();
        LeaveCell();
        isWalking = false;
        resetScale();
    }

    internal void PutInBase()
    {
        Node.Position = initPosition;
        pawnTop?.SetActive(true);
        pawnTopMultiple?.SetActive(false);
    }

    internal void PutOn(int position)
    {
        if (position < 0 || position >= path.Length)
            return;
        EnterCell(position);
        Node.Position = path[position].AnchoredPosition;
    }

    internal void ShowJoint(bool inJoint)
    {
        pawnTop?.SetActive(!inJoint);
        pawnTopMultiple?.SetActive(inJoint);
    }

    private void CancelWalk()
    {
        foreach (var step in _steps)
            step.Cancel();
        _steps.Clear();
        App.Tweens.CancelFor(Node);
    }
}
