/*
 * Draws a list of shapes twice, with LooksCanvas and with SkiaSharp, and fails where the pixels
 * differ by more than a set tolerance. Each Shape holds a pair of drawing actions that must
 * describe the same geometry, colours and line style; helpers build the paths both sides need.
 * AgreesWithSkiaSharp runs the canvas action once, and Skia runs the other action at 8× and at 1×.
 * Worst finds the largest difference against each raster, and the mean alpha difference is taken
 * against the finer one. A change to one action of a pair needs the same change in the other.
 */
using Orvantis.Looks;
using SkiaSharp;
using Xunit;
using Xunit.Abstractions;
using Rgba = Orvantis.Looks.LooksCanvas.Rgba;

namespace Orvantis.Client.Tests.Looks;

/// <summary>
/// The same shapes drawn by the canvas and by SkiaSharp's CPU raster, compared pixel by pixel.
/// Both anti-alias by area coverage, estimated differently (sample rows against analytic or
/// supersampled scan conversion, and capsule distance for strokes against a filled outline), so
/// edge pixels differ by a little, within the tolerances below; the test prints the largest
/// difference of each shape.
/// </summary>
public class SkiaCompareTests(ITestOutputHelper output)
{
    /// <summary>
    /// Side of the square canvas in pixels. Shapes give their coordinates in this space at either
    /// scale.
    /// </summary>
    private const int N = 48;
    private const float Pi = MathF.PI;

    // Largest difference of any channel on any pixel, out of 255, against SkiaSharp drawing at 8×
    // and averaged down (close to the exact area): fills differ by the polygon lying up to TOL
    // inside a curve; strokes also by capsule distance standing in for area, and where parts of
    // one stroke cross, by the maximum of their coverages standing in for their union.
    private const int FillTolerance = 32;     // 0.125 of full coverage
    private const int StrokeTolerance = 40;   // 0.157
    private const int CrossingTolerance = 80; // 0.314
    // Against SkiaSharp's own anti-aliasing at 1×, which quantises coverage to quarter sample rows.
    private const int DirectTolerance = 85;   // 0.333
    // Mean alpha difference over the pixels that either side drew.
    private const double MeanTolerance = 10;
    /// <summary>
    /// Gives 64 samples for each pixel, from a raster of 384 × 384.
    /// </summary>
    private const int Fine = 8;

    /// <summary>
    /// One case of the theory. Stroked sets the Skia paint to stroke before its action runs, and
    /// Crosses picks the widest tolerance, for strokes that run over themselves.
    /// </summary>
    public record Shape(string Name, bool Stroked, Action<LooksCanvas> Ours, Action<SKCanvas, SKPaint> Skia, bool Crosses = false)
    {
        /// <summary>
        /// The test runner shows this text for the case, in place of the record's full list of
        /// members.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Feeds five corners to whichever path is passed in, so both sides get the same floats.
    /// Corners lie 4π/5 (144°) apart, starting at the top, so the lines cross. The path is left
    /// open, with four lines; a caller who needs the fifth closes it.
    /// </summary>
    private static void Star(Action<float, float> move, Action<float, float> line, float cx, float cy, float r)
    {
        for (int i = 0; i < 5; i++)
        {
            float a = -Pi / 2 + i * 4 * Pi / 5;
            float x = cx + r * MathF.Cos(a), y = cy + r * MathF.Sin(a);
            if (i == 0) move(x, y); else line(x, y);
        }
    }

    /// <summary>
    /// Runs clockwise from the left end of the top edge. Each arc starts where the line before it
    /// ended, so the path gains no extra joining lines. For x 4.3, width 39 and radius 8 the top
    /// edge runs from 12.3 to 35.3. The radius must not exceed half the shorter side, or the edges
    /// would run backwards.
    /// </summary>
    private static void RoundRect(LooksCanvas c, float x, float y, float w, float h, float r)
    {
        c.MoveTo(x + r, y);
        c.LineTo(x + w - r, y);
        c.Arc(x + w - r, y + r, r, -Pi / 2, 0);
        c.LineTo(x + w, y + h - r);
        c.Arc(x + w - r, y + h - r, r, 0, Pi / 2);
        c.LineTo(x + r, y + h);
        c.Arc(x + r, y + h - r, r, Pi / 2, Pi);
        c.LineTo(x, y + r);
        c.Arc(x + r, y + r, r, Pi, 3 * Pi / 2);
        c.ClosePath();
    }

