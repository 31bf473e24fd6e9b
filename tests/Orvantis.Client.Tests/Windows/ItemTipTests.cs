/*
 * Checks how the client fetches and shows item descriptions, how it loads the catalogue of kinds,
 * and how it writes a JSON value as text. The server tests plant the next answer, start the
 * request through the client and run frames until it has been dealt with. The first ItemTip call
 * for a name sends the request and returns the bare name; later calls read the itemTips entry.
 */
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Xunit;

namespace Orvantis.Client.Tests.Windows;

public class ItemTipTests : IClassFixture<StandInFixture>
{
    private readonly StandInFixture _f;

    public ItemTipTests(StandInFixture f) => _f = f;

    /// <summary>
    /// Counts the requests for one item only, since the server and its log are shared by the tests
    /// of the class.
    /// </summary>
    private int Asked(string what) => _f.Server.Requests.Count(r => r.Path == "/api/info" && r.QueryValue("what") == what);

    [Fact]
    public void AnItemTipShowsTheBareNameAtOnceThenItsDescriptionAndAsksOnlyOnce()
    {
        using var rig = new ClientRig(_f);
        _f.Server.Faults.AnswerNext("info", """
            {"ok": true, "subsection": "Модули", "third": "", "numbers":
              {"урон": 12.5, "дальность": 9, "цикл": 0.3333333333, "мощность": "30 МВт", "масса": 5, "цена": 100}}
            """);
        const string name = "Лазер «Искра» Т1";
        Assert.Equal((name, ""), rig.Client.ItemTip(name));
        // The entry exists from the first call on and is null until the answer comes, so the
        // indexer does not throw here.
        rig.Until(() => rig.Client.itemTips[name] != null);
        // The empty "third" adds no line, mass and price are left out, and 0.3333333333 is cut to
        // six decimals.
        Assert.Equal(name + "\nМодули\nурон: 12.5\nдальность: 9\nцикл: 0.333333\nмощность: 30 МВт", rig.Client.ItemTip(name).Head);
        Assert.Equal(1, Asked(name));
        Assert.Equal(("", ""), rig.Client.ItemTip(""));
        Assert.Equal(("", ""), rig.Client.ItemTip(null));
    }

    [Fact]
    public void ARefusedItemKeepsItsBareNameForTheRestOfTheRun()
    {
        using var rig = new ClientRig(_f);
        _f.Server.Faults.AnswerNext("info", """{"ok": false, "why": "нет такого"}""");
        const string name = "Никакой предмет";
        rig.Client.ItemTip(name);
        // A refused entry stays null, just like one still waiting, so the test waits for the
        // request and then gives the answer 30 frames to be handled.
        rig.Until(() => Asked(name) == 1);
        rig.Host.Frames(30);
        Assert.Null(rig.Client.itemTips[name]);
        Assert.Equal((name, ""), rig.Client.ItemTip(name));
        rig.Host.Frames(30);
        Assert.Equal(1, Asked(name));
    }

    [Fact]
    public void LoadKindsKeepsTheCatalogueItHasWhenALaterLoadFails()
    {
        using var rig = new ClientRig(_f);
        var c = rig.Client;
        _f.Server.Faults.AnswerNext("kinds", """{"Лазер": {"kind": "Модули", "tier": "Т1"}}""");
        var first = rig.Host.Engine.Steps.Start(c.LoadKinds);
        // The flag is up as soon as the step has started, before any frame is run.
        Assert.True(c.kindsLoading);
        rig.Until(() => first.IsCompleted);
        Assert.False(c.kindsLoading);
        Assert.Equal("Модули", c.kinds!["Лазер"]!["kind"]!.GetValue<string>());

        // An unreadable answer and then a 500 must both leave the first catalogue in place and
        // lower the loading flag.
        _f.Server.Faults.GarbleNext(1, "kinds");
        rig.Run(c.LoadKinds);
        Assert.Equal("Т1", c.kinds!["Лазер"]!["tier"]!.GetValue<string>());
        _f.Server.Faults.FailNext(500, 1, "kinds");
        rig.Run(c.LoadKinds);
        Assert.NotNull(c.kinds);
        Assert.False(c.kindsLoading);
    }

    /// <summary>
    /// Fractions are rounded to six places, so 0.0000001 becomes 0, and large whole numbers keep
    /// all their digits with no exponent. Strings lose their quotes, while arrays and objects stay
    /// compact JSON. Parsing "null" yields a null node, so the first two cases reach the method
    /// alike.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("null", "")]
    [InlineData("2.5", "2.5")]
    [InlineData("1.23456789", "1.234568")]
    [InlineData("0.0000001", "0")]
    [InlineData("3", "3")]
    [InlineData("-12", "-12")]
    [InlineData("12345678901234", "12345678901234")]
    [InlineData("\"текст\"", "текст")]
    [InlineData("true", "true")]
    [InlineData("[1,2]", "[1,2]")]
    [InlineData("{\"a\":1}", "{\"a\":1}")]
    public void InfoValueReadsAsTheWindowsShowIt(string? json, string shown)
    {
        var node = json == null ? null : JsonNode.Parse(json);
        Assert.Equal(shown, Клиент.InfoValue(node));
    }
}
