namespace Orvantis.Engine.Ui;

/// <summary>Padding inside a layout group, in units.</summary>
public readonly record struct RectOffset(float Left, float Right, float Top, float Bottom)
{
    public RectOffset(float all) : this(all, all, all, all) { }
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>
/// Places the active children of its element: padding inside, and where the children's block sits
/// when it does not fill the element. <see cref="HorizontalLayoutGroup"/>, <see cref="VerticalLayoutGroup"/>
/// and <see cref="GridLayoutGroup"/> are the kinds.
/// </summary>
public abstract class LayoutGroup : UiComponent
{
    private RectOffset _padding;
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;

    public RectOffset Padding { get => _padding; set { if (_padding != value) { _padding = value; SetLayoutDirty(); } } }
    public TextAnchor ChildAlignment { get => _childAlignment; set { if (_childAlignment != value) { _childAlignment = value; SetLayoutDirty(); } } }

    internal static bool InLayout(UiElement c)
    {
        if (!c.ActiveInHierarchy) return false;
        if (c.LayoutElementCount == 0) return true;
        var comps = c.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutElement { Enabled: true, IgnoreLayout: true }) return false;
        return true;
    }

    /// <summary>The group's own min, preferred and flexible size along an axis (0 = width), from its children.</summary>
    internal abstract void CalcAlongAxis(int axis, out float min, out float pref, out float flex);

    /// <summary>Sizes and places the children along an axis; the element's own size on it is resolved.</summary>
    internal abstract void SetChildrenAlongAxis(int axis);

    /// <summary>0, ½ or 1 along the axis: left to right across, top to bottom down.</summary>
    private protected float Alignment(int axis)
    {
        int a = (int)_childAlignment;
        return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }

    /// <summary>Puts a child at a distance from the top-left corner, as the group's layout drives it.</summary>
    private protected static void SetChild(UiElement c, int axis, float pos, float size)
    {
        var pivot = c.Pivot;
        if (axis == 0) c.SetDriven(0, 0, size, pos + size * pivot.X);
        else c.SetDriven(1, 1, size, -pos - size * (1 - pivot.Y));
    }
}

