using System.Globalization;
using Korvella.Protocol;
using Korvella.Rules;
using Korvella.Rules.Match;
using Korvella.Server.Realtime;

namespace Korvella.Server.Grains;

/// <summary>
/// The server's copy of a room's match: the same state every device holds, built from what the room
/// knows when its match starts, and the judge of every match event before it is relayed. An event the
/// state refuses is not relayed. Computer seats are played here from the room's script exactly as
/// every device plays them, only at once instead of after their think times. The referee also keeps
/// the clock of the human seat whose turn it is, and draws the rolls of a fair-dice table. Every event it
/// applies (the players', the computer seats', departures and drops) is written down, so the match can be
/// played again (<see cref="Replay"/>).
/// </summary>
public sealed class MatchReferee
{
    /// <summary>Seconds a device takes to show one step of a computer seat beyond its think time.</summary>
    private const double BotStepSeconds = 1.5;

    private readonly RealtimeSettings _settings;
    private readonly byte[]? _secret;
    private int _rolls;

    private readonly MatchRecorder _recorder;

    private MatchReferee(MatchRecorder recorder, RealtimeSettings settings, byte[]? secret, DateTimeOffset startedAt)
    {
        _recorder = recorder;
        StartedAt = startedAt;
        _settings = settings;
        _secret = secret;
        Commitment = secret == null ? null : Rules.FairDice.Commitment(secret);
    }

    public MatchState State => _recorder.State;

    /// <summary>When the master started the match.</summary>
    public DateTimeOffset StartedAt { get; }

    /// <summary>The match so far, to be played again: its start and every event applied.</summary>
    public MatchReplay? Replay() => _recorder.ToReplay();

    /// <summary>Every event the match applied so far, in order.</summary>
    public IReadOnlyList<MatchEvent> Events => _recorder.Events;

    /// <summary>How many of <see cref="Events"/> belong to turns that are over.</summary>
    public int FinishedEvents => _recorder.FinishedEvents;

    /// <summary>The table draws its rolls on the server (room property "fd").</summary>
    public bool FairDice => _secret != null;

    /// <summary>The fair-dice commitment told to every device at the start, or null.</summary>
    public string? Commitment { get; }

    /// <summary>The fair-dice secret, to be told once the match is over.</summary>
    public string? Secret => _secret == null ? null : Convert.ToHexString(_secret).ToLowerInvariant();

    /// <summary>The match of a private room (started with BeginPrivateGame), whose members came by its code.</summary>
    public bool PrivateRoom { get; private init; }

    /// <summary>Events refused in this match.</summary>
    public int Refusals { get; private set; }

    /// <summary>When the seat whose turn it is counts as gone if it has not acted; null when nobody is timed.</summary>
    public DateTimeOffset? Deadline { get; private set; }

    /// <summary>
    /// The match of a room whose master has just started it. Seats are the members in the order every
    /// device sorts them, and on a random table the computer seats that fill it ("_BOT" and the slot
    /// each device gives them); the variant and size come from the matching key "m", the first seat
    /// from "fp", the computer seats' script from "bt". A private room seats its members and plays seat
    /// 0 first, in the variant its creator chose ("md"; classic without it). Null when there is no match to hold
    /// (fewer than two seats).
    /// </summary>
    public static MatchReferee? Start(RoomSetup setup, IReadOnlyList<string> members, bool privateRoom,
        RealtimeSettings settings, DateTimeOffset now)
    {
        var mode = MyGameMode.Classic;
        var seats = members.Count;
        if (setup.Properties.TryGetValue(RoomProperties.MatchingKey, out var key)
            && MatchingKey.TryRead(key.Text, out var keyMode, out var type, out _))
        {
            mode = keyMode;
            // A private room seats its members, whatever it says.
            seats = privateRoom ? seats : type switch
            {
                MyGameType.TwoPlayer => 2,
                MyGameType.FourPlayer => 4,
                _ => seats,
            };
        }

        if (privateRoom && setup.Properties.TryGetValue(RoomProperties.PrivateMode, out var md)
            && md.Kind == WireValueKind.Integer && Enum.IsDefined((MyGameMode)md.Integer))
            mode = (MyGameMode)md.Integer;

        var ids = members.Distinct(StringComparer.Ordinal).ToList();
        // The devices give computer seats the opponent slots the humans left free, from the lowest.
        for (var slot = ids.Count - 1; ids.Count < seats && slot < 3; slot++)
            ids.Add("_BOT" + slot.ToString(CultureInfo.InvariantCulture));
        if (ids.Count is < 2 or > 4)
            return null;

        var first = 0;
        if (!privateRoom && setup.Properties.TryGetValue(RoomProperties.FirstPlayer, out var fp))
        {
            first = fp.Kind == WireValueKind.Integer ? fp.Integer
                : int.TryParse(fp.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) ? f : 0;
        }

        List<int> dice = [];
        List<float> delays = [];
        if (!privateRoom && setup.Properties.TryGetValue(RoomProperties.BotScript, out var bt))
            BotScript.TryExtract(bt.Text, (float)settings.TurnSeconds, out dice, out delays);

        var recorder = new MatchRecorder(mode, SeatOrder.Sort(ids), first, dice, delays);
        var fair = RoomProperties.HasFairDice(setup.Properties);
        var referee = new MatchReferee(recorder, settings, fair ? Rules.FairDice.NewSecret() : null, now)
        {
            PrivateRoom = privateRoom,
        };
        referee.PlayBots(out var botSeconds);
        referee.Time(now, settings.MatchStartSeconds + botSeconds);
        return referee;
    }

