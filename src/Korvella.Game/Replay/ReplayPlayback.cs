using Korvella.Rules.Match;

namespace Korvella.Game.Replay;

/// <summary>
/// Where a replay stands while it is watched: the match after so many of its events, whether it plays and how
/// fast. Playing forward applies one logged event at a time to the same state; stepping jumps to the start of a
/// turn by playing the log from the beginning to there, so a step back rebuilds the state the match had then.
/// </summary>
public sealed class ReplayPlayback(MatchReplay replay)
{
    /// <summary>The speeds, by the keys 1 to 4.</summary>
    public static readonly IReadOnlyList<int> Speeds = [1, 2, 4, 8];

    public MatchReplay Replay { get; } = replay;

    /// <summary>The match after <see cref="Applied"/> events; a new object after every step or seek.</summary>
    public MatchState State { get; private set; } = replay.Begin();

    /// <summary>The number of logged events applied to <see cref="State"/>.</summary>
    public int Applied { get; private set; }

    public bool Playing { get; set; }

    public int Speed { get; private set; } = 1;

    public bool AtEnd => Applied >= Replay.Events.Count;

    /// <summary>The turn under way (0 before the first event; <see cref="MatchReplay.Turns"/> at the end).</summary>
    public int Turn
    {
        get
        {
            var starts = Replay.TurnStarts;
            var turn = 0;
            while (turn + 1 < starts.Count && starts[turn + 1] <= Applied)
                turn++;
            return turn;
        }
    }

    /// <summary>Raised after a step or seek replaced <see cref="State"/>: the board shows it anew.</summary>
    public event Action? Rebuilt;

    /// <summary>Applies the next logged event; null at the end.</summary>
    public (MatchEvent Event, MatchOutcome Outcome)? Next()
    {
        if (AtEnd)
        {
            Playing = false;
            return null;
        }

        var e = Replay.Events[Applied++];
        var outcome = State.Apply(e);
        if (AtEnd)
            Playing = false;
        return (e, outcome);
    }

    /// <summary>To the start of the next turn (the end after the last).</summary>
    public void StepForward()
    {
        var next = Replay.TurnStarts.FirstOrDefault(s => s > Applied, Replay.Events.Count);
        Seek(next);
    }

    /// <summary>Back to the start of the turn under way, or of the one before when at a turn's start.</summary>
    public void StepBack()
    {
        var before = Replay.TurnStarts.LastOrDefault(s => s < Applied, 0);
        Seek(before);
    }

    /// <summary>The match after its first <paramref name="events"/> events, rebuilt from the log.</summary>
    public void Seek(int events)
    {
        Applied = Math.Clamp(events, 0, Replay.Events.Count);
        State = Replay.PlayTo(Applied);
        if (AtEnd)
            Playing = false;
        Rebuilt?.Invoke();
    }

    public void TogglePlaying()
    {
        // Play at the end starts again from the beginning.
        if (!Playing && AtEnd)
            Seek(0);
        Playing = !Playing;
    }

    /// <summary>Sets one of <see cref="Speeds"/>; another value is ignored.</summary>
    public void SetSpeed(int speed)
    {
        if (Speeds.Contains(speed))
            Speed = speed;
    }
}
