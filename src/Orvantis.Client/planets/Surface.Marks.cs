/*
 * Dresses what stands on a body's surface, called by SurfaceUpdate once the ground has been placed
 * for the frame. SurfaceMarks joins the snapshot's fighters to the ships in корабли by key, asks
 * SurfaceLook for a 3D look where a ship has none, falls back to the drawn chevron, then turns
 * turrets and tints the points. Turret angles and found point renderers last between frames, while
 * the hull table and the removal list are refilled on every call.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Packs;
using Orvantis.Engine.Scene;
using Orvantis.Looks;

namespace Orvantis.Client;

// What stands on the ground: machines and buildings in their 3D looks (lifted, turrets turning), a white chevron
// where no look is known, and the points in the colours the server gives them.
public partial class Клиент
{
    /// <summary>
    /// Compared exactly with object names at any depth under a look; a look without such an object
    /// just has no turning part.
    /// </summary>
    public const string TURRET = "turret 0";

    /// <summary>
    /// Drawn on first need and then shared by the ships that have no look.
    /// </summary>
    public Sprite? chevron;
    /// <summary>Point name → the renderer of its body sprite (also none, looked for again next frame).</summary>
    public readonly Dictionary<string, SpriteRenderer?> markOf = new(StringComparer.Ordinal);
    /// <summary>Participant key → turret angle in radians, 0..2π.</summary>
    public readonly Dictionary<string, float> turretTurn = new(StringComparer.Ordinal);

    private readonly Dictionary<string, string> _hullOf = new(StringComparer.Ordinal);
    private readonly List<string> _turretGone = new();

    /// <summary>
    /// The order matters: hulls are read first, a look is tried before the chevron, and a look made
    /// now has its turret turned in the same frame. A failed look is tried again on the next call.
    /// </summary>
    public void SurfaceMarks()
    {
        _hullOf.Clear();
        // Fighters without a hull or with an empty key are skipped; if a key comes twice, the
        // later entry wins.
        if ((срез?["scene"] as JsonObject)?["fighters"] is JsonArray fighters)
            for (int i = 0; i < fighters.Count; i++)
                if (fighters[i] is JsonObject o && o["key"] is JsonValue k && o["hull"] is JsonValue h && Т(k) is { Length: > 0 } key)
                    _hullOf[key] = Т(h);
        foreach (var (key, ship) in корабли)
        {
            string? hull = _hullOf.TryGetValue(key, out string? h) && h.Length > 0 ? h : null;
            if (hull != null && !SceneObject.Alive(ship.look)) SurfaceLook(ship, hull);
            // Only an empty sprite is filled, so one already on the ship stays.
            if (!SceneObject.Alive(ship.look) && ship.тело.Sprite == null) ship.тело.Sprite = chevron ??= Chevron();
            if (SceneObject.Alive(ship.look) && hull != null) SurfaceTurret(key, ship, hull);
        }
        _turretGone.Clear();
        // Angles of departed ships are dropped, so the table does not grow and a key that returns
        // starts again from 0.
        foreach (string key in turretTurn.Keys)
            if (!корабли.ContainsKey(key)) _turretGone.Add(key);
        foreach (string key in _turretGone) turretTurn.Remove(key);
        SurfaceTints();
    }

    private void SurfaceTints()
    {
        if ((срез?["overview"] as JsonObject)?["points"] is not JsonArray points) return;
        for (int i = 0; i < points.Count; i++)
        {
            if (points[i] is not JsonObject o) continue;
            string name = Т(o["name"]);
            if (name.Length == 0 || Т(o["category"]) == "станция") continue;
            if (o["look"] is not JsonObject look || !ColorSpace.TryParseHtml(Т(look["color"]), out Color colour)) continue;
            // A renderer is looked up again when it was not found before or has since been
            // destroyed.
            if (!markOf.TryGetValue(name, out var mark) || mark == null || mark.IsDestroyed)
            {
                mark = прочее.TryGetValue("т:" + name, out var root) && SceneObject.Alive(root)
                    ? root.Find("тело")?.Get<SpriteRenderer>()
                    : null;
                markOf[name] = mark;
            }
            if (mark != null) mark.Color = colour;
        }
    }

    /// <summary>The looks entry of a hull in "machines", else in "buildings", with the section it was found in.</summary>
    public (JsonObject? Record, string? Section) SurfaceLookRecord(string hull)
    {
        if (looksIndex == null) return (null, null);
        // "machines" wins when both sections hold the hull. An entry that is not an object gives a
        // null record with its section set, which SurfaceLook treats as no look.
        foreach (string section in (ReadOnlySpan<string>)["machines", "buildings"])
            if ((looksIndex[section] as JsonObject)?.TryGetPropertyValue(hull, out JsonNode? entry) == true)
                return (entry as JsonObject, section);
        return (null, null);
    }

    /// <summary>
    /// Leaves ship.look untouched on every early return, which is what makes SurfaceMarks try
    /// again.
    /// </summary>
    public void SurfaceLook(ГоКорабль ship, string hull)
    {
        var (record, section) = SurfaceLookRecord(hull);
        if (record == null || section == null)
        {
            // Only to start the index: a hull in neither section keeps its chevron.
            if (looksIndex == null) LooksBundle("machines", hull);
            return;
        }
        ArtPack? pack = LooksBundle(section, hull);
        if (pack == null) return;
        SceneObject? look = LooksStore.Make(сцена, pack, looksFire);
        if (look == null) return;
        LooksPut(look, ship.тело);
        float alt = (float)Dbl(record["alt"], 0);
        if (alt > 0)
        {
            // The height is given in the look's own units, so it is measured through its
            // transform: at scale 2 an alt of 3 lifts by 6. Negative Z leads away from the ground,
            // which lies at GROUND_Z.
            var t = look.Transform;
            float lift = (t.TransformPoint(new Vector3(0, alt, 0)) - t.TransformPoint(Vector3.Zero)).Length();
            t.Position += new Vector3(0, 0, -lift);
        }
        ship.look = look;
        ship.lookModules = looksModules ? "[]" : "";
    }

    public void SurfaceTurret(string key, ГоКорабль ship, string hull)
    {
        float spin = (float)Dbl(SurfaceLookRecord(hull).Record?["spin"], 0);
        if (spin == 0 || ship.look == null || Descendant(ship.look, TURRET) is not { } turret) return;
        float angle = (turretTurn.TryGetValue(key, out float was) ? was : 0) + Host.Time.DeltaTime * spin;
        // Keeps the angle in one turn for either direction: 6.4 becomes about 0.117, and -0.1
        // becomes about 6.183.
        angle %= 2 * MathF.PI;
        if (angle < 0) angle += 2 * MathF.PI;
        turretTurn[key] = angle;
        turret.Transform.LocalRotation = SceneMath.AxisAngle(angle * 57.29578f, Vector3.UnitY);
    }

    /// <summary>
    /// Searches depth first and returns the first match; the root's own name is not tested.
    /// </summary>
    private static SceneObject? Descendant(SceneObject root, string name)
    {
        for (int i = 0; i < root.Transform.ChildCount; i++)
        {
            var child = root.Transform.GetChild(i).Object;
            if (child.Name == name) return child;
            if (Descendant(child, name) is { } deeper) return deeper;
        }
        return null;
    }

    /// <summary>An arrowhead pointing up with a notch at the back, white, its edges smoothed by 16 samples a texel.</summary>
    public static Sprite Chevron()
    {
        const int n = 64;
        var texture = new Texture(n, n, "chevron") { Filter = FilterMode.Bilinear };
        texture.SetPixels(ChevronPixels());
        texture.Apply();
        return new Sprite(texture, null, new Vector2(0.5f, 0.5f), n, "chevron");
    }

    /// <summary>
    /// Corners in texels with Y upwards: tip, right tail, notch, left tail.
    /// </summary>
    private static readonly Vector2[] ChevronShape = [new(32, 60), new(58, 6), new(32, 20), new(6, 6)];

    /// <summary>The chevron's texels, row 0 at the bottom.</summary>
    public static byte[] ChevronPixels()
    {
        const int n = 64;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                int count = 0;
                // Samples a 4 by 4 grid at offsets 0.125, 0.375, 0.625 and 0.875 inside the texel.
                for (int i = 0; i < 16; i++)
                    if (Inside(x + ((i % 4) + 0.5f) / 4, y + ((i / 4) + 0.5f) / 4)) count++;
                int at = (x + n * y) * 4;
                // Transparent texels are white too, so bilinear filtering does not darken the
                // edges.
                px[at] = px[at + 1] = px[at + 2] = 255;
                // Coverage becomes alpha in whole numbers: 8 samples of 16 give 127, all 16 give
                // 255.
                px[at + 3] = (byte)(count * 255 / 16);
            }
        return px;
    }

    private static bool Inside(float x, float y)
    {
        bool inside = false;
        var s = ChevronShape;
        // Even-odd test: counts the edges crossed to the right of the point. At (32, 10) two are
        // crossed, near x 50.6 and 56.1, so the notch is outside. The first condition also skips
        // level edges, which would divide by zero.
        for (int i = 0, j = s.Length - 1; i < s.Length; j = i++)
            if ((s[i].Y > y) != (s[j].Y > y) && x < (s[j].X - s[i].X) * (y - s[i].Y) / (s[j].Y - s[i].Y) + s[i].X)
                inside = !inside;
        return inside;
    }
}
