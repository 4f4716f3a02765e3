using System.Diagnostics;
using Korvella.Game.Account;
using Korvella.Game.Lobby;
using Korvella.Game.Match;
using Korvella.Game.Table;
using Korvella.Rules;

namespace Korvella.Game.Tests.Online;

/// <summary>
/// Several devices logged in to one test server, stepped frame by frame in turn; waits are bounded by
/// real time, since replies travel through real sockets.
/// </summary>
internal sealed class SessionTable : IDisposable
{
    public const float FrameSeconds = 1f / 30f;

    public SessionTable(SessionServer server, int devices)
    {
        for (var i = 0; i < devices; i++)
            Devices.Add(new SessionDevice(server, seed: 10 + i));
    }

    public List<SessionDevice> Devices { get; } = [];

    public SessionDevice this[int i] => Devices[i];

    /// <summary>Devices whose loop and clock stand still (a closed laptop lid): they are not stepped.</summary>
    public HashSet<SessionDevice> Frozen { get; } = [];

    /// <summary>Every device logs in as a new guest and reaches the menu.</summary>
    public SessionTable LogInAsGuests()
    {
        foreach (var device in Devices)
        {
            device.Open();
            device.Tap("GuestButton");
        }

        WaitUntil(() => Devices.All(d => d.App.Screens.CurrentName == LoginScreens.MenuScene), "every device is in the menu");
        return this;
    }

    public void Step()
    {
        foreach (var device in Devices)
        {
            if (!Frozen.Contains(device))
                device.Host.Step(1, FrameSeconds);
        }
    }

    public void WaitUntil(Func<bool> condition, string what, double seconds = 60)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds)
                Assert.Fail("Timed out waiting until " + what);
            Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Waits for the network with the game's clocks all but still (a millisecond of game time a frame), so a
    /// timer of the game (the wait before computer players fill a table) does not run out just because the
    /// server answers slowly on a busy machine.
    /// </summary>
    public void WaitOnNetwork(Func<bool> condition, string what, double seconds = 60)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds)
                Assert.Fail("Timed out waiting until " + what);
            foreach (var device in Devices)
            {
                if (!Frozen.Contains(device))
                    device.Host.Step(1, 0.001f);
            }

            Thread.Sleep(1);
        }
    }

    /// <summary>Steps for a stretch of game time (the fake clocks), however long the network takes.</summary>
    public void Advance(double seconds)
    {
        for (var t = 0.0; t < seconds; t += FrameSeconds)
        {
            Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Asks device <paramref name="i"/> for a random table through the login manager, as menus do.</summary>
    public void SearchTable(int i, MyGameMode mode, MyGameType type, int fee)
    {
        var device = Devices[i];
        device.App.Run(() =>
        {
            TableChoice.Current.Mode = mode;
            TableChoice.Current.Type = type;
            TableChoice.Current.Fee = fee;
            TableChoice.Current.JoinedByCode = false;
            RandomTable.Start(device.App);
        });
    }

    /// <summary>Lets the device's local player play by itself once its match screen is up.</summary>
    public static void AutoPlay(SessionDevice device) => device.App.Run(() =>
    {
        var gui = device.App.AllNodes.Select(n => n.GetComponent<TableController>()).First(c => c != null)!;
        var board = device.App.AllNodes.Select(n => n.GetComponent<BoardController>()).First(c => c != null)!;
        gui.Node.AddComponent(new AutoPlayer { Table = gui, Board = board });
    });

    /// <summary>The match's seats in the shared order, as the device's match screen holds them.</summary>
    public static IReadOnlyList<PlayerObject> Seats(SessionDevice device) => device.App.Run(() =>
        device.App.AllNodes.Select(n => n.GetComponent<TableController>()).First(c => c != null)!.Seats);

    /// <summary>The match screen is up and has seated its players.</summary>
    public static bool InMatch(SessionDevice device) => device.App.Run(() =>
        device.App.Screens.CurrentName == GameSceneScreen.Name
        && device.App.AllNodes.Select(n => n.GetComponent<TableController>()).FirstOrDefault(c => c != null) is
            { Seats.Count: > 0 });

    public static bool FinishWindowShown(SessionDevice device) => device.App.Run(() =>
        device.App.AllNodes.Select(n => n.GetComponent<TableController>()).FirstOrDefault(c => c != null) is
            { FinishWindowActive: true });

    public void Dispose()
    {
        foreach (var device in Devices)
            device.Dispose();
    }
}
