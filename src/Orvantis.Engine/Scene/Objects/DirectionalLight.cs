using Orvantis.Engine.Media;

namespace Orvantis.Engine.Scene;

public enum ShadowKind { None, Hard, Soft }

/// <summary>
/// Light from far away along the object's +z. The lit shaders take the first enabled one. Shadows
/// are kept as settings; no shadow map is drawn yet.
/// </summary>
public sealed class DirectionalLight : Component
{
    public bool Enabled { get; set; } = true;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public ShadowKind Shadows { get; set; } = ShadowKind.None;

    /// <summary>Light that reaches every side (linear), so unlit faces are not black.</summary>
    public Color Ambient { get; set; } = new(0.08f, 0.09f, 0.11f);

    protected internal override void OnAdded() => World.Register(this);

    protected internal override void OnRemoved() => World.Unregister(this);
}
