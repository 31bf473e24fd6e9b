/*
 * Runs the demo's figures scene in a child process, then judges the picture and the JSON it leaves
 * in a temporary folder. The JSON names the points to look at, so the pixel checks follow the
 * layout the demo reports. Each figure is first checked alone for pose and colours, then the two
 * outlines are compared pixel by pixel.
 */
using System.Text.Json;
using Orvantis.Engine.Media;
using Xunit;

namespace Orvantis.E2E;

public class SkinnedWindowTests
{
    [Fact]
    public async Task SkinnedFiguresBendOnTheGpuAsOnTheCpuWithTheirArmourOnTheSameBones()
    {
        // The fresh GUID keeps runs apart, so the cleanup at the end deletes only this run's
        // folder.
        string dir = Path.Combine(Path.GetTempPath(), "orvantis-figures-" + Guid.NewGuid().ToString("N"));
        try
        {
            var run = await ChildProcess.RunAsync(ChildProcess.Program("tests/Orvantis.E2E.SceneDemo", "Orvantis.E2E.SceneDemo"),
                ["--scene=figures", "--frames=40", "--out=" + dir]);
            Assert.True(run.ExitCode == 0, run.Output);
            Assert.DoesNotContain("не собрался", run.Output);
            var shot = ImageCodec.Decode(File.ReadAllBytes(Path.Combine(dir, "figures.png")));
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "figures.json")));
            float[] M(string name) => doc.RootElement.GetProperty(name).EnumerateArray().Select(e => e.GetSingle()).ToArray();
            Color At(string name) => shot.GetPixel((int)M(name)[0], (int)M(name)[1]);

            foreach (var fig in new[] { "gpu", "cpu" })
            {
                // The cross-fade from idle into the wave has finished.
                Assert.Equal([0f, 1f, 0f], M(fig + ".weights"));
                // Bent: the top of the tube lies well to the left of its foot, level with the second joint.
                Assert.True(M(fig + ".tip")[0] < M(fig + ".base")[0] - 150, $"{fig} tip {string.Join(',', M(fig + ".tip"))}");
                foreach (var part in new[] { ".base", ".lower", ".upper" })
                {
                    var c = At(fig + part);
                    // The GPU body must be blue and the CPU body green, so one figure drawn in the
                    // other's place fails.
                    bool body = fig == "gpu" ? c.B8 > c.R8 + 40 && c.B8 > 120 : c.G8 > c.R8 + 40 && c.G8 > c.B8 + 40;
                    Assert.True(body, $"{fig}{part}: {c}");
                }
                var helmet = At(fig + ".tip");
                Assert.True(helmet.R8 > 200 && helmet.G8 is > 90 and < 190 && helmet.B8 < 70, $"{fig} helmet {helmet}");
                var straight = At(fig + ".straight");
                Assert.True(straight.R8 + straight.G8 + straight.B8 < 60, $"{fig}: where the unbent tube would be: {straight}");
            }

            // Same pose, same shape: the GPU-bent figure's outline matches the CPU-bent one's.
            int dx = (int)MathF.Round(M("cpu.base")[0] - M("gpu.base")[0]);
            int differ = 0, covered = 0;
            // The GPU strip ends where the CPU strip begins, at 60 + dx, so they never overlap.
            // With dx at 0 or below nothing is compared, and the covered check fails.
            for (int y = 150; y < 560; y++)
            for (int x = 60; x + dx < shot.Width && x < 60 + dx; x++)
            {
                bool a = Lit(shot.GetPixel(x, y)), b = Lit(shot.GetPixel(x + dx, y));
                if (a) covered++;
                if (a != b) differ++;
            }
            Assert.True(covered > 5000, $"{covered} pixels of figure");
            // Two percent may differ: with 10000 pixels covered, up to 199.
            Assert.True(differ < covered / 50, $"{differ} of {covered} pixels differ between the GPU and CPU figures");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    private static bool Lit(Color c) => c.R8 + c.G8 + c.B8 > 90;
}
