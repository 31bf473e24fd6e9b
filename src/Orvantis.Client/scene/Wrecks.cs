using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Client;

// Wrecks and cargo containers left by fights, and drones left behind in space. Both are keyed by
// their place in their list; an object is made again when the thing at its place is another one,
// so a wreck never wears the label of the one that stood there before.
public partial class Клиент
{
    public const string ОБЛОМКИ_АРТ = "art/rocks2/тёмный/000.png";
    public const int ОБЛОМКИ_ПОРЯДОК = 6;
    public const int БРОШДРОН_ПОРЯДОК = 8;
    public const float ОБЛОМКИ_ГЛУБИНА = 2;
    public const float ОБЛОМКИ_МАСШТАБ = 1.3f;
    public const float БРОШДРОН_МАСШТАБ = 0.9f;

    public static readonly Color ТОН_КОНТЕЙНЕРА = new(0.85f, 0.78f, 0.5f, 0.95f);
    public static readonly Color ТОН_ОБЛОМКОВ = new(0.52f, 0.5f, 0.48f, 0.95f);
    public static readonly Color ТОН_БРОШДРОНА = new(0.6f, 0.65f, 0.71f, 0.85f);

    /// <summary>What an object of прочее keyed by index was made for, and the wreck's look variant.</summary>
    private readonly record struct СделаноДля(double Число, string А, string Б, int Вариант);

    private readonly Dictionary<string, СделаноДля> _сделаноДля = new(StringComparer.Ordinal);
    private readonly HashSet<string> _живыеПрочие = new(StringComparer.Ordinal);

    /// <summary>
    /// The object of прочее at a key if it was made for the same thing; otherwise the old one is
    /// destroyed and null comes back, so the caller makes it anew.
    /// </summary>
    private SceneObject? ПрочееДля(string key, СделаноДля для)
    {
        if (!прочее.TryGetValue(key, out var o)) return null;
        if (SceneObject.Alive(o) && _сделаноДля.TryGetValue(key, out var was)
            && was.Число.Equals(для.Число) && was.А == для.А && was.Б == для.Б)
            return o;
        o.Destroy();
        прочее.Remove(key);
        return null;
    }

    public void РисоватьОбломки(JsonObject scene)
    {
        ТекстыСвежие();
        _живыеПрочие.Clear();
        var scale = new Vector3(ОБЛОМКИ_МАСШТАБ);
        foreach (var (node, i) in Пронумеровать(scene["wrecks"] as JsonArray))
        {
            if (node is not JsonObject e) continue;
            string key = КлючИндекса("об", i);
            _живыеПрочие.Add(key);
            double mass = Dbl(e, "mass", 0);
            string whose = Т(e, "whose"), row = Т(e, "row_id");
            var для = new СделаноДля(mass, whose, row, 0);
            var o = ПрочееДля(key, для);
            if (o == null)
            {
                bool container = !(mass > 0);
                o = сцена.Create("обломки");
                var r = o.Add<SpriteRenderer>();
                r.SortingOrder = ОБЛОМКИ_ПОРЯДОК;
                r.Color = container ? ТОН_КОНТЕЙНЕРА : ТОН_ОБЛОМКОВ;
                Спрайт(ОБЛОМКИ_АРТ, r);
                Подпись(o, (container ? "контейнер " : "обломки ") + whose, ПОДПИСЬ_ОБЛОМКИ, new Vector3(0, -0.9f, 0));
                uint h = row.Length > 0 ? Хэш(row) : Хэш(Т(scene["scene_point"]) + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                прочее[key] = o;
                _сделаноДля[key] = для with { Вариант = (int)(h & 7) + 1 };
            }
            o.Transform.LocalPosition = Экран(Dbl(e, "x", 0), -Dbl(e, "y", 0), ОБЛОМКИ_ГЛУБИНА);
            if (o.Transform.LocalScale != scale) o.Transform.LocalScale = scale;
            LooksDressWreck(o, _сделаноДля[key].Вариант);
        }
        Подмести(_живыеПрочие, "об");
    }

    public void РисоватьБрошенных(JsonObject scene)
    {
        ТекстыСвежие();
        _живыеПрочие.Clear();
        var scale = new Vector3(БРОШДРОН_МАСШТАБ);
        foreach (var (node, i) in Пронумеровать(scene["abandoned_drones"] as JsonArray))
        {
            if (node is not JsonObject e) continue;
            string key = КлючИндекса("бд", i);
            _живыеПрочие.Add(key);
            string sprite = Т(e, "спрайт");
            var для = new СделаноДля(0, sprite, "", 0);
            var o = ПрочееДля(key, для);
            if (o == null)
            {
                o = сцена.Create("брошенный дрон");
                var r = o.Add<SpriteRenderer>();
                r.SortingOrder = БРОШДРОН_ПОРЯДОК;
                r.Color = ТОН_БРОШДРОНА;
                Спрайт(sprite, r);
                прочее[key] = o;
                _сделаноДля[key] = для;
            }
            o.Transform.LocalPosition = Экран(Dbl(e, "x", 0), -Dbl(e, "y", 0), ОБЛОМКИ_ГЛУБИНА);
            if (o.Transform.LocalScale != scale) o.Transform.LocalScale = scale;
        }
        Подмести(_живыеПрочие, "бд");
    }
}
