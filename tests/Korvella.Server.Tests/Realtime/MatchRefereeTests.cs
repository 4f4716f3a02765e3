/*
 * Starts a referee directly from a room setup and a member list, with no server or sockets, and
 * checks the match it derives. One group of cases covers seats, variant and first turn; the others
 * cover a lone member and the turn clock. Time enters only as arguments to Start, Judge, TimedOut
 * and Leave, so the clock cases run without waiting.
 */
using Korvella.Protocol;
using Korvella.Rules;
using Korvella.Server.Grains;
using Korvella.Server.Realtime;

namespace Korvella.Server.Tests.Realtime;

/// <summary>The referee's match built from what a room knows, as every device builds it.</summary>
public class MatchRefereeTests
{
    private static RoomSetup Setup(params (string Key, WireValue Value)[] properties) => new("lobby", "room", 4, true,
        true, properties.ToDictionary(p => p.Key, p => PropertyValue.From(p.Value)), []);

    /// <summary>
    /// Members are listed out of order on purpose: the expected seats are sorted by id, and "_BOT"
    /// ids come before the lowercase names. With two humans the computer seats are _BOT1 and _BOT2;
    /// with one, _BOT0 joins them. A missing "fp" means seat 0, and a private room starts at seat 0
    /// even when "fp" says 2.
    /// </summary>
    public static TheoryData<string, string[], bool, (string, WireValue)[], string[], MyGameMode, int> Tables => new()
    {
        {
            "two players of a two-player table", ["bob", "alice"], false,
            [("m", WireValue.Of("MasterTwoPlayer500")), ("fp", WireValue.Of(1))],
            ["alice", "bob"], MyGameMode.Master, 1
        },
        {
            "two humans and two computer seats in their free slots", ["carol", "alice"], false,
            [("m", WireValue.Of("QuickFourPlayer1000"))], ["_BOT1", "_BOT2", "alice", "carol"], MyGameMode.Quick, 0
        },
        {
            "one human against three computer seats, first seat as text", ["zed"], false,
            [("m", WireValue.Of("ClassicFourPlayer1000")), ("fp", WireValue.Of("2"))],
            ["_BOT0", "_BOT1", "_BOT2", "zed"], MyGameMode.Classic, 2
        },
        {
            "a private room: its members, classic, seat 0 first", ["dave", "carol", "bob"], true,
            [("pc", WireValue.Of(100)), ("fp", WireValue.Of(2))], ["bob", "carol", "dave"], MyGameMode.Classic, 0
        },
        {
            "a private room in the variant its creator chose", ["b", "a"], true,
            [("md", WireValue.Of((int)MyGameMode.Quick))], ["a", "b"], MyGameMode.Quick, 0
        },
        {
            "a room without a matching key: its members", ["b", "a"], false, [], ["a", "b"], MyGameMode.Classic, 0
        },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Seats_variant_and_first_seat_come_from_the_members_and_the_room_properties(string what,
        string[] members, bool privateRoom, (string, WireValue)[] properties, string[] seats, MyGameMode mode,
        int first)
    {
        var referee = MatchReferee.Start(Setup(properties), members, privateRoom, new RealtimeSettings(),
            DateTimeOffset.UnixEpoch);
        Assert.NotNull(referee);
        Assert.Equal(seats, referee.State.Seats.Select(s => s.Id));
        Assert.Equal(mode, referee.State.Mode);
        // Computer seats that play first have already played: the first human seat holds the turn.
        if (!seats[first].StartsWith("_BOT", StringComparison.Ordinal))
            Assert.Equal(first, referee.State.CurrentSeat);
        // Holds for the rows that start on a computer seat too: with "fp" as "2" the first seat is
        // _BOT2, and the turn must already have moved on to zed in seat 3.
        Assert.False(referee.State.Current.IsBot, what);
    }

    [Fact]
    public void A_lone_member_has_no_match_to_referee() =>
        Assert.Null(MatchReferee.Start(Setup(), ["alone"], true, new RealtimeSettings(), DateTimeOffset.UnixEpoch));

    [Fact]
    public void The_seat_whose_turn_it_is_times_out_after_the_turn_and_its_grace_and_each_action_restarts_its_clock()
    {
        // The first deadline adds all three spans: 15 + 20 + 10 = 45 seconds after the start.
        // Second 44 is still in time, and second 45 itself counts as timed out.
        var settings = new RealtimeSettings { TurnSeconds = 20, TurnGraceSeconds = 10, MatchStartSeconds = 15 };
        var start = DateTimeOffset.UnixEpoch;
        var referee = MatchReferee.Start(Setup(), ["alice", "bob"], true, settings, start)!;
        Assert.Null(referee.TimedOut(start.AddSeconds(44)));
        Assert.Equal("alice", referee.TimedOut(start.AddSeconds(45)));

        // Acting at second 40 moves the deadline to 40 + 20 + 10 = 70, without the 15 seconds
        // granted at the start, so second 69 is still in time.
        var acted = start.AddSeconds(40);
        Assert.True(referee.Judge("alice", 50, WireValue.Of("3;0"), acted).Accepted);
        Assert.Null(referee.TimedOut(start.AddSeconds(69)));
        // A roll of 3 with every pawn in the base ends the turn: alice must still hand it on.
        Assert.Equal("alice", referee.TimedOut(acted.AddSeconds(30)));
        // With two seats, one leaving ends the match, and a finished match reports nobody as timed
        // out, however late it is asked.
        referee.Leave("alice", acted.AddSeconds(30));
        Assert.True(referee.State.IsOver);
        Assert.Null(referee.TimedOut(acted.AddSeconds(1000)));
    }
}
