using System.Globalization;
using Korvella.Engine;
using Korvella.Engine.Input;
using Korvella.Engine.Scene;
using Korvella.Game.Ui;
using Korvella.Rules.Match;

namespace Korvella.Game.Replay;

/// <summary>
/// Plays a replay on the table's board: the playback decides, the board animates it. While playing, the next
/// logged event is applied once the board has settled and a beat (shorter at a higher speed) has gone by; a
/// move is shown by the board's walks, anything else by putting every pawn where the match has it. Keys:
/// Space plays or pauses, Left and Right step a turn, 1 to 4 choose 1×, 2×, 4× or 8×, E exports, Escape goes
/// back.
/// </summary>
public sealed class ReplayController(ReplayParts parts, ReplayPlayback playback, ReplayChoice choice) : Component
{
    /// <summary>Seconds between two events at 1×, once the board has settled.</summary>
    public const float BeatSeconds = 0.7f;

    private static readonly Key[] SpeedKeys = [Key.D1, Key.D2, Key.D3, Key.D4];

    private float _waited;

    public ReplayPlayback Playback => playback;

    /// <summary>The path of the last export, or null.</summary>
    public string? ExportedTo { get; private set; }

    protected override void Awake()
    {
        parts.Play.Button.AddListener(TogglePlaying);
        parts.StepBack.AddListener(playback.StepBack);
        parts.StepForward.AddListener(playback.StepForward);
        parts.Speed.Button.AddListener(NextSpeed);
        parts.Back.AddListener(Leave);
        parts.Export.AddListener(Export);
        // The screen is played by its own keys; the arrows step turns rather than move a focus ring.
        foreach (var button in new[] { parts.Play.Button, parts.StepBack, parts.StepForward, parts.Speed.Button,
                     parts.Back, parts.Export })
            button.Focusable = false;
        Node.AddComponent(new ReplayBack { Leave = Leave });
        playback.Rebuilt += ShowWhole;
        ShowWhole();
        // Opened, a replay plays.
        playback.Playing = !playback.AtEnd;
        ShowStatus();
    }

    protected override void OnDestroy() => playback.Rebuilt -= ShowWhole;

    protected override void Update(float deltaTime)
    {
        ReadKeys();
        if (!playback.Playing || parts.Board.Board.IsBusy)
            return;
        _waited += deltaTime * playback.Speed;
        if (_waited < BeatSeconds)
            return;
        _waited = 0;
        if (playback.Next() is { } next)
            Show(next.Event, next.Outcome);
        ShowStatus();
    }

    private void ReadKeys()
    {
        var input = App.Input;
        if (input.IsTyping)
            return;
        if (input.GetKeyDown(Key.Space))
        {
            input.Consume(Key.Space);
            TogglePlaying();
        }

        if (input.GetKeyDown(Key.E))
            Export();
        if (input.GetKeyDown(Key.Left))
            playback.StepBack();
        if (input.GetKeyDown(Key.Right))
            playback.StepForward();
        for (var i = 0; i < SpeedKeys.Length; i++)
        {
            if (input.GetKeyDown(SpeedKeys[i]))
            {
                playback.SetSpeed(ReplayPlayback.Speeds[i]);
                ShowStatus();
            }
        }
    }

    private void TogglePlaying()
    {
        playback.TogglePlaying();
        _waited = BeatSeconds;
        ShowStatus();
    }

    private void NextSpeed()
    {
        var speeds = ReplayPlayback.Speeds;
        playback.SetSpeed(speeds[(speeds.ToList().IndexOf(playback.Speed) + 1) % speeds.Count]);
        ShowStatus();
    }

    private void Leave() => App.Screens.Load(choice.BackTo);

    private void Export()
    {
        try
        {
            ExportedTo = ReplayFiles.Export(App.Paths.DataDir, playback.Replay, DateTimeOffset.UtcNow);
            parts.Notice.Content = "Saved to " + ExportedTo;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            parts.Notice.Content = "The replay could not be saved: " + e.Message;
        }
    }

    /// <summary>The board as the state stands, without walks: after a step, a seek, or an event that is no move.</summary>
    private void ShowWhole()
    {
        var board = parts.Board.Board;
        board.StopShowing();
        board.Match = playback.State;
        board.ShowPawns();
        _waited = 0;
        parts.Action.Content = "";
        ShowStatus();
    }

    private void Show(MatchEvent e, MatchOutcome outcome)
    {
        parts.Action.Content = Describe(e);
        if (e.Kind == MatchEventKind.PawnMoved)
            parts.Board.Board.ShowMove(outcome, local: false);
        else if (outcome.Changes.Any(c => c.Kind == MatchChangeKind.SentHome))
        {
            var board = parts.Board.Board;
            board.StopShowing();
            board.ShowPawns();
        }
    }

    private void ShowStatus()
    {
        var state = playback.State;
        var replay = playback.Replay;
        parts.Turn.Content = playback.AtEnd
            ? $"MATCH OVER · {replay.Turns.ToString(CultureInfo.InvariantCulture)} TURNS"
            : $"TURN {(playback.Turn + 1).ToString(CultureInfo.InvariantCulture)} OF {replay.Turns.ToString(CultureInfo.InvariantCulture)}";
        parts.Play.Caption.Content = playback.Playing ? "PAUSE" : playback.AtEnd ? "AGAIN" : "PLAY";
        parts.Speed.Caption.Content = $"SPEED {playback.Speed.ToString(CultureInfo.InvariantCulture)}×";
        for (var seat = 0; seat < parts.SeatLabels.Count && seat < state.Seats.Count; seat++)
        {
            var s = state.Seats[seat];
            var place = s.Place > 0 ? $"  #{s.Place.ToString(CultureInfo.InvariantCulture)}"
                : s.Left ? "  LEFT" : "";
            var marker = !state.IsOver && seat == state.CurrentSeat ? "> " : "";
            parts.SeatLabels[seat].Content = marker + SeatName(seat) + place;
        }
    }

    private string SeatName(int seat) =>
        seat < choice.SeatNames.Count && choice.SeatNames[seat].Length > 0
            ? PrintableText.Clean(choice.SeatNames[seat], 24)
            : playback.State.Seats[seat].IsBot ? "Computer " + (seat + 1).ToString(CultureInfo.InvariantCulture)
            : "Player " + (seat + 1).ToString(CultureInfo.InvariantCulture);

    private string Describe(MatchEvent e)
    {
        var who = SeatName(e.Seat);
        var n = (int value) => value.ToString(CultureInfo.InvariantCulture);
        return e.Kind switch
        {
            MatchEventKind.DiceRolled => $"{who} rolls {n(e.Value)}",
            MatchEventKind.PawnMoved => $"{who} moves pawn {n(e.Pawn + 1)} by {n(e.Value)}",
            MatchEventKind.PawnRemoved => $"{who} takes pawn {n(e.Pawn + 1)} back",
            MatchEventKind.TurnHandedOn => $"{who} hands on",
            MatchEventKind.SeatFinished => $"{who} is placed",
            MatchEventKind.SeatLeft => $"{who} leaves",
            MatchEventKind.SeatAway => $"{who} is reconnecting; the computer plays",
            MatchEventKind.SeatBack => $"{who} is back",
            MatchEventKind.SeatGivenBack => $"{SeatName(e.Value)} plays again",
            _ => "",
        };
    }
}
