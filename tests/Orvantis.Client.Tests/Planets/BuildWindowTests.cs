using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Book;
using Orvantis.Client.Tests.Client;
using Orvantis.Client.Tests.Support;
using Orvantis.Engine.Ui;
using Orvantis.StandIn.World;
using Xunit;

namespace Orvantis.Client.Tests.Planets;

/// <summary>
/// The field and store windows drawn from answer fixtures the stand-in hands out once, and the
/// amounts and menu rows they are made of.
/// </summary>
public class BuildWindowTests : IClassFixture<StandInFixture>
{
    private readonly StandInFixture _f;

    public BuildWindowTests(StandInFixture f) => _f = f;

    /// <summary>
    /// Read once for the class; ready times lie an hour ahead or a minute back, so a slow run does
    /// not change a structure's state.
    /// </summary>
    private static readonly long Now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>
    /// With no arguments this is a valid answer with an empty list, which the windows treat
    /// differently from no answer.
    /// </summary>
    private static string Mine(params JsonObject[] items) => new JsonObject { ["ok"] = true, ["items"] = new JsonArray(items) }.ToJsonString();

    private static string Kinds(params (string Kind, double Bales)[] kinds) => new JsonObject
    {
        ["ok"] = true,
        ["kinds"] = new JsonArray(kinds.Select(k => (JsonNode)new JsonObject { ["тип"] = k.Kind, ["bales"] = k.Bales, ["минут"] = 12 }).ToArray()),
    }.ToJsonString();

    private PanelKit Open(string key, string kinds, string mine, Action<Клиент>? before = null)
    {
        var kit = new PanelKit(_f, key);
        kit.Place(700, 1200);
        // The hold comes with the snapshot and not with the two answers below, so it has to be
        // there before the window is drawn.
        kit.Rig.Until(() => kit.Client.срез?["pilot"]?["cargo"] is JsonObject);
        _f.Server.Faults.AnswerNext("build/kinds", kinds);
        _f.Server.Faults.AnswerNext("build/mine", mine);
        // Runs before the window is shown, because the store window closes at once when no
        // structure is chosen.
        before?.Invoke(kit.Client);
        kit.Client.ShowUiWindow(key, true);
        kit.Rig.Until(() => kit.Client.buildMine != null && kit.Client.kinds != null);
        // The data is in, but the rows appear only when the window is next drawn.
        kit.Rig.Host.Frames(1);
        return kit;
    }

    /// <summary>The text of the row that starts so, and the captions of its buttons joined by " | ".</summary>
    private static (string Row, string Buttons) Row(PanelKit kit, string start)
    {
        // Spacing matters in the start given: a bale's row has two spaces before the dot and a
        // structure's row has one, so "склад-ангар  ·" and "склад-ангар ·" find different rows.
        var label = InfoKit.Texts(kit.Body).First(t => t.Value.StartsWith(start, StringComparison.Ordinal) && t.Element.Parent?.GetComponent<Button>() == null);
        var holder = label.Element.Parent!;
        var buttons = InfoKit.Texts(holder).Where(t => t.Element.Parent?.GetComponent<Button>() != null).Select(t => t.Value);
        return (label.Value, string.Join(" | ", buttons));
    }

    /// <summary>
    /// Kilograms are rounded to tenths with halves to even: 12.25 gives 12.2 and 12.35 gives 12.4,
    /// while 0.04 falls to 0. A thing the catalogue does not know is counted in kilograms, and
    /// pieces keep their fraction.
    /// </summary>
    [Theory]
    [InlineData("Железная руда", 12.25, "12.2 кг")]
    [InlineData("Железная руда", 12.35, "12.4 кг")]
    [InlineData("Железо", 1234.56, "1234.6 кг")]
    [InlineData("Железо", 0.04, "0 кг")]
    [InlineData("Нет такой вещи", 5, "5 кг")]
    [InlineData("Силовой блок", 3, "3 шт")]
    [InlineData("Малый щитовой ускоритель", 2.5, "2.5 шт")]
    public void AmountsInPiecesOrTenthsOfAKilogramWithThePoint(string what, double amount, string shown)
    {
        var c = new Клиент { kinds = Catalogue.Build() };
        var was = Thread.CurrentThread.CurrentCulture;
        // Russian culture writes a decimal comma, so an amount formatted by the thread's culture
        // would fail here. The old culture is put back because the thread goes on to run other
        // tests.
        Thread.CurrentThread.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo("ru-RU");
        try { Assert.Equal(shown, c.BuildAmount(what, amount)); }
        finally { Thread.CurrentThread.CurrentCulture = was; }
    }

