using Orvantis.Engine.Media;
using Orvantis.Engine.Storage;
using Orvantis.StandIn.World;
using Xunit;
using static Orvantis.E2E.RealInput;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>
/// The client against the stand-in: the site by the station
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

        using var client = s.StartClient();
        await Live(s, client, shots);
        // The site as it is now: the own ship sits still by the station.
        (double X, double Y) me, derelict, mark, station;
        List<(double X, double Y)> wrecks;
        lock (s.Server.World.Gate)
        {
            var w = s.Server.World;
            // The other ships hold still: the rest of the picture between two turns of the wheel is
            // read about the station, where the guards and school ships would otherwise fly through.
            foreach (var other in w.Ships.Where(x => !x.Player))
            {
                other.Brain = null;
                other.Goal = Goal.None;
                other.Speed = 0;
            }
            var own = w.Ships.First(x => x.Key == s.Pid);
            me = (own.X, own.Y);
            derelict = (w.Derelicts[0].X, w.Derelicts[0].Y);
            var m = w.Marks.First(x => x.Name == "Тихая заводь");
            mark = (m.X, m.Y);
            var home = w.Places.First(p => p.Category == "станция");
            station = (home.X, home.Y);
            wrecks = w.Wrecks.Select(x => (x.X, x.Y)).ToList();
        }

        // At the normal zoom a world point lands at a known pixel.
        (float X, float Y) At((double X, double Y) p, float z = 0) => AtNormalZoom(p.X - me.X, p.Y - me.Y, z, W, H);

        // The sprites, looks and the bookmarks come over the network after the first snapshot: the picture is the first that has them all.
        var normal = await ShotWhen(shots, "корабли-1-обычно", img =>
        {
            // The own ship's sprite at the centre, its light label below it.
            Assert.True(Lit(img, W / 2 - 20, H / 2 - 20, 40, 40) > 80, "the own ship at the centre");
            var label = At(me);
            Assert.True(Label(img, label.X - 60, label.Y + 24, 120, 18) > 40, "the own ship's label");
            // The gold ring of the bookmark, its name under it.
            var ring = At(mark, 3);
            Assert.True(Gold(img, ring.X - 14, ring.Y - 14, 28, 28) > 25, $"the bookmark ring at {ring}");
            Assert.True(Gold(img, ring.X - 70, ring.Y + 12, 140, 22) > 25, "the bookmark's name");
            // "Сокол (брошен)": no picture of its own, only its label.
            var d = At(derelict);
            Assert.True(Label(img, d.X - 70, d.Y + 22, 140, 20) > 40, $"the abandoned ship's label at {d}");
            // The wrecks in the open part of the view (the overview window covers the right): their pictures.
            foreach (var wreck in wrecks)
            {
                var wr = At(wreck, 2);
                if (wr.X < 20 || wr.X > 830 || wr.Y < 90 || wr.Y > 760) continue;
                Assert.True(Lit(img, wr.X - 10, wr.Y - 10, 20, 20) > 30, $"the wreck at {wr}");
            }
        }, client, 60);

        // Out over the open sky at the upper left, away from the windows and from the belt, which the
        // wider view brings under the middle right: back until the station's ring has shrunk towards
        // the middle, then in to the closest zoom, where a further notch changes nothing. The wheel
        // turns a few notches at a time and each picture is one at rest: raylib keeps only one of
        // the notches that come between two of its polls, so a loaded client loses part of a fast turn.
        var ringAt = At(station);
        var ring = new Rect(ringAt.X - 90, ringAt.Y - 90, 180, 180);
        ImageRgba far = normal;
        for (int round = 0; round < 10 && Differ(far, normal, ring) <= 1500; round++)
            far = await Turned(shots, "корабли-2-издали", 4, ring, client);
        Assert.True(Differ(far, normal, ring) > 1500, "the zoom out did not change the station's ring");
        ImageRgba close = far;
        for (int round = 0; round < 20; round++)
        {
            var next = await Turned(shots, "корабли-3-вблизи", -10, ring, client);
            // About the station, not in the middle, where the own ship's flames flicker at every zoom.
            bool still = Differ(next, close, ring) < 300;
            close = next;
            if (still) break;
        }

        // Zoomed out the same scene is smaller: less of the screen is lit by sprites than close in.
        int litFar = Lit(far, 0, 0, W, H), litClose = Lit(close, 0, 0, W, H);
        Assert.True(litClose > litFar, $"close in {litClose} lit pixels, far {litFar}");
        // Close in the own ship fills the middle of the screen.
        int middleClose = Lit(close, W / 2 - 60, H / 2 - 60, 120, 120), middle = Lit(normal, W / 2 - 60, H / 2 - 60, 120, 120);
        Assert.True(middleClose > middle * 2, $"the own ship grows close in: {middleClose} lit pixels in the middle, {middle} at the normal zoom");
    }

    /// <summary>
    /// Turns the wheel by some notches over the open sky and gives the first picture at rest after it:
    /// two frames drawn since the turn (the first differs from the screen as the turn ended), the
    /// second alike to the first about the station (<paramref name="still"/>), which stands still but
    /// for its lamps while the belt beside it turns. Alike, not the same: a client stalled in a long
    /// frame (new looks loading as the view widens) shows one old frame, which is no proof of rest;
    /// a new frame shows by the stars' twinkle, the rocks' turn, the lamps' chase.
    /// </summary>
    private static async Task<ImageRgba> Turned(string shots, string name, int notches, Rect still, ChildProcess.Running client)
    {
        var screen = new Rect(0, 0, W, H);
        await Wheel(300, 220, notches);
        var ended = await Shot(shots, name);
        ImageRgba? last = null;
        return await ShotWhen(shots, name, img =>
        {
            var previous = last;
            last = img;
            Assert.True(previous != null && Differ(previous, ended, screen) > 20, "no frame drawn since the turn");
            Assert.True(Differ(img, previous!, screen) > 20, "the client has drawn no new frame");
            int moving = Differ(img, previous!, still);
            Assert.True(moving < 300, $"the zoom is still moving: {moving} pixels about the station differ from the picture before");
        }, client, 60);
    }

    private static int Lit(ImageRgba img, float x, float y, float w, float h) =>
        Count(img, x, y, w, h, c => c.R8 + c.G8 + c.B8 > 3 * 70);

    // Labels are drawn from an atlas made at their size on screen: strokes a pixel wide whose smoothed
    // edges are most of the label, so full-strength pixels are few. Their pale blue counts at half
    // strength and up; the station's grey, right beside the own ship's label, is not that blue.
    private static int Label(ImageRgba img, float x, float y, float w, float h) =>
        Count(img, x, y, w, h, c => c.B8 > 127 && c.B8 > c.R8 + 30);

    private static int Gold(ImageRgba img, float x, float y, float w, float h) =>
        Count(img, x, y, w, h, c => c.R8 > 150 && c.G8 > 100 && c.B8 < c.G8 - 40);
}
