/*
 * Drives input fields, toggles, toggle groups and buttons through a headless host and compares
 * what they show with what their listeners heard. Most tests build a small screen in a ShowScreen
 * callback, keep the components it creates in captured locals, then send taps, typed text, key
 * presses or queued pointer events. The two theories read their rows from static tables in the
 * class. Order counts in the field tests: a field takes text only after a tap has focused it. The
 * group refusal test needs no host and works on bare toggles.
 */
using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Headless;
using Korvella.Engine.Input;
using Korvella.Engine.Scene;
using Korvella.Engine.Tests.Support;

namespace Korvella.Engine.Tests;

public sealed class WidgetTests : HostTest
{
    /// <summary>
    /// Builds a field with a text view and a placeholder and hands all of them back. The locals
    /// start as null and are filled inside the ShowScreen callback, so the null-forgiving return
    /// relies on that callback having run by then. The optional setup runs after the view and
    /// placeholder are attached, so it can change a fully wired field.
    /// </summary>
    private (HeadlessHost Host, InputField Field, Text View, Node Placeholder) Field(Action<InputField>? setup = null)
    {
        var host = NewHost();
        InputField? field = null;
        Text? view = null;
        Node? placeholder = null;
        ShowScreen(host, r =>
        {
            var node = r.AddChild("field");
            node.Size = new Vector2(600, 100);
            field = node.AddComponent<InputField>();
            view = node.AddChild("text").AddComponent<Text>();
            placeholder = node.AddChild("placeholder");
            field.TextView = view;
            field.Placeholder = placeholder;
            setup?.Invoke(field);
            // Gives the tests something to tap away from the field: it lies 500 units off while
            // the field is only 100 high, so the two do not overlap. The password test uses it to
            // take the focus away.
            var other = r.AddChild("elsewhere");
            other.Size = new Vector2(100, 100);
            other.Position = new Vector2(0, 500);
        });
        return (host, field!, view!, placeholder!);
    }

    /// <summary>
    /// The caret is a '|' at the end of the shown text, and whether it shows depends on the time
    /// since focus, so a focused field is compared without it. Bars at the end are all stripped, so
    /// a typed test value must not end in one.
    /// </summary>
    private static string WithoutCaret(string shown) => shown.TrimEnd('|');

    [Fact]
    public void Typing_into_a_tapped_field_appends_and_backspace_removes_the_last_character()
    {
        var (host, field, view, placeholder) = Field();
        var changes = new List<string>();
        field.AddValueChangedListener(changes.Add);
        Assert.True(placeholder.ActiveSelf);
        // Nothing has the focus yet, so this text must be lost. That is also why the recorded
        // changes further down start with "Ada".
        host.Type("lost");
        Assert.Equal("", field.Value);

        host.Tap("field");
        Assert.True(field.IsFocused);
        Assert.True(host.App.Input.IsTyping);
        host.Type("Ada");
        host.Type("m");
        host.PressKey(Key.Backspace);
        host.Type("!");
        Assert.Equal("Ada!", field.Value);
        Assert.Equal("Ada!", WithoutCaret(view.Content));
        Assert.False(placeholder.ActiveSelf);
        // One call to Type gives one notification, however many characters it carries: "Ada" is
        // heard once, then "Adam", then "Ada" after the backspace, then "Ada!".
        Assert.Equal(["Ada", "Adam", "Ada", "Ada!"], changes);
    }

    [Fact]
    public void Backspace_on_an_empty_field_does_nothing_and_control_characters_are_not_typed()
    {
        var (host, field, _, _) = Field();
        host.Tap("field");
        host.PressKey(Key.Backspace);
        // Tab, U+0008, carriage return and line feed are dropped as text. If the typed U+0008
        // acted like the Backspace key, the "b" would go and the result would be "ac" instead of
        // "abc".
        host.Type("a\tb\u0008c\r\n");
        Assert.Equal("abc", field.Value);
    }

    [Fact]
    public void Backspace_removes_a_whole_emoji_not_half_of_it()
    {
        var (host, field, _, _) = Field();
        host.Tap("field");
        // The emoji takes two chars in UTF-16, so this string has length 4. Cutting a single char
        // would leave half a surrogate pair behind "ok".
        host.Type("ok😀");
        host.PressKey(Key.Backspace);
        Assert.Equal("ok", field.Value);
    }

