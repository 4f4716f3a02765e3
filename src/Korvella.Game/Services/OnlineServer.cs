namespace Korvella.Game.Services;

/// <summary>
/// The Korvella server this app plays online on: one given on the command line, or the one the desktop
/// app starts in its own process, whose address arrives once it is up. The desktop app puts it in the
/// app's singles (<c>app.SetSingle</c>); online code finds it with <c>app.FindSingle&lt;OnlineServer&gt;()</c>.
/// </summary>
public sealed class OnlineServer
{
    /// <summary>The loopback port of the server the app hosts itself; a second window finds it there.</summary>
    public const int DefaultEmbeddedPort = 47180;

    private OnlineServer(Task<Uri> address, bool embedded)
    {
        Address = address;
        IsEmbedded = embedded;
    }

    /// <summary>The server's base address; faults when the embedded server could not start.</summary>
    public Task<Uri> Address { get; }

    /// <summary>True for the server on this machine that this or another Korvella window hosts.</summary>
    public bool IsEmbedded { get; }

    /// <summary>The address when it is known, else null (the embedded server is still starting, or failed).</summary>
    public Uri? AddressIfReady => Address.IsCompletedSuccessfully ? Address.Result : null;

    public static OnlineServer Remote(Uri address) => new(Task.FromResult(address), embedded: false);

    public static OnlineServer Embedded(Task<Uri> starting) => new(starting, embedded: true);
}
