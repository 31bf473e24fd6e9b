using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// Finding a system on a galaxy map, by point or by name, and moving a map onto it or onto the whole galaxy.
public partial class Клиент
{
    /// <summary>The nearest system strictly inside the radius; of equally near ones, the first.</summary>
    public static string? GalaxyPick(List<(Vector2 at, string name)> points, Vector2 at, float radius)
    {
        string? best = null;
        float limit = radius;
        foreach (var (p, n) in points)
        {
            float d = Vector2.Distance(at, p);
            if (d < limit) (best, limit) = (n, d);
        }
        return best;
    }

    /// <summary>A system by a typed name: an exact match before the first that contains it, whatever the case.</summary>
    public string? GalaxyFind(string? q)
    {
        if (галКарта?["systems"] is not JsonObject systems) return null;
        string want = (q ?? "").Trim().ToLowerInvariant();
        if (want.Length == 0) return null;
        string? part = null;
        foreach (var (name, _) in systems)
        {
            string low = name.ToLowerInvariant();
            if (low == want) return name;
            if (part == null && low.Contains(want, StringComparison.Ordinal)) part = name;
        }
        return part;
    }

    /// <summary>Puts a system in the middle of the map, zoomed in to at least 2.5; leaves changed unfired.</summary>
    public bool GalaxyCentreOn(UiStarMap? map, string? name)
    {
        if (map == null || name == null || галКарта?["systems"] is not JsonObject systems || systems[name] is not JsonObject s) return false;
        map.zoom = MathF.Max(map.zoom, 2.5f);
        float m = GalaxyScale(map.W, map.H, map.zoom);
        map.shift = new Vector2(-(float)Dbl(s["x"], 0) * m, -(float)Dbl(s["y"], 0) * m);
        return true;
    }

    /// <summary>Fits the galaxy's width into 94% of the map's and centres its bounds, beyond the zoom limits if need be.</summary>
    public void GalaxyFitWidth(UiStarMap map)
    {
        if (галКарта?["systems"] is not JsonObject systems || systems.Count == 0 || map.W <= 0 || map.H <= 0) return;
        double x0 = double.MaxValue, x1 = double.MinValue, y0 = double.MaxValue, y1 = double.MinValue;
        foreach (var (_, node) in systems)
        {
            var o = node as JsonObject;
            double x = Dbl(o?["x"], 0), y = Dbl(o?["y"], 0);
            (x0, x1, y0, y1) = (Math.Min(x0, x), Math.Max(x1, x), Math.Min(y0, y), Math.Max(y1, y));
        }
        float s = (float)(map.W * 0.94 / Math.Max(1, x1 - x0));
        map.zoom = s / GalaxyScale(map.W, map.H, 1);
        map.shift = new Vector2(-(float)((x0 + x1) / 2) * s, -(float)((y0 + y1) / 2) * s);
    }
}
