using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Gui;
using Orvantis.Engine.Media;

namespace Orvantis.Client;

// The immediate-mode map of the system the ship is in: every place of the overview around the
// star, with orbit circles, gate rings and the scanner's beam. It is rebuilt from the snapshot in
// every pass, so a pick always uses what was just drawn.
public partial class Клиент
{
    public const float MAP_ZOOM_MIN = 0.4f, MAP_ZOOM_MAX = 12f, MAP_WHEEL_STEP = 0.08f;
    public const float MAP_PICK = 26;
    public const float MAP_HOLD_S = 0.5f;
    public const int MAP_PINCH_STEPS = 16;

    public bool картаОткрыта;

    /// <summary>The map shows the galaxy rather than the current system.</summary>
    public bool галактика;

    /// <summary>The system map's zoom, 1 when fitted.</summary>
    public float картаЗум = 1;

    /// <summary>The system map's pan: the centre's offset from the screen's, GUI units.</summary>
    public Vector2 сдвигКарты;

    public bool тянемКарту;

    /// <summary>The map's line material, made on first use.</summary>
    public ЛинииГУИ? матЛиний;

    /// <summary>What the last pass drew and where, for picking.</summary>
    public readonly List<(Vector2 At, JsonObject Point)> точкиКарты = new();

    public bool mapPress, mapPressMoved, mapPressFired;
    public Vector2 mapPressAt;
    public float mapPressT;
    public float mapPinch;

    private static readonly Color MAP_BACK = new(0.01f, 0.02f, 0.04f, 0.985f);
    private static readonly Color MAP_STAR_GLOW = new(1f, 0.72f, 0.4f, 0.55f), MAP_STAR = new(1f, 0.95f, 0.77f, 1);
    private static readonly Color MAP_PLANET_GLOW = new(0.4f, 0.73f, 0.42f, 0.35f), MAP_PLANET = new(0.4f, 0.73f, 0.42f, 1);
    private static readonly Color MAP_STATION = new(0.56f, 0.64f, 0.68f, 1), MAP_STATION_BAR = new(0.81f, 0.85f, 0.86f, 0.7f);
    private static readonly Color MAP_ROCK = new(0.55f, 0.43f, 0.39f, 1), MAP_MOON = new(0.62f, 0.7f, 0.78f, 1);
    private static readonly Color MAP_ICE = new(0.7f, 0.9f, 0.99f, 1), MAP_GAS = new(0.7f, 0.62f, 0.86f, 1);
    private static readonly Color MAP_NAME_HERE = new(0.37f, 0.82f, 1f, 1), MAP_NAME = new(0.78f, 0.84f, 0.91f, 1);

    private GuiStyle? _стКартИмя, _стКартИмяЗдесь, _стКартДист, _стКартЗаголовок;
    private GuiStyle? _стКартИз;
    private string? _картаСистема, _картаЗаголовок;
    private readonly List<(double Km, string Text)> _картаДист = new();

    /// <summary>The projection of a place: x to the right, y down, as the space view.</summary>
    public static Vector2 НаКарте(JsonObject point, Vector2 centre, float scale) =>
        centre + new Vector2((float)Dbl(point["x"], 0) * scale, (float)Dbl(point["y"], 0) * scale);

    /// <summary>The overview's places, or none.</summary>
    private JsonArray? КартаТочки() => (срез?["overview"] as JsonObject)?["points"] as JsonArray;

    /// <summary>The fit: GUI units per kilometre, so the farthest place stays on the screen at zoom 1.</summary>
    public float МасштабКарты(JsonArray points)
    {
        double far = 1;
        for (int i = 0; i < points.Count; i++)
        {
            if (points[i] is not JsonObject p) continue;
            double x = Dbl(p["x"], 0), y = Dbl(p["y"], 0);
            far = Math.Max(far, Math.Sqrt(x * x + y * y));
        }
        return картаЗум * (float)((MathF.Min(ЭкранШ, ЭкранВ) * 0.5f - 70) / (far * 1.15));
    }

    public Vector2 ЦентрКарты => new(ЭкранШ * 0.5f + сдвигКарты.X, ЭкранВ * 0.5f + сдвигКарты.Y);

