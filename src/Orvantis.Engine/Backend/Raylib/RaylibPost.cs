using Orvantis.Engine.App;
using Orvantis.Engine.Scene;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Orvantis.Engine.Backend.Raylib;

/// <summary>
/// The post chain of a pass that asks for one (<see cref="ScenePass.Post"/>): the pass is drawn into a half-float
/// picture with its own depth, its parts above the bloom threshold are taken at a quarter of the size and spread
/// through a small pyramid, and a last pass adds the bloom, applies the exposure and the tone curve and encodes the
/// result into whatever was bound before. The pyramid is kept small because a software renderer pays for every
/// pixel: its largest level has a sixteenth of the picture's pixels. When a floating-point picture can't be made
/// the chain says so once and the pass is drawn straight, its programs tone-mapping as they draw.
/// </summary>
internal sealed unsafe class RaylibPost : IDisposable
{
    /// <summary>Levels of the bloom pyramid below the first, at a quarter of the picture's side.</summary>
    private const int MaxLevels = 4;
    private const int MinSide = 8;

    private const string Vertex = """
        #version 330
        out vec2 uv;
        // One triangle over the whole viewport, from the vertex number alone: no vertex data to keep.
        void main() {
            vec2 p = vec2(float((gl_VertexID << 1) & 2), float(gl_VertexID & 2));
            uv = p;
            gl_Position = vec4(p * 2.0 - 1.0, 0.0, 1.0);
        }
        """;

    // Four bilinear reads a source texel apart cover the 4 × 4 texels under a quarter-size pixel; the soft knee
    // keeps the threshold from cutting bright edges hard.
    private const string Prefilter = """
        #version 330
        in vec2 uv;
        uniform sampler2D _Src;
        uniform vec2 _Texel;
        uniform vec2 _Threshold;
        out vec4 fragColor;
        void main() {
            vec3 c = texture(_Src, uv + _Texel * vec2(-1.0, -1.0)).rgb + texture(_Src, uv + _Texel * vec2(1.0, -1.0)).rgb
                   + texture(_Src, uv + _Texel * vec2(-1.0, 1.0)).rgb + texture(_Src, uv + _Texel * vec2(1.0, 1.0)).rgb;
            c = min(c * 0.25, vec3(65000.0));
            float b = max(c.r, max(c.g, c.b));
            float knee = _Threshold.y;
            float soft = clamp(b - _Threshold.x + knee, 0.0, 2.0 * knee);
            soft = soft * soft / (4.0 * knee + 1e-4);
            fragColor = vec4(c * max(b - _Threshold.x, soft) / max(b, 1e-4), 1.0);
        }
        """;

    private const string Down = """
        #version 330
        in vec2 uv;
        uniform sampler2D _Src;
        uniform vec2 _Texel;
        out vec4 fragColor;
        void main() {
            vec3 c = texture(_Src, uv).rgb * 4.0
                   + texture(_Src, uv + _Texel * vec2(-1.0, -1.0)).rgb + texture(_Src, uv + _Texel * vec2(1.0, -1.0)).rgb
                   + texture(_Src, uv + _Texel * vec2(-1.0, 1.0)).rgb + texture(_Src, uv + _Texel * vec2(1.0, 1.0)).rgb;
            fragColor = vec4(c / 8.0, 1.0);
        }
        """;

    // A tent over the smaller level, mixed into the larger one by the scatter: more scatter, wider glow.
    private const string Up = """
        #version 330
        in vec2 uv;
        uniform sampler2D _Src;
        uniform sampler2D _High;
        uniform vec2 _Texel;
        uniform float _Scatter;
        out vec4 fragColor;
        void main() {
            vec3 t = texture(_Src, uv).rgb * 4.0;
            t += (texture(_Src, uv + vec2(_Texel.x, 0.0)).rgb + texture(_Src, uv - vec2(_Texel.x, 0.0)).rgb
                + texture(_Src, uv + vec2(0.0, _Texel.y)).rgb + texture(_Src, uv - vec2(0.0, _Texel.y)).rgb) * 2.0;
            t += texture(_Src, uv + _Texel).rgb + texture(_Src, uv - _Texel).rgb
               + texture(_Src, uv + vec2(_Texel.x, -_Texel.y)).rgb + texture(_Src, uv + vec2(-_Texel.x, _Texel.y)).rgb;
            fragColor = vec4(mix(texture(_High, uv).rgb, t / 16.0, _Scatter), 1.0);
        }
        """;

