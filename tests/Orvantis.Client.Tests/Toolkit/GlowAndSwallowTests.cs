/*
 * Covers three visual helpers of the toolkit on a headless client: the pulsing guide outline, the
 * backdrop that stops clicks, and the drawn icons. The outline and backdrop tests change state,
 * run frames and then read the components or the click count, since the effect shows only after a
 * frame. The icon test needs no client: it rasterises the markup and counts pixels.
 */
using System.Numerics;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.Toolkit;

public class GlowAndSwallowTests
{
    [Fact]
    public void GuideGlowMakesItsOutlineOnlyOnceLitAndPulsesWithTheGameClock()
    {
        using var kit = new Kit();
        var box = kit.Box("target", 100, 100, 80, 40);
        var glow = box.AddComponent<UiGuideGlow>();
        bool lit = false;
        // The glow asks this delegate again as frames run, so changing the local variable is
        // enough to switch it on and off.
        glow.lit = () => lit;
        kit.Host.Frames(3);
        Assert.Null(box.GetComponent<Outline>());

        lit = true;
        kit.Host.Frames(1);
        var outline = Assert.IsType<Outline>(glow.frame);
        Assert.Same(outline, box.GetComponent<Outline>());
        Assert.True(outline.Enabled);
        Assert.Equal(new Vector2(3, -3), outline.EffectDistance);
        for (int i = 0; i < 5; i++)
        {
            kit.Host.Frames(7);
            float t = (float)kit.Host.Engine.Time.Time;
            // The sine runs from -1 to 1, so alpha swings between 0.45 - 0.35 = 0.1 and 0.45 +
            // 0.35 = 0.8. Seven frames between samples catch different phases.
            Assert.Equal(0.45f + 0.35f * MathF.Sin(5 * t), outline.EffectColor.A, 4);
            Assert.InRange(outline.EffectColor.A, 0.1f - 1e-4f, 0.8f + 1e-4f);
            Assert.Equal(0.84f, outline.EffectColor.G, 4);
        }

        lit = false;
        kit.Host.Frames(1);
        Assert.False(outline.Enabled);
        lit = true;
        kit.Host.Frames(1);
        // Switching off only disables the outline; lighting up again must reuse it and not add a
        // second one.
        Assert.Same(outline, box.GetComponent<Outline>());
        Assert.True(outline.Enabled);
    }

    [Fact]
    public void ABackdropThatSwallowsClicksKeepsThemFromWhatIsBehindIt()
    {
        using var kit = new Kit();
        var col = kit.Column(300);
        int clicks = 0;
        var button = kit.Client.UiButton(col, "под завесой", () => clicks++);
        kit.Host.Frames(1);
        var p = button.Element.ScreenRect.Center;
        kit.Host.Click(p.X, p.Y);
        Assert.Equal(1, clicks);

        // Made after the button under the same canvas, so it lies on top. The second click goes to
        // the same point, and the count has to stay at 1.
        var backdrop = kit.Box("backdrop", 0, 0, 1280, 720);
        backdrop.AddComponent<UiSwallowClick>();
        kit.Host.Frames(1);
        kit.Host.Click(p.X, p.Y);
        Assert.Equal(1, clicks);
        Assert.True(kit.Client.UiUnderPointer());
    }

    [Fact]
    public void EveryDrawnGlyphPaintsAnIcon()
    {
        foreach (var (glyph, markup) in Клиент.UI_GLYPH_DRAWN)
        {
            var t = SvgIcons.Get(markup, 64);
            int inked = 0;
            // Pixels are four bytes each with alpha last, so the loop starts at 3 and steps by 4.
            for (int i = 3; i < t.Pixels.Length; i += 4) if (t.Pixels[i] > 128) inked++;
            Assert.True(inked > 100, $"{glyph} paints {inked} pixels");
            Assert.Equal(glyph, Клиент.GlyphOf(glyph + " слово"));
        }
    }
}
