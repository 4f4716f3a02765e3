using Korvella.Engine.Scene;
using Korvella.Game.Core;
using Korvella.Game.Profile;
using Korvella.Platform.Backend;

namespace Korvella.Game.Online;

/// <summary>
/// The profile record on the backend: the own record read once per login, the writes a login makes
/// (counted, so the read waits for them), and the balance and purchases, which only the server changes:
/// the local copy takes the server's answers. Lives on the session's node.
/// </summary>
public sealed class ProfileStore : Component, IProfileStore
{
    private readonly IBackendService _backend;
    private readonly OrderedUserData _userData;

    // The profile writes and reads a login starts; the own profile is read only after they are done, so
    // a new account never reads back a table its own first writes have not reached yet.
    private readonly List<Task> _loginWork = [];

    // Counts the balances taken from the server, so a read that set out before a newer answer arrived
    // does not put back the older balance.
    private int _balanceAnswers;

    internal ProfileStore(IBackendService backend)
    {
        _backend = backend;
        _userData = new OrderedUserData(backend);
    }

    public bool ProfileLoaded { get; private set; }

    public bool PurchaseInFlight { get; private set; }

    public Task PendingWrites => _userData.Drained;

    public IGameBackend Backend => _userData;

    /// <summary>Reads the own profile of <paramref name="id"/> once the login's work is done; then <paramref name="loaded"/>.</summary>
    internal void ReadOwnProfile(string id, Action loaded)
    {
        var pending = _loginWork.ToArray();
        _loginWork.Clear();
        Task.WhenAll(pending).ContinueWith(_ => _backend.GetUserDataAsync(id), TaskScheduler.Default).Unwrap()
            .Deliver(App, table =>
            {
                PlayerProfile.Current.Data = new ProfileRecord(table, true);
                ProfileLoaded = true;
                loaded();
            }, error => App.Log.Warn("Data updated error " + error.Message));
    }

    public void ClaimReward(CoinReward reward, string? phrase, Action<long> granted, Action<BackendError> refused)
    {
        _userData.ClaimRewardAsync(reward, phrase).Deliver(App, grant =>
        {
            SetBalance(grant.Coins);
            App.Log.Info("Reward " + reward + " paid: " + grant.Granted);
            granted(grant.Granted);
        }, error =>
        {
            App.Log.Warn("Reward " + reward + " refused: " + error);
            refused(error);
        });
    }

    public void RefreshBalance()
    {
        var id = _backend.PlayFabId;
        if (id == null)
            return;
        var answersBefore = _balanceAnswers;
        _backend.GetUserDataAsync(id).Deliver(App, table =>
        {
            if (answersBefore != _balanceAnswers || PurchaseInFlight)
                return;
            if (table.TryGetValue(ProfileRecord.CoinsKey, out var coins))
            {
                _balanceAnswers++;
                PlayerProfile.Current.Data.SetLocal(ProfileRecord.CoinsKey, coins);
            }
        }, error => App.Log.Warn("Reading the balance failed: " + error));
    }

    private void SetBalance(long coins)
    {
        _balanceAnswers++;
        PlayerProfile.Current.Data.SetLocal(ProfileRecord.CoinsKey, ProfileRecord.Number(coins));
    }

    /// <summary>Writes the whole new-account table in one request.</summary>
    internal void WriteNewAccountData(bool social) =>
        WriteUserData(ProfileRecord.InitialUserData(social, DateTime.Now.Ticks).ToDictionary());

    /// <summary>An account that exists but was never set up for this game gets the new-account table.</summary>
    internal void CheckIfFirstTitleLogin(string id, bool social)
    {
        var done = new TaskCompletionSource();
        _loginWork.Add(done.Task);
        _backend.GetUserDataAsync(id).Deliver(App, table =>
        {
            if (!table.ContainsKey(ProfileRecord.TitleFirstLoginKey))
            {
                WriteNewAccountData(social);
                Task.WhenAll(_loginWork.Where(t => t != done.Task)).ContinueWith(_ => done.TrySetResult(),
                    TaskScheduler.Default);
                return;
            }

            done.TrySetResult();
        }, error =>
        {
            App.Log.Warn("Reading the profile failed: " + error);
            done.TrySetResult();
        });
    }

    /// <summary>
    /// Writes user data as <see cref="ProfileRecord.UpdateUserData"/> does (known keys change locally too),
    /// and counts the write among the login's work.
    /// </summary>
    internal void WriteUserData(IReadOnlyDictionary<string, string> changes)
    {
        PlayerProfile.Current.Data.UpdateLocal(changes);
        Track(_userData.UpdateUserDataAsync(changes)).Deliver(App, () => App.Log.Info("Data updated successfull "),
            error => App.Log.Warn("Data updated error " + error.Message));
    }

    /// <summary>Counts <paramref name="task"/> among the login's work the own profile read waits for.</summary>
    internal T Track<T>(T task) where T : Task
    {
        _loginWork.Add(task);
        return task;
    }

    public void BuyPack(string listKey, int index, Action onBought, Action<BackendError> onRefused)
    {
        if (PurchaseInFlight)
            return;
        PurchaseInFlight = true;
        _userData.BuyPackAsync(listKey, index).Deliver(App, purchase =>
        {
            PurchaseInFlight = false;
            App.Log.Info("Pack " + index + " of " + listKey + " bought");
            SetBalance(purchase.Coins);
            PlayerProfile.Current.Data.SetLocal(listKey, purchase.List);
            onBought();
        }, error =>
        {
            PurchaseInFlight = false;
            App.Log.Warn("Purchase refused: " + error);
            onRefused(error);
        });
    }
}
