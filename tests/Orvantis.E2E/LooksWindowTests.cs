using System.Text.Json;
using Orvantis.Engine.Media;
using Orvantis.StandIn;
using Xunit;

namespace Orvantis.E2E;

public class LooksWindowTests
{
    [Fact]
    public async Task ShipsRocksWreckAndGasFromTheStandInsPacksShowWithFlamesByThrust()
    {
        string dir = Path.Combine(Path.GetTempPath(), "orvantis-looks-" + Guid.NewGuid().ToString("N"));
        await using var server = await StandInServer.StartAsync(0);
        try
        {
            var run = await ChildProcess.RunAsync(ChildProcess.Program("tests/Orvantis.E2E.LooksDemo", "Orvantis.E2E.LooksDemo"),
                ["--frames=60", "--out=" + dir, "--server=" + server.BaseAddress], env: new Dictionary<string, string> { ["ORVANTIS_DATA"] = Path.Combine(dir, "data") });
            // The exit code comes first, so a demo that failed reports its own output here instead
            // of a missing picture below.
            Assert.True(run.ExitCode == 0, run.Output);
            Assert.DoesNotContain("не собрался", run.Output);
            Assert.DoesNotContain("нет шейдера", run.Output);
            Assert.DoesNotContain("демо:", run.Output);
            var shot = ImageCodec.Decode(File.ReadAllBytes(Path.Combine(dir, "looks.png")));
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "looks.json")));
            // An absent name throws. For a point the first two numbers are x and y; for ".gear"
            // and ".turned" only the first number is read, as a plain value.
            float[] M(string name) => doc.RootElement.GetProperty(name).EnumerateArray().Select(e => e.GetSingle()).ToArray();
            Color At(string name, int dx = 0, int dy = 0) => shot.GetPixel((int)M(name)[0] + dx, (int)M(name)[1] + dy);

            foreach (var ship in new[] { "hull_kondor", "hull_sokol", "hull_burlak", "hull_skat" })
            {
                Assert.True(Lit(At(ship + ".hull")), $"{ship} hull: {At(ship + ".hull")}");
                Assert.True(M(ship + ".gear")[0] >= 2, $"{ship} wears no gear");
                Assert.True(M(ship + ".turned")[0] > 5, $"{ship}'s first mount did not turn");
                // Close behind the engine the flame shows at any thrust.
                Assert.True(Flame(At(ship + ".flame1.5")), $"{ship} flame root {At(ship + ".flame1.5")}");
            }
            // Far behind, only the ships at full thrust have flame; the one at rest has none.
            Assert.True(Flame(At("hull_kondor.flame8")), $"kondor far flame {At("hull_kondor.flame8")}");
            Assert.True(Flame(At("hull_skat.flame8")), $"skat far flame {At("hull_skat.flame8")}");
            // The loop has already found flame close behind this same ship, so a dark pixel here
            // speaks of the flame's length, not of a missing flame.
            Assert.False(Flame(At("hull_sokol.flame8")), $"sokol far flame {At("hull_sokol.flame8")}");

            foreach (var rock in new[] { "rock40", "rock18", "rock4" })
                Assert.True(Lit(At(rock)), $"{rock}: {At(rock)}");
            // The gas cloud tints space around its centre.
            var gas = At("gas");
            // Blue plus green must outweigh red twice over, which a grey fails: 50, 50, 50 gives
            // 100 against 100, while 30, 40, 50 gives 90 against 60.
            Assert.True(gas.B8 > 40 && gas.B8 + gas.G8 > gas.R8 * 2, $"gas {gas}");
            Assert.True(Area(shot, M("wreck"), 60, Lit) > 150, "wreck parts");
            var plate = At("picture");
            Assert.True(plate.R8 > 200 && plate.G8 is > 150 and < 230 && plate.B8 < 100, $"picture {plate}");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    private static bool Lit(Color c) => c.R8 + c.G8 + c.B8 > 60;

    /// <summary>A flame pixel: brighter than the lit hull around it could make it.</summary>
    private static bool Flame(Color c) => c.R8 + c.G8 + c.B8 > 200;

    /// <summary>
    /// Counts the matching pixels in a square reaching half to each side of the point; parts of the
    /// square outside the picture are skipped, so a point near the edge has fewer pixels to count.
    /// </summary>
    private static int Area(ImageRgba shot, float[] at, int half, Func<Color, bool> test)
    {
        int n = 0;
        for (int y = (int)at[1] - half; y < at[1] + half; y++)
        for (int x = (int)at[0] - half; x < at[0] + half; x++)
            if (x >= 0 && y >= 0 && x < shot.Width && y < shot.Height && test(shot.GetPixel(x, y))) n++;
        return n;
    }
}
