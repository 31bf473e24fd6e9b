using System.Globalization;

namespace Orvantis.Looks;

/// <summary>
/// Recursive descent over an effect expression, emitting its steps in postfix order.
/// The language is deliberately forgiving: it stops at the first character that continues no rule and
/// ignores the rest, and a character that starts no operand reads as an empty name (0).
/// </summary>
internal sealed class FxParser
{
    // Nesting and length are bounded so that a hostile book cannot overflow the stack of the parser or
    // of the evaluation, which recurses once per level of the tree.
    private const int MaxNesting = 256;
    private const int MaxSteps = 2048;

    private static readonly Dictionary<string, (FxOp Op, int Args)> Functions = new()
    {
        ["sin"] = (FxOp.Sin, 1),
        ["cos"] = (FxOp.Cos, 1),
        ["abs"] = (FxOp.Abs, 1),
        ["sqrt"] = (FxOp.Sqrt, 1),
        ["floor"] = (FxOp.Floor, 1),
        ["round"] = (FxOp.Round, 1),
        ["pow"] = (FxOp.Pow, 2),
        ["min"] = (FxOp.Min, 2),
        ["max"] = (FxOp.Max, 2),
        ["clamp"] = (FxOp.Clamp, 3),
    };

    private readonly string s;
    private readonly List<FxStep> code = [];
    private int p;
    private int nesting;

    private FxParser(string text) => s = text;

    /// <summary>The steps of the whole text read as a sum; throws <see cref="FxExprException"/>.</summary>
    public static FxStep[] Parse(string text)
    {
        var parser = new FxParser(text);
        parser.Sum();
        if (parser.code.Count > MaxSteps) throw parser.Fail("too long");
        return [.. parser.code];
    }

    private void Blanks()
    {
        while (p < s.Length && char.IsWhiteSpace(s[p])) p++;
    }

    private void Sum()
    {
        Product();
        while (true)
        {
            Blanks();
            if (p >= s.Length || (s[p] != '+' && s[p] != '-')) return;
            FxOp op = s[p++] == '+' ? FxOp.Add : FxOp.Sub;
            Product();
            code.Add(new FxStep(op));
        }
    }

    private void Product()
    {
        Unary();
        while (true)
        {
            Blanks();
            if (p >= s.Length) return;
            FxOp op;
            switch (s[p])
            {
                case '*': op = FxOp.Mul; break;
                case '/': op = FxOp.Div; break;
                case '%': op = FxOp.Rem; break;
                default: return;
            }
            p++;
            Unary();
            code.Add(new FxStep(op));
        }
    }

    private void Unary()
    {
        Blanks();
        if (p >= s.Length) throw Fail("ends where an operand is expected");
        if (++nesting > MaxNesting) throw Fail("nested too deeply");
        char c = s[p];
        if (c == '-')
        {
            p++;
            Unary();
            code.Add(new FxStep(FxOp.Neg));
        }
        else if (c == '(')
        {
            p++;
            Sum();
            Blanks();
            // Whatever closes the group is taken unchecked, and a missing one is tolerated.
            if (p < s.Length) p++;
        }
        else if (char.IsDigit(c) || c == '.')
        {
            Number();
        }
        else
        {
            Name();
        }
        nesting--;
    }

    private void Number()
    {
        int start = p;
        while (p < s.Length && (char.IsDigit(s[p]) || s[p] == '.')) p++;
        ReadOnlySpan<char> digits = s.AsSpan(start, p - start);
        if (!float.TryParse(digits, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float value))
            throw Fail($"bad number \"{digits}\"");
        code.Add(new FxStep(FxOp.Num, value));
    }

    private void Name()
    {
        int start = p;
        while (p < s.Length && (char.IsLetterOrDigit(s[p]) || s[p] == '_')) p++;
        string name = s[start..p];
        Blanks();
        if (p < s.Length && s[p] == '(')
        {
            p++;
            Call(name);
            return;
        }
        if (name == "pi") code.Add(new FxStep(FxOp.Num, 3.1415927f));
        else if (name == "rand") code.Add(new FxStep(FxOp.Rand));
        // The empty name is a variable that is never present, whatever the table holds.
        else if (name.Length == 0) code.Add(new FxStep(FxOp.Num, 0));
        else code.Add(new FxStep(FxOp.Var, 0, name));
    }

    private void Call(string name)
    {
        if (!Functions.TryGetValue(name, out var f))
            throw new FxExprException(s, "an effect expression: " + s);
        int given = 0;
        while (true)
        {
            Blanks();
            if (p < s.Length && s[p] == ')') break;
            int before = p, mark = code.Count;
            Sum();
            // A character that starts no operand consumes nothing; without this check the list would never end.
            if (p == before) throw Fail($"unexpected \"{s[p]}\" at {p}");
            // Extra arguments must compile but take no part in the value.
            if (++given > f.Args) code.RemoveRange(mark, code.Count - mark);
            Blanks();
            if (p < s.Length && s[p] == ',') p++;
        }
        p++;
        if (given < f.Args) throw Fail($"{name} takes {f.Args} argument{(f.Args == 1 ? "" : "s")}");
        code.Add(new FxStep(f.Op));
    }

    private FxExprException Fail(string why) => new(s, $"an effect expression: {s} ({why})");
}
