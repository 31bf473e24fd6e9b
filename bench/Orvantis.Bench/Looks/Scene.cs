/*
 * Keeps a drawing as an ordered list of items, each a run of path operations with its paint, and
 * replays it on LooksCanvas through Ours and on a SkiaSharp bitmap through Skia. Both replayers
 * prepare their paints in the constructor, so the scene must be complete before either is built.
 * Ours goes back to the items on each Draw and issues their path again. Skia turns them into its
 * own paths and paints once and does not look at the scene afterwards. List order is paint order
 * in both.
 */
using Orvantis.Looks;
using SkiaSharp;
using Rgba = Orvantis.Looks.LooksCanvas.Rgba;

namespace Orvantis.Bench.Looks;

/// <summary>
/// One drawing described once and replayed on both canvases: path operations with their paint,
/// so the two rasterisers do the same work.
/// </summary>
public sealed class Scene
{
    /// <summary>
    /// The operation fixes how many numbers its array must hold, because the replayers index it
    /// directly: Move and Line read 2, Quad 4, Cubic 6, Close none. Arc reads 6: centre x and y,
    /// radius, start and end angle in radians, and a flag that is on above 0.
    /// </summary>
    public enum Op { Move, Line, Quad, Cubic, Arc, Close }

    public sealed class Item
    {
        public readonly List<(Op op, float[] a)> ops = [];
        public bool stroke;
        public Rgba colour;
        public float width = 1;
        /// <summary>
        /// Read only for strokes; empty means a solid line. SkiaSharp's dash effect needs an even
        /// count, alternating drawn and skipped lengths.
        /// </summary>
        public float[] dash = [];
        public bool round;
        public float shadowBlur;
        public Rgba shadow;
        /// <summary>
        /// When set, it takes the place of colour in both replayers: c0 sits at (x0, y0) and c1 at
        /// (x1, y1).
        /// </summary>
        public (float x0, float y0, float x1, float y1, Rgba c0, Rgba c1)? linear;

        /// <summary>
        /// Returns the same item, so a path can be written as one chain of calls.
        /// </summary>
        public Item Add(Op op, params float[] a)
        {
            ops.Add((op, a));
            return this;
        }
    }

    public readonly int W, H;
    public readonly List<Item> items = [];

    public Scene(int w, int h)
    {
        W = w;
        H = h;
    }

    // ---- our canvas: the current path is rebuilt for every item, as a painter would

    public sealed class Ours
    {
        private readonly Scene scene;
        /// <summary>
        /// Parallel to scene.items by index. Its length is fixed in the constructor, so an item
        /// added later would make Draw index past the end.
        /// </summary>
        private readonly Paint[] paints;
        public readonly LooksCanvas canvas;
        private readonly byte[] clear;

        public Ours(Scene s)
        {
            scene = s;
            canvas = new LooksCanvas(s.W, s.H, new Rgba(0, 0, 0, 0));
            // Has to be taken before the first drawing, while the canvas is still wholly
            // transparent.
            clear = canvas.Keep();
            paints = new Paint[s.items.Count];
            for (int i = 0; i < paints.Length; i++)
            {
                var it = s.items[i];
                if (it.linear is { } l)
                {
                    var g = canvas.CreateLinearGradient(l.x0, l.y0, l.x1, l.y1);
                    g.AddColorStop(0, l.c0);
                    g.AddColorStop(1, l.c1);
                    paints[i] = g;
                }
                else paints[i] = it.colour;
            }
        }

        public void Draw()
        {
            var c = canvas;
            // Starts from the blank pixels each time; otherwise translucent items would build up
            // from one Draw to the next and the runs would differ.
            c.Back(clear);
            for (int i = 0; i < scene.items.Count; i++)
            {
                var it = scene.items[i];
                c.BeginPath();
                foreach (var (op, a) in it.ops)
                {
                    switch (op)
                    {
                        case Op.Move: c.MoveTo(a[0], a[1]); break;
                        case Op.Line: c.LineTo(a[0], a[1]); break;
                        case Op.Quad: c.QuadraticCurveTo(a[0], a[1], a[2], a[3]); break;
                        case Op.Cubic: c.BezierCurveTo(a[0], a[1], a[2], a[3], a[4], a[5]); break;
                        case Op.Arc: c.Arc(a[0], a[1], a[2], a[3], a[4], a[5] > 0); break;
                        case Op.Close: c.ClosePath(); break;
                    }
                }
                // Assigned for each item, even when zero, because the one canvas is shared and the
                // plate's shadow would otherwise stay set for the items after it.
                c.ShadowBlur = it.shadowBlur;
                c.ShadowColor = it.shadow;
                if (it.stroke)
                {
                    c.LineWidth = it.width;
                    c.RoundCap = it.round;
                    c.SetLineDash(it.dash);
                    c.StrokeStyle = paints[i];
                    c.Stroke();
                }
                else
                {
                    c.FillStyle = paints[i];
                    c.Fill();
                }
            }
        }
    }

    // ---- SkiaSharp: paths and paints made once, its best case

