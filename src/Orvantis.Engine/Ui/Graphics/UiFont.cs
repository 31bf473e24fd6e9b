using Orvantis.Engine.Media;

namespace Orvantis.Engine.Ui;

/// <summary>
/// The faces a text draws with: regular and bold (a bold text falls back to the regular face
/// drawn twice, a pixel apart). Italic is the regular or bold face slanted.
/// </summary>
public sealed class UiFont
{
    private static UiFont? _default;
    private static bool _defaultLooked;

    public UiFont(FontFace regular, FontFace? bold = null)
    {
        Regular = regular;
        Bold = bold;
    }

    public FontFace Regular { get; }
    public FontFace? Bold { get; }

    public FontFace Face(bool bold) => bold && Bold != null ? Bold : Regular;

    /// <summary>Loads a regular face and, when present beside it, its bold face (name + "-Bold").</summary>
    public static UiFont Load(string regularPath, string? boldPath = null)
    {
        boldPath ??= Path.Combine(Path.GetDirectoryName(regularPath) ?? "", Path.GetFileNameWithoutExtension(regularPath) + "-Bold" + Path.GetExtension(regularPath));
        var regular = new FontFace(File.ReadAllBytes(regularPath), name: Path.GetFileNameWithoutExtension(regularPath));
        var bold = File.Exists(boldPath) ? new FontFace(File.ReadAllBytes(boldPath), name: Path.GetFileNameWithoutExtension(boldPath)) : null;
        return new UiFont(regular, bold);
    }

    /// <summary>
    /// The built-in font: the packaged DejaVu Sans beside the program (Resources/Fonts), else the
    /// system's copy; null when neither exists (texts then draw nothing).
    /// </summary>
    public static UiFont? Default
    {
        get
        {
            if (_defaultLooked) return _default;
            _defaultLooked = true;
            string[] places =
            [
                Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts", "DejaVuSans.ttf"),
                "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
            ];
            foreach (var p in places)
            {
                if (!File.Exists(p)) continue;
                try { return _default = Load(p); }
                catch (Exception e) { App.Log.Warn($"шрифт {p} не читается: {e.Message}"); }
            }
            return null;
        }
    }
}
