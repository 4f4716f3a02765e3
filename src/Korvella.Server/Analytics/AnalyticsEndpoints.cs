/*
 * Takes a signed-in player's batch of usage events over HTTP, checks it and hands it to the
 * analytics store in one call. A post passes the title and ticket filters, then the per-account
 * rate limit, then a size-capped read of the body, and only then is it parsed. Each event is
 * turned into a stored record with its parameters rewritten as fresh JSON. The first event that
 * fails a check ends the request before the store is called, so nothing of a bad batch is kept.
 */
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Korvella.Server.Backend;
using Korvella.Server.Hosting;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Options;

namespace Korvella.Server.Analytics;

/// <summary>
/// <c>POST /backend/analytics/events</c>: a signed-in player's client reports a batch of usage events,
/// <c>{"events":[{"name":"Guest","time":1766500000000,"params":{"Welcome_guest":0}}]}</c>. Each parameter is
/// text, a floating-point number or a whole number, and keeps that kind. A batch is stored whole or refused
/// whole; it carries the title header and the session ticket like every other signed-in request.
/// </summary>
public static partial class AnalyticsEndpoints
{
    public const string Path = "/backend/analytics/events";

    public const int MaxNameLength = 64;
    public const int MaxParameters = 8;
    /// <summary>
    /// Counted in UTF-16 code units, not bytes or visible characters: 128 emoji that take a
    /// surrogate pair each already fill it.
    /// </summary>
    public const int MaxTextLength = 256;

    public static readonly ApiError TooLarge =
        new(413, "RequestTooLarge", "Too much analytics data in one request");
    public static readonly ApiError TooManyEvents =
        new(413, "TooManyAnalyticsEvents", "Too many analytics events in one request");
    public static readonly ApiError InvalidEvent =
        new(400, "InvalidAnalyticsEvent", "An analytics event is malformed");

    public static void Map(WebApplication app) =>
        app.MapPost(Path, PostEvents)
            .AddEndpointFilter(BackendEndpoints.RequireTitle)
            .AddEndpointFilter(BackendEndpoints.RequireTicket);

    [GeneratedRegex("^[A-Za-z0-9_]+$")]
    private static partial Regex NamePattern();

