using Korvella.Server.Coins;
using Korvella.Server.History;
using Korvella.Server.Hosting;
using Korvella.Server.Ratings;
using Korvella.Server.Tokens;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Options;

namespace Korvella.Server.Backend;

/// <summary>Registers and maps the game backend's HTTP JSON API under /backend, the reset page and the privacy page.</summary>
public static class BackendExtensions
{
    public static WebApplicationBuilder AddBackend(this WebApplicationBuilder builder)
    {
        builder.Services.AddSingleton<PasswordHasher>();
        builder.Services.AddSingleton<AccountStore>();
        builder.Services.AddSingleton<CoinLedger>();
        builder.Services.AddSingleton<MatchStakes>();
        builder.Services.AddSingleton<RatingBook>();
        builder.Services.AddSingleton<MatchHistory>();
        builder.Services.AddHostedService<LostMatchSweeper>();
        builder.Services.AddSingleton<AccountRateLimits>();
        builder.Services.AddSingleton<RecoveryMail>();
        builder.Services.AddOptions<RateLimiterOptions>().Configure<IOptions<ServerSettings>>((options, settings) =>
            AccountRateLimits.AddPolicies(options, settings.Value.Limits));
        return builder;
    }

    public static WebApplication MapBackend(this WebApplication app)
    {
        // The key is made (or read) now, on first start, rather than on the first token request.
        app.Services.GetRequiredService<SigningKey>();
        BackendEndpoints.Map(app);
        CoinEndpoints.Map(app);
        RatingEndpoints.Map(app);
        HistoryEndpoints.Map(app);
        ResetPages.Map(app);
        PrivacyPage.Map(app);
        return app;
    }
}
