using Orvantis.Engine.Media;

namespace Orvantis.Client;

// The font of scene labels and of the windows: the bundled font with Cyrillic and the symbols.
public partial class Клиент
{
    public FontFace? шрифт;
    public FontFace? шрифтЖирный;

    // The bundled faces as constants: the start reads them off the main thread before the class's tables exist.
    private const string FONT_FILE = "Fonts/DejaVuSans.ttf", FONT_FACE = "DejaVuSans";
    private const string FONT_BOLD_FILE = "Fonts/DejaVuSans-Bold.ttf", FONT_BOLD_FACE = "DejaVuSans-Bold";

    private void ШрифтЗагрузить()
    {
        шрифт = Загрузить(FONT_FILE, FONT_FACE);
        шрифтЖирный = Загрузить(FONT_BOLD_FILE, FONT_BOLD_FACE) ?? шрифт;
        GlyphsDrawnRegister();
    }

    private FontFace? Загрузить(string name, string face)
    {
        byte[]? bytes = Host.Resources.TryReadBytes(name);
        if (bytes == null) return null;
        try { return new FontFace(bytes, name: face); }
        catch (InvalidDataException) { return null; }
    }
}
