/*
 * Builds a fixed tree of interface elements in a single pass of the constructor: a top bar, and
 * under it a left column of controls beside a scrolling pane. The static helpers each attach one
 * kind of element to a given parent and hand back the part the caller still has to adjust, so
 * sizes and alignment are often set in two places. Widths are settled by the layout groups from
 * the flexible shares on the children, and heights come mostly from minimum and preferred sizes.
 * Elements that other code needs to find are kept in public fields, filled once during
 * construction.
 */
using System.Numerics;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.E2E.UiDemo;

/// <summary>
/// The demo window: a title bar, nested rows of buttons and label/value pairs, an e-mail and a
/// password field, a slider and a scroll view of a hundred rows, built with the retained UI.
/// </summary>
internal sealed class DemoCanvas
{
    public static readonly Color Panel = new(0.039f, 0.071f, 0.125f);
    public static readonly Color Bar = new(0.06f, 0.11f, 0.18f);
    public static readonly Color ButtonColor = new(0.09f, 0.16f, 0.26f);
    public static readonly Color ButtonOn = new(0.16f, 0.3f, 0.46f);
    public static readonly Color TextColor = new(0.82f, 0.88f, 0.95f);
    public static readonly Color TextDim = new(0.55f, 0.63f, 0.74f);

    /// <summary>
    /// Null only until the constructor has run. The three slider fields are filled inside
    /// MakeSlider, the rest in the constructor itself. Hovered is an ordinary button: nothing here
    /// puts it in a hovered state.
    /// </summary>
    public UiElement Hovered = null!, Plain = null!, Email = null!, Password = null!, Slider = null!, SliderFill = null!, SliderHandle = null!, Scroll = null!, ScrollContent = null!;
    public InputField EmailField = null!;

    public DemoCanvas(Canvas canvas)
    {
        var window = new UiElement("window", canvas);
        window.Stretch(8, 8, 8, 8);
        window.AddComponent<Image>().Color = Panel;

        // Both anchors lie on the window's top edge and the pivot is at the top, so the bar spans
        // the full width and hangs 36 down.
        var bar = new UiElement("bar", window) { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.5f, 1), SizeDelta = new Vector2(0, 36) };
        bar.AddComponent<Image>().Color = Bar;
        var title = Label(bar, "Демонстрация интерфейса", 15, bold: true);
        // The right inset of 48 keeps the title clear of the close button, which is 44 wide, with
        // 4 to spare.
        title.Element.Stretch(12, 48);
        title.Alignment = TextAnchor.MiddleLeft;
        var close = Button(bar, "×", () => { });
        // With anchors and pivot in the same corner, a zero position sets the button flush with
        // the bar's top right.
        close.AnchorMin = close.AnchorMax = close.Pivot = Vector2.One;
        close.SizeDelta = new Vector2(44, 36);
        close.AnchoredPosition = Vector2.Zero;

        var body = new UiElement("body", window);
        // The inset of 42 is the bar's 36 plus a gap of 6; change it together with the bar's
        // height.
        body.Stretch(8, 8, 8, 42);
        var split = body.AddComponent<HorizontalLayoutGroup>();
        split.Spacing = 8;
        // Spare width goes by flexible share instead: the left column and the scroll pane both ask
        // for 1, so they get equal parts of it.
        split.ChildForceExpandWidth = false;

        var left = Column(body, 6);
        left.AddComponent<LayoutElement>().FlexibleWidth = 1;
        var buttons = Row(left);
        Plain = Sized(Button(buttons, "Пристыковаться", () => { }), 48);
        Hovered = Sized(Button(buttons, "Карта", () => { }), 48);
        Sized(Button(buttons, "Груз", () => { }, on: true), 48);

        var pairs = Row(left);
        pairs.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandHeight = false;
        var a = Column(pairs, 2);
        a.AddComponent<LayoutElement>().FlexibleWidth = 1;
        Pair(a, "Корпус", "100 %");
        Pair(a, "Щиты", "87 %");
        var b = Column(pairs, 2);
        b.AddComponent<LayoutElement>().FlexibleWidth = 1;
        Pair(b, "Груз", "12 т");
        Pair(b, "Кредиты", "4 250");
        var status = Label(left, "Статус: <b>в доке</b>, <i>курс</i> <color=#ffd54f>на станцию</color>", 13);
        status.Element.AddComponent<LayoutElement>().MinHeight = 21;

