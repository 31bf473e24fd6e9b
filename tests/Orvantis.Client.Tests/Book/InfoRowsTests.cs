/*
 * Checks the pieces the information window is built from without any server: the list of links,
 * the flow of chips, the printing of a value and the splitting of names and targets. The drawing
 * tests build into a column from Kit and then read the elements back, laying them out first where
 * widths matter. The rest call static methods of Клиент and compare what they return.
 */
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Toolkit;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.Book;

/// <summary>The row builders of the information window and the chip flow, without a server.</summary>
public class InfoRowsTests
{
    /// <summary>
    /// A cut list stops at ten names and counts the rest, so 13 names give ten links and "   и ещё
    /// 3". Exactly ten leave nothing to count, and an uncut list shows all 13.
    /// </summary>
    [Theory]
    [InlineData(13, true, 10, "   и ещё 3")]
    [InlineData(10, true, 10, null)]
    [InlineData(11, true, 10, "   и ещё 1")]
    [InlineData(13, false, 13, null)]
    [InlineData(0, true, 0, null)]
    public void ACutListOfLinksShowsTenAndSaysHowManyMore(int count, bool cut, int links, string? more)
    {
        using var kit = new Kit();
        var c = kit.Client;
        var col = kit.Column();
        // The 7 added at the end is not a string and must be left out before counting: ten names
        // plus the 7 must still show no line for more. With no names only the 7 remains, and then
        // not even the heading is drawn.
        var names = new JsonArray(Enumerable.Range(1, count).Select(i => (JsonNode?)("вещь " + i)).Append(7).ToArray());
        c.InfoLinks(col, "подходит к", Клиент.Names(names), cut);

        var texts = InfoKit.Texts(col);
        if (count == 0)
        {
            Assert.Empty(texts);
            return;
        }
        Assert.Equal("подходит к", texts[0].Value);
        // The row press component tells a link from the plain line that counts the rest.
        var linked = texts.Skip(1).Where(t => t.Element.GetComponent<UiRowPress>() != null).ToList();
        Assert.Equal(Enumerable.Range(1, links).Select(i => "   вещь " + i), linked.Select(t => t.Value));
        Assert.All(linked, t => Assert.Equal(Клиент.UiHex(Клиент.INFO_LINK), t.Color));
        // Heading and links make links + 1 texts, so only a text beyond those can be the line for
        // more.
        Assert.Equal(more, texts.Count > links + 1 ? texts[^1].Value : null);
        Assert.Equal(links + 1 + (more == null ? 0 : 1), texts.Count);
    }

    [Theory]
    [InlineData(false, 28)]
    [InlineData(true, 48)]
    public void ChipsWrapAtTheFlowsWidthAndALabelWiderThanTheFlowMakesOneChipAsWideAsTheFlow(bool phone, float height)
    {
        using var kit = new Kit(args: phone ? ["-phone"] : null);
        var c = kit.Client;
        var col = kit.Column();
        bool pressed = false;
        // "бб" is the chosen chip and "г" the only one with an action. The long label cannot fit
        // in 200, so it takes a row alone and pushes "г" to a third.
        var chips = new[] { "а", "бб", "ввв", "надпись, которая намного шире всей ленты чипов", "г" }
            .Select(l => new BookChip(l, l == "бб", l == "г" ? () => pressed = true : null));
        var (last, used) = c.BookFlow(col, chips, 12, 200);
        kit.Layout();

        var rows = col.Children.ToList();
        var words = rows.Select(r => r.Children.Select(chip => InfoKit.Texts(chip)[0].Value).ToList()).ToList();
        Assert.Equal([["а", "бб", "ввв"], ["надпись, которая намного шире всей ленты чипов"], ["г"]], words);
        Assert.Same(rows[^1], last);
        float Width(UiElement chip) => chip.GetComponent<LayoutElement>()!.PreferredWidth;
        Assert.Equal(200, Width(rows[1].Children.Single()));
        var g = rows[2].Children.Single();
        // A chip is its label plus 26 wide.
        Assert.Equal(InfoKit.Texts(g)[0].PreferredWidth + 26, Width(g), 3);
        // Each chip is followed by a gap of 6, which the returned width counts too. A full row may
        // therefore sum to 6 more than the flow's width, as the next check allows.
        Assert.Equal(Width(g) + 6, used, 3);
        Assert.True(rows[0].Children.Sum(x => Width(x) + 6) <= 200 + 6, "the first row holds what fits");
        Assert.All(rows.SelectMany(r => r.Children), chip => Assert.Equal(height, chip.GetComponent<LayoutElement>()!.PreferredHeight));
        // The chosen chip in green, the others in blue.
        Assert.Equal(Клиент.UiHex("#17513c"), rows[0].Children[1].GetComponent<Image>()!.Color);
        Assert.Equal(Клиент.UiHex("#122038"), rows[0].Children[0].GetComponent<Image>()!.Color);
        g.GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(pressed);

        // Without chips no row is made, so there is no last row and no width used.
        Assert.Equal((null, 0), c.BookFlow(col, [], 12, 200));
    }

    /// <summary>
    /// At most six decimals are kept and the last is rounded, so 0.1234567 gives 0.123457.
    /// Thousands are not grouped.
    /// </summary>
    [Theory]
    [InlineData("1.5", "1.5")]
    [InlineData("2.0", "2")]
    [InlineData("0.1234567", "0.123457")]
    [InlineData("12000", "12000")]
    public void AValueShowsInPlainInvariantDigits(string json, string shown) =>
        Assert.Equal(shown, Клиент.InfoValue(JsonNode.Parse(json)));

    /// <summary>
    /// A name that is only a variant in quotes has nothing before it, so no empty second name is
    /// added.
    /// </summary>
    [Theory]
    [InlineData("Пушка", new[] { "Пушка" })]
    [InlineData("Пушка „Гроза“", new[] { "Пушка „Гроза“", "Пушка" })]
    [InlineData("„Гроза“", new[] { "„Гроза“" })]
    public void AThingsNamesAreItsWholeNameThenTheNameBeforeItsVariant(string full, string[] names) =>
        Assert.Equal(names, Клиент.InfoNames(full));

    /// <summary>
    /// Later bars belong to the body's name, and a target without a bar is a body with an empty
    /// system.
    /// </summary>
    [Theory]
    [InlineData("Ардена|Ардена II", "Ардена", "Ардена II")]
    [InlineData("Ардена|II|б", "Ардена", "II|б")]
    [InlineData("Ардена II", "", "Ардена II")]
    public void ABodysTargetSplitsAtItsFirstBar(string target, string system, string body) =>
        Assert.Equal((system, body), Клиент.InfoBodyOf(target));
}
