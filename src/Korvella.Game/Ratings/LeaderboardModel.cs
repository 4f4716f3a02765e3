using Korvella.Engine;
using Korvella.Game.Core;
using Korvella.Game.Online;
using Korvella.Platform.Backend;
using Korvella.Rules;
using Korvella.Rules.Ratings;

namespace Korvella.Game.Ratings;

/// <summary>
/// What the leaderboard shows: the variant, the global board or the friends' one, the page, and that page as
/// the server sent it (or that it is on its way, or why it is not). The window's views follow
/// <see cref="Changed"/>. A reply to a request that was overtaken by another (a tab pressed meanwhile) is dropped.
/// </summary>
public sealed class LeaderboardModel(App app)
{
    public const int PageSize = 8;
    public const string LoadingText = "Loading…";
    public const string OfflineText = "Log in to see the leaderboard.";
    public const string EmptyText = "No rated matches yet.";

    private int _request;

    public MyGameMode Variant { get; private set; } = MyGameMode.Classic;

    public bool FriendsOnly { get; private set; }

    public int Page { get; private set; }

    /// <summary>The page on show; null while none has come.</summary>
    public BackendLeaderboard? Shown { get; private set; }

    public bool Loading { get; private set; }

    /// <summary>Why nothing can be shown (no session, a refusal), or null.</summary>
    public string? Problem { get; private set; }

    public bool HasPrevious => Page > 0;

    public bool HasNext => Shown is { } shown && (long)(Page + 1) * PageSize < shown.Total;

    public event Action? Changed;

    public void Show(MyGameMode variant, bool friendsOnly)
    {
        Variant = variant;
        FriendsOnly = friendsOnly;
        Page = 0;
        Load();
    }

    public void NextPage()
    {
        if (!HasNext)
            return;
        Page++;
        Load();
    }

    public void PreviousPage()
    {
        if (!HasPrevious)
            return;
        Page--;
        Load();
    }

    /// <summary>Asks the server for the page chosen.</summary>
    public void Load()
    {
        var request = ++_request;
        Shown = null;
        Problem = null;
        if (IAccounts.Of(app) is not { Backend.IsLoggedIn: true } accounts)
        {
            Loading = false;
            Problem = OfflineText;
            Changed?.Invoke();
            return;
        }

        Loading = true;
        Changed?.Invoke();
        accounts.Backend.GetLeaderboardAsync(RatingVariants.Name(Variant), FriendsOnly, Page, PageSize).Deliver(app,
            page =>
            {
                if (request != _request)
                    return;
                Loading = false;
                Shown = page;
                Changed?.Invoke();
            },
            error =>
            {
                if (request != _request)
                    return;
                Loading = false;
                Problem = error.Message;
                Changed?.Invoke();
            });
    }
}
