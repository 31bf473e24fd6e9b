using System.Numerics;
using System.Text.Json.Nodes;

namespace Orvantis.Engine.Packs;

/// <summary>
/// One node of an object template: a named placement that may draw a mesh or a skinned mesh of the same pack
/// with a material of it, may name a behaviour the client attaches by name, and holds child nodes. Paths are
/// logical asset paths of the pack; empty means none. Stored as JSON:
/// <c>{"name", "position": [3], "rotation": [x,y,z,w], "scale": [3], "mesh", "skinned", "material", "behaviour", "children": [..]}</c>.
/// </summary>
public sealed record PackTemplate(string Name, Vector3 Position, Quaternion Rotation, Vector3 Scale, string Mesh,
    string SkinnedMesh, string Material, string Behaviour, IReadOnlyList<PackTemplate> Children)
{
    private const int MaxDepth = 64;
    private const int MaxNodes = 10_000;

    public static PackTemplate Parse(string json)
    {
        int nodes = 0;
        return Node(PackJson.Object(json, "template"), 0, ref nodes);
    }

    /// <summary>This node and every node under it, parents before children.</summary>
    public IEnumerable<PackTemplate> All()
    {
        yield return this;
        foreach (PackTemplate c in Children)
            foreach (PackTemplate d in c.All()) yield return d;
    }

    private static PackTemplate Node(JsonObject o, int depth, ref int nodes)
    {
        if (depth > MaxDepth || ++nodes > MaxNodes) throw new PackException("the template is too deep or too large");
        var children = new List<PackTemplate>();
        if (o["children"] is JsonArray list)
            foreach (JsonNode? c in list)
                children.Add(Node(c as JsonObject ?? throw new PackException("a template child is not an object"), depth + 1, ref nodes));
        float[] p = PackJson.Floats(o["position"], "template position") ?? [0, 0, 0];
        float[] r = PackJson.Floats(o["rotation"], "template rotation") ?? [0, 0, 0, 1];
        float[] s = PackJson.Floats(o["scale"], "template scale") ?? [1, 1, 1];
        if (p.Length != 3 || r.Length != 4 || s.Length != 3) throw new PackException("a template placement has the wrong number of values");
        return new PackTemplate(Text(o["name"]), new Vector3(p[0], p[1], p[2]), new Quaternion(r[0], r[1], r[2], r[3]),
            new Vector3(s[0], s[1], s[2]), Text(o["mesh"]), Text(o["skinned"]), Text(o["material"]), Text(o["behaviour"]), children);
    }

    private static string Text(JsonNode? n) => n is JsonValue v && v.TryGetValue(out string? s) ? s : "";
}
