using System.Numerics;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Scene;

/// <summary>
/// Something the cameras draw. Every renderer has an on/off switch, a sorting order (transparent
/// renderers draw in rising order, then back to front), a material (shared; the kind's default
/// when none is set) and optional per-renderer property overrides.
/// </summary>
public abstract class Renderer : Component
{
    private Material? _material;
    private PropertyBlock? _block;

    public bool Enabled { get; set; } = true;
    public int SortingOrder { get; set; }

    /// <summary>Shadow settings are kept for the lit materials; no shadow map is drawn yet.</summary>
    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;

    public Material Material
    {
        get => _material ?? DefaultMaterial;
        set => _material = value;
    }

    public abstract RendererKind Kind { get; }

    /// <summary>The box around what it draws, in world space.</summary>
    public abstract Bounds WorldBounds { get; }

    /// <summary>Enabled, on an active object and not destroyed.</summary>
    public bool IsVisible => Enabled && !IsDestroyed && Object.ActiveInHierarchy;

    public bool HasPropertyBlock => _block != null;

    /// <summary>Takes a copy of the overrides (null removes them), so one block may be filled and given to many renderers.</summary>
    public void SetPropertyBlock(PropertyBlock? block)
    {
        if (block == null)
        {
            _block = null;
            return;
        }
        (_block ??= new PropertyBlock()).CopyFrom(block);
    }

    /// <summary>Copies this renderer's overrides into <paramref name="into"/> (emptied when there are none).</summary>
    public void GetPropertyBlock(PropertyBlock into)
    {
        if (_block == null) into.Clear();
        else into.CopyFrom(_block);
    }

    internal PropertyBlock? Block => _block;
    internal int Slot = -1;
    internal long Serial;

    protected abstract Material DefaultMaterial { get; }

    /// <summary>Whether there is anything to draw (a sprite, a mesh, live particles, text).</summary>
    internal abstract bool HasContent { get; }

    /// <summary>Where the renderer sits for back-to-front sorting.</summary>
    internal virtual Vector3 SortPoint => Transform.Position;

    internal virtual Texture? MainTexture => Material.MainTexture;

    /// <summary>Called for each pass that draws the renderer, before its texture and geometry are read.</summary>
    internal virtual void Prepare(ScenePass pass) { }

    internal virtual Color DrawColor => Color.White;

    /// <summary>Appends this renderer's geometry (or names its mesh) for one camera.</summary>
    internal abstract void Emit(DrawListBuilder b, ScenePass pass, ref SceneDrawItem item);

    protected internal override void OnAdded() => World.Register(this);

    protected internal override void OnRemoved() => World.Unregister(this);
}
