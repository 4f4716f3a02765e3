using Korvella.Engine;
using Korvella.Rules.Match;

namespace Korvella.Game.Replay;

/// <summary>
/// The replay this app is about to show, and what to show with it: the seats' names and the screen to go back
/// to. Set by the history list or from a file; read by the replay screen.
/// </summary>
public sealed class ReplayChoice
{
    public MatchReplay? Replay { get; set; }

    /// <summary>The seats' names in seat order; the screen falls back to the colours without them.</summary>
    public IReadOnlyList<string> SeatNames { get; set; } = [];

    /// <summary>The match's id on the server, for the exported file's name; null for one read from a file.</summary>
    public string? MatchId { get; set; }

    /// <summary>Where Escape and BACK go.</summary>
    public string BackTo { get; set; } = Core.ScreenNames.MenuScene;

    public static ReplayChoice Of(App app) => app.Single<ReplayChoice>();
}
