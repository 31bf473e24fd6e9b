/*
 * Setup lays one star map over another, draws the lower one to learn where the systems land, puts
 * the pointer on one of them and runs Frame once to fill both meshes. It then copies those meshes
 * into arrays. Frame is the measured path from the galaxy data to finished meshes, and Direct
 * replays the arrays into two spare meshes, which gives the cost of the geometry without any of
 * the work of deciding it.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Orvantis.Client;
using Orvantis.Engine.App;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;
using StandInGalaxy = Orvantis.StandIn.World.Galaxy;

namespace Orvantis.Bench.Ui;

/// <summary>
/// One animated frame of a galaxy map over the stand-in's galaxy (the current system's marker pulsing,
/// the pointer on a system so its card shows, every label on): the galaxy drawn on the lower map, the
/// card, legend and hint on the upper one, both meshes filled; against copying the very same vertices
/// and triangles into two meshes by hand.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class GalaxyFrameBench
{
    private HeadlessHost _host = null!;
    private Клиент _client = null!;
    private UiStarMap _stars = null!, _top = null!;
    private JsonObject _colours = null!;
    private readonly GalaxyLook _look = new() { constellations = true, systems = true, lines = "all" };
    /// <summary>
    /// Positions and colours run in parallel, one pair per vertex, and the indices come in threes,
    /// one triple per triangle.
    /// </summary>
    private (Vector2[] at, Color[] colour, int[] index) _starsCopy, _topCopy;
    private readonly UiMesh _a = new(), _b = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1280, 800);
        _client = new Клиент { СЕРВЕР = "http://127.0.0.1:9/game" };
        _host.Add(_client);
        _client.UiInit();
        _client.галКарта = StandInGalaxy.Build();
        _colours = (JsonObject)_client.галКарта["school_colours"]!;
        var e = new UiElement("galaxy", _client.uiCanvas!) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        _stars = e.AddComponent<UiStarMap>();
        _stars.font = _client.uiFont;
        _stars.zoom = 1;
        // The upper map is a child stretched over the lower one, so points found on the lower map
        // fall in the same place on the upper.
        var over = new UiElement("top", e) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        _top = over.AddComponent<UiStarMap>();
        _top.font = _client.uiFont;
        _host.Frames(1);
        // A system's place on the map is known only from a draw, so one comes before the pointer
        // is set. First throws if the galaxy has no system of that name.
        var points = Draw();
        _stars.mouse = points.First(p => p.name == "Сельмар").at;
        Frame();
        // With an empty card layer or a nearly empty galaxy, the baseline would copy next to
        // nothing and the ratio would mean little.
        if (_top.Mesh.VertexCount == 0 || _stars.Mesh.VertexCount < 5000) throw new InvalidOperationException("nothing drawn");
        _starsCopy = Copy(_stars.Mesh);
        _topCopy = Copy(_top.Mesh);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>
    /// ToArray makes the copy independent of the mesh, which later Frame calls refill.
    /// </summary>
    private static (Vector2[], Color[], int[]) Copy(UiMesh m) =>
        (Enumerable.Range(0, m.VertexCount).Select(m.Position).ToArray(), Enumerable.Range(0, m.VertexCount).Select(m.ColorOf).ToArray(), m.Indices.ToArray());

    /// <summary>
    /// Frame makes a new view on each call, so its cost is part of the measurement. School colours
    /// are looked up in the galaxy's own table whenever the renderer asks for one.
    /// </summary>
    private GalaxyView View() => new()
    {
        current = "Ардена", selected = "Сельмар", look = _look,
        schoolColour = s => Клиент.GalaxyText(_colours[s]), schools = ["Террианская", "Кордонская", "Разломская"],
        freeColour = StandInGalaxy.FreeColour, hint = "колесо — масштаб",
    };

    private List<(Vector2 at, string name)> Draw()
    {
        _stars.Begin();
        var points = _client.GalaxyDraw(_stars, View(), out _);
        _stars.End();
        return points;
    }

    [Benchmark(Description = "galaxy frame: GalaxyDraw + GalaxyOver, both meshes filled")]
    public int Frame()
    {
        // The lower map goes first because GalaxyOver needs the points that GalaxyDraw returns.
        // Rebuild is called directly once both drawings have ended, so filling the meshes is timed
        // without a host frame around it.
        var view = View();
        _stars.Begin();
        var points = _client.GalaxyDraw(_stars, view, out _);
        _stars.End();
        _top.Begin();
        _client.GalaxyOver(_top, _stars, view, points);
        _top.End();
        _stars.Rebuild();
        _top.Rebuild();
        return _stars.Mesh.VertexCount + _top.Mesh.VertexCount;
    }

    [Benchmark(Baseline = true, Description = "the same vertices and triangles copied in")]
    public int Direct() => Fill(_a, _starsCopy) + Fill(_b, _topCopy);

    private static int Fill(UiMesh mesh, (Vector2[] at, Color[] colour, int[] index) copy)
    {
        // Without the clear, the spare mesh would grow with each call. Vertices go in before the
        // triangles that refer to them, and six indices, for example, make two triangles.
        mesh.Clear();
        for (int i = 0; i < copy.at.Length; i++) mesh.AddVertex(copy.at[i], copy.colour[i]);
        for (int i = 0; i < copy.index.Length; i += 3) mesh.AddTriangle(copy.index[i], copy.index[i + 1], copy.index[i + 2]);
        return mesh.VertexCount;
    }
}
