/*
 * Runs the scene demo as a child process and judges two figures, "walker" and "shell", by what it
 * leaves in a temporary folder: one JSON of named float arrays and a picture for each of four
 * stages. The numbers say which animations play and where body parts land on the screen; the
 * pixels at those places then show that something was really drawn there. The child must have
 * ended with code 0 before its files are read.
 */
using System.Text.Json;
using Orvantis.Engine.Media;
using Xunit;

namespace Orvantis.E2E;

public class WalkerWindowTests
{
    [Fact]
    public async Task FiguresFromTheSamplePacksWalkRunWaveAndDieOnTheWindow()
    {
        string dir = Path.Combine(Path.GetTempPath(), "orvantis-walkers-" + Guid.NewGuid().ToString("N"));
        try
        {
            var run = await ChildProcess.RunAsync(ChildProcess.Program("tests/Orvantis.E2E.SceneDemo", "Orvantis.E2E.SceneDemo"),
                ["--scene=walkers", "--out=" + dir]);
            Assert.True(run.ExitCode == 0, run.Output);
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "walker.json")));
            // A name absent from the JSON throws here, so a renamed key fails the test rather than
            // skipping a check.
            float[] M(string name) => doc.RootElement.GetProperty(name).EnumerateArray().Select(e => e.GetSingle()).ToArray();
            var shots = new[] { "walk", "run", "act", "die" }.ToDictionary(s => s, s => ImageCodec.Decode(File.ReadAllBytes(Path.Combine(dir, "walker-" + s + ".png"))));
            // A part's first two numbers are its x and y in the picture of the same stage, cut
            // down to whole pixels.
            Color At(string stage, string fig, string part) => shots[stage].GetPixel((int)M($"{stage}.{fig}.{part}")[0], (int)M($"{stage}.{fig}.{part}")[1]);

            foreach (var fig in new[] { "walker", "shell" })
            {
                // Playing: walk, run, stand, wave, die; and dead.
                Assert.Equal([1f, 0, 0, 0, 0, 0], M($"walk.{fig}.state"));
                Assert.Equal([0f, 1, 0, 0, 0, 0], M($"run.{fig}.state"));
                Assert.Equal([0f, 0, 1, 1, 0, 0], M($"act.{fig}.state"));
                // The run and wave ordered after the death were ignored.
                Assert.Equal([0f, 0, 1, 0, 1, 1], M($"die.{fig}.state"));

                foreach (var stage in new[] { "walk", "run", "act" })
                {
                    Assert.True(Body(At(stage, fig, "chest"), fig), $"{stage} {fig} chest {At(stage, fig, "chest")}");
                    Assert.True(Lit(At(stage, fig, "footL")), $"{stage} {fig} foot");
                    // Screen y grows downwards, so a head at 200 passes over a chest at 250 but
                    // not over one at 240.
                    Assert.True(M($"{stage}.{fig}.head")[1] < M($"{stage}.{fig}.chest")[1] - 40, $"{stage} {fig}: standing, head over chest");
                }
                Assert.True(Lit(At("walk", fig, "head")) && Lit(At("run", fig, "head")));
                // The wave raises the hand over the head.
                Assert.True(M($"act.{fig}.hand")[1] < M($"act.{fig}.head")[1] - 30, $"{fig} hand {M($"act.{fig}.hand")[1]}");
                Assert.True(Lit(At("act", fig, "hand")), $"{fig} raised hand");

                // Dead: lying on its back, the head level with the feet far behind them, nothing left where it stood.
                float[] head = M($"die.{fig}.head"), foot = M($"die.{fig}.footL"), stood = M($"act.{fig}.head");
                Assert.True(MathF.Abs(head[1] - foot[1]) < 40 && foot[0] - head[0] > 200, $"{fig} head {head[0]},{head[1]} feet {foot[0]},{foot[1]}");
                Assert.True(Body(At("die", fig, "chest"), fig), $"{fig} lying chest {At("die", fig, "chest")}");
                // The place comes from the "act" stage but the pixel from the "die" picture, so
                // this relies on a background no brighter than Lit's limit.
                Assert.False(Lit(shots["die"].GetPixel((int)stood[0], (int)stood[1])), $"{fig}: where the head stood");
            }
        }
        finally
        {
            // The folder may not exist if the child failed early, and a throw here would hide that
            // failure.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The channels are summed: (50, 50, 50) gives 150 and is still dark, (51, 50, 50) is lit.
    /// </summary>
    private static bool Lit(Color c) => c.R8 + c.G8 + c.B8 > 150;

    // The walker's body is a cold grey; the shell wears the red school's breastplate.
    private static bool Body(Color c, string fig) => fig == "walker"
        ? c.R8 > 90 && c.B8 >= c.R8 && Math.Abs(c.G8 - c.R8) < 40
        : c.R8 > 150 && c.G8 < 90 && c.B8 < 90;
}
