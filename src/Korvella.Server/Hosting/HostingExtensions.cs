using System.Text.Json;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Options;

namespace Korvella.Server.Hosting;

/// <summary>Settings, logging and the request pipeline shared by every face of the host.</summary>
public static class HostingExtensions
{
    /// <summary>Binds <see cref="ServerSettings"/>, caps request bodies, keeps URLs with secrets out of logs.</summary>
    public static WebApplicationBuilder AddKorvellaSettings(this WebApplicationBuilder builder, string[] args)
    {
        // Added again with our short flags; later sources win, so --data-dir overrides appsettings.json.
        builder.Configuration.AddCommandLine(args, ServerCommandLine.SwitchMappings.ToDictionary());
        builder.Services.AddOptions<ServerSettings>()
            .Bind(builder.Configuration.GetSection(ServerSettings.Section))
            .Validate(s => s.PasswordIterations >= 1, "PasswordIterations must be positive")
            .Validate(s => !string.IsNullOrWhiteSpace(s.TitleId), "TitleId must be set")
            .Validate(s => TrustedProxies.AreValid(s.TrustedProxies),
                "TrustedProxies must hold addresses or networks such as 10.0.0.0/8")
            .ValidateOnStart();
        builder.Services.AddOptions<KestrelServerOptions>()
            .Configure<IOptions<ServerSettings>>((kestrel, settings) =>
                kestrel.Limits.MaxRequestBodySize = settings.Value.Limits.MaxRequestBodyBytes);
        builder.Services.AddSingleton(TimeProvider.System);
        builder.AddTrustedProxies();
        builder.Services.AddHealthChecks();
        // Policies are added by each face (AddBackend, AddSocial) through Configure<RateLimiterOptions>.
        builder.Services.AddRateLimiter(options => options.RejectionStatusCode = StatusCodes.Status429TooManyRequests);

        // The hosting diagnostics log full URLs, query strings included, and reset links carry their token
        // there; our own request line (RequestLogMiddleware) logs the path only.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.AspNetCore.Routing", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.AspNetCore.Http.Result", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.AspNetCore.Server.Kestrel", LogLevel.Warning);
        return builder;
    }

    /// <summary>
    /// Forwarded headers of trusted proxies, one log line per request, JSON bodies for bare error statuses,
    /// storage faults and malformed requests answered, and the rate limiter.
    /// </summary>
    public static WebApplication UseKorvellaPipeline(this WebApplication app)
    {
        // First: everything after it sees the player's address and scheme when a trusted proxy names them.
        app.UseTrustedProxies();
        app.UseMiddleware<RequestLogMiddleware>();
        app.UseStatusCodePages(async context =>
        {
            var http = context.HttpContext;
            if (http.Response.HasStarted || http.Response.ContentLength > 0)
                return;
            var (code, message) = StatusText(http.Response.StatusCode);
            http.Response.ContentType = "application/json";
            await http.Response.WriteAsync(JsonSerializer.Serialize(new { code, message }));
        });
        app.UseMiddleware<RequestFaultMiddleware>();
        app.UseRateLimiter();
        return app;
    }

    /// <summary>
    /// <c>/health</c> answers 200 once storage is migrated and every registered check passes; <c>/version</c>
    /// says that this is a Korvella server (<see cref="ServerIdentity"/>), which any web server's health page
    /// would not.
    /// </summary>
    public static WebApplication MapHealth(this WebApplication app)
    {
        app.MapHealthChecks("/health");
        app.MapGet(ServerIdentity.Path, () => Results.Json(ServerIdentity.OfThisServer(),
            ServerIdentity.JsonOptions));
        return app;
    }

    private static (string Code, string Message) StatusText(int status) => status switch
    {
        400 => ("BadRequest", "The request could not be read"),
        401 => ("NotAuthenticated", "Please log in again"),
        404 => ("NotFound", "No such address"),
        405 => ("MethodNotAllowed", "This address does not take that method"),
        413 => ("RequestTooLarge", "The request is too large"),
        415 => ("UnsupportedMediaType", "The request must be JSON"),
        429 => ("TooManyRequests", "Too many requests, please try again later"),
        _ => ("Error", "The request failed"),
    };
}
