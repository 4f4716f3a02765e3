using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Headless;
using Korvella.Engine.Input;
using Korvella.Engine.Scene;
using Korvella.Engine.Tests.Support;

namespace Korvella.Engine.Tests;

public sealed class FocusTests : HostTest
{
    /// <summary>
    /// Builds a screen from a compact layout: controls separated by ';', each "Name kind x,y", where
    /// kind is b (button), k (back button), t (toggle), f (text field), x (not interactable),
    /// h (hidden), n (button with nothing to do), o (opted out of focus). A '|' opens a dialog: a shade
    /// over the whole canvas, with the controls after it on top.
    /// </summary>
    private sealed class Layout
    {
        public Dictionary<string, Component> Controls { get; } = [];
        public List<string> Clicks { get; } = [];
        public Node? Dialog { get; private set; }

        public void Build(Node root, string tree)
        {
            var layers = tree.Split('|');
            for (var i = 0; i < layers.Length; i++)
            {
                var parent = root;
                if (i > 0)
                {
                    Dialog = root.AddChild("Dialog" + i);
                    Dialog.Size = root.Size;
                    var shade = Dialog.AddChild("Shade");
                    shade.Size = root.Size;
                    shade.AddComponent(new Button { Interactable = false, BlocksWhenDisabled = true });
                    parent = Dialog;
                }

                const StringSplitOptions trimmed = StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries;
                var items = layers[i].Split(';', trimmed);
                foreach (var item in items)
                    Add(parent, item);
            }
        }

        private void Add(Node parent, string item)
        {
            var parts = item.Split(' ');
            var (name, kind) = (parts[0], parts[1]);
            var xy = parts[2].Split(',').Select(float.Parse).ToArray();
            var node = parent.AddChild(name);
            node.Anchor = Vector2.Zero;
            node.Position = new Vector2(xy[0], xy[1]);
            node.Size = new Vector2(300, 120);
            Component control = kind switch
            {
                "t" => node.AddComponent(new Toggle()),
                "f" => node.AddComponent(new InputField { TextView = node.AddComponent<Text>() }),
                _ => node.AddComponent(new Button
                {
                    IsBack = kind == "k", Interactable = kind != "x", Focusable = kind != "o",
                }),
            };
            if (control is Button button && kind != "n")
                button.AddListener(() => Clicks.Add(name));
            if (kind == "h")
                node.SetActive(false);
            Controls[name] = control;
        }
    }

    private (HeadlessHost Host, Layout Layout) Open(string tree)
    {
        var host = NewHost();
        var layout = new Layout();
        ShowScreen(host, root => layout.Build(root, tree));
        return (host, layout);
    }

    private static void Press(HeadlessHost host, string key)
    {
        if (key.StartsWith("S-", StringComparison.Ordinal))
            host.PressKey(Key.LeftShift, Enum.Parse<Key>(key[2..]));
        else
            host.PressKey(Enum.Parse<Key>(key));
    }

    private static string FocusedName(HeadlessHost host) => host.App.Focus.Current?.Node.Name ?? "-";

