namespace Orvantis.Looks;

/// <summary>One step of a parsed effect expression, in postfix order.</summary>
internal enum FxOp : byte
{
    Num, Var, Rand,
    Neg, Add, Sub, Mul, Div, Rem,
    Sin, Cos, Abs, Sqrt, Floor, Round,
    Pow, Min, Max,
    Clamp,
}

/// <summary>A step with its operand: the number of <see cref="FxOp.Num"/>, the name of <see cref="FxOp.Var"/>.</summary>
internal readonly record struct FxStep(FxOp Op, float Num = 0, string? Name = null);