    private static async Task<IResult> PostEvents(HttpContext http, AnalyticsStore store, AnalyticsRateLimits limits,
        IOptions<ServerSettings> settings)
    {
        var account = BackendEndpoints.CurrentAccount(http);
        // Asked before the body is read, so a refused post costs no reading or parsing, and
        // malformed posts go through the limit too.
        if (!limits.TryPost(account))
            return BackendErrors.TooManyRequests.ToResult();
        var max = settings.Value.Limits.MaxAnalyticsBodyBytes;
        // A quick refusal from the declared length. A chunked request has no ContentLength, and
        // comparing null is false, so it goes on to the counted read below.
        if (http.Request.ContentLength > max)
            return TooLarge.ToResult();
        var body = await ReadAtMostAsync(http, max);
        if (body is null)
            return TooLarge.ToResult();

        List<StoredAnalyticsEvent> events;
        try
        {
            // A valid batch nests four levels (root, events array, event, params), well within the
            // depth of 8. An empty body or deeper nesting throws JsonException and is answered as
            // an invalid event.
            using var document = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 8 });
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("events", out var list)
                || list.ValueKind != JsonValueKind.Array)
                return InvalidEvent.ToResult();
            if (list.GetArrayLength() > settings.Value.Limits.MaxAnalyticsEventsPerPost)
                return TooManyEvents.ToResult();
            events = new List<StoredAnalyticsEvent>(list.GetArrayLength());
            foreach (var item in list.EnumerateArray())
            {
                if (Read(account, item) is not { } stored)
                    return InvalidEvent.ToResult();
                events.Add(stored);
            }
        }
        catch (JsonException)
        {
            return InvalidEvent.ToResult();
        }

        // An empty events array is accepted: the store is not called and the answer reports 0
        // stored.
        if (events.Count > 0)
            await store.AddAsync(account, events, http.RequestAborted);
        return Results.Ok(new { stored = events.Count });
    }

    /// <summary>The body, or null when it is longer than <paramref name="max"/> bytes.</summary>
    private static async Task<byte[]?> ReadAtMostAsync(HttpContext http, int max)
    {
        // The server's cap is set one byte above max so that the count below can decide the exact
        // limit. The feature turns read-only once reading has begun, so this must come before the
        // first ReadAsync.
        if (http.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
            size.MaxRequestBodySize = max + 1L;
        using var buffer = new MemoryStream();
        var chunk = new byte[4096];
        try
        {
            int read;
            while ((read = await http.Request.Body.ReadAsync(chunk, http.RequestAborted)) > 0)
            {
                // Checked before the chunk is written, so the buffer never holds more than max
                // bytes; a body of exactly max bytes passes.
                if (buffer.Length + read > max)
                    return null;
                buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException)
        {
            // Kestrel's own cap: the body was longer still.
            return null;
        }

        return buffer.ToArray();
    }

    private static StoredAnalyticsEvent? Read(string account, JsonElement item)
    {
        if (item.ValueKind != JsonValueKind.Object
            || !item.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String
            || !IsName(name.GetString()))
            return null;
        // A missing time stays null, but one that is present must be a non-negative whole number
        // that fits 64 bits; an explicit JSON null is refused.
        long? time = null;
        if (item.TryGetProperty("time", out var t))
        {
            if (t.ValueKind != JsonValueKind.Number || !t.TryGetInt64(out var ms) || ms < 0)
                return null;
            time = ms;
        }

        var parameters = "{}";
        if (item.TryGetProperty("params", out var p))
        {
            if (Parameters(p) is not { } written)
                return null;
            parameters = written;
        }

        return new StoredAnalyticsEvent
        {
            AccountId = account, Name = name.GetString()!, Parameters = parameters, ClientTime = time,
        };
    }

    /// <summary>The parameters written anew as a JSON object, or null when one of them is not allowed.</summary>
    private static string? Parameters(JsonElement p)
    {
        if (p.ValueKind != JsonValueKind.Object)
            return null;
        using var output = new MemoryStream();
        // The inner block disposes the writer, which flushes it into output; reading output before
        // that could give cut-off JSON.
        using (var writer = new Utf8JsonWriter(output))
        {
            writer.WriteStartObject();
            var count = 0;
            foreach (var property in p.EnumerateObject())
            {
                // Counts before comparing, so the ninth property is refused; a repeated name
                // counts each time.
                if (++count > MaxParameters || !IsName(property.Name))
                    return null;
                var value = property.Value;
                switch (value.ValueKind)
                {
                    case JsonValueKind.String when value.GetString()!.Length <= MaxTextLength:
                        writer.WriteString(property.Name, value.GetString());
                        break;
                    case JsonValueKind.Number when IsWhole(value.GetRawText()) && value.TryGetInt64(out var whole):
                        writer.WriteNumber(property.Name, whole);
                        break;
                    // Takes what the whole-number case leaves: 2.5, 1e3, or an integer beyond 64
                    // bits such as 9223372036854775808, which becomes a rounded double. A value
                    // like 1e999 reads as infinity, which JSON cannot hold, and falls to the
                    // refusal.
                    case JsonValueKind.Number when value.TryGetDouble(out var real) && double.IsFinite(real):
                        writer.WriteNumber(property.Name, real);
                        break;
                    default:
                        return null;
                }
            }

            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(output.ToArray());
    }

    private static bool IsName(string? name) =>
        name is { Length: > 0 and <= MaxNameLength } && NamePattern().IsMatch(name);

    private static bool IsWhole(string raw) => raw.AsSpan().IndexOfAny('.', 'e', 'E') < 0;
}
