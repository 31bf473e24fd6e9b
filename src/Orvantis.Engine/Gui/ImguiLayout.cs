/*
 * Offers controls without rectangles by forwarding to the Layout methods of the same context that
 * Imgui uses, while the option factories only build values. A caller opens a group, area or scroll
 * view, issues controls in the order they should stack, then calls the matching End. Options
 * travel with the single call they are given to, and nothing is remembered here between calls.
 * Toggles, fields, sliders and scroll views return the new value for the caller to keep.
 */
using System.Numerics;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Gui;

/// <summary>
/// Automatic layout of the pass running on this thread: controls stack in vertical and horizontal
/// groups, areas and scroll views, sized by their content, the options and the room there is.
/// </summary>
public static class ImguiLayout
{
    /// <summary>
    /// Fetched per call for the same reason as in Imgui: the current context depends on the thread
    /// and the pass.
    /// </summary>
    private static GuiContext C => GuiContext.Required;

    /// <summary>
    /// The factories pair a kind with a number and touch no context, so options can be built
    /// outside a pass.
    /// </summary>
    public static GuiLayoutOption Width(float w) => new(GuiLayoutOption.Type.Width, w);
    public static GuiLayoutOption Height(float h) => new(GuiLayoutOption.Type.Height, h);
    public static GuiLayoutOption MinWidth(float w) => new(GuiLayoutOption.Type.MinWidth, w);
    public static GuiLayoutOption MaxWidth(float w) => new(GuiLayoutOption.Type.MaxWidth, w);
    public static GuiLayoutOption MinHeight(float h) => new(GuiLayoutOption.Type.MinHeight, h);
    public static GuiLayoutOption MaxHeight(float h) => new(GuiLayoutOption.Type.MaxHeight, h);
    /// <summary>
    /// The option carries a number, so the flag becomes 1 or 0. ExpandWidth(false) therefore still
    /// passes an option holding 0, which differs from passing none.
    /// </summary>
    public static GuiLayoutOption ExpandWidth(bool expand) => new(GuiLayoutOption.Type.ExpandWidth, expand ? 1 : 0);
    public static GuiLayoutOption ExpandHeight(bool expand) => new(GuiLayoutOption.Type.ExpandHeight, expand ? 1 : 0);

    /// <summary>
    /// Overloads without a style pass null on and leave that choice to the context. The options
    /// arrive as a span, empty when none are given, which cannot be stored in a heap object for
    /// later.
    /// </summary>
    public static void Label(GuiContent content, params ReadOnlySpan<GuiLayoutOption> options) => C.LayoutLabel(content, null, options);
    public static void Label(GuiContent content, GuiStyle? style, params ReadOnlySpan<GuiLayoutOption> options) => C.LayoutLabel(content, style, options);
    public static void Box(GuiContent content, params ReadOnlySpan<GuiLayoutOption> options) => C.LayoutBox(content, null, options);
    public static void Box(GuiContent content, GuiStyle? style, params ReadOnlySpan<GuiLayoutOption> options) => C.LayoutBox(content, style, options);
    public static bool Button(GuiContent content, params ReadOnlySpan<GuiLayoutOption> options) => C.LayoutButton(content, null, options);
    public static bool Button(GuiContent content, GuiStyle? style, params ReadOnlySpan<GuiLayoutOption> options) => C.LayoutButton(content, style, options);
    public static bool RepeatButton(GuiContent content, params ReadOnlySpan<GuiLayoutOption> options) => C.LayoutRepeatButton(content, null, options);
    public static bool RepeatButton(GuiContent content, GuiStyle? style, params ReadOnlySpan<GuiLayoutOption> options) => C.LayoutRepeatButton(content, style, options);
    public static bool Toggle(bool value, GuiContent content, params ReadOnlySpan<GuiLayoutOption> options) => C.LayoutToggle(value, content, null, options);
    public static bool Toggle(bool value, GuiContent content, GuiStyle? style, params ReadOnlySpan<GuiLayoutOption> options) => C.LayoutToggle(value, content, style, options);
    /// <summary>
    /// Passes -1 and a null style, the same values Imgui.TextField has as defaults; setting a
    /// length means using the overload that takes a style as well.
    /// </summary>
    public static string TextField(string? text, params ReadOnlySpan<GuiLayoutOption> options) => C.LayoutTextField(text, -1, null, options);
    public static string TextField(string? text, int maxLength, GuiStyle? style, params ReadOnlySpan<GuiLayoutOption> options) => C.LayoutTextField(text, maxLength, style, options);

    /// <summary>
    /// Both the slider and thumb styles go on as null, so custom ones need Imgui.HorizontalSlider
    /// with a rectangle.
    /// </summary>
    public static float HorizontalSlider(float value, float left, float right, params ReadOnlySpan<GuiLayoutOption> options) =>
        C.LayoutHorizontalSlider(value, left, right, null, null, options);

    public static void Space(float pixels) => C.Space(pixels);
    public static void FlexibleSpace() => C.FlexibleSpace();

    public static void BeginHorizontal(params ReadOnlySpan<GuiLayoutOption> options) => C.BeginHorizontal(null, options);
    public static void BeginHorizontal(GuiStyle? style, params ReadOnlySpan<GuiLayoutOption> options) => C.BeginHorizontal(style, options);
    public static void EndHorizontal() => C.EndHorizontal();
    public static void BeginVertical(params ReadOnlySpan<GuiLayoutOption> options) => C.BeginVertical(null, options);
    public static void BeginVertical(GuiStyle? style, params ReadOnlySpan<GuiLayoutOption> options) => C.BeginVertical(style, options);
    public static void EndVertical() => C.EndVertical();

    /// <summary>
    /// An area is placed by an explicit rectangle and takes no options, unlike the groups above.
    /// </summary>
    public static void BeginArea(Rect rect) => C.BeginArea(rect);
    public static void BeginArea(Rect rect, GuiContent content, GuiStyle? style) => C.BeginArea(rect, content, style);
    public static void EndArea() => C.EndArea();

    public static Vector2 BeginScrollView(Vector2 scroll, params ReadOnlySpan<GuiLayoutOption> options) => C.LayoutBeginScrollView(scroll, false, options);
    public static Vector2 BeginScrollView(Vector2 scroll, bool alwaysShowVertical, params ReadOnlySpan<GuiLayoutOption> options) =>
        C.LayoutBeginScrollView(scroll, alwaysShowVertical, options);
    /// <summary>
    /// Begin differs between the two classes but End is shared, so views must be closed in reverse
    /// order of opening, whichever class opened them.
    /// </summary>
    public static void EndScrollView() => C.EndScrollView();

    /// <summary>The rectangle layout gives a content in a style with the options (draw into it yourself).</summary>
    public static Rect GetRect(GuiContent content, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) => C.GetRect(content, style, options);
    /// <summary>
    /// Options given by position need a style or null before them, because the third argument binds
    /// to style.
    /// </summary>
    public static Rect GetRect(float width, float height, GuiStyle? style = null, params ReadOnlySpan<GuiLayoutOption> options) => C.GetRect(width, height, style, options);
    public static Rect GetLastRect() => C.GetLastRect();
}
