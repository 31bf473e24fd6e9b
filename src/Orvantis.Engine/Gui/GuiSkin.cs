/*
 * Holds the styles, fonts and colours GUI controls draw with, and builds the default look. A new
 * skin has named but blank styles, which CreateDefault then fills through local references to
 * them. States left without a background are covered by GuiStyle.BackgroundFor, while text colours
 * have no such fallback and stay black until set. One skin can be built ahead: PrepareDefault
 * publishes it in s_prepared, and TakeDefault empties that slot, so a prepared skin goes to a
 * single taker. That matters because skins and their styles are mutable.
 */
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Gui;

/// <summary>
/// The styles controls use by default, the fonts styles fall back to and the default text size.
/// The default skin is dark and translucent, drawn from small generated pictures.
/// </summary>
public sealed class GuiSkin
{
    public GuiSkin(FontFace font, FontFace? bold = null)
    {
        Font = font;
        // Resolved once, here: without a bold font the regular one stands in, and setting Font
        // later leaves BoldFont as it was.
        BoldFont = bold ?? font;
    }

    public FontFace Font { get; set; }
    public FontFace BoldFont { get; set; }

    /// <summary>Text size of styles whose own size is 0.</summary>
    public int FontSize { get; set; } = 13;

    /// <summary>
    /// The styles start with black text, no backgrounds and zero offsets; only CreateDefault gives
    /// them a look, so a skin made by the constructor alone draws plain text.
    /// </summary>
    public GuiStyle Box { get; set; } = new() { Name = "box" };
    public GuiStyle Label { get; set; } = new() { Name = "label" };
    public GuiStyle Button { get; set; } = new() { Name = "button" };
    public GuiStyle Toggle { get; set; } = new() { Name = "toggle" };
    public GuiStyle TextField { get; set; } = new() { Name = "textfield" };
    public GuiStyle Window { get; set; } = new() { Name = "window" };
    public GuiStyle HorizontalSlider { get; set; } = new() { Name = "horizontalslider" };
    public GuiStyle HorizontalSliderThumb { get; set; } = new() { Name = "horizontalsliderthumb" };
    public GuiStyle VerticalScrollbar { get; set; } = new() { Name = "verticalscrollbar" };
    public GuiStyle VerticalScrollbarThumb { get; set; } = new() { Name = "verticalscrollbarthumb" };
    public GuiStyle ScrollView { get; set; } = new() { Name = "scrollview" };

    /// <summary>Selected text in text fields.</summary>
    public Color SelectionColor { get; set; } = new(0.25f, 0.45f, 0.75f, 0.6f);

    public Color CursorColor { get; set; } = new(0.9f, 0.95f, 1f);

    /// <summary>The bundled interface fonts (see <see cref="GuiFonts"/>) in the default styles.</summary>
    public static GuiSkin CreateDefault() => CreateDefault(GuiFonts.Regular(), GuiFonts.Bold());

    // A default skin made ahead, off the main thread, for the first GUI context that needs one.
    private static Lazy<GuiSkin>? s_prepared;

    /// <summary>
    /// Makes a default skin now, on the calling thread, for the first context that asks for its
    /// default (the application's start makes it while the window opens). Nothing of it is shared:
    /// that context takes it whole, and every later one makes its own.
    /// </summary>
    public static void PrepareDefault()
    {
        // Lazy lets one thread run the factory while others that read Value wait. If the factory
        // throws, the exception is kept and thrown again to whoever takes this skin.
        var skin = new Lazy<GuiSkin>(CreateDefault);
        // Published before it is built, so a context that asks meanwhile waits for this skin
        // instead of building a second one. A second call replaces a skin nobody has taken yet.
        Volatile.Write(ref s_prepared, skin);
        // Reading Value forces the build; if a context has taken the Lazy and begun building
        // first, this waits for it.
        _ = skin.Value;
    }

    /// <summary>The prepared default skin (waiting for it if it is still being made), else a new one.</summary>
    internal static GuiSkin TakeDefault() => Interlocked.Exchange(ref s_prepared, null)?.Value ?? CreateDefault();

