using System.Text.Json;
using System.Text.Json.Nodes;
using Orvantis.Engine.Gui;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;

namespace Orvantis.Client;

// The last feed lines at the lower left, and a card for each lock under the top strip.
public partial class Клиент
{
    public const int FEED_LINES = 4;
    public const float LOCK_CARD_W = 168, LOCK_CARD_STEP = 176;

    public static readonly Color LOCK_PROGRESS = new(0.8f, 0.85f, 0.95f, 1);
    public static readonly Color BAR_SHIELD = new(0.55f, 0.78f, 1, 1);
    public static readonly Color BAR_ARMOUR = new(0.85f, 0.65f, 0.35f, 1);
    public static readonly Color BAR_STRUCTURE = new(0.9f, 0.35f, 0.3f, 1);

    private readonly Надпись _нЦель = new();

    /// <summary>The last feed lines, oldest first, the newest lowest; a line under a window is left out in its place.</summary>
    public void Лента()
    {
        if (GuiContext.Current == null || срез?["feed"] is not JsonArray feed || feed.Count == 0) return;
        int k = Math.Min(FEED_LINES, feed.Count);
        float y = ЭкранВ - 156 - 19 * k;
        for (int i = feed.Count - k; i < feed.Count; i++)
        {
            var r = new Rect(54, y, 620, 18);
            if (!UiCovers(r)) Imgui.Label(r, ТекстИли(Объект(feed[i])?["text"], ""), стМелкий);
            y += 19;
        }
    }

    /// <summary>A card per lock, in the locks' order, centred under the strip.</summary>
    public void Прицелы()
    {
        if (GuiContext.Current == null || мойУч?["locks"] is not JsonObject locks) return;
        float c = ЭкранШ / 2 - 88 * locks.Count;
        string target = ТекстИли(мойУч["target"], "");
        for (int i = 0; i < locks.Count; i++)
        {
            var (key, progress) = locks.GetAt(i);
            if (!UiCovers(new Rect(c, 84, LOCK_CARD_W, 86))) КартаЦели(c, key, Dbl(progress, 0), target == key);
            c += LOCK_CARD_STEP;
        }
    }

    private void КартаЦели(float c, string key, double progress, bool current)
    {
        Imgui.Box(new Rect(c, 84, LOCK_CARD_W, 86), GuiContent.None, стОкно);
        float x0 = c + 8;
        if (progress < 1)
        {
            Imgui.Label(new Rect(x0, 90, 152, 20), ИмяКлюча(key), стСтрока);
            Imgui.Label(new Rect(x0, 112, 152, 20), "захват…", стМелкий);
            ГУИПолоса(new Rect(x0, 136, 152, 9), (float)progress, LOCK_PROGRESS);
            return;
        }
        var name = new Rect(x0, 89, 128, 24);
        if (current)
        {
            string shown = ИмяКлюча(key);
            if (_нЦель.Changed(shown)) _нЦель.Text = "▶ " + shown;
            Imgui.Label(name, _нЦель.Text, стЗаголовок);
        }
        else Imgui.Label(name, ИмяКлюча(key), стСтрока);
        if (Imgui.Button(new Rect(c + 142, 89, 20, 20), "×")) Слать("unlock", Приказы.Ключ(key));
        if (НайтиУчастника(key) is { } who)
        {
            ГУИПолоса(new Rect(x0, 116, 152, 9), (float)Dbl(who["shield_share"], 0), BAR_SHIELD);
            ГУИПолоса(new Rect(x0, 129, 152, 9), (float)Dbl(who["armour_share"], 0), BAR_ARMOUR);
            ГУИПолоса(new Rect(x0, 142, 152, 9), (float)Dbl(who["structure_share"], 0), BAR_STRUCTURE);
        }
        if (!current && Imgui.Button(new Rect(x0, 152, 152, 16), "сделать целью", стМелкий)) Слать("target", Приказы.Ключ(key));
    }