/// <summary>
/// Places the children in a row or a column. Each child's min, preferred and flexible size (from
/// its layout elements, text or own group) decide its share: every child gets its min, then the
/// space up to everyone's preferred is shared in proportion, then what is left goes to the
/// flexible ones by their flexible weights.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _controlWidth = true, _controlHeight = true, _expandWidth = true, _expandHeight = true;
    private float _totalMin0, _totalPref0, _totalFlex0, _totalMin1, _totalPref1, _totalFlex1;

    protected abstract bool IsVertical { get; }

    public float Spacing { get => _spacing; set { if (_spacing != value) { _spacing = value; SetLayoutDirty(); } } }

    /// <summary>The group sets its children's widths (otherwise it only places them and reads their own widths).</summary>
    public bool ChildControlWidth { get => _controlWidth; set { if (_controlWidth != value) { _controlWidth = value; SetLayoutDirty(); } } }
    public bool ChildControlHeight { get => _controlHeight; set { if (_controlHeight != value) { _controlHeight = value; SetLayoutDirty(); } } }

    /// <summary>Children count as at least flexible 1 across the width, so they share spare room.</summary>
    public bool ChildForceExpandWidth { get => _expandWidth; set { if (_expandWidth != value) { _expandWidth = value; SetLayoutDirty(); } } }
    public bool ChildForceExpandHeight { get => _expandHeight; set { if (_expandHeight != value) { _expandHeight = value; SetLayoutDirty(); } } }

    internal override void CalcAlongAxis(int axis, out float min, out float pref, out float flex)
    {
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool control = axis == 0 ? _controlWidth : _controlHeight;
        bool expand = axis == 0 ? _expandWidth : _expandHeight;
        bool across = IsVertical ^ (axis == 1);
        float totalMin = padding, totalPref = padding, totalFlex = 0;
        int count = 0;
        var children = Element.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!InLayout(c)) continue;
            ChildSizes(c, axis, control, expand, out float cMin, out float cPref, out float cFlex);
            if (across)
            {
                totalMin = MathF.Max(cMin + padding, totalMin);
                totalPref = MathF.Max(cPref + padding, totalPref);
                totalFlex = MathF.Max(cFlex, totalFlex);
            }
            else
            {
                totalMin += cMin + _spacing;
                totalPref += cPref + _spacing;
                totalFlex += cFlex;
            }
            count++;
        }
        if (!across && count > 0)
        {
            totalMin -= _spacing;
            totalPref -= _spacing;
        }
        totalPref = MathF.Max(totalMin, totalPref);
        min = totalMin; pref = totalPref; flex = totalFlex;
        if (axis == 0) { _totalMin0 = min; _totalPref0 = pref; _totalFlex0 = flex; }
        else { _totalMin1 = min; _totalPref1 = pref; _totalFlex1 = flex; }
    }

    internal override void SetChildrenAlongAxis(int axis)
    {
        var e = Element;
        float size = axis == 0 ? e.LW : e.LH;
        bool control = axis == 0 ? _controlWidth : _controlHeight;
        bool expand = axis == 0 ? _expandWidth : _expandHeight;
        float align = Alignment(axis);
        bool across = IsVertical ^ (axis == 1);
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var children = e.Children;
        if (across)
        {
            float inner = size - padding;
            for (int i = 0; i < children.Count; i++)
            {
                var c = children[i];
                if (!InLayout(c)) continue;
                ChildSizes(c, axis, control, expand, out float cMin, out float cPref, out float cFlex);
                float required = MathF.Max(cMin, MathF.Min(inner, cFlex > 0 ? size : cPref));
                float start = StartOffset(axis, required, size, align);
                if (control) SetChild(c, axis, start, required);
                else
                {
                    float own = axis == 0 ? c.SizeDelta.X : c.SizeDelta.Y;
                    SetChild(c, axis, start + (required - own) * align, own);
                }
            }
            return;
        }

        float totalMin = axis == 0 ? _totalMin0 : _totalMin1;
        float totalPref = axis == 0 ? _totalPref0 : _totalPref1;
        float totalFlex = axis == 0 ? _totalFlex0 : _totalFlex1;
        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float perFlex = 0;
        float surplus = size - totalPref;
        if (surplus > 0)
        {
            if (totalFlex == 0) pos = StartOffset(axis, totalPref - padding, size, align);
            else perFlex = surplus / totalFlex;
        }
        float lerp = 0;
        if (totalMin != totalPref) lerp = Math.Clamp((size - totalMin) / (totalPref - totalMin), 0, 1);
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!InLayout(c)) continue;
            ChildSizes(c, axis, control, expand, out float cMin, out float cPref, out float cFlex);
            float childSize = cMin + (cPref - cMin) * lerp + cFlex * perFlex;
            if (control) SetChild(c, axis, pos, childSize);
            else
            {
                float own = axis == 0 ? c.SizeDelta.X : c.SizeDelta.Y;
                SetChild(c, axis, pos + (childSize - own) * align, own);
            }
            pos += childSize + _spacing;
        }
    }

    private static void ChildSizes(UiElement c, int axis, bool control, bool expand, out float min, out float pref, out float flex)
    {
        if (!control)
        {
            min = axis == 0 ? c.SizeDelta.X : c.SizeDelta.Y;
            pref = min;
            flex = 0;
        }
        else if (axis == 0) { min = c.MinW; pref = c.PrefW; flex = c.FlexW; }
        else { min = c.MinH; pref = c.PrefH; flex = c.FlexH; }
        if (expand) flex = MathF.Max(flex, 1);
    }

    private float StartOffset(int axis, float requiredWithoutPadding, float available, float align)
    {
        float required = requiredWithoutPadding + (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        return (axis == 0 ? Padding.Left : Padding.Top) + (available - required) * align;
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}
