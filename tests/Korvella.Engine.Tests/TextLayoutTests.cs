/*
 * Checks that text layout follows changes to its inputs instead of reusing an earlier result. The
 * first test compares the lines recorded by the headless backend before and after one property
 * changes. The second draws the app directly into a small renderer that keeps the font size it was
 * given.
 */
using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Tests.Support;

namespace Korvella.Engine.Tests;

public sealed class TextLayoutTests : HostTest
{
    // The headless renderer measures 0.55 em a character: at size 20 one is 11 units wide.
    [Theory]
    [InlineData("content", new[] { "dddd" })]
    [InlineData("width", new[] { "aaaa", "bbbb", "cccc" })]
    [InlineData("size", new[] { "aaaa bbbb cccc" })]
    [InlineData("wrap", new[] { "aaaa bbbb cccc" })]
    public void Text_drawn_again_after_a_change_shows_the_new_lines_not_the_kept_ones(string change, string[] expected)
    {
        var host = NewHost();
        host.Backend.ShouldDraw = true;
        host.Backend.Headless.RecordTexts = true;
        Text? text = null;
        ShowScreen(host, r =>
        {
            var node = r.AddChild("text");
            node.Size = new Vector2(100, 200);
            text = node.AddComponent<Text>();
            text.Content = "aaaa bbbb cccc";
            text.FontSize = 20;
            text.Wrap = true;
        });
        // Nine characters take 99 of the 100 units, and adding the third word would take 154, so
        // the text breaks after the second word.
        Assert.Equal(["aaaa bbbb", "cccc"], host.Backend.Headless.DrawnTexts);

        switch (change)
        {
            case "content":
                text!.Content = "dddd";
                break;
            case "width":
                // At width 50 a word of 44 units fits but two words do not, so each gets its own
                // line.
                text!.Node.Size = new Vector2(50, 200);
                break;
            case "size":
                // At size 10 a character is 5.5 units wide and the whole text takes 77, so it fits
                // on one line.
                text!.FontSize = 10;
                break;
            default:
                text!.Wrap = false;
                break;
        }

        host.Step();
        Assert.Equal(expected, host.Backend.Headless.DrawnTexts);
    }

    [Fact]
    public void Shrunk_text_grows_back_when_its_content_gets_shorter()
    {
        var host = NewHost();
        host.Backend.ShouldDraw = true;
        Text? text = null;
        ShowScreen(host, r =>
        {
            var node = r.AddChild("text");
            node.Size = new Vector2(110, 50);
            text = node.AddComponent<Text>();
            // Fifteen characters at size 20 need 165 units against a width of 110, so the text
            // must shrink; the five set later need only 55 and fit at full size.
            text.Content = "aaaaaaaaaaaaaaa";
            text.FontSize = 20;
            text.ShrinkToFit = true;
        });
        var shrunk = new DrawSizeRenderer();
        host.App.Draw(shrunk);
        text!.Content = "aaaaa";
        // A new renderer takes the second draw, so the first size stays available for comparison.
        var restored = new DrawSizeRenderer();
        host.App.Draw(restored);
        Assert.True(shrunk.Size < 20);
        Assert.Equal(20, restored.Size);
    }

    /// <summary>
    /// Keeps the font size of the last text drawn and ignores shapes, textures and clips.
    /// </summary>
    private sealed class DrawSizeRenderer : Rendering.IRenderer
    {
        public float Size { get; private set; }
        public void BeginFrame(Rendering.Viewport viewport, Rendering.Color clear) { }
        public void DrawShape(in Matrix3x2 transform, Vector2 size, in Rendering.ShapeStyle style) { }
        public void DrawTexture(in Matrix3x2 transform, Vector2 size, Rendering.Texture texture, Rendering.Color tint,
            Rendering.TextureMask mask = Rendering.TextureMask.None) { }

        public void DrawText(in Matrix3x2 transform, string text, float fontSize, Rendering.FontWeight weight,
            Rendering.Color color) => Size = fontSize;

        /// <summary>
        /// Widths grow in proportion to the font size, so a smaller size really does make the text
        /// fit.
        /// </summary>
        public float MeasureText(string text, float fontSize, Rendering.FontWeight weight) =>
            text.Length * fontSize * 0.55f;

        public void PushClip(in Matrix3x2 transform, Vector2 size) { }
        public void PopClip() { }
        public void EndFrame() { }
    }
}
