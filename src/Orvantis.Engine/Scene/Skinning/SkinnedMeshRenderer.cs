using System.Numerics;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Scene;

/// <summary>
/// A mesh bent by bones. Each vertex follows up to four of the bones with its weights (the mesh's
/// <see cref="Mesh.BoneWeights"/>); bone i moves it from where the mesh's bind pose i placed it.
/// Several renderers may be given the same bones (a body and the armour over it) and then bend as
/// one. The skinning runs on the GPU where the material's program allows it, on the CPU otherwise;
/// <see cref="BakeMesh"/> gives the same result on the CPU.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Transform?[] _bones = [];
    private Matrix4x4[] _skin = new Matrix4x4[1];
    private Vector3[] _positions = [];
    private Vector3[] _normals = [];
    private Bounds? _localBounds;
    private Mesh? _cpu;

    public Mesh? Mesh { get; set; }

    /// <summary>The bones in the order of the mesh's bind poses. Set takes a copy; get returns one.</summary>
    public Transform?[] Bones
    {
        get => _bones.ToArray();
        set => _bones = value?.ToArray() ?? [];
    }

    public int BoneCount => _bones.Length;

    public Transform? GetBone(int index) => _bones[index];

    /// <summary>The transform <see cref="LocalBounds"/> is given in; the renderer's own when none.</summary>
    public Transform? RootBone { get; set; }

    /// <summary>
    /// The box the bent mesh stays within, in the root bone's space; the mesh's bounds until set.
    /// Culling uses it, so it must be large enough for every pose.
    /// </summary>
    public Bounds LocalBounds
    {
        get => _localBounds ?? Mesh?.Bounds ?? default;
        set => _localBounds = value;
    }

    public override RendererKind Kind => RendererKind.Mesh;

    public override Bounds WorldBounds
    {
        get
        {
            var root = RootBone != null && !RootBone.Object.IsDestroyed ? RootBone : Transform;
            return LocalBounds.Transformed(root.LocalToWorld);
        }
    }

    protected override Material DefaultMaterial => DefaultMaterials.Lit;

    internal override bool HasContent => Mesh is { IndexCount: > 0 };

    internal override Vector3 SortPoint => WorldBounds.Center;

    internal override Color DrawColor => Material.HasVector("_Color") ? Material.Color : Color.White;

    /// <summary>
    /// The mesh as it is bent now, in world space: positions, normals, texture channels, colours
    /// and triangles copied into <paramref name="into"/>, its bounds recalculated.
    /// </summary>
    public void BakeMesh(Mesh into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (Mesh == null)
        {
            into.Clear();
            return;
        }
        int bones = UpdateSkin(Mesh);
        Bake(Mesh, _skin, bones, into);
    }

    /// <summary>The skin matrices of the current pose: one per bind pose, then the renderer's own placement.</summary>
    internal int UpdateSkin(Mesh mesh)
    {
        int n = mesh.BindPoses.Length;
        if (_skin.Length < n + 1) _skin = new Matrix4x4[n + 1];
        Skinning.Matrices(mesh.BindPoses, _bones, Transform.LocalToWorld, _skin);
        return n;
    }

    /// <summary>The mesh bent on the CPU, for programs that cannot bend it themselves; rebuilt on every call.</summary>
    internal Mesh CpuMesh(ReadOnlySpan<Matrix4x4> skin, int bones)
    {
        if (_cpu == null)
        {
            _cpu = new Mesh(Mesh!.Name + " (skinned)");
            _cpu.MarkDynamic();
        }
        Bake(Mesh!, skin, bones, _cpu);
        return _cpu;
    }

    private void Bake(Mesh mesh, ReadOnlySpan<Matrix4x4> skin, int bones, Mesh into)
    {
        int v = mesh.VertexCount;
        if (_positions.Length < v) _positions = new Vector3[v];
        bool normals = !mesh.Normals.IsEmpty;
        if (normals && _normals.Length < v) _normals = new Vector3[v];
        Skinning.Apply(mesh, skin, bones, _positions, normals ? _normals : default);
        into.Clear();
        into.SetVertices(_positions.AsSpan(0, v));
        if (normals) into.SetNormals(_normals.AsSpan(0, v));
        if (!mesh.Uv.IsEmpty) into.SetUv(0, mesh.Uv);
        if (!mesh.Uv1.IsEmpty) into.SetUv(1, mesh.Uv1);
        if (!mesh.Colors.IsEmpty) into.SetColors(mesh.Colors);
        into.SetTriangles(mesh.Triangles);
        into.RecalculateBounds();
    }

    internal override void Emit(DrawListBuilder b, ScenePass pass, ref SceneDrawItem item)
    {
        var mesh = Mesh!;
        item.Mesh = mesh;
        if (!mesh.IsSkinned)
        {
            item.Model = Transform.LocalToWorld;
            return;
        }
        item.BoneCount = UpdateSkin(mesh);
        item.Skin = _skin;
        item.Model = Matrix4x4.Identity;
    }
}
