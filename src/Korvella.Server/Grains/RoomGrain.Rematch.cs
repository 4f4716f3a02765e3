using System.Globalization;
using System.Security.Cryptography;
using Korvella.Protocol;
using Korvella.Rules;
using Korvella.Server.Realtime;

namespace Korvella.Server.Grains;

/// <summary>
/// The rematch of a finished match. When the referee's match is over the room offers it to the human seats
/// still at the table (two or more); each one's <see cref="SessionEventCode.AcceptRematch"/> is counted, and
/// when all have accepted within <see cref="RealtimeSettings.RematchSeconds"/> of the first, the room makes a
/// private room of the same variant and fee that admits only them and tells them its name. A seat that leaves
/// or the clock running out turns it off for everyone. Nothing of it is stored: it lives with the room.
/// </summary>
public sealed partial class RoomGrain
{
    private const int RematchNameTries = 5;

    private RematchVote? _rematch;

    /// <summary>The match the rematch was offered for, so that one match is offered once.</summary>
    private MatchReferee? _rematchOf;

    private IGrainTimer? _reservation;

    /// <summary>Under the lock, after any change of the match: a match just over offers its rematch.</summary>
    private void OfferRematchIfOver()
    {
        if (_referee is not { State.IsOver: true } referee || _rematchOf == referee)
            return;
        _rematchOf = referee;
        _rematch = null;
        var here = referee.State.Seats.Where(s => !s.IsBot)
            .Select(s => s.Id)
            .Where(id => _members.Any(m => m.Nickname == id && m.DroppedAt == null))
            .ToList();
        if (here.Count < 2)
            return;
        _rematch = new RematchVote(here, TimeSpan.FromSeconds(_settings.RematchSeconds));
        TellRematch();
    }

    /// <summary>Under the lock: a member's accept. Only a seat of the finished match that is still here counts.</summary>
    private void TakeRematchAccept(Member from)
    {
        var answer = _rematch?.Accept(from.Nickname, time.GetUtcNow()) ?? RematchAnswer.Closed;
        switch (answer)
        {
            case RematchAnswer.NotASeat:
                realtimeMetrics.Refused(ErrorCode.NotAllowedNow);
                Deliver(from, ServerFrames.Error(ErrorCode.NotAllowedNow,
                    "Only the players of the finished match may accept its rematch.").AsImmutable());
                break;
            case RematchAnswer.Closed:
                realtimeMetrics.Refused(ErrorCode.NotAllowedNow);
                Deliver(from, ServerFrames.Error(ErrorCode.NotAllowedNow, "No rematch is on offer.").AsImmutable());
                break;
            case RematchAnswer.Expired:
                TellRematchOff();
                break;
            case RematchAnswer.Counted:
                TellRematch();
                break;
            case RematchAnswer.Agreed:
                TellRematch();
                // The room is made in a turn of the grain's own: it awaits the new room, which nothing under the
                // lock may do.
                this.AsReference<IRoomGrain>().MakeRematchAsync().Ignore();
                break;
        }
    }

    /// <summary>Under the lock: a member left the room; the rematch of its seat is off.</summary>
    private void WithdrawRematch(Member leaver)
    {
        if (_rematch?.Withdraw(leaver.Nickname) == true)
            TellRematchOff();
    }

    /// <summary>Under the lock, on the referee's tick: a rematch whose clock ran out is off.</summary>
    private void LapseRematch()
    {
        if (_rematch?.Lapse(time.GetUtcNow()) == true)
            TellRematchOff();
    }

    private void TellRematch()
    {
        var frame = FromServer(SessionEventCode.RematchOffer, _rematch!.Reading(time.GetUtcNow()).ToText());
        foreach (var member in _members)
            Deliver(member, frame);
    }

    private void TellRematchOff()
    {
        var vote = _rematch!;
        var frame = FromServer(SessionEventCode.RematchOff, vote.LeftBy.Length > 0
            ? RematchState.OffText(RematchState.LeftReason, vote.LeftBy)
            : RematchState.OffText(RematchState.ExpiredReason));
        foreach (var member in _members)
            Deliver(member, frame);
    }

