using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Engine.Packs;

/// <summary>
/// An art pack opened in memory: a zip archive whose root entry "pack.json" holds
/// <c>{"format": 1, "name": key, "assets": {logical path: {"kind", "file", texture flags…}}}</c>.
/// Opening reads every entry's bytes out of the archive (nothing is ever written to disk under a stored
/// name); assets are made on first lookup and the same object comes back afterwards, so renderers share
/// meshes, materials and textures. Lookups take logical paths, compared without regard to case. An asset
/// that is missing or cannot be made gives none (a bad one is logged once); lookups never throw.
/// Main thread only once opened.
/// </summary>
public sealed class ArtPack
{
    public const string TableEntry = "pack.json";
    public const int Format = 1;
    private const long MaxEntryBytes = 64L << 20;
    private const long MaxPackBytes = 512L << 20;

    private readonly Dictionary<string, PackEntry> _entries;
    private readonly Dictionary<string, byte[]> _files;
    private readonly Dictionary<string, object?> _made = new(StringComparer.OrdinalIgnoreCase);

    private ArtPack(string name, Dictionary<string, PackEntry> entries, Dictionary<string, byte[]> files)
    {
        Name = name;
        _entries = entries;
        _files = files;
    }

    /// <summary>The pack's own name (its index key, which also names its folder inside).</summary>
    public string Name { get; }

    /// <summary>Every logical path, as the pack spells it.</summary>
    public IEnumerable<string> Paths => _entries.Values.Select(e => e.Path);

    /// <summary>Opens a pack from its bytes; throws <see cref="PackException"/> when it is not a readable pack.</summary>
    public static ArtPack Open(byte[] bytes)
    {
        try
        {
            using var zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            long total = 0;
            foreach (ZipArchiveEntry e in zip.Entries)
            {
                if (e.FullName.EndsWith('/')) continue;
                if (e.Length > MaxEntryBytes || (total += e.Length) > MaxPackBytes) throw new PackException($"entry {e.FullName} is too large");
                if (!files.TryAdd(e.FullName, ReadAll(e))) throw new PackException($"the archive holds {e.FullName} twice");
            }
            if (!files.TryGetValue(TableEntry, out byte[]? table)) throw new PackException("the archive has no pack.json");
            JsonObject o = PackJson.Object(Encoding.UTF8.GetString(table), "pack table");
            if (o["format"] is not JsonValue fv || !fv.TryGetValue(out double format) || format != Format)
                throw new PackException($"pack format {o["format"]?.ToJsonString() ?? "none"} is not {Format}");
            string name = o["name"] is JsonValue nv && nv.TryGetValue(out string? n) ? n : "";
            if (name.Length == 0) throw new PackException("the pack has no name");
            var entries = new Dictionary<string, PackEntry>(StringComparer.OrdinalIgnoreCase);
            if (o["assets"] is not JsonObject assets) throw new PackException("the pack has no asset table");
            foreach (var (path, node) in assets)
            {
                PackEntry entry = PackEntry.Read(path, node);
                if (!files.ContainsKey(entry.File)) throw new PackException($"entry «{path}» names the missing file {entry.File}");
                if (!entries.TryAdd(path, entry)) throw new PackException($"two entries are both «{path}» when case is ignored");
            }
            return new ArtPack(name, entries, files);
        }
        catch (InvalidDataException e)
        {
            throw new PackException("not a readable archive: " + e.Message);
        }
        catch (IOException e)
        {
            throw new PackException("not a readable archive: " + e.Message);
        }
    }

    /// <summary>Opens a pack, or gives the reason it cannot be opened.</summary>
    public static bool TryOpen(byte[] bytes, out ArtPack? pack, out string error)
    {
        try
        {
            pack = Open(bytes);
            error = "";
            return true;
        }
        catch (PackException e)
        {
            pack = null;
            error = e.Message;
            return false;
        }
    }

    public bool Contains(string path) => _entries.ContainsKey(path);

    /// <summary>The entry's kind, or none when the pack has no such path.</summary>
    public PackEntryKind? KindOf(string path) => _entries.TryGetValue(path, out PackEntry? e) ? e.Kind : null;

    /// <summary>The raw bytes of an entry of any kind.</summary>
    public byte[]? Bytes(string path) => _entries.TryGetValue(path, out PackEntry? e) ? _files[e.File] : null;