    [Fact]
    public void Password_field_shows_only_masks_of_the_typed_length()
    {
        var (host, field, view, _) = Field(f => f.Password = true);
        host.Tap("field");
        host.Type("s3cret");
        Assert.Equal("s3cret", field.Value);
        Assert.Equal("••••••", WithoutCaret(view.Content));
        host.TapCanvas(host.App.Find("elsewhere")!.WorldCenter);
        Assert.False(field.IsFocused);
        // Compared without stripping the caret, because losing the focus has to remove it as well
        // as leave the six masks for six characters.
        Assert.Equal("••••••", view.Content);
    }

    [Fact]
    public void Limit_and_filter_keep_out_characters_the_field_does_not_take()
    {
        var (host, field, _, _) = Field(f =>
        {
            f.CharacterLimit = 4;
            f.CharacterFilter = char.IsAsciiDigit;
        });
        host.Tap("field");
        // The filter drops "a" and "b" before the limit counts: 1, 2, 3 and 4 fill the four places
        // and 5, 6 and 7 are refused. Counting the rejected letters would stop at "12".
        host.Type("12ab34567");
        Assert.Equal("1234", field.Value);
    }

    [Fact]
    public void Enter_submits_the_value_once_and_ends_typing()
    {
        var (host, field, view, _) = Field();
        var submitted = new List<string>();
        field.AddSubmitListener(submitted.Add);
        host.Tap("field");
        host.Type("room 7");
        host.PressKey(Key.Enter);
        // The first Enter has already ended the focus, so this one finds no field to submit and
        // the list keeps its single entry.
        host.PressKey(Key.Enter);
        Assert.Equal(["room 7"], submitted);
        Assert.False(field.IsFocused);
        Assert.Equal("room 7", view.Content);
    }

    [Fact]
    public void Focus_moving_to_another_field_takes_the_caret_away_from_the_first()
    {
        var (host, first, firstView, _) = Field();
        Text? secondView = null;
        InputField? second = null;
        // The second field joins a screen that is already up, so the tree is changed inside
        // App.Run. It sits 300 units from the first, which is 100 high, so a tap by name reaches
        // just one of them. It has no placeholder, which a field must cope with.
        host.App.Run(() =>
        {
            var node = host.App.Screens.Root!.AddChild("second");
            node.Size = new Vector2(600, 100);
            node.Position = new Vector2(0, -300);
            second = node.AddComponent<InputField>();
            secondView = node.AddChild("text").AddComponent<Text>();
            second.TextView = secondView;
        });
        host.Tap("field");
        host.Type("one");
        // The caret shows for the first half second of focus, so a stale one would still be seen here.
        host.Tap("second");
        host.Type("two");
        Assert.Equal(("one", "two"), (first.Value, second!.Value));
        Assert.Equal("one", firstView.Content);
        Assert.False(first.IsFocused);
        Assert.True(second.IsFocused);
    }

    [Fact]
    public void Toggle_tap_flips_it_and_tells_the_listeners_the_new_value()
    {
        var host = NewHost();
        Toggle? toggle = null;
        Node? check = null;
        ShowScreen(host, r =>
        {
            var node = r.AddChild("sound");
            node.Size = new Vector2(120, 60);
            toggle = node.AddComponent<Toggle>();
            check = node.AddChild("check");
            toggle.Graphic = check;
        });
        var heard = new List<bool>();
        toggle!.AddListener(heard.Add);
        Assert.False(check!.ActiveSelf);
        host.Tap("sound");
        Assert.True(toggle.IsOn);
        Assert.True(check.ActiveSelf);
        host.Tap("sound");
        // The second tap has already switched it off, so this assignment changes nothing and is
        // not heard. The silent setter then lights the graphic without a notification, and the tap
        // on the non-interactable toggle is ignored, which leaves the listeners with true and
        // false only.
        toggle.IsOn = false;
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(check.ActiveSelf);
        toggle.Interactable = false;
        host.Tap("sound");
        Assert.True(toggle.IsOn);
        Assert.Equal([true, false], heard);
    }

