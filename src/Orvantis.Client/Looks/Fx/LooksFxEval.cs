using Orvantis.Engine.App;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Looks;

public sealed partial class LooksFx
{
    private static readonly Dictionary<string, float> NoVariables = [];

    /// <summary>The compiled form of the text, compiled and cached on first use; a failure is cached with its error.</summary>
    public FxExpr Compile(string src)
    {
        if (!compiled.TryGetValue(src, out FxExpr? e))
        {
            e = FxExpr.Compile(src);
            compiled[src] = e;
        }
        return e;
    }

    /// <summary>The value of the expression against <paramref name="V"/>; throws <see cref="FxExprException"/> when it does not compile.</summary>
    public float Eval(string src, Dictionary<string, float> V) => Compile(src).Eval(V);

    /// <summary>
    /// The value of the expression against <paramref name="V"/>, or false when it does not compile. The
    /// first failure of a text is logged; later ones are quiet, so one bad recipe cannot flood the log.
    /// </summary>
    public bool TryEval(string src, Dictionary<string, float> V, out float value)
    {
        FxExpr e = Compile(src);
        if (e.TryEval(V, out value)) return true;
        if (!e.Reported)
        {
            e.Reported = true;
            Log.Warn(e.Error!);
        }
        return false;
    }

    /// <summary>The variable <paramref name="k"/> of <paramref name="V"/>, 0 when absent.</summary>
    public static float Get(Dictionary<string, float> V, string k) => V.TryGetValue(k, out float v) ? v : 0f;

    /// <summary>The expression of key <paramref name="k"/> in the item's vals (first match), or null.</summary>
    public static string? Field(FxItem q, string k)
    {
        foreach (FxPair pair in q.vals)
            if (pair.k == k) return pair.v;
        return null;
    }

    /// <summary>The item's property <paramref name="k"/> evaluated against <paramref name="W"/>, or <paramref name="none"/> when it has none.</summary>
    public float Ev(FxItem q, string k, Dictionary<string, float> W, float none) =>
        Field(q, k) is { } src ? Eval(src, W) : none;

    /// <summary>As <see cref="Ev"/>, but false (logged once per text) when the expression does not compile.</summary>
    public bool TryEv(FxItem q, string k, Dictionary<string, float> W, float none, out float value)
    {
        if (Field(q, k) is { } src) return TryEval(src, W, out value);
        value = none;
        return true;
    }

    /// <summary>
    /// A sub-effect's variables: <paramref name="sc"/> under "sc", then each pair evaluated against the
    /// parent's table <paramref name="W"/> (not the new one), in order; a pair named "sc" overrides.
    /// </summary>
    public Dictionary<string, float> Sub(List<FxPair> vals, Dictionary<string, float> W, float sc)
    {
        var table = new Dictionary<string, float>(vals.Count + 1) { ["sc"] = sc };
        foreach (FxPair pair in vals) table[pair.k] = Eval(pair.v, W);
        return table;
    }

    /// <summary>
    /// The lets entry <paramref name="key"/> of the recipe <paramref name="name"/> evaluated against
    /// <paramref name="V"/> (an empty table when null); 0 when the recipe has no such entry.
    /// </summary>
    public float Let(string name, string key, Dictionary<string, float>? V)
    {
        if (!recipes.TryGetValue(name, out FxRecipe? r))
            throw new FxException("an effect recipe that the book does not hold: " + name);
        foreach (FxPair pair in r.lets)
            if (pair.k == key) return Eval(pair.v, V ?? NoVariables);
        return 0f;
    }

    /// <summary>The colour of a 0xRRGGBB number (truncated), each channel turned from sRGB into linear; alpha as given.</summary>
    public static Color ColourOf(float tint, float alpha)
    {
        int v = (int)tint;
        return new Color(
            ColorSpace.ToLinear(((v >> 16) & 0xFF) / 255f),
            ColorSpace.ToLinear(((v >> 8) & 0xFF) / 255f),
            ColorSpace.ToLinear((v & 0xFF) / 255f),
            alpha);
    }

    /// <summary>The item's "tint" (white when it has none) as a linear colour of alpha 1.</summary>
    public Color TintOf(FxItem q, Dictionary<string, float> W) => ColourOf(Ev(q, "tint", W, 16777215f), 1f);

    /// <summary>The layer and material key of a texture: "+" marks additive blending.</summary>
    public static string Key(string tex, bool add) => add ? tex + "+" : tex;
}
