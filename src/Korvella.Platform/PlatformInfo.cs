namespace Korvella.Platform;

/// <summary>The service contracts the game calls and their implementations live in this assembly.</summary>
public static class PlatformInfo
{
    public const string Name = "Korvella.Platform";
}
