using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Gui;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;

namespace Orvantis.Client;

// Contracts at the station: an immediate-mode window of own and available contracts, what the
// hangar can put into one, and the form of a new one. The list is fetched every few seconds while
// the window is open; an action brings the next fetch forward.
public partial class Клиент
{
    public const float CONTRACTS_WAKE_S = 0.3f, CONTRACTS_EVERY_S = 4;
    public static readonly string[] ВИДЫ_ДОГОВОРА = ["перевозка", "обмен", "аукцион"];
    private static readonly Color ДОГОВОР_ЗАГОЛОВОК = new(0.55f, 0.64f, 0.76f, 1);

    public JsonObject? договоры;

    /// <summary>The game time of the next allowed fetch; 0 makes the next pass fetch.</summary>
    public float договорыСледующий;

    public Vector2 договорыПрокрутка;
    public int дВид, дКуда;
    public string дЧто = "", дКол = "", дНаграда = "", дЗалог = "", дЦена = "", дЧасов = "24";

    /// <summary>A new contract on its way: a second press would post it twice.</summary>
    public bool договорВыставляется;

    public async Task ДоговорыЦикл()
    {
        while (true)
        {
            await Step.Seconds(CONTRACTS_WAKE_S);
            if (!подключён || pid.Length == 0 || !ОкноОткрыто("договоры") || Сейчас < договорыСледующий) continue;
            договорыСледующий = Сейчас + CONTRACTS_EVERY_S;
            await Прочитать("contracts", a => договоры = a);
        }
    }

    /// <summary>The answer's stations other than the current one, in order.</summary>
    public List<string> ДоговорыКуда()
    {
        string here = JsonRead.Text(договоры?["station"], "");
        return (договоры?["stations"] as JsonArray ?? []).Select(s => JsonRead.Text(s, "")).Where(s => s != here).ToList();
    }

    /// <summary>The body of a new contract from the form: typed numbers are read like every typed number.</summary>
    public JsonObject ДоговорТело()
    {
        var cargo = new JsonObject();
        double qty = Num(дКол);
        if (дЧто.Trim() != "" && qty > 0) cargo[дЧто.Trim()] = qty;
        var places = ДоговорыКуда();
        if (places.Count > 0) дКуда = Math.Clamp(дКуда, 0, places.Count - 1);
        double hours = Num(дЧасов);
        return new JsonObject
        {
            ["kind"] = ВИДЫ_ДОГОВОРА[Math.Clamp(дВид, 0, ВИДЫ_ДОГОВОРА.Length - 1)], ["cargo"] = cargo,
            ["dest"] = places.Count > 0 ? places[дКуда] : "",
            ["reward"] = Num(дНаграда), ["collateral"] = Num(дЗалог), ["price"] = Num(дЦена),
            ["hours"] = hours > 0 ? (int)Math.Min(int.MaxValue, Math.Truncate(hours)) : 24,
        };
    }

    /// <summary>The next bid on an auction: a tenth above the higher of bid and price, and a hundredth more.</summary>
    public static double ДоговорСтавка(JsonObject c) =>
        Math.Round(Math.Max(Dbl(c["bid"], 0), Dbl(c["price"], 0)) * 1.1 + 0.01, 4, MidpointRounding.ToEven);

    /// <summary>The row's button for the player: "сдать" for an own carriage, take/buy/bid for another's; null when none.</summary>
    public string? ДоговорКнопка(JsonObject c, bool mine)
    {
        string kind = JsonRead.Text(c["kind"], "");
        if (mine) return kind == "перевозка" && JsonRead.Text(c["carrier"], "") == pid ? "сдать" : null;
        return kind switch { "перевозка" => "взять", "обмен" => "выкупить", _ => "ставка +10%" };
    }

    /// <summary>The line of a contract: kind, number, cargo, the kind's terms and the status.</summary>
    public static string ДоговорСтрока(JsonObject c)
    {
        string kind = JsonRead.Text(c["kind"], "");
        string cargo = c["cargo"] is JsonObject o
            ? string.Join(", ", o.Select(p => p.Key + " ×" + Dbl(p.Value, 0).ToString("0", CultureInfo.CurrentCulture))) : "";
        string line = kind + " №" + JsonRead.Text(c["number"], "") + "   ·   " + cargo;
        if (kind == "перевозка")
            line += "   ·   до " + JsonRead.Text(c["dest"], "") + "   ·   плата " + JsonRead.Text(c["reward"], "") + ", залог " + JsonRead.Text(c["collateral"], "");
        else if (kind == "обмен") line += "   ·   цена " + JsonRead.Text(c["price"], "");
        else if (kind == "аукцион")
        {
            line += "   ·   ставка " + JsonRead.Text(c["bid"] ?? c["price"], "");
            if (c["bidder_name"] is JsonValue who) line += " (" + JsonRead.Text(who, "") + ")";
        }
        return line + "   ·   " + JsonRead.Text(c["status"], "");
    }

    public void ТелоДоговоров(ЕвОкно о)
    {
        float bw = о.р.Width - 20, H = о.р.Height;
        if (!JsonRead.Bool((срез?["pilot"] as JsonObject)?["docked"], false))
        {
            ImguiLayout.Label("договоры заключают в доке", стМелкий);
            return;
        }
        if (договоры is not { } d)
        {
            ImguiLayout.Label("читаю договоры…", стМелкий);
            return;
        }
        ДоговорыСписок(d, bw, H);
    }

