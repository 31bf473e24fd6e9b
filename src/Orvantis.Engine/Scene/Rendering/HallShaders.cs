namespace Orvantis.Engine.Scene;

/// <summary>
/// The programs of a docked hall, named by the hangar packs' materials (a pack never carries shader source).
/// They light by the hall's global values (<c>_HallSky</c>, <c>_HallGround</c>, <c>_HallLampPos</c>,
/// <c>_HallLamp</c>, <c>_HallLampReach</c>) and the pass's point and spot lights, fade into the hall's haze
/// (<c>_HallFog</c>: sRGB colour, density) and tone-map with the hall's exposure (<c>_HallExposure</c>.x) when
/// the pass is drawn straight to the screen; in a floating-point picture the post chain does both last.
/// Planet and stars stand outside: no haze.
/// </summary>
public static class HallShaders
{
    public const string Lit = "hall";
    public const string Glass = "hall_glass";
    public const string Beam = "hall_beam";
    public const string Field = "hall_field";
    public const string Planet = "hall_planet";
    public const string Stars = "hall_stars";
    public const string Ring = "hall_ring";

    /// <summary>
    /// Values a draw starts from before its material's and renderer's own: a program's uniforms keep the last
    /// draw's values otherwise, and an untinted group drawn after a tinted one would take its tint.
    /// </summary>
    public static readonly (string Name, float Value)[] Defaults =
        [("_Tinted", 0), ("_EmissivePower", 0), ("_Env", 0), ("_Hall", 0), ("_Sheen", 0), ("_Tiles", 1)];

    /// <summary>The hall's light for any program: sky and ground, lamps with their shadows, haze, tone. Ship programs take it when <c>_Hall</c> is set.</summary>
    public const string HallLight = """

        uniform vec4 _HallSky;
        uniform vec4 _HallGround;
        uniform vec4 _HallLampPos;
        uniform vec4 _HallLamp;
        uniform vec4 _HallLampReach;
        uniform vec4 _HallFog;
        uniform vec4 _HallExposure;
        uniform vec3 _CameraPos;
        uniform int _LampCount;
        uniform vec4 _LampPos[16];
        uniform vec4 _LampDir[16];
        uniform vec4 _LampColor[16];
        uniform float _LampShadow[16];
        uniform sampler2D _ShadowMap;
        uniform mat4 _ShadowVP0;
        uniform mat4 _ShadowVP1;
        // How much of a spot's light reaches p: its half of the maps read in a 2 × 2 patch, so shadow edges are
        // softened; few reads keep the programs cheap on a software renderer.
        float shadowed(int k, vec3 p, vec3 n, vec3 l) {
            vec3 q = p + n * 0.06 + l * 0.04;
            vec4 c = (k == 0 ? _ShadowVP0 : _ShadowVP1) * vec4(q, 1.0);
            if (c.w <= 0.0) return 1.0;
            vec3 s = c.xyz / c.w * 0.5 + 0.5;
            if (s.x <= 0.0 || s.x >= 1.0 || s.y <= 0.0 || s.y >= 1.0 || s.z >= 1.0) return 1.0;
            float texel = 1.0 / 512.0;
            float sum = 0.0;
            for (int x = 0; x < 2; x++)
                for (int y = 0; y < 2; y++) {
                    vec2 at = s.xy + (vec2(x, y) - 0.5) * texel;
                    // Kept inside its own half, so a read at the seam never takes the other spot's depth.
                    at.x = (clamp(at.x, 0.5 * texel, 1.0 - 0.5 * texel) + float(k)) * 0.5;
                    sum += s.z - 0.0015 <= texture(_ShadowMap, at).r ? 1.0 : 0.0;
                }
            return sum / 4.0;
        }
        vec3 hemi(vec3 n) { return mix(_HallGround.rgb, _HallSky.rgb, clamp(n.y * 0.5 + 0.5, 0.0, 1.0)); }
        float reach(float d, float r) {
            float x = d / max(r, 1e-4);
            float w = clamp(1.0 - x * x * x * x, 0.0, 1.0);
            return w * w / (1.0 + 25.0 * x * x);
        }
        vec3 lamps(vec3 p, vec3 n, float wrap) {
            vec3 sum = vec3(0.0);
            for (int i = 0; i < _LampCount; i++) {
                vec3 to = _LampPos[i].xyz - p;
                float d = length(to);
                vec3 l = to / max(d, 1e-4);
                float a = reach(d, _LampPos[i].w);
                if (_LampDir[i].w > -1.5) a *= smoothstep(_LampDir[i].w, _LampColor[i].w, dot(-l, _LampDir[i].xyz));
                if (_LampShadow[i] >= 0.0 && a > 0.0) a *= shadowed(int(_LampShadow[i]), p, n, l);
                sum += _LampColor[i].rgb * a * clamp((dot(n, l) + wrap) / (1.0 + wrap), 0.0, 1.0);
            }
            if (_HallLampReach.x > 0.0) {
                vec3 to = _HallLampPos.xyz - p;
                float d = length(to);
                float fall = pow(clamp(1.0 - d / _HallLampReach.x, 0.0, 1.0), max(_HallLampReach.y, 0.01));
                sum += _HallLamp.rgb * fall * max(dot(n, to / max(d, 1e-4)), 0.0);
            }
            return sum;
        }
        vec3 hazed(vec3 c, vec3 p) {
            if (_HallFog.w <= 0.0) return c;
            float k = _HallFog.w * length(p - _CameraPos);
            return mix(toLinear(_HallFog.rgb), c, exp(-k * k));
        }
        // The post chain applies exposure and tone last, after bloom has seen the bright parts whole.
        float exposed() { return _LinearOut > 0.5 || _HallExposure.x <= 0.0 ? 1.0 : _HallExposure.x; }
        vec3 toned(vec3 c) {
            if (_LinearOut > 0.5) return c;
            c *= exposed();
            return clamp((c * (2.51 * c + 0.03)) / (c * (2.43 * c + 0.59) + 0.14), 0.0, 1.0);
        }
        """;

