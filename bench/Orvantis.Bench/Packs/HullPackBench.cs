/*
 * Times three depths of work on one hull pack: reading its bytes, opening it through PackCache,
 * and also making its assets. Setup writes the sample pack where the cache looks for this key at
 * version 1, in a temp folder with a unique name, and the benchmarks then use that same file until
 * Cleanup deletes the folder.
 */
using BenchmarkDotNet.Attributes;
using Orvantis.Engine.Packs;
using Orvantis.Engine.Scene;
using Orvantis.PackBuilder.Samples;

namespace Orvantis.Bench.Packs;

/// <summary>
/// A hull pack kept in the cache: read from disk, opened, and its ship-look assets made (hull, turret and part
/// meshes, material with its texture), against reading the file's bytes alone.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class HullPackBench
{
    private const string Key = "hull_kondor";
    /// <summary>
    /// Shared start of the asset paths; with "_hull.obj" added it gives
    /// assets/looks/baked/hull_kondor/hull_kondor_hull.obj.
    /// </summary>
    private const string Stem = "assets/looks/baked/" + Key + "/" + Key;
    private string _data = "";
    private PackCache _cache = null!;
    private string _path = "";

    [GlobalSetup]
    public void Setup()
    {
        _data = Path.Combine(Path.GetTempPath(), "orvantis-bench-packs-" + Guid.NewGuid().ToString("N"));
        _cache = new PackCache(_data, "StandaloneWindows64");
        _path = _cache.PathOf(Key, 1);
        // WriteAllBytes does not create missing folders, so this must come first.
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        File.WriteAllBytes(_path, SampleLooks.Packs[Key]);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_data, recursive: true);

    [Benchmark(Baseline = true, Description = "read the kept file")]
    public int ReadFile() => File.ReadAllBytes(_path).Length;

    [Benchmark(Description = "open the kept pack through the cache")]
    public async Task<int> OpenFromCache()
    {
        // Key and version must match those in Setup, because the load is meant to be met by the
        // kept file and not by the address.
        PackLoad load = await _cache.LoadAsync("http://127.0.0.1:9/never", Key, 1);
        return load.Pack!.Paths.Count();
    }

    [Benchmark(Description = "open the kept pack and make its ship-look meshes and materials")]
    public async Task<int> OpenAndMake()
    {
        PackLoad load = await _cache.LoadAsync("http://127.0.0.1:9/never", Key, 1);
        ArtPack p = load.Pack!;
        Material m = p.Material(Stem + ".mat")!;
        Mesh hull = p.Mesh(Stem + "_hull.obj")!;
        Mesh turret = p.Mesh(Stem + "_turret.obj")!;
        int parts = p.Model(Stem + "_parts.obj").Count;
        // Returning a sum drawn from each asset keeps the work from being optimised away; a
        // missing texture or description adds 0.
        return hull.VertexCount + turret.VertexCount + parts + (m.MainTexture?.Width ?? 0) + (p.Text(Stem + ".json")?.Length ?? 0);
    }
}
