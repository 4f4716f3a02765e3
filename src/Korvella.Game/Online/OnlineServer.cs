namespace Korvella.Game.Online;

/// <summary>
/// The Korvella server this app plays online on: one given on the command line, or the one the desktop
/// app starts in its own process, whose address arrives once it is up. The desktop app puts it in the
/// app's singles (<c>app.SetSingle</c>); online code finds it with <c>app.FindSingle&lt;OnlineServer&gt;()</c>.
/// </summary>
public sealed class OnlineServer
{
    /// <summary>
    /// The loopback port of the server the app hosts itself; a second window finds it there. Below 32768, so
    /// it is never one the system hands out for outgoing connections; when another program holds it, the
    /// server runs on a port the system picks.
    /// </summary>
    public const int DefaultEmbeddedPort = 27180;

    private readonly Func<Task<Uri>>? _findAgain;

    private OnlineServer(Task<Uri> address, bool embedded, Func<Task<Uri>>? findAgain)
    {
        Address = address;
        IsEmbedded = embedded;
        _findAgain = findAgain;
    }

    /// <summary>The server's base address; faults when the embedded server could not start.</summary>
    public Task<Uri> Address { get; private set; }

    /// <summary>True for the server on this machine that this or another Korvella window hosts.</summary>
    public bool IsEmbedded { get; }

    /// <summary>The address when it is known, else null (the embedded server is still starting, or failed).</summary>
    public Uri? AddressIfReady => Address.IsCompletedSuccessfully ? Address.Result : null;

    public static OnlineServer Remote(Uri address) => new(Task.FromResult(address), embedded: false, null);

    /// <param name="starting">The search for the server on this machine, or its start here.</param>
    /// <param name="findAgain">Searches again, starting the server here when nobody answers.</param>
    public static OnlineServer Embedded(Task<Uri> starting, Func<Task<Uri>>? findAgain = null) =>
        new(starting, embedded: true, findAgain);

    /// <summary>
    /// After a lost connection to the server on this machine: the window that hosted it may have closed, so
    /// <see cref="Address"/> becomes a new search, which starts the server in this process when no other
    /// window answers. False (and nothing changes) for a remote server or while a search still runs.
    /// </summary>
    public bool FindAgain()
    {
        if (_findAgain == null || !Address.IsCompleted)
            return false;
        Address = _findAgain();
        return true;
    }
}
