using System.Diagnostics.Metrics;
using Korvella.Server.Grains;

namespace Korvella.Server.Realtime;

/// <summary>
/// What this node's rooms and sockets are doing ("Korvella.Realtime"): open connections by endpoint, rooms
/// and matches under way here, events relayed and refused by the rooms, room lookups by name that found
/// nothing or were refused over the budget, frames that came for a member already gone. The referee's own
/// counters are <see cref="RefereeMetrics"/>.
/// </summary>
public sealed class RealtimeMetrics
{
    public const string MeterName = "Korvella.Realtime";

    private readonly UpDownCounter<long> _connections;
    private readonly Counter<long> _relayed;
    private readonly Counter<long> _refused;
    private readonly Counter<long> _lookupsMissed;
    private readonly Counter<long> _lookupsThrottled;
    private readonly Counter<long> _framesAfterStay;

    public RealtimeMetrics(IMeterFactory meters, LocalRooms rooms)
    {
        var meter = meters.Create(MeterName);
        _connections = meter.CreateUpDownCounter<long>("korvella.realtime.connections", "{connection}",
            "WebSocket connections open on this node, by endpoint (realtime, chat)");
        _relayed = meter.CreateCounter<long>("korvella.realtime.events.relayed", "{event}",
            "Member events a room passed on to its other members");
        _refused = meter.CreateCounter<long>("korvella.realtime.events.refused", "{event}",
            "Member events a room refused before any match rule (by error code: 3 not the master's, 21 chat limit)");
        _lookupsMissed = meter.CreateCounter<long>("korvella.realtime.lookups.missed", "{lookup}",
            "Joins and lookups by a room name that found no room");
        _lookupsThrottled = meter.CreateCounter<long>("korvella.realtime.lookups.throttled", "{lookup}",
            "Joins and lookups by name refused because the account or address spent its budget of misses");
        _framesAfterStay = meter.CreateCounter<long>("korvella.realtime.frames.after_stay", "{frame}",
            "Frames a room sent to a member that had already left or dropped, dropped unsent (in flight as it went)");
        // Counters nothing has moved yet are shown at 0, so that rules over them hold from the start.
        _relayed.Add(0);
        _lookupsMissed.Add(0);
        _lookupsThrottled.Add(0);
        _framesAfterStay.Add(0);
        meter.CreateObservableGauge("korvella.realtime.rooms", () => rooms.Count, "{room}",
            "Rooms that live on this node");
        meter.CreateObservableGauge("korvella.realtime.matches", rooms.CountMatchesUnderWay, "{match}",
            "Refereed matches under way in the rooms of this node");
    }

    /// <summary>A WebSocket of <paramref name="endpoint"/> opened (+1) or ended (-1).</summary>
    public void Connection(string endpoint, int change) =>
        _connections.Add(change, new KeyValuePair<string, object?>("endpoint", endpoint));

    public void Relayed() => _relayed.Add(1);

    public void Refused(ErrorCode code) => _refused.Add(1, new KeyValuePair<string, object?>("code", (int)code));

    public void LookupMissed() => _lookupsMissed.Add(1);

    public void LookupThrottled() => _lookupsThrottled.Add(1);

    public void FrameAfterStay() => _framesAfterStay.Add(1);
}
