namespace Korvella.Platform.Analytics;

/// <summary>One named parameter of a usage event: text, a floating-point number or a 64-bit integer.</summary>
public sealed record AnalyticsParameter
{
    private AnalyticsParameter(string key, object value)
    {
        Key = key;
        Value = value;
    }

    public string Key { get; }

    /// <summary>A <see cref="string"/>, a <see cref="double"/> or a <see cref="long"/>.</summary>
    public object Value { get; }

    public static AnalyticsParameter Text(string key, string value) => new(key, value);

    public static AnalyticsParameter Real(string key, double value) => new(key, value);

    public static AnalyticsParameter Whole(string key, long value) => new(key, value);
}