    public sealed class Skia : IDisposable
    {
        private readonly SKBitmap bitmap;
        private readonly SKCanvas canvas;
        /// <summary>
        /// Owned here and released in Dispose; shadow is null for an item that casts none.
        /// </summary>
        private readonly List<(SKPath path, SKPaint paint, SKPaint? shadow)> draws = [];

        public Skia(Scene s)
        {
            bitmap = new SKBitmap(new SKImageInfo(s.W, s.H, SKColorType.Rgba8888, SKAlphaType.Premul));
            canvas = new SKCanvas(bitmap);
            foreach (var it in s.items)
            {
                using var b = new SKPathBuilder();
                foreach (var (op, a) in it.ops)
                {
                    switch (op)
                    {
                        case Op.Move: b.MoveTo(a[0], a[1]); break;
                        case Op.Line: b.LineTo(a[0], a[1]); break;
                        case Op.Quad: b.QuadTo(a[0], a[1], a[2], a[3]); break;
                        case Op.Cubic: b.CubicTo(a[0], a[1], a[2], a[3], a[4], a[5]); break;
                        case Op.Arc:
                        {
                            float r = a[2], deg = 180f / MathF.PI;
                            float sweep = a[5] > 0 ? -(a[3] - a[4]) : a[4] - a[3];
                            // Skia takes an arc as the box around its circle, with a start and a
                            // sweep in degrees. An icon plate corner with centre (72, 24), radius
                            // 14, from -π/2 to 0 gives the box (58, 10)-(86, 38), start -90, sweep
                            // 90.
                            var oval = new SKRect(a[0] - r, a[1] - r, a[0] + r, a[1] + r);
                            // a whole turn in one arcTo draws nothing: take it in two halves
                            if (MathF.Abs(sweep) >= 2 * MathF.PI - 1e-4f)
                            {
                                // A circle from 0 to 2π becomes 180 degrees from 0, then 180 from
                                // 180. The small tolerance in the test lets a sweep that rounding
                                // left just short of 2π count as whole.
                                b.ArcTo(oval, a[3] * deg, sweep * deg / 2, false);
                                b.ArcTo(oval, (a[3] + sweep / 2) * deg, sweep * deg / 2, false);
                            }
                            else b.ArcTo(oval, a[3] * deg, sweep * deg, false);
                            break;
                        }
                        case Op.Close: b.Close(); break;
                    }
                }
                var paint = new SKPaint { IsAntialias = true, Color = Sk(it.colour) };
                if (it.linear is { } l)
                {
                    // the paint's alpha scales the shader's
                    paint.Color = SKColors.Black;
                    // Null positions spread the two colours evenly, at 0 and 1, the same stops
                    // Ours adds. Clamp carries the end colours on past the axis.
                    paint.Shader = SKShader.CreateLinearGradient(new SKPoint(l.x0, l.y0), new SKPoint(l.x1, l.y1), [Sk(l.c0), Sk(l.c1)], null, SKShaderTileMode.Clamp);
                }
                if (it.stroke)
                {
                    paint.Style = SKPaintStyle.Stroke;
                    paint.StrokeWidth = it.width;
                    paint.StrokeJoin = SKStrokeJoin.Round;
                    paint.StrokeCap = it.round ? SKStrokeCap.Round : SKStrokeCap.Butt;
                    if (it.dash.Length > 0) paint.PathEffect = SKPathEffect.CreateDash(it.dash, 0);
                }
                SKPaint? shadow = null;
                if (it.shadowBlur > 0 && it.shadow.a > 0)
                {
                    // Cloned after the stroke settings are in, so the shadow gets the same
                    // outline, width and dashes. The shader must go, or it would colour the shadow
                    // instead of the shadow's own colour.
                    shadow = paint.Clone();
                    shadow.Shader = null;
                    shadow.Color = Sk(it.shadow);
                    // The blur is given to Skia as a sigma of half the item's value: the plate's 8
                    // becomes 4.
                    shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, it.shadowBlur * 0.5f);
                }
                draws.Add((b.Detach(), paint, shadow));
            }
        }

        /// <summary>
        /// Red, green and blue are already on a 0 to 255 scale and lose their fraction in the cast;
        /// alpha runs from 0 to 1 and is scaled and rounded, so 0.6 gives 153.
        /// </summary>
        private static SKColor Sk(Rgba c) => new((byte)c.r, (byte)c.g, (byte)c.b, (byte)MathF.Round(c.a * 255));

        public void Draw()
        {
            canvas.Clear(SKColors.Transparent);
            foreach (var (path, paint, shadow) in draws)
            {
                // The shadow goes first so that the shape covers it.
                if (shadow is not null) canvas.DrawPath(path, shadow);
                canvas.DrawPath(path, paint);
            }
            canvas.Flush();
        }

        /// <summary>
        /// A view of the bitmap's own memory, premultiplied RGBA with 4 bytes a pixel. It shows the
        /// latest Draw and must not be used after Dispose.
        /// </summary>
        public ReadOnlySpan<byte> Pixels => bitmap.GetPixelSpan();

        public void Dispose()
        {
            foreach (var (path, paint, shadow) in draws)
            {
                path.Dispose();
                paint.Dispose();
                shadow?.Dispose();
            }
            canvas.Dispose();
            bitmap.Dispose();
        }
    }
}