    private const string Final = BuiltinShaders.Common + """

        in vec2 uv;
        uniform sampler2D _Src;
        uniform sampler2D _Bloom;
        uniform vec4 _Post;
        out vec4 fragColor;
        void main() {
            vec3 c = texture(_Src, uv).rgb;
            if (_Post.w > 0.5) c += texture(_Bloom, uv).rgb * _Post.x;
            c *= _Post.y;
            if (_Post.z > 0.5) c = clamp((c * (2.51 * c + 0.03)) / (c * (2.43 * c + 0.59) + 0.14), 0.0, 1.0);
            fragColor = vec4(toSrgb(c), 1.0);
        }
        """;

    private sealed class Picture
    {
        public uint Fbo, Colour, Depth;
        public int Width, Height;
    }

    private readonly Picture _scene = new();
    private readonly Picture[] _down = new Picture[MaxLevels + 1];
    private readonly Picture[] _up = new Picture[MaxLevels + 1];
    private int _levels;
    private Shader _prefilter, _downP, _upP, _final;
    private uint _vao;
    private uint _previous;
    private bool _made, _failed;

    /// <summary>
    /// Binds a floating-point picture of the pass's size and gives true, or false when there is none to be had (the
    /// pass is then drawn straight). What was bound before is kept for <see cref="Finish"/>.
    /// </summary>
    public bool Begin(int width, int height)
    {
        if (_failed) return false;
        _previous = Rlgl.GetActiveFramebuffer();
        if (!Make() || !Size(width, height)) return false;
        Rlgl.EnableFramebuffer(_scene.Fbo);
        return true;
    }

