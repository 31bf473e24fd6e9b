/*
 * Collects icon textures into one list, lays them out in a grid with a caption under each and
 * saves the result as a PNG. The list is in three sections, line glyphs, HUD icons and packaged
 * pictures, told apart only by the indexes lineIcons and pictures, so the order of adding matters.
 * Blit and Label both write through Over, which blends a single pixel and clips at the edges. The
 * test itself checks only that the textures exist and that a file of some size was written; the
 * look is for a person to judge.
 */
using Xunit;
using Orvantis.Engine.Media;
using LooksIcons = Orvantis.Looks.LooksIcons;
using Xunit.Abstractions;

namespace Orvantis.Client.Tests.Icons;

/// <summary>
/// Paints every button glyph, every HUD icon and the packaged pictures onto one sheet, for a
/// person to look at: icons-contact-sheet.png beside the test assembly.
/// </summary>
[Collection("icons")]
public class ContactSheetTests(ITestOutputHelper output)
{
    /// <summary>
    /// A cell holds a 64 pixel picture starting 8 from the top, so it ends at 72, and its caption
    /// starts at 76.
    /// </summary>
    private const int Cell = 96, Columns = 10, LabelSize = 11;
    private static readonly Color Panel = new(0.039f, 0.071f, 0.125f);
    private static readonly Color Ink = new(0.82f, 0.88f, 0.95f);

    [Fact]
    public void The_contact_sheet_shows_every_icon()
    {
        var tiles = new List<(string label, Texture texture, bool tint)>();
        foreach (var (glyph, markup) in Клиент.UI_GLYPH_DRAWN)
            tiles.Add((glyph, SvgIcons.Get(markup, 64), true));
        tiles.Add(("кольцо", SvgIcons.Get("<circle cx=\"8\" cy=\"8\" r=\"5.5\"/>", 64), true));
        tiles.Add(("замок", SvgIcons.Get("<rect x=\"3.5\" y=\"7\" width=\"9\" height=\"7\" rx=\"1.5\"/><path d=\"M5.5 7V5a2.5 2.5 0 0 1 5 0v2\"/>", 64), true));
        tiles.Add(("флаг", SvgIcons.Get("<path d=\"M4 14.5V2M4 2.6h8.5l-2.2 2.7 2.2 2.7H4\"/>", 64), true));
        // The count so far is the index where the next section begins, so glyphs must be added
        // above this line and HUD icons below it.
        int lineIcons = tiles.Count;
        foreach (string name in HudIconTests.Names)
            tiles.Add((name, Иконки.Взять(name), true));
        tiles.Add(("?", Иконки.Взять("?"), true));
        int pictures = tiles.Count;
        // The cache is static and may hold pictures from another test; clearing it makes them load
        // afresh here.
        LooksIcons.cache.Clear();
        foreach (string school in LooksIconsTests.Schools)
            tiles.Add((school, LooksIcons.Crest(school)!, false));
        tiles.Add(("fighters_tile", LooksIcons.FightersTile()!, false));
        tiles.Add(("ability_other", LooksIcons.FighterAbility("x", "")!, false));
        // The null-forgiving marks above check nothing at run time, so this is where a picture
        // that failed to load is reported, with the tiles still untouched.
        Assert.All(tiles, t => Assert.NotNull(t.texture));

        // each section starts a new row
        int Rows(int n) => (n + Columns - 1) / Columns;
        int rows = Rows(lineIcons) + Rows(pictures - lineIcons) + Rows(tiles.Count - pictures);
        var sheet = new ImageRgba(Columns * Cell, rows * Cell);
        for (int p = 0; p < sheet.Pixels.Length; p += 4)
        {
            // Alpha is set here once; Over never changes it, so the finished sheet is opaque.
            sheet.Pixels[p] = Panel.R8; sheet.Pixels[p + 1] = Panel.G8; sheet.Pixels[p + 2] = Panel.B8; sheet.Pixels[p + 3] = 255;
        }
        // The font is read from the source tree, so the test has to run inside a checkout of the
        // repository.
        var font = new FontFace(File.ReadAllBytes(Path.Combine(IconKit.RepositoryRoot(), "src", "Orvantis.Client", "Resources", "Fonts", "DejaVuSans.ttf")));

        int row = 0, col = 0, section = 0;
        for (int k = 0; k < tiles.Count; k++)
        {
            int s = k < lineIcons ? 0 : k < pictures ? 1 : 2;
            // Moves down only if the row has been started. After a full row the wrap below has
            // already advanced, and a second step would leave a blank row and outgrow the height
            // computed from Rows.
            if (s != section) { section = s; if (col != 0) row++; col = 0; }
            var (label, texture, tint) = tiles[k];
            int x0 = col * Cell, y0 = row * Cell;
            Blit(sheet, texture, x0 + (Cell - 64) / 2, y0 + 8, 64, tint ? Ink : Color.White);
            Label(sheet, font, label, x0 + 4, y0 + 76);
            if (++col == Columns) { col = 0; row++; }
        }

        string path = Path.Combine(AppContext.BaseDirectory, "icons-contact-sheet.png");
        File.WriteAllBytes(path, ImageCodec.EncodePng(sheet));
        output.WriteLine(path);
        Assert.True(new FileInfo(path).Length > 1000);
    }

