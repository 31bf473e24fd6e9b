using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Client;

/// <summary>A drawn ship, wing drone or abandoned ship (wing drones fill only го, тело, the positions and look).</summary>
public sealed class ГоКорабль
{
    public SceneObject го = null!;
    public SpriteRenderer тело = null!;
    public SceneText? подпись;
    /// <summary>Smoothed position, in the (x, −y) form.</summary>
    public Д2 мир;
    /// <summary>Last position received from the snapshot.</summary>
    public Д2 цель;
    public bool мирЕсть;
    /// <summary>Last heading received, radians.</summary>
    public float цельКурс;
    /// <summary>Last speed_now received.</summary>
    public float скорость;
    /// <summary>Current sprite angle, degrees.</summary>
    public float уголСейчас;
    /// <summary>Current bank, degrees.</summary>
    public float крен;
    public ParticleSystem? выхлоп;
    public SceneObject? полоски;
    /// <summary>Bar fills: shield, armour, structure.</summary>
    public SpriteRenderer[]? заливки;
    public SceneObject? look;
    public string lookModules = "";
    /// <summary>The look description <see cref="lookKey"/> was made from: the key is made again only for a new one.</summary>
    public JsonObject? lookOf;
    public bool lookOfModules;
    public string lookKey = "";

    /// <summary>
    /// The snapshot object the values below were read from, and the snapshot's number: between two
    /// snapshots nothing writes into one, so every frame until the next one reuses what was read.
    /// </summary>
    public JsonObject? читан;
    public int читанN;
    public string читанСпрайт = "", читанКорпус = "", читанШкола = "";
    public JsonObject? читанВид;
    public float читанПредел = 1, читанЩит = 1, читанБроня = 1, читанКорпусДоля = 1;
}

/// <summary>A drawn asteroid.</summary>
public sealed class ГоКамень
{
    public SceneObject го = null!;
    public SpriteRenderer р = null!;
    public string порода = "";
    public string спин = "";
    public Color спинТон = Color.White;
    public int кадр = -1;
    public long id;
    /// <summary>Fixed angle, degrees.</summary>
    public float поворот;
    public SceneObject? look;
    public SceneObject? gas;
    public int lookLeft;
    /// <summary>The rock pass that last found it listed; the pass then removes the rocks it did not.</summary>
    internal int проходN;
}

// Object keys and the stores of drawn objects. Every object in space has one text key, the same in
// selection, targets, beams, effects, menus and orders; the stores hold the scene objects under
// keys of their own (see ПозицияКлюча for how the two meet).
public partial class Клиент
{
    public const string DERELICT_KEY = "abandoned_ship:";

    /// <summary>Ships by key, wing drones by "дп:" + key.</summary>
    public readonly Dictionary<string, ГоКорабль> корабли = new(StringComparer.Ordinal);

    /// <summary>Asteroids by "к" + id.</summary>
    public readonly Dictionary<string, ГоКамень> камни = new(StringComparer.Ordinal);

    /// <summary>Points ("т:" + name), wrecks ("об" + index), abandoned drones ("бд" + index), bookmarks ("мт" + index).</summary>
    public readonly Dictionary<string, SceneObject> прочее = new(StringComparer.Ordinal);

    /// <summary>Abandoned ships by DERELICT_KEY + index.</summary>
    public readonly Dictionary<string, ГоКорабль> derelicts = new(StringComparer.Ordinal);

    /// <summary>The hull text each abandoned ship was built for.</summary>
    public readonly Dictionary<string, string> derelictHull = new(StringComparer.Ordinal);

    /// <summary>The abandoned ships' 3D looks already greyed.</summary>
    public readonly HashSet<SceneObject> derelictGreyed = new();

    private readonly List<string> _подмести = new();

    /// <summary>
    /// The scene position of the object a key names, or null: ships and any stored ship key, wing
    /// drones by their bare key, asteroids, wrecks and abandoned drones. Points, abandoned ships and
    /// bookmarks have no position here, so nothing attaches to them by key.
    /// </summary>
    public Vector3? ПозицияКлюча(string? ключ)
    {
        if (string.IsNullOrEmpty(ключ)) return null;
        if (корабли.TryGetValue(ключ, out var ship)) return Позиция(ship.го);
        if (корабли.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(Ключ("дп:", ключ, 0, stackalloc char[64]), out var drone)) return Позиция(drone.го);
        // The stored keys are looked up through a span: the brackets ask for every lock in every GUI pass.
        if (ключ.StartsWith("камень", StringComparison.Ordinal))
            return камни.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(Ключ("к", ключ, "камень".Length, stackalloc char[64]), out var rock)
                ? Позиция(rock.го) : null;
        if (ключ.StartsWith("обломки", StringComparison.Ordinal))
            return прочее.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(Ключ("об", ключ, "обломки".Length, stackalloc char[64]), out var wreck)
                ? Позиция(wreck) : null;
        if (ключ.StartsWith("брошдрон", StringComparison.Ordinal))
            return прочее.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(Ключ("бд", ключ, "брошдрон".Length, stackalloc char[64]), out var drop)
                ? Позиция(drop) : null;
        return null;
    }

    /// <summary>The stored key: a short prefix, then the object key after its kind word.</summary>
    private static ReadOnlySpan<char> Ключ(string префикс, string ключ, int слово, Span<char> место)
    {
        int n = префикс.Length + ключ.Length - слово;
        if (n > место.Length) return (префикс + ключ[слово..]).AsSpan();
        префикс.AsSpan().CopyTo(место);
        ключ.AsSpan(слово).CopyTo(место[префикс.Length..]);
        return место[..n];
    }

    private static Vector3? Позиция(SceneObject? o) => SceneObject.Alive(o) ? o!.Transform.Position : null;

    /// <summary>Destroys and forgets every object of прочее under the prefix that was not drawn this frame.</summary>
    public void Подмести(HashSet<string> живые, string префикс)
    {
        // Listed first, removed after: the store is never changed while it is walked.
        _подмести.Clear();
        foreach (var key in прочее.Keys)
            if (key.StartsWith(префикс, StringComparison.Ordinal) && !живые.Contains(key)) _подмести.Add(key);
        foreach (var key in _подмести)
        {
            прочее[key].Destroy();
            прочее.Remove(key);
        }
    }

    /// <summary>(element, index) over a JSON array, the count read again at every step; nothing for a missing array.</summary>
    public static Нумерация Пронумеровать(JsonArray? а) => new(а);
}

/// <summary>The (element, index) walk as a value: a foreach over it makes no garbage, which the frame's walks rely on.</summary>
public readonly struct Нумерация(JsonArray? а) : IEnumerable<(JsonNode? элемент, int индекс)>
{
    public Ход GetEnumerator() => new(а);
    IEnumerator<(JsonNode? элемент, int индекс)> IEnumerable<(JsonNode? элемент, int индекс)>.GetEnumerator() => GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Ход(JsonArray? а) : IEnumerator<(JsonNode? элемент, int индекс)>
    {
        private int _i = -1;
        public readonly (JsonNode? элемент, int индекс) Current => (а![_i], _i);
        readonly object System.Collections.IEnumerator.Current => Current;
        public bool MoveNext() => а != null && ++_i < а.Count;
        public void Reset() => _i = -1;
        public readonly void Dispose() { }
    }
}