    /// <summary>An object key's display name: from the list around the ship, else the scene's ship or drone, else the key.</summary>
    public string ИмяКлюча(string key)
    {
        УчастникиСвежие();
        if (срез?["around"] is JsonArray unread && JsonUnread.TryElement(unread, out var text))
        {
            if (!_имяВТексте.TryGetValue(key, out string? named)) _имяВТексте[key] = named = ИмяВТексте(text, key);
            if (named != null) return named;
            if (НайтиУчастника(key) is { } found) return ТекстИли(found["name"], key);
            return key;
        }
        if (!_вокругПоКлючу.TryGetValue(key, out var near))
        {
            near = null;
            if (срез?["around"] is JsonArray around)
            {
                // Objects keep their places from one snapshot to the next: a key is looked for where
                // it stood last before hundreds of keys are read for an index (first of each kept).
                int at = _вокругБыл.TryGetValue(key, out int was)
                    ? Рядом(was, around.Count, (c: this, around, key), static (s, i) => s.around[i] is JsonObject && s.c.КлючВокруг(s.around, i) == s.key)
                    : -1;
                if (at < 0)
                {
                    if (!_вокругГдеЕсть)
                    {
                        _вокругГдеЕсть = true;
                        for (int i = 0; i < around.Count; i++)
                            if (around[i] is JsonObject && КлючВокруг(around, i) is { } k) _вокругГде.TryAdd(k, i);
                    }
                    if (!_вокругГде.TryGetValue(key, out at)) at = -1;
                }
                if (at >= 0)
                {
                    near = around[at] as JsonObject;
                    Запомнить(_вокругБыл, key, at);
                }
            }
            _вокругПоКлючу[key] = near;
        }
        if (near != null) return Вид(near, "name") == JsonValueKind.String ? Т(near, "name") : key;
        if (НайтиУчастника(key) is { } who) return ТекстИли(who["name"], key);
        return key;
    }

    /// <summary>
    /// The name of the object of that key in a list around nobody has read through, or null: the
    /// list's text is looked through, so its hundreds of objects are not built for a card's name.
    /// </summary>
    private string? ИмяВТексте(JsonElement list, string key)
    {
        int at = _вокругБыл.TryGetValue(key, out int was)
            ? Рядом(was, list.GetArrayLength(), (c: this, list, key), static (s, i) => s.c.ЭтоКлюч(s.list[i], s.key)) : -1;
        if (at < 0)
        {
            int i = 0;
            foreach (var item in list.EnumerateArray())
            {
                if (ЭтоКлюч(item, key)) { at = i; break; }
                i++;
            }
        }
        if (at < 0) return null;
        Запомнить(_вокругБыл, key, at);
        var o = list[at];
        return JsonUnread.TryMember(o, "name", out var name) && name.ValueKind == JsonValueKind.String ? _пулТекстов.Text(name, key) : key;
    }

    private bool ЭтоКлюч(JsonElement item, string key)
    {
        if (item.ValueKind != JsonValueKind.Object) return false;
        ЧЛЕН_КЛЮЧ.Read(item, _членКлюч);
        return _членКлюч[0].ValueKind == JsonValueKind.String && _членКлюч[0].ValueEquals(key);
    }

    // The list around is in order of distance, so an object moves a place or two as the ships move:
    // the place it held, then those beside it, up to three away; -1 when none of them holds it. The
    // state goes in beside a static test, so a card asked every GUI pass makes no garbage for it.
    private static int Рядом<T>(int was, int count, T state, Func<T, int, bool> holds)
    {
        for (int d = 0; d <= 3; d++)
        {
            if (was + d < count && holds(state, was + d)) return was + d;
            if (d > 0 && was - d >= 0 && was - d < count && holds(state, was - d)) return was - d;
        }
        return -1;
    }

    /// <summary>
    /// The scene's ship of that key (the snapshot's own object, only read), or a record of the wing
    /// drone of that key: its share stands for its structure, it shows no shield or armour.
    /// </summary>
    public JsonObject? НайтиУчастника(string key)
    {
        УчастникиСвежие();
        if (_участникиПоКлючу.TryGetValue(key, out var found)) return found;
        return _участникиПоКлючу[key] = Участник(key);
    }

