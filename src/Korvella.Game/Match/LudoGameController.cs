using Korvella.Engine.Scene;
using Korvella.Rules;

namespace Korvella.Game.Match;

/// <summary>
/// The online board: the dice and pawn sets of the four positions, the die value being played, the
/// extra-roll and sixes-in-a-row state, the computer seats' read position in the shared script,
/// the choice of the pawns that may move after a roll, and the computer seats' turns.
/// </summary>
public sealed partial class LudoGameController : Component, IMiniGame
{
    public Node[] dice = [];
    public Node? GameGui;
    public Node[] Pawns1 = [];
    public Node[] Pawns2 = [];
    public Node[] Pawns3 = [];
    public Node[] Pawns4 = [];
    public int steps;
    public bool nextShotPossible;
    public int SixStepsCount;
    public int botCounter;
    public List<LudoPawnController> botPawns = [];

    private GameGUIController? _gui;
    private LudoPawnController[]? _allPawns;

    /// <summary>The HUD's turn sequencer.</summary>
    public GameGUIController? gUIController => _gui ??= GameGui?.GetComponent<GameGUIController>();

    /// <summary>Raised on every device when a move's completion has applied its rules.</summary>
    public event Action? MoveCompleted;

    /// <summary>
    /// The pawns of the four positions. Asked every frame (the turn line, the inbox), so the list is
    /// kept once every pawn has its controller.
    /// </summary>
    public IReadOnlyList<LudoPawnController> AllPawns
    {
        get
        {
            if (_allPawns != null)
                return _allPawns;
            Node[][] sets = [Pawns1, Pawns2, Pawns3, Pawns4];
            var found = sets.SelectMany(set => set).Select(n => n.GetComponent<LudoPawnController>())
                .OfType<LudoPawnController>().ToArray();
            if (found.Length == sets.Sum(set => set.Length))
                _allPawns = found;
            return found;
        }
    }

    /// <summary>True while a pawn walks or a die rolls: other devices' moves wait for the board to settle.</summary>
    public bool IsBusy => AllPawns.Any(p => p.isWalking)
                          || dice.Any(d => d.GetComponent<GameDiceController>() is { IsRolling: true });

    protected override void Awake()
    {
        GameManager.Instance.miniGame = this;
        botCounter = 0;
    }

    protected override void OnDestroy()
    {
        if (Node.App != null && Node.App.Run(() => GameManager.Instance.miniGame) == this)
            Node.App.Run(() => GameManager.Instance.miniGame = null);
    }

    internal void RaiseMoveCompleted() => MoveCompleted?.Invoke();

    /// <summary>After a roll of the local player or a computer seat: find the pawns that may move.</summary>
    public void HighlightPawnsToMove(int player, int steps)
    {
        var gm = GameManager.Instance;
        var gui = gUIController;
        var seat = gm.currentPlayer;
        if (gui == null || seat == null)
            return;
        botPawns = [];
        gui.restartTimer();
        this.steps = steps;
        if (steps == 6)
        {
            nextShotPossible = true;
            SixStepsCount++;
            if (SixStepsCount == 3)
            {
                nextShotPossible = false;
                Invoke("sendFinishTurnWithDelay", 1.0, sendFinishTurnWithDelay);
                return;
            }
        }
        else
        {
            SixStepsCount = 0;
            nextShotPossible = false;
        }

        var pawns = seat.pawns.Select(n => n.GetComponent<LudoPawnController>()).OfType<LudoPawnController>()
            .OrderBy(p => p.index).ToList();
        LudoPawnController? last = null;
        foreach (var pawn in pawns)
        {
            if (!pawn.CheckIfCanMove(steps))
                continue;
            last = pawn;
            botPawns.Add(pawn);
        }

        if (botPawns.Count == 2 && last!.pawnInJoint != null)
        {
            var follower = last.mainInJoint ? last.pawnInJoint : last;
            MoveAtOnce(seat, follower);
        }
        else if (botPawns.Count == 1)
        {
            MoveAtOnce(seat, last!);
        }
        else if (botPawns.Count > 0)
        {
            if (seat.isBot)
            {
                var best = MoveScore.Best(botPawns.Select(p => p.GetMoveScore(steps)).ToList());
                movePawn(botPawns[best], true);
            }
        }
        else
        {
            gui.PauseTimers();
            Invoke("sendFinishTurnWithDelay", 1.0, sendFinishTurnWithDelay);
        }
    }

    private void MoveAtOnce(PlayerObject seat, LudoPawnController pawn)
    {
        if (seat.isBot)
            movePawn(pawn, false);
        else
            pawn.MakeMove();
    }

    public void Unhighlight()
    {
        foreach (var pawn in AllPawns)
            pawn.Highlight(false);
    }

    public void sendFinishTurnWithDelay() => gUIController?.SendFinishTurn();

    // ---- turn hooks ----

    public void setMyTurn()
    {
        _rollToMove = null;
        SixStepsCount = 0;
        GameManager.Instance.diceShot = false;
        LocalDie?.EnableShot();
    }

    public void setOpponentTurn()
    {
        _rollToMove = null;
        SixStepsCount = 0;
        GameManager.Instance.diceShot = false;
        LocalDie?.DisableShot();
        Unhighlight();
    }

    public void CheckShot() => App.Log.Warn("CheckShot is not implemented on the board.");

    private GameDiceController? LocalDie => dice.Length > 0 ? dice[0].GetComponent<GameDiceController>() : null;
}
