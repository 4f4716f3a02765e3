using System.Text.RegularExpressions;
using MimeKit;

namespace Korvella.Server.Tests.Hosting;

/// <summary>Reads the recovery mails a server wrote to its outbox.</summary>
public static partial class Outbox
{
    public static IReadOnlyList<MimeMessage> Messages(string dataDir)
    {
        var folder = Path.Combine(dataDir, "outbox");
        return Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*.eml").Order().Select(f => MimeMessage.Load(f)).ToList()
            : [];
    }

    /// <summary>The reset link in the newest mail to <paramref name="to"/>.</summary>
    public static Uri ResetLink(string dataDir, string to)
    {
        var message = Messages(dataDir).Last(m => m.To.Mailboxes.Any(b => b.Address == to));
        return new Uri(Link().Match(message.TextBody ?? "").Value);
    }

    [GeneratedRegex(@"http://\S+/account/reset\?token=\S+")]
    private static partial Regex Link();
}
