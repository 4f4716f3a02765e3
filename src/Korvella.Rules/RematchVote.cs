namespace Korvella.Rules;

/// <summary>What an accept did to a rematch vote.</summary>
public enum RematchAnswer
{
    /// <summary>The sender held no seat of the finished match that is still here: it cannot accept.</summary>
    NotASeat,

    /// <summary>The vote is over already (agreed or off): nothing changed.</summary>
    Closed,

    /// <summary>The time ran out before this accept: the vote is off now.</summary>
    Expired,

    /// <summary>The seat had accepted already: nothing changed.</summary>
    Again,

    /// <summary>Counted; others have still to accept.</summary>
    Counted,

    /// <summary>Counted, and every seat has accepted: the rematch is on.</summary>
    Agreed,
}

/// <summary>Where a rematch vote stands.</summary>
public enum RematchVoteStage
{
    Open,
    Agreed,
    Off,
}

/// <summary>
/// The vote on the rematch of a finished match: the human seats still at the table when it ended may accept;
/// the first accept starts the clock, and when every seat has accepted before it runs out the rematch is on. A
/// seat that leaves, or the clock running out, turns it off for everyone. Pure: the room holds one and tells
/// its members what it decided.
/// </summary>
public sealed class RematchVote
{
    private readonly List<string> _seats;
    private readonly List<string> _accepted = [];
    private readonly TimeSpan _window;

    public RematchVote(IEnumerable<string> seats, TimeSpan window)
    {
        _seats = [.. seats.Distinct(StringComparer.Ordinal)];
        _window = window;
    }

    public IReadOnlyList<string> Seats => _seats;

    public IReadOnlyList<string> Accepted => _accepted;

    /// <summary>When the vote lapses; null until the first accept.</summary>
    public DateTimeOffset? Deadline { get; private set; }

    public RematchVoteStage Stage { get; private set; } = RematchVoteStage.Open;

    /// <summary>The seat that turned the vote off by leaving; empty otherwise.</summary>
    public string LeftBy { get; private set; } = "";

    public RematchAnswer Accept(string accountId, DateTimeOffset now)
    {
        if (!_seats.Contains(accountId))
            return RematchAnswer.NotASeat;
        if (Stage != RematchVoteStage.Open)
            return RematchAnswer.Closed;
        if (Lapse(now))
            return RematchAnswer.Expired;
        if (_accepted.Contains(accountId))
            return RematchAnswer.Again;
        _accepted.Add(accountId);
        Deadline ??= now + _window;
        if (_accepted.Count < _seats.Count)
            return RematchAnswer.Counted;
        Stage = RematchVoteStage.Agreed;
        return RematchAnswer.Agreed;
    }

    /// <summary>A seat left the table: an open vote is off. True when this turned it off.</summary>
    public bool Withdraw(string accountId)
    {
        if (Stage != RematchVoteStage.Open || !_seats.Contains(accountId))
            return false;
        Stage = RematchVoteStage.Off;
        LeftBy = accountId;
        return true;
    }

    /// <summary>The clock ran out on an open vote: it is off. True when this turned it off.</summary>
    public bool Lapse(DateTimeOffset now)
    {
        if (Stage != RematchVoteStage.Open || Deadline is not { } deadline || now < deadline)
            return false;
        Stage = RematchVoteStage.Off;
        return true;
    }

    /// <summary>The vote as the members hear it, as of <paramref name="now"/>.</summary>
    public RematchState Reading(DateTimeOffset now) => new(_seats, [.. _accepted],
        Deadline is { } deadline ? Math.Max(1, (long)Math.Ceiling((deadline - now).TotalMilliseconds)) : 0);
}
