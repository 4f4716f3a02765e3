using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Engine.Timing;
using Korvella.Game.Menus;
using Korvella.Rules;

namespace Korvella.Game.Match;

/// <summary>
/// One pawn of the online board: its path, where it stands on it, its spot in the base, its joint,
/// and the movement rule, the walks and the move completion that applies captures, joints, safe
/// cells and arrival home. The screen builder wires the fields before the component is added.
/// </summary>
public sealed partial class LudoPawnController : Component
{
    public SoundSource? killedPawnSound;
    public SoundSource? inHomeSound;
    public Node? pawnTop;
    public Node? pawnTopMultiple;
    public LudoPawnController? pawnInJoint;
    public bool mainInJoint;
    public Node? highlight;
    public bool isOnBoard;
    public LudoGameController? ludoController;
    public LudoPathObjectController[] path = [];
    public int currentPosition = -1;
    public float singlePathSpeed = 0.13f;
    public float MoveToStartPositionSpeed = 0.25f;
    public Node? rect;
    public Vector2 initScale = Vector2.One;
    public int index;
    public bool myTurn;
    public int playerIndex;
    public SoundSource[] sound = [];
    public Vector2 initPosition;
    public bool canMakeJoint;
    public int currentAudioSource;

    private readonly List<ScheduledStep> _steps = [];
    private Button? _button;

    /// <summary>The holder of the sound-effects switch.</summary>
    public MainControl? mc => MainControl.instsnce;

    /// <summary>A walk (to a cell, out of the base or back to it) is under way.</summary>
    public bool isWalking { get; private set; }

    /// <summary>The pawn stands on its final home cell.</summary>
    public bool IsHome => path.Length > 0 && currentPosition == path.Length - 1;

    private bool SoundOn => mc?.soundcheck ?? false;

    protected override void Awake()
    {
        ludoController ??= App.Find("GameSpecific")?.GetComponent<LudoGameController>();
        rect = Node;
        initScale = Node.Scale;
        initPosition = Node.Position;
        _button = Node.GetComponent<Button>();
        if (_button != null)
            _button.Interactable = false;
        canMakeJoint = GameManager.Instance.mode == MyGameMode.Master;
    }

    protected override void Update(float deltaTime)
    {
        // Every pawn in play writes the roll boost: set while in the base, cleared while on the board.
        GameDiceController.doSix = !isOnBoard;
    }

    public void setPlayerIndex(int index) => playerIndex = index;

    /// <summary>The pawn as the pure rules see it.</summary>
    public PawnOnPath State => new(playerIndex, !isOnBoard, currentPosition, pawnInJoint != null);

    /// <summary>The movement rule; highlights the pawn when it may move.</summary>
    public bool CheckIfCanMove(int steps)
    {
        if (!CanMoveQuietly(steps))
            return false;
        Highlight(true);
        return true;
    }

    /// <summary>The movement rule without the highlight (also used to check moves other devices send).</summary>
    public bool CanMoveQuietly(int steps)
    {
        var gm = GameManager.Instance;
        var seat = gm.playerObjects is { } seats && playerIndex >= 0 && playerIndex < seats.Count
            ? seats[playerIndex]
            : null;
        var locked = gm.needToKillOpponentToEnterHome && !(seat?.canEnterHome ?? false);
        return MovementRule.CanMove(State, steps, path.Length, locked, i => path[i].Occupants());
    }

    /// <summary>The computer seats' liking for this pawn's move.</summary>
    public int GetMoveScore(int steps)
    {
        var gm = GameManager.Instance;
        var canEnterHome = gm.currentPlayer?.canEnterHome ?? false;
        return MoveScore.Score(State, steps, gm.mode, canEnterHome, path.Length,
            i => i >= 0 && i < path.Length && path[i].isProtectedPlace, i => path[i].Occupants());
    }

    /// <summary>Makes the pawn tappable and shows its marker, only while a human seat has the turn.</summary>
    public void Highlight(bool active)
    {
        var current = GameManager.Instance.currentPlayer;
        var on = active && current is { isBot: false };
        if (_button != null)
            _button.Interactable = on;
        highlight?.SetActive(on);
    }

    public bool IsHighlighted => _button?.Interactable ?? false;

    public void resetScale() => Node.Scale = initScale;

    public void UpdatePosition(Vector2 pos) => Node.Position = pos;

    /// <summary>
    /// Lays out the <paramref name="otherCount"/> pawns of the cell at path index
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
        var me = GameManager.Instance.myPlayerIndex;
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

    /// <summary>The walk out of the base onto the start cell.</summary>
    public void GoToStartPosition()
    {
        Node.BringToFront();
        currentPosition = 0;
        isWalking = true;
        MoveDelayed(0, initPosition, path[0].AnchoredPosition, MoveToStartPositionSpeed, true, true);
    }

    /// <summary>
    /// The walk back to the base (captured, or the owner left); a joint partner goes too. The caller
    /// takes the pawn off its cell.
    /// </summary>
    public void GoToInitPosition(bool callEnd)
    {
        if (SoundOn)
            killedPawnSound?.Play();
        CancelWalk();
        Node.BringToFront();
        isOnBoard = false;
        currentPosition = -1;
        pawnTop?.SetActive(true);
        pawnTopMultiple?.SetActive(false);
        isWalking = true;
        MoveDelayed(0, Node.Position, initPosition, MoveToStartPositionSpeed, true, false);
        if (pawnInJoint is { } partner)
        {
            partner.pawnInJoint = null;
            partner.mainInJoint = false;
            partner.GoToInitPosition(callEnd);
            pawnInJoint = null;
        }

        mainInJoint = false;
    }

    /// <summary>Takes the pawn off the cell it is listed on and sends it home (a player left, or a removal).</summary>
    public void SendBackToBase()
    {
        if (currentPosition >= 0 && currentPosition < path.Length)
        {
            var cell = path[currentPosition];
            cell.RemovePawn(this);
            if (pawnInJoint is { } partner)
                cell.RemovePawn(partner);
            RepositionPawns(cell.pawns.Count, currentPosition);
        }

        if (isOnBoard || currentPosition >= 0)
            GoToInitPosition(false);
    }

    private void CancelWalk()
    {
        foreach (var step in _steps)
            step.Cancel();
        _steps.Clear();
        App.Tweens.CancelFor(Node);
    }
}
