namespace Korvella.Server.Social;

/// <summary>Registers and maps the social network under /social.</summary>
public static class SocialExtensions
{
    public static WebApplicationBuilder AddSocial(this WebApplicationBuilder builder)
    {
        return builder;
    }

    public static WebApplication MapSocial(this WebApplication app)
    {
        return app;
    }
}
