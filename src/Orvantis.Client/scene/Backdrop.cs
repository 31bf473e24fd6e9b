using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Client;

// The nebula of the current star system behind everything, and the selection and target markers.
public partial class Клиент
{
    public const float ФОН_ГЛУБИНА = 90;
    public const int ФОН_ПОРЯДОК = -100;
    public const float ФОН_ЗАПАС = 1.15f;
    public const int МЕТКА_ПОРЯДОК = 14;

    public static readonly Color ФОН_ТОН = new(0.3f, 0.3f, 0.36f, 1);

    /// <summary>The nebula's renderer, on the scene object "Туманность".</summary>
    public SpriteRenderer фонР = null!;

    /// <summary>The art path last asked for the nebula.</summary>
    public string текФон = "";

    private JsonNode? _фонСистема;
    private JsonArray? _фонСписок;
    private int _фонСписокN;

    public SceneObject? меткаВыбора;
    public SceneObject? меткаЦели;

    public void СделатьФон()
    {
        var o = сцена.Create("Туманность");
        o.Transform.LocalPosition = new Vector3(0, 0, ФОН_ГЛУБИНА);
        фонР = o.Add<SpriteRenderer>();
        фонР.SortingOrder = ФОН_ПОРЯДОК;
        фонР.Color = ФОН_ТОН;
    }

    /// <summary>A hidden ring in the given colour; the markers are placed over what they mark each frame.</summary>
    public SceneObject СделатьМетку(float r, float g, float b, float a)
    {
        var o = сцена.Create("метка");
        var s = o.Add<SpriteRenderer>();
        s.Sprite = Кольцо();
        s.Color = new Color(r, g, b, a);
        s.Material = матАддитив;
        s.SortingOrder = МЕТКА_ПОРЯДОК;
        o.SetActive(false);
        return o;
    }

    /// <summary>Keeps the nebula matched to the system (every system always shows the same picture) and covering the view.</summary>
    public void Туманность()
    {
        var systemNode = срез?["pilot"] is JsonObject pilot ? pilot["system"] : null;
        var bg = манифест?["bg"] as JsonArray;
        // The path is worked out again only when the snapshot or the manifest brought new values:
        // reading a text out of them makes a new string every time.
        bool same = ReferenceEquals(systemNode, _фонСистема) && ReferenceEquals(bg, _фонСписок) && (bg?.Count ?? 0) == _фонСписокN;
        _фонСистема = systemNode;
        _фонСписок = bg;
        _фонСписокN = bg?.Count ?? 0;
        string system = same ? "" : Текст(systemNode);
        if (system.Length > 0 && bg is { Count: > 0 })
        {
            string name = Текст(bg[(int)(Хэш(system) % (uint)bg.Count)]);
            string path = "art/bg/" + name;
            if (name.Length > 0 && path != текФон)
            {
                текФон = path;
                Спрайт(path, фонР);
            }
        }
        var sprite = фонР.Sprite;
        if (sprite == null) return;
        float lean = CameraLean * MathF.PI / 180;
        float cos = MathF.Cos(lean);
        float h = 2 * камера.OrthographicSize * ФОН_ЗАПАС / cos;
        var size = sprite.Size;
        float w = h * камера.Aspect / (size.X / size.Y);
        float s = MathF.Max(h, w);
        var t = фонР.Transform;
        t.LocalScale = new Vector3(s, s, 1);
        // On the camera's line of sight at its depth: a tilted view meets the far plane higher up,
        // and a backdrop left at the origin would slide off the bottom of the screen as it tilts.
        t.LocalPosition = new Vector3(0, ФОН_ГЛУБИНА * MathF.Tan(lean), ФОН_ГЛУБИНА);
    }

    private static string Текст(JsonNode? n) =>
        n is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : "";
}
