using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Client;

// The places of the system near the ship: the star, planets and moons, stations, gates and the
// other sites of the overview, each a body with a soft glow and its name. A place is made once
// while it is in range and keeps its looks until it leaves the range again.
public partial class Клиент
{
    public const float STAR_SIZE = 44;
    public const float PLANET_RADIUS = 19;
    public const float MOON_RADIUS = 7;
    /// <summary>Places farther than this from the ship on either axis are not drawn, km.</summary>
    public const double ТОЧКА_ДАЛЬ_КМ = 5000;
    public const float ТОЧКА_ГЛУБИНА = 5;
    public const int ТЕЛО_ПОРЯДОК = 3;
    public const int СВЕТ_ПОРЯДОК = 2;
    /// <summary>Degrees per second a gate turns clockwise.</summary>
    public const float ВРАТА_ПОВОРОТ_В_СЕК = 3;

    public static readonly Dictionary<string, Color> ТОН_ЗОНЫ = new(StringComparer.Ordinal)
    {
        ["сейф"] = new(1, 0.88f, 0.54f, 1),
        ["погран"] = new(0.62f, 0.82f, 1, 1),
        ["глубина"] = new(1, 0.62f, 0.48f, 1),
    };

    public static readonly string[] ТИПЫ_ТВЁРДЫХ = ["земные", "океан", "пустыни", "мёртвые", "лёд", "лава", "ядовитые"];

    public static readonly Color СВЕТ_ЗВЕЗДЫ = new(1, 0.8f, 0.53f, 0.5f);
    public static readonly Color СВЕТ_ПЛАНЕТЫ = new(0.53f, 0.72f, 0.91f, 0.3f);
    public static readonly Color СВЕТ_ЛУНЫ = new(0.53f, 0.6f, 0.67f, 0.16f);
    public static readonly Color СВЕТ_ВРАТ = new(0.62f, 0.82f, 1, 0.22f);
    public static readonly Color ТОН_МЕСТА = new(0.5f, 0.6f, 0.72f, 0.8f);
    public static readonly Color СВЕТ_ШАРА_ПЛАНЕТЫ = new(0.53f, 0.72f, 0.91f, 0.18f);
    public static readonly Color СВЕТ_ШАРА_ЛУНЫ = new(0.53f, 0.6f, 0.67f, 0.1f);

    private readonly Dictionary<string, string> _ключиТочек = new(StringComparer.Ordinal);
    private readonly HashSet<string> _безТочек = new(StringComparer.Ordinal);
    private string? _системаТочек;

    /// <summary>The zone tint of a station's glow: the listed zone's, else the safe zone's.</summary>
    public static Color ТонЗоны(string? зона) =>
        зона != null && ТОН_ЗОНЫ.TryGetValue(зона, out var c) ? c : ТОН_ЗОНЫ["сейф"];

    public void РисоватьТочки()
    {
        if (!опораЕсть || манифест == null) return;
        ТекстыСвежие();
        string system = Т((срез?["pilot"] as JsonObject)?["system"]);
        // After a jump the old system's places are all gone, even those that happen to lie near the
        // arrival: a station of another system must never stay drawn or pickable here.
        if (_системаТочек != null && _системаТочек != system) Подмести(_безТочек, "т:");
        _системаТочек = system;

        var points = (срез?["overview"] as JsonObject)?["points"] as JsonArray;
        if (points == null) return;
        float dt = Host.Time.DeltaTime;
        float t = (float)Host.Time.Time;
        for (int i = 0; i < points.Count; i++)
        {
            if (points[i] is not JsonObject e) continue;
            string name = Т(e, "name");
            if (name.Length == 0) continue;
            string key = КлючТочки(name);
            double x = Dbl(e, "x", 0), y = -Dbl(e, "y", 0);
            if (Math.Abs(x - опора.x) > ТОЧКА_ДАЛЬ_КМ || Math.Abs(y - опора.y) > ТОЧКА_ДАЛЬ_КМ)
            {
                if (прочее.Remove(key, out var far)) far.Destroy();
                continue;
            }
            string category = Т(e, "category");
            if (!прочее.TryGetValue(key, out var root) || !SceneObject.Alive(root))
            {
                root = СделатьТочку(system, name, category, Т(e, "label"));
                прочее[key] = root;
            }
            root.Transform.LocalPosition = Экран(x, y, ТОЧКА_ГЛУБИНА);

            bool body = category is "планета" or "луна" or "звезда";
            if (body && LooksDressBody(root, e, system, category)) continue;
            if (category is "планета" or "луна")
            {
                for (int c = 0; c < root.Transform.ChildCount; c++)
                {
                    var child = root.Transform.GetChild(c).Object;
                    if (child.Name.StartsWith("шар:", StringComparison.Ordinal))
                        КрутитьШар(child, НаборПоИмени(child.Name), child.Transform.LocalScale.X * 0.5f);
                }
            }
            bool structure = false;
            if (category is "станция" or "гейт")
                structure = LooksDressStructure(root, Вид(e, "look") == System.Text.Json.JsonValueKind.Object ? e["look"] as JsonObject : null);
            if (category == "гейт" && !structure && dt != 0)
                root.Transform.LocalRotation *= SceneMath.AxisAngle(-ВРАТА_ПОВОРОТ_В_СЕК * dt, Vector3.UnitZ);
            if (category == "звезда" && Ребёнок(root, "свет")?.Get<SpriteRenderer>() is { } glow)
                glow.Color = glow.Color with { A = 0.5f + 0.06f * MathF.Sin(1.3f * t) };
        }
    }

