using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Orvantis.Engine.Scene;

/// <summary>
/// Clips as the art packs carry them, one JSON object per clip:
/// <code>
/// {
///   "name": "walk",            text: the clip's name (a state added without a name takes it)
///   "length": 1.2,             seconds; default: the last key time of any track
///   "wrap": "loop",            "loop", "once" or "clamp" (hold the last frame); default "once"
///   "tracks": [                one per animated bone
///     { "path": "b3",          the bone by name under the animated object ("b0/b1" deeper, "" itself)
///       "times": [0, 0.6, 1.2],  key times in seconds, rising
///       "pos": [x, y, z, …],     optional: local position, 3 numbers per key
///       "rot": [x, y, z, w, …],  optional: local rotation as a quaternion, 4 numbers per key
///       "scale": [x, y, z, …] }  optional: local scale, 3 numbers per key
///   ]
/// }
/// </code>
/// Unknown keys are ignored. A clip that does not follow this (a track without keys, a channel of
/// the wrong size, a time that is not a number) is refused as a whole with <see cref="FormatException"/>.
/// </summary>
public static class AnimationClipJson
{
    public static AnimationClip Read(string json) => Read(Encoding.UTF8.GetBytes(json ?? ""));

    public static AnimationClip Read(ReadOnlySpan<byte> utf8)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(utf8.ToArray(), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new FormatException("clip: not JSON: " + e.Message, e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("clip: not a JSON object");
            string name = Text(root, "name");
            var wrap = Text(root, "wrap") switch
            {
                "" or "once" => AnimationWrap.Once,
                "loop" => AnimationWrap.Loop,
                "clamp" => AnimationWrap.ClampForever,
                var w => throw new FormatException($"clip '{name}': unknown wrap '{w}'"),
            };
            float? length = null;
            if (root.TryGetProperty("length", out var len) && len.ValueKind != JsonValueKind.Null) length = Number(len, name, "length");
            var tracks = new List<BoneTrack>();
            if (root.TryGetProperty("tracks", out var list) && list.ValueKind != JsonValueKind.Null)
            {
                if (list.ValueKind != JsonValueKind.Array) throw new FormatException($"clip '{name}': tracks is not a list");
                foreach (var t in list.EnumerateArray()) tracks.Add(Track(t, name));
            }
            try
            {
                return new AnimationClip(name, tracks, length, wrap);
            }
            catch (ArgumentException e)
            {
                throw new FormatException($"clip '{name}': {e.Message}", e);
            }
        }
    }

    /// <summary>The clip as the reader takes it (compact, invariant numbers).</summary>
    public static string Write(AnimationClip clip)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("name", clip.Name);
            w.WriteNumber("length", clip.Length);
            w.WriteString("wrap", clip.Wrap switch { AnimationWrap.Loop => "loop", AnimationWrap.ClampForever => "clamp", _ => "once" });
            w.WriteStartArray("tracks");
            foreach (var t in clip.Tracks)
            {
                w.WriteStartObject();
                w.WriteString("path", t.Path);
                w.WriteStartArray("times");
                foreach (float x in t.Times) w.WriteNumberValue(x);
                w.WriteEndArray();
                if (t.HasPosition) Floats(w, "pos", t.Positions);
                if (t.HasRotation)
                {
                    w.WriteStartArray("rot");
                    foreach (var q in t.Rotations)
                    {
                        w.WriteNumberValue(q.X); w.WriteNumberValue(q.Y); w.WriteNumberValue(q.Z); w.WriteNumberValue(q.W);
                    }
                    w.WriteEndArray();
                }
                if (t.HasScale) Floats(w, "scale", t.Scales);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    private static BoneTrack Track(JsonElement t, string clip)
    {
        if (t.ValueKind != JsonValueKind.Object) throw new FormatException($"clip '{clip}': a track is not an object");
        string path = Text(t, "path");
        string where = $"clip '{clip}', track '{path}'";
        if (!t.TryGetProperty("times", out var timesEl)) throw new FormatException($"{where}: no times");
        float[] times = Numbers(timesEl, where, "times");
        var pos = Vectors(t, "pos", times.Length, where);
        var scale = Vectors(t, "scale", times.Length, where);
        Quaternion[]? rot = null;
        if (t.TryGetProperty("rot", out var r) && r.ValueKind != JsonValueKind.Null)
        {
            var n = Numbers(r, where, "rot");
            if (n.Length != times.Length * 4) throw new FormatException($"{where}: rot has {n.Length} numbers for {times.Length} keys (4 each)");
            rot = new Quaternion[times.Length];
            for (int i = 0; i < rot.Length; i++) rot[i] = new Quaternion(n[i * 4], n[i * 4 + 1], n[i * 4 + 2], n[i * 4 + 3]);
        }
        try
        {
            return new BoneTrack(path, times, pos, rot, scale);
        }
        catch (ArgumentException e)
        {
            throw new FormatException($"{where}: {e.Message}", e);
        }
    }

    private static Vector3[]? Vectors(JsonElement t, string key, int keys, string where)
    {
        if (!t.TryGetProperty(key, out var el) || el.ValueKind == JsonValueKind.Null) return null;
        var n = Numbers(el, where, key);
        if (n.Length != keys * 3) throw new FormatException($"{where}: {key} has {n.Length} numbers for {keys} keys (3 each)");
        var v = new Vector3[keys];
        for (int i = 0; i < keys; i++) v[i] = new Vector3(n[i * 3], n[i * 3 + 1], n[i * 3 + 2]);
        return v;
    }

    private static float[] Numbers(JsonElement el, string where, string key)
    {
        if (el.ValueKind != JsonValueKind.Array) throw new FormatException($"{where}: {key} is not a list of numbers");
        var result = new float[el.GetArrayLength()];
        int i = 0;
        foreach (var x in el.EnumerateArray()) result[i++] = Number(x, where, key);
        return result;
    }

    private static float Number(JsonElement x, string where, string key)
    {
        if (x.ValueKind != JsonValueKind.Number || !x.TryGetDouble(out double d) || !double.IsFinite(d))
            throw new FormatException($"{where}: {key} holds {x.GetRawText()}, not a number");
        return (float)d;
    }

    private static string Text(JsonElement obj, string key) =>
        obj.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    private static void Floats(Utf8JsonWriter w, string key, ReadOnlySpan<Vector3> values)
    {
        w.WriteStartArray(key);
        foreach (var v in values)
        {
            w.WriteNumberValue(v.X); w.WriteNumberValue(v.Y); w.WriteNumberValue(v.Z);
        }
        w.WriteEndArray();
    }
}
