using System.Text.Json.Nodes;
using Orvantis.Engine.Gui;
using Orvantis.Engine.Media;

namespace Orvantis.Client;

// The window "выбранная цель": what is selected, how far, a row of quick orders and its health;
// and the mining sequence the context menu's "копать" starts.
public partial class Клиент
{
    public static readonly Color TARGET_SHIELD = new(0.55f, 0.78f, 1, 1);
    public static readonly Color TARGET_ARMOUR = new(0.85f, 0.65f, 0.35f, 1);
    public static readonly Color TARGET_STRUCTURE = new(0.9f, 0.35f, 0.3f, 1);

    public void ТелоЦели(ЕвОкно о)
    {
        if (выбор == "")
        {
            ImguiLayout.Label("ничего не выбрано", стМелкий);
            return;
        }
        if (НайтиОбъект(выбор) is not { } found)
        {
            ImguiLayout.Label("объект пропал", стМелкий);
            return;
        }
        string sel = выбор;
        var (kind, o) = found;
        bool point = kind == KIND_POINT;
        string name = point ? sel[POINT_KEY.Length..] : "";
        float orbit = ДефолтКм("орбита", 5);
        var (title, line, orbitLabel) = ЦельТексты(sel, kind, o, orbit);
        ImguiLayout.Label(title, стЗаголовок);
        ImguiLayout.Label(line, стМелкий);
        ImguiLayout.Space(4);

        ImguiLayout.BeginHorizontal();
        var high = ImguiLayout.Height(28);
        if (!point && ImguiLayout.Button("прицел", стКнопка, high)) Слать("lock", Приказы.Ключ(sel));
        if (ImguiLayout.Button("подойти", стКнопка, high))
            Слать(point ? "fly" : "order", point ? Приказы.Точка(name) : Приказы.НаЦель("сближение", sel));
        if (ImguiLayout.Button(orbitLabel, стКнопка, high))
            Слать("order", Приказы.НаДистанции("орбита", point ? name : sel, orbit));
        // The context menu warps to 20 km by default; this button lands on the point unless told otherwise.
        if (point && ImguiLayout.Button("варп", стКнопка, high)) Слать("warp", Приказы.Варп(name, ДефолтКм("варп", 0)));
        if (ImguiLayout.Button("меню…", стКнопка, high)) ОткрытьМеню(sel);
        ImguiLayout.EndHorizontal();

        if (o["shield_share"] == null) return;
        ImguiLayout.Space(6);
        var wide = ImguiLayout.ExpandWidth(true);
        var r = ImguiLayout.GetRect(0, 9, null, wide);
        ГУИПолоса(r with { Height = 8 }, (float)Dbl(o["shield_share"], 0), TARGET_SHIELD);
        r = ImguiLayout.GetRect(0, 11, null, wide);
        ГУИПолоса(new Rect(r.X, r.Y + 2, r.Width, 8), (float)Dbl(o["armour_share"], 0), TARGET_ARMOUR);
        r = ImguiLayout.GetRect(0, 11, null, wide);
        ГУИПолоса(new Rect(r.X, r.Y + 2, r.Width, 8), (float)Dbl(o["structure_share"], 0), TARGET_STRUCTURE);
    }

    // The texts are made again only when the snapshot, the selection or the orbit changes: the
    // body runs in every GUI pass.
    private (int N, JsonObject? Snap, string Sel, float Orbit) _цельДля = (-1, null, "", 0);
    private (string Title, string Line, string Orbit) _цельТексты;

    private (string, string, string) ЦельТексты(string sel, string kind, JsonObject o, float orbit)
    {
        var key = (срезN, срез, sel, orbit);
        if (key.срезN == _цельДля.N && ReferenceEquals(key.срез, _цельДля.Snap) && ReferenceEquals(sel, _цельДля.Sel) && orbit == _цельДля.Orbit)
            return _цельТексты;
        _цельДля = key;
        string what = kind == KIND_POINT ? Т(o["category"]) : kind;
        return _цельТексты = (ИмяОбъекта(kind, o), what + " · " + Расст(ДистКм(sel, o)), string.Format(RU, "орбита {0:0.#}", orbit));
    }

    /// <summary>Lock, target, start the miners: all three go, each after the last has finished, whatever it answered.</summary>
    public async Task Копать(string key)
    {
        await Пост("lock", Приказы.Ключ(key));
        await Пост("target", Приказы.Ключ(key));
        await Пост("module", new JsonObject { ["key"] = MINING_FAMILY });
    }
}
