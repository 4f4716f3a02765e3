using Korvella.Protocol;
using Korvella.Rules;
using Korvella.Rules.Match;
using Korvella.Server.Coins;
using Korvella.Server.History;
using Korvella.Server.Realtime;
using Microsoft.Extensions.Options;

namespace Korvella.Server.Grains;

/// <summary>
/// A room. Members are kept in the order they came, so the first is the one with the lowest number:
/// the master client. Frames to members are one-way; a member whose node died is dropped by the watch.
/// A room lives on the node of the connection that made it, so a room whose players share a node keeps
/// working when another node stops; after a node has come or gone it tells its lobby again for a few
/// seconds (and once a minute besides), which refills a lobby that was lost with its node. Once the
/// master starts the match, the room's referee judges every match event before it goes on, times the
/// seat whose turn it is, and keeps the seat of a member whose connection dropped until it comes back or
/// its grace is over.
/// A member connected to the room's own node relays its events through <see cref="TryRelayHere"/>, on the
/// thread that read them, rather than through a grain call; so everything that members, the referee or
/// the frames sent to members touch is done under the room's lock, which keeps one order of frames for
/// the whole room whichever way an event came in. Nothing is awaited under the lock.
/// </summary>
[Orleans.Placement.PreferLocalPlacement]
public sealed partial class RoomGrain(IClusterMembershipService membership, LocalConnections local, LocalRooms rooms,
    ILocalSiloDetails node, IOptions<RealtimeSettings> options, TimeProvider time, RefereeMetrics metrics,
    RealtimeMetrics realtimeMetrics, CoinLedger ledger, MatchStakes stakes, MatchHistory history, ILogger<RoomGrain> logger) : Grain, IRoomGrain
{
    /// <summary>Watches after a change of the cluster's members in which the room tells its lobby again.</summary>
    private const int RetellAfterClusterChange = 3;

    /// <summary>Watches between two repeats to the lobby when nothing changed (a minute).</summary>
    private const int RetellEvery = 20;

    private readonly Lock _gate = new();
    private readonly List<Member> _members = [];
    private readonly RealtimeSettings _settings = options.Value;
    private RoomSetup? _setup;
    private ILobbyGrain? _lobby;
    private bool _open;
    private bool _visible;
    private int _nextNumber = 1;
    private IGrainTimer? _watch;
    private IGrainTimer? _clock;
    private MatchReferee? _referee;
    private bool _revealed;
    private int _timedOut;
    private MembershipVersion _clusterSeen;
    private int _retell;
    private int _quietWatches;

    // The coins of the match under way: its id in the ledger, each human seat's stake, the seats whose place
    // has been seen, and the payments on their way to the database. While a payment is on its way, frames to
    // members wait (in order), so no device sees a match end whose prizes a crash could still lose.
    private string? _matchId;
    private long _stake;
    private readonly Dictionary<int, StakedSeat> _stakedSeats = [];
    private readonly HashSet<int> _placed = [];
    private readonly List<PendingPayout> _unpaid = [];
    private readonly List<string> _ended = [];
    private readonly List<(Member Member, Immutable<byte[]> Frame)> _held = [];
    private bool _holding;
    private bool _settling;
    private int _touchWatches;

    public async Task<JoinOutcome> CreateAsync(RoomSetup setup, RoomJoiner creator)
    {
        if (_setup == null && await CannotPayAsync(setup, creator.Nickname) is { } poor)
            return poor;
        JoinOutcome outcome;
        lock (_gate)
        {
            if (_setup != null)
                return JoinOutcome.Refused(ErrorCode.RoomNameTaken, $"A room named '{setup.Name}' already exists.");
            _setup = setup;
            _lobby = null;
            _open = setup.IsOpen;
            _visible = setup.IsVisible;
            _nextNumber = 1;
            outcome = Outcome(Add(creator));
        }

        _clusterSeen = membership.CurrentSnapshot.Version;
        _watch ??= this.RegisterGrainTimer(WatchAsync,
            new GrainTimerCreationOptions(SiloWatch.Period, SiloWatch.Period) { KeepAlive = true });
        rooms.Add(this.GetPrimaryKeyString(), this);
        await Lobby().AddRoomAsync(Listing());
        return outcome;
    }

    public override Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        rooms.Remove(this.GetPrimaryKeyString(), this);
        return Task.CompletedTask;
    }

    public async Task<JoinOutcome> JoinAsync(RoomJoiner joiner, bool byName)
    {
        if (_setup == null)
        {
            DeactivateOnIdle();
            return JoinOutcome.Refused(ErrorCode.RoomNotFound, "There is no such room.");
        }

        if (_members.TrueForAll(m => m.Nickname != joiner.Nickname)
            && await CannotPayAsync(_setup, joiner.Nickname) is { } poor)
            return poor;
        JoinOutcome outcome;
        lock (_gate)
        {
            // One account is one member: its second connection takes the seat over as a rejoin after a drop
            // does, and the first is told and heard no more.
            if (_members.Find(m => m.Nickname == joiner.Nickname) is { } back)
            {
                if (back.DroppedAt == null)
                {
                    logger.LogInformation("Room member {Number} joined again from another connection", back.Number);
                    Deliver(back, ServerFrames.Error(ErrorCode.SeatTakenOver,
                        "Your account joined this room from another connection.").AsImmutable());
                }

                return Rejoin(back, joiner);
            }

            if (!_open)
                return JoinOutcome.Refused(ErrorCode.RoomClosed, "The room is closed.");
            if (_setup.Invited is { } invited && !invited.Contains(joiner.Nickname))
                return JoinOutcome.Refused(ErrorCode.RoomClosed, "The room is kept for the players of a rematch.");
            // The lobby offers only visible rooms, but its view can be a moment old: a room hidden since
            // is found only by its name.
            if (!byName && !_visible)
                return JoinOutcome.Refused(ErrorCode.RoomClosed, "The room is not open to random joins.");
            if (_members.Count >= _setup.MaxPlayers)
                return JoinOutcome.Refused(ErrorCode.RoomFull, "The room is full.");
            var member = Add(joiner);
            var joined = ServerFrames.PlayerJoined(member.Number, member.Nickname).AsImmutable();
            foreach (var other in _members)
            {
                if (other != member)
                    Deliver(other, joined);
            }

            outcome = Outcome(member);
        }

        await PublishAsync();
        return outcome;
    }

    public Task<RoomListing?> LookUpAsync()
    {
        if (_setup == null)
        {
            // A wrong code must not leave a grain behind, as a refused join does not.
            DeactivateOnIdle();
            return Task.FromResult<RoomListing?>(null);
        }

        lock (_gate)
        {
            return Task.FromResult<RoomListing?>(Listing());
        }
    }

    public Task LeaveAsync(int number, Guid stay)
    {
        lock (_gate)
        {
            // A connection whose seat was taken over leaves nothing: the seat is the new connection's.
            if (_members.Find(m => m.Number == number)?.Connection != stay)
                return Task.CompletedTask;
        }

        return RemoveAsync(number);
    }

    public Task DropAsync(int number, Guid stay)
    {
        lock (_gate)
        {
            var member = _members.Find(m => m.Number == number);
            if (member == null || member.Connection != stay)
                return Task.CompletedTask;
            var seat = _referee?.State.SeatOf(member.Nickname) ?? -1;
            if (_settings.RejoinGraceSeconds > 0 && _referee is { State.IsOver: false } referee && seat >= 0
                && referee.State.Seats[seat].Playing)
            {
                logger.LogInformation("Room member {Number} dropped mid-match; its seat waits for it", number);
                member.DroppedAt = time.GetUtcNow();
                TellAway(member);
                // Every device takes the seat over at the SeatAway it hears, the referee here: same point.
                referee.Away(member.Nickname, member.DroppedAt.Value);
                NotePlaces();
                RevealIfOver();
                TellTurnClock();
                return HoldSeatAsync(member);
            }
        }

        return RemoveAsync(number);
    }

    public Task<RefereeReport> ReportAsync()
    {
        lock (_gate)
        {
            return Task.FromResult(new RefereeReport(_referee != null, _referee?.Refusals ?? 0, _timedOut,
                _referee?.State.ToJson()));
        }
    }

    public async Task<ErrorCode> SetFlagsAsync(int number, RoomFlags mask, RoomFlags values)
    {
        if (_setup == null || _members.All(m => m.Number != number))
            return ErrorCode.NotInRoom;
        var open = mask.HasFlag(RoomFlags.Open) ? values.HasFlag(RoomFlags.Open) : _open;
        var visible = mask.HasFlag(RoomFlags.Visible) ? values.HasFlag(RoomFlags.Visible) : _visible;
        if (open == _open && visible == _visible)
            return ErrorCode.Ok;
        _open = open;
        _visible = visible;
        var frame = ServerFrames.RoomFlagsChanged(open, visible).AsImmutable();
        lock (_gate)
        {
            foreach (var member in _members)
                Deliver(member, frame);
        }

        await PublishAsync();
        return ErrorCode.Ok;
    }

    public async Task<Guid> RelayAsync(int sender, Guid stay, int stampLength, Immutable<byte[][]> frames)
    {
        var all = frames.Value;
        var index = 0;
        while (true)
        {
            Member? from;
            byte[]? staked = null;
            lock (_gate)
            {
                // Only a member may speak in the room, through the connection that holds its seat now; that
                // connection stamped the frames with its own number.
                from = Find(sender, stay);
                if (from == null)
                    return Guid.Empty;
                for (; index < all.Length; index++)
                {
                    // Each frame on its own, as if it had come alone: a refusal or a match start in the middle
                    // of a batch counts for the frames after it.
                    var frame = all[index];
                    if (from.DroppedAt != null || stampLength >= frame.Length)
                    {
                        index = all.Length;
                        break;
                    }

                    var code = frame[stampLength];
                    if (StartsMatch(from, code) && StakeOf(code) > 0)
                    {
                        staked = frame;
                        index++;
                        break;
                    }

                    Relay(from, code, frame.AsImmutable());
                }

                if (staked == null)
                    return Behind(from);
            }

            // A staked start waits for the fees outside the lock; this grain takes no other call meanwhile.
            await StartStakedAsync(from, staked, stampLength);
        }
    }

    /// <summary>
    /// The member with this number held by this connection (a loop rather than a search with a lambda: this
    /// runs for every call of every room).
    /// </summary>
    private Member? Find(int number, Guid stay)
    {
        Member? found = null;
        foreach (var member in _members)
        {
            if (member.Number == number && member.Connection == stay)
                found = member;
        }

        return found;
    }

    /// <summary>
    /// Relays one stamped event of a member connected to this node on the caller's own thread, exactly as
    /// <see cref="RelayAsync"/> would, and tells in <paramref name="behind"/> which member on this node is
    /// behind (or an empty id). False, with nothing done, when the event needs the grain's own turn (it
    /// starts a match, whose clock is a grain timer), when the room is busy or a member here has frames
    /// waiting, or when <paramref name="stay"/> is no member here (this room is not the one the connection
    /// joined, or it left): the caller then makes the grain call.
    /// The caller must have no event of its own still on the way through a grain call, or this one would
    /// overtake it.
    /// </summary>
    public bool TryRelayHere(int sender, Guid stay, int stampLength, byte[] frame, out Guid behind)
    {
        behind = Guid.Empty;
        if (stampLength >= frame.Length)
            return false;
        var code = frame[stampLength];
        // A room busy with another member's event or its own turn is not waited for on a reader's thread
        // (a blocked thread is one the thread pool lacks): the event goes through the grain instead.
        if (!_gate.TryEnter())
            return false;
        try
        {
            Member? from = null;
            foreach (var member in _members)
            {
                if (member.Number == sender && member.Connection == stay)
                    from = member;
            }

            if (from == null || from.DroppedAt != null || StartsMatch(from, code) || Writing(from))
                return false;
            Relay(from, code, frame.AsImmutable());
            behind = Behind(from);
            return true;
        }
        finally
        {
            _gate.Exit();
        }
    }

    /// <summary>
    /// A member on this node, other than the sender, has frames being written or waiting: the event would
    /// not go out at once anyway, and a room whose members fall behind relays better in batches.
    /// </summary>
    private bool Writing(Member from)
    {
        foreach (var member in _members)
        {
            if (member != from && member.DroppedAt == null && local.TryGet(member.Connection, out var here)
                && here is RoomMembership { Connection.IsWriting: true })
                return true;
        }

        return false;
    }

    /// <summary>A member on this node, other than the sender, whose connection is behind; else an empty id.</summary>
    private Guid Behind(Member from)
    {
        foreach (var member in _members)
        {
            if (member != from && member.DroppedAt == null && member.Silo.Equals(node.SiloAddress)
                && local.TryGet(member.Connection, out var here)
                && here is RoomMembership { Connection.IsBehind: true })
                return member.Connection;
        }

        return Guid.Empty;
    }

    /// <summary>Whether a refereed match is under way; read from outside the room's turn, for the metrics.</summary>
    public bool HasMatchUnderWay => Volatile.Read(ref _referee) is { State.IsOver: false };

    private void Relay(Member from, byte code, Immutable<byte[]> frame)
    {
        if (code == (byte)SessionEventCode.AcceptRematch)
        {
            TakeRematchAccept(from);
            return;
        }

        if (Refusal(from, code, frame.Value) is { } refusal)
        {
            realtimeMetrics.Refused(refusal.Code);
            Deliver(from, ServerFrames.Error(refusal.Code, refusal.Message).AsImmutable());
            return;
        }

        var relayed = frame;
        if (_referee != null && RoomEventDecoder.IsMatchCode(code))
        {
            if (!TryRead(frame.Value, out var stampLength, out var content))
                return;
            var verdict = code == (byte)SessionEventCode.ReturnSeat && !IsHere(content)
                ? _referee.Refuse("the seat's device is not back")
                : _referee.Judge(from.Nickname, code, content, time.GetUtcNow());
            if (!verdict.Accepted)
            {
                metrics.Refused(code);
                Deliver(from, ServerFrames.Error(ErrorCode.EventRefused, $"Event {code} refused: {verdict.Refusal}")
                    .AsImmutable());
                MendRefused(from);
                return;
            }

            NotePlaces();
            if (verdict.Replacement != null)
            {
                // A drawn roll goes to its sender too: the device learns its value from it.
                relayed = Stamped(frame.Value.AsSpan(0, stampLength), code, verdict.Replacement).AsImmutable();
                Deliver(from, relayed);
            }
        }

        foreach (var member in _members)
        {
            if (member != from)
                Deliver(member, relayed);
        }

        realtimeMetrics.Relayed();
        if (StartsMatch(from, code))
            StartMatch(code == (byte)SessionEventCode.BeginPrivateGame);
        RevealIfOver();
        TellTurnClock();
    }

    /// <summary>Why the room refuses a member's event whatever the match; null when it may go on.</summary>
    private ProtocolError? Refusal(Member from, byte code, byte[] frame)
    {
        if (MemberEvents.IsRoomOwn(code))
            return new ProtocolError(ErrorCode.NotAllowedNow, $"Event {code} is the room's own; no device sends it.");
        if (MemberEvents.IsStart(code) && from != _members[0])
            return new ProtocolError(ErrorCode.NotAllowedNow, $"Only the master client sends event {code}.");
        if (!MemberEvents.IsChat(code))
            return null;
        if (!TryRead(frame, out _, out var content) || !MemberEvents.FitsChat(content, _settings.ChatTextLength))
        {
            return new ProtocolError(ErrorCode.ChatLimited,
                $"A chat message may be at most {_settings.ChatTextLength} characters.");
        }

        var now = time.GetUtcNow();
        from.Chat ??= new ChatAllowance(_settings.ChatPerSecond, _settings.ChatBurst, now);
        return from.Chat.TryTake(now)
            ? null
            : new ProtocolError(ErrorCode.ChatLimited, "Too many chat messages; this one was dropped.");
    }

    /// <summary>The master's start with no match under way: the referee starts after the event goes on.</summary>
    private bool StartsMatch(Member from, byte code) =>
        (_referee == null || _referee.State.IsOver)
        && code is (byte)SessionEventCode.StartGame or (byte)SessionEventCode.BeginPrivateGame && from == _members[0];

    private void StartMatch(bool privateRoom) =>
        BeginMatch(MatchReferee.Start(_setup!, [.. _members.Select(m => m.Nickname)], privateRoom, _settings,
            time.GetUtcNow()), null, 0, []);

    /// <summary>The coins each human seat stakes on a match started with <paramref name="code"/>.</summary>
    private long StakeOf(byte code) =>
        _setup == null ? 0 : RoomProperties.Stake(_setup.Properties, code == (byte)SessionEventCode.BeginPrivateGame);

    /// <summary>
    /// The master's start of a staked match: every human seat pays its fee before the start goes on; a seat
    /// that cannot pay leaves the match at once, as if it had left right after the start, the way every device
    /// then takes it.
    /// </summary>
    private async Task StartStakedAsync(Member from, byte[] frame, int stampLength)
    {
        var code = frame[stampLength];
        var matchId = Guid.NewGuid().ToString("N");
        MatchReferee? referee;
        List<StakedSeat> seats;
        long stake;
        lock (_gate)
        {
            stake = StakeOf(code);
            referee = MatchReferee.Start(_setup!, [.. _members.Select(m => m.Nickname)],
                code == (byte)SessionEventCode.BeginPrivateGame, _settings, time.GetUtcNow());
            if (referee == null)
            {
                Relay(from, code, frame.AsImmutable());
                return;
            }

            seats = [.. referee.State.Seats.Select((seat, i) => (seat, i)).Where(s => !s.seat.IsBot)
                .Select(s => new StakedSeat(s.i, s.seat.Id))];
        }

        IReadOnlyList<StakedSeat> refused;
        try
        {
            refused = await stakes.ChargeAsync(matchId, _setup!.Name, stake, seats);
        }
        catch (Exception e)
        {
            logger.LogWarning("Room {Room}: the entry fees could not be taken ({Error}); the match does not start",
                _setup!.Name, e.GetType().Name);
            lock (_gate)
                Deliver(from, ServerFrames.Error(ErrorCode.InternalError,
                    "The match could not start on the server; try again.").AsImmutable());
            return;
        }

        List<Member> poor;
        lock (_gate)
        {
            foreach (var member in _members)
            {
                if (member != from)
                    Deliver(member, frame.AsImmutable());
            }

            BeginMatch(referee, matchId, stake, seats.Except(refused));
            poor = _members.Where(m => refused.Any(r => r.AccountId == m.Nickname)).ToList();
            foreach (var member in poor)
                Deliver(member, ServerFrames.Error(ErrorCode.NotEnoughCoins,
                    "You do not have enough coins for this table's entry fee.").AsImmutable());
        }

        foreach (var member in poor)
            await RemoveAsync(member.Number);
    }

    private void BeginMatch(MatchReferee? referee, string? matchId, long stake, IEnumerable<StakedSeat> staked)
    {
        _referee = referee;
        _revealed = false;
        _matchId = referee == null ? null : matchId;
        _stake = stake;
        _stakedSeats.Clear();
        _placed.Clear();
        BeginRating(matchId);
        EndWatches();
        if (_matchId != null)
        {
            foreach (var seat in staked)
                _stakedSeats[seat.Seat] = seat;
        }

        if (_referee == null)
            return;
        logger.LogDebug("Room {Room} refereed: {Seats} seats", _setup!.Name, _referee.State.Seats.Count);
        TellPlaying(_members.Select(m => m.Nickname).Where(id => _referee.State.SeatOf(id) >= 0));
        if (_referee.Commitment is { } seal)
        {
            var frame = FromServer(SessionEventCode.DiceSeal, seal);
            foreach (var member in _members)
                Deliver(member, frame);
        }

        TellTurnClock();
        _clock ??= this.RegisterGrainTimer(TickAsync,
            new GrainTimerCreationOptions(_settings.RefereeTick, _settings.RefereeTick) { KeepAlive = true });
    }

    /// <summary>
    /// Under the lock, after the referee's state changed: the prizes of seats placed since are paid before any
    /// further frame reaches a member, and a match that is over is closed in the ledger.
    /// </summary>
    private void NotePlaces()
    {
        NoteRating();
        RecordIfOver();
        if (_matchId == null || _referee == null)
            return;
        var state = _referee.State;
        var (first, second) = PrizeTable.For(state.Seats.Count, _stake);
        var due = false;
        foreach (var (seat, staked) in _stakedSeats)
        {
            var place = state.Seats[seat].Place;
            if (place == 0 || !_placed.Add(seat))
                continue;
            var prize = place switch
            {
                1 => first,
                2 => second,
                _ => 0,
            };
            if (prize > 0)
            {
                _unpaid.Add(new PendingPayout(_matchId, staked, prize));
                due = true;
            }
        }

        if (state.IsOver)
        {
            _ended.Add(_matchId);
            _matchId = null;
            due = true;
        }

        if (!due)
            return;
        _holding = true;
        if (!_settling)
        {
            _settling = true;
            // A call of its own, so that the payment is awaited in the grain's turn whichever thread got here.
            this.AsReference<IRoomGrain>().SettleAsync().Ignore();
        }
    }

    public async Task SettleAsync()
    {
        while (true)
        {
            List<PendingPayout> unpaid;
            List<string> ended;
            lock (_gate)
            {
                if (_unpaid.Count == 0 && _ended.Count == 0 && _unrated.Count == 0)
                {
                    _settling = false;
                    _holding = false;
                    foreach (var (member, frame) in _held)
                    {
                        // A member that left meanwhile hears nothing more.
                        if (_members.Contains(member))
                            Deliver(member, frame);
                    }

                    _held.Clear();
                    return;
                }

                unpaid = [.. _unpaid];
                ended = [.. _ended];
                _unpaid.Clear();
                _ended.Clear();
            }

            foreach (var matchId in unpaid.Select(p => p.MatchId).Concat(ended).Distinct())
                await PayWithRetriesAsync(matchId,
                    [.. unpaid.Where(p => p.MatchId == matchId).Select(p => (p.Seat, p.Prize))], ended.Contains(matchId));
            await RateEndedAsync();
        }
    }

    private async Task PayWithRetriesAsync(string matchId, IReadOnlyList<(StakedSeat Seat, long Prize)> prizes,
        bool over)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await stakes.PayAsync(matchId, prizes, over);
                return;
            }
            catch (Exception e) when (attempt < 5)
            {
                logger.LogWarning("Room {Room}: paying match {Match} failed ({Error}); trying again",
                    _setup?.Name, matchId, e.GetType().Name);
                await Task.Delay(TimeSpan.FromMilliseconds(200 * attempt));
            }
            catch (Exception e)
            {
                // The match stays running in the ledger; once the room stops telling of it, the unpaid seats get
                // their fees back.
                logger.LogError("Room {Room}: match {Match} could not be paid ({Error})", _setup?.Name, matchId,
                    e.GetType().Name);
                return;
            }
        }
    }

    /// <summary>The referee's clock: silent seats leave, dropped members whose grace is over leave.</summary>
    private async Task TickAsync(CancellationToken cancellation)
    {
        if (_referee == null)
            return;
        var now = time.GetUtcNow();
        List<Member> gone;
        lock (_gate)
        {
            gone = _members.Where(m => m.DroppedAt is { } at
                && now - at >= TimeSpan.FromSeconds(_settings.RejoinGraceSeconds)).ToList();
        }

        foreach (var dropped in gone)
        {
            logger.LogInformation("Room member {Number} did not come back in time; it leaves", dropped.Number);
            await RemoveAsync(dropped.Number);
        }

        Member? silentMember = null;
        lock (_gate)
        {
            if (_referee?.TimedOut(now) is { } silent)
            {
                silentMember = _members.Find(m => m.Nickname == silent);
                _timedOut++;
                metrics.TimedOut();
                if (silentMember == null)
                {
                    _referee.Leave(silent, now);
                    NotePlaces();
                    TellTurnClock();
                }
                else
                {
                    logger.LogInformation("Room member {Number} let its turn run out; it is taken out",
                        silentMember.Number);
                    Deliver(silentMember, ServerFrames.Error(ErrorCode.SeatTimedOut,
                        "Your turn ran out; your seat has left the match.").AsImmutable());
                }
            }
        }

        if (silentMember != null)
            await RemoveAsync(silentMember.Number);
        lock (_gate)
        {
            RevealIfOver();
            LapseRematch();
        }
    }

    private void RevealIfOver()
    {
        OfferRematchIfOver();
        if (_referee is not { State.IsOver: true, Secret: { } secret } || _revealed)
            return;
        _revealed = true;
        var frame = FromServer(SessionEventCode.DiceReveal, secret);
        foreach (var member in _members)
            Deliver(member, frame);
    }

    private JoinOutcome Rejoin(Member member, RoomJoiner joiner)
    {
        logger.LogInformation("Room member {Number} came back", member.Number);
        metrics.Rejoined();
        member.Observer = joiner.Observer;
        member.Silo = joiner.Silo;
        member.Connection = joiner.Connection;
        var wasAway = member.DroppedAt != null;
        member.DroppedAt = null;
        // The seat stays the computer's until the player holding the turn gives it back (ReturnSeat), at one
        // point among that turn's events for every device and the referee alike.
        // Waits in the new stay until the client has its JoinedRoom, then plays on from the server's board.
        if (_referee?.Commitment is { } seal)
            Deliver(member, FromServer(SessionEventCode.DiceSeal, seal));
        if (_referee != null)
            Deliver(member, FromServer(SessionEventCode.MatchResume, _referee.State.ToJson()));
        TellTurnClockTo(member);
        TellWatcherCountTo(member);
        if (wasAway)
            TellBack(member);
        return Outcome(member);
    }

    /// <summary>Where the code sits in a stamped frame, and the content after it.</summary>
    private static bool TryRead(byte[] frame, out int stampLength, out WireValue content)
    {
        var reader = new FrameReader(frame);
        content = default;
        stampLength = 0;
        if (!reader.TryReadOpCode(out _) || !reader.TryReadInt32(out _) || !reader.TryReadName(out _))
            return false;
        stampLength = reader.Position;
        return reader.TryReadByte(out _) && reader.TryReadValue(out content);
    }

    private static byte[] Stamped(ReadOnlySpan<byte> stamp, byte code, string text) =>
        new FrameWriter(OpCode.Event, stamp.Length + text.Length + 8).Raw(stamp[1..].ToArray()).Byte(code)
            .Value(WireValue.Of(text)).ToArray();

    /// <summary>An event of the room itself: member number 0, no nickname; no device can send one.</summary>
    private static Immutable<byte[]> FromServer(SessionEventCode code, string text) =>
        new FrameWriter(OpCode.Event, text.Length + 16).Int32(0).Name("").Byte((byte)code).Value(WireValue.Of(text))
            .ToArray().AsImmutable();

    private Member Add(RoomJoiner joiner)
    {
        var member = new Member(_nextNumber++, joiner.Nickname, joiner.Observer, joiner.Silo, joiner.Connection);
        _members.Add(member);
        return member;
    }

    private async Task RemoveAsync(int number)
    {
        lock (_gate)
        {
            var index = _members.FindIndex(m => m.Number == number);
            if (index < 0 || _setup == null)
                return;
            var leaver = _members[index];
            _members.RemoveAt(index);
            TellNotPlaying(leaver.Nickname);
            if (leaver.DroppedAt != null)
                ReleaseSeat(leaver);
            WithdrawRematch(leaver);
            if (_members.Count > 0)
            {
                // The referee takes the departure where every device does: after everything the leaver sent.
                // A prize it brings is paid before the departure reaches anyone.
                _referee?.Leave(leaver.Nickname, time.GetUtcNow());
                NotePlaces();
                var left = ServerFrames.PlayerLeft(number).AsImmutable();
                var master = index == 0 ? ServerFrames.MasterChanged(_members[0].Number).AsImmutable() : default;
                foreach (var member in _members)
                {
                    Deliver(member, left);
                    if (index == 0)
                        Deliver(member, master);
                }

                RevealIfOver();
                TellTurnClock();
            }
        }

        if (_members.Count > 0)
        {
            await PublishAsync();
            return;
        }

        rooms.Remove(this.GetPrimaryKeyString(), this);
        await Lobby().RemoveRoomAsync(_setup!.Name);
        string? unfinished;
        lock (_gate)
        {
            RecordAbandoned();
            EndWatches();
            _setup = null;
            _referee = null;
            unfinished = _matchId;
            _matchId = null;
        }

        // Everyone left before the match ended: what was staked stays staked, and the match is closed.
        if (unfinished != null)
            await PayWithRetriesAsync(unfinished, [], over: true);

        _watch?.Dispose();
        _watch = null;
        _clock?.Dispose();
        _clock = null;
        DeactivateOnIdle();
    }

    private async Task WatchAsync(CancellationToken cancellation)
    {
        foreach (var member in _members.ToList())
        {
            if (membership.IsDead(member.Silo))
            {
                logger.LogInformation("Room member {Number} lived on a dead node; it leaves the room", member.Number);
                await RemoveAsync(member.Number);
            }
        }

        lock (_gate)
            ForgetDeadWatchers();

        // Every change is told to the lobby when it happens; telling it again is only for a lobby that may
        // have been lost with its node, so the room does it for a few watches after the cluster changed,
        // and once a minute besides. (Thousands of rooms repeating themselves every few seconds to the
        // one lobby grain cost every room a little latency for nothing.)
        if (_matchId is { } running && ++_touchWatches >= RetellEvery)
        {
            _touchWatches = 0;
            try
            {
                await stakes.TouchAsync([running]);
            }
            catch (Exception e)
            {
                logger.LogWarning("Room {Room}: telling of match {Match} failed ({Error})", _setup?.Name, running,
                    e.GetType().Name);
            }
        }

        var cluster = membership.CurrentSnapshot.Version;
        if (cluster != _clusterSeen)
        {
            _clusterSeen = cluster;
            _retell = RetellAfterClusterChange;
        }

        if (_setup != null && (_retell > 0 || ++_quietWatches >= RetellEvery))
        {
            _retell = Math.Max(0, _retell - 1);
            _quietWatches = 0;
            await PublishAsync();
        }
    }

    private JoinOutcome Outcome(Member member) => new(ErrorCode.Ok, "", _setup! with
    {
        IsOpen = _open,
        IsVisible = _visible,
    }, member.Number, _members[0].Number, [.. _members.Select(m => new RoomMemberEntry(m.Number, m.Nickname))]);

    private Task PublishAsync() => Lobby().UpdateRoomAsync(Listing());

    private RoomListing Listing() => new(_setup!.Name, _members.Count, _setup.MaxPlayers, _open, _visible,
        _setup.Properties, _setup.LobbyKeys);

    /// <summary>Resolved once per room made: looking a grain up by its interface is not cheap.</summary>
    private ILobbyGrain Lobby() => _lobby ??= GrainFactory.GetGrain<ILobbyGrain>(_setup!.LobbyKey);

    private void Deliver(Member member, Immutable<byte[]> frame)
    {
        if (_holding)
        {
            _held.Add((member, frame));
            return;
        }

        // A dropped member hears nothing; it gets the whole state when it comes back.
        if (member.DroppedAt != null)
            return;
        if (member.Silo.Equals(node.SiloAddress) && local.TryGet(member.Connection, out var here))
            here.OnFrame(frame);
        else
            member.Observer.OnFrame(frame);
    }

    /// <summary>A refusal when the room stakes coins and the account has fewer than its fee; else null.</summary>
    private async Task<JoinOutcome?> CannotPayAsync(RoomSetup setup, string accountId)
    {
        var stake = RoomProperties.Stake(setup.Properties,
            privateRoom: !setup.Properties.ContainsKey(RoomProperties.MatchingKey));
        if (stake == 0 || await ledger.BalanceAsync(accountId) >= stake)
            return null;
        return JoinOutcome.Refused(ErrorCode.NotEnoughCoins, "You do not have enough coins for this table's entry fee.");
    }

    private sealed record PendingPayout(string MatchId, StakedSeat Seat, long Prize);

    private sealed class Member(int number, string nickname, IRoomObserver observer, SiloAddress silo,
        Guid connection)
    {
        public int Number { get; } = number;
        public string Nickname { get; } = nickname;
        public IRoomObserver Observer { get; set; } = observer;
        public SiloAddress Silo { get; set; } = silo;
        public Guid Connection { get; set; } = connection;

        /// <summary>When its connection dropped mid-match; null while connected.</summary>
        public DateTimeOffset? DroppedAt { get; set; }

        /// <summary>Its chat budget, made with its first chat event; it stays with the seat.</summary>
        public ChatAllowance? Chat { get; set; }
    }
}
