using System.Numerics;
using Orvantis.Engine.Media;
using Orvantis.Engine.Storage;
using Orvantis.StandIn.World;
using Xunit;
using static Orvantis.E2E.RealInput;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>
/// The system map and the directional scanner under real input against the stand-in: M opens the
/// map, the wheel zooms in, a planet's menu, a double click that warps, V scanning, and the
/// scanner's cone on the map following the pointer until a click fixes it.
/// </summary>
public class SystemMapWindowTests
{
    private const int W = 1280, H = 800;

    private static bool Green(Color c) => c.G8 > c.R8 + 40 && c.G8 > c.B8 + 40;

    /// <summary>Pixels the cone's pale blue fill turned bluer than the same map without it.</summary>
    private static int Beam(ImageRgba img, ImageRgba bare, Rect area) =>
        Count(img, area.X, area.Y, area.Width, area.Height, (x, y, c) => c.B8 - bare.GetPixel(x, y).B8 > 15);

    private static bool ButtonFace(Color c) =>
        Math.Abs(c.R8 - 23) < 7 && Math.Abs(c.G8 - 41) < 7 && Math.Abs(c.B8 - 66) < 7
        || Math.Abs(c.R8 - 41) < 7 && Math.Abs(c.G8 - 77) < 7 && Math.Abs(c.B8 - 117) < 7;

    /// <summary>The middle of the pixels that match within an area, or nothing when too few do.</summary>
    private static Vector2? Blob(ImageRgba img, Rect area, Func<Color, bool> match)
    {
        var sum = Vector2.Zero;
        int n = 0;
        Count(img, area.X, area.Y, area.Width, area.Height, (x, y, c) =>
        {
            if (!match(c)) return false;
            sum += new Vector2(x, y);
            n++;
            return true;
        });
        return n >= 40 ? sum / n : null;
    }

    /// <summary>The buttons a row of the retained window shows, left to right: runs of button face along a line.</summary>
    private static List<(int From, int To)> Buttons(ImageRgba img, int y, int x0, int x1)
    {
        var runs = new List<(int, int)>();
        int start = -1;
        for (int x = x0; x <= x1; x++)
        {
            bool face = x < x1 && ButtonFace(img.GetPixel(x, y));
            if (face && start < 0) start = x;
            if (!face && start >= 0)
            {
                if (x - start > 20) runs.Add((start, x - 1));
                start = -1;
            }
        }
        return runs;
    }

