using Orvantis.Engine.Scene;

namespace Orvantis.Client;

/// <summary>The anti-aliasing a camera applies after drawing.</summary>
public enum GfxAntialiasing
{
    None,
    /// <summary>Fast approximate: cheap, a little soft.</summary>
    Fxaa,
    /// <summary>Subpixel morphological: sharper, dearer.</summary>
    Smaa,
}

/// <summary>
/// A camera's share of the graphics settings. The drawing library has no per-camera pipeline, so
/// the settings are kept here for the hangar and the effects to read when they draw.
/// </summary>
public sealed class GfxCamera
{
    public GfxCamera(Camera camera, bool isSpace)
    {
        Camera = camera;
        IsSpace = isSpace;
    }

    public Camera Camera { get; }

    /// <summary>The client's main space camera: it keeps its own post-processing switch.</summary>
    public bool IsSpace { get; }

    public bool Shadows { get; set; } = true;
    public bool PostProcessing { get; set; }
    public GfxAntialiasing Antialiasing { get; set; }
}

/// <summary>
/// Everything the graphics settings decided, in one place: what was asked of the window and the
/// frame loop, and what each camera was given. Live values (the engine's frame rate, vsync and
/// frame interval) are read from the engine itself, so this never disagrees with it.
/// </summary>
public sealed class GfxState
{
    private readonly Клиент _client;

    internal GfxState(Клиент client) => _client = client;

    /// <summary>The quality last applied: "low", "medium" or "high".</summary>
    public string Quality { get; internal set; } = "";

    /// <summary>The share of the window's resolution the scene is drawn at, as the backend took it.</summary>
    public float RenderScale => _client.Host.Backend.RenderScale;

    /// <summary>Samples the quality asks for (4 or 1); a window takes them when it is made, at the next start.</summary>
    public int MsaaWanted { get; internal set; } = 1;

    /// <summary>Samples the window was made with (0 or 1 both mean none).</summary>
    public int MsaaWindow => _client.Host.Backend.MsaaSamples;

    public int TargetFrameRate => _client.Host.TargetFrameRate;
    public int VsyncCount => _client.Host.Backend.VsyncCount;
    public int RenderFrameInterval => _client.Host.RenderFrameInterval;
    public bool BatterySaver { get; internal set; }

    /// <summary>Every camera the settings were last applied to.</summary>
    public IReadOnlyCollection<GfxCamera> Cameras => _client.gfxCameras.Values;

    /// <summary>A camera's settings, or null before they were first applied to it.</summary>
    public GfxCamera? For(Camera camera) => _client.gfxCameras.GetValueOrDefault(camera);
}
