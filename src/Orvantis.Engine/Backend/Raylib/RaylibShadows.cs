using System.Numerics;
using Orvantis.Engine.App;
using Orvantis.Engine.Scene;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Orvantis.Engine.Backend.Raylib;

/// <summary>
/// The depth maps of the spots that cast shadows, drawn before a pass: every opaque mesh that casts shadows, seen
/// from the spot through its cone. The maps lie side by side in one texture (<c>_ShadowMap</c>, map k in the k-th
/// half, each with its <c>_ShadowVP…</c> matrix), so a program reads them through one sampler: a software
/// renderer builds every texture read of a program into its code, and two samplers read at every tap made the
/// hall's programs too slow to draw. The framebuffer that was bound (the window or an off-screen picture) is bound
/// again afterwards.
/// </summary>
internal sealed unsafe class RaylibShadows : IDisposable
{
    /// <summary>The side of one map; the texture is two maps wide.</summary>
    public const int Size = 512;
    /// <summary>The texture unit the maps are bound to, above those a material's own pictures take.</summary>
    public const int Slot = 6;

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

    private uint _fbo, _depth, _colour;
    private Shader _program;
    private int _mvp = -1;
    private bool _failed, _made;

    /// <summary>The depth texture of the maps, 0 when they were never drawn.</summary>
    public uint Texture => _depth;

    public void Render(ScenePass pass, RaylibMeshes meshes, long frame)
    {
        if (_failed) return;
        uint previous = Rlgl.GetActiveFramebuffer();
        try
        {
            if (!Make()) return;
            Rlgl.EnableFramebuffer(_fbo);
            Rlgl.Viewport(0, 0, Size * ScenePass.MaxShadows, Size);
            Rlgl.DisableScissorTest();
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.DisableColorBlend();
            Rlgl.DisableBackfaceCulling();
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            foreach (var lamp in pass.Lamps)
            {
                if (lamp.Shadow < 0) continue;
                Rlgl.Viewport(Size * lamp.Shadow, 0, Size, Size);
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
            }
            Rlgl.ColorMask(true, true, true, true);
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
        int w = Size * ScenePass.MaxShadows;
        _fbo = Rlgl.LoadFramebuffer();
        _colour = Rlgl.LoadTexture(null, w, Size, PixelFormat.UncompressedR8G8B8A8, 1);
        _depth = Rlgl.LoadTextureDepth(w, Size, false);
        Rlgl.FramebufferAttach(_fbo, _colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(_fbo, _depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(_fbo))
        {
            Fail("карта теней не собралась");
            return false;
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
        if (_fbo != 0) Rlgl.UnloadFramebuffer(_fbo);
        if (_colour != 0) Rlgl.UnloadTexture(_colour);
        if (_depth != 0) Rlgl.UnloadTexture(_depth);
        if (_made) RL.UnloadShader(_program);
    }
}
