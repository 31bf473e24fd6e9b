/*
 * Draws and runs the basic immediate-mode controls, which the automatic-layout methods also call
 * once they have a rectangle. A caller issues each control again in every pass, and the control
 * acts only on the current event's type: a press claims it, drags and the release go to the
 * control whose id is ActiveControl, and only the repaint draws. Buttons and toggles share one
 * click path, while the repeat button and the slider run their own switch and keep timing or grab
 * state in fields between passes. Values are not stored here, so the caller must keep what a
 * toggle or slider returns.
 */
using Orvantis.Engine.Input;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Gui;

public sealed partial class GuiContext
{
    private const double RepeatDelay = 0.35;
    private const double RepeatEvery = 0.06;

    /// <summary>
    /// When the held repeat button fires next. One field serves all of them, because only the
    /// button whose id is ActiveControl reads it.
    /// </summary>
    private double _repeatAt;
    /// <summary>
    /// Distance from the thumb's left edge to the pointer, set on press and subtracted on each drag
    /// so that the thumb does not jump under the pointer.
    /// </summary>
    private float _sliderGrab;

    public void Label(Rect rect, GuiContent content, GuiStyle? style = null)
    {
        if (Painting) (style ?? Skin.Label).Draw(this, rect, content, false, false, false, false);
    }

    public void Box(Rect rect, GuiContent content, GuiStyle? style = null)
    {
        if (Painting) (style ?? Skin.Box).Draw(this, rect, content, false, false, false, false);
    }

    /// <summary>True in the pass of a left-button release inside the button that was pressed inside it.</summary>
    public bool Button(Rect rect, GuiContent content, GuiStyle? style = null) =>
        Clickable(GetControlId(), rect, content, style ?? Skin.Button, on: false);

    /// <summary>A check box (or any style): returns the value, flipped by a click.</summary>
    public bool Toggle(Rect rect, bool value, GuiContent content, GuiStyle? style = null)
    {
        if (Clickable(GetControlId(), rect, content, style ?? Skin.Toggle, value))
        {
            value = !value;
            Changed = true;
        }
        return value;
    }

    /// <summary>True when pressed, then, while held inside, again after a short delay at a steady rate (checked once a frame).</summary>
    public bool RepeatButton(Rect rect, GuiContent content, GuiStyle? style = null)
    {
        int id = GetControlId();
        var s = style ?? Skin.Button;
        var e = Event;
        switch (e.Type)
        {
            case GuiEventType.MouseDown:
                if (!Press(id, rect, e)) break;
                _repeatAt = Now + RepeatDelay;
                e.Use();
                return true;
            case GuiEventType.MouseDrag:
                if (ActiveControl == id) e.Use();
                break;
            case GuiEventType.MouseUp:
                Release(id, e);
                break;
            case GuiEventType.Repaint:
                DrawClickable(id, rect, content, s, false);
                // Sliding off the button pauses the repeats without ending the hold; coming back
                // resumes them.
                if (ActiveControl == id && rect.Contains(MouseLocal) && Now >= _repeatAt)
                {
                    // Counted from now, not from the missed due time, so a slow frame gives one
                    // repeat and no burst. Pressed at 10.00, it fires at once, then in the first
                    // repaint from 10.35 on, then at least 0.06 later.
                    _repeatAt = Now + RepeatEvery;
                    return true;
                }
                break;
        }
        return false;
    }

    /// <summary>Press, drag and release handling shared by buttons and toggles; true on the click.</summary>
    private bool Clickable(int id, Rect rect, GuiContent content, GuiStyle style, bool on)
    {
        var e = Event;
        switch (e.Type)
        {
            case GuiEventType.MouseDown:
                if (!Press(id, rect, e)) break;
                e.Use();
                break;
            case GuiEventType.MouseDrag:
                if (ActiveControl == id) e.Use();
                break;
            case GuiEventType.MouseUp:
                if (!Release(id, e)) break;
                // The release has already ended the hold, so letting go outside the rectangle
                // cancels the click.
                return rect.Contains(MouseLocal) && Enabled;
            case GuiEventType.Repaint:
                DrawClickable(id, rect, content, style, on);
                break;
        }
        return false;
    }

