using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;

namespace Orvantis.Client;

// The item-kind catalogue, loaded on first need; every item's path in its tree; and how an
// information value reads as text.
public partial class Клиент
{
    /// <summary>Item name → its kind entry; null until first loaded.</summary>
    public JsonObject? kinds;

    /// <summary>True while <see cref="LoadKinds"/> runs.</summary>
    public bool kindsLoading;

    /// <summary>The wait after a failed load before <see cref="KindsWanted"/> asks again.</summary>
    public readonly RetryWait kindsWait = new();

    /// <summary>Item name → its catalogue path, worked out once per catalogue object.</summary>
    public readonly Dictionary<string, IReadOnlyList<(string name, int rank)>> kindPaths = new(StringComparer.Ordinal);

    /// <summary>The catalogue object the entries of <see cref="kindPaths"/> were worked out from.</summary>
    public JsonObject? kindPathsOf;

    /// <summary>The path of every item the catalogue cannot place; shared, never changed.</summary>
    public static readonly IReadOnlyList<(string name, int rank)> KIND_PATH_OTHER = Array.AsReadOnly([("Прочее", 0)]);

    /// <summary>
    /// Fetches the catalogue; a failed or unreadable answer keeps the one already held. So does a
    /// refusal: taken as the catalogue it would stand for the whole run, since callers load only
    /// while none is held, and its "ok" and "why" would read as two kinds.
    /// </summary>
    public async Task LoadKinds()
    {
        kindsLoading = true;
        try
        {
            bool came = false;
            await UiGet("kinds", a =>
            {
                if (a != null && !(a["ok"] is JsonValue ok && ok.GetValueKind() == JsonValueKind.False)) (kinds, came) = (a, true);
            });
            if (came) kindsWait.Succeeded();
            else kindsWait.Failed(Host.Time.UnscaledTime);
        }
        finally { kindsLoading = false; }
    }

    /// <summary>Starts loading the catalogue unless it is held, on its way, or failed too recently.</summary>
    public void KindsWanted()
    {
        if (kinds == null && !kindsLoading && kindsWait.Due(Host.Time.UnscaledTime)) Host.StartStep(LoadKinds, "виды");
    }

    /// <summary>
    /// The catalogue path of an item, from its top group down; ("Прочее", 0) for what the catalogue
    /// cannot place. The list is shared with every other caller: read it, never change it.
    /// </summary>
    public IReadOnlyList<(string name, int rank)> KindPath(string? name)
    {
        if (!ReferenceEquals(kindPathsOf, kinds))
        {
            kindPaths.Clear();
            kindPathsOf = kinds;
        }
        name ??= "";
        if (kindPaths.TryGetValue(name, out var known)) return known;
        var path = KindLevels(kinds?[name] as JsonObject) ?? KIND_PATH_OTHER;
        // Before the first catalogue arrives nothing is kept, so the real path shows once it does.
        if (kinds != null) kindPaths[name] = path;
        return path;
    }

    private static (string name, int rank)[]? KindLevels(JsonObject? entry) => LevelPairs(entry?["levels"]);

    /// <summary>A catalogue path as (group, rank) pairs, outermost first (a bare name ranks 0); null when it is no array or empty.</summary>
    public static (string name, int rank)[]? LevelPairs(JsonNode? node)
    {
        if (node is not JsonArray levels || levels.Count == 0) return null;
        var path = new (string name, int rank)[levels.Count];
        for (int i = 0; i < levels.Count; i++)
            path[i] = levels[i] is JsonArray pair
                ? (JsonRead.Text(pair.Count > 0 ? pair[0] : null, ""), JsonRead.Int(pair.Count > 1 ? pair[1] : null, 0))
                : (JsonRead.Text(levels[i], ""), 0);
        return path;
    }

    /// <summary>
    /// Whether an item of that path lies within the branch the rail keeps (group names from the top,
    /// compared exactly): the empty branch holds everything, a shorter path is never inside.
    /// </summary>
    public static bool InBranch(IReadOnlyList<(string name, int rank)> levels, IReadOnlyList<string> path)
    {
        if (levels.Count < path.Count) return false;
        for (int i = 0; i < path.Count; i++)
            if (!string.Equals(levels[i].name, path[i], StringComparison.Ordinal)) return false;
        return true;
    }

    /// <summary>
    /// A value of an information answer as shown: nothing for a missing or null value, numbers in
    /// the invariant culture (fractions to six decimals without trailing zeros), a string as it is,
    /// anything else as its JSON text.
    /// </summary>
    public static string InfoValue(JsonNode? v)
    {
        if (v is not JsonValue value) return v?.ToJsonString() ?? "";
        switch (value.GetValueKind())
        {
            case JsonValueKind.Null:
                return "";
            case JsonValueKind.String:
                return value.GetValue<string>();
            case JsonValueKind.Number:
                if (value.TryGetValue(out long l)) return l.ToString(CultureInfo.InvariantCulture);
                if (value.TryGetValue(out double d)) return d.ToString("0.######", CultureInfo.InvariantCulture);
                return value.ToJsonString();
            default:
                return value.ToJsonString();
        }
    }
}
