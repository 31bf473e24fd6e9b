using System.Numerics;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Looks;

/// <summary>
/// A docked hall built from a hangar pack: static machinery merged one mesh per kind, moving parts kept apart by
/// their mover names, glass, the deck and the upright field, lamps with their visible cones, the hall's sky and
/// ground light, a planet and stars outside, and the empty quad batches its animation fills. Everything of it
/// stands on <see cref="LAYER"/>, so its lamps light only the cameras that look at the hall.
/// </summary>
public sealed partial class LooksHangar : SceneBehaviour
{
    /// <summary>The scene layer of every object of a hall: a camera sees the hall, and its lamps light it, only with this bit in its mask.</summary>
    public const int LAYER = 8;

    /// <summary>Half-size of a star quad per unit of its distance: every star has the same angular size.</summary>
    public const float STAR = 0.00079146668f;
    /// <summary>Side of a flat pool glow.</summary>
    public const float POOL = 30;
    public const float PIPELINE_GLOW = 36;

    // The scene's programs take their properties by name: these are the names.
    public static readonly string ColorId = "_Color";
    public static readonly string PowerId = "_EmissivePower";
    public static readonly string EnvId = "_Env";
    public static readonly string SheenId = "_Sheen";
    public static readonly Vector3 FALL = new(0, -9.81f, 0);

    /// <summary>One placed part: its transform, renderer and own property block, where it stood when made, and its base glow.</summary>
    public sealed class Set
    {
        public Transform t = null!;
        public MeshRenderer r = null!;
        public PropertyBlock b = new();
        public Vector3 home;
        public float power;
    }

    public HangarInfo Info = new();
    public readonly Dictionary<string, Set> movers = new(StringComparer.Ordinal);
    public readonly List<Set> coils = [];
    public Set? pad;
    public readonly List<(SceneLight light, float power)> pools = [];
    public readonly List<(SceneLight light, float power)> coilLights = [];
    public readonly List<(SceneLight light, float power)> welds = [];
    public readonly List<(Vector3 at, Color colour)> flatPools = [];
    public LooksQuads? poolQuads;
    /// <summary>The field's material, the pack's own and shared; none when the pack has none.</summary>
    public Material? field;
    public LooksQuads steam = null!, sparks = null!, rings = null!;
    /// <summary>Light cones, each with its placement in the hall, waiting to be merged.</summary>
    public readonly List<(Mesh mesh, Matrix4x4 at)> beams = [];
    public readonly List<Vector3> grates = [];
    /// <summary>Seeded with 7, so every hall animates with the same random sequence.</summary>
    public readonly SeededRandom rnd = new(7);

    /// <summary>A description matrix (sixteen numbers, column by column) turned into the hall's frame: F·M·F, F = diag(1, 1, −1, 1).</summary>
    public static Matrix4x4 Turned(IReadOnlyList<float> m)
    {
        if (m.Count < 16) return Matrix4x4.Identity;
        // Our matrices act on row vectors: the description's columns are our rows.
        var rows = new Matrix4x4(m[0], m[1], m[2], m[3], m[4], m[5], m[6], m[7], m[8], m[9], m[10], m[11], m[12], m[13], m[14], m[15]);
        return Flip * rows * Flip;
    }

    private static readonly Matrix4x4 Flip = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>An sRGB 0..255 colour in linear light, times <paramref name="k"/> (alpha <paramref name="k"/> too); black for fewer than three numbers.</summary>
    public static Vector4 SRGB(IReadOnlyList<float> c, float k)
    {
        if (c.Count < 3) return new Vector4(0, 0, 0, k);
        return new Vector4(ColorSpace.ToLinear(c[0] / 255f) * k, ColorSpace.ToLinear(c[1] / 255f) * k, ColorSpace.ToLinear(c[2] / 255f) * k, k);
    }

    /// <summary>A 0xRRGGBB tint in linear light, alpha 1.</summary>
    public static Vector4 Tint(int h) =>
        new(ColorSpace.ToLinear(((h >> 16) & 255) / 255f), ColorSpace.ToLinear(((h >> 8) & 255) / 255f), ColorSpace.ToLinear((h & 255) / 255f), 1);

