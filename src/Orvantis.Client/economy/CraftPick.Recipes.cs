using System.Globalization;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;

namespace Orvantis.Client;

// What the picker, the card and the item window know of recipes: the list and its search, the
// product map, section paths, and how names and amounts read.
public partial class Клиент
{
    /// <summary>Product → the first recipe with inputs that makes it, for the answer in <see cref="craftByProductOf"/>.</summary>
    public readonly Dictionary<string, JsonObject> craftByProduct = new(StringComparer.Ordinal);

    public JsonObject? craftByProductOf;

    public List<JsonObject> CraftRecipes() =>
        craftData?["recipes"] is JsonArray a ? a.OfType<JsonObject>().ToList() : [];

    public static string CraftProduct(JsonObject recipe) =>
        JsonRead.Text(recipe["изделие"], JsonRead.Text(recipe["имя"], ""));

    /// <summary>The recipes the search lets through, those runnable here first, each group in the answer's order.</summary>
    public List<JsonObject> CraftFiltered()
    {
        string q = craftSearch.ToLowerInvariant();
        bool Has(JsonNode? n) => JsonRead.Text(n, "").ToLowerInvariant().Contains(q, StringComparison.Ordinal);
        var passed = CraftRecipes().Where(r => q == "" || Has(r["изделие"]) || Has(r["имя"])
                                               || (r["выход"] is JsonArray outs && outs.OfType<JsonObject>().Any(o => Has(o["что"]))));
        // OrderBy is stable.
        return passed.OrderBy(r => JsonRead.Bool(r["здесь"], false) ? 0 : 1).ToList();
    }

    /// <summary>The recipe that makes an item, built once per workshop answer: the first that has inputs wins.</summary>
    public JsonObject? RecipeFor(string? item)
    {
        if (!ReferenceEquals(craftByProductOf, craftData))
        {
            craftByProduct.Clear();
            foreach (var r in CraftRecipes())
                if (r["изделие"] is JsonValue p && p.TryGetValue(out string? product) && r["нужно"] is JsonArray { Count: > 0 })
                    craftByProduct.TryAdd(product, r);
            craftByProductOf = craftData;
        }
        return item != null && craftByProduct.TryGetValue(item, out var found) ? found : null;
    }

    public static IReadOnlyList<(string name, int rank)> CraftPathOf(JsonObject recipe) => LevelPairs(recipe["уровни"]) ?? KIND_PATH_OTHER;

    /// <summary>What a recipe's name says beyond its product (" · ускоренный"); "" when nothing.</summary>
    public static string RecipeTail(string? name, string? product)
    {
        if (string.IsNullOrEmpty(name) || string.IsNullOrEmpty(product) || name == product || !name.Contains(product, StringComparison.Ordinal))
            return "";
        return " · " + name.Replace(product, "", StringComparison.Ordinal).Trim();
    }

    /// <summary>An amount in pieces (rounded up) or in kilograms.</summary>
    public string CraftAmount(string? item, double amount)
    {
        // "+ 0.0" turns the ceiling's −0 (of nothing held) into 0, which would otherwise print as "-0".
        if (CraftPieces(item)) return (Math.Ceiling(amount - 1e-9) + 0.0).ToString("0", CultureInfo.InvariantCulture) + " шт";
        if (amount < 1) return amount.ToString("0.00", CultureInfo.InvariantCulture) + " кг";
        return Math.Round(amount, MidpointRounding.AwayFromZero).ToString("0", CultureInfo.InvariantCulture) + " кг";
    }

    public bool CraftPieces(string? item) => item != null && Kind(item).byPiece;

    /// <summary>What a run takes of an input: whole pieces, or the mass as it is.</summary>
    public double CraftTaken(string? item, double need) => CraftPieces(item) ? Math.Ceiling(need - 1e-9) : need;

    public double CraftHave(string? item) => item == null ? 0 : Dbl((craftData?["store"] as JsonObject)?[item], 0);
}
