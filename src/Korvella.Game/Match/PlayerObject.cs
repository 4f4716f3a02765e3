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
    public int SeatIndex { get; private set; }

    /// <summary>The seat's home column is open.</summary>
    public bool CanEnterHome => State?.CanEnterHome ?? false;

    /// <summary>Where the seat sits on this device's board (set when the seats are placed).</summary>
    public SeatView? View { get; private set; }

    public Node? Dice => View?.Die;
    public Node[] Pawns => View?.Pawns ?? [];
    public Node? HomeLockObjects => View?.HomeLock;
    public Node? Timer => View?.Timer;
    public Node? AvatarObject => View?.Panel;
    public Node? ChatBubble => View?.Bubble;
    public Node? ChatBubbleText => View?.BubbleText;
    public Node? ChatbubbleImage => View?.BubbleImage;
    public string Name { get; }
    public Texture? Avatar { get; }
    public string Id { get; }

    /// <summary>The seat's statistics: invented for a computer seat, from the backend for a player.</summary>
    public ProfileRecord? Data { get; private set; }

    public bool IsBot { get; }

    /// <summary>The match plays the seat's turns from the script: a computer seat, or one whose device is away.</summary>
    public bool PlayedByComputer => IsBot || (State?.Away ?? false);

    /// <summary>The seat's pawns on their final home cell.</summary>
    public int FinishedPawns => State?.FinishedPawns ?? 0;

    /// <summary>The match the seat plays in (set when the seats are set up).</summary>
    public Rules.Match.MatchState? Match { get; private set; }

    private Rules.Match.SeatState? State => Match is { } m && SeatIndex < m.Seats.Count
        && m.Seats[SeatIndex].Id == Id ? m.Seats[SeatIndex] : null;

    public PlayerObject(string name, string id, Texture? avatar)
    {
        Name = name;
        Id = id;
        Avatar = avatar;
        if (!Rules.Match.MatchState.IsBotId(id))
        {
            IsBot = false;
            GetPlayerDataRequest(id);
            return;
        }

        IsBot = true;
        // Invented statistics for the player-info window; each device draws its own.
        var random = App.RequireCurrent.Random;
        Data = new ProfileRecord(new Dictionary<string, string>
        {
            [ProfileRecord.GamesPlayedKey] = ProfileRecord.Number(random.Next(500, 1000)),
            [ProfileRecord.TwoPlayerWinsKey] = ProfileRecord.Number(random.Next(1, 250)),
            [ProfileRecord.FourPlayerWinsKey] = ProfileRecord.Number(random.Next(1, 250)),
            [ProfileRecord.TotalEarningsKey] = ProfileRecord.Number(100 * random.Next(10000, 50000)),
            [ProfileRecord.CoinsKey] = ProfileRecord.Number(100 * random.Next(1, 10000)),
        }, false);
    }

    /// <summary>The seat takes its index in <paramref name="match"/>.</summary>
    internal void TakeSeat(int seatIndex, Rules.Match.MatchState match)
    {
        SeatIndex = seatIndex;
        Match = match;
    }

    /// <summary>The table's match was replaced (the server's state after a rejoin): the seat follows it.</summary>
    internal void Follow(Rules.Match.MatchState match) => Match = match;

    /// <summary>The seat is shown at a board position of this device.</summary>
    internal void ShowAt(SeatView view) => View = view;

    /// <summary>Asks the backend for the seat's user data; a failure leaves <see cref="Data"/> empty.</summary>
    public void GetPlayerDataRequest(string id)
    {
        var app = App.RequireCurrent;
        app.Log.Info("Get player data request: " + id);
        var backend = ActiveSession.Current.Manager?.Backend;
        if (backend == null)
            return;
        backend.GetUserDataAsync(id).Deliver(app, table => Data = new ProfileRecord(table, false),
            error => app.Log.Warn("Data updated error " + error.Message));
    }

    public override string ToString() => $"seat {Id} ({Name})";
}
