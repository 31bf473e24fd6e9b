using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Json;

namespace Orvantis.Client;

// Field structures as windows: the bales in the hold and the pilot's structures ("build_field"), and
// one structure's store with moves both ways ("build_store"). Both are redrawn from the last answers
// at the end of every load; nothing polls them.
public partial class Клиент
{
    /// <summary>Below this width (canvas units) the rows stack their parts.</summary>
    public const float BUILD_NARROW = 560;

    /// <summary>Seconds between an accepted move and the reload: the store's sums settle on the server first.</summary>
    public const float BUILD_MOVE_WAIT_S = 1.2f;

    /// <summary>The last answer of <c>build/kinds</c>; null before the first.</summary>
    public JsonObject? buildKinds;

    /// <summary>The last answer of <c>build/mine</c>; null before the first.</summary>
    public JsonObject? buildMine;

    /// <summary>The last result line, shown in both windows until the next one or another store opens.</summary>
    public string buildSay = "";

    /// <summary>The structure shown in "build_store" and its kind (the title until its answer comes).</summary>
    public string buildStoreId = "", buildStoreKind = "";

    public void BuildWinMake()
    {
        float dp = UiDp(), w = Host.Backend.ScreenWidth / dp, h = Host.Backend.ScreenHeight / dp;
        // The same places on a phone: the shared feature place would fill its screen.
        UiWin("build_field", "Постройка в поле", new Vector2(150, 90), new Vector2(MathF.Min(560, w - 80), MathF.Min(520, h - 90)));
        UiWin("build_store", "склад постройки", new Vector2(190, 110), new Vector2(MathF.Min(520, w - 80), MathF.Min(520, h - 90)));
    }

    public void BuildFieldOpen() => Host.StartStep(BuildFieldLoad, "постройки");

    /// <summary>With no structure chosen (left open at the last exit) the store has nothing to show and closes again.</summary>
    public void BuildStoreShow()
    {
        if (buildStoreId == "")
        {
            UiShow("build_store", false);
            return;
        }
        Host.StartStep(BuildFieldLoad, "склад постройки");
    }

    public void BuildStoreOpen(string id, string kind)
    {
        buildStoreId = id;
        buildStoreKind = kind;
        buildSay = "";
        ShowUiWindow("build_store", true);
    }

    /// <summary>Loads both answers and redraws both windows; a missing answer keeps the previous one.</summary>
    public async Task BuildFieldLoad()
    {
        if (kinds == null && !kindsLoading) await LoadKinds();
        await Прочитать("build/kinds", a => buildKinds = a);
        await Прочитать("build/mine", a => buildMine = a);
        BuildFieldRender();
        BuildStoreRender();
    }

    public void BuildFieldRender()
    {
        if (!uiWindows.TryGetValue("build_field", out var w) || !w.Open) return;
        var body = w.body!;
        UiClear(body);
        UiLabel(body, "тюк собирается на станции · возится грузовой техникой", true, 12);
        if (buildSay != "") UiLabel(body, UiEscape(buildSay), false, 13);
        if (buildKinds == null)
        {
            UiLabel(body, "читаю постройки…", true, 13);
            return;
        }
        bool narrow = w.root!.SizeDelta.X < BUILD_NARROW;
        UiLabel(body, "— тюки в трюме —", true, 13, true);
        bool any = false;
        foreach (var k in Objects(buildKinds["kinds"]))
        {
            if (!(Dbl(k["bales"], 0) > 0)) continue;
            any = true;
            string kind = Т(k["тип"]);
            string info = $"{BuildNumber(k["bales"])} шт · раскладка {BuildNumber(k["минут"])} мин";
            BuildRow(body, kind, info, narrow, [("развернуть", () =>
            {
                UiShow("build_field", false);
                Host.StartStep(() => BuildPlaceStart(kind), "стройка: место");
            })]);
        }
        if (!any) BuildRow(body, "тюков нет", "соберите на станции (цех → «тюк»)", narrow, null);

        var mine = Objects(buildMine?["items"]).ToList();
        if (mine.Count == 0) return;
        UiLabel(body, "— мои постройки —", true, 13, true);
        double now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0;
        foreach (var s in mine)
        {
            string id = Т(s["ид"]), kind = Т(s["тип"]);
            string hangar = BuildHangarText(s["ангар"] as JsonObject);
            bool ready = now >= Dbl(s["готово_в"], 0);
            string info = !ready ? "раскладывается" : hangar != "" ? hangar : "стоит";
            if (s["запитано"] is JsonValue powered && powered.GetValueKind() == System.Text.Json.JsonValueKind.False)
                info += " · ⚡НЕТ ПИТАНИЯ";
            var acts = new List<(string, Action)>();
            if (ready)
            {
                if (BuildTrue(s["склад"]) || hangar != "")
                    acts.Add(("склад", () => BuildStoreOpen(id, kind)));
                acts.Add(("свернуть", () => Host.StartStep(() => BuildPack(id), "постройка: свернуть")));
            }
            BuildRow(body, kind + " · " + Т(s["тело"]), info, narrow, acts);
        }
    }

