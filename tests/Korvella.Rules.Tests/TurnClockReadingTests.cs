/*
 * Checks that a TurnClockReading comes back equal after a trip through its text form, and that
 * TryRead answers false to text that is missing, short, garbled or out of range.
 */
using Korvella.Rules;

namespace Korvella.Rules.Tests;

public class TurnClockReadingTests
{
    [Fact]
    public void A_reading_reads_back_as_it_was_written()
    {
        var reading = new TurnClockReading(3, 29_500, 10_000, 20_000, 1_760_000_000_123);
        Assert.True(TurnClockReading.TryRead(reading.ToText(), out var back));
        Assert.Equal(reading, back);
    }

    /// <summary>
    /// Several rows parse as numbers and fail on range: 3 is a good first number in the round trip
    /// but 4 is not, and the fourth may not be 0. The last row is too big for a long.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("1;2000;1000;20000")]
    [InlineData("4;2000;1000;20000;5")]
    [InlineData("-1;2000;1000;20000;5")]
    [InlineData("1;-2000;1000;20000;5")]
    [InlineData("1;2000;1000;0;5")]
    [InlineData("1;999999999999;1000;20000;5")]
    [InlineData("1;2 000;1000;20000;5")]
    [InlineData("1;2000;1000;20000;99999999999999999999")]
    public void Anything_but_a_reading_is_not_read(string? text) =>
        Assert.False(TurnClockReading.TryRead(text, out _));
}
