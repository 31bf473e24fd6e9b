using Orvantis.Engine.Gui;
using Orvantis.Engine.Media;

namespace Orvantis.Client;

/// <summary>An immediate-mode window: its key, title, place and state.</summary>
public sealed class ЕвОкно
{
    public string ключ = "";
    public string заголовок = "";
    public Rect место;
    public bool открыто;
    public bool свёрнуто;
    public Action<ЕвОкно>? тело;
}

/// <summary>A style of the immediate-mode interface: text size, colour and alignment.</summary>
public sealed class ГуиСтиль
{
    public float размер = 14;
    public Color цвет = new(0.82f, 0.88f, 0.95f);
    public bool жирный;
    public bool поЦентру;
}

// The immediate-mode window manager and its styles. Until the immediate-mode toolkit takes
// over, labels, boxes and the message line are drawn straight through the engine's 2D drawing.
public partial class Клиент
{
    public readonly Dictionary<string, ЕвОкно> евОкна = new();
    public ГуиСтиль стСтрока = new();
    public ГуиСтиль стЗаголовок = new() { размер = 18, жирный = true };

    /// <summary>GUI units per screen pixel.</summary>
    public float ГУИ => 1f;

    public float ЭкранШ => Host.Backend.ScreenWidth / ГУИ;
    public float ЭкранВ => Host.Backend.ScreenHeight / ГУИ;

    /// <summary>Whether an immediate-mode window is open and not collapsed.</summary>
    public bool ОкноОткрыто(string key) => евОкна.TryGetValue(key, out var о) && о.открыто && !о.свёрнуто;

    public bool ImguiUnderPointer() => false;

    public void ГуиМасштаб() => Host.Backend.Draw.Transform = System.Numerics.Matrix3x2.CreateScale(ГУИ);

    public void Стили() { }

    /// <summary>Registers a window, or gives an existing one its body anew; it keeps its place and state.</summary>
    public ЕвОкно Окно(string key, string title, Rect place, Action<ЕвОкно> body)
    {
        if (!евОкна.TryGetValue(key, out var о))
            евОкна[key] = о = new ЕвОкно { ключ = key, заголовок = title, место = place };
        о.тело = body;
        return о;
    }

    public void РисоватьОкна() { }

    public void РисоватьЭск() { }

    public void РисоватьТултип() { }

    public void ImguiMenuDraw() { }

    private static bool Перерисовка => GuiEvent.Current?.Type == GuiEventType.Repaint;

    public void ГуиМетка(Rect r, string text, ГуиСтиль style)
    {
        if (!Перерисовка || шрифт == null || text.Length == 0) return;
        var font = style.жирный ? шрифтЖирный ?? шрифт : шрифт;
        var size = font.Measure(text, style.размер);
        float x = style.поЦентру ? r.X + (r.Width - size.X) / 2 : r.X;
        Host.Backend.Draw.Text(font, text, new(x, r.Y + (r.Height - size.Y) / 2), style.размер, style.цвет);
    }

    public void ГуиКоробка(Rect r, string text, Color back, Color fore, float size, bool bold)
    {
        if (!Перерисовка) return;
        Host.Backend.Draw.Rect(r, back);
        ГуиМетка(r, text, new ГуиСтиль { размер = size, цвет = fore, жирный = bold, поЦентру = true });
    }

    /// <summary>A one-line window with centred text (the message line).</summary>
    public void ГуиСтрока(int id, Rect frame, Rect inner, string text, Color colour)
    {
        if (!Перерисовка) return;
        Host.Backend.Draw.Rect(frame, new Color(0.039f, 0.071f, 0.125f, 0.94f));
        var r = new Rect(frame.X + inner.X, frame.Y + inner.Y, inner.Width, inner.Height);
        ГуиМетка(r, text, new ГуиСтиль { размер = 14, цвет = colour, поЦентру = true });
    }
}
