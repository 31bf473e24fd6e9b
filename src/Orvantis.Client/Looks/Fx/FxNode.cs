/*
 * Turns the parser's postfix steps into a tree that yields a float for a table of variables.
 * FxExpr.Compile passes the steps to Build, which makes one node per step and returns the root;
 * FxExpr.Eval and TryEval then call Eval on that root, and each operator node calls its children
 * with the same table. Nodes keep no changing state, so one tree can be evaluated again and again
 * against different tables. Arithmetic is plain float arithmetic: division by zero or the root of
 * a negative number gives infinity or NaN, not an exception.
 */
namespace Orvantis.Looks;

/// <summary>A node of a compiled effect expression: evaluates its children against the table it is given.</summary>
internal abstract class FxNode
{
    public abstract float Eval(Dictionary<string, float> V);

    /// <summary>The tree of a postfix program (which is well formed: the parser made it).</summary>
    public static FxNode Build(FxStep[] code)
    {
        // Holds the subtrees still waiting for their operator. For "8-3*2" the steps are 8, 3, 2,
        // Mul, Sub: Mul takes 3 and 2, then Sub takes 8 and that product, giving 2.
        var st = new Stack<FxNode>();
        foreach (FxStep s in code)
        {
            switch (s.Op)
            {
                case FxOp.Num: st.Push(new Num(s.Num)); break;
                case FxOp.Var: st.Push(new Var(s.Name!)); break;
                case FxOp.Rand: st.Push(new Rand()); break;
                case FxOp.Clamp:
                {
                    // Operands come off in reverse of the order written, so the last argument is
                    // popped first.
                    FxNode hi = st.Pop(), lo = st.Pop(), x = st.Pop();
                    st.Push(new Clamp(x, lo, hi));
                    break;
                }
                case FxOp.Neg or FxOp.Sin or FxOp.Cos or FxOp.Abs or FxOp.Sqrt or FxOp.Floor or FxOp.Round:
                    st.Push(One(s.Op, st.Pop()));
                    break;
                // Takes every remaining operator as binary. An operator added to FxOp without a
                // case here would pop two operands and end up as Max.
                default:
                {
                    // The right operand is on top; swapping these pops would turn 8-3 into 3-8.
                    FxNode b = st.Pop(), a = st.Pop();
                    st.Push(Two(s.Op, a, b));
                    break;
                }
            }
        }
        return st.Pop();
    }

    private static FxNode One(FxOp op, FxNode x) => op switch
    {
        FxOp.Neg => new Neg(x),
        FxOp.Sin => new Sin(x),
        FxOp.Cos => new Cos(x),
        FxOp.Abs => new Abs(x),
        FxOp.Sqrt => new Sqrt(x),
        FxOp.Floor => new Floor(x),
        _ => new Round(x),
    };

    /// <summary>
    /// Only a literal on the right of a product gets MulNum, which saves a call per evaluation:
    /// "x*2" does, while "2*x" and "x*-2" (a Neg over a literal) stay Mul.
    /// </summary>
    private static FxNode Two(FxOp op, FxNode a, FxNode b) => op switch
    {
        FxOp.Add => new Add(a, b),
        FxOp.Sub => new Sub(a, b),
        FxOp.Mul => b is Num n ? new MulNum(a, n.V) : new Mul(a, b),
        FxOp.Div => new Div(a, b),
        FxOp.Rem => new Rem(a, b),
        FxOp.Pow => new Pow(a, b),
        FxOp.Min => new Min(a, b),
        _ => new Max(a, b),
    };

    private sealed class Num(float v) : FxNode
    {
        public readonly float V = v;
        /// <summary>
        /// The parameter V hides the field, so this.V is needed to reach the constant.
        /// </summary>
        public override float Eval(Dictionary<string, float> V) => this.V;
    }

