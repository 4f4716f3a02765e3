using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Desktop.Rendering;
using Korvella.Engine.Desktop.Tests.Support;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;

namespace Korvella.Engine.Desktop.Tests;

/// <summary>
/// A real window rests once its frames come out the same, but not while a text is drawn from a stand-in
/// atlas (its own is made on a later frame's budget): that frame is drawn again until the text has its own.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowRestTests(WindowFixture window)
{
    [WindowFact]
    public void Text_drawn_from_a_neighbouring_atlas_keeps_the_window_drawing_until_its_own_is_made()
    {
        var app = window.App;
        app.ClearColor = Color.Black;
        app.Screens.Register("RestingTexts", ctx =>
        {
            // More new sizes of one weight than a frame may make atlases for.
            for (var i = 0; i < 10; i++)
            {
                var node = ctx.Root.AddChild($"Text{i}");
                node.Position = new Vector2(540, 100 + i * 170);
                node.Size = new Vector2(1000, 160);
                node.AddComponent(new Text { Content = "Roll", FontSize = 41 + i * 11.3f, Weight = FontWeight.Black });
            }
        });
        app.Screens.Load("RestingTexts");
        var renderer = (RaylibRenderer)window.Backend.Renderer;

        window.Frames(1);
        Assert.True(app.FrameDrawn);
        var standIns = 0;
        while (renderer.DrewStandIn && standIns < 20)
        {
            window.Frames(1);
            Assert.True(app.FrameDrawn, $"frame {standIns} after a stand-in was not drawn");
            standIns++;
        }

        Assert.False(renderer.DrewStandIn);
        window.Frames(1);
        Assert.False(app.FrameDrawn, "the window did not rest once every text had its own atlas");
    }
}
