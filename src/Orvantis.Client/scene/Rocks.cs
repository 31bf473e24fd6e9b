using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Client;

// The asteroids of the site. Each gets a picture chosen by hashing its system, site and id, so the
// same rock looks the same to every player at every visit; a colour group from its ore; a size
// from what is left of it; and a slow turn, or, for about two in five, a spinning animation.
public partial class Клиент
{
    public const int КАМЕНЬ_ПОРЯДОК = 5;
    public const float КАМЕНЬ_ГЛУБИНА = 1;
    /// <summary>The scale of a whole rock, and of any 3D asteroid.</summary>
    public const float КАМЕНЬ_ЦЕЛЫЙ = 4.3f;
    public const int СПИН_КАДРОВ = 16;
    public const float СПИН_КАДРОВ_В_СЕК = 1.4f;
    /// <summary>Degrees per second of the rocks that do not spin.</summary>
    public const float КАМЕНЬ_ПОВОРОТ_В_СЕК = 0.6f;

    /// <summary>Ore-name fragments by colour group, searched group by group in this order.</summary>
    public static readonly (string Группа, string[] Части)[] ГРУППЫ_ПОРОД =
    [
        ("тёмный", ["железн", "вольфрам", "ильменит", "металлолом"]),
        ("медный", ["медн", "боксит", "хондрит"]),
        ("песочный", ["силикат", "лунн", "сернист"]),
        ("серебристый", ["кварц", "титанов", "иридиев", "платинов", "осмиев", "гафниев", "литиев"]),
        ("лёд", ["лёд", "криоген"]),
        ("бирюзовый", ["редкоземельн", "кобальтов", "ванадиев"]),
    ];

    public static readonly Dictionary<string, Color> СПИН_ТОН = new(StringComparer.Ordinal)
    {
        ["тёмный"] = new(0.71f, 0.66f, 0.6f, 1),
        ["медный"] = new(1, 0.76f, 0.63f, 1),
        ["песочный"] = new(0.95f, 0.86f, 0.68f, 1),
        ["серебристый"] = new(1, 1, 1, 1),
        ["лёд"] = new(0.81f, 0.89f, 1, 1),
        ["бирюзовый"] = new(0.62f, 0.91f, 0.85f, 1),
    };

    // Counts the rock passes: a listed rock is marked with its pass, where a set of the listed keys
    // cost two text hashes per rock and frame.
    private int _камниПроход;
    // Each rock's values by its place in the list, read once per snapshot: between two snapshots
    // nothing writes into one.
    private Камень[] _камниЧитаны = [];
    private int _камниN = -1;
    private readonly Dictionary<string, string[]> _кадрыСпина = new(StringComparer.Ordinal);

    /// <summary>The colour group of an ore name: the first group with a fragment in the name, else "тёмный".</summary>
    public static string ГруппаПороды(string имя)
    {
        string lower = (имя ?? "").ToLowerInvariant();
        foreach (var (group, parts) in ГРУППЫ_ПОРОД)
            foreach (string p in parts)
                if (lower.Contains(p, StringComparison.Ordinal)) return group;
        return "тёмный";
    }

    /// <summary>The scale of a rock with this share of it left: from about 1.88 nearly spent to 4.3 whole.</summary>
    public static float МасштабКамня(float доля) => MathF.Sqrt(MathF.Max(float.IsNaN(доля) ? 0 : доля, 0.06f)) * 3.2f + 1.1f;

