using System.Numerics;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Scene;

public enum CameraClear { SolidColor, DepthOnly, Nothing }

/// <summary>
/// A view of the scene: orthographic (with <see cref="OrthographicSize"/> the half height in world
/// units) or perspective. Looks along its object's +z. Screen points are pixels with the origin at
/// the top left, as everywhere in the engine; <see cref="Viewport"/> is a fraction of the screen,
/// also from the top left.
/// </summary>
public sealed class Camera : Component
{
    public bool Enabled { get; set; } = true;
    public bool Orthographic { get; set; } = true;
    public float OrthographicSize { get; set; } = 5;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60;

    /// <summary>Near and far planes: 0.1 and 2000, so the scene plane 1000 away stays well inside.</summary>
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 2000f;

    public CameraClear Clear { get; set; } = CameraClear.SolidColor;
    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Cameras draw lowest depth first; later ones draw over.</summary>
    public float Depth { get; set; }

    /// <summary>Bits of <see cref="SceneObject.Layer"/> this camera draws.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Whether spots that cast shadows draw their shadow maps for this camera (the graphics setting turns it off).</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>Whether the picture may be drawn in high dynamic range: with <see cref="PostProcessing"/>, into a floating-point picture that the volume's chain finishes.</summary>
    public bool Hdr { get; set; }

    /// <summary>Whether the global post-processing volume applies to this camera.</summary>
    public bool PostProcessing { get; set; }

    /// <summary>Marks the main camera that <see cref="SceneWorld.MainCamera"/> finds.</summary>
    public bool IsMain { get; set; }

    /// <summary>An off-screen picture drawn into by <see cref="Render"/>; the frame's drawing skips disabled cameras, so a
    /// camera kept for pictures stays switched off.</summary>
    public RenderTarget? Target { get; set; }

    /// <summary>Draws this camera once into <see cref="Target"/>, now; a failure of the renderer is thrown to the caller.</summary>
    public void Render()
    {
        if (Target is null) throw new InvalidOperationException($"камера {Object.Name}: не во что рисовать");
        World.RenderInto(this, Target);
    }

    /// <summary>The part of the screen drawn into, as fractions (0..1) from the top left.</summary>
    public Rect Viewport { get; set; } = new(0, 0, 1, 1);

    /// <summary>The viewport in screen pixels.</summary>
    public Rect PixelRect
    {
        get
        {
            var (w, h) = Target is { } t ? (t.Width, t.Height) : World.Screen();
            var v = Viewport;
            return new Rect(v.X * w, v.Y * h, v.Width * w, v.Height * h);
        }
    }

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height > 0 ? r.Width / r.Height : 1f;
        }
    }

    public Vector3 Position => Transform.Position;
    public Vector3 Right => Transform.Right;
    public Vector3 Up => Transform.Up;
    public Vector3 Forward => Transform.Forward;

    /// <summary>World → camera space (x right, y up, z forward), scale ignored.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = SceneMath.Trs(Transform.Position, Transform.Rotation, Vector3.One);
            return SceneMath.Inverse(world);
        }
    }

    /// <summary>Camera space → clip space with GL's depth range (−1 near, 1 far); row vectors.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        float n = NearClip, f = MathF.Max(FarClip, NearClip + 1e-3f);
        if (Orthographic)
        {
            float s = MathF.Max(OrthographicSize, 1e-6f);
            return new Matrix4x4(
                1f / (s * aspect), 0, 0, 0,
                0, 1f / s, 0, 0,
                0, 0, 2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        float c = 1f / MathF.Tan(FieldOfView * SceneMath.Deg2Rad / 2);
        return new Matrix4x4(
            c / aspect, 0, 0, 0,
            0, c, 0, 0,
            0, 0, (f + n) / (f - n), 1,
            0, 0, -2f * f * n / (f - n), 0);
    }

    public Matrix4x4 ViewProjection => ViewMatrix * ProjectionMatrix(Aspect);

    /// <summary>A world point → screen pixels (top-left origin); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewProjection);
        var view = Vector3.Transform(world, ViewMatrix);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        var r = PixelRect;
        float x = r.X + (clip.X / w + 1) / 2 * r.Width;
        float y = r.Y + (1 - clip.Y / w) / 2 * r.Height;
        return new Vector3(x, y, view.Z);
    }

    /// <summary>The ray from the near plane through a screen point (pixels, top-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var r = PixelRect;
        float nx = r.Width > 0 ? (screen.X - r.X) / r.Width * 2 - 1 : 0;
        float ny = r.Height > 0 ? 1 - (screen.Y - r.Y) / r.Height * 2 : 0;
        var rot = Transform.Rotation;
        var pos = Transform.Position;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        float aspect = Aspect;
        if (Orthographic)
        {
            float s = OrthographicSize;
            return new Ray(pos + right * (nx * s * aspect) + up * (ny * s) + fwd * NearClip, fwd);
        }
        float t = MathF.Tan(FieldOfView * SceneMath.Deg2Rad / 2);
        var dir = Vector3.Normalize(fwd + right * (nx * t * aspect) + up * (ny * t));
        return new Ray(pos + dir * (NearClip / Vector3.Dot(dir, fwd)), dir);
    }

    /// <summary>The ray through a point of the viewport given as fractions: (0, 0) its bottom left, (1, 1) its top right.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var r = PixelRect;
        return ScreenPointToRay(new Vector2(r.X + viewport.X * r.Width, r.Y + (1 - viewport.Y) * r.Height));
    }

    /// <summary>A screen point (pixels) at distance <c>screen.Z</c> in front of the camera → world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        float along = Vector3.Dot(ray.Direction, Forward);
        float start = Vector3.Dot(ray.Origin - Position, Forward);
        return ray.GetPoint((screen.Z - start) / (along == 0 ? 1 : along));
    }

    protected internal override void OnAdded() => World.Register(this);

    protected internal override void OnRemoved() => World.Unregister(this);
}
