using Korvella.Server.Backend;
using Korvella.Server.Storage;

namespace Korvella.Server.Hosting;

/// <summary>
/// The one place where a request's exception becomes an answer: a storage fault (a full disk, a read-only
/// data folder, a database that cannot be reached) is <c>503 StorageUnavailable</c> with a Retry-After, and
/// reported to <see cref="StorageProbe"/> so that <c>/health</c> says so; input the request should not have
/// sent (an unreadable form, text the database cannot hold) is a bare 400, which the status-code pages
/// give the usual body. Anything else stays the host's 500.
/// </summary>
public sealed class RequestFaultMiddleware(RequestDelegate next, StorageProbe probe,
    ILogger<RequestFaultMiddleware> logger)
{
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
        }
        catch (Exception e) when (!context.Response.HasStarted && StorageFaults.IsUnavailable(e))
        {
            probe.ReportFault(e);
            var error = BackendErrors.StorageUnavailable;
            Reset(context, error.Status);
            context.Response.Headers.RetryAfter = "5";
            await error.ToResult().ExecuteAsync(context);
        }
        catch (Exception e) when (!context.Response.HasStarted && IsBadInput(e))
        {
            logger.LogInformation("Request refused as malformed: {Error}", e.GetType().Name);
            Reset(context, e is BadHttpRequestException bad ? bad.StatusCode : StatusCodes.Status400BadRequest);
        }
    }

    private static bool IsBadInput(Exception e) =>
        e is BadHttpRequestException or InvalidDataException || StorageFaults.IsUnstorableText(e);

    private static void Reset(HttpContext context, int status)
    {
        context.Response.Clear();
        context.Response.StatusCode = status;
    }
}
