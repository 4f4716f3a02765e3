/*
 * Lists the player's past matches a page at a time and opens the replay of the one chosen. Build
 * makes a fixed set of hidden rows, a status line and buttons, then hands them to a
 * HistoryController. The controller asks HistoryPages to load and redraws on its Changed event.
 * HistoryPages belongs to the app, not to the screen, so the page number outlives each build of
 * the screen. Choosing a match fetches its replay text, and once that is read, ReplayChoice is
 * filled and the replay screen loaded.
 */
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
/// "History": the player's matches on the server, newest first, a page at a time — when, the variant, the seats
/// and the player's place. PREVIOUS and NEXT turn the pages (NEXT while the server says an older one follows).
/// Choosing a match fetches its replay and opens it on the replay screen.
/// </summary>
public static class HistoryScreen
{
    public const string Name = ScreenNames.History;

    /// <summary>The matches a page lists.</summary>
    public const int Shown = 8;

    /// <summary>
    /// Centre of the first row, which therefore spans 170 to 330.
    /// </summary>
    private const float RowsTop = 250;
    /// <summary>
    /// Centre to centre; with rows 160 high this leaves a gap of 20.
    /// </summary>
    private const float RowPitch = 180;
    private static readonly Vector2 RowSize = new(980, 160);

    public static void Register(App app) => app.Screens.Register(Name, Build);

    /// <summary>Opens the screen on the newest page (the menu's HISTORY).</summary>
    public static void Open(App app)
    {
        // Must come before the load, because the new controller requests whatever page is set when
        // it wakes. Loading the screen by name without this step keeps the earlier page.
        HistoryPages.Of(app).Reset();
        app.Screens.Load(Name);
    }

    public static void Build(ScreenContext ctx)
    {
        var root = ctx.Root;
        Backdrop.Paint(root);
        var title = root.LabelChild("Title", new Vector2(540, 84), new Vector2(800, 90), "MATCH HISTORY", 64,
            Palette.Text, FontWeight.Black);
        title.Shadow = new Vector2(0, 4);
        var status = root.LabelChild("Status", new Vector2(540, 900), new Vector2(960, 200), "Loading…", 44,
            Palette.Text);
        status.Wrap = true;
        var rows = new List<HistoryRow>();
        for (var i = 0; i < Shown; i++)
        {
            var button = root.ButtonChildParts("Match" + i, new Vector2(540, RowsTop + i * RowPitch), RowSize, "",
                Palette.PanelLight, null, 36);
            var when = button.Node.LabelChild("When", new Vector2(490, 36), new Vector2(920, 46), "", 32,
                Palette.Text.WithAlpha(0.85f));
            var seats = button.Node.LabelChild("Seats", new Vector2(490, 86), new Vector2(920, 50), "", 38, Palette.Text,
                FontWeight.Black);
            seats.ShrinkToFit = true;
            var place = button.Node.LabelChild("Place", new Vector2(490, 130), new Vector2(920, 40), "", 30,
                Palette.Accent, FontWeight.Black);
            button.Node.SetActive(false);
            rows.Add(new HistoryRow(button.Button, when, seats, place));
        }

        // Gives 250 + 8 * 180 - 10 = 1680. The last row ends at 1590 and the buttons, 100 high,
        // start at 1630.
        var pagesY = RowsTop + Shown * RowPitch - 10;
        var previous = root.ButtonChild("PreviousPage", new Vector2(220, pagesY), new Vector2(280, 100), "PREVIOUS",
            Palette.Blue, null, 42);
        var pageLabel = root.LabelChild("PageLabel", new Vector2(540, pagesY), new Vector2(300, 80), "", 42,
            Palette.Text, FontWeight.Black);
        var next = root.ButtonChild("NextPage", new Vector2(860, pagesY), new Vector2(280, 100), "NEXT", Palette.Blue,
            null, 42);
        var back = root.ButtonChild("Back", new Vector2(540, 1820), new Vector2(360, 110), "BACK", Palette.PanelLight,
            null, 44);
        root.AddComponent(new HistoryController(new HistoryParts(rows, status, previous, next, pageLabel, back)));
    }
}

/// <summary>One row of the history list.</summary>
public sealed record HistoryRow(Button Button, Text When, Text Seats, Text Place);

/// <summary>What the history screen's builder made: the rows, the status line, the page buttons and label, BACK.</summary>
public sealed record HistoryParts(IReadOnlyList<HistoryRow> Rows, Text Status, Button PreviousPage, Button NextPage,
    Text PageLabel, Button Back);

/// <summary>
/// Shows the page <see cref="HistoryPages"/> holds, turns its pages, and opens a chosen match's replay.
/// </summary>
public sealed class HistoryController(HistoryParts parts) : Component
{
    /// <summary>
    /// True from the request for a replay until its reply or error, so further presses on rows do
    /// nothing meanwhile.
    /// </summary>
    private bool _opening;

    public HistoryPages Pages => HistoryPages.Of(App);

    /// <summary>The matches shown, in the order listed.</summary>
    public IReadOnlyList<MatchHistoryEntry> Matches => Pages.Matches;

