using Orvantis.Engine.Media;
using Raylib_cs;

namespace Orvantis.Engine.Backend.Raylib;

/// <summary>The GPU copy of an engine texture; released when the texture is destroyed.</summary>
internal sealed class GpuTexture(uint id, int version) : IDisposable
{
    public uint Id { get; private set; } = id;
    public int Version { get; set; } = version;

    public void Dispose()
    {
        if (Id == 0) return;
        Rlgl.UnloadTexture(Id);
        Id = 0;
    }
}

internal static unsafe class RaylibTextures
{
    /// <summary>The most anisotropy the window's renderer is given; set when the window opens, before any upload.</summary>
    public static int AnisotropyCeiling { get; set; } = Scene.TextureSettings.MaxAnisotropy;

    /// <summary>The GPU id of a texture, uploading it first when it is new or changed.</summary>
    public static uint Id(Texture? t)
    {
        if (t == null || !t.IsAlive) return Rlgl.GetTextureIdDefault();
        if (t.BackendHandle is GpuTexture gpu && gpu.Version == t.Version && gpu.Id != 0) return gpu.Id;
        fixed (byte* data = t.Pixels)
        {
            if (t.BackendHandle is GpuTexture old && old.Id != 0)
            {
                // Rows go up as stored: GL's first row is t = 0, which is where our bottom row belongs.
                Rlgl.UpdateTexture(old.Id, 0, 0, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, data);
                old.Version = t.Version;
                gpu = old;
            }
            else
            {
                uint id = Rlgl.LoadTexture(data, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                gpu = new GpuTexture(id, t.Version);
                t.BackendHandle = gpu;
            }
        }
        if (t.Mipmaps)
        {
            int levels = 1;
            Rlgl.GenTextureMipmaps(gpu.Id, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, &levels);
        }
        Parameters(gpu.Id, t);
        return gpu.Id;
    }

    private static void Parameters(uint id, Texture t)
    {
        int mag = t.Filter == FilterMode.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        int min = t.Filter switch
        {
            FilterMode.Point => Rlgl.TEXTURE_FILTER_NEAREST,
            FilterMode.Trilinear when t.Mipmaps => Rlgl.TEXTURE_FILTER_MIP_LINEAR,
            FilterMode.Bilinear when t.Mipmaps => Rlgl.TEXTURE_FILTER_LINEAR_MIP_NEAREST,
            _ => Rlgl.TEXTURE_FILTER_LINEAR,
        };
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, mag);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, min);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, Wrap(t.WrapU));
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, Wrap(t.WrapV));
        int aniso = Scene.TextureSettings.EffectiveAnisotropy(t, AnisotropyCeiling);
        if (aniso > 1) Rlgl.TextureParameters(id, Rlgl.TEXTURE_FILTER_ANISOTROPIC, aniso);
    }

    private static int Wrap(WrapMode w) => w switch
    {
        WrapMode.Repeat => Rlgl.TEXTURE_WRAP_REPEAT,
        WrapMode.Mirror => Rlgl.TEXTURE_WRAP_MIRROR_REPEAT,
        _ => Rlgl.TEXTURE_WRAP_CLAMP,
    };
}
