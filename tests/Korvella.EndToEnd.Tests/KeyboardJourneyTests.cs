using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Korvella.EndToEnd.Tests.Support;
using Korvella.Engine;
using Korvella.Engine.Components;
using Korvella.Engine.Desktop;
using Korvella.Engine.Scene;
using Korvella.Engine.Storage;
using Korvella.Engine.Timing;
using Korvella.Game;

namespace Korvella.EndToEnd.Tests;

/// <summary>
/// A first start played with the keyboard alone, in the real window with its own embedded server: keys
/// go through the X server as a player's do, and the clipboard is filled by another program.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KeyboardJourneyTests : IDisposable
{
    // Its own title: other tests' windows may share the display.
    private readonly string _title = "Korvella keyboard " + Guid.NewGuid().ToString("N")[..8];
    private readonly string _root = Directory.CreateTempSubdirectory("korvella-keyboard-").FullName;

    /// <summary>Captures stay beside the test binaries, for a person to look at.</summary>
    private static string CaptureFolder => Path.Combine(AppContext.BaseDirectory, "captures");

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system to clean.
        }
    }

    [KeyboardWindowFact]
    public void First_start_to_a_table_against_the_computer_by_keyboard_alone()
    {
        var paths = AppPaths.Under(_root);
        using var backend = new DesktopBackend(Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts"),
            new DesktopWindowOptions { Size = (540, 960), Title = _title });
        using var app = new App(backend, new RealClock(), new AppOptions { Paths = paths, LogToConsole = false });
        using var embedded = EmbeddedServer.Start(paths, app.Log, FreePort());
        app.SetSingle(embedded.Server);
        app.Run(() => GameSetup.Register(app));
        app.Screens.Load(GameSetup.DefaultScreen);
        var window = new Window(app, backend);

        // The screen is built again once the server is up: the keys start after that.
        window.Until(() => embedded.Server.Address.IsCompleted, 60, "the embedded server");
        window.Frames(10);
        window.Until(() => window.Shown("PrivacyNotice"), 30, "the privacy notice");
        window.Id = XKeyboard.FindWindow(_title);
        window.Frames(10);

        // The notice: ACCEPT comes first, its policy link after it.
        window.Keys("Tab");
        Assert.Equal("Accept", window.Focused);
        window.Capture("keyboard-privacy");
        window.Keys("Return");
        window.Until(() => window.Shown("LoginPage"), 60, "the login page once the server is up");

        // The focus lands on the page's first button; Down goes to the e-mail account.
        window.Until(() => window.Focused == "GuestButton", 5, "the focus on the guest button");
        window.Keys("Down");
        Assert.Equal("EmailButton", window.Focused);
        window.Keys("Return");
        window.Until(() => window.Shown("EmailLoginDialog"), 5, "the e-mail dialog");

        // The dialog's first field takes the focus: typed into, then the password pasted.
        var email = app.Find("EmailLoginDialog")!.FindDescendant("Email")!.RequireComponent<InputField>();
        var password = app.Find("EmailLoginDialog")!.FindDescendant("Password")!.RequireComponent<InputField>();
        window.Until(() => email.IsFocused, 5, "typing in the e-mail field");
        window.Type(new string('z', 40));
        Assert.Equal(40, email.Value.Length);
        // Backspace held down goes on removing after a pause; held long enough it clears the field.
        window.Hold("BackSpace", 0.8);
        Assert.InRange(email.Value.Length, 1, 38);
        window.Hold("BackSpace", 3);
        Assert.Equal("", email.Value);
        window.Type("ada@example.comm");
        window.Keys("BackSpace");
        Assert.Equal("ada@example.com", email.Value);
        window.Keys("Tab");
        Assert.True(password.IsFocused);
        window.Keys("shift+Tab");
        Assert.True(email.IsFocused);
        window.Keys("Tab");
        Assert.True(password.IsFocused);
        var clipboard = XKeyboard.OfferClipboard("s3cret-pass\n");
        try
        {
            window.Keys("ctrl+v");
            window.Until(() => password.Value.Length > 0, 5, "the pasted password");
        }
        finally
        {
            if (!clipboard.WaitForExit(2000))
                clipboard.Kill();
            clipboard.Dispose();
        }

        Assert.Equal("s3cret-pass", password.Value);
        window.Capture("keyboard-typing");
        window.Keys("Tab", "Right");
        Assert.Equal("Login", window.Focused);
        window.Capture("keyboard-email-dialog");

        // Escape closes the dialog with its CLOSE button, and the focus goes back to where it was.
        window.Keys("Escape");
        Assert.False(window.Shown("EmailLoginDialog"));
        window.Until(() => window.Focused == "EmailButton", 5, "the focus back on the e-mail button");

        // A guest login into the menu, and a table against the computer.
        window.Keys("Up", "Return");
        window.Until(() => app.Screens.CurrentName == "MenuScene", 60, "the menu after the guest login");
        window.Until(() => window.Focused != null, 5, "the focus in the menu");
        // The carousel's arrow brings the card against the computer to the middle; its table page follows.
        window.FocusOn("NextCard");
        window.Keys("Return");
        window.Frames(30);
        window.Keys("Return");
        window.Frames(30);
        window.FocusOn("ComputerCard");
        window.Capture("keyboard-menu");
        window.Keys("Return");
        window.Until(() => window.Shown("TablesCanvas"), 10, "the tables against the computer");
        window.FocusOn("Table2x500");
        window.Keys("Return");
        window.Until(() => app.Screens.CurrentName == "GameScene", 60, "the table against the computer");

        // On the player's turn the die is within reach of Tab, and Enter rolls it.
        var die = app.Find("Dice0")!.RequireComponent<Button>();
        window.Until(() => die.Interactable, 90, "the player's turn");
        for (var i = 0; i < 40 && window.Focused != "Dice0"; i++)
            window.Keys("Tab");
        Assert.Equal("Dice0", window.Focused);
        window.Capture("keyboard-table");
        window.Keys("Return");
        window.Until(() => !die.Interactable, 5, "the die rolled");
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>The app's frame loop, stepped by the test between keys.</summary>
    private sealed class Window(App app, DesktopBackend backend)
    {
        /// <summary>The window's id on the X display.</summary>
        public string Id { get; set; } = "";

        public string? Focused => app.Focus.Current is { IsActiveAndEnabled: true } c ? c.Node.Name : null;

        public bool Shown(string name) => app.Find(name) is { ActiveInHierarchy: true };

        public void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                app.RunFrame();
                backend.Present();
            }
        }

        /// <summary>Tabs through the controls until <paramref name="name"/> has the focus.</summary>
        public void FocusOn(string name)
        {
            for (var i = 0; i < 60 && Focused != name; i++)
                Keys("Tab");
            Assert.Equal(name, Focused);
        }

        /// <summary>Presses keys, then lets the window read them and act.</summary>
        public void Keys(params string[] keys)
        {
            foreach (var key in keys)
            {
                XKeyboard.Press(Id, key);
                Frames(8);
            }
        }

        /// <summary>
        /// Types as a quick player would: the window reads a few characters a frame (raylib keeps sixteen
        /// between two frames), never a whole text at once.
        /// </summary>
        public void Type(string text)
        {
            for (var i = 0; i < text.Length; i += 4)
            {
                XKeyboard.Type(Id, text.Substring(i, Math.Min(4, text.Length - i)));
                Frames(2);
            }

            Frames(4);
        }

        /// <summary>Holds a key down for a while of real time, with the window running.</summary>
        public void Hold(string key, double seconds)
        {
            XKeyboard.KeyDown(Id, key);
            try
            {
                var watch = Stopwatch.StartNew();
                while (watch.Elapsed.TotalSeconds < seconds)
                    Frames(1);
            }
            finally
            {
                XKeyboard.KeyUp(Id, key);
            }

            Frames(8);
        }

        public void Until(Func<bool> condition, double seconds, string what)
        {
            var watch = Stopwatch.StartNew();
            while (!app.Run(condition))
            {
                if (watch.Elapsed.TotalSeconds > seconds)
                    Assert.Fail($"Timed out waiting for {what} (focus on {Focused ?? "nothing"}).");
                Frames(1);
            }
        }

        public void Capture(string name)
        {
            Frames(2);
            app.CaptureScreenshot(Path.Combine(CaptureFolder, name + ".png"));
            Frames(1);
        }
    }
}
