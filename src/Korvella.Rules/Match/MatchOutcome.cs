namespace Korvella.Rules.Match;

/// <summary>What applying an event did: the changes in order, or why the event was refused (nothing changed).</summary>
public sealed class MatchOutcome
{
    private static readonly MatchOutcome Nothing = new(null, []);

    private MatchOutcome(string? refusal, IReadOnlyList<MatchChange> changes)
    {
        Refusal = refusal;
        Changes = changes;
    }

    /// <summary>Why the event does not fit the match, or null when it was applied.</summary>
    public string? Refusal { get; }

    public bool Accepted => Refusal == null;

    public IReadOnlyList<MatchChange> Changes { get; }

    public bool Has(MatchChangeKind kind) => Changes.Any(c => c.Kind == kind);

    public IEnumerable<MatchChange> Of(MatchChangeKind kind) => Changes.Where(c => c.Kind == kind);

    internal static MatchOutcome Refused(string reason) => new(reason, []);

    internal static MatchOutcome Applied(List<MatchChange> changes) =>
        changes.Count == 0 ? Nothing : new MatchOutcome(null, changes);

    public override string ToString() => Accepted ? string.Join(", ", Changes) : "refused: " + Refusal;
}
