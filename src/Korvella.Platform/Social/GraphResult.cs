namespace Korvella.Platform.Social;

/// <summary>
/// The answer of a graph request: an error text (null on success), the raw JSON text, and the answer parsed
/// into dictionaries, lists, strings, numbers (double) and booleans.
/// </summary>
public sealed record GraphResult(string? Error, string RawResult,
    IReadOnlyDictionary<string, object?> ResultDictionary);