    /// <summary>A direct child by name, found without making garbage (a path lookup splits its text).</summary>
    private static SceneObject? Ребёнок(SceneObject root, string name)
    {
        for (int c = 0; c < root.Transform.ChildCount; c++)
            if (root.Transform.GetChild(c).Object.Name == name) return root.Transform.GetChild(c).Object;
        return null;
    }

    /// <summary>"т:" + a point's name, made once per name.</summary>
    private string КлючТочки(string name)
    {
        if (_ключиТочек.TryGetValue(name, out string? k)) return k;
        if (_ключиТочек.Count > ТЕКСТЫ_ПРЕДЕЛ) _ключиТочек.Clear();
        return _ключиТочек[name] = "т:" + name;
    }

    /// <summary>A point's root with its body, glow and (unless it became a globe) its label.</summary>
    public SceneObject СделатьТочку(string сист, string имя, string вид, string подпись)
    {
        var root = сцена.Create("т:" + имя);
        var bodyObject = сцена.Create("тело", root);
        var body = bodyObject.Add<SpriteRenderer>();
        body.SortingOrder = ТЕЛО_ПОРЯДОК;
        var glowObject = сцена.Create("свет", root);
        var glow = glowObject.Add<SpriteRenderer>();
        glow.Sprite = МягкийКруг();
        glow.Material = матАддитив;
        glow.SortingOrder = СВЕТ_ПОРЯДОК;

        float size = 2.2f, glowSize = 0;
        Color glowColour = Color.White;
        switch (вид)
        {
            case "звезда":
                if (манифест?["suns"] is JsonArray suns && suns.Count > 0)
                    Спрайт("art/suns/" + Т(suns[(int)(Хэш(сист) % (uint)suns.Count)]), body);
                (size, glowSize, glowColour) = (STAR_SIZE, 110, СВЕТ_ЗВЕЗДЫ);
                break;
            case "планета":
            case "луна":
            {
                bool moon = вид == "луна";
                float r = moon ? MOON_RADIUS : PLANET_RADIUS;
                string? set = НаборШара(сист, имя, вид, подпись);
                if (set != null && ОдетьШаром(bodyObject, set))
                {
                    bodyObject.Remove(body);
                    bodyObject.Transform.LocalScale = new Vector3(2 * r, 2 * r, 1);
                    glowObject.Transform.LocalScale = new Vector3(1.2f * r, 1.2f * r, 1);
                    glow.Color = moon ? СВЕТ_ШАРА_ЛУНЫ : СВЕТ_ШАРА_ПЛАНЕТЫ;
                    return root;
                }
                string? picture = КартинкаПланеты(сист, имя, moon, подпись);
                if (picture != null) Спрайт(picture, body);
                (size, glowSize, glowColour) = (r, 1.5f * r, moon ? СВЕТ_ЛУНЫ : СВЕТ_ПЛАНЕТЫ);
                break;
            }
            case "станция":
                Спрайт("art/stations/крепость.png", body);
                (size, glowSize, glowColour) = (13, 20, ТонЗоны(JsonRead.Text(срез?["zone"], "")) with { A = 0.22f });
                break;
            case "гейт":
                Спрайт("art/stations/врата.png", body);
                (size, glowSize, glowColour) = (9, 15, СВЕТ_ВРАТ);
                break;
            default:
                body.Sprite = МягкийКруг();
                body.Color = ТОН_МЕСТА;
                glowObject.SetActive(false);
                break;
        }
        bodyObject.Transform.LocalScale = new Vector3(size);
        if (glowSize > 0)
        {
            glowObject.Transform.LocalScale = new Vector3(glowSize);
            glow.Color = glowColour;
        }
        Подпись(root, имя, ПОДПИСЬ_ТОЧКА, new Vector3(0, -0.62f * size - 0.8f, 0));
        return root;
    }

    /// <summary>
    /// The art path of a planet or moon picture: moons from "луны", gas giants from "газовые", other
    /// planets from a solid group the system and name choose; an empty group falls back to "мёртвые".
    /// </summary>
    public string? КартинкаПланеты(string сист, string имя, bool луна, string подпись)
    {
        if (манифест?["planets"] is not JsonObject planets) return null;
        string group = луна ? "луны"
            : подпись.Contains("газов", StringComparison.Ordinal) ? "газовые"
            : ТИПЫ_ТВЁРДЫХ[(int)Math.Truncate(Жребий(сист + имя + "т") * 7) % 7];
        var list = planets[group] is JsonArray { Count: > 0 } own ? own : planets["мёртвые"] as JsonArray;
        if (list == null || list.Count == 0) return null;
        int n = list.Count;
        string file = Т(list[(int)Math.Truncate(Жребий(сист + имя) * n) % n]);
        return file.Length > 0 ? "art/planets/" + file : null;
    }
}
