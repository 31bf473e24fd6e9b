using System.Globalization;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;

namespace Orvantis.Client;

/// <summary>One overview tab: the categories it lists, or the places when it is a points tab, and the state overrides.</summary>
public sealed class OverviewPreset
{
    /// <summary>The label, and the identity the current tab is remembered by.</summary>
    public string name = "";
    public List<string> cats = new();
    public bool points;
    /// <summary>State name → "всегда" or "скрыть"; a missing state is "обычно".</summary>
    public Dictionary<string, string> states = new(StringComparer.Ordinal);
}

// What the overview lists and how: the tabs' presets with their stored form, the fixed tables of
// categories, states and columns, and the rules that classify an object and pick its glyph.
public partial class Клиент
{
    public static readonly string[] OVERVIEW_CATEGORIES =
    [
        "игроки", "враги", "стража", "школы", "дроны", "брошенные", "камни", "обломки", "станции", "строения", "врата",
        "звезда", "планеты", "луны", "пояса", "лёд", "газ", "аномалии", "закладки", "цино-поля", "члены флота",
    ];

    public static readonly string[] OVERVIEW_STATES = ["преступники", "бьют меня", "мои цели"];

    public static readonly (string Mode, string Label)[] OVERVIEW_STATE_MODES =
        [("обычно", "по фильтру"), ("всегда", "показывать всегда"), ("скрыть", "скрывать")];

    public static readonly (string Key, string Head, float Width)[] OVERVIEW_COLUMNS =
    [
        ("name", "имя", 160), ("type", "тип", 72), ("lock", "приц.", 36), ("km", "дист.", 52), ("speed", "м/с", 40),
        ("signature", "след, м", 48), ("side", "стор.", 56), ("angular", "угл, мрад/с", 60), ("radial", "рад, м/с", 52),
    ];

    public static readonly (string Key, string Label)[] OVERVIEW_OPTIONAL =
    [
        ("type", "тип"), ("speed", "скорость, м/с"), ("signature", "след, м"), ("side", "сторона"),
        ("angular", "угловая, мрад/с"), ("radial", "радиальная, м/с"),
    ];

    public List<OverviewPreset>? overviewPresets;
    public string overviewTab = "";
    public string overviewSortKey = "km";
    public bool overviewSortUp = true;
    public Dictionary<string, bool>? overviewCols;
    public Dictionary<string, float>? overviewWidths;
    public string overviewLayout = "", overviewTabsLook = "", overviewPointsLook = "";

    /// <summary>The six built-in tabs, made anew on every call so that an edit never reaches the originals.</summary>
    public static List<OverviewPreset> OverviewDefaultPresets() =>
    [
        new() { name = "всё", cats = [.. OVERVIEW_CATEGORIES] },
        new() { name = "точки", points = true },
        new() { name = "корабли", cats = ["игроки", "враги", "стража", "школы", "дроны", "брошенные"] },
        new()
        {
            name = "война", cats = ["враги"],
            states = new(StringComparer.Ordinal) { ["преступники"] = "всегда", ["бьют меня"] = "всегда", ["мои цели"] = "всегда" },
        },
        new() { name = "добыча", cats = ["камни", "пояса", "лёд", "газ"] },
        new() { name = "обломки", cats = ["обломки"] },
    ];

    /// <summary>
    /// Reads the tabs and the table's settings once. Whatever does not read falls back to its
    /// default without a word, and the stored text stays as it is until the next save.
    /// </summary>
    public void OverviewPresetsLoad()
    {
        if (overviewPresets != null) return;
        var prefs = Host.Prefs;
        var list = OverviewPresetsRead(prefs.GetString("overview_presets", ""));
        overviewPresets = list is { Count: > 0 } ? list : OverviewDefaultPresets();
        overviewTab = prefs.GetString("overview_tab", overviewPresets[0].name);

        overviewCols = new Dictionary<string, bool>(StringComparer.Ordinal);
        if (JsonText.TryParseObject(prefs.GetString("overview_cols", ""), out var cols, out _))
        {
            foreach (var (k, v) in cols) overviewCols[k] = JsonRead.Bool(v, false);
        }
        else
        {
            overviewCols["type"] = true;
            overviewCols["speed"] = true;
        }

        overviewWidths = new Dictionary<string, float>(StringComparer.Ordinal);
        if (JsonText.TryParseObject(prefs.GetString("overview_widths", ""), out var widths, out _))
            foreach (var (k, v) in widths)
                if (JsonRead.TryDouble(v, out double w)) overviewWidths[k] = (float)w;

        string sort = prefs.GetString("overview_sort", "km|1");
        int bar = sort.IndexOf('|');
        overviewSortKey = bar < 0 ? sort : sort[..bar];
        overviewSortUp = bar < 0 || sort[(bar + 1)..] == "1";
    }

