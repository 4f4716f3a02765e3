using Korvella.Game.Table;
using Korvella.Rules;

namespace Korvella.Game.Tests.Match;

/// <summary>The device's view of the server's turn clock, with the two clocks set apart by hand.</summary>
public sealed class TurnClockTests
{
    private static readonly DateTimeOffset ServerStart = new(2030, 1, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>This device's clock: any distance from the server's, moved only by the test.</summary>
    private sealed class HandClock(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = now;

        public override DateTimeOffset GetUtcNow() => Now;
    }

    private static string Reading(int seat, double leftSeconds, DateTimeOffset sentAt) =>
        new TurnClockReading(seat, (long)(leftSeconds * 1000), 10_000, 20_000, sentAt.ToUnixTimeMilliseconds()).ToText();

    public static TheoryData<string, double, double, double> Cases => new()
    {
        // what, device clock minus server clock (s), trip of the reading (s), device seconds after it arrived;
        // the reading leaves 30 s to the deadline (20 s usable) as of its sending.
        { "clocks that agree", 0, 0.05, 5 },
        { "a device clock an hour ahead", 3600, 0.05, 5 },
        { "a device clock a day behind", -86_400, 0.05, 5 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_usable_time_is_the_servers_whatever_the_device_clock_says(string what, double skew, double trip,
        double after)
    {
        var device = new HandClock(ServerStart.AddSeconds(skew));
        var clock = new TurnClock(device);
        device.Now = ServerStart.AddSeconds(skew + trip);
        Assert.True(clock.Take(Reading(2, 30, ServerStart)), what);
        device.Now = device.Now.AddSeconds(after);

        // One reading cannot tell its trip from the clocks' distance: the device is at most that trip generous.
        Assert.InRange(clock.UsableSeconds(2)!.Value, 20 - after - trip, 20 - after);
        Assert.Null(clock.UsableSeconds(1));
    }

    [Fact]
    public void A_reading_that_arrives_late_after_a_freeze_leaves_only_what_the_server_has_left()
    {
        var device = new HandClock(ServerStart.AddHours(5));
        var clock = new TurnClock(device);
        // A prompt reading of the turn before sets the offset (5 h plus a 50 ms trip).
        device.Now = ServerStart.AddHours(5).AddMilliseconds(50);
        clock.Take(Reading(0, 30, ServerStart));

        // The next turn's reading is sent at +10 s, but the device was frozen and reads it only at +28 s.
        device.Now = ServerStart.AddHours(5).AddSeconds(28);
        clock.Take(Reading(1, 30, ServerStart.AddSeconds(10)));
        Assert.Equal(20 - 18 + 0.05, clock.UsableSeconds(1)!.Value, 2);

        // Past the deadline less its grace, nothing is left, and the ring shows zero rather than less.
        device.Now = device.Now.AddSeconds(5);
        Assert.Equal(0, clock.UsableSeconds(1));
    }

    [Fact]
    public void A_text_that_is_not_a_reading_changes_nothing()
    {
        var clock = new TurnClock(new HandClock(ServerStart));
        Assert.True(clock.Take(Reading(1, 30, ServerStart)));
        Assert.False(clock.Take("1;oops"));
        Assert.Equal(1, clock.Seat);
        clock.Clear();
        Assert.False(clock.IsKnown);
        Assert.Null(clock.UsableSeconds(1));
    }
}