    [Fact]
    public void TheFieldListsBalesInTheHoldAndEachStructureByItsState()
    {
        // The four differ in what they leave out. The first is not ready for an hour; the second
        // has no store flag; the third has no ready time and no store; the fourth has no hangar
        // and no body.
        var mine = Mine(
            new JsonObject { ["ид"] = "п1", ["тип"] = "буровая вышка", ["тело"] = "Ардена II", ["готово_в"] = Now + 3600, ["ангар"] = new JsonObject(), ["склад"] = true },
            new JsonObject { ["ид"] = "п2", ["тип"] = "склад-ангар", ["тело"] = "Ардена II", ["готово_в"] = Now - 60, ["ангар"] = new JsonObject { ["Железная руда"] = 340, ["Силовой блок"] = 2 }, ["запитано"] = false },
            new JsonObject { ["ид"] = "п3", ["тип"] = "мачта", ["тело"] = "Ардена II-a", ["ангар"] = new JsonObject(), ["склад"] = false, ["запитано"] = true },
            new JsonObject { ["ид"] = "п4", ["тип"] = "ремонтный док", ["тело"] = "", ["готово_в"] = Now - 60, ["склад"] = true });
        using var kit = Open("build_field", Kinds(("склад-ангар", 2), ("буровая вышка", 0)), mine);
        var shown = kit.Shown();
        Assert.Equal("тюк собирается на станции · возится грузовой техникой", shown[0]);
        // The two spaces keep this to bale rows: a kind with no bales gets none, though a
        // structure of that kind is listed below.
        Assert.DoesNotContain(shown, t => t.StartsWith("буровая вышка  ·  ", StringComparison.Ordinal));
        Assert.DoesNotContain("тюков нет  ·  соберите на станции (цех → «тюк»)", shown);
        Assert.Equal(("склад-ангар  ·  2 шт · раскладка 12 мин", "развернуть"), Row(kit, "склад-ангар  ·"));
        Assert.Contains("— мои постройки —", shown);
        // A structure still unfolding has no buttons, even though its store flag is true.
        Assert.Equal(("буровая вышка · Ардена II  ·  раскладывается", ""), Row(kit, "буровая вышка ·"));
        // Contents take the place of "стоит", and the power warning appears because the flag is
        // false; the fourth structure lacks the flag and gets no warning. The store button is
        // there without a store flag, so only an explicit false, as on the mast, removes it.
        Assert.Equal(("склад-ангар · Ардена II  ·  Железная руда 340, Силовой блок 2 · ⚡НЕТ ПИТАНИЯ", "склад | свернуть"), Row(kit, "склад-ангар ·"));
        Assert.Equal(("мачта · Ардена II-a  ·  стоит", "свернуть"), Row(kit, "мачта"));
        // An empty body leaves its place in the text blank, which is why the dots stand three
        // spaces apart.
        Assert.Equal(("ремонтный док ·   ·  стоит", "склад | свернуть"), Row(kit, "ремонтный док"));

        // "развернуть" leaves the window for the placing on the ground.
        kit.Press("развернуть");
        Assert.False(kit.Window.Open);
    }

    [Theory]
    [InlineData(false, 1280, 720)]
    [InlineData(true, 1280, 720)]
    [InlineData(true, 560, 480)]
    public void BothWindowsTakeTheirOwnPlacesAndShrinkToSmallScreensOnPhonesToo(bool phone, int width, int height)
    {
        using var kit = new PanelKit(_f, "build_field", phone: phone, width: width, height: height);
        var c = kit.Client;
        // Window sizes are in units of UiDp pixels, so the screen is converted before comparing.
        // If dp were 1, a 560 by 480 screen would leave both windows 560 − 80 = 480 wide and 480 −
        // 90 = 390 high, while 1280 by 720 would leave them at full size.
        float dp = c.UiDp(), w = width / dp, h = height / dp;
        var field = c.uiWindows["build_field"].root!;
        var store = c.uiWindows["build_store"].root!;
        Assert.Equal((150f, -90f, MathF.Min(560, w - 80), MathF.Min(520, h - 90)),
            (field.AnchoredPosition.X, field.AnchoredPosition.Y, field.SizeDelta.X, field.SizeDelta.Y));
        Assert.Equal((190f, -110f, MathF.Min(520, w - 80), MathF.Min(520, h - 90)),
            (store.AnchoredPosition.X, store.AnchoredPosition.Y, store.SizeDelta.X, store.SizeDelta.Y));
        Assert.Equal(("Постройка в поле", "склад постройки"), (c.uiWindows["build_field"].title!.Value, c.uiWindows["build_store"].title!.Value));
    }