    /// <summary>What <see cref="Vertex"/> hands every fragment program.</summary>
    private const string FragmentInputs = """

        in vec2 uv;
        in vec4 tint;
        in vec3 normal;
        in vec3 world;
        """;

    public const string Vertex = BuiltinShaders.Common + """

        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec2 uv;
        out vec4 tint;
        out vec3 normal;
        out vec3 world;
        void main() {
            uv = vertexTexCoord;
            // Tinted copies carry their colour already in linear light.
            tint = vertexColor;
            normal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Machinery, walls and deck: texture × <c>_Color</c> (× vertex colour when <c>_Tinted</c>), lit by sky,
    /// ground and lamps, a sheen of the sky where <c>_Env</c> is set, and glow of <c>_EmissionColor</c> ×
    /// <c>_EmissivePower</c>. <c>_Tiles</c> repeats the texture across the mesh.
    /// </summary>
    public const string LitFragment = BuiltinShaders.Common + HallLight + FragmentInputs + """
        uniform sampler2D _MainTex;
        uniform float _MainTex_Linear;
        uniform vec4 _Color;
        uniform vec4 _EmissionColor;
        uniform float _EmissivePower;
        uniform float _Tinted;
        uniform float _Env;
        uniform float _Tiles;
        out vec4 fragColor;
        void main() {
            vec4 t = texture(_MainTex, uv * (_Tiles > 0.0 ? _Tiles : 1.0));
            if (_MainTex_Linear < 0.5) t.rgb = toLinear(t.rgb);
            vec4 albedo = t * _Color;
            if (_Tinted > 0.5) albedo.rgb *= tint.rgb;
            vec3 n = normalize(normal + vec3(1e-6));
            vec3 v = normalize(_CameraPos - world);
            float f = pow(1.0 - clamp(dot(n, v), 0.0, 1.0), 5.0);
            vec3 env = hemi(reflect(-v, n)) * _Env * (0.04 + 0.5 * f);
            vec3 c = albedo.rgb * (hemi(n) + lamps(world, n, 0.0)) + env + _EmissionColor.rgb * _EmissivePower;
            fragColor = vec4(toSrgb(toned(hazed(c, world))), albedo.a);
        }
        """;

    /// <summary>Glass: a faint body of <c>_Color</c> (its alpha the glass's own), brighter and more opaque where it turns edge-on.</summary>
    public const string GlassFragment = BuiltinShaders.Common + HallLight + FragmentInputs + """
        uniform vec4 _Color;
        uniform float _Env;
        out vec4 fragColor;
        void main() {
            vec3 n = normalize(normal + vec3(1e-6));
            vec3 v = normalize(_CameraPos - world);
            if (dot(n, v) < 0.0) n = -n;
            float f = pow(1.0 - clamp(dot(n, v), 0.0, 1.0), 4.0);
            vec3 env = hemi(reflect(-v, n)) * (_Env > 0.0 ? _Env : 1.0);
            vec3 c = _Color.rgb * (hemi(n) + lamps(world, n, 0.5)) + env * (0.15 + 0.85 * f);
            fragColor = vec4(toSrgb(toned(hazed(c, world))), clamp(_Color.a + 0.6 * f, 0.0, 1.0));
        }
        """;

    /// <summary>A lamp's visible cone: the vertex colour, fading from the apex (uv.y 1) to the rim and where the side turns edge-on.</summary>
    public const string BeamFragment = BuiltinShaders.Common + HallLight + FragmentInputs + """
        uniform vec4 _Color;
        out vec4 fragColor;
        void main() {
            vec3 n = normalize(normal + vec3(1e-6));
            vec3 v = normalize(_CameraPos - world);
            float face = abs(dot(n, v));
            float along = pow(clamp(uv.y, 0.0, 1.0), 2.0);
            // Both sides of the cone add up, and additive light is strong on an encoded frame: keep each side faint.
            float k = along * smoothstep(0.0, 0.8, face) * _Color.a * 0.3;
            vec3 c = tint.rgb * _Color.rgb * k * exposed();
            fragColor = vec4(toSrgb(c), 1.0);
        }
        """;

    /// <summary>The upright field: scan lines of <c>_Color</c> with a bright band at <c>_Sheen</c> (0 one end, 1 the other), soft at its edges.</summary>
    public const string FieldFragment = BuiltinShaders.Common + HallLight + FragmentInputs + """
        uniform vec4 _Color;
        uniform float _Sheen;
        uniform float _Time;
        out vec4 fragColor;
        void main() {
            float edge = smoothstep(0.0, 0.06, uv.x) * smoothstep(0.0, 0.06, 1.0 - uv.x) * smoothstep(0.0, 0.12, uv.y) * smoothstep(0.0, 0.12, 1.0 - uv.y);
            float lines = 0.65 + 0.35 * sin(uv.y * 140.0 + _Time * 3.0);
            float d = (uv.x - _Sheen) * 10.0;
            float band = exp(-d * d);
            vec3 c = _Color.rgb * (_Color.a * lines + 1.4 * band) * edge;
            fragColor = vec4(toSrgb(toned(c)), 1.0);
        }
        """;

    /// <summary>
    /// The planet outside: day colour and land of <c>_Land</c> where <c>_SunDir</c> lights it, <c>_Night</c> on the dark side,
    /// a rim of <c>_Air</c>. Drawn from normals alone, so a plain sphere is enough.
    /// </summary>
    public const string PlanetFragment = BuiltinShaders.Common + HallLight + FragmentInputs + """
        uniform vec4 _Color;
        uniform vec4 _Land;
        uniform vec4 _Night;
        uniform vec4 _Air;
        uniform vec4 _SunDir;
        out vec4 fragColor;
        void main() {
            vec3 n = normalize(normal + vec3(1e-6));
            vec3 v = normalize(_CameraPos - world);
            vec3 sun = length(_SunDir.xyz) > 0.0 ? normalize(_SunDir.xyz) : vec3(0.0, 0.0, 1.0);
            float day = smoothstep(-0.15, 0.35, dot(n, sun));
            float land = sin(n.x * 5.0 + sin(n.y * 4.0) * 1.5) * sin(n.z * 4.5 + n.y * 3.0) + 0.35 * sin(n.x * 13.0 - n.z * 11.0);
            vec3 ground = mix(_Color.rgb, _Land.rgb, smoothstep(0.25, 0.4, land));
            float rim = pow(1.0 - clamp(dot(n, v), 0.0, 1.0), 3.0);
            vec3 c = ground * day * max(dot(n, sun), 0.08) * 1.4 + _Night.rgb * (1.0 - day) + _Air.rgb * rim * (0.25 + day) * 0.6;
            fragColor = vec4(toSrgb(toned(c)), 1.0);
        }
        """;

    /// <summary>Stars: their vertex colours (already linear), added to the black outside.</summary>
    public const string StarsFragment = BuiltinShaders.Common + FragmentInputs + """
        uniform vec4 _Color;
        out vec4 fragColor;
        void main() {
            fragColor = vec4(toSrgb(tint.rgb * _Color.rgb * 1.6), 1.0);
        }
        """;

    /// <summary>A ring rising from a coil: a soft circle line in the quad, coloured and faded by the vertex colour.</summary>
    public const string RingFragment = BuiltinShaders.Common + """

