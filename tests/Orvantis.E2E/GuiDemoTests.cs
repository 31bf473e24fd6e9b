/*
 * Runs a GUI demo program as a child process at scale 1 and again at scale 2, and checks the
 * pictures it leaves behind. Each run writes a PNG and a JSON file into one temporary folder, and
 * the scale in their names keeps the two runs apart. The JSON gives the window rectangles, which
 * tell the test where to sample the PNG for window, backdrop and text. The last checks compare the
 * two runs with each other, so both must finish first.
 */
using System.Text.Json;
using Orvantis.Engine.Media;
using Xunit;

namespace Orvantis.E2E;

public class GuiDemoTests
{
    /// <summary>
    /// Windows keeps the order of the JSON, front window first; the covering checks depend on it.
    /// </summary>
    private sealed record Shot(ImageRgba Image, List<(int Id, Rect Rect)> Windows, bool Typing);

    [Fact]
    public async Task ThreeOverlappingWindowsDrawInZOrderAtScalesOneAndTwo()
    {
        string dir = Path.Combine(Path.GetTempPath(), "orvantis-gui-" + Guid.NewGuid().ToString("N"));
        try
        {
            var one = await Run(dir, 1);
            var two = await Run(dir, 2);
            foreach (var shot in new[] { one, two })
            {
                Assert.True(shot.Typing, "the message field has the keyboard");
                Assert.Equal([103, 102, 101], shot.Windows.Select(w => w.Id));
                for (int i = 0; i < shot.Windows.Count; i++)
                {
                    var r = shot.Windows[i].Rect;
                    // Empty for the front window, so its first probed point is taken.
                    var front = shot.Windows.Take(i).Select(w => w.Rect).ToList();
                    // A point of the window that no window in front covers shows the dark window, not the backdrop.
                    var p = FreePoint(r, front);
                    Assert.True(Luma(shot.Image.GetPixel(p.X, p.Y)) < 40, $"window {shot.Windows[i].Id} at {p}");
                    var o = OutsidePoint(r, shot.Windows.Select(w => w.Rect).ToList());
                    // Window below 40 and backdrop above 55 leave a gap, so one brightness cannot
                    // pass as both.
                    Assert.True(Luma(shot.Image.GetPixel(o.X, o.Y)) > 55, $"the backdrop beside window {shot.Windows[i].Id} at {o}");
                }
                // The front window's title is drawn over the one behind it.
                var target = shot.Windows[0].Rect;
                // The strip grows with the window: 24 pixels high at a width of 250, 48 at 500.
                Assert.True(Bright(shot.Image, target.X, target.Y, target.XMax, target.Y + 24 * (target.Width / 250)) > 15, "title of the front window");
            }
            // Twice the scale: every window twice as large, and its text too.
            for (int i = 0; i < 3; i++)
                Assert.Equal(one.Windows[i].Rect with { X = one.Windows[i].Rect.X * 2, Y = one.Windows[i].Rect.Y * 2, Width = one.Windows[i].Rect.Width * 2, Height = one.Windows[i].Rect.Height * 2 }, two.Windows[i].Rect);
            var w1 = one.Windows[2].Rect;
            var w2 = two.Windows[2].Rect;
            int small = Bright(one.Image, w1.X, w1.Y + 24, w1.X + 190, w1.Y + 110);
            // Every offset is doubled, so the area is four times as large. Asking for only 2.5
            // times the bright pixels leaves room for differences in glyph edges: 200 at scale 1
            // needs more than 500 here.
            int large = Bright(two.Image, w2.X, w2.Y + 48, w2.X + 380, w2.Y + 220);
            Assert.True(small > 150 && large > 2.5 * small, $"text pixels {small} at scale 1, {large} at scale 2");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    private static async Task<Shot> Run(string dir, int scale)
    {
        var run = await ChildProcess.RunAsync(ChildProcess.Program("tests/Orvantis.E2E.GuiDemo", "Orvantis.E2E.GuiDemo"), ["--out=" + dir, "--scale=" + scale]);
        Assert.True(run.ExitCode == 0, run.Output);
        var image = ImageCodec.Decode(File.ReadAllBytes(Path.Combine(dir, $"gui-{scale}.png")));
        using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, $"gui-{scale}.json")));
        // The list is built before the method returns, because the elements cannot be read once
        // the document is disposed.
        var windows = json.RootElement.GetProperty("windows").EnumerateArray().Select(w =>
        {
            var a = w.GetProperty("rect").EnumerateArray().Select(e => e.GetSingle()).ToArray();
            return (w.GetProperty("id").GetInt32(), new Rect(a[0], a[1], a[2], a[3]));
        }).ToList();
        return new Shot(image, windows, json.RootElement.GetProperty("typing").GetBoolean());
    }

    private static (int X, int Y) FreePoint(Rect r, List<Rect> front)
    {
        // Searches from the bottom row upwards, at least 8 pixels inside the edges, so the title
        // strip comes last.
        for (float y = r.YMax - 8; y > r.Y + 8; y -= 4)
        for (float x = r.X + 8; x < r.XMax - 8; x += 4)
            if (!front.Any(f => f.Contains(new System.Numerics.Vector2(x, y)))) return ((int)x, (int)y);
        throw new InvalidOperationException($"window {r} is covered everywhere");
    }

    private static (int X, int Y) OutsidePoint(Rect r, List<Rect> all)
    {
        (float, float)[] near = [(r.X - 3, r.YMax - 3), (r.XMax + 3, r.Y + 3), (r.X + 3, r.YMax + 3), (r.XMax - 3, r.Y - 3), (r.XMax + 3, r.YMax - 3)];
        // Each candidate lies 3 pixels outside one edge; a neighbouring window may cover some, so
        // the first uncovered one wins.
        foreach (var (x, y) in near)
            if (!all.Any(w => w.Contains(new System.Numerics.Vector2(x, y)))) return ((int)x, (int)y);
        throw new InvalidOperationException($"no backdrop next to {r}");
    }

    /// <summary>
    /// The weights add up to 1, so results run from 0 to 255.
    /// </summary>
    private static float Luma(Color c) => 0.3f * c.R8 + 0.59f * c.G8 + 0.11f * c.B8;

    private static int Bright(ImageRgba img, float x0, float y0, float x1, float y1)
    {
        int n = 0;
        // Clamped to the picture, with right and bottom edges excluded; an area wholly outside
        // counts 0.
        for (int y = Math.Max(0, (int)y0); y < Math.Min(img.Height, (int)y1); y++)
        for (int x = Math.Max(0, (int)x0); x < Math.Min(img.Width, (int)x1); x++)
            if (Luma(img.GetPixel(x, y)) > 150) n++;
        return n;
    }
}
