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
