/*
 * Resolves the string keys of space objects into a current position (Locate) or a readable name
 * (NameOf). Rocks are found by the id after their prefix, while wrecks, lost drones and derelicts
 * are found by their index in the world's list, so such a key means whatever stands at that index
 * now. Ships and their drones are matched by the whole key.
 */
using System.Globalization;

namespace Orvantis.StandIn.World;

/// <summary>The object keys the client uses for everything in space, resolved against the world.</summary>
public sealed partial class GameWorld
{
    public const string DerelictPrefix = "abandoned_ship:";

    /// <summary>Where the object of a key (or a place by its name, with or without "т:") is now; call under the gate.</summary>
    public bool Locate(string? key, out double x, out double y)
    {
        // A failed lookup leaves 0, 0 here, so the return value alone tells it from an object at
        // the origin.
        x = y = 0;
        if (string.IsNullOrEmpty(key)) return false;
        string placeName = key.StartsWith("т:", StringComparison.Ordinal) ? key[2..] : key;
        // Places come before the prefixes, so a place name wins.
        if (PlaceNamed(placeName) is Place p) { x = p.X; y = p.Y; return true; }
        if (key.StartsWith("камень", StringComparison.Ordinal))
        {
            var r = RockOf(key);
            if (r is null) return false;
            x = r.X; y = r.Y; return true;
        }
        if (Indexed(key, "обломки", Wrecks.Count) is int w) { x = Wrecks[w].X; y = Wrecks[w].Y; return true; }
        if (Indexed(key, "брошдрон", LostDrones.Count) is int d) { x = LostDrones[d].X; y = LostDrones[d].Y; return true; }
        if (Indexed(key, DerelictPrefix, Derelicts.Count) is int a) { x = Derelicts[a].X; y = Derelicts[a].Y; return true; }
        foreach (var s in Ships)
        {
            // A ship that is not in space hides its drones too.
            if (!s.InSpace) continue;
            if (s.Key == key) { x = s.X; y = s.Y; return true; }
            foreach (var dr in s.Wing)
                if (dr.Key == key) { x = dr.X; y = dr.Y; return true; }
        }
        return false;
    }

    /// <summary>
    /// The 6 is the length of "камень".
    /// </summary>
    public Rock? RockOf(string key) =>
        key.StartsWith("камень", StringComparison.Ordinal)
        && long.TryParse(key.AsSpan(6), NumberStyles.Integer, CultureInfo.InvariantCulture, out long id)
            ? Rocks.FirstOrDefault(r => r.Id == id) : null;

    /// <summary>
    /// NumberStyles.None takes digits only, so the index cannot be negative. With three wrecks
    /// "обломки2" gives 2 and "обломки3" null.
    /// </summary>
    public static int? Indexed(string key, string prefix, int count) =>
        key.StartsWith(prefix, StringComparison.Ordinal)
        && int.TryParse(key.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int i)
        && i < count ? i : null;

    /// <summary>The name a player reads for a key.</summary>
    public string NameOf(string key)
    {
        if (RockOf(key) is Rock r) return r.Ore;
        if (Indexed(key, "обломки", Wrecks.Count) is int w) return (Wrecks[w].Mass > 0 ? "обломки " : "контейнер ") + Wrecks[w].Whose;
        if (Indexed(key, DerelictPrefix, Derelicts.Count) is int a) return Derelicts[a].Hull + " (брошен)";
        if (Ships.FirstOrDefault(s => s.Key == key) is Ship sh) return sh.Name;
        // An unrecognised key comes back as it is, less a leading "т:".
        return key.StartsWith("т:", StringComparison.Ordinal) ? key[2..] : key;
    }
}
