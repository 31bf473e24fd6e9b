using System.Numerics;
using Orvantis.Engine.Gui;
using Orvantis.Engine.Media;

namespace Orvantis.Client;

// The escape menu, the hover tip, the bar of window bodies and the question whether the pointer
// is over immediate-mode GUI. The menu and the tip must cover the windows, so each is a window of
// its own brought to the front.
public partial class Клиент
{
    /// <summary>The escape menu's window (the dimmed screen with the menu box).</summary>
    public const int IMGUI_ESCAPE_WINDOW = 998;

    /// <summary>The hover tip's window.</summary>
    public const int IMGUI_TIP_WINDOW = 995;

    public string тултипКадра = "";

    private GuiWindowFunction? _эскФункция, _тултипФункция;

    /// <summary>The escape menu over a dimmed screen, while <see cref="эскОткрыт"/>.</summary>
    public void РисоватьЭск()
    {
        if (!эскОткрыт || GuiContext.Current == null) return;
        Стили();
        _эскФункция ??= _ => ТелоЭск();
        Imgui.Window(IMGUI_ESCAPE_WINDOW, new Rect(0, 0, ЭкранШ, ЭкранВ), _эскФункция, GuiContent.None, GuiStyle.None);
        Imgui.BringWindowToFront(IMGUI_ESCAPE_WINDOW);
    }

    private void ТелоЭск()
    {
        var colour = Imgui.Color;
        Imgui.Color = new Color(0, 0, 0, 0.55f);
        Imgui.DrawTexture(new Rect(0, 0, ЭкранШ, ЭкранВ), тексБелый);
        Imgui.Color = colour;
        var box = new Rect(ЭкранШ / 2 - 160, ЭкранВ / 2 - 150, 320, 300);
        Imgui.Box(box, GuiContent.None, стОкно);
        ImguiLayout.BeginArea(new Rect(box.X + 24, box.Y + 18, 272, 264));
        ImguiLayout.Label("Велентар", стЗаголовок);
        ImguiLayout.Space(10);
        if (КнопкаЭск("вернуться к игре")) эскОткрыт = false;
        if (КнопкаЭск(Host.Backend.IsFullscreen ? "оконный режим" : "полный экран")) Host.Backend.ToggleFullscreen();
        if (КнопкаЭск("окна по местам (сброс)"))
        {
            ОкнаСбросить();
            эскОткрыт = false;
        }
        if (КнопкаЭск("сменить пилота"))
        {
            SignOut();
            опораЕсть = false;
            эскОткрыт = false;
        }
        if (КнопкаЭск("выйти из игры")) Host.Quit();
        ImguiLayout.EndArea();
    }

    private bool КнопкаЭск(string text)
    {
        bool pressed = ImguiLayout.Button(text, стКнопка, ImguiLayout.Height(34));
        ImguiLayout.Space(4);
        return pressed;
    }

    /// <summary>Sets this pass's hover tip when the pointer lies in the rectangle (local units).</summary>
    public void Подсказать(Rect р, string текст)
    {
        if (GuiEvent.Current is { } e && р.Contains(e.MousePosition)) тултипКадра = текст;
    }

    /// <summary>
    /// The hover tip near the pointer, kept on screen. It is drawn only in the repaint, so the tip
    /// never takes the pointer from what lies under it; the repaint then clears it for the next pass.
    /// </summary>
    public void РисоватьТултип()
    {
        if (GuiContext.Current == null || GuiEvent.Current?.Type != GuiEventType.Repaint) return;
        if (тултипКадра.Length == 0) return;
        string text = тултипКадра;
        var size = стМелкий.CalcSize(text);
        var p = УказательГУИ;
        float x = MathF.Min(p.X + 14, ЭкранШ - size.X - 22);
        float y = MathF.Min(p.Y + 16, ЭкранВ - 40);
        _тултипФункция ??= _ =>
        {
            var s = стМелкий.CalcSize(_тултипТекст);
            Imgui.Box(new Rect(0, 0, s.X + 16, s.Y + 8), GuiContent.None, стОкно);
            Imgui.Label(new Rect(8, 4, s.X + 4, s.Y + 2), _тултипТекст, стМелкий);
        };
        _тултипТекст = text;
        Imgui.Window(IMGUI_TIP_WINDOW, new Rect(x, y, size.X + 16, size.Y + 8), _тултипФункция, GuiContent.None, GuiStyle.None);
        Imgui.BringWindowToFront(IMGUI_TIP_WINDOW);
        тултипКадра = "";
    }

    private string _тултипТекст = "";

    /// <summary>A bar: the rectangle in translucent black, then its left share in the colour.</summary>
    public void ГУИПолоса(Rect р, float доля, Color цвет)
    {
        if (GuiContext.Current == null) return;
        Imgui.Color = new Color(0, 0, 0, 0.6f);
        Imgui.DrawTexture(р, тексБелый ?? Texture.White);
        Imgui.Color = цвет;
        Imgui.DrawTexture(р with { Width = р.Width * Math.Clamp(доля, 0, 1) }, тексБелый ?? Texture.White);
        Imgui.Color = Color.White;
    }

    /// <summary>Whether the pointer is over immediate-mode GUI (the scene then leaves the input alone).</summary>
    public bool ImguiUnderPointer()
    {
        var p = УказательГУИ;
        if (менюКлюч != "" && (менюРамка.Contains(p) || менюПодРамка.Contains(p))) return true;
        if (imguiMenuItems != null && imguiMenuRect.Contains(p)) return true;
        foreach (var о in окна.Values)
            if (о.открыто && !о.свёрнуто && о.р.Contains(p)) return true;
        return p.Y < 76 || p.Y > ЭкранВ - 40;
    }
}
