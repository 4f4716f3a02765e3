using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Core;
using Korvella.Game.Match;
using Korvella.Game.Profile;
using Korvella.Game.Tests.Menu;
using Korvella.Game.Tests.Online;

namespace Korvella.Game.Tests.Match;

/// <summary>The match's chat window between two devices at a private table of the real server.</summary>
public sealed class ChatWindowTests(SessionServer server) : IClassFixture<SessionServer>
{
    [Fact]
    public void Bought_phrases_and_emoji_are_offered_and_a_pick_shows_on_both_devices()
    {
        using var table = new SessionTable(server, 2).LogInAsGuests();
        var sender = table[0];
        var other = table[1];
        // The "Gags" phrases and emoji pack 1, bought before the match.
        sender.GrantCoins(server, BuildSettings.ChatPrices[3] + BuildSettings.ChatPrices[1]);
        var bought = 0;
        foreach (var (list, pack) in new[]
                     { (ProfileRecord.ChatsKey, 3), (ProfileRecord.EmojiKey, 0), (ProfileRecord.ChatsKey, 1) })
        {
            var before = bought;
            sender.App.Run(() => sender.Profiles!.BuyPack(list, pack, () => bought++, _ => bought += 100));
            table.WaitUntil(() => bought == before + 1, "pack " + pack + " of " + list + " is bought");
        }
        StartPrivateMatch(table);

        sender.Tap("ChatButton");
        Assert.True(sender.Shown("ChatWindow"));
        Assert.Equal([.. BuildSettings.ChatMessages, .. BuildSettings.ChatMessagesExtended[1],
            .. BuildSettings.ChatMessagesExtended[3]], Phrases(sender));
        Assert.Equal(24, sender.Node("EmojiGrid").Children.Count);
        Assert.Equal(BuildSettings.ChatMessages, Phrases(other));
        Assert.Equal(12, other.Node("EmojiGrid").Children.Count);

        // The bought phrases are on the second page.
        var lol = sender.Node("Phrases").Children.First(b => Caption(b) == "LOL");
        Assert.False(lol.ActiveInHierarchy);
        sender.Tap("NextPage");
        sender.Host.Step();
        sender.Host.Tap(lol);
        Assert.False(sender.Shown("ChatWindow"));
        Assert.Equal("CHAT", Caption(sender.Node("ChatButton")));
        Assert.True(sender.Shown("Bubble0"));
        Assert.Equal("LOL", Caption(sender.Node("Bubble0")));

        var id = sender.Accounts!.AccountId;
        var seat = SessionTable.Seats(other).First(p => p.Id == id);
        table.WaitUntil(() => seat.ChatBubble!.ActiveInHierarchy && Caption(seat.ChatBubble) == "LOL",
            "the phrase shows in the sender's bubble on the other device");

        // A phrase with ';' in it shifts the message's fields: it shows in the own bubble, and the
        // receivers, finding no seat of that id, show nothing.
        table.Advance(4);
        sender.Tap("ChatButton");
        var wink = sender.Node("Phrases").Children.First(b => Caption(b) == ";D");
        sender.Host.Tap(wink);
        Assert.Equal(";D", Caption(sender.Node("Bubble0")));
        table.Advance(1);
        Assert.False(seat.ChatBubble.ActiveInHierarchy);
        Assert.Equal("LOL", Caption(seat.ChatBubble));

        // Emoji 13 is the second of pack 1, on the first emoji page.
        table.Advance(4);
        sender.Tap("ChatButton");
        sender.Tap("EmojiTab");
        sender.Host.Step();
        sender.Host.Tap(sender.Node("EmojiGrid").Children[13]);
        var mine = sender.Node("Bubble0");
        Assert.True(mine.FindDescendant("Emoji")!.ActiveSelf);
        Assert.False(mine.FindDescendant("Text")!.ActiveSelf);
        var picture = other.App.Run(() => GameServices.Of(other.App).Analytics.Emoji[13]);
        Assert.NotNull(picture);
        Assert.Same(sender.App.Run(() => GameServices.Of(sender.App).Analytics.Emoji[13]),
            mine.FindDescendant("Emoji")!.RequireComponent<Image>().Texture);
        table.WaitUntil(() => seat.ChatbubbleImage!.ActiveInHierarchy
                              && seat.ChatbubbleImage.RequireComponent<Image>().Texture == picture,
            "the emoji shows in the sender's bubble on the other device");
        Assert.False(seat.ChatBubbleText!.ActiveSelf);
        // The picture is drawn as it is, not tinted with the colour of the disc it replaces.
        Assert.Equal(Korvella.Engine.Rendering.Color.White, seat.ChatbubbleImage.RequireComponent<Image>().Tint);

        // A number beyond the set shows the last emoji. Three chats went before it: the server's chat budget
        // (three at once, then one a second, on the server's own clock) lets a fourth through a second later.
        Thread.Sleep(TimeSpan.FromSeconds(1.1));
        var last = other.App.Run(() => GameServices.Of(other.App).Analytics.Emoji[^1]);
        sender.App.Run(() => sender.App.AllNodes.Select(n => n.GetComponent<TableController>()).First(c => c != null)!
            .SendEvent((byte)Korvella.Rules.SessionEventCode.SendChatEmojiMessage, "500;" + id));
        table.WaitUntil(() => seat.ChatbubbleImage.RequireComponent<Image>().Texture == last,
            "the last emoji shows for a number beyond the set");
    }

    private static IReadOnlyList<string> Phrases(SessionDevice device) =>
        [.. device.Node("Phrases").Children.Select(Caption)];

    private static string Caption(Node node) => node.GetComponentsInChildren<Text>().First().Content;

    private static void StartPrivateMatch(SessionTable table)
    {
        var owner = table[0];
        var guest = table[1];
        MenuDriver.CreatePrivateRoom(owner);
        table.WaitUntil(() => owner.TextOf("RoomID", "Code").Length == 8, "the room code shows");
        MenuDriver.JoinByCode(guest, owner.TextOf("RoomID", "Code"));
        table.WaitUntil(() => owner.Node("StartPrivate").RequireComponent<Button>().Interactable, "the guest arrived");
        owner.Tap("StartPrivate");
        table.WaitUntil(() => table.Devices.All(SessionTable.InMatch), "both are in the match");
    }
}
