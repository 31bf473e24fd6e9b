/*
 * Checks how a leading glyph in a button text becomes a separate icon, how hash colours are
 * parsed, and what the generated textures contain. The glyph tests build a control, run a frame so
 * that layout and UiGlyph have placed the picture, and compare it with the text beside it. The
 * colour and texture tests call static methods of the client and need no host. Unreadable colours
 * are expected to give opaque white and not to throw.
 */
using System.Numerics;
using Orvantis.Engine.Backend;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.Toolkit;

public class GlyphAndColourTests
{
    [Theory]
    [InlineData("⚠ слово", "слово", true)]
    [InlineData("⚠слово", "⚠слово", false)]
    [InlineData("🧭 курс", "курс", true)]
    [InlineData("◎  цель", " цель", true)]
    [InlineData("слово ⚠ ", "слово ⚠ ", false)]
    [InlineData("", "", false)]
    public void AButtonShowsALeadingGlyphAndSpaceAsAnIconLeftOfTheWord(string text, string shown, bool icon)
    {
        using var kit = new Kit();
        var col = kit.Column(400);
        var b = kit.Client.UiButton(col, text, null, 240);
        kit.Host.Frames(1);
        var label = b.Element.Find("text")!.GetComponent<Text>()!;
        // Just one space is taken off with the glyph: two spaces after it leave one in front of
        // the word. Without a space after it, or with the glyph at the end, the text stays whole.
        Assert.Equal(shown, label.Value);
        var glyph = b.Element.GetComponent<UiGlyph>();
        Assert.Equal(icon, glyph != null);
        Assert.Equal(icon, b.Element.Find("glyph") != null);
        if (!icon) return;

        // Drawn: the icon's right edge is 4 units left of the centred word, 1.1 × 14 square, in the text's colour.
        var drawnText = kit.Host.Backend.Drawn.Last(d => d.Kind == DrawKind.Text && d.Text == shown);
        var pic = glyph!.pic!.Element.ScreenRect;
        Assert.Equal(15.4f, pic.Width, 3);
        Assert.Equal(15.4f, pic.Height, 3);
        // The gap is 4 units, but the drawn bounds of the word may differ from its measured width
        // by a fraction, hence the range of 3 to 5.
        Assert.InRange(drawnText.Bounds.X - pic.XMax, 3f, 5f);
        Assert.Equal(label.Color, glyph.pic.Color);
        Assert.Equal(b.Element.ScreenRect.Center.Y, pic.Center.Y, 2);
    }

    [Theory]
    // Wider than its rectangle: the icon keeps to the rectangle's edge.
    [InlineData("очень длинная надпись кнопки", 40f)]
    [InlineData("до", 40f)]
    [InlineData("до", 200f)]
    public void GlyphPlacementUsesTheShorterOfPreferredAndRectangleWidth(string words, float rectWidth)
    {
        using var kit = new Kit();
        // The text is inset by 6 on both sides, so 12 extra units leave it exactly rectWidth wide.
        var holder = kit.Box("holder", 100, 100, rectWidth + 12, 48);
        var text = kit.Client.UiText(holder, words);
        text.Alignment = TextAnchor.MiddleCenter;
        text.Element.Stretch(6, 6, 0, 0);
        var glyph = holder.AddComponent<UiGlyph>();
        glyph.Set(text, Texture.White);
        kit.Host.Frames(1);
        float preferred = text.PreferredWidth;
        // The offset is measured from the centre: half the visible word, then a gap of 4. A word
        // wider than a 40-unit rectangle gives -0.5 × 40 - 4 = -24.
        float want = -0.5f * MathF.Min(preferred, rectWidth) - 4;
        Assert.Equal(want, glyph.pic!.Element.AnchoredPosition.X, 3);
        // Colour and size follow the text as it changes.
        text.Color = new Color(1, 0, 0);
        text.FontSize = 20;
        kit.Host.Frames(1);
        Assert.Equal(new Color(1, 0, 0), glyph.pic.Color);
        // The icon is 1.1 times the font size: 1.1 × 20 = 22.
        Assert.Equal(22, glyph.pic.Element.SizeDelta.X, 3);
    }

