/*
 * Both benchmark classes time whole engine frames on a null backend. Each Setup builds its scene
 * once and runs two frames, so first-frame work stays out of the measurements, and the benchmark
 * methods then replay RunFrame on the kept hosts. FilledImagesBench holds two separate hosts whose
 * scenes differ only in fill and rotation. StarMapMeshBench has one host and gets its second case
 * by marking the mesh graphic dirty, which makes the following frame call OnPopulateMesh again.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvantis.Engine.App;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Bench.Ui;

/// <summary>
/// A retained frame in which nothing changed, with 500 images radially part-filled and each turned
/// about its pivot, against the same frame with 500 plain images.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class FilledImagesBench
{
    private EngineHost _plain = null!, _filled = null!;

    [GlobalSetup]
    public void Setup()
    {
        _plain = Frame(fill: false);
        _filled = Frame(fill: true);
    }

    private static EngineHost Frame(bool fill)
    {
        var host = new EngineHost(new NullBackend(1280, 800), new ManualClock()) { TargetFrameRate = 0 };
        var ui = new UiSystem(host);
        var canvas = ui.CreateCanvas("ui", 10, 800 / 720f);
        for (int i = 0; i < 500; i++)
        {
            // Integer division lays the images out in 25 columns and 20 rows: i = 57 falls in
            // column 7 of row 2, at (338, -90).
            var e = new UiElement("image", canvas)
            {
                AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(0, 1),
                AnchoredPosition = new Vector2(30 + i % 25 * 44, -30 - i / 25 * 30), SizeDelta = new Vector2(40, 26),
            };
            var img = e.AddComponent<Image>();
            img.Color = new Color(0.3f, 0.7f, 1f);
            // Position, size and colour are already set alike for both hosts, so what follows is
            // the whole difference being measured.
            if (!fill) continue;
            img.FillMethod = FillMethod.Radial360;
            img.FillOrigin = FillOrigin.Top;
            // The amounts cycle from 0.1 to 0.9, so no image is empty or complete and each one
            // needs a partial shape.
            img.FillAmount = 0.1f + i % 9 * 0.1f;
            e.Rotation = i % 16 * 22.5f;
        }
        host.RunFrame();
        host.RunFrame();
        return host;
    }

    [Benchmark(Baseline = true, Description = "frame, 500 plain images")]
    public void Plain() => _plain.RunFrame();

    [Benchmark(Description = "frame, 500 filled and turned images")]
    public void FilledAndTurned() => _filled.RunFrame();
}

/// <summary>
/// A star-map mesh graphic of 2,000 systems (a 12-segment disc each and a jump line to the next):
/// a frame that fills the mesh again against a frame with the mesh clean.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class StarMapMeshBench
{
    private EngineHost _host = null!;
    private StarField _map = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new NullBackend(1280, 800), new ManualClock()) { TargetFrameRate = 0 };
        var ui = new UiSystem(_host);
        var canvas = ui.CreateCanvas("ui", 10, 800 / 720f);
        var e = new UiElement("map", canvas);
        e.Stretch(8, 8, 8, 8);
        e.AddComponent<RectMask2D>();
        _map = e.AddComponent<StarField>();
        _host.RunFrame();
        _host.RunFrame();
    }

    [Benchmark(Baseline = true, Description = "frame, map clean")]
    public void Clean() => _host.RunFrame();

    [Benchmark(Description = "frame, map re-meshed (2,000 systems)")]
    public void Remesh()
    {
        // Without this mark the frame would do the same work as Clean.
        _map.SetVerticesDirty();
        _host.RunFrame();
    }

    private sealed class StarField : MeshGraphic
    {
        /// <summary>
        /// Filled when the component is constructed, so the random numbers are paid for in Setup
        /// and not in a measured frame.
        /// </summary>
        private readonly Vector2[] _stars = Stars();

        private static Vector2[] Stars()
        {
            // A fixed seed keeps the star positions the same from one iteration to the next.
            var rng = new Random(7);
            var s = new Vector2[2000];
            for (int i = 0; i < s.Length; i++) s[i] = new Vector2(rng.NextSingle() * 1100, rng.NextSingle() * 680);
            return s;
        }

        /// <summary>
        /// Each star adds 14 disc vertices and, except for the last, 4 for its jump line: 2000 × 14
        /// + 1999 × 4 = 35,996 vertices, with 27,998 triangles.
        /// </summary>
        protected override void OnPopulateMesh(UiMesh mesh)
        {
            var r = Element.Rect;
            var core = new Color(1, 0.9f, 0.6f);
            var rim = new Color(1, 0.9f, 0.6f, 0);
            var jump = new Color(0.4f, 0.6f, 0.9f, 0.5f);
            for (int i = 0; i < _stars.Length; i++)
            {
                // Star offsets run down from the rectangle's top edge, hence the subtraction from
                // YMax.
                var c = new Vector2(r.X + _stars[i].X, r.YMax - _stars[i].Y);
                int centre = mesh.AddVertex(c, core);
                // Read before the rim is added, so that first + k is the index of rim vertex k.
                int first = mesh.VertexCount;
                // Thirteen vertices serve twelve segments: the last lies on the first, so the fan
                // closes without wrapping the index.
                for (int k = 0; k <= 12; k++)
                {
                    float a = k * MathF.Tau / 12;
                    mesh.AddVertex(c + 10 * new Vector2(MathF.Cos(a), MathF.Sin(a)), rim);
                }
                for (int k = 1; k <= 12; k++) mesh.AddTriangle(centre, first + k - 1, first + k);
                if (i + 1 < _stars.Length)
                {
                    var d = new Vector2(r.X + _stars[i + 1].X, r.YMax - _stars[i + 1].Y) - c;
                    var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * 0.6f;
                    int a0 = mesh.AddVertex(c + n, jump), a1 = mesh.AddVertex(c + d + n, jump);
                    int a2 = mesh.AddVertex(c + d - n, jump), a3 = mesh.AddVertex(c - n, jump);
                    mesh.AddTriangle(a0, a1, a2);
                    mesh.AddTriangle(a0, a2, a3);
                }
            }
        }
    }
}
