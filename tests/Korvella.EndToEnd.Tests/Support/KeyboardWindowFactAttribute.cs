namespace Korvella.EndToEnd.Tests.Support;

/// <summary>A test that plays the real window by keyboard: skipped, saying why, without a display or tools.</summary>
public sealed class KeyboardWindowFactAttribute : FactAttribute
{
    public KeyboardWindowFactAttribute()
    {
        if (XKeyboard.Missing() is { } why)
            Skip = why;
    }
}
