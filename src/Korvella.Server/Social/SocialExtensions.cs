/*
 * Wires the social network into the host in two steps: AddSocial registers its services before the
 * app is built, and MapSocial then adds the page, OAuth and graph routes.
 */
using Korvella.Server.Backend;

namespace Korvella.Server.Social;

/// <summary>Registers and maps the social network under /social: pages, sign-in for apps, and the graph API.</summary>
public static class SocialExtensions
{
    public static WebApplicationBuilder AddSocial(this WebApplicationBuilder builder)
    {
        builder.Services.AddAntiforgery(options =>
        {
            options.Cookie.Name = "korvella_social_csrf";
            options.Cookie.Path = "/social";
        });
        builder.Services.AddSingleton<SocialStore>();
        builder.Services.AddSingleton<SocialIdentities>();
        // Forwards to the singleton above, so both service types resolve to one instance;
        // registering the class again here would create a second.
        builder.Services.AddSingleton<ISocialIdentities>(sp => sp.GetRequiredService<SocialIdentities>());
        builder.Services.AddScoped<SocialSessions>();
        return builder;
    }

    public static WebApplication MapSocial(this WebApplication app)
    {
        SocialPages.Map(app);
        SocialOAuth.Map(app);
        SocialGraph.Map(app);
        return app;
    }
}
