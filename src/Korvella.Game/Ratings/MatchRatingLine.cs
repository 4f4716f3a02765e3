using System.Globalization;
using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Game.Core;
using Korvella.Game.Online;
using Korvella.Game.Table;
using Korvella.Game.Ui;
using Korvella.Platform.Backend;
using Korvella.Rules;
using Korvella.Rules.Ratings;

namespace Korvella.Game.Ratings;

/// <summary>
/// One's rating and its change under one's own name in the finish window, after a rated match (a listed table
/// with the server's dice and two human seats or more, <see cref="RatedMatches"/>); nothing after any other.
/// The rating is read from the server as the table starts and again when the finish window shows, until the
/// server has counted the match (the device that made the last move may ask before the server has it).
/// </summary>
public sealed class MatchRatingLine : Component
{
    public const int Tries = 6;
    public const double RetrySeconds = 1;

    /// <summary>The line in each row of the window, and each row's mark of one's own.</summary>
    public required IReadOnlyList<Text> Lines { get; init; }
    public required IReadOnlyList<Node> Mine { get; init; }

    /// <summary>The finish window, which the line waits for.</summary>
    public required Node Window { get; init; }

    private long? _matchesBefore;
    private bool _asked;
    private bool _beforeAsked;

    /// <summary>The rating shown after the match, with its change; null until (and unless) there is one.</summary>
    public BackendRating? Shown { get; private set; }

    /// <summary>Adds a hidden line under the name of each row; the window's mark of one's own row picks the one shown.</summary>
    /// <param name="host">a node that stays active while the table lives (the line reads the rating before the end)</param>
    public static MatchRatingLine Build(Node host, Node window, IReadOnlyList<Node> rows, IReadOnlyList<Node> mine)
    {
        var lines = rows.Select(row =>
        {
            var line = row.LabelChild("Rating", new Vector2(530, row.Size.Y - 28), new Vector2(480, 40), "", 30,
                Palette.Accent, FontWeight.Black, TextAlign.Left);
            line.Node.SetActive(false);
            return line;
        }).ToList();
        return host.AddComponent(new MatchRatingLine { Lines = lines, Mine = mine, Window = window });
    }

    protected override void Update(float deltaTime)
    {
        if (Variant is not { } variant || !Counts())
            return;
        // While the match runs: how many rated matches the server had counted before this one.
        if (!_beforeAsked && TableSession.Of(App).Match is { IsOver: false })
        {
            _beforeAsked = true;
            Read(variant, rating => _matchesBefore ??= rating.Matches, () => { });
        }

        // Once it is over and the window shows it: the rating after it, asked once (and again until counted).
        if (_asked || TableSession.Of(App).Match is not { IsOver: true } || !Window.ActiveInHierarchy)
            return;
        _asked = true;
        Ask(variant, 1);
    }

    private void Ask(string variant, int attempt) => Read(variant, rating =>
    {
        if (_matchesBefore is { } before && rating.Matches <= before && attempt < Tries)
        {
            Invoke("RatingRetry", RetrySeconds, () => Ask(variant, attempt + 1));
            return;
        }

        if (_matchesBefore is { } counted && rating.Matches <= counted)
            return;
        Show(rating);
    }, () =>
    {
        if (attempt < Tries)
            Invoke("RatingRetry", RetrySeconds, () => Ask(variant, attempt + 1));
    });

    private void Show(BackendRating rating)
    {
        Shown = rating;
        var change = rating.LastChange;
        var text = string.Create(CultureInfo.InvariantCulture,
            $"RATING {rating.Rating}  {(change >= 0 ? "+" : "−")}{Math.Abs(change)}");
        for (var i = 0; i < Lines.Count; i++)
        {
            var mine = i < Mine.Count && Mine[i].ActiveSelf && Mine[i].Parent is { ActiveSelf: true };
            Lines[i].Content = mine ? text : "";
            Lines[i].Node.SetActive(mine);
        }
    }

    private void Read(string variant, Action<BackendRating> onRating, Action onFailed)
    {
        if (IAccounts.Of(App) is not { Backend.IsLoggedIn: true } accounts)
            return;
        accounts.Backend.GetOwnRatingsAsync().Deliver(App, ratings =>
        {
            if (ratings.FirstOrDefault(r => r.Variant == variant) is { } rating)
                onRating(rating);
        }, _ => onFailed());
    }

    /// <summary>The table's match is one that is rated.</summary>
    private bool Counts()
    {
        var table = TableSession.Of(App);
        if (table.Offline || table.Match is not { } match)
            return false;
        var listed = TableChoice.Of(App).Type != MyGameType.Private;
        return RatedMatches.Counts(listed, table.FairDice, match.Seats.Count(s => !s.IsBot));
    }

    private string? Variant => TableSession.Of(App).Match is { } match ? RatingVariants.Name(match.Mode) : null;
}