    private sealed class Var(string name) : FxNode
    {
        /// <summary>
        /// A variable missing from the table reads as 0 instead of failing.
        /// </summary>
        public override float Eval(Dictionary<string, float> V) => V.TryGetValue(name, out float v) ? v : 0f;
    }

    private sealed class Rand : FxNode
    {
        /// <summary>
        /// Draws anew in [0, 1) at each evaluation, so "rand-rand" is seldom 0 and a result must
        /// not be reused as if constant.
        /// </summary>
        public override float Eval(Dictionary<string, float> V) => Random.Shared.NextSingle();
    }

    private sealed class Neg(FxNode x) : FxNode { public override float Eval(Dictionary<string, float> V) => -x.Eval(V); }
    private sealed class Sin(FxNode x) : FxNode { public override float Eval(Dictionary<string, float> V) => MathF.Sin(x.Eval(V)); }
    private sealed class Cos(FxNode x) : FxNode { public override float Eval(Dictionary<string, float> V) => MathF.Cos(x.Eval(V)); }
    private sealed class Abs(FxNode x) : FxNode { public override float Eval(Dictionary<string, float> V) => MathF.Abs(x.Eval(V)); }
    private sealed class Sqrt(FxNode x) : FxNode { public override float Eval(Dictionary<string, float> V) => MathF.Sqrt(x.Eval(V)); }
    private sealed class Floor(FxNode x) : FxNode { public override float Eval(Dictionary<string, float> V) => MathF.Floor(x.Eval(V)); }
    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    private sealed class Round(FxNode x) : FxNode { public override float Eval(Dictionary<string, float> V) => MathF.Round(x.Eval(V), MidpointRounding.ToEven); }

    private sealed class Add(FxNode a, FxNode b) : FxNode { public override float Eval(Dictionary<string, float> V) => a.Eval(V) + b.Eval(V); }
    private sealed class Sub(FxNode a, FxNode b) : FxNode { public override float Eval(Dictionary<string, float> V) => a.Eval(V) - b.Eval(V); }
    private sealed class Mul(FxNode a, FxNode b) : FxNode { public override float Eval(Dictionary<string, float> V) => a.Eval(V) * b.Eval(V); }
    private sealed class MulNum(FxNode a, float b) : FxNode { public override float Eval(Dictionary<string, float> V) => a.Eval(V) * b; }
    private sealed class Div(FxNode a, FxNode b) : FxNode { public override float Eval(Dictionary<string, float> V) => a.Eval(V) / b.Eval(V); }
    /// <summary>
    /// The remainder keeps the sign of the left operand: -7 % 3 gives -1.
    /// </summary>
    private sealed class Rem(FxNode a, FxNode b) : FxNode { public override float Eval(Dictionary<string, float> V) => a.Eval(V) % b.Eval(V); }
    private sealed class Pow(FxNode a, FxNode b) : FxNode { public override float Eval(Dictionary<string, float> V) => MathF.Pow(a.Eval(V), b.Eval(V)); }

    private sealed class Min(FxNode a, FxNode b) : FxNode
    {
        public override float Eval(Dictionary<string, float> V)
        {
            float x = a.Eval(V), y = b.Eval(V);
            // A comparison with NaN is false, so the second operand is returned whenever either
            // one is NaN.
            return x < y ? x : y;
        }
    }

    private sealed class Max(FxNode a, FxNode b) : FxNode
    {
        public override float Eval(Dictionary<string, float> V)
        {
            float x = a.Eval(V), y = b.Eval(V);
            return x > y ? x : y;
        }
    }

    private sealed class Clamp(FxNode x, FxNode lo, FxNode hi) : FxNode
    {
        public override float Eval(Dictionary<string, float> V)
        {
            float v = x.Eval(V), l = lo.Eval(V), h = hi.Eval(V);
            // The lower bound is tested first, which decides crossed bounds: clamp(5, 10, 0) gives
            // 10, but clamp(12, 10, 0) gives 0.
            return v < l ? l : v > h ? h : v;
        }
    }
}
