/*
 * Gives controls static entry points by forwarding every member to the context that
 * GuiContext.Required returns at that moment, so this class holds no state. Settings such as the
 * skin, matrix and colours live in that context, which ImguiLayout also uses, so both classes act
 * on the same values. Controls that edit something take the current value and return the new one,
 * which the caller must keep. Begin and End calls are separate, so the caller has to pair them.
 */
using System.Numerics;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Gui;

/// <summary>
/// The immediate-mode GUI of the pass running on this thread: controls at given rectangles,
/// numbered windows, groups, scroll views and the GUI's state. Call only inside OnGui (or a window
/// body); outside passes use the host's <see cref="App.EngineHost.Gui"/>.
/// </summary>
public static class Imgui
{
    /// <summary>
    /// Looked up again on each access rather than cached, because a stored context could outlive
    /// its pass or belong to another thread.
    /// </summary>
    private static GuiContext C => GuiContext.Required;

    /// <summary>
    /// Setters write straight into the context and nothing here restores the old value, so code
    /// that changes a setting for a few controls must save it and put it back.
    /// </summary>
    public static GuiSkin Skin { get => C.Skin; set => C.Skin = value; }
    public static Matrix3x2 Matrix { get => C.Matrix; set => C.Matrix = value; }
    public static float Scale { get => C.Scale; set => C.Scale = value; }
    public static float ScreenWidth => C.ScreenWidth;
    public static float ScreenHeight => C.ScreenHeight;
    public static Color Color { get => C.Color; set => C.Color = value; }
    public static Color BackgroundColor { get => C.BackgroundColor; set => C.BackgroundColor = value; }
    public static Color ContentColor { get => C.ContentColor; set => C.ContentColor = value; }
    public static bool Enabled { get => C.Enabled; set => C.Enabled = value; }
    public static bool Changed { get => C.Changed; set => C.Changed = value; }
    /// <summary>
    /// Read-only here, while the active and keyboard controls can also be assigned.
    /// </summary>
    public static int HotControl => C.HotControl;
    public static int ActiveControl { get => C.ActiveControl; set => C.ActiveControl = value; }
    public static int KeyboardControl { get => C.KeyboardControl; set => C.KeyboardControl = value; }
    public static int GetControlId() => C.GetControlId();
    public static int LastControlId => C.LastControlId;
    public static bool IsTyping => C.IsTyping;

    public static void Label(Rect rect, GuiContent content, GuiStyle? style = null) => C.Label(rect, content, style);
    public static void Box(Rect rect, GuiContent content, GuiStyle? style = null) => C.Box(rect, content, style);
    public static bool Button(Rect rect, GuiContent content, GuiStyle? style = null) => C.Button(rect, content, style);
    public static bool RepeatButton(Rect rect, GuiContent content, GuiStyle? style = null) => C.RepeatButton(rect, content, style);
    public static bool Toggle(Rect rect, bool value, GuiContent content, GuiStyle? style = null) => C.Toggle(rect, value, content, style);
    /// <summary>
    /// A null text is accepted but the result is a string; the default maxLength of -1 goes to the
    /// context unchanged.
    /// </summary>
    public static string TextField(Rect rect, string? text, int maxLength = -1, GuiStyle? style = null) => C.TextField(rect, text, maxLength, style);
    public static string PasswordField(Rect rect, string? password, char mask = '•', int maxLength = -1, GuiStyle? style = null) => C.PasswordField(rect, password, mask, maxLength, style);

    public static float HorizontalSlider(Rect rect, float value, float left, float right, GuiStyle? slider = null, GuiStyle? thumb = null) =>
        C.HorizontalSlider(rect, value, left, right, slider, thumb);

    public static float VerticalScrollbar(Rect rect, float value, float size, float total) => C.VerticalScrollbar(rect, value, size, total);
    public static void DrawTexture(Rect rect, Texture? texture, bool fit = false) => C.DrawTexture(rect, texture, fit);
    public static void DrawTextureWithTexCoords(Rect rect, Texture? texture, Rect uv) => C.DrawTextureWithTexCoords(rect, texture, uv);
    public static void DrawLine(Vector2 a, Vector2 b, Color color, float pixels = 1) => C.DrawLine(a, b, color, pixels);
    public static void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => C.DrawTriangle(a, b, c, color);

    /// <summary>
    /// The caller passes the returned rectangle back in on the next call; dropping it would lose
    /// any change made to the window's place, as no copy is kept here.
    /// </summary>
    public static Rect Window(int id, Rect rect, GuiWindowFunction? body, GuiContent title, GuiStyle? style = null) => C.Window(id, rect, body, title, style);
    public static void DragWindow(Rect rect) => C.DragWindow(rect);
    public static void DragWindow() => C.DragWindow();
    public static void BringWindowToFront(int id) => C.BringWindowToFront(id);
    public static void BringWindowToBack(int id) => C.BringWindowToBack(id);
    public static void FocusWindow(int id) => C.FocusWindow(id);
    public static void UnfocusWindow() => C.UnfocusWindow();

    public static void BeginGroup(Rect rect) => C.BeginGroup(rect);
    public static void EndGroup() => C.EndGroup();

    /// <summary>
    /// Returns the scroll position to store and hand in next time; a constant passed as scroll
    /// would discard the user's scrolling.
    /// </summary>
    public static Vector2 BeginScrollView(Rect position, Vector2 scroll, Rect view, bool alwaysShowVertical = false) =>
        C.BeginScrollView(position, scroll, view, alwaysShowVertical);

    /// <summary>
    /// ImguiLayout.EndScrollView calls this same context method, so one End serves both kinds of
    /// scroll view.
    /// </summary>
    public static void EndScrollView() => C.EndScrollView();

    public static Vector2 GuiToScreen(Vector2 local) => C.GuiToScreen(local);
    public static Vector2 ScreenToGui(Vector2 screen) => C.ScreenToGui(screen);
}
