using Korvella.Game.Match;
using Korvella.Game.Table;
using Korvella.Rules;
using Korvella.Rules.Match;

namespace Korvella.Game.Tests.Match;

/// <summary>
/// Puts pawns where a test wants them, the same way on every device, as if earlier moves had led there.
/// </summary>
internal static class BoardSetup
{
    public static PawnController Pawn(this Device device, string seatId, int index) => device.Run(() =>
        device.Gui.Seats.First(p => p.Id == seatId).Pawns[index].GetComponent<PawnController>()!);

    public static int SeatOf(this Device device, string seatId) =>
        device.Run(() => device.Gui.GetPlayerPosition(seatId));

    /// <summary>Stands a pawn on its path index (-1: back in its base), drawn on its cell.</summary>
    public static void Place(this MatchTable table, string seatId, int index, int position)
    {
        foreach (var device in table.Devices)
        {
            var pawn = device.Pawn(seatId, index);
            var seat = device.SeatOf(seatId);
            device.Run(() =>
            {
                TableSession.Current.Match!.Put(seat, index, position);
                pawn.LeaveCell();
                pawn.Node.Position = position >= 0 ? pawn.Path[position].AnchoredPosition : pawn.InitPosition;
                if (position >= 0)
                    pawn.EnterCell(position);
                return 0;
            });
        }
    }

    /// <summary>Changes the match state the same way on every device.</summary>
    public static void Arrange(this MatchTable table, Action<MatchState, Device> change)
    {
        foreach (var device in table.Devices)
        {
            var match = device.Run(() => TableSession.Current.Match!);
            change(match, device);
        }
    }

    /// <summary>
    /// The path index of another seat's pawn that stands on the same cell as <paramref name="seatId"/>'s index.
    /// </summary>
    public static int SameCell(this Device device, string seatId, int position, string otherSeat) => device.Run(() =>
    {
        var cell = device.Pawn(seatId, 0).Path[position];
        return Array.IndexOf(device.Pawn(otherSeat, 0).Path, cell);
    });

    /// <summary>
    /// Binds two pawns of one seat standing on one cell into a joint led by <paramref name="leader"/>.
    /// </summary>
    public static void Joint(this MatchTable table, string seatId, int leader, int follower) =>
        table.Arrange((match, device) => match.Bind(device.SeatOf(seatId), leader, follower));

    /// <summary>
    /// The local player of <paramref name="device"/> rolls <paramref name="value"/> (its die must be up).
    /// </summary>
    public static void Roll(this Device device, int value) => device.Run(() =>
    {
        var die = device.Gui.Seats[device.Gui.MyIndex].Dice!.GetComponent<GameDiceController>()!;
        Assert.True(die.CanRoll, device.Id + "'s die cannot be rolled now");
        die.RollLocal(value);
        return 0;
    });

    public static bool MyDieUp(this Device device) => device.Run(() =>
        device.Gui.Seats[device.Gui.MyIndex].Dice!.GetComponent<GameDiceController>()!.CanRoll);

    public static string CurrentSeat(this Device device) => device.Run(() => MatchModel.Current.CurrentSeat!.Id);

    /// <summary>The seat whose turn the device's board shows (the match may have decided further).</summary>
    public static string ShownSeat(this Device device) => device.Run(() => device.Gui.Seats[device.Gui.ShownTurn].Id);

    public static int Sent(this MatchTable table, string from, SessionEventCode code) =>
        table.Hub.Sent.Count(s => s.From == from && s.Code == (byte)code);
}
