/*
 * Turns the recorded node tree into rectangles. Compute takes the root and each area that has
 * children and runs CalcW, SetW, CalcH and SetH on it in that order, each using what the one
 * before left in the nodes. Groups and scroll views are reached by recursion, while nested areas
 * are skipped there and get their own turn in Compute. Along a group's direction Distribute leaves
 * each child's length in Size, which SetW or SetH then reads. Whether a scroll view needs its bar
 * is known only in SetH, after the widths are set, so a change there asks for another layout.
 */
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Gui;

/// <summary>
/// Sizing, in the order text wrapping needs: widths bottom-up (least and natural), widths top-down,
/// then heights the same way, since a wrapped label's height depends on the width it got. Spare room
/// first grows children towards their natural size, then goes in equal shares to the stretching
/// ones; margins of neighbours overlap (the larger one counts).
/// </summary>
internal sealed partial class GuiLayoutCache
{
    /// <summary>
    /// Set only while Compute runs; CalcH measures wrapped text with it and SetH requests a
    /// relayout through it.
    /// </summary>
    private GuiContext? _ctx;
    private float _barW;

    /// <summary>The screen root takes the screen's size in GUI units at the end of the pass (the matrix may change in it).</summary>
    public bool FollowsScreen { get; set; }

    private void Compute(GuiContext ctx)
    {
        _ctx = ctx;
        var bar = ctx.Skin.VerticalScrollbar;
        // The room a scroll bar takes from the content: its width, or 10 when the skin fixes none,
        // plus the margin on its left.
        _barW = (bar.FixedWidth > 0 ? bar.FixedWidth : 10) + bar.Margin.Left;
        if (FollowsScreen) _nodes[0].Rect = new Rect(0, 0, ctx.ScreenWidth, ctx.ScreenHeight);
        for (int i = 0; i < _count; i++)
        {
            var kind = _nodes[i].Kind;
            if (kind is not (LayoutKind.Root or LayoutKind.Area) || _nodes[i].FirstChild < 0) continue;
            // Children of an area are placed relative to its corner, so it starts at (0, 0);
            // children of the root keep the root's offset.
            var r = kind == LayoutKind.Root ? _nodes[i].Rect : new Rect(0, 0, _nodes[i].Rect.Width, _nodes[i].Rect.Height);
            CalcW(i);
            SetW(i, r.X, r.Width);
            CalcH(i);
            SetH(i, r.Y, r.Height);
        }
        _ctx = null;
    }

    private bool Stacked(int i) => _nodes[i].Vertical || _nodes[i].Kind == LayoutKind.Scroll;

    /// <summary>
    /// Works out the least and natural width from the children up. Entries already have theirs from
    /// recording.
    /// </summary>
    private void CalcW(int i)
    {
        ref var n = ref _nodes[i];
        if (n.Kind == LayoutKind.Entry) return;
        float min = 0, max = 0;
        bool stacked = Stacked(i);
        for (int c = n.FirstChild; c >= 0; c = _nodes[c].Next)
        {
            // An area has a rectangle of its own and takes no room in the group it was opened in.
            if (_nodes[c].Kind == LayoutKind.Area) continue;
            CalcW(c);
            ref var k = ref _nodes[c];
            if (stacked)
            {
                // In a stack the widest child decides, with its own margins; in a row the widths
                // add up and Gaps supplies the margins.
                min = MathF.Max(min, k.MinW + k.ML + k.MR);
                max = MathF.Max(max, k.MaxW + k.ML + k.MR);
            }
            else
            {
                min += k.MinW;
                max += k.MaxW;
            }
        }
        if (!stacked)
        {
            float gaps = Gaps(i, horizontal: true);
            min += gaps;
            max += gaps;
        }
        float extra = n.PL + n.PR + (n.Kind == LayoutKind.Scroll && n.Bar ? _barW : 0);
        // A fixed width stays as recorded, but the children had to be measured first because SetW
        // needs their sizes.
        if (n.FixedW) return;
        // The cap is applied last and so wins over the minimum: content 90, OptMinW 120 and CapW
        // 100 give 100.
        n.MinW = MathF.Min(MathF.Max(min + extra, n.OptMinW), n.CapW);
        n.MaxW = MathF.Min(MathF.Max(max + extra, n.MinW), n.CapW);
    }