    /// <summary>A text entry (UTF-8).</summary>
    public string? Text(string path) => Get(path, PackEntryKind.Text, e => Encoding.UTF8.GetString(StripBom(_files[e.File])));

    /// <summary>A PNG texture with the entry's sampling flags.</summary>
    public Texture? Texture(string path) => Get(path, PackEntryKind.Texture, MakeTexture);

    /// <summary>How the texture at the path is to be read: sRGB art or linear data.</summary>
    public TextureSpace TextureSpaceOf(string path) =>
        _entries.TryGetValue(path, out PackEntry? e) && !e.Texture.Srgb ? TextureSpace.Linear : TextureSpace.Srgb;

    /// <summary>A material, shared by every caller that asks for it.</summary>
    public Material? Material(string path) =>
        Get(path, PackEntryKind.Material, e => PackMaterials.Make(e.Path, Encoding.UTF8.GetString(StripBom(_files[e.File])),
            t => (Texture(t), TextureSpaceOf(t))));

    /// <summary>Every mesh of a model in file order with its name (duplicates kept); empty when missing or unreadable.</summary>
    public IReadOnlyList<Mesh> Model(string path) =>
        Get<IReadOnlyList<Mesh>>(path, PackEntryKind.Model, e => GlbReader.ReadMeshes(_files[e.File])) ?? [];

    /// <summary>The first mesh of a model, or of a skinned mesh entry.</summary>
    public Mesh? Mesh(string path) =>
        KindOf(path) == PackEntryKind.SkinnedMesh ? SkinnedMesh(path) : Model(path) is { Count: > 0 } list ? list[0] : null;

    /// <summary>A mesh with its skin: bone weights and bind poses, for a skinned renderer.</summary>
    public Mesh? SkinnedMesh(string path) => Get(path, PackEntryKind.SkinnedMesh, e => GlbReader.ReadSkinned(_files[e.File]));

    /// <summary>An animation clip (the scene's clip JSON: tracks by bone path, length, wrap).</summary>
    public AnimationClip? Clip(string path) => Get(path, PackEntryKind.Clip, e => AnimationClipJson.Read(StripBom(_files[e.File])));

    public PackTemplate? Template(string path) => Get(path, PackEntryKind.Template, e => PackTemplate.Parse(Encoding.UTF8.GetString(StripBom(_files[e.File]))));

    public override string ToString() => $"ArtPack '{Name}' ({_entries.Count} assets)";

    private T? Get<T>(string path, PackEntryKind kind, Func<PackEntry, T> make) where T : class
    {
        if (!_entries.TryGetValue(path, out PackEntry? e) || e.Kind != kind) return null;
        if (_made.TryGetValue(path, out object? done)) return done as T;
        T? made = null;
        try
        {
            made = make(e);
        }
        // The JSON tree's own refusals (a value of the wrong kind looked into) mean a damaged asset too.
        catch (Exception ex) when (ex is PackException or ImageDecodeException or ArgumentException or FormatException
            or InvalidOperationException)
        {
            App.Log.Warn($"пакет {Name}: {e.Path}: {ex.Message}");
        }
        _made[path] = made;
        return made;
    }

    private Texture MakeTexture(PackEntry e)
    {
        PackTextureFlags f = e.Texture;
        ImageRgba image = ImageCodec.Decode(_files[e.File]);
        Texture t = image.ToTexture(System.IO.Path.GetFileNameWithoutExtension(e.Path), f.Mips);
        t.WrapU = f.WrapU;
        t.WrapV = f.WrapV;
        t.Filter = f.Filter;
        return t;
    }

    private static byte[] ReadAll(ZipArchiveEntry e)
    {
        using Stream s = e.Open();
        var buffer = new byte[e.Length];
        int at = 0, n;
        while (at < buffer.Length && (n = s.Read(buffer, at, buffer.Length - at)) > 0) at += n;
        if (at != buffer.Length || s.ReadByte() >= 0) throw new PackException($"entry {e.FullName} is not the size it claims");
        return buffer;
    }

    private static ReadOnlySpan<byte> StripBom(byte[] b) => b.AsSpan().StartsWith("\uFEFF"u8) ? b.AsSpan(3) : b;
}
