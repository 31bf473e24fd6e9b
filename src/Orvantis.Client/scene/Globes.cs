using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;
using Orvantis.Engine.Net;
using Orvantis.Engine.Scene;

namespace Orvantis.Client;

// Planets and moons as turning globes: a surface map, with clouds and night lights where the set
// has them, drawn on a quad by the globe program. The sets, their kinds and hazes come from the
// globe index; the maps are downloaded once each and kept for the run. The turn follows the
// wall clock, so every player sees a planet at the same phase at the same moment.
public partial class Клиент
{
    /// <summary>The program that draws the globes; packaged with the engine.</summary>
    public const string ШЕЙДЕР_ШАРА = GlobeShader.Name;

    public static readonly string[] ВИДЫ_ТВЁРДЫХ = ["океан", "камень", "пустыня", "лёд", "лава"];

    public static readonly Dictionary<string, double> СУТКИ_ЧАСОВ = new(StringComparer.Ordinal)
    {
        ["океан"] = 23.9, ["камень"] = 24.6, ["пустыня"] = 25.5, ["лёд"] = 31, ["лава"] = 14, ["газовый"] = 9.9, ["луна"] = 655.7,
    };

    public const float ШАР_НАКЛОН = 0.31f;
    public static readonly System.Numerics.Vector4 ШАР_СОЛНЦЕ = new(0.6f, 0.42f, 0.68f, 0);
    public static readonly Color ШАР_ДЫМКА = new(0.5f, 0.6f, 0.8f, 1);

    /// <summary>The globe index, or null while it has not come (or did not parse).</summary>
    public JsonObject? описьШаров;

    /// <summary>Map path → texture, for the whole run.</summary>
    public readonly Dictionary<string, Texture> кэшКарт = new(StringComparer.Ordinal);

    /// <summary>The map paths being downloaded.</summary>
    public readonly HashSet<string> картыВПути = new(StringComparer.Ordinal);

    /// <summary>Map path → the wait after its failed downloads.</summary>
    public readonly Dictionary<string, RetryWait> картыЖдут = new(StringComparer.Ordinal);

    /// <summary>The globe program once found.</summary>
    public SceneShader? шейдерШара;

    private readonly Dictionary<string, string> _видыНаборов = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _наборыПоИмени = new(StringComparer.Ordinal);

    /// <summary>The globe set of a planet or moon, or null when the index offers none for its kind.</summary>
    public string? НаборШара(string сист, string имя, string вид, string подпись)
    {
        if (описьШаров?["тела"] is not JsonObject bodies) return null;
        string kind = вид == "луна" ? "луна"
            : подпись.Contains("газов", StringComparison.Ordinal) ? "газовый"
            : ВИДЫ_ТВЁРДЫХ[(int)Math.Truncate(Жребий(сист + имя + "ш") * 5) % 5];
        if (bodies[kind] is not JsonArray { Count: > 0 } list) return null;
        string set = JsonRead.Text(list[(int)Math.Truncate(Жребий(сист + имя) * list.Count) % list.Count], "");
        return set.Length > 0 ? set : null;
    }

    /// <summary>Turns a body into a globe of the set; false while its surface map or the program is missing.</summary>
    public bool ОдетьШаром(SceneObject тело, string набор)
    {
        var surface = КартаШара(набор, "поверхность.png");
        if (surface == null) return false;
        шейдерШара ??= SceneShaders.Find(ШЕЙДЕР_ШАРА);
        if (шейдерШара == null) return false;
        var mr = тело.Get<MeshRenderer>();
        if (mr == null)
        {
            mr = тело.Add<MeshRenderer>();
            mr.Mesh = Прямоугольник();
            mr.Material = new Material(шейдерШара.Name, "шар " + набор);
            mr.SortingOrder = ТЕЛО_ПОРЯДОК;
        }
        var m = mr.Material;
        string kind = ВидТела(набор);
        m.SetTexture("_Surface", surface);
        var has = описьШаров?["наличие"] as JsonObject;
        var own = has?[набор] as JsonObject;
        var clouds = JsonRead.Bool(own?["облака"], false) ? КартаШара(набор, "облака.png") : null;
        var lights = JsonRead.Bool(own?["огни"], false) ? КартаШара(набор, "огни.png") : null;
        if (clouds != null) m.SetTexture("_Clouds", clouds);
        if (lights != null) m.SetTexture("_Lights", lights);
        m.SetFloat("_HasClouds", clouds != null ? 1 : 0);
        m.SetFloat("_HasLights", lights != null ? 1 : 0);
        m.SetColor("_Haze", Дымка(kind));
        m.SetFloat("_HazePower", kind == "луна" ? 0 : 1);
        m.SetFloat("_Tilt", ШАР_НАКЛОН);
        m.SetVector("_Sun", ШАР_СОЛНЦЕ);
        тело.Name = "шар:" + набор;
        _наборыПоИмени[тело.Name] = набор;
        return true;
    }

