using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace Korvella.Engine.Desktop;

/// <summary>
/// One running game per data folder. The first start claims the folder by listening on a local socket named
/// after it (an abstract socket on Linux, so a crashed game leaves nothing to clean up; a socket file in the
/// folder elsewhere); a second start finds it taken, asks the first to bring its window to the front, and
/// ends. Two games on one folder would overwrite each other's preferences and saved data.
/// </summary>
public sealed class SingleInstance : IDisposable
{
    private const string RaiseRequest = "raise\n";

    private readonly Socket _listener;
    private readonly CancellationTokenSource _stop = new();

    private SingleInstance(Socket listener)
    {
        _listener = listener;
        _ = AcceptAsync();
    }

    /// <summary>Another start asked for the window (raised on a pool thread: hand it to the main loop).</summary>
    public event Action? RaiseRequested;

    /// <summary>
    /// Claims <paramref name="dataDir"/> for this process; null when another game holds it, which has then been
    /// asked to show its window (<paramref name="otherAnswered"/> says whether it took the request).
    /// </summary>
    public static SingleInstance? TryClaim(string dataDir, out bool otherAnswered)
    {
        otherAnswered = false;
        var endPoint = EndPointFor(dataDir);
        var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            listener.Bind(endPoint);
            listener.Listen(4);
            return new SingleInstance(listener);
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse)
        {
            listener.Dispose();
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException)
        {
            // No local socket here (a sandbox that forbids them, a folder that cannot hold one): the game plays
            // on unguarded rather than not at all.
            listener.Dispose();
            return new SingleInstance(new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified));
        }

        // A socket file left by a game that crashed on a system without abstract sockets answers nobody.
        otherAnswered = AskToRaise(endPoint);
        if (!otherAnswered && !OperatingSystem.IsLinux() && endPoint is UnixDomainSocketEndPoint)
        {
            File.Delete(SocketFile(dataDir));
            return TryClaim(dataDir, out otherAnswered);
        }

        // Taken but silent: another program holds the name, not a game. Play on unguarded rather than not at all.
        return otherAnswered ? null
            : new SingleInstance(new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified));
    }

    private static bool AskToRaise(EndPoint endPoint)
    {
        try
        {
            using var client = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            client.Connect(endPoint);
            client.Send(Encoding.ASCII.GetBytes(RaiseRequest));
            var answer = new byte[8];
            client.ReceiveTimeout = 2000;
            return client.Receive(answer) > 0;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>The socket's name: the data folder's full path, hashed so any length fits.</summary>
    internal static EndPoint EndPointFor(string dataDir)
    {
        var full = Path.GetFullPath(dataDir).TrimEnd(Path.DirectorySeparatorChar);
        var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(full)))[..24].ToLowerInvariant();
        return OperatingSystem.IsLinux()
            ? new UnixDomainSocketEndPoint("\0korvella-" + hash)
            : new UnixDomainSocketEndPoint(SocketFile(dataDir));
    }

    private static string SocketFile(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        return Path.Combine(dataDir, "instance.sock");
    }

    private async Task AcceptAsync()
    {
        if (!_listener.IsBound)
            return;
        while (!_stop.IsCancellationRequested)
        {
            Socket client;
            try
            {
                client = await _listener.AcceptAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            using (client)
            {
                try
                {
                    var buffer = new byte[16];
                    var read = await client.ReceiveAsync(buffer, SocketFlags.None, _stop.Token)
                        .AsTask().WaitAsync(TimeSpan.FromSeconds(2), _stop.Token);
                    if (Encoding.ASCII.GetString(buffer, 0, read) != RaiseRequest)
                        continue;
                    await client.SendAsync("ok\n"u8.ToArray(), SocketFlags.None, _stop.Token);
                }
                catch (Exception e) when (e is OperationCanceledException or SocketException or TimeoutException)
                {
                    continue;
                }

                RaiseRequested?.Invoke();
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Dispose();
    }
}