    /// <summary>Lays the picture, with its bloom, exposure and tone, over the viewport of what was bound before.</summary>
    public void Finish(PostProfile profile, int vx, int vy, int vw, int vh)
    {
        Rlgl.DisableScissorTest();
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableVertexArray(_vao);
        var bloom = profile.Bloom;
        bool glow = bloom.Active && bloom.Intensity > 0 && _levels > 0;
        if (glow) Bloom(bloom);
        Rlgl.EnableFramebuffer(_previous);
        Rlgl.Viewport(vx, vy, vw, vh);
        Rlgl.EnableShader(_final.Id);
        Bind(_final, "_Src", 0, _scene.Colour);
        Bind(_final, "_Bloom", 1, glow ? _up[0].Colour : _scene.Colour);
        var post = new System.Numerics.Vector4(bloom.Intensity, profile.ExposureScale, profile.ToneMapping == ToneMapping.Aces ? 1 : 0, glow ? 1 : 0);
        Rlgl.SetUniform(RL.GetShaderLocation(_final, "_Post"), &post, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.DrawVertexArray(0, 3);
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
    }

    private void Bloom(BloomSettings bloom)
    {
        // The threshold is a brightness as the player sees it; the picture holds linear light.
        float t = MathF.Pow(MathF.Max(bloom.Threshold, 0), 2.2f);
        Pass(_prefilter, _down[0], _scene, knee: new(t, t * 0.5f));
        for (int i = 1; i <= _levels; i++) Pass(_downP, _down[i], _down[i - 1]);
        var low = _down[_levels];
        for (int i = _levels - 1; i >= 0; i--)
        {
            Pass(_upP, _up[i], low, high: _down[i], scatter: Math.Clamp(bloom.Scatter, 0, 1));
            low = _up[i];
        }
    }

    private void Pass(Shader p, Picture into, Picture from, System.Numerics.Vector2? knee = null, Picture? high = null, float scatter = 0)
    {
        Rlgl.EnableFramebuffer(into.Fbo);
        Rlgl.Viewport(0, 0, into.Width, into.Height);
        Rlgl.EnableShader(p.Id);
        Bind(p, "_Src", 0, from.Colour);
        var texel = new System.Numerics.Vector2(1f / from.Width, 1f / from.Height);
        Rlgl.SetUniform(RL.GetShaderLocation(p, "_Texel"), &texel, (int)ShaderUniformDataType.Vec2, 1);
        if (knee is { } k) Rlgl.SetUniform(RL.GetShaderLocation(p, "_Threshold"), &k, (int)ShaderUniformDataType.Vec2, 1);
        if (high != null)
        {
            Bind(p, "_High", 1, high.Colour);
            Rlgl.SetUniform(RL.GetShaderLocation(p, "_Scatter"), &scatter, (int)ShaderUniformDataType.Float, 1);
        }
        Rlgl.DrawVertexArray(0, 3);
    }

    private static void Bind(Shader p, string name, int slot, uint texture)
    {
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(texture);
        int loc = RL.GetShaderLocation(p, name);
        if (loc >= 0) Rlgl.SetUniform(loc, &slot, (int)ShaderUniformDataType.Int, 1);
    }

    private bool Make()
    {
        if (_made) return true;
        _prefilter = RL.LoadShaderFromMemory(Vertex, Prefilter);
        _downP = RL.LoadShaderFromMemory(Vertex, Down);
        _upP = RL.LoadShaderFromMemory(Vertex, Up);
        _final = RL.LoadShaderFromMemory(Vertex, Final);
        _vao = Rlgl.LoadVertexArray();
        uint fallback = Rlgl.GetShaderIdDefault();
        foreach (var s in new[] { _prefilter, _downP, _upP, _final })
            if (s.Id == 0 || s.Id == fallback) return Fail("шейдеры постобработки не собрались");
        if (_vao == 0) return Fail("нет массива вершин для постобработки");
        _made = true;
        return true;
    }

    /// <summary>The picture and the pyramid for a pass of this size, made again only when the size changes.</summary>
    private bool Size(int width, int height)
    {
        if (_scene.Width == width && _scene.Height == height && _scene.Fbo != 0) return true;
        Free();
        if (!Make(_scene, width, height, depth: true)) return Fail("нет картинки с плавающей точкой");
        int w = Math.Max(1, width / 4), h = Math.Max(1, height / 4);
        _levels = 0;
        for (int i = 0; i <= MaxLevels; i++)
        {
            if (i > 0 && (w < MinSide || h < MinSide)) break;
            _down[i] = new Picture();
            _up[i] = new Picture();
            if (!Make(_down[i], w, h, depth: false) || !Make(_up[i], w, h, depth: false)) return Fail("нет пирамиды свечения");
            _levels = i;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        return true;
    }

    private static bool Make(Picture p, int w, int h, bool depth)
    {
        p.Width = w;
        p.Height = h;
        p.Fbo = Rlgl.LoadFramebuffer();
        p.Colour = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR16G16B16A16, 1);
        if (p.Fbo == 0 || p.Colour == 0) return false;
        Rlgl.TextureParameters(p.Colour, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(p.Colour, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(p.Colour, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(p.Colour, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.FramebufferAttach(p.Fbo, p.Colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (depth)
        {
            p.Depth = Rlgl.LoadTextureDepth(w, h, true);
            Rlgl.FramebufferAttach(p.Fbo, p.Depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        }
        return Rlgl.FramebufferComplete(p.Fbo);
    }

    private bool Fail(string why)
    {
        _failed = true;
        Free();
        Rlgl.EnableFramebuffer(_previous);
        Log.Warn("сцена: " + why + ", зал рисуется без свечения");
        return false;
    }

    private void Free()
    {
        Free(_scene);
        for (int i = 0; i < _down.Length; i++)
        {
            if (_down[i] is { } d) Free(d);
            if (_up[i] is { } u) Free(u);
            _down[i] = _up[i] = null!;
        }
        _levels = 0;
    }

    private static void Free(Picture p)
    {
        if (p.Fbo != 0) Rlgl.UnloadFramebuffer(p.Fbo);
        if (p.Colour != 0) Rlgl.UnloadTexture(p.Colour);
        // A depth render buffer goes with its framebuffer's unloading.
        p.Fbo = p.Colour = p.Depth = 0;
        p.Width = p.Height = 0;
    }

    public void Dispose()
    {
        Free();
        if (!_made) return;
        RL.UnloadShader(_prefilter);
        RL.UnloadShader(_downP);
        RL.UnloadShader(_upP);
        RL.UnloadShader(_final);
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
    }
}
