using Korvella.Rules;
using Korvella.Rules.Ratings;
using Korvella.Server.Ratings;

namespace Korvella.Server.Grains;

/// <summary>
/// The ratings of a room's match: a match that counts (a listed table with the server's dice and at least two
/// human seats, <see cref="RatedMatches"/>) is rated once the referee has it over, under the match id its
/// stakes use (or one of its own when nothing is staked), so that a retry rates it once. Like a prize, the
/// rating is written before the room relays anything further: a device that asks for its rating after the end
/// reads the new one.
/// </summary>
public sealed partial class RoomGrain
{
    private readonly List<RatedMatch> _unrated = [];
    private string? _ratingId;
    private RatingBook? _ratings;

    private RatingBook RatingBook => _ratings ??= ServiceProvider.GetRequiredService<RatingBook>();

    /// <summary>Under the lock, as a match begins: whether it will be rated, and under which id.</summary>
    private void BeginRating(string? matchId)
    {
        _ratingId = null;
        if (_referee is not { } referee || _setup is not { } setup)
            return;
        var listed = !referee.PrivateRoom && setup.IsVisible
            && setup.Properties.TryGetValue(RoomProperties.MatchingKey, out var key)
            && MatchingKey.TryRead(key.Text, out _, out var type, out _) && type != MyGameType.Private;
        if (RatedMatches.Counts(listed, referee.FairDice, referee.State.Seats.Count(s => !s.IsBot)))
            _ratingId = matchId ?? Guid.NewGuid().ToString("N");
    }

    /// <summary>Under the lock, after the referee's state changed: a rated match that is over waits to be rated.</summary>
    private void NoteRating()
    {
        if (_ratingId == null || _referee is not { State.IsOver: true } referee)
            return;
        _unrated.Add(new RatedMatch(_ratingId, referee.State.Mode, RatedMatches.Standings(referee.State)));
        _ratingId = null;
        _holding = true;
        if (!_settling)
        {
            _settling = true;
            this.AsReference<IRoomGrain>().SettleAsync().Ignore();
        }
    }

    /// <summary>In the settling turn: writes the ratings of the matches that ended, each with a few tries.</summary>
    private async Task RateEndedAsync()
    {
        List<RatedMatch> unrated;
        lock (_gate)
        {
            unrated = [.. _unrated];
            _unrated.Clear();
        }

        foreach (var match in unrated)
        {
            for (var attempt = 1; ; attempt++)
            {
                try
                {
                    await RatingBook.RecordMatchAsync(match.Id, match.Mode, match.Standings);
                    break;
                }
                catch (Exception e) when (attempt < 5)
                {
                    logger.LogWarning("Room {Room}: rating match {Match} failed ({Error}); trying again",
                        _setup?.Name, match.Id, e.GetType().Name);
                    await Task.Delay(TimeSpan.FromMilliseconds(200 * attempt));
                }
                catch (Exception e)
                {
                    logger.LogError("Room {Room}: match {Match} could not be rated ({Error})", _setup?.Name, match.Id,
                        e.GetType().Name);
                    break;
                }
            }
        }
    }

    private sealed record RatedMatch(string Id, MyGameMode Mode, IReadOnlyList<SeatStanding> Standings);
}
