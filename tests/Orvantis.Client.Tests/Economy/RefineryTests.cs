using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Json;
using Xunit;

namespace Orvantis.Client.Tests.Economy;

/// <summary>The refinery over a fixture of its answer, and against the stand-in.</summary>
[Collection("item icons")]
public class RefineryTests : IClassFixture<StandInFixture>
{
    private readonly StandInFixture _f;

    public RefineryTests(StandInFixture f) => _f = f;

    /// <summary>
    /// One portion of ore is 100 kg and yields 100 × 0.125 = 12.5 kg of iron. With 250 kg held, 2
    /// whole portions fit, which makes 200 kg in and 25 kg out. The second item has a zero portion
    /// to exercise that edge, and the fusions differ in whether their materials suffice.
    /// </summary>
    private const string Data = """
        {"yield_share": 0.825, "batch_kg": 100, "fee_share": 0.05,
         "items": [{"что": "Железная руда", "порция_кг": 100, "порций": 2, "есть": 250, "выход": {"Железо": 0.125}},
                   {"что": "Пустышка", "порция_кг": 0, "порций": 0, "есть": 40, "выход": {}}],
         "store": {"Медь": 1, "Кремний": 1, "Железо": 1},
         "fusions": [{"что": "А", "вход": {"Медь": 20, "Кремний": 5}, "выход": {"А": 2}, "часы": 0.5, "хватает": true},
                     {"что": "Б", "вход": {"Железо": 30, "Медь": 10}, "выход": {"Б": 1}, "часы": 1.5, "хватает": false},
                     {"что": "В", "вход": {"Кобальт": 40}, "выход": {"В": 3}, "часы": 3, "why": "нужен допуск"}]}
        """;

    /// <summary>
    /// Sets the state a load would leave and renders it without asking the server. Typed text is
    /// stored under the confirmed item's name, so null leaves no entry and the window falls back to
    /// its own amount, 200 for the ore.
    /// </summary>
    private static DeskKit Drawn(string confirm, string? typed, StandInFixture? f = null)
    {
        var kit = new DeskKit(f);
        var c = kit.Client;
        c.UiShow("refinery", true);
        c.refineData = DeskKit.Obj(Data);
        c.refineConfirm = confirm;
        if (typed != null) c.refineKg[confirm] = typed;
        c.RefineryRender();
        kit.Rig.Host.Frames(1);
        return kit;
    }

    /// <summary>
    /// Typed kilograms are cut to whole portions and capped by what is held: "350" becomes 200 and
    /// "150,5" becomes 100. Text that is no number is refused just like 50 kg, which is less than
    /// one portion. A zero portion size ends in the same refusal.
    /// </summary>
    [Theory]
    [InlineData("Железная руда", null, "Железная руда · 200 кг (2 порц.) → в ангар станции:", "25 кг")]
    [InlineData("Железная руда", "350", "Железная руда · 200 кг (2 порц.) → в ангар станции:", "25 кг")]
    [InlineData("Железная руда", "150,5", "Железная руда · 100 кг (1 порц.) → в ангар станции:", "12 кг")]
    [InlineData("Железная руда", "50", "неполная порция — нужно хотя бы 100 кг", null)]
    [InlineData("Железная руда", "много", "неполная порция — нужно хотя бы 100 кг", null)]
    [InlineData("Пустышка", null, "неполная порция — нужно хотя бы 0 кг", null)]
    public void TheConfirmationCountsWholePortionsOfWhatIsHeld(string item, string? typed, string head, string? output)
    {
        using var kit = Drawn(item, typed);
        var shown = kit.Texts("refinery");
        Assert.Contains(head, shown);
        // A refusal has no output line, and the pane then offers no cancel button either.
        if (output != null) Assert.Contains(output, shown);
        else Assert.DoesNotContain("отмена", shown);
        Assert.Contains("выход 82% · порция 100 кг · плата 5% ценности сырья", shown);
        // A portion's output in the list: 12.5 kg brought to even.
        Assert.Contains("Железная руда · порция → Железо 12 кг", shown);
        if (typed == null && item == "Железная руда") Assert.Equal("200", kit.Input("refinery").Text);
    }

    [Fact]
    public void UndockedTheWindowSaysOnlyWhereRefiningHappens()
    {
        // The data is loaded here as well, so the single line shown proves that being undocked
        // outweighs it.
        using var kit = new DeskKit(docked: false);
        kit.Client.UiShow("refinery", true);
        kit.Client.refineData = DeskKit.Obj(Data);
        kit.Client.RefineryRender();
        Assert.Equal(["переработка идёт на станции"], kit.Texts("refinery"));
    }

