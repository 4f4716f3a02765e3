using Korvella.Engine;
using Korvella.Game.Core;
using Korvella.Game.Online;
using Korvella.Platform.Backend;

namespace Korvella.Game.Replay;

/// <summary>
/// What the history screen shows: the page of the player's matches (0 the newest), that page as the server sent
/// it, whether an older one follows, or that it is on its way, or why it cannot be read. The screen follows
/// <see cref="Changed"/>. A reply to a request that another overtook (NEXT pressed twice) is dropped. One per
/// app, so that BACK from a replay comes back to the page it was chosen on; the menu opens the newest.
/// </summary>
public sealed class HistoryPages
{
    /// <summary>The matches a page lists.</summary>
    public const int PageSize = HistoryScreen.Shown;

    public const string LoadingText = "Loading…";
    public const string OfflineText = "Log in to see your matches.";
    public const string EmptyText = "No matches yet: play one online, and it shows here.";
    public const string PastEndText = "No older matches.";

    private int _request;

    public int Page { get; private set; }

    /// <summary>The page's matches, newest first; empty while none has come.</summary>
    public IReadOnlyList<MatchHistoryEntry> Matches { get; private set; } = [];

    /// <summary>The server said an older page follows this one.</summary>
    public bool More { get; private set; }

    public bool Loading { get; private set; }

    /// <summary>Why nothing can be shown (no session, a refusal), or null.</summary>
    public string? Problem { get; private set; }

    public bool HasPrevious => Page > 0 && !Loading;

    public bool HasNext => More && !Loading;

    public event Action? Changed;

    public static HistoryPages Of(App app) => app.Single<HistoryPages>();

    public void NextPage(App app)
    {
        if (!HasNext)
            return;
        Page++;
        Load(app);
    }

    public void PreviousPage(App app)
    {
        if (!HasPrevious)
            return;
        Page--;
        Load(app);
    }

    /// <summary>Back to the newest page, as the menu opens the screen.</summary>
    public void Reset() => Page = 0;

    /// <summary>Asks the server for the page chosen.</summary>
    public void Load(App app)
    {
        var request = ++_request;
        Matches = [];
        More = false;
        Problem = null;
        if (IAccounts.Of(app)?.Backend is not { IsLoggedIn: true } backend)
        {
            Loading = false;
            Problem = OfflineText;
            Changed?.Invoke();
            return;
        }

        Loading = true;
        Changed?.Invoke();
        backend.GetMatchHistoryAsync(Page, PageSize).Deliver(app, page =>
        {
            if (request != _request)
                return;
            Loading = false;
            Matches = page.Matches;
            More = page.More;
            Changed?.Invoke();
        }, error =>
        {
            if (request != _request)
                return;
            Loading = false;
            Problem = "Your matches could not be read: " + error.Message;
            Changed?.Invoke();
        });
    }
}
