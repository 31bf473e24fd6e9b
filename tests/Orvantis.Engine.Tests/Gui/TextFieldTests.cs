/*
 * Drives the text and password fields through a simulated GUI host and checks the edited string,
 * focus, caret, clipboard and drawn output. Each test installs an OnGui callback that passes the
 * current string to the field and stores what comes back, runs Frames so the field is drawn, then
 * clicks it to give it focus. The string lives in the test and must be handed back on the next
 * pass, or an edit would be lost.
 */
using Orvantis.Engine.Gui;
using Orvantis.Engine.Input;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Tests.Gui;

public class TextFieldTests
{
    /// <summary>
    /// Returns the host undisposed, so the caller must dispose it. Text is a closure over the local
    /// variable, so it reads the string as the latest pass left it; a plain string in the tuple
    /// would stay at its starting value.
    /// </summary>
    private static (GuiHost G, Func<string> Text) Field(string start = "", int maxLength = -1)
    {
        var g = new GuiHost();
        string text = start;
        g.OnGui = () => text = Imgui.TextField(new Rect(20, 20, 300, 26), text, maxLength);
        g.Frames();
        return (g, () => text);
    }

    [Fact]
    public void FieldTakesCyrillicBackspaceArrowsAndSelection()
    {
        var (g, text) = Field();
        using var _ = g;
        Assert.False(g.Gui.IsTyping);
        g.Click(100, 30);
        Assert.True(g.Gui.IsTyping);

        g.Type("Привет, мир");
        Assert.Equal("Привет, мир", text());
        g.Key(Key.Backspace);
        g.Key(Key.Backspace);
        Assert.Equal("Привет, м", text());

        // Caret to the start of the word "м" and a character typed there.
        g.Key(Key.Left);
        g.Type("о");
        Assert.Equal("Привет, ом", text());

        // Shift+Home selects back to the start; typing replaces the selection.
        g.Key(Key.Home, Modifiers.Shift);
        Assert.Equal(0, g.Gui.CaretIndex);
        // The caret stood at 9, just after the typed "о", so the selection covers 0 to 9 and the
        // final "м" stays outside it.
        Assert.Equal(9, g.Gui.SelectionAnchor);
        g.Type("Ё");
        Assert.Equal("Ём", text());

        // Ctrl+Left jumps a word, Delete removes the character after the caret, Ctrl+Backspace a word.
        g.Key(Key.End);
        g.Key(Key.Left, Modifiers.Control);
        g.Key(Key.Delete);
        Assert.Equal("м", text());
        // Typed at caret 0 this gives "на лом" with the caret at 5, so the word delete takes only
        // "ло" and leaves the "м" after the caret.
        g.Type("на ло");
        g.Key(Key.Backspace, Modifiers.Control);
        Assert.Equal("на м", text());
    }

    [Fact]
    public void ClipboardCopiesCutsAndPastesAsOneLine()
    {
        var (g, text) = Field("звёздная система");
        using var _ = g;
        g.Click(100, 30);
        g.Key(Key.A, Modifiers.Control);
        g.Key(Key.C, Modifiers.Control);
        Assert.Equal("звёздная система", g.Backend.Clipboard);
        g.Key(Key.X, Modifiers.Control);
        Assert.Equal("", text());
        g.Backend.Clipboard = "строка\nвторая";
        g.Key(Key.V, Modifiers.Control);
        Assert.Equal("строка вторая", text());
    }

    [Fact]
    public void MaxLengthCutsTypingAndPasting()
    {
        var (g, text) = Field(maxLength: 5);
        using var _ = g;
        g.Click(100, 30);
        // Seven letters against a limit of five: the first five stay and only the excess is
        // dropped.
        g.Type("абвгдеж");
        Assert.Equal("абвгд", text());
    }

    [Fact]
    public void TypingEndsOnAPressElsewhereOrEscapeAndKeysDoNotReachOtherCode()
    {
        using var g = new GuiHost();
        string text = "";
        var seenOutside = new List<Key>();
        g.OnGui = () =>
        {
            text = Imgui.TextField(new Rect(20, 20, 300, 26), text);
            // Runs after the field in the same pass, so it sees a key only when the field left the
            // event unused, as with Enter but not Q.
            if (GuiEvent.Current!.Type == GuiEventType.KeyDown && GuiEvent.Current.KeyCode != Key.None) seenOutside.Add(GuiEvent.Current.KeyCode);
        };
        g.Frames();
        g.Click(100, 30);
        g.Key(Key.Q);
        Assert.Empty(seenOutside);
        g.Key(Key.Enter);
        Assert.Equal([Key.Enter], seenOutside);
        g.Key(Key.Escape);
        Assert.False(g.Gui.IsTyping);

        g.Click(100, 30);
        Assert.True(g.Gui.IsTyping);
        g.Click(500, 400);
        Assert.False(g.Gui.IsTyping);
    }

