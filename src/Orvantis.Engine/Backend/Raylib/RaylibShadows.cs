using System.Numerics;
using Orvantis.Engine.App;
using Orvantis.Engine.Scene;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Orvantis.Engine.Backend.Raylib;

/// <summary>
/// The depth maps of the spots that cast shadows, drawn before a pass: every opaque mesh that casts shadows, seen
/// from the spot through its cone. The programs that read them (<c>_ShadowMap0</c>, <c>_ShadowMap1</c> with their
/// <c>_ShadowVP…</c> matrices) filter them softly. The framebuffer that was bound (the window or an off-screen
/// picture) is bound again afterwards.
/// </summary>
internal sealed unsafe class RaylibShadows : IDisposable
{
    public const int Size = 1024;
    /// <summary>Texture units the maps are bound to, above those a material's own pictures take.</summary>
    public const int FirstSlot = 6;

    private const string DepthVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string DepthFragment = """
        #version 330
        out vec4 fragColor;
        void main() { fragColor = vec4(1.0); }
        """;

    private readonly uint[] _fbo = new uint[ScenePass.MaxShadows];
    private readonly uint[] _depth = new uint[ScenePass.MaxShadows];
    private readonly uint[] _colour = new uint[ScenePass.MaxShadows];
    private Shader _program;
    private int _mvp = -1;
    private bool _failed, _made;

    /// <summary>The depth texture of map <paramref name="k"/>, 0 when it was never drawn.</summary>
    public uint Texture(int k) => _depth[k];

    public void Render(ScenePass pass, RaylibMeshes meshes, long frame)
    {
        if (_failed) return;
        uint previous = Rlgl.GetActiveFramebuffer();
        try
        {
            if (!Make()) return;
            foreach (var lamp in pass.Lamps)
            {
                if (lamp.Shadow < 0) continue;
                Rlgl.EnableFramebuffer(_fbo[lamp.Shadow]);
                Rlgl.Viewport(0, 0, Size, Size);
                Rlgl.DisableScissorTest();
                Rlgl.EnableDepthTest();
                Rlgl.EnableDepthMask();
                Rlgl.DisableColorBlend();
                Rlgl.DisableBackfaceCulling();
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.EnableShader(_program.Id);
                foreach (ref readonly var it in pass.Items)
                {
                    if (it.Mesh == null || it.Skin != null || !it.DepthWrite || !it.Renderer.CastShadows) continue;
                    var m = Matrix4x4.Transpose(it.Model * lamp.ShadowViewProjection);
                    Rlgl.SetUniformMatrix(_mvp, m);
                    foreach (var chunk in meshes.Get(it.Mesh, frame))
                    {
                        if (chunk.IndexCount == 0) continue;
                        Rlgl.EnableVertexArray(chunk.Vao);
                        Rlgl.DrawVertexArrayElements(0, chunk.IndexCount, null);
                    }
                }
                Rlgl.DisableVertexArray();
                Rlgl.ColorMask(true, true, true, true);
            }
        }
        finally
        {
            Rlgl.EnableFramebuffer(previous);
        }
    }

    private bool Make()
    {
        if (_made) return true;
        _program = RL.LoadShaderFromMemory(DepthVertex, DepthFragment);
        if (_program.Id == 0 || _program.Id == Rlgl.GetShaderIdDefault())
        {
            Fail("шейдер глубины не собрался");
            return false;
        }
        _mvp = RL.GetShaderLocation(_program, "mvp");
        for (int k = 0; k < ScenePass.MaxShadows; k++)
        {
            _fbo[k] = Rlgl.LoadFramebuffer();
            _colour[k] = Rlgl.LoadTexture(null, Size, Size, PixelFormat.UncompressedR8G8B8A8, 1);
            _depth[k] = Rlgl.LoadTextureDepth(Size, Size, false);
            Rlgl.FramebufferAttach(_fbo[k], _colour[k], FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.FramebufferAttach(_fbo[k], _depth[k], FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(_fbo[k]))
            {
                Fail("карта теней не собралась");
                return false;
            }
        }
        _made = true;
        return true;
    }

    private void Fail(string why)
    {
        _failed = true;
        Log.Warn("сцена: " + why + ", лампы светят без теней");
    }

    public void Dispose()
    {
        for (int k = 0; k < ScenePass.MaxShadows; k++)
        {
            if (_fbo[k] != 0) Rlgl.UnloadFramebuffer(_fbo[k]);
            if (_colour[k] != 0) Rlgl.UnloadTexture(_colour[k]);
            if (_depth[k] != 0) Rlgl.UnloadTexture(_depth[k]);
        }
        if (_made) RL.UnloadShader(_program);
    }
}
