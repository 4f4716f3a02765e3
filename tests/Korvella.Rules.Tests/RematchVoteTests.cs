/*
 * Drives RematchVote and RematchState with times counted from one fixed instant, so no test waits
 * for a real clock. The table of votes scripts accepts, leaves and clock reads as short strings.
 * One theory decodes them, replays them on a fresh three-seat vote and compares the answer or
 * stage after each step, then the final stage. The other tests look at the text form: a vote's
 * reading is written out and read back, and malformed states and off notices must be turned down.
 */
using Korvella.Rules;

namespace Korvella.Rules.Tests;

public class RematchVoteTests
{
    private static readonly DateTimeOffset Start = new(2026, 6, 1, 8, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// The end of the window is outside it: with the first accept at second 100, one at 114.5 still
    /// counts, while after a first accept at 0 one at exactly 15 gets "Expired".
    /// </summary>
    private static readonly TimeSpan Window = TimeSpan.FromSeconds(15);

    /// <summary>
    /// Steps of a vote among alice, bob and carol: "+id@s" accepts at second s, "-id" leaves, "~s" is the clock
    /// read at second s; each with the answer or stage it must give.
    /// </summary>
    public static TheoryData<string, string[], string[], RematchVoteStage> Votes => new()
    {
        { "all accept in time", ["+alice@0", "+bob@5", "+carol@14"], ["Counted", "Counted", "Agreed"], RematchVoteStage.Agreed },
        { "an accept twice counts once", ["+alice@0", "+alice@1", "+bob@2"], ["Counted", "Again", "Counted"], RematchVoteStage.Open },
        { "the clock starts with the first accept", ["~100", "+alice@100", "~114", "+bob@114", "+carol@114.5"],
            ["Open", "Counted", "Open", "Counted", "Agreed"], RematchVoteStage.Agreed },
        { "the last accept too late", ["+alice@0", "+bob@1", "+carol@15"], ["Counted", "Counted", "Expired"], RematchVoteStage.Off },
        { "the clock runs out", ["+alice@0", "~15", "+bob@16"], ["Counted", "Off", "Closed"], RematchVoteStage.Off },
        { "a seat leaves", ["+alice@0", "-bob", "+carol@1"], ["Counted", "Off", "Closed"], RematchVoteStage.Off },
        { "a leave before anyone accepted", ["-carol", "+alice@0"], ["Off", "Closed"], RematchVoteStage.Off },
        { "one who did not play", ["+dave@0", "-dave", "+alice@1"], ["NotASeat", "Open", "Counted"], RematchVoteStage.Open },
        { "a leave after the agreement changes nothing", ["+alice@0", "+bob@0", "+carol@0", "-bob"],
            ["Counted", "Counted", "Agreed", "Agreed"], RematchVoteStage.Agreed },
    };

    [Theory]
    [MemberData(nameof(Votes))]
    public void A_vote_is_agreed_only_when_every_seat_accepts_within_its_window_of_the_first(string _, string[] steps,
        string[] answers, RematchVoteStage end)
    {
        var vote = new RematchVote(["alice", "bob", "carol"], Window);
        for (var i = 0; i < steps.Length; i++)
        {
            // The first character picks the call. Both the results of Accept and the stages are
            // compared by their enum names, which lets one column of the table hold either.
            var step = steps[i];
            string got;
            if (step[0] == '+')
            {
                var at = step.IndexOf('@');
                got = vote.Accept(step[1..at], Start.AddSeconds(double.Parse(step[(at + 1)..],
                    System.Globalization.CultureInfo.InvariantCulture))).ToString();
            }
            else if (step[0] == '-')
            {
                // The effect of a leave is seen only in the stage: "-bob" turns an open vote Off,
                // "-dave" leaves it Open because dave has no seat, and after an agreement it stays
                // Agreed.
                vote.Withdraw(step[1..]);
                got = vote.Stage.ToString();
            }
            else
            {
                // Time reaches the vote only as an argument, so the stage is read after Lapse has
                // been told the second. "~100" before any accept gives Open; "~15" after an accept
                // at 0 gives Off.
                vote.Lapse(Start.AddSeconds(double.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture)));
                got = vote.Stage.ToString();
            }

            Assert.True(answers[i] == got, $"step {i} ({step}): {got}, not {answers[i]}");
        }

        Assert.Equal(end, vote.Stage);
    }

    [Fact]
    public void The_members_hear_the_seats_the_accepts_and_the_time_left_and_read_it_back()
    {
        var vote = new RematchVote(["alice", "bob"], Window);
        Assert.Equal("0;alice,bob;", vote.Reading(Start).ToText());
        vote.Accept("bob", Start);
        var reading = vote.Reading(Start.AddSeconds(4));
        // Four seconds of the 15 are gone, which leaves 11000 ms. The seats keep the order they
        // were given in, and the ids that have accepted follow after the second semicolon.
        Assert.Equal("11000;alice,bob;bob", reading.ToText());
        Assert.True(RematchState.TryRead(reading.ToText(), out var back));
        Assert.Equal(reading.Seats, back.Seats);
        Assert.Equal(reading.Accepted, back.Accepted);
        Assert.Equal(reading.LeftMs, back.LeftMs);
        // A vote whose time is up still tells a running clock, never the "not started" 0.
        Assert.Equal(1, vote.Reading(Start.AddSeconds(20)).LeftMs);
    }

    /// <summary>
    /// The rows break different rules: a lone seat, a seat named twice, an accept by someone
    /// without a seat or given twice, a negative or far too long time, five seats, and one
    /// separator too many.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("0;alice")]
    [InlineData("0;alice;")]
    [InlineData("0;alice,alice;")]
    [InlineData("0;alice,bob;carol")]
    [InlineData("0;alice,bob;bob,bob")]
    [InlineData("-1;alice,bob;")]
    [InlineData("99999999999;alice,bob;")]
    [InlineData("0;a,b,c,d,e;")]
    [InlineData("0;alice,bob;;")]
    public void Anything_but_a_rematch_state_is_not_read(string? text) =>
        Assert.False(RematchState.TryRead(text, out _));

    /// <summary>
    /// The out values are filled even on a refusal: "gone;bob" answers false yet hands back both
    /// parts, while text without a semicolon leaves both empty. A caller has to go by the returned
    /// bool.
    /// </summary>
    [Theory]
    [InlineData("left;bob", true, "left", "bob")]
    [InlineData("expired;", true, "expired", "")]
    [InlineData("gone;bob", false, "gone", "bob")]
    [InlineData("left", false, "", "")]
    public void An_off_notice_reads_back_only_with_a_reason_it_knows(string text, bool read, string reason, string who)
    {
        Assert.Equal(read, RematchState.TryReadOff(text, out var gotReason, out var gotWho));
        Assert.Equal((reason, who), (gotReason, gotWho));
    }
}
