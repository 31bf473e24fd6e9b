using System.Numerics;
using Orvantis.Engine.App;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Looks;

/// <summary>
/// The generated ground of a planet or moon: one quad kept fitted to what the camera sees of the ground plane,
/// drawn with a copy of the shared ground material. The map, the body's size, the shared noise and the tuning go
/// to the material; the quad's local positions are kilometres from the ground centre.
/// </summary>
public sealed partial class LooksGround : Component
{
    /// <summary>Octaves the ground program counts; more are logged and sent anyway.</summary>
    public const int OCTAVES_MAX = 8;

    /// <summary>The quad reaches this share beyond the view on every side.</summary>
    public const float MARGIN = 0.05f;

    public const string MAP = "_Map", BODY = "_Body", LAMBDA = "_Lambda", ALPHA = "_Alpha";

    /// <summary>The viewport corners the quad's vertices follow, in this order.</summary>
    public static readonly Vector2[] Corners = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];

    private static readonly int[] Triangles = [0, 1, 2, 0, 2, 3];

    public Material stuff = null!;
    public Mesh mesh = null!;
    public GroundRules? rules;
    public readonly Vector3[] points = new Vector3[4];

    /// <summary>A new ground on its own object "ground" under <paramref name="parent"/> (none: at the scene's top).</summary>
    public static LooksGround Make(SceneWorld world, SceneObject? parent, Material material)
    {
        var o = world.Create("ground", parent);
        var g = o.Add<LooksGround>();
        g.stuff = material.Copy(material.Name + " (ground)");
        g.mesh = new Mesh("ground");
        g.mesh.MarkDynamic();
        g.mesh.SetVertices(g.points);
        g.mesh.SetTriangles(Triangles);
        var r = o.Add<MeshRenderer>();
        r.Mesh = g.mesh;
        r.Material = g.stuff;
        r.CastShadows = false;
        r.ReceiveShadows = true;
        return g;
    }

    /// <summary>Keeps the rules and writes every tuning value of the material, making the shared noise if needed.</summary>
    public void Rules(GroundRules given)
    {
        rules = given;
        var w = given.wave;
        if (w.octaves > OCTAVES_MAX || w.light_octaves > OCTAVES_MAX)
            Log.Warn("[Looks] ground: more octaves than the shader counts (" + OCTAVES_MAX + ")");
        stuff.SetTexture("_Noise", Noise(given.noise), TextureSpace.Linear);
        stuff.SetFloat("_NoiseSize", given.noise.size);
        stuff.SetVector("_Octaves", new Vector4(w.octaves, w.light_octaves, 0, 0));
        stuff.SetVector("_Wave", new Vector4(w.turn[0], w.turn[1], w.lacunarity, w.gain));
        stuff.SetVector("_Shift", new Vector4(w.shift[0], w.shift[1], w.shift[2], w.shift[3]));
        stuff.SetVector("_Warp", new Vector4(given.warp.mid, given.warp.k, given.slope.k, given.slope.step));
        stuff.SetVector("_Sun", new Vector4(given.sun[0], given.sun[1], given.sun[2], 0));
        stuff.SetVector("_Bright", new Vector4(given.bright[0], given.bright[1], given.tone.mix[0], given.tone.mix[1]));
        stuff.SetVector("_ToneScale", new Vector4(given.tone.scale[0], given.tone.scale[1], 0, 0));
        var ts = given.tone.shift;
        stuff.SetVector("_ToneShift", new Vector4(ts[0], ts[1], ts[2], ts[3]));
        var c = given.colour;
        stuff.SetVector("_Colour", new Vector4(c.@base, c.tone, c.fine, c.fine_mid));
    }

    /// <summary>The body's surface map and its size: the circumference across, half of it from pole to pole.</summary>
    public void Body(Texture map, float radiusKm)
    {
        stuff.SetTexture(MAP, map);
        stuff.SetVector(BODY, new Vector4(2 * MathF.PI * radiusKm, MathF.PI * radiusKm, 0, 0));
    }

    public float Alpha
    {
        set => stuff.SetFloat(ALPHA, value);
    }

    /// <summary>Refits the quad to what the camera sees of the ground plane and sets the relief's wavelength.</summary>
    public void View(Camera camera)
    {
        if (rules is null) return;
        var t = Transform;
        Vector3 normal = t.Forward;
        if (normal.Length() > 1e-5f) normal = Vector3.Normalize(normal);
        Vector3 at = t.Position;
        Vector3 c = Ground(camera, new Vector2(0.5f, 0.5f), at, normal);
        for (int i = 0; i < 4; i++)
            points[i] = t.InverseTransformPoint(c + (Ground(camera, Corners[i], at, normal) - c) * (1 + MARGIN));
        mesh.SetVertices(points);
        mesh.RecalculateBounds();
        float width = Vector3.Distance(Ground(camera, new Vector2(0, 0.5f), at, normal), Ground(camera, new Vector2(1, 0.5f), at, normal));
        stuff.SetFloat(LAMBDA, Lambda(width * rules.wave.of_screen));
    }

    /// <summary>2 to the whole power nearest log₂ of the width (halves to even): it moves only by doublings.</summary>
    public static float Lambda(double width) =>
        (float)Math.Pow(2, Math.Round(Math.Log2(Math.Max(1e-6, width)), MidpointRounding.ToEven));

    /// <summary>Where the camera's ray through a viewport point meets the plane; the ray's origin when it never does in front.</summary>
    public static Vector3 Ground(Camera camera, Vector2 viewport, Vector3 planePoint, Vector3 normal)
    {
        Ray ray = camera.ViewportPointToRay(viewport);
        float along = Vector3.Dot(normal, ray.Direction);
        if (MathF.Abs(along) < 1e-6f) return ray.Origin;
        float distance = Vector3.Dot(normal, planePoint - ray.Origin) / along;
        return distance >= 0 && float.IsFinite(distance) ? ray.GetPoint(distance) : ray.Origin;
    }
}
