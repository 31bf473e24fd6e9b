using System.IO.Compression;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Orvantis.PackBuilder;

/// <summary>Sampling flags of a texture entry.</summary>
public sealed record TextureFlags(bool Srgb = true, bool Mips = true, string WrapU = "repeat", string WrapV = "repeat", string Filter = "trilinear");

/// <summary>
/// A material entry: one of the client's shaders by name (never shader source), optional blending, culling and
/// queue, properties (numbers, up to four-number vectors, or the logical path of a texture of the same pack)
/// and sRGB colours.
/// </summary>
public sealed class MaterialSpec(string shader)
{
    public string Shader { get; } = shader;
    public string? Blend { get; init; }
    public string? Cull { get; init; }
    public int? Queue { get; init; }
    public Dictionary<string, object> Props { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, Vector4> Colors { get; } = new(StringComparer.Ordinal);

    public MaterialSpec Prop(string name, float value) { Props[name] = value; return this; }
    public MaterialSpec Prop(string name, Vector4 value) { Props[name] = value; return this; }
    public MaterialSpec Prop(string name, string texturePath) { Props[name] = texturePath; return this; }
    public MaterialSpec Color(string name, Vector4 srgb) { Colors[name] = srgb; return this; }

    public JsonObject ToJson()
    {
        var o = new JsonObject { ["shader"] = Shader };
        if (Blend is not null) o["blend"] = Blend;
        if (Cull is not null) o["cull"] = Cull;
        if (Queue is not null) o["queue"] = Queue;
        var props = new JsonObject();
        foreach (var (k, v) in Props)
            props[k] = v switch
            {
                float f => f,
                Vector4 q => new JsonArray(q.X, q.Y, q.Z, q.W),
                string s => s,
                _ => throw new ArgumentException("a property is a number, a vector or a texture path"),
            };
        o["props"] = props;
        var colors = new JsonObject();
        foreach (var (k, c) in Colors) colors[k] = new JsonArray(c.X, c.Y, c.Z, c.W);
        o["colors"] = colors;
        return o;
    }
}

/// <summary>
/// Builds one art pack: a zip whose "pack.json" lists every logical asset path with its kind and the archive
/// entry holding it. Paths are kept as given; the archive stores each asset under a plain numbered name.
/// </summary>
public sealed class PackWriter(string name)
{
    private readonly List<(string path, JsonObject entry, byte[] data)> _assets = new();
    private readonly HashSet<string> _paths = new(StringComparer.OrdinalIgnoreCase);

    public string Name { get; } = name;

    /// <summary>"assets/looks/baked/" + name + "/": the pack's own folder.</summary>
    public string Folder => "assets/looks/baked/" + Name + "/";

    /// <summary>The folder + the name again: the stem every look asset of the pack starts with.</summary>
    public string Stem => Folder + Name;

    public IReadOnlyCollection<string> Paths => _paths;

    public PackWriter Text(string path, string text) => Add(path, "text", Encoding.UTF8.GetBytes(text), ".txt");

    public PackWriter Json(string path, JsonNode json) => Text(path, json.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));

    public PackWriter Texture(string path, byte[] png, TextureFlags? flags = null)
    {
        flags ??= new TextureFlags();
        return Add(path, "texture", png, ".png", e =>
        {
            e["srgb"] = flags.Srgb;
            e["mips"] = flags.Mips;
            e["wrapU"] = flags.WrapU;
            e["wrapV"] = flags.WrapV;
            e["filter"] = flags.Filter;
        });
    }

    /// <summary>A texture from RGBA bytes, top row first.</summary>
    public PackWriter Texture(string path, int width, int height, byte[] rgba, TextureFlags? flags = null) =>
        Texture(path, PngWriter.Encode(width, height, rgba), flags);

    public PackWriter Material(string path, MaterialSpec m) => Add(path, "material", Encoding.UTF8.GetBytes(m.ToJson().ToJsonString()), ".json");

    public PackWriter Model(string path, params MeshData[] meshes) => Add(path, "model", GlbWriter.Write(meshes), ".glb");

    public PackWriter SkinnedMesh(string path, MeshData mesh, IReadOnlyList<Matrix4x4> inverseBind) =>
        Add(path, "skinnedMesh", GlbWriter.WriteSkinned(mesh, inverseBind), ".glb");

    /// <summary>
    /// A clip: <c>wrap</c> "once", "loop" or "clamp"; each track is
    /// <c>{"path": "b0", "times": [..], "pos": [x,y,z,..], "rot": [x,y,z,w,..], "scale": [x,y,z,..]}</c> (channels optional).
    /// </summary>
    public PackWriter Clip(string path, string clipName, float length, string wrap, JsonArray tracks) =>
        Add(path, "clip", Encoding.UTF8.GetBytes(new JsonObject
        {
            ["name"] = clipName, ["length"] = length, ["wrap"] = wrap, ["tracks"] = tracks,
        }.ToJsonString()), ".json");

    public PackWriter Template(string path, JsonObject root) => Add(path, "template", Encoding.UTF8.GetBytes(root.ToJsonString()), ".json");

    /// <summary>The zip archive of the pack.</summary>
    public byte[] Build()
    {
        var assets = new JsonObject();
        foreach (var (path, entry, _) in _assets) assets[path] = entry.DeepClone();
        var table = new JsonObject { ["format"] = 1, ["name"] = Name, ["assets"] = assets };
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            Put(zip, "pack.json", Encoding.UTF8.GetBytes(table.ToJsonString(new JsonSerializerOptions { WriteIndented = true })));
            foreach (var (_, entry, data) in _assets) Put(zip, entry["file"]!.ToString(), data);
        }
        return ms.ToArray();
    }

    private PackWriter Add(string path, string kind, byte[] data, string ext, Action<JsonObject>? more = null)
    {
        if (!_paths.Add(path)) throw new ArgumentException($"the pack already holds {path}", nameof(path));
        var entry = new JsonObject { ["kind"] = kind, ["file"] = $"data/{_assets.Count:0000}{ext}" };
        more?.Invoke(entry);
        _assets.Add((path, entry, data));
        return this;
    }

    private static void Put(ZipArchive zip, string name, byte[] data)
    {
        // Fixed times keep the archive the same from run to run.
        ZipArchiveEntry e = zip.CreateEntry(name, CompressionLevel.Optimal);
        e.LastWriteTime = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
        using Stream s = e.Open();
        s.Write(data);
    }
}
