using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Storage;
using Orvantis.StandIn.World;
using Xunit;
using static Orvantis.E2E.RealInput;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>
/// Down to Ардена II and back under real input: the place column in the dock, the descent, the generated
/// ground with the machines and a chevron, a drive ordered from the ground menu, the mine's entrance with its
/// column, the way up and out into space; then, without the ground rules, the map lying flat.
/// </summary>
public class SurfaceWindowTests
{
    private const int W = 1280, H = 800;
    // The canvas scale at 800 high: 800 / 720.
    private const float Dp = 800 / 720f;

    // A button's blue, also brightened under the pointer.
    private static bool ButtonBack(Color c) => c.R8 is > 12 and < 42 && c.G8 is > 30 and < 64 && c.B8 is > 55 and < 100 && c.B8 > c.G8 + 15;

    private static bool Panel(Color c) => Math.Abs(c.R8 - 10) < 6 && Math.Abs(c.G8 - 18) < 6 && Math.Abs(c.B8 - 32) < 6;

    private static bool Dark(Color c) => c.R8 + c.G8 + c.B8 < 45;

    // The sample planet's ground: sea green.
    private static bool Teal(Color c) => c.G8 > c.R8 + 20 && c.B8 > c.R8 + 20 && c.G8 > 70;

    /// <summary>The column's button of that row: the column stands at (72, 44) units, 240 wide, rows 48 high 6 apart.</summary>
    private static Rect Row(int i) => new(72 * Dp, (44 + 54 * i) * Dp, 240 * Dp, 48 * Dp);

    private static int Rows(ImageRgba img)
    {
        int n = 0;
        while (n < 5 && Count(img, Row(n).X + 4, Row(n).Y + 4, Row(n).Width - 8, Row(n).Height - 8, ButtonBack) > 2500) n++;
        return n;
    }

    /// <summary>How rough a region is: the mean colour step between neighbouring pixels.</summary>
    private static double Rough(ImageRgba img, Rect r)
    {
        double sum = 0;
        int n = 0;
        for (int y = (int)r.Y; y < r.Y + r.Height; y += 2)
            for (int x = (int)r.X; x < r.X + r.Width - 1; x += 2)
            {
                Color a = img.GetPixel(x, y), b = img.GetPixel(x + 1, y);
                sum += Math.Abs(a.R8 - b.R8) + Math.Abs(a.G8 - b.G8) + Math.Abs(a.B8 - b.B8);
                n++;
            }
        return sum / n;
    }

    // Open ground, away from the column, the machines and the top strip.
    private static readonly Rect Field = new(420, 480, 360, 260);

