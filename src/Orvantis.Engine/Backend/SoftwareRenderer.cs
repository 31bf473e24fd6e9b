namespace Orvantis.Engine.Backend;

/// <summary>
/// Whether the window's renderer draws on the CPU. Such a renderer pays for every multisample in
/// full, several times over for each pixel of every frame, so the window leaves multisampling off
/// there unless the player chose the quality that asks for it.
/// </summary>
public static class SoftwareRenderer
{
    // Mesa's CPU drivers, the one behind some virtual machines and remote desktops, and the
    // system's fallbacks when no GPU driver is installed.
    private static readonly string[] Names = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "basic render driver", "gdi generic"];

    public static bool Is(string? rendererName) =>
        !string.IsNullOrWhiteSpace(rendererName)
        && Names.Any(n => rendererName.Contains(n, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// The most anisotropic filtering a renderer is given: none on a software one. Mesa's CPU sampler
    /// walks every texel of a pixel's footprint with no cap, so a textured primitive seen thin or
    /// edge-on (an exhaust puff, an ember, a far ship) costs one 2×2 pixel block millions of taps:
    /// one rasteriser thread then grinds a single tile for seconds or minutes while the frame waits.
    /// </summary>
    public static int AnisotropyFor(string? rendererName) =>
        Is(rendererName) ? 1 : Scene.TextureSettings.MaxAnisotropy;
}
