using Orvantis.Engine.Backend;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Engine.Tests.Scene;

public class TextureSettingsTests
{
    // The client forces 4 on every filtered texture and asks 8 of its art; a software renderer's
    // sampler grinds a thin footprint for minutes at any level above 1, so it gets none of either.
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true, FilterMode.Trilinear, 8, 1)]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true, FilterMode.Bilinear, 1, 1)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", true, FilterMode.Trilinear, 8, 8)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", true, FilterMode.Bilinear, 1, 4)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", true, FilterMode.Point, 8, 1)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false, FilterMode.Trilinear, 8, 1)]
    [InlineData("", true, FilterMode.Trilinear, 8, 8)]
    public void ATextureGetsItsAnisotropyUpToWhatTheRendererIsGiven(string renderer, bool mipmaps, FilterMode filter, int own, int applied)
    {
        int forced = TextureSettings.ForcedAnisotropy;
        TextureSettings.ForcedAnisotropy = 4;
        try
        {
            var t = new Texture(64, 64, "t", mipmaps) { Filter = filter };
            TextureSettings.SetAnisotropy(t, own);
            Assert.Equal(applied, TextureSettings.EffectiveAnisotropy(t, SoftwareRenderer.AnisotropyFor(renderer)));
        }
        finally
        {
            TextureSettings.ForcedAnisotropy = forced;
        }
    }
}
