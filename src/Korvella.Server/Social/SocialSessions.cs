using Korvella.Server.Hosting;
using Microsoft.AspNetCore.Antiforgery;

namespace Korvella.Server.Social;

/// <summary>Who is signed in to the pages (a cookie with a random session secret), and the CSRF tokens.</summary>
public sealed class SocialSessions(SocialStore store, IAntiforgery antiforgery)
{
    public const string Cookie = "korvella_social";

    public async Task<SocialUser?> CurrentUserAsync(HttpContext http)
    {
        var secret = http.Request.Cookies[Cookie];
        return string.IsNullOrEmpty(secret) || secret.Length > 100 ? null : await store.FindSessionUserAsync(secret);
    }

    public async Task SignInAsync(HttpContext http, SocialUser user, TimeSpan lifetime)
    {
        var secret = await store.CreateSessionAsync(user.Id, lifetime);
        http.Response.Cookies.Append(Cookie, secret, new CookieOptions
        {
            HttpOnly = true, SameSite = SameSiteMode.Lax, Secure = http.Request.IsHttps, Path = "/social",
            MaxAge = lifetime,
        });
    }

    public async Task SignOutAsync(HttpContext http)
    {
        var secret = http.Request.Cookies[Cookie];
        if (!string.IsNullOrEmpty(secret))
            await store.EndSessionAsync(secret);
        http.Response.Cookies.Delete(Cookie, new CookieOptions { Path = "/social" });
    }

    /// <summary>The hidden field every form of the pages carries.</summary>
    public string FormToken(HttpContext http)
    {
        var tokens = antiforgery.GetAndStoreTokens(http);
        return $"<input type=\"hidden\" name=\"{tokens.FormFieldName}\" value=\"{tokens.RequestToken}\">";
    }

    /// <summary>
    /// Reads a posted form whose CSRF token is valid; null otherwise. A field with control characters is
    /// refused with 400 (<see cref="FormFields"/>).
    /// </summary>
    public async Task<IFormCollection?> ReadFormAsync(HttpContext http)
    {
        if (!http.Request.HasFormContentType)
            return null;
        // Read (and checked) first: the CSRF check reads the same buffered form and would take a malformed
        // one for an expired page.
        var form = await FormFields.ReadAsync(http.Request);
        try
        {
            await antiforgery.ValidateRequestAsync(http);
        }
        catch (AntiforgeryValidationException)
        {
            return null;
        }
        return form;
    }
}
