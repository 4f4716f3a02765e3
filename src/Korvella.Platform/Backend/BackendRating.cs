namespace Korvella.Platform.Backend;

/// <summary>
/// The own rating in one rules variant, rounded as shown: <see cref="LastChange"/> is what the last rated match
/// changed, <see cref="Rank"/> the place on the variant's board (null before any rated match).
/// </summary>
public sealed record BackendRating(string Variant, long Rating, long Deviation, long Matches, long LastChange,
    long? Rank);