    /// <summary>The haze of a kind from the index (its first three numbers), else the default; alpha 1.</summary>
    public Color Дымка(string kind)
    {
        if ((описьШаров?["дымка"] as JsonObject)?[kind] is JsonArray { Count: >= 3 } h
            && h[0] is JsonValue && h[1] is JsonValue && h[2] is JsonValue)
            return new Color((float)Dbl(h[0], 0.5), (float)Dbl(h[1], 0.6), (float)Dbl(h[2], 0.8), 1);
        return ШАР_ДЫМКА;
    }

    /// <summary>Sets a globe's turn for the wall clock: the surface once a day of its kind, the clouds 6 % ahead.</summary>
    public void КрутитьШар(SceneObject тело, string набор, float радиусТочек)
    {
        var mr = тело.Get<MeshRenderer>();
        if (mr == null) return;
        double h = СУТКИ_ЧАСОВ.TryGetValue(ВидТела(набор), out double d) ? d : 24;
        double T = ЧасыСейчас();
        var m = mr.Material;
        m.SetFloat("_AngPlanet", (float)(Дробь(T / h) * 2 * Math.PI));
        m.SetFloat("_AngClouds", (float)(Дробь(1.06 * T / h) * 2 * Math.PI));
        m.SetFloat("_RadiusPx", MathF.Max(радиусТочек, 8));
    }

    private static double Дробь(double v) => v - Math.Floor(v);

    /// <summary>The kind of a set: its index entry, else its name up to the last "_", else the name itself.</summary>
    public string ВидТела(string набор)
    {
        if (_видыНаборов.TryGetValue(набор, out string? cached)
            && ReferenceEquals(_видыОпись, описьШаров)) return cached;
        if (!ReferenceEquals(_видыОпись, описьШаров))
        {
            _видыНаборов.Clear();
            _видыОпись = описьШаров;
        }
        string kind = JsonRead.Text((описьШаров?["вид"] as JsonObject)?[набор], "");
        if (kind.Length == 0)
        {
            int cut = набор.LastIndexOf('_');
            kind = cut >= 0 ? набор[..cut] : набор;
        }
        return _видыНаборов[набор] = kind;
    }

    private JsonObject? _видыОпись;

    private string НаборПоИмени(string имя) =>
        _наборыПоИмени.TryGetValue(имя, out string? s) ? s : имя["шар:".Length..];

    /// <summary>A map of a set from the cache; null while it is on its way (the first ask starts the download).</summary>
    public Texture? КартаШара(string набор, string файл)
    {
        string path = "art/шары/" + набор + "/" + файл;
        if (кэшКарт.TryGetValue(path, out var t)) return t;
        if (картыЖдут.TryGetValue(path, out var wait) && !wait.Due(Host.Time.UnscaledTime)) return null;
        if (картыВПути.Add(path)) НачатьКарту(path);
        return null;
    }

    private void НачатьКарту(string path) => Host.StartStep(() => ГрузитьКарту(path), "карта шара");

    /// <summary>Downloads one globe map; a failure stores nothing, so a later ask tries again after a wait.</summary>
    public async Task ГрузитьКарту(string путь)
    {
        string? url = АдресАрта(путь);
        var result = url == null ? null : await HttpTransport.GetBytesAsync(url);
        картыВПути.Remove(путь);
        ImageRgba? image;
        string bad = "";
        if (result is not { Ok: true } || !ImageCodec.TryDecode(result.Bytes, out image, out bad))
        {
            if (result is { Ok: true }) Log.Warn($"карта {путь}: {bad}");
            if (!картыЖдут.TryGetValue(путь, out var wait)) картыЖдут[путь] = wait = new RetryWait();
            wait.Failed(Host.Time.UnscaledTime);
            return;
        }
        картыЖдут.Remove(путь);
        var t = image!.ToTexture(путь, mipmaps: true);
        t.WrapU = WrapMode.Repeat;
        t.WrapV = WrapMode.Clamp;
        t.Filter = FilterMode.Bilinear;
        TextureSettings.SetAnisotropy(t, ART_ANISO);
        кэшКарт[путь] = t;
    }

    /// <summary>The planet-globe index; fetched with every attempt at the art manifest.</summary>
    public async Task ЗагрузитьОписьШаров()
    {
        var result = await HttpTransport.GetAsync(СЕРВЕР + "/static/art/" + Uri.EscapeDataString("шары") + "/" + Uri.EscapeDataString("опись.json"));
        if (result.Ok) описьШаров = JsonText.Parse(result.Text);
    }
}