    private static List<OverviewPreset>? OverviewPresetsRead(string text)
    {
        if (!JsonText.TryParse(text, out var node, out _) || node is not JsonArray array) return null;
        var list = new List<OverviewPreset>();
        foreach (var item in array)
        {
            if (item is not JsonObject o) continue;
            var p = new OverviewPreset { name = JsonRead.Text(o["name"], ""), points = JsonRead.Bool(o["points"], false) };
            if (o["cats"] is JsonArray cats)
                foreach (var c in cats)
                    if (c is JsonValue) p.cats.Add(JsonRead.Text(c, ""));
            if (o["states"] is JsonObject states)
                foreach (var (k, v) in states) p.states[k] = JsonRead.Text(v, "");
            list.Add(p);
        }
        return list;
    }

    /// <summary>Stores every tab and makes the next tick rebuild the tab strip and the table; the current tab is stored elsewhere.</summary>
    public void OverviewPresetsSave()
    {
        var array = new JsonArray();
        foreach (var p in overviewPresets ?? [])
        {
            var states = new JsonObject();
            foreach (var (k, v) in p.states) states[k] = v;
            array.Add(new JsonObject
            {
                ["name"] = p.name,
                ["cats"] = new JsonArray(p.cats.Select(c => (JsonNode?)c).ToArray()),
                ["points"] = p.points,
                ["states"] = states,
            });
        }
        Host.Prefs.SetString("overview_presets", JsonText.Compact(array));
        overviewTabsLook = overviewLayout = "";
    }

    /// <summary>The tab named as the current one, else the first tab.</summary>
    public OverviewPreset OverviewCurrent
    {
        get
        {
            OverviewPresetsLoad();
            foreach (var p in overviewPresets!)
                if (p.name == overviewTab) return p;
            return overviewPresets[0];
        }
    }

    /// <summary>What of an object decides whether a tab shows it; <c>KeyText</c> is the key when it is a JSON text.</summary>
    public readonly record struct OverviewSigns(string Category, string Side, string Type, string Name, string Key,
        bool Hostile, bool Criminal, bool TargetsMe, bool MyLock, string? KeyText);

    private static readonly JsonMembers OVERVIEW_SIGN_MEMBERS =
        new("category", "side", "type", "name", "key", "hostile", "criminal", "targets_me", "my_lock");
    private readonly System.Text.Json.JsonElement[] _overviewSignValues = new System.Text.Json.JsonElement[9];

    /// <summary>
    /// The object's signs. Every tab asks each of hundreds of objects several of them: an object
    /// nobody has read through is walked once for all of them.
    /// </summary>
    public OverviewSigns OverviewSignsOf(JsonObject o)
    {
        if (!JsonUnread.TryElement(o, out var e))
            return new(Т(o, "category"), Т(o, "side"), Т(o, "type"), Т(o, "name"), Т(o, "key"),
                Truthy(o, "hostile"), Truthy(o, "criminal"), Truthy(o, "targets_me"), Truthy(o, "my_lock"), КлючТекстом(o));
        var v = _overviewSignValues;
        OVERVIEW_SIGN_MEMBERS.Read(e, v);
        string key = _пулТекстов.Text(v[4], "");
        return new(_пулТекстов.Text(v[0], ""), _пулТекстов.Text(v[1], ""), _пулТекстов.Text(v[2], ""), _пулТекстов.Text(v[3], ""),
            key, Truthy(v[5]), Truthy(v[6]), Truthy(v[7]), Truthy(v[8]), v[4].ValueKind == System.Text.Json.JsonValueKind.String ? key : null);
    }

    private (JsonObject? Object, OverviewSigns Signs)[] _знакиВокруг = [];
    private JsonArray? _знакиСписок;

    /// <summary>
    /// The key of object number i of the list around the ship when it is a text: from its signs when
    /// they were read this snapshot, else read alone, so an index of keys does not read every sign.
    /// </summary>
    public string? КлючВокруг(JsonArray around, int i)
    {
        var o = (JsonObject)around[i]!;
        if (ReferenceEquals(_знакиСписок, around) && i < _знакиВокруг.Length && ReferenceEquals(_знакиВокруг[i].Object, o)
            && JsonUnread.TryElement(o, out _))
            return _знакиВокруг[i].Signs.KeyText;
        return КлючТекстом(o);
    }

