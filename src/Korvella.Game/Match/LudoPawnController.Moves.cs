using System.Numerics;
using Korvella.Rules;

namespace Korvella.Game.Match;

public sealed partial class LudoPawnController
{
    /// <summary>The local player's move of this pawn: a tap on it, or the only move there is.</summary>
    public void MakeMove()
    {
        var board = ludoController;
        var gui = board?.gUIController;
        if (board == null || gui == null)
            return;
        GameGUIController.stopBlink = true;
        gui.SendEvent((byte)EnumGame.PawnMove,
            MatchPayloads.PawnMove(index, gui.GetCurrentPlayerIndex(), board.steps));
        if (pawnInJoint != null)
            board.steps /= 2;
        GameManager.Instance.diceShot = true;
        SetMover(true);
        gui.PauseTimers();
        board.Unhighlight();
        Walk(board.steps);
        isOnBoard = true;
    }

    /// <summary>A move of this pawn made on another device or by a computer seat.</summary>
    public void MakeMovePC()
    {
        var board = ludoController;
        var gui = board?.gUIController;
        if (board == null || gui == null)
            return;
        GameGUIController.stopBlink = true;
        if (pawnInJoint != null)
            board.steps /= 2;
        SetMover(false);
        gui.PauseTimers();
        Walk(board.steps);
        isOnBoard = true;
    }

    // Both pawns of a joint carry the mover's flag: either may be the one that applies the rules.
    private void SetMover(bool local)
    {
        myTurn = local;
        if (pawnInJoint != null)
            pawnInJoint.myTurn = local;
    }

    private void Walk(int steps)
    {
        if (!isOnBoard)
        {
            GoToStartPosition();
            return;
        }

        pawnInJoint?.MoveBySteps(steps);
        MoveBySteps(steps);
    }

    /// <summary>
    /// Walks <paramref name="steps"/> cells on; <see cref="currentPosition"/> holds the destination at once.
    /// </summary>
    public void MoveBySteps(int steps)
    {
        if (currentPosition >= 0 && currentPosition < path.Length)
        {
            var cell = path[currentPosition];
            cell.RemovePawn(this);
            RepositionPawns(cell.pawns.Count, currentPosition);
        }

        Node.BringToFront();
        isWalking = true;
        for (var i = 0; i < steps; i++)
        {
            var from = path[currentPosition].AnchoredPosition;
            currentPosition++;
            var to = path[currentPosition].AnchoredPosition;
            MoveDelayed(i, from, to, singlePathSpeed, i == steps - 1, true);
        }
    }

    /// <summary>One animated step; all steps of a walk start together, each waiting its turn.</summary>
    public void MoveDelayed(int delay, Vector2 from, Vector2 to, float time, bool last, bool playSound)
    {
        Node.Scale = new Vector2(initScale.X * 1.2f, initScale.Y * 1.2f);
        var step = Invoke("PawnStep", delay * singlePathSpeed, () =>
        {
            if (playSound && SoundOn && sound.Length > 0)
            {
                sound[currentAudioSource % sound.Length].Play();
                currentAudioSource++;
            }

            var tween = App.Tweens.Value(from, to, time, Engine.Timing.Ease.Linear, UpdatePosition, Node);
            if (last)
                tween.OnComplete(MoveFinished);
        });
        _steps.RemoveAll(s => s.State is Engine.Timing.StepState.Done or Engine.Timing.StepState.Cancelled);
        _steps.Add(step);
    }

    /// <summary>The end of a walk: the pawn joins its cell, and the rules of the arrival apply.</summary>
    public void MoveFinished()
    {
        resetScale();
        isWalking = false;
        if (currentPosition < 0)
            return;
        path[currentPosition].AddPawn(this);
        if (pawnInJoint is { } partner)
        {
            // A joint moves as one piece: its rules run once, after both pawns have arrived.
            if (partner.isWalking)
                return;
            (mainInJoint ? this : partner).ApplyArrival(movedAsJoint: true);
            return;
        }

        ApplyArrival(movedAsJoint: false);
    }

    private void ApplyArrival(bool movedAsJoint)
    {
        var gm = GameManager.Instance;
        var board = ludoController!;
        var gui = board.gUIController!;
        var seats = gm.playerObjects!;
        var cell = path[currentPosition];
        LudoPawnController[] moved = movedAsJoint && pawnInJoint != null ? [this, pawnInJoint] : [this];

        if (cell.isProtectedPlace)
        {
            // A joint dissolves on a safe cell; the turn then goes on from here, once.
            if (pawnInJoint != null)
                DissolveJoint();
        }
        else if (cell.pawns.Count >= 2)
        {
            var before = cell.pawns.ToList();
            var outcome = ArrivalRule.Resolve(cell.Occupants(), canMakeJoint);
            if (outcome.JointWith >= 0)
                FormJoint(before[outcome.JointWith]);
            foreach (var captured in outcome.Captured.Select(i => before[i]))
            {
                board.nextShotPossible = true;
                var mover = seats[playerIndex];
                mover.canEnterHome = true;
                mover.homeLockObjects?.SetActive(false);
                if (captured.currentPosition >= 0)
                    captured.GoToInitPosition(false);
                cell.RemovePawn(captured);
            }
        }

        if (pawnInJoint == null)
        {
            RepositionPawns(cell.pawns.Count, currentPosition);
        }
        else
        {
            foreach (var member in new[] { this, pawnInJoint })
            {
                member.Node.Position = cell.AnchoredPosition;
                member.Node.Scale = member.initScale;
            }
        }

        var arrived = moved.Count(p => p.IsHome);
        if (arrived > 0 && SoundOn)
            inHomeSound?.Play();

        var seat = seats[playerIndex];
        var localOrBot = myTurn || (gm.currentPlayer?.isBot ?? false);
        if (arrived > 0)
        {
            // Counted on every device, so that every board agrees; only the seat's own device (or
            // every device, for a computer seat) reports the placement.
            var needed = gm.mode == MyGameMode.Quick ? 1 : 4;
            var wasFinished = seat.finishedPawns >= needed;
            seat.finishedPawns += arrived;
            if (!wasFinished && seat.finishedPawns >= needed)
            {
                board.RaiseMoveCompleted();
                if (localOrBot)
                    gui.FinishedGame();
                return;
            }

            board.nextShotPossible = true;
        }

        board.RaiseMoveCompleted();
        if ((myTurn && gm.diceShot) || (gm.currentPlayer?.isBot ?? false))
        {
            if (board.nextShotPossible)
            {
                gm.currentPlayer?.dice?.GetComponent<GameDiceController>()?.EnableShot();
                gui.restartTimer();
            }
            else
            {
                CheckTurnDelay();
            }

            return;
        }

        gui.restartTimer();
    }

    private void FormJoint(LudoPawnController other)
    {
        pawnInJoint = other;
        mainInJoint = true;
        other.pawnInJoint = this;
        other.mainInJoint = false;
        foreach (var member in new[] { this, other })
        {
            member.pawnTop?.SetActive(false);
            member.pawnTopMultiple?.SetActive(true);
        }
    }

    private void DissolveJoint()
    {
        var other = pawnInJoint!;
        foreach (var member in new[] { this, other })
        {
            member.pawnTop?.SetActive(true);
            member.pawnTopMultiple?.SetActive(false);
            member.pawnInJoint = null;
            member.mainInJoint = false;
        }
    }

    /// <summary>Ends the turn a second after the move.</summary>
    public void CheckTurnDelay()
    {
        var gui = ludoController?.gUIController;
        ludoController?.Invoke("CheckTurnDelay", 1.0, () => gui?.SendFinishTurn());
    }
}