    /// <summary>
    /// Toggle 0 is lit at the start, so pressing it first is not heard. In "2 1 2 2 0" the fourth
    /// press hits the toggle that is already lit, so five presses give four notifications: 2, 1, 2,
    /// 0. Toggle numbers must stay single digits, because the test reads one character for a key
    /// press.
    /// </summary>
    public static TheoryData<string, int, int[]> GroupPresses => new()
    {
        // The presses (a tap on a toggle, "k" and its number for a key press on the focused one), the one lit
        // at the end, and what the group's listener heard.
        { "", 0, [] },
        { "1", 1, [1] },
        { "0", 0, [] },
        { "1 0", 0, [1, 0] },
        { "1 1 1", 1, [1] },
        { "2 1 2 2 0", 0, [2, 1, 2, 0] },
        { "k2", 2, [2] },
        { "k0", 0, [] },
        { "1 k1", 1, [1] },
    };

    [Theory]
    [MemberData(nameof(GroupPresses))]
    public void A_toggle_group_keeps_exactly_one_on_whatever_is_pressed(string presses, int lit, int[] heard)
    {
        var host = NewHost();
        var toggles = new Toggle[3];
        ShowScreen(host, r =>
        {
            for (var i = 0; i < toggles.Length; i++)
            {
                var node = r.AddChild("choice" + i);
                node.Size = new Vector2(200, 100);
                // Centres or corners 300 apart with a width of 200 leave a gap of 100, so a tap on
                // one toggle cannot land on its neighbour.
                node.Position = new Vector2(150 + i * 300, 200);
                toggles[i] = node.AddComponent<Toggle>();
                toggles[i].Graphic = node.AddChild("lit");
            }
        });
        var group = new ToggleGroup(toggles);
        var selections = new List<int>();
        group.AddListener(selections.Add);
        // The row without presses needs the empty entries removed: splitting "" would otherwise
        // yield one empty string, and reading its first character would throw.
        foreach (var press in presses.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (press[0] == 'k')
            {
                // Turns the digit into an index, so "k2" gives '2' - '0' = 2. The focus is set
                // from code and Enter does the pressing, which tests the key path without a
                // pointer.
                var target = toggles[press[1] - '0'];
                host.App.Run(() => host.App.Focus.Focus(target));
                host.PressKey(Key.Enter);
            }
            else
            {
                host.Tap("choice" + press);
            }

            // Checked after each press and not just at the end, so a moment with two toggles lit,
            // or none, cannot hide behind a correct final state. The graphics are checked apart
            // from the values because they could drift from them.
            Assert.Single(toggles, t => t.IsOn);
            Assert.Single(toggles, t => t.Graphic!.ActiveSelf);
        }

        Assert.Equal(lit, group.Selected);
        Assert.True(toggles[lit].IsOn);
        Assert.True(toggles[lit].Graphic!.ActiveSelf);
        Assert.Equal(heard, selections);
    }

    [Fact]
    public void A_toggle_group_refuses_to_put_its_lit_toggle_out_and_shows_a_choice_without_telling()
    {
        var toggles = new[] { new Toggle(), new Toggle() };
        var group = new ToggleGroup(toggles, selected: 1);
        var heard = new List<int>();
        group.AddListener(heard.Add);
        // Putting out the lit toggle is undone and not heard. Lighting the other one moves the
        // selection and is heard as 0, while SetSelectedWithoutNotify moves it back in silence, so
        // the list ends as just [0].
        toggles[1].IsOn = false;
        Assert.Equal((false, true, 1), (toggles[0].IsOn, toggles[1].IsOn, group.Selected));
        toggles[0].IsOn = true;
        Assert.Equal((true, false, 0), (toggles[0].IsOn, toggles[1].IsOn, group.Selected));
        group.SetSelectedWithoutNotify(1);
        Assert.Equal((false, true, 1), (toggles[0].IsOn, toggles[1].IsOn, group.Selected));
        Assert.Equal([0], heard);
        // A group of one toggle is refused. Assert.Throws wants the exact type, so a derived
        // exception would fail here. With two toggles the valid indices are 0 and 1, which makes 2
        // the first one out of range.
        Assert.Throws<ArgumentException>(() => new ToggleGroup([toggles[0]]));
        Assert.Throws<ArgumentOutOfRangeException>(() => group.Select(2));
    }

