/*
 * Fills the friends screen with rows and keeps them in step with names, presence and the filter.
 * AddFriends starts the list anew, while ShowFriends and AddSocialFriend append to what is there;
 * both ways build each row through AddRow. The shared state is _rows: its order is the order on
 * screen, FilterFriends decides which of its rows show, and Layout stacks those without gaps.
 * Avatars arrive later through callbacks, which first check that their row still exists, because
 * HideFriends or a refill may have destroyed it by then.
 */
using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Game.Account;
using Korvella.Game.Content;
using Korvella.Game.Core;
using Korvella.Game.Online;
using Korvella.Game.Profile;
using Korvella.Game.Ui;
using Korvella.Platform.Backend;

namespace Korvella.Game.Social;

/// <summary>
/// The friends screen: one row per friend with name, avatar and presence, a filter field, and per row an
/// invite button (into the player's private room) and a remove button.
/// </summary>
public sealed class FriendsList : Component, IFriendsView
{
    /// <summary>
    /// The distance from one row to the next. The row's own panel is 14 less, 136 high, which
    /// leaves the gap between neighbours.
    /// </summary>
    public const float RowHeight = 150;

    /// <summary>The friends screen: filling the list shows it, closing the list hides it.</summary>
    public required Node Screen { get; init; }

    /// <summary>The rows' parent, as wide as a row.</summary>
    public required Node List { get; init; }

    public required InputField Filter { get; init; }

    /// <summary>The remove-friend dialog: its question and its remove button.</summary>
    public required Node ConfirmDialog { get; init; }

    public required Text ConfirmText { get; init; }
    public required Button ConfirmButton { get; init; }

    /// <summary>Shown while no row is.</summary>
    public Node? EmptyNote { get; init; }

    /// <summary>Opens the waiting screen of the private room an invitation creates.</summary>
    public Action<string>? InviteToRoom { get; init; }

    /// <summary>
    /// Holds hidden rows too, so an index stays valid while a filter is on; UpdateName relies on
    /// that.
    /// </summary>
    private readonly List<FriendRow> _rows = [];

    public IReadOnlyList<FriendRow> Rows => _rows;

    protected override void Awake() => Register();

    /// <summary>
    /// Undoes both registrations made in Register, so neither lookup keeps leading to a destroyed
    /// screen.
    /// </summary>
    protected override void OnDestroy()
    {
        App.ClearSingle(this);
        App.ClearSingle<IFriendsView>(this);
    }

    /// <summary>Makes this the app's friends list, the one presence updates and the social network fill.</summary>
    public void Register()
    {
        // Registered under the class and under the interface, since each type is looked up on its
        // own.
        App.SetSingle(this);
        App.SetSingle<IFriendsView>(this);
    }

    /// <summary>
    /// Up to 13 characters stay whole; a longer name keeps its first 12 and gets three dots, so 14
    /// characters become 15.
    /// </summary>
    public static string ShortName(string name) => name.Length > 13 ? name[..12] + "..." : name;

    public void AddFriends(IReadOnlyList<string> ids, IReadOnlyList<string> names, IReadOnlyList<string> social)
    {
        ClearRows();
        Screen.SetActive(true);
        // The two lists run in parallel: names needs an entry for each id, an empty one where the
        // name is not known yet.
        for (var k = 0; k < ids.Count; k++)
        {
            var row = AddRow(ids[k], ShortName(names[k]));
            // A nameless friend still gets a row, only hidden, so that row k keeps belonging to
            // ids[k] until UpdateName brings the name.
            row.Node.SetActive(names[k].Length > 0);
            LoadAvatar(row);
        }
    }

    /// <summary>A social friend who does not play yet: a row whose button sends an invitation to install.</summary>
    public void AddSocialFriend(string name, string id, string pictureUrl)
    {
        if (name.Length == 0)
            return;
        var row = AddRow(id, ShortName(name), social: true);
        // The first built-in avatar stands in until the download is done, and stays if there is no
        // address or the download fails.
        row.Avatar.Texture = AssetPictures.TryAvatar(App, 0);
        if (pictureUrl.Length > 0)
            App.Images.Download(pictureUrl, picture =>
            {
                if (!row.IsDestroyed)
                    row.Avatar.Texture = picture;
            }, _ => { });
        // The new row starts visible, so the filter typed so far has to be applied to it as well.
        FilterFriends(Filter.Value);
    }

