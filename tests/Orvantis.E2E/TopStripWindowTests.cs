using Orvantis.Engine.Media;
using Orvantis.StandIn.World;
using Xunit;
using static Orvantis.E2E.RealInput;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>
/// The top strip against the stand-in, under real input: in space with an autopilot route whose
/// dots take their zones from the loaded galaxy and a lock's card, whose "×" unlocks; aligning, the
/// ready warp's green chip pressed to start it; and docked, where the hold chip goes.
/// </summary>
public class TopStripWindowTests
{
    private const int W = 1280, H = 800;

    /// <summary>The runs of chip background along the chips' row: one per chip.</summary>
    private static int Chips(ImageRgba img)
    {
        int runs = 0;
        bool inside = false;
        for (int x = 236; x < W - 170; x++)
        {
            bool chip = TopChip(img.GetPixel(x, 12));
            if (chip && !inside) runs++;
            inside = chip;
        }
        return runs;
    }

    /// <summary>The green text of a ready chip in the strip: its bounds, or none.</summary>
    private static Rect? Green(ImageRgba img)
    {
        int x0 = W, x1 = -1;
        for (int y = 12; y < 31; y++)
        for (int x = 236; x < W - 170; x++)
        {
            var c = img.GetPixel(x, y);
            if (c.G8 > 150 && c.G8 > c.R8 + 40 && c.G8 > c.B8 + 30) { x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); }
        }
        return x1 < 0 ? null : new Rect(x0, 12, x1 - x0 + 1, 19);
    }

    [Fact]
    public async Task TheStripInSpaceAndDockedTheRouteALockCardUnlockedAndTheReadyWarpStarted()
    {
        await using var s = await ClientSession.StartAsync();
        string shots = Path.Combine(s.DataFolder, "снимки");
        var w = s.Server.World;
        // A route of four systems along the galaxy's gates, the first the one the pilot is in.
        var galaxy = Galaxy.Build()["systems"]!.AsObject();
        var route = new List<string> { "Ардена", "Сельмар" };
        while (route.Count < 4)
            route.Add(galaxy[route[^1]]!["gates"]!.AsArray().Select(g => g!.GetValue<string>()).First(g => !route.Contains(g)));
        string rock;
        lock (w.Gate)
        {
            var me = w.ShipOf(s.Pid)!;
            rock = w.Rocks.OrderBy(r => GameWorld.Km(me.X, me.Y, r.X, r.Y)).First().Key;
        }
        w.ChangeShip(s.Pid, me =>
        {
            me.Autopilot = new System.Text.Json.Nodes.JsonObject
            {
                ["on"] = true, ["to"] = route[^1], ["route"] = new System.Text.Json.Nodes.JsonArray(route.Select(r => (System.Text.Json.Nodes.JsonNode)r).ToArray()),
            };
            me.Locks[rock] = 1;
        });

        using var client = s.StartClient();
        await Live(s, client, shots);

        // In space: place, ship, hold, the ore bay and credits; the route's three dots from the second system on,
        // the first amber ("Сельмар" is a border system) once the galaxy has come; the rock's card.
        float left = W / 2f - (12 * 4 + 208) / 2f, card = W / 2f - 88;
        var dotColour = (Color?)null;
        await ShotWhen(shots, "полоса-1-в-космосе", img =>
        {
            Assert.Equal(5, Chips(img));
            var dot = img.GetPixel((int)left + 144, 57);
            dotColour = dot;
            Assert.True(dot.R8 > 200 && dot.G8 > 170 && dot.B8 < 120, $"the first route dot is amber: {dot}");
            for (int i = 1; i < 3; i++) Assert.True(Lit(img, left + 140 + 12 * i, 53, 9, 9) > 40, $"route dot {i}");
            Assert.True(Lit(img, card + 8, 89, 120, 22) > 20, "the lock card's name");
            Assert.True(Lit(img, card + 142, 89, 20, 20) > 10, "the lock card's ×");
        }, client, 60);

        // "×" unlocks: the order goes out and the card goes.
        await Click(card + 152, 99);
        await s.Server.WaitForRequestAsync(r => r.Path == "/api/unlock" && r.Body.Contains(rock), TimeSpan.FromSeconds(30));
        await ShotWhen(shots, "полоса-2-без-цели", img => Assert.True(Lit(img, card + 8, 89, 150, 70) < 5, "the card is gone"), client, 30);

        // Aligning for a far planet adds the warp chip; once ready it turns green and a press starts the warp.
        lock (w.Gate) w.StartAlign(w.ShipOf(s.Pid)!, w.Places.First(p => p.Name == "Ардена IV"));
        await ShotWhen(shots, "полоса-3-выравнивание", img =>
        {
            Assert.Equal(6, Chips(img));
            Assert.Null(Green(img));
        }, client, 30);
        var ready = await ShotWhen(shots, "полоса-4-готов", img => Assert.NotNull(Green(img)), client, 30);
        var chip = Green(ready)!.Value;
        s.Server.ClearRequests();
        await Click(chip.X + chip.Width / 2, chip.Y + chip.Height / 2);
        var warp = await s.Server.WaitForRequestAsync(r => r.Path == "/api/warp", TimeSpan.FromSeconds(30));
        Assert.Contains("\"point\": \"\"", warp.Body);
        Assert.DoesNotContain("\"km\"", warp.Body);
        await ShotWhen(shots, "полоса-5-варп", img =>
        {
            Assert.Equal(6, Chips(img));
            Assert.Null(Green(img));
        }, client, 30);
        lock (w.Gate) Assert.Equal(Goal.Warp, w.ShipOf(s.Pid)!.Goal);

        // Docked: the hold chip goes, the ship chip says so; the route stays.
        await Until(() => { lock (w.Gate) return w.ShipOf(s.Pid)!.Goal != Goal.Warp; }, 60, client);
        w.DockPilot(s.Pid);
        await ShotWhen(shots, "полоса-6-в-доке", img =>
        {
            Assert.Equal(4, Chips(img));
            Assert.True(Lit(img, left + 140, 53, 9, 9) > 40, "the route in the dock");
        }, client, 60);
        Keep(shots, "полоса-");
    }
}