    // Draws a texture (bottom row first) scaled to a square, tinted, over the sheet.
    private static void Blit(ImageRgba sheet, Texture t, int x0, int y0, int size, Color tint)
    {
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Picks the nearest source pixel. The row is flipped because the sheet starts at
                // the top: y = 0 reads row Height - 1. Multiplying before dividing keeps the
                // integer division from collapsing to 0.
                int sx = x * t.Width / size, sy = t.Height - 1 - y * t.Height / size;
                int si = (sy * t.Width + sx) * 4;
                Over(sheet, x0 + x, y0 + y, t.Pixels[si] / 255f * tint.R, t.Pixels[si + 1] / 255f * tint.G, t.Pixels[si + 2] / 255f * tint.B, t.Pixels[si + 3] / 255f);
            }
    }

    private static void Label(ImageRgba sheet, FontFace font, string text, int x, int y)
    {
        var atlas = font.AtSize(LabelSize);
        float pen = x;
        for (int i = 0; i < text.Length; i++)
        {
            // The index is passed by reference because a codepoint can take two chars of the
            // string.
            var g = atlas.Get(FontFace.NextCodepoint(text, ref i));
            for (int gy = 0; gy < (int)g.Source.Height; gy++)
                for (int gx = 0; gx < (int)g.Source.Width; gx++)
                {
                    // Glyph rectangles are measured from the top of the atlas, while its pixels
                    // start with the bottom row, so the row is flipped. Only alpha is read, as the
                    // glyph's coverage.
                    int ax = (int)g.Source.X + gx, ay = atlas.Texture.Height - 1 - ((int)g.Source.Y + gy);
                    float a = atlas.Texture.Pixels[(ay * atlas.Texture.Width + ax) * 4 + 3] / 255f;
                    Over(sheet, (int)(pen + g.OffsetX) + gx, y + (int)g.OffsetY + gy, 0.55f, 0.63f, 0.74f, a);
                }
            pen += g.Advance;
            // Tested after drawing, so a long caption is cut once the pen is past 84 pixels, near
            // the cell's right edge.
            if (pen > x + Cell - 12) break;
        }
    }

    /// <summary>
    /// Mixes the colour over what is there by its alpha: full red at 0.5 over a value of 10 gives
    /// 127.5 + 5, stored as 132. Inputs must lie within 0 to 1, or the cast to byte would not hold
    /// the result.
    /// </summary>
    private static void Over(ImageRgba sheet, int x, int y, float r, float g, float b, float a)
    {
        if (x < 0 || y < 0 || x >= sheet.Width || y >= sheet.Height || a <= 0f) return;
        int i = (y * sheet.Width + x) * 4;
        var px = sheet.Pixels;
        px[i] = (byte)(r * 255 * a + px[i] * (1 - a));
        px[i + 1] = (byte)(g * 255 * a + px[i + 1] * (1 - a));
        px[i + 2] = (byte)(b * 255 * a + px[i + 2] * (1 - a));
    }
}
