using System.Text.Json;
using Korvella.Platform.Analytics;

namespace Korvella.Platform.Backend;

public sealed partial class BackendClient : IAnalyticsUpload
{
    public async Task UploadEventsAsync(IReadOnlyList<AnalyticsEvent> events,
        CancellationToken cancellationToken = default) =>
        await SendAsync<JsonElement>("backend/analytics/events", new { events = events.Select(Wire).ToList() }, true,
            cancellationToken);

    private static Dictionary<string, object> Wire(AnalyticsEvent e) => new()
    {
        ["name"] = e.Name,
        ["time"] = e.Time.ToUnixTimeMilliseconds(),
        // Keys as the game names them: the parameter dictionary is not camel-cased by the web defaults.
        ["params"] = e.Parameters.ToDictionary(p => p.Key, p => p.Value),
    };
}
