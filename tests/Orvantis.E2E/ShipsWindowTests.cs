using System.Diagnostics;
using System.Globalization;
using Orvantis.Engine.Media;
using Orvantis.Engine.Storage;
using Orvantis.StandIn.World;
using Xunit;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>
/// The client against the stand-in, photographing itself with its harness: the site by the station
/// at the normal zoom, zoomed out and zoomed in with the wheel: ships with labels and bars, a wing of
/// drones, the abandoned ship, the belt with its spinning rocks, wrecks and the bookmarks.
/// </summary>
public class ShipsWindowTests
{
    private const int W = 1280, H = 800;

    [Fact]
    public async Task TheSiteByTheStationWithShipsRocksWrecksAndBookmarksFromFarAndClose()
    {
        await using var s = await ClientSession.StartAsync();
        string shots = Path.Combine(s.DataFolder, "снимки");
        // The bookmarks window open in a corner: the bookmarks are fetched while it is open.
        var prefs = new PreferenceStore(Path.Combine(s.DataFolder, "prefs.json"));
        prefs.SetFloat("окно_закладки_x", 960);
        prefs.SetFloat("окно_закладки_y", 600);
        prefs.SetFloat("окно_закладки_w", 300);
        prefs.SetFloat("окно_закладки_h", 160);
        prefs.SetInt("окно_закладки_о", 1);
        prefs.Flush();

        using var client = s.StartClient("-снимки=" + shots, "-снимков=3", "-каждые=7", "-выйти_после_снимков");
        string Shot(int n) => Path.Combine(shots, $"кадр{n:00}.png");
        await Until(() => File.Exists(Shot(0)), 60, client);
        // The site as it was when the first picture was taken: the own ship sits still by the station.
        (double X, double Y) me, derelict, mark;
        List<(double X, double Y)> wrecks;
        lock (s.Server.World.Gate)
        {
            var w = s.Server.World;
            var own = w.Ships.First(x => x.Key == s.Pid);
            me = (own.X, own.Y);
            derelict = (w.Derelicts[0].X, w.Derelicts[0].Y);
            var m = w.Marks.First(x => x.Name == "Тихая заводь");
            mark = (m.X, m.Y);
            wrecks = w.Wrecks.Select(x => (x.X, x.Y)).ToList();
        }

        string window = (await Run("xdotool", "search", "--name", "Орвантис")).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        // Out over the scene, away from the windows: eight notches back, then eighteen in.
        await Run("xdotool", "mousemove", "--window", window, "700", "330");
        await Run("xdotool", "click", "--repeat", "8", "--delay", "60", "5");
        await Until(() => File.Exists(Shot(1)), 30, client);
        await Run("xdotool", "click", "--repeat", "18", "--delay", "60", "4");
        await Until(() => client.Process.HasExited, 40, client);
        Assert.True(client.Process.ExitCode == 0, client.Output);
        Keep(shots, "корабли-");

        var normal = ImageCodec.Decode(File.ReadAllBytes(Shot(0)));
        var far = ImageCodec.Decode(File.ReadAllBytes(Shot(1)));
        var close = ImageCodec.Decode(File.ReadAllBytes(Shot(2)));
        Assert.Equal((W, H), (normal.Width, normal.Height));

        // At the normal zoom (26, leaning 11.67°) a world point lands at a known pixel.
        (float X, float Y) At((double X, double Y) p, float z = 0)
        {
            const float size = 26, lean = 30 - 30 * 22 / 36f;
            float k = H / (2 * size);
            float sx = (float)(p.X - me.X), sy = -(float)(p.Y - me.Y);
            float v = sy * MathF.Cos(lean * MathF.PI / 180) - z * MathF.Sin(lean * MathF.PI / 180);
            return (W / 2 + sx * k, H / 2 - v * k);
        }

        // The own ship's sprite at the centre, its light label below it.
        Assert.True(Lit(normal, W / 2 - 20, H / 2 - 20, 40, 40) > 80, "the own ship at the centre");
        var label = At(me);
        Assert.True(Bright(normal, label.X - 60, label.Y + 24, 120, 18) > 40, "the own ship's label");
        // The gold ring of the bookmark, its name under it.
        var ring = At(mark, 3);
        Assert.True(Gold(normal, ring.X - 14, ring.Y - 14, 28, 28) > 25, $"the bookmark ring at {ring}");
        Assert.True(Gold(normal, ring.X - 70, ring.Y + 12, 140, 22) > 25, "the bookmark's name");
        // "Сокол (брошен)": no picture of its own, only its label.
        var d = At(derelict);
        Assert.True(Bright(normal, d.X - 70, d.Y + 22, 140, 20) > 40, $"the abandoned ship's label at {d}");
        // The wrecks in the open part of the view (the overview window covers the right): their pictures.
        foreach (var wreck in wrecks)
        {
            var wr = At(wreck, 2);
            if (wr.X < 20 || wr.X > 830 || wr.Y < 90 || wr.Y > 760) continue;
            Assert.True(Lit(normal, wr.X - 10, wr.Y - 10, 20, 20) > 30, $"the wreck at {wr}");
        }

        // Zoomed out the same scene is smaller: less of the screen is lit by sprites than close in.
        int litFar = Lit(far, 0, 0, W, H), litClose = Lit(close, 0, 0, W, H);
        Assert.True(litClose > litFar, $"close in {litClose} lit pixels, far {litFar}");
        // Close in the own ship fills the middle of the screen.
        Assert.True(Lit(close, W / 2 - 60, H / 2 - 60, 120, 120) > Lit(normal, W / 2 - 60, H / 2 - 60, 120, 120) * 2, "the own ship grows close in");
    }

    private static int Lit(ImageRgba img, float x, float y, float w, float h) =>
        Count(img, x, y, w, h, c => c.R8 + c.G8 + c.B8 > 3 * 70);

    private static int Bright(ImageRgba img, float x, float y, float w, float h) =>
        Count(img, x, y, w, h, c => c.R8 > 150 && c.G8 > 150 && c.B8 > 170);

    private static int Gold(ImageRgba img, float x, float y, float w, float h) =>
        Count(img, x, y, w, h, c => c.R8 > 150 && c.G8 > 100 && c.B8 < c.G8 - 40);

    private static int Count(ImageRgba img, float x, float y, float w, float h, Func<Color, bool> match)
    {
        int n = 0;
        for (int yy = Math.Max(0, (int)y); yy < Math.Min(img.Height, (int)(y + h)); yy++)
        for (int xx = Math.Max(0, (int)x); xx < Math.Min(img.Width, (int)(x + w)); xx++)
            if (match(img.GetPixel(xx, yy))) n++;
        return n;
    }
}
