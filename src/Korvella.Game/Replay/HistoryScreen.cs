using System.Globalization;
using System.Numerics;
using Korvella.Engine;
using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Game.Core;
using Korvella.Game.Online;
using Korvella.Game.Ui;
using Korvella.Platform.Backend;
using Korvella.Rules.Match;

namespace Korvella.Game.Replay;

/// <summary>
/// "History": the player's last matches on the server, newest first — when, the variant, the seats and the
/// player's place. Choosing one fetches its replay and opens it on the replay screen.
/// </summary>
public static class HistoryScreen
{
    public const string Name = ScreenNames.History;

    /// <summary>The matches one visit lists.</summary>
    public const int Shown = 8;

    public static void Register(App app) => app.Screens.Register(Name, Build);

    public static void Build(ScreenContext ctx)
    {
        var root = ctx.Root;
        Backdrop.Paint(root);
        var title = root.LabelChild("Title", new Vector2(540, 84), new Vector2(800, 90), "MATCH HISTORY", 64,
            Palette.Text, FontWeight.Black);
        title.Shadow = new Vector2(0, 4);
        var status = root.LabelChild("Status", new Vector2(540, 960), new Vector2(960, 200), "Loading…", 44,
            Palette.Text);
        status.Wrap = true;
        var rows = new List<HistoryRow>();
        for (var i = 0; i < Shown; i++)
        {
            var button = root.ButtonChildParts("Match" + i, new Vector2(540, 260 + i * 190), new Vector2(980, 170), "",
                Palette.PanelLight, null, 36);
            var when = button.Node.LabelChild("When", new Vector2(490, 40), new Vector2(920, 50), "", 34,
                Palette.Text.WithAlpha(0.85f));
            var seats = button.Node.LabelChild("Seats", new Vector2(490, 95), new Vector2(920, 50), "", 38, Palette.Text,
                FontWeight.Black);
            seats.ShrinkToFit = true;
            var place = button.Node.LabelChild("Place", new Vector2(490, 142), new Vector2(920, 40), "", 30,
                Palette.Accent, FontWeight.Black);
            button.Node.SetActive(false);
            rows.Add(new HistoryRow(button.Button, when, seats, place));
        }

        var back = root.ButtonChild("Back", new Vector2(540, 1820), new Vector2(360, 110), "BACK", Palette.PanelLight,
            null, 44);
        root.AddComponent(new HistoryController(rows, status, back));
    }
}

/// <summary>One row of the history list.</summary>
public sealed record HistoryRow(Button Button, Text When, Text Seats, Text Place);

/// <summary>
/// Fills the history list from the server (through the session's backend client, on the main loop) and opens a
/// chosen match's replay.
/// </summary>
public sealed class HistoryController(IReadOnlyList<HistoryRow> rows, Text status, Button back) : Component
{
    private bool _opening;

    /// <summary>The matches shown, in the order listed.</summary>
    public IReadOnlyList<MatchHistoryEntry> Matches { get; private set; } = [];

    protected override void Awake()
    {
        back.AddListener(Leave);
        Node.AddComponent(new ReplayBack { Leave = Leave });
        if (IAccounts.Of(App)?.Backend is not { IsLoggedIn: true } backend)
        {
            status.Content = "Log in to see your matches.";
            return;
        }

        backend.GetMatchHistoryAsync(0, HistoryScreen.Shown).Deliver(App, Show,
            error => status.Content = "Your matches could not be read: " + error.Message);
    }

    private void Leave() => App.Screens.Load(ScreenNames.MenuScene);

    private void Show(MatchHistoryPage page)
    {
        Matches = page.Matches;
        status.Content = page.Matches.Count == 0 ? "No matches yet: play one online, and it shows here." : "";
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            row.Button.Node.SetActive(i < page.Matches.Count);
            if (i >= page.Matches.Count)
                continue;
            var match = page.Matches[i];
            row.When.Content = match.EndedAt.ToLocalTime().ToString("d MMM yyyy, HH:mm", CultureInfo.InvariantCulture)
                               + " · " + match.Variant.ToUpperInvariant();
            row.Seats.Content = string.Join(" · ", match.Seats.Select(SeatName));
            var mine = match.Seats.FirstOrDefault(s => s.Seat == match.YourSeat);
            row.Place.Content = match.Abandoned ? "NOT FINISHED"
                : mine is { Place: > 0 } ? "YOUR PLACE: " + Ordinal(mine.Place) : "YOU LEFT";
            row.Button.AddListener(() => Open(match));
        }
    }

    private void Open(MatchHistoryEntry match)
    {
        if (_opening || IAccounts.Of(App)?.Backend is not { } backend)
            return;
        _opening = true;
        status.Content = "Loading the replay…";
        backend.GetReplayAsync(match.Id).Deliver(App, text =>
        {
            _opening = false;
            if (!MatchReplay.TryRead(text, out var replay, out var why))
            {
                status.Content = why;
                return;
            }

            var choice = ReplayChoice.Of(App);
            choice.Replay = replay;
            choice.MatchId = match.Id;
            choice.SeatNames = [.. match.Seats.OrderBy(s => s.Seat).Select(SeatName)];
            choice.BackTo = HistoryScreen.Name;
            App.Screens.Load(ReplayScreen.Name);
        }, error =>
        {
            _opening = false;
            status.Content = "The replay could not be read: " + error.Message;
        });
    }

    private static string SeatName(MatchHistorySeat seat) => seat.Computer
        ? "Computer"
        : PrintableText.Clean(string.IsNullOrWhiteSpace(seat.DisplayName) ? "Player" : seat.DisplayName, 20);

    private static string Ordinal(int place) => place switch
    {
        1 => "1ST",
        2 => "2ND",
        3 => "3RD",
        _ => place.ToString(CultureInfo.InvariantCulture) + "TH",
    };
}
