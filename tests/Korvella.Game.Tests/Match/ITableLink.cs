using Korvella.Engine;
using Korvella.Engine.Headless;
using Korvella.Platform.Rooms;

namespace Korvella.Game.Tests.Match;

/// <summary>How the devices of a <see cref="MatchTable"/> reach one another.</summary>
internal interface ITableLink
{
    /// <summary>Puts the device of <paramref name="nickname"/> in the table's room.</summary>
    IRoomService Join(HeadlessHost device, string nickname);

    /// <summary>Returns once every device sees every other in the room (stepping their frames if need be).</summary>
    void Gather(IReadOnlyList<HeadlessHost> devices);

    /// <summary>Called before every frame with the table's clock: hands on what has arrived.</summary>
    void Pump(double now);
}
