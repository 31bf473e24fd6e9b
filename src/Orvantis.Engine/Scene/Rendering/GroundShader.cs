namespace Orvantis.Engine.Scene;

/// <summary>
/// The program of a body's ground seen from just above: one quad whose local positions are kilometres from the
/// ground centre. The body's map gives the colour (the quad's km over the body's circumference and half of it,
/// centred), a shared periodic noise texture adds relief at a wavelength that follows the visible width, and a
/// sun lights that relief. Every tuning value comes from the material; <c>_Alpha</c> fades the whole ground.
/// </summary>
public static class GroundShader
{
    public const string Name = "ground";

    private const string Vertex = BuiltinShaders.Common + """

        layout(location = 0) in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec2 km;
        void main() {
            km = vertexPosition.xy;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = BuiltinShaders.Common + """

        in vec2 km;
        uniform sampler2D _Map;
        uniform float _Map_Linear;
        uniform sampler2D _Noise;
        uniform vec4 _Body;
        uniform float _NoiseSize;
        uniform vec4 _Octaves;
        uniform vec4 _Wave;
        uniform vec4 _Shift;
        uniform vec4 _Warp;
        uniform vec4 _Sun;
        uniform vec4 _Bright;
        uniform vec4 _ToneScale;
        uniform vec4 _ToneShift;
        uniform vec4 _Colour;
        uniform float _Lambda;
        uniform float _Alpha;
        out vec4 fragColor;

        // Summed octaves of one noise channel; each octave turned and scaled so that the lattices never line up.
        float octaves(vec2 p, float count, int channel) {
            float sum = 0.0, amp = 0.5, norm = 0.0;
            mat2 turn = mat2(_Wave.x, -_Wave.y, _Wave.y, _Wave.x);
            for (int i = 0; i < 8; i++) {
                if (float(i) >= count) break;
                vec4 n = texture(_Noise, p);
                sum += amp * (channel == 0 ? n.r : n.g);
                norm += amp;
                amp *= _Wave.w;
                p = turn * p * _Wave.z + _Shift.xy;
            }
            return norm > 0.0 ? sum / norm : 0.5;
        }

        void main() {
            vec2 lambda = vec2(max(_Lambda, 1e-6));
            vec2 p = km / lambda + _Shift.zw;
            // A slow warp of the lookup keeps the relief from showing its lattice.
            float warp = octaves(p * 0.25, 2.0, 1) - _Warp.x;
            vec2 q = p + _Warp.y * vec2(warp, -warp);
            float h = octaves(q, _Octaves.x, 0);
            // Slope from the light octaves, one step apart, lit by the sun.
            float step = max(_Warp.w, 1e-4);
            float hx = octaves(q + vec2(step, 0.0), _Octaves.y, 0);
            float hy = octaves(q + vec2(0.0, step), _Octaves.y, 0);
            float hl = octaves(q, _Octaves.y, 0);
            vec3 normal = normalize(vec3((hl - hx) * _Warp.z, (hl - hy) * _Warp.z, 1.0));
            vec3 sun = normalize(_Sun.xyz + vec3(0.0, 0.0, 1e-4));
            float light = _Bright.x + _Bright.y * max(dot(normal, sun), 0.0);

            vec2 at = km / max(_Body.xy, vec2(1e-3)) + 0.5;
            vec4 m = texture(_Map, at);
            vec3 map = _Map_Linear < 0.5 ? toLinear(m.rgb) : m.rgb;
            // Tone: the map darkened and lifted by the large relief; fine: the small relief on top.
            float tone = clamp(h * _ToneScale.x + _ToneScale.y, 0.0, 1.0);
            vec3 toned = mix(map * _ToneShift.x + _ToneShift.y, map * _ToneShift.z + _ToneShift.w, tone);
            vec3 colour = map * _Colour.x + toned * _Colour.y;
            colour *= 1.0 + _Colour.z * (h - _Colour.w);
            colour = mix(colour, colour * light, clamp(_Bright.z, 0.0, 1.0)) * (1.0 + _Bright.w * (light - 1.0));
            fragColor = vec4(toSrgb(colour), clamp(_Alpha, 0.0, 1.0));
        }
        """;

    /// <summary>Drawn with alpha (it fades in and out) and no depth writes: everything on the ground stands over it.</summary>
    public static SceneShader Shader { get; } = new(Name, Vertex, Fragment, SceneBlend.Alpha, DepthWrite: false, CullBack: false);
}
