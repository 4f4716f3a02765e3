using System.Text;
using ArchUnitNET.Domain;

namespace Korvella.Architecture.Tests;

/// <summary>
/// Which feature depends on which, where a feature is a first-level namespace under a root
/// (Korvella.Game.Match and everything below it is the feature "Match"). Types directly in the
/// root are the composition root that wires the features together, so they belong to none.
/// Every feature-to-feature edge keeps the type-to-type dependencies behind it, so that a
/// failure can say which code to move.
/// </summary>
public sealed class FeatureGraph
{
    private readonly string _root;
    private readonly SortedSet<string> _features = new(StringComparer.Ordinal);

    // feature -> feature it depends on -> "Origin -> Target" type dependencies behind the edge
    private readonly SortedDictionary<string, SortedDictionary<string, SortedSet<string>>> _edges =
        new(StringComparer.Ordinal);

    private FeatureGraph(string root) => _root = root;

    public IReadOnlyCollection<string> Features => _features;

    public static FeatureGraph Build(IEnumerable<IType> types, string rootNamespace)
    {
        var graph = new FeatureGraph(rootNamespace);
        foreach (var origin in types)
        {
            var from = graph.FeatureOf(origin);
            if (from is null)
            {
                continue;
            }

            graph._features.Add(from);
            foreach (var dependency in origin.Dependencies)
            {
                var to = graph.FeatureOf(dependency.Target);
                if (to is null || to == from)
                {
                    continue;
                }

                graph.ExamplesOf(from, to).Add($"{TypeNames.Readable(origin)} -> {TypeNames.Readable(dependency.Target)}");
            }
        }

        return graph;
    }

    public bool DependsOn(string from, string to) =>
        _edges.TryGetValue(from, out var targets) && targets.ContainsKey(to);

    /// <summary>Every pair of features that depend on each other, each pair once, in name order.</summary>
    public IReadOnlyList<(string First, string Second)> MutualPairs() =>
        _edges.SelectMany(edge => edge.Value.Keys
                .Where(to => string.CompareOrdinal(edge.Key, to) < 0 && DependsOn(to, edge.Key))
                .Select(to => (edge.Key, to)))
            .ToList();

    /// <summary>
    /// The groups of features that reach each other through their dependencies (strongly connected
    /// components larger than one feature); each group holds at least one cycle. Empty when free of cycles.
    /// </summary>
    public IReadOnlyList<IReadOnlyList<string>> CycleGroups()
    {
        var groups = new List<IReadOnlyList<string>>();
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        var lowLink = new Dictionary<string, int>(StringComparer.Ordinal);
        var stack = new Stack<string>();
        var onStack = new HashSet<string>(StringComparer.Ordinal);

        void Visit(string feature)
        {
            index[feature] = lowLink[feature] = index.Count;
            stack.Push(feature);
            onStack.Add(feature);
            foreach (var next in Targets(feature))
            {
                if (!index.ContainsKey(next))
                {
                    Visit(next);
                    lowLink[feature] = Math.Min(lowLink[feature], lowLink[next]);
                }
                else if (onStack.Contains(next))
                {
                    lowLink[feature] = Math.Min(lowLink[feature], index[next]);
                }
            }

            if (lowLink[feature] != index[feature])
            {
                return;
            }

            var group = new List<string>();
            string member;
            do
            {
                member = stack.Pop();
                onStack.Remove(member);
                group.Add(member);
            }
            while (member != feature);

            if (group.Count > 1)
            {
                group.Sort(StringComparer.Ordinal);
                groups.Add(group);
            }
        }

        foreach (var feature in _features)
        {
            if (!index.ContainsKey(feature))
            {
                Visit(feature);
            }
        }

        return groups.OrderBy(g => g[0], StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// The shortest cycle from a feature back to itself, staying inside the given group,
    /// as the features passed through with the first repeated at the end; null when there is none.
    /// </summary>
    public IReadOnlyList<string>? ShortestCycleThrough(string start, IReadOnlyCollection<string> group)
    {
        var cameFrom = new Dictionary<string, string>(StringComparer.Ordinal);
        var queue = new Queue<string>();
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            var current = queue.Dequeue();
            foreach (var next in Targets(current).Where(group.Contains))
            {
                if (next == start)
                {
                    var path = new List<string> { start };
                    for (var at = current; at != start; at = cameFrom[at])
                    {
                        path.Add(at);
                    }

                    path.Add(start);
                    path.Reverse();
                    return path;
                }

                if (next != start && cameFrom.TryAdd(next, current))
                {
                    queue.Enqueue(next);
                }
            }
        }

        return null;
    }

    /// <summary>The cycle groups, each with its shortest cycles and a few dependencies behind every step.</summary>
    public string DescribeCycles(int examplesPerEdge)
    {
        var text = new StringBuilder();
        foreach (var group in CycleGroups())
        {
            text.AppendLine($"Features in a cycle: {string.Join(", ", group)}");
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var start in group)
            {
                var cycle = ShortestCycleThrough(start, group);
                if (cycle is null || !seen.Add(CanonicalKey(cycle)))
                {
                    continue;
                }

                text.AppendLine($"  cycle {string.Join(" -> ", cycle.Select(Qualified))}");
                for (var step = 0; step + 1 < cycle.Count; step++)
                {
                    AppendEdge(text, cycle[step], cycle[step + 1], examplesPerEdge, "    ");
                }
            }
        }

        return text.ToString();
    }

    /// <summary>Each pair of features that depend on each other, with a few dependencies each way.</summary>
    public string DescribeMutualPairs(int examplesPerEdge)
    {
        var text = new StringBuilder();
        foreach (var (first, second) in MutualPairs())
        {
            text.AppendLine($"{Qualified(first)} <-> {Qualified(second)}");
            AppendEdge(text, first, second, examplesPerEdge, "  ");
            AppendEdge(text, second, first, examplesPerEdge, "  ");
        }

        return text.ToString();
    }

    private void AppendEdge(StringBuilder text, string from, string to, int examples, string indent)
    {
        var behind = _edges[from][to];
        text.AppendLine($"{indent}{from} -> {to} ({behind.Count} type-to-type dependencies), e.g.:");
        foreach (var example in behind.Take(examples))
        {
            text.AppendLine($"{indent}  {example}");
        }
    }

    // The same cycle found from different starts is reported once.
    private static string CanonicalKey(IReadOnlyList<string> cycle)
    {
        var members = cycle.Take(cycle.Count - 1).ToList();
        var first = members.IndexOf(members.Min(StringComparer.Ordinal)!);
        return string.Join(">", members.Skip(first).Concat(members.Take(first)));
    }

    private string Qualified(string feature) => $"{_root}.{feature}";

    private IEnumerable<string> Targets(string feature) =>
        _edges.TryGetValue(feature, out var targets) ? targets.Keys : [];

    private SortedSet<string> ExamplesOf(string from, string to)
    {
        if (!_edges.TryGetValue(from, out var targets))
        {
            _edges[from] = targets = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        }

        if (!targets.TryGetValue(to, out var examples))
        {
            targets[to] = examples = new SortedSet<string>(StringComparer.Ordinal);
        }

        return examples;
    }

    private string? FeatureOf(IType type)
    {
        var ns = TypeNames.NamespaceOf(type);
        var prefix = _root + ".";
        if (!ns.StartsWith(prefix, StringComparison.Ordinal))
        {
            return null;
        }

        var rest = ns[prefix.Length..];
        var dot = rest.IndexOf('.');
        return dot < 0 ? rest : rest[..dot];
    }
}
