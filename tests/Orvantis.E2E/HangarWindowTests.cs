using System.Text.Json;
using Orvantis.Engine.Media;
using Orvantis.StandIn;
using Xunit;

namespace Orvantis.E2E;

public class HangarWindowTests
{
    [Fact]
    public async Task TheFreeHallFromTheStandInShowsLampsConesGlassAndThePlanetFromTheDocksEye()
    {
        string dir = Path.Combine(Path.GetTempPath(), "orvantis-hall-" + Guid.NewGuid().ToString("N"));
        string flat = Path.Combine(dir, "flat");
        await using var server = await StandInServer.StartAsync(0);
        try
        {
            var env = new Dictionary<string, string> { ["ORVANTIS_DATA"] = Path.Combine(dir, "data") };
            var run = await ChildProcess.RunAsync(ChildProcess.Program("tests/Orvantis.E2E.HangarDemo", "Orvantis.E2E.HangarDemo"),
                ["--out=" + dir, "--server=" + server.BaseAddress], env: env);
            Assert.True(run.ExitCode == 0, run.Output);
            // Once more with shadows switched off, as the lower graphics settings have it.
            var plain = await ChildProcess.RunAsync(ChildProcess.Program("tests/Orvantis.E2E.HangarDemo", "Orvantis.E2E.HangarDemo"),
                ["--out=" + flat, "--server=" + server.BaseAddress, "--shadows=off"], env: env);
            Assert.True(plain.ExitCode == 0, plain.Output);
            Assert.DoesNotContain("не собрался", run.Output);
            Assert.DoesNotContain("нет шейдера", run.Output);
            Assert.DoesNotContain("демо:", run.Output);
            Assert.DoesNotContain("[Looks]", run.Output);
            var shot = ImageCodec.Decode(File.ReadAllBytes(Path.Combine(dir, "hall.png")));
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "marks.json")));
            float[] M(string name) => doc.RootElement.GetProperty(name).EnumerateArray().Select(e => e.GetSingle()).ToArray();
            Color At(string name, float dx = 0, float dy = 0) => shot.GetPixel((int)(M(name)[0] + dx), (int)(M(name)[1] + dy));
            float Sum(Color c) => c.R8 + c.G8 + c.B8;
            File.Copy(Path.Combine(dir, "hall.png"), Path.Combine(Path.GetTempPath(), "orvantis-hall-last.png"), overwrite: true);

            // Every lamp of the hall reached the programs: three area lights' worth and the spots and points.
            Assert.Equal(13, M("lamps")[0]);
            // The planet outside is seen through the mouth: lit blue-green on its sunward side, black beyond its edge.
            var planet = At("planet");
            Assert.True(Sum(planet) > 60 && planet.B8 >= planet.R8, $"planet {planet}");
            // A pool spot lights the deck under it more than the deck between the pools.
            Assert.True(Sum(At("pool0")) > 120, $"pool {At("pool0")}");
            // The cone of a pool spot glows over what is behind it.
            for (int i = 0; i < 3; i++)
                Assert.True(Sum(At("cone" + i)) > Sum(At("beside" + i)) + 20, $"cone {i} {At("cone" + i)} beside {At("beside" + i)}");
            // Window glass is lighter than the space it stands against, and the tinted wall below shows its colour.
            Assert.True(Sum(At("window")) > 25, $"glass {At("window")}");
            Assert.True(Sum(At("panel")) > 45, $"panel {At("panel")}");
            // A ship on the cradle, lit by the hall's sky and lamps rather than by a star that is not there.
            Assert.True(Sum(At("ship")) > 60, $"ship {At("ship")}");
            // The key spot throws the loader's shadow on the deck; without shadows the deck there is lit.
            var unshaded = ImageCodec.Decode(File.ReadAllBytes(Path.Combine(flat, "hall.png")));
            var lit = unshaded.GetPixel((int)M("shadow")[0], (int)M("shadow")[1]);
            Assert.True(Sum(lit) > Sum(At("shadow")) + 30, $"shadow {At("shadow")} lit {lit}");
            File.Copy(Path.Combine(flat, "hall.png"), Path.Combine(Path.GetTempPath(), "orvantis-hall-flat.png"), overwrite: true);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
