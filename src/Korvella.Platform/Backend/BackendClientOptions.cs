namespace Korvella.Platform.Backend;

/// <summary>Where the backend is and how long to wait for it.</summary>
public sealed class BackendClientOptions
{
    /// <summary>The server's root address, e.g. http://127.0.0.1:5080/.</summary>
    public required Uri BaseAddress { get; init; }

    /// <summary>The title id every request carries (the game's <c>BuildSettings.BackendTitleId</c>).</summary>
    public required string TitleId { get; init; }

    /// <summary>How long one request may take before it faults with <see cref="BackendErrorCodes.Timeout"/>.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(15);
}