    [Theory]
    [InlineData("#ffd54f", 1f, 0.835f, 0.31f, 1f)]
    [InlineData("#FFD54F", 1f, 0.835f, 0.31f, 1f)]
    [InlineData("#5f7a99", 0.373f, 0.478f, 0.6f, 1f)]
    [InlineData("#ffd54f80", 1f, 0.835f, 0.31f, 0.502f)]
    [InlineData("#f00", 1f, 0f, 0f, 1f)]
    [InlineData("#f008", 1f, 0f, 0f, 0.533f)]
    [InlineData("ffd54f", 1f, 1f, 1f, 1f)]
    [InlineData(null, 1f, 1f, 1f, 1f)]
    [InlineData("", 1f, 1f, 1f, 1f)]
    [InlineData("#", 1f, 1f, 1f, 1f)]
    [InlineData("#12345", 1f, 1f, 1f, 1f)]
    [InlineData("#1234567", 1f, 1f, 1f, 1f)]
    [InlineData("#gg0000", 1f, 1f, 1f, 1f)]
    [InlineData(" #000000", 1f, 1f, 1f, 1f)]
    [InlineData("#000000 ", 1f, 1f, 1f, 1f)]
    [InlineData("#+00000", 1f, 1f, 1f, 1f)]
    [InlineData("red", 1f, 1f, 1f, 1f)]
    public void UiHexReadsTheHashFormsAndNothingElse(string? hex, float r, float g, float b, float a)
    {
        var c = Клиент.UiHex(hex);
        // The tolerance covers expected values rounded to three places: d5 is 213, and 213 / 255 =
        // 0.8353 against 0.835. Short forms double each digit, so the last 8 of "#f008" reads as
        // 88, or 136 / 255 = 0.533.
        Assert.Equal(r, c.R, 0.003);
        Assert.Equal(g, c.G, 0.003);
        Assert.Equal(b, c.B, 0.003);
        Assert.Equal(a, c.A, 0.003);
    }

    [Fact]
    public void HexAndTheGeneratedTextures()
    {
        Assert.Equal(new Color(1, 0xd5 / 255f, 0x4f / 255f, 1), Клиент.Hex(0xffd54f));
        var disc = Клиент.МягкийКругТекс();
        // The disc is made once and shared, so a caller that changed its pixels would change them
        // for the other users too.
        Assert.Same(disc, Клиент.МягкийКругТекс());
        Assert.Equal(64, disc.Width);
        Assert.False(disc.Mipmaps);
        // Rows of 64 pixels, four bytes a pixel, alpha in the fourth byte.
        byte Alpha(int row, int col) => disc.Pixels[(row * 64 + col) * 4 + 3];
        Assert.Equal(255, Alpha(32, 32));
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(32, 0));
        // Half way out: (1 − 0.5)² of full.
        Assert.Equal(64, Alpha(32, 48));
        // Only alpha falls off towards the edge; the red byte is still full on a pixel that is
        // nearly transparent.
        Assert.Equal(255, disc.Pixels[(10 * 64 + 20) * 4]);

        var plain = Клиент.Однотон(new Color(1, 0, 0, 0.5f));
        // Unlike the disc, a plain texture is new on each call, even for an equal colour.
        Assert.NotSame(plain, Клиент.Однотон(new Color(1, 0, 0, 0.5f)));
        Assert.Equal(2, plain.Width);
        // Bytes 12 to 15 are the last of the four pixels; alpha 0.5 × 255 = 127.5 rounds up to
        // 128.
        Assert.Equal(new byte[] { 255, 0, 0, 128 }, plain.Pixels[12..16]);
    }
}
