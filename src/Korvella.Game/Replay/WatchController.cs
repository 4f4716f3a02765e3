using System.Globalization;
using Korvella.Engine.Scene;
using Korvella.Game.Core;
using Korvella.Game.Online;

namespace Korvella.Game.Replay;

/// <summary>
/// Plays a watched table live: whenever the <see cref="WatchedTable"/> has grown, the playback follows it and plays
/// forward, one event a beat at 1× once the board has settled, to the newest event; more than a turn behind it, the
/// board jumps to the newest turn's start. Leaving (LEAVE, BACK, Escape,
/// or the screen going for any other reason) stops the watch.
/// </summary>
public sealed class WatchController(WatchParts parts, ReplayPlayback playback, WatchedTable table) : Component
{
    private float _waited;

    public ReplayPlayback Playback => playback;

    /// <summary>The match is over and every event of it is on the board.</summary>
    public bool ShowsEnd => playback.AtEnd && playback.State.IsOver;

    protected override void Awake()
    {
        parts.Leave.AddListener(Leave);
        parts.Back.AddListener(Leave);
        Node.AddComponent(new ReplayBack { Leave = Leave });
        playback.Rebuilt += ShowWhole;
        ShowWhole();
        playback.Playing = !playback.AtEnd;
    }

    protected override void OnDestroy()
    {
        playback.Rebuilt -= ShowWhole;
        StopWatching();
    }

    protected override void Update(float deltaTime)
    {
        if (table.Replay is { } newest && playback.Follow(newest))
        {
            playback.CatchUp();
            playback.Playing = !playback.AtEnd;
        }

        if (!playback.Playing || parts.Board.Board.IsBusy)
            return;
        _waited += deltaTime;
        if (_waited < ReplayController.BeatSeconds)
            return;
        _waited = 0;
        if (playback.Next() is { } next)
            ReplayController.ShowOnBoard(parts.Board.Board, next.Event, next.Outcome);
        ShowStatus();
    }

    /// <summary>The board as the state stands, without walks: at the start, or after a jump to the newest turn.</summary>
    private void ShowWhole()
    {
        var board = parts.Board.Board;
        board.StopShowing();
        board.Match = playback.State;
        board.ShowPawns();
        _waited = 0;
        ShowStatus();
    }

    private void Leave()
    {
        StopWatching();
        App.Screens.Load(ScreenNames.MenuScene);
    }

    private void StopWatching()
    {
        table.End();
        if (App?.Run(() => ITableRooms.Of(App)?.RoomClient) is { IsWatching: true } rooms)
            rooms.StopWatchingAsync().DeliverOrFault(App, () => { },
                e => App.Log.Warn("Stopping the watch failed: " + e.Message));
    }

    private void ShowStatus()
    {
        var state = playback.State;
        var over = ShowsEnd;
        parts.Turn.Content = over
            ? $"{playback.Replay.Turns.ToString(CultureInfo.InvariantCulture)} TURNS"
            : $"TURN {(playback.Turn + 1).ToString(CultureInfo.InvariantCulture)}";
        parts.Over.Node.SetActive(over);
        parts.Leave.Node.SetActive(!over);
        parts.Back.Node.SetActive(over);
        for (var seat = 0; seat < parts.SeatLabels.Count && seat < state.Seats.Count; seat++)
        {
            var s = state.Seats[seat];
            var place = s.Place > 0 ? $"  #{s.Place.ToString(CultureInfo.InvariantCulture)}"
                : s.Left ? "  LEFT" : "";
            var marker = !state.IsOver && seat == state.CurrentSeat ? "> " : "";
            var name = (s.IsBot ? "Computer " : "Player ") + (seat + 1).ToString(CultureInfo.InvariantCulture);
            parts.SeatLabels[seat].Content = marker + name + place;
        }
    }
}
