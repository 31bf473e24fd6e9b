using Raylib_cs;

namespace Orvantis.Engine.Media;

public sealed class ImageDecodeException(string message) : Exception(message);

/// <summary>
/// PNG and JPEG decoding and encoding on the CPU (raylib's image code, which needs no window, and
/// our own JPEG writer: raylib writes JPEG only to files, at a quality of its own). An undecodable
/// file is a clear failure, never a blank picture.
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

    /// <summary>Baseline JPEG at a quality of 1 (smallest) to 100 (best); alpha is dropped.</summary>
    public static byte[] EncodeJpeg(ImageRgba image, int quality = 90) => JpegEncoder.Encode(image, quality);

    /// <summary>
    /// The width and height a PNG or JPEG file states, read from its header without decoding the
    /// picture; false for anything else or a header cut short.
    /// </summary>
    public static bool TryReadSize(ReadOnlySpan<byte> bytes, out int width, out int height)
    {
        width = height = 0;
        string? type = Sniff(bytes);
        if (type == ".png")
        {
            // The signature, then the first chunk: length, "IHDR", width, height (big-endian).
            if (bytes.Length < 24 || !bytes.Slice(12, 4).SequenceEqual("IHDR"u8)) return false;
            width = BigEndian32(bytes[16..]);
            height = BigEndian32(bytes[20..]);
            return width > 0 && height > 0;
        }
        if (type != ".jpg") return false;
        int i = 2;
        while (i + 3 < bytes.Length)
        {
            if (bytes[i] != 0xFF) return false;
            byte marker = bytes[i + 1];
            if (marker == 0xFF) { i++; continue; }
            if (marker is 0x01 or >= 0xD0 and <= 0xD8) { i += 2; continue; }
            if (marker is 0xD9 or 0xDA) return false;
            int length = bytes[i + 2] << 8 | bytes[i + 3];
            // Frame headers: every SOF marker but the Huffman (C4), arithmetic-table (CC) and reserved (C8) ones.
            if (marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC))
            {
                if (i + 9 > bytes.Length) return false;
                height = bytes[i + 5] << 8 | bytes[i + 6];
                width = bytes[i + 7] << 8 | bytes[i + 8];
                return width > 0 && height > 0;
            }
            if (length < 2) return false;
            i += 2 + length;
        }
        return false;
    }

    private static int BigEndian32(ReadOnlySpan<byte> b)
    {
        long v = (long)b[0] << 24 | (long)b[1] << 16 | (long)b[2] << 8 | b[3];
        return v > int.MaxValue ? 0 : (int)v;
    }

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