    private static SKPath SkRoundRect(float x, float y, float w, float h, float r)
    {
        using var b = new SKPathBuilder();
        b.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r, SKPathDirection.Clockwise);
        return b.Detach();
    }

    /// <summary>
    /// Closed, unlike the path from Star itself. Skia's default winding rule fills the pentagon in
    /// the middle, so the canvas has to fill it as well to agree.
    /// </summary>
    private static SKPath SkStar(float cx, float cy, float r)
    {
        using var b = new SKPathBuilder();
        Star((x, y) => b.MoveTo(x, y), (x, y) => b.LineTo(x, y), cx, cy, r);
        b.Close();
        return b.Detach();
    }

    /// <summary>
    /// Uses the same four points as the canvas curves in the "hairline-ish curve" and "dashed
    /// curve" cases; they have to change together.
    /// </summary>
    private static SKPath SkCurve()
    {
        using var b = new SKPathBuilder();
        b.MoveTo(5, 40);
        b.CubicTo(10, 2, 38, 46, 43, 6);
        return b.Detach();
    }

    /// <summary>
    /// Skia gets the canvas shadow in two steps: a blurred copy of the path, then the sharp shape
    /// over it. The shadow's alpha of 204 is 0.8 · 255, matching the 0.8 on the canvas side. Sigma
    /// is half the canvas's ShadowBlur, so 6 there is 3 here.
    /// </summary>
    private static void ShadowThenShape(SKCanvas s, SKPaint p, SKPath path, float sigma)
    {
        using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 80, 204), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma) };
        s.DrawPath(path, shadow);
        p.Color = new SKColor(250, 160, 10);
        s.DrawPath(path, p);
    }

    /// <summary>
    /// The same two colours in both libraries' types. The array runs from blue to orange; cases
    /// that start with orange list its entries in reverse.
    /// </summary>
    private static readonly SKColor[] BlueToOrange = [new SKColor(20, 60, 230), new SKColor(250, 160, 10)];
    private static readonly LooksCanvas.Rgba Blue = new(20, 60, 230, 1), Orange = new(250, 160, 10, 1);

    /// <summary>
    /// Cases that set no colour rely on both sides drawing opaque black: the canvas by its default
    /// style, Skia by the paint made in the Skia method.
    /// </summary>
    public static TheoryData<Shape> Shapes => new()
    {
        new Shape("circle", false,
            c => { c.BeginPath(); c.Arc(24.2f, 23.7f, 17.3f, 0, 2 * Pi); c.Fill(); },
            (s, p) => s.DrawCircle(24.2f, 23.7f, 17.3f, p)),
        new Shape("small circle", false,
            c => { c.BeginPath(); c.Arc(10.5f, 30.25f, 3.1f, 0, 2 * Pi); c.Fill(); },
            (s, p) => s.DrawCircle(10.5f, 30.25f, 3.1f, p)),
        new Shape("star", false,
            c => { c.BeginPath(); Star(c.MoveTo, c.LineTo, 24, 25, 21); c.ClosePath(); c.Fill(); },
            (s, p) => s.DrawPath(SkStar(24, 25, 21), p)),
        new Shape("rounded rect", false,
            c => { c.BeginPath(); RoundRect(c, 4.3f, 6.6f, 39, 30.5f, 8); c.Fill(); },
            (s, p) => s.DrawPath(SkRoundRect(4.3f, 6.6f, 39, 30.5f, 8), p)),
        new Shape("rotated square", false,
            c => { c.Translate(24, 24); c.Rotate(0.4f); c.FillRect(-14, -14, 28, 28); },
            (s, p) => { s.Translate(24, 24); s.RotateRadians(0.4f); s.DrawRect(-14, -14, 28, 28, p); }),
        new Shape("stroked circle", true,
            // closed like Skia's circle: an open full turn has butt ends meeting at angle 0
            c => { c.LineWidth = 2.5f; c.BeginPath(); c.Arc(24.2f, 23.7f, 17.3f, 0, 2 * Pi); c.ClosePath(); c.Stroke(); },
            (s, p) => { p.StrokeWidth = 2.5f; s.DrawCircle(24.2f, 23.7f, 17.3f, p); }),
        new Shape("stroked star, round", true,
            c => { c.LineWidth = 3; c.RoundCap = true; c.BeginPath(); Star(c.MoveTo, c.LineTo, 24, 25, 19); c.Stroke(); },
            (s, p) =>
            {
                // The path is built here without closing it, since SkStar would close it. The
                // canvas star is open too, and the round caps at its two ends must match.
                p.StrokeWidth = 3; p.StrokeCap = SKStrokeCap.Round;
                using var b = new SKPathBuilder();
                Star((x, y) => b.MoveTo(x, y), (x, y) => b.LineTo(x, y), 24, 25, 19);
                s.DrawPath(b.Detach(), p);
            }, Crosses: true),
        new Shape("hairline-ish curve, butt", true,
            c => { c.LineWidth = 1.2f; c.BeginPath(); c.MoveTo(5, 40); c.BezierCurveTo(10, 2, 38, 46, 43, 6); c.Stroke(); },
            (s, p) => { p.StrokeWidth = 1.2f; s.DrawPath(SkCurve(), p); }),
        new Shape("stroked rounded rect", true,
            c => { c.LineWidth = 4; c.BeginPath(); RoundRect(c, 6, 8, 36, 30, 7); c.Stroke(); },
            (s, p) => { p.StrokeWidth = 4; s.DrawPath(SkRoundRect(6, 8, 36, 30, 7), p); }),
        new Shape("dashed curve", true,
            c => { c.LineWidth = 2; c.SetLineDash([6, 3]); c.BeginPath(); c.MoveTo(5, 40); c.BezierCurveTo(10, 2, 38, 46, 43, 6); c.Stroke(); },
            (s, p) => { p.StrokeWidth = 2; p.PathEffect = SKPathEffect.CreateDash([6, 3], 0); s.DrawPath(SkCurve(), p); }),
        new Shape("dashed polyline, round", true,
            c =>
            {
                // Round caps add half the line width, 1.5, to both ends of a dash, so the gap of 4
                // shrinks to about 1. The dash pattern also has to carry on round the corners.
                c.LineWidth = 3; c.RoundCap = true; c.SetLineDash([7, 4]);
                c.BeginPath(); c.MoveTo(4, 6); c.LineTo(42, 12); c.LineTo(8, 40); c.LineTo(44, 42); c.Stroke();
            },
            (s, p) =>
            {
                // Phase 0 starts the pattern with a full dash at the first point, as on the
                // canvas.
                p.StrokeWidth = 3; p.StrokeCap = SKStrokeCap.Round; p.PathEffect = SKPathEffect.CreateDash([7, 4], 0);
                using var b = new SKPathBuilder();
                b.MoveTo(4, 6); b.LineTo(42, 12); b.LineTo(8, 40); b.LineTo(44, 42);
                s.DrawPath(b.Detach(), p);
            }),
        new Shape("shadow σ 3, box passes", false,
            c =>
            {
                c.ShadowBlur = 6; c.ShadowColor = new Rgba(0, 0, 80, 0.8f);
                c.FillStyle = Orange;
                c.BeginPath(); RoundRect(c, 12, 12, 24, 22, 5); c.Fill();
            },
            (s, p) => ShadowThenShape(s, p, SkRoundRect(12, 12, 24, 22, 5), 3)),
        new Shape("shadow σ 1.5, exact kernel", false,
            c =>
            {
                // A blur of 3 is sigma 1.5, below the sigma of 2 at which the canvas goes over to
                // box passes, so this case covers the exact kernel and the one before it the
                // boxes.
                c.ShadowBlur = 3; c.ShadowColor = new Rgba(0, 0, 80, 0.8f);
                c.FillStyle = Orange;
                c.BeginPath(); Star(c.MoveTo, c.LineTo, 24, 25, 16); c.ClosePath(); c.Fill();
            },
            (s, p) => ShadowThenShape(s, p, SkStar(24, 25, 16), 1.5f)),
        new Shape("linear gradient", false,
            c =>
            {
                var g = c.CreateLinearGradient(6, 4, 40, 44);
                g.AddColorStop(0, Blue); g.AddColorStop(1, Orange);
                c.FillStyle = g;
                c.BeginPath(); RoundRect(c, 3, 3, 42, 42, 9); c.Fill();
            },
            (s, p) =>
            {
                // Null positions spread the colours evenly, which for two means 0 and 1, the
                // canvas's stops. Clamp carries the end colours on past the line, as needed near
                // (3, 3), which lies before the start point (6, 4).
                p.Shader = SKShader.CreateLinearGradient(new SKPoint(6, 4), new SKPoint(40, 44), BlueToOrange, null, SKShaderTileMode.Clamp);
                s.DrawPath(SkRoundRect(3, 3, 42, 42, 9), p);
            }),
        new Shape("radial gradient", false,
            c =>
            {
                // The gradient ends 22 from (20, 20), but the disc reaches about 26.7 from there,
                // so its far edge tests the colour beyond the last stop.
                var g = c.CreateRadialGradient(20, 20, 0, 20, 20, 22);
                g.AddColorStop(0, Orange); g.AddColorStop(1, Blue);
                c.FillStyle = g;
                c.BeginPath(); c.Arc(24, 24, 21, 0, 2 * Pi); c.Fill();
            },
            (s, p) =>
            {
                p.Shader = SKShader.CreateRadialGradient(new SKPoint(20, 20), 22, [BlueToOrange[1], BlueToOrange[0]], null, SKShaderTileMode.Clamp);
                s.DrawCircle(24, 24, 21, p);
            }),
        new Shape("two-circle gradient", false,
            c =>
            {
                // The small circle lies inside the large one: the centres are about 15.6 apart,
                // and 15.6 + 3 is less than 20. The gradient is therefore defined at every pixel
                // of the rectangle.
                var g = c.CreateRadialGradient(14, 16, 3, 26, 26, 20);
                g.AddColorStop(0, Orange); g.AddColorStop(1, Blue);
                c.FillStyle = g;
                c.FillRect(2, 2, 44, 44);
            },
            (s, p) =>
            {
                p.Shader = SKShader.CreateTwoPointConicalGradient(new SKPoint(14, 16), 3, new SKPoint(26, 26), 20,
                    [BlueToOrange[1], BlueToOrange[0]], null, SKShaderTileMode.Clamp);
                s.DrawRect(2, 2, 44, 44, p);
            }),
    };

    /// <summary>SkiaSharp's anti-aliased raster of the shape at <paramref name="scale"/> times the size, averaged back down.</summary>
    private static byte[] Skia(Shape shape, int scale)
    {
        int n = N * scale;
        // Premultiplied RGBA bytes, so that the result can be compared byte for byte with the
        // canvas's px.
        using var bmp = new SKBitmap(new SKImageInfo(n, n, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var sk = new SKCanvas(bmp))
        using (var paint = new SKPaint { IsAntialias = true, Color = SKColors.Black })
        {
            sk.Clear(SKColors.Transparent);
            // Scaling the canvas enlarges coordinates, line widths and dashes together, so the
            // same action serves both scales.
            sk.Scale(scale);
            if (shape.Stroked)
            {
                paint.Style = SKPaintStyle.Stroke;
                // Round joins match the canvas's strokes, which are measured by distance to
                // capsules and so are round at the corners. Skia's default would be mitred.
                paint.StrokeJoin = SKStrokeJoin.Round;
            }
            shape.Skia(sk, paint);
        }
        var big = bmp.GetPixelSpan();
        var px = new byte[N * N * 4];
        for (int y = 0; y < N; y++)
        for (int x = 0; x < N; x++)
        for (int ch = 0; ch < 4; ch++)
        {
            int sum = 0;
            // Sums one channel over the scale × scale block that makes up the pixel.
            for (int j = 0; j < scale; j++)
            for (int i = 0; i < scale; i++)
                sum += big[((y * scale + j) * n + x * scale + i) * 4 + ch];
            // Adding half the divisor rounds to the nearest value. With 32 of 64 samples at 255
            // the sum is 8160, and (8160 + 32) / 64 gives 128. At scale 1 the byte passes through
            // unchanged.
            px[(y * N + x) * 4 + ch] = (byte)((sum + scale * scale / 2) / (scale * scale));
        }
        return px;
    }

    /// <summary>
    /// Compares the channels of two images of equal size and gives the largest difference with its
    /// pixel. The first pixel wins a tie, and equal images give zeros.
    /// </summary>
    private static (int worst, int x, int y) Worst(byte[] a, byte[] b)
    {
        int worst = 0, wx = 0, wy = 0;
        for (int i = 0; i < a.Length; i++)
        {
            int d = Math.Abs(a[i] - b[i]);
            // Four bytes make a pixel and N pixels a row: index 200 is pixel 50, so x 2, y 1.
            if (d > worst) (worst, wx, wy) = (d, i / 4 % N, i / 4 / N);
        }
        return (worst, wx, wy);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void AgreesWithSkiaSharp(Shape shape)
    {
        // Starts fully transparent, like the cleared Skia bitmap, so untouched pixels agree.
        var ours = new LooksCanvas(N, N, new Rgba(0, 0, 0, 0));
        shape.Ours(ours);

        var reference = Skia(shape, Fine);
        var direct = Worst(ours.px, Skia(shape, 1));
        var fine = Worst(ours.px, reference);
        long total = 0;
        int drawn = 0;
        for (int i = 0; i < ours.px.Length; i += 4)
        {
            // Pixels empty on both sides are left out, as a small shape on a large empty
            // background would otherwise pull the mean towards 0.
            if (ours.px[i + 3] == 0 && reference[i + 3] == 0) continue;
            drawn++;
            total += Math.Abs(ours.px[i + 3] - reference[i + 3]);
        }
        // Taking at least 1 avoids dividing by zero when neither side drew anything; the mean is
        // then 0.
        double mean = total / (double)Math.Max(drawn, 1);
        // Written before the assertions, so the figures are there for a failing shape too.
        output.WriteLine($"{shape.Name}: largest difference {fine.worst}/255 ({fine.worst / 255.0:0.000}) at ({fine.x}, {fine.y}) against SkiaSharp at {Fine}× averaged down; "
                         + $"{direct.worst}/255 ({direct.worst / 255.0:0.000}) at ({direct.x}, {direct.y}) against its own anti-aliasing; "
                         + $"mean alpha difference {mean:0.00}/255 over {drawn} drawn pixels");
        // Crosses is asked first because such shapes are stroked as well and would otherwise get
        // the narrower limit. The comparison at 1× uses one limit for all shapes.
        int tolerance = shape.Crosses ? CrossingTolerance : shape.Stroked ? StrokeTolerance : FillTolerance;
        Assert.True(fine.worst <= tolerance, $"{shape.Name}: {fine.worst} at ({fine.x}, {fine.y}) above {tolerance}");
        Assert.True(mean <= MeanTolerance, $"{shape.Name}: mean {mean:0.00}");
        Assert.True(direct.worst <= DirectTolerance, $"{shape.Name}: {direct.worst} at ({direct.x}, {direct.y}) above {DirectTolerance}");
    }
}