    public void Карта()
    {
        if (галактика)
        {
            GalaxyGame();
            return;
        }
        var points = КартаТочки();
        // An empty system is no map at all: nothing is drawn and every event passes through.
        if (points == null || points.Count == 0 || GuiContext.Current == null) return;
        float W = ЭкранШ, H = ЭкранВ;
        КартаСтили();
        Imgui.Color = MAP_BACK;
        Imgui.DrawTexture(new Rect(0, 0, W, H), тексБелый ?? Texture.White);
        Imgui.Color = Color.White;
        float m = МасштабКарты(points);
        var c = ЦентрКарты;
        if (GuiEvent.Current?.Type == GuiEventType.Repaint) ЛинииКарты(c, m, points);
        var soft = МягкийКругТекс();
        Диск(soft, c, 140, MAP_STAR_GLOW);
        Диск(soft, c, 28, MAP_STAR);

        точкиКарты.Clear();
        var ov = (JsonObject)срез!["overview"]!;
        string here = Т(ov["at_point"]);
        for (int i = 0; i < points.Count; i++)
        {
            if (points[i] is not JsonObject point) continue;
            string category = Т(point["category"]), name = Т(point["name"]);
            if (category == "звезда") continue;
            var p = НаКарте(point, c, m);
            точкиКарты.Add((p, point));
            Метка(soft, category, point, p, c, m);
            Imgui.Color = Color.White;
            if (name != here && category is "луна" or "пояс") continue;
            Imgui.Label(new Rect(p.X - 90, p.Y + 22, 180, 18), name, name == here ? _стКартИмяЗдесь : _стКартИмя);
            Imgui.Label(new Rect(p.X - 90, p.Y + 36, 180, 16), КартаДистанция(i, Dbl(point["km"], 0)), _стКартДист);
        }

        string system = Т(ov["system"]);
        if (system != _картаСистема)
        {
            _картаСистема = system;
            _картаЗаголовок = "карта системы " + system + "   ·   колесо — зум, ПКМ — меню, Esc — назад";
        }
        Imgui.Label(new Rect(W * 0.5f - 260, 52, 520, 22), _картаЗаголовок!, _стКартЗаголовок);
        if (Imgui.Button(new Rect(W * 0.5f - 70, 76, 140, 24), "к галактике →", стКнопка))
        {
            галактика = true;
            GalaxyKeep();
        }
        КликиКарты();
    }

    private static void Диск(Texture soft, Vector2 at, float side, Color tint)
    {
        Imgui.Color = tint;
        Imgui.DrawTexture(new Rect(at.X - side / 2, at.Y - side / 2, side, side), soft);
    }

    private void Метка(Texture soft, string category, JsonObject point, Vector2 p, Vector2 c, float m)
    {
        switch (category)
        {
            case "планета":
                Диск(soft, p, 40, MAP_PLANET_GLOW);
                Диск(soft, p, 28, MAP_PLANET);
                break;
            case "станция":
                var white = тексБелый ?? Texture.White;
                Imgui.Color = MAP_STATION;
                Imgui.DrawTexture(new Rect(p.X - 9, p.Y - 6, 18, 12), white);
                Imgui.Color = MAP_STATION_BAR;
                Imgui.DrawTexture(new Rect(p.X - 13, p.Y - 10, 26, 1), white);
                Imgui.DrawTexture(new Rect(p.X - 13, p.Y + 9, 26, 1), white);
                break;
            case "пояс":
                Пояс(soft, point, c, m);
                break;
            case "гейт":
                // Its rings are lines, drawn with the orbits.
                break;
            case "луна":
                Диск(soft, p, 7, MAP_MOON);
                break;
            case "ледовое поле":
                Диск(soft, p, 14, MAP_ICE);
                break;
            case "газовое облако":
                Диск(soft, p, 14, MAP_GAS);
                break;
            default:
                Диск(soft, p, 14, MAP_ROCK);
                break;
        }
    }

    /// <summary>A belt is a short arc of dots on its own orbit, three rows deep.</summary>
    private static void Пояс(Texture soft, JsonObject point, Vector2 c, float m)
    {
        double x = Dbl(point["x"], 0), y = Dbl(point["y"], 0);
        float θ0 = (float)Math.Atan2(y, x), d = (float)Math.Sqrt(x * x + y * y) * m;
        for (int i = 0; i < 26; i++)
        {
            float θ = θ0 - 0.42f + 0.034f * i, r = d + 6 * (i % 3) - 6, s = 1.6f + 0.7f * (i % 4);
            Диск(soft, new Vector2(c.X + MathF.Cos(θ) * r, c.Y + MathF.Sin(θ) * r), 2 * s, MAP_ROCK);
        }
    }

    // The distance texts are made again only when a place's distance changes.
    private string КартаДистанция(int i, double km)
    {
        while (_картаДист.Count <= i) _картаДист.Add((double.NaN, ""));
        var (was, text) = _картаДист[i];
        if (was == km) return text;
        text = Расст(km);
        _картаДист[i] = (km, text);
        return text;
    }

    private void КартаСтили()
    {
        if (_стКартИмя != null && ReferenceEquals(_стКартИз, стСтрока)) return;
        _стКартИз = стСтрока;
        _стКартИмя = new GuiStyle(стСтрока) { Alignment = GuiAnchor.UpperCenter, FontSize = 12 };
        ТекстВсех(_стКартИмя, MAP_NAME);
        _стКартИмяЗдесь = new GuiStyle(_стКартИмя);
        ТекстВсех(_стКартИмяЗдесь, MAP_NAME_HERE);
        _стКартДист = new GuiStyle(стМелкий) { Alignment = GuiAnchor.UpperCenter, FontSize = 11 };
        _стКартЗаголовок = new GuiStyle(стМелкий) { Alignment = GuiAnchor.MiddleCenter };
    }
}