    [Fact]
    public async Task DownToArdenaAboutItsEntranceAndBackOutThenTheFlatMap()
    {
        await using var s = await ClientSession.StartAsync();
        string shots = Path.Combine(s.DataFolder, "снимки");
        var w = s.Server.World;
        w.PlanetDocks = true;
        w.DockPilot(s.Pid);
        var prefs = new PreferenceStore(Path.Combine(s.DataFolder, "prefs.json"));
        prefs.SetInt("ui_overview_open", 0);
        prefs.Flush();

        double generated;
        using (var client = s.StartClient())
        {
            await Live(s, client, shots);
            await ShotWhen(shots, "поверхность-1-док", img => Assert.Equal(3, Rows(img)), client, 60);

            SurfaceStay? Landed()
            {
                lock (w.Gate) return w.StayOf(w.ShipOf(s.Pid)!);
            }
            SurfaceStay Stay() => Landed()!;
            // A press lost by a loaded client is pressed again, until the stand-in has the descent.
            for (int tries = 0; Landed() == null; tries++)
            {
                Assert.True(tries < 4, "no descent: " + string.Join(", ", s.Server.Requests.TakeLast(12).Select(r => r.Path + " " + r.Body.ReplaceLineEndings(""))));
                await Click(Row(1).Center.X, Row(1).Center.Y);
                for (int i = 0; i < 50 && Landed() == null; i++) await Task.Delay(100);
            }
            var me = (Stay().X, Stay().Y);
            // The tug has no look: the white chevron; the others wear theirs once their packs arrive.
            var tug = AtNormalZoom(6 - me.X, -4 - me.Y, 0, W, H);
            var ground = await ShotWhen(shots, "поверхность-2-земля", img =>
            {
                Assert.Equal(2, Rows(img));
                Assert.True(Count(img, Field.X, Field.Y, Field.Width, Field.Height, Dark) < Field.Width * Field.Height / 20, "the ground covers the field");
                Assert.True(Count(img, tug.X - 25, tug.Y - 25, 50, 50, c => c.R8 > 225 && c.G8 > 225 && c.B8 > 225) > 40, $"the chevron at {tug}");
                // The generated ground's grain comes with its texture, made after the first frames
                // that cover the field: a picture before it measured the plain first colour.
                Assert.True(Rough(img, Field) > 15, $"the ground's grain ({Rough(img, Field):0.0})");
            }, client, 60);
            generated = Rough(ground, Field);

            // A right click on open ground: "земля" with its two rows at the pointer; the first drives there.
            var to = AtNormalZoom(-3, -4, 0, W, H);
            await Click(to.X, to.Y, 3);
            await ShotWhen(shots, "поверхность-3-меню", img =>
                Assert.True(Count(img, to.X + 4, to.Y + 4, 190 * Dp, 100 * Dp, Panel) > 3000, "the ground menu at the pointer"), client);
            int mark = s.Server.Requests.Count;
            await Click(to.X + 100 * Dp, to.Y + 54 * Dp);
            await Until(() => s.Server.Requests.Skip(mark).Any(r => r.Path == "/api/order"), 30, client);
            var order = JsonNode.Parse(s.Server.Requests.Skip(mark).First(r => r.Path == "/api/order").Body)!;
            Assert.Equal("курс", (string?)order["type"]);
            Assert.InRange((double)order["x"]! - me.X, -4.5, -1.5);
            Assert.InRange((double)order["y"]! - me.Y, -5.5, -2.5);
            await ShotWhen(shots, "поверхность-4-едем", img =>
                Assert.True(Count(img, to.X + 4, to.Y + 4, 190 * Dp, 100 * Dp, Panel) < 500, "the ground menu closed"), client);
            await Until(() => !Stay().Driving, 30, client);
            me = (Stay().X, Stay().Y);

            // The entrance's menu (the space menu's rows, 24 high from 28 below the pointer): "к причалу" first.
            await Task.Delay(1500);
            var mine = AtNormalZoom(9 - me.X, -5 - me.Y, 0, W, H);
            await Click(mine.X, mine.Y, 3);
            await ShotWhen(shots, "поверхность-5-меню-входа", img =>
                Assert.True(Lit(img, mine.X + 8, mine.Y + 28, 190, 22 * 4) > 40, $"the entrance's menu at {mine}"), client);
            await Click(mine.X + 60, mine.Y + 28 + 11);
            await Until(() => Stay().Entrance != "", 30, client);
            await ShotWhen(shots, "поверхность-5-вход", img => Assert.Equal(3, Rows(img)), client);

            // Up from the entrance through its menu's last row, then out of the dock by the column.
            await Click(mine.X, mine.Y, 3);
            await Task.Delay(400);
            await Click(mine.X + 60, mine.Y + 28 + 24 * 2 + 11);
            await Until(() => { lock (w.Gate) return w.ShipOf(s.Pid)!.Docked != ""; }, 30, client);
            // Docked again: the hall in place of the ground, and the dock's three rows.
            await ShotWhen(shots, "поверхность-6-наверху", img =>
            {
                Assert.Equal(3, Rows(img));
                Assert.True(Count(img, Field.X, Field.Y, Field.Width, Field.Height, Teal) < Field.Width * Field.Height / 3, "the ground is gone");
            }, client);
            bool Out()
            {
                lock (w.Gate) return w.ShipOf(s.Pid)!.Docked == "";
            }
            for (int tries = 0; !Out(); tries++)
            {
                Assert.True(tries < 4, "no undocking: " + string.Join(", ", s.Server.Requests.TakeLast(12).Select(r => r.Path)));
                await Click(Row(0).Center.X, Row(0).Center.Y);
                for (int i = 0; i < 50 && !Out(); i++) await Task.Delay(100);
            }
            await ShotWhen(shots, "поверхность-7-космос", img =>
            {
                Assert.Equal(0, Rows(img));
                Assert.True(Count(img, Field.X, Field.Y, Field.Width, Field.Height, Dark) > Field.Width * Field.Height / 2, "space is dark again");
                Assert.True(Count(img, 20, 300, 380, 480, c => c.R8 + c.G8 + c.B8 > 3 * 90) > 4, "the stars are back");
            }, client);
        }

        // Without the ground rules the same body's map lies flat: smooth where the generated ground is rough.
        w.GroundRules = false;
        w.LandPilot(s.Pid, "Ардена II");
        using (var client = s.StartClient())
        {
            await Live(s, client, shots);
            var flat = await ShotWhen(shots, "поверхность-8-плоская", img =>
            {
                Assert.Equal(2, Rows(img));
                Assert.True(Count(img, Field.X, Field.Y, Field.Width, Field.Height, Dark) < Field.Width * Field.Height / 20, "the flat map covers the field");
            }, client, 60);
            double smooth = Rough(flat, Field);
            Assert.True(generated > smooth * 1.5, $"the generated ground ({generated:0.0}) is rougher than the flat map ({smooth:0.0})");
        }
    }
}
