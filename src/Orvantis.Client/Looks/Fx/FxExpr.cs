namespace Orvantis.Looks;

/// <summary>
/// An effect expression compiled once: a postfix program run on a value stack against a table of
/// named floats. A text that does not compile is kept too, with its error, so that every use of it
/// fails the same way without parsing it again and a caller can report it once.
/// </summary>
public sealed class FxExpr
{
    private readonly FxStep[] code;
    private readonly int depth;

    /// <summary>The expression as written.</summary>
    public string Text { get; }

    /// <summary>Why the text does not compile; null when it does.</summary>
    public string? Error { get; }

    /// <summary>Set by whoever reported the failure, so that a failing text is logged once.</summary>
    public bool Reported { get; set; }

    public bool Ok => Error is null;

    private FxExpr(string text, FxStep[] code, string? error)
    {
        Text = text;
        this.code = code;
        Error = error;
        depth = DepthOf(code);
    }

    /// <summary>Compiles the whole text; never throws: a failure is held in <see cref="Error"/>.</summary>
    public static FxExpr Compile(string text)
    {
        try
        {
            return new FxExpr(text, FxParser.Parse(text), null);
        }
        catch (FxExprException e)
        {
            return new FxExpr(text, [], e.Message);
        }
    }

    /// <summary>The value against <paramref name="V"/>; throws <see cref="FxExprException"/> when the text does not compile.</summary>
    public float Eval(Dictionary<string, float> V) =>
        Ok ? Run(V) : throw new FxExprException(Text, Error!);

    /// <summary>The value against <paramref name="V"/>, or false (and 0) when the text does not compile.</summary>
    public bool TryEval(Dictionary<string, float> V, out float value)
    {
        if (!Ok)
        {
            value = 0;
            return false;
        }
        value = Run(V);
        return true;
    }

    private float Run(Dictionary<string, float> V)
    {
        FxStep[] c = code;
        // Nesting is bounded at compile time, so the stack stays a few kilobytes at most.
        Span<float> st = stackalloc float[depth];
        int n = 0;
        for (int i = 0; i < c.Length; i++)
        {
            switch (c[i].Op)
            {
                case FxOp.Num: st[n++] = c[i].Num; break;
                case FxOp.Var: st[n++] = V.TryGetValue(c[i].Name!, out float v) ? v : 0f; break;
                case FxOp.Rand: st[n++] = Random.Shared.NextSingle(); break;
                case FxOp.Neg: st[n - 1] = -st[n - 1]; break;
                case FxOp.Add: n--; st[n - 1] += st[n]; break;
                case FxOp.Sub: n--; st[n - 1] -= st[n]; break;
                case FxOp.Mul: n--; st[n - 1] *= st[n]; break;
                case FxOp.Div: n--; st[n - 1] /= st[n]; break;
                case FxOp.Rem: n--; st[n - 1] %= st[n]; break;
                case FxOp.Sin: st[n - 1] = MathF.Sin(st[n - 1]); break;
                case FxOp.Cos: st[n - 1] = MathF.Cos(st[n - 1]); break;
                case FxOp.Abs: st[n - 1] = MathF.Abs(st[n - 1]); break;
                case FxOp.Sqrt: st[n - 1] = MathF.Sqrt(st[n - 1]); break;
                case FxOp.Floor: st[n - 1] = MathF.Floor(st[n - 1]); break;
                case FxOp.Round: st[n - 1] = MathF.Round(st[n - 1], MidpointRounding.ToEven); break;
                case FxOp.Pow: n--; st[n - 1] = MathF.Pow(st[n - 1], st[n]); break;
                case FxOp.Min: n--; st[n - 1] = st[n - 1] < st[n] ? st[n - 1] : st[n]; break;
                case FxOp.Max: n--; st[n - 1] = st[n - 1] > st[n] ? st[n - 1] : st[n]; break;
                case FxOp.Clamp:
                    n -= 2;
                    float x = st[n - 1], lo = st[n], hi = st[n + 1];
                    st[n - 1] = x < lo ? lo : x > hi ? hi : x;
                    break;
            }
        }
        return st[0];
    }

    private static int DepthOf(FxStep[] code)
    {
        int n = 0, most = 0;
        foreach (FxStep s in code)
        {
            n += s.Op switch
            {
                FxOp.Num or FxOp.Var or FxOp.Rand => 1,
                FxOp.Add or FxOp.Sub or FxOp.Mul or FxOp.Div or FxOp.Rem or FxOp.Pow or FxOp.Min or FxOp.Max => -1,
                FxOp.Clamp => -2,
                _ => 0,
            };
            most = Math.Max(most, n);
        }
        return most;
    }
}
