using System.Globalization;
using Korvella.Rules.Match;

namespace Korvella.Game.Replay;

/// <summary>
/// Replays on disk: exported into the <c>replays</c> folder of the game's data folder, and read from a file the
/// player names. Reading is capped and strict, and says why a file is not a replay.
/// </summary>
public static class ReplayFiles
{
    public const string FolderName = "replays";

    /// <summary>Writes the replay as <c>replays/replay-TIME.json</c> under <paramref name="dataDir"/>; the file's path.</summary>
    public static string Export(string dataDir, MatchReplay replay, DateTimeOffset now)
    {
        var folder = Path.Combine(dataDir, FolderName);
        Directory.CreateDirectory(folder);
        var stem = "replay-" + now.UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + ".json");
        for (var n = 2; File.Exists(path); n++)
            path = Path.Combine(folder, $"{stem}-{n.ToString(CultureInfo.InvariantCulture)}.json");
        File.WriteAllText(path, replay.ToJson());
        return path;
    }

    /// <summary>
    /// Reads a replay file; a file that cannot be read or is not a replay gives the reason, as one line.
    /// </summary>
    public static bool TryRead(string path, out MatchReplay? replay, out string refusal)
    {
        var read = TryReadFile(path, out replay, out refusal);
        refusal = string.Concat(refusal.Select(c => char.IsControl(c) ? ' ' : c));
        return read;
    }

    private static bool TryReadFile(string path, out MatchReplay? replay, out string refusal)
    {
        replay = null;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                refusal = "There is no such file.";
                return false;
            }

            if (info.Length > MatchReplay.MaxTextLength * 4L)
            {
                refusal = "Not a replay: the file is far larger than any replay.";
                return false;
            }

            return MatchReplay.TryRead(File.ReadAllText(path), out replay, out refusal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException
                                      or NotSupportedException)
        {
            refusal = "The file cannot be read: " + e.Message;
            return false;
        }
    }
}
