using Orvantis.Engine.Media;

namespace Orvantis.IconArt;

/// <summary>
/// A small colour painter for the packaged icons: shapes given as signed distances on a 64-unit
/// design grid (origin top-left, y down, negative inside), each painted over the ones before
/// with a one-pixel soft edge at any output size.
/// </summary>
public sealed class ArtCanvas
{
    public const float Grid = 64f;

    private readonly float[] _rgba;

    public ArtCanvas(int size)
    {
        Size = size;
        _rgba = new float[size * size * 4];
    }

    public int Size { get; }

    /// <summary>Paints a shape with a colour that may vary over the design grid.</summary>
    public void Paint(Func<float, float, float> shape, Func<float, float, Color> colour)
    {
        float scale = Size / Grid;
        for (int row = 0; row < Size; row++)
            for (int col = 0; col < Size; col++)
            {
                float x = (col + 0.5f) / scale, y = (row + 0.5f) / scale;
                float coverage = Math.Clamp(0.5f - shape(x, y) * scale, 0f, 1f);
                if (coverage <= 0f) continue;
                Color c = colour(x, y);
                Over((row * Size + col) * 4, c with { A = c.A * coverage });
            }
    }

    public void Paint(Func<float, float, float> shape, Color colour) => Paint(shape, (_, _) => colour);

    private void Over(int o, Color c)
    {
        float a = c.A, below = _rgba[o + 3] * (1f - a), outA = a + below;
        if (outA <= 0f) return;
        _rgba[o] = (c.R * a + _rgba[o] * below) / outA;
        _rgba[o + 1] = (c.G * a + _rgba[o + 1] * below) / outA;
        _rgba[o + 2] = (c.B * a + _rgba[o + 2] * below) / outA;
        _rgba[o + 3] = outA;
    }

    public ImageRgba ToImage()
    {
        var image = new ImageRgba(Size, Size);
        for (int k = 0; k < _rgba.Length; k++)
            image.Pixels[k] = (byte)Math.Clamp(MathF.Round(_rgba[k] * 255f), 0f, 255f);
        return image;
    }

    public void SavePng(string path) => File.WriteAllBytes(path, ImageCodec.EncodePng(ToImage()));
}
