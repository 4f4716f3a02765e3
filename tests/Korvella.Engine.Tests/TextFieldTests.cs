/*
 * Tests editing in a one-line input field through simulated keys, typed text and a clipboard. Each
 * test gets a focused field from TypingField, sends input through the host and compares the
 * field's value or caret. Caret positions and limits count UTF-16 units, so an emoji takes two and
 * must never be split.
 */
using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Headless;
using Korvella.Engine.Input;
using Korvella.Engine.Tests.Support;

namespace Korvella.Engine.Tests;

public sealed class TextFieldTests : HostTest
{
    /// <summary>
    /// Builds a field with its text view and taps it, so that the keys which follow go to it. The
    /// setup runs before the value is assigned, so a limit or filter is already in place when the
    /// first text arrives.
    /// </summary>
    private (HeadlessHost Host, InputField Field, Text View) TypingField(Action<InputField>? setup = null,
        string value = "")
    {
        var host = NewHost();
        InputField? field = null;
        Text? view = null;
        ShowScreen(host, r =>
        {
            var node = r.AddChild("field");
            node.Size = new Vector2(600, 100);
            view = node.AddChild("text").AddComponent<Text>();
            field = node.AddComponent(new InputField { TextView = view });
            setup?.Invoke(field);
            field.Value = value;
        });
        host.Tap("field");
        return (host, field!, view!);
    }

    /// <summary>
    /// The columns are starting value, limit (0 for none), digits only, clipboard and expected
    /// value. In the first row the filter leaves 34567890, and the two digits already there leave
    /// room for six of them.
    /// </summary>
    public static TheoryData<string, int, bool, string, string> Pastes => new()
    {
        // A room code: digits only, eight at most; what does not fit is left out.
        { "12", 8, true, "34 56\n78-90", "12345678" },
        // Line breaks, tabs and direction overrides never get into a one-line field.
        { "", 0, false, "ad\u202Ea\r\n\t@example.com", "ada@example.com" },
        // An emoji that does not fit whole stays out rather than leaving half of itself.
        { "ab", 3, false, "😀", "ab" },
        { "ab", 4, false, "😀😀", "ab😀" },
        { "full", 4, false, "more", "full" },
        { "", 0, false, "", "" },
    };

    [Theory]
    [MemberData(nameof(Pastes))]
    public void Ctrl_v_pastes_the_clipboard_through_the_fields_filter_and_limit(string value, int limit,
        bool digitsOnly, string clipboard, string expected)
    {
        var (host, field, _) = TypingField(f =>
        {
            f.CharacterLimit = limit;
            f.CharacterFilter = digitsOnly ? char.IsAsciiDigit : null;
        }, value);
        host.Backend.Clipboard = clipboard;
        host.PressKey(Key.LeftControl, Key.V);
        Assert.Equal(expected, field.Value);
    }

    [Fact]
    public void A_huge_paste_into_a_field_without_a_limit_is_cut_at_the_paste_limit()
    {
        var (host, field, _) = TypingField();
        // The text has to be longer than PasteLimit, or the cut would not show.
        host.Backend.Clipboard = new string('x', 100_000);
        host.PressKey(Key.LeftControl, Key.V);
        Assert.Equal(InputField.PasteLimit, field.Value.Length);
    }

    [Fact]
    public void V_without_control_types_nothing_of_the_clipboard_and_a_password_is_never_copied()
    {
        var (host, field, _) = TypingField(f => f.Password = true, "s3cret");
        // This text serves both halves: V alone must not insert it, and copying from the password
        // field must not replace it.
        host.Backend.Clipboard = "pasted";
        host.PressKey(Key.V);
        Assert.Equal("s3cret", field.Value);
        host.PressKey(Key.LeftControl, Key.C);
        Assert.Equal("pasted", host.Backend.Clipboard);
    }

    [Fact]
    public void Typing_paste_and_backspace_work_at_the_caret_which_the_arrows_home_and_end_move()
    {
        var (host, field, view) = TypingField(value: "adaexample");
        Assert.Equal(10, field.CaretIndex);
        // Seven steps left from index 10 put the caret at 3, just after "ada".
        for (var i = 0; i < 7; i++)
            host.PressKey(Key.Left);
        host.Type("@");
        Assert.Equal("ada@example", field.Value);
        host.PressKey(Key.End);
        host.Backend.Clipboard = ".com";
        host.PressKey(Key.LeftControl, Key.V);
        host.PressKey(Key.Home);
        host.PressKey(Key.Delete);
        host.Type("A");
        host.PressKey(Key.Right);
        host.PressKey(Key.Backspace);
        Assert.Equal("Aa@example.com", field.Value);
        Assert.Equal(1, field.CaretIndex);
        // The caret is drawn, not typed into the shown text.
        Assert.Equal("Aa@example.com", view.Content);
    }

    [Fact]
    public void The_caret_steps_over_an_emoji_whole()
    {
        var (host, field, _) = TypingField(value: "a😀b");
        // The caret starts at 4. The first step passes "b" to 3, and the second passes both halves
        // of the emoji to 1.
        host.PressKey(Key.Left);
        host.PressKey(Key.Left);
        Assert.Equal(1, field.CaretIndex);
        host.PressKey(Key.Delete);
        Assert.Equal("ab", field.Value);
    }

    [Theory]
    [InlineData(0.2, 1)]
    [InlineData(1.0, 10)]
    public void Backspace_held_down_repeats_after_a_pause(double heldSeconds, int removed)
    {
        var (host, field, _) = TypingField(value: "abcdefghij");
        // After 0.2 s only the press itself has counted; one second must leave time for nine
        // repeats, which empty the field.
        host.HoldKey(Key.Backspace, heldSeconds);
        Assert.Equal(10 - removed, field.Value.Length);
    }

    [Fact]
    public void A_limit_set_in_the_middle_of_an_emoji_cuts_before_it()
    {
        var (_, field, _) = TypingField(f => f.CharacterLimit = 3);
        // A limit of 3 falls between the two halves of the emoji, so a value set from code also
        // keeps only two units.
        field.Value = "ab😀";
        Assert.Equal("ab", field.Value);
    }
}
