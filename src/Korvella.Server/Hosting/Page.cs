using System.Net;

namespace Korvella.Server.Hosting;

/// <summary>
/// The frame of every server-rendered page: plain HTML with a little CSS, no scripts, and headers that
/// keep it out of frames, caches and referrers (reset and sign-in pages carry secrets in their URLs).
/// </summary>
public static class Page
{
    public static IResult Render(string title, string body, int status = 200) =>
        new PageResult(title, body, status);

    /// <summary>Text made safe to put between tags or in a quoted attribute.</summary>
    public static string E(string? text) => WebUtility.HtmlEncode(text ?? "");

    private sealed class PageResult(string title, string body, int status) : IResult
    {
        public async Task ExecuteAsync(HttpContext http)
        {
            var headers = http.Response.Headers;
            http.Response.StatusCode = status;
            http.Response.ContentType = "text/html; charset=utf-8";
            headers.CacheControl = "no-store";
            headers["Referrer-Policy"] = "no-referrer";
            headers["X-Content-Type-Options"] = "nosniff";
            headers["X-Frame-Options"] = "DENY";
            headers.ContentSecurityPolicy = "default-src 'self'; img-src 'self' data:; style-src 'unsafe-inline'; "
                + "frame-ancestors 'none'; form-action 'self' http://127.0.0.1:*";
            await http.Response.WriteAsync($$"""
                <!DOCTYPE html>
                <html lang="en"><head><meta charset="utf-8">
                <meta name="viewport" content="width=device-width, initial-scale=1">
                <title>{{E(title)}}</title>
                <style>
                body { font-family: sans-serif; max-width: 34rem; margin: 2rem auto; padding: 0 1rem; color: #222; }
                h1 { font-size: 1.5rem; } form { margin: 1rem 0; } label { display: block; margin: .6rem 0 .2rem; }
                input[type=text], input[type=email], input[type=password] {
                  width: 100%; padding: .4rem; box-sizing: border-box; }
                button { margin-top: .8rem; padding: .4rem 1rem; } .error { color: #b00020; } .ok { color: #1b5e20; }
                ul { padding-left: 1.2rem; } li { margin: .3rem 0; }
                img.avatar { vertical-align: middle; border-radius: 50%; }
                nav a { margin-right: 1rem; }
                </style></head>
                <body>
                {{body}}
                </body></html>
                """);
        }
    }
}