    private void SetW(int i, float x, float w)
    {
        ref var n = ref _nodes[i];
        n.Rect = n.Rect with { X = x, Width = w };
        if (n.Kind == LayoutKind.Entry) return;
        bool scroll = n.Kind == LayoutKind.Scroll;
        // A scroll view's children live in its content, which starts at (0, 0).
        float innerX = (scroll ? 0 : x) + n.PL;
        float avail = w - n.PL - n.PR - (scroll && n.Bar ? _barW : 0);
        if (Stacked(i))
        {
            for (int c = n.FirstChild; c >= 0; c = _nodes[c].Next)
            {
                ref var k = ref _nodes[c];
                if (k.Kind == LayoutKind.Area) continue;
                // A stretching child takes the whole width, another at most its natural one: 200
                // available, margins 4 and 4 and MaxW 120 give 120. MinW holds even when the child
                // then sticks out.
                float cw = avail - k.ML - k.MR;
                if (!k.StretchW) cw = MathF.Min(cw, k.MaxW);
                cw = MathF.Min(MathF.Max(cw, k.MinW), k.CapW);
                SetW(c, innerX + k.ML, cw);
            }
            return;
        }
        Distribute(i, avail, horizontal: true);
        float pos = innerX;
        int prev = -1;
        for (int c = n.FirstChild; c >= 0; c = _nodes[c].Next)
        {
            if (_nodes[c].Kind == LayoutKind.Area) continue;
            pos += prev < 0 ? _nodes[c].ML : MathF.Max(_nodes[prev].MR, _nodes[c].ML);
            SetW(c, pos, _nodes[c].Size);
            pos += _nodes[c].Size;
            prev = c;
        }
    }

    private void CalcH(int i)
    {
        ref var n = ref _nodes[i];
        if (n.Kind == LayoutKind.Entry)
        {
            // The rectangle already has its final width from SetW, so the text can be wrapped to
            // it. Least and natural height come out equal, so spare room goes to such a label only
            // if it stretches.
            if (n.WrapHeight && !n.FixedH && _ctx != null)
            {
                float h = n.Style!.CalcHeight(_ctx, n.Content, n.Rect.Width);
                n.MinH = MathF.Min(MathF.Max(h, n.OptMinH), n.CapH);
                n.MaxH = MathF.Max(n.MinH, MathF.Min(h, n.CapH));
            }
            return;
        }
        float min = 0, max = 0;
        bool stacked = Stacked(i);
        for (int c = n.FirstChild; c >= 0; c = _nodes[c].Next)
        {
            if (_nodes[c].Kind == LayoutKind.Area) continue;
            CalcH(c);
            ref var k = ref _nodes[c];
            if (stacked)
            {
                min += k.MinH;
                max += k.MaxH;
            }
            else
            {
                min = MathF.Max(min, k.MinH + k.MT + k.MB);
                max = MathF.Max(max, k.MaxH + k.MT + k.MB);
            }
        }
        if (stacked)
        {
            float gaps = Gaps(i, horizontal: false);
            min += gaps;
            max += gaps;
        }
        min += n.PT + n.PB;
        max += n.PT + n.PB;
        if (n.Kind == LayoutKind.Scroll)
        {
            // Stored before the fixed-height return, since SetH compares it with the view's height
            // to decide on the bar.
            n.ContentH = min;
            if (n.FixedH) return;
            // The content can scroll, so the view may shrink to 32, or to the content if that is
            // shorter. Content of 300 gives MinH 32 and MaxH 300.
            n.MinH = MathF.Min(MathF.Max(MathF.Min(min, 32), n.OptMinH), n.CapH);
            n.MaxH = MathF.Min(MathF.Max(min, n.MinH), n.CapH);
            return;
        }
        if (n.FixedH) return;
        n.MinH = MathF.Min(MathF.Max(min, n.OptMinH), n.CapH);
        n.MaxH = MathF.Min(MathF.Max(max, n.MinH), n.CapH);
    }

