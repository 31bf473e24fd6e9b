using System.Numerics;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Scene;

/// <summary>
/// Builds each camera's draw list: opaque renderers first (front to back, writing depth), then the
/// transparent ones by sorting order and, within one order, back to front, testing depth without
/// writing it. Geometry of sprites, lines, particles and text is expanded into world-space
/// triangles here, so the GPU side only uploads and draws. Every run of triangles is a run of
/// quads as <c>Quad</c> lays them (six vertices, the fourth and fifth repeating the first and
/// third), which readers of the stream may count on: nothing else writes it.
/// </summary>
public sealed class DrawListBuilder
{
    private readonly List<ScenePass> _passes = new();
    private int _used;
    private Renderer[] _visible = new Renderer[256];
    private SortEntry[] _order = new SortEntry[256];
    private ScenePass? _current;

    /// <summary>The passes built this frame, in draw order.</summary>
    public IReadOnlyList<ScenePass> Passes => _passes.GetRange(0, _used);

    internal void BeginFrame() => _used = 0;

    internal ScenePass Build(SceneWorld world, Camera cam, int screenW, int screenH)
    {
        if (_used == _passes.Count) _passes.Add(new ScenePass());
        var pass = _passes[_used++];
        _current = pass;
        pass.ItemCount = 0;
        pass.VertexCount = 0;
        pass.Camera = cam;
        pass.ScreenWidth = screenW;
        pass.ScreenHeight = screenH;
        pass.PictureScale = world.Renderer?.PictureScale ?? 1;
        var v = cam.Viewport;
        var rect = new Rect(v.X * screenW, v.Y * screenH, v.Width * screenW, v.Height * screenH);
        pass.PixelRect = rect;
        float aspect = rect.Height > 0 ? rect.Width / rect.Height : 1;
        var rot = cam.Transform.Rotation;
        var pos = cam.Transform.Position;
        pass.CameraPosition = pos;
        pass.CameraRight = Vector3.Transform(Vector3.UnitX, rot);
        pass.CameraUp = Vector3.Transform(Vector3.UnitY, rot);
        pass.CameraForward = Vector3.Transform(Vector3.UnitZ, rot);
        pass.View = SceneMath.Inverse(SceneMath.Trs(pos, rot, Vector3.One));
        pass.Projection = cam.ProjectionMatrix(aspect);
        pass.ViewProjection = pass.View * pass.Projection;
        pass.Orthographic = cam.Orthographic;
        pass.Clear = cam.Clear;
        pass.ClearColor = cam.ClearColor;
        // Only a picture that starts from its own clear colour can be drawn apart and laid over the frame whole.
        pass.Post = cam is { Hdr: true, PostProcessing: true, Clear: CameraClear.SolidColor } ? world.Volume?.Profile : null;
        pass.Time = (float)world.Time.Time;
        var light = world.LightFor(cam);
        Lamps(world, cam, pass);
        if (light != null)
        {
            pass.LightDirection = -light.Transform.Forward;
            var lc = ColorSpace.ToLinear(light.Color);
            pass.LightColor = new Vector3(lc.R, lc.G, lc.B) * light.Intensity;
            var am = ColorSpace.ToLinear(light.Ambient);
            pass.Ambient = new Vector3(am.R, am.G, am.B);
        }
        else
        {
            pass.LightDirection = -pass.CameraForward;
            pass.LightColor = Vector3.Zero;
            pass.Ambient = Vector3.One;
        }
        if (world.Environment.FlatAmbient is { } flat) pass.Ambient = flat;

        var all = world.Renderers;
        int n = 0;
        var fwd = pass.CameraForward;
        var view = new ViewVolume(pass.View, cam, aspect);
        int mask = cam.CullingMask;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!r.Enabled) continue;
            var o = r.Object;
            if (!o.ActiveInHierarchy || (mask & (1 << (o.Layer & 31))) == 0 || !r.HasContent) continue;
            if (!view.Holds(r.WorldBounds)) continue;
            if (n == _visible.Length) GrowSort();
            _visible[n] = r;
            _order[n] = new SortEntry(Group(r), Vector3.Dot(r.SortPoint - pos, fwd), r.Serial, n);
            n++;
        }
        _order.AsSpan(0, n).Sort();
        for (int k = 0; k < n; k++)
        {
            ref var e = ref _order[k];
            AddItem(_visible[e.Index], e.Depth);
        }
        _current = null;
        return pass;
    }

    /// <summary>The point and spot lights this camera's layers hold, the first <see cref="ScenePass.MaxLamps"/> of them.</summary>
    private static void Lamps(SceneWorld world, Camera cam, ScenePass pass)
    {
        pass.LampCount = 0;
        int shadows = 0;
        var all = world.Lamps;
        for (int i = 0; i < all.Count && pass.LampCount < ScenePass.MaxLamps; i++)
        {
            var l = all[i];
            if (!l.Enabled || l.IsDestroyed || !l.Object.ActiveInHierarchy || l.Intensity <= 0 || l.Range <= 0) continue;
            if ((cam.CullingMask & (1 << (l.Object.Layer & 31))) == 0) continue;
            var c = ColorSpace.ToLinear(l.Color);
            bool spot = l.Type == LightType.Spot;
            float outer = spot ? MathF.Cos(Math.Clamp(l.SpotAngle, 0, 179) * SceneMath.Deg2Rad / 2) : -1;
            float inner = spot ? MathF.Cos(Math.Clamp(l.InnerSpotAngle, 0, l.SpotAngle) * SceneMath.Deg2Rad / 2) : -1;
            int shadow = -1;
            Matrix4x4 shadowVp = default;
            if (spot && l.Shadows != ShadowKind.None && cam.Shadows && shadows < ScenePass.MaxShadows)
            {
                shadow = shadows++;
                shadowVp = ShadowViewProjection(l);
            }
            pass.LampArray[pass.LampCount++] = new PassLamp(l.Transform.Position, l.Transform.Forward,
                new Vector3(c.R, c.G, c.B) * l.Intensity, l.Range, outer, MathF.Max(inner, outer + 1e-4f), spot, shadow, shadowVp);
        }
    }

    /// <summary>World → clip space of a spot's shadow map: the spot's own view through its whole cone, out to its reach.</summary>
    public static Matrix4x4 ShadowViewProjection(SceneLight l)
    {
        var view = SceneMath.Inverse(SceneMath.Trs(l.Transform.Position, l.Transform.Rotation, Vector3.One));
        float far = MathF.Max(l.Range, 0.1f), near = MathF.Max(0.05f, far * 0.005f);
        float c = 1f / MathF.Tan(Math.Clamp(l.SpotAngle, 1, 170) * SceneMath.Deg2Rad / 2);
        var projection = new Matrix4x4(
            c, 0, 0, 0,
            0, c, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
        return view * projection;
    }

    private void AddItem(Renderer r, float depth)
    {
        var pass = _current!;
        if (pass.ItemCount == pass.ItemArray.Length) Array.Resize(ref pass.ItemArray, pass.ItemArray.Length * 2);
        r.Prepare(pass);
        var mat = r.Material;
        var block = r.Block;
        ref var it = ref pass.ItemArray[pass.ItemCount];
        it.Renderer = r;
        it.Kind = r.Kind;
        it.Material = mat;
        it.Block = block;
        it.MainTexture = block != null && block.TryMainTexture(out var own) ? own : r.MainTexture;
        it.Color = r.DrawColor;
        it.SortingOrder = r.SortingOrder;
        it.Queue = mat.RenderQueue;
        it.Blend = mat.Shader.Blend;
        float dst = block != null && block.TryDst(out float blockDst) ? blockDst : mat.TryDst(out float matDst) ? matDst : float.NaN;
        it.DstFactor = float.IsNaN(dst) ? -1 : DstFactor((int)dst);
        it.DepthWrite = mat.IsOpaque && mat.Shader.DepthWrite;
        it.CullBack = mat.Shader.CullBack;
        it.Depth = depth;
        it.VertexStart = pass.VertexCount;
        it.Mesh = null;
        it.Model = Matrix4x4.Identity;
        it.Skin = null;
        it.BoneCount = 0;
        r.Emit(this, pass, ref it);
        it.VertexCount = pass.VertexCount - it.VertexStart;
        if (it.VertexCount > 0 || it.Mesh != null) pass.ItemCount++;
    }

    /// <summary>
    /// Whether a world box can show in the camera's view: objects far off screen (a star system is
    /// thousands of units across) cost neither vertices nor draws. Conservative: boxes are tested
    /// as their view-space bounding boxes. What depends on the camera alone is read once a pass.
    /// </summary>
    private readonly struct ViewVolume
    {
        private readonly Matrix4x4 _view;
        private readonly float _near, _far, _aspect, _halfH, _tan;
        private readonly bool _orthographic;

        public ViewVolume(in Matrix4x4 view, Camera cam, float aspect)
        {
            _view = view;
            _near = cam.NearClip;
            _far = cam.FarClip;
            _aspect = aspect;
            _orthographic = cam.Orthographic;
            _halfH = cam.OrthographicSize;
            _tan = _orthographic ? 0 : MathF.Tan(cam.FieldOfView * SceneMath.Deg2Rad / 2);
        }

        public bool Holds(Bounds world)
        {
            var b = world.Transformed(_view);
            var c = b.Center;
            var e = b.Extents;
            if (c.Z + e.Z < _near || c.Z - e.Z > _far) return false;
            float halfH = _orthographic ? _halfH : (c.Z + e.Z) * _tan;
            float halfW = halfH * _aspect;
            return MathF.Abs(c.X) <= halfW + e.X && MathF.Abs(c.Y) <= halfH + e.Y;
        }
    }

    /// <summary>Space for <paramref name="count"/> more vertices in the current pass's stream.</summary>
    private Span<SceneVertex> Reserve(int count)
    {
        var pass = _current!;
        int need = pass.VertexCount + count;
        if (need > pass.VertexArray.Length) Array.Resize(ref pass.VertexArray, Math.Max(need, pass.VertexArray.Length * 2));
        var span = pass.VertexArray.AsSpan(pass.VertexCount, count);
        pass.VertexCount = need;
        return span;
    }

    /// <summary>A quad as two triangles: corners in order around the edge.</summary>
    internal void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3,
        Color c0, Color c1, Color c2, Color c3, Vector3 normal)
    {
        var s = Reserve(6);
        s[0].Set(p0, t0, c0, normal);
        s[1].Set(p1, t1, c1, normal);
        s[2].Set(p2, t2, c2, normal);
        s[3] = s[0];
        s[4] = s[2];
        s[5].Set(p3, t3, c3, normal);
    }

    internal void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, Color c, Vector3 normal)
    {
        var s = Reserve(6);
        s[0].Set(p0, t0, c, normal);
        Set(ref s[1], p1, t1, s[0]);
        Set(ref s[2], p2, t2, s[0]);
        s[3] = s[0];
        s[4] = s[2];
        Set(ref s[5], p3, t3, s[0]);
    }

    private static void Set(ref SceneVertex v, Vector3 p, Vector2 uv, in SceneVertex like)
    {
        v = like;
        v.Position = p;
        v.Uv = uv;
    }

    /// <summary>The blend-factor numbers of the art data (1 one, 10 one minus source alpha, …) as GL factors.</summary>
    public static int DstFactor(int code) => code switch
    {
        0 => 0, // zero
        1 => 1, // one
        2 => 0x0306, // destination colour
        3 => 0x0300, // source colour
        4 => 0x0307, // one minus destination colour
        5 => 0x0302, // source alpha
        6 => 0x0301, // one minus source colour
        7 => 0x0304, // destination alpha
        8 => 0x0305, // one minus destination alpha
        9 => 0x0308, // source alpha saturate
        10 => 0x0303, // one minus source alpha
        _ => -1,
    };

    private void GrowSort()
    {
        int size = _visible.Length * 2;
        Array.Resize(ref _visible, size);
        Array.Resize(ref _order, size);
    }

    /// <summary>
    /// The coarse order as one number: opaque before transparent; opaque by queue; transparent by
    /// sorting order, then queue. Ties are settled by depth, then by creation.
    /// </summary>
    private static long Group(Renderer r)
    {
        var m = r.Material;
        long queue = Math.Clamp(m.RenderQueue, 0, 0xFFFF);
        if (m.IsOpaque) return queue;
        long order = (long)r.SortingOrder + int.MaxValue + 1L;
        return 1L << 62 | order << 16 | queue;
    }

    /// <summary>
    /// A visible renderer's place in the order. Compared as a value (no delegate, no lookups into other
    /// arrays), and every renderer's serial differs, so any sort puts them in one and the same order.
    /// </summary>
    private readonly record struct SortEntry(long Group, float Depth, long Serial, int Index) : IComparable<SortEntry>
    {
        public int CompareTo(SortEntry other)
        {
            if (Group != other.Group) return Group < other.Group ? -1 : 1;
            // Opaque front to back (nearer surfaces reject farther ones early), transparent back to front.
            int c = Group < 1L << 62 ? Depth.CompareTo(other.Depth) : other.Depth.CompareTo(Depth);
            return c != 0 ? c : Serial.CompareTo(other.Serial);
        }
    }
}
