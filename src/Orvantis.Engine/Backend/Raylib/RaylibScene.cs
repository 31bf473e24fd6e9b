/*
 * Draws a scene pass in 3D through raylib's low-level GL layer, either into whatever framebuffer
 * is bound or into an off-screen target whose pixels are read back. Render is the core: it scales
 * the pass's rectangle to real pixels, draws shadow maps if a lamp needs them, clears, uploads the
 * loose vertices, then walks the items and sets state, program and uniforms per draw. RenderInto
 * wraps Render by switching framebuffer and swapping TargetSize for the duration, so both paths
 * share the same size logic. Programs, meshes, shadows and post-processing live in helper objects
 * owned here, and the vertex stream and bone buffer are reused between draws. GL state is global,
 * so the order of steps matters, and Render ends by setting the state back to what 2D drawing
 * expects.
 */
using System.Numerics;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Orvantis.Engine.Backend.Raylib;

/// <summary>
/// Draws the scene's passes with the scene's own programs and matrices, beside raylib's 2D batch.
/// The scene's frame is left-handed with the camera looking along +z; its projection maps that
/// straight onto GL's clip space, which is left-handed too, so nothing is mirrored — but front
/// faces wind clockwise on screen, the opposite of GL's default, so back-face culling culls GL's
/// "front". Every state this pass changes is put back for the 2D drawing that follows.
/// </summary>
internal sealed unsafe class RaylibScene : ISceneRenderer, IDisposable
{
    /// <summary>
    /// Counted in Render calls, not window frames: off-screen pictures advance the counter too. At
    /// call 1200 the sweep is given 600 as its age limit.
    /// </summary>
    private const int SweepEvery = 600;

    private readonly RaylibShaders _shaders = new();
    private readonly RaylibMeshes _meshes = new();
    private readonly RaylibShadows _shadows = new();
    private readonly RaylibPost _post = new();
    /// <summary>
    /// Holds the vertices of items without a mesh, refilled by each pass that has some. It is
    /// replaced by a larger one when a pass outgrows it and does not shrink.
    /// </summary>
    private GpuVertexArray? _stream;
    /// <summary>
    /// Scratch space for one skinned draw, three vectors per bone matrix. Its contents mean nothing
    /// once the uniform is sent.
    /// </summary>
    private Vector4[] _boneRows = [];
    private long _frame;

    /// <summary>The pixel size of the picture being drawn (smaller than the window at a render scale below 1).</summary>
    internal Func<(int Width, int Height)>? TargetSize;

    /// <summary>Binds again whatever the frame was drawing into, after an off-screen picture took the framebuffer.</summary>
    internal Action? Rebind;

    /// <summary>
    /// Wraps the texture struct in a class of our own, so a type test on the target's BackendHandle
    /// tells whether this renderer made it.
    /// </summary>
    private sealed class GpuTarget(RenderTexture2D texture)
    {
        public RenderTexture2D Texture = texture;
    }

    // Render textures here are single-sampled: a smoothed picture is drawn at twice the side and averaged down.
    public void RenderInto(ScenePass pass, RenderTarget target)
    {
        // Any sample count above 1 gives the same doubling: a 256×256 target with 4 or 8 samples
        // is drawn at 512×512, and four pixels are averaged into one.
        int k = target.Samples > 1 ? 2 : 1, w = target.Width * k, h = target.Height * k;
        if (target.BackendHandle is not GpuTarget gpu || gpu.Texture.Texture.Width != w || gpu.Texture.Texture.Height != h)
        {
            if (target.BackendHandle is GpuTarget old) RL.UnloadRenderTexture(old.Texture);
            gpu = new GpuTarget(RL.LoadRenderTexture(w, h));
            target.BackendHandle = gpu;
        }
        // Queued 2D drawing belongs to the framebuffer bound until now, so it goes out before the
        // switch.
        Rlgl.DrawRenderBatchActive();
        var before = TargetSize;
        RL.BeginTextureMode(gpu.Texture);
        try
        {
            // Render and PictureScale take their size from here; without the swap they would
            // measure the window or the outer picture.
            TargetSize = () => (w, h);
            Render(pass);
            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromTexture(gpu.Texture.Texture);
            try
            {
                // Rows come back as GL keeps them, bottom first, which is the order the picture is stored in.
                var src = new ReadOnlySpan<byte>(image.Data, w * h * 4);
                if (k == 1) src.CopyTo(target.Pixels);
                else Halve(src, w, target.Pixels);
            }
            finally { RL.UnloadImage(image); }
        }
        finally
        {
            // Runs even if drawing throws. EndTextureMode binds the window's framebuffer, so
            // Rebind has to come after it to return to an outer picture.
            TargetSize = before;
            RL.EndTextureMode();
            Rebind?.Invoke();
        }
    }

