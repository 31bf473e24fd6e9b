using System.Numerics;

namespace Orvantis.Looks;

/// <summary>
/// A path as a flat list of operations: kind, argument count, arguments. A stand-alone path holds
/// user coordinates; the canvas's current path holds pixel coordinates mapped when each call was made.
/// </summary>
public sealed class Path
{
    public const int MOVE = 0, LINE = 1, QUAD = 2, CUBIC = 3, ARC = 4, RECT = 5, CLOSE = 6;

    public readonly List<float> ops = [];

    /// <summary>Appends one operation with its arguments.</summary>
    public void Op(int kind, params ReadOnlySpan<float> args)
    {
        ops.Add(kind);
        ops.Add(args.Length);
        foreach (var a in args) ops.Add(a);
    }

    public void MoveTo(float x, float y) => Op(MOVE, x, y);
    public void LineTo(float x, float y) => Op(LINE, x, y);
    public void QuadraticCurveTo(float cx, float cy, float x, float y) => Op(QUAD, cx, cy, x, y);
    public void BezierCurveTo(float c1x, float c1y, float c2x, float c2y, float x, float y) => Op(CUBIC, c1x, c1y, c2x, c2y, x, y);
    public void Arc(float x, float y, float r, float a0, float a1, bool ccw = false) => Op(ARC, x, y, r, r, 0, a0, a1, ccw ? 1 : 0);
    public void Ellipse(float x, float y, float rx, float ry, float turn, float a0, float a1, bool ccw = false) => Op(ARC, x, y, rx, ry, turn, a0, a1, ccw ? 1 : 0);
    public void Rect(float x, float y, float w, float h) => Op(RECT, x, y, w, h);
    public void ClosePath() => Op(CLOSE);

    /// <summary>Empties the path, keeping its storage.</summary>
    public void Clear() => ops.Clear();
}

/// <summary>One flattened subpath in pixel coordinates.</summary>
public sealed class Sub
{
    public readonly List<Vector2> p = [];
    public bool closed;
}
