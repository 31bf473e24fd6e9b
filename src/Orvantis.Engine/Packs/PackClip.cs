using System.Numerics;
using System.Text.Json.Nodes;

namespace Orvantis.Engine.Packs;

/// <summary>What a clip does past its end.</summary>
public enum ClipWrap { Once, Loop, PingPong, ClampForever }

/// <summary>Keyframes of one bone: times in seconds and, for each channel that moves, one value per time.</summary>
public sealed record BoneTrack(float[] Times, Vector3[]? Positions, Quaternion[]? Rotations, Vector3[]? Scales);

/// <summary>
/// An animation clip of a pack: tracks by bone path ("b0", "b1"… as a figure names its bones), its length
/// and what it does past its end. Stored as JSON:
/// <c>{"name", "length", "wrap": "once"|"loop"|"pingpong"|"clamp", "bones": {path: {"times": [..],
/// "position": [x,y,z,..], "rotation": [x,y,z,w,..], "scale": [x,y,z,..]}}}</c>.
/// </summary>
public sealed record PackClip(string Name, float Length, ClipWrap Wrap, IReadOnlyDictionary<string, BoneTrack> Bones)
{
    public static PackClip Parse(string json)
    {
        JsonObject o = PackJson.Object(json, "clip");
        var bones = new Dictionary<string, BoneTrack>(StringComparer.Ordinal);
        if (o["bones"] is JsonObject b)
            foreach (var (path, node) in b)
            {
                if (node is not JsonObject t) throw new PackException($"clip track «{path}» is not an object");
                float[] times = PackJson.Floats(t["times"], $"clip track «{path}» times") ?? [];
                for (int i = 1; i < times.Length; i++)
                    if (!(times[i] >= times[i - 1])) throw new PackException($"clip track «{path}»: times go backwards");
                bones[path] = new BoneTrack(times,
                    Vectors(t["position"], times.Length, path),
                    Rotations(t["rotation"], times.Length, path),
                    Vectors(t["scale"], times.Length, path));
            }
        float length = PackJson.Float(o["length"], 0);
        if (!(length >= 0) || !float.IsFinite(length)) throw new PackException("clip length is not a positive number");
        ClipWrap wrap = (o["wrap"]?.ToString() ?? "once") switch
        {
            "loop" => ClipWrap.Loop,
            "pingpong" => ClipWrap.PingPong,
            "clamp" => ClipWrap.ClampForever,
            _ => ClipWrap.Once,
        };
        return new PackClip(o["name"]?.ToString() ?? "", length, wrap, bones);
    }

    private static Vector3[]? Vectors(JsonNode? node, int keys, string path)
    {
        float[]? f = PackJson.Floats(node, $"clip track «{path}»");
        if (f is null) return null;
        if (f.Length != keys * 3) throw new PackException($"clip track «{path}»: {f.Length} numbers for {keys} keys");
        var v = new Vector3[keys];
        for (int i = 0; i < keys; i++) v[i] = new Vector3(f[i * 3], f[i * 3 + 1], f[i * 3 + 2]);
        return v;
    }

    private static Quaternion[]? Rotations(JsonNode? node, int keys, string path)
    {
        float[]? f = PackJson.Floats(node, $"clip track «{path}»");
        if (f is null) return null;
        if (f.Length != keys * 4) throw new PackException($"clip track «{path}»: {f.Length} numbers for {keys} rotations");
        var q = new Quaternion[keys];
        for (int i = 0; i < keys; i++) q[i] = new Quaternion(f[i * 4], f[i * 4 + 1], f[i * 4 + 2], f[i * 4 + 3]);
        return q;
    }
}
