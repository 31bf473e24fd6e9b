using System.Runtime.CompilerServices;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Scene;

/// <summary>
/// Sampling settings that textures carry beyond filter and wrap: anisotropic filtering per
/// texture, and the rendering default that forces it on for every filtered texture.
/// </summary>
public static class TextureSettings
{
    private static readonly ConditionalWeakTable<Texture, StrongBox<int>> Levels = new();

    /// <summary>The level used for every filtered texture that asks for less (0 or 1: off).</summary>
    public static int ForcedAnisotropy { get; set; }

    /// <summary>Sets a texture's anisotropy (1 is off); takes effect at its next upload, which this schedules.</summary>
    public static void SetAnisotropy(Texture texture, int level)
    {
        Levels.AddOrUpdate(texture, new StrongBox<int>(Math.Clamp(level, 1, 16)));
        texture.Apply(texture.Mipmaps);
    }

    public static int GetAnisotropy(Texture texture) => Levels.TryGetValue(texture, out var b) ? b.Value : 1;

    /// <summary>The most a GPU filters anisotropically.</summary>
    public const int MaxAnisotropy = 16;

    /// <summary>
    /// The level the GPU side applies: the texture's own or the forced one, whichever is higher, and
    /// never above what the renderer is given (<paramref name="ceiling"/>); 1 for point filtering and
    /// for textures without mipmaps. Anisotropy only chooses among mip levels; on a texture without
    /// them some drivers still take several taps at 1:1 and blur small text and lines.
    /// </summary>
    public static int EffectiveAnisotropy(Texture texture, int ceiling = MaxAnisotropy) =>
        texture.Filter == FilterMode.Point || !texture.Mipmaps ? 1
        : Math.Clamp(Math.Max(GetAnisotropy(texture), ForcedAnisotropy), 1, Math.Max(1, ceiling));
}