    private void SetH(int i, float y, float h)
    {
        ref var n = ref _nodes[i];
        n.Rect = n.Rect with { Y = y, Height = h };
        if (n.Kind == LayoutKind.Entry) return;
        bool scroll = n.Kind == LayoutKind.Scroll;
        float innerY = (scroll ? 0 : y) + n.PT;
        // Children share the content's height when it exceeds the view, so they are not squeezed:
        // content 300 in a view of 100 leaves 300 less padding. Shorter content may spread over
        // the whole view.
        float avail = (scroll ? MathF.Max(n.ContentH, h) : h) - n.PT - n.PB;
        if (scroll)
        {
            // With the bar the content is narrower and so never shorter: no flip-flopping between the two.
            bool need = n.ContentH > h + 0.5f;
            // The widths of this layout were set with n.Bar; if the answer differs they no longer
            // fit and must be computed again.
            if (need != n.Bar && _ctx != null) _ctx.RequestRelayout();
            // Kept by id because the nodes are recorded afresh in the next layout, where
            // BeginScroll reads this.
            _bars[n.ScrollId] = need;
        }
        if (Stacked(i))
        {
            Distribute(i, avail, horizontal: false);
            float pos = innerY;
            int prev = -1;
            for (int c = n.FirstChild; c >= 0; c = _nodes[c].Next)
            {
                if (_nodes[c].Kind == LayoutKind.Area) continue;
                // The first child is offset by its own margin, later ones by the larger of the two
                // that meet: 4 above 6 leaves 6.
                pos += prev < 0 ? _nodes[c].MT : MathF.Max(_nodes[prev].MB, _nodes[c].MT);
                SetH(c, pos, _nodes[c].Size);
                pos += _nodes[c].Size;
                prev = c;
            }
            return;
        }
        for (int c = n.FirstChild; c >= 0; c = _nodes[c].Next)
        {
            ref var k = ref _nodes[c];
            if (k.Kind == LayoutKind.Area) continue;
            float ch = avail - k.MT - k.MB;
            if (!k.StretchH) ch = MathF.Min(ch, k.MaxH);
            ch = MathF.Min(MathF.Max(ch, k.MinH), k.CapH);
            SetH(c, innerY + k.MT, ch);
        }
    }

    /// <summary>Sizes of a group's children along its direction into <see cref="LayoutNode.Size"/>.</summary>
    private void Distribute(int i, float avail, bool horizontal)
    {
        // Example: 100 available, gaps of 10, children of 20 to 40 and 20 to 20, both stretching.
        // The spare 50 first grows the first child to 40; the remaining 30 is shared as 15 each,
        // giving 55 and 35.
        float sumMin = 0, flex = 0;
        int stretchers = 0;
        for (int c = _nodes[i].FirstChild; c >= 0; c = _nodes[c].Next)
        {
            ref var k = ref _nodes[c];
            if (k.Kind == LayoutKind.Area) continue;
            float min = horizontal ? k.MinW : k.MinH, max = horizontal ? k.MaxW : k.MaxH;
            k.Size = min;
            sumMin += min;
            flex += MathF.Max(0, max - min);
            if (horizontal ? k.StretchW : k.StretchH) stretchers++;
        }
        // Negative when even the least sizes don't fit; both steps below are then skipped and the
        // children run past the end.
        float extra = avail - Gaps(i, horizontal) - sumMin;
        if (extra > 0 && flex > 0)
        {
            // The fraction of the wished growth there is room for; at 1 each child reaches its
            // natural size.
            float t = MathF.Min(1, extra / flex);
            for (int c = _nodes[i].FirstChild; c >= 0; c = _nodes[c].Next)
            {
                ref var k = ref _nodes[c];
                if (k.Kind == LayoutKind.Area) continue;
                float min = horizontal ? k.MinW : k.MinH, max = horizontal ? k.MaxW : k.MaxH;
                k.Size += MathF.Max(0, max - min) * t;
            }
            extra -= flex * t;
        }
        if (extra > 0 && stretchers > 0)
        {
            float share = extra / stretchers;
            for (int c = _nodes[i].FirstChild; c >= 0; c = _nodes[c].Next)
            {
                ref var k = ref _nodes[c];
                if (k.Kind == LayoutKind.Area || !(horizontal ? k.StretchW : k.StretchH)) continue;
                // What a cap cuts off a share is left as free space, not passed to the other
                // children.
                k.Size = MathF.Min(k.Size + share, horizontal ? k.CapW : k.CapH);
            }
        }
    }

    /// <summary>The margins between a group's children and at its two ends.</summary>
    private float Gaps(int i, bool horizontal)
    {
        // Children with margins 4 and 6, then 8 and 2, give 4 + 8 + 2 = 14. SetW and SetH step by
        // the same rule, so sizes and positions agree.
        float gaps = 0;
        int prev = -1;
        for (int c = _nodes[i].FirstChild; c >= 0; c = _nodes[c].Next)
        {
            if (_nodes[c].Kind == LayoutKind.Area) continue;
            ref var k = ref _nodes[c];
            float lead = horizontal ? k.ML : k.MT;
            gaps += prev < 0 ? lead : MathF.Max(horizontal ? _nodes[prev].MR : _nodes[prev].MB, lead);
            prev = c;
        }
        if (prev >= 0) gaps += horizontal ? _nodes[prev].MR : _nodes[prev].MB;
        return gaps;
    }
}
