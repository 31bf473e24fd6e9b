using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Book;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.Support;

/// <summary>The rescue window on the headless host, against the stand-in's three school offers.</summary>
public class RescueTests : IClassFixture<StandInFixture>
{
    private readonly StandInFixture _f;

    public RescueTests(StandInFixture f) => _f = f;

    private static PanelKit Open(StandInFixture f, float width = 560, string? answer = null)
    {
        var kit = new PanelKit(f, "rescue");
        kit.Place(width, 700);
        kit.Rig.Host.Frames(3);
        if (answer != null) f.Server.Faults.AnswerNext("rescue", answer);
        kit.Client.ShowUiWindow("rescue", true);
        // A refusal fills rescueData too, so this wait also ends for the canned answers with ok
        // false. A failed request leaves it null, and for that case Open cannot be used.
        kit.Rig.Until(() => kit.Client.rescueData != null);
        kit.Rig.Host.Frames(1);
        return kit;
    }

    private static int Buttons(PanelKit kit) => kit.All<Button>().Count(b => Клиент.ButtonText(b)?.Value == "вызвать");

    /// <summary>
    /// Rounding comes before the split into minutes: 59.5 becomes 60 and reads "1 мин 0 с", while
    /// 58.5 and 60.5 go to the even 58 and 60. Minutes do not turn into hours: 3725.5 becomes 3726,
    /// which is 62 times 60 plus 6.
    /// </summary>
    [Theory]
    [InlineData(59.5, "1 мин 0 с")]
    [InlineData(58.5, "58 с")]
    [InlineData(60.5, "1 мин 0 с")]
    [InlineData(0, "0 с")]
    [InlineData(185, "3 мин 5 с")]
    [InlineData(3725.5, "62 мин 6 с")]
    public void WaitsRoundHalvesToEvenAndTurnIntoMinutesAtSixty(double seconds, string shown) =>
        Assert.Equal(shown, Клиент.RescueWait(seconds));

    /// <summary>
    /// 560 is the smallest width laid out in a row; one less stacks title and button vertically.
    /// </summary>
    [Theory]
    [InlineData(560, false)]
    [InlineData(559, true)]
    public void OffersWithTheirButtonsAndTheRefusingSchoolInRed(float width, bool narrow)
    {
        using var kit = Open(_f, width);
        var shown = kit.Shown();
        Assert.Equal("нужно 120 кг дейтерия · не хватает 95.5 кг", shown[0]);
        Assert.Contains("Кордонская · ступень 1  ·  Ардена IV — Перевалка · 0 прыж · 42 с · 12500 кр.", shown);
        Assert.Contains("Северная · ступень 2  ·  Сельмар · 2 прыж · 3 мин 5 с · 31000 кр.", shown);
        // Three schools but two buttons: the one that refuses gets its reason instead.
        Assert.Equal(2, Buttons(kit));
        var title = InfoKit.Texts(kit.Body).First(t => t.Value == "Террианская · 3");
        Assert.Equal(Клиент.MARKET_RED, title.Color);
        Assert.Equal(Клиент.MARKET_RED, InfoKit.Texts(kit.Body).First(t => t.Value.StartsWith("вы в розыске")).Color);
        Assert.Equal(narrow, title.Element.Parent!.GetComponent<VerticalLayoutGroup>() != null);
        var call = kit.ButtonOf("вызвать").Element;
        Assert.Equal(narrow, call.Parent!.GetComponent<VerticalLayoutGroup>() != null);
    }

    [Theory]
    [InlineData("{\"ok\": false}", "служба не ответила")]
    [InlineData("{\"ok\": false, \"why\": \"вы в доке\"}", "вы в доке")]
    public void ARefusedAnswerShowsOnlyItsReasonInRed(string answer, string line)
    {
        using var kit = Open(_f, answer: answer);
        var texts = InfoKit.Texts(kit.Body);
        // Single also proves that no offers are drawn beside the reason.
        Assert.Equal(line, Assert.Single(texts).Value);
        Assert.Equal(Клиент.MARKET_RED, texts[0].Color);
    }

    [Fact]
    public void NoAnswerYetSaysItIsCounting()
    {
        using var kit = new PanelKit(_f, "rescue");
        kit.Place(560, 700);
        int mark = kit.Mark;
        // Queued before the window is shown, since showing it sends the request at once.
        _f.Server.Faults.FailNext(500, 1, "rescue");
        kit.Client.ShowUiWindow("rescue", true);
        kit.Rig.Until(() => kit.Asked(mark, "rescue").Count == 1);
        kit.Rig.Until(() => kit.Shown().Count == 1);
        Assert.Equal("считаем…", kit.Shown()[0]);
        Assert.Null(kit.Client.rescueData);
    }

    [Fact]
    public void OneCallAtATimeThenTheWaitTheReloadAndTheTankerOnItsWay()
    {
        using var kit = Open(_f);
        var c = kit.Client;
        int mark = kit.Mark;
        // Holds the first call open so that the second press falls while rescueCalling is set.
        _f.Server.Faults.DelayNext(TimeSpan.FromSeconds(0.4), 1, "rescue/call");
        kit.Press("вызвать");
        Assert.True(c.rescueCalling);
        kit.Press("вызвать");
        kit.Rig.Until(() => c.rescueSay != "" && !c.rescueCalling);
        Assert.Single(kit.Asked(mark, "rescue/call"));
        // Two buttons carry this caption and Press takes the upper one, which belongs to the first
        // school.
        Assert.Equal("Кордонская", BugKit.BodyOf(kit.Asked(mark, "rescue/call")[0])["school"]!.GetValue<string>());
        Assert.Equal("заправщик вышел, ждать 42 с", c.rescueSay);
        // A successful call loads the offers again, once.
        Assert.Single(kit.Asked(mark, "rescue"));

        // The tanker is known only from a later snapshot, so the window is drawn again by hand
        // after it arrives.
        kit.Rig.Until(() => Клиент.Truthy((c.срез?["pilot"] as JsonObject)?["rescue"]));
        c.RescueRender();
        kit.Rig.Host.Frames(1);
        var shown = kit.Shown();
        Assert.Equal("заправщик вышел, ждать 42 с", shown[1]);
        Assert.Equal("заправщик в пути", shown[^1]);

        // The refusing school: the reason on the message line, no reload.
        int again = kit.Mark;
        // This school has no button to press, so the call is made directly.
        kit.Rig.Run(() => c.RescueCall("Террианская"));
        Assert.StartsWith("вы в розыске", c.ошибка);
        Assert.Empty(kit.Asked(again, "rescue"));
        // A refusal must release the flag as well, or no further call could be made.
        Assert.False(c.rescueCalling);
    }
}
