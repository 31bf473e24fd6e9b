using System.Numerics;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The small builders every retained window is made of. Sizes are canvas units.
public partial class Клиент
{
    /// <summary>Destroys every child of parent, last first (a rebuilt body starts empty).</summary>
    public void UiClear(UiElement parent) => parent.DestroyChildren();

    /// <summary>An empty element under parent, placed in parent's units.</summary>
    public UiElement UiRect(string name, UiElement parent) => new(name, parent);

    /// <summary>A text that wraps across and runs past its bottom; not a pointer target. Markup is on.</summary>
    public Text UiText(UiElement parent, string? text, int size = 14, FontStyle style = FontStyle.Normal, Color? colour = null)
    {
        var t = new UiElement("text", parent).AddComponent<Text>();
        t.Font = uiFont;
        t.FontSize = size;
        t.FontStyle = style;
        t.Color = colour ?? UI_TEXT;
        t.Value = text ?? "";
        t.HorizontalOverflow = HorizontalWrapMode.Wrap;
        t.VerticalOverflow = VerticalWrapMode.Overflow;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A text in the normal or the dim colour, at least one line of its size high.</summary>
    public Text UiLabel(UiElement parent, string? text, bool dim = false, int size = 14, bool bold = false)
    {
        var t = UiText(parent, text, size, bold ? FontStyle.Bold : FontStyle.Normal, dim ? UI_TEXT_DIM : UI_TEXT);
        t.Element.AddComponent<LayoutElement>().MinHeight = size + 8;
        return t;
    }

    /// <summary>A label that shows its text as written (no markup), in a colour given as "#rrggbb".</summary>
    public Text UiPlain(UiElement parent, string? text, int size, string? colour, float width = 0, bool bold = false, bool oneLine = false)
    {
        var t = UiLabel(parent, text ?? "", false, size, bold);
        t.SupportRichText = false;
        t.Color = UiHex(colour);
        var le = t.Element.GetComponent<LayoutElement>()!;
        if (width > 0)
        {
            le.PreferredWidth = le.MinWidth = width;
            le.FlexibleWidth = 0;
        }
        else le.FlexibleWidth = 1;
        if (oneLine)
        {
            t.VerticalOverflow = VerticalWrapMode.Truncate;
            le.PreferredHeight = size + 8;
        }
        return t;
    }

    /// <summary>A row: spacing 8, children as wide as they ask and as high as the row, middle-left.</summary>
    public UiElement UiRow(UiElement parent)
    {
        var row = new UiElement("row", parent);
        var g = row.AddComponent<HorizontalLayoutGroup>();
        g.Spacing = 8;
        g.Padding = new RectOffset(0);
        g.ChildControlWidth = true;
        g.ChildForceExpandWidth = false;
        g.ChildControlHeight = true;
        g.ChildForceExpandHeight = true;
        g.ChildAlignment = TextAnchor.MiddleLeft;
        return row;
    }

    /// <summary>A row of equal buttons, the chosen one lit; a click on button i calls choose(i).</summary>
    public UiElement UiTabs(UiElement parent, IReadOnlyList<string> names, int chosen, Action<int>? choose)
    {
        var row = UiRow(parent);
        for (int i = 0; i < names.Count; i++)
        {
            int index = i;
            UiButton(row, names[i], () => choose?.Invoke(index), 0, i == chosen);
        }
        return row;
    }

    /// <summary>
    /// The styled button: lighter under the pointer, darker while pressed, the click sound after
    /// the action, the hover sound, and a leading glyph of <see cref="UI_GLYPH_DRAWN"/> followed by
    /// a space drawn as an icon left of the text.
    /// </summary>
    public Button UiButtonRaw(UiElement parent, string? text, Action? click)
    {
        var e = new UiElement("button", parent);
        e.AddComponent<Image>().Color = UI_BUTTON;
        var b = e.AddComponent<Button>();
        b.Colors = ColorBlock.Default with { Highlighted = new Color(1.3f, 1.3f, 1.3f, 1), Pressed = new Color(0.8f, 0.8f, 0.8f, 1) };
        b.OnClick.AddListener(() => click?.Invoke());
        b.OnClick.AddListener(() => SoundUi("click"));
        e.AddComponent<UiHoverSound>().owner = this;

        string? glyph = GlyphOf(text);
        string shown = glyph != null ? text![(glyph.Length + 1)..] : text ?? "";
        var label = UiText(e, shown, 14, FontStyle.Normal, UI_TEXT);
        label.Alignment = TextAnchor.MiddleCenter;
        label.Element.Stretch(6, 6, 0, 0);
        if (glyph != null)
            e.AddComponent<UiGlyph>().Set(label, SvgIcons.Get(UI_GLYPH_DRAWN[glyph], 64));
        return b;
    }

    /// <summary>A button's caption, for callers that restyle it after building.</summary>
    public static Text? ButtonText(Button b)
    {
        foreach (var child in b.Element.Children)
            if (child.GetComponent<Text>() is { } t) return t;
        return null;
    }

    /// <summary>The first glyph that the text begins with, followed by one space; null when none.</summary>
    public static string? GlyphOf(string? text)
    {
        if (text == null) return null;
        foreach (var (g, _) in UI_GLYPH_DRAWN)
            if (text.Length > g.Length && text.StartsWith(g, StringComparison.Ordinal) && text[g.Length] == ' ')
                return g;
        return null;
    }

    /// <summary>A styled button a finger can press: 48 high, fixed width or flexible, lit when on.</summary>
    public Button UiButton(UiElement parent, string? text, Action? click, float width = 0, bool on = false)
    {
        var b = UiButtonRaw(parent, text, click);
        if (on) b.Element.GetComponent<Image>()!.Color = UI_BUTTON_ON;
        var le = b.Element.AddComponent<LayoutElement>();
        le.PreferredHeight = le.MinHeight = UI_TOUCH;
        if (width > 0)
        {
            le.PreferredWidth = le.MinWidth = width;
            le.FlexibleWidth = 0;
        }
        else le.FlexibleWidth = 1;
        return b;
    }

    /// <summary>
    /// Makes a text pressable: a left click taps, a right click or a still left press of half a
    /// second holds (at the pointer), and the click that ends a hold is swallowed.
    /// </summary>
    public UiRowPress UiPress(Text label, Action<PointerEventData>? tap, Action<Vector2>? hold = null)
    {
        label.RaycastTarget = true;
        var press = label.Element.AddComponent<UiRowPress>();
        press.tap = (e, _) =>
        {
            if (e.Button == Engine.Input.MouseButton.Left) tap?.Invoke(e);
            else if (e.Button == Engine.Input.MouseButton.Right) hold?.Invoke(e.Position);
        };
        press.hold = hold;
        return press;
    }

    /// <summary>A picture px units square, tinted; not a pointer target.</summary>
    public RawImage UiPicture(UiElement parent, Texture? picture, Color colour, float px)
    {
        var e = new UiElement("picture", parent) { SizeDelta = new Vector2(px, px) };
        var img = e.AddComponent<RawImage>();
        img.Texture = picture;
        img.Color = colour;
        img.RaycastTarget = false;
        var le = e.AddComponent<LayoutElement>();
        le.PreferredWidth = le.MinWidth = px;
        le.PreferredHeight = le.MinHeight = px;
        le.FlexibleWidth = 0;
        return img;
    }

    /// <summary>A line icon from its markup, tinted by a "#rrggbb" colour, px units square.</summary>
    public RawImage UiIcon(UiElement parent, string? svg, string? colour, float px) =>
        UiPicture(parent, SvgIcons.Get(svg, 64), UiHex(colour), px);
}