    /// <summary>
    /// A lamp object ("spot" or "point") under <paramref name="parent"/>, or under this hall, looking along
    /// <paramref name="direction"/>; a zero direction keeps the default orientation. The colour is linear and given
    /// to the light in gamma space; a spot's inner cone is 0.35 of its outer.
    /// </summary>
    public SceneLight Lamp(LightType type, bool shadow, Transform? parent, Vector3 position, Vector3 direction, Vector4 colour,
        float intensity, float range, float angle)
    {
        var o = World.Create(type == LightType.Spot ? "spot" : "point", (parent ?? Transform).Object);
        o.Layer = LAYER;
        o.Transform.LocalPosition = position;
        if (direction.LengthSquared() > 0)
            o.Transform.LocalRotation = SceneMath.LookRotation(direction, MathF.Abs(direction.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var l = o.Add<SceneLight>();
        l.Type = type;
        l.Color = new Color(ColorSpace.ToSrgb(colour.X), ColorSpace.ToSrgb(colour.Y), ColorSpace.ToSrgb(colour.Z), colour.W);
        l.Intensity = intensity;
        l.Range = range;
        if (type == LightType.Spot)
        {
            l.SpotAngle = angle;
            l.InnerSpotAngle = angle * 0.35f;
        }
        l.Shadows = shadow ? ShadowKind.Soft : ShadowKind.None;
        l.ShadowBias = 0.02f;
        l.ShadowNormalBias = 0;
        return l;
    }

    /// <summary>The visible cone of a lamp from <paramref name="a"/> towards <paramref name="b"/>, kept in <see cref="beams"/>; none when the two are one point.</summary>
    public void Beam(Vector3 a, Vector3 b, float halfAngle, Vector4 c)
    {
        Vector3 d = b - a;
        if (d.Length() <= 0.00001f) return;
        float L = 1.15f * d.Length(), R = 0.8f * L * MathF.Tan(halfAngle), k = R / L;
        const int n = 48;
        var pos = new Vector3[2 * (n + 1)];
        var nor = new Vector3[pos.Length];
        var uv = new Vector2[pos.Length];
        var col = new Color[pos.Length];
        var tri = new int[6 * n];
        var colour = new Color(c.X, c.Y, c.Z, c.W);
        for (int i = 0; i <= n; i++)
        {
            float e = i / (float)n, phi = MathF.Tau * e;
            Vector3 nn = new(MathF.Cos(phi), k, MathF.Sin(phi));
            nn = nn.Length() > 0.00001f ? Vector3.Normalize(nn) : Vector3.Zero;
            pos[2 * i] = Vector3.Zero;
            pos[2 * i + 1] = new Vector3(R * MathF.Cos(phi), -L, R * MathF.Sin(phi));
            nor[2 * i] = nor[2 * i + 1] = nn;
            uv[2 * i] = new Vector2(e, 1);
            uv[2 * i + 1] = new Vector2(e, 0);
            col[2 * i] = col[2 * i + 1] = colour;
            if (i == n) break;
            int t = 6 * i;
            tri[t] = 2 * i; tri[t + 1] = 2 * i + 2; tri[t + 2] = 2 * i + 1;
            tri[t + 3] = 2 * i + 1; tri[t + 4] = 2 * i + 2; tri[t + 5] = 2 * i + 3;
        }
        var mesh = new Mesh("beam");
        mesh.SetVertices(pos);
        mesh.SetNormals(nor);
        mesh.SetUv(0, uv);
        mesh.SetColors(col);
        mesh.SetTriangles(tri);
        mesh.RecalculateBounds();
        beams.Add((mesh, SceneMath.Trs(a, SceneMath.FromTo(-Vector3.UnitY, Vector3.Normalize(d)), Vector3.One)));
    }

    /// <summary>A sphere of <paramref name="sides"/> × <paramref name="rings"/> quads, its first ring the top pole.</summary>
    public static Mesh Ball(float r, int sides, int rings)
    {
        int count = (rings + 1) * (sides + 1);
        var pos = new Vector3[count];
        var nor = new Vector3[count];
        for (int i = 0, v = 0; i <= rings; i++)
            for (int j = 0; j <= sides; j++, v++)
            {
                float th = MathF.PI * i / rings, ph = MathF.Tau * j / sides;
                var n = new Vector3(MathF.Sin(th) * MathF.Cos(ph), MathF.Cos(th), MathF.Sin(th) * MathF.Sin(ph));
                pos[v] = r * n;
                nor[v] = n;
            }
        var tri = new int[6 * rings * sides];
        for (int i = 0, t = 0; i < rings; i++)
            for (int j = 0; j < sides; j++)
            {
                int a = i * (sides + 1) + j;
                tri[t++] = a; tri[t++] = a + 1; tri[t++] = a + sides + 1;
                tri[t++] = a + sides + 1; tri[t++] = a + 1; tri[t++] = a + sides + 2;
            }
        var mesh = new Mesh("ball");
        mesh.SetVertices(pos);
        mesh.SetNormals(nor);
        mesh.SetTriangles(tri);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>One quad per six numbers (a scene vector, then red, green, blue 0..1), each the same size seen from the hall's origin.</summary>
    public static Mesh Stars(IReadOnlyList<float> stars)
    {
        int count = stars.Count / 6;
        var pos = new Vector3[4 * count];
        var col = new Color[4 * count];
        var tri = new int[6 * count];
        for (int s = 0; s < count; s++)
        {
            int k = 6 * s;
            var c = new Vector3(stars[k], stars[k + 1], -stars[k + 2]);
            float D = c.Length(), h = D * STAR;
            Vector3 d = D > 0.00001f ? c / D : Vector3.Zero;
            Vector3 refAxis = MathF.Abs(d.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 r = Unit(Vector3.Cross(refAxis, d)) * h;
            Vector3 u = Unit(Vector3.Cross(d, r)) * h;
            pos[4 * s] = c - r - u;
            pos[4 * s + 1] = c + r - u;
            pos[4 * s + 2] = c + r + u;
            pos[4 * s + 3] = c - r + u;
            var colour = new Color(stars[k + 3], stars[k + 4], stars[k + 5], 1);
            for (int q = 0; q < 4; q++) col[4 * s + q] = colour;
            int b = 4 * s, t = 6 * s;
            tri[t] = b; tri[t + 1] = b + 2; tri[t + 2] = b + 1;
            tri[t + 3] = b; tri[t + 4] = b + 3; tri[t + 5] = b + 2;
        }
        var mesh = new Mesh("stars");
        mesh.SetVertices(pos);
        mesh.SetColors(col);
        mesh.SetTriangles(tri);
        mesh.RecalculateBounds();
        return mesh;
    }

    private static Vector3 Unit(Vector3 v) => v.Length() > 0.00001f ? Vector3.Normalize(v) : Vector3.Zero;
}
