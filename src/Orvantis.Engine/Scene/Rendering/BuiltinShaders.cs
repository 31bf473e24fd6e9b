namespace Orvantis.Engine.Scene;

/// <summary>The built-in programs: sprite, additive, line, particle, text and the lit mesh.</summary>
public static class BuiltinShaders
{
    public const string Sprite = "sprite";
    public const string Additive = "additive";
    public const string Line = "line";
    public const string Particle = "particle";
    public const string Text = "text";
    public const string Lit = "lit";

    /// <summary>
    /// Shared by every built-in program: the colour-space conversions of <see cref="ColorSpace"/>. Every program ends
    /// in <c>toSrgb</c>; while <c>_LinearOut</c> is set the pass is drawn into a floating-point picture that the post
    /// chain encodes last, so the light is kept linear and unclamped until then.
    /// </summary>
    public const string Common = """
        #version 330
        uniform float _LinearOut;
        vec3 toLinear(vec3 c) { return mix(c / 12.92, pow((c + 0.055) / 1.055, vec3(2.4)), step(vec3(0.04045), c)); }
        vec3 toSrgb(vec3 c) {
            c = max(c, vec3(0.0));
            if (_LinearOut > 0.5) return c;
            return mix(c * 12.92, 1.055 * pow(c, vec3(1.0 / 2.4)) - 0.055, step(vec3(0.0031308), c));
        }
        """;

    public const string ColouredVertex = Common + """

        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 uv;
        out vec4 tint;
        void main() {
            uv = vertexTexCoord;
            tint = vec4(toLinear(vertexColor.rgb), vertexColor.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Tint × texture; the texture is decoded from sRGB unless the material marks it linear.</summary>
    public const string TintTimesTexture = Common + """

        in vec2 uv;
        in vec4 tint;
        uniform sampler2D _MainTex;
        uniform float _MainTex_Linear;
        uniform vec4 _Color;
        out vec4 fragColor;
        void main() {
            vec4 t = texture(_MainTex, uv);
            if (_MainTex_Linear < 0.5) t.rgb = toLinear(t.rgb);
            vec4 c = t * tint * _Color;
            fragColor = vec4(toSrgb(c.rgb), c.a);
        }
        """;

    /// <summary>Glyph coverage from the atlas's alpha, in the text colour.</summary>
    public const string TextFragment = Common + """

        in vec2 uv;
        in vec4 tint;
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        out vec4 fragColor;
        void main() {
            vec4 c = tint * _Color;
            fragColor = vec4(toSrgb(c.rgb), c.a * texture(_MainTex, uv).a);
        }
        """;

    public const string LitVertex = Common + """

        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 uv;
        out vec4 tint;
        out vec3 normal;
        void main() {
            uv = vertexTexCoord;
            tint = vec4(toLinear(vertexColor.rgb), vertexColor.a);
            normal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>One directional light plus ambient, on texture × vertex colour × colour, plus an emissive term.</summary>
    public const string LitFragment = Common + """

        in vec2 uv;
        in vec4 tint;
        in vec3 normal;
        uniform sampler2D _MainTex;
        uniform float _MainTex_Linear;
        uniform vec4 _Color;
        uniform vec4 _Emission;
        uniform vec3 _LightDir;
        uniform vec3 _LightColor;
        uniform vec3 _Ambient;
        out vec4 fragColor;
        void main() {
            vec4 t = texture(_MainTex, uv);
            if (_MainTex_Linear < 0.5) t.rgb = toLinear(t.rgb);
            vec4 base = t * tint * _Color;
            vec3 n = normalize(normal);
            float diffuse = max(dot(n, normalize(_LightDir)), 0.0);
            vec3 c = base.rgb * (_Ambient + _LightColor * diffuse) + _Emission.rgb;
            fragColor = vec4(toSrgb(c), base.a);
        }
        """;

    public static IEnumerable<SceneShader> All()
    {
        yield return new SceneShader(Sprite, ColouredVertex, TintTimesTexture, SceneBlend.Alpha, DepthWrite: false, CullBack: false);
        yield return new SceneShader(Additive, ColouredVertex, TintTimesTexture, SceneBlend.Additive, DepthWrite: false, CullBack: false);
        yield return new SceneShader(Line, ColouredVertex, TintTimesTexture, SceneBlend.Alpha, DepthWrite: false, CullBack: false);
        yield return new SceneShader(Particle, ColouredVertex, TintTimesTexture, SceneBlend.Alpha, DepthWrite: false, CullBack: false);
        yield return new SceneShader(Text, ColouredVertex, TextFragment, SceneBlend.Alpha, DepthWrite: false, CullBack: false);
        yield return new SceneShader(Lit, LitVertex, LitFragment, SceneBlend.Opaque, DepthWrite: true, CullBack: true);
    }
}
