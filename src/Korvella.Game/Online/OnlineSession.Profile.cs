using Korvella.Game.Core;
using Korvella.Game.Profile;

namespace Korvella.Game.Online;

public sealed partial class OnlineSession
{
    // The profile writes and reads a login starts; the own profile is read only after they are done, so
    // a new account never reads back a table its own first writes have not reached yet.
    private readonly List<Task> _loginWork = [];

    /// <summary>Reads the own profile; once it is here the main menu opens as soon as the lobby is reached.</summary>
    public void getPlayerDataRequest()
    {
        var pending = _loginWork.ToArray();
        _loginWork.Clear();
        var id = AccountId;
        Task.WhenAll(pending).ContinueWith(_ => _backend.GetUserDataAsync(id), TaskScheduler.Default).Unwrap()
            .Deliver(App, table =>
            {
                PlayerProfile.Current.Data = new ProfileRecord(table, true);
                ProfileLoaded = true;
                WaitForLobbyThenMenu();
            }, error => Warn("Data updated error " + error.Message));
    }

    /// <summary>The own profile has been read in this session.</summary>
    public bool ProfileLoaded { get; private set; }

    /// <summary>Adds <paramref name="count"/> coins (negative for a purchase) to the balance.</summary>
    public void addCoinsRequest(long count)
    {
        var profile = PlayerProfile.Current.Data;
        profile.UpdateUserData(new Dictionary<string, string>
            { [ProfileRecord.CoinsKey] = ProfileRecord.Number(profile.GetCoins() + count) });
    }

    public void updateBoughtChats(int index)
    {
        var profile = PlayerProfile.Current.Data;
        profile.UpdateUserData(new Dictionary<string, string>
            { [ProfileRecord.ChatsKey] = ProfileRecord.WithPurchase(profile.GetChats(), index) });
    }

    public void UpdateBoughtEmojis(int index)
    {
        var profile = PlayerProfile.Current.Data;
        profile.UpdateUserData(new Dictionary<string, string>
            { [ProfileRecord.EmojiKey] = ProfileRecord.WithPurchase(profile.GetEmoji(), index) });
    }

    /// <summary>Writes the whole new-account table in one request.</summary>
    public void setInitNewAccountData(bool fb) =>
        WriteUserData(ProfileRecord.InitialUserData(fb, DateTime.Now.Ticks).ToDictionary());

    /// <summary>An account that exists but was never set up for this game gets the new-account table.</summary>
    public void CheckIfFirstTitleLogin(string id, bool fb)
    {
        var done = new TaskCompletionSource();
        _loginWork.Add(done.Task);
        _backend.GetUserDataAsync(id).Deliver(App, table =>
        {
            if (!table.ContainsKey(ProfileRecord.TitleFirstLoginKey))
            {
                setInitNewAccountData(fb);
                Task.WhenAll(_loginWork.Where(t => t != done.Task)).ContinueWith(_ => done.TrySetResult(),
                    TaskScheduler.Default);
                return;
            }

            done.TrySetResult();
        }, error =>
        {
            Warn("Reading the profile failed: " + error);
            done.TrySetResult();
        });
    }

    /// <summary>
    /// Writes user data as <see cref="ProfileRecord.UpdateUserData"/> does (known keys change locally too),
    /// and counts the write among the login's work.
    /// </summary>
    private void WriteUserData(IReadOnlyDictionary<string, string> changes)
    {
        PlayerProfile.Current.Data.UpdateLocal(changes);
        Track(_userData.UpdateUserDataAsync(changes)).Deliver(App, () => Log("Data updated successfull "),
            error => Warn("Data updated error " + error.Message));
    }

    private T Track<T>(T task) where T : Task
    {
        _loginWork.Add(task);
        return task;
    }
}
