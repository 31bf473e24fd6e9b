using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The fighter bay as the server describes it (pilot.fighters) and the words it sends for it
// (rules.fighters). Every word shown comes from those words; every command is one `fighters`
// post whose `act` says what to do, and the server alone decides whether it can be done.
public partial class Клиент
{
    /// <summary>The selected tubes by number: what the ability keys act on.</summary>
    public readonly SortedSet<int> fighterSel = new();

    /// <summary>A plain white sprite for shades, made on first need.</summary>
    public static Sprite? uiWhite;

    public JsonObject? FighterView => (срез?["pilot"] as JsonObject)?["fighters"] as JsonObject;

    public JsonObject? FighterWords => (срез?["rules"] as JsonObject)?["fighters"] as JsonObject;

    public JsonObject? FighterUi => FighterWords?["ui"] as JsonObject;

    public bool FighterPhone => Phone;

    /// <summary>A text value; anything else (missing, null, a number) reads as "".</summary>
    public static string FText(JsonNode? v) =>
        v is JsonValue t && t.GetValueKind() == JsonValueKind.String ? t.GetValue<string>() : "";

    /// <summary>A number value; anything else reads as the fallback.</summary>
    public static double FNum(JsonNode? v, double fallback = 0) =>
        v is JsonValue t && t.GetValueKind() == JsonValueKind.Number ? Dbl(t, fallback) : fallback;

    /// <summary>A number shown as a count: cut towards zero.</summary>
    public static long FCount(JsonNode? v) => (long)Math.Truncate(FNum(v));

    /// <summary>The word of a key in one of the word tables of rules.fighters; "" when missing.</summary>
    public string FighterWord(string table, string key) => FText((FighterWords?[table] as JsonObject)?[key]);

    /// <summary>Replaces each {name} by its value's plain text, pairs in order; unknown placeholders stay.</summary>
    public static string FighterFormat(string? text, params (string Name, object? Value)[] pairs)
    {
        var s = text ?? "";
        foreach (var (name, value) in pairs)
            s = s.Replace("{" + name + "}", Convert.ToString(value, CultureInfo.InvariantCulture) ?? "", StringComparison.Ordinal);
        return s;
    }

    /// <summary>The kind word, and with an ability kind (even "") " · " and its word.</summary>
    public string FighterTitle(string? kind, string? ability)
    {
        var s = FighterWord("kind_words", kind ?? "");
        return ability == null ? s : s + " · " + FighterWord("ability_words", ability);
    }

    public string FighterState(JsonObject tube)
    {
        string state = FText(tube["state"]);
        if (state == "space")
        {
            string order = FText((tube["squadron"] as JsonObject)?["order"]);
            return FighterWord("state_words", order switch { "recall" => "returning", "attack" => "space", _ => "launching" });
        }
        if (state == "refuel")
        {
            int s = (int)MathF.Ceiling((float)FNum(tube["refuel_s"]));
            return string.Format(CultureInfo.InvariantCulture, "{0} {1}:{2:00}", FighterWord("state_words", "refuel"), s / 60, s % 60);
        }
        return FighterWord("state_words", state);
    }

    /// <summary>The squadron's count, else the tube's.</summary>
    public static long FighterCount(JsonObject tube) =>
        tube["squadron"] is JsonObject sq && FNum(sq["count"], double.NaN) is var c && !double.IsNaN(c)
            ? (long)Math.Truncate(c)
            : FCount(tube["count"]);

    /// <summary>One dot per place of a full squadron: lost ones hollow, the last present coloured by its life.</summary>
    public static string FighterLives(JsonObject tube)
    {
        long count = FighterCount(tube), size = FCount(tube["size"]);
        double life = (tube["squadron"] as JsonObject)?["life"] is JsonArray l && l.Count > 0 ? FNum(l[^1]) : 1;
        var sb = new StringBuilder();
        for (long i = 0; i < size; i++)
        {
            if (i >= count) sb.Append('○');
            else if (i < count - 1 || life >= 0.67) sb.Append('●');
            else sb.Append(life < 0.34 ? "<color=#ff6b5a>●</color>" : "<color=#ffc04d>●</color>");
        }
        return sb.ToString();
    }

    /// <summary>The tube objects of the bay, by position.</summary>
    public List<JsonObject> FighterTubes()
    {
        var list = new List<JsonObject>();
        if (FighterView?["tubes"] is JsonArray tubes)
            foreach (var t in tubes)
                if (t is JsonObject o) list.Add(o);
        return list;
    }

    /// <summary>The squadron keys of the tubes that have one, in the order given.</summary>
    public JsonArray FighterKeysOf(IEnumerable<int> tubeNumbers)
    {
        var keys = new JsonArray();
        var tubes = FighterView?["tubes"] as JsonArray;
        foreach (int n in tubeNumbers)
        {
            if (tubes == null || n < 0 || n >= tubes.Count) continue;
            string key = FText(((tubes[n] as JsonObject)?["squadron"] as JsonObject)?["key"]);
            if (key != "") keys.Add(key);
        }
        return keys;
    }

    public void FighterSelect(int tube)
    {
        if (!fighterSel.Remove(tube)) fighterSel.Add(tube);
        fightersLook = "";
        fighterRowSig = "";
        FightersRender();
    }

