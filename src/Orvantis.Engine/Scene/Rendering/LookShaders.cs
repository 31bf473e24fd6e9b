namespace Orvantis.Engine.Scene;

/// <summary>
/// The programs of the 3D looks: hulls (lit, greyed when abandoned), engine flames, moving gear,
/// quad batches whose vertices all sit at the quad's centre and are pushed out by their corner
/// offset, and flat pictures. Art packs name them in their materials.
/// </summary>
public static class LookShaders
{
    public const string Hull = "hull";
    public const string Flame = "flame";
    public const string Gear = "gear";
    public const string Quads = "quads";
    public const string Picture = "picture";

    /// <summary>Greying: <c>_Grey</c> 1 turns the colour to its brightness, <c>_Dim</c> scales it (both from per-renderer overrides).</summary>
    private const string GreyUniforms = """

        uniform float _Grey;
        uniform float _Dim;
        vec3 greyed(vec3 c) {
            float y = dot(c, vec3(0.2126, 0.7152, 0.0722));
            vec3 g = mix(c, vec3(y) * vec3(0.92, 0.95, 1.0), clamp(_Grey, 0.0, 1.0));
            // A renderer never greyed has no _Dim set: it reads 0 then, which must mean "as it is".
            return g * (_Dim > 0.0 ? _Dim : 1.0);
        }
        """;

    private const string LitFragmentBody = HallShaders.HallLight + """

        in vec2 uv;
        in vec4 tint;
        in vec3 normal;
        in vec3 model;
        in vec3 world;
        uniform float _Hall;
        uniform float _Env;
        uniform sampler2D _MainTex;
        uniform float _MainTex_Linear;
        uniform vec4 _Color;
        uniform vec4 _Emission;
        uniform vec3 _LightDir;
        uniform vec3 _LightColor;
        uniform vec3 _Ambient;
        out vec4 fragColor;
        vec4 baseColour() {
            vec4 t = texture(_MainTex, uv);
            if (_MainTex_Linear < 0.5) t.rgb = toLinear(t.rgb);
            return t * tint * _Color;
        }
        vec3 lit(vec3 albedo) {
            vec3 n = normalize(normal);
            if (_Hall > 0.5) {
                // Standing in a hall: its sky, ground and lamps light the ship, not the star.
                vec3 v = normalize(_CameraPos - world);
                float f = pow(1.0 - clamp(dot(n, v), 0.0, 1.0), 5.0);
                vec3 env = hemi(reflect(-v, n)) * _Env * (0.04 + 0.5 * f);
                return toned(hazed(albedo * (hemi(n) + lamps(world, n, 0.0)) + env + _Emission.rgb, world));
            }
            float diffuse = max(dot(n, normalize(_LightDir)), 0.0);
            // A little light from the far side keeps the unlit half of a hull readable against space.
            float back = max(dot(n, -normalize(_LightDir)), 0.0) * 0.12;
            return albedo * (_Ambient + _LightColor * diffuse + vec3(back)) + _Emission.rgb;
        }
        """;

    /// <summary>The lit vertex program that also hands the model-space position on (the gear's bands follow it).</summary>
    public const string LookVertex = BuiltinShaders.Common + """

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
        out vec3 model;
        out vec3 world;
        void main() {
            uv = vertexTexCoord;
            tint = vec4(toLinear(vertexColor.rgb), vertexColor.a);
            normal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            model = vertexPosition;
            world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string HullFragment = BuiltinShaders.Common + GreyUniforms + LitFragmentBody + """

        void main() {
            vec4 b = baseColour();
            fragColor = vec4(toSrgb(greyed(lit(b.rgb))), b.a);
        }
        """;

    /// <summary>Bands across the gear that run along the nose by the distance travelled (<c>_Dist</c>), like a tread or a conveyor.</summary>
    public const string GearFragment = BuiltinShaders.Common + GreyUniforms + LitFragmentBody + """

