/*
 * Keeps the nodes of one layout in a flat array, in call order, linked into a tree by indexes. In
 * a recording pass Begin starts a new root, the entry and group methods add nodes under the one on
 * top of the stack, and End computes their rectangles. In other passes the same calls step a
 * cursor through the array, and Take checks that the kinds still match. Each begin call must be
 * paired with its end call in both modes, because the stack decides which node is the parent. Only
 * the scroll bar states outlive a new recording.
 */
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Gui;

internal enum LayoutKind : byte { Root, Area, Group, Scroll, Entry }

/// <summary>One entry or group of automatic layout as the layout pass recorded it.</summary>
internal struct LayoutNode
{
    public LayoutKind Kind;
    public bool Vertical;
    /// <summary>
    /// Indexes into the node array, -1 for none; a group's children run from FirstChild along Next
    /// in call order.
    /// </summary>
    public int Parent, FirstChild, LastChild, Next;
    /// <summary>
    /// Least and natural size. CalcW and CalcH overwrite them for groups and scroll views unless
    /// the size is fixed.
    /// </summary>
    public float MinW, MaxW, MinH, MaxH;
    /// <summary>
    /// Upper limits, infinite unless a maximum option sets them.
    /// </summary>
    public float CapW, CapH;
    /// <summary>
    /// Minimum options are kept apart because a group's MinW and MinH are recomputed from its
    /// children, which would lose them.
    /// </summary>
    public float OptMinW, OptMinH;
    public bool StretchW, StretchH;
    public bool FixedW, FixedH;
    public int ML, MR, MT, MB;
    public int PL, PR, PT, PB;
    public GuiStyle? Style;
    public GuiContent Content;
    public bool WrapHeight;
    /// <summary>
    /// Length along the parent's direction, written by Distribute and used right after it to place
    /// the node.
    /// </summary>
    public float Size;
    public Rect Rect;
    public float ContentH;
    public int ScrollId;
    /// <summary>
    /// Whether this layout keeps room for the scroll bar, as decided by the layout before.
    /// </summary>
    public bool Bar;
}

/// <summary>
/// The automatic layout of one owner (the code outside windows, or one window). The layout pass
/// records groups and entries in call order and computes their rectangles; the passes after it walk
/// the same order and hand the rectangles out. Code that draws something else than it laid out
/// gets fallback rectangles for the rest of that pass and a fresh layout before the next one.
/// </summary>
internal sealed partial class GuiLayoutCache
{
    private LayoutNode[] _nodes = new LayoutNode[64];
    private int _count;
    /// <summary>
    /// Index of the next node to hand out when not recording.
    /// </summary>
    private int _cursor;
    /// <summary>
    /// Indexes of the open groups, the root at the bottom; -1 stands for a group that Take could
    /// not match.
    /// </summary>
    private readonly int[] _stack = new int[64];
    private int _depth;
    private bool _broken;
    private Rect _lastRect;
    private readonly Dictionary<int, bool> _bars = new();

    public bool Recording { get; private set; }

    public void Begin(bool recording, Rect root)
    {
        Recording = recording;
        _depth = 0;
        _broken = false;
        if (recording)
        {
            _count = 0;
            int i = Add(LayoutKind.Root);
            _nodes[i].Vertical = true;
            _nodes[i].Rect = root;
            _stack[_depth++] = i;
        }
        else
        {
            // Node 0 is the root, which no call takes, so handing out starts at 1.
            _cursor = 1;
            _stack[_depth++] = 0;
            if (_count > 0) _nodes[0].Rect = root;
        }
    }

    public void End(GuiContext ctx)
    {
        // With the root alone there is nothing to place.
        if (Recording && _count > 1) Compute(ctx);
        Recording = false;
    }

    public Rect LastRect => _lastRect;

    /// <summary>
    /// Valid only while the top of the stack is a real node, not -1; Space checks this before
    /// reading it.
    /// </summary>
    private ref LayoutNode Top => ref _nodes[_stack[_depth - 1]];