    /// <summary>
    /// The signs of object number i of the snapshot's list around the ship. The overview and the
    /// lock cards both ask each of hundreds of objects every snapshot: an object nobody has read
    /// through is read once for both; one read through or edited is read as it is now.
    /// </summary>
    public ref readonly OverviewSigns ЗнакиВокруг(JsonArray around, int i)
    {
        var o = (JsonObject)around[i]!;
        if (!ReferenceEquals(_знакиСписок, around))
        {
            _знакиСписок = around;
            if (_знакиВокруг.Length < around.Count) _знакиВокруг = new (JsonObject?, OverviewSigns)[Math.Max(around.Count, _знакиВокруг.Length * 2)];
            else Array.Clear(_знакиВокруг);
        }
        if (i >= _знакиВокруг.Length) Array.Resize(ref _знакиВокруг, Math.Max(i + 1, _знакиВокруг.Length * 2));
        ref var known = ref _знакиВокруг[i];
        bool unread = JsonUnread.TryElement(o, out _);
        if (unread && ReferenceEquals(known.Object, o)) return ref known.Signs;
        // Only what was read from unread text is taken again; the rest is read anew each time.
        known = (unread ? o : null, OverviewSignsOf(o));
        return ref known.Signs;
    }

    /// <summary>Whether the object belongs to the category; an unknown category holds nothing.</summary>
    public bool OverviewInCategory(string? category, JsonObject o) => OverviewInCategory(category, OverviewSignsOf(o));

    public bool OverviewInCategory(string? category, in OverviewSigns o)
    {
        string cat = o.Category;
        bool point = cat == "точка";
        return category switch
        {
            "игроки" => cat == "корабль" && o.Side == "игрок",
            "враги" => cat == "корабль" && o.Hostile,
            "стража" => cat == "корабль" && o.Side.StartsWith("страж", StringComparison.Ordinal),
            "школы" => cat == "корабль" && o.Side.StartsWith("школа", StringComparison.Ordinal),
            "дроны" => cat == "дрон",
            "брошенные" => cat == "корабль" && o.Side == "объект",
            "камни" => cat == "камень",
            "обломки" => cat == "обломки",
            "станции" => point && o.Type == "станция",
            "строения" => point && o.Type == "строение",
            "врата" => point && o.Type == "гейт",
            "звезда" => point && o.Type == "звезда",
            "планеты" => point && o.Type == "планета",
            "луны" => point && o.Type == "луна",
            "пояса" => point && o.Type == "пояс",
            "лёд" => point && o.Type == "ледовое поле",
            "газ" => point && o.Type == "газовое облако",
            "аномалии" => point && o.Type is "аномалия" or "вход",
            "закладки" => point && (o.Type == "закладка" || o.Name.StartsWith("закладка", StringComparison.Ordinal)),
            "цино-поля" => cat == "cyno",
            "члены флота" => cat == "корабль" && FleetMember(o.Key) != null,
            _ => false,
        };
    }

    public static bool OverviewInState(string? state, JsonObject o) => state switch
    {
        "преступники" => Truthy(o, "criminal"),
        "бьют меня" => Truthy(o, "targets_me"),
        "мои цели" => Truthy(o, "my_lock"),
        _ => false,
    };

    private static bool OverviewInState(string? state, in OverviewSigns o) => state switch
    {
        "преступники" => o.Criminal,
        "бьют меня" => o.TargetsMe,
        "мои цели" => o.MyLock,
        _ => false,
    };

    /// <summary>
    /// The first state the object is in decides when its mode says always or hide; otherwise (or in
    /// no state) the tab's categories do.
    /// </summary>
    public bool OverviewShows(OverviewPreset preset, JsonObject o) => OverviewShows(preset, OverviewSignsOf(o));

    public bool OverviewShows(OverviewPreset preset, in OverviewSigns signs)
    {
        foreach (var state in OVERVIEW_STATES)
        {
            if (!OverviewInState(state, signs)) continue;
            preset.states.TryGetValue(state, out var mode);
            if (mode == "всегда") return true;
            if (mode == "скрыть") return false;
            break;
        }
        foreach (var c in preset.cats)
            if (OverviewInCategory(c, signs)) return true;
        return false;
    }

    public static string CynoHex(string? kind) => kind switch
    {
        "covert" => "#b888ff",
        "industrial" => "#60e8c8",
        _ => "#ffd660",
    };

    public const string OVERVIEW_FLEET_HEX = "#b388ff";

