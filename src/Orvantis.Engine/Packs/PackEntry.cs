/*
 * Turns one JSON object of a pack's table into a typed record. Read is the way in: it is strict
 * about what the entry is and where its bytes are, throwing PackException, but lenient about
 * texture sampling, where a missing or unrecognised setting takes a default. The file is only
 * named here, not opened or looked up.
 */
using System.Text.Json.Nodes;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Packs;

/// <summary>What an entry of a pack holds.</summary>
public enum PackEntryKind { Text, Texture, Material, Model, SkinnedMesh, Clip, Template }

/// <summary>How a texture entry is sampled.</summary>
public sealed record PackTextureFlags(bool Srgb, bool Mips, WrapMode WrapU, WrapMode WrapV, FilterMode Filter)
{
    public static readonly PackTextureFlags Default = new(true, true, WrapMode.Repeat, WrapMode.Repeat, FilterMode.Trilinear);
}

/// <summary>One entry of a pack's table: its kind, the archive entry that holds its bytes and, for textures, its flags.</summary>
public sealed record PackEntry(string Path, PackEntryKind Kind, string File, PackTextureFlags Texture)
{
    /// <summary>
    /// Inverse of the kind switch in Read, so the two must change together: a new enum member left
    /// out here would be named "template" by the last arm.
    /// </summary>
    public static string KindName(PackEntryKind kind) => kind switch
    {
        PackEntryKind.Text => "text",
        PackEntryKind.Texture => "texture",
        PackEntryKind.Material => "material",
        PackEntryKind.Model => "model",
        PackEntryKind.SkinnedMesh => "skinnedMesh",
        PackEntryKind.Clip => "clip",
        _ => "template",
    };

    internal static PackEntry Read(string path, JsonNode? node)
    {
        if (node is not JsonObject o) throw new PackException($"entry «{path}» is not an object");
        string kindName = o["kind"]?.ToString() ?? "";
        // Matching is case-sensitive, so "Texture" is refused, as is a missing kind, which arrives
        // as an empty string.
        PackEntryKind kind = kindName switch
        {
            "text" => PackEntryKind.Text,
            "texture" => PackEntryKind.Texture,
            "material" => PackEntryKind.Material,
            "model" => PackEntryKind.Model,
            "skinnedMesh" => PackEntryKind.SkinnedMesh,
            "clip" => PackEntryKind.Clip,
            "template" => PackEntryKind.Template,
            _ => throw new PackException($"entry «{path}» has the unknown kind «{kindName}»"),
        };
        // Only a JSON string counts; a number or null becomes "" and is refused by the next check.
        string file = o["file"] is JsonValue f && f.TryGetValue(out string? s) ? s : "";
        if (file.Length == 0) throw new PackException($"entry «{path}» names no file");
        PackTextureFlags flags = PackTextureFlags.Default;
        // Sampling keys on other kinds are ignored, and those entries keep Default.
        if (kind == PackEntryKind.Texture)
            flags = new PackTextureFlags(Flag(o, "srgb", true), Flag(o, "mips", true), Wrap(o["wrapU"]), Wrap(o["wrapV"]), Filter(o["filter"]));
        return new PackEntry(path, kind, file, flags);
    }

    internal static WrapMode Wrap(JsonNode? n) => n?.ToString() switch
    {
        "clamp" => WrapMode.Clamp,
        "mirror" => WrapMode.Mirror,
        _ => WrapMode.Repeat,
    };

    internal static FilterMode Filter(JsonNode? n) => n?.ToString() switch
    {
        "point" => FilterMode.Point,
        "bilinear" => FilterMode.Bilinear,
        _ => FilterMode.Trilinear,
    };

    /// <summary>
    /// Only a real JSON boolean is taken: "srgb": "false" in quotes, or 0, yields the fallback,
    /// here true.
    /// </summary>
    private static bool Flag(JsonObject o, string key, bool fallback) =>
        o[key] is JsonValue v && v.TryGetValue(out bool b) ? b : fallback;
}
