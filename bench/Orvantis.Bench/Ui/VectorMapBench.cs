using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvantis.Engine.App;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Bench.Ui;

/// <summary>
/// A galaxy-like drawing on the vector map close to its vertex budget (1,300 systems: a glow and a
/// core disc each, a gate line to the next, a dashed ring round every third, 200 names), from Begin to the
/// filled mesh, against copying the very same vertices and triangles into the mesh by hand. The
/// label pool is warm, so a redraw should make no garbage.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class VectorMapBench
{
    private const int Systems = 1300, Names = 200;

    private UiStarMap _map = null!;
    private Vector2[] _at = null!;
    private string[] _names = null!;
    private Vector2[] _positions = null!;
    private Color[] _colours = null!;
    private int[] _indices = null!;
    private readonly UiMesh _direct = new();

    [GlobalSetup]
    public void Setup()
    {
        var host = new EngineHost(new NullBackend(1280, 800), new ManualClock()) { TargetFrameRate = 0 };
        var ui = new UiSystem(host);
        var canvas = ui.CreateCanvas("ui", 10, 1);
        var e = new UiElement("map", canvas) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        _map = e.AddComponent<UiStarMap>();
        var rng = new Random(3);
        _at = new Vector2[Systems];
        for (int i = 0; i < Systems; i++) _at[i] = new Vector2(rng.NextSingle() * 1240 + 20, rng.NextSingle() * 760 + 20);
        _names = Enumerable.Range(0, Names).Select(i => "система " + i).ToArray();
        host.RunFrame();
        Map();
        var mesh = _map.Mesh;
        _positions = Enumerable.Range(0, mesh.VertexCount).Select(mesh.Position).ToArray();
        _colours = Enumerable.Range(0, mesh.VertexCount).Select(mesh.ColorOf).ToArray();
        _indices = mesh.Indices.ToArray();
        if (mesh.VertexCount < 55_000) throw new InvalidOperationException($"only {mesh.VertexCount} vertices");
    }

    private static readonly Color Glow = new(1, 0.9f, 0.6f, 0.5f), Rim = new(1, 0.9f, 0.6f, 0), Core = new(1, 0.95f, 0.8f),
        Gate = new(0.4f, 0.6f, 0.9f, 0.5f), Mark = new(1, 1, 1, 0.8f), Name = new(0.8f, 0.85f, 0.95f);

    [Benchmark(Description = "vector map: Begin … End and the mesh filled")]
    public int Map()
    {
        var m = _map;
        m.Begin();
        for (int i = 0; i < Systems; i++)
        {
            var c = _at[i];
            m.Disc(c, 10, Glow, Rim);
            m.Disc(c, 4, Core, Core);
            if (i + 1 < Systems) m.Line(c, _at[i + 1], 1.2f, Gate);
            if (i % 3 == 0) m.Ring(c, 7, 1, Mark, 0, MathF.Tau, 3, 2);
        }
        for (int i = 0; i < Names; i++) m.Label(_names[i], _at[i] + new Vector2(0, 8), 11, Name, align: TextAnchor.UpperCenter);
        m.End();
        m.Rebuild();
        return m.Mesh.VertexCount;
    }

    [Benchmark(Baseline = true, Description = "the same vertices and triangles copied in")]
    public int Direct()
    {
        var mesh = _direct;
        mesh.Clear();
        for (int i = 0; i < _positions.Length; i++) mesh.AddVertex(_positions[i], _colours[i]);
        for (int i = 0; i < _indices.Length; i += 3) mesh.AddTriangle(_indices[i], _indices[i + 1], _indices[i + 2]);
        return mesh.VertexCount;
    }
}