    private JsonObject? Участник(string key)
    {
        if (срез?["scene"] is not JsonObject scene || scene["fighters"] is not JsonArray ships) return null;
        if (_участникиБыл.TryGetValue(key, out var было) && Участник(ships, было, key) is { } there) return there;
        if (!_участникиГдеЕсть)
        {
            // Every lock's key is looked for in two hundred ships and their wings, most of them in
            // none (a rock): the list's keys are gathered once a snapshot, the ships' as the drawing read them.
            _участникиГдеЕсть = true;
            for (int i = 0; i < ships.Count; i++)
            {
                if (ships[i] is not JsonObject) continue;
                if (КлючКорабля(ships, i) is { } shipKey) _участникиГде.Add((shipKey, i, -1));
                if (ЗвеноУ(ships, i)?["drones"] is not JsonArray drones) continue;
                for (int j = 0; j < drones.Count; j++)
                    if (КлючТекстом(drones[j] as JsonObject) is { } droneKey) _участникиГде.Add((droneKey, i, j));
            }
        }
        // A handful of keys a snapshot: a look down the list, the first of a key kept.
        foreach (var (k, ship, drone) in _участникиГде)
        {
            if (k != key) continue;
            Запомнить(_участникиБыл, key, (ship, drone));
            return Участник(ships, (ship, drone), key);
        }
        return null;
    }

    /// <summary>The ship or wing drone at that place of the list when its key is that key, else null.</summary>
    private JsonObject? Участник(JsonArray ships, (int Ship, int Drone) где, string key)
    {
        if (где.Ship >= ships.Count || ships[где.Ship] is not JsonObject ship) return null;
        if (где.Drone < 0) return КлючКорабля(ships, где.Ship) == key ? ship : null;
        if (ЗвеноУ(ships, где.Ship)?["drones"] is not JsonArray drones || где.Drone >= drones.Count
            || drones[где.Drone] is not JsonObject found || КлючТекстом(found) != key) return null;
        return new JsonObject
        {
            ["name"] = "дрон", ["shield_share"] = 0, ["armour_share"] = 0,
            ["structure_share"] = found["share"]?.DeepClone() ?? 1,
        };
    }

    // Keys outlive their objects: once 256 places are kept, all of them are forgotten at once.
    private static void Запомнить<T>(Dictionary<string, T> places, string key, T at)
    {
        if (places.Count >= 256 && !places.ContainsKey(key)) places.Clear();
        places[key] = at;
    }

    // The cards ask for every lock in every GUI pass: each key's answer is looked for once per snapshot.
    private readonly Dictionary<string, JsonObject?> _участникиПоКлючу = new(StringComparer.Ordinal);
    private readonly Dictionary<string, JsonObject?> _вокругПоКлючу = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string?> _имяВТексте = new(StringComparer.Ordinal);
    private readonly List<(string Key, int Ship, int Drone)> _участникиГде = new();
    private bool _участникиГдеЕсть;
    private readonly Dictionary<string, int> _вокругГде = new(StringComparer.Ordinal);
    // Where each looked-for key stood in the last snapshot that had it; kept across snapshots.
    private readonly Dictionary<string, int> _вокругБыл = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (int Ship, int Drone)> _участникиБыл = new(StringComparer.Ordinal);
    private bool _вокругГдеЕсть;
    private JsonObject? _участникиСреза;
    private int _участникиN = -1;

    private void УчастникиСвежие()
    {
        if (ReferenceEquals(срез, _участникиСреза) && срезN == _участникиN) return;
        _участникиСреза = срез;
        _участникиN = срезN;
        _участникиПоКлючу.Clear();
        _вокругПоКлючу.Clear();
        _имяВТексте.Clear();
        _участникиГде.Clear();
        _участникиГдеЕсть = false;
        _вокругГде.Clear();
        _вокругГдеЕсть = false;
    }
}