    public static GuiSkin CreateDefault(FontFace font, FontFace? bold)
    {
        var text = new Color(0.86f, 0.9f, 0.96f);
        var bright = new Color(1f, 1f, 1f);
        var skin = new GuiSkin(font, bold);

        // A reference to the skin's own style, not a copy, so the settings below land in the skin.
        var box = skin.Box;
        // Only the normal state gets a picture; BackgroundFor uses it for the other states too.
        box.Normal.Background = GuiTextures.Panel("gui.box", new Color(0.05f, 0.08f, 0.13f, 0.92f), new Color(0.24f, 0.32f, 0.44f));
        box.Normal.TextColor = text;
        box.Border = new GuiOffsets(4, 4, 4, 4);
        box.Padding = new GuiOffsets(4, 4, 4, 4);
        box.Margin = new GuiOffsets(4, 4, 4, 4);
        box.Alignment = GuiAnchor.UpperCenter;
        box.StretchWidth = true;

        var label = skin.Label;
        // No background is set in any state, so Draw paints only the label's content.
        SetText(label, text);
        label.Padding = new GuiOffsets(2, 2, 2, 2);
        // GuiOffsets takes left, right, top, bottom: here 4 at the sides and 2 above and below.
        label.Margin = new GuiOffsets(4, 4, 2, 2);
        // Wrapping makes the height depend on the width: a label 200 wide breaks its text at 196,
        // after 2 units of padding on each side.
        label.WordWrap = true;
        label.StretchWidth = true;

        var button = skin.Button;
        button.Normal.Background = GuiTextures.Panel("gui.button", new Color(0.12f, 0.18f, 0.27f, 0.96f), new Color(0.3f, 0.4f, 0.55f));
        button.Hover.Background = GuiTextures.Panel("gui.button.hover", new Color(0.17f, 0.26f, 0.39f, 0.98f), new Color(0.46f, 0.6f, 0.8f));
        button.Active.Background = GuiTextures.Panel("gui.button.active", new Color(0.08f, 0.12f, 0.19f, 1f), new Color(0.52f, 0.72f, 0.96f));
        button.OnNormal.Background = GuiTextures.Panel("gui.button.on", new Color(0.16f, 0.3f, 0.46f, 0.98f), new Color(0.45f, 0.62f, 0.85f));
        // Without its own picture this state would fall back to OnNormal, and a switched-on button
        // would not change under the pointer.
        button.OnHover.Background = button.Hover.Background;
        button.OnActive.Background = button.Active.Background;
        button.Normal.TextColor = new Color(0.88f, 0.92f, 0.97f);
        button.Hover.TextColor = bright;
        button.Active.TextColor = new Color(0.75f, 0.86f, 1f);
        // StateFor puts focused before hover, so a focused button uses this colour even under the
        // pointer. Its background is unset and falls back to Normal.
        button.Focused.TextColor = button.Normal.TextColor;
        button.OnNormal.TextColor = bright;
        button.OnHover.TextColor = bright;
        button.OnActive.TextColor = button.Active.TextColor;
        // The background falls back to OnNormal, so a focused switched-on button keeps its
        // switched-on picture.
        button.OnFocused.TextColor = bright;
        button.Border = new GuiOffsets(4, 4, 4, 4);
        button.Padding = new GuiOffsets(6, 6, 3, 3);
        button.Margin = new GuiOffsets(4, 4, 3, 3);
        button.Alignment = GuiAnchor.MiddleCenter;
        button.StretchWidth = true;

        var toggle = skin.Toggle;
        toggle.Normal.Background = GuiTextures.CheckBox("gui.toggle", false, false);
        toggle.Hover.Background = GuiTextures.CheckBox("gui.toggle.hover", false, true);
        toggle.Active.Background = toggle.Hover.Background;
        toggle.OnNormal.Background = GuiTextures.CheckBox("gui.toggle.on", true, false);
        toggle.OnHover.Background = GuiTextures.CheckBox("gui.toggle.on.hover", true, true);
        toggle.OnActive.Background = toggle.OnHover.Background;
        // Must come before the two hover colours below, since it overwrites the text colour of all
        // eight states.
        SetText(toggle, text);
        toggle.Hover.TextColor = bright;
        toggle.OnHover.TextColor = bright;
        toggle.CheckSize = 16;
        toggle.Border = new GuiOffsets(4, 4, 4, 4);
        // The left padding of 22 clears the 16-unit check box and leaves 6 units before the text.
        toggle.Padding = new GuiOffsets(22, 2, 2, 2);
        toggle.Margin = new GuiOffsets(4, 4, 3, 3);
        toggle.Alignment = GuiAnchor.MiddleLeft;
        toggle.StretchWidth = true;

        var field = skin.TextField;
        field.Normal.Background = GuiTextures.Panel("gui.textfield", new Color(0.02f, 0.04f, 0.07f, 0.96f), new Color(0.28f, 0.36f, 0.48f));
        field.Hover.Background = GuiTextures.Panel("gui.textfield.hover", new Color(0.03f, 0.05f, 0.09f, 0.96f), new Color(0.38f, 0.48f, 0.64f));
        field.Focused.Background = GuiTextures.Panel("gui.textfield.focused", new Color(0.03f, 0.06f, 0.1f, 0.98f), new Color(0.45f, 0.66f, 0.96f));
        // Pressing the field shows the focused picture at once, as StateFor picks active before
        // focused.
        field.Active.Background = field.Focused.Background;
        SetText(field, new Color(0.93f, 0.96f, 1f));
        field.Border = new GuiOffsets(4, 4, 4, 4);
        field.Padding = new GuiOffsets(5, 5, 3, 3);
        field.Margin = new GuiOffsets(4, 4, 3, 3);
        field.Alignment = GuiAnchor.MiddleLeft;
        field.StretchWidth = true;

        var window = skin.Window;
        window.Normal.Background = GuiTextures.Panel("gui.window", new Color(0.04f, 0.07f, 0.11f, 1f), new Color(0.26f, 0.34f, 0.47f), radius: 5);
        window.OnNormal.Background = GuiTextures.Panel("gui.window.on", new Color(0.045f, 0.08f, 0.125f, 1f), new Color(0.4f, 0.55f, 0.78f), radius: 5);
        SetText(window, text);
        // Set after SetText, which would otherwise replace it. Only the plain on-state turns
        // bright; the other on-states keep the common colour.
        window.OnNormal.TextColor = bright;
        // Wider than the radius of 5 passed for both pictures, so the rounded corners lie in the
        // part that is not stretched.
        window.Border = new GuiOffsets(6, 6, 6, 6);
        // The third value is the top, so content starts 24 units down: a window of 200 by 100
        // leaves 184 by 68 inside.
        window.Padding = new GuiOffsets(8, 8, 24, 8);
        window.FontStyle = GuiFontStyle.Bold;
        window.Alignment = GuiAnchor.UpperCenter;

        var slider = skin.HorizontalSlider;
        slider.Normal.Background = GuiTextures.Panel("gui.slider", new Color(0.03f, 0.05f, 0.08f, 0.95f), new Color(0.26f, 0.34f, 0.46f), radius: 3);
        slider.Border = new GuiOffsets(4, 4, 4, 4);
        slider.Margin = new GuiOffsets(4, 4, 4, 4);
        // A fixed height replaces the measured one, padding included, so the slider is 16 high
        // whatever its content.
        slider.FixedHeight = 16;
        slider.StretchWidth = true;

        var thumb = skin.HorizontalSliderThumb;
        thumb.Normal.Background = GuiTextures.Panel("gui.slider.thumb", new Color(0.35f, 0.48f, 0.66f), new Color(0.55f, 0.7f, 0.9f), radius: 3);
        thumb.Hover.Background = GuiTextures.Panel("gui.slider.thumb.hover", new Color(0.45f, 0.6f, 0.8f), new Color(0.7f, 0.82f, 1f), radius: 3);
        thumb.Active.Background = thumb.Hover.Background;
        thumb.Border = new GuiOffsets(4, 4, 4, 4);
        thumb.FixedWidth = 12;
        // Equal to the slider's own fixed height, so the thumb spans the track; change both
        // together.
        thumb.FixedHeight = 16;

        var bar = skin.VerticalScrollbar;
        bar.Normal.Background = GuiTextures.Panel("gui.scrollbar", new Color(0.02f, 0.04f, 0.07f, 0.7f), new Color(0.15f, 0.2f, 0.28f), radius: 4);
        bar.Border = new GuiOffsets(4, 4, 4, 4);
        bar.FixedWidth = 10;
        // Only the left side has a margin, which parts the bar from what is beside it and lets it
        // sit flush at the right.
        bar.Margin = new GuiOffsets(2, 0, 0, 0);

        var barThumb = skin.VerticalScrollbarThumb;
        barThumb.Normal.Background = GuiTextures.Panel("gui.scrollbar.thumb", new Color(0.3f, 0.4f, 0.55f, 0.9f), new Color(0.38f, 0.5f, 0.68f), radius: 4);
        barThumb.Hover.Background = GuiTextures.Panel("gui.scrollbar.thumb.hover", new Color(0.42f, 0.55f, 0.74f, 0.95f), new Color(0.55f, 0.68f, 0.88f), radius: 4);
        barThumb.Active.Background = barThumb.Hover.Background;
        barThumb.Border = new GuiOffsets(4, 4, 4, 4);
        // As wide as the bar. FixedHeight stays 0, so the style leaves the thumb's length open.
        barThumb.FixedWidth = 10;

        // Stretching both ways is all this style sets: with no background and no padding it draws
        // no frame and takes no space from the content.
        skin.ScrollView.StretchWidth = true;
        skin.ScrollView.StretchHeight = true;
        return skin;
    }

    /// <summary>
    /// Gives all eight states one text colour, because an unset state would draw black. Call it
    /// before setting the colours of single states.
    /// </summary>
    private static void SetText(GuiStyle s, Color c)
    {
        foreach (var state in new[] { s.Normal, s.Hover, s.Active, s.Focused, s.OnNormal, s.OnHover, s.OnActive, s.OnFocused })
            state.TextColor = c;
    }
}