    [Fact]
    public async Task TheMapZoomsOpensAPlanetsMenuWarpsAndTheScannerScansAndLaysItsBeam()
    {
        await using var s = await ClientSession.StartAsync();
        string shots = Path.Combine(s.DataFolder, "снимки");
        var prefs = new PreferenceStore(Path.Combine(s.DataFolder, "prefs.json"));
        prefs.SetInt("ui_overview_open", 0);
        // The scanner's window sits low at the left, away from the ship and the places clicked on the map.
        prefs.SetFloat("ui_dscan_x", 10);
        prefs.SetFloat("ui_dscan_y", -250);
        prefs.Flush();

        var station = (X: 14034.0, Y: -6022.0);
        void Still()
        {
            lock (s.Server.World.Gate)
            {
                var own = s.Server.World.Join(s.Pid, "пилот", "Кордонская");
                (own.X, own.Y, own.Speed, own.Goal, own.Docked) = (station.X, station.Y, 0, Goal.None, "");
            }
        }
        Still();
        // The map's fit at zoom 1: the farthest place 1.15 times beyond the short half-side less 70.
        double far;
        lock (s.Server.World.Gate) far = s.Server.World.Places.Max(p => Math.Sqrt(p.X * p.X + p.Y * p.Y));
        double m = (Math.Min(W, H) * 0.5 - 70) / (far * 1.15);
        var centre = new Vector2(W / 2f, H / 2f);
        Vector2 OnMap(double x, double y) => centre + new Vector2((float)(x * m), (float)(y * m));
        var fourth = OnMap(31000, 22000);
        var ship = OnMap(station.X, station.Y);

        using var client = s.StartClient();
        await Live(s, client, shots);

        await Key("m");
        var bare = await ShotWhen(shots, "карта-1-открыта", img =>
        {
            var star = img.GetPixel((int)centre.X, (int)centre.Y);
            Assert.True(star.R8 > 200 && star.G8 > 180, $"the star at the middle: {star}");
            Assert.True(Blob(img, new Rect(fourth.X - 12, fourth.Y - 12, 24, 24), Green) != null, $"Ардена IV's disc at {fourth}");
            Assert.True(Bright(img, 20, 600, 200, 150) < 5, "the map's dark cover over the view");
        }, client);

        await Wheel(1100, 150, -5);
        var zoomed = await ShotWhen(shots, "карта-2-зум", img =>
        {
            Assert.True(Blob(img, new Rect(fourth.X - 8, fourth.Y - 8, 16, 16), Green) == null, "Ардена IV has left its place");
            Assert.True(Blob(img, new Rect(fourth.X + 20, fourth.Y + 14, 160, 120), Green) != null, "Ардена IV farther out");
        }, client);
        var third = Blob(zoomed, new Rect(200, 120, 300, 200), Green)!.Value;
        var fourthNow = Blob(zoomed, new Rect(fourth.X + 20, fourth.Y + 14, 160, 120), Green)!.Value;

        // A planet's menu at the pointer: far away, three rows (land, align, warp).
        await Click(third.X, third.Y, 3);
        await ShotWhen(shots, "карта-3-меню", img =>
        {
            for (int i = 0; i < 3; i++)
                Assert.True(Lit(img, third.X + 8, third.Y + 28 + 24 * i, 190, 22) > 15, $"row {i} of the planet's menu");
        }, client);
        await Click(1100, 720, 3);

        // A double click on the far planet warps there; two clicks must fall within 0.4 s of the
        // client's clock, which a stalled frame can stretch: tried again.
        bool warped = false;
        for (int attempt = 0; attempt < 6 && !warped; attempt++)
        {
            int mark = s.Server.Requests.Count;
            await Move(fourthNow.X, fourthNow.Y);
            await Xdo("mousedown", "1");
            await Task.Delay(90);
            await Xdo("mouseup", "1");
            await Task.Delay(60);
            await Xdo("mousedown", "1");
            await Task.Delay(90);
            await Xdo("mouseup", "1");
            try
            {
                await Until(() => s.Server.Requests.Skip(mark).Any(r => r.Path == "/api/warp" && r.Body.Contains("Ардена IV")), 3, client);
                warped = true;
            }
            catch (Xunit.Sdk.XunitException) when (!client.Process.HasExited) { }
        }
        Assert.True(warped, "no double click sent the warp");
        await Until(() =>
        {
            lock (s.Server.World.Gate) return s.Server.World.ShipOf(s.Pid)!.Goal is Goal.Warp or Goal.Align;
        }, 10, client);
        await Shot(shots, "карта-4-варп");
        Still();

        // V over space opens the scanner and scans all around.
        await Key("m");
        int scanned = s.Server.Requests.Count;
        await Key("v");
        await Until(() => s.Server.Requests.Skip(scanned).Any(r => r.Path == "/api/dscan"), 30, client);
        var window = await ShotWhen(shots, "сканер-5-итог", img =>
        {
            Assert.True(Lit(img, 20, 530, 500, 240) > 400, "the found rows");
            Assert.True(Buttons(img, 450, 20, 600).Count == 7, "seven cone buttons");
        }, client);

        // A 60° cone, then the beam: the map opens with the cone following the pointer, up and to the right of the ship.
        await Key("space");
        var cone = Buttons(window, 450, 20, 600)[3];
        await Click((cone.From + cone.To) / 2f, 460);
        await Click(150, 411);
        var upRight = ship + new Vector2(150, -150);
        var downRight = ship + new Vector2(150, 150);
        // Between the ship and the pointer, and as far the other way; the map is at zoom 1 again, as in the first picture.
        var along = new Rect(upRight.X - 60, upRight.Y + 20, 40, 40);
        var across = new Rect(downRight.X - 60, downRight.Y - 60, 40, 40);
        await Move(upRight.X, upRight.Y);
        await ShotWhen(shots, "луч-6-следит", img =>
        {
            Assert.True(Beam(img, bare, along) > 800, "the cone towards the pointer");
            Assert.True(Beam(img, bare, across) < 100, "no cone the other way");
        }, client);

        // A click on empty map space fixes the heading: the pointer moved away no longer turns the cone.
        await Click(upRight.X, upRight.Y);
        await Move(downRight.X, downRight.Y);
        await Task.Delay(600);
        await ShotWhen(shots, "луч-7-закреплён", img =>
        {
            Assert.True(Beam(img, bare, along) > 800, "the cone stays where it was fixed");
            Assert.True(Beam(img, bare, across) < 100, "the cone did not follow");
        }, client);
    }
}
