using Korvella.Protocol;
using Korvella.Rules;
using Korvella.Server.Realtime;

namespace Korvella.Server.Grains;

/// <summary>
/// The away seats of a running match: the other members hear when a seat's device dropped and how long its
/// grace is, and when it came back; the account's held-seat record learns the same, so a device that starts
/// again can find its table.
/// </summary>
public sealed partial class RoomGrain
{
    /// <summary>Under the lock: the member just dropped; everyone else hears it with its whole grace.</summary>
    private void TellAway(Member away)
    {
        var frame = FromServer(SessionEventCode.SeatAway, AwaySeat.Write(away.Nickname, GraceLeft(away)));
        foreach (var member in _members)
        {
            if (member != away)
                Deliver(member, frame);
        }
    }

    /// <summary>
    /// Under the lock: the member's device is back. Everyone else hears it (the player holding the turn then
    /// gives the seat back), and the member itself hears of the seats still away, after its match state.
    /// </summary>
    private void TellBack(Member back)
    {
        var frame = FromServer(SessionEventCode.SeatBack, AwaySeat.Write(back.Nickname, 0));
        foreach (var member in _members)
        {
            if (member == back)
                continue;
            if (member.DroppedAt == null)
                Deliver(member, frame);
            else
                Deliver(back, FromServer(SessionEventCode.SeatAway, AwaySeat.Write(member.Nickname, GraceLeft(member))));
        }

        ReleaseSeat(back);
    }

    /// <summary>Under the lock: a give-back's content names a member whose device is here.</summary>
    private bool IsHere(WireValue content) => content.Kind == WireValueKind.Text
        && _members.Any(m => m.Nickname == content.Text && m.DroppedAt == null);

    /// <summary>The whole seconds (rounded up) the dropped member's seat still waits.</summary>
    private int GraceLeft(Member member)
    {
        if (member.DroppedAt is not { } at)
            return 0;
        var left = _settings.RejoinGraceSeconds - (time.GetUtcNow() - at).TotalSeconds;
        return (int)Math.Ceiling(Math.Max(0, left));
    }

    private Task HoldSeatAsync(Member member) =>
        GrainFactory.GetGrain<IHeldSeatGrain>(GrainKeys.HeldSeat(member.Nickname)).HoldAsync(
            this.GetPrimaryKeyString(), _setup!.Name,
            member.DroppedAt!.Value + TimeSpan.FromSeconds(_settings.RejoinGraceSeconds));

    /// <summary>
    /// Under the lock: the account's record forgets this room's seat. Not awaited (nothing is under the lock);
    /// the hold it follows was awaited in an earlier turn, and a late release only makes an offer the room
    /// answers anyway.
    /// </summary>
    private void ReleaseSeat(Member member) =>
        GrainFactory.GetGrain<IHeldSeatGrain>(GrainKeys.HeldSeat(member.Nickname))
            .ReleaseAsync(this.GetPrimaryKeyString()).Ignore();
}
