/*
 * Runs the scene demo as a child process and judges what it leaves in a temporary folder:
 * node.json with named number arrays, and one PNG per stage. The state arrays are checked first,
 * then pixels are read at points taken from the same JSON, so numbers and pictures must agree. Lit
 * judges a single pixel, while Glow sums a box for the broader brightening of the flash.
 */
using System.Text.Json;
using Orvantis.Engine.Media;
using Xunit;

namespace Orvantis.E2E;

public class NodeWindowTests
{
    [Fact]
    public async Task TheSampleNodeOpensWithAFlashAndClosesAgainOnTheWindow()
    {
        string dir = Path.Combine(Path.GetTempPath(), "orvantis-nodes-" + Guid.NewGuid().ToString("N"));
        try
        {
            var run = await ChildProcess.RunAsync(ChildProcess.Program("tests/Orvantis.E2E.SceneDemo", "Orvantis.E2E.SceneDemo"),
                ["--scene=nodes", "--out=" + dir]);
            // Checked before any file is read, so a failed run reports the demo's own output
            // instead of a missing file.
            Assert.True(run.ExitCode == 0, run.Output);
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "node.json")));
            float[] M(string name) => doc.RootElement.GetProperty(name).EnumerateArray().Select(e => e.GetSingle()).ToArray();
            var shots = new[] { "closed", "flash", "open", "closing", "shut" }
                .ToDictionary(s => s, s => ImageCodec.Decode(File.ReadAllBytes(Path.Combine(dir, "node-" + s + ".png"))));
            Color At(string stage, float[] p) => shots[stage].GetPixel((int)p[0], (int)p[1]);

            // openness, flare, motes, effect particles
            Assert.Equal([0f, 0, 0, 0], M("closed.state"));
            float[] flash = M("flash.state");
            Assert.True(flash[1] > 0.5f && flash[3] > 0, $"flare {flash[1]}, particles {flash[3]}");
            float[] open = M("open.state");
            Assert.True(open[0] == 1 && open[2] > 0 && open[3] == 0, string.Join(",", open));
            float[] closing = M("closing.state");
            // Both bounds are strict: a shot taken at either end of the movement fails.
            Assert.True(closing[0] > 0 && closing[0] < 1, $"closing at {closing[0]}");
            Assert.Equal([0f, 0, 0, 0], M("shut.state"));

            // The open petals carry their lamps out where the closed node showed nothing.
            float[] lampOut = M("open.lamp");
            Assert.True(Lit(At("open", lampOut)), $"open lamp {At("open", lampOut)}");
            Assert.False(Lit(At("closed", lampOut)), $"closed at the open lamp {At("closed", lampOut)}");
            Assert.True(Lit(At("closed", M("closed.lamp"))) && Lit(At("shut", M("shut.lamp"))));
            // The flash brightens the heart beyond its closed breathing.
            float[] c = M("closed.centre");
            Assert.True(Glow(shots["flash"], c) > Glow(shots["closed"], c) * 1.1, $"{Glow(shots["flash"], c)} vs {Glow(shots["closed"], c)}");
        }
        finally
        {
            // Runs after a failed assertion too; the check covers a demo that ended before
            // creating the folder.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Channels run to 255, so grey 50,50,50 sums to exactly 150 and counts as dark, while 51,51,51
    /// is lit.
    /// </summary>
    private static bool Lit(Color c) => c.R8 + c.G8 + c.B8 > 150;

    // Summed light in a box around a point.
    private static double Glow(ImageRgba img, float[] p)
    {
        double sum = 0;
        // Covers 160 by 120 pixels without clipping to the image, so the point needs that margin
        // around it.
        for (int y = (int)p[1] - 60; y < (int)p[1] + 60; y++)
            for (int x = (int)p[0] - 80; x < (int)p[0] + 80; x++)
            {
                Color k = img.GetPixel(x, y);
                sum += k.R + k.G + k.B;
            }
        return sum;
    }
}
