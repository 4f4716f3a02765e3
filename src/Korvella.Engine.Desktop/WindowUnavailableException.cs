namespace Korvella.Engine.Desktop;

/// <summary>
/// No window can open on this machine (no display, or no OpenGL 3.3): a state of the machine, not a fault of
/// the game, so the app says so in one line rather than as a crash.
/// </summary>
/// <param name="reason">Why, as the end of "could not open a window: …".</param>
public sealed class WindowUnavailableException(string reason)
    : InvalidOperationException($"The window could not be opened: {reason}.")
{
    public string Reason { get; } = reason;
}
