/*
 * Turns anchors, size deltas and content sizes into a rectangle (LX, LY, LW, LH) and a cover (BX0
 * to BY1) stored on each live element. The cover is the box around the element and its live
 * descendants, including text overflow and effects. Resolve picks the cheapest walk that the
 * canvas's pending changes allow, while LayoutRebuilder forces the full one. The passes talk only
 * through fields on the elements and groups: Wanted leaves sizes that Given and the groups read,
 * and Given settles the anchors and size deltas that Place reads, so their order is fixed.
 */
using System.Numerics;

namespace Orvantis.Engine.Ui;

/// <summary>
/// Resolves a tree's rectangles. A full layout runs four walks: widths wanted (children first),
/// widths given (parents first: size fitters, then the groups place their children), then the
/// same for heights, whose wanted values may depend on the widths (wrapped text); last, every
/// rectangle is placed. A tree where only positions moved skips straight to the last walk.
/// </summary>
internal static class LayoutEngine
{
    /// <summary>
    /// Handles only the widest pending change, since a full layout ends by placing the whole tree
    /// and a root placement covers each moved element.
    /// </summary>
    public static void Resolve(Canvas c)
    {
        if (c.LayoutDirty)
        {
            // Cleared before the walks, so a flag raised while Full runs survives to the next
            // Resolve.
            c.LayoutDirty = false;
            c.PositionsDirty = false;
            Full(c);
            c.System.LayoutRuns++;
        }
        else if (c.PositionsDirty)
        {
            c.PositionsDirty = false;
            PlaceRoot(c);
        }
        else if (c.Moved.Count > 0)
        {
            for (int i = 0; i < c.Moved.Count; i++) PlaceMoved(c.Moved[i]);
            c.Moved.Clear();
        }
        c.Moved.Clear();
    }

    /// <summary>Places a moved element's subtree again and widens or narrows its ancestors' covers.</summary>
    private static void PlaceMoved(UiElement e)
    {
        if (!Live(e) || e.Parent == null) return;
        Place(e, e.Parent);
        // Each ancestor's cover restarts from its own rectangle, which lets it shrink as well as
        // grow. Siblings are joined from their stored covers without being placed again. The climb
        // goes upwards because each parent needs its child's finished cover.
        for (var p = e.Parent; p != null; p = p.Parent)
        {
            Cover(p);
            var children = p.Children;
            for (int i = 0; i < children.Count; i++) Join(p, children[i]);
            Turn(p);
        }
    }

    /// <summary>Lays out a tree from its root now (a canvas or a detached element).</summary>
    public static void Full(UiElement root)
    {
        // Given reads the root's size from LW and LH, so they are seeded here; PlaceRoot later
        // replaces them with the extent of WorldMinMax.
        var size = root.RectSize;
        root.LW = size.X;
        root.LH = size.Y;
        Wanted(root, 0);
        Given(root, 0);
        Wanted(root, 1);
        Given(root, 1);
        PlaceRoot(root);
    }

    internal static bool Live(UiElement e) => e.ActiveInHierarchy;

