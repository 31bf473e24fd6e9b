using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Client;

// The player's bookmarks of the current system near the ship: slowly turning gold rings with
// their names.
public partial class Клиент
{
    public const int ЗАКЛАДКА_ПОРЯДОК = 7;
    public const float ЗАКЛАДКА_ГЛУБИНА = 3;
    public const float ЗАКЛАДКА_МАСШТАБ = 1.4f;
    /// <summary>Bookmarks farther than this from the ship on either axis are not drawn, km.</summary>
    public const double ЗАКЛАДКА_ДАЛЬ_КМ = 5000;
    public const float ЗАКЛАДКА_ПОВОРОТ_В_СЕК = 24;
    public static readonly Color ТОН_ЗАКЛАДКИ = new(1, 0.84f, 0.31f, 0.85f);

    public void РисоватьМетки()
    {
        // Before the ship is placed there is no near or far: nothing is drawn and nothing swept.
        if (!опораЕсть) return;
        ТекстыСвежие();
        _живыеПрочие.Clear();
        string system = Т((срез?["pilot"] as JsonObject)?["system"]);
        float turn = ЗАКЛАДКА_ПОВОРОТ_В_СЕК * Host.Time.DeltaTime;
        foreach (var (node, i) in Пронумеровать(закладки))
        {
            if (node is not JsonObject m || Т(m["system"]) != system) continue;
            double x = Dbl(m["x"], 0), y = -Dbl(m["y"], 0);
            if (Math.Abs(x - опора.x) > ЗАКЛАДКА_ДАЛЬ_КМ || Math.Abs(y - опора.y) > ЗАКЛАДКА_ДАЛЬ_КМ) continue;
            string key = КлючИндекса("мт", i);
            _живыеПрочие.Add(key);
            string name = Т(m["name"]);
            var для = new СделаноДля(0, name, "", 0);
            var o = ПрочееДля(key, для);
            if (o == null)
            {
                o = сцена.Create("метка");
                var ring = сцена.Create("значок", o);
                ring.Transform.LocalScale = new Vector3(ЗАКЛАДКА_МАСШТАБ, ЗАКЛАДКА_МАСШТАБ, ЗАКЛАДКА_МАСШТАБ);
                var r = ring.Add<SpriteRenderer>();
                r.Sprite = Кольцо();
                r.Color = ТОН_ЗАКЛАДКИ;
                r.Material = матАддитив;
                r.SortingOrder = ЗАКЛАДКА_ПОРЯДОК;
                Подпись(o, name.Length > 0 ? name : "точка", ПОДПИСЬ_ЗАКЛАДКА, new Vector3(0, -1.1f, 0));
                прочее[key] = o;
                _сделаноДля[key] = для;
            }
            o.Transform.LocalPosition = Экран(x, y, ЗАКЛАДКА_ГЛУБИНА);
            if (turn != 0 && o.Transform.ChildCount > 0 && o.Transform.GetChild(0) is { Object.Name: "значок" } icon)
                icon.LocalRotation *= SceneMath.AxisAngle(turn, Vector3.UnitZ);
        }
        Подмести(_живыеПрочие, "мт");
    }
}
