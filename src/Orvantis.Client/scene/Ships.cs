using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Client;

// Every pilot in space, the own ship included: a sprite that glides between snapshots, turns
// towards its heading and banks into the turn, trails exhaust by its speed, shows its bars when
// damaged and wears its school's tint and its name.
public partial class Клиент
{
    public static readonly Dictionary<string, Color> ТОН_ШКОЛЫ = new(StringComparer.Ordinal)
    {
        ["Террианская"] = new(0.74f, 0.85f, 1, 1),
        ["Кордонская"] = new(0.79f, 0.95f, 0.79f, 1),
        ["Разломская"] = new(1, 0.85f, 0.69f, 1),
        ["Бездненская"] = new(0.9f, 0.79f, 1, 1),
    };

    public const float КОРАБЛЬ_МАСШТАБ = 2.4f;
    public const int КОРАБЛЬ_ПОРЯДОК = 10;
    public const int ВЫХЛОП_ПОРЯДОК = 8;
    public const int ПОЛОСА_ФОН_ПОРЯДОК = 12;
    public const int ПОЛОСА_ПОРЯДОК = 13;
    /// <summary>The bars show when any share is below this.</summary>
    public const float ПОЛОСЫ_ДО = 0.995f;
    public const float ПОЛОСА_ДЛИНА = 1.7f;
    public const float ПОЛОСА_ТОЛЩИНА = 0.12f;
    public const float ПОВОРОТ_В_СЕК = 6;
    public const float КРЕН_В_СЕК = 4;
    public const float КРЕН_МАКС = 32;
    public const float КРЕН_НА_ПОВОРОТ = -0.45f;

    public static readonly Color ПОЛОСА_ФОН = new(0, 0, 0, 0.55f);
    /// <summary>Shield, armour, structure.</summary>
    public static readonly Color[] ПОЛОСА_ЦВЕТ = [new(0.55f, 0.78f, 1, 1), new(0.85f, 0.65f, 0.35f, 1), new(0.9f, 0.35f, 0.3f, 1)];
    public static readonly Color ВЫХЛОП_КОНЕЦ = new(0.4f, 0.5f, 0.7f, 1);

    private readonly List<string> _смести = new();
    // Each pilot's key, whether it shows and its wing (when it has drones), by its place in the
    // list, read once per snapshot.
    private (JsonObject? у, string key, string? keyText, bool виден, JsonObject? звено)[] _пилотыЧитаны = [];
    private int _пилотыN = -1;

    /// <summary>The scene objects of one ship: root, body, exhaust, bars and label.</summary>
    public ГоКорабль СделатьКорабль(string ключ, string имя, bool свой)
    {
        var root = сцена.Create("к:" + имя);
        var bodyObject = сцена.Create("тело", root);
        bodyObject.Transform.LocalScale = new Vector3(КОРАБЛЬ_МАСШТАБ);
        var body = bodyObject.Add<SpriteRenderer>();
        body.SortingOrder = КОРАБЛЬ_ПОРЯДОК;

        var exhaustObject = сцена.Create("выхлоп", bodyObject);
        exhaustObject.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        // The cone opens along +z: turned so that it blows out of the stern, along the body's −y.
        exhaustObject.Transform.LocalRotation = SceneMath.AxisAngle(90, Vector3.UnitX);
        var exhaust = exhaustObject.Add<ParticleSystem>();
        exhaust.StartLifetime = 0.6f;
        exhaust.StartSpeed = 3;
        exhaust.StartSize = 0.68f;
        exhaust.MaxParticles = 300;
        exhaust.WorldSpace = true;
        exhaust.EmissionRate = 0;
        exhaust.Shape = ParticleShape.Cone;
        exhaust.ConeAngle = 10;
        exhaust.Radius = 0.06f;
        exhaust.ColorOverLifetime = Gradient.FromTo(Color.White, ВЫХЛОП_КОНЕЦ, 0.75f, 0);
        exhaust.SizeOverLifetime = Curve.Linear(1, 0.15f);
        exhaust.Material = матЧастиц;
        exhaust.SortingOrder = ВЫХЛОП_ПОРЯДОК;

        var bars = сцена.Create("полоски", root);
        bars.Transform.LocalPosition = new Vector3(0, 1.9f, 0);
        var fills = new SpriteRenderer[3];
        for (int i = 0; i < 3; i++)
        {
            var back = сцена.Create("фон", bars);
            back.Transform.LocalPosition = new Vector3(0, -0.17f * i, 0);
            back.Transform.LocalScale = new Vector3(ПОЛОСА_ДЛИНА, ПОЛОСА_ТОЛЩИНА, 1);
            var backSprite = back.Add<SpriteRenderer>();
            backSprite.Sprite = Белый();
            backSprite.Color = ПОЛОСА_ФОН;
            backSprite.SortingOrder = ПОЛОСА_ФОН_ПОРЯДОК;
            var fill = сцена.Create("заливка", bars);
            fill.Transform.LocalPosition = new Vector3(0, -0.17f * i, 0);
            var fillSprite = fill.Add<SpriteRenderer>();
            fillSprite.Sprite = Белый();
            fillSprite.Color = ПОЛОСА_ЦВЕТ[i];
            fillSprite.SortingOrder = ПОЛОСА_ПОРЯДОК;
            Полоса(fillSprite, 1);
            fills[i] = fillSprite;
        }
        bars.SetActive(false);

        var label = Подпись(root, имя, свой ? ПОДПИСЬ_СВОЙ : ПОДПИСЬ_КОРАБЛЬ, new Vector3(0, -1.7f, 0));
        return new ГоКорабль { го = root, тело = body, подпись = label, выхлоп = exhaust, полоски = bars, заливки = fills };
    }

