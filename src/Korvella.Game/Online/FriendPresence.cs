using Korvella.Engine;
using Korvella.Platform.Chat;

namespace Korvella.Game.Online;

/// <summary>Who is followed on the chat service and what they were last reported to be doing.</summary>
public sealed class FriendPresence
{
    public static FriendPresence Current => Of(App.RequireCurrent);

    public static FriendPresence Of(App app) => app.Single<FriendPresence>();

    public IChatService? Client { get; set; }

    /// <summary>The account ids whose presence is followed.</summary>
    public List<string> FollowedIds { get; set; } = [];

    /// <summary>One (account id, status code) pair per user ever reported in this run.</summary>
    public List<string[]> Statuses { get; set; } = [];
}
