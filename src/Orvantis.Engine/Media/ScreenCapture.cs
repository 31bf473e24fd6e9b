using Orvantis.Engine.Backend;

namespace Orvantis.Engine.Media;

/// <summary>Writes the finished frame to a file. Call it from a step waiting for the end of the frame.</summary>
public static class ScreenCapture
{
    /// <summary>Saves the screen as PNG (RGB, no alpha) or, for a .jpg/.jpeg path, as JPEG; creates the folder.</summary>
    public static void Save(IBackend backend, string path)
    {
        var image = backend.ReadScreen();
        string ext = Path.GetExtension(path).ToLowerInvariant();
        byte[] bytes = ext is ".jpg" or ".jpeg" ? ImageCodec.EncodeJpeg(image) : ImageCodec.EncodePngRgb(image);
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string temp = path + ".part";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }
}
