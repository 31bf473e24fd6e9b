namespace Orvantis.Engine.Scene;

/// <summary>
/// A lit turning sphere drawn on a unit quad: the surface map wrapped by longitude and latitude
/// about an axis leaning by <c>_Tilt</c>, turned by <c>_AngPlanet</c>; an optional cloud layer
/// turned by <c>_AngClouds</c>; optional night lights on the dark side; a haze at the rim in
/// <c>_Haze</c>, as strong as <c>_HazePower</c>; lit from <c>_Sun</c> (towards the light, z towards
/// the viewer). The edge is smoothed over about one pixel of a globe <c>_RadiusPx</c> across.
/// </summary>
public static class GlobeShader
{
    public const string Name = "globe";

    public const string Fragment = BuiltinShaders.Common + """

        in vec2 uv;
        in vec4 tint;
        uniform sampler2D _Surface;
        uniform float _Surface_Linear;
        uniform sampler2D _Clouds;
        uniform float _Clouds_Linear;
        uniform sampler2D _Lights;
        uniform float _Lights_Linear;
        uniform float _HasClouds;
        uniform float _HasLights;
        uniform vec4 _Haze;
        uniform float _HazePower;
        uniform float _Tilt;
        uniform vec4 _Sun;
        uniform float _AngPlanet;
        uniform float _AngClouds;
        uniform float _RadiusPx;
        out vec4 fragColor;
        const float PI = 3.14159265;
        vec3 map(sampler2D s, float linear, vec2 at) {
            vec3 c = texture(s, at).rgb;
            return linear > 0.5 ? c : toLinear(c);
        }
        void main() {
            vec2 p = uv * 2.0 - 1.0;
            float r2 = dot(p, p);
            float edge = 1.0 / max(_RadiusPx, 1.0);
            float cover = 1.0 - smoothstep(1.0 - edge, 1.0 + edge, sqrt(r2));
            if (cover <= 0.0) discard;
            float z = sqrt(max(1.0 - r2, 0.0));
            vec3 n = vec3(p, z);
            // Into the globe's own frame: undo the axis lean about the line of sight.
            float c = cos(_Tilt), s = sin(_Tilt);
            vec3 g = vec3(c * n.x + s * n.y, -s * n.x + c * n.y, n.z);
            float lat = asin(clamp(g.y, -1.0, 1.0));
            float lon = atan(g.x, g.z);
            float v = lat / PI + 0.5;
            vec3 albedo = map(_Surface, _Surface_Linear, vec2((lon + _AngPlanet) / (2.0 * PI), v));
            float light = dot(n, normalize(_Sun.xyz + vec3(1e-6)));
            float day = smoothstep(-0.08, 0.25, light);
            vec3 col = albedo * (0.04 + 1.1 * max(light, 0.0));
            if (_HasClouds > 0.5) {
                float cl = texture(_Clouds, vec2((lon + _AngClouds) / (2.0 * PI), v)).r;
                col = mix(col, vec3(0.95) * (0.05 + 1.05 * max(light, 0.0)), clamp(cl, 0.0, 1.0) * 0.85);
            }
            if (_HasLights > 0.5) {
                vec3 lt = map(_Lights, _Lights_Linear, vec2((lon + _AngPlanet) / (2.0 * PI), v));
                col += lt * (1.0 - day) * 1.3;
            }
            float rim = pow(1.0 - z, 2.2) * clamp(_HazePower, 0.0, 1.0);
            col = mix(col, _Haze.rgb * (0.25 + 0.9 * max(day, 0.15)), clamp(rim, 0.0, 1.0) * 0.85);
            vec4 o = vec4(col, cover) * tint;
            fragColor = vec4(toSrgb(o.rgb), o.a);
        }
        """;

    public static SceneShader Shader { get; } =
        new(Name, BuiltinShaders.ColouredVertex, Fragment, SceneBlend.Alpha, DepthWrite: false, CullBack: false);
}
