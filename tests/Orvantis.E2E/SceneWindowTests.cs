using System.Text.Json;
using Orvantis.Engine.Media;
using Xunit;

namespace Orvantis.E2E;

public class SceneWindowTests
{
    [Fact]
    public async Task TestSceneDrawsEveryRendererKindInItsPlaceAndOrder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "orvantis-scene-" + Guid.NewGuid().ToString("N"));
        try
        {
            var run = await ChildProcess.RunAsync(ChildProcess.Program("tests/Orvantis.E2E.SceneDemo", "Orvantis.E2E.SceneDemo"), ["--out=" + dir]);
            Assert.True(run.ExitCode == 0, run.Output);
            var shot = ImageCodec.Decode(File.ReadAllBytes(Path.Combine(dir, "scene.png")));
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "marks.json")));
            float[] M(string name) => doc.RootElement.GetProperty(name).EnumerateArray().Select(e => e.GetSingle()).ToArray();
            Color At(string name, float dx = 0, float dy = 0)
            {
                var m = M(name);
                return shot.GetPixel((int)(m[0] + dx), (int)(m[1] + dy));
            }
            Assert.Equal(960, shot.Width);
            Assert.Equal(600, shot.Height);

            // The backdrop far behind the plane (depth 90) is drawn, bluish, instead of the clear colour.
            var sky = At("nebula");
            Assert.True(sky.B8 > 40 && sky.B8 > sky.G8, $"backdrop {sky}");

            // Colour policy: a texture's sRGB values and an sRGB tint reach the screen unchanged.
            var swatch = At("swatch");
            Assert.InRange(swatch.R8, 125, 131);
            Assert.InRange(swatch.G8, 61, 67);
            Assert.InRange(swatch.B8, 197, 203);
            var grey = At("grey");
            Assert.InRange(grey.R8, 124, 132);

            // Red has the higher sorting order though blue is nearer: red wins where they overlap.
            var blue = M("blue");
            var red = M("red");
            var overlap = shot.GetPixel((int)((blue[0] + red[0]) / 2), (int)((blue[1] + red[1]) / 2));
            Assert.True(overlap.R8 > 200 && overlap.B8 < 90, $"overlap {overlap}");
            var blueOnly = At("blue", -20, -5);
            Assert.True(blueOnly.B8 > 200 && blueOnly.R8 < 90, $"blue {blueOnly}");

            // Additive glows add up: between two glows is brighter than as far out on the far side of one.
            var mid = At("glowMid");
            var side = At("glowA", -30);
            Assert.True(mid.G8 > side.G8 + 15, $"between glows {mid}, beside one {side}");

            // The ribbon is bright along its middle.
            var beam = At("beam");
            Assert.True(beam.R8 > 180 && beam.R8 > beam.B8 + 40, $"beam {beam}");

            // The lit sphere: opaque, its lit side brighter than the side turned from the light.
            var lit = At("meshLit");
            var dark = At("meshDark");
            Assert.True(lit.R8 > 170 && lit.G8 > 170, $"lit side {lit}");
            Assert.True(lit.R8 > dark.R8 + 40, $"lit {lit} against dark {dark}");

            // Back faces are culled: a lit quad facing the camera shows, the same quad turned away does not.
            var front = At("faceFront");
            var back = At("faceBack");
            Assert.True(front.R8 > 150, $"front face {front}");
            Assert.True(back.R8 < 80, $"back face {back}");

            // The second camera: its own clear colour in its corner, its own lit box, no space sprite.
            var corner = At("hangarCorner");
            Assert.True(corner.R8 is > 80 and < 100 && corner.G8 < 30, $"hangar clear {corner}");
            var hb = M("hangarBox");
            Assert.InRange(hb[0], 720, 960);
            Assert.InRange(hb[1], 0, 150);
            var crate = At("hangarBox");
            Assert.True(crate.G8 > 60 && crate.B8 > 60 && Math.Abs(crate.R8 - crate.G8) < 30, $"hangar box {crate}");

            // 2D drawing after the scene finds its own state: the square shows over the opaque sphere.
            var overlay = At("overlay");
            Assert.True(overlay.R8 > 240 && overlay.G8 > 210 && overlay.B8 < 30, $"2D square {overlay}");

            // Particles: the exhaust streams out of its emitter, the sparks burst around theirs.
            Assert.True(M("particles")[0] > 20);
            Assert.True(CountBright(shot, M("exhaust"), 60, 30) > 40, "exhaust particles");
            Assert.True(CountBright(shot, M("sparks"), 30, 30) > 40, "spark burst");

            // Russian text with "−" and "·" fills its box and nothing just below it.
            var box = M("textBox");
            int inside = CountBright(shot, [(box[0] + box[2]) / 2, (box[1] + box[3]) / 2], (box[2] - box[0]) / 2, (box[3] - box[1]) / 2);
            Assert.True(inside > 300, $"{inside} bright pixels in the text box");
            Assert.Equal(0, CountBright(shot, [(box[0] + box[2]) / 2, box[3] + 30], (box[2] - box[0]) / 2, 12));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    private static int CountBright(ImageRgba img, float[] centre, float halfW, float halfH)
    {
        int n = 0;
        for (int y = (int)(centre[1] - halfH); y < (int)(centre[1] + halfH); y++)
        for (int x = (int)(centre[0] - halfW); x < (int)(centre[0] + halfW); x++)
        {
            if (x < 0 || y < 0 || x >= img.Width || y >= img.Height) continue;
            var c = img.GetPixel(x, y);
            if (c.R8 + c.G8 + c.B8 > 420) n++;
        }
        return n;
    }
}
