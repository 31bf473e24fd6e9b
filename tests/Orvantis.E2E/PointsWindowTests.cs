using System.Diagnostics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.StandIn.World;
using Xunit;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>
/// The client against the stand-in, photographing itself: between the station and the range at the
/// normal zoom (miners' beams, the drill's shots with damage numbers and blasts, the station, the
/// planet's globe, the target ring), zoomed far out (the planet and moon globes, the station and the
/// gate), then by the star.
/// </summary>
public class PointsWindowTests
{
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
        using var client = s.StartClient("-снимки=" + shots, "-снимков=4", "-каждые=6", "-выйти_после_снимков");
        string Shot(int n) => Path.Combine(shots, $"кадр{n:00}.png");
        await Until(() => File.Exists(Shot(0)), 90, client);

        // By the range: the drill's shots, kept coming thick so the picture catches numbers and blasts.
        lock (w.Gate)
        {
            var range = w.Places.First(p => p.Name == SampleSystem.RangeName);
            Put(range.X + 4, range.Y - 6);
            Own().Target = "мишень-1";
        }
        var drill = Task.Run(async () =>
        {
            int n = 0;
            while (!File.Exists(Shot(1)))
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
        await Until(() => File.Exists(Shot(1)), 90, client);
        await drill;

        // Zoomed out by the star.
        string window = (await Run("xdotool", "search", "--name", "Орвантис")).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        await Run("xdotool", "mousemove", "--window", window, "400", "330");
        await Run("xdotool", "click", "--repeat", "12", "--delay", "40", "5");
        Put(90, 40);
        await Until(() => File.Exists(Shot(2)), 90, client);

        // Back between the planet and its moon: the places were swept by the star, and made again now
        // that their maps are at hand, they are globes.
        lock (w.Gate)
        {
            var planet = w.Places.First(p => p.Name == "Ардена II");
            Put(planet.X - 70, planet.Y + 47);
        }
        await Until(() => client.Process.HasExited, 90, client);
        Assert.True(client.Process.ExitCode == 0, client.Output);
        Keep(shots, "места-");

        var mining = ImageCodec.Decode(File.ReadAllBytes(Shot(0)));
        var fight = ImageCodec.Decode(File.ReadAllBytes(Shot(1)));
        var star = ImageCodec.Decode(File.ReadAllBytes(Shot(2)));
        var globes = ImageCodec.Decode(File.ReadAllBytes(Shot(3)));
        // The mining beam is a green line from the ship to its rock.
        // The rock's and the own ship's 3D looks cover part of the short beam, so a few samples suffice.
        int green = Count(mining, c => c.G8 > 110 && c.G8 > c.R8 + 30 && c.G8 > c.B8);
        Assert.True(green > 3, $"mining beam: {green} green samples");
        // Damage numbers over the targets: shield blue, armour orange, structure red.
        int red = Count(fight, c => c.R8 > 180 && c.G8 < 130 && c.B8 < 130);
        Assert.True(red > 10, $"fight: {red} red samples");
        // The star fills the middle of its picture with warm light.
        int warm = Count(star, c => c.R8 > 200 && c.G8 > 140 && c.R8 >= c.B8);
        Assert.True(warm > 150, $"star: {warm} warm samples");
        // The globes: lit discs much brighter than the dim sky.
        int lit = Count(globes, c => c.R8 + c.G8 + c.B8 > 240);
        Assert.True(lit > 800, $"globes: {lit} lit samples");
    }

    private static int Count(ImageRgba img, Func<Color, bool> match)
    {
        int n = 0;
        for (int y = 0; y < img.Height; y += 2)
        for (int x = 0; x < img.Width; x += 2)
            if (match(img.GetPixel(x, y))) n++;
        return n;
    }
}
