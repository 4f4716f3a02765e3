using Korvella.Protocol;
using Korvella.Server.Realtime;

namespace Korvella.Server.Grains;

/// <summary>
/// A lobby: the rooms in it in the order they were made, and the connections inside it. Room list
/// changes are gathered for a moment and sent as one frame, so a busy lobby sends a few lists a second
/// rather than one per join.
/// </summary>
public sealed class LobbyGrain(IClusterMembershipService membership) : Grain, ILobbyGrain
{
    private static readonly TimeSpan ListDelay = TimeSpan.FromMilliseconds(200);

    private readonly Dictionary<string, Entry> _rooms = new(StringComparer.Ordinal);
    private readonly Dictionary<Guid, Inside> _inside = [];
    private long _order;
    private byte[]? _list;
    private IGrainTimer? _flush;
    private IGrainTimer? _watch;

    public Task AddRoomAsync(RoomListing listing) => UpdateRoomAsync(listing);

    public Task UpdateRoomAsync(RoomListing listing)
    {
        var known = _rooms.GetValueOrDefault(listing.Name);
        _rooms[listing.Name] = new Entry(listing, known?.Order ?? _order++);
        // Properties are fixed at creation; a room repeating itself changes nothing in the list.
        if (known == null || (known.Listing.MemberCount, known.Listing.IsOpen, known.Listing.IsVisible)
            != (listing.MemberCount, listing.IsOpen, listing.IsVisible))
            Changed();
        return Task.CompletedTask;
    }

    public Task RemoveRoomAsync(string name)
    {
        if (_rooms.Remove(name))
            Changed();
        return Task.CompletedTask;
    }

    public Task<string?> FindRandomAsync(Dictionary<string, PropertyValue> expected, int maxPlayers, string[] skip)
    {
        string? best = null;
        var bestOrder = long.MaxValue;
        foreach (var (name, entry) in _rooms)
        {
            var room = entry.Listing;
            if (entry.Order >= bestOrder || !room.IsOpen || !room.IsVisible || room.MemberCount >= room.MaxPlayers
                || (maxPlayers != 0 && room.MaxPlayers != maxPlayers) || skip.Contains(name))
                continue;
            // A fair-dice table is found only by a join that asks for fair dice: a device that knows
            // nothing of them would roll its own values there, and have them refused.
            if (RoomProperties.HasFairDice(room.Properties) && !expected.ContainsKey(RoomProperties.FairDice))
                continue;
            if (expected.All(e => room.Properties.TryGetValue(e.Key, out var value) && value == e.Value))
            {
                best = name;
                bestOrder = entry.Order;
            }
        }

        return Task.FromResult(best);
    }

    public Task<Immutable<byte[]>> EnterAsync(Guid connection, ILobbyObserver observer, SiloAddress silo)
    {
        _inside[connection] = new Inside(observer, silo);
        _watch ??= this.RegisterGrainTimer(WatchAsync,
            new GrainTimerCreationOptions(SiloWatch.Period, SiloWatch.Period) { KeepAlive = true });
        return Task.FromResult(List().AsImmutable());
    }

    public Task ExitAsync(Guid connection)
    {
        _inside.Remove(connection);
        return Task.CompletedTask;
    }

    private void Changed()
    {
        _list = null;
        if (_inside.Count > 0 && _flush == null)
            _flush = this.RegisterGrainTimer(FlushAsync,
                new GrainTimerCreationOptions(ListDelay, Timeout.InfiniteTimeSpan));
    }

    private Task FlushAsync(CancellationToken cancellation)
    {
        _flush?.Dispose();
        _flush = null;
        var frame = List().AsImmutable();
        foreach (var inside in _inside.Values)
            inside.Observer.OnRoomList(frame);
        return Task.CompletedTask;
    }

    private byte[] List() =>
        _list ??= ServerFrames.RoomList(_rooms.Values.OrderBy(e => e.Order).Select(e => e.Listing));

    private Task WatchAsync(CancellationToken cancellation)
    {
        foreach (var (connection, inside) in _inside.ToList())
        {
            if (membership.IsDead(inside.Silo))
                _inside.Remove(connection);
        }

        return Task.CompletedTask;
    }

    private sealed record Entry(RoomListing Listing, long Order);

    private sealed record Inside(ILobbyObserver Observer, SiloAddress Silo);
}
