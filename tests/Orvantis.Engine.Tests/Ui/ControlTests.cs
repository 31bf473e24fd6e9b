/*
 * Drives input fields, sliders, buttons and scroll views through simulated input and checks both
 * their state and what the backend recorded as drawn. Each test opens its own UiFixture, builds a
 * control with a helper or by hand, sends clicks, keys or wheel turns, and then asserts. Events
 * passed to Inject are followed by Frames before the result is read, and drawing or layout checks
 * need a frame too. Expected coordinates follow from the boxes the helpers place, so changing a
 * size or margin there changes the numbers in the tests.
 */
using System.Numerics;
using Orvantis.Engine.Backend;
using Orvantis.Engine.Input;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Engine.Tests.Ui;

public class ControlTests
{
    /// <summary>
    /// Builds a 300 × 48 field at x = 100. The 8-unit side margins leave the text the span from 108
    /// to 392, on which the caret and clipping tests rely.
    /// </summary>
    private static InputField Field(UiFixture f, float y = 100, ContentType type = ContentType.Standard)
    {
        var e = f.Box(f.Canvas, "input", 100, y, 300, 48);
        var field = e.AddComponent<InputField>();
        var text = new UiElement("text", e);
        text.Stretch(8, 8);
        var t = text.AddComponent<Text>();
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        t.Alignment = TextAnchor.MiddleLeft;
        t.SupportRichText = false;
        var hint = new UiElement("hint", e);
        hint.Stretch(8, 8);
        var h = hint.AddComponent<Text>();
        h.Value = "подсказка";
        h.FontStyle = FontStyle.Italic;
        field.TextComponent = t;
        field.Placeholder = h;
        field.ContentType = type;
        return field;
    }

    [Fact]
    public void ValueChangedFiresOnEveryChangeButNotForTheSameText()
    {
        using var f = new UiFixture();
        var field = Field(f);
        var seen = new List<string>();
        field.OnValueChanged.AddListener(seen.Add);
        // The setter raises the event for the first "abc" only; the second assignment changes
        // nothing. SetTextWithoutNotify does change the text, which is why "quiet" shows up as the
        // prefix of the later entries.
        field.Text = "abc";
        field.Text = "abc";
        field.SetTextWithoutNotify("quiet");
        f.Click(150, 124);
        Assert.True(field.IsFocused);
        // Typing raises one event per character, so three letters give three entries and Backspace
        // a fourth.
        f.Host.Type("дом");
        f.Host.Press(Key.Backspace);
        field.Text = "";
        Assert.Equal(["abc", "quietд", "quietдо", "quietдом", "quietдо", ""], seen);
    }

    [Fact]
    public void PasswordShowsMasksAndNeverCopies()
    {
        using var f = new UiFixture();
        var field = Field(f, type: ContentType.Password);
        // A known clipboard value makes the refused copy visible: if Control+C wrote anything,
        // even the mask, the last assertion would fail.
        f.Host.Backend.Clipboard = "старое";
        f.Click(150, 124);
        f.Host.Type("секрет1");
        f.Host.Frames();
        Assert.Equal("секрет1", field.Text);
        // Seven typed characters give seven asterisks. Text still returns the real value, so the
        // mask exists in the drawing alone.
        Assert.Contains("*******", f.Host.Backend.Texts);
        Assert.DoesNotContain(f.Host.Backend.Texts, t => t.Contains("секрет"));
        f.Host.Press(Key.A, Modifiers.Control);
        f.Host.Press(Key.C, Modifiers.Control);
        Assert.Equal("старое", f.Host.Backend.Clipboard);
    }

