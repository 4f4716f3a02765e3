using Korvella.Engine;
using Korvella.Engine.Headless;
using Korvella.Platform.Rooms;
using Korvella.Rules;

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

    /// <summary>Called before anyone joins, with the table the room is for.</summary>
    void Prepare(MyGameMode mode, MyGameType type, int seats, int firstPlayer, int fee, string script)
    {
    }

    /// <summary>Called once everybody is in the room, before the devices load the board: the match starts.</summary>
    void Start()
    {
    }

    /// <summary>The computer seats' script the room hands out, when it is not the one the table drew.</summary>
    string? ScriptOf(IRoomService room) => null;

    /// <summary>The table draws its rolls on the server.</summary>
    bool FairDice => false;
}