    public async Task MakeRematchAsync()
    {
        RoomSetup? made = null;
        string[] seats;
        string prefix;
        lock (_gate)
        {
            if (_rematch is not { Stage: RematchVoteStage.Agreed } vote || _setup == null || _referee == null)
                return;
            seats = [.. vote.Seats];
            prefix = RoomKeyPrefix();
        }

        var setup = RematchSetup(seats);
        for (var i = 0; i < RematchNameTries && made == null; i++)
        {
            var name = RandomNumberGenerator.GetInt32(100_000_000).ToString("D8", CultureInfo.InvariantCulture);
            var candidate = setup with { Name = name };
            if (await GrainFactory.GetGrain<IRoomGrain>(prefix + name).ReserveAsync(candidate))
                made = candidate;
        }

        lock (_gate)
        {
            if (made == null)
            {
                logger.LogWarning("Room {Room}: no name was free for its rematch", _setup?.Name);
                foreach (var member in _members)
                    Deliver(member, FromServer(SessionEventCode.RematchOff,
                        RematchState.OffText(RematchState.ExpiredReason)));
                return;
            }

            logger.LogInformation("Room {Room}: rematch in room {Rematch}", _setup?.Name, made.Name);
            var frame = FromServer(SessionEventCode.RematchRoom, made.Name);
            foreach (var member in _members)
            {
                if (seats.Contains(member.Nickname))
                    Deliver(member, frame);
            }
        }
    }

    /// <summary>
    /// The rematch's room: private (not visible, reached by its name), the finished match's variant ("md") and
    /// fee ("pc", from the matching key of a listed table), its fair dice, and room for exactly its players.
    /// </summary>
    private RoomSetup RematchSetup(string[] seats)
    {
        var properties = _setup!.Properties;
        long fee = 0;
        if (properties.TryGetValue(RoomProperties.PrivateFee, out var pc) && pc.Kind == WireValueKind.Integer)
            fee = pc.Integer;
        else if (properties.TryGetValue(RoomProperties.MatchingKey, out var key)
                 && MatchingKey.TryRead(key.Text, out _, out _, out var keyFee))
            fee = keyFee;
        var table = new Dictionary<string, PropertyValue>(StringComparer.Ordinal)
        {
            [RoomProperties.PrivateFee] = PropertyValue.From(WireValue.Of((int)fee)),
            [RoomProperties.PrivateMode] = PropertyValue.From(WireValue.Of((int)_referee!.State.Mode)),
        };
        if (RoomProperties.HasFairDice(properties))
            table[RoomProperties.FairDice] = PropertyValue.From(WireValue.Of(1));
        return new RoomSetup(_setup.LobbyKey, "", seats.Length, IsOpen: true, IsVisible: false, table,
            [RoomProperties.PrivateFee], seats);
    }

    /// <summary>The part of this room's grain key before its name: the game version, which the rematch shares.</summary>
    private string RoomKeyPrefix()
    {
        var key = this.GetPrimaryKeyString();
        return key[..^_setup!.Name.Length];
    }

    public async Task<bool> ReserveAsync(RoomSetup setup)
    {
        lock (_gate)
        {
            if (_setup != null)
                return false;
            _setup = setup;
            _lobby = null;
            _open = setup.IsOpen;
            _visible = setup.IsVisible;
            _nextNumber = 1;
        }

        _clusterSeen = membership.CurrentSnapshot.Version;
        _watch ??= this.RegisterGrainTimer(WatchAsync,
            new GrainTimerCreationOptions(SiloWatch.Period, SiloWatch.Period) { KeepAlive = true });
        _reservation?.Dispose();
        _reservation = this.RegisterGrainTimer(LapseReservationAsync, new GrainTimerCreationOptions(
            TimeSpan.FromSeconds(_settings.RematchRoomSeconds), Timeout.InfiniteTimeSpan) { KeepAlive = true });
        rooms.Add(this.GetPrimaryKeyString(), this);
        await Lobby().AddRoomAsync(Listing());
        return true;
    }

    /// <summary>The rematch's room waited for its players in vain: it goes, as a room whose last member left.</summary>
    private async Task LapseReservationAsync(CancellationToken cancellation)
    {
        _reservation?.Dispose();
        _reservation = null;
        RoomSetup? setup;
        lock (_gate)
        {
            setup = _setup;
            if (setup?.Invited == null || _members.Count > 0)
                return;
            _setup = null;
        }

        logger.LogInformation("Rematch room {Room}: nobody came; it goes", setup.Name);
        rooms.Remove(this.GetPrimaryKeyString(), this);
        await GrainFactory.GetGrain<ILobbyGrain>(setup.LobbyKey).RemoveRoomAsync(setup.Name);
        _watch?.Dispose();
        _watch = null;
        DeactivateOnIdle();
    }
}
