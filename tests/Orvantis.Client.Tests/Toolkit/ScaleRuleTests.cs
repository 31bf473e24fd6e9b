/*
 * Pins the rule for the interface scale: density / 160 on phones, otherwise height / 720 and not
 * below 1. The cases feed command line, screen height and reported density through Kit, then
 * compare UiDp with the scale of the canvas. UiDp follows the present screen, while the canvas
 * keeps the scale it was made with, so the two may part later.
 */
using Xunit;

namespace Orvantis.Client.Tests.Toolkit;

public class ScaleRuleTests
{
    [Theory]
    [InlineData("", 1080, 0f, 1.5f)]
    [InlineData("", 600, 0f, 1f)]
    [InlineData("", 720, 480f, 1f)]
    [InlineData("-phone", 1080, 480f, 3f)]
    [InlineData("-phone", 1080, 0f, 1.5f)]
    [InlineData("-phone", 600, 0f, 1f)]
    [InlineData("-phone -phone_dpi=320", 1080, 0f, 2f)]
    [InlineData("-phone -phone_dpi=320", 800, 480f, 2f)]
    [InlineData("-phone_dpi=320", 1080, 0f, 1.5f)]
    [InlineData("-phone -phone_dpi=+2.4e2", 720, 0f, 1.5f)]
    [InlineData("-phone -phone_dpi=много", 720, 240f, 1.5f)]
    [InlineData("-phone -phone_dpi=-160", 1440, 0f, 2f)]
    [InlineData("-phonex -phone_dpi=320", 720, 0f, 1f)]
    public void UiDpFollowsDensityOnPhonesAndHeightElsewhere(string args, int height, float dpi, float dp)
    {
        using var kit = new Kit(1280, height, args.Split(' ', StringSplitOptions.RemoveEmptyEntries), dpi);
        // A usable -phone_dpi beats the reported density: 320 / 160 = 2 despite 480. An unreadable
        // one falls back to that density, 240 / 160 = 1.5, and a negative one with no density to
        // the height, 1440 / 720 = 2. Without -phone the density argument has no effect.
        Assert.Equal(dp, kit.Client.UiDp(), 4);
        // The canvas takes the same scale once, at its making.
        Assert.Equal(dp, kit.Canvas.ScaleFactor, 4);
        Assert.Equal(10, kit.Canvas.SortingOrder);
    }

    [Theory]
    [InlineData(10, 14)]
    [InlineData(12, 16)]
    [InlineData(13, 18)]
    [InlineData(14, 19)]
    [InlineData(15, 20)]
    [InlineData(30, 40)]
    [InlineData(0, 0)]
    public void UiPhonePxGrowsOnPhonesOnly(int px, int onPhone)
    {
        using var phone = new Kit(args: ["-phone"]);
        using var desk = new Kit();
        Assert.True(phone.Client.Phone);
        Assert.False(desk.Client.Phone);
        // The expected sizes are 4/3 of the desktop size, rounded up: 13 × 4 / 3 = 17.33 becomes
        // 18.
        Assert.Equal(onPhone, phone.Client.UiPhonePx(px));
        Assert.Equal(px, desk.Client.UiPhonePx(px));
    }

    [Fact]
    public void CanvasIsMadeOnceAndKeepsItsScaleWhenTheScreenGrows()
    {
        using var kit = new Kit(1280, 720);
        var canvas = kit.Canvas;
        kit.Host.Backend.ScreenHeight = 1440;
        // A second UiInit must leave the existing canvas alone, or whatever was built on it would
        // be orphaned.
        kit.Client.UiInit();
        Assert.Same(canvas, kit.Client.uiCanvas);
        Assert.Equal(1f, canvas.ScaleFactor);
        Assert.Equal(2f, kit.Client.UiDp());
        Assert.NotNull(kit.Client.uiFont);
    }
}