    public void РисоватьКамни(JsonObject scene)
    {
        ТекстыСвежие();
        int pass = ++_камниПроход;
        float dt = Host.Time.DeltaTime;
        double t = Host.Time.Time;
        if (scene["rocks"] is JsonArray rocks)
        {
            // Five hundred rocks a snapshot: a list nobody has read through is walked in its text,
            // so no node is built for any of them.
            bool text = JsonUnread.TryElement(rocks, out var list);
            int count = text ? list.GetArrayLength() : rocks.Count;
            var place = new КаменьМесто();
            if (_камниЧитаны.Length < count) Array.Resize(ref _камниЧитаны, Math.Max(count, _камниЧитаны.Length * 2));
            if (_камниN != срезN)
            {
                // What a shorter list no longer holds is let go; the rest is kept to compare with the
                // new list's texts, never taken as read for a node it was read from before.
                Array.Clear(_камниЧитаны, count, _камниЧитаны.Length - count);
                for (int i = 0; i < count; i++) (_камниЧитаны[i].e, _камниЧитаны[i].seen) = (null, false);
                _камниN = срезN;
            }
            if (text)
            {
                int i = 0;
                foreach (var el in list.EnumerateArray())
                {
                    ref var читан = ref _камниЧитаны[i++];
                    if (el.ValueKind != JsonValueKind.Object) continue;
                    if (!читан.seen)
                    {
                        // Rocks mostly stand still: one whose text is what this place held in the last
                        // snapshot keeps what was read of it.
                        if (JsonUnread.SameText(el, читан.el)) читан.seen = true;
                        else читан = Прочесть(el);
                    }
                    КаменьВСцене(scene, in читан, pass, dt, t, ref place);
                }
            }
            else
                for (int i = 0; i < count; i++)
                {
                    if (rocks[i] is not JsonObject e) continue;
                    ref var читан = ref _камниЧитаны[i];
                    if (!ReferenceEquals(читан.e, e))
                    {
                        if (JsonUnread.TryElement(e, out var el) && JsonUnread.SameText(el, читан.el)) (читан.e, читан.el) = (e, el);
                        else читан = Прочесть(e);
                    }
                    КаменьВСцене(scene, in читан, pass, dt, t, ref place);
                }
        }
        _смести.Clear();
        foreach (var (key, г) in камни)
            if (г.проходN != pass) _смести.Add(key);
        foreach (string key in _смести)
        {
            камни[key].го.Destroy();
            камни.Remove(key);
        }
    }

    /// <summary>What was read of a rock at its place in the list, and whether it was taken for this snapshot.</summary>
    private struct Камень
    {
        public JsonObject? e;
        public JsonElement el;
        public bool seen;
        public long id;
        public string key, ore;
        public double x, y;
        public float share;
    }

    // The system and site a new rock's picture is chosen by, read once a pass when a rock is new.
    private struct КаменьМесто
    {
        public bool read;
        public string system, point;
    }

    private void КаменьВСцене(JsonObject scene, in Камень читан, int pass, float dt, double t, ref КаменьМесто place)
    {
        long id = читан.id;
        string key = читан.key;
        string ore = читан.ore;
        if (камни.TryGetValue(key, out var г) && (г.порода != ore || !SceneObject.Alive(г.го)))
        {
            г.го.Destroy();
            камни.Remove(key);
            г = null;
        }
        if (г == null)
        {
            if (!place.read)
            {
                place.system = Т((срез?["pilot"] as JsonObject)?["system"]);
                place.point = Т(scene["scene_point"]);
                place.read = true;
            }
            г = СделатьКамень(place.system, place.point, id, ore);
            камни[key] = г;
        }
        г.проходN = pass;
        var tr = г.го.Transform;
        tr.LocalPosition = Экран(читан.x, -читан.y, КАМЕНЬ_ГЛУБИНА);
        float share = читан.share;
        LooksDressRock(г, ore, id, share);
        bool rock3d = SceneObject.Alive(г.look);
        var scale = new Vector3(rock3d ? КАМЕНЬ_ЦЕЛЫЙ : МасштабКамня(share));
        if (tr.LocalScale != scale) tr.LocalScale = scale;
        if (rock3d || SceneObject.Alive(г.gas)) return;
        if (г.спин.Length > 0)
        {
            int f = (int)ОстатокВверх(id + (long)Math.Floor(СПИН_КАДРОВ_В_СЕК * t), СПИН_КАДРОВ);
            if (f != г.кадр)
            {
                г.кадр = f;
                Спрайт(КадрСпина(г.спин, f), г.р);
            }
            г.р.Color = г.спинТон;
        }
        else
        {
            float turn = КАМЕНЬ_ПОВОРОТ_В_СЕК * dt * ((id & 1) == 1 ? 1 : -1);
            if (turn != 0) tr.LocalRotation *= SceneMath.AxisAngle(turn, Vector3.UnitZ);
        }
    }

