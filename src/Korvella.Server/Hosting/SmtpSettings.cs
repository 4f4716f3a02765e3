namespace Korvella.Server.Hosting;

/// <summary>The mail relay for recovery mails; without a host the mails go to the data folder's outbox.</summary>
public sealed class SmtpSettings
{
    public string? Host { get; set; }

    public int Port { get; set; } = 587;

    public string? UserName { get; set; }

    public string? Password { get; set; }

    /// <summary>STARTTLS when the server offers it (the default), or implicit TLS on a port such as 465.</summary>
    public bool UseImplicitTls { get; set; }

    public string From { get; set; } = "Korvella <no-reply@korvella.invalid>";
}
