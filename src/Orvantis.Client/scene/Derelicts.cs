using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Client;

// Ships left without a pilot: grey, still, labelled with their hull, keyed by their place in the
// list; flight control asks here what they are and which rows their context menu has.
public partial class Клиент
{
    public static readonly Color DERELICT_TINT = new(0.5411765f, 0.5882353f, 0.6392157f, 0.85f);
    public const string DERELICT_SUFFIX = " (брошен)";
    public const string DERELICT_KIND = "брошенный";

    private PropertyBlock? derelictGrey;
    private readonly HashSet<string> _живыеБрошенные = new(StringComparer.Ordinal);
    private readonly List<Renderer> _серые = new();

    public void DerelictsDraw(JsonObject scene)
    {
        ТекстыСвежие();
        _живыеБрошенные.Clear();
        if (scene["abandoned_ships"] is JsonArray list)
        {
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is not JsonObject e) continue;
                string key = КлючИндекса(DERELICT_KEY, i);
                string hull = Т(e, "hull");
                _живыеБрошенные.Add(key);
                if (derelicts.TryGetValue(key, out var к)
                    && (!derelictHull.TryGetValue(key, out string? was) || was != hull || !SceneObject.Alive(к.го)))
                {
                    // Another ship stands at this index now.
                    к.го.Destroy();
                    derelicts.Remove(key);
                    derelictHull.Remove(key);
                    к = null;
                }
                if (к == null)
                {
                    к = СделатьКорабль(key, hull + DERELICT_SUFFIX, false);
                    к.выхлоп!.EmissionRate = 0;
                    к.полоски!.SetActive(false);
                    derelicts[key] = к;
                    derelictHull[key] = hull;
                }
                LooksDress(к, hull, Вид(e, "look") == System.Text.Json.JsonValueKind.Object ? e["look"] as JsonObject : null, 0);
                // No picture of its own: only its 3D look and its label show.
                к.тело.Color = DERELICT_TINT;
                if (SceneObject.Alive(к.look) && derelictGreyed.Add(к.look!)) DerelictGrey(к.look!);
                к.мир = new Д2(Dbl(e, "x", 0), -Dbl(e, "y", 0));
                к.мирЕсть = true;
                к.го.Transform.LocalPosition = Экран(к.мир.x, к.мир.y, 0);
                var scale = new Vector3(КОРАБЛЬ_МАСШТАБ);
                if (к.тело.Transform.LocalScale != scale) к.тело.Transform.LocalScale = scale;
            }
        }
        _смести.Clear();
        foreach (string key in derelicts.Keys)
            if (!_живыеБрошенные.Contains(key)) _смести.Add(key);
        foreach (string key in _смести)
        {
            derelicts[key].го.Destroy();
            derelicts.Remove(key);
            derelictHull.Remove(key);
        }
        if (derelictGreyed.Count > 0) derelictGreyed.RemoveWhere(static o => o.IsDestroyed || o.DestroyPending);
    }

    /// <summary>Greys every renderer of a 3D look.</summary>
    public void DerelictGrey(SceneObject look)
    {
        derelictGrey ??= new PropertyBlock();
        _серые.Clear();
        look.GetAllInChildren(_серые, includeInactive: true);
        foreach (var r in _серые)
        {
            r.GetPropertyBlock(derelictGrey);
            derelictGrey.SetColor("_BaseColor", DERELICT_TINT);
            derelictGrey.SetColor("_Color", DERELICT_TINT);
            r.SetPropertyBlock(derelictGrey);
        }
    }

    /// <summary>An abandoned ship's key resolved to its kind and a description; null for an index not in the list.</summary>
    public (string Kind, JsonObject Entry)? DerelictFind(string key)
    {
        if (key.Length < DERELICT_KEY.Length) return null;
        if (!int.TryParse(key.AsSpan(DERELICT_KEY.Length), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)) return null;
        if ((срез?["scene"] as JsonObject)?["abandoned_ships"] is not JsonArray list || n < 0 || n >= list.Count) return null;
        var e = list[n] as JsonObject;
        var o = new JsonObject
        {
            ["key"] = key,
            ["name"] = Т(e?["hull"]) + DERELICT_SUFFIX,
            ["x"] = e?["x"]?.DeepClone(),
            ["y"] = e?["y"]?.DeepClone(),
            ["номер"] = n,
            ["hull"] = e?["hull"]?.DeepClone(),
            ["owner"] = e?["owner"]?.DeepClone(),
        };
        return (DERELICT_KIND, o);
    }

    /// <summary>The abandoned ship's rows of the space context menu, then the rows every object has.</summary>
    public void DerelictMenu(JsonObject o, Action<string, Action> add, Action common)
    {
        int n = (int)Math.Truncate(Dbl(o["номер"], 0));
        string k = Т(o["key"]);
        add("занять корабль", () => Host.StartStep(() => UiAsk("derelict/board", new JsonObject { ["index"] = n }), "занять корабль"));
        add("подтянуть захватом", () => Host.StartStep(() => TugGrab(k), "захват"));
        add("прицепить вагоном", () => Host.StartStep(() => UiAsk("tow/derelict/hook", new JsonObject { ["index"] = n }), "вагон"));
        common();
    }

    /// <summary>Offers every abandoned ship to the picking, under its key.</summary>
    public void DerelictPick(Action<string, Vector3, float> candidate, float threshold)
    {
        foreach (var (key, к) in derelicts)
            if (SceneObject.Alive(к.го)) candidate(key, к.го.Transform.Position, threshold);
    }
}
