using Korvella.Game.Table;
using Korvella.Rules;

namespace Korvella.Game.Tests.Table;

/// <summary>The name and picture of a computer seat, worked out alike on every device from the room's script.</summary>
public sealed class ComputerSeatLookTests
{
    private const int Pictures = 28;

    private static List<int> Script(int seed)
    {
        Assert.True(BotScript.TryExtract(BotScript.Generate(new Random(seed), 20f), 20f, out var dice, out _));
        return dice;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(40)]
    public void Seats_of_one_table_differ_and_the_same_script_gives_the_same_looks(int seed)
    {
        var script = Script(seed);
        var looks = Enumerable.Range(0, 3).Select(slot => ComputerSeatLook.Of(script, "_BOT" + slot, Pictures)).ToList();
        // A second device reads the same script from the room into a list of its own.
        var again = Enumerable.Range(0, 3).Select(slot => ComputerSeatLook.Of([.. script], "_BOT" + slot, Pictures));
        Assert.Equal(looks, again);
        Assert.Equal(3, looks.Select(l => l.Name).Distinct().Count());
        Assert.Equal(3, looks.Select(l => l.Picture).Distinct().Count());
        Assert.All(looks, l =>
        {
            Assert.Contains(l.Name, ComputerSeatLook.Names);
            Assert.InRange(l.Picture, 0, Pictures - 2);
        });
    }

    [Fact]
    public void Tables_with_other_scripts_meet_other_players()
    {
        var names = Enumerable.Range(1, 20).Select(seed => ComputerSeatLook.Of(Script(seed), "_BOT0", Pictures).Name);
        Assert.True(names.Distinct().Count() >= 8, "the first computer seat is nearly always called the same");
    }

    /// <summary>Odd input still gives a look from the lists, never an error.</summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("_BOT", 1)]
    [InlineData("_BOTx", 2)]
    [InlineData("_BOT99999999999", 28)]
    [InlineData("someone", 28)]
    public void Any_seat_id_and_picture_count_gives_a_look_from_the_lists(string id, int pictures)
    {
        var look = ComputerSeatLook.Of([], id, pictures);
        Assert.Contains(look.Name, ComputerSeatLook.Names);
        Assert.InRange(look.Picture, 0, Math.Max(0, pictures - 2));
        Assert.Equal(look, ComputerSeatLook.Of([], id, pictures));
    }
}
