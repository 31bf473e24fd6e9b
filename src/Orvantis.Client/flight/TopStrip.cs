using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Orvantis.Engine.Gui;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;

namespace Orvantis.Client;

// The top strip: where the ship is, how it moves, what it carries, the credits, what is happening
// to it, the local count, and under it the autopilot's route. Redrawn from the snapshot every pass.
public partial class Клиент
{
    public const string TOP_TITLE = "ВЕЛЕНТАР";

    /// <summary>The running x of the first chip; it overlaps the version button's last 20 units.</summary>
    public const float CHIP_X0 = 240;

    public static readonly Color CHIP_BACK = new(0.14f, 0.26f, 0.37f, 0.7f);
    public static readonly Color CHIP_TEXT = new(0.82f, 0.89f, 0.96f, 1);
    public static readonly Color CHIP_READY = new(0.48f, 0.85f, 0.56f, 1);
    public static readonly Color CHIP_ALERT = new(1, 0.54f, 0.5f, 1);
    public const string WALLET_TIP = "кошелёк: щелчок — история";
    private const string WALLET_GLOW = "текст:" + WALLET_TIP;

    private GuiStyle? _чипОбычный, _чипГотов, _чипТревога;

    /// <summary>The rectangle of the chip drawn last (for its tip and glow).</summary>
    public Rect чипРамка;

    private static JsonObject? Объект(JsonNode? n) => n as JsonObject;

    /// <summary>JSON true itself (not merely truthy).</summary>
    private static bool Истина(JsonNode? n) => n is JsonValue v && v.GetValueKind() == JsonValueKind.True;

    /// <summary>The member is JSON true itself; the object is read from its parsed text while nobody has read it through.</summary>
    private static bool Истина(JsonObject? o, string key) => Вид(o, key) == JsonValueKind.True;

    /// <summary>A snapshot text (read once per node), or the fallback when it is missing or not a text.</summary>
    private string ТекстИли(JsonNode? n, string fallback) =>
        n is JsonValue v && v.GetValueKind() == JsonValueKind.String ? Т(n) : fallback;

    /// <summary>A shown whole number: truncated toward zero.</summary>
    private static double Целое(JsonNode? n) => Math.Truncate(Dbl(n, 0));

    private static string Ч(double v) => v.ToString(CultureInfo.CurrentCulture);

    /// <summary>
    /// A shown text made again only when what it shows changed: the strip is drawn on every GUI
    /// event, and a steady pass must leave no garbage.
    /// </summary>
    private sealed class Надпись
    {
        private bool _set;
        private string? _a, _b, _c;
        private double _x, _y;
        public string Text = "";

        public bool Changed(string? a, string? b = null, string? c = null, double x = 0, double y = 0)
        {
            if (_set && string.Equals(a, _a) && string.Equals(b, _b) && string.Equals(c, _c) && x.Equals(_x) && y.Equals(_y)) return false;
            (_set, _a, _b, _c, _x, _y) = (true, a, b, c, x, y);
            return true;
        }
    }

    private readonly Надпись _нМесто = new(), _нКорабль = new(), _нТрюм = new(), _нРуда = new(), _нКредиты = new(),
        _нПомехи = new(), _нВарп = new(), _нЛокал = new(), _нКуда = new(), _нПрыжки = new();

    private string? _версия;

