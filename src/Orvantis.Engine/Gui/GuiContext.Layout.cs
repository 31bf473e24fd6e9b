using System.Numerics;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Gui;

/// <summary>Automatic layout: controls take the next rectangle of the innermost group.</summary>
public sealed partial class GuiContext
{
    /// <summary>A rectangle for a content in a style, sized by measuring it and by the options.</summary>
    public Rect GetRect(GuiContent content, GuiStyle style, ReadOnlySpan<GuiLayoutOption> options)
    {
        return _currentLayout.Entry(this, style, content, 0, 0, measure: true, options);
    }

    /// <summary>A rectangle of a given natural size (with the style's margins).</summary>
    public Rect GetRect(float width, float height, GuiStyle? style, ReadOnlySpan<GuiLayoutOption> options)
    {
        return _currentLayout.Entry(this, style ?? GuiStyle.None, GuiContent.None, width, height, measure: false, options);
    }

    /// <summary>The rectangle automatic layout handed out last.</summary>
    public Rect GetLastRect() => _currentLayout.LastRect;

    public void LayoutLabel(GuiContent content, GuiStyle? style, ReadOnlySpan<GuiLayoutOption> options)
    {
        var s = style ?? Skin.Label;
        Label(GetRect(content, s, options), content, s);
    }

    public void LayoutBox(GuiContent content, GuiStyle? style, ReadOnlySpan<GuiLayoutOption> options)
    {
        var s = style ?? Skin.Box;
        Box(GetRect(content, s, options), content, s);
    }

    public bool LayoutButton(GuiContent content, GuiStyle? style, ReadOnlySpan<GuiLayoutOption> options)
    {
        var s = style ?? Skin.Button;
        return Button(GetRect(content, s, options), content, s);
    }

    public bool LayoutRepeatButton(GuiContent content, GuiStyle? style, ReadOnlySpan<GuiLayoutOption> options)
    {
        var s = style ?? Skin.Button;
        return RepeatButton(GetRect(content, s, options), content, s);
    }

    public bool LayoutToggle(bool value, GuiContent content, GuiStyle? style, ReadOnlySpan<GuiLayoutOption> options)
    {
        var s = style ?? Skin.Toggle;
        return Toggle(GetRect(content, s, options), value, content, s);
    }

    public string LayoutTextField(string? text, int maxLength, GuiStyle? style, ReadOnlySpan<GuiLayoutOption> options)
    {
        var s = style ?? Skin.TextField;
        // Measured as one line of its text (an empty field still one line high).
        var r = GetRect(string.IsNullOrEmpty(text) ? " " : text, s, options);
        return TextField(r, text, maxLength, s);
    }

    public float LayoutHorizontalSlider(float value, float left, float right, GuiStyle? slider, GuiStyle? thumb, ReadOnlySpan<GuiLayoutOption> options)
    {
        var s = slider ?? Skin.HorizontalSlider;
        var r = GetRect(40, s.FixedHeight > 0 ? s.FixedHeight : 16, s, options);
        return HorizontalSlider(r, value, left, right, s, thumb);
    }

    /// <summary>A fixed gap along the innermost group's direction.</summary>
    public void Space(float pixels)
    {
        _currentLayout.Space(this, pixels, flexible: false);
    }

    /// <summary>A gap that takes the spare room of the innermost group.</summary>
    public void FlexibleSpace()
    {
        _currentLayout.Space(this, 0, flexible: true);
    }

    public void BeginHorizontal(GuiStyle? style, ReadOnlySpan<GuiLayoutOption> options) => BeginLayoutGroup(false, style, options);

    public void EndHorizontal() => _currentLayout.EndGroup();

    public void BeginVertical(GuiStyle? style, ReadOnlySpan<GuiLayoutOption> options) => BeginLayoutGroup(true, style, options);

    public void EndVertical() => _currentLayout.EndGroup();

    private void BeginLayoutGroup(bool vertical, GuiStyle? style, ReadOnlySpan<GuiLayoutOption> options)
    {
        var s = style ?? GuiStyle.None;
        var r = _currentLayout.BeginGroup(this, vertical, s, options);
        if (Painting && style != null) s.Draw(this, r, GuiContent.None, false, false, false, false);
    }

    /// <summary>
    /// An area of automatic layout at a fixed rectangle: its children stack from its top-left
    /// corner, which becomes the local origin; drawing is clipped to it.
    /// </summary>
    public void BeginArea(Rect rect, GuiContent content = default, GuiStyle? style = null)
    {
        if (Painting && style != null) style.Draw(this, rect, content, false, false, false, false);
        PushSpace(SpaceKind.Area, _origin + rect.Position, new Rect(rect.X + _origin.X, rect.Y + _origin.Y, rect.Width, rect.Height), layout: true);
        _currentLayout.BeginArea(this, rect);
    }

    public void EndArea()
    {
        if (EndSpace(SpaceKind.Area, out bool layout) && layout) _currentLayout.EndArea();
    }

    /// <summary>A vertical scroll view in automatic layout; its children stack inside. Returns the scroll position.</summary>
    public Vector2 LayoutBeginScrollView(Vector2 scroll, bool alwaysShowVertical, ReadOnlySpan<GuiLayoutOption> options)
    {
        int id = GetControlId();
        var (view, contentH, bar) = _currentLayout.BeginScroll(this, id, Skin.ScrollView, options);
        var barStyle = Skin.VerticalScrollbar;
        float barW = (barStyle.FixedWidth > 0 ? barStyle.FixedWidth : 10) + barStyle.Margin.Left;
        var content = new Rect(0, 0, MathF.Max(0, view.Width - (bar ? barW : 0)), contentH);
        return BeginScroll(view, scroll, content, alwaysShowVertical || bar, layout: true);
    }
}
