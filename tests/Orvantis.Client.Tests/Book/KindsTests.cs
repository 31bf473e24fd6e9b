using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Json;
using Orvantis.StandIn.World;
using Xunit;

namespace Orvantis.Client.Tests.Book;

/// <summary>Catalogue paths, branches and the reader of an entry, over a small catalogue of odd entries.</summary>
public class KindPathTests
{
    /// <summary>
    /// One sound entry, then one without levels, one whose levels are text and one whose levels are
    /// empty. The entry with the empty name is what a null name finds.
    /// </summary>
    private const string Odd = """
        {"Лазер": {"levels": [["Модули", 2], ["Оружие", 0]]},
         "Без уровней": {"kind": "Модули"},
         "Не массив": {"levels": "Модули"},
         "Пустой": {"levels": []},
         "": {"levels": [["Безымянное", 1]]}}
        """;

    /// <summary>
    /// Writes a path as name:rank joined by slashes, so that one string holds both the order and
    /// the ranks.
    /// </summary>
    private static string Show(IReadOnlyList<(string name, int rank)> path) => string.Join("/", path.Select(l => l.name + ":" + l.rank));

    [Theory]
    [InlineData("Лазер", "Модули:2/Оружие:0")]
    [InlineData("Неведомое", "Прочее:0")]
    [InlineData("Без уровней", "Прочее:0")]
    [InlineData("Не массив", "Прочее:0")]
    [InlineData("Пустой", "Прочее:0")]
    [InlineData(null, "Безымянное:1")]
    public void APathComesFromTheEntrysLevelsOrIsOtherAndIsKeptOnceWorkedOut(string? name, string expected)
    {
        var c = new Клиент { kinds = JsonText.Parse(Odd) };
        var first = c.KindPath(name);
        Assert.Equal(expected, Show(first));
        // Same and not Equal: the second call must return the kept list, not build another like
        // it.
        Assert.Same(first, c.KindPath(name));
        // A null name is kept under the empty string.
        Assert.Same(first, c.kindPaths[name ?? ""]);
    }

    [Fact]
    public void APathAskedBeforeTheCatalogueIsNotKeptAndANewCatalogueEmptiesTheMemo()
    {
        var c = new Клиент();
        Assert.Equal("Прочее:0", Show(c.KindPath("Лазер")));
        // Were the fallback kept, the laser would stay under "Прочее" after the catalogue arrives.
        Assert.Empty(c.kindPaths);

        c.kinds = JsonText.Parse(Odd);
        Assert.Equal("Модули:2/Оружие:0", Show(c.KindPath("Лазер")));
        c.KindPath("Пустой");
        // A fallback path is kept too once there is a catalogue: "Лазер" and "Пустой" make two.
        Assert.Equal(2, c.kindPaths.Count);

        // Another object, even with the same text, is another catalogue.
        c.kinds = JsonText.Parse("""{"Лазер": {"levels": [["Оружие", 0]]}}""");
        Assert.Equal("Оружие:0", Show(c.KindPath("Лазер")));
        // Only the path asked for after the change is left, so the two older ones are gone.
        Assert.Single(c.kindPaths);
        Assert.Same(c.kinds, c.kindPathsOf);
    }

    [Theory]
    [InlineData("А/Б", "", true)]
    [InlineData("", "", true)]
    [InlineData("А/Б", "А", true)]
    [InlineData("А/Б", "А/Б", true)]
    [InlineData("А", "А/Б", false)]
    [InlineData("", "А", false)]
    [InlineData("А/Б", "А/В", false)]
    [InlineData("А/Б", "а", false)]
    [InlineData("А/б", "А/Б", false)]
    public void AnItemIsInABranchWhenItsPathStartsWithEveryNameOfTheBranchExactly(string levels, string path, bool inside)
    {
        // Removing empty parts turns "" into an empty list and not into one empty name; an empty
        // branch then holds every item. The ranks are all 0, since only names are under test.
        var l = levels.Split('/', StringSplitOptions.RemoveEmptyEntries).Select(n => (n, 0)).ToList();
        var p = path.Split('/', StringSplitOptions.RemoveEmptyEntries).ToList();
        Assert.Equal(inside, Клиент.InBranch(l, p));
    }

