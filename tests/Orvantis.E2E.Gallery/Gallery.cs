/*
 * Builds one column of widgets in the constructor and keeps references to the parts a caller
 * measures later, such as the pane, the glyph buttons, the slider and the table rows. The title
 * stays fixed at the top, and the rest goes into the body of a scroll pane, in the order it is
 * created. The fields are set once during construction, and the caller then reads their rectangles
 * and states. The handlers do nothing except the slider's, which writes its value into the text
 * beside it.
 */
using Orvantis.Client;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.E2E.Gallery;

/// <summary>
/// One window made only of the client's builders: a title, tabs, glyph buttons, inputs, a stepped
/// slider, label/value rows, an action row and a table with a heading, ruled lines and pressable
/// rows in a scroll pane.
/// </summary>
internal sealed class Gallery
{
    public UiElement Pane = null!, Window = null!, Tabs = null!, Glyphs = null!, Table = null!, HeadLine = null!, Escaped = null!;
    public Button GlyphButton = null!, PlainGlyph = null!;
    public InputField Name = null!, Message = null!;
    public Slider Slider = null!;
    public Text SliderValue = null!;
    public readonly List<UiElement> Rows = new();

    public static readonly (string Item, string Count, string Price)[] Goods =
    [
        ("Руда вельдспара", "1 200", "14 400 кр."),
        ("Плазменный заряд", "340", "2 380 кр."),
        ("Броневая пластина II", "6", "186 000 кр."),
        ("Дрон разведки", "2", "31 500 кр."),
        ("Топливный блок", "55", "8 250 кр."),
        ("Чертёж щита", "1", "1 250 000 кр."),
        ("Лёд", "9 000", "45 000 кр."),
        ("Медь", "410", "3 690 кр."),
    ];

    public Gallery(Клиент c)
    {
        // Comes first because the canvas is read straight after it and taken to be there.
        c.UiInit();
        var canvas = c.uiCanvas!;
        Window = c.UiRect("gallery", canvas);
        Window.Stretch(8, 8, 8, 8);
        var back = c.UiPicture(Window, Клиент.Однотон(Клиент.UI_PANEL), Color.White, 0).Element;
        back.Stretch();
        // The window gets a vertical layout below, which would otherwise give the backdrop a row
        // of its own above the title.
        back.GetComponent<LayoutElement>()!.IgnoreLayout = true;

        // A title over a pane that scrolls everything else: a phone's 400 units do not hold it all.
        var frame = Window.AddComponent<VerticalLayoutGroup>();
        frame.Padding = new RectOffset(8);
        frame.Spacing = 6;
        frame.ChildForceExpandHeight = false;
        c.UiLabel(Window, "Витрина интерфейса", false, c.UiPhonePx(16), true);
        var body = c.ScrollPane(Window);
        // ScrollPane hands back the content column. Its parent is the box that stays in place, so
        // that one takes the height left under the title and is the one to measure.
        Pane = body.Parent!;
        Pane.GetComponent<LayoutElement>()!.FlexibleHeight = 1;
        body.GetComponent<VerticalLayoutGroup>()!.Spacing = 8;

        // Index 1 is "Груз", so child 1 of Tabs is the chosen one and child 0 an unchosen one; the
        // layout report relies on these two positions.
        int chosen = 1;
        Tabs = c.UiTabs(body, ["Корабль", "Груз", "Карта"], chosen, i => { });

        Glyphs = c.UiRow(body);
        GlyphButton = c.UiButton(Glyphs, "⚠ тревога", null);
        c.UiButton(Glyphs, "⚑ флаг", null);
        c.UiButton(Glyphs, "⬡ станция", null);
        c.UiButton(Glyphs, "⚔ бой", null);
        c.UiButton(Glyphs, "◎ цель", null);
        // No space between the sign and the word, unlike the buttons before it, so the two
        // spellings can be compared.
        PlainGlyph = c.UiButton(Glyphs, "⚠слово", null);

        var inputs = c.UiRow(body);
        Name = c.UiInput(inputs, "Пилот-7", null, 0, "позывной");
        Message = c.UiInput(inputs, "", null, 0, "сообщение для крыла…");

        var sliderRow = c.UiRow(body);
        c.UiLabel(sliderRow, "Громкость", true, 14).Alignment = TextAnchor.MiddleLeft;
        // Created before the slider because the slider's callback writes into it. SetAsLastSibling
        // then moves it behind the slider in the row.
        SliderValue = c.UiPlain(sliderRow, "", 14, "#dbe7f5", 60);
        SliderValue.Alignment = TextAnchor.MiddleRight;
        Slider = c.UiSlider(sliderRow, 0, 10, 6.4f, v => SliderValue.Value = v.ToString("0.0", System.Globalization.CultureInfo.GetCultureInfo("ru-RU")), 0.5f);
        // 6.3 lies between the half steps 6.0 and 6.5, so the value and text read later show how
        // an off-step number is treated. The Russian culture makes the text use a decimal comma on
        // whatever machine runs it.
        Slider.Value = 6.3f;
        SliderValue.Element.SetAsLastSibling();

        var pairs = c.UiRow(body);
        var left = c.ColumnBox(pairs);
        left.AddComponent<LayoutElement>().FlexibleWidth = 1;
        c.Pair(left, "Корпус", "87 %", true);
        c.Pair(left, "Щиты", "100 %");
        var right = c.ColumnBox(pairs);
        right.AddComponent<LayoutElement>().FlexibleWidth = 1;
        // The value carries size markup on purpose: if it were obeyed, the row would grow far
        // taller than its neighbours, which its recorded rectangle would show.
        Escaped = c.Pair(right, "Пилот", "<size=200>Вега</size>");
        c.Pair(right, "Крыло", "Северный ветер");
        c.BuildRow(body, "Страховка", "взнос 1 200 → выплата 9 000 кр.", c.Phone, [("взять", () => { })]);

        // The heading belongs to the body, not to Table, so Table holds just the goods.
        HeadLine = c.TableLine(body, rule: true);
        // Headings take the same shares as the cells below them.
        Head(c.TableHead(HeadLine, "Предмет", 13), 2, 0);
        Head(c.TableHead(HeadLine, "Кол-во", 13), 1, 0);
        var priceHead = c.TableHead(HeadLine, "Цена", 13);
        Head(priceHead, 0, 130);
        priceHead.Alignment = TextAnchor.LowerRight;

        Table = c.ColumnBox(body);
        Table.GetComponent<VerticalLayoutGroup>()!.Spacing = 0;
        foreach (var (item, count, price) in Goods)
        {
            var line = c.TableLine(Table, rule: true);
            c.TableCell(line, item, 13, "#dbe7f5", 2);
            c.TableCell(line, count, 13, "#8fa6c4", 1);
            c.TableRight(line, price, 13, "#dbe7f5", 130);
            c.TableRowPress(line, () => { });
            // Rows keeps the order of Goods, so index 2 is the third item and the last index is
            // the row to scroll to.
            Rows.Add(line);
        }
    }

    /// <summary>
    /// Gives a heading either a share of the free width or a fixed width. With 730 units and no
    /// gaps, the price takes 130 and the remaining 600 split 2 to 1 into 400 and 200.
    /// </summary>
    private static void Head(Text head, float flex, float width)
    {
        var le = head.Element.GetComponent<LayoutElement>()!;
        le.FlexibleWidth = flex;
        le.MinWidth = le.PreferredWidth = width;
    }
}
