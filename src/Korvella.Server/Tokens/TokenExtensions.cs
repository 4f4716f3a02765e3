namespace Korvella.Server.Tokens;

/// <summary>Registers the signing key and the realtime token service.</summary>
public static class TokenExtensions
{
    public static WebApplicationBuilder AddRealtimeTokens(this WebApplicationBuilder builder)
    {
        builder.Services.AddSingleton<SigningKey>();
        builder.Services.AddSingleton<RealtimeTokens>();
        return builder;
    }
}