    private static readonly JsonMembers ЧЛЕНЫ_КАМНЯ = new("id", "ore", "имя", "x", "y", "share");
    private readonly JsonElement[] _членыКамня = new JsonElement[6];

    // Hundreds of rocks a snapshot, each read for a few numbers: read from the parsed text while
    // nobody has read the rock through, rather than building a node for each of its values.
    private Камень Прочесть(JsonElement el)
    {
        var v = _членыКамня;
        ЧЛЕНЫ_КАМНЯ.Read(el, v);
        long n = JsonUnread.Long(v[0], 0);
        string порода = _пулТекстов.Text(v[1], "");
        if (порода.Length == 0) порода = _пулТекстов.Text(v[2], "");
        return new Камень
        {
            el = el, seen = true, id = n, key = КлючКамня(n), ore = порода,
            x = JsonUnread.Double(v[3], 0), y = JsonUnread.Double(v[4], 0), share = (float)JsonUnread.Double(v[5], 1),
        };
    }

    private Камень Прочесть(JsonObject e)
    {
        if (JsonUnread.TryElement(e, out var el))
        {
            var read = Прочесть(el);
            read.e = e;
            return read;
        }
        long id = JsonRead.Long(e["id"], 0);
        string ore = Т(e["ore"]);
        if (ore.Length == 0) ore = Т(e["имя"]);
        return new Камень
        {
            e = e, seen = true, id = id, key = КлючКамня(id), ore = ore,
            x = Dbl(e["x"], 0), y = Dbl(e["y"], 0), share = (float)Dbl(e["share"], 1),
        };
    }

    /// <summary>An asteroid's object, with the picture or spin set its system, site and id choose.</summary>
    public ГоКамень СделатьКамень(string сист, string точка, long id, string порода)
    {
        var o = сцена.Create("камень " + порода);
        var r = o.Add<SpriteRenderer>();
        r.SortingOrder = КАМЕНЬ_ПОРЯДОК;
        string idText = id.ToString(CultureInfo.InvariantCulture);
        var г = new ГоКамень { го = o, р = r, порода = порода, id = id, поворот = (float)(Жребий("кп" + idText) * 360) };
        string g = ГруппаПороды(порода);
        uint h = Хэш(сист + точка + idText);
        if (манифест?["rocks2"] is JsonObject rocks2)
        {
            if (манифест["rocks2_spin"] is JsonArray spins && spins.Count > 0 && h % 5 < 2)
            {
                г.спин = Т(spins[(int)(h % (uint)spins.Count)]);
                г.спинТон = СПИН_ТОН.TryGetValue(g, out var tone) ? tone : Color.White;
            }
            else if (rocks2.ContainsKey(g))
            {
                uint count = (uint)Math.Max(JsonRead.Int(rocks2[g], 1), 1);
                Спрайт("art/rocks2/" + g + "/" + (h % count).ToString("000", CultureInfo.InvariantCulture) + ".png", r);
            }
        }
        o.Transform.LocalRotation = SceneMath.AxisAngle(г.поворот, Vector3.UnitZ);
        return г;
    }

    /// <summary>The art path of frame f of a spin set; the sixteen paths are made once per set.</summary>
    private string КадрСпина(string спин, int f)
    {
        if (!_кадрыСпина.TryGetValue(спин, out var frames))
        {
            frames = new string[СПИН_КАДРОВ];
            for (int i = 0; i < СПИН_КАДРОВ; i++)
                frames[i] = "art/rocks2/спин/" + спин + "/" + i.ToString("00", CultureInfo.InvariantCulture) + ".png";
            _кадрыСпина[спин] = frames;
        }
        return frames[f];
    }
}
