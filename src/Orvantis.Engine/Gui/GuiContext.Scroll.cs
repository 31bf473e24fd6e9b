using System.Numerics;
using Orvantis.Engine.Input;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Gui;

public sealed partial class GuiContext
{
    /// <summary>GUI units one wheel step scrolls.</summary>
    public const float WheelStep = 30;

    private float _barGrab;

    /// <summary>
    /// A vertically scrolling view: <paramref name="view"/> is the content's size and place (local to
    /// the content), shown through <paramref name="position"/> at <paramref name="scroll"/>. The wheel
    /// over it scrolls it; a bar appears when the content is taller. Returns the scroll position.
    /// </summary>
    public Vector2 BeginScrollView(Rect position, Vector2 scroll, Rect view, bool alwaysShowVertical = false) =>
        BeginScroll(position, scroll, view, alwaysShowVertical, layout: false);

    public void EndScrollView()
    {
        if (EndSpace(SpaceKind.Scroll, out bool layout) && layout) _currentLayout.EndScroll();
    }

    private Vector2 BeginScroll(Rect position, Vector2 scroll, Rect view, bool alwaysShowVertical, bool layout)
    {
        int id = GetControlId();
        var bar = Skin.VerticalScrollbar;
        float barW = (bar.FixedWidth > 0 ? bar.FixedWidth : 10) + bar.Margin.Left;
        bool showBar = alwaysShowVertical || view.Height > position.Height + 0.5f;
        var clip = showBar ? position with { Width = MathF.Max(0, position.Width - barW) } : position;
        float maxY = MathF.Max(0, view.Height - clip.Height);
        float maxX = MathF.Max(0, view.Width - clip.Width);
        // The layout pass knows no sizes yet (nor does a layout that fell back): keep the caller's position then.
        bool sized = _passType != GuiEventType.Layout && position.Width > 0 && position.Height > 0;
        if (sized) scroll = new Vector2(Math.Clamp(scroll.X, 0, maxX), Math.Clamp(scroll.Y, 0, maxY));
        var e = Event;
        if (e.Type == GuiEventType.ScrollWheel && maxY > 0 && Hoverable(position))
        {
            scroll.Y = Math.Clamp(scroll.Y + e.Delta.Y * WheelStep, 0, maxY);
            Changed = true;
            e.Use();
        }
        if (showBar)
        {
            var barRect = new Rect(position.XMax - barW + bar.Margin.Left, position.Y, barW - bar.Margin.Left, position.Height);
            scroll.Y = ScrollbarFor(id, barRect, scroll.Y, clip.Height, view.Height);
        }
        var rootClip = new Rect(clip.X + _origin.X, clip.Y + _origin.Y, clip.Width, clip.Height);
        PushSpace(SpaceKind.Scroll, _origin + clip.Position - view.Position - scroll, rootClip, layout: layout);
        return scroll;
    }

    /// <summary>A vertical scroll bar for a page of <paramref name="size"/> out of <paramref name="total"/>; returns the top of the page.</summary>
    public float VerticalScrollbar(Rect rect, float value, float size, float total) => ScrollbarFor(GetControlId(), rect, value, size, total);

    private float ScrollbarFor(int id, Rect rect, float value, float size, float total)
    {
        float max = MathF.Max(0, total - size);
        var trackStyle = Skin.VerticalScrollbar;
        var thumbStyle = Skin.VerticalScrollbarThumb;
        float thumbH = total <= 0 ? rect.Height : MathF.Max(16, rect.Height * MathF.Min(1, size / total));
        float travel = MathF.Max(1, rect.Height - thumbH);
        var thumb = new Rect(rect.X, rect.Y + (max > 0 ? value / max * travel : 0), rect.Width, thumbH);
        var e = Event;
        switch (e.Type)
        {
            case GuiEventType.MouseDown:
                if (!Press(id, rect, e)) break;
                float my = MouseLocal.Y;
                if (thumb.Contains(MouseLocal)) _barGrab = my - thumb.Y;
                else
                {
                    // A press on the track pages towards it, then drags from the middle of the thumb.
                    value = Math.Clamp(value + (my < thumb.Y ? -size : size), 0, max);
                    _barGrab = thumbH / 2;
                }
                Changed = true;
                e.Use();
                break;
            case GuiEventType.MouseDrag:
                if (ActiveControl != id) break;
                value = Math.Clamp((MouseLocal.Y - _barGrab - rect.Y) / travel * max, 0, max);
                Changed = true;
                e.Use();
                break;
            case GuiEventType.MouseUp:
                Release(id, e);
                break;
            case GuiEventType.Repaint:
                NoteActiveSeen(id);
                bool over = Hoverable(thumb) && (ActiveControl == 0 || ActiveControl == id);
                trackStyle.Draw(this, rect, GuiContent.None, false, false, false, false);
                thumbStyle.Draw(this, thumb, GuiContent.None, over, ActiveControl == id, false, false);
                break;
        }
        return value;
    }
}
