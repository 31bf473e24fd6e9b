using System.Numerics;

namespace Orvantis.Engine.Ui;

public enum GridCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }

public enum GridAxis { Horizontal, Vertical }

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>
/// Places the children in cells of one size, filling from <see cref="StartCorner"/> along
/// <see cref="StartAxis"/>: as many columns as fit the width (or rows the height, when filling
/// down first), or a fixed number of columns or rows. The block of cells sits inside the padding
/// as <see cref="LayoutGroup.ChildAlignment"/> says; its height is what the rows need, so a size
/// fitter can grow the element with them.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100, 100);
    private Vector2 _spacing;
    private GridCorner _startCorner;
    private GridAxis _startAxis;
    private GridConstraint _constraint;
    private int _constraintCount = 2;

    public Vector2 CellSize { get => _cellSize; set { if (_cellSize != value) { _cellSize = value; SetLayoutDirty(); } } }

    /// <summary>Gaps between columns (x) and rows (y), in units.</summary>
    public Vector2 Spacing { get => _spacing; set { if (_spacing != value) { _spacing = value; SetLayoutDirty(); } } }

    public GridCorner StartCorner { get => _startCorner; set { if (_startCorner != value) { _startCorner = value; SetLayoutDirty(); } } }

    public GridAxis StartAxis { get => _startAxis; set { if (_startAxis != value) { _startAxis = value; SetLayoutDirty(); } } }

    public GridConstraint Constraint { get => _constraint; set { if (_constraint != value) { _constraint = value; SetLayoutDirty(); } } }

    /// <summary>The columns or rows of a fixed constraint (at least 1).</summary>
    public int ConstraintCount { get => _constraintCount; set { value = Math.Max(1, value); if (_constraintCount != value) { _constraintCount = value; SetLayoutDirty(); } } }

    internal override void CalcAlongAxis(int axis, out float min, out float pref, out float flex)
    {
        int n = CountInLayout();
        flex = 0;
        if (axis == 0)
        {
            int least = 1, wanted;
            switch (_constraint)
            {
                case GridConstraint.FixedColumnCount: least = wanted = _constraintCount; break;
                case GridConstraint.FixedRowCount: least = wanted = Math.Max(1, Ceil(n, _constraintCount)); break;
                default: wanted = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n))); break;
            }
            min = Padding.Horizontal + Span(least, _cellSize.X, _spacing.X);
            pref = Padding.Horizontal + Span(wanted, _cellSize.X, _spacing.X);
            return;
        }
        var (_, rows) = Counts(n);
        min = pref = Padding.Vertical + Span(rows, _cellSize.Y, _spacing.Y);
    }

    internal override void SetChildrenAlongAxis(int axis)
    {
        var e = Element;
        int n = CountInLayout();
        if (n == 0) return;
        var (cols, rows) = Counts(n);
        int perLine = _startAxis == GridAxis.Horizontal ? cols : rows;
        float cell = axis == 0 ? _cellSize.X : _cellSize.Y;
        float gap = axis == 0 ? _spacing.X : _spacing.Y;
        int lines = axis == 0 ? cols : rows;
        float inner = axis == 0 ? e.LW - Padding.Horizontal : e.LH - Padding.Vertical;
        float start = (axis == 0 ? Padding.Left : Padding.Top) + (inner - Span(lines, cell, gap)) * Alignment(axis);
        bool flip = axis == 0
            ? _startCorner is GridCorner.UpperRight or GridCorner.LowerRight
            : _startCorner is GridCorner.LowerLeft or GridCorner.LowerRight;

        var children = e.Children;
        int i = 0;
        for (int k = 0; k < children.Count; k++)
        {
            var c = children[k];
            if (!InLayout(c)) continue;
            int along = i % perLine, across = i / perLine;
            int col = _startAxis == GridAxis.Horizontal ? along : across;
            int row = _startAxis == GridAxis.Horizontal ? across : along;
            int at = axis == 0 ? col : row;
            if (flip) at = lines - 1 - at;
            SetChild(c, axis, start + at * (cell + gap), cell);
            i++;
        }
    }

    /// <summary>Columns and rows the cells take, never more columns or rows than there are cells.</summary>
    private (int Cols, int Rows) Counts(int n)
    {
        if (n == 0) return (0, 0);
        var e = Element;
        int cols, rows;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Min(_constraintCount, n);
                rows = Ceil(n, _constraintCount);
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Min(_constraintCount, n);
                cols = Ceil(n, _constraintCount);
                break;
            default:
                if (_startAxis == GridAxis.Horizontal)
                {
                    cols = Math.Min(n, Fit(e.LW - Padding.Horizontal, _cellSize.X, _spacing.X));
                    rows = Ceil(n, cols);
                }
                else
                {
                    rows = Math.Min(n, Fit(e.LH - Padding.Vertical, _cellSize.Y, _spacing.Y));
                    cols = Ceil(n, rows);
                }
                break;
        }
        return (cols, rows);
    }

    private int CountInLayout()
    {
        int n = 0;
        var children = Element.Children;
        for (int i = 0; i < children.Count; i++)
            if (InLayout(children[i])) n++;
        return n;
    }

    /// <summary>How many cells fit a length (at least one).</summary>
    private static int Fit(float length, float cell, float gap) =>
        cell + gap <= 0 ? 1 : Math.Max(1, (int)MathF.Floor((length + gap + 0.001f) / (cell + gap)));

    private static float Span(int count, float cell, float gap) => count <= 0 ? 0 : count * cell + (count - 1) * gap;

    private static int Ceil(int n, int by) => (n + by - 1) / by;
}
