/*
 * Finds the sound holder by node name and returns it if alive, otherwise builds a persistent one.
 */
using Korvella.Engine;
using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Content;

namespace Korvella.Game.Menus;

/// <summary>Creates the app's one sound holder (with its click and music sources) the first time a screen needs it.</summary>
public static class MainControlSetup
{
    public const string NodeName = "MainControl";

    public static MainControl Ensure(App app)
    {
        // A destroyed holder fails this match, so a new one is built.
        if (app.Find(NodeName)?.GetComponent<MainControl>() is { IsDestroyed: false } existing)
            return existing;
        var sounds = app.Single<SoundBank>();
        var node = new Node(NodeName);
        app.MakePersistent(node);
        // On the holder's own node, where MainControl.Start looks up diceroll.
        node.AddComponent(new SoundSource { Clip = sounds.DiceRattle });
        var click = node.AddChild("Effects").AddComponent(new SoundSource { Clip = sounds.ButtonClick });
        var music = node.AddChild("Music").AddComponent(new SoundSource { Clip = sounds.Music, Loop = true });
        // Sources are set before attaching, because MainControl.Start plays or pauses mad.
        var control = new MainControl { ad = click, mad = music };
        node.AddComponent(control);
        return control;
    }
}
