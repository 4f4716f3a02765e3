/*
 * Hosts the menu scene on a headless app over a temporary folder, so that tests can look up nodes
 * and drag with the pointer. The constructor registers the game and runs the caller's preparation
 * before it loads the scene. Dispose closes the host before it deletes the folder.
 */
using System.Numerics;
using Korvella.Engine.Headless;
using Korvella.Game.Account;

namespace Korvella.Game.Tests.Menu;

/// <summary>The main menu on a headless app without a server: what the menu does on the device alone.</summary>
internal sealed class OfflineMenu : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("korvella-menu-").FullName;

    public OfflineMenu(Action<Korvella.Engine.App>? before = null)
    {
        Host = new HeadlessHost(_root);
        GameSetup.Register(Host.App);
        // Runs after registration, so singletons can be resolved, and before the load, so the
        // scene starts with what the caller set.
        before?.Invoke(Host.App);
        Host.App.Screens.Load(LoginScreens.MenuScene);
        Host.Step(3);
    }

    public HeadlessHost Host { get; }

    /// <summary>
    /// False both when no node is found and when the node found is inactive.
    /// </summary>
    public bool Shown(string name) => Host.App.Find(name) is { ActiveInHierarchy: true };

    /// <summary>Presses at <paramref name="from"/> on the canvas, drags <paramref name="dx"/>, lets go.</summary>
    public void Drag(Vector2 from, float dx)
    {
        var view = Host.App.Viewport;
        Host.Backend.QueuePointer(view.CanvasToWindowPoint(from), press: true, release: false);
        Host.Step();
        // Four moves, one frame apart: a dx of 200 puts the pointer 50, 100, 150 and 200 from the
        // start.
        for (var i = 1; i <= 4; i++)
        {
            Host.Backend.QueuePointer(view.CanvasToWindowPoint(from + new Vector2(dx * i / 4, 0)), false, false);
            Host.Step();
        }

        Host.Backend.QueuePointer(view.CanvasToWindowPoint(from + new Vector2(dx, 0)), press: false, release: true);
        Host.Step();
        Host.Advance(0.6);
    }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
