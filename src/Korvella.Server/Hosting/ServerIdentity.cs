using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Korvella.Server.Hosting;

/// <summary>
/// What <c>GET /version</c> answers: <c>{"service": "korvella", "version": "…"}</c>. A client that finds a
/// server on an address asks it this to tell a Korvella server from another program listening there.
/// </summary>
public sealed record ServerIdentity(string Service, string Version)
{
    public const string Path = "/version";

    /// <summary>The <see cref="Service"/> every Korvella server answers.</summary>
    public const string KorvellaService = "korvella";

    public static readonly JsonSerializerOptions JsonOptions = new(JsonSerializerDefaults.Web);

    [JsonIgnore]
    public bool IsKorvella => Service == KorvellaService;

    public static ServerIdentity OfThisServer()
    {
        var build = typeof(ServerIdentity).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()
            ?.InformationalVersion ?? "";
        var plus = build.IndexOf('+', StringComparison.Ordinal);
        return new ServerIdentity(KorvellaService, plus > 0 ? build[..plus] : build);
    }
}