    private static void PlaceRoot(UiElement root)
    {
        var (min, max) = root.WorldMinMax();
        root.LX = min.X;
        root.LY = min.Y;
        root.LW = max.X - min.X;
        root.LH = max.Y - min.Y;
        Cover(root);
        var children = root.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Place(children[i], root);
            Join(root, children[i]);
        }
        Turn(root);
    }

    private static void Wanted(UiElement e, int axis)
    {
        if (!Live(e)) return;
        var children = e.Children;
        for (int i = 0; i < children.Count; i++) Wanted(children[i], axis);

        float min = 0, pref = 0, flex = 0;
        if (e.GroupComp is { Enabled: true } g) g.CalcAlongAxis(axis, out min, out pref, out flex);
        else if (e.GraphicComp is Text { Enabled: true } t)
        {
            // Text reports no minimum. Its height depends on LW, so the width passes must both be
            // done before heights are asked for.
            if (axis == 0) pref = t.PreferredWidth;
            else pref = t.PreferredHeightAt(e.LW);
        }
        if (e.LayoutElementCount > 0)
        {
            // -1 means no override. Among several enabled layout elements the largest non-negative
            // value wins: -1, 0 and 40 give 40, while a lone 0 still replaces the content's own
            // value.
            float oMin = -1, oPref = -1, oFlex = -1;
            var comps = e.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not LayoutElement { Enabled: true } le) continue;
                float m = axis == 0 ? le.MinWidth : le.MinHeight;
                float p = axis == 0 ? le.PreferredWidth : le.PreferredHeight;
                float f = axis == 0 ? le.FlexibleWidth : le.FlexibleHeight;
                if (m >= 0) oMin = MathF.Max(oMin, m);
                if (p >= 0) oPref = MathF.Max(oPref, p);
                if (f >= 0) oFlex = MathF.Max(oFlex, f);
            }
            if (oMin >= 0) min = oMin;
            if (oPref >= 0) pref = oPref;
            if (oFlex >= 0) flex = oFlex;
        }
        // An overridden minimum can exceed the content's preferred size: minimum 120 with text
        // wanting 80 gives preferred 120.
        pref = MathF.Max(min, pref);
        if (axis == 0) { e.MinW = min; e.PrefW = pref; e.FlexW = flex; }
        else { e.MinH = min; e.PrefH = pref; e.FlexH = flex; }
    }

    private static void Given(UiElement e, int axis)
    {
        if (e.FitterComp is { Enabled: true } f && f.Fit(axis) is var fit && fit != FitMode.Unconstrained)
        {
            float want = fit == FitMode.PreferredSize ? (axis == 0 ? e.PrefW : e.PrefH) : (axis == 0 ? e.MinW : e.MinH);
            float parent = e.Parent == null ? 0 : axis == 0 ? e.Parent.LW : e.Parent.LH;
            float span = axis == 0 ? e.AnchorMax.X - e.AnchorMin.X : e.AnchorMax.Y - e.AnchorMin.Y;
            // The size delta is what the anchors' share of the parent leaves over. Wanting 300 in
            // a parent of 400 with anchors 0.5 apart gives 100, and Place gets back 400 * 0.5 +
            // 100 = 300.
            e.SetDrivenSizeDelta(axis, want - parent * span);
            if (axis == 0) e.LW = want; else e.LH = want;
        }
        // Runs once this element's size is final and before the loop below, which reads the
        // anchors and size deltas the group drives.
        if (e.GroupComp is { Enabled: true } g) g.SetChildrenAlongAxis(axis);
        float size = axis == 0 ? e.LW : e.LH;
        var children = e.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!Live(c)) continue;
            if (axis == 0) c.LW = size * (c.AnchorMax.X - c.AnchorMin.X) + c.SizeDelta.X;
            else c.LH = size * (c.AnchorMax.Y - c.AnchorMin.Y) + c.SizeDelta.Y;
            Given(c, axis);
        }
    }

    /// <summary>
    /// Recomputes sizes from anchors, so it also works without a preceding Given. With a parent at
    /// 0 of width 200, both anchors and the pivot at 0.5, size delta 100 and position 10, the pivot
    /// lands at 110 and LX is 60.
    /// </summary>
    private static void Place(UiElement e, UiElement parent)
    {
        if (!Live(e)) return;
        var aMin = e.AnchorMin;
        var aMax = e.AnchorMax;
        var pivot = e.Pivot;
        var sd = e.SizeDelta;
        float w = parent.LW * (aMax.X - aMin.X) + sd.X;
        float h = parent.LH * (aMax.Y - aMin.Y) + sd.Y;
        float px = parent.LX + parent.LW * (aMin.X + (aMax.X - aMin.X) * pivot.X) + e.AnchoredPosition.X;
        float py = parent.LY + parent.LH * (aMin.Y + (aMax.Y - aMin.Y) * pivot.Y) + e.AnchoredPosition.Y;
        e.LX = px - w * pivot.X;
        e.LY = py - h * pivot.Y;
        e.LW = w;
        e.LH = h;
        Cover(e);
        var children = e.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Place(children[i], e);
            Join(e, children[i]);
        }
        // Comes after the joins because the transform carries the children's covers too; LX to LH
        // stay unturned.
        Turn(e);
    }

    /// <summary>
    /// Resets the cover, so it must run before any Join. A 130 wide text in a 100 wide rectangle
    /// adds 30 on both sides.
    /// </summary>
    private static void Cover(UiElement e)
    {
        float x0 = e.LX, y0 = e.LY, x1 = e.LX + e.LW, y1 = e.LY + e.LH;
        if (e.GraphicComp is Text t && t.CurrentLayout is { } layout)
        {
            // Text may run past its rectangle on any side, depending on its alignment.
            float over = MathF.Max(0, layout.MaxWidth - e.LW), down = MathF.Max(0, layout.Height - e.LH);
            x0 -= over; x1 += over; y0 -= down; y1 += down;
        }
        if (e.EffectCount > 0)
        {
            float m = 0;
            foreach (var c in e.Components)
                if (c is BaseEffect fx) m = MathF.Max(m, MathF.Max(MathF.Abs(fx.EffectDistance.X), MathF.Abs(fx.EffectDistance.Y)));
            x0 -= m; y0 -= m; x1 += m; y1 += m;
        }
        e.BX0 = x0; e.BY0 = y0; e.BX1 = x1; e.BY1 = y1;
    }

    /// <summary>A turned or scaled element covers the box around its turned cover, in its parent's units.</summary>
    private static void Turn(UiElement e)
    {
        if (!e.HasDrawTransform) return;
        // All four corners are needed: a quarter turn about the origin takes a cover of 0..10 by
        // 0..4 to -4..0 by 0..10.
        var m = e.UnitTransform;
        var a = Vector2.Transform(new Vector2(e.BX0, e.BY0), m);
        var b = Vector2.Transform(new Vector2(e.BX1, e.BY0), m);
        var c = Vector2.Transform(new Vector2(e.BX0, e.BY1), m);
        var d = Vector2.Transform(new Vector2(e.BX1, e.BY1), m);
        e.BX0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        e.BX1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        e.BY0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        e.BY1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
    }

    private static void Join(UiElement e, UiElement child)
    {
        // Place skips inactive elements, so their stored covers may be out of date.
        if (!Live(child)) return;
        e.BX0 = MathF.Min(e.BX0, child.BX0);
        e.BY0 = MathF.Min(e.BY0, child.BY0);
        e.BX1 = MathF.Max(e.BX1, child.BX1);
        e.BY1 = MathF.Max(e.BY1, child.BY1);
    }
}

/// <summary>Forces layout now, for code that must know sizes before the frame's own layout.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out the whole tree holding <paramref name="element"/> at once.</summary>
    public static void ForceRebuildLayoutImmediate(UiElement element)
    {
        UiElement root = element;
        while (root.Parent != null) root = root.Parent;
        if (root is Canvas c)
        {
            // Makes Resolve take its full branch even when nothing is pending.
            c.LayoutDirty = true;
            LayoutEngine.Resolve(c);
        }
        else LayoutEngine.Full(root);
    }
}
