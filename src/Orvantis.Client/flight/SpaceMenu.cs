using System.Numerics;
using Orvantis.Engine.Gui;
using Orvantis.Engine.Media;

namespace Orvantis.Client;

// The space context menu: a box of actions for one object, with a side box of distances for
// orbit, keep-distance and warp. Its rows are worked out again on every pass from the snapshot,
// so they always match the object's distance; both boxes are windows of their own in front of
// the other windows, and their frames keep the pointer's clicks from reaching space.
public partial class Клиент
{
    public const int SPACE_MENU_WINDOW = 994, SPACE_SUBMENU_WINDOW = 993;
    public const float SPACE_MENU_W = 208, SPACE_MENU_ROW = 24, SPACE_SUBMENU_W = 126;
    public const float DOCK_NEAR_KM = 8, APPROACH_KM = 150;

    /// <summary>One row: a plain entry, or a distance entry with its table and branch.</summary>
    public readonly record struct ПунктМеню(string Подпись, Action Действие, float[]? Таблица = null, string? Ветка = null);

    /// <summary>Key of the object whose menu is open; "" when closed.</summary>
    public string менюКлюч = "";

    /// <summary>Pointer position (GUI units) when the menu was opened.</summary>
    public Vector2 менюПоз;

    /// <summary>The open distance branch: "орбита", "держать", "варп" or "".</summary>
    public string менюВетка = "";

    /// <summary>The main box and the distance box as drawn in the last pass (GUI units); zero size when none.</summary>
    public Rect менюРамка, менюПодРамка;

    /// <summary>The rows of the last pass, in order.</summary>
    public readonly List<ПунктМеню> менюПункты = new();

    private ЧтоНаМесте _менюЧей;
    private string _менюЗаголовок = "";
    private int _менюПодИндекс = -1;
    private GuiWindowFunction? _менюТело, _подменюТело;
    private long _менюОткрытВКадр = -1;
    private readonly Dictionary<float, string> _подписиКм = new();

    public void ОткрытьМеню(string key)
    {
        менюКлюч = key;
        менюВетка = "";
        менюПоз = УказательГУИ;
        _менюЧей = НаМесте(key);
        _менюОткрытВКадр = Host.Time.FrameCount;
    }

    public void РисоватьМеню()
    {
        if (менюКлюч.Length == 0 || GuiContext.Current == null) return;
        string key = менюКлюч;
        if (НайтиОбъект(key) is not { } found || (ПоИндексу(key) && НаМесте(key) != _менюЧей))
        {
            менюКлюч = "";
            return;
        }
        Стили();
        double d = ДистКм(key, found.Entry);
        ПунктыМеню(key, found.Kind, found.Entry, d);
        int n = менюПункты.Count;
        float h = SPACE_MENU_ROW * n + 30;
        float x = MathF.Min(менюПоз.X, ЭкранШ - SPACE_MENU_W - 8), y = MathF.Min(менюПоз.Y, ЭкранВ - h - 8);
        менюРамка = new Rect(x, y, SPACE_MENU_W, h);
        _менюЗаголовок = ИмяОбъекта(found.Kind, found.Entry) + " · " + Расст(d);
        var e = GuiEvent.Current;

        // Hovering a distance row opens its branch; other rows leave it as it is.
        if (e != null)
            for (int i = 0; i < n; i++)
                if (менюПункты[i].Таблица != null && СтрокаМеню(i).Contains(e.MousePosition)) менюВетка = менюПункты[i].Ветка!;

        менюПодРамка = default;
        _менюПодИндекс = -1;
        if (менюВетка.Length > 0)
            for (int i = 0; i < n; i++)
                if (менюПункты[i].Ветка == менюВетка)
                {
                    _менюПодИндекс = i;
                    float sx = ЭкранШ < x + SPACE_MENU_W + 130 ? x - 128 : x + SPACE_MENU_W - 2;
                    менюПодРамка = new Rect(sx, y + 28 + SPACE_MENU_ROW * i, SPACE_SUBMENU_W, SPACE_MENU_ROW * менюПункты[i].Таблица!.Length + 6);
                    break;
                }
        if (e != null && !менюРамка.Contains(e.MousePosition) && !менюПодРамка.Contains(e.MousePosition)) менюВетка = "";
        // The press that opened the menu is not one outside it, even where the box was pushed off the pointer.
        if (e is { Type: GuiEventType.MouseDown } && _менюОткрытВКадр != Host.Time.FrameCount && !менюРамка.Contains(e.MousePosition) && !менюПодРамка.Contains(e.MousePosition))
        {
            менюКлюч = "";
            return;
        }

        _менюТело ??= _ => ТелоМенюКосмоса();
        Imgui.Window(SPACE_MENU_WINDOW, менюРамка, _менюТело, GuiContent.None, стОкно);
        Imgui.BringWindowToFront(SPACE_MENU_WINDOW);
        if (_менюПодИндекс < 0 || менюКлюч.Length == 0) return;
        _подменюТело ??= _ => ТелоПодменю();
        Imgui.Window(SPACE_SUBMENU_WINDOW, менюПодРамка, _подменюТело, GuiContent.None, стОкно);
        Imgui.BringWindowToFront(SPACE_SUBMENU_WINDOW);
    }

    /// <summary>Row i of the main box, in GUI units.</summary>
    private Rect СтрокаМеню(int i) => new(менюРамка.X + 4, менюРамка.Y + 28 + SPACE_MENU_ROW * i, 200, 22);

    private void ТелоМенюКосмоса()
    {
        Imgui.Label(new Rect(8, 4, 192, 20), _менюЗаголовок, стЗаголовок);
        for (int i = 0; i < менюПункты.Count; i++)
        {
            var row = new Rect(4, 28 + SPACE_MENU_ROW * i, 200, 22);
            var item = менюПункты[i];
            if (TrainingLit("текст:" + item.Подпись)) TrainingGlow(row);
            if (!Imgui.Button(row, item.Подпись, стСтрока)) continue;
            менюКлюч = "";
            item.Действие();
            return;
        }
    }

    private void ТелоПодменю()
    {
        if (_менюПодИндекс < 0 || _менюПодИндекс >= менюПункты.Count) return;
        var table = менюПункты[_менюПодИндекс].Таблица!;
        string branch = менюВетка;
        for (int j = 0; j < table.Length; j++)
        {
            float km = table[j];
            if (!_подписиКм.TryGetValue(km, out string? label))
                _подписиКм[km] = label = km == 0 ? "вплотную" : string.Format(RU, "{0:0.#} км", km);
            if (!Imgui.Button(new Rect(4, 3 + SPACE_MENU_ROW * j, 118, 22), label, стСтрока)) continue;
            ВыбратьДистанцию(branch, km);
            return;
        }
    }

    /// <summary>A value of the distance box: remembered for the branch, then the order at that distance.</summary>
    private void ВыбратьДистанцию(string branch, float km)
    {
        string key = менюКлюч;
        Host.Prefs.SetFloat(KM_PREF + branch, km);
        bool point = key.StartsWith(POINT_KEY, StringComparison.Ordinal);
        string target = point ? key[POINT_KEY.Length..] : key;
        if (branch == "варп") Слать("warp", Приказы.Варп(point ? target : "", km));
        else Слать("order", Приказы.НаДистанции(branch == "держать" ? "держать" : "орбита", target, km));
        менюКлюч = "";
    }
}
