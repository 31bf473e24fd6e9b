using System.Diagnostics;
using Orvantis.Engine.Media;
using Xunit;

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
        using var client = s.StartClient("-снимки=" + shots, "-снимков=1", "-каждые=12", "-выйти_после_снимков");
        var sw = Stopwatch.StartNew();
        while (!client.Process.HasExited)
        {
            Assert.True(sw.Elapsed.TotalSeconds < 90, "timed out; client said:\n" + client.Output);
            await Task.Delay(100);
        }
        Assert.True(client.Process.ExitCode == 0, client.Output);
        string shot = Path.Combine(shots, "кадр00.png");
        string? keep = Environment.GetEnvironmentVariable("ORVANTIS_KEEP_SHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot, Path.Combine(keep, "облики.png"), true);
        }

        string log = File.ReadAllText(Path.Combine(s.DataFolder, "orvantis.log"));
        Assert.Contains("[Looks] hull_burlak: ", log);
        Assert.DoesNotContain("[Looks] hull_sokol", log);
        Assert.DoesNotContain("[Looks] looks_shared", log);
        // Each pack was asked for once in the run.
        var packs = s.Server.Requests.Where(r => r.Path.StartsWith("/static/looks/StandaloneWindows64/", StringComparison.Ordinal))
            .Select(r => r.Path).ToList();
        Assert.Equal(packs.Distinct().Count(), packs.Count);
        Assert.Contains("/static/looks/StandaloneWindows64/hull_burlak", packs);
        Assert.Single(s.Server.Requests, r => r.Path == "/static/looks/index.json");

        var img = ImageCodec.Decode(File.ReadAllBytes(shot));
        int lit = 0;
        for (int y = 300; y < 500; y++)
            for (int x = 540; x < 740; x++)
            {
                int i = (y * img.Width + x) * 4;
                if (img.Pixels[i] + img.Pixels[i + 1] + img.Pixels[i + 2] > 200) lit++;
            }
        Assert.True(lit > 80, "the own ship's look at the centre");
    }
}
