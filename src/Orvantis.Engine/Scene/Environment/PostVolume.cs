namespace Orvantis.Engine.Scene;

public enum ToneMapping { None, Aces }

/// <summary>Bloom of bright parts: how strong, how far it spreads (0..1) and from what brightness.</summary>
public sealed class BloomSettings
{
    public bool Active { get; set; }
    public float Intensity { get; set; }
    public float Scatter { get; set; } = 0.7f;
    public float Threshold { get; set; } = 1;
}

/// <summary>What a post-processing volume asks of the picture of the cameras that take post-processing.</summary>
public sealed class PostProfile
{
    public BloomSettings Bloom { get; } = new();
    public ToneMapping ToneMapping { get; set; }
    /// <summary>Exposure in stops, applied before tone mapping.</summary>
    public float PostExposure { get; set; }

    /// <summary>The linear factor of <see cref="PostExposure"/>.</summary>
    public float ExposureScale => MathF.Pow(2, PostExposure);
}

/// <summary>
/// A post-processing volume. A global one applies to every camera with <see cref="Camera.PostProcessing"/>; the
/// last added active one wins. A camera that also draws in high dynamic range gets the whole chain (bloom, exposure,
/// tone) from the window backend; drawn straight (a headless frame, no floating-point pictures), the hall programs
/// take the exposure and ACES themselves from <c>_HallExposure</c> (x = exposure scale, y = 1 with tone mapping).
/// </summary>
public sealed class PostVolume : Component
{
    public bool Global { get; set; } = true;
    public PostProfile? Profile { get; set; }

    protected internal override void OnAdded() => World.Register(this);

    protected internal override void OnRemoved() => World.Unregister(this);
}

/// <summary>
/// A reflection probe of a box around its object, rendered only when asked. The renderer has no cube targets: a
/// render keeps the request (<see cref="Renders"/>) and the hall programs reflect the hall's own sky and ground.
/// </summary>
public sealed class ReflectionProbe : Component
{
    public int Resolution { get; set; } = 128;
    public bool Hdr { get; set; } = true;
    public System.Numerics.Vector3 Size { get; set; } = new(10);
    public bool BoxProjection { get; set; }
    public int Renders { get; private set; }

    public void Render() => Renders++;
}
