using System.Numerics;
using Orvantis.Engine.Gui;
using Orvantis.Engine.Media;

namespace Orvantis.Client;

// The immediate-mode popup menu: a small list window at the pointer with a title, action rows and
// text rows. It closes on a choice (before the action runs) and on a press anywhere outside it.
public partial class Клиент
{
    /// <summary>One row of the popup menu; without an action it is a line of text.</summary>
    public readonly struct ImguiItem(string text, Action? act, bool off, string? colour)
    {
        public readonly string text = text;
        public readonly Action? act = act;
        public readonly bool off = off;
        public readonly string? colour = colour;
    }

    public const int IMGUI_MENU_WINDOW = 997;
    public const float IMGUI_MENU_W = 208;
    public const float IMGUI_MENU_W_MOST = 460;
    public const float IMGUI_MENU_ROW = 24;

    public string imguiMenuTitle = "";

    /// <summary>Makes the open menu's rows, on every pass; the menu is open exactly while this is set.</summary>
    public Func<List<ImguiItem>>? imguiMenuItems;

    public Vector2 imguiMenuAt;
    public Rect imguiMenuRect;
    public readonly Dictionary<string, GuiStyle> imguiMenuColours = new();

    // The rows and their heights of the last pass, read by the one window function.
    private List<ImguiItem> _менюСтроки = new();
    private readonly List<float> _менюВысоты = new();
    private GuiWindowFunction? _менюФункция;

    /// <summary>Opens the menu at the pointer, replacing any open one.</summary>
    public void ImguiMenuOpen(string title, Func<List<ImguiItem>> items)
    {
        imguiMenuTitle = title;
        imguiMenuItems = items;
        imguiMenuAt = УказательГУИ;
    }

    public static ImguiItem MenuItem(string text, Action act, bool off = false, string? colour = null) => new(text, act, off, colour);

    public static ImguiItem MenuLine(string text) => new(text, null, false, null);

    /// <summary>The row style for a text colour: the plain row style, or a coloured copy kept for the colour.</summary>
    public GuiStyle ImguiMenuStyle(string? colour)
    {
        if (colour == null) return стСтрока;
        if (imguiMenuColours.TryGetValue(colour, out var s)) return s;
        s = new GuiStyle(стСтрока);
        ТекстВсех(s, UiHex(colour));
        imguiMenuColours[colour] = s;
        return s;
    }

    /// <summary>The open menu, kept on screen and in front of every window.</summary>
    public void ImguiMenuDraw()
    {
        if (imguiMenuItems == null || GuiContext.Current == null) return;
        Стили();
        var items = imguiMenuItems();
        float w = 0;
        foreach (var it in items) w = MathF.Max(w, стСтрока.CalcSize(it.text).X + 24);
        w = Math.Clamp(w, IMGUI_MENU_W, IMGUI_MENU_W_MOST);
        _менюВысоты.Clear();
        float h = 30;
        foreach (var it in items)
        {
            float rh = it.act != null ? IMGUI_MENU_ROW : стМелкий.CalcHeight(it.text, w - 16) + 4;
            _менюВысоты.Add(rh);
            h += rh;
        }
        float x = MathF.Min(imguiMenuAt.X, ЭкранШ - w - 8);
        float y = MathF.Max(MathF.Min(imguiMenuAt.Y, ЭкранВ - h - 8), 8);
        imguiMenuRect = new Rect(x, y, w, h);
        _менюСтроки = items;
        _менюФункция ??= _ => ТелоМеню();
        Imgui.Window(IMGUI_MENU_WINDOW, imguiMenuRect, _менюФункция, GuiContent.None, стОкно);
        Imgui.BringWindowToFront(IMGUI_MENU_WINDOW);
        // A press that no window took and that lies outside closes the menu.
        if (GuiEvent.Current is { Type: GuiEventType.MouseDown } e && !imguiMenuRect.Contains(e.MousePosition)) imguiMenuItems = null;
    }

    private void ТелоМеню()
    {
        var r = imguiMenuRect;
        var e = GuiEvent.Current!;
        // The menu is in front, so it sees every press first: one elsewhere closes it and goes on to
        // whatever lies there (a button of another window still gets it).
        if (e.Type == GuiEventType.MouseDown && !new Rect(0, 0, r.Width, r.Height).Contains(e.MousePosition))
        {
            imguiMenuItems = null;
            return;
        }
        Imgui.Label(new Rect(8, 4, r.Width - 16, 20), imguiMenuTitle, стЗаголовок);
        float top = 28;
        var rows = _менюСтроки;
        for (int i = 0; i < rows.Count && i < _менюВысоты.Count; i++)
        {
            var it = rows[i];
            float rh = _менюВысоты[i];
            if (it.act != null)
            {
                Imgui.Enabled = !it.off;
                bool pressed = Imgui.Button(new Rect(4, top, r.Width - 8, 22), it.text, ImguiMenuStyle(it.colour));
                Imgui.Enabled = true;
                if (pressed)
                {
                    imguiMenuItems = null;
                    it.act();
                    return;
                }
            }
            else
            {
                Imgui.Label(new Rect(8, top, r.Width - 16, rh), it.text, стМелкий);
            }
            top += rh;
        }
    }
}
