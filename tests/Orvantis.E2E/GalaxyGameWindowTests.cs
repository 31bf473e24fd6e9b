using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Storage;
using Orvantis.StandIn.World;
using Xunit;
using static Orvantis.E2E.RealInput;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>
/// The galaxy view of the map in the game under real input against the stand-in: from the system
/// map to the galaxy coloured by the jumps of the live statistics, with the jump drive's ring, the
/// fleet's field and badges; a click on Сельмар plots the course whose line then joins it to
/// Ардена; a right click on it opens its jump menu; "← к системе" goes back to the system map.
/// </summary>
public class GalaxyGameWindowTests
{
    private const int W = 1280, H = 800;

    // The canvas is scaled by 800 / 720; the galaxy's span of 1200 fills the canvas's 720 high:
    // two thirds of a screen pixel a galaxy unit, the galaxy's origin at the screen's middle.
    private static Vector2 OnScreen(string system)
    {
        var s = Galaxy.Systems[system]!;
        return new Vector2(W / 2f, H / 2f) + 2f / 3 * new Vector2((float)s["x"]!.GetValue<double>(), (float)s["y"]!.GetValue<double>());
    }

    private static bool Gold(Color c) => c.R8 > 150 && c.G8 > 110 && c.B8 < 110 && c.R8 > c.B8 + 80;
    private static bool Purple(Color c) => c.B8 > 170 && c.R8 > 90 && c.G8 < 130;
    private static bool Blue(Color c) => c.B8 > 150 && c.G8 > 110 && c.R8 < 130;
    private static bool Ring(Color c) => c.B8 > 100 && c.G8 > 70 && c.R8 < 90 && c.B8 > c.R8 + 50;
    private static bool Heat(Color c) => c.R8 > 200 && c.B8 < 120 && c.G8 > 40;

    [Fact]
    public async Task TheGalaxyWithItsOverlaysACoursePlottedAJumpMenuAndBackToTheSystem()
    {
        await using var s = await ClientSession.StartAsync();
        string shots = Path.Combine(s.DataFolder, "снимки");
        var prefs = new PreferenceStore(Path.Combine(s.DataFolder, "prefs.json"));
        prefs.SetInt("ui_overview_open", 0);
        prefs.SetString("galaxy_map", """{"colouring": "jumps"}""");
        prefs.Flush();
        lock (s.Server.World.Gate) s.Server.World.Join(s.Pid, "пилот", "Кордонская");
        Assert.Null(s.Server.World.CreateFleet(s.Pid));
        s.Server.World.RouteReset(s.Pid);

        var arden = OnScreen("Ардена");
        var selmar = OnScreen("Сельмар");
        using var client = s.StartClient();
        await Live(s, client, shots);

        // M, then the system map's "к галактике →": the galaxy, its statistics asked at once.
        await Key("m");
        await ShotWhen(shots, "галактика-1-система", img => Assert.True(Bright(img, 20, 600, 200, 150) < 5, "the system map's cover"), client);
        int mark = s.Server.Requests.Count;
        await Click(W / 2f, 88);
        await Until(() => s.Server.Requests.Skip(mark).Any(r => r.Path == "/api/galaxy_stats"), 20, client);
        await ShotWhen(shots, "галактика-2-прыжки", img =>
        {
            Assert.True(Count(img, arden.X - 16, arden.Y - 16, 32, 32, Blue) > 20, $"the current system's pulsing ring at {arden}");
            // The drive reaches 300 galaxy units: the dashed ring 200 pixels below Ардена.
            Assert.True(Count(img, arden.X - 30, arden.Y + 195, 60, 10, Ring) > 15, "the jump ring");
            Assert.True(Count(img, arden.X - 12, arden.Y - 30, 24, 20, Purple) > 60, "the fleet's badge over Ардена");
            Assert.True(Count(img, selmar.X - 26, selmar.Y - 26, 52, 52, Gold) > 40, "the fleet's field at Сельмар");
            // The colouring by jumps: its heat bar in the legend at the lower right.
            Assert.True(Count(img, W - 155, H - 160, 140, 12, Heat) > 400, "the heat bar of a statistics colouring");
        }, client);

        // A click on Сельмар: the course is asked without the autopilot, and its line joins the two systems.
        mark = s.Server.Requests.Count;
        await Click(selmar.X, selmar.Y);
        await Until(() => s.Server.Requests.Skip(mark).Any(r => r.Path == "/api/autopilot" && r.Body.Contains("Сельмар")), 20, client);
        var asked = JsonNode.Parse(s.Server.Requests.Skip(mark).First(r => r.Path == "/api/autopilot").Body)!;
        Assert.False(asked["on"]!.GetValue<bool>());
        var third = Vector2.Lerp(arden, selmar, 0.35f);
        var routed = await ShotWhen(shots, "галактика-3-маршрут", img =>
            Assert.True(Count(img, third.X - 10, third.Y - 10, 20, 20, Gold) > 20, $"the route's line at {third}"), client);

        // A right click on the field's system: its jump menu at the pointer.
        await Click(selmar.X, selmar.Y, 3);
        await ShotChanged(shots, "галактика-4-меню", routed, new Rect(selmar.X + 4, selmar.Y + 4, 240, 90), client);

        // Back to the system map: the star in the middle again.
        await Click(W / 2f, 151);
        await ShotWhen(shots, "галактика-5-назад", img =>
        {
            var star = img.GetPixel(W / 2, H / 2);
            Assert.True(star.R8 > 200 && star.G8 > 180, $"the star at the middle: {star}");
        }, client);
    }
}