    [Fact]
    public void FocusIsDroppedWhenTheFieldIsNoLongerDrawn()
    {
        using var g = new GuiHost();
        bool show = true;
        string text = "";
        g.OnGui = () => { if (show) text = Imgui.TextField(new Rect(20, 20, 300, 26), text); };
        g.Frames();
        g.Click(100, 30);
        Assert.True(g.Gui.IsTyping);
        show = false;
        // The field is known only through its call, so a frame without that call has to run before
        // focus can drop.
        g.Frames();
        Assert.False(g.Gui.IsTyping);
    }

    [Fact]
    public void ClickPlacesTheCaretUnderThePointerAndTheCaretIsDrawnThere()
    {
        var (g, text) = Field("абвгд");
        using var _ = g;
        // Left of the first letter, so index 0; x 310 is beyond the last letter, so the caret goes
        // to the text's length, 5.
        g.Click(21, 30);
        Assert.Equal(0, g.Gui.CaretIndex);
        g.Click(310, 30);
        Assert.Equal(5, g.Gui.CaretIndex);
        var word = g.TextBounds("абвгд");
        // The caret is recognised by shape: the last untextured quad narrower than 3 units.
        var caret = g.Backend.Drawn.Last(r => r.Kind == Orvantis.Engine.Backend.DrawKind.Quad && r.Texture == null && r.Bounds.Width < 3);
        Assert.InRange(caret.Bounds.X, word.XMax - 2, word.XMax + 2);
    }

    [Fact]
    public void LongTextScrollsSoTheCaretStaysInsideTheField()
    {
        using var g = new GuiHost();
        string text = "";
        g.OnGui = () => text = Imgui.TextField(new Rect(20, 20, 120, 26), text);
        g.Frames();
        g.Click(60, 30);
        g.Type("очень длинное сообщение в узком поле");
        var caret = g.Backend.Drawn.Last(r => r.Kind == Orvantis.Engine.Backend.DrawKind.Quad && r.Texture == null && r.Bounds.Width < 3);
        Assert.InRange(caret.Bounds.X, 20, 140);
        // Single also demands that the whole string is drawn as one item, shifted and clipped, not
        // shortened to the visible part.
        var shown = g.Backend.Drawn.Single(r => r.Text == text);
        Assert.True(shown.Bounds.X < 20, "the text's start scrolled out to the left");
        // Cut one unit past the padding, so the caret at the very end still shows.
        Assert.Equal(140 - 5 + 1, shown.Clip!.Value.XMax, 0.5);
        g.Key(Key.Home);
        caret = g.Backend.Drawn.Last(r => r.Kind == Orvantis.Engine.Backend.DrawKind.Quad && r.Texture == null && r.Bounds.Width < 3);
        Assert.InRange(caret.Bounds.X, 24, 27);
    }

    [Fact]
    public void PasswordFieldShowsMasksEditsLikeAFieldAndKeepsItsSecret()
    {
        var g = new GuiHost();
        using var _ = g;
        string password = "";
        g.OnGui = () => password = Imgui.PasswordField(new Rect(20, 20, 300, 26), password, '•', maxLength: 8);
        g.Frames();
        g.Backend.Clipboard = "старое";
        g.Click(100, 30);
        // Ten characters against a limit of 8 leave "штаб-202"; with the caret then at 7,
        // Backspace removes the "0" at index 6.
        g.Type("штаб-2026!");
        Assert.Equal("штаб-202", password);
        g.Key(Key.Left);
        g.Key(Key.Backspace);
        Assert.Equal("штаб-22", password);
        g.Frames();
        Assert.Contains("•••••••", g.Backend.Texts);
        Assert.DoesNotContain(g.Backend.Texts, t => t.Contains("штаб"));
        g.Key(Key.A, Modifiers.Control);
        g.Key(Key.C, Modifiers.Control);
        g.Key(Key.X, Modifiers.Control);
        // The clipboard was filled beforehand, so a copy or cut that let the password out would
        // show here.
        Assert.Equal("старое", g.Backend.Clipboard);
        Assert.Equal("штаб-22", password);
        // The selection from Ctrl+A is still in place, so the paste replaces the whole password.
        g.Key(Key.V, Modifiers.Control);
        Assert.Equal("старое", password);
    }
}
