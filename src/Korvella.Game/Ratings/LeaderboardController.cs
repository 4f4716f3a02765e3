/*
 * Joins the leaderboard window's controls to a LeaderboardModel and redraws the window whenever
 * that model raises Changed. Awake subscribes Show and wires the tabs, arrows and CLOSE; a press
 * only tells the model what to load, and the model's event brings control back to Show. Open
 * activates the window and asks for the first page of a board. Show takes what it draws from the
 * model, so it can run at any stage of a request.
 */
using System.Globalization;
using Korvella.Engine.Scene;
using Korvella.Game.Online;
using Korvella.Game.Ui;
using Korvella.Rules;

namespace Korvella.Game.Ratings;

/// <summary>
/// The leaderboard window: opens on the classic global board, the tabs switch variant and board, the arrows
/// page; the rows show what <see cref="LeaderboardModel"/> holds.
/// </summary>
public sealed class LeaderboardController(LeaderboardParts parts) : Component
{
    private LeaderboardModel? _model;

    public LeaderboardParts Parts => parts;

    /// <summary>
    /// Created on first read because it needs App, then kept, so the listeners and the Changed
    /// subscription share one instance.
    /// </summary>
    public LeaderboardModel Model => _model ??= new LeaderboardModel(App);

    protected override void Awake()
    {
        Model.Changed += Show;
        for (var i = 0; i < parts.VariantTabs.Count; i++)
        {
            // A copy made inside the loop, so each listener keeps its own variant; capturing i
            // would leave them all with its final value.
            var variant = LeaderboardWindow.Variants[i];
            parts.VariantTabs[i].Button.AddListener(() => Model.Show(variant, Model.FriendsOnly));
        }

        parts.BoardTabs[0].Button.AddListener(() => Model.Show(Model.Variant, false));
        parts.BoardTabs[1].Button.AddListener(() => Model.Show(Model.Variant, true));
        parts.PreviousPage.AddListener(Model.PreviousPage);
        parts.NextPage.AddListener(Model.NextPage);
        parts.Close.AddListener(Close);
    }

    protected override void OnDestroy() => Model.Changed -= Show;

    public void Open(MyGameMode variant = MyGameMode.Classic, bool friendsOnly = false)
    {
        parts.Window.SetActive(true);
        parts.Window.BringToFront();
        Model.Show(variant, friendsOnly);
    }

    public void Close() => parts.Window.SetActive(false);

    /// <summary>The rows as shown, "rank name rating" each (hidden rows left out).</summary>
    public IReadOnlyList<string> ShownRows() =>
        [.. parts.Rows.Where(r => r.Row.ActiveSelf).Select(r => $"{r.Rank.Content} {r.Name.Content} {r.Rating.Content}")];

    private void Show()
    {
        var model = Model;
        for (var i = 0; i < parts.VariantTabs.Count; i++)
            Tint(parts.VariantTabs[i], LeaderboardWindow.Variants[i] == model.Variant);
        Tint(parts.BoardTabs[0], !model.FriendsOnly);
        Tint(parts.BoardTabs[1], model.FriendsOnly);

        var entries = model.Shown?.Entries ?? [];
        var me = IAccounts.Of(App)?.AccountId;
        for (var i = 0; i < parts.Rows.Count; i++)
        {
            var row = parts.Rows[i];
            // Rows past the end of the entries get null and are hidden: with 3 entries, rows 3 to
            // 7 go dark.
            var entry = i < entries.Count ? entries[i] : null;
            row.Row.SetActive(entry != null);
            if (entry == null)
                continue;
            row.Rank.Content = entry.Rank.ToString(CultureInfo.InvariantCulture);
            row.Name.Content = entry.Name;
            row.Rating.Content = entry.Rating.ToString(CultureInfo.InvariantCulture);
            row.Mine.SetActive(entry.PlayFabId == me);
        }

        // Loading wins over a problem, and a problem over the empty text, so a board still on its
        // way is not reported as empty.
        parts.Status.Content = model.Loading ? LeaderboardModel.LoadingText
            : model.Problem ?? (entries.Count == 0 ? LeaderboardModel.EmptyText : "");
        // Rounds up, so a part-filled last page counts: a total of 17 gives (17 + 7) / 8 = 3.
        // Without a page, or with a total of zero, the label says 1.
        var pages = model.Shown is { Total: > 0 } shown
            ? (int)Math.Min(int.MaxValue, (shown.Total + LeaderboardModel.PageSize - 1) / LeaderboardModel.PageSize)
            : 1;
        parts.PageLabel.Content = string.Create(CultureInfo.InvariantCulture, $"{model.Page + 1} / {pages}");
        parts.PreviousPage.SetPressable(model.HasPrevious);
        parts.NextPage.SetPressable(model.HasNext);
    }

    private static void Tint(ButtonParts tab, bool chosen) =>
        tab.Face.Tint = chosen ? Palette.Accent : Palette.PanelLight;
}