    /// <summary>The glyph and "#rrggbb" colour of an object in the table and in the points tab.</summary>
    public (string Glyph, string Hex) OverviewGlyph(JsonObject o)
    {
        switch (Т(o, "category"))
        {
            case "cyno": return ("✸", CynoHex(Т(o, "cyno")));
            case "корабль":
                if (FleetMember(Т(o, "key")) != null) return ("▲", OVERVIEW_FLEET_HEX);
                if (Truthy(o, "hostile")) return ("▲", "#ff5f52");
                string side = Т(o, "side");
                if (side.StartsWith("школа", StringComparison.Ordinal)) return ("▲", "#c08fff");
                if (side.StartsWith("страж", StringComparison.Ordinal)) return ("▲", "#ffd54f");
                if (Truthy(o, "criminal")) return ("▲", "#ff5f52");
                return ("▲", "#5fd0ff");
            case "дрон": return ("▴", "#9fc0e8");
            case "камень": return ("◆", "#c8b8a2");
            case "обломки":
                if (Т(o, "type") == "контейнер") return ("▣", "#ffd54f");
                return Truthy(o, "empty") ? ("✧", "#6f7f93") : ("✷", "#b58b5a");
            case "точка":
                return Т(o, "type") switch
                {
                    "вход" => ("◒", "#ffd54f"),
                    "гейт" => ("▢", "#74c9ff"),
                    "луна" => ("◔", "#8fa6c4"),
                    "пояс" => ("⬡", "#c8b8a2"),
                    "звезда" => ("●", "#ffd27a"),
                    "планета" => ("◍", "#86b8e8"),
                    "станция" => ("▣", "#9fc4de"),
                    "аномалия" => ("✧", "#ffd54f"),
                    "закладка" => ("⚑", "#7bd88f"),
                    "строение" => ("▤", "#7bd88f"),
                    "ледовое поле" => ("❄", "#a8d8ff"),
                    "газовое облако" => ("☁", "#b6a8d8"),
                    _ => ("○", "#5f7a99"),
                };
            default: return ("·", "#5f7a99");
        }
    }

    /// <summary>On a planet's surface (false without a snapshot).</summary>
    public bool OverviewOnGround => Truthy((срез?["pilot"] as JsonObject)?["surface"]);

    /// <summary>
    /// A speed as whole units: m/s in space, km/h on the ground by the rules' factor; "—" on the
    /// ground while that factor is missing or not above zero.
    /// </summary>
    public string OverviewSpeed(JsonNode? value) => OverviewSpeed(Dbl(value, 0));

    private string OverviewSpeed(double v)
    {
        if (OverviewOnGround)
        {
            var per = ((clientRules?["show"] as JsonObject)?["ground_speed_per_kmh"]) as JsonValue;
            if (!JsonRead.IsNumber(per) || !JsonRead.TryDouble(per, out double k) || k <= 0) return "—";
            v /= k;
        }
        return Math.Round(v, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture);
    }

    /// <summary>The columns the table shows, in table order: a phone has room for the name and the distance only.</summary>
    public List<(string Key, string Head, float Width)> OverviewColumnsShown()
    {
        OverviewPresetsLoad();
        var shown = new List<(string, string, float)>();
        foreach (var c in OVERVIEW_COLUMNS)
        {
            bool on = c.Key is "name" or "km"
                      || !Phone && (c.Key == "lock" || overviewCols!.TryGetValue(c.Key, out bool v) && v);
            if (on) shown.Add(c);
        }
        return shown;
    }

    public float OverviewWidth(string key, float fallback) =>
        overviewWidths != null && overviewWidths.TryGetValue(key, out float w) && w > 0 ? w : fallback;

    /// <summary>
    /// Sizes a header or row cell: the name stretches until the player has set its width, every
    /// other cell keeps its stored or default width.
    /// </summary>
    public void OverviewCellWidth(Engine.Ui.UiElement cell, string key, float width)
    {
        var le = cell.GetComponent<Engine.Ui.LayoutElement>() ?? cell.AddComponent<Engine.Ui.LayoutElement>();
        if (key == "name" && !(overviewWidths?.ContainsKey("name") ?? false))
        {
            le.FlexibleWidth = 1;
            le.MinWidth = 24;
            le.PreferredWidth = -1;
            return;
        }
        le.FlexibleWidth = 0;
        le.MinWidth = le.PreferredWidth = OverviewWidth(key, width);
    }

    /// <summary>Selects the object and brings up the target window when it is closed (a collapsed one stays so).</summary>
    public void OverviewChoose(string key)
    {
        выбор = key;
        TrainingTick("обзор_выбор");
        if (окна.TryGetValue("цель", out var о) && !о.открыто)
        {
            о.открыто = true;
            ЗапомнитьОкно(о);
        }
    }
}
