namespace Korvella.Platform.Analytics;

/// <summary>A usage event: its name, when it happened and its named parameters.</summary>
public sealed record AnalyticsEvent(string Name, DateTimeOffset Time, IReadOnlyList<AnalyticsParameter> Parameters);