    protected override void Awake()
    {
        parts.Back.AddListener(Leave);
        parts.PreviousPage.AddListener(() => Pages.PreviousPage(App));
        parts.NextPage.AddListener(() => Pages.NextPage(App));
        for (var i = 0; i < parts.Rows.Count; i++)
        {
            // Each listener needs its own index; the loop variable is shared and would end at the
            // row count.
            var index = i;
            parts.Rows[i].Button.AddListener(() =>
            {
                // Looked up at the time of the press, as the list changes with each page and is
                // emptied while one loads.
                if (index < Matches.Count)
                    Open(Matches[index]);
            });
        }

        Node.AddComponent(new ReplayBack { Leave = Leave });
        // Subscribed before Load, which raises Changed before it returns, either for the loading
        // state or for a missing session. That first event draws the screen.
        Pages.Changed += Show;
        Pages.Load(App);
    }

    /// <summary>
    /// The pages outlive this controller, so without this a later change would still call Show on a
    /// destroyed screen.
    /// </summary>
    protected override void OnDestroy() => Pages.Changed -= Show;

    private void Leave() => App.Screens.Load(ScreenNames.MenuScene);

    private void Show()
    {
        var pages = Pages;
        var matches = pages.Matches;
        // Loading comes first, then the problem. An empty page reads as the end of the list when
        // it is past page 0, and as no matches at all when it is page 0.
        parts.Status.Content = pages.Loading ? HistoryPages.LoadingText
            : pages.Problem ?? (matches.Count > 0 ? ""
                : pages.Page > 0 ? HistoryPages.PastEndText : HistoryPages.EmptyText);
        for (var i = 0; i < parts.Rows.Count; i++)
        {
            var row = parts.Rows[i];
            row.Button.Node.SetActive(i < matches.Count);
            if (i >= matches.Count)
                continue;
            var match = matches[i];
            // The end time is shown in the device's time zone, while the invariant culture keeps
            // the month names in English.
            row.When.Content = match.EndedAt.ToLocalTime().ToString("d MMM yyyy, HH:mm", CultureInfo.InvariantCulture)
                               + " · " + match.Variant.ToUpperInvariant();
            row.Seats.Content = string.Join(" · ", match.Seats.Select(SeatName));
            // May find no seat; that case and a place of 0 both end in YOU LEFT below, unless the
            // match was abandoned, which is tested first.
            var mine = match.Seats.FirstOrDefault(s => s.Seat == match.YourSeat);
            row.Place.Content = match.Abandoned ? "NOT FINISHED"
                : mine is { Place: > 0 } ? "YOUR PLACE: " + Ordinal(mine.Place) : "YOU LEFT";
        }

        // One page of matches and no other: nothing to turn.
        var paged = pages.Page > 0 || pages.More;
        parts.PreviousPage.Node.SetActive(paged);
        parts.NextPage.Node.SetActive(paged);
        parts.PageLabel.Node.SetActive(paged);
        // Pages count from 0 in the model and from 1 on screen.
        parts.PageLabel.Content = "PAGE " + (pages.Page + 1).ToString(CultureInfo.InvariantCulture);
        // Both are unpressable while a page loads. On a later page they stay visible during that
        // time, because the page number alone keeps them shown.
        parts.PreviousPage.SetPressable(pages.HasPrevious);
        parts.NextPage.SetPressable(pages.HasNext);
    }

    /// <summary>
    /// Fetches one match's replay and moves to the replay screen. On an error reply or an
    /// unreadable text the player stays on the list, with the reason in the status line, and can
    /// choose again.
    /// </summary>
    private void Open(MatchHistoryEntry match)
    {
        if (_opening || IAccounts.Of(App)?.Backend is not { } backend)
            return;
        _opening = true;
        parts.Status.Content = "Loading the replay…";
        backend.GetReplayAsync(match.Id).Deliver(App, text =>
        {
            // Cleared before the text is read, so a replay that fails to parse does not block the
            // next press.
            _opening = false;
            if (!MatchReplay.TryRead(text, out var replay, out var why))
            {
                parts.Status.Content = why;
                return;
            }

            // Filled completely before the replay screen is loaded, since the choice is what
            // carries the match across the change of screen.
            var choice = ReplayChoice.Of(App);
            choice.Replay = replay;
            choice.MatchId = match.Id;
            // Sorted by seat number, so a name's position follows the seats whatever order the
            // server listed them in.
            choice.SeatNames = [.. match.Seats.OrderBy(s => s.Seat).Select(SeatName)];
            // Returning by this name does not go through HistoryScreen.Open, so the page is not
            // reset and the player comes back to the one they left.
            choice.BackTo = HistoryScreen.Name;
            App.Screens.Load(ReplayScreen.Name);
        }, error =>
        {
            _opening = false;
            parts.Status.Content = "The replay could not be read: " + error.Message;
        });
    }

    /// <summary>
    /// Used for both the list and the replay, so a seat reads the same in each. A computer's own
    /// name is ignored, and a blank human name becomes Player.
    /// </summary>
    private static string SeatName(MatchHistorySeat seat) => seat.Computer
        ? "Computer"
        : PrintableText.Clean(string.IsNullOrWhiteSpace(seat.DisplayName) ? "Player" : seat.DisplayName, 20);

    /// <summary>
    /// Places from 4 on take the last arm, so 4 gives 4TH. The caller passes only places above 0.
    /// </summary>
    private static string Ordinal(int place) => place switch
    {
        1 => "1ST",
        2 => "2ND",
        3 => "3RD",
        _ => place.ToString(CultureInfo.InvariantCulture) + "TH",
    };
}
