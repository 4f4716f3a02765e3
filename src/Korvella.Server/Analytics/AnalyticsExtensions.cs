namespace Korvella.Server.Analytics;

/// <summary>Registers and maps the usage-event endpoint of the backend API.</summary>
public static class AnalyticsExtensions
{
    public static WebApplicationBuilder AddAnalytics(this WebApplicationBuilder builder)
    {
        builder.Services.AddSingleton<AnalyticsStore>();
        builder.Services.AddSingleton<AnalyticsRateLimits>();
        return builder;
    }

    public static WebApplication MapAnalytics(this WebApplication app)
    {
        AnalyticsEndpoints.Map(app);
        return app;
    }
}
