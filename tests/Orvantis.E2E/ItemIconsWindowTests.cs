using System.Text.Json;
using Orvantis.Engine.Media;
using Xunit;

namespace Orvantis.E2E;

/// <summary>A window of item icons for every item of the stand-in's catalogue, filling in over a few frames.</summary>
public class ItemIconsWindowTests
{
    [Fact]
    public async Task EveryCatalogueItemGetsItsIconWithinAFewFrames()
    {
        await using var session = await ClientSession.StartAsync();
        string dir = Path.Combine(Path.GetTempPath(), "orvantis-item-icons-" + Guid.NewGuid().ToString("N"));
        try
        {
            var args = session.Args("--out=" + dir, "--server=" + session.Server.BaseAddress);
            var run = await ChildProcess.RunAsync(ChildProcess.Program("tests/Orvantis.E2E.ItemIcons", "Orvantis.E2E.ItemIcons"), args, env: session.Env);
            Assert.True(run.ExitCode == 0, run.Output);
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "icons.json")));
            var r = doc.RootElement;
            Assert.False(r.TryGetProperty("error", out var error), error.ToString());
            int count = r.GetProperty("names").GetArrayLength();
            Assert.True(count >= 60, "the catalogue is short: " + count);

            // Before the catalogue nothing is painted; right after it the window is filling in; then all of it.
            Assert.Equal(0, r.GetProperty("emptyShown").GetInt32());
            int filling = r.GetProperty("fillingShown").GetInt32();
            Assert.InRange(filling, 1, count);
            Assert.Equal(count, r.GetProperty("shown").GetInt32());
            Assert.InRange(r.GetProperty("framesToFill").GetInt32(), 1, 60);
            Assert.All(r.GetProperty("sides").EnumerateArray(), s => Assert.Equal(64, s.GetInt32()));

            var empty = ImageCodec.Decode(File.ReadAllBytes(Path.Combine(dir, "icons-empty.png")));
            var full = ImageCodec.Decode(File.ReadAllBytes(Path.Combine(dir, "icons.png")));
            var rects = r.GetProperty("rects").EnumerateArray().Select(e => e.EnumerateArray().Select(v => v.GetSingle()).ToArray()).ToList();
            var looks = new HashSet<string>();
            foreach (var q in rects)
            {
                // An empty cell is the bare panel; a painted one has a lit tile with its pictogram.
                Assert.True(Spread(empty, q) < 10, "a picture showed before the catalogue");
                Assert.True(Spread(full, q) > 60, "an icon is missing or flat");
                looks.Add(Signature(full, q));
            }
            // Every item reads as its own icon.
            Assert.Equal(rects.Count, looks.Count);
        }
        finally
        {
            if (Environment.GetEnvironmentVariable("ORVANTIS_KEEP_SHOTS") == null)
                try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>The largest difference in brightness between two pixels of the rectangle.</summary>
    private static int Spread(ImageRgba shot, float[] q)
    {
        int lo = 255, hi = 0;
        for (int y = (int)q[1] + 2; y < (int)(q[1] + q[3]) - 2; y++)
        for (int x = (int)q[0] + 2; x < (int)(q[0] + q[2]) - 2; x++)
        {
            var c = shot.GetPixel(x, y);
            int v = (int)((c.R + c.G + c.B) / 3 * 255);
            lo = Math.Min(lo, v);
            hi = Math.Max(hi, v);
        }
        return hi - lo;
    }

    /// <summary>The rectangle coarsely sampled: equal icons give equal texts.</summary>
    private static string Signature(ImageRgba shot, float[] q)
    {
        var sb = new System.Text.StringBuilder();
        for (int j = 1; j < 12; j++)
        for (int i = 1; i < 12; i++)
        {
            var c = shot.GetPixel((int)(q[0] + q[2] * i / 12), (int)(q[1] + q[3] * j / 12));
            sb.Append((int)(c.R * 15)).Append(',').Append((int)(c.G * 15)).Append(',').Append((int)(c.B * 15)).Append(';');
        }
        return sb.ToString();
    }
}
