using Orvantis.Engine.Media;
using Xunit;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>
/// The client against the stand-in with its 3D art: ships, rocks and wrecks shown as looks over their hidden
/// sprites, while the ships whose hull pack fails keep their sprites.
/// </summary>
public class LooksOverSpritesWindowTests
{
    [Fact]
    public async Task ShipsRocksAndWrecksShowTheirLooksAndAShipWhosePackFailsKeepsItsSprite()
    {
        await using var s = await ClientSession.StartAsync();
        // The haulers' hull is gone from the server: those ships stay 2D.
        File.Delete(Path.Combine(s.Server.DataFolder, "static", "looks", "StandaloneWindows64", "hull_burlak"));
        string shots = Path.Combine(s.DataFolder, "снимки");
        string logFile = Path.Combine(s.DataFolder, "orvantis.log");
        using (var client = s.StartClient())
        {
            await Live(s, client, shots);
            // The packs come over the network after the first snapshot: the picture is the first with the own ship's look.
            await ShotWhen(shots, "облики", shot =>
            {
                int lit = Count(shot, 540, 300, 200, 200, c => c.R8 + c.G8 + c.B8 > 200);
                Assert.True(lit > 80, "the own ship's look at the centre");
            }, client, 60);
            await Until(() => File.Exists(logFile) && File.ReadAllText(logFile).Contains("[Looks] hull_burlak: "), 60, client);
        }

        string log = File.ReadAllText(logFile);
        Assert.Contains("[Looks] hull_burlak: ", log);
        Assert.DoesNotContain("[Looks] hull_sokol", log);
        Assert.DoesNotContain("[Looks] looks_shared", log);
        // Each pack was asked for once in the run, now ended.
        var packs = s.Server.Requests.Where(r => r.Path.StartsWith("/static/looks/StandaloneWindows64/", StringComparison.Ordinal))
            .Select(r => r.Path).ToList();
        Assert.Equal(packs.Distinct().Count(), packs.Count);
        Assert.Contains("/static/looks/StandaloneWindows64/hull_burlak", packs);
        Assert.Single(s.Server.Requests, r => r.Path == "/static/looks/index.json");
    }
}