    /// <summary>
    /// The rows show what is dropped. In "1.2,3-4e5" the first separator stays, while the comma
    /// after it, the inner minus and the "e" go, leaving 1.2345. A minus is kept at the start only,
    /// and either a dot or a comma can be the one decimal separator. The email row loses Cyrillic,
    /// the space, the doubled dot and the second @, and the single-line standard field loses the
    /// line break.
    /// </summary>
    [Theory]
    [InlineData(ContentType.IntegerNumber, "-12a-3.5", "-1235")]
    [InlineData(ContentType.DecimalNumber, "-12,5", "-12,5")]
    [InlineData(ContentType.DecimalNumber, "1.2,3-4e5", "1.2345")]
    [InlineData(ContentType.DecimalNumber, "--,5.", "-,5")]
    [InlineData(ContentType.EmailAddress, "пилот pilot..one@@ya.ru", "pilot.one@ya.ru")]
    [InlineData(ContentType.Standard, "Ёж\nёлка", "Ёжёлка")]
    public void ContentTypeFiltersTypedCharacters(ContentType type, string typed, string kept)
    {
        using var f = new UiFixture();
        var field = Field(f, type: type);
        f.Click(150, 124);
        f.Host.Type(typed);
        Assert.Equal(kept, field.Text);
        // Code goes through the same filter.
        field.Text = typed + "ж";
        // The added letter survives in the Standard field. The number and email types drop it, so
        // assigning gives the same text as typing did.
        Assert.Equal(type == ContentType.Standard ? "Ёжёлкаж" : kept, field.Text);
    }

