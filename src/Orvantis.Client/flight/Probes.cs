using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;

namespace Orvantis.Client;

// The probe scanner's state, its poll and its commands. The server owns the probes and the
// signatures; the window shows the last "scan" answer and every command forces the next poll.
public partial class Клиент
{
    public const float PROBES_WAKE_S = 0.3f, PROBES_EVERY_S = 3;
    public const string ПРОБЫ = "пробы";

    public JsonObject? пробы;
    public float probesAt;
    public float пробыСледующий;
    public Vector2 пробыПрокрутка;
    public string probeChoice = "";
    public int probeCount;
    public bool probeShowHidden;
    public string probeSelected = "";
    public int probeRadiusPending = -1;

    /// <summary>Formation key, button text and tip, in the order the buttons stand.</summary>
    public static readonly (string Key, string Button, string Tip)[] ФОРМАЦИИ =
    [
        ("точечная", "⦿ точечная", "один зонд в центре, семь кольцом вплотную: круги перекрываются, сигнал в середине растёт быстрее — этим ДОВОДЯТ найденное до 100 %"),
        ("широкая", "◌ широкая", "восемь зондов кольцом далеко от центра: охват вдвое шире, но сигнал слабее — этим ИЩУТ, что вообще есть вокруг"),
    ];

    public static readonly Color СИГНАЛ_ПОЛНЫЙ = new(0.48f, 0.85f, 0.56f, 1), СИГНАЛ_ПОЧТИ = new(1, 0.84f, 0.31f, 1),
        СИГНАЛ_СРЕДНИЙ = new(1, 0.67f, 0.25f, 1), СИГНАЛ_СЛАБЫЙ = new(1, 0.32f, 0.32f, 1);

    public async Task ПробыЦикл()
    {
        while (true)
        {
            if (подключён && pid.Length > 0 && ОкноОткрыто(ПРОБЫ) && Сейчас >= пробыСледующий)
            {
                пробыСледующий = Сейчас + PROBES_EVERY_S;
                await Прочитать("scan", a =>
                {
                    пробы = a;
                    probesAt = Сейчас;
                });
            }
            await Step.Seconds(PROBES_WAKE_S);
        }
    }

    /// <summary>The probe kind to launch: the chosen one, else the server's proposal, else the first in the hold.</summary>
    public JsonObject? ProbeChoice(JsonObject? a)
    {
        // Asked several times a pass: worked out once per answer and choice.
        if (a != null && ReferenceEquals(a, _выборИз) && ReferenceEquals(probeChoice, _выборПо)) return _выбор;
        (_выборИз, _выборПо) = (a, probeChoice);
        return _выбор = ВидЗондов(a);
    }

    private JsonObject? _выборИз, _выбор;
    private string? _выборПо;

    private JsonObject? ВидЗондов(JsonObject? a)
    {
        if (a?["probes_in_hold"] is not JsonArray kinds) return null;
        JsonObject? proposed = null, first = null;
        string offered = JsonRead.Text(a["probe"], "\0");
        foreach (var n in kinds)
        {
            if (n is not JsonObject k) continue;
            first ??= k;
            string name = JsonRead.Text(k["name"], "\0");
            if (name == probeChoice) return k;
            if (proposed == null && name == offered) proposed = k;
        }
        return proposed ?? first;
    }

    public int ProbeLimit(JsonObject? a)
    {
        int c = ProbeChoice(a) is { } k ? JsonRead.Int(k["count"], 0) : 0;
        int m = JsonRead.Int(a?["probes_max"], 1);
        return Math.Max(1, Math.Min(m, c > 1 ? c : 1));
    }

    public int ProbeCount(JsonObject? a)
    {
        int limit = ProbeLimit(a);
        int v = probeCount > 0 ? probeCount : limit;
        return Math.Max(1, Math.Min(v, limit));
    }

    public static string MinSec(double s) => ((long)(s / 60)).ToString() + ":" + ((long)(s % 60)).ToString("00");

    public static Color СигналЦвет(double s) =>
        s >= 1 ? СИГНАЛ_ПОЛНЫЙ : s >= 0.75 ? СИГНАЛ_ПОЧТИ : s >= 0.25 ? СИГНАЛ_СРЕДНИЙ : СИГНАЛ_СЛАБЫЙ;

    public static string СигналЗнак(JsonObject r, double s)
    {
        string group = JsonRead.Text(r["группа"], "");
        if (group == "аномалия") return "✦";
        if (group == "корабль") return "▲";
        if (s < 0.25) return "·";
        return JsonRead.Text(r["вид"], "") switch
        {
            "реликт" => "⌘",
            "рудная жила" => "◈",
            "ледовая жила" => "❄",
            "боевая аномалия" => "⚔",
            _ => "◇",
        };
    }

    /// <summary>One scanner command: the answer goes to the message line and the state is fetched again.</summary>
    public async Task ProbeMove(string path, JsonObject body, string done)
    {
        body["pid"] = pid;
        var answer = new JsonObject();
        await ЗапросОтвет(path, body, answer);
        if (Принято(answer)) Весть(done);
        else Ошибка(ПричинаОтказа(answer));
        пробыСледующий = 0;
        if (path == "marks/add") закладкиСледующий = 0;
    }

    /// <summary>Warps to a ready signature, or flies the turbo to its entrance point when it has one.</summary>
    public void ProbeWarp(JsonObject r)
    {
        if (r["точка"] is JsonValue v && v.TryGetValue(out string? point))
            Host.StartStep(() => ProbeMove("warp", Приказы.ВарпВплотную(point), "турбо к входу"), "пробы: турбо");
        else
            Host.StartStep(() => ProbeMove("scan/warp", new JsonObject { ["ид"] = r["ид"]?.DeepClone() }, "уходим на сигнатуру"), "пробы: варп");
    }

    private void ПробыКоманда(string path, JsonObject body, string done) =>
        Host.StartStep(() => ProbeMove(path, body, done), "пробы: " + path);
}
