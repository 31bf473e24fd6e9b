/*
 * Runs the probe program as a child process, which leaves a screenshot and a JSON layout in a
 * temporary folder, then holds the pixels of the one against the boxes of the other. Each box is
 * read as left, top, width and height in pixels of the shot. The text is judged by counting bright
 * pixels in and around its box, the sprite by single pixels at its centre and near its corner.
 */
using System.Text.Json;
using Orvantis.Engine.Media;
using Xunit;

namespace Orvantis.E2E;

public class EngineWindowTests
{
    [Fact]
    public async Task WindowDrawsTextAndSpriteWhereTheLayoutPutThemAndCapturesThem()
    {
        string dir = Path.Combine(Path.GetTempPath(), "orvantis-probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            var run = await ChildProcess.RunAsync(ChildProcess.Program("tests/Orvantis.E2E.Probe", "Orvantis.E2E.Probe"), ["--out=" + dir]);
            // Checked before the files are read, so a probe that failed shows its own output
            // rather than a missing file.
            Assert.True(run.ExitCode == 0, run.Output);
            var shot = ImageCodec.Decode(File.ReadAllBytes(Path.Combine(dir, "probe.png")));
            using var layout = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "layout.json")));
            float[] text = layout.RootElement.GetProperty("text").EnumerateArray().Select(e => e.GetSingle()).ToArray();
            float[] sprite = layout.RootElement.GetProperty("sprite").EnumerateArray().Select(e => e.GetSingle()).ToArray();
            Assert.Equal(800, shot.Width);
            Assert.Equal(600, shot.Height);

            // Not blank: the background plus glyph edges and the sprite give many colours.
            var colours = new HashSet<int>();
            // A pixel takes four bytes; the first three are packed into one number and the fourth
            // is left out.
            for (int i = 0; i < shot.Pixels.Length; i += 4) colours.Add(shot.Pixels[i] << 16 | shot.Pixels[i + 1] << 8 | shot.Pixels[i + 2]);
            Assert.True(colours.Count > 20, $"only {colours.Count} colours");

            int x0 = (int)text[0], y0 = (int)text[1], x1 = (int)(text[0] + text[2]), y1 = (int)(text[1] + text[3]);
            int inside = Bright(shot, x0, y0, x1, y1);
            Assert.True(inside > 300, $"{inside} bright pixels inside the text box");
            // Bright leaves out its end row and column: with y0 = 100 the strip above covers rows
            // 70 to 97.
            Assert.Equal(0, Bright(shot, x1 + 4, y0, x1 + 80, y1));
            Assert.Equal(0, Bright(shot, x0, y0 - 30, x1, y0 - 2));
            Assert.Equal(0, Bright(shot, x0, y1 + 2, x1, y1 + 40));
            // The text starts at its left edge, not further in.
            Assert.True(Bright(shot, x0, y0, x0 + 20, y1) > 10);

            var centre = shot.GetPixel((int)(sprite[0] + sprite[2] / 2), (int)(sprite[1] + sprite[3] / 2));
            Assert.InRange(centre.R8, 200, 255);
            Assert.InRange(centre.G8, 20, 60);
            var corner = shot.GetPixel((int)sprite[0] + 2, (int)sprite[1] + 2);
            Assert.True(corner.R8 < 20, "the sprite's transparent corner shows the background");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The rectangle is clipped to the image, so a strip wholly outside it counts 0.
    /// </summary>
    private static int Bright(ImageRgba img, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(img.Height, y1); y++)
        for (int x = Math.Max(0, x0); x < Math.Min(img.Width, x1); x++)
        {
            var c = img.GetPixel(x, y);
            if (c.R8 > 150 && c.G8 > 150 && c.B8 > 150) n++;
        }
        return n;
    }
}
