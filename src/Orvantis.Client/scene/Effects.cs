using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Client;

// The short events of the system that the server reports with each snapshot: repairs, shots,
// misses, explosions, jamming, energy drain, mining, drones shot down, gate jumps. Each entry is
// played once, when its snapshot arrives, as one-shot visuals at the objects it names; nothing
// carries over to the next snapshot.
public partial class Клиент
{
    public const string МИНУС = "\u2212";

    public static readonly Color ЦВЕТ_РЕМОНТА = new(0.41f, 0.94f, 0.68f, 1);
    public static readonly Color ЦВЕТ_ПОДСВЕТКИ_СВОЕЙ = new(0.56f, 0.65f, 0.77f, 1);
    public static readonly Color ЦВЕТ_ЖЁЛТЫЙ = new(1, 0.84f, 0.31f, 1);
    public static readonly Color ЦВЕТ_НЕЙТА = new(1, 0.72f, 0.3f, 1);
    public static readonly Color ЦВЕТ_ИСКР_ПОПАДАНИЯ = new(1, 0.85f, 0.63f, 1);
    public static readonly Color ЦВЕТ_ДЖАМА = new(0.49f, 0.73f, 1, 1);
    public static readonly Color ЦВЕТ_ПРОМАХА = new(0.6f, 0.68f, 0.8f, 1);

    private static readonly (string Часть, Color Цвет)[] ЦВЕТА_ОРУЖИЯ =
    [
        ("лазер", new(1, 0.84f, 0.31f, 1)),
        ("плазм", new(0.78f, 0.49f, 1, 1)),
        ("импульс", new(0.49f, 0.73f, 1, 1)),
        ("ракет", new(1, 0.54f, 0.4f, 1)),
        ("торпед", new(1, 0.54f, 0.4f, 1)),
    ];

    /// <summary>The trace colour of a weapon by the parts of its lower-cased name.</summary>
    public static Color ЦветОружия(string? модуль)
    {
        string m = (модуль ?? "").ToLowerInvariant();
        foreach (var (part, colour) in ЦВЕТА_ОРУЖИЯ)
            if (m.Contains(part, StringComparison.Ordinal)) return colour;
        return new Color(1, 0.72f, 0.3f, 1);
    }

    /// <summary>The colour of a damage number by the layer hit.</summary>
    public static Color ЦветСлоя(string? слой) => слой switch
    {
        "щит" => new Color(0.49f, 0.73f, 1, 1),
        "броня" => new Color(1, 0.72f, 0.3f, 1),
        "структура" => new Color(1, 0.32f, 0.32f, 1),
        _ => Color.White,
    };

