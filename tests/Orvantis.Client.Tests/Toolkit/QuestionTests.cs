/*
 * Checks the questions the client answers about its interface: whether a window covers a
 * rectangle, whether an input has the focus or accepts text, and whether the pointer is over an
 * element. Windows are found through uiWindows by key, so the tests register theirs by hand.
 * WithWindow builds the shared case, a window with known pixel edges on a scaled canvas. The last
 * test asks the same questions before a canvas exists, when the answer must be false and not an
 * exception.
 */
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.Toolkit;

public class QuestionTests
{
    /// <summary>A registered window at screen pixels (200, 100) to (500, 300), top-left origin, at scale 1.5.</summary>
    private static Kit WithWindow(out UiWindow w)
    {
        // A height of 1080 gives scale 1.5. With a scale of 1, mixing up canvas units and pixels
        // would go unnoticed.
        var kit = new Kit(1280, 1080);
        Assert.Equal(1.5f, kit.Scale);
        var root = kit.Box("window", 200 / 1.5f, 100 / 1.5f, 300 / 1.5f, 200 / 1.5f);
        w = new UiWindow { key = "cargo", root = root, body = root };
        // The entry in uiWindows makes this box a window for UiCovers and UiEditing; the element
        // alone would not be looked at.
        kit.Client.uiWindows["cargo"] = w;
        kit.Host.Frames(1);
        return kit;
    }

    [Theory]
    [InlineData(300, 150, 20, 20, true)]
    [InlineData(0, 0, 1280, 1080, true)]
    [InlineData(180, 90, 21, 11, true)]
    // Touching edges: left, right, top, bottom.
    [InlineData(180, 150, 20, 20, false)]
    [InlineData(500, 150, 20, 20, false)]
    [InlineData(300, 80, 20, 20, false)]
    [InlineData(300, 300, 20, 20, false)]
    [InlineData(600, 600, 20, 20, false)]
    public void UiCoversTellsAnOpenWindowOverlapInGuiUnits(float x, float y, float w, float h, bool covered)
    {
        using var kit = WithWindow(out _);
        float g = kit.Client.ГУИ;
        // The cases are in screen pixels and UiCovers takes GUI units, hence the division. From
        // 180 a width of 20 ends on the window's edge at 200 and does not count; 21 reaches one
        // pixel in and does.
        Assert.Equal(covered, kit.Client.UiCovers(new Rect(x / g, y / g, w / g, h / g)));
    }

    [Fact]
    public void AClosedWindowCoversNothing()
    {
        using var kit = WithWindow(out var w);
        var r = new Rect(300 / kit.Client.ГУИ, 150 / kit.Client.ГУИ, 20, 20);
        Assert.True(kit.Client.UiCovers(r));
        // The window stays registered; hiding its root is what closes it for this question.
        w.root!.SetActive(false);
        Assert.False(kit.Client.UiCovers(r));
    }

    [Fact]
    public void EditingAndTypingFollowTheFocusedInput()
    {
        using var kit = WithWindow(out var w);
        var c = kit.Client;
        var other = kit.Box("other", 600, 100, 300, 200);
        // Two windows with an input each show that the answer depends on which window holds the
        // focused input, not merely on there being one.
        c.uiWindows["market"] = new UiWindow { key = "market", root = other };
        var inside = c.UiInput(w.body!, "", null, 200);
        var outside = c.UiInput(other, "", null, 200);
        kit.Host.Frames(1);
        Assert.False(c.UiTyping());
        Assert.False(c.UiEditing("cargo"));

        inside.ActivateInputField();
        kit.Host.Frames(1);
        Assert.True(c.UiTyping());
        Assert.True(c.UiEditing("cargo"));
        Assert.False(c.UiEditing("market"));
        // A key that was never registered answers false.
        Assert.False(c.UiEditing("workshop"));

        outside.ActivateInputField();
        kit.Host.Frames(1);
        Assert.False(c.UiEditing("cargo"));
        Assert.True(c.UiEditing("market"));

        // Still selected but no longer accepting text: editing asks only about the focus, typing about input.
        outside.DeactivateInputField();
        Assert.True(c.UiEditing("market"));
        Assert.False(c.UiTyping());
    }

    [Fact]
    public void UnderPointerIsTrueOverARetainedElementOnly()
    {
        using var kit = new Kit();
        Assert.False(kit.Client.UiUnderPointer());
        kit.Box("panel", 100, 100, 100, 100);
        kit.Host.MoveMouse(150, 150);
        kit.Host.Frames(1);
        Assert.True(kit.Client.UiUnderPointer());
        // НадГУИ has to agree with UiUnderPointer over a retained element.
        Assert.True(kit.Client.НадГУИ());
        kit.Host.MoveMouse(400, 400);
        kit.Host.Frames(1);
        Assert.False(kit.Client.UiUnderPointer());
    }

    [Fact]
    public void UnderPointerAndTypingAreFalseBeforeTheCanvasIsMade()
    {
        // Kit is not used because its constructor calls UiInit, which makes the canvas this test
        // has to do without.
        using var host = new Orvantis.Engine.App.HeadlessHost();
        var c = new Клиент { СЕРВЕР = "http://127.0.0.1:9/game" };
        host.Add(c);
        c.signIn = new UiWindow { key = "sign_in" };
        host.MoveMouse(10, 10);
        host.Frames(1);
        Assert.Null(c.uiCanvas);
        Assert.False(c.UiUnderPointer());
        Assert.False(c.UiTyping());
        Assert.False(c.UiEditing("cargo"));
        Assert.False(c.UiCovers(new Rect(0, 0, 100, 100)));
    }
}