    [Fact]
    public void TheStandInsSampleShowsBothBalesAndEveryStateOfAStructure()
    {
        using var kit = new PanelKit(_f, "build_field");
        kit.Place(700, 1200);
        kit.Client.ShowUiWindow("build_field", true);
        kit.Rig.Until(() => kit.Client.buildMine != null && kit.Shown().Contains("— мои постройки —"));
        var shown = kit.Shown();
        Assert.Equal(("склад-ангар  ·  2 шт · раскладка 12 мин", "развернуть"), Row(kit, "склад-ангар  ·"));
        Assert.Equal(("ремонтный док  ·  1 шт · раскладка 20 мин", "развернуть"), Row(kit, "ремонтный док  ·"));
        Assert.DoesNotContain(shown, t => t.StartsWith("буровая вышка  ·", StringComparison.Ordinal));
        Assert.Equal(("буровая вышка · Ардена II  ·  раскладывается", ""), Row(kit, "буровая вышка ·"));
        Assert.Equal(("склад-ангар · Ардена II  ·  Железная руда 340, Силовой блок 2 · ⚡НЕТ ПИТАНИЯ", "склад | свернуть"), Row(kit, "склад-ангар ·"));
        Assert.Equal(("ремонтный док ·   ·  Малая форсажная камера 1, Железо 120.5", "склад | свернуть"), Row(kit, "ремонтный док ·"));
    }

    [Fact]
    public void NoBalesAndNoStructuresAndNoAnswerAtAll()
    {
        // The first client is closed before the second opens, so it cannot use up the failures
        // queued for that one.
        using (var kit = Open("build_field", Kinds(("склад-ангар", 0)), Mine()))
        {
            Assert.Equal(("тюков нет  ·  соберите на станции (цех → «тюк»)", ""), Row(kit, "тюков нет"));
            Assert.DoesNotContain("— мои постройки —", kit.Shown());
        }
        using (var kit = new PanelKit(_f, "build_field"))
        {
            kit.Place(700, 1200);
            int mark = kit.Mark;
            _f.Server.Faults.FailNext(500, 1, "build/kinds");
            _f.Server.Faults.FailNext(500, 1, "build/mine");
            kit.Client.ShowUiWindow("build_field", true);
            // Two lines are expected, the hint about bales and the reading line; the latter stays
            // when both requests fail, since no list has arrived.
            kit.Rig.Until(() => kit.Asked(mark, "build/mine").Count == 1 && kit.Shown().Count == 2);
            Assert.Equal("читаю постройки…", kit.Shown()[1]);
        }
    }

    public static TheoryData<string, bool> Refits => new() { { "п-космос", true }, { "п-тело", false } };

    [Theory]
    [MemberData(nameof(Refits))]
    public void TheStoreOffersAFitOnlyInSpaceAndOnlyForWhatFits(string id, bool space)
    {
        // Both structures carry the refit flag and the same hangar, so the body alone decides
        // whether fitting is offered.
        var mine = Mine(
            new JsonObject { ["ид"] = "п-космос", ["тип"] = "ремонтный док", ["тело"] = "", ["точка"] = "Ардена II — Верфь Кордона", ["готово_в"] = Now - 60, ["ангар"] = new JsonObject { ["Малая форсажная камера"] = 1, ["Железо"] = 120.25 }, ["склад"] = true, ["refit"] = true },
            new JsonObject { ["ид"] = "п-тело", ["тип"] = "склад-ангар", ["тело"] = "Ардена II", ["точка"] = "база", ["готово_в"] = Now - 60, ["ангар"] = new JsonObject { ["Малая форсажная камера"] = 1, ["Железо"] = 120.25 }, ["склад"] = true, ["refit"] = true });
        // The kind passed here is a provisional title; the window must replace it with the kind
        // from the answer.
        using var kit = Open("build_store", Kinds(), mine, c => { c.buildStoreId = id; c.buildStoreKind = "ждём"; });
        var shown = kit.Shown();
        Assert.Equal(space ? "ремонтный док" : "склад-ангар", kit.Window.title!.Value);
        // In space the heading is the named point; on a body it is the body's name, and the point
        // "база" is not shown.
        Assert.Equal(space ? "Ардена II — Верфь Кордона" : "Ардена II", shown[0]);
        string fit = space ? "зафитить | " : "";
        Assert.Equal(("Малая форсажная камера  ·  1 шт", fit + "забрать"), Row(kit, "Малая форсажная камера"));
        // Iron gets no fit button even in space, and 120.25 is shown as 120.2 because halves go to
        // even.
        Assert.Equal(("Железо  ·  120.2 кг", "забрать"), Row(kit, "Железо  ·"));
        Assert.Equal(("Варп-глушитель I  ·  1 шт", fit + "сложить"), Row(kit, "Варп-глушитель I"));
        Assert.Equal(("Железная руда  ·  1250 кг", "сложить"), Row(kit, "Железная руда"));
        Assert.True(shown.IndexOf("— в ангаре —") < shown.IndexOf("— в трюме —"));
    }