    /// <summary>Plays the effects list of one snapshot's scene; the frame calls it once per snapshot.</summary>
    public void Эффекты(JsonObject scene)
    {
        if (scene["effects"] is not JsonArray list) return;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is JsonObject e) Эффект(e);
    }

    private void Эффект(JsonObject e)
    {
        string type = JsonRead.Text(e["type"], "");
        string on = JsonRead.Text(e["on"], ""), who = JsonRead.Text(e["who"], "");
        switch (type)
        {
            case "ремонт":
            {
                var p = ПозицияКлюча(e["on"] != null ? on : who);
                if (p is not { } P) break;
                Искра(P.X, P.Y, P.Z, ЦВЕТ_РЕМОНТА, 10);
                Пустить(() => Цифра(P.X, P.Y, P.Z, "+" + КакЧисло(e["amount"]), ЦВЕТ_РЕМОНТА));
                break;
            }
            case "подсветка":
            {
                if (ПозицияКлюча(who) is { } A && ПозицияКлюча(on) is { } B)
                    Пустить(() => Вспышка(A, B, JsonRead.Bool(e["own_side"], false) ? ЦВЕТ_ПОДСВЕТКИ_СВОЕЙ : ЦВЕТ_ЖЁЛТЫЙ));
                break;
            }
            case "нейт":
            {
                var a = ПозицияКлюча(who);
                var b = ПозицияКлюча(on);
                if (a is { } A && b is { } B) Пустить(() => Вспышка(A, B, ЦВЕТ_НЕЙТА));
                if (b is { } P) Пустить(() => Цифра(P.X, P.Y, P.Z, МИНУС + КакЧисло(e["kwh"]) + " кВт·ч", ЦВЕТ_НЕЙТА));
                break;
            }
            case "выстрел":
                Выстрел(e, on);
                break;
            case "взрыв":
                if (ПозицияКлюча(who) is { } X) Взрыв(X.X, X.Y, X.Z, 3.4f);
                break;
            case "смартбомба":
                if (ПозицияКлюча(who) is { } S) Пустить(() => Волна(S.X, S.Y, S.Z, (float)Dbl(e["radius_km"], 6)));
                break;
            case "джам":
            {
                var a = ПозицияКлюча(who);
                var b = ПозицияКлюча(on);
                if (a is { } A && b is { } B) Пустить(() => Вспышка(A, B, ЦВЕТ_ДЖАМА));
                if (b is { } P)
                {
                    Пустить(() => Волна(P.X, P.Y, P.Z, 3));
                    Пустить(() => Цифра(P.X, P.Y, P.Z, "помехи", ЦВЕТ_ДЖАМА));
                }
                break;
            }
            case "промах":
                if (ПозицияКлюча(on) is { } M) Пустить(() => Цифра(M.X + 1.1f, M.Y + 0.6f, M.Z, "мимо", ЦВЕТ_ПРОМАХА));
                break;
            case "дрон_сбит":
            {
                double x = Dbl(e["x"], 0) - опора.x, y = -Dbl(e["y"], 0) - опора.y;
                Взрыв((float)x, (float)y, 0, 1.2f);
                break;
            }
            case "добыча":
            {
                var a = ПозицияКлюча(JsonRead.Text(e["from"], ""));
                var b = ПозицияКлюча(on);
                if (a is { } A && b is { } B) Пустить(() => Вспышка(A, B, ЦВЕТ_ЖЁЛТЫЙ));
                if (b is { } P)
                    Пустить(() => Цифра(P.X, P.Y, P.Z, "+" + Dbl(e["kg"], 0).ToString("0.#", RU) + " кг", ЦВЕТ_ЖЁЛТЫЙ));
                break;
            }
            case "gate_jump":
                if (прочее.TryGetValue("т:" + on, out var gate) && SceneObject.Alive(gate)) LooksJump(gate);
                break;
        }
    }

    private void Выстрел(JsonObject e, string on)
    {
        string module = JsonRead.Text(e["module"], "");
        if (on.Length > 0 && on == pid) SoundHit(module);
        var a = ПозицияКлюча(JsonRead.Text(e["from"], ""));
        var b = ПозицияКлюча(on);
        if (a is { } A && b is { } B0) Пустить(() => Вспышка(A, B0, ЦветОружия(module)));
        if (b is not { } B) return;
        Искра(B.X, B.Y, B.Z, ЦВЕТ_ИСКР_ПОПАДАНИЯ, 8);
        if (e["damage"] is not JsonObject damage) return;
        float dx = 0;
        foreach (var (layer, value) in damage)
        {
            double v = Dbl(value, 0);
            if (!(v >= 0.05)) continue;
            string text = МИНУС + Math.Round(v, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture);
            Пустить(() => Цифра(B.X + dx, B.Y, B.Z, text, ЦветСлоя(layer)));
            dx += 0.8f;
        }
        if (damage.ContainsKey("щит")) Пустить(() => Волна(B.X, B.Y, B.Z, 2.2f));
    }

    /// <summary>A JSON value as it prints on screen: a number in the Russian culture, a text as it is, nothing for none.</summary>
    public static string КакЧисло(JsonNode? v)
    {
        if (v is not JsonValue value) return "";
        return value.GetValueKind() switch
        {
            JsonValueKind.Number => Dbl(v, 0).ToString(RU),
            JsonValueKind.String => value.GetValue<string>(),
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            _ => "",
        };
    }

    /// <summary>Starts a timed primitive as a step of the client: it makes its object and takes its first step at once.</summary>
    private void Пустить(Func<Task> routine) => Host.StartStep(routine, "эффект");
}
