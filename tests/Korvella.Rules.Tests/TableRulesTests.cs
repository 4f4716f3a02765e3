/*
 * Checks the rules of a table as plain functions of their arguments: how the fees are paid out as
 * prizes, how player ids are sorted into seats, which board slot a seat gets on a given device,
 * and how the colours turn with the board. The only shared state touched is the current culture,
 * which the sorting test changes and puts back.
 */
using System.Globalization;
using Korvella.Rules;

namespace Korvella.Rules.Tests;

public class TableRulesTests
{
    /// <summary>
    /// First and second prize add up to seats times fee: 4 seats at 2000 pay 6000 + 2000 = 8000.
    /// Three times int.MaxValue no longer fits an int, so the product has to be computed as a long.
    /// </summary>
    [Theory]
    [InlineData(2, 500, 1000, 0)]
    [InlineData(3, 1000, 2000, 1000)]
    [InlineData(4, 2000, 6000, 2000)]
    [InlineData(1, 500, 500, 0)]
    [InlineData(4, 800_000_000, 2_400_000_000L, 800_000_000)]
    [InlineData(4, int.MaxValue, 3L * int.MaxValue, int.MaxValue)]
    public void Prizes_follow_the_table_without_overflow(int seats, int fee, long first, long second)
    {
        Assert.Equal((first, second), PrizeTable.For(seats, fee));
    }

    /// <summary>
    /// By code unit 'A' (0x41) comes before '_' (0x5F) and 'a' (0x61), and 'ä' (0xE4) after 'z'; a
    /// Swedish or Turkish collation must not change that.
    /// </summary>
    [Theory]
    [InlineData("Ab", "_BOT1", "aa", "Ab|_BOT1|aa")]
    [InlineData("ä1", "z1", "a1", "a1|z1|ä1")]
    public void Seats_sort_by_code_units_whatever_the_culture(string a, string b, string c, string expected)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            foreach (var culture in new[] { "en-US", "tr-TR", "sv-SE", "" })
            {
                CultureInfo.CurrentCulture = new CultureInfo(culture);
                Assert.Equal(expected, string.Join('|', SeatOrder.Sort([a, b, c])));
                // The same ids in another order must give the same seats.
                Assert.Equal(expected, string.Join('|', SeatOrder.Sort([c, a, b])));
            }
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// The slots follow (seat - me + 4) % 4: for four seats and me = 2, seat 0 gets 2 and seat 3
    /// gets 1. Two seats on the diagonal are the exception, with the opponent on slot 2.
    /// </summary>
    [Theory]
    // seat count, local seat, diagonal, slot of each seat
    [InlineData(4, 2, true, new[] { 2, 3, 0, 1 })]
    [InlineData(4, 3, true, new[] { 1, 2, 3, 0 })]
    [InlineData(2, 0, true, new[] { 0, 2 })]
    [InlineData(2, 1, true, new[] { 2, 0 })]
    [InlineData(2, 1, false, new[] { 3, 0 })]
    [InlineData(3, 1, true, new[] { 3, 0, 1 })]
    [InlineData(3, 2, true, new[] { 2, 3, 0 })]
    public void Every_device_puts_itself_at_position_zero_and_the_others_round_the_board(int seats, int me,
        bool diagonal, int[] slots)
    {
        Assert.Equal(slots, SeatOrder.Slots(seats, me, diagonal));
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void Every_device_sees_the_same_distance_between_two_seats_so_pawns_meet_on_the_same_cells(int seats,
        bool diagonal)
    {
        var reference = SeatOrder.Slots(seats, 0, diagonal);
        for (var me = 1; me < seats; me++)
        {
            var slots = SeatOrder.Slots(seats, me, diagonal);
            Assert.Equal(0, slots[me]);
            // Adding 4 keeps the remainder from going negative: with slots 3, 0, 1 seat 1 gives (0
            // - 3 + 4) % 4 = 1.
            for (var a = 0; a < seats; a++)
                Assert.Equal((reference[a] - reference[0] + 4) % 4, (slots[a] - slots[0] + 4) % 4);
        }
    }

    [Theory]
    [InlineData(0, new[] { SeatColour.Yellow, SeatColour.Green, SeatColour.Red, SeatColour.Blue }, 0f)]
    [InlineData(1, new[] { SeatColour.Blue, SeatColour.Yellow, SeatColour.Green, SeatColour.Red }, 90f)]
    [InlineData(2, new[] { SeatColour.Red, SeatColour.Blue, SeatColour.Yellow, SeatColour.Green }, 180f)]
    [InlineData(3, new[] { SeatColour.Green, SeatColour.Red, SeatColour.Blue, SeatColour.Yellow }, 270f)]
    public void Colour_turn_gives_the_positions_the_colours_of_the_table(int a, SeatColour[] colours, float rotation)
    {
        Assert.Equal(colours, BoardColourTable.Colours(a));
        Assert.Equal(rotation, BoardColourTable.RotationDegrees(a));
    }
}
