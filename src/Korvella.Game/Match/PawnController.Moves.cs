using System.Numerics;
using Korvella.Engine.Timing;

namespace Korvella.Game.Match;

public sealed partial class PawnController
{
    /// <summary>The local player's move of this pawn: a tap on it, or the only move there is.</summary>
    public void MakeMove() => Board?.PlayLocalMove(this);

    /// <summary>Walks from Path index <paramref name="from"/> (-1: the base) to <paramref name="to"/>.</summary>
    internal void Walk(int from, int to, Action arrived)
    {
        LeaveCell();
        Node.BringToFront();
        IsWalking = true;
        if (from < 0)
        {
            MoveDelayed(0, InitPosition, Path[0].AnchoredPosition, BaseWalkSeconds, 0, true, arrived);
            return;
        }

        var steps = to - from;
        for (var i = 0; i < steps; i++)
        {
            var a = Path[from + i].AnchoredPosition;
            var b = Path[from + i + 1].AnchoredPosition;
            MoveDelayed(i, a, b, StepSeconds, i == steps - 1 ? to : -1, true, arrived);
        }
    }

    /// <summary>
    /// One animated step; all steps of a walk start together, each waiting its turn. The last one
    /// (<paramref name="arriveAt"/> a Path index) puts the pawn on that cell and calls <paramref name="arrived"/>.
    /// </summary>
    public void MoveDelayed(int delay, Vector2 from, Vector2 to, float time, int arriveAt, bool playSound,
        Action? arrived = null)
    {
        Node.Scale = new Vector2(InitScale.X * 1.2f, InitScale.Y * 1.2f);
        var last = arriveAt >= 0 || arrived == null;
        var step = Invoke("PawnStep", delay * StepSeconds, () =>
        {
            if (playSound && SoundOn && StepSounds.Length > 0)
            {
                StepSounds[_stepSound % StepSounds.Length].Play();
                _stepSound++;
            }

            var tween = App.Tweens.Value(from, to, time, Ease.Linear, UpdatePosition, Node);
            if (last)
                tween.OnComplete(() => MoveFinished(arriveAt, arrived));
        });
        _steps.RemoveAll(s => s.State is StepState.Done or StepState.Cancelled);
        _steps.Add(step);
    }

    /// <summary>The end of a walk: the pawn is drawn on its cell (or rests in its base).</summary>
    private void MoveFinished(int arriveAt, Action? arrived)
    {
        ResetScale();
        IsWalking = false;
        if (arriveAt >= 0)
            EnterCell(arriveAt);
        arrived?.Invoke();
    }
}
