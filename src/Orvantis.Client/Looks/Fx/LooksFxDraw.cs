using System.Numerics;
using Orvantis.Engine.App;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Looks;

public sealed partial class LooksFx
{
    private readonly HashSet<string> faults = [];

    /// <summary>A quad centred on <paramref name="mid"/>, its length along plan angle <paramref name="rot"/>.</summary>
    public void Quad(string tex, bool add, Vector3 mid, float rot, float len, float wid, Color tint, float alpha)
    {
        Vector3 h = Flat(rot) * len / 2;
        float hl = h.Length();
        Vector3 n = hl <= 0.00001f ? Vector3.Zero : Across(h) / hl;
        Vector3 s = -n * wid / 2;
        Corners(tex, add, mid - h - s, mid + h - s, mid + h + s, mid - h + s, tint with { A = alpha });
    }

    /// <summary>A band of width <paramref name="wid"/> from <paramref name="a"/> to <paramref name="b"/>, flat in the plan.</summary>
    public void Ribbon(string tex, bool add, Vector3 a, Vector3 b, float wid, Color tint, float alpha)
    {
        float l = Flat2(a, b);
        Vector3 n = l <= 0.00001f ? Vector3.Zero : new Vector3(b.Z - a.Z, 0, -(b.X - a.X)) / l;
        Vector3 s = -n * wid / 2;
        Corners(tex, add, a - s, b - s, b + s, a + s, tint with { A = alpha });
    }

    public void Quad(Part p, Vector3 mid, float rot, float len, float wid, float alpha) =>
        Quad(p.tex, p.add, mid, rot, len, wid, p.tint, alpha);

    public void Ribbon(Part p, Vector3 a, Vector3 b, float wid, float alpha) =>
        Ribbon(p.tex, p.add, a, b, wid, p.tint, alpha);

    /// <summary>Four corners into the layer of the key; u runs from the first corner to the second.</summary>
    public void Corners(string tex, bool add, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color col)
    {
        Layer l = LayerOf(tex, add);
        int n = l.v.Count;
        l.v.Add(a); l.v.Add(b); l.v.Add(c); l.v.Add(d);
        l.uv.Add(new Vector2(0, 0)); l.uv.Add(new Vector2(1, 0)); l.uv.Add(new Vector2(1, 1)); l.uv.Add(new Vector2(0, 1));
        l.c.Add(col); l.c.Add(col); l.c.Add(col); l.c.Add(col);
        l.tri.Add(n); l.tri.Add(n + 2); l.tri.Add(n + 1);
        l.tri.Add(n); l.tri.Add(n + 3); l.tri.Add(n + 2);
    }

    /// <summary>The layer of a texture and blend, made with its mesh and renderer on first use.</summary>
    public Layer LayerOf(string tex, bool add)
    {
        // Found by texture in the blend's own table, so that drawing a quad builds no key text.
        Dictionary<string, Layer> mine = add ? additive : plain;
        if (mine.TryGetValue(tex, out Layer? l)) return l;
        string key = Key(tex, add);
        l = new Layer("fx " + key);
        layers[key] = l;
        mine[tex] = l;
        // A player that is not on a scene object (a bare one in a test) keeps its layers unseen.
        if (home is { } o)
        {
            var r = o.World.Create(key, o).Add<MeshRenderer>();
            r.Mesh = l.mesh;
            if (stuffs.TryGetValue(key, out Material? m)) r.Material = m;
            r.CastShadows = false;
            r.ReceiveShadows = false;
        }
        return l;
    }

    private SceneObject? home;
    private readonly Dictionary<string, Layer> plain = [], additive = [];

    protected override void Awake() => home = Object;

    /// <summary>Runs a deferred or timed action; a fault of the book ends that action only, logged once per text.</summary>
    private void Guarded(Action act)
    {
        try
        {
            act();
        }
        catch (FxException e)
        {
            if (faults.Add(e.Message)) Log.Warn("effect: " + e.Message);
        }
    }
}
