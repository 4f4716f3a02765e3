/*
 * Builds one plain-text message around the reset link, then either writes it to a file or sends it
 * over SMTP, depending on whether a host is set. The message is finished before that choice, so
 * both ways carry the same content. Nothing is caught here: a malformed address, a disk error or a
 * refusal by the relay reaches the caller, and the log line is written only after success. Each
 * send opens its own SMTP connection, so calls share no connection state.
 */
using Korvella.Server.Hosting;
using Korvella.Server.Storage;
using MailKit.Net.Smtp;
using MailKit.Security;
using Microsoft.Extensions.Options;
using MimeKit;

namespace Korvella.Server.Backend;

/// <summary>
/// Sends the account-recovery mail: through the configured SMTP relay (MailKit), or, with no relay
/// configured, as an .eml file in the data folder's <c>outbox/</c> (mode 0600: it holds a live reset link).
/// </summary>
public sealed class RecoveryMail(IOptions<ServerSettings> settings, DataFolder dataFolder, TimeProvider time,
    ILogger<RecoveryMail> logger)
{
    public async Task SendAsync(string accountId, string to, Uri resetLink, CancellationToken cancellationToken)
    {
        var smtp = settings.Value.Smtp;
        var message = new MimeMessage();
        message.From.Add(MailboxAddress.Parse(smtp.From));
        message.To.Add(MailboxAddress.Parse(to));
        message.Subject = "Reset your Korvella password";
        message.Date = time.GetUtcNow();
        // The cast drops the fraction: a lifetime of 90 seconds is announced as 1 minute, and one
        // under a minute as 0.
        var minutes = (int)settings.Value.ResetLinkLifetime.TotalMinutes;
        message.Body = new BodyBuilder
        {
            TextBody = $"""
                Someone asked to reset the password of your Korvella account.

                To choose a new password, open this link within {minutes} minutes:
                {resetLink}

                The link works once. If you did not ask for this, ignore this mail; your password stays as it is.
                """,
        }.ToMessageBody();

        if (string.IsNullOrWhiteSpace(smtp.Host))
        {
            var folder = dataFolder.Sub("outbox");
            // The time makes the files sort by age, and the Guid keeps two mails for one account
            // in the same millisecond apart.
            var file = Path.Combine(folder,
                $"{time.GetUtcNow():yyyyMMdd-HHmmssfff}-{accountId}-{Guid.NewGuid():N}.eml");
            // CreateNew fails on an existing file instead of overwriting it.
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            // Setting UnixCreateMode on Windows throws, hence the check.
            if (!OperatingSystem.IsWindows())
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            await using (var stream = new FileStream(file, options))
                await message.WriteToAsync(stream, cancellationToken);
            logger.LogInformation("Recovery mail for account {AccountId} written to the outbox", accountId);
            return;
        }

        using var client = new SmtpClient();
        await client.ConnectAsync(smtp.Host, smtp.Port,
            smtp.UseImplicitTls ? SecureSocketOptions.SslOnConnect : SecureSocketOptions.StartTlsWhenAvailable,
            cancellationToken);
        // A relay without a user name is used without logging in; a missing password is sent as an
        // empty one.
        if (!string.IsNullOrEmpty(smtp.UserName))
            await client.AuthenticateAsync(smtp.UserName, smtp.Password ?? "", cancellationToken);
        await client.SendAsync(message, cancellationToken);
        await client.DisconnectAsync(true, cancellationToken);
        logger.LogInformation("Recovery mail for account {AccountId} sent through {Host}", accountId, smtp.Host);
    }
}
