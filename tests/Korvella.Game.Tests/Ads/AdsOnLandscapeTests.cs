/*
 * Opens the offline menu at several window sizes, brings up an interstitial and compares its card
 * and shade with the canvas. The card must lie within the canvas and the shade must match it
 * exactly.
 */
using System.Numerics;
using Korvella.Engine;
using Korvella.Engine.Scene;
using Korvella.Game.Ads;
using Korvella.Game.Tests.Menu;

namespace Korvella.Game.Tests.Ads;

/// <summary>An ad made for any screen shows whole on the landscape canvas as on the portrait one.</summary>
public sealed class AdsOnLandscapeTests
{
    /// <summary>
    /// Transforms two opposite corners to canvas space and sorts them by axis, so a flipped node
    /// still gives Min below Max. Origin (-100, -50) and size (200, 100), moved by (640, 360), give
    /// (540, 310) and (740, 410).
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Rect(Node node)
    {
        var m = node.WorldMatrix;
        var a = Vector2.Transform(node.RectOrigin, m);
        var b = Vector2.Transform(node.RectOrigin + node.Size, m);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_interstitial_card_lies_on_the_canvas_and_its_shade_covers_it(int width, int height)
    {
        using var menu = new OfflineMenu(app => app.Run(() =>
        {
            foreach (var house in GameServices.Of(app).Ads.Houses)
                house.Fill = _ => true;
        }));
        // Resized before the Advance, so the loads finish and the ad is built at the new size.
        menu.Host.Backend.WindowSize = new Vector2(width, height);
        menu.Host.Advance(2);
        var app = menu.Host.App;
        app.Run(() => GameServices.Of(app).Ads.LoadAd(AdLocation.GameOver));
        menu.Host.Step(2);

        var ad = app.Run(() => GameServices.Of(app).Ads.Showing);
        Assert.NotNull(ad);
        var canvas = app.Canvas;
        var (cardMin, cardMax) = app.Run(() => Rect(ad!.Node.FindDescendant("Card")!));
        Assert.True(cardMin.X >= 0 && cardMin.Y >= 0 && cardMax.X <= canvas.X && cardMax.Y <= canvas.Y,
            $"the card ({cardMin}-{cardMax}) leaves the canvas {canvas}");
        var (shadeMin, shadeMax) = app.Run(() => Rect(ad!.Node.FindDescendant("Shade")!));
        Assert.Equal(Vector2.Zero, shadeMin);
        Assert.Equal(canvas, shadeMax);
    }
}
