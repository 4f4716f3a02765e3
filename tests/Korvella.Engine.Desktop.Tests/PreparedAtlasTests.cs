using Korvella.Engine.Desktop.Fonts;
using Korvella.Engine.Desktop.Tests.Support;
using Korvella.Engine.Rendering;

namespace Korvella.Engine.Desktop.Tests;

/// <summary>Glyph atlases rasterised ahead on another thread (the start-up's rehearsal of its first frame).</summary>
[Collection(WindowCollection.Name)]
public sealed class PreparedAtlasTests(WindowFixture window)
{
    [WindowFact]
    public void An_atlas_prepared_off_the_window_thread_is_the_one_made_on_first_use_and_costs_no_load()
    {
        _ = window.App; // the window (and its GPU context) is open
        using var ahead = new FontCache(BundledFonts.Folder);
        using var onUse = new FontCache(BundledFonts.Folder);
        // Waited for here: the GPU context belongs to this thread, where the rest of the test runs.
        Task.Run(() => ahead.Prepare(FontWeight.Bold, 37.2f)).Wait();

        ahead.BeginFrame();
        onUse.BeginFrame();
        var prepared = ahead.Get(FontWeight.Bold, 37);
        var made = onUse.Get(FontWeight.Bold, 37);
        Assert.Equal(made.PixelsPerEm, prepared.PixelsPerEm);
        Assert.Equal(made.BaselinePixels, prepared.BaselinePixels);
        Assert.Equal((made.Font.Texture.Width, made.Font.Texture.Height),
            (prepared.Font.Texture.Width, prepared.Font.Texture.Height));
        Assert.Equal(made.Font.GlyphCount, prepared.Font.GlyphCount);

        // The prepared atlas did not use up the frame's budget: two new sizes still get atlases of their own.
        Assert.Equal(21f, MathF.Round(ahead.Get(FontWeight.Bold, 21).PixelsPerEm));
        Assert.Equal(23f, MathF.Round(ahead.Get(FontWeight.Bold, 23).PixelsPerEm));
        Assert.Equal(3, ahead.AtlasCount);
    }
}
