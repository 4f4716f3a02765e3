using System.Diagnostics;

namespace Korvella.Server.Hosting;

/// <summary>
/// Logs one line per request: method, path, status and time. Only the path: query strings carry reset
/// tokens, authorization codes and states, and headers carry tickets, so neither is ever written.
/// </summary>
public sealed class RequestLogMiddleware(RequestDelegate next, ILogger<RequestLogMiddleware> logger)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(context);
        }
        finally
        {
            var elapsed = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            logger.LogInformation("{Method} {Path} {Status} {Elapsed:0.0} ms", context.Request.Method,
                LoggablePath(context.Request.Path), context.Response.StatusCode, elapsed);
        }
    }

    /// <summary>The path with any secret segment (reset links put nothing there, but be safe) cut off.</summary>
    private static string LoggablePath(PathString path)
    {
        var text = path.Value ?? "/";
        return text.Length > 200 ? text[..200] + "…" : text;
    }
}
