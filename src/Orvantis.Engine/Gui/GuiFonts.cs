using Orvantis.Engine.Media;

namespace Orvantis.Engine.Gui;

/// <summary>
/// The bundled interface fonts for the default skin: "Resources/Fonts" beside the application, or,
/// when running from the source tree (tools, tests), the client's resource folder. Each call makes
/// a new face, since a face's glyph atlases belong to the thread that draws with it.
/// </summary>
public static class GuiFonts
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    private static readonly Lazy<byte[]> RegularBytes = new(() => Read(RegularFile));
    private static readonly Lazy<byte[]?> BoldBytes = new(() => TryRead(BoldFile));

    public static FontFace Regular() => new(RegularBytes.Value, name: "DejaVuSans");

    /// <summary>The bold face, or the regular one when the bold file is missing.</summary>
    public static FontFace Bold() => BoldBytes.Value is { } b ? new FontFace(b, name: "DejaVuSans-Bold") : Regular();

    /// <summary>The folder the fonts were found in, or null.</summary>
    public static string? Folder() => Candidates().FirstOrDefault(d => File.Exists(Path.Combine(d, RegularFile)));

    private static byte[] Read(string file) =>
        TryRead(file) ?? throw new FileNotFoundException($"шрифт {file} не найден (Resources/Fonts)", file);

    private static byte[]? TryRead(string file)
    {
        foreach (string dir in Candidates())
        {
            string path = Path.Combine(dir, file);
            if (File.Exists(path)) return File.ReadAllBytes(path);
        }
        return null;
    }

    private static IEnumerable<string> Candidates()
    {
        yield return Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts");
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string dir = Path.Combine(d.FullName, "src", "Orvantis.Client", "Resources", "Fonts");
            if (Directory.Exists(dir)) yield return dir;
        }
    }
}
