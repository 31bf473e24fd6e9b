using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Looks;

/// <summary>
/// A planet, moon or star of the space scene: one square in the scene plane whose shader paints a lit turning
/// sphere with clouds, haze and glow, or a breathing plasma ball with its glow. Bodies turn with the real clock,
/// so every client shows the same body at the same angle.
/// </summary>
public sealed partial class LooksBody : SceneBehaviour
{
    public bool star;
    /// <summary>The body's radius in its parent's units.</summary>
    public float radius;
    /// <summary>For a star, the share of the square that its core fills.</summary>
    public float core = 1;
    /// <summary>The companion's offset in radii, right and down on screen.</summary>
    public Vector2 pairAt;
    public Color tone = Color.White;
    public BodyKind? kind;
    public MeshRenderer? sphere;
    public PropertyBlock look = new();
    public LooksBody? pair;

    private bool _isPair;

    public static BodyBook? Book { get; private set; }
    private static Material? planetStuff, starStuff;
    private static Texture? glowPicture;
    private static Mesh? square;
    private static Texture? black;

    /// <summary>The camera that bodies are measured on; the world's main camera when not set.</summary>
    public static Camera? Eye { get; set; }

    public static Material? PlanetStuff => planetStuff;
    public static Material? StarStuff => starStuff;
    public static Texture? GlowPicture => glowPicture;
    public static Mesh? Square => square;

    /// <summary>Reads the body book and keeps the materials and the glow picture for the run.</summary>
    public static void From(string? json, Texture? glow, Material? planet, Material? star)
    {
        Book = JsonRecord.Read<BodyBook>(JsonText.Parse(json ?? "") as JsonObject);
        glowPicture = glow;
        planetStuff = planet;
        starStuff = star;
        square ??= MakeSquare();
    }

    /// <summary>Forgets the book and the materials (for tests; the client keeps them for its run).</summary>
    public static void Reset()
    {
        Book = null;
        planetStuff = starStuff = null;
        glowPicture = null;
        Eye = null;
    }

    private static Mesh MakeSquare()
    {
        var m = new Mesh("body square");
        m.SetVertices([new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0)]);
        m.SetUv(0, [new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
        m.SetTriangles([0, 2, 1, 0, 3, 2]);
        m.Bounds = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        return m;
    }

    private static Texture Black()
    {
        if (black is { IsAlive: true }) return black;
        black = new Texture(1, 1, "black");
        black.Pixels[3] = 255;
        black.Apply();
        return black;
    }

    /// <summary>A body object named <paramref name="name"/> with its square child "sphere" drawn by <paramref name="stuff"/>.</summary>
    public static LooksBody Make(SceneWorld world, string name, Material? stuff, Texture? surface, float radius)
    {
        square ??= MakeSquare();
        var o = world.Create(name);
        var body = o.Add(new LooksBody { radius = radius });
        var child = world.Create("sphere", o);
        var r = child.Add<MeshRenderer>();
        r.Mesh = square;
        if (stuff is not null) r.Material = stuff;
        r.CastShadows = r.ReceiveShadows = false;
        body.sphere = r;
        // The server renders body maps as the shader's own data: read as stored, never decoded as sRGB.
        body.look.SetTexture("_Surface", surface, TextureSpace.Linear);
        body.look.SetTexture("_Glow", glowPicture);
        r.SetPropertyBlock(body.look);
        return body;
    }

    /// <summary>A planet or moon: the book's kind of that name (else the first), clouds when given.</summary>
    public static LooksBody Planet(SceneWorld world, string kindName, Texture? surface, Texture? clouds, float radius, bool moon)
    {
        BodyBook book = Book ?? new BodyBook();
        LooksBody b = Make(world, "body " + kindName, planetStuff, surface, radius);
        b.kind = book.kinds.FirstOrDefault(k => k.kind == kindName) ?? book.kinds.FirstOrDefault() ?? new BodyKind();
        PropertyBlock p = b.look;
        p.SetTexture("_Clouds", clouds ?? Black(), TextureSpace.Linear);
        p.SetFloat("_HasClouds", clouds is null ? 0 : 1);
        p.SetFloat("_HasLights", 0);
        p.SetFloat("_Tilt", book.tilt);
        p.SetVector("_Sun", new Vector4(At(book.sun, 0), At(book.sun, 1), At(book.sun, 2), 0));
        p.SetVector("_Haze", new Vector4(At(b.kind.haze, 0), At(b.kind.haze, 1), At(b.kind.haze, 2), 0));
        p.SetFloat("_HazePower", b.kind.haze_power);
        p.SetFloat("_Bands", b.kind.bands);
        p.SetFloat("_Rocky", b.kind.rocky);
        float half = book.glow.planet_size / 2;
        p.SetFloat("_Square", half);
        BodyGlow g = book.glow;
        p.SetVector("_GlowTint", new Vector4(At(g.tint, 0), At(g.tint, 1), At(g.tint, 2), moon ? g.moon_alpha : g.planet_alpha));
        b.sphere!.Transform.LocalScale = new Vector3(radius * half);
        b.sphere.SetPropertyBlock(p);
        return b;
    }

    /// <summary>
    /// A star of the tone given; with a companion map, a smaller companion star as its child, placed each frame
    /// <paramref name="pairAt"/> radii to the right and down on screen.
    /// </summary>
    public static LooksBody Star(SceneWorld world, Texture? plasma, float radius, Color tone,
        Texture? pairPlasma = null, Color? pairTone = null, float pairSize = 0, Vector2 pairAt = default)
    {
        BodyBook book = Book ?? new BodyBook();
        LooksBody b = Make(world, "star", starStuff, plasma, radius);
        b.star = true;
        b.tone = tone;
        // A book without a core share (or with none at all) keeps the field's default instead of an endless square.
        b.core = book.core_frac > 0 ? book.core_frac : 1;
        PropertyBlock p = b.look;
        p.SetFloat("_CoreFrac", b.core);
        p.SetFloat("_Tilt", book.star_tilt);
        p.SetVector("_Tint", new Vector4(tone.R, tone.G, tone.B, 0));
        b.sphere!.Transform.LocalScale = new Vector3(radius / b.core);
        b.sphere.SetPropertyBlock(p);
        if (pairPlasma is not null)
        {
            LooksBody pair = Star(world, pairPlasma, radius * pairSize, pairTone ?? Color.White);
            pair._isPair = true;
            pair.Object.Transform.SetParent(b.Object.Transform);
            pair.Object.Transform.LocalPosition = Vector3.Zero;
            b.pair = pair;
            b.pairAt = pairAt;
        }
        return b;
    }

    private static float At(List<float> v, int i) => i < v.Count ? v[i] : 0;
}
