using System.Text.Json.Nodes;
using Orvantis.Engine.Json;

namespace Orvantis.Looks;

/// <summary>
/// The effect system of the 3D looks: the loaded effect book, its compiled expressions, and the small
/// evaluation operations that the player and the triggers share. Main thread only.
/// </summary>
public sealed partial class LooksFx
{
    /// <summary>The loaded effect book.</summary>
    public FxBook book = new();
    /// <summary>Recipes by name; a later one of the same name replaced an earlier one.</summary>
    public readonly Dictionary<string, FxRecipe> recipes = [];
    /// <summary>Bases by texture name.</summary>
    public readonly Dictionary<string, FxBase> bases = [];
    /// <summary>Expression text, exactly as written, to its compiled form; filled on first use, never emptied.</summary>
    public readonly Dictionary<string, FxExpr> compiled = [];

    /// <summary>World size of one description unit on a look of world scale 1.</summary>
    public float Unit => book.unit;

    /// <summary>Dim factors of abandoned ship and drone looks.</summary>
    public FxAbandoned Abandoned => book.abandoned;

    /// <summary>Reads an effect book from the text of "fx.json"; throws <see cref="FxException"/> when it does not parse.</summary>
    public static FxBook ReadBook(string json)
    {
        if (!JsonText.TryParseObject(json, out JsonObject? obj, out string error))
            throw new FxException("an effect book: " + error);
        return JsonRecord.Read<FxBook>(obj);
    }

    /// <summary>Takes the book and enters its recipes and bases by name, in file order.</summary>
    public void Load(FxBook b)
    {
        book = b;
        recipes.Clear();
        bases.Clear();
        foreach (FxRecipe r in b.recipes) recipes[r.name] = r;
        foreach (FxBase x in b.bases) bases[x.tex] = x;
    }
}