    [Fact]
    public void TheStoreWithNothingChosenClosesAndAGoneStructureSaysSo()
    {
        using var kit = new PanelKit(_f, "build_store");
        int mark = kit.Mark;
        kit.Client.ShowUiWindow("build_store", true);
        kit.Rig.Host.Frames(3);
        // With no structure chosen the window shuts itself within a few frames and sends no
        // request.
        Assert.False(kit.Window.Open);
        Assert.Empty(kit.Asked(mark, "build/mine"));

        _f.Server.Faults.AnswerNext("build/mine", Mine());
        kit.Client.BuildStoreOpen("п9", "склад-ангар");
        kit.Rig.Until(() => kit.Client.buildMine != null);
        kit.Rig.Host.Frames(1);
        // The chosen id is absent from the answer, so this one line replaces both lists, and the
        // title stays the kind given on opening.
        Assert.Equal("постройки нет", Assert.Single(kit.Shown()));
        Assert.Equal("склад-ангар", kit.Window.title!.Value);
    }

    [Fact]
    public void TheMenuOfAStructureIsOnlyForItsOwnerAndOnlyInSpace()
    {
        using var rig = new ClientRig(_f);
        var c = rig.Client;
        // Collects only the labels and drops the actions, so building the menu can be checked
        // without running anything.
        List<string> Items(JsonObject o)
        {
            var labels = new List<string>();
            c.BuildStructureItems(o, (label, _) => labels.Add(label));
            return labels;
        }
        JsonObject Part(string key, string owner, bool store, bool refit) =>
            new() { ["key"] = key, ["owner"] = owner, ["hull"] = "ремонтный док", ["store"] = store, ["refit"] = refit };

        // Replaces the snapshot with one whose pilot has no surface, meaning in space. No frames
        // run after this, so the server's next snapshot does not overwrite it.
        c.срез = new JsonObject { ["pilot"] = new JsonObject() };
        Assert.Equal(["открыть склад", "фитинг", "свернуть в трюм"], Items(Part("зд:п3", _f.Pid, true, true)));
        Assert.Equal(["свернуть в трюм"], Items(Part("зд:п3", _f.Pid, false, false)));
        Assert.Empty(Items(Part("зд:п3", "чужой", true, true)));
        // The key is the pilot's own id without the "зд:" prefix, so it is not a structure, and
        // owning it makes no difference.
        Assert.Empty(Items(Part(_f.Pid, _f.Pid, true, true)));
        // A part without an owner gets no items and does not throw.
        Assert.Empty(Items(new JsonObject { ["key"] = "зд:п3" }));

        var actions = new Dictionary<string, Action>();
        c.BuildStructureItems(Part("зд:п3", _f.Pid, true, true), (label, act) => actions[label] = act);
        c.buildSay = "старое";
        actions["открыть склад"]();
        // The structure's id is its key without the prefix, "зд:п3" becoming "п3"; opening also
        // clears the result left by an earlier order.
        Assert.Equal(("п3", "ремонтный док", ""), (c.buildStoreId, c.buildStoreKind, c.buildSay));

        // The same part as before, owned and with both flags set: only the pilot's surface has
        // changed, and that alone empties the menu.
        c.срез = new JsonObject { ["pilot"] = new JsonObject { ["surface"] = "Ардена II" } };
        Assert.Empty(Items(Part("зд:п3", _f.Pid, true, true)));
    }
}