    /// <summary>
    /// A fusion matches when its inputs include each material in the cells, so copper twice finds
    /// both А and Б, whether or not the stock suffices. Iron with silicon fits none: А and Б share
    /// one material each, and А, the earlier, is the nearest. Platinum shares nothing, so there is
    /// no nearest either.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Медь", "Медь" }, new[] { "А", "Б" }, null)]
    [InlineData(new[] { "Медь", "Кремний" }, new[] { "А" }, null)]
    [InlineData(new[] { "Железо", "Кремний" }, new string[0], "А")]
    [InlineData(new[] { "Платина" }, new string[0], null)]
    public void FusionsMatchEveryMaterialInTheCellsAndTheNearestOnlyWithoutAMatch(string[] cells, string[] matched, string? nearest)
    {
        var (matches, near) = Клиент.FuseMatches(DeskKit.Obj(Data), cells);
        Assert.Equal(matched, matches.Select(m => JsonRead.Text(m["что"], "")));
        Assert.Equal(nearest, near is null ? null : JsonRead.Text(near["что"], ""));
    }

    [Fact]
    public void TheFusionPaneShowsEachMatchOrSaysThereIsNone()
    {
        using var kit = Drawn("", null);
        var c = kit.Client;
        c.refineTab = "fuse";
        // Cell 1 is left as it was, so the match has to work with a gap between the filled cells.
        c.fuseCells[0] = "Медь";
        c.fuseCells[2] = "Медь";
        c.RefineryRender();
        var shown = kit.Texts("refinery");
        Assert.Contains("Медь 20 кг + Кремний 5 кг → А 2 кг · 30 мин за порцию", shown);
        Assert.Contains("материалы есть", shown);
        Assert.Contains("не хватает материалов", shown);
        Assert.DoesNotContain(shown, t => t.StartsWith("ближайшее", StringComparison.Ordinal));

        c.fuseCells[0] = "Железо";
        c.fuseCells[2] = "Кремний";
        c.RefineryRender();
        shown = kit.Texts("refinery");
        Assert.Contains("такого сочетания нет", shown);
        Assert.Contains("ближайшее: Медь 20 кг + Кремний 5 кг", shown);
    }

    /// <summary>
    /// Zero, negative, empty and unreadable text all fall back to one portion.
    /// </summary>
    [Theory]
    [InlineData("0", 1)]
    [InlineData("", 1)]
    [InlineData("-2", 1)]
    [InlineData("три", 1)]
    [InlineData("3", 3)]
    public void FusionPortionsNotAboveZeroSendOne(string typed, double sent) => Assert.Equal(sent, Клиент.FuseCount(typed));

    [Fact]
    public void RefiningAndFusingAgainstTheStandIn()
    {
        // The fixture is shared by the tests of this class, so the pilot's place and the
        // workshop's contents are set before anything is counted.
        _f.Server.World.DockPilot(_f.Pid);
        _f.Server.World.ResetWorkshop(_f.Pid);
        using var kit = new DeskKit(_f);
        var c = kit.Client;
        c.RefineryShow("Железная руда");
        // The cancel button appears once the answer has been drawn with the confirmation open, so
        // waiting for it covers both the load and the render.
        kit.Until(() => c.refineData != null && kit.Texts("refinery").Contains("отмена"));
        Assert.Contains("Железная руда · 200 кг (2 порц.) → в ангар станции:", kit.Texts("refinery"));

        // A double press posts once.
        int mark = _f.Server.Requests.Count;
        kit.Press("переработать", "refinery");
        // Starts a second call directly, before the first one's answer has been waited for.
        c.Host.StartStep(() => c.Refine("Железная руда", 200), "второе нажатие");
        kit.Until(() => c.refineSay != "");
        Assert.Equal("в ангаре: Железо 25 кг · плата 150", c.refineSay);
        Assert.Single(_f.Server.Requests.Skip(mark), r => r.Path == "/api/refine/do");
        Assert.Equal("", c.refineConfirm);

        // A broken portion is refused with the server's words, and nothing else changes.
        kit.Run(() => c.Refine("Железная руда", 50));
        Assert.Equal("неполная порция", c.ошибка);
        Assert.Equal("в ангаре: Железо 25 кг · плата 150", c.refineSay);

        // The tab change closes the pane and reloads.
        c.refineConfirm = "Медная руда";
        mark = _f.Server.Requests.Count;
        kit.Press("слияние", "refinery");
        // Checked before waiting for the reload, so the pane must close on the press itself and
        // not on the answer.
        Assert.Equal("", c.refineConfirm);
        kit.Until(() => _f.Server.Requests.Skip(mark).Any(r => r.Path == "/api/refine"));

        // "0" goes through the same fallback as FuseCount, so one portion is started.
        c.fusePortions["Сверхпроводник"] = "0";
        kit.Run(() => c.Fuse("Сверхпроводник"));
        Assert.Equal("слияние «Сверхпроводник» запущено: ячейка 1, готово через 30 мин", c.refineSay);
        JsonObject? cells = null;
        kit.Run(() => c.Прочитать("craft/slots", a => cells = a));
        // Reads the cells back from the server and finds the job in cell 1, the cell named in the
        // message, to show that the fusion really occupies it.
        var job = Клиент.CraftJobs(cells).First(j => JsonRead.Int(j["номер"], 0) == 1);
        Assert.Equal("слияние «Сверхпроводник»", Клиент.JobLabel(job));
    }
}