        uniform float _Dist;
        uniform float _Bands;
        void main() {
            vec4 b = baseColour();
            float k = _Bands > 0.0 ? _Bands : 2.0;
            float band = smoothstep(0.35, 0.5, abs(fract((model.x + _Dist) * k) - 0.5));
            vec3 c = b.rgb * mix(0.55, 1.15, band);
            fragColor = vec4(toSrgb(greyed(lit(c))), b.a);
        }
        """;

    /// <summary>
    /// The flame cone: uv.y runs from the base ring (0) to the tip (1). Bright at the root, fading to
    /// the tip, soft where the cone's side turns edge-on to the eye, flickering with time; thrust
    /// (<c>_K</c>) brightens it and whitens the core.
    /// </summary>
    public const string FlameVertex = BuiltinShaders.Common + """

        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec2 uv;
        out vec3 normal;
        out vec3 world;
        void main() {
            uv = vertexTexCoord;
            normal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string FlameFragment = BuiltinShaders.Common + """

        in vec2 uv;
        in vec3 normal;
        in vec3 world;
        uniform vec4 _Col;
        uniform float _K;
        uniform float _T;
        uniform vec3 _CameraForward;
        out vec4 fragColor;
        void main() {
            float along = clamp(uv.y, 0.0, 1.0);
            float fade = pow(1.0 - along, 1.6);
            vec3 n = normalize(normal + vec3(1e-6));
            float face = abs(dot(n, normalize(_CameraForward)));
            float edge = smoothstep(0.0, 0.55, face);
            float flicker = 0.85 + 0.15 * sin(_T * 37.0 + uv.x * 6.2831 * 3.0 + along * 9.0);
            float k = clamp(_K, 0.0, 1.0);
            float a = fade * edge * flicker * (0.45 + 0.55 * k);
            // White-hot only right at the nozzle; the rest of the plume keeps the engine's colour.
            vec3 core = mix(_Col.rgb, vec3(1.0), pow(1.0 - along, 4.0) * (0.2 + 0.4 * k) * edge);
            fragColor = vec4(toSrgb(core * 1.25), a);
        }
        """;

    /// <summary>
    /// Quads of a batch: channel 1 holds the corner's offset from the quad's centre, applied in the
    /// look's own x–z plane (the plane the camera sees once the look lies under its sprite), or
    /// facing the camera when the material sets <c>_Billboard</c>. A lit material (<c>_Lit</c> 1)
    /// shades its quads by the light on the plane's up side.
    /// </summary>
    public const string QuadsVertex = BuiltinShaders.Common + """

        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 3) in vec4 vertexColor;
        layout(location = 5) in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 _CameraRight;
        uniform vec3 _CameraUp;
        uniform float _Billboard;
        out vec2 uv;
        out vec4 tint;
        out vec3 up;
        void main() {
            uv = vertexTexCoord;
            tint = vec4(toLinear(vertexColor.rgb), vertexColor.a);
            up = (matNormal * vec4(0.0, 1.0, 0.0, 0.0)).xyz;
            vec2 o = vertexTexCoord2;
            if (_Billboard > 0.5) {
                // Offsets in model units, so a batch scaled with its look keeps its proportions.
                float s = length((matModel * vec4(1.0, 0.0, 0.0, 0.0)).xyz);
                vec3 w = (matModel * vec4(vertexPosition, 1.0)).xyz + (_CameraRight * o.x + _CameraUp * o.y) * s;
                gl_Position = mvp * (inverse(matModel) * vec4(w, 1.0));
            } else {
                gl_Position = mvp * vec4(vertexPosition + vec3(o.x, 0.0, o.y), 1.0);
            }
        }
        """;

    public const string QuadsFragment = BuiltinShaders.Common + """

        in vec2 uv;
        in vec4 tint;
        in vec3 up;
        uniform sampler2D _MainTex;
        uniform float _MainTex_Linear;
        uniform vec4 _Color;
        uniform float _Lit;
        uniform vec3 _LightDir;
        uniform vec3 _LightColor;
        uniform vec3 _Ambient;
        out vec4 fragColor;
        void main() {
            vec4 t = texture(_MainTex, uv);
            if (_MainTex_Linear < 0.5) t.rgb = toLinear(t.rgb);
            vec4 c = t * tint * _Color;
            if (_Lit > 0.5) {
                float d = max(dot(normalize(up), normalize(_LightDir)), 0.0);
                c.rgb *= 0.55 + 0.9 * d * max(max(_LightColor.r, _LightColor.g), max(_LightColor.b, 0.4)) + _Ambient * 0.3;
            }
            fragColor = vec4(toSrgb(c.rgb), c.a);
        }
        """;

    /// <summary>A flat picture: texture × vertex colour × colour, seen from both sides; the sprites' own fragment program.</summary>
    public const string PictureFragment = BuiltinShaders.TintTimesTexture;

    public static IEnumerable<SceneShader> All()
    {
        yield return new SceneShader(Hull, LookVertex, HullFragment, SceneBlend.Opaque, DepthWrite: true, CullBack: true);
        yield return new SceneShader(Gear, LookVertex, GearFragment, SceneBlend.Opaque, DepthWrite: true, CullBack: true);
        yield return new SceneShader(Flame, FlameVertex, FlameFragment, SceneBlend.Additive, DepthWrite: false, CullBack: false) { Queue = 3100 };
        yield return new SceneShader(Quads, QuadsVertex, QuadsFragment, SceneBlend.Alpha, DepthWrite: false, CullBack: false);
        yield return new SceneShader(Picture, BuiltinShaders.ColouredVertex, PictureFragment, SceneBlend.Alpha, DepthWrite: false, CullBack: false);
    }
}
