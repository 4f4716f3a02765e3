using System.Globalization;
using Korvella.Game.Content;
using Korvella.Game.Core;
using Korvella.Game.Profile;
using Korvella.Game.Table;
using Korvella.Rules;
using Korvella.Rules.Match;

namespace Korvella.Game.Match;

public sealed partial class TableController
{
    /// <summary>
    /// Back at a running match after a restart: this device knows nothing of the table but what the room's
    /// state says, so the seats come from it (the other players' names and pictures follow from their
    /// profiles). False, with nothing seated, for a state without this device's seat.
    /// </summary>
    private bool TakeSeatsFrom(MatchState state)
    {
        var me = ActiveSession.Current.Manager?.AccountId ?? "";
        if (!TableSession.Current.Returning || state.SeatOf(me) < 0)
        {
            App.Log.Warn("The room's match state has no seat of this device; it is ignored.");
            return false;
        }

        var table = TableSession.Current;
        table.Returning = false;
        var others = state.Seats.Select(s => s.Id).Where(id => id != me).ToList();
        for (var slot = 0; slot < table.OpponentIds.Count; slot++)
        {
            var id = slot < others.Count ? others[slot] : "";
            table.OpponentIds[slot] = id;
            // A computer seat looks as it did before the restart, and as on the other devices.
            var look = MatchState.IsBotId(id)
                ? ComputerSeatLook.Of(table.BotDiceValues, id, AssetCatalog.AvatarCount)
                : null;
            table.OpponentNames[slot] = look?.Name ?? "";
            table.OpponentAvatars[slot] = look != null ? AssetPictures.TryAvatar(App, look.Picture) : null;
        }

        SetUpSeats(resumed: true);
        foreach (var seat in _seats.Where(s => !s.IsBot && s.Id != MyId))
            ShowProfileOf(seat);
        return true;
    }

    /// <summary>Fills a returned-to seat's panel with its player's name and picture once its profile arrives.</summary>
    private void ShowProfileOf(PlayerObject seat)
    {
        if (ActiveSession.Current.Manager?.Backend is not { } backend)
            return;
        backend.GetUserDataAsync(seat.Id).Deliver(App, profile =>
        {
            if (IsDestroyed || PanelOf(seat) is not { Active: true } panel)
                return;
            if (profile.TryGetValue(ProfileRecord.PlayerName, out var name) && panel.Name != null)
                panel.Name.Content = name.Length > NameLimit ? name[..NameLimit] : name;
            if (profile.TryGetValue(ProfileRecord.AvatarIndexKey, out var avatar) && panel.Avatar != null
                && int.TryParse(avatar, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index)
                && AssetPictures.TryAvatar(App, index) is { } picture)
                panel.Avatar.Texture = picture;
        }, error => App.Log.Warn("Reading the profile of " + seat.Id + " failed: " + error));
    }

    /// <summary>
    /// The room says a seat's device is away (dropped, its seat waiting) or back: its panel shows the mark and
    /// the seconds of grace left, or drops them.
    /// </summary>
    private void ShowAway(bool away, string text)
    {
        if (!AwaySeat.TryRead(text, out var id, out var seconds))
            return;
        var index = GetPlayerPosition(id);
        if (index < 0 || index == MyIndex || _departed.Contains(index))
            return;
        if (PanelOf(_seats[index]) is not { } panel)
            return;
        if (away)
            panel.ShowAway(seconds);
        else
            panel.ShowBack();
    }
}