    /// <summary>
    /// Averages each 2×2 block of RGBA pixels; w is the width of the source, and dst decides how
    /// many bytes are made. With w = 4, output byte 13 is channel 1 of pixel (1, 1) and averages
    /// source bytes 41, 45, 57 and 61. The added 2 rounds to nearest, so a sum of 10 gives 3, not
    /// 2.
    /// </summary>
    private static void Halve(ReadOnlySpan<byte> src, int w, byte[] dst)
    {
        int half = w / 2;
        for (int i = 0; i < dst.Length; i++)
        {
            int px = i / 4, c = i % 4, x = px % half, y = px / half;
            int a = ((2 * y) * w + 2 * x) * 4 + c, b = a + w * 4;
            dst[i] = (byte)((src[a] + src[a + 4] + src[b] + src[b + 4] + 2) / 4);
        }
    }

    /// <summary>
    /// Picture pixels per window unit across the width: a 640-wide picture in a 1280-wide window
    /// gives 0.5. Falls back to 1 when either width is not positive.
    /// </summary>
    public float PictureScale
    {
        get
        {
            int screen = RL.GetScreenWidth();
            int picture = TargetSize?.Invoke().Width ?? RL.GetRenderWidth();
            return screen > 0 && picture > 0 ? (float)picture / screen : 1;
        }
    }

    public void Render(ScenePass pass)
    {
        _frame++;
        if (_frame % SweepEvery == 0) _meshes.Sweep(_frame - SweepEvery);
        Rlgl.DrawRenderBatchActive();
        // The pass's rectangle is in its own screen units, with y counted from the top. For a
        // 1280×720 pass on a 640×360 picture both scales are 0.5, so a 200×100 rectangle at (100,
        // 0) becomes 100×50 pixels at vx = 50, vy = 360 − 0 − 50 = 310.
        var (fbW, fbH) = TargetSize?.Invoke() ?? (RL.GetRenderWidth(), RL.GetRenderHeight());
        float sx = pass.ScreenWidth > 0 ? (float)fbW / pass.ScreenWidth : 1;
        float sy = pass.ScreenHeight > 0 ? (float)fbH / pass.ScreenHeight : 1;
        var r = pass.PixelRect;
        int vx = (int)MathF.Round(r.X * sx), vw = (int)MathF.Round(r.Width * sx);
        int vh = (int)MathF.Round(r.Height * sy);
        // GL counts viewport rows from the bottom.
        int vy = fbH - (int)MathF.Round(r.Y * sy) - vh;
        // Leaves before any state is changed, so Restore is not needed here.
        if (vw <= 0 || vh <= 0) return;
        try
        {
            // One call draws the maps of all the casting lamps, hence the break. It must come
            // before the viewport and scissor are set below, because it changes both and puts back
            // only the framebuffer.
            foreach (var lamp in pass.Lamps)
                if (lamp.Shadow >= 0)
                {
                    _shadows.Render(pass, _meshes, _frame);
                    break;
                }
            // A pass with a post chain draws into its own picture from the corner, laid over the viewport at the end.
            bool post = pass.Post != null && _post.Begin(vw, vh);
            int ox = post ? 0 : vx, oy = post ? 0 : vy;
            Rlgl.Viewport(ox, oy, vw, vh);
            // GL's clear ignores the viewport but obeys the scissor, so this keeps Clear from
            // wiping the rest of the picture.
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(ox, oy, vw, vh);
            Clear(pass, post);
            var verts = pass.Vertices;
            if (verts.Length > 0)
            {
                // Capacity doubles from 4096 until it fits, so 5000 vertices get room for 8192 and
                // small growth between passes does not reallocate.
                if (_stream == null || _stream.VertexCapacity < verts.Length)
                {
                    _stream?.Dispose();
                    int cap = 4096;
                    while (cap < verts.Length) cap *= 2;
                    _stream = new GpuVertexArray(cap, 0, dynamic: true);
                }
                _stream.Upload(verts);
            }
            // With a post chain the programs are told to write linear colour (1), which matches
            // the linear clear colour; Finish then lays the result over the real viewport.
            DrawItems(pass, post ? 1 : 0);
            if (post) _post.Finish(pass.Post!, vx, vy, vw, vh);
        }
        finally
        {
            Restore(fbW, fbH);
        }
    }

