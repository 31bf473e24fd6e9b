/*
 * Runs a table of expression texts through LooksFx and checks the value or the failure of each. A
 * row holds the text, its variables as "name=value" pairs and the expected outcome, and the
 * runtime type and value of that outcome pick the branch in Expression: a float is compared, Rand
 * is sampled, and the two failure marks expect an FxExprException. Vars turns the pairs into the
 * table passed to Eval. Every row gets a new LooksFx, so a text compiled for one row is not reused
 * by the next.
 */
using System.Globalization;
using Orvantis.Looks;
using Xunit;

namespace Orvantis.Client.Tests.Looks.Fx;

public class FxExprTests
{
    private const string Fails = "fails";
    private const string FailsExactly = "fails exactly";
    private const string Rand = "random";

    /// <summary>
    /// The four generated texts sit on both sides of the size limits: 100 nested groups still give
    /// 1 and 500 ones still add up to 500, while 300 groups or 1500 ones must fail.
    /// </summary>
    private static readonly string Deep = new string('(', 300) + "1" + new string(')', 300);
    private static readonly string Nested = new string('(', 100) + "1" + new string(')', 100);
    private static readonly string Long = string.Join("+", Enumerable.Repeat("1", 500));
    private static readonly string TooLong = string.Join("+", Enumerable.Repeat("1", 1500));

    /// <summary>
    /// Numeric outcomes must be float literals. An int or a double would not match the float test
    /// in Expression and would be handled as an expected failure.
    /// </summary>
    public static TheoryData<string, string, object> Table => new()
    {
        // precedence, associativity and the remainder's sign
        { "2*-3", "", -6f },
        { "-2*3", "", -6f },
        { "-x*y", "x=2 y=3", -6f },
        { "7%3", "", 1f },
        { "-7%3", "", -1f },
        { "2*3+4", "", 10f },
        { "2*(3+4)", "", 14f },
        { "2-3-4", "", -5f },
        { "8/4/2", "", 1f },
        { "2--3", "", 5f },
        { "1/0", "", float.PositiveInfinity },
        { "0/0", "", float.NaN },
        // what closes a group is not checked
        { "(1+2", "", 3f },
        { "(1+2]", "", 3f },
        { "()", "", 0f },
        // blanks of any kind, and the rest of the text ignored
        { " 1 \t+\n 2 ", "", 3f },
        { "2x", "", 2f },
        { "1 2", "", 1f },
        { "1e3", "", 1f },
        { "+3", "", 3f },
        { "*3", "", 0f },
        // numbers
        { ".5+1.", "", 1.5f },
        { "0.25", "", 0.25f },
        { "1..2", "", Fails },
        { ".", "", Fails },
        // names: variables, constants, other scripts, case
        { "x", "", 0f },
        { "x", "x=4", 4f },
        { "X", "x=4", 0f },
        { "скорость_2*2", "скорость_2=3", 6f },
        { "pi", "pi=1", 3.1415927f },
        { "rand", "", Rand },
        { "pi(1)", "", FailsExactly },
        // functions
        { "sin (pi/2)", "", 1f },
        { "cos(0)", "", 1f },
        { "abs(-3)", "", 3f },
        { "sqrt(16)", "", 4f },
        { "sqrt(-1)", "", float.NaN },
        { "floor(-1.5)", "", -2f },
        { "round(2.5)", "", 2f },
        { "round(3.5)", "", 4f },
        { "round(-2.5)", "", -2f },
        { "pow(2, 10)", "", 1024f },
        { "max(2, 1)", "", 2f },
        { "min(1, 2, 3)", "", 1f },
        { "min(1 2)", "", 1f },
        { "clamp(5, 0, 1)", "", 1f },
        { "clamp(-1, 0, 1)", "", 0f },
        { "clamp(t*2, 0, 1)*a", "t=0.25 a=4", 2f },
        { "Sin(1)", "", FailsExactly },
        { "min(1, 2, foo(3))", "", FailsExactly },
        { "min(1)", "", Fails },
        { "clamp(1, 2)", "", Fails },
        // where an operand is expected, the text may not end
        { "", "", Fails },
        { "   ", "", Fails },
        { "2+", "", Fails },
        { "-", "", Fails },
        { "min(1, 2", "", Fails },
        { "min(1,", "", Fails },
        // an argument that consumes nothing would never end its list; size is bounded
        { "min(1;2)", "", Fails },
        { Nested, "", 1f },
        { Deep, "", Fails },
        { Long, "", 500f },
        { TooLong, "", Fails },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Expression(string src, string vars, object expect)
    {
        var fx = new LooksFx();
        var V = Vars(vars);
        if (expect is float value)
        {
            float got = fx.Eval(src, V);
            // NaN is not equal to itself under ==, so the rows 0/0 and sqrt(-1) are checked with
            // IsNaN.
            if (float.IsNaN(value)) Assert.True(float.IsNaN(got), $"{src} gave {got}");
            else Assert.Equal(value, got, 1e-6f);
            // the compiled form is reused for another table
            Assert.Same(fx.Compile(src), fx.Compile(src));
            return;
        }
        if (expect is Rand)
        {
            // The same text is evaluated twenty times on one player. A value drawn once at compile
            // time would leave a single entry in the set, so more than ten distinct values show
            // that it is drawn at each evaluation.
            var seen = new HashSet<float>();
            for (int k = 0; k < 20; k++)
            {
                float r = fx.Eval(src, V);
                Assert.InRange(r, 0f, 1f);
                seen.Add(r);
            }
            Assert.True(seen.Count > 10);
            return;
        }
        var e = Assert.Throws<FxExprException>(() => fx.Eval(src, V));
        Assert.Equal(src, e.Text);
        // FailsExactly allows nothing after the quoted text, while Fails lets a further detail
        // follow it.
        if ((string)expect == FailsExactly) Assert.Equal("an effect expression: " + src, e.Message);
        else Assert.StartsWith("an effect expression: " + src, e.Message);
        // every later use fails the same way, and the quiet form reports it without throwing
        Assert.Equal(e.Message, Assert.Throws<FxExprException>(() => fx.Eval(src, V)).Message);
        // Compile itself does not throw on a bad text; the failure is held in the compiled form
        // and comes back as false.
        Assert.False(fx.Compile(src).TryEval(V, out _));
    }

    /// <summary>
    /// "x=2 y=3" gives two entries, and an empty text gives an empty table because empty parts are
    /// dropped. A name given twice keeps its last value, and a pair without "=" would throw on
    /// kv[1]. The invariant culture keeps "0.25" readable on machines that use a decimal comma.
    /// </summary>
    private static Dictionary<string, float> Vars(string text)
    {
        var V = new Dictionary<string, float>();
        foreach (string pair in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] kv = pair.Split('=');
            V[kv[0]] = float.Parse(kv[1], CultureInfo.InvariantCulture);
        }
        return V;
    }
}
