/*
 * Supplies GLSL source for spheres that have no sphere geometry: the fragment programs work out
 * the surface from the position on a flat square. Each source joins BuiltinShaders.Common, the
 * shared sphere helpers and its own main. A fragment is scaled so that the body's limb lies at
 * radius 1, the glow is computed first, and inside the limb a normal is rebuilt and turned into
 * map coordinates by lonLat. All pairs both fragment programs with the one vertex program.
 */
namespace Orvantis.Engine.Scene;

/// <summary>
/// The programs of celestial bodies, each drawn on one square facing the camera: "body" paints a lit turning
/// planet or moon with clouds, haze and a glow around it; "star" a breathing plasma ball inside its glow.
/// Each map is decoded from sRGB or read as stored by its texture's flag; angles, tilt and light come from the
/// body's property overrides.
/// </summary>
public static class BodyShaders
{
    public const string Body = "body";
    public const string Star = "star";

    /// <summary>
    /// Common has to come first because it opens with the #version line. The fragment programs take
    /// uv * 2 - 1 as the offset from the centre, so the square's texture coordinates must run 0 to
    /// 1 across it.
    /// </summary>
    private const string SquareVertex = BuiltinShaders.Common + """

        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 uv;
        void main() {
            uv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Shared by both: a map read as a picture, and the sphere point under a disc point turned by the tilt.</summary>
    private const string SphereCommon = """

        const float PI = 3.14159265;
        // Colour and coverage: glow and cloud pictures keep their coverage in alpha.
        vec4 picture(sampler2D t, float linearFlag, vec2 at) {
            vec4 c = texture(t, at);
            return vec4(linearFlag < 0.5 ? toLinear(c.rgb) : c.rgb, c.a);
        }
        // (longitude turn 0..1, latitude 0..1 from the south) of the sphere point n, seen face on, tilted.
        vec2 lonLat(vec3 n, float tilt, float angle) {
            float ct = cos(tilt), st = sin(tilt);
            vec3 m = vec3(ct * n.x + st * n.y, -st * n.x + ct * n.y, n.z);
            float lon = atan(m.x, m.z) / (2.0 * PI) + 0.5 + angle / (2.0 * PI);
            float lat = asin(clamp(m.y, -1.0, 1.0)) / PI + 0.5;
            return vec2(lon, lat);
        }
        """;

    /// <summary>
    /// _Square is the square's half side in body radii: at 1.5 the limb falls at uv.x = 0.5 + 0.5 /
    /// 1.5, about 0.83, leaving the rest to the glow. The limb is softened over 1.5 pixels, so a
    /// _RadiusPx of 100 blends from r = 0.985 to 1. Capping r at 0.9999 keeps the square root for
    /// n.z real. The disc's centre reads longitude 0.5 and its untilted sides 0.25 and 0.75; the
    /// angle is added without wrapping, so the maps must repeat horizontally. Haze grows as n.z
    /// falls towards the limb and keeps 15 percent of its strength on the night side.
    /// </summary>
    private const string BodyFragment = BuiltinShaders.Common + SphereCommon + """

