using System.Text.Json;
using Orvantis.Engine.Media;
using Orvantis.StandIn.World;
using Xunit;

namespace Orvantis.E2E;

public class SceneFrameWindowTests
{
    [Fact]
    public async Task TheSkyOfTheSystemWithItsStarsNebulaAndRingsAtTheNormalZoomAndTiltedCloseIn()
    {
        await using var session = await ClientSession.StartAsync();
        // The system's other pilots fly their rounds through this view, and one passing over a ring's
        // rim at a picture's moment hides the rim: they are parked far off, out of their routines.
        lock (session.Server.World.Gate)
            foreach (var ship in session.Server.World.Ships.Where(x => x.Key != session.Pid))
            {
                ship.Brain = null;
                (ship.X, ship.Goal, ship.Speed, ship.Throttle) = (ship.X + 50_000, Goal.None, 0, 0);
            }
        string dir = Path.Combine(Path.GetTempPath(), "orvantis-sceneframe-" + Guid.NewGuid().ToString("N"));
        var run = await ChildProcess.RunAsync(ChildProcess.Program("tests/Orvantis.E2E.SceneFrame", "Orvantis.E2E.SceneFrame"),
            session.Args("-снимки=" + dir, "-снимков=2", "-каждые=4", "-выйти_после_снимков", "-no_windows", "--marks=" + dir),
            seconds: 120, env: session.Env);
        Assert.True(run.ExitCode == 0, run.Output);
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "marks.json")));
        var marks = doc.RootElement.EnumerateArray().ToArray();
        Assert.Equal(2, marks.Length);
        // The stand-in's art was fetched: the nebula of the system is up in both pictures.
        Assert.All(marks, m => Assert.True(m.GetProperty("nebulaShown").GetBoolean(), m.ToString()));
        Assert.StartsWith("art/bg/", marks[0].GetProperty("nebula").GetString());
        Assert.Equal(26, marks[0].GetProperty("size").GetSingle(), 1);
        Assert.InRange(marks[0].GetProperty("lean").GetSingle(), 11.5f, 11.8f);
        Assert.Equal(5, marks[1].GetProperty("size").GetSingle(), 1);
        Assert.InRange(marks[1].GetProperty("lean").GetSingle(), 28.9f, 29.4f);

        // Stars are judged over both pictures together: one alone may be twinkling at its dimmest.
        int starsLooked = 0, starsShown = 0;
        for (int n = 0; n < 2; n++)
        {
            var shot = ImageCodec.Decode(File.ReadAllBytes(Path.Combine(dir, $"кадр{n:00}.png")));
            var m = marks[n];
            float[] P(string name) => m.GetProperty(name).EnumerateArray().Select(e => e.GetSingle()).ToArray();
            Color At(float[] p) => shot.GetPixel(Math.Clamp((int)p[0], 0, shot.Width - 1), Math.Clamp((int)p[1], 0, shot.Height - 1));

            // The nebula covers the whole view: its top and bottom bands show its clouds, not the bare clear colour
            // (a backdrop left at the origin slides off the top as the view tilts).
            var clear = new Color(0.008f, 0.014f, 0.03f);
            foreach (var (from, to) in new[] { (0, 80), (shot.Height - 80, shot.Height) })
            {
                int bare = 0, samples = 0;
                for (int y = from; y < to; y += 4)
                for (int x = 0; x < shot.Width; x += 4)
                {
                    samples++;
                    var px = shot.GetPixel(x, y);
                    if (Math.Abs(px.R8 - clear.R8) + Math.Abs(px.G8 - clear.G8) + Math.Abs(px.B8 - clear.B8) <= 3) bare++;
                }
                Assert.True(bare < samples * 6 / 10, $"picture {n}: rows {from}..{to}: {bare} of {samples} samples are the bare clear colour");
            }

            // A dark sky: the nebula is dimmed well below full brightness over most of the view.
            var lum = new List<int>();
            for (int y = 0; y < shot.Height; y += 4)
            for (int x = 0; x < shot.Width; x += 4)
            {
                var px = shot.GetPixel(x, y);
                lum.Add((px.R8 + px.G8 + px.B8) / 3);
            }
            lum.Sort();
            Assert.True(lum[lum.Count / 2] < 60, $"picture {n}: median brightness {lum[lum.Count / 2]}");
            // (The brightest pixels are the system's ships and rocks, which stand in this sky too.)

            // The field's stars that are big enough to cover a pixel show as bluish-white dots over the sky.
            // Ships and rocks of the system may stand in front of some, and one twinkling near its dimmest
            // can sink into the nebula, so at least one of them must show, not every one.
            // A star counts only where the sky beside it is the bluish night, not a rock's or a ship's picture.
            var candidates = m.GetProperty("stars").EnumerateArray().Select(e => e.EnumerateArray().Select(v => v.GetSingle()).ToArray())
                .Where(star => star[2] >= 2.5f && star[3] >= 0.35f)
                // Below the top strip and the update button, which stand over the sky even without windows.
                .Where(star => star[1] > 80)
                .Where(star => At([star[0] + star[2] + 4, star[1]]) is var b && b.B8 >= b.R8)
                .ToList();
            var shown = candidates.Where(star =>
            {
                var px = At(star);
                var beside = At([star[0] + star[2] + 4, star[1]]);
                return px.B8 >= px.R8 && (px.R8 + px.G8 + px.B8) > (beside.R8 + beside.G8 + beside.B8) + 30;
            }).ToList();
            starsLooked += candidates.Count;
            starsShown += shown.Count;

            // The rings: bright on their rim (0.88 of the radius), the nebula inside; selection bluish white, target red.
            var selRim = At(P("selectRight"));
            var selIn = At(P("select"));
            Assert.True(selRim.B8 > 150 && selRim.B8 > selIn.B8 + 60, $"picture {n}: selection rim {selRim}, inside {selIn}");
            var tgtRim = At(P("targetRight"));
            Assert.True(tgtRim.R8 > 150 && tgtRim.R8 > tgtRim.B8 + 40, $"picture {n}: target rim {tgtRim}");
        }

        Assert.True(starsLooked < 2 || starsShown > 0, $"none of {starsLooked} field stars shows in either picture");

        // Close in the view leans back: the ring's height on screen is foreshortened by the tilt.
        float Ratio(JsonElement m)
        {
            float[] c = m.GetProperty("select").EnumerateArray().Select(e => e.GetSingle()).ToArray();
            float[] r = m.GetProperty("selectRight").EnumerateArray().Select(e => e.GetSingle()).ToArray();
            float[] t = m.GetProperty("selectTop").EnumerateArray().Select(e => e.GetSingle()).ToArray();
            return (c[1] - t[1]) / (r[0] - c[0]);
        }
        Assert.Equal(MathF.Cos(29.17f * MathF.PI / 180), Ratio(marks[1]), 2);
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
    }
}
