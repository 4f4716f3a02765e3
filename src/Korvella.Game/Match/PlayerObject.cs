using Korvella.Engine;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Game.Core;
using Korvella.Game.Profile;

namespace Korvella.Game.Match;

/// <summary>One seat of the current match: who sits there, and the seat's screen objects on this device.</summary>
public sealed class PlayerObject
{

    /// <summary>The seat's index in the match (the same on every device).</summary>
    public int seatIndex;

    /// <summary>The seat's home column is open.</summary>
    public bool canEnterHome => State?.CanEnterHome ?? false;
    /// <summary>Where the seat sits on this device's board (set when the seats are placed).</summary>
    public SeatView? view;

    public Node? dice => view?.Die;
    public Node[] pawns => view?.Pawns ?? [];
    public Node? homeLockObjects => view?.HomeLock;
    public Node? timer => view?.Timer;
    public Node? AvatarObject => view?.Panel;
    public Node? ChatBubble => view?.Bubble;
    public Node? ChatBubbleText => view?.BubbleText;
    public Node? ChatbubbleImage => view?.BubbleImage;
    public string name;
    public Texture? avatar;
    public string id;
    public bool isActive;
    public ProfileRecord? data;
    public bool isBot;

    /// <summary>The seat's pawns on their final home cell.</summary>
    public int finishedPawns => State?.FinishedPawns ?? 0;

    /// <summary>The match the seat plays in (set when the seats are set up).</summary>
    public Rules.Match.MatchState? match;

    private Rules.Match.SeatState? State => match is { } m && seatIndex < m.Seats.Count
        && m.Seats[seatIndex].Id == id ? m.Seats[seatIndex] : null;

    public PlayerObject(string name, string id, Texture? avatar)
    {
        this.name = name;
        this.id = id;
        this.avatar = avatar;
        isActive = true;
        if (!Rules.Match.MatchState.IsBotId(id))
        {
            isBot = false;
            getPlayerDataRequest(id);
            return;
        }

        isBot = true;
        // Invented statistics for the player-info window; each device draws its own.
        var random = App.RequireCurrent.Random;
        data = new ProfileRecord(new Dictionary<string, string>
        {
            [ProfileRecord.GamesPlayedKey] = ProfileRecord.Number(random.Next(500, 1000)),
            [ProfileRecord.TwoPlayerWinsKey] = ProfileRecord.Number(random.Next(1, 250)),
            [ProfileRecord.FourPlayerWinsKey] = ProfileRecord.Number(random.Next(1, 250)),
            [ProfileRecord.TotalEarningsKey] = ProfileRecord.Number(100 * random.Next(10000, 50000)),
            [ProfileRecord.CoinsKey] = ProfileRecord.Number(100 * random.Next(1, 10000)),
        }, false);
    }

    /// <summary>Asks the backend for the seat's user data; a failure leaves <see cref="data"/> empty.</summary>
    public void getPlayerDataRequest(string id)
    {
        var app = App.RequireCurrent;
        app.Log.Info("Get player data request: " + id);
        var backend = ActiveSession.Current.Manager?.Backend;
        if (backend == null)
            return;
        backend.GetUserDataAsync(id).Deliver(app, table => data = new ProfileRecord(table, false),
            error => app.Log.Warn("Data updated error " + error.Message));
    }

    public override string ToString() => $"seat {id} ({name})";
}
