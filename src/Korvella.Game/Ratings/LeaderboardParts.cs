using Korvella.Engine.Components;
using Korvella.Engine.Scene;

namespace Korvella.Game.Ratings;

/// <summary>One line of the leaderboard window: the row, its rank, name and rating, and the highlight of one's own.</summary>
public sealed record LeaderboardRowParts(Node Row, Text Rank, Text Name, Text Rating, Node Mine);

/// <summary>
/// What the leaderboard window was built with: the window, its variant and board tabs (in
/// <see cref="LeaderboardWindow.Variants"/> order; global then friends), the rows, the status line, the page
/// buttons and label, and the close button.
/// </summary>
public sealed record LeaderboardParts(
    Node Window,
    IReadOnlyList<Korvella.Game.Ui.ButtonParts> VariantTabs,
    IReadOnlyList<Korvella.Game.Ui.ButtonParts> BoardTabs,
    IReadOnlyList<LeaderboardRowParts> Rows,
    Text Status,
    Button PreviousPage,
    Button NextPage,
    Text PageLabel,
    Button Close);