    public static TheoryData<string, string, string> Moves => new()
    {
        // Tab goes through tree order and wraps; Shift+Tab goes back.
        { "A b 0,0; B b 0,200; C t 0,400", "Tab Tab Tab Tab", "A B C A" },
        { "A b 0,0; B b 0,200; C b 0,400", "S-Tab S-Tab", "C B" },
        // What cannot be pressed is passed over: not interactable, hidden, nothing to do, opted out.
        { "A b 0,0; X x 0,200; H h 0,400; N n 0,600; O o 0,800; B f 0,1000", "Tab Tab Tab", "A B A" },
        // An open dialog holds the focus: what lies under its shade is out of reach.
        { "A b 0,0; B b 0,200 | D b 400,900; E b 400,1100", "Tab Tab Tab", "D E D" },
        { "A b 0,0 | D b 400,900 | F b 400,1500", "Tab Tab", "F F" },
        // Arrows go to the nearest control that way; the first key only shows where the focus is.
        { "A b 100,100; B b 700,100; C b 100,900; D b 700,900", "Down Right Down Left Up", "A B D C A" },
        { "A b 100,100; B b 700,100", "Right Left Left Up", "A A A A" },
        // Down from a wide field picks the row below, lined up before far off to the side.
        { "F f 100,100; L b 100,300; R b 700,300; Far b 700,1500", "Tab Down Right Up", "F L R F" },
        // Right stays in its row even when something in the next row is nearer.
        { "L b 100,300; R b 1000,300; Near b 450,460", "Tab Right", "L R" },
        // Up and Down leave a field; Left and Right stay in it to move the caret.
        { "F f 100,400; A b 100,100; B b 100,700", "Tab Left Right Down Up Up", "F F F B F A" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Keys_move_the_focus_through_what_a_tap_could_reach(string tree, string keys, string expected)
    {
        var (host, _) = Open(tree);
        var seen = new List<string>();
        foreach (var key in keys.Split(' '))
        {
            Press(host, key);
            seen.Add(FocusedName(host));
        }

        Assert.Equal(expected, string.Join(' ', seen));
        Assert.True(host.App.Focus.RingVisible);
    }

    /// <summary>With a control to reach the arrows move the focus; with none (all opted out) the screen reads them.</summary>
    [Theory]
    [InlineData("A b 100,100; B b 700,100", 0)]
    [InlineData("A o 100,100; B o 700,100", 2)]
    public void Arrows_are_the_screens_own_when_nothing_can_take_the_focus(string tree, int seen)
    {
        var (host, _) = Open(tree);
        var arrows = 0;
        host.App.Run(() => host.App.Screens.Root!.AddComponent(new KeyProbe(Key.Right, () => arrows++)));
        Press(host, "Right");
        Press(host, "Right");
        Assert.Equal(seen, arrows);
    }

    [Fact]
    public void Enter_presses_the_focused_button_once_the_ring_shows_and_nobody_else_sees_that_enter()
    {
        var (host, layout) = Open("A b 0,0; B b 0,200");
        var seenByGame = 0;
        host.App.Run(() => host.App.Screens.Root!.AddComponent(new KeyProbe(Key.Enter, () => seenByGame++)));

        Press(host, "Enter");
        Assert.Equal("A", FocusedName(host));
        Assert.Empty(layout.Clicks);
        Press(host, "Tab");
        Press(host, "Enter");
        Press(host, "Space");
        Assert.Equal(["B", "B"], layout.Clicks);
        Assert.Equal(0, seenByGame);
    }

    [Fact]
    public void Enter_and_space_flip_a_focused_toggle()
    {
        var (host, layout) = Open("Sound t 0,0");
        var toggle = (Toggle)layout.Controls["Sound"];
        Press(host, "Tab");
        Press(host, "Enter");
        Assert.True(toggle.IsOn);
        Press(host, "Space");
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void Space_before_any_focus_key_is_left_to_the_game_and_a_tap_hides_the_ring()
    {
        var (host, layout) = Open("A b 0,0; B b 0,600");
        var spaces = 0;
        host.App.Run(() => host.App.Screens.Root!.AddComponent(new KeyProbe(Key.Space, () => spaces++)));
        Press(host, "Space");
        Assert.Equal(1, spaces);
        Assert.Empty(layout.Clicks);

        Press(host, "Tab");
        Assert.True(host.App.Focus.RingVisible);
        host.Tap("B");
        Assert.False(host.App.Focus.RingVisible);
        Assert.Equal("B", FocusedName(host));
        // Tab goes on from what was tapped.
        Press(host, "Tab");
        Assert.Equal("A", FocusedName(host));
    }

    [Fact]
    public void A_dialog_that_opens_takes_the_focus_and_gives_it_back_to_its_opener_when_it_closes()
    {
        var (host, layout) = Open("A b 0,0; Opener b 0,200 | D b 400,900; Close k 400,1100");
        var dialog = layout.Dialog!;
        host.App.Run(() =>
        {
            dialog.SetActive(false);
            ((Button)layout.Controls["Opener"]).AddListener(() => dialog.SetActive(true));
            ((Button)layout.Controls["Close"]).AddListener(() => dialog.SetActive(false));
        });
        Press(host, "Tab");
        Press(host, "Tab");
        Press(host, "Enter");
        host.Step();
        Assert.Equal("D", FocusedName(host));
        Press(host, "Escape");
        host.Step();
        Assert.False(dialog.ActiveSelf);
        Assert.Equal("Opener", FocusedName(host));
    }

    public static TheoryData<string, string, bool> Backs => new()
    {
        // The topmost window's back button, not the page's below it.
        { "Page k 0,0 | Close k 400,900", "Close", false },
        // A window without one: Escape is left to the screen's own handlers, and the page's is out of reach.
        { "Page k 0,0 | Ok b 400,900", "", true },
        // Two on one page: the one drawn last is on top.
        { "First k 0,0; Second k 0,300", "Second", false },
        // A hidden or disabled back button is passed over.
        { "First k 0,0; Second k 0,300; Gone h 0,600", "Second", false },
        { "Page b 0,0", "", true },
    };

    [Theory]
    [MemberData(nameof(Backs))]
    public void Escape_presses_the_back_button_of_the_topmost_window(string tree, string pressed, bool leftToGame)
    {
        var (host, layout) = Open(tree);
        if (layout.Controls.TryGetValue("Gone", out var gone))
            ((Button)gone).IsBack = true;
        var handled = 0;
        host.App.Run(() => host.App.Screens.Root!.AddComponent(new BackProbe(() => handled++)));

        Press(host, "Escape");
        Assert.Equal(pressed, string.Join(' ', layout.Clicks));
        Assert.Equal(leftToGame ? 1 : 0, handled);
        // Escape works for a mouse player too: it shows no ring.
        Assert.False(host.App.Focus.RingVisible);
    }

    [Fact]
    public void Tab_into_a_field_types_there_and_enter_in_a_field_nobody_submits_moves_on()
    {
        var (host, layout) = Open("Email f 0,0; Password f 0,200; Login b 0,400");
        var email = (InputField)layout.Controls["Email"];
        var password = (InputField)layout.Controls["Password"];
        Press(host, "Tab");
        Assert.True(email.IsFocused);
        host.Type("ada@example.com");
        Press(host, "Enter");
        Assert.True(password.IsFocused);
        host.Type("s3cret");
        Press(host, "Tab");
        Assert.False(password.IsFocused);
        Assert.Equal("Login", FocusedName(host));
        Press(host, "Enter");
        Assert.Equal(("ada@example.com", "s3cret"), (email.Value, password.Value));
        Assert.Equal(["Login"], layout.Clicks);
    }

    [Fact]
    public void A_field_the_game_focuses_takes_space_and_arrows_as_text_editing()
    {
        var (host, layout) = Open("A b 0,0; F f 0,300; B b 600,300");
        var field = (InputField)layout.Controls["F"];
        Press(host, "Tab");
        host.App.Run(field.Focus);
        Press(host, "Space");
        host.Type("a b");
        Press(host, "Left");
        Assert.Equal("F", FocusedName(host));
        Assert.Equal("a b", field.Value);
        Assert.Equal(2, field.CaretIndex);
        Assert.Empty(layout.Clicks);
    }

    [Fact]
    public void The_ring_is_drawn_only_while_the_keyboard_leads()
    {
        var (host, _) = Open("A b 0,0; B b 0,600");
        host.Backend.ShouldDraw = true;
        host.Step();
        var plain = host.Backend.Headless.Shapes;
        Press(host, "Tab");
        Assert.True(host.Backend.Headless.Shapes > plain);
        host.Tap("B");
        host.Step();
        Assert.Equal(plain, host.Backend.Headless.Shapes);
    }

    private sealed class KeyProbe(Key key, Action seen) : Component
    {
        protected override void Update(float deltaTime)
        {
            if (App.Input.GetKeyDown(key))
                seen();
        }
    }

    private sealed class BackProbe(Action back) : Component
    {
        protected override void Update(float deltaTime)
        {
            if (App.Input.BackReleased)
                back();
        }
    }
}