        in vec2 uv;
        uniform sampler2D _Surface;
        uniform float _Surface_Linear;
        uniform sampler2D _Clouds;
        uniform float _Clouds_Linear;
        uniform sampler2D _Glow;
        uniform float _Glow_Linear;
        uniform float _HasClouds;
        uniform float _Tilt;
        uniform vec4 _Sun;
        uniform vec4 _Haze;
        uniform float _HazePower;
        uniform float _Bands;
        uniform float _Rocky;
        uniform float _Square;
        uniform vec4 _GlowTint;
        uniform float _AngPlanet;
        uniform float _AngClouds;
        uniform float _RadiusPx;
        out vec4 fragColor;
        void main() {
            vec2 p = (uv * 2.0 - 1.0) * max(_Square, 1.0);
            float r = length(p);
            vec3 sun = normalize(_Sun.xyz + vec3(0.0, 0.0, 1e-4));
            // The glow: the picture over the whole square, brighter on the lit side.
            vec4 g = picture(_Glow, _Glow_Linear, uv);
            float lit = 0.45 + 0.55 * max(dot(normalize(p + 1e-5), normalize(sun.xy + 1e-4)), 0.0);
            // Faded out before the square's edge, so no picture's rim ever shows.
            float fade = 1.0 - smoothstep(0.8, 1.0, length(uv * 2.0 - 1.0));
            vec4 glow = vec4(toLinear(_GlowTint.rgb) * g.rgb, _GlowTint.a * g.a * lit * fade);
            float edge = 1.5 / max(_RadiusPx, 1.0);
            float inside = 1.0 - smoothstep(1.0 - edge, 1.0, r);
            if (inside <= 0.0) {
                fragColor = vec4(toSrgb(glow.rgb), glow.a);
                return;
            }
            float rr = min(r, 0.9999);
            vec3 n = vec3(p / max(r, 1e-5) * rr, sqrt(1.0 - rr * rr));
            vec2 ll = lonLat(n, _Tilt, _AngPlanet);
            vec3 ground = picture(_Surface, _Surface_Linear, ll).rgb;
            // Gas giants carry soft latitude bands; rocky ground gets its contrast lifted.
            ground *= 1.0 + _Bands * 0.12 * sin(ll.y * PI * 18.0);
            float lum = dot(ground, vec3(0.3, 0.6, 0.1));
            ground = mix(ground, ground * (0.75 + 0.5 * smoothstep(0.0, 0.6, lum)), clamp(_Rocky, 0.0, 1.0) * 0.5);
            if (_HasClouds > 0.5) {
                vec2 cl = lonLat(n, _Tilt, _AngClouds);
                vec4 c = picture(_Clouds, _Clouds_Linear, cl);
                float cover = clamp(c.a * max(c.r, max(c.g, c.b)), 0.0, 1.0);
                ground = mix(ground, vec3(0.95), cover * 0.85);
            }
            float diffuse = max(dot(n, sun), 0.0);
            float day = smoothstep(-0.08, 0.25, dot(n, sun));
            vec3 colour = ground * (0.035 + 1.05 * pow(diffuse, 0.85));
            float rim = pow(1.0 - n.z, max(_HazePower, 0.5));
            colour += toLinear(_Haze.rgb) * rim * (0.15 + 0.85 * day) * 0.9;
            vec4 disc = vec4(colour, 1.0);
            vec4 c = mix(glow, disc, inside);
            fragColor = vec4(toSrgb(c.rgb), max(c.a, inside));
        }
        """;

    /// <summary>
    /// _CoreFrac is the ball's share of the square's half side: at 0.25 the square reaches 4 radii,
    /// and a _GlowHalf of 4 then spreads the glow picture exactly over it. The limb factor falls
    /// from 1.08 at the centre to about 0.66 at the rim, and the two sine terms keep brightness
    /// within 0.9 to 1.1. Three whole waves fit round the longitude, so a full turn of _AngPlanet
    /// leaves the pattern unbroken. _Breath is also scaled by 0.37, so wrapping it at one turn
    /// would make the slow wave jump. Glow coverage is multiplied into the colour, which is why
    /// alpha is written as 1.
    /// </summary>
    private const string StarFragment = BuiltinShaders.Common + SphereCommon + """

        in vec2 uv;
        uniform sampler2D _Surface;
        uniform float _Surface_Linear;
        uniform sampler2D _Glow;
        uniform float _Glow_Linear;
        uniform float _Tilt;
        uniform float _CoreFrac;
        uniform vec4 _Tint;
        uniform vec4 _GlowTint;
        uniform float _AngPlanet;
        uniform float _Breath;
        uniform float _GlowHalf;
        uniform float _RadiusPx;
        out vec4 fragColor;
        void main() {
            vec2 p = (uv * 2.0 - 1.0) / max(_CoreFrac, 0.01);
            float r = length(p);
            // The glow: its picture spread over glow-half radii, tinted and breathing in size.
            vec2 gq = p / max(_GlowHalf, 0.01) * 0.5 + 0.5;
            float inGlow = step(0.0, gq.x) * step(gq.x, 1.0) * step(0.0, gq.y) * step(gq.y, 1.0);
            float fade = 1.0 - smoothstep(0.75, 1.0, length(gq * 2.0 - 1.0));
            vec4 g = picture(_Glow, _Glow_Linear, clamp(gq, 0.0, 1.0)) * inGlow * fade;
            vec3 colour = toLinear(_GlowTint.rgb) * g.rgb * g.a * max(_GlowTint.a, 0.0);
            float edge = 1.5 / max(_RadiusPx, 1.0);
            float inside = 1.0 - smoothstep(1.0 - edge, 1.0, r);
            if (inside > 0.0) {
                float rr = min(r, 0.9999);
                vec3 n = vec3(p / max(r, 1e-5) * rr, sqrt(1.0 - rr * rr));
                vec2 ll = lonLat(n, _Tilt, _AngPlanet);
                vec3 plasma = picture(_Surface, _Surface_Linear, ll).rgb;
                float breath = 1.0 + 0.06 * sin(_Breath + ll.x * 2.0 * PI * 3.0 + ll.y * 9.0) + 0.04 * sin(_Breath * 0.37);
                float limb = 1.08 - 0.42 * rr * rr * rr * rr;
                vec3 core = plasma * toLinear(_Tint.rgb) * limb * breath * 1.6;
                colour = mix(colour, core + colour * 0.3, inside);
            }
            fragColor = vec4(toSrgb(colour), 1.0);
        }
        """;

    public static IEnumerable<SceneShader> All()
    {
        // Depth stays unwritten because the square extends past the disc, and its see-through
        // corners would otherwise hide things drawn later behind them.
        yield return new SceneShader(Body, SquareVertex, BodyFragment, SceneBlend.Alpha, DepthWrite: false, CullBack: false);
        // Additive blending lets the black left where the glow has faded out add nothing to the
        // picture behind.
        yield return new SceneShader(Star, SquareVertex, StarFragment, SceneBlend.Additive, DepthWrite: false, CullBack: false);
    }
}
