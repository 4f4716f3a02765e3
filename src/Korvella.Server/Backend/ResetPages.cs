/*
 * Lets a player who follows a recovery link choose a new password without logging in. The GET
 * looks the token up and shows the form; the POST looks it up again, checks the two entries, and
 * only then has AccountStore consume the token and store the new hash. Every token failure ends in
 * Dead, while a bad entry returns the form with the token still usable.
 */
using Korvella.Server.Hosting;
using Korvella.Server.Tokens;
using static Korvella.Server.Hosting.Page;

namespace Korvella.Server.Backend;

/// <summary>
/// The page a recovery mail links to: a form for the new password. The link's secret is the only
/// credential, so the form carries it back in a hidden field; it works once and expires.
/// </summary>
public static class ResetPages
{
    /// <summary>
    /// Used for both routes and as the form's action, so the three stay in step.
    /// </summary>
    public const string Path = "/account/reset";

    public static void Map(WebApplication app)
    {
        app.MapGet(Path, ShowForm);
        // The policy named here has to be registered in the rate limiter options, which AddBackend
        // fills through AccountRateLimits.AddPolicies.
        app.MapPost(Path, SetPassword).RequireRateLimiting(AccountRateLimits.AddressPolicy);
    }

    private static async Task<IResult> ShowForm(HttpContext http, AccountStore store)
    {
        var token = http.Request.Query["token"].ToString();
        // A missing token reads as an empty string. The length test comes first, so an empty or
        // overlong value never reaches the store.
        if (token.Length is 0 or > 100 || await store.FindResetAccountAsync(token) is null)
            return Dead();
        return Form(token, null);
    }

    private static async Task<IResult> SetPassword(HttpContext http, AccountStore store, PasswordHasher hasher,
        ILoggerFactory loggers)
    {
        // Checked before reading, because ASP.NET Core throws when a body of another content type
        // is read as a form.
        if (!http.Request.HasFormContentType)
            return Dead();
        var form = await FormFields.ReadAsync(http.Request);
        var token = form["token"].ToString();
        var password = form["password"].ToString();
        var confirm = form["confirm"].ToString();
        if (token.Length is 0 or > 100 || await store.FindResetAccountAsync(token) is null)
            return Dead();
        // Repeats on the server what the form's minlength asks of the browser, and adds the upper
        // limit, before any hashing is done.
        if (password.Length is < 6 or > 100)
            return Form(token, "The password must have between 6 and 100 characters.");
        if (password != confirm)
            return Form(token, "The two passwords differ.");
        // This is the step that decides. The earlier lookup does not reserve the token, so it may
        // expire or be used by a parallel request in between; null then means no password was set
        // here.
        var accountId = await store.ConsumeResetAsync(token, hasher.Hash(password));
        if (accountId is null)
            return Dead();
        loggers.CreateLogger(typeof(ResetPages)).LogInformation("Password of account {AccountId} reset", accountId);
        return Render("Password changed", """
            <h1>Password changed</h1>
            <p class="ok" id="done">Your new password is set. Log in with it in Korvella.</p>
            """);
    }

    /// <summary>
    /// Answers 200 for a first showing and 400 when it carries an error. The password fields come
    /// back empty, so both must be typed again.
    /// </summary>
    private static IResult Form(string token, string? error) => Render("Choose a new password", $"""
        <h1>Choose a new Korvella password</h1>
        {(error is null ? "" : $"<p class=\"error\" id=\"error\">{E(error)}</p>")}
        <form method="post" action="{Path}">
          <input type="hidden" name="token" value="{E(token)}">
          <label for="password">New password</label>
          <input type="password" id="password" name="password" autocomplete="new-password" required minlength="6">
          <label for="confirm">The same again</label>
          <input type="password" id="confirm" name="confirm" autocomplete="new-password" required minlength="6">
          <button type="submit" id="submit">Set password</button>
        </form>
        """, error is null ? 200 : 400);

    private static IResult Dead() => Render("Link no longer valid", """
        <h1>This link no longer works</h1>
        <p class="error" id="error">The reset link was already used or has expired. Ask for a new one in Korvella.</p>
        """, 400);
}
