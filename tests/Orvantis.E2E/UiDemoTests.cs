using System.Text.Json;
using Orvantis.Engine.Media;
using Xunit;

namespace Orvantis.E2E;

public class UiDemoTests
{
    private static readonly (int R, int G, int B) Button = (23, 41, 66);
    private static readonly (int R, int G, int B) Hovered = (30, 53, 86);
    private static readonly (int R, int G, int B) ButtonOn = (41, 77, 117);

    [Theory]
    [InlineData(false, 800 / 720f)]
    [InlineData(true, 2f)]
    public async Task DemoCanvasDrawsAtItsScaleWithHoverTintFieldsSliderAndScrolledList(bool phone, float scale)
    {
        string dir = Path.Combine(Path.GetTempPath(), "orvantis-ui-" + Guid.NewGuid().ToString("N"));
        try
        {
            string[] args = phone ? ["--out=" + dir, "-phone", "-phone_dpi=320"] : ["--out=" + dir];
            var run = await ChildProcess.RunAsync(ChildProcess.Program("tests/Orvantis.E2E.UiDemo", "Orvantis.E2E.UiDemo"), args);
            Assert.True(run.ExitCode == 0, run.Output);
            var shot = ImageCodec.Decode(File.ReadAllBytes(Path.Combine(dir, "ui.png")));
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "layout.json")));
            var root = doc.RootElement;
            Rect R(string name)
            {
                var a = root.GetProperty(name).EnumerateArray().Select(e => e.GetSingle()).ToArray();
                return new Rect(a[0], a[1], a[2], a[3]);
            }
            Assert.Equal(1280, shot.Width);
            Assert.Equal(800, shot.Height);
            Assert.Equal(scale, root.GetProperty("scale").GetSingle(), 3);

            // Sizes are units times the scale: a 48-unit button.
            var hovered = R("hovered");
            Assert.Equal(48 * scale, hovered.Height, 1);
            Assert.Equal("Highlighted", root.GetProperty("hoverState").GetString());
            Near(Hovered, shot, (int)hovered.X + 3, (int)hovered.Y + 3);
            var plain = R("plain");
            Near(Button, shot, (int)plain.X + 3, (int)plain.Y + 3);
            // Their labels are drawn, centred.
            Assert.True(Bright(shot, plain) > 40, "no label on the button");
            Assert.Equal(0, Bright(shot, new Rect(plain.X + 2, plain.Y + 2, 10 * scale, plain.Height - 4)));

            // The fields show their text (the password as asterisks).
            Assert.True(Bright(shot, R("email")) > 60);
            Assert.True(Bright(shot, R("password")) > 20);
            Assert.True(root.GetProperty("focused").GetBoolean());

            // The slider's fill is left of the handle, the bare track right of it.
            var fill = R("fill");
            var handle = R("handle");
            Near(ButtonOn, shot, (int)(fill.X + 4 * scale), (int)fill.Center.Y);
            Near(Button, shot, (int)(handle.XMax + 20 * scale), (int)fill.Center.Y);
            Assert.True(Bright(shot, new Rect(handle.X + 2, handle.Y + 2, handle.Width - 4, handle.Height - 4)) > handle.Width * handle.Height / 2);

            // The list was wheeled three notches and is clipped to its view.
            Assert.Equal(90, root.GetProperty("scrolled").GetSingle(), 1);
            var scroll = R("scroll");
            Assert.True(Bright(shot, scroll) > 500);
            Assert.Equal(0, Bright(shot, new Rect(scroll.X, scroll.YMax + 1, scroll.Width, 800 - scroll.YMax - 1)));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public async Task ExtrasScreenShowsFillsTurnFadeGridMeshBestFitAndDrawnGlyphs()
    {
        string dir = Path.Combine(Path.GetTempPath(), "orvantis-ui-extras-" + Guid.NewGuid().ToString("N"));
        try
        {
            var run = await ChildProcess.RunAsync(ChildProcess.Program("tests/Orvantis.E2E.UiDemo", "Orvantis.E2E.UiDemo"), ["--out=" + dir, "-extras"]);
            Assert.True(run.ExitCode == 0, run.Output);
            var shot = ImageCodec.Decode(File.ReadAllBytes(Path.Combine(dir, "extras.png")));
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "extras.json")));
            var root = doc.RootElement;
            Rect R(string name)
            {
                var a = root.GetProperty(name).EnumerateArray().Select(e => e.GetSingle()).ToArray();
                return new Rect(a[0], a[1], a[2], a[3]);
            }
            (int, int, int) back = (10, 18, 31), fill = (255, 153, 26);
            void At(string part, float fx, float fy, (int, int, int) want)
            {
                var r = R(part);
                Near(want, shot, (int)(r.X + fx * r.Width), (int)(r.Y + fy * r.Height));
            }

            // Fills: the quarter from the top clockwise is the top-right quadrant, half from the
            // bottom counter-clockwise the right half, the vertical ones their share from their edge.
            At("radial top cw quarter", 0.75f, 0.25f, fill);
            At("radial top cw quarter", 0.25f, 0.25f, back);
            At("radial top cw quarter", 0.75f, 0.75f, back);
            At("radial bottom ccw half", 0.75f, 0.5f, fill);
            At("radial bottom ccw half", 0.25f, 0.5f, back);
            At("vertical bottom", 0.5f, 0.85f, fill);
            At("vertical bottom", 0.5f, 0.5f, back);
            At("vertical top", 0.5f, 0.3f, fill);
            At("vertical top", 0.5f, 0.8f, back);
            At("textured half", 0.75f, 0.5f, (0, 0, 255));
            At("textured half", 0.25f, 0.5f, back);
            At("textured whole", 0.25f, 0.5f, (255, 0, 0));
            At("textured whole", 0.75f, 0.5f, (0, 0, 255));

            // The bar stands up on its pivot, half its length: above the pivot, not at its old ends.
            var bar = R("turned");
            Near((51, 230, 102), shot, (int)bar.Center.X, (int)(bar.Center.Y - bar.Width * 0.2f));
            Near(back, shot, (int)(bar.X + 6), (int)bar.Center.Y);
            Near(back, shot, (int)(bar.Center.X), (int)(bar.Center.Y - bar.Width * 0.3f));

            // The faded panel is half white over the ground, its red child half over the panel.
            At("faded", 0.05f, 0.1f, (132, 136, 143));
            At("faded child", 0.5f, 0.5f, (194, 68, 72));

            // Three columns, filled across and then down, each cell its colour.
            (int, int, int)[] cells = [(255, 0, 0), (0, 255, 0), (0, 0, 255), (255, 255, 0), (0, 255, 255), (255, 0, 255)];
            for (int i = 0; i < cells.Length; i++) At("cell " + i, 0.5f, 0.5f, cells[i]);
            Assert.Equal(R("cell 0").X, R("cell 3").X, 1);
            Assert.True(R("cell 3").Y > R("cell 0").YMax);

            // The mesh's corners keep their vertex colours; outside the triangle is the ground.
            var m = R("mesh");
            var red = shot.GetPixel((int)(m.X + 0.12f * m.Width), (int)(m.Y + 0.04f * m.Height));
            var green = shot.GetPixel((int)(m.X + 0.88f * m.Width), (int)(m.Y + 0.04f * m.Height));
            var blue = shot.GetPixel((int)(m.X + 0.5f * m.Width), (int)(m.Y + 0.9f * m.Height));
            Assert.True(red.R8 > 180 && red.G8 < 60 && red.B8 < 60, $"red corner {red}");
            Assert.True(green.G8 > 180 && green.R8 < 60 && green.B8 < 60, $"green corner {green}");
            Assert.True(blue.B8 > 180 && blue.R8 < 60 && blue.G8 < 60, $"blue tip {blue}");
            At("mesh", 0.08f, 0.9f, back);
            // A mesh larger than one batch is drawn whole, to its last strips, each in its colour.
            foreach (float fx in (float[])[0.02f, 0.3f, 0.49f])
                At("big mesh", fx, 0.5f, (0, 255, 0));
            foreach (float fx in (float[])[0.51f, 0.8f, 0.98f])
                At("big mesh", fx, 0.5f, (255, 0, 255));

            // The long label shrank into its box.
            float size = root.GetProperty("best fit size").GetSingle();
            Assert.InRange(size, 6, 23);
            var fit = R("best fit");
            Assert.True(Bright(shot, fit) > 30);
            Assert.Equal(0, Bright(shot, new Rect(fit.XMax + 2, fit.Y - 4, 120, fit.Height + 8)));

            // The four drawn glyphs show their icons, ink at the middle; the rocket, without one, an empty box.
            for (int i = 0; i < 4; i++)
            {
                var g = R("glyph " + i);
                Assert.True(Bright(shot, g) > 80, $"glyph {i} shows {Bright(shot, g)} bright pixels");
                Assert.True(Bright(shot, new Rect(g.Center.X - 2, g.Center.Y - 2, 5, 5)) > 3, $"glyph {i} has no ink at its middle");
            }
            var box = R("glyph 4");
            Assert.True(Bright(shot, box) > 60);
            Assert.Equal(0, Bright(shot, new Rect(box.Center.X - 3, box.Center.Y - 6, 7, 13)));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    private static void Near((int R, int G, int B) want, ImageRgba img, int x, int y)
    {
        var c = img.GetPixel(x, y);
        Assert.True(Math.Abs(c.R8 - want.R) <= 3 && Math.Abs(c.G8 - want.G) <= 3 && Math.Abs(c.B8 - want.B) <= 3,
            $"pixel ({x}, {y}) is ({c.R8}, {c.G8}, {c.B8}), expected {want}");
    }

    private static int Bright(ImageRgba img, Rect r)
    {
        int n = 0;
        for (int y = Math.Max(0, (int)r.Y); y < Math.Min(img.Height, (int)r.YMax); y++)
        for (int x = Math.Max(0, (int)r.X); x < Math.Min(img.Width, (int)r.XMax); x++)
        {
            var c = img.GetPixel(x, y);
            if (c.R8 > 120 && c.G8 > 120 && c.B8 > 120) n++;
        }
        return n;
    }
}