    /// <summary>Sizes one bar fill for a share: it shrinks towards the bar's left end.</summary>
    public static void Полоса(SpriteRenderer з, float доля)
    {
        float d = Math.Clamp(доля, 0, 1);
        if (float.IsNaN(доля)) d = 0;
        var t = з.Transform;
        var scale = new Vector3(ПОЛОСА_ДЛИНА * d, ПОЛОСА_ТОЛЩИНА, 1);
        if (t.LocalScale != scale) t.LocalScale = scale;
        var at = new Vector3(ПОЛОСА_ДЛИНА / 2 * d - ПОЛОСА_ДЛИНА / 2, t.LocalPosition.Y, t.LocalPosition.Z);
        if (t.LocalPosition != at) t.LocalPosition = at;
    }

    /// <summary>The ship's tint and its exhaust's: its school's, or white.</summary>
    public static Color ТонШколы(string школа) => ТОН_ШКОЛЫ.TryGetValue(школа, out var c) ? c : Color.White;

    /// <summary>The exhaust's particles per second for a speed: none at a crawl, then a quarter of the speed within 12..60.</summary>
    public static float ВыхлопВСек(float v) => v > 3 ? Math.Clamp(0.25f * v, 12, 60) : 0;

    /// <summary>An angle in degrees wrapped into (−180, 180].</summary>
    public static float Обернуть(float a) => a - 360 * MathF.Ceiling((a - 180) / 360);

    /// <summary>Draws every pilot of the scene and the wing drones, then removes the ships no longer listed alive.</summary>
    public void РисоватьКорабли(JsonObject scene, HashSet<string> живые)
    {
        ТекстыСвежие();
        float dt = Host.Time.DeltaTime;
        if (scene["fighters"] is JsonArray fighters)
        {
            if (_пилотыЧитаны.Length < fighters.Count) Array.Resize(ref _пилотыЧитаны, Math.Max(fighters.Count, _пилотыЧитаны.Length * 2));
            if (_пилотыN != срезN)
            {
                Array.Clear(_пилотыЧитаны);
                _пилотыN = срезN;
            }
            for (int i = 0; i < fighters.Count; i++)
            {
                if (fighters[i] is not JsonObject у) continue;
                ref var читан = ref _пилотыЧитаны[i];
                if (!ReferenceEquals(читан.у, у))
                {
                    bool text = КлючЧлен(у, out string k) == JsonValueKind.String;
                    читан = (у, k, text ? k : null, k.Length > 0 && Да(у, "alive", true) && !Да(у, "gone", false), Звено(у));
                }
                if (!читан.виден) continue;
                string key = читан.key;
                живые.Add(key);
                var к = Корабль(у, key, dt);
                if (читан.звено != null) РисоватьЗвено(читан.звено, к, живые);
            }
        }
        _смести.Clear();
        foreach (string key in корабли.Keys)
            if (!живые.Contains(key)) _смести.Add(key);
        foreach (string key in _смести)
        {
            корабли[key].го.Destroy();
            корабли.Remove(key);
        }
    }