    /// <summary>Posts one command; a refusal shows its reason, a refusal without one shows nothing.</summary>
    public async Task FighterCall(JsonObject body)
    {
        var answer = new JsonObject();
        await UiCall("fighters", body, answer);
        if (answer["ok"] is JsonValue ok && ok.GetValueKind() == JsonValueKind.True) return;
        if (answer["why"] is { } why) UiRefused(ТекстОтвета(why));
    }

    public void FighterPost(JsonObject body) => Host.StartStep(() => FighterCall(body), "истребители " + FText(body["act"]));

    public async Task FighterOrder(IEnumerable<int> tubes, string order)
    {
        var body = new JsonObject
        {
            ["act"] = "order",
            ["order"] = order,
            ["keys"] = FighterKeysOf(tubes),
            ["target"] = (срез?["pilot"] as JsonObject)?["target"]?.DeepClone(),
        };
        await FighterCall(body);
    }

    public void FighterAbility(int slot, IEnumerable<int>? tubes = null) =>
        FighterPost(new JsonObject { ["act"] = "ability", ["index"] = slot, ["keys"] = FighterKeysOf(tubes ?? fighterSel.ToList()) });

    public void FighterLoad(int tube, string name) =>
        FighterPost(new JsonObject { ["act"] = "load", ["tube"] = tube, ["name"] = name });

    /// <summary>A tube's orders, from the words' list of [order, label] pairs, at the element's pivot.</summary>
    public void FighterOrders(JsonObject tube, UiElement at)
    {
        if (tube["squadron"] is not JsonObject sq) return;
        var ui = FighterUi;
        int no = (int)FCount(tube["tube"]);
        string title = FighterFormat(FText(ui?["menu_head"]), ("no", no + 1),
            ("kind", FighterWord("kind_words", FText(tube["kind"]))), ("n", FCount(sq["count"])), ("size", FCount(tube["size"])));
        var items = new List<(string, Action?)>();
        if (ui?["orders"] is JsonArray orders)
            foreach (var o in orders)
                if (o is JsonArray pair)
                {
                    string order = pair.Count > 0 ? FText(pair[0]) : "";
                    items.Add((pair.Count > 1 ? FText(pair[1]) : "", () => Host.StartStep(() => FighterOrder([no], order), "истребители приказ")));
                }
        UiPopup(PivotOnScreen(at), title, items);
    }

    /// <summary>An element's pivot in screen pixels (y up).</summary>
    public static Vector2 PivotOnScreen(UiElement e)
    {
        var c = new Vector3[4];
        e.GetWorldCorners(c);
        var min = new Vector2(c[0].X, c[0].Y);
        var max = new Vector2(c[2].X, c[2].Y);
        return min + (max - min) * e.Pivot;
    }

    /// <summary>One of a tube's three ability buttons: its slot and charges, lit while running, shaded while cooling.</summary>
    public Button FighterAbilityButton(UiElement parent, JsonObject tube, int slot, JsonArray? abilities, bool withWords)
    {
        var ab = abilities != null && slot < abilities.Count ? abilities[slot] as JsonObject : null;
        var sq = tube["squadron"] as JsonObject;
        var states = sq?["abilities"] as JsonArray;
        var st = states != null && slot < states.Count ? states[slot] as JsonObject : null;

        string label = "";
        if (ab != null)
        {
            label = (slot + 1).ToString(CultureInfo.InvariantCulture);
            var charges = st != null ? st["charges"] : ab["charges"];
            if (charges != null && charges.GetValueKind() != JsonValueKind.Null)
                label += " · " + (charges is JsonValue cv && cv.GetValueKind() == JsonValueKind.Number
                    ? FCount(cv).ToString(CultureInfo.InvariantCulture) : ТекстОтвета(charges));
            if (withWords) label += "\n" + FText(ab["word"]);
        }
        int no = (int)FCount(tube["tube"]);
        bool live = ab != null && sq != null;
        var b = UiButtonRaw(parent, label, live ? () => FighterAbility(slot, [no]) : null);
        b.Interactable = live;
        if (ab != null) UiTip(b.Element, FText(ab["word"]));
        bool on = st?["on"] is JsonValue onv && onv.GetValueKind() == JsonValueKind.True;
        b.Element.GetComponent<Image>()!.Color = on ? UI_BUTTON_ON : UI_BUTTON;
        if (ButtonText(b) is { } t) FitText(t, 6, 11);

        double cd = FNum(st?["cd"]);
        if (cd > 0)
        {
            var shade = new UiElement("cd", b.Element);
            shade.Stretch();
            var img = shade.AddComponent<Image>();
            uiWhite ??= new Sprite(Texture.White, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 100, "white");
            img.Texture = uiWhite.Texture;
            img.Color = new Color(0, 0, 0, 0.55f);
            img.RaycastTarget = false;
            img.FillMethod = FillMethod.Vertical;
            img.FillOrigin = FillOrigin.Bottom;
            img.FillAmount = (float)Math.Clamp(cd, 0, 1);
        }
        return b;
    }

    /// <summary>A text that shrinks to fit its rectangle, between two sizes; its lines never break inside a word.</summary>
    public static void FitText(Text t, int min, int max)
    {
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        t.FontSize = max;
        t.MinFontSize = min;
        t.BestFit = true;
    }
}
