namespace Korvella.Server.Backend;

/// <summary>Registers and maps the game backend's HTTP JSON API under /backend.</summary>
public static class BackendExtensions
{
    public static WebApplicationBuilder AddBackend(this WebApplicationBuilder builder)
    {
        return builder;
    }

    public static WebApplication MapBackend(this WebApplication app)
    {
        return app;
    }
}
