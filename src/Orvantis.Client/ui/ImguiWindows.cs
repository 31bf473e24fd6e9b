using System.Numerics;
using Orvantis.Engine.Gui;
using Orvantis.Engine.Media;

namespace Orvantis.Client;

// The immediate-mode windows of the space view: their registry, their places in the preference
// store, the GUI scale and the screen measured in GUI units.
public partial class Клиент
{
    /// <summary>One immediate-mode window: its number, key, title, place and state.</summary>
    public sealed class ЕвОкно
    {
        public int ид;
        public string ключ = "";
        public string заголовок = "";
        public Rect р;
        public bool открыто;
        public bool свёрнуто;
        public Action<ЕвОкно>? тело;
        public Vector2 прокрутка;
        public bool тянемУгол;
        public bool тянемКрайП;
        public bool тянемКрайН;
    }

    /// <summary>The screen height a phone's GUI is laid out for; taller phones scale up.</summary>
    public const float ГУИ_ВЫСОТА = 740;

    /// <summary>The registry, in registration order.</summary>
    public readonly OrderedDictionary<string, ЕвОкно> окна = new();

    /// <summary>The last window number given; registered windows take 101 upwards.</summary>
    public int счётчикОкон = 100;

    /// <summary>Windows that make sense only in space: hidden while docked.</summary>
    public static readonly HashSet<string> ОКНА_КОСМОСА = ["цель", "дроны"];

    // The preference suffixes of a window; the last two are the Cyrillic с and о.
    private static readonly string[] СУФФИКСЫ_ОКНА = ["_x", "_y", "_w", "_h", "_с", "_о"];

    /// <summary>GUI units to screen pixels: phones taller than the reference height scale up.</summary>
    public float ГУИ => Phone ? MathF.Max(1, Host.Backend.ScreenHeight / ГУИ_ВЫСОТА) : 1f;

    public float ЭкранШ => Host.Backend.ScreenWidth / ГУИ;
    public float ЭкранВ => Host.Backend.ScreenHeight / ГУИ;

    /// <summary>The pointer in GUI units, origin top-left.</summary>
    public Vector2 УказательГУИ => Host.Input.MousePosition / ГУИ;

    /// <summary>The first step of every GUI pass: everything after it is in GUI units.</summary>
    public void ГуиМасштаб()
    {
        if (GuiContext.Current != null) Imgui.Scale = ГУИ;
    }

    /// <summary>Whether an immediate-mode window is registered, open and not collapsed.</summary>
    public bool ОкноОткрыто(string key) => окна.TryGetValue(key, out var о) && о.открыто && !о.свёрнуто;

    /// <summary>
    /// Registers a window from its stored place and state (else the start rectangle and the default),
    /// or, when the key is known, only gives it the body anew.
    /// </summary>
    public ЕвОкно Окно(string key, string title, Rect start, Action<ЕвОкно>? body, bool поУмолчанию = false)
    {
        if (окна.TryGetValue(key, out var known))
        {
            known.тело = body;
            return known;
        }
        var prefs = Host.Prefs;
        string stem = "окно_" + key;
        var о = new ЕвОкно
        {
            ид = НовыйНомерОкна(),
            ключ = key,
            заголовок = title,
            тело = body,
            р = new Rect(prefs.GetFloat(stem + "_x", start.X), prefs.GetFloat(stem + "_y", start.Y),
                prefs.GetFloat(stem + "_w", start.Width), prefs.GetFloat(stem + "_h", start.Height)),
            свёрнуто = prefs.GetInt(stem + "_с", 0) == 1,
            открыто = prefs.GetInt(stem + "_о", поУмолчанию ? 1 : 0) == 1,
        };
        окна[key] = о;
        return о;
    }

    // Numbers the client's own fixed windows use; registered windows step over them, so that even
    // after many resets no window shares a number with the menu, the tip or the message line.
    private static readonly HashSet<int> НОМЕРА_ЗАНЯТЫ = [UPDATE_WINDOW, IMGUI_TIP_WINDOW, IMGUI_MENU_WINDOW, IMGUI_ESCAPE_WINDOW, MESSAGE_LINE_WINDOW, SPACE_MENU_WINDOW, SPACE_SUBMENU_WINDOW];

    private int НовыйНомерОкна()
    {
        do счётчикОкон++;
        while (НОМЕРА_ЗАНЯТЫ.Contains(счётчикОкон));
        return счётчикОкон;
    }

    /// <summary>Flips a window open or closed; opening also un-collapses it.</summary>
    public void ПереключитьОкно(string key)
    {
        if (!окна.TryGetValue(key, out var о)) return;
        if (!о.открыто) о.свёрнуто = false;
        о.открыто = !о.открыто;
        ЗапомнитьОкно(о);
    }

    /// <summary>Writes the window's place, size and state to the preference store.</summary>
    public void ЗапомнитьОкно(ЕвОкно о)
    {
        var prefs = Host.Prefs;
        string stem = "окно_" + о.ключ;
        prefs.SetFloat(stem + "_x", о.р.X);
        prefs.SetFloat(stem + "_y", о.р.Y);
        prefs.SetFloat(stem + "_w", о.р.Width);
        prefs.SetFloat(stem + "_h", о.р.Height);
        prefs.SetInt(stem + "_с", о.свёрнуто ? 1 : 0);
        prefs.SetInt(stem + "_о", о.открыто ? 1 : 0);
    }

    /// <summary>Forgets every registered window: stored places go, and the next pass registers them anew.</summary>
    private void ОкнаСбросить()
    {
        foreach (var о in окна.Values)
            foreach (string suffix in СУФФИКСЫ_ОКНА)
                Host.Prefs.DeleteKey("окно_" + о.ключ + suffix);
        окна.Clear();
        _функцииОкон.Clear();
    }

    /// <summary>A rectangle fitted onto the screen below the top strip.</summary>
    public Rect WindowOnScreen(Rect r)
    {
        float w = MathF.Min(r.Width, ЭкранШ);
        float h = MathF.Min(r.Height, ЭкранВ - 44);
        return new Rect(Зажать(r.X, 0, ЭкранШ - w), Зажать(r.Y, 44, ЭкранВ - h), w, h);
    }

    /// <summary>Raises a value below the floor to it, else lowers one above the ceiling to it (the floor wins when they cross).</summary>
    private static float Зажать(float v, float lo, float hi) => v < lo ? lo : v > hi ? hi : v;

    private static bool Перерисовка => GuiEvent.Current?.Type == GuiEventType.Repaint;
}
