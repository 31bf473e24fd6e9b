using BenchmarkDotNet.Attributes;
using Orvantis.Engine.App;
using Orvantis.Engine.Packs;
using Orvantis.Engine.Scene;
using Orvantis.Looks;
using Orvantis.PackBuilder.Samples;
using Path = System.IO.Path;

namespace Orvantis.Bench.Looks;

/// <summary>
/// Docking's build: the "free" hall pack kept in the cache, opened and its hall built (description read and
/// checked, groups merged, tinted copies, lamps, cones, planet and stars), against opening the pack alone. The
/// hall is torn down after each build. Setup also prints how many draws each static kind costs in one frame.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class HangarBuildBench
{
    private static readonly string Key = SampleLooks.Hangars["free"];
    private string _data = "";
    private PackCache _cache = null!;
    private HeadlessHost _host = null!;
    private SceneWorld _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _data = Path.Combine(Path.GetTempPath(), "orvantis-bench-hall-" + Guid.NewGuid().ToString("N"));
        _cache = new PackCache(_data, "StandaloneWindows64");
        string path = _cache.PathOf(Key, 1);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, SampleLooks.Packs[Key]);
        _host = new HeadlessHost(960, 600);
        _world = new SceneWorld(_host.Engine) { Renderer = null };
        LooksStore.Reset();
        LooksStore.SharedFrom(ArtPack.Open(SampleLooks.Packs[SampleLooks.SharedKey]));
        Draws();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    [Benchmark(Baseline = true, Description = "open the kept hall pack")]
    public async Task<int> Open()
    {
        PackLoad load = await _cache.LoadAsync("http://127.0.0.1:9/never", Key, 1);
        return load.Pack!.Paths.Count();
    }

    [Benchmark(Description = "open the kept hall pack and build the hall")]
    public async Task<int> OpenAndBuild()
    {
        PackLoad load = await _cache.LoadAsync("http://127.0.0.1:9/never", Key, 1);
        var root = _world.Create("dock");
        LooksHangar hall = LooksHangar.Make(load.Pack!, root.Transform, phone: false)!;
        int n = hall.Object.Transform.ChildCount;
        _world.Destroy(root);
        _world.Draw();
        return n;
    }

    /// <summary>One frame of the hall from the dock's eye, recorded: the draws of every static kind.</summary>
    private void Draws()
    {
        var world = new SceneWorld(_host.Engine) { Renderer = null };
        var root = world.Create("dock");
        LooksHangar hall = LooksHangar.Make(ArtPack.Open(SampleLooks.Packs[Key]), root.Transform, phone: false)!;
        var eye = world.Create("eye", root);
        eye.Transform.LocalPosition = new(40, 11, -31);
        eye.Transform.Rotation = SceneMath.LookRotation(new System.Numerics.Vector3(-48, -5, 35), System.Numerics.Vector3.UnitY);
        var cam = eye.Add<Camera>();
        cam.Orthographic = false;
        cam.FieldOfView = 48;
        cam.FarClip = 9000;
        cam.CullingMask = 1 << LooksHangar.LAYER;
        world.Draw();
        ScenePass pass = world.LastFrame.Passes[0];
        int DrawsOf(SceneDrawItem it) => it.Mesh is { VertexCount: > MeshChunks.MaxVertices } m ? MeshChunks.Split(m).Chunks.Count : 1;
        var statics = new HashSet<string>(hall.Info.places.Where(p => p.mover.Length == 0).Select(p => p.id));
        foreach (var g in pass.Items.ToArray().Where(i => statics.Contains(i.ObjectName)).GroupBy(i => i.ObjectName))
            Console.WriteLine($"// hall draws: {g.Key} {g.Sum(DrawsOf)} for {hall.Info.places.Count(p => p.id == g.Key)} places");
        Console.WriteLine($"// hall draws in all: {pass.Items.ToArray().Sum(DrawsOf)} for {pass.Items.Length} renderers, lamps {pass.Lamps.Length}");
    }
}
