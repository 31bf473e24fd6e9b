namespace Orvantis.Engine.Media;

public enum FilterMode { Point, Bilinear, Trilinear }

public enum WrapMode { Clamp, Repeat, Mirror }

/// <summary>
/// An RGBA32 texture. The CPU copy is the source of truth: its first row is the picture's bottom
/// row (texture coordinates start at the bottom left). The backend uploads it to the GPU on first
/// use and again after each <see cref="Apply"/>; headless runs never leave the CPU.
/// </summary>
public sealed class Texture
{
    private static Texture? _white;
    private bool _destroyed;

    public Texture(int width, int height, string name = "", bool mipmaps = false)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        Width = width;
        Height = height;
        Name = name;
        Mipmaps = mipmaps;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public string Name { get; set; }
    public bool Mipmaps { get; }
    public FilterMode Filter { get; set; } = FilterMode.Bilinear;
    public WrapMode WrapU { get; set; } = WrapMode.Clamp;
    public WrapMode WrapV { get; set; } = WrapMode.Clamp;

    /// <summary>RGBA bytes, bottom row first. Write into it, then call <see cref="Apply"/>.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bumped by every <see cref="Apply"/>; the backend re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    /// <summary>Whether mipmaps should be rebuilt at the next upload.</summary>
    public bool RegenerateMipmaps { get; private set; }

    /// <summary>The backend's GPU object, if it made one.</summary>
    public object? BackendHandle { get; set; }

    public bool IsAlive => !_destroyed;

    /// <summary>The shared plain white 4 × 4 texture.</summary>
    public static Texture White
    {
        get
        {
            if (_white is { IsAlive: true }) return _white;
            var t = new Texture(4, 4, "white");
            Array.Fill(t.Pixels, (byte)255);
            t.Apply();
            return _white = t;
        }
    }

    /// <summary>Copies RGBA bytes (bottom row first) into the texture; the length must match.</summary>
    public void SetPixels(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != Pixels.Length) throw new ArgumentException("pixel data does not match the texture's size", nameof(rgba));
        rgba.CopyTo(Pixels);
    }

    /// <summary>Marks the CPU copy as changed so the GPU copy follows.</summary>
    public void Apply(bool updateMipmaps = false)
    {
        RegenerateMipmaps = updateMipmaps && Mipmaps;
        Version++;
    }

    /// <summary>Releases the texture; later uses see <see cref="IsAlive"/> false.</summary>
    public void Destroy()
    {
        if (_destroyed) return;
        _destroyed = true;
        (BackendHandle as IDisposable)?.Dispose();
        BackendHandle = null;
    }

    public override string ToString() => $"Texture '{Name}' {Width}x{Height}";
}
