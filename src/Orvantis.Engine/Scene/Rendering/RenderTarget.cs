namespace Orvantis.Engine.Scene;

/// <summary>
/// An off-screen picture a camera draws into instead of the screen (see <see cref="Camera.Target"/> and
/// <see cref="Camera.Render"/>): RGBA, 8 bits a channel, cleared by the camera, with a depth buffer. After a
/// render <see cref="Pixels"/> holds what was drawn, bottom row first like <see cref="Media.Texture"/>, alpha kept
/// (premultiplied by the blending). Samples above 1 ask for a smoothed picture: the window backend draws it at
/// twice the side and filters it down, since its targets are single-sampled.
/// </summary>
public sealed class RenderTarget
{
    private static readonly List<RenderTarget> Pool = new();

    public RenderTarget(int width, int height, int depthBits = 24, int samples = 1)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        DepthBits = depthBits;
        Samples = Math.Max(1, samples);
        Pixels = new byte[Width * Height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public int DepthBits { get; }
    public int Samples { get; }

    /// <summary>Colour space of the stored values: sRGB (as everything drawn to the screen).</summary>
    public bool Srgb { get; init; } = true;

    /// <summary>RGBA bytes of the last render, bottom row first.</summary>
    public byte[] Pixels { get; }

    /// <summary>The backend's GPU object, if it made one.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>A target of these settings from the pool of temporary ones, made when none is free.</summary>
    public static RenderTarget GetTemporary(int width, int height, int depthBits = 24, int samples = 1)
    {
        lock (Pool)
            for (int i = 0; i < Pool.Count; i++)
            {
                var t = Pool[i];
                if (t.Width != Math.Max(1, width) || t.Height != Math.Max(1, height) || t.DepthBits != depthBits || t.Samples != Math.Max(1, samples)) continue;
                Pool.RemoveAt(i);
                return t;
            }
        return new RenderTarget(width, height, depthBits, samples);
    }

    /// <summary>Gives a temporary target back; the pool keeps a few of the latest.</summary>
    public static void ReleaseTemporary(RenderTarget target)
    {
        lock (Pool)
        {
            if (Pool.Contains(target)) return;
            Pool.Add(target);
            if (Pool.Count > 4) Pool.RemoveAt(0);
        }
    }
}