        in vec2 uv;
        in vec4 tint;
        in vec3 up;
        uniform vec4 _Color;
        out vec4 fragColor;
        void main() {
            float r = length(uv - vec2(0.5)) * 2.0;
            float a = smoothstep(0.72, 0.88, r) * (1.0 - smoothstep(0.9, 1.0, r));
            fragColor = vec4(toSrgb(tint.rgb * _Color.rgb * a * tint.a), 1.0);
        }
        """;

    public static IEnumerable<SceneShader> All()
    {
        yield return new SceneShader(Lit, Vertex, LitFragment, SceneBlend.Opaque, DepthWrite: true, CullBack: true);
        yield return new SceneShader(Glass, Vertex, GlassFragment, SceneBlend.Alpha, DepthWrite: false, CullBack: false);
        yield return new SceneShader(Beam, Vertex, BeamFragment, SceneBlend.Additive, DepthWrite: false, CullBack: false) { Queue = 3100 };
        yield return new SceneShader(Field, Vertex, FieldFragment, SceneBlend.Additive, DepthWrite: false, CullBack: false);
        yield return new SceneShader(Planet, Vertex, PlanetFragment, SceneBlend.Opaque, DepthWrite: true, CullBack: true);
        yield return new SceneShader(Stars, Vertex, StarsFragment, SceneBlend.Additive, DepthWrite: false, CullBack: false) { Queue = 2900 };
        yield return new SceneShader(Ring, LookShaders.QuadsVertex, RingFragment, SceneBlend.Additive, DepthWrite: false, CullBack: false);
    }
}