    public void ВерхняяСтрока()
    {
        if (GuiContext.Current == null || срез == null) return;
        Imgui.Box(new Rect(0, 0, ЭкранШ, 42), GuiContent.None, стОкно);
        RestartBanner();
        Imgui.Label(new Rect(14, 10, 210, 22), TOP_TITLE, стЗаголовок);
        var version = new Rect(180, 12, 80, 20);
        if (Imgui.Button(version, _версия ??= "v" + Host.App.Version, WhatsNewStyle(стМелкий))) ToggleUiWindow("whats_new");
        Подсказать(version, "что нового");

        var pilot = Объект(срез["pilot"]);
        var ship = Объект(срез["ship"]);
        var overview = Объект(срез["overview"]);
        var flight = overview?["flight"] as JsonObject;
        float x = CHIP_X0;

        string at = ТекстИли(overview?["at_point"], "");
        if (_нМесто.Changed(ТекстИли(overview?["system"], "…"), ТекстИли(срез["zone"], "?"), at, flight != null ? 1 : 0))
            _нМесто.Text = ТекстИли(overview?["system"], "…") + " · " + ТекстИли(срез["zone"], "?")
                + (at.Length > 0 ? " · " + at : flight != null ? " · в пути" : "");
        Чип(ref x, _нМесто.Text, false, false);
        string hull = ТекстИли(ship?["hull"], "");
        if (Истина(pilot?["docked"]))
        {
            if (_нКорабль.Changed(hull, "док")) _нКорабль.Text = hull + " · в доке";
            Чип(ref x, _нКорабль.Text, false, false);
        }
        else
        {
            double now = Целое(мойУч?["speed_now"]), most = Целое(ship?["speed"]);
            if (_нКорабль.Changed(hull, null, null, now, most))
                _нКорабль.Text = string.Format(CultureInfo.CurrentCulture, "{0} · {1} / {2} м/с", hull, now, most);
            Чип(ref x, _нКорабль.Text, false, false);
            double kg = Целое(pilot?["cargo_kg"]), cap = Целое(ship?["cargo_capacity"]);
            if (_нТрюм.Changed(null, null, null, kg, cap)) _нТрюм.Text = "трюм " + Ч(kg) + " / " + Ч(cap) + " кг";
            Чип(ref x, _нТрюм.Text, false, false);
        }
        float ore = BayCapacity("ore");
        if (ore > 0)
        {
            double mass = Math.Truncate(BayMass("ore")), cap = Math.Truncate(ore);
            if (_нРуда.Changed(null, null, null, mass, cap)) _нРуда.Text = "руда " + Ч(mass) + " / " + Ч(cap) + " кг";
            Чип(ref x, _нРуда.Text, false, false);
        }
        double kvd = Dbl(pilot?["kvd"], 0);
        if (_нКредиты.Changed(null, null, null, kvd)) _нКредиты.Text = "KVD " + kvd.ToString("#,0.##", CultureInfo.CurrentCulture);
        if (Чип(ref x, _нКредиты.Text, false, false)) ToggleUiWindow("wallet");
        Подсказать(чипРамка, WALLET_TIP);
        if (TrainingLit(WALLET_GLOW)) TrainingGlow(чипРамка);
        if (Math.Truncate(Dbl(overview?["held"], 0)) >= 1) Чип(ref x, "ВАС ДЕРЖАТ", true, false);
        double jammed = Math.Ceiling(Dbl(мойУч?["jammed_s"], 0));
        if (jammed > 0)
        {
            if (_нПомехи.Changed(null, null, null, jammed)) _нПомехи.Text = "СЕНСОРЫ ЗАБИТЫ · " + Ч(jammed) + " с";
            Чип(ref x, _нПомехи.Text, true, false);
        }
        if (flight != null) ЧипВарпа(ref x, flight);

        if (срез["local"] is JsonArray local)
        {
            var (count, criminals) = ЛокалСчёт(local);
            if (_нЛокал.Changed(null, null, null, count, criminals))
                _нЛокал.Text = "в локале: " + Ч(count) + (criminals > 0 ? "  ☠ " + Ч(criminals) : "");
            Imgui.Label(new Rect(ЭкранШ - 168, 11, 158, 20), _нЛокал.Text, criminals > 0 ? стЗаголовок : стМелкий);
        }
        ПолосаМаршрута();
    }

    private JsonArray? _локалСчётИз;
    private (int Count, int Criminals) _локалСчёт;

    /// <summary>
    /// The pilots of the local list and the criminals among them. Two hundred pilots: a list nobody
    /// has read through is counted in its text, once, so no node is built for any of them.
    /// </summary>
    private (int Count, int Criminals) ЛокалСчёт(JsonArray local)
    {
        if (!JsonUnread.TryElement(local, out var list))
        {
            int criminals = 0;
            for (int i = 0; i < local.Count; i++)
                if (Истина(Объект(local[i]), "criminal")) criminals++;
            return (local.Count, criminals);
        }
        if (ReferenceEquals(local, _локалСчётИз)) return _локалСчёт;
        int bad = 0;
        foreach (var pilot in list.EnumerateArray())
            if (pilot.ValueKind == JsonValueKind.Object && JsonUnread.TryMember(pilot, "criminal", out var c) && c.ValueKind == JsonValueKind.True) bad++;
        _локалСчётИз = local;
        return _локалСчёт = (list.GetArrayLength(), bad);
    }

