namespace Korvella.Game.Tests.Online;

/// <summary>A server that keeps no seat for a dropped member.</summary>
public sealed class NoRejoinServer : SessionServer
{
    protected override string[] ExtraSettings => ["Realtime:RejoinGraceSeconds=0"];
}
