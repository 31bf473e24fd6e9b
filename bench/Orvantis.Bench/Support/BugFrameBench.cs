using BenchmarkDotNet.Attributes;
using Orvantis.Client;
using Orvantis.Engine.Media;

namespace Orvantis.Bench.Support;

/// <summary>
/// A 3840 × 2160 capture made into a report's screenshot (brought down to the frame width, JPEG at
/// the report quality, Base64 for the data address) against the screenshot harness's PNG encode of
/// the same capture.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class BugFrameBench
{
    private ImageRgba _capture = null!;

    [GlobalSetup]
    public void Setup()
    {
        // A game-like picture: a dark sky with gradients and a few sharp bright edges, not a flat fill.
        _capture = new ImageRgba(3840, 2160);
        var p = _capture.Pixels;
        var rng = new Random(7);
        for (int y = 0; y < 2160; y++)
            for (int x = 0; x < 3840; x++)
            {
                int i = (y * 3840 + x) * 4;
                bool panel = x > 600 && x < 1800 && y > 200 && y < 1600;
                p[i] = (byte)(panel ? 10 : (x * 40 / 3840) + rng.Next(6));
                p[i + 1] = (byte)(panel ? 18 : (y * 60 / 2160) + rng.Next(6));
                p[i + 2] = (byte)(panel ? 32 : 30 + ((x ^ y) & 63));
                p[i + 3] = 255;
            }
    }

    [Benchmark(Baseline = true)]
    public int HarnessPng() => ImageCodec.EncodePngRgb(_capture).Length;

    [Benchmark]
    public int ReportFrame()
    {
        var (w, h) = Клиент.BugFrameSize(_capture.Width, _capture.Height);
        var scaled = _capture.Downscaled(w, h);
        return (Клиент.BUG_FRAME_HEAD + Convert.ToBase64String(ImageCodec.EncodeJpeg(scaled, Клиент.BUG_FRAME_QUALITY))).Length;
    }
}
