namespace Korvella.Rules.Ratings;

/// <summary>
/// The rules variants a rating is kept for, by the names the API and the database use: <c>classic</c>,
/// <c>master</c> and <c>quick</c>.
/// </summary>
public static class RatingVariants
{
    public static IReadOnlyList<MyGameMode> All { get; } = [MyGameMode.Classic, MyGameMode.Master, MyGameMode.Quick];

    public static string Name(MyGameMode mode) => mode switch
    {
        MyGameMode.Master => "master",
        MyGameMode.Quick => "quick",
        _ => "classic",
    };

    /// <summary>The variant of that exact name (lower case), or false.</summary>
    public static bool TryRead(string? name, out MyGameMode mode)
    {
        foreach (var candidate in All)
        {
            if (string.Equals(name, Name(candidate), StringComparison.Ordinal))
            {
                mode = candidate;
                return true;
            }
        }

        mode = MyGameMode.Classic;
        return false;
    }
}
