using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Korvella.Server.Grains;

/// <summary>
/// The node-to-node port of a node in a PostgreSQL cluster when <c>Korvella:Realtime:SiloPort</c> is not
/// set. A node that comes back on the address and port it had takes the place of its dead self in the
/// membership table at once; on a new port it would wait for the others to vote the old one out first
/// (well over a minute), with its web port not yet open. So the port is kept: chosen at the first start
/// (the HTTP port + <see cref="HttpPortOffset"/> when that is free and below <see cref="Highest"/>, else a
/// free one from <see cref="Lowest"/> up to it) and written to <see cref="FileName"/> in the data folder
/// once the node runs on it. Every port chosen stays below the system's range of ports it hands out by
/// itself, so that no outgoing connection takes it while the node is down.
/// </summary>
public static class SiloPortChoice
{
    public const string FileName = "silo-port";

    public const int HttpPortOffset = 10000;

    public const int Lowest = 20000;

    public const int Highest = 32767;

    /// <summary>The port derived from the first HTTP URL with a port of its own, or null.</summary>
    /// <param name="urls">the "urls" setting: addresses separated by semicolons</param>
    public static int? FromHttpUrls(string? urls)
    {
        foreach (var url in (urls ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // Wildcard hosts ("http://*:5080", "http://+:5080") are no URIs; only the port matters here.
            var colon = url.LastIndexOf(':');
            var portText = colon < 0 ? "" : url[(colon + 1)..].TrimEnd('/');
            if (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port == 0)
                continue;
            var derived = port + HttpPortOffset;
            return derived <= Highest ? derived : null;
        }

        return null;
    }

    /// <summary>The port stored in the data folder's file, or null when there is none or it is not a port.</summary>
    public static int? Stored(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        try
        {
            var text = File.ReadAllText(path).Trim();
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var port)
                   && port is > 0 and <= 65535
                ? port
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Keeps the port for the next start (the data folder exists by then: storage made it).</summary>
    public static void Store(string dataDir, int port)
    {
        var path = Path.Combine(dataDir, FileName);
        var temporary = path + ".new";
        File.WriteAllText(temporary, port.ToString(CultureInfo.InvariantCulture) + "\n");
        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>
    /// The port to start on: the stored one when it is free, else the derived one when free, else a free
    /// one picked at random in the range. <paramref name="fromStore"/> says whether it came from the file.
    /// </summary>
    public static int Choose(IPAddress address, int? stored, int? derived, out bool fromStore)
    {
        fromStore = false;
        if (stored is { } kept && IsFree(address, kept))
        {
            fromStore = true;
            return kept;
        }

        if (derived is { } port && IsFree(address, port))
            return port;
        for (var attempt = 0; attempt < 200; attempt++)
        {
            var candidate = Random.Shared.Next(Lowest, Highest + 1);
            if (IsFree(address, candidate))
                return candidate;
        }

        throw new InvalidOperationException(
            $"No free port between {Lowest} and {Highest} for the cluster; set Korvella:Realtime:SiloPort");
    }

    private static bool IsFree(IPAddress address, int port)
    {
        try
        {
            using var listener = new TcpListener(address, port);
            listener.Start();
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
