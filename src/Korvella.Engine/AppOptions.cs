using Korvella.Engine.Storage;

namespace Korvella.Engine;

public sealed record AppOptions
{
    public AppPaths? Paths { get; init; }

    /// <summary>Seed of the app's random source; null seeds from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Rethrow errors of components and steps instead of logging them (tests).</summary>
    public bool ThrowOnError { get; init; }

    public bool LogToConsole { get; init; } = true;

    /// <summary>A short name put in front of log lines, to tell several apps in one process apart.</summary>
    public string Name { get; init; } = "";
}
