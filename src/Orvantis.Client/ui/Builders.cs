using System.Globalization;
using System.Numerics;
using Orvantis.Engine.App;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The scale rules of phones and desktops, the one overlay canvas of every retained window, the
// shared colours, and what input handling asks of the retained UI.
public partial class Клиент
{
    public static readonly Color UI_PANEL = new(0.039f, 0.071f, 0.125f, 1);
    public static readonly Color UI_BAR = new(0.06f, 0.11f, 0.18f, 1);
    public static readonly Color UI_BUTTON = new(0.09f, 0.16f, 0.26f, 1);
    public static readonly Color UI_BUTTON_ON = new(0.16f, 0.3f, 0.46f, 1);
    public static readonly Color UI_TEXT = new(0.82f, 0.88f, 0.95f, 1);
    public static readonly Color UI_TEXT_DIM = new(0.55f, 0.63f, 0.74f, 1);
    public static readonly Color UI_INPUT_BACK = new(0.02f, 0.04f, 0.07f, 1);

    /// <summary>The height of everything a finger presses: buttons, inputs, sliders.</summary>
    public const float UI_TOUCH = 48;

    /// <summary>The retained UI of this client: its event dispatcher, layout and drawing; null until <see cref="UiInit"/>.</summary>
    public UiSystem? uiSystem;

    /// <summary>The one overlay canvas; null until <see cref="UiInit"/> ran.</summary>
    public Canvas? uiCanvas;

    // The canvas's layers, bottom to top: the HUD and windows, the notices, the pop-ups and prompts,
    // the tooltip. A window opened after a notice stays under it; a menu opened over one does not.
    public const int UI_LAYER_NOTICES = 1;
    public const int UI_LAYER_POPUPS = 2;
    public const int UI_LAYER_TIP = 3;

    /// <summary>The font of every retained text; set by <see cref="UiInit"/>.</summary>
    public UiFont? uiFont;

    private static readonly Vector3[] uiCoverCorners = new Vector3[4];

    /// <summary>A mobile platform, or the launch option "-phone".</summary>
    public bool Phone
    {
        get
        {
            // Asked many times a frame; an app's platform and command line never change, so it is read once per app.
            if (!ReferenceEquals(_phoneOf, Host.App)) (_phoneOf, _phone) = (Host.App, GfxPhoneOf(Host.App));
            return _phone;
        }
    }

    private AppInfo? _phoneOf;
    private bool _phone;

    /// <summary>The launch option "-phone_dpi", else the screen's reported density.</summary>
    public float PhoneDpi
    {
        get
        {
            const string name = "-phone_dpi=";
            string? given = Host.App.Args.Skip(1).FirstOrDefault(a => a.StartsWith(name, StringComparison.Ordinal));
            if (given != null && float.TryParse(given.AsSpan(name.Length), NumberStyles.Float, CultureInfo.InvariantCulture, out float dpi)
                && float.IsFinite(dpi))
                return dpi;
            return Host.Backend.Dpi;
        }
    }

    /// <summary>Canvas units in screen pixels: a phone's density / 160, otherwise max(1, screen height / 720).</summary>
    public float UiDp()
    {
        if (Phone)
        {
            float dpi = PhoneDpi;
            if (dpi > 0) return dpi / 160f;
        }
        return MathF.Max(1, Host.Backend.ScreenHeight / 720f);
    }

    /// <summary>A font size that grows by 1.35 on phones (halves to even); unchanged on desktops.</summary>
    public int UiPhonePx(int px)
    {
        if (!Phone) return px;
        // Single precision on purpose: 30 × 1.35 is then exactly 40.5, which goes to the even 40.
        float grown = px * 1.35f;
        return (int)MathF.Round(grown, MidpointRounding.ToEven);
    }

    /// <summary>Makes the retained UI and its overlay canvas once; every maker of a top-level element calls it first.</summary>
    public void UiInit()
    {
        if (uiCanvas != null) return;
        uiFont = шрифт != null
            ? new UiFont(шрифт, шрифтЖирный != null && шрифтЖирный != шрифт ? шрифтЖирный : null)
            : UiFont.Default;
        uiSystem ??= new UiSystem(Host);
        uiSystem.DefaultFont = uiFont;
        // The scale is taken once: windows built at start keep their size if the screen changes.
        uiCanvas = uiSystem.CreateCanvas("ui", 10, UiDp());
    }

    /// <summary>Whether the pointer is over a retained window or control (the scene then skips clicks and the wheel).</summary>
    public bool UiUnderPointer() => uiSystem != null && uiSystem.Events.IsPointerOverElement();

    /// <summary>Whether the player is typing: a focused retained input, or the immediate-mode GUI's keyboard control.</summary>
    public bool UiTyping()
    {
        if (uiSystem?.Events.CurrentSelected is { } focused && UiElement.Exists(focused)
            && focused.GetComponent<InputField>() is { IsFocused: true })
            return true;
        return Host.Gui.IsTyping;
    }

    /// <summary>Whether the focused element is a text input inside the registered window of that key.</summary>
    public bool UiEditing(string key)
    {
        if (uiSystem?.Events.CurrentSelected is not { } focused || !UiElement.Exists(focused)) return false;
        if (focused.GetComponent<InputField>() == null) return false;
        return uiWindows.TryGetValue(key, out var w) && w.root != null && focused.IsChildOf(w.root);
    }

    /// <summary>
    /// Whether an open registered window overlaps a rectangle in immediate-mode GUI units
    /// (touching edges do not overlap).
    /// </summary>
    public bool UiCovers(Rect guiRect)
    {
        float gui = ГУИ;
        float screenH = Host.Backend.ScreenHeight;
        foreach (var w in uiWindows.Values)
        {
            if (!w.Open) continue;
            w.root!.GetWorldCorners(uiCoverCorners);
            float left = uiCoverCorners[0].X / gui;
            float right = uiCoverCorners[2].X / gui;
            float top = (screenH - uiCoverCorners[1].Y) / gui;
            float bottom = (screenH - uiCoverCorners[0].Y) / gui;
            if (guiRect.X + guiRect.Width > left && guiRect.X < right
                && guiRect.Y + guiRect.Height > top && guiRect.Y < bottom)
                return true;
        }
        return false;
    }
}