        (Email, EmailField) = Input(left, "pilot@orvantis.ru", "почта", ContentType.EmailAddress);
        (Password, _) = Input(left, "секрет42", "пароль", ContentType.Password);

        var sliderRow = Row(left);
        var volume = Label(sliderRow, "Громкость", 13);
        volume.Alignment = TextAnchor.MiddleLeft;
        volume.Element.AddComponent<LayoutElement>().PreferredWidth = 90;
        MakeSlider(sliderRow, 0.35f);

        Scroll = new UiElement("pane", body);
        Scroll.AddComponent<Image>().Color = new Color(0, 0, 0, 0.15f);
        Scroll.AddComponent<RectMask2D>();
        Scroll.AddComponent<LayoutElement>().FlexibleWidth = 1;
        ScrollContent = Column(Scroll, 4);
        // Anchored and pivoted at the top, the content keeps its first row in place and grows
        // downwards; the zero size delta makes it as wide as the pane.
        ScrollContent.AnchorMin = new Vector2(0, 1);
        ScrollContent.AnchorMax = new Vector2(1, 1);
        ScrollContent.Pivot = new Vector2(0.5f, 1);
        ScrollContent.SizeDelta = Vector2.Zero;
        ScrollContent.GetComponent<VerticalLayoutGroup>()!.Padding = new RectOffset(4);
        // The height follows the rows: their own heights, 99 gaps of 4 and the padding. Without it
        // the content would keep its zero height.
        ScrollContent.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 1; i <= 100; i++) TableRow(ScrollContent, i);
        var scroll = Scroll.AddComponent<ScrollRect>();
        scroll.Content = ScrollContent;
        scroll.ScrollSensitivity = 30;
    }

    /// <summary>
    /// Adds a new LayoutElement, so pass an element that has none yet. Equal flex values share a
    /// row evenly, as with the three buttons.
    /// </summary>
    private static UiElement Sized(UiElement e, float height, float flex = 1)
    {
        var le = e.AddComponent<LayoutElement>();
        le.MinHeight = le.PreferredHeight = height;
        le.FlexibleWidth = flex;
        return e;
    }

    private static Text Label(UiElement parent, string text, int size, bool bold = false, Color? color = null)
    {
        var e = new UiElement("text", parent);
        var t = e.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        t.Color = color ?? TextColor;
        // The caption must not catch the pointer, or it would cover the button or field it lies
        // on.
        t.RaycastTarget = false;
        return t;
    }

    private static UiElement Row(UiElement parent)
    {
        var row = new UiElement("row", parent);
        var g = row.AddComponent<HorizontalLayoutGroup>();
        g.Spacing = 8;
        // Only children with a flexible width take up spare room; the others keep their preferred
        // width.
        g.ChildForceExpandWidth = false;
        g.ChildForceExpandHeight = false;
        g.ChildAlignment = TextAnchor.MiddleLeft;
        return row;
    }

    private static UiElement Column(UiElement parent, float spacing)
    {
        var col = new UiElement("column", parent);
        var g = col.AddComponent<VerticalLayoutGroup>();
        g.Spacing = spacing;
        g.ChildForceExpandHeight = false;
        return col;
    }

    private static UiElement Button(UiElement parent, string text, Action click, bool on = false)
    {
        var e = new UiElement("button", parent);
        var image = e.AddComponent<Image>();
        image.Color = on ? ButtonOn : ButtonColor;
        var b = e.AddComponent<Button>();
        // The tints are factors on the image's colour, hence values above 1: a blue of 0.26
        // becomes about 0.34 when highlighted.
        b.Colors = ColorBlock.Default with { Highlighted = new Color(1.3f, 1.3f, 1.3f), Pressed = new Color(0.8f, 0.8f, 0.8f) };
        b.OnClick.AddListener(click);
        var label = Label(e, text, 14);
        label.Alignment = TextAnchor.MiddleCenter;
        label.Element.Stretch(6, 6);
        return e;
    }

    private static void Pair(UiElement parent, string name, string value)
    {
        var row = Row(parent);
        var n = Label(row, name, 13, color: TextDim);
        // The name takes all the spare width and so pushes the value to the right edge.
        n.Element.AddComponent<LayoutElement>().FlexibleWidth = 1;
        var v = Label(row, value, 13);
        v.Alignment = TextAnchor.MiddleRight;
        v.HorizontalOverflow = HorizontalWrapMode.Overflow;
    }

    private static (UiElement, InputField) Input(UiElement parent, string value, string hint, ContentType type)
    {
        var e = new UiElement("input", parent);
        e.AddComponent<Image>().Color = new Color(0.02f, 0.04f, 0.07f);
        var field = e.AddComponent<InputField>();
        var text = Label(e, "", 14);
        // Typed tags must show as plain characters, not act as markup.
        text.SupportRichText = false;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.Alignment = TextAnchor.MiddleLeft;
        text.Element.Stretch(8, 8);
        var placeholder = Label(e, hint, 14, color: TextDim);
        placeholder.FontStyle = FontStyle.Italic;
        placeholder.Alignment = TextAnchor.MiddleLeft;
        placeholder.Element.Stretch(8, 8);
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.ContentType = type;
        // Set last, when the field already has its text component, placeholder and content type to
        // show the value by.
        field.Text = value;
        Sized(e, 48);
        return (e, field);
    }

    private void MakeSlider(UiElement parent, float value)
    {
        Slider = new UiElement("slider", parent);
        Sized(Slider, 48);
        // Relies on Sized having just added the LayoutElement.
        Slider.GetComponent<LayoutElement>()!.MinWidth = 120;
        var track = new UiElement("track", Slider) { AnchorMin = new Vector2(0, 0.5f), AnchorMax = new Vector2(1, 0.5f), SizeDelta = new Vector2(0, 6) };
        track.AddComponent<Image>().Color = ButtonColor;
        var area = new UiElement("fill area", Slider) { AnchorMin = new Vector2(0, 0.5f), AnchorMax = new Vector2(1, 0.5f), SizeDelta = new Vector2(0, 6) };
        SliderFill = new UiElement("fill", area);
        SliderFill.Stretch();
        SliderFill.AddComponent<Image>().Color = ButtonOn;
        var handleArea = new UiElement("handle area", Slider);
        handleArea.Stretch();
        // A strip 14 wide and as high as the slider, starting at the left edge; the Slider
        // component moves it from there.
        SliderHandle = new UiElement("handle", handleArea) { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(0, 1), SizeDelta = new Vector2(14, 0) };
        var handleImage = SliderHandle.AddComponent<Image>();
        handleImage.Color = TextColor;
        var s = Slider.AddComponent<Slider>();
        s.TargetGraphic = handleImage;
        s.FillRect = SliderFill;
        s.HandleRect = SliderHandle;
        // Comes after the fill and handle are assigned, so that they take up the value, and raises
        // no change event.
        s.SetValueWithoutNotify(value);
    }

    private static void TableRow(UiElement parent, int i)
    {
        var row = Row(parent);
        row.AddComponent<Image>().Color = i % 2 == 0 ? new Color(0.063f, 0.114f, 0.192f) : new Color(0.05f, 0.09f, 0.15f);
        var g = row.GetComponent<HorizontalLayoutGroup>()!;
        g.Padding = new RectOffset(4, 4, 2, 2);
        g.ChildForceExpandHeight = false;
        // No click listener is attached: the button gives the row its hover tint.
        var tint = row.AddComponent<Button>();
        tint.Colors = ColorBlock.Default with { Highlighted = new Color(1.4f, 1.4f, 1.4f) };
        var n = Label(row, "№ " + i, 13, color: TextDim);
        n.Element.AddComponent<LayoutElement>().PreferredWidth = 44;
        var name = Label(row, "Строка " + i, 13);
        var nl = name.Element.AddComponent<LayoutElement>();
        nl.FlexibleWidth = 2;
        // Zero widths make the layout ignore the text's length, so columns line up from row to
        // row. In a row 308 wide, padding takes 8, gaps 16 and the number 44; the remaining 240
        // splits 2 to 1 into 160 and 80.
        nl.MinWidth = nl.PreferredWidth = 0;
        // A repeatable figure from 0 to 999: row 27 gives 999, row 28 wraps to 36.
        var value = Label(row, (i * 37 % 1000).ToString() + " кр", 13, color: new Color(1, 0.835f, 0.31f));
        value.Alignment = TextAnchor.UpperRight;
        var vl = value.Element.AddComponent<LayoutElement>();
        vl.FlexibleWidth = 1;
        vl.MinWidth = vl.PreferredWidth = 0;
    }
}
