namespace Orvantis.Looks;

/// <summary>
/// An effect expression compiled once into a tree of nodes, each evaluating its children against the
/// table it is given. A text that does not compile is kept too, with its error, so that every use of
/// it fails the same way without parsing it again and a caller can report it once.
/// </summary>
public sealed class FxExpr
{
    private readonly FxNode? root;

    /// <summary>The expression as written.</summary>
    public string Text { get; }

    /// <summary>Why the text does not compile; null when it does.</summary>
    public string? Error { get; }

    /// <summary>Set by whoever reported the failure, so that a failing text is logged once.</summary>
    public bool Reported { get; set; }

    public bool Ok => root is not null;

    private FxExpr(string text, FxNode? root, string? error)
    {
        Text = text;
        this.root = root;
        Error = error;
    }

    /// <summary>Compiles the whole text; never throws: a failure is held in <see cref="Error"/>.</summary>
    public static FxExpr Compile(string text)
    {
        try
        {
            return new FxExpr(text, FxNode.Build(FxParser.Parse(text)), null);
        }
        catch (FxExprException e)
        {
            return new FxExpr(text, null, e.Message);
        }
    }

    /// <summary>The value against <paramref name="V"/>; throws <see cref="FxExprException"/> when the text does not compile.</summary>
    public float Eval(Dictionary<string, float> V) =>
        root is not null ? root.Eval(V) : throw new FxExprException(Text, Error!);

    /// <summary>The value against <paramref name="V"/>, or false (and 0) when the text does not compile.</summary>
    public bool TryEval(Dictionary<string, float> V, out float value)
    {
        if (root is null)
        {
            value = 0;
            return false;
        }
        value = root.Eval(V);
        return true;
    }
}
