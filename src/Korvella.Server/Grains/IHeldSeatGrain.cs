namespace Korvella.Server.Grains;

/// <summary>
/// The seat one account's dropped connection left waiting mid-match, keyed by account id: the room tells it
/// when the seat starts waiting and when it is taken back or let go, and the account's next connection asks
/// it, so a device started again can be offered its table.
/// </summary>
public interface IHeldSeatGrain : IGrainWithStringKey
{
    /// <summary>The room (by its grain key and name) keeps this account's seat until <paramref name="until"/>.</summary>
    Task HoldAsync(string roomKey, string roomName, DateTimeOffset until);

    /// <summary>The room no longer keeps the seat (taken back, left or its grace over); another room's stays.</summary>
    Task ReleaseAsync(string roomKey);

    /// <summary>The seat still waiting now with its seconds left, or null.</summary>
    Task<HeldSeatRecord?> FindAsync();
}