    private ГоКорабль Корабль(JsonObject у, string key, float dt)
    {
        if (!корабли.TryGetValue(key, out var к) || !SceneObject.Alive(к.го))
        {
            к = СделатьКорабль(key, Т(у, "name"), key == pid);
            корабли[key] = к;
        }
        if (!ReferenceEquals(к.читан, у) || к.читанN != срезN) Прочесть(к, у);
        // Asked every frame, so a picture that failed to download comes once a later try succeeds;
        // a body that already shows its picture is not asked again.
        string art = к.читанСпрайт;
        if (!(кэшСпрайтов.TryGetValue(art, out var shown) && ReferenceEquals(shown, к.тело.Sprite))) Спрайт(art, к.тело);
        float speed = к.скорость;
        LooksDress(к, к.читанКорпус, к.читанВид, speed / MathF.Max(к.читанПредел, 1));

        float heading = к.цельКурс;
        float want = -(heading * 57.29578f) - 90;
        if (!к.мирЕсть)
        {
            // A new ship is shown at once where it is and as it points, not gliding in or spinning round.
            к.мир = к.цель;
            к.мирЕсть = true;
            к.уголСейчас = Обернуть(want);
        }
        var tint = ТонШколы(к.читанШкола);
        к.тело.Color = tint;

        к.мир = Шаг(к.мир, к.цель, heading, speed, dt);
        к.го.Transform.LocalPosition = Экран(к.мир.x, к.мир.y, 0);

        float before = к.уголСейчас;
        к.уголСейчас += Обернуть(want - к.уголСейчас) * Math.Clamp(ПОВОРОТ_В_СЕК * dt, 0, 1);
        float rate = dt > 0 ? Обернуть(к.уголСейчас - before) / dt : 0;
        float bank = Math.Clamp(rate * КРЕН_НА_ПОВОРОТ, -КРЕН_МАКС, КРЕН_МАКС);
        к.крен += (bank - к.крен) * Math.Clamp(КРЕН_В_СЕК * dt, 0, 1);
        к.уголСейчас = Обернуть(к.уголСейчас);
        var body = к.тело.Transform;
        // The roll is about the ship's own length, so the sprite narrows as it leans into the turn.
        body.LocalRotation = SceneMath.AxisAngle(к.уголСейчас, Vector3.UnitZ) * SceneMath.AxisAngle(к.крен, Vector3.UnitY);
        var scale = new Vector3(КОРАБЛЬ_МАСШТАБ);
        if (body.LocalScale != scale) body.LocalScale = scale;

        if (к.выхлоп != null)
        {
            к.выхлоп.EmissionRate = ВыхлопВСек(speed);
            к.выхлоп.StartColor = tint with { A = 0.65f };
        }

        if (к.полоски != null && к.заливки != null)
        {
            float s = к.читанЩит, a = к.читанБроня, t = к.читанКорпусДоля;
            bool show = MathF.Min(s, MathF.Min(a, t)) < ПОЛОСЫ_ДО;
            к.полоски.SetActive(show);
            if (show)
            {
                Полоса(к.заливки[0], s);
                Полоса(к.заливки[1], a);
                Полоса(к.заливки[2], t);
            }
        }
        return к;
    }

    /// <summary>What the frame needs of a ship's snapshot object, read once per object.</summary>
    private static readonly JsonMembers ЧЛЕНЫ_КОРАБЛЯ = new("спрайт", "hull", "look", "школа", "speed_now", "speed_limit",
        "heading", "x", "y", "shield_share", "armour_share", "structure_share");
    private readonly JsonElement[] _членыКорабля = new JsonElement[12];