    [Fact]
    public void CharacterLimitMultiLineAndPlaceholder()
    {
        using var f = new UiFixture();
        var field = Field(f);
        field.CharacterLimit = 5;
        f.Host.Frames();
        // The placeholder is drawn while the field is empty and must be gone once there is text.
        Assert.Contains("подсказка", f.Host.Backend.Texts);
        f.Click(150, 124);
        f.Host.Type("1234567");
        Assert.Equal("12345", field.Text);
        f.Host.Frames();
        Assert.DoesNotContain("подсказка", f.Host.Backend.Texts);

        // Zero means no limit: the text then grows from 5 to 8 characters, counting the line
        // break.
        field.CharacterLimit = 0;
        field.LineType = LineType.MultiLineNewline;
        f.Host.Press(Key.Enter);
        f.Host.Type("ab");
        Assert.Equal("12345\nab", field.Text);
        Assert.True(field.IsFocused);
        // The line type decides what Enter does: in MultiLineNewline it inserted a break and kept
        // the focus, in SingleLine it ends the editing.
        field.LineType = LineType.SingleLine;
        f.Host.Press(Key.Enter);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void CaretSelectionClipboardAndFocusLeavingOnAPressElsewhere()
    {
        using var f = new UiFixture();
        var field = Field(f);
        var other = Field(f, y: 200);
        field.Text = "привет мир";
        f.Host.Frames();
        // Activating from code selects the whole text, unlike the mouse clicks below, which place
        // the caret.
        field.ActivateInputField();
        Assert.True(field.IsFocused);
        Assert.Equal("привет мир", field.SelectedText);
        // Home drops the selection and moves the caret to 0, so two Shift+Right steps select
        // exactly the first two letters.
        f.Host.Press(Key.Home);
        f.Host.Press(Key.Right, Modifiers.Shift);
        f.Host.Press(Key.Right, Modifiers.Shift);
        Assert.Equal("пр", field.SelectedText);
        f.Host.Press(Key.X, Modifiers.Control);
        Assert.Equal("пр", f.Host.Backend.Clipboard);
        Assert.Equal("ивет мир", field.Text);
        f.Host.Press(Key.End);
        f.Host.Press(Key.V, Modifiers.Control);
        Assert.Equal("ивет мирпр", field.Text);
        f.Host.Frames();
        // The caret is recognised in the drawing as a quad one unit wide.
        Assert.Contains(f.Host.Backend.Drawn, d => d.Kind == DrawKind.Quad && d.Bounds.Width == 1);

        // A press at the text's start puts the caret there.
        f.Click(108.5f, 124);
        Assert.Equal(0, field.CaretPosition);
        var ends = new List<string>();
        field.OnEndEdit.AddListener(ends.Add);
        // This press lands in the second field, which spans y 200 to 248. The first must lose
        // focus and report its final text exactly once.
        f.Click(150, 224);
        Assert.False(field.IsFocused);
        Assert.True(other.IsFocused);
        Assert.Equal(["ивет мирпр"], ends);
        // Nothing lies at this point, so the press clears the selection instead of moving it to
        // another control.
        f.Click(900, 600);
        Assert.False(other.IsFocused);
        Assert.Null(f.Ui.Events.CurrentSelected);
    }

    [Fact]
    public void LongTextScrollsToKeepTheCaretInside()
    {
        using var f = new UiFixture();
        var field = Field(f);
        f.Click(150, 124);
        f.Host.Type(new string('ж', 80));
        f.Host.Frames();
        // Single also requires that the long line is drawn as one text record and not split into
        // pieces.
        var text = f.Host.Backend.Drawn.Single(d => d.Kind == DrawKind.Text && d.Text!.StartsWith('ж'));
        // The visible span ends at 108 + 284 = 392, with one unit of slack. An end inside it and a
        // start left of 108 together mean the line was shifted left to show the caret, while the
        // clip rectangle stayed put.
        Assert.True(text.Bounds.XMax <= 393, $"{text.Bounds}");
        Assert.True(text.Bounds.X < 108);
        Assert.Equal(new Rect(108, 100, 284, 48), text.Clip);
    }

    /// <summary>
    /// Builds a slider from 0 to 10 on a track 200 wide starting at x = 100, so one unit of value
    /// is 20 units of screen. The fill and the handle sit in areas that span the track, and the
    /// slider positions both from its value.
    /// </summary>
    private static Slider MakeSlider(UiFixture f, out UiElement fill, out UiElement handle)
    {
        var e = f.Box(f.Canvas, "slider", 100, 100, 200, 48);
        // The track is invisible yet must still take presses: at x = 260 in the test below, no
        // other graphic lies under the pointer.
        e.GetComponent<Image>()!.Color = Color.Clear;
        // Both anchors are at half height with a size of 6, giving a band centred on y = 124, from
        // 121 to 127.
        var area = new UiElement("fill area", e) { AnchorMin = new Vector2(0, 0.5f), AnchorMax = new Vector2(1, 0.5f), SizeDelta = new Vector2(0, 6) };
        fill = new UiElement("fill", area);
        fill.Stretch();
        fill.AddComponent<Image>();
        var handleArea = new UiElement("handle area", e);
        handleArea.Stretch();
        handle = new UiElement("handle", handleArea) { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(0, 1), SizeDelta = new Vector2(14, 0) };
        var hi = handle.AddComponent<Image>();
        var s = e.AddComponent<Slider>();
        s.TargetGraphic = hi;
        s.FillRect = fill;
        s.HandleRect = handle;
        s.MinValue = 0;
        s.MaxValue = 10;
        return s;
    }

    [Fact]
    public void SliderClampsSetsQuietlyAndFollowsThePointer()
    {
        using var f = new UiFixture();
        var s = MakeSlider(f, out var fill, out var handle);
        var seen = new List<float>();
        var released = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);
        s.OnPointerReleased.AddListener(released.Add);
        // 15 is clamped to 10 and reported as 10. Setting 10 again reports nothing, and neither
        // does the quiet setter.
        s.Value = 15;
        Assert.Equal(10, s.Value);
        s.Value = 10;
        s.SetValueWithoutNotify(2.5f);
        Assert.Equal(0.25f, s.NormalizedValue);
        f.Host.Frames();
        // A quarter of the 200-wide track is 50, so the fill is 50 wide and the handle is centred
        // on 150.
        Assert.Equal(new Rect(100, 121, 50, 6), fill.ScreenRect);
        Assert.Equal(150, handle.ScreenRect.Center.X, 3);

        // A press on the track jumps there; dragging follows at once, also past the ends.
        var h = f.Host;
        h.Inject(new InputEvent(InputEventKind.MouseMove, new Vector2(260, 124)));
        h.Inject(new InputEvent(InputEventKind.MouseDown, new Vector2(260, 124)));
        h.Frames();
        // (260 - 100) / 200 × 10 = 8.
        Assert.Equal(8, s.Value, 3);
        // Both moves arrive before one frame, yet each reports its value: 263 gives 8.15, and 500
        // lies past the end and is clamped to 10.
        h.Inject(new InputEvent(InputEventKind.MouseMove, new Vector2(263, 130)));
        h.Inject(new InputEvent(InputEventKind.MouseMove, new Vector2(500, 130)));
        h.Frames();
        Assert.Equal(10, s.Value);
        h.Inject(new InputEvent(InputEventKind.MouseUp, new Vector2(500, 130)));
        h.Frames();
        Assert.Equal([10, 8, 8.15f, 10], seen.Select(v => MathF.Round(v, 2)));
        Assert.Equal([10f], released);

        // A grip on the handle keeps its offset: no jump on the press.
        s.SetValueWithoutNotify(5);
        h.Frames();
        // At value 5 the 14-wide handle spans 193 to 207, so 204 grips it 4 units off centre. A
        // jump to the pointer would have given 5.2.
        h.Click(204, 124);
        Assert.Equal(5, s.Value);
    }

