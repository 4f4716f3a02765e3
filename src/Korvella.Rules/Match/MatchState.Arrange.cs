namespace Korvella.Rules.Match;

public sealed partial class MatchState
{
    // Setting up a position directly, as if earlier moves had led there: tests start from such
    // positions instead of playing a whole match up to them.

    internal void Put(int seat, int pawn, int position)
    {
        var p = _seats[seat].Pawns[pawn];
        if (p.InJoint)
        {
            var partner = _seats[seat].Pawns[p.Partner];
            partner.Partner = -1;
            partner.Leads = false;
        }

        p.ToBase();
        if (position < 0)
            return;
        p.Position = position;
        p.Arrival = ++_arrivals;
    }

    internal void Bind(int seat, int lead, int follower) => Join(seat, lead, follower, []);

    internal void SetFinishedPawns(int seat, int count) => _seats[seat].FinishedPawns = count;

    internal void PlaceSeat(int seat) => Place(seat, []);

    internal void OpenHome(int seat) => _seats[seat].CanEnterHome = true;

    internal void SetSixesInRow(int count) => SixesInRow = count;
}