    private void Прочесть(ГоКорабль к, JsonObject у)
    {
        к.читан = у;
        к.читанN = срезN;
        if (JsonUnread.TryElement(у, out var e))
        {
            // Two hundred ships a snapshot: each one's text is walked once for all it gives.
            var v = _членыКорабля;
            ЧЛЕНЫ_КОРАБЛЯ.Read(e, v);
            к.читанСпрайт = _пулТекстов.Text(v[0], "");
            к.читанКорпус = _пулТекстов.Text(v[1], "");
            к.читанВид = v[2].ValueKind == JsonValueKind.Object ? у["look"] as JsonObject : null;
            к.читанШкола = _пулТекстов.Text(v[3], "");
            к.скорость = (float)JsonUnread.Double(v[4], 0);
            к.читанПредел = (float)JsonUnread.Double(v[5], 1);
            к.цельКурс = (float)JsonUnread.Double(v[6], 0);
            к.цель = new Д2(JsonUnread.Double(v[7], 0), -JsonUnread.Double(v[8], 0));
            к.читанЩит = (float)JsonUnread.Double(v[9], 1);
            к.читанБроня = (float)JsonUnread.Double(v[10], 1);
            к.читанКорпусДоля = (float)JsonUnread.Double(v[11], 1);
            return;
        }
        к.читанСпрайт = Т(у, "спрайт");
        к.читанКорпус = Т(у, "hull");
        // Only a ship that carries a look is built to give it; the rest stay read from their text.
        к.читанВид = Вид(у, "look") == JsonValueKind.Object ? у["look"] as JsonObject : null;
        к.читанШкола = Т(у, "школа");
        к.скорость = (float)Dbl(у, "speed_now", 0);
        к.читанПредел = (float)Dbl(у, "speed_limit", 1);
        к.цельКурс = (float)Dbl(у, "heading", 0);
        к.цель = new Д2(Dbl(у, "x", 0), -Dbl(у, "y", 0));
        к.читанЩит = (float)Dbl(у, "shield_share", 1);
        к.читанБроня = (float)Dbl(у, "armour_share", 1);
        к.читанКорпусДоля = (float)Dbl(у, "structure_share", 1);
    }

    /// <summary>The key of ship number i of the snapshot's list when it is a text, as this snapshot's drawing read it.</summary>
    public string? КлючКорабля(JsonArray fighters, int i)
    {
        if (fighters[i] is not JsonObject у) return null;
        if (_пилотыN == срезN && i < _пилотыЧитаны.Length && ReferenceEquals(_пилотыЧитаны[i].у, у) && JsonUnread.TryElement(у, out _))
            return _пилотыЧитаны[i].keyText;
        return КлючТекстом(у);
    }

    /// <summary>
    /// The wing of ship number i of the snapshot's list when it has drones: for a ship nobody has
    /// read through, the one this snapshot's drawing already read, so every search by key sees the
    /// same wing and builds no ship for it; a ship read through or edited is asked as it is now.
    /// </summary>
    public JsonObject? ЗвеноУ(JsonArray fighters, int i)
    {
        if (fighters[i] is not JsonObject у) return null;
        if (_пилотыN == срезN && i < _пилотыЧитаны.Length && ReferenceEquals(_пилотыЧитаны[i].у, у) && JsonUnread.TryElement(у, out _))
            return _пилотыЧитаны[i].звено;
        return Звено(у);
    }

    /// <summary>
    /// The ship's wing when it has drones. A ship nobody has read through gives a view of the wing's
    /// own text, so the ship itself is not built for it.
    /// </summary>
    private static JsonObject? Звено(JsonObject у)
    {
        if (JsonUnread.TryElement(у, out var e))
            return JsonUnread.TryMember(e, "wing", out var w) && w.ValueKind == JsonValueKind.Object
                && w.TryGetProperty("drones", out var d) && d.ValueKind == JsonValueKind.Array ? JsonObject.Create(w) : null;
        return у["wing"] is JsonObject { } wing && wing["drones"] is JsonArray ? wing : null;
    }
}