    /// <summary>
    /// With the bounds reversed the minimum wins. The setter must not throw either, as Math.Clamp
    /// would with such bounds.
    /// </summary>
    [Fact]
    public void SliderRangeWithMaxBelowMinHoldsMin()
    {
        using var f = new UiFixture();
        var s = MakeSlider(f, out _, out _);
        s.MinValue = 5;
        s.MaxValue = 3;
        s.Value = 4;
        Assert.Equal(5, s.Value);
    }

    [Fact]
    public void ButtonTintsHoverPressAndDisabledWithTheMultiplierAndFade()
    {
        using var f = new UiFixture();
        var e = f.Box(f.Canvas, "button", 100, 100, 200, 48, new Color(0.5f, 0.5f, 0.5f));
        var image = e.GetComponent<Image>()!;
        var b = e.AddComponent<Button>();
        b.Colors = ColorBlock.Default with { Highlighted = new Color(1.3f, 1.3f, 1.3f), Pressed = new Color(0.8f, 0.8f, 0.8f) };
        f.Host.Frames();
        Assert.Equal(SelectionState.Normal, b.CurrentState);
        f.Move(150, 120);
        Assert.Equal(SelectionState.Highlighted, b.CurrentState);
        f.Host.AdvanceSeconds(0.2);
        // The drawn colour is the image's own colour times the tint: 0.5 × 1.3 = 0.65. A tint
        // above 1 must therefore not be cut to 1 before multiplying.
        Assert.Equal(new Color(0.65f, 0.65f, 0.65f), image.DrawnColor);
        Assert.Equal(image.DrawnColor, f.Host.Backend.Drawn[0].Color);
        f.Host.Inject(new InputEvent(InputEventKind.MouseDown, new Vector2(150, 120)));
        f.Host.Frames();
        Assert.Equal(SelectionState.Pressed, b.CurrentState);
        // Halfway through the fade the tint is between the two.
        f.Host.AdvanceSeconds(0.05);
        // The fade runs from 0.65 down to 0.5 × 0.8 = 0.4, and both ends are allowed here.
        Assert.InRange(image.DrawnColor.R, 0.4f, 0.65f);
        b.Interactable = false;
        f.Host.AdvanceSeconds(0.2);
        Assert.Equal(0.502f, image.Tint.A, 3);
        // The multiplier scales the current tint, and the new value is read without running
        // another frame, so it has to apply at once.
        b.Colors = b.Colors with { ColorMultiplier = 2 };
        Assert.Equal(2 * 0.7843f, image.Tint.R, 3);
    }

