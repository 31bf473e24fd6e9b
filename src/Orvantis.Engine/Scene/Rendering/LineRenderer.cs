using System.Numerics;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Scene;

/// <summary>
/// A ribbon between two points that turns its face to the camera, its width and colour going from
/// the start's to the end's. The material's texture runs across the width (v) and along the
/// length (u), so a 1-pixel-wide ribbon picture shades the beam from edge to edge.
/// </summary>
public sealed class LineRenderer : Renderer
{
    public Vector3 Start { get; set; }
    public Vector3 End { get; set; }

    /// <summary>Points are in world space (true) or in the object's space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    public void SetPositions(Vector3 start, Vector3 end)
    {
        Start = start;
        End = end;
    }

    public override RendererKind Kind => RendererKind.Line;

    public override Bounds WorldBounds
    {
        get
        {
            var (a, b) = WorldPoints();
            var box = Bounds.FromMinMax(Vector3.Min(a, b), Vector3.Max(a, b));
            box.Expand(MathF.Max(StartWidth, EndWidth));
            return box;
        }
    }

    protected override Material DefaultMaterial => DefaultMaterials.Line;

    internal override bool HasContent => true;

    internal override Vector3 SortPoint
    {
        get
        {
            var (a, b) = WorldPoints();
            return (a + b) / 2;
        }
    }

    internal override Color DrawColor => StartColor;

    private (Vector3, Vector3) WorldPoints() =>
        UseWorldSpace ? (Start, End) : (Transform.TransformPoint(Start), Transform.TransformPoint(End));

    internal override void Emit(DrawListBuilder b, ScenePass pass, ref SceneDrawItem item)
    {
        var (a, e) = WorldPoints();
        var along = e - a;
        if (along.LengthSquared() < 1e-12f) return;
        var view = pass.Orthographic ? pass.CameraForward : (a + e) / 2 - pass.CameraPosition;
        var side = Vector3.Cross(view, along);
        if (side.LengthSquared() < 1e-12f) side = Vector3.Cross(pass.CameraUp, along);
        if (side.LengthSquared() < 1e-12f) return;
        side = Vector3.Normalize(side);
        var n = -Vector3.Normalize(view);
        // A tapered quad split into two triangles bends the texture's middle off the centre line;
        // a few pieces along the length, each split at the centre line, keep it straight.
        const int pieces = 4;
        for (int i = 0; i < pieces; i++)
        {
            float t0 = (float)i / pieces, t1 = (float)(i + 1) / pieces;
            var c0 = a + along * t0;
            var c1 = a + along * t1;
            var s0 = side * ((StartWidth + (EndWidth - StartWidth) * t0) / 2);
            var s1 = side * ((StartWidth + (EndWidth - StartWidth) * t1) / 2);
            var col0 = Color.Lerp(StartColor, EndColor, t0);
            var col1 = Color.Lerp(StartColor, EndColor, t1);
            b.Quad(c0 - s0, c0, c1, c1 - s1, new Vector2(t0, 0f), new Vector2(t0, 0.5f), new Vector2(t1, 0.5f), new Vector2(t1, 0f),
                col0, col0, col1, col1, n);
            b.Quad(c0, c0 + s0, c1 + s1, c1, new Vector2(t0, 0.5f), new Vector2(t0, 1f), new Vector2(t1, 1f), new Vector2(t1, 0.5f),
                col0, col0, col1, col1, n);
        }
    }
}

/// <summary>A mesh drawn with a material; shadow flags are kept for when shadows are drawn.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    public override RendererKind Kind => RendererKind.Mesh;

    /// <summary>The mesh's bounds (as last computed or set) carried into world space.</summary>
    public override Bounds WorldBounds =>
        Mesh == null ? new Bounds(Transform.Position, Vector3.Zero) : Mesh.Bounds.Transformed(Transform.LocalToWorld);

    protected override Material DefaultMaterial => DefaultMaterials.Lit;

    internal override bool HasContent => Mesh is { IndexCount: > 0 };

    internal override Vector3 SortPoint => WorldBounds.Center;

    internal override Color DrawColor => Material.HasVector("_Color") ? Material.Color : Color.White;

    internal override void Emit(DrawListBuilder b, ScenePass pass, ref SceneDrawItem item)
    {
        item.Mesh = Mesh;
        item.Model = Transform.LocalToWorld;
    }
}
