using Raylib_cs;

namespace Orvantis.Engine.Media;

public sealed class ImageDecodeException(string message) : Exception(message);

/// <summary>
/// PNG and JPEG decoding and encoding on the CPU (raylib's image code, which needs no window).
/// An undecodable file is a clear failure, never a blank picture.
/// </summary>
public static unsafe class ImageCodec
{
    public static ImageRgba Decode(ReadOnlySpan<byte> bytes)
    {
        string? type = Sniff(bytes);
        if (type == null) throw new ImageDecodeException("не картинка: ни PNG, ни JPEG");
        Image img;
        fixed (byte* data = bytes)
        fixed (byte* ext = System.Text.Encoding.ASCII.GetBytes(type + "\0"))
            img = Raylib.LoadImageFromMemory((sbyte*)ext, data, bytes.Length);
        if (img.Data == null || img.Width <= 0 || img.Height <= 0)
            throw new ImageDecodeException($"картинка {type} не читается");
        return Take(img);
    }

    /// <summary>
    /// Copies a raylib image out as RGBA, turned upside down first when <paramref name="flipRows"/>, and
    /// unloads it whatever happens: the image is spent after this.
    /// </summary>
    internal static ImageRgba Take(Image img, bool flipRows = false)
    {
        try
        {
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(&img, PixelFormat.UncompressedR8G8B8A8);
            if (flipRows) Raylib.ImageFlipVertical(&img);
            var result = new ImageRgba(img.Width, img.Height);
            new ReadOnlySpan<byte>(img.Data, result.Pixels.Length).CopyTo(result.Pixels);
            return result;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    public static bool TryDecode(ReadOnlySpan<byte> bytes, out ImageRgba? image, out string error)
    {
        try
        {
            image = Decode(bytes);
            error = "";
            return true;
        }
        catch (ImageDecodeException e)
        {
            image = null;
            error = e.Message;
            return false;
        }
    }

    public static byte[] EncodePng(ImageRgba image) => Encode(image, ".png", PixelFormat.UncompressedR8G8B8A8);

    /// <summary>PNG without alpha (RGB, 8 bits a channel), as screenshots are written.</summary>
    public static byte[] EncodePngRgb(ImageRgba image) => Encode(image, ".png", PixelFormat.UncompressedR8G8B8);

    public static byte[] EncodeJpeg(ImageRgba image) => Encode(image, ".jpg", PixelFormat.UncompressedR8G8B8);

    private static byte[] Encode(ImageRgba image, string type, PixelFormat format)
    {
        var copy = Raylib.GenImageColor(image.Width, image.Height, new Raylib_cs.Color(0, 0, 0, 0));
        try
        {
            new ReadOnlySpan<byte>(image.Pixels).CopyTo(new Span<byte>(copy.Data, image.Pixels.Length));
            if (format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(&copy, format);
            int size = 0;
            byte* data;
            fixed (byte* ext = System.Text.Encoding.ASCII.GetBytes(type + "\0"))
                data = Raylib.ExportImageToMemory(copy, (sbyte*)ext, &size);
            if (data == null || size <= 0) throw new InvalidOperationException($"не удалось закодировать {type}");
            try { return new ReadOnlySpan<byte>(data, size).ToArray(); }
            finally { Raylib.MemFree(data); }
        }
        finally
        {
            Raylib.UnloadImage(copy);
        }
    }

    private static string? Sniff(ReadOnlySpan<byte> b)
    {
        if (b.Length >= 8 && b[0] == 0x89 && b[1] == 'P' && b[2] == 'N' && b[3] == 'G') return ".png";
        if (b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF) return ".jpg";
        return null;
    }
}
