using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.StandIn.World;
using Xunit;
using static Orvantis.E2E.RealInput;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>
/// The client against the stand-in: between the station and the range at the
/// normal zoom (miners' beams, the drill's shots with damage numbers and blasts, the station, the
/// planet's globe, the target ring), zoomed far out (the planet and moon globes, the station and the
/// gate), then by the star.
/// </summary>
public class PointsWindowTests
{
    private const int W = 1280, H = 800;

    [Fact]
    public async Task TheStationRangeGlobesGateAndStarWithBeamsShotsAndMarkers()
    {
        await using var s = await ClientSession.StartAsync();
        string shots = Path.Combine(s.DataFolder, "снимки");
        var w = s.Server.World;
        Ship Own() => w.Ships.First(x => x.Key == s.Pid);
        void Put(double x, double y)
        {
            lock (w.Gate) (Own().X, Own().Y, Own().Goal, Own().Speed, Own().Throttle) = (x, y, Goal.None, 0, 0);
        }
        // By a rock of the belt, its mining module running on it: the target ring sits on the rock.
        lock (w.Gate)
        {
            var home = w.Places.First(p => p.Category == "станция");
            var rock = w.Rocks.OrderBy(r => Math.Abs(r.X - home.X) + Math.Abs(r.Y - home.Y)).First();
            Put(rock.X - 3, rock.Y + 1.5);
            Own().Target = rock.Key;
            Own().Locks[rock.Key] = 1;
            foreach (var slot in Own().Slots.Where(x => x.Family == "добыча")) Own().Active[slot.Key] = 0;
        }
        using var client = s.StartClient();
        await Live(s, client, shots);
        // The mining beam is a green line from the ship to its rock.
        // The rock's and the own ship's 3D looks cover part of the short beam, so a few samples suffice.
        var mining = await ShotWhen(shots, "места-1-добыча", img =>
        {
            int green = Count(img, c => c.G8 > 110 && c.G8 > c.R8 + 30 && c.G8 > c.B8);
            Assert.True(green > 3, $"mining beam: {green} green samples");
        }, client, 60);

        // By the range: the drill's shots, kept coming thick until the picture catches numbers and blasts.
        lock (w.Gate)
        {
            var range = w.Places.First(p => p.Name == SampleSystem.RangeName);
            Put(range.X + 4, range.Y - 6);
            Own().Target = "мишень-1";
        }
        using var drilled = new CancellationTokenSource();
        var drill = Task.Run(async () =>
        {
            int n = 0;
            while (!drilled.IsCancellationRequested)
            {
                lock (w.Gate)
                {
                    string on = "мишень-" + (n % 3 + 1);
                    w.Effect(new JsonObject
                    {
                        ["type"] = "выстрел", ["from"] = "мишень-" + ((n + 1) % 3 + 1), ["on"] = on, ["module"] = "Плазменная пушка",
                        ["damage"] = new JsonObject { ["щит"] = 12.4, ["броня"] = 30.5, ["структура"] = 7 },
                    });
                    w.Effect(new JsonObject { ["type"] = "взрыв", ["who"] = "мишень-" + ((n + 2) % 3 + 1) });
                    if (n % 4 == 2) w.Effect(new JsonObject { ["type"] = "промах", ["on"] = on });
                }
                n++;
                await Task.Delay(350);
            }
        });
        // Damage numbers over the targets: shield blue, armour orange, structure red; the view has left the rock.
        await ShotWhen(shots, "места-2-стрельбище", img =>
        {
            Moved(img, mining);
            int red = Count(img, c => c.R8 > 180 && c.G8 < 130 && c.B8 < 130);
            Assert.True(red > 10, $"fight: {red} red samples");
        }, client, 60);
        drilled.Cancel();
        await drill;

        // Zoomed out by the star, to the farthest zoom: it fills the middle of its picture with warm light.
        // A loaded window can lose notches between its input polls, so the wheel turns on until the
        // picture shows the far zoom; the zoom stops at its farthest, so extra notches do no harm.
        await Wheel(400, 330, 24);
        Put(90, 40);
        for (int turn = 1; ; turn++)
        {
            try
            {
                await ShotWhen(shots, "места-3-звезда", img =>
                {
                    int warm = Count(img, c => c.R8 > 200 && c.G8 > 140 && c.R8 >= c.B8);
                    Assert.True(warm > 150, $"star: {warm} warm samples");
                }, client, 20);
                break;
            }
            catch (Xunit.Sdk.XunitException) when (turn < 4)
            {
                await Wheel(400, 330, 12);
            }
        }

        // Back between the planet and its moon: the places were swept by the star, and made again now
        // that their maps are at hand, they are globes: lit discs much brighter than the dim sky.
        lock (w.Gate)
        {
            var planet = w.Places.First(p => p.Name == "Ардена II");
            Put(planet.X - 70, planet.Y + 47);
        }
        await ShotWhen(shots, "места-4-шары", img =>
        {
            int starlight = Count(img, c => c.R8 > 200 && c.G8 > 140 && c.R8 >= c.B8, W / 2 - 100, H / 2 - 100, 200, 200);
            Assert.True(starlight < 40, $"the star has left the middle: {starlight} warm samples");
            int lit = Count(img, c => c.R8 + c.G8 + c.B8 > 240);
            Assert.True(lit > 800, $"globes: {lit} lit samples");
        }, client, 60);
    }

    /// <summary>The view has jumped to another place: much of the screen differs from the picture before.</summary>
    private static void Moved(ImageRgba img, ImageRgba before)
    {
        int moved = Differ(img, before, new Rect(0, 0, W, H));
        Assert.True(moved > W * H * 3 / 100, $"the view has not moved: {moved} pixels differ");
    }

    /// <summary>Every other pixel of every other row of the screen, or of a part of it.</summary>
    private static int Count(ImageRgba img, Func<Color, bool> match, int x0 = 0, int y0 = 0, int w = W, int h = H)
    {
        int n = 0;
        for (int y = y0; y < Math.Min(img.Height, y0 + h); y += 2)
        for (int x = x0; x < Math.Min(img.Width, x0 + w); x += 2)
            if (match(img.GetPixel(x, y))) n++;
        return n;
    }
}