    // Apart from the body's first checks: the list's closures would be made on every pass, docked or not.
    private void ДоговорыСписок(JsonObject d, float bw, float H)
    {
        var places = ДоговорыКуда();
        var all = (d["list"] as JsonArray ?? []).OfType<JsonObject>().ToList();
        bool Mine(JsonObject c) => JsonRead.Text(c["customer"], "") == pid || JsonRead.Text(c["carrier"], "") == pid;
        var own = all.Where(Mine).ToList();
        var open = all.Where(c => !Mine(c)).ToList();
        var store = d["store"] as JsonObject ?? [];

        Imgui.Label(new Rect(0, 0, bw, 18), "заказ с залогом: довёз — забрал плату, не довёз — залог у заказчика", стМелкий);
        договорыПрокрутка = Imgui.BeginScrollView(new Rect(0, 22, bw, H - 148), договорыПрокрутка,
            new Rect(0, 0, bw - 18, (own.Count + open.Count) * 24 + store.Count * 22 + 140));
        float y = 0;
        void Заголовок(string text)
        {
            y += 6;
            var was = Imgui.ContentColor;
            Imgui.ContentColor = ДОГОВОР_ЗАГОЛОВОК;
            Imgui.Label(new Rect(4, y, bw - 30, 18), text.ToUpper(RU), стМелкий);
            Imgui.ContentColor = was;
            y += 20;
        }
        void Строка(JsonObject c, bool mine)
        {
            Imgui.Label(new Rect(4, y, bw - 130, 20), ДоговорСтрока(c), стСтрока);
            if (ДоговорКнопка(c, mine) is { } caption && Imgui.Button(new Rect(bw - 122, y, 102, 20), caption, стМелкий))
            {
                var no = new JsonObject { ["contract_no"] = JsonRead.Int(c["number"], 0) };
                if (mine) Слать("contracts/deliver", no);
                else if (JsonRead.Text(c["kind"], "") == "аукцион")
                {
                    no["bid"] = ДоговорСтавка(c);
                    Слать("contracts/bid", no);
                }
                else Слать("contracts/accept", no);
                договорыСледующий = 0;
            }
            y += 24;
        }
        if (own.Count > 0)
        {
            Заголовок("ваши договоры");
            foreach (var c in own) Строка(c, true);
        }
        Заголовок("доступно здесь");
        foreach (var c in open) Строка(c, false);
        if (open.Count == 0)
        {
            Imgui.Label(new Rect(4, y, bw - 30, 20), "договоров нет", стМелкий);
            y += 22;
        }
        if (store.Count > 0)
        {
            Заголовок("в ангаре: что можно отдать в договор");
            foreach (var (name, amount) in store)
            {
                string count = Dbl(amount, 0).ToString("0", CultureInfo.CurrentCulture);
                Imgui.Label(new Rect(4, y, bw - 160, 20), name, стСтрока);
                Imgui.Label(new Rect(bw - 156, y, 60, 20), count, стМелкий);
                if (Imgui.Button(new Rect(bw - 92, y, 72, 20), "в договор", стМелкий)) (дЧто, дКол) = (name, count);
                y += 22;
            }
        }
        Imgui.EndScrollView();
        ДоговорФорма(bw, H - 122, places);
    }

    private void ДоговорФорма(float bw, float f, List<string> places)
    {
        var was = Imgui.Color;
        Imgui.Color = new Color(1, 1, 1, 0.12f);
        Imgui.DrawTexture(new Rect(0, f - 8, bw, 1), тексБелый ?? Texture.White);
        Imgui.Color = was;
        if (Imgui.Button(new Rect(0, f, 92, 22), ВИДЫ_ДОГОВОРА[Math.Clamp(дВид, 0, ВИДЫ_ДОГОВОРА.Length - 1)], стКнопка))
            дВид = (дВид + 1) % ВИДЫ_ДОГОВОРА.Length;
        дЧто = Imgui.TextField(new Rect(96, f, 150, 22), дЧто);
        дКол = Imgui.TextField(new Rect(250, f, 60, 22), дКол);
        if (places.Count > 0)
        {
            дКуда = Math.Clamp(дКуда, 0, places.Count - 1);
            if (Imgui.Button(new Rect(314, f, 190, 22), places[дКуда], стКнопка)) дКуда = (дКуда + 1) % places.Count;
        }
        float r = f + 26;
        Imgui.Label(new Rect(0, r, 44, 22), "плата", стМелкий);
        дНаграда = Imgui.TextField(new Rect(46, r, 64, 22), дНаграда);
        Imgui.Label(new Rect(116, r, 42, 22), "залог", стМелкий);
        дЗалог = Imgui.TextField(new Rect(158, r, 64, 22), дЗалог);
        Imgui.Label(new Rect(228, r, 38, 22), "цена", стМелкий);
        дЦена = Imgui.TextField(new Rect(266, r, 64, 22), дЦена);
        Imgui.Label(new Rect(336, r, 46, 22), "часов", стМелкий);
        дЧасов = Imgui.TextField(new Rect(382, r, 46, 22), дЧасов);
        if (Imgui.Button(new Rect(436, r, 110, 22), "выставить", стКнопка)) ДоговорВыставить();
    }

    /// <summary>Posts the form's contract unless one is on its way; the list is fetched again at the next pass.</summary>
    public void ДоговорВыставить()
    {
        if (договорВыставляется) return;
        договорВыставляется = true;
        var body = ДоговорТело();
        Host.StartStep(async () =>
        {
            try { await Пост("contracts/create", body); }
            finally { договорВыставляется = false; }
        }, "договоры: выставить");
        договорыСледующий = 0;
    }
}
