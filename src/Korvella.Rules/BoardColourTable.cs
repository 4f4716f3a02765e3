namespace Korvella.Rules;

/// <summary>
/// The colours of the four board positions for a drawn turn a (0 to 3), and the quarter turns the
/// board picture is rotated so its coloured corners match. Colours are a local decoration.
/// </summary>
public static class BoardColourTable
{
    private static readonly SeatColour[] Cycle = [SeatColour.Yellow, SeatColour.Green, SeatColour.Red, SeatColour.Blue];

    /// <summary>The colour of each position 0..3.</summary>
    public static SeatColour[] Colours(int a)
    {
        CheckTurn(a);
        return [.. Enumerable.Range(0, 4).Select(p => Cycle[((p - a) % 4 + 4) % 4])];
    }

    /// <summary>
    /// Clockwise degrees that turn a picture painted with the colours of a = 0 into the colours of a:
    /// each quarter turn moves every corner one position on.
    /// </summary>
    public static float RotationDegrees(int a)
    {
        CheckTurn(a);
        return 90f * a;
    }

    private static void CheckTurn(int a)
    {
        if (a is < 0 or > 3)
            throw new ArgumentOutOfRangeException(nameof(a), a, "The colour turn is 0 to 3.");
    }
}