    /// <summary>
    /// Each row holds the press point, the release point and the expected clicks. The button
    /// reaches 150 to either side and 60 up and down, so (147, 58) is just inside, while 400 across
    /// or 70 up is outside. Both ends must be inside, but they need not be the same point.
    /// </summary>
    public static TheoryData<Vector2, Vector2, int> PressReleaseCases => new()
    {
        // Offsets from the button's centre; the button is 300 x 120.
        { Vector2.Zero, Vector2.Zero, 1 },
        { new(147, 58), new(147, 58), 1 },
        { new(-147, -58), new(-147, -58), 1 },
        { Vector2.Zero, new(100, 0), 1 },
        { Vector2.Zero, new(400, 0), 0 },
        { Vector2.Zero, new(0, 70), 0 },
        { new(400, 0), Vector2.Zero, 0 },
        { new(0, 70), new(0, 0), 0 },
    };

    [Theory]
    [MemberData(nameof(PressReleaseCases))]
    public void Button_clicks_only_when_pressed_and_released_over_it(Vector2 press, Vector2 release, int clicks)
    {
        var host = NewHost(windowSize: new Vector2(1000, 700));
        var count = 0;
        Button? button = null;
        ShowScreen(host, r =>
        {
            var node = r.AddChild("play");
            node.Size = new Vector2(300, 120);
            button = node.AddComponent<Button>();
            button.AddListener(() => count++);
        });
        // The button gets no position, and the cases count on it resting at the canvas centre.
        // Offsets are in canvas units, while pointer events take window points, hence the
        // conversion.
        var centre = App.CanvasSize / 2;
        var viewport = host.App.Viewport;
        PressRelease(host, viewport.CanvasToWindowPoint(centre + press),
            viewport.CanvasToWindowPoint(centre + release));
        Assert.Equal(clicks, count);
        // The pressed look has to be gone in every case, also when the pointer was released
        // outside the button.
        Assert.Equal(Vector2.One, button!.Node.Scale);
    }

    [Fact]
    public void Button_dragged_off_and_back_before_release_still_clicks_once()
    {
        var host = NewHost();
        var count = 0;
        ShowScreen(host, r =>
        {
            var node = r.AddChild("play");
            node.Size = new Vector2(300, 120);
            node.AddComponent<Button>().AddListener(() => count++);
        });
        var viewport = host.App.Viewport;
        var centre = viewport.CanvasToWindowPoint(App.CanvasSize / 2);
        // The press is followed by a move 400 units away with the button still held. Leaving must
        // neither click nor cancel the press, since the release back at the centre has to count
        // once.
        host.Backend.QueuePointer(centre, press: true, release: false);
        host.Backend.QueuePointer(viewport.CanvasToWindowPoint(App.CanvasSize / 2 + new Vector2(0, 400)), false, false);
        host.Step(2);
        Assert.Equal(0, count);
        host.Backend.QueuePointer(centre, press: false, release: true);
        host.Step(3);
        Assert.Equal(1, count);
    }

    [Fact]
    public void Button_shrinks_while_held_and_comes_back_even_when_disabled_mid_press()
    {
        var host = NewHost();
        Button? button = null;
        ShowScreen(host, r =>
        {
            var node = r.AddChild("play");
            node.Size = new Vector2(300, 120);
            // A scale of 2 tells a return to the node's own scale from a reset to 1.
            node.Scale = new Vector2(2);
            button = node.AddComponent<Button>();
        });
        var window = host.App.Viewport.CanvasToWindowPoint(button!.Node.WorldCenter);
        host.Backend.QueuePointer(window, press: true, release: false);
        host.Step();
        Assert.True(button.Node.Scale.X < 2);
        // No release is queued, so switching the node off must itself bring the scale back.
        button.Node.SetActive(false);
        Assert.Equal(new Vector2(2), button.Node.Scale);
    }

    [Fact]
    public void Click_from_code_on_a_disabled_or_inactive_button_does_nothing()
    {
        var host = NewHost();
        Button? button = null;
        ShowScreen(host, r => button = r.AddChild("play").AddComponent<Button>());
        var count = 0;
        button!.AddListener(() => count++);
        // Clears the listeners while the click is still calling them. The first click therefore
        // counts one, and the second finds nobody to tell.
        button.AddListener(() => button.RemoveAllListeners());
        button.Click();
        button.Click();
        // A live listener is needed again, or the two clicks below would leave the count at 1 even
        // if they got through.
        button.AddListener(() => count++);
        button.Interactable = false;
        button.Click();
        button.Interactable = true;
        button.Node.SetActive(false);
        button.Click();
        Assert.Equal(1, count);
    }
}