    /// <summary>Invites a social friend to install the game, for a few coins once the invitation went out.</summary>
    public void InviteFriend(string id)
    {
        if (App.FindLive<SocialLogin>() is not { } social)
            return;
        social.AppRequest(BuildSettings.SocialInviteMessage, [id], sent =>
        {
            // The coins are claimed only when the request reports that it was sent; a cancelled
            // one earns nothing.
            if (sent)
                IProfileStore.Of(App)?.ClaimReward(CoinReward.Invite, null, _ => { }, _ => { });
        });
    }

    public void ShowFriends(IReadOnlyList<string> names, IReadOnlyList<string> ids, IReadOnlyList<string> pictures)
    {
        Screen.SetActive(true);
        // Stops at the shorter of names and ids; a missing picture becomes an empty address, which
        // skips the download.
        for (var k = 0; k < Math.Min(names.Count, ids.Count); k++)
            AddSocialFriend(names[k], ids[k], k < pictures.Count ? pictures[k] : "");
        Layout();
        foreach (var row in _rows)
        {
            // Each known status is a pair of texts, account id then status code. A friend without
            // a pair, or with a code that is no number, keeps the row's present look.
            if (FriendPresence.Current.Statuses.FirstOrDefault(p => p[0] == row.AccountId) is { } pair
                && int.TryParse(pair[1], out var status))
                row.SetStatus(status);
        }
    }

    public void UpdateName(int k, string name, string id)
    {
        // The answer may come after the list was emptied or refilled with fewer rows, so an index
        // outside it is ignored.
        if (k < 0 || k >= _rows.Count)
            return;
        _rows[k].Node.SetActive(true);
        _rows[k].NameText.Content = name;
        FilterFriends(Filter.Value);
    }

    public void UpdateFriendStatus(int status, string id)
    {
        foreach (var row in _rows.Where(r => r.AccountId == id))
            row.SetStatus(status);
    }

    /// <summary>
    /// Compares without regard to case against the label as displayed, so a shortened name is
    /// searched in its short form. An empty text matches every named row; rows without a name stay
    /// hidden.
    /// </summary>
    public void FilterFriends(string text)
    {
        var wanted = text.ToLowerInvariant();
        foreach (var row in _rows)
        {
            var label = row.NameText.Content;
            row.Node.SetActive(label.Length > 0 && label.ToLowerInvariant().Contains(wanted, StringComparison.Ordinal));
        }

        Layout();
    }

    public void HideFriends()
    {
        Filter.Value = "";
        ClearRows();
        Screen.SetActive(false);
    }

    public void RemoveFriend(string id, FriendRow row)
    {
        ConfirmText.Content = "Remove " + row.NameText.Content + " from your friends?";
        // All rows share this one button. Without clearing it, confirming would also remove
        // friends whose earlier question was left unanswered.
        ConfirmButton.RemoveAllListeners();
        ConfirmButton.AddListener(() =>
        {
            ConfirmDialog.SetActive(false);
            // The row disappears only after the removal succeeded; on an error it stays and the
            // failure is logged.
            IChatPresence.Of(App)?.RemoveFriend(id, error =>
            {
                if (error != null)
                    App.Log.Warn("Removing a friend failed: " + error.Code);
                else
                    row.Node.SetActive(false);
            });
        });
        ConfirmDialog.SetActive(true);
    }

    /// <summary>Invites a friend: into the private room made for it (its code arrives with the room).</summary>
    public void ChallengeFriend(string id)
    {
        HideFriends();
        InviteToRoom?.Invoke(id);
    }

