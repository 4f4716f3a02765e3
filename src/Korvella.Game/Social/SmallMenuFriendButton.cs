using System.Numerics;
using Korvella.Engine.Scene;
using Korvella.Game.Online;
using Korvella.Game.Table;

namespace Korvella.Game.Social;

/// <summary>
/// The small menu of a two-seat match: its add-friend button shows only when the opponent is a real
/// player online who is not a friend yet. The menu shrinks to its other buttons when it hides.
/// </summary>
public sealed class SmallMenuFriendButton : Component
{
    public const float RowHeight = 120;

    /// <summary>The menu's list, which shrinks when the button hides.</summary>
    public required Node Menu { get; init; }

    public required Node AddFriendButton { get; init; }

    /// <summary>The opponent's account id (the first other room member's nickname); null offline or alone.</summary>
    public static string? Opponent(Korvella.Engine.App app)
    {
        if (TableSession.Of(app).Offline || ITableRooms.Of(app) is not { } session || !session.Room.InRoom)
            return null;
        var room = session.Room;
        return room.Members.FirstOrDefault(m => m.Number != room.LocalMemberNumber)?.Nickname is { Length: > 0 } id
            ? id
            : null;
    }

    protected override void Start()
    {
        if (Opponent(App) is not { } opponent || IChatPresence.Of(App) is not { } session)
        {
            HideAddFriend();
            return;
        }

        session.FriendIds(ids =>
        {
            if (!IsDestroyed && ids.Contains(opponent))
                HideAddFriend();
        });
    }

    /// <summary>Hides the add-friend button; the rows below it move up and the menu gets shorter.</summary>
    public void HideAddFriend()
    {
        if (AddFriendButton is not { IsDestroyed: false, ActiveSelf: true } button
            || Menu is not { IsDestroyed: false } menu)
            return;
        button.SetActive(false);
        var below = button.Position.Y;
        foreach (var child in menu.Children.Where(c => c.ActiveSelf && c.Position.Y > below))
            child.Position -= new Vector2(0, RowHeight);
        menu.Size -= new Vector2(0, RowHeight);
        menu.Position -= new Vector2(0, RowHeight / 2);
    }
}
