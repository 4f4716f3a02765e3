namespace Korvella.Game.Tests.Online;

/// <summary>A server whose referee gives short turns and checks them often, for tests of the turn clock.</summary>
public sealed class ShortTurnServer : SessionServer
{
    public const double TurnSeconds = 4;
    public const double GraceSeconds = 2;

    protected override string[] ExtraSettings =>
    [
        "Realtime:TurnSeconds=4", "Realtime:TurnGraceSeconds=2", "Realtime:MatchStartSeconds=2",
        "Realtime:RefereeTick=00:00:00.100",
    ];
}
