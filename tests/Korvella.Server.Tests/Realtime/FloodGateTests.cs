using Korvella.Server.Realtime;

namespace Korvella.Server.Tests.Realtime;

/// <summary>
/// The frame budget of one connection on a clock the test moves: which senders it counts over their
/// budget, and for how long. (The default budget: 50 frames a second, 100 at once.)
/// </summary>
public sealed class FloodGateTests
{
    /// <summary>A clock whose timestamps move only when the test says.</summary>
    private sealed class StepClock : TimeProvider
    {
        public long Ticks { get; set; }

        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => Ticks;

        public void Advance(TimeSpan by) => Ticks += by.Ticks;
    }

    /// <summary>A sender: how many frames at once, how long it waits after each round, for how many rounds.</summary>
    public static TheoryData<string, int, double, int, bool> Senders() => new()
    {
        // name, frames a round, seconds between rounds, rounds, counted over its budget for 3 s
        { "a handful of events at once, every second", 8, 1, 30, false },
        { "a full burst, then a quiet two seconds", 100, 2, 10, false },
        { "the average rate exactly", 1, 0.02, 1000, false },
        { "a streak just short of the cut-off, one frame let through between", 90, 0.03, 200, true },
        { "a little over the average rate", 6, 0.1, 600, true },
        { "a thousand a second", 10, 0.01, 600, true },
    };

    [Theory]
    [MemberData(nameof(Senders))]
    public void A_sender_that_stays_over_its_budget_is_counted_so_however_it_paces_itself(string name, int perRound,
        double pause, int rounds, bool flooding)
    {
        var clock = new StepClock();
        var gate = new FloodGate(50, 100, clock);
        var longest = TimeSpan.Zero;
        var longestStreak = 0;

        for (var round = 0; round < rounds; round++)
        {
            for (var i = 0; i < perRound; i++)
            {
                gate.TryPass();
                longest = gate.OverBudget > longest ? gate.OverBudget : longest;
                longestStreak = Math.Max(longestStreak, gate.Refused);
            }

            clock.Advance(TimeSpan.FromSeconds(pause));
        }

        Assert.True(flooding == longest >= TimeSpan.FromSeconds(3), $"{name}: over budget for {longest}");
        // None of them is caught by the streak of refusals alone.
        Assert.InRange(longestStreak, 0, 100);
    }

    [Fact]
    public void A_spell_over_the_budget_ends_after_a_quiet_second()
    {
        var clock = new StepClock();
        var gate = new FloodGate(50, 100, clock);
        for (var i = 0; i < 120; i++)
            gate.TryPass();
        clock.Advance(TimeSpan.FromMilliseconds(900));
        gate.TryPass();
        for (var i = 0; i < 60; i++)
            gate.TryPass();
        Assert.Equal(TimeSpan.FromSeconds(0.9), gate.OverBudget);

        clock.Advance(TimeSpan.FromSeconds(2));
        for (var i = 0; i < 101; i++)
            gate.TryPass();
        Assert.Equal(1, gate.Refused);
        Assert.Equal(TimeSpan.Zero, gate.OverBudget);
    }
}
