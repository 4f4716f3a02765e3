using System.Collections.Concurrent;

namespace Korvella.Server.Grains;

/// <summary>
/// The room members connected to this node, by connection id. A room grain on the same node hands
/// their frames over directly instead of through an observer message: one node's rooms then cost no
/// messaging per member, and members on other nodes still hear through their observers.
/// </summary>
public sealed class LocalConnections
{
    private readonly ConcurrentDictionary<Guid, IRoomObserver> _members = new();

    public void Add(Guid connection, IRoomObserver member) => _members[connection] = member;

    public void Remove(Guid connection) => _members.TryRemove(connection, out _);

    public bool TryGet(Guid connection, out IRoomObserver member) =>
        _members.TryGetValue(connection, out member!);
}
