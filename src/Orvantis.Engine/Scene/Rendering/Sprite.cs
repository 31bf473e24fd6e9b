using System.Numerics;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Scene;

/// <summary>
/// A picture for a sprite renderer: part of a texture (pixels, counted from the texture's bottom
/// left), a pivot (fractions of the rect; the centre by default) and how many pixels make one unit.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect? rect = null, Vector2? pivot = null, float pixelsPerUnit = 100, string name = "")
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        if (pixelsPerUnit <= 0) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        PixelsPerUnit = pixelsPerUnit;
        Name = string.IsNullOrEmpty(name) ? texture.Name : name;
        // Every part is fixed at birth, and each ship, rock and bar reads these twice a frame.
        UvRect = new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);
        var size = Size;
        var min = -Pivot * size;
        LocalRect = (min, min + size);
    }

    public Texture Texture { get; }
    public Rect Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public string Name { get; }

    /// <summary>The whole texture, centred, one unit wide (generated pictures).</summary>
    public static Sprite UnitWide(Texture t, string name = "") => new(t, null, null, t.Width, name);

    /// <summary>The whole texture, centred, one unit high (art).</summary>
    public static Sprite UnitHigh(Texture t, string name = "") => new(t, null, null, t.Height, name);

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>The rect as texture coordinates (v up).</summary>
    public Rect UvRect { get; }

    /// <summary>Corners in the renderer's space: min and max.</summary>
    internal (Vector2 Min, Vector2 Max) LocalRect { get; }
}

/// <summary>A textured quad facing along the object's −z, drawn from both sides (a banking ship turns it about y).</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;

    public override RendererKind Kind => RendererKind.Sprite;

    public override Bounds WorldBounds
    {
        get
        {
            if (Sprite == null) return new Bounds(Transform.Position, Vector3.Zero);
            var (min, max) = Sprite.LocalRect;
            return Bounds.FromMinMax(new Vector3(min, 0), new Vector3(max, 0)).Transformed(Transform.LocalToWorld);
        }
    }

    protected override Material DefaultMaterial => DefaultMaterials.Sprite;

    internal override bool HasContent => Sprite != null && Sprite.Texture.IsAlive;

    internal override Texture? MainTexture => Sprite?.Texture;

    internal override Color DrawColor => Color;

    internal override void Emit(DrawListBuilder b, ScenePass pass, ref SceneDrawItem item)
    {
        var s = Sprite!;
        var (min, max) = s.LocalRect;
        var m = Transform.LocalToWorld;
        var uv = s.UvRect;
        var n = -Vector3.Normalize(new Vector3(m.M31, m.M32, m.M33));
        // Bottom-left, bottom-right, top-right, top-left: clockwise as seen from the front (−z).
        b.Quad(
            Vector3.Transform(new Vector3(min.X, min.Y, 0), m), Vector3.Transform(new Vector3(min.X, max.Y, 0), m),
            Vector3.Transform(new Vector3(max.X, max.Y, 0), m), Vector3.Transform(new Vector3(max.X, min.Y, 0), m),
            new Vector2(uv.X, uv.Y), new Vector2(uv.X, uv.YMax), new Vector2(uv.XMax, uv.YMax), new Vector2(uv.XMax, uv.Y),
            Color, float.IsNaN(n.X) ? -Vector3.UnitZ : n);
    }
}
