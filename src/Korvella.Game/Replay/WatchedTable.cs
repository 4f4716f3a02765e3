using Korvella.Engine;
using Korvella.Platform.Rooms;
using Korvella.Rules;
using Korvella.Rules.Match;

namespace Korvella.Game.Replay;

/// <summary>
/// The friend's table this app watches: the match as far as the server has sent it, a turn behind the table.
/// The watch's start (how the match began) and every batch of finished turns after it grow one
/// <see cref="MatchReplay"/>; the watch screen plays it forward. A text that cannot be read, or events the match
/// would not take, are dropped with the reason in <see cref="Problem"/>.
/// </summary>
public sealed class WatchedTable
{
    private IRealtimeRoomService? _rooms;

    /// <summary>The friend whose table is watched; empty when none is.</summary>
    public string FriendId { get; private set; } = "";

    /// <summary>The match as received so far; null until the watch's start has arrived.</summary>
    public MatchReplay? Replay { get; private set; }

    /// <summary>Why the last watch event was dropped; null while every one could be read.</summary>
    public string? Problem { get; private set; }

    /// <summary>The watch is on: its events are taken.</summary>
    public bool Active => _rooms != null;

    /// <summary>Raised once the watch's start has arrived.</summary>
    public event Action? Started;

    /// <summary>Starts taking the watch events of <paramref name="rooms"/> (before asking, so none is missed).</summary>
    public void Begin(IRealtimeRoomService rooms, string friendId)
    {
        End();
        _rooms = rooms;
        FriendId = friendId;
        Replay = null;
        Problem = null;
        rooms.EventReceived += Take;
    }

    /// <summary>Stops taking events; what arrived stays readable.</summary>
    public void End()
    {
        if (_rooms != null)
            _rooms.EventReceived -= Take;
        _rooms = null;
        Started = null;
    }

    /// <summary>Takes one room event: the watch's start, a batch of finished turns, or nothing of the watch.</summary>
    public void Take(RoomEvent e)
    {
        if (e.SenderNumber != 0)
            return;
        switch (e.Code)
        {
            case (byte)SessionEventCode.WatchStart:
                if (!e.Content.TryGetText(out var start))
                {
                    Problem = "The watched match's start is no text.";
                    return;
                }

                if (!MatchReplay.TryRead(start, out var begun, out var why))
                {
                    Problem = "The watched match's start could not be read: " + why;
                    return;
                }

                Replay = begun!;
                Problem = null;
                var started = Started;
                Started = null;
                started?.Invoke();
                break;
            case (byte)SessionEventCode.WatchedTurns:
                if (Replay is not { } replay)
                {
                    Problem = "Turns of the watched match came before its start.";
                    return;
                }

                if (!e.Content.TryGetText(out var tokens))
                {
                    Problem = "Turns of the watched match are no text.";
                    return;
                }

                if (!MatchReplay.TryReadTokens(tokens, out var events, out var refusal))
                {
                    Problem = "Turns of the watched match could not be read: " + refusal;
                    return;
                }

                if (replay.WithEvents([.. replay.Events, .. events], out var unfit) is not { } grown)
                {
                    Problem = "Turns of the watched match do not fit it: " + unfit;
                    return;
                }

                Replay = grown;
                break;
        }
    }

    public static WatchedTable Of(App app) => app.Single<WatchedTable>();
}