    private void DrawClickable(int id, Rect rect, GuiContent content, GuiStyle style, bool on)
    {
        NoteActiveSeen(id);
        bool over = Hoverable(rect);
        // While another control is held, this one shows no hover, so dragging across a row of
        // buttons does not light them up.
        bool hover = over && (ActiveControl == 0 || ActiveControl == id);
        bool active = ActiveControl == id && over;
        if (hover) NoteHot(id);
        if (style.CheckSize > 0) DrawCheck(rect, content, style, hover, active, on);
        else style.Draw(this, rect, content, hover, active, on, KeyboardControl == id);
    }

    /// <summary>A toggle whose background is a square box at its left, its text after it.</summary>
    private void DrawCheck(Rect rect, GuiContent content, GuiStyle style, bool hover, bool active, bool on)
    {
        var state = style.StateFor(hover, active, on, false);
        var bg = style.BackgroundFor(state, on);
        // The box shrinks to fit a low rectangle. Its vertical offset is rounded to a whole unit:
        // height 18 with a check size of 13 gives 2.5, which rounds to the even 2.
        float side = MathF.Min(style.CheckSize, rect.Height);
        if (bg != null)
        {
            var box = new Rect(rect.X + 2, rect.Y + MathF.Round((rect.Height - side) / 2), side, side);
            DrawNineSlice(bg, box, style.Border, Tint(BackgroundColor));
        }
        if (!content.IsEmpty) style.DrawContent(this, rect, content, state, style.Alignment);
    }

    /// <summary>A value between two ends chosen by dragging a thumb along a track.</summary>
    public float HorizontalSlider(Rect rect, float value, float left, float right, GuiStyle? slider = null, GuiStyle? thumb = null)
    {
        int id = GetControlId();
        var track = slider ?? Skin.HorizontalSlider;
        var knob = thumb ?? Skin.HorizontalSliderThumb;
        float thumbW = knob.FixedWidth > 0 ? knob.FixedWidth : 12;
        float thumbH = knob.FixedHeight > 0 ? MathF.Min(knob.FixedHeight, rect.Height) : rect.Height;
        // The thumb's left edge travels this far, not the full width; at least 1, because
        // SliderValue divides by it.
        float usable = MathF.Max(1, rect.Width - thumbW);
        float span = right - left;
        // Works for reversed ends too: 7.5 between 10 and 0 gives -2.5 / -10 = 0.25. Only the
        // thumb's place is clamped; an out-of-range value is returned as it came until the slider
        // is pressed.
        float t = span == 0 ? 0 : Math.Clamp((value - left) / span, 0, 1);
        var thumbRect = new Rect(rect.X + t * usable, rect.Y + (rect.Height - thumbH) / 2, thumbW, thumbH);
        var e = Event;
        switch (e.Type)
        {
            case GuiEventType.MouseDown:
                if (!Press(id, rect, e)) break;
                float mx = MouseLocal.X;
                // Must be set before SliderValue reads it. A press on the thumb keeps its place;
                // one on the track centres the thumb there.
                _sliderGrab = thumbRect.Contains(MouseLocal) ? mx - thumbRect.X : thumbW / 2;
                value = SliderValue(rect, usable, left, right, mx);
                e.Use();
                break;
            case GuiEventType.MouseDrag:
                if (ActiveControl != id) break;
                value = SliderValue(rect, usable, left, right, MouseLocal.X);
                e.Use();
                break;
            case GuiEventType.MouseUp:
                Release(id, e);
                break;
            case GuiEventType.Repaint:
                NoteActiveSeen(id);
                bool over = Hoverable(rect) && (ActiveControl == 0 || ActiveControl == id);
                if (over) NoteHot(id);
                float trackH = track.FixedHeight > 0 ? MathF.Min(track.FixedHeight, rect.Height) : rect.Height;
                track.Draw(this, new Rect(rect.X, rect.Y + (rect.Height - trackH) / 2, rect.Width, trackH), GuiContent.None, over, ActiveControl == id, false, false);
                knob.Draw(this, thumbRect, GuiContent.None, over, ActiveControl == id, false, false);
                break;
        }
        return value;
    }

    private float SliderValue(Rect rect, float usable, float left, float right, float mouseX)
    {
        // With a width of 112 and a thumb of 12, usable is 100; a track press 56 from the left has
        // a grab of 6, so t is 0.5.
        float t = Math.Clamp((mouseX - _sliderGrab - rect.X) / usable, 0, 1);
        Changed = true;
        return left + (right - left) * t;
    }
}
