using System.Numerics;
using System.Runtime.InteropServices;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Scene;

public enum RendererKind { Sprite, Line, Particles, Text, Mesh }

/// <summary>One vertex of the frame's geometry, in world space, as the GPU reads it (44 bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct SceneVertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public Vector2 Uv;
    public Vector2 Uv1;
    public byte R, G, B, A;

    public const int Size = 44;

    public void SetColor(Color c)
    {
        R = c.R8; G = c.G8; B = c.B8; A = c.A8;
    }

    /// <summary>Fills the whole vertex: a vertex reused from an earlier frame keeps nothing of it, channel 1 included.</summary>
    public void Set(Vector3 position, Vector2 uv, Color color, Vector3 normal)
    {
        Position = position;
        Normal = normal;
        Uv = uv;
        Uv1 = default;
        SetColor(color);
    }
}

/// <summary>
/// One renderer's share of a camera's frame, in draw order: its state (material, blend, depth),
/// and either a run of triangles in the pass's vertex stream or a mesh with its world matrix.
/// </summary>
public struct SceneDrawItem
{
    public Renderer Renderer;
    public RendererKind Kind;
    public Material Material;
    public PropertyBlock? Block;
    public Texture? MainTexture;
    public Color Color;
    public int SortingOrder;
    public int Queue;
    public SceneBlend Blend;
    /// <summary>GL destination factor chosen by the material's <c>_Dst</c>, or −1 for the shader's own.</summary>
    public int DstFactor;
    public bool DepthWrite;
    public bool CullBack;
    /// <summary>Distance in front of the camera along its view, used for sorting.</summary>
    public float Depth;
    public int VertexStart;
    public int VertexCount;
    public Mesh? Mesh;
    public Matrix4x4 Model;
    /// <summary>
    /// A skinned mesh's matrices (world space, <see cref="Model"/> is then the identity): one per
    /// bone, then one more, the renderer's own placement, for vertices whose bone is out of range.
    /// Null for everything else.
    /// </summary>
    public Matrix4x4[]? Skin;
    public int BoneCount;

    public readonly string ObjectName => Renderer.Object.Name;
}

/// <summary>What one camera draws in one frame: its view, the light, and the items in order.</summary>
public sealed class ScenePass
{
    internal SceneDrawItem[] ItemArray = new SceneDrawItem[64];
    internal SceneVertex[] VertexArray = new SceneVertex[1024];
    internal int ItemCount;
    internal int VertexCount;

    public Camera Camera { get; internal set; } = null!;
    public Matrix4x4 View { get; internal set; }
    public Matrix4x4 Projection { get; internal set; }
    public Matrix4x4 ViewProjection { get; internal set; }
    public Vector3 CameraPosition { get; internal set; }
    public Vector3 CameraRight { get; internal set; }
    public Vector3 CameraUp { get; internal set; }
    public Vector3 CameraForward { get; internal set; }
    public bool Orthographic { get; internal set; }
    public Rect PixelRect { get; internal set; }
    public int ScreenWidth { get; internal set; }
    public int ScreenHeight { get; internal set; }
    /// <summary>Picture pixels per screen pixel: below 1 when the scene is drawn smaller and stretched (a render scale).</summary>
    public float PictureScale { get; internal set; } = 1;
    public CameraClear Clear { get; internal set; }
    public Color ClearColor { get; internal set; }
    /// <summary>
    /// The post-processing this pass asks for, or none: a camera in high dynamic range that takes post-processing and
    /// clears to its own colour, under a global volume. A backend that can keep floating-point pictures draws the pass
    /// into one and applies bloom, exposure and tone mapping last; others let the programs tone-map as they draw.
    /// </summary>
    public PostProfile? Post { get; internal set; }

    /// <summary>Unit vector towards the light (the light shines along its object's +z).</summary>
    public Vector3 LightDirection { get; internal set; }
    /// <summary>Linear light colour times intensity; black without a light.</summary>
    public Vector3 LightColor { get; internal set; }
    public Vector3 Ambient { get; internal set; }
    public float Time { get; internal set; }

    /// <summary>How many point and spot lights a pass hands its programs at most.</summary>
    public const int MaxLamps = 16;
    internal readonly PassLamp[] LampArray = new PassLamp[MaxLamps];
    internal int LampCount;

    /// <summary>How many spots of a pass cast shadows at most (each draws a depth map first).</summary>
    public const int MaxShadows = 2;

    /// <summary>The point and spot lights of the layers this camera sees.</summary>
    public ReadOnlySpan<PassLamp> Lamps => LampArray.AsSpan(0, LampCount);

    public ReadOnlySpan<SceneDrawItem> Items => ItemArray.AsSpan(0, ItemCount);
    public ReadOnlySpan<SceneVertex> Vertices => VertexArray.AsSpan(0, VertexCount);

    /// <summary>A world point → screen pixels (top-left origin) through this pass's view.</summary>
    public Vector2 ToScreen(Vector3 world)
    {
        var d = ToDevice(world, ViewProjection);
        return new Vector2(DeviceToScreenX(d.X), DeviceToScreenY(d.Y));
    }

    /// <summary>A world point → normalised device coordinates (x right, y up, −1..1 across the pass) through a view-projection.</summary>
    internal static Vector4 ToDevice(Vector3 world, in Matrix4x4 viewProjection)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), viewProjection);
        // An orthographic view leaves w at exactly 1, and dividing by 1 changes nothing: skip the division.
        if (clip.W == 1) return clip;
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return clip / w;
    }

    // Both rise (x) or fall (y) with their argument, so the extremes of many points can be mapped alone.
    internal float DeviceToScreenX(float x) => PixelRect.X + (x + 1) / 2 * PixelRect.Width;

    internal float DeviceToScreenY(float y) => PixelRect.Y + (1 - y) / 2 * PixelRect.Height;
}
