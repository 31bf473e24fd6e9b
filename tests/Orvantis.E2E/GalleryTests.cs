/*
 * Runs the gallery demo at desktop and phone scale and compares its two screenshots with the
 * layout it writes as JSON. The layout's rectangles are in screen pixels and tell the test where
 * to sample, while sizes expected in design units are multiplied by the scale. Near and Far
 * compare one pixel with a palette colour, and Count, Bright and Dim count matching pixels inside
 * a rectangle to show that text or an icon was drawn.
 */
using System.Text.Json;
using Orvantis.Engine.Media;
using Xunit;

namespace Orvantis.E2E;

/// <summary>The client's builders on a real window, at desktop and phone scale.</summary>
public class GalleryTests
{
    /// <summary>
    /// Expected colours in 0 to 255 channels. Near and Far allow a difference of 3 a channel, so a
    /// change to the client's palette beyond that must be repeated here.
    /// </summary>
    private static readonly (int R, int G, int B) Button = (23, 41, 66);
    private static readonly (int R, int G, int B) ButtonOn = (41, 77, 117);
    private static readonly (int R, int G, int B) InputBack = (5, 10, 18);
    private static readonly (int R, int G, int B) Rule = (19, 34, 56);
    private static readonly (int R, int G, int B) RowLit = (16, 29, 49);
    private static readonly (int R, int G, int B) Gold = (255, 213, 79);
    private static readonly (int R, int G, int B) Text = (209, 224, 242);

