using System.Text.Json;
using Orvantis.Engine.Media;
using Xunit;

namespace Orvantis.E2E;

public class BodyLooksWindowTests
{
    [Fact]
    public async Task StationGateAndBodiesFromServedMapsDrawIn3D()
    {
        string dir = Path.Combine(Path.GetTempPath(), "orvantis-bodylooks-" + Guid.NewGuid().ToString("N"));
        try
        {
            var run = await ChildProcess.RunAsync(ChildProcess.Program("tests/Orvantis.E2E.BodyLooksDemo", "Orvantis.E2E.BodyLooksDemo"), ["--out=" + dir], seconds: 120);
            Assert.True(run.ExitCode == 0, run.Output);
            Assert.DoesNotContain("не собрался", run.Output);
            var shot = ImageCodec.Decode(File.ReadAllBytes(Path.Combine(dir, "looks.png")));
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "marks.json")));
            float[] M(string name) => doc.RootElement.GetProperty(name).EnumerateArray().Select(e => e.GetSingle()).ToArray();
            float Radius(string name) => M(name + "Edge")[0] - M(name)[0];
            Color At(string name, float dx = 0, float dy = 0) => shot.GetPixel((int)(M(name)[0] + dx * Radius(name)), (int)(M(name)[1] + dy * Radius(name)));
            float Sum(Color c) => c.R8 + c.G8 + c.B8;

            // The background between the bodies stays the clear colour.
            Assert.True(Sum(shot.GetPixel(700, 560)) < 30, $"background {shot.GetPixel(700, 560)}");

            // The star: a bright warm core, a softer glow around it, nothing at the square's corners.
            var core = At("star");
            Assert.True(core.R8 > 150 && core.R8 >= core.G8 && core.G8 > core.B8, $"star core {core}");
            var halo = At("star", 1.35f);
            Assert.True(Sum(halo) > 60 && Sum(halo) < Sum(core), $"star glow {halo}");
            Assert.True(Sum(At("star", 1.75f, -1.75f)) < 30, $"star corner {At("star", 1.75f, -1.75f)}");

            // The ocean planet: an opaque globe lit from the upper left, its glow fading before the square's edge.
            var centre = At("planet");
            Assert.True(Sum(centre) > 90, $"planet centre {centre}");
            Assert.True(Sum(At("planet", -0.55f, -0.4f)) > Sum(At("planet", 0.6f, 0.45f)) + 60,
                $"lit {At("planet", -0.55f, -0.4f)} dark {At("planet", 0.6f, 0.45f)}");
            Assert.True(Sum(At("planet", 1.2f, 1.2f)) < 30, $"planet corner {At("planet", 1.2f, 1.2f)}");
            // Round on screen under the tilted camera: as high as it is wide.
            Assert.True(Sum(At("planet", 0, 0.9f)) > 25 && Sum(At("planet", 0, -0.9f)) > 25);

            // The moon is grey; the lava world red (its crust or its cracks, whichever has turned to the middle).
            var moon = At("moon", -0.2f, -0.2f);
            Assert.True(Sum(moon) > 150 && Math.Abs(moon.R8 - moon.B8) < 40, $"moon {moon}");
            var lava = At("lava");
            Assert.True(lava.R8 > 40 && lava.R8 > lava.G8 * 1.2 && lava.G8 >= lava.B8, $"lava {lava}");

            // The station's brightest lamp and the gate's lights shine; the gate's jump surge is fading.
            foreach (string lamp in new[] { "stationLamp", "gateLamp" })
            {
                var m = M(lamp);
                var c = shot.GetPixel((int)m[0], (int)m[1]);
                Assert.True(Sum(c) > 200, $"{lamp} {c}");
            }
            var station = shot.GetPixel((int)M("station")[0], (int)M("station")[1]);
            Assert.True(Sum(station) > 150, $"station hub {station}");
            Assert.InRange(M("gateSurge")[0], 0.01f, 0.99f);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
