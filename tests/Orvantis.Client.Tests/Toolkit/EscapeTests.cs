/*
 * Checks that UiEscape turns a text into plain characters for a label that reads markup. The first
 * test escapes a name, wraps it in real bold tags and looks at what the backend drew. The second
 * hands raw tags to Pair and BuildRow, whose callers do no escaping. The last pins inputs with no
 * tag opener: they come back unchanged, and null becomes an empty string.
 */
using Orvantis.Engine.Backend;
using Xunit;

namespace Orvantis.Client.Tests.Toolkit;

/// <summary>Player-chosen texts in texts with markup on show exactly as written.</summary>
public class EscapeTests
{
    [Theory]
    [InlineData("<size=200>")]
    [InlineData("<b>жирный</b>")]
    [InlineData("<color=#ff0000>красный</color>")]
    [InlineData("</color></size></b></i>")]
    [InlineData("a<")]
    [InlineData("<<>>")]
    [InlineData("<i")]
    [InlineData("пилот")]
    public void AnEscapedNameInALabelShowsAsWrittenInOneRunAtTheLabelsSize(string name)
    {
        using var kit = new Kit();
        var col = kit.Column(600);
        kit.Client.UiLabel(col, "<b>" + Клиент.UiEscape(name) + "</b>", false, 14);
        kit.Host.Frames(1);
        var runs = kit.Host.Backend.Drawn.Where(d => d.Kind == DrawKind.Text).ToList();
        // A tag that got through would split the text, vanish from it or change its size, so a
        // single run with equal characters rules out all three.
        var run = Assert.Single(runs);
        Assert.Equal(name, run.Text);
        Assert.Equal(14, run.Size);
        // The surrounding markup still works: the name is bold.
        Assert.Contains("Bold", run.Texture);
    }

    [Fact]
    public void PairAndBuildRowTakeTheirTextsAsData()
    {
        using var kit = new Kit();
        var col = kit.Column(600);
        kit.Client.Pair(col, "<size=200>", "<color=#ff0000>x");
        kit.Client.BuildRow(col, "<b>", "</b><i>", false, []);
        kit.Host.Frames(1);
        var texts = kit.Host.Backend.Drawn.Where(d => d.Kind == DrawKind.Text).Select(d => (d.Text, d.Size)).ToList();
        Assert.Contains(("<size=200>", 13f), texts);
        Assert.Contains(("<color=#ff0000>x", 13f), texts);
        // Label and info share one text here, so a tag opened in the first could be closed by the
        // second if either were read as markup.
        Assert.Contains(("<b>  ·  </b><i>", 13f), texts);
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("без тегов", "без тегов")]
    public void TextsWithoutATagOpenerAreLeftAlone(string? text, string escaped) =>
        Assert.Equal(escaped, Клиент.UiEscape(text));
}