    private FriendRow AddRow(string id, string name, bool social = false)
    {
        var width = List.Size.X;
        // The height 0 is provisional: Layout, called once the row is in _rows, gives it its real
        // place.
        var node = List.Place("Friend", new Vector2(width / 2, 0), new Vector2(width, RowHeight - 14));
        node.Shape(ShapeKind.RoundedRectangle, Palette.PanelLight, 36);
        var avatar = node.Place("Avatar", new Vector2(80, (RowHeight - 14) / 2), new Vector2(110));
        avatar.Shape(ShapeKind.Circle, Palette.Panel);
        var picture = avatar.Place("FriendAvatar", new Vector2(55), new Vector2(100)).AddComponent<Image>();
        picture.ClipCircle = true;
        var label = node.LabelChild("FriendName", new Vector2(370, 48), new Vector2(400, 60), name, 44, Palette.Text,
            FontWeight.Black, TextAlign.Left);
        var dot = node.ShapeChild("Status", new Vector2(190, 100), new Vector2(26), ShapeKind.Circle, Palette.Red);
        var statusText = node.LabelChild("StatusText", new Vector2(370, 100), new Vector2(340, 46), "Offline", 34,
            Palette.Text.WithAlpha(0.8f), FontWeight.Bold, TextAlign.Left);
        // Added after the children because the component needs references to them at creation.
        var row = node.AddComponent(new FriendRow
        {
            AccountId = id, NameText = label, Avatar = picture, StatusDot = dot.RequireComponent<Image>(),
            StatusText = statusText,
        });
        if (social)
        {
            // Not a player yet: no presence and nothing to remove, the invitation asks them to install.
            dot.SetActive(false);
            statusText.Content = "Not playing yet";
            statusText.Node.Position -= new Vector2(30, 0);
            // Centred at width − 190 and 300 wide, it takes the space of both buttons of a
            // player's row.
            node.ButtonChild("InviteFriendButton", new Vector2(width - 190, (RowHeight - 14) / 2),
                new Vector2(300, 96), "INVITE", Palette.Blue, () => InviteFriend(id), 38);
        }
        else
        {
            // Spans width − 405 to width − 195; the remove button begins at width − 150, leaving
            // 45 between them.
            node.ButtonChild("InviteFriendButton", new Vector2(width - 300, (RowHeight - 14) / 2),
                new Vector2(210, 96), "INVITE", Palette.Green, () => ChallengeFriend(id), 38);
            node.ButtonChild("DeleteFriend", new Vector2(width - 90, (RowHeight - 14) / 2), new Vector2(120, 96), "X",
                Palette.Red, () => RemoveFriend(id, row), 44);
        }
        _rows.Add(row);
        Layout();
        return row;
    }

    private void LoadAvatar(FriendRow row)
    {
        if (IProfileStore.Of(App)?.Backend is not { } backend)
            return;
        MainLoopDelivery.Deliver(backend.GetUserDataAsync(row.AccountId), App, table =>
        {
            if (row.IsDestroyed)
                return;
            var avatar = table.GetValueOrDefault(ProfileRecord.AvatarIndexKey);
            // The stored avatar is either the marker for a social picture, whose address is a
            // separate entry, or the number of a built-in one. With neither, the picture is left
            // alone.
            if (avatar == ProfileRecord.SocialAvatar && table.TryGetValue(AccountService.PlayerAvatarUrlKey, out var url))
            {
                row.Avatar.Texture = AssetPictures.TryAvatar(App, 0);
                App.Images.Download(url, picture =>
                {
                    if (!row.IsDestroyed)
                        row.Avatar.Texture = picture;
                }, _ => { });
            }
            else if (int.TryParse(avatar, out var index))
            {
                // A number without a matching built-in picture falls back to the first avatar.
                row.Avatar.Texture = AssetPictures.TryAvatar(App, index) ?? AssetPictures.TryAvatar(App, 0);
            }
        }, error => App.Log.Warn("A friend's profile failed: " + error.Code));
    }

    /// <summary>
    /// Visible rows get the heights 75, 225, 375 and so on; hidden ones are skipped, so the next
    /// row takes their place.
    /// </summary>
    private void Layout()
    {
        EmptyNote?.SetActive(!_rows.Any(r => r.Node.ActiveSelf));
        var y = RowHeight / 2;
        foreach (var row in _rows.Where(r => r.Node.ActiveSelf))
        {
            row.Node.Position = new Vector2(row.Node.Position.X, y);
            y += RowHeight;
        }
    }

    private void ClearRows()
    {
        // Destroying the nodes is what makes avatar callbacks still under way give up; emptying
        // the list alone would leave the rows on screen.
        foreach (var row in _rows)
            row.Node.Destroy();
        _rows.Clear();
    }
}