    /// <summary>
    /// Builds a 300 × 200 view over a column of 20-high button rows. The fitter makes the content
    /// as tall as its rows, and the closing frame runs the layout, so the scroll limits are known
    /// when the tests start. The content hangs from the view's top edge, so its anchored Y is the
    /// distance scrolled down.
    /// </summary>
    private static (ScrollRect, UiElement content, List<Button>) ScrollList(UiFixture f, int rows)
    {
        var view = f.Box(f.Canvas, "view", 100, 100, 300, 200, new Color(0, 0, 0, 0.15f));
        view.AddComponent<RectMask2D>();
        var content = new UiElement("content", view) { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.5f, 1), SizeDelta = Vector2.Zero };
        var g = content.AddComponent<VerticalLayoutGroup>();
        g.ChildForceExpandHeight = false;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var buttons = new List<Button>();
        for (int i = 0; i < rows; i++)
        {
            var row = new UiElement("row " + i, content);
            row.AddComponent<Image>();
            row.AddComponent<LayoutElement>().PreferredHeight = 20;
            buttons.Add(row.AddComponent<Button>());
        }
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.ScrollSensitivity = 30;
        f.Host.Frames();
        return (scroll, content, buttons);
    }

    [Fact]
    public void ScrollViewWheelAndDragAreClampedAndADragOnAButtonScrolls()
    {
        using var f = new UiFixture();
        var (_, content, buttons) = ScrollList(f, 100);
        f.Move(200, 150);
        // One notch moves by the sensitivity, 30. The larger turns stop at 0 and at content height
        // minus view height, 1800.
        f.Host.Wheel(-1);
        Assert.Equal(30, content.AnchoredPosition.Y);
        f.Host.Wheel(3);
        Assert.Equal(0, content.AnchoredPosition.Y);
        f.Host.Wheel(-1000);
        Assert.Equal(100 * 20 - 200, content.AnchoredPosition.Y);

        f.Host.Wheel(1000);
        int clicks = 0;
        buttons[2].OnClick.AddListener(() => clicks++);
        var h = f.Host;
        h.Inject(new InputEvent(InputEventKind.MouseMove, new Vector2(200, 150)));
        // With the list back at the top, y = 150 is 50 below the view's edge, inside the third
        // row, whose button is being counted.
        h.Inject(new InputEvent(InputEventKind.MouseDown, new Vector2(200, 150)));
        h.Frames();
        h.Inject(new InputEvent(InputEventKind.MouseMove, new Vector2(200, 90)));
        h.Frames();
        h.Inject(new InputEvent(InputEventKind.MouseUp, new Vector2(200, 90)));
        h.Frames();
        // The content follows the whole 60-unit drag, with nothing lost to a start threshold, and
        // the button gets no click.
        Assert.Equal(60, content.AnchoredPosition.Y);
        Assert.Equal(0, clicks);
        // Only the rows inside the view are drawn.
        Assert.InRange(f.Host.Backend.Drawn.Count, 10, 14);
    }

    [Fact]
    public void ContentShorterThanTheViewStaysAtTheTopAndShrinkingContentIsPulledBack()
    {
        using var f = new UiFixture();
        var (scroll, content, _) = ScrollList(f, 30);
        f.Move(200, 150);
        f.Host.Wheel(-1000);
        Assert.Equal(400, content.AnchoredPosition.Y);
        // Thirty rows allow 600 - 200 = 400 of scrolling. Five remain, 100 high, which is less
        // than the view, so the offset must return to 0. Going from the highest index down keeps
        // the lower indexes valid.
        for (int i = 29; i >= 5; i--) content.GetChild(i).Destroy();
        f.Host.Frames(2);
        Assert.Equal(0, content.AnchoredPosition.Y);
        f.Host.Wheel(-1);
        Assert.Equal(0, content.AnchoredPosition.Y);
        Assert.False(scroll.IsDragging);
    }
}

public class MultiLineInputTests
{
    /// <summary>
    /// The box is 200 × 60 with margins of 8 and 6, which leaves the text a 184 × 48 window at
    /// (108, 106). Six lines are typed in all, more than that window holds.
    /// </summary>
    [Fact]
    public void MultiLineFieldWrapsMovesBetweenLinesAndScrollsDown()
    {
        using var f = new UiFixture();
        var e = f.Box(f.Canvas, "input", 100, 100, 200, 60);
        var field = e.AddComponent<InputField>();
        var text = new UiElement("text", e);
        text.Stretch(8, 8, 6, 6);
        var t = text.AddComponent<Text>();
        t.SupportRichText = false;
        field.TextComponent = t;
        field.LineType = LineType.MultiLineNewline;
        f.Click(150, 120);
        f.Host.Type("первая строка");
        f.Host.Press(Key.Enter);
        f.Host.Type("вторая");
        f.Host.Press(Key.Up);
        // Up keeps roughly the horizontal place, not the character index. Letters differ in width,
        // so from after the sixth letter the caret may land one position to either side.
        Assert.InRange(field.CaretPosition, 5, 7);
        f.Host.Press(Key.Home);
        Assert.Equal(0, field.CaretPosition);
        f.Host.Press(Key.End, Modifiers.Control);
        for (int i = 0; i < 4; i++) { f.Host.Press(Key.Enter); f.Host.Type("ещё " + i); }
        f.Host.Frames();
        // The last line, where the caret is, is inside the field; the first ones scrolled out above.
        var drawn = f.Host.Backend.Drawn.Where(d => d.Kind == Backend.DrawKind.Text).ToList();
        var last = drawn.Single(d => d.Text == "ещё 3");
        Assert.InRange(last.Bounds.YMax, 106, 161);
        // A line scrolled out of sight is still recorded as drawn; the clip rectangle is what
        // hides it.
        Assert.True(drawn.Single(d => d.Text == "первая строка").Bounds.Y < 100);
        Assert.Equal(new Media.Rect(108, 106, 184, 48), last.Clip);
    }
}