    /// <summary>
    /// Other clear modes leave both colour and depth as they were.
    /// </summary>
    private static void Clear(ScenePass pass, bool linear)
    {
        switch (pass.Clear)
        {
            case CameraClear.SolidColor:
                var c = linear ? ColorSpace.ToLinear(pass.ClearColor) : pass.ClearColor;
                Rlgl.ClearColor(c.R8, c.G8, c.B8, c.A8);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClear.DepthOnly:
                // ClearScreenBuffers wipes colour and depth together; masking the colour channels
                // leaves only depth cleared. The mask must be opened again or nothing drawn
                // afterwards would show.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    /// <summary>
    /// Draws items in the order given and does no sorting. A merged run takes its state and
    /// uniforms from its first item.
    /// </summary>
    private void DrawItems(ScenePass pass, float linearOut)
    {
        var items = pass.Items;
        int i = 0;
        Rlgl.EnableDepthTest();
        while (i < items.Length)
        {
            ref readonly var it = ref items[i];
            int end = i + 1;
            int count = it.VertexCount;
            if (it.Mesh == null && it.Block == null)
            {
                // Neighbours with the same material and picture draw as one run of the stream.
                while (end < items.Length && Batchable(it, items[end]))
                {
                    count += items[end].VertexCount;
                    end++;
                }
            }
            var mesh = it.Mesh;
            GpuProgram? program = null;
            if (it is { Skin: not null, Mesh: not null })
            {
                // The limit is tested against BoneCount + 1 because that is how many matrices
                // Bones uploads.
                program = it.BoneCount + 1 <= SkinnedPrograms.MaxMatrices ? _shaders.GetSkinned(it.Material.Shader) : null;
                // No skinned program for this material, or too many bones for one: bend it here.
                if (program == null && it.Renderer is SkinnedMeshRenderer skinned) mesh = skinned.CpuMesh(it.Skin, it.BoneCount);
            }
            // Must be read before the next line fills in the ordinary program, or CPU-bent meshes
            // would be sent bones as well.
            bool gpuSkin = program != null;
            program ??= _shaders.Get(it.Material.Shader);
            SetState(it);
            // GL sets uniforms on the program in use, so it has to be enabled before any of the
            // calls below.
            Rlgl.EnableShader(program.Shader.Id);
            SetUniforms(program, pass, it, linearOut);
            ShadowMaps(program, pass);
            if (gpuSkin) Bones(program, it.Skin!, it.BoneCount + 1);
            if (mesh != null)
            {
                foreach (var chunk in _meshes.Get(mesh, _frame))
                {
                    if (chunk.IndexCount == 0) continue;
                    Rlgl.EnableVertexArray(chunk.Vao);
                    Rlgl.DrawVertexArrayElements(0, chunk.IndexCount, null);
                }
            }
            else if (_stream != null && count > 0)
            {
                // One call covers the whole run: it starts at the first item's vertices and count
                // holds the sum over the merged items.
                Rlgl.EnableVertexArray(_stream.Vao);
                Rlgl.DrawVertexArray(it.VertexStart, count);
            }
            Rlgl.DisableVertexArray();
            i = end;
        }
    }

    /// <summary>
    /// Needs count to be at most MaxMatrices, which DrawItems checks, and skin to hold at least
    /// that many. The buffer is allocated once at full size; 20 matrices fill 60 of its vectors,
    /// and only those are sent.
    /// </summary>
    private void Bones(GpuProgram p, Matrix4x4[] skin, int count)
    {
        int loc = p.Location("_Bones");
        if (loc < 0) return;
        if (_boneRows.Length < count * 3) _boneRows = new Vector4[SkinnedPrograms.MaxMatrices * 3];
        SkinnedPrograms.Rows(skin.AsSpan(0, count), _boneRows);
        fixed (Vector4* rows = _boneRows) Rlgl.SetUniform(loc, rows, (int)ShaderUniformDataType.Vec4, count * 3);
    }

    /// <summary>
    /// Materials and textures are compared by reference, so two equal but separate materials split
    /// a run. An item with its own property block is drawn alone, since its uniforms differ.
    /// </summary>
    private static bool Batchable(in SceneDrawItem a, in SceneDrawItem b) =>
        b.Mesh == null && b.Block == null && ReferenceEquals(a.Material, b.Material) && ReferenceEquals(a.MainTexture, b.MainTexture)
        && a.VertexStart + a.VertexCount <= b.VertexStart;

    private static void SetState(in SceneDrawItem it)
    {
        // A DstFactor of 0 or more is an explicit choice and turns blending on even for an opaque
        // item; a negative one leaves the choice to Blend.
        if (it.Blend == SceneBlend.Opaque && it.DstFactor < 0)
        {
            Rlgl.DisableColorBlend();
        }
        else
        {
            Rlgl.EnableColorBlend();
            int dst = it.DstFactor >= 0 ? it.DstFactor : it.Blend == SceneBlend.Additive ? Rlgl.ONE : Rlgl.ONE_MINUS_SRC_ALPHA;
            // SetBlendFactors only stores the factors; switching to the custom mode applies them,
            // so the order matters.
            Rlgl.SetBlendFactors(Rlgl.SRC_ALPHA, dst, Rlgl.FUNC_ADD);
            Rlgl.SetBlendMode(BlendMode.Custom);
        }
        if (it.DepthWrite) Rlgl.EnableDepthMask();
        else Rlgl.DisableDepthMask();
        if (it.CullBack)
        {
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(0);
        }
        else Rlgl.DisableBackfaceCulling();
    }

    /// <summary>
    /// Later writes win: pass values and globals, then defaults, then the material, then the item's
    /// block. A uniform the program lacks has location -1 and is skipped.
    /// </summary>
    private static void SetUniforms(GpuProgram p, ScenePass pass, in SceneDrawItem it, float linearOut)
    {
        Float(p.Location("_LinearOut"), linearOut);
        var model = it.Model;
        Matrix(p.Location("mvp"), model * pass.ViewProjection);
        Matrix(p.Location("matModel"), model);
        // The inverse transpose keeps normals perpendicular under uneven scale: a model stretched
        // by 2 along x scales a normal's x by 0.5.
        Matrix(p.Location("matNormal"), Matrix4x4.Transpose(SceneMath.Inverse(model)));
        Float(p.Location("_Time"), pass.Time);
        Vec3(p.Location("_LightDir"), pass.LightDirection);
        Vec3(p.Location("_LightColor"), pass.LightColor);
        Vec3(p.Location("_Ambient"), pass.Ambient);
        Vec3(p.Location("_CameraPos"), pass.CameraPosition);
        Vec3(p.Location("_CameraRight"), pass.CameraRight);
        Vec3(p.Location("_CameraUp"), pass.CameraUp);
        Vec3(p.Location("_CameraForward"), pass.CameraForward);
        foreach (var (name, value) in ShaderGlobals.All) Vec4(p.Location(name), value);
        Lamps(p, pass);
        // Defaults first, so a program never reads an unset colour as transparent black.
        Vec4(p.Location("_Color"), Vector4.One);
        Vec4(p.Location("_Emission"), Vector4.Zero);
        Vec4(p.Location("_EmissionColor"), Vector4.Zero);
        foreach (var (name, value) in HallShaders.Defaults) Float(p.Location(name), value);
        // Next free texture unit, shared by the main picture, the material and the block so that
        // they do not overwrite each other.
        int slot = 0;
        Texture(p, "_MainTex", it.MainTexture, TextureSpace.Srgb, ref slot);
        Apply(p, it.Material, ref slot, skipMain: true);
        if (it.Block != null) Apply(p, it.Block, ref slot, skipMain: true);
        // The block's entry for the main picture decides its colour space if there is one,
        // otherwise the material's. Sprites and text are always sent 0 below.
        bool linear = it.Block != null && it.Block.Textures.TryGetValue("_MainTex", out var bt) ? bt.Space == TextureSpace.Linear
            : it.Material.Textures.TryGetValue("_MainTex", out var mt) && mt.Space == TextureSpace.Linear;
        Float(p.Location("_MainTex_Linear"), linear && it.Kind != RendererKind.Sprite && it.Kind != RendererKind.Text ? 1 : 0);
    }

    /// <summary>The shadow maps and their matrices, and which lamp casts into which, for programs that read them.</summary>
    private void ShadowMaps(GpuProgram p, ScenePass pass)
    {
        int at = p.Location("_LampShadow[0]");
        if (at < 0) return;
        var lamps = pass.Lamps;
        // One entry per possible lamp, holding its map index or -1 for none. Lamps with Shadow -1,
        // 0 and 1 give -1, 0, 1 and then -1 to the end. The full array is sent each time, so
        // values left in the program by an earlier pass are overwritten.
        Span<float> which = stackalloc float[ScenePass.MaxLamps];
        which.Fill(-1);
        bool any = false;
        for (int i = 0; i < lamps.Length; i++)
        {
            int k = lamps[i].Shadow;
            if (k < 0 || _shadows.Texture == 0) continue;
            which[i] = k;
            any = true;
            Matrix(p.Location("_ShadowVP" + k), lamps[i].ShadowViewProjection);
        }
        int map = p.Location("_ShadowMap");
        if (any && map >= 0)
        {
            int slot = RaylibShadows.Slot;
            Rlgl.ActiveTextureSlot(slot);
            Rlgl.EnableTexture(_shadows.Texture);
            Rlgl.SetUniform(map, &slot, (int)ShaderUniformDataType.Int, 1);
        }
        fixed (float* w = which) Rlgl.SetUniform(at, w, (int)ShaderUniformDataType.Float, ScenePass.MaxLamps);
    }

    /// <summary>The pass's point and spot lights, for programs that read them: position and reach, the way a spot shines and its outer cone, colour and inner cone.</summary>
    private static void Lamps(GpuProgram p, ScenePass pass)
    {
        int countAt = p.Location("_LampCount");
        if (countAt < 0) return;
        var lamps = pass.Lamps;
        int n = lamps.Length;
        // Sent even when zero, because the program keeps its uniforms between draws and would go
        // on lighting with the last pass's lamps.
        Rlgl.SetUniform(countAt, &n, (int)ShaderUniformDataType.Int, 1);
        if (n == 0) return;
        Span<Vector4> pos = stackalloc Vector4[n], dir = stackalloc Vector4[n], col = stackalloc Vector4[n];
        for (int i = 0; i < n; i++)
        {
            var l = lamps[i];
            pos[i] = new Vector4(l.Position, l.Range);
            // No cosine is below -1, so -2 marks a point light and cannot be confused with a
            // spot's outer cone.
            dir[i] = new Vector4(l.Direction, l.Spot ? l.CosOuter : -2);
            col[i] = new Vector4(l.Color, l.CosInner);
        }
        fixed (Vector4* a = pos) Rlgl.SetUniform(p.Location("_LampPos"), a, (int)ShaderUniformDataType.Vec4, n);
        fixed (Vector4* a = dir) Rlgl.SetUniform(p.Location("_LampDir"), a, (int)ShaderUniformDataType.Vec4, n);
        fixed (Vector4* a = col) Rlgl.SetUniform(p.Location("_LampColor"), a, (int)ShaderUniformDataType.Vec4, n);
    }

    private static void Apply(GpuProgram p, ShaderProperties props, ref int slot, bool skipMain)
    {
        foreach (var (name, value) in props.Floats) Float(p.Location(name), value);
        foreach (var (name, (value, srgb)) in props.Vectors)
        {
            // Only the colour channels are converted; W, the alpha, is already linear.
            var v = srgb ? new Vector4(ColorSpace.ToLinear(value.X), ColorSpace.ToLinear(value.Y), ColorSpace.ToLinear(value.Z), value.W) : value;
            Vec4(p.Location(name), v);
        }
        foreach (var (name, (tex, space)) in props.Textures)
        {
            if (skipMain && name == "_MainTex") continue;
            Texture(p, name, tex, space, ref slot);
        }
    }

    /// <summary>
    /// Binds one picture to the next unit and points the sampler at it. A sampler the program lacks
    /// uses up no unit, and once units 0 to 7 are taken further pictures are skipped. A null or
    /// destroyed texture binds raylib's default one.
    /// </summary>
    private static void Texture(GpuProgram p, string name, Media.Texture? tex, TextureSpace space, ref int slot)
    {
        int loc = p.Location(name);
        if (loc < 0 || slot >= 8) return;
        uint id = RaylibTextures.Id(tex);
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(id);
        int s = slot;
        Rlgl.SetUniform(loc, &s, (int)ShaderUniformDataType.Int, 1);
        // The main picture's flag is left to SetUniforms, which also weighs the kind of renderer.
        if (name != "_MainTex") Float(p.Location(name + "_Linear"), space == TextureSpace.Linear ? 1 : 0);
        slot++;
    }

    private static void Matrix(int loc, Matrix4x4 rowVector)
    {
        // Our matrices act on row vectors; GL's on columns: hand GL the transpose.
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(rowVector));
    }

    private static void Float(int loc, float v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
    }

    private static void Vec3(int loc, Vector3 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    private static void Vec4(int loc, Vector4 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    /// <summary>
    /// Sets fixed values rather than ones saved beforehand, so a state newly changed by drawing
    /// needs a line here too.
    /// </summary>
    private static void Restore(int fbW, int fbH)
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableDepthTest();
        // Needed for the next pass as well: GL's clear obeys the depth mask, so a last item
        // without depth writing would otherwise keep depth from being cleared.
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(1);
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, fbW, fbH);
    }

    /// <summary>
    /// Frees GL objects, so it has to run while the window's context still exists.
    /// </summary>
    public void Dispose()
    {
        _stream?.Dispose();
        _meshes.Dispose();
        _shadows.Dispose();
        _post.Dispose();
        _shaders.Dispose();
    }
}
