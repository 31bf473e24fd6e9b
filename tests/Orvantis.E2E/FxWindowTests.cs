/*
 * Runs the effects demo once as a child process, then judges the pictures and the JSON of marks it
 * leaves in a temporary folder. The marks give screen points for muzzles, targets and strikes, and
 * the test looks for each effect's colour at or between those points. Most samples are also read
 * in the idle picture, so a lit pixel counts only where the scene was dark or dimmer without the
 * effect. Pixel reading goes through Sum for brightness and Any for a colour near a point, with
 * the colour predicates at the end passed to Any.
 */
using System.Numerics;
using System.Text.Json;
using Orvantis.Engine.Media;
using Xunit;

namespace Orvantis.E2E;

public class FxWindowTests
{
    /// <summary>
    /// Each name stands for a file "fx-&lt;name&gt;.png" that must exist, since all are decoded
    /// before the pixel checks. "idle" is the baseline the other pictures are compared with.
    /// </summary>
    private static readonly string[] Pictures = ["idle", "beam", "rail", "volley", "missile", "shield", "death", "mine", "mine2", "gas"];

    [Fact]
    public async Task EveryWeaponHitAndMiningEffectShowsWhereItIsPlayedAndNowhereElse()
    {
        // A fresh GUID keeps runs that overlap out of each other's folder.
        string dir = Path.Combine(Path.GetTempPath(), "orvantis-fx-" + Guid.NewGuid().ToString("N"));
        try
        {
            var run = await ChildProcess.RunAsync(ChildProcess.Program("tests/Orvantis.E2E.FxDemo", "Orvantis.E2E.FxDemo"), ["--out=" + dir], seconds: 240);
            // Checked before any file is read, so a failed demo reports its own output instead of
            // a missing file.
            Assert.True(run.ExitCode == 0, run.Output);
            WindowTestKit.Keep(dir, "");
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "fx.json")));
            string[] faults = doc.RootElement.GetProperty("faults").EnumerateArray().Select(e => e.GetString()!).ToArray();
            Assert.True(faults.Length == 0, "effect faults: " + string.Join("; ", faults));
            JsonElement marks = doc.RootElement.GetProperty("marks");
            // A mark is a flat array of numbers. P takes the first two as x and y, while longer
            // marks such as the shells are read whole through M. An unknown name throws and fails
            // the test.
            float[] M(string name) => marks.GetProperty(name).EnumerateArray().Select(e => e.GetSingle()).ToArray();
            Vector2 P(string name) => new(M(name)[0], M(name)[1]);
            var shot = Pictures.ToDictionary(p => p, p => ImageCodec.Decode(File.ReadAllBytes(Path.Combine(dir, "fx-" + p + ".png"))));
            ImageRgba idle = shot["idle"];

            // Empty space stays dark in every picture, whatever burns elsewhere.
            foreach (var (name, img) in shot)
                foreach (var corner in new Vector2[] { new(8, 8), new(952, 592), new(480, 120) })
                    Assert.True(Sum(img, corner) < 40, $"{name} at {corner}: {img.GetPixel((int)corner.X, (int)corner.Y)}");

            Vector2 target = P("target");
            // Half the target's width and height on screen. Screen y grows downwards, so the upper
            // mark is subtracted from the centre to give a positive ry.
            float rx = P("target.right").X - target.X, ry = target.Y - P("target.up").Y;
            Vector2 Along(string a, string b, float f) => Vector2.Lerp(P(a), P(b), f);

            // Lines: each starts at its muzzle and ends on the near side of the target, lit along its whole length
            // in its colour where the picture before firing was dark.
            foreach (var (name, colour) in new (string, Func<Color, bool>)[] { ("beam", Orange), ("rail", BlueWhite) })
            {
                // Both weapons are held to the same muzzle mark, with 3 pixels of slack.
                Assert.True(Vector2.Distance(P(name + ".from"), P("laser.muzzle")) < 3, $"{name} leaves from {P(name + ".from")}");
                Vector2 end = P(name + ".to");
                Assert.True(end.X < target.X && Vector2.Distance(end, target) < rx * 1.2f, $"{name} ends at {end}, target {target}");
                foreach (float f in new[] { 0.25f, 0.5f, 0.75f })
                {
                    Vector2 at = Along(name + ".from", name + ".to", f);
                    // The line is sampled at a quarter, half and three quarters of its way, so one
                    // broken off midway fails even when both end marks are right.
                    Assert.True(Any(shot[name], at, 2, colour), $"{name} at {f}: {shot[name].GetPixel((int)at.X, (int)at.Y)}");
                    Assert.True(Sum(idle, at) < 40, $"idle at the {name} line {f}");
                }
            }
            // The beam burns a hot spot where it strikes.
            Assert.True(Any(shot["beam"], P("beam.to"), 3, c => c.R8 > 200 && c.G8 > 60), $"beam strike {shot["beam"].GetPixel((int)P("beam.to").X, (int)P("beam.to").Y)}");

            // The volley: three tracers in flight, strung out between the gun and the target.
            float[] shells = M("volley.shells");
            // Three shells are six numbers, x and y in turn, which is why the loop below steps by
            // two.
            Assert.True(shells.Length == 6, $"{shells.Length / 2} shells in flight");
            float muzzle = M("volley.muzzles")[0];
            for (int i = 0; i < shells.Length; i += 2)
            {
                var at = new Vector2(shells[i], shells[i + 1]);
                // Fire runs from left to right: a shell in flight is right of the first muzzle's x
                // and left of the target's near edge, target.X - rx.
                Assert.True(at.X > muzzle && at.X < target.X - rx, $"shell at {at}");
                Assert.True(Any(shot["volley"], at, 2, Yellow), $"shell {at}: {shot["volley"].GetPixel((int)at.X, (int)at.Y)}");
                Assert.True(Sum(idle, at) < 40, $"idle at shell {at}");
            }
            // Even indexes hold the x values. Shells at x 400, 415 and 440 span 40 and pass; three
            // bunched within 30 pixels fail.
            Assert.True(shells.Where((_, i) => i % 2 == 0).Max() - shells.Where((_, i) => i % 2 == 0).Min() > 30, "the tracers are not spread along their way");

            // The missile: well clear of both ships, on its way, glowing warm.
            Vector2 missile = P("missile.at");
            Assert.True(missile.X > P("shooter").X + 200 && missile.X < target.X - 100, $"missile at {missile}");
            Assert.True(Any(shot["missile"], missile, 3, Warm), $"missile {shot["missile"].GetPixel((int)missile.X, (int)missile.Y)}");
            Assert.True(Sum(idle, missile) < 40, "idle at the missile");

            // The shield flares blue all round the target, wherever its hull does not cover the ring.
            int open = 0, ringed = 0;
            // Twelve directions 30 degrees apart, each probed outwards from 0.45 of the target's
            // half size. Scaling by rx and ry apart makes the ring an ellipse that follows the
            // target's proportions.
            for (int k = 0; k < 12; k++)
            {
                float a = k * MathF.Tau / 12;
                bool bare = false, lit = false;
                for (float r = 0.45f; r <= 0.8f; r += 0.05f)
                {
                    var at = target + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry) * r;
                    // A point already bright in the idle picture is covered, so it says nothing
                    // about the shield. A direction with only such points counts as neither open
                    // nor ringed.
                    if (Sum(idle, at) >= 40) continue;
                    bare = true;
                    Color c = shot["shield"].GetPixel((int)at.X, (int)at.Y);
                    // Blue must rise by more than 30 over the idle pixel and also lead red by more
                    // than 20, so a general brightening towards white does not count as the
                    // shield.
                    lit |= c.B8 > idle.GetPixel((int)at.X, (int)at.Y).B8 + 30 && c.B8 > c.R8 + 20;
                }
                if (bare) open++;
                if (lit) ringed++;
            }
            // A direction can be lit only if it is bare, so ringed never exceeds open, and
            // equality means no open side lacks the shield. The minimum of six stops a 0 to 0
            // match from passing.
            Assert.True(open >= 6 && ringed == open, $"the shield shows on {ringed} of the {open} open sides");
            Color blast = shot["death"].GetPixel((int)target.X, (int)target.Y);
            Assert.True(blast.R8 > 200 && blast.G8 > 120 && blast.R8 > blast.B8 + 40, $"death core {blast}");
            // A point a fifth of the half width beyond the target's right edge, where the blast's
            // light must spill past the hull.
            var glow = target + new Vector2(rx * 1.2f, 0);
            Assert.True(Sum(shot["death"], glow) > Sum(idle, glow) + 40, $"death glow {shot["death"].GetPixel((int)glow.X, (int)glow.Y)}");

            // The mining beam touches the rock's near face, lit from the muzzle to the spot, and sweeps across it.
            Vector2 rock = P("rock");
            float rockR = P("rock.right").X - rock.X;
            foreach (string m in new[] { "mine", "mine2" })
            {
                Vector2 spot = P(m + ".spot");
                Assert.True(Vector2.Distance(spot, rock) < rockR * 1.1f && spot.X < rock.X, $"{m} spot {spot}, rock {rock}");
                // The contact glow lies at the rock's middle height: the rock's bulge may hide its centre.
                Assert.True(Any(shot[m], spot, 6, Teal), $"{m} contact {shot[m].GetPixel((int)spot.X, (int)spot.Y)}");
                Vector2 mid = Along(m + ".muzzle", m + ".spot", 0.5f);
                Assert.True(Any(shot[m], mid, 2, Teal), $"{m} beam {shot[m].GetPixel((int)mid.X, (int)mid.Y)}");
                Assert.True(Sum(idle, mid) < 40, $"idle at the {m} beam");
            }
            // "mineq" supplies only a mark, with no picture of its own: a third sample of the
            // sweep. The largest distance between any two spots is what counts, so two of them may
            // coincide.
            Vector2[] spots = [P("mine.spot"), P("mineq.spot"), P("mine2.spot")];
            Assert.True(spots.Max(a => spots.Max(b => Vector2.Distance(a, b))) > 8, "the beam did not sweep: " + string.Join(" ", spots));

            // The gas intake: a green stream from the cloud's edge into the muzzle.
            foreach (float f in new[] { 0.3f, 0.6f })
            {
                // The fraction runs from the cloud's edge towards the muzzle. Green is measured
                // against the idle pixel here, so the background need not be dark.
                Vector2 at = Along("gas.edge", "gas.muzzle", f);
                Color c = shot["gas"].GetPixel((int)at.X, (int)at.Y), before = idle.GetPixel((int)at.X, (int)at.Y);
                Assert.True(c.G8 > before.G8 + 25 && c.G8 > c.R8 && c.G8 > c.B8, $"gas stream at {f}: {c}, before {before}");
            }
        }
        finally
        {
            // A missing folder also raises an IOException, so cleaning up after a demo that wrote
            // nothing does not hide the real failure.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static int Sum(ImageRgba img, Vector2 at)
    {
        // The cast drops the fraction. Against the limit of 40 used above, (13, 13, 13) sums to 39
        // and is dark, while (14, 13, 13) is not.
        Color c = img.GetPixel((int)at.X, (int)at.Y);
        return c.R8 + c.G8 + c.B8;
    }

    /// <summary>Whether any pixel within <paramref name="r"/> of <paramref name="at"/> passes: a line a pixel thin may fall either side.</summary>
    private static bool Any(ImageRgba img, Vector2 at, int r, Func<Color, bool> test)
    {
        // The window is a square of 2r + 1 pixels a side, 25 pixels for r = 2. Points outside the
        // image are skipped, so a mark wholly off screen gives false.
        for (int y = (int)at.Y - r; y <= (int)at.Y + r; y++)
            for (int x = (int)at.X - r; x <= (int)at.X + r; x++)
                if (x >= 0 && y >= 0 && x < img.Width && y < img.Height && test(img.GetPixel(x, y))) return true;
        return false;
    }

    /// <summary>
    /// The margins keep yellow out: (200, 120, 60) passes, but (200, 150, 60) fails because red
    /// leads green by only 50.
    /// </summary>
    private static bool Orange(Color c) => c.R8 > 150 && c.R8 > c.G8 + 60 && c.R8 > c.B8 + 80;
    /// <summary>
    /// Green must exceed red, so pure white or grey fails.
    /// </summary>
    private static bool BlueWhite(Color c) => c.B8 > 150 && c.B8 >= c.R8 && c.G8 > c.R8;
    private static bool Yellow(Color c) => c.R8 > 120 && c.G8 > 60 && c.B8 < c.G8;
    private static bool Warm(Color c) => c.R8 > 150 && c.R8 >= c.G8 && c.G8 > c.B8;
    /// <summary>
    /// Blue is left unchecked, so plain green passes as well as blue-green.
    /// </summary>
    private static bool Teal(Color c) => c.G8 > 120 && c.G8 > c.R8 + 30;
}