    /// <summary>Aligning counts down; a ready warp is the green chip that starts it; any other phase only names the destination.</summary>
    private void ЧипВарпа(ref float x, JsonObject flight)
    {
        string phase = ТекстИли(flight["phase"], ""), to = ТекстИли(flight["to"], "");
        double left = phase == "выравнивание" ? Math.Round(Dbl(flight["left"], 0), MidpointRounding.AwayFromZero) : 0;
        if (_нВарп.Changed(phase, to, null, left))
            _нВарп.Text = phase switch
            {
                "выравнивание" => "выравнивание " + Ч(left) + " с",
                "готов" => "ВАРП → " + to + " — жми!",
                _ => "варп → " + to,
            };
        if (Чип(ref x, _нВарп.Text, false, phase == "готов") && phase == "готов") Слать("warp", Приказы.Точка(""));
    }

    /// <summary>One status cell at the running x, which it moves on; true when clicked in this event.</summary>
    public bool Чип(ref float x, string text, bool alert, bool ready)
    {
        if (_чипОбычный == null)
        {
            _чипОбычный = ЧипСтиль(CHIP_TEXT);
            _чипГотов = ЧипСтиль(CHIP_READY);
            _чипТревога = ЧипСтиль(CHIP_ALERT);
        }
        float width = стСтрока.CalcSize(text).X + 20;
        var r = new Rect(x, 9, width, 24);
        чипРамка = r;
        x += width + 8;
        Imgui.Color = alert ? new Color(1, 0.35f, 0.35f, 0.55f + 0.35f * MathF.Sin(6 * (float)Host.Time.Time)) : CHIP_BACK;
        Imgui.DrawTexture(r, тексБелый ?? Texture.White);
        Imgui.Color = Color.White;
        Imgui.Label(r, text, alert ? _чипТревога : ready ? _чипГотов! : _чипОбычный);
        return Imgui.Button(r, GuiContent.None, GuiStyle.None);
    }

    private GuiStyle ЧипСтиль(Color text)
    {
        var s = new GuiStyle(стСтрока) { FontSize = 12, Alignment = GuiAnchor.MiddleCenter };
        s.Normal.TextColor = text;
        s.Hover.TextColor = text;
        return s;
    }

    /// <summary>The autopilot's route as zone-coloured dots, the passed ones faint, and the jumps left.</summary>
    public void ПолосаМаршрута()
    {
        if (Объект(срез?["pilot"])?["autopilot"] is not JsonObject autopilot || autopilot["route"] is not JsonArray route || route.Count < 2) return;
        GalaxyKeep();
        var systems = галКарта?["systems"] as JsonObject;
        string here = ТекстИли(Объект(срез!["overview"])?["system"], "");
        int index = 0;
        for (int i = 0; i < route.Count; i++)
            if (ТекстИли(route[i], "\0") == here) { index = i; break; }

        int n = route.Count;
        float width = 12 * n + 208, left = ЭкранШ / 2 - width / 2;
        Imgui.Box(new Rect(left, 46, width, 22), GuiContent.None, стОкно);
        bool on = Истина(autopilot["on"]);
        string to = ТекстИли(autopilot["to"], "");
        if (_нКуда.Changed(to, null, null, on ? 1 : 0)) _нКуда.Text = (on ? "▶ " : "⚑ ") + to;
        ImguiSignLabel(new Rect(left + 8, 47, 130, 20), _нКуда.Text, стМелкий);
        float x = left + 140;
        for (int i = 1; i < n; i++)
        {
            string name = ТекстИли(route[i], "");
            var colour = ЦветЗоныКарты(ТекстИли(Объект(systems?[name])?["zone"], ""));
            Imgui.Color = i > index ? colour : colour with { A = 0.25f };
            Imgui.DrawTexture(new Rect(x, 53, 9, 9), тексБелый ?? Texture.White);
            Imgui.Color = Color.White;
            Подсказать(new Rect(x, 50, 11, 14), name);
            x += 12;
        }
        if (_нПрыжки.Changed(null, null, null, n - 1 - index)) _нПрыжки.Text = Ч(n - 1 - index) + " пр.";
        Imgui.Label(new Rect(x + 6, 47, 70, 20), _нПрыжки.Text, стМелкий);
    }
}