    [Fact]
    public void AnEntryReadsItsFactsAndAMissingOneReadsAsAnItemWithoutThem()
    {
        var c = new Клиент();
        var none = c.Kind("Лазер");
        Assert.Null(none.Entry);
        // Without an entry the texts are empty, the numbers 0 and the flags false, but zone is -1,
        // because 0 is a value an entry can give.
        Assert.Equal(("", false, false, 0, "", 0, -1, 0), (none.shelf, none.byPiece, none.fits, none.price, none.deploy, none.meta, none.zone, none.bays.Length));
        Assert.Null(none.pressed);

        c.kinds = JsonText.Parse("""
            {"Руда": {"by_piece": false, "fits": true, "bays": ["руда", 5, "fuel"], "shelf": "Линзы", "price": 12.5,
                      "refinable": true, "compressible": true, "pressed": 0, "deploy": "вышка", "meta": 2, "zone": 0},
             "Текстовые": {"meta": "2", "zone": "1", "price": "7", "by_piece": 1}}
            """);
        var ore = c.Kind("Руда");
        Assert.Equal((false, true, "Линзы", 12.5, true, true, 0, "вышка", 2, 0), (ore.byPiece, ore.fits, ore.shelf, ore.price, ore.refinable, ore.compressible, ore.pressed, ore.deploy, ore.meta, ore.zone));
        // The number 5 among the bays is not a string and is passed over; the order of the others
        // is kept.
        Assert.Equal(["руда", "fuel"], ore.bays);

        // Marks given as text paint as none, in the reader and in the icon painter alike.
        var text = c.Kind("Текстовые");
        Assert.Equal((0, -1), (text.meta, text.zone));
        Assert.Equal((0, -1), (c.ItemKindOf("Текстовые")!.meta, c.ItemKindOf("Текстовые")!.zone));
        // A by_piece of 1 is a number and not true, so it does not count as set.
        Assert.False(text.byPiece);
        Assert.Null(c.Kind(null).Entry);
    }

    /// <summary>
    /// Absent and JSON null both give null, while false gives 0 and true gives 1. A text is present
    /// but no number, so it gives 0 and not null.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("null", null)]
    [InlineData("false", 0)]
    [InlineData("true", 1)]
    [InlineData("0", 0)]
    [InlineData("3", 3)]
    [InlineData("\"да\"", 0)]
    public void PressedKeepsAbsentApartFromZero(string? json, int? expected)
    {
        var c = new Клиент { kinds = JsonText.Parse(json == null ? """{"К": {}}""" : "{\"К\": {\"pressed\": " + json + "}}") };
        Assert.Equal(expected, c.Kind("К").pressed);
    }
}

/// <summary>Loading the catalogue from the stand-in over loopback.</summary>
public class LoadKindsTests(StandInFixture f) : IClassFixture<StandInFixture>
{
    /// <summary>
    /// Counts over the whole life of the shared server, so a test must compare with a count taken
    /// beforehand.
    /// </summary>
    private int Asks() => f.Server.Requests.Count(r => r.Path == "/api/kinds");

    [Fact]
    public void TheStandInsCatalogueLoadsAsKindsOnlyWithTheirPaths()
    {
        using var rig = new ClientRig(f);
        var c = rig.Client;
        rig.Run(c.LoadKinds);
        Assert.NotNull(c.kinds);
        // The answer's "ok" mark must be removed from the loaded object, or it would count as one
        // more item.
        Assert.Equal(Catalogue.Items.Count, c.kinds!.Count);
        Assert.Null(c.kinds["ok"]);
        Assert.Equal([("Модули", 4), ("Оружие", 0), ("Лазеры", 0)], c.KindPath("Импульсный лазер I"));
        Assert.True(c.Kind("Железная руда").refinable);
        Assert.Equal(0, c.Kind(Catalogue.PRESSED_ORE).pressed);
        Assert.Equal(["fuel"], c.Kind(Catalogue.FUEL).bays);
    }

    [Fact]
    public void ARefusalIsAFailedLoadAndTheNextNeedAsksAgain()
    {
        using var rig = new ClientRig(f);
        var c = rig.Client;
        f.Server.Faults.AnswerNext("kinds", """{"ok": false, "why": "каталог собирается"}""");
        rig.Run(c.LoadKinds);
        // The refused answer is not kept as a catalogue, and the loading flag is lowered so that a
        // later need can ask again.
        Assert.Null(c.kinds);
        Assert.False(c.kindsLoading);

        // The next need, once the wait after a failure is over, loads the real catalogue.
        rig.Host.AdvanceSeconds(RetryWait.FIRST_S + 0.1);
        c.KindsWanted();
        rig.Until(() => c.kinds != null);
        Assert.NotNull(c.kinds!["Пчела I"]);
    }

    [Fact]
    public void CallersThatWaitOutALoadMakeOneRequest()
    {
        using var rig = new ClientRig(f);
        var c = rig.Client;
        // Holds the only answer back for 400 ms, so that many calls fall while the load is under
        // way.
        f.Server.Faults.DelayNext(TimeSpan.FromMilliseconds(400), 1, "kinds");
        int before = Asks();
        // The single-icon request asks for the catalogue on every call while it is missing.
        rig.Until(() =>
        {
            if (c.kinds != null) return true;
            // Asked again on each round of the wait; a load already running must be shared, so the
            // count may grow by one only.
            c.ItemIcon("Пчела I", 32, "предмет");
            return false;
        });
        Assert.Equal(before + 1, Asks());
    }
}