    public void BuildStoreRender()
    {
        if (!uiWindows.TryGetValue("build_store", out var w) || !w.Open) return;
        var body = w.body!;
        UiClear(body);
        var s = Objects(buildMine?["items"]).FirstOrDefault(x => Т(x["ид"]) == buildStoreId);
        w.title!.Value = s != null ? Т(s["тип"]) : buildStoreKind;
        if (s == null)
        {
            UiLabel(body, buildMine != null ? "постройки нет" : "читаю склад…", true, 13);
            return;
        }
        string where = Т(s["тело"]);
        if (where == "") where = Т(s["точка"]);
        UiLabel(body, UiEscape(where), true, 12);
        if (buildSay != "") UiLabel(body, UiEscape(buildSay), false, 13);
        bool narrow = w.root!.SizeDelta.X < BUILD_NARROW;
        bool refit = BuildTrue(s["refit"]) && Т(s["тело"]) == "";

        UiLabel(body, "— в ангаре —", true, 13, true);
        var hangar = BuildStock(s["ангар"] as JsonObject, false);
        if (hangar.Count == 0) UiLabel(body, "пусто", true, 13);
        foreach (var (what, amount) in hangar)
            BuildRow(body, what, BuildAmount(what, amount), narrow, BuildStoreActs(what, amount, false, refit));

        UiLabel(body, "— в трюме —", true, 13, true);
        var hold = BuildStock((срез?["pilot"] as JsonObject)?["cargo"] as JsonObject, true);
        if (hold.Count == 0) UiLabel(body, "пусто", true, 13);
        foreach (var (what, amount) in hold)
            BuildRow(body, what, BuildAmount(what, amount), narrow, BuildStoreActs(what, amount, true, refit));
    }

    private List<(string, Action)> BuildStoreActs(string what, double amount, bool toStore, bool refit)
    {
        var acts = new List<(string, Action)>();
        if (refit && BuildTrue((kinds?[what] as JsonObject)?["fits"]))
            acts.Add(("зафитить", () => Host.StartStep(() => BuildFit(what), "постройка: фит")));
        acts.Add((toStore ? "сложить" : "забрать", () => Host.StartStep(() => BuildMove(what, amount, toStore), "постройка: склад")));
        return acts;
    }

    /// <summary>An amount with its unit: pieces for what is counted by the piece, else kilograms to tenths.</summary>
    public string BuildAmount(string what, double x)
    {
        if (BuildTrue((kinds?[what] as JsonObject)?["by_piece"])) return x.ToString("0.##", INV) + " шт";
        return (Math.Round(x * 10, MidpointRounding.ToEven) / 10).ToString("0.#", INV) + " кг";
    }

    public async Task BuildPack(string id)
    {
        var answer = await BuildPost("build/pack", new JsonObject { ["ид"] = id });
        if (answer == null) return;
        buildSay = "в трюме: " + Т(answer["bale"]);
        await BuildFieldLoad();
    }

    public async Task BuildMove(string what, double kg, bool toStore)
    {
        var answer = await BuildPost("build/store", new JsonObject { ["id"] = buildStoreId, ["what"] = what, ["kg"] = kg, ["to_store"] = toStore });
        if (answer == null) return;
        buildSay = (toStore ? "сложено " : "забрано ") + BuildAmount(what, Dbl(answer["kg"], kg));
        BuildFieldRender();
        BuildStoreRender();
        await Step.Seconds(BUILD_MOVE_WAIT_S);
        await BuildFieldLoad();
    }

    public async Task BuildFit(string module)
    {
        var answer = await BuildPost("fit/install", new JsonObject { ["module"] = module });
        if (answer == null) return;
        buildSay = module + " → на корабль";
        await BuildFieldLoad();
    }

    /// <summary>Posts an order; a refusal is shown with the error sound and gives null.</summary>
    private async Task<JsonObject?> BuildPost(string path, JsonObject body)
    {
        var answer = new JsonObject();
        await UiCall(path, body, answer);
        if (BuildTrue(answer["ok"])) return answer;
        string why = answer["why"] is JsonValue ? Т(answer["why"]) : "";
        UiRefused(why != "" ? why : НЕ_ВЫШЛО);
        return null;
    }

    /// <summary>A structure's hangar as "name amount, …", the amounts as the server wrote them.</summary>
    private static string BuildHangarText(JsonObject? hangar) =>
        hangar == null ? "" : string.Join(", ", hangar.Select(p => p.Key + " " + BuildNumber(p.Value)));

    /// <summary>The entries of a stock, optionally only those above nothing, in the server's order.</summary>
    private static List<(string, double)> BuildStock(JsonObject? stock, bool positiveOnly) =>
        stock == null ? [] : stock.Select(p => (p.Key, Dbl(p.Value, 0))).Where(e => !positiveOnly || e.Item2 > 0).ToList();

    private static string BuildNumber(JsonNode? n) => n switch
    {
        null => "",
        JsonValue v when v.GetValueKind() == System.Text.Json.JsonValueKind.String => v.GetValue<string>(),
        _ => JsonText.Compact(n),
    };

    private static bool BuildTrue(JsonNode? v) => v is JsonValue b && b.GetValueKind() == System.Text.Json.JsonValueKind.True;
}
