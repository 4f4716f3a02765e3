using System.Collections.Concurrent;

namespace Korvella.Server.Grains;

/// <summary>
/// The rooms that live on this node, by grain key. A connection on the same node as its room hands its
/// events to the room here, on the thread that read them, instead of through a grain call: the call's
/// request, its answer and the two thread-pool hops are what a bare relay does not pay, and at a
/// match's pace they were most of the server's latency above it.
/// </summary>
public sealed class LocalRooms
{
    private readonly ConcurrentDictionary<string, RoomGrain> _rooms = new(StringComparer.Ordinal);

    public void Add(string key, RoomGrain room) => _rooms[key] = room;

    /// <summary>Forgets <paramref name="room"/>, and only it: another activation may have the key by now.</summary>
    public void Remove(string key, RoomGrain room) =>
        _rooms.TryRemove(new KeyValuePair<string, RoomGrain>(key, room));

    public RoomGrain? Find(string key) => _rooms.TryGetValue(key, out var room) ? room : null;

    /// <summary>How many rooms live here (for the metrics).</summary>
    public int Count => _rooms.Count;

    /// <summary>How many of them have a refereed match under way (for the metrics; a moment's view).</summary>
    public int CountMatchesUnderWay()
    {
        var count = 0;
        foreach (var room in _rooms.Values)
        {
            if (room.HasMatchUnderWay)
                count++;
        }

        return count;
    }
}