    /// <summary>
    /// The second value is pixels per design unit: a 48 unit control is about 53.3 pixels high on
    /// the desktop and 96 on the phone.
    /// </summary>
    [Theory]
    [InlineData(false, 800 / 720f)]
    [InlineData(true, 2f)]
    public async Task GalleryOfBuildersDrawsAtItsScale(bool phone, float scale)
    {
        string dir = Path.Combine(Path.GetTempPath(), "orvantis-gallery-" + Guid.NewGuid().ToString("N"));
        try
        {
            string[] args = phone ? ["--out=" + dir, "-phone", "-phone_dpi=320"] : ["--out=" + dir];
            // The data folder lies inside the run's own folder, so both runs start without saved
            // data and the cleanup removes it too.
            var env = new Dictionary<string, string> { ["ORVANTIS_DATA"] = Path.Combine(dir, "data") };
            var run = await ChildProcess.RunAsync(ChildProcess.Program("tests/Orvantis.E2E.Gallery", "Orvantis.E2E.Gallery"), args, env: env);
            Assert.True(run.ExitCode == 0, run.Output);
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "layout.json")));
            var top = doc.RootElement.GetProperty("top");
            var table = doc.RootElement.GetProperty("table");
            var shot = ImageCodec.Decode(File.ReadAllBytes(Path.Combine(dir, "gallery.png")));
            var tableShot = ImageCodec.Decode(File.ReadAllBytes(Path.Combine(dir, "gallery-table.png")));
            // The window has the same size in both cases; only the scale differs.
            Assert.Equal((1280, 800), (shot.Width, shot.Height));
            Assert.Equal(scale, top.GetProperty("scale").GetSingle(), 3);

            // Tabs: 48 units high, the chosen one lit.
            var on = R(top, "tabOn");
            var off = R(top, "tabOff");
            Assert.Equal(48 * scale, on.Height, 1);
            // Three pixels in from the corner lies on the button's ground, clear of its edge and
            // its centred label.
            Near(ButtonOn, shot, (int)on.X + 3, (int)on.Y + 3);
            Near(Button, shot, (int)off.X + 3, (int)off.Y + 3);
            Assert.True(Bright(shot, on) > 40, "no label on the chosen tab");

            // The glyph button: the icon drawn 4 units left of the centred word, nothing between them.
            var icon = R(top, "glyphIcon");
            var words = R(top, "glyphText");
            // The words' width comes in design units, unlike the rectangles, so it is scaled first
            // and then capped at the space the text has. Centred words begin half that width left
            // of the middle: centre 100 and width 60 start at 70.
            float shown = MathF.Min(top.GetProperty("glyphWords").GetSingle() * scale, words.Width);
            float wordStart = words.Center.X - shown / 2;
            Assert.Equal(4 * scale, wordStart - icon.XMax, 1);
            Assert.Equal(15.4f * scale, icon.Height, 1);
            Assert.True(Bright(shot, icon) > 6 * scale, "the warning icon is not drawn");
            // The strip between icon and word is narrowed by a pixel on each side, so soft edges
            // of either do not count as something drawn in the gap.
            Assert.Equal(0, Bright(shot, new Rect(icon.XMax + 1, icon.Y, wordStart - icon.XMax - 2, icon.Height)));
            Assert.False(top.GetProperty("plainGlyphHasIcon").GetBoolean());

            // Inputs: their ground, a typed name and a hint.
            var name = R(top, "name");
            Assert.Equal(48 * scale, name.Height, 1);
            Near(InputBack, shot, (int)name.XMax - 3, (int)name.Y + 3);
            Assert.True(Bright(shot, name) > 30);
            Assert.True(Dim(shot, R(top, "message")) > 30, "no hint in the empty field");

            // The slider stepped to 6.5: handle there, fill left of it, bare track right of it.
            Assert.Equal(6.5f, top.GetProperty("sliderValue").GetSingle());
            Assert.Equal("6,5", top.GetProperty("sliderText").GetString());
            var slider = R(top, "slider");
            var handle = R(top, "handle");
            // The value 6.5 must put the handle at 0.65 of the track: on a track 200 wide starting
            // at 100, its centre is at 230.
            Assert.Equal(slider.X + 0.65f * slider.Width, handle.Center.X, 1);
            Assert.Equal((phone ? 22 : 14) * scale, handle.Width, 1);
            Near(Text, shot, (int)handle.Center.X, (int)handle.Center.Y);
            // The track is sampled 10 units in from its left end and 10 units past the handle, far
            // enough to miss the handle itself.
            Near(ButtonOn, shot, (int)(slider.X + 10 * scale), (int)slider.Center.Y);
            Near(Button, shot, (int)(handle.XMax + 10 * scale), (int)slider.Center.Y);

            // The escaped name keeps the row at its normal height.
            Assert.True(R(top, "escaped").Height < 30 * scale);

            // The table, wheeled to its end: a gold heading, ruled lines, the hovered row lit.
            var pane = R(table, "pane");
            var rows = table.GetProperty("rows").EnumerateArray().Select(Rect4).ToList();
            Assert.Equal(8, rows.Count);
            // One pixel of slack absorbs rounding at the pane's lower edge.
            Assert.True(rows[^1].YMax <= pane.YMax + 1, "the last row is not in view");
            var head = R(table, "head");
            Assert.True(Count(tableShot, head, Gold) > 20, "no gold heading");
            Assert.Equal("Highlighted", table.GetProperty("hoverState").GetString());
            Near(RowLit, tableShot, (int)rows[2].X + 2, (int)rows[2].Y + 3);
            // The neighbouring row is the control: without it, a table with all rows lit would
            // pass.
            Far(RowLit, tableShot, (int)rows[3].X + 2, (int)rows[3].Y + 3);
            // Half a unit above the row's bottom edge falls within the rule: about 0.56 of a pixel
            // on the desktop, 1 on the phone.
            Near(Rule, tableShot, (int)rows[3].X + 10, (int)(rows[3].YMax - scale / 2));
            for (int i = 0; i < rows.Count; i++)
                Assert.True(Bright(tableShot, rows[i]) > 20, $"row {i} shows no text");
        }
        finally
        {
            // The folder may not exist if the demo failed early, and deleting it then would throw
            // over the real failure.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    private static Rect R(JsonElement e, string name) => Rect4(e.GetProperty(name));

    private static Rect Rect4(JsonElement e)
    {
        // The order is x, y, width, height; fewer than four numbers throw.
        var a = e.EnumerateArray().Select(x => x.GetSingle()).ToArray();
        return new Rect(a[0], a[1], a[2], a[3]);
    }

    private static void Near((int R, int G, int B) want, ImageRgba img, int x, int y)
    {
        var c = img.GetPixel(x, y);
        // All three channels must agree. For Button (23, 41, 66), the pixel (26, 38, 66) passes
        // and (27, 41, 66) fails.
        Assert.True(Math.Abs(c.R8 - want.R) <= 3 && Math.Abs(c.G8 - want.G) <= 3 && Math.Abs(c.B8 - want.B) <= 3,
            $"pixel ({x}, {y}) is ({c.R8}, {c.G8}, {c.B8}), expected {want}");
    }

    private static void Far((int R, int G, int B) want, ImageRgba img, int x, int y)
    {
        var c = img.GetPixel(x, y);
        // One channel off by more than 3 is enough to count as different.
        Assert.False(Math.Abs(c.R8 - want.R) <= 3 && Math.Abs(c.G8 - want.G) <= 3 && Math.Abs(c.B8 - want.B) <= 3,
            $"pixel ({x}, {y}) is lit like the hovered row");
    }

    private static int Count(ImageRgba img, Rect r, (int R, int G, int B) want, int tolerance = 40)
    {
        int n = 0;
        // The rectangle is clipped to the image and its right and bottom edges are left out, so
        // one wholly outside counts 0 instead of reading past the image.
        for (int y = Math.Max(0, (int)r.Y); y < Math.Min(img.Height, (int)r.YMax); y++)
        for (int x = Math.Max(0, (int)r.X); x < Math.Min(img.Width, (int)r.XMax); x++)
        {
            var c = img.GetPixel(x, y);
            // The wide tolerance takes in the softened edges of letters: for Gold, green may be
            // anything from 173 to 253.
            if (Math.Abs(c.R8 - want.R) <= tolerance && Math.Abs(c.G8 - want.G) <= tolerance && Math.Abs(c.B8 - want.B) <= tolerance) n++;
        }
        return n;
    }

    /// <summary>
    /// All three channels must pass 120. The button grounds stay below it, even ButtonOn with its
    /// blue of 117, so only the light text and icons count.
    /// </summary>
    private static int Bright(ImageRgba img, Rect r) => Where(img, r, c => c.R8 > 120 && c.G8 > 120 && c.B8 > 120);

    /// <summary>The hint's dim colour, well above the field's ground but not white.</summary>
    private static int Dim(ImageRgba img, Rect r) => Where(img, r, c => c.B8 > 80 && c.B8 < 200);

    private static int Where(ImageRgba img, Rect r, Func<Color, bool> test)
    {
        int n = 0;
        for (int y = Math.Max(0, (int)r.Y); y < Math.Min(img.Height, (int)r.YMax); y++)
        for (int x = Math.Max(0, (int)r.X); x < Math.Min(img.Width, (int)r.XMax); x++)
            if (test(img.GetPixel(x, y))) n++;
        return n;
    }
}
