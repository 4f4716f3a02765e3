namespace Korvella.Game.Tests.Online;

/// <summary>A server that keeps a dropped seat for two seconds only: a restart always comes too late.</summary>
public sealed class ShortGraceServer : SessionServer
{
    protected override string[] ExtraSettings => ["Realtime:RejoinGraceSeconds=2"];
}
