using System.Numerics;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

/// <summary>One built retained window: its key, root, body and title. Closing it deactivates the root.</summary>
public sealed class UiWindow
{
    public string key = "";
    public UiElement? root;
    public UiElement? body;
    public Text? title;

    /// <summary>Built, alive and not closed (the root's own switch, not its parents').</summary>
    public bool Open => root != null && UiElement.Exists(root) && root.ActiveSelf;
}

// The frame of every retained window: a title bar that drags and closes it, and a clipped body
// that scrolls. Place, size and openness live in the preference store under the window's key.
public partial class Клиент
{
    /// <summary>The body's inset from the top of the window (under the bar).</summary>
    public const float UI_WIN_TOP_DP = 42;

    /// <summary>The body's inset on the other three sides.</summary>
    public const float UI_WIN_PAD_DP = 8;

    public const float UI_WIN_BAR = 36;

    /// <summary>The retained windows by key, in the order they were registered; never cleared.</summary>
    public readonly OrderedDictionary<string, UiWindow> uiWindows = new();

    /// <summary>
    /// The window of a key, built once: at (from the canvas's top-left corner, y down) and size are
    /// its defaults in canvas units until the player moved it. A known key gives the first window
    /// unchanged, whatever title and geometry come with the later call.
    /// </summary>
    public UiWindow UiWin(string key, string title, Vector2 at, Vector2 size)
    {
        if (uiWindows.TryGetValue(key, out var known)) return known;
        UiInit();
        var prefs = Host.Prefs;
        string stem = "ui_" + key;
        var root = new UiElement("window " + key, uiCanvas)
        {
            AnchorMin = new Vector2(0, 1),
            AnchorMax = new Vector2(0, 1),
            Pivot = new Vector2(0, 1),
            SizeDelta = new Vector2(prefs.GetFloat(stem + "_w", size.X), prefs.GetFloat(stem + "_h", size.Y)),
            AnchoredPosition = new Vector2(prefs.GetFloat(stem + "_x", at.X), prefs.GetFloat(stem + "_y", -at.Y)),
        };
        root.AddComponent<Image>().Color = UI_PANEL;

        var bar = new UiElement("bar", root)
        {
            AnchorMin = new Vector2(0, 1),
            AnchorMax = new Vector2(1, 1),
            Pivot = new Vector2(0.5f, 1),
            SizeDelta = new Vector2(0, UI_WIN_BAR),
            AnchoredPosition = Vector2.Zero,
        };
        bar.AddComponent<Image>().Color = UI_BAR;
        var drag = bar.AddComponent<UiDrag>();
        drag.target = root;
        drag.key = key;

        var caption = UiText(bar, title, 15, FontStyle.Bold, UI_TEXT);
        caption.Alignment = TextAnchor.MiddleLeft;
        caption.Element.Stretch(12, 48, 0, 0);

        var close = UiButtonRaw(bar, "×", () => UiShow(key, false)).Element;
        close.AnchorMin = close.AnchorMax = close.Pivot = new Vector2(1, 1);
        close.SizeDelta = new Vector2(44, UI_WIN_BAR);
        close.AnchoredPosition = Vector2.Zero;

        var view = new UiElement("view", root);
        view.Stretch(UI_WIN_PAD_DP, UI_WIN_PAD_DP, UI_WIN_PAD_DP, UI_WIN_TOP_DP);
        view.AddComponent<RectMask2D>();
        // Invisible, but the wheel and a drag over an empty part of the body reach the scroll view.
        view.AddComponent<Image>().Color = Engine.Media.Color.Clear;

        var body = new UiElement("body", view)
        {
            AnchorMin = new Vector2(0, 1),
            AnchorMax = new Vector2(1, 1),
            Pivot = new Vector2(0.5f, 1),
            SizeDelta = Vector2.Zero,
            AnchoredPosition = Vector2.Zero,
        };
        var g = body.AddComponent<VerticalLayoutGroup>();
        g.Spacing = 6;
        g.ChildControlWidth = true;
        g.ChildControlHeight = true;
        g.ChildForceExpandWidth = true;
        g.ChildForceExpandHeight = false;
        body.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = body;
        scroll.ScrollSensitivity = 30;

        var w = new UiWindow { key = key, root = root, body = body, title = caption };
        uiWindows[key] = w;
        root.SetActive(prefs.GetInt(stem + "_open", 0) == 1);
        return w;
    }
}

public partial class Клиент
{
    /// <summary>
    /// A feature window at its desktop place and size (canvas units, from the top-left corner); on a
    /// phone every feature window fills the screen below the top strip.
    /// </summary>
    public UiWindow UiFeatureWin(string key, string title, float x, float y, float w, float h)
    {
        if (!Phone) return UiWin(key, title, new Vector2(x, y), new Vector2(w, h));
        float dp = UiDp();
        return UiWin(key, title, new Vector2(8, 46),
            new Vector2(Host.Backend.ScreenWidth / dp - 16, Host.Backend.ScreenHeight / dp - 62));
    }
}
