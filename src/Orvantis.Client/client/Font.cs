using Orvantis.Engine.Media;

namespace Orvantis.Client;

// The font of scene labels and of the windows: the bundled font with Cyrillic and the symbols.
public partial class Клиент
{
    public FontFace? шрифт;
    public FontFace? шрифтЖирный;

    private void ШрифтЗагрузить()
    {
        шрифт = Загрузить("Fonts/DejaVuSans.ttf", "DejaVuSans");
        шрифтЖирный = Загрузить("Fonts/DejaVuSans-Bold.ttf", "DejaVuSans-Bold") ?? шрифт;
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