    /// <summary>
    /// Judges a match event of <paramref name="sender"/>: applies it, or says why not (nothing changed).
    /// A fair-dice roll comes back with the text to relay in its place (the drawn value).
    /// </summary>
    public RefereeVerdict Judge(string sender, byte code, WireValue content, DateTimeOffset now)
    {
        var read = RoomEventDecoder.Decode(code, content.Kind == WireValueKind.Integer ? content.Integer : null,
            content.Kind == WireValueKind.Text ? content.Text : null, sender, [.. State.Seats.Select(s => s.Id)],
            _secret == null ? null : new FairDiceDraw(_secret, _rolls));
        if (!read.Accepted)
            return Refuse(read.Refusal!);
        var me = read.Event;
        var drawn = read.Replacement;
        var outcome = _recorder.Apply(me);
        if (!outcome.Accepted)
            return Refuse(outcome.Refusal!);
        if (drawn != null)
            _rolls++;
        // A placement claim and a give-back change nobody's turn.
        if (me.Kind is not (MatchEventKind.SeatFinished or MatchEventKind.SeatGivenBack))
        {
            PlayBots(out var botSeconds);
            Time(now, botSeconds);
        }

        return new RefereeVerdict(null, drawn);
    }

    /// <summary>A member left (or was taken out): its seat leaves the match as every device will take it.</summary>
    public void Leave(string nickname, DateTimeOffset now)
    {
        var seat = State.SeatOf(nickname);
        if (seat < 0 || State.Seats[seat].IsBot)
            return;
        var before = State.CurrentSeat;
        if (!_recorder.Apply(MatchEvent.Left(seat)).Accepted)
            return;
        PlayBots(out var botSeconds);
        if (State.CurrentSeat != before || State.IsOver || botSeconds > 0)
            Time(now, botSeconds);
    }

    /// <summary>
    /// A member's device dropped mid-match: its seat is played like a computer seat from here, at once if it
    /// has the turn, and the clock goes on with the next human.
    /// </summary>
    public void Away(string nickname, DateTimeOffset now)
    {
        var seat = State.SeatOf(nickname);
        if (seat < 0 || State.Seats[seat].IsBot || !_recorder.Apply(MatchEvent.Away(seat)).Accepted)
            return;
        PlayBots(out var botSeconds);
        if (seat == State.CurrentSeat || botSeconds > 0 || State.IsOver)
            Time(now, botSeconds);
    }

    /// <summary>The id of the seat whose time is up, or null; a seat the computer plays is never timed.</summary>
    public string? TimedOut(DateTimeOffset now) =>
        Deadline is { } deadline && now >= deadline && !State.IsOver && !State.Current.PlayedByComputer
            ? State.Current.Id : null;

    /// <summary>Refuses an event for a reason only the room knows (counted like the state's own refusals).</summary>
    public RefereeVerdict Refuse(string reason)
    {
        Refusals++;
        return new RefereeVerdict(reason, null);
    }

    /// <summary>
    /// Plays the computer seats (and away seats) until a human who is here has the turn; the seconds devices
    /// take to show it.
    /// </summary>
    private void PlayBots(out double seconds)
    {
        seconds = 0;
        // A script's turn ends after a few events; the bound only guards against a state that never does.
        for (var i = 0; i < 10_000 && State.NextBotEvent() is { } bot; i++)
        {
            seconds += State.NextBotDelay() + BotStepSeconds;
            if (!_recorder.Apply(bot).Accepted)
                break;
        }
    }

    private void Time(DateTimeOffset now, double extraSeconds) =>
        Deadline = State.IsOver ? null
            : now + TimeSpan.FromSeconds(_settings.TurnSeconds + _settings.TurnGraceSeconds + extraSeconds);
}
