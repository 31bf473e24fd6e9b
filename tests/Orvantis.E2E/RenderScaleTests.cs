using System.Text.Json;
using Orvantis.Engine.Media;
using Xunit;

namespace Orvantis.E2E;

/// <summary>The scene at a lower render scale, stretched to the window under a full-resolution interface, and skipped frames shown again.</summary>
public class RenderScaleTests
{
    private static async Task<(ImageRgba Drawn, ImageRgba? Skipped, Dictionary<string, float[]> Marks)> Probe(string dir, float scale, int interval)
    {
        var run = await ChildProcess.RunAsync(ChildProcess.Program("tests/Orvantis.E2E.GfxProbe", "Orvantis.E2E.GfxProbe"),
            ["--out=" + dir, "--scale=" + scale.ToString(System.Globalization.CultureInfo.InvariantCulture), "--interval=" + interval]);
        Assert.True(run.ExitCode == 0, run.Output);
        var drawn = ImageCodec.Decode(File.ReadAllBytes(Path.Combine(dir, "drawn.png")));
        string skippedPath = Path.Combine(dir, "skipped.png");
        var skipped = File.Exists(skippedPath) ? ImageCodec.Decode(File.ReadAllBytes(skippedPath)) : null;
        var marks = JsonSerializer.Deserialize<Dictionary<string, float[]>>(File.ReadAllText(Path.Combine(dir, "marks.json")))!;
        return (drawn, skipped, marks);
    }

    [Fact]
    public async Task AHalfScaleSceneLandsWhereTheFullOneDoesAndTheInterfaceStaysSharp()
    {
        string root = Path.Combine(Path.GetTempPath(), "orvantis-scale-" + Guid.NewGuid().ToString("N"));
        try
        {
            var full = await Probe(Path.Combine(root, "full"), 1, 1);
            var half = await Probe(Path.Combine(root, "half"), 0.5f, 2);
            Assert.Null(full.Skipped);
            foreach (var shot in new[] { full.Drawn, half.Drawn, half.Skipped! })
            {
                Assert.Equal((640, 400), (shot.Width, shot.Height));
                var m = full.Marks;
                var sq = shot.GetPixel((int)m["square"][0], (int)m["square"][1]);
                Assert.True(sq.R8 > 200 && sq.G8 < 60, $"red square centre is {sq}");
                // The lit sphere covers its centre and ends at its radius: the scene's viewport follows the smaller picture.
                float cx = m["sphere"][0], cy = m["sphere"][1], r = m["sphere"][2];
                Assert.True(shot.GetPixel((int)cx, (int)cy).R8 > 120, "sphere centre");
                Assert.True(shot.GetPixel((int)(cx - r * 0.85f), (int)cy).R8 > 60, "inside the sphere's left edge");
                Assert.True(shot.GetPixel((int)(cx - r * 1.15f), (int)cy).R8 < 20, "beyond the sphere's left edge");
                Assert.True(shot.GetPixel((int)cx, (int)(cy - r * 1.15f)).R8 < 20, "above the sphere");
                // The interface's one-pixel line is one pixel wide and full white, never a blurred scene pixel.
                int x = (int)m["line"][0];
                Assert.True(shot.GetPixel(x, 200).R8 > 240, "interface line");
                Assert.True(shot.GetPixel(x + 1, 200).R8 < 20 && shot.GetPixel(x - 1, 200).R8 < 20, "the line is sharp");
            }
            // A skipped frame shows the last drawn one unchanged.
            Assert.Equal(half.Drawn.Pixels, half.Skipped!.Pixels);
            // The lower resolution shows: the sphere's outline differs somewhere from the full-resolution one.
            Assert.NotEqual(full.Drawn.Pixels, half.Drawn.Pixels);
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }
}
