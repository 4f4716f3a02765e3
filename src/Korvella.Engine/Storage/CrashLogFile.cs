using System.Globalization;
using System.Text;

namespace Korvella.Engine.Storage;

/// <summary>
/// crash.log in the state folder, which the desktop host and the game both append reports to: each entry is
/// "=== " and the UTC time, the writer's own lines, the exception described, and a blank line.
/// </summary>
public static class CrashLogFile
{
    public const string FileName = "crash.log";

    /// <summary>Longest description a report keeps: an exception's own text can carry a peer's megabyte.</summary>
    public const int MaxReportLength = 64 * 1024;

    public static string PathFor(AppPaths paths) => Path.Combine(paths.StateDir, FileName);

    /// <summary>
    /// The exception's text cleaned to printable characters (line breaks and tabs stay) and cut to
    /// <see cref="MaxReportLength"/>; never throws, even for an exception whose own description does.
    /// </summary>
    public static string Describe(Exception exception)
    {
        string text;
        try
        {
            text = exception.ToString();
        }
        catch (Exception e)
        {
            // An exception type whose own description throws still leaves its type and the reason on record.
            text = $"{exception.GetType().FullName} (its description failed: {e.GetType().Name})";
        }

        return PrintableText.Clean(text, MaxReportLength, keepLineBreaks: true);
    }

    /// <summary>
    /// Appends one entry: the time line, <paramref name="heading"/> as a line of its own when given, then
    /// <paramref name="description"/> (from <see cref="Describe"/>).
    /// </summary>
    /// <exception cref="IOException">the folder or the file cannot be written (also
    /// <see cref="UnauthorizedAccessException"/>, <see cref="NotSupportedException"/>)</exception>
    public static void Append(AppPaths paths, string? heading, string description)
    {
        var entry = new StringBuilder()
            .Append("=== ")
            .Append(DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)).Append('Z')
            .AppendLine();
        if (heading != null)
            entry.AppendLine(heading);
        entry.AppendLine(description).AppendLine();
        Directory.CreateDirectory(paths.StateDir);
        // A non-throwing UTF-8 of cleaned text: recording a crash must not become a second one.
        File.AppendAllText(PathFor(paths), entry.ToString(), new UTF8Encoding(false));
    }
}