    private int Add(LayoutKind kind)
    {
        // Growing replaces the array, so a ref to a node must be taken after Add, not held across
        // it.
        if (_count == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
        int i = _count++;
        _nodes[i] = new LayoutNode
        {
            Kind = kind, Parent = -1, FirstChild = -1, LastChild = -1, Next = -1,
            CapW = float.PositiveInfinity, CapH = float.PositiveInfinity, Vertical = true, ScrollId = 0,
        };
        // The stack is empty while the root is added, which leaves the root without a parent.
        if (_depth > 0 && _stack[_depth - 1] >= 0)
        {
            int p = _stack[_depth - 1];
            _nodes[i].Parent = p;
            if (_nodes[p].FirstChild < 0) _nodes[p].FirstChild = i;
            else _nodes[_nodes[p].LastChild].Next = i;
            _nodes[p].LastChild = i;
        }
        return i;
    }

    /// <summary>The next recorded node if it is of the expected kind; otherwise -1 and the rest of this pass falls back.</summary>
    private int Take(LayoutKind kind, GuiContext ctx)
    {
        // After one mismatch the rest of the pass gets -1, even where kinds would match again,
        // since the cursor no longer lines up with the calls.
        if (_broken) return -1;
        if (_cursor >= _count || _nodes[_cursor].Kind != kind)
        {
            _broken = true;
            ctx.RequestRelayout();
            return -1;
        }
        return _cursor++;
    }

    /// <summary>An entry: measured sizes when recording; its rectangle afterwards.</summary>
    public Rect Entry(GuiContext ctx, GuiStyle style, GuiContent content, float width, float height, bool measure, ReadOnlySpan<GuiLayoutOption> options)
    {
        if (Recording)
        {
            int i = Add(LayoutKind.Entry);
            ref var n = ref _nodes[i];
            if (measure)
            {
                var size = style.CalcSize(ctx, content);
                width = size.X;
                height = size.Y;
                // Only here does the height depend on the final width; the style and content are
                // kept so that CalcH can measure again.
                if (style.WordWrap && !string.IsNullOrEmpty(content.Text) && style.FixedHeight <= 0)
                {
                    n.WrapHeight = true;
                    n.Style = style;
                    n.Content = content;
                }
            }
            n.MinW = n.MaxW = width;
            n.MinH = n.MaxH = height;
            // Wrapping lets the label get narrower than its text: with a width of 300 and a
            // horizontal padding of 8 it may range from 40 to 300.
            if (n.WrapHeight) n.MinW = MathF.Min(width, 32 + style.Padding.Horizontal);
            n.FixedW = style.FixedWidth > 0;
            n.FixedH = style.FixedHeight > 0;
            n.StretchW = style.StretchWidth && !n.FixedW;
            n.StretchH = style.StretchHeight && !n.FixedH;
            SetMargins(ref n, style);
            // Options come after the style's values and so override them.
            Apply(ref n, options);
            // Positions are not known yet while recording, so the caller gets only a size at (0,
            // 0).
            _lastRect = new Rect(0, 0, width, height);
            return _lastRect;
        }
        int k = Take(LayoutKind.Entry, ctx);
        // The fallback uses the caller's width and height as passed; nothing is measured in this
        // branch.
        _lastRect = k >= 0 ? _nodes[k].Rect : new Rect(0, 0, width, height);
        return _lastRect;
    }

    /// <summary>A fixed gap (along the group's direction) or, with <paramref name="flexible"/>, one that takes the spare room.</summary>
    public void Space(GuiContext ctx, float pixels, bool flexible)
    {
        if (!Recording)
        {
            Take(LayoutKind.Entry, ctx);
            return;
        }
        // A gap has length only along its group's direction and zero across, so the direction must
        // be known; with no usable parent it counts as vertical.
        bool vertical = _depth == 0 || _stack[_depth - 1] < 0 || Top.Vertical;
        int i = Add(LayoutKind.Entry);
        ref var n = ref _nodes[i];
        if (vertical)
        {
            n.MinH = n.MaxH = pixels;
            n.StretchH = flexible;
        }
        else
        {
            n.MinW = n.MaxW = pixels;
            n.StretchW = flexible;
        }
    }

    public Rect BeginGroup(GuiContext ctx, bool vertical, GuiStyle style, ReadOnlySpan<GuiLayoutOption> options)
    {
        if (Recording)
        {
            int i = Add(LayoutKind.Group);
            ref var n = ref _nodes[i];
            n.Vertical = vertical;
            // A group fills the width it is offered unless the style or an option fixes it; its
            // height stretches only on request.
            n.StretchW = true;
            SetMargins(ref n, style);
            (n.PL, n.PR, n.PT, n.PB) = (style.Padding.Left, style.Padding.Right, style.Padding.Top, style.Padding.Bottom);
            if (style.FixedWidth > 0) { n.MinW = n.MaxW = style.FixedWidth; n.FixedW = true; n.StretchW = false; }
            if (style.FixedHeight > 0) { n.MinH = n.MaxH = style.FixedHeight; n.FixedH = true; }
            Apply(ref n, options);
            Push(i);
            return default;
        }
        int k = Take(LayoutKind.Group, ctx);
        // Pushed even when it is -1, so that the matching EndGroup removes this level and not the
        // parent's.
        Push(k);
        return k >= 0 ? _nodes[k].Rect : default;
    }

    public void EndGroup() => Pop();

    /// <summary>An area: a rectangle of its own whose children stack vertically from its corner.</summary>
    public void BeginArea(GuiContext ctx, Rect rect)
    {
        if (Recording)
        {
            int i = Add(LayoutKind.Area);
            // Compute uses only the width and height of this rectangle.
            _nodes[i].Rect = rect;
            Push(i);
            return;
        }
        Push(Take(LayoutKind.Area, ctx));
    }

    public void EndArea() => Pop();

    /// <summary>A vertical scroll view: its rectangle in the parent and its content's height.</summary>
    public (Rect View, float ContentHeight, bool Bar) BeginScroll(GuiContext ctx, int id, GuiStyle style, ReadOnlySpan<GuiLayoutOption> options)
    {
        if (Recording)
        {
            int i = Add(LayoutKind.Scroll);
            ref var n = ref _nodes[i];
            n.ScrollId = id;
            // The need for a bar comes from the last layout that had this id; an id not seen
            // before starts without one.
            n.Bar = _bars.TryGetValue(id, out bool bar) && bar;
            n.StretchW = style.StretchWidth;
            n.StretchH = style.StretchHeight;
            SetMargins(ref n, style);
            (n.PL, n.PR, n.PT, n.PB) = (style.Padding.Left, style.Padding.Right, style.Padding.Top, style.Padding.Bottom);
            Apply(ref n, options);
            Push(i);
            return (default, 0, n.Bar);
        }
        int k = Take(LayoutKind.Scroll, ctx);
        Push(k);
        return k >= 0 ? (_nodes[k].Rect, _nodes[k].ContentH, _nodes[k].Bar) : (default, 0, false);
    }

    public void EndScroll() => Pop();

    private void Push(int i)
    {
        if (_depth < _stack.Length) _stack[_depth++] = i;
    }

    private void Pop()
    {
        // The root stays on the stack even when there are more end calls than begin calls.
        if (_depth > 1) _depth--;
    }

    private static void SetMargins(ref LayoutNode n, GuiStyle style) =>
        (n.ML, n.MR, n.MT, n.MB) = (style.Margin.Left, style.Margin.Right, style.Margin.Top, style.Margin.Bottom);

    private static void Apply(ref LayoutNode n, ReadOnlySpan<GuiLayoutOption> options)
    {
        // Options apply in the order given, so a later one can override an earlier: Width turns
        // stretching off, and ExpandWidth after it can turn it on again.
        foreach (var o in options)
        {
            float v = o.Value;
            switch (o.Kind)
            {
                case GuiLayoutOption.Type.Width: n.MinW = n.MaxW = v; n.FixedW = true; n.StretchW = false; break;
                case GuiLayoutOption.Type.Height: n.MinH = n.MaxH = v; n.FixedH = true; n.StretchH = false; break;
                // Raises both sizes: a natural width of 50 with a minimum of 80 becomes 80 to 80.
                case GuiLayoutOption.Type.MinWidth: n.OptMinW = v; n.MinW = MathF.Max(n.MinW, v); n.MaxW = MathF.Max(n.MaxW, v); break;
                // For an entry this also sets the natural width: 50 with a maximum of 200 may grow
                // from 50 to 200 when there is room. For a group CalcW recomputes it and only the
                // cap remains.
                case GuiLayoutOption.Type.MaxWidth: n.MaxW = v; n.MinW = MathF.Min(n.MinW, v); n.CapW = v; break;
                case GuiLayoutOption.Type.MinHeight: n.OptMinH = v; n.MinH = MathF.Max(n.MinH, v); n.MaxH = MathF.Max(n.MaxH, v); break;
                case GuiLayoutOption.Type.MaxHeight: n.MaxH = v; n.MinH = MathF.Min(n.MinH, v); n.CapH = v; break;
                case GuiLayoutOption.Type.ExpandWidth: n.StretchW = v != 0; break;
                case GuiLayoutOption.Type.ExpandHeight: n.StretchH = v != 0; break;
            }
        }
    }
}
