using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Ui;
using Orvantis.StandIn.Snapshot;
using Xunit;

namespace Orvantis.Client.Tests.Station;

/// <summary>The inventory's list: its order, filters, pages, tiles and presses.</summary>
public class InventoryListTests(StandInFixture f) : IClassFixture<StandInFixture>
{
    /// <summary>Six rows of every sort: a special row, a worn unit, stock of under and over one, an absent kind, a lower-case name.</summary>
    private static List<Клиент.InvRow> SortRows() =>
    [
        new() { id = "u", name = "Форсажная камера", kind = "unpacked", label = "распакован" },
        new() { id = "w", name = "Линза", wear = 0.2, label = "износ 20 %" },
        new() { id = "m", name = "Медь", qty = 0.5 },
        new() { id = "i", name = "Железо", qty = 3 },
        new() { id = "t", name = "Титан", absent = true },
        new() { id = "a", name = "алмазная крошка", qty = 2 },
    ];

    /// <summary>
    /// "Линза" has an entry with neither shelf nor price, so it leads both ascending orders. The
    /// shelf "Абразивы" is capitalised among lower-case ones and still sorts by its letter, right
    /// after the missing shelf.
    /// </summary>
    private static JsonObject SortCatalogue() => JsonNode.Parse("""
        {"Медь": {"shelf": "металлы", "price": 60}, "Железо": {"shelf": "металлы", "price": 40},
         "Титан": {"shelf": "сплавы", "price": 500}, "Форсажная камера": {"shelf": "двигатели", "price": 12000},
         "алмазная крошка": {"shelf": "Абразивы", "price": 90}, "Линза": {}}
        """)!.AsObject();

    /// <summary>
    /// Descending is the exact mirror of ascending, ties included, because the name comparison
    /// turns round with the key. For "qty", Линза and Форсажная камера both count 1: Линза comes
    /// first ascending and second descending. A key the sort doesn't know falls back to the names.
    /// </summary>
    [Theory]
    // The Russian collation, not code points: a lower-case name sorts among the capitals.
    [InlineData("name", false, true, "алмазная крошка,Железо,Линза,Медь,Титан,Форсажная камера")]
    [InlineData("name", true, true, "Форсажная камера,Титан,Медь,Линза,Железо,алмазная крошка")]
    // Special rows and worn units count one, absent rows nothing; names break the tie.
    [InlineData("qty", false, true, "Титан,Медь,Линза,Форсажная камера,алмазная крошка,Железо")]
    [InlineData("qty", true, true, "Железо,алмазная крошка,Форсажная камера,Линза,Медь,Титан")]
    [InlineData("group", false, true, "Линза,алмазная крошка,Форсажная камера,Железо,Медь,Титан")]
    [InlineData("group", true, true, "Титан,Медь,Железо,Форсажная камера,алмазная крошка,Линза")]
    [InlineData("price", false, true, "Линза,Железо,Медь,алмазная крошка,Титан,Форсажная камера")]
    // Without the catalogue shelves and prices are all missing: the names decide.
    [InlineData("group", false, false, "алмазная крошка,Железо,Линза,Медь,Титан,Форсажная камера")]
    [InlineData("price", true, false, "Форсажная камера,Титан,Медь,Линза,Железо,алмазная крошка")]
    [InlineData("unknown", false, true, "алмазная крошка,Железо,Линза,Медь,Титан,Форсажная камера")]
    public void RowsSortByTheStoredKeyAndDirectionWithNamesBreakingTies(string key, bool back, bool catalogue, string expected)
    {
        using var rig = new InvRig(prefs: p =>
        {
            // The key and direction are planted in the preferences, the direction as 1 or 0, so
            // the case covers reading the stored choice and not only the comparison.
            p.SetString("inv_sort", key);
            p.SetInt("inv_sort_back", back ? 1 : 0);
        });
        rig.Client.kinds = catalogue ? SortCatalogue() : null;
        var rows = SortRows();
        // Sorts the list in place; the names are read from the same list afterwards.
        rig.Client.InvSort(rows);
        Assert.Equal(expected, string.Join(",", rows.Select(r => r.name)));
    }

    [Fact]
    public void TheSameKeyReversesOnceAndAnyOtherStartsAscending()
    {
        using var rig = new InvRig();
        var c = rig.Client;
        var seen = new List<(string, bool)>();
        foreach (string key in new[] { "qty", "qty", "qty", "price", "name" })
        {
            c.InvSortBy(key);
            seen.Add((c.InvSortKey, c.InvSortBack));
        }
        // The state is noted after every press. The first "qty" starts ascending, the second turns
        // it, the third turns it back, and a change of key gives ascending again.
        Assert.Equal([("qty", false), ("qty", true), ("qty", false), ("price", false), ("name", false)], seen);
    }

    /// <summary>
    /// A row must pass both filters. "  ЛАЗ " is trimmed and found inside "лазер" whatever the
    /// case; "жел" would match Железо, but that row lies outside the branch "Модули", so nothing is
    /// left. Форсажная камера appears three times because two unpacked units and a broken one have
    /// a row each.
    /// </summary>
    [Theory]
    [InlineData("  ЛАЗ ", "", "Импульсный лазер I")]
    [InlineData("заводь", "", "копия «Тихая заводь»")]
    [InlineData("", "Модули", "Импульсный лазер I,Форсажная камера,Форсажная камера,Форсажная камера")]
    [InlineData("кам", "Модули", "Форсажная камера,Форсажная камера,Форсажная камера")]
    [InlineData("жел", "Модули", "")]
    public void TheListKeepsTheRailsBranchAndTheTrimmedSearchInAnyCase(string search, string branch, string expected)
    {
        using var rig = new InvRig(InvRig.Sky("docked"));
        rig.Opened();
        var c = rig.Client;
        c.InvGo("hangar");
        c.invSearch = search;
        // An empty path means no branch filter, so the path is left untouched for those cases.
        if (branch.Length > 0) c.invPath.Add(branch);
        c.InvRowsRender();
        Assert.Equal(expected, string.Join(",", c.invListRows.Select(r => r.name)));
        var texts = InvRig.Texts(c.invRowsBox);
        if (expected.Length == 0) Assert.Equal(["пусто"], texts);
        else Assert.DoesNotContain("пусто", texts);
    }

    /// <summary>The demo pilot docked at the stand-in with a hundred-odd more names in its store, as the client would see it.</summary>
    private InvRig LargeStore(bool tiles)
    {
        f.Server.World.Join(f.Pid, "Пилот", "Кордонская");
        f.Server.World.FillStore(f.Pid, 110);
        f.Server.World.DockPilot(f.Pid);
        JsonObject snapshot;
        lock (f.Server.World.Gate) snapshot = SnapshotBuilder.Build(f.Server.World, f.Pid, 0, out _);
        var rig = new InvRig(snapshot, f, prefs: p => p.SetString("inv_view", tiles ? "tiles" : "list"));
        rig.Opened();
        rig.Client.InvGo("hangar");
        rig.Host.Frames(1);
        // The rig passes to the caller, who disposes it.
        return rig;
    }

    private static void ToTheBottom(InvRig rig)
    {
        // Position 0 is the bottom of the pane and 1 the top. The frame that follows lets the
        // client react before the caller counts lines.
        rig.ListPane.GetComponent<ScrollRect>()!.VerticalNormalizedPosition = 0;
        rig.Host.Frames(1);
    }

    [Fact]
    public void ScrollingNearTheBottomAppendsTheNextPageToTheRowsAlreadyDrawn()
    {
        using var rig = LargeStore(tiles: false);
        var c = rig.Client;
        int all = c.invListRows.Count;
        // Between 121 and 159 rows means three full pages of 40 and a shorter fourth, which the
        // steps below depend on. Changing the number of filler names in LargeStore can break this
        // range.
        Assert.True(all is > 120 and < 160, $"{all} rows");
        Assert.Equal(40, rig.Lines().Count);
        Assert.Equal("показано 40 из " + all, InvRig.Texts(c.invRowsBox)[^1]);
        var first = c.invRowsBox!.Children[0];

        // Just above the last tenth nothing comes.
        var scroll = rig.ListPane.GetComponent<ScrollRect>()!;
        scroll.VerticalNormalizedPosition = 0.15f;
        Assert.Equal(40, rig.Lines().Count);

        ToTheBottom(rig);
        Assert.Equal(80, rig.Lines().Count);
        // The first row is still the same living element, which proves that the page was appended
        // and the list not rebuilt.
        Assert.Same(first, c.invRowsBox.Children[0]);
        Assert.True(UiElement.Exists(first));
        Assert.Equal(c.invListRows.Take(80).Select(r => r.name), rig.Lines().Select(l => l[..l.IndexOf(" · ", StringComparison.Ordinal)]));
        Assert.Equal("показано 80 из " + all, InvRig.Texts(c.invRowsBox)[^1]);
        // The footer has to be replaced with each page; a leftover one would show up here as a
        // second match.
        Assert.Single(InvRig.Texts(c.invRowsBox), t => t.StartsWith("показано", StringComparison.Ordinal));

        // From 80 rows, two more pages reach the end. The limit of four rounds ends the loop if
        // paging stalls, and the count below then fails.
        for (int round = 0; round < 4 && c.invShowMax < all; round++) ToTheBottom(rig);
        Assert.Equal(all, rig.Lines().Count);
        Assert.DoesNotContain(InvRig.Texts(c.invRowsBox), t => t.StartsWith("показано", StringComparison.Ordinal));
        Assert.Null(c.invMore);
    }

    [Fact]
    public void TheTileViewFromItsPreferenceIsRedrawnWholeForTheNextPage()
    {
        using var rig = LargeStore(tiles: true);
        var c = rig.Client;
        // A redraw destroys the old lines, so only lines that still exist are counted, by the
        // tiles inside them.
        int Tiles() => c.invRowsBox!.Children.Where(l => l.Name == "line" && UiElement.Exists(l)).Sum(l => l.Children.Count);
        Assert.True(c.InvTiles);
        Assert.Equal(40, Tiles());
        var firstLine = c.invRowsBox!.Children[0];
        ToTheBottom(rig);
        Assert.Equal(80, Tiles());
        // Unlike in the list view, the first line is gone: the next page of tiles replaces the
        // whole drawing.
        Assert.False(UiElement.Exists(firstLine));
        Assert.StartsWith("показано 80 из ", InvRig.Texts(c.invRowsBox)[^1]);
    }

    /// <summary>
    /// The widths fit 16 taken off the pane and 6 between tiles. 400 leaves 384, which three tiles
    /// of 124 and two gaps fill exactly; four tiles of 92 would need 386. 214 leaves 198, or two of
    /// 96 and one gap. A pane too narrow for one tile of 92 still gets one at that width, as at 100
    /// and 80.
    /// </summary>
    [Theory]
    [InlineData(400, 3, 124)]
    [InlineData(150, 1, 134)]
    [InlineData(100, 1, 92)]
    [InlineData(80, 1, 92)]
    [InlineData(214, 2, 96)]
    public void TilesFillTheLinesOfThePaneAtLeast92Wide(float wide, int perLine, float tileWidth)
    {
        using var rig = new InvRig(InvRig.Sky("docked"), prefs: p => p.SetString("inv_view", "tiles"));
        rig.Opened();
        var c = rig.Client;
        c.InvGo("hangar");
        // The width is set by hand after the first drawing, so the list must be rendered again to
        // use it.
        c.invListWide = wide;
        c.InvRowsRender();
        var lines = c.invRowsBox!.Children.Where(l => l.Name == "line" && UiElement.Exists(l)).ToList();
        Assert.Equal(perLine, lines[0].Children.Count);
        Assert.Equal((int)Math.Ceiling(c.invListRows.Count / (double)perLine), lines.Count);
        Assert.All(lines[0].Children, t => Assert.Equal(tileWidth, t.GetComponent<LayoutElement>()!.PreferredWidth, 3));
    }

    [Fact]
    public void TheOpenTileHasItsBoxUnderItsWholeLineAndAbsentTilesAreHalfSeen()
    {
        using var rig = new InvRig(InvRig.Sky("docked"), prefs: p => p.SetString("inv_view", "tiles"));
        rig.Opened();
        var c = rig.Client;
        c.InvGo("hangar");
        c.invListWide = 400;
        c.InvRowsRender();
        // At width 400 a line holds three tiles, so the second tile of the second line is row 1 *
        // 3 + 1 = 4, the one looked up below.
        var middle = c.invRowsBox!.Children.Where(UiElement.Exists).ElementAt(1).Children[1];
        rig.Click(middle);
        var open = c.invListRows[4];
        Assert.Equal(open.id, c.invRowOpen);
        var children = c.invRowsBox!.Children.Where(UiElement.Exists).ToList();
        // The box is a "column" put after the full second line, so the tiles beside the pressed
        // one keep their places.
        Assert.Equal(["line", "line", "column", "line"], children.Take(4).Select(e => e.Name));
        Assert.Equal(3, children[1].Children.Count);

        c.invStock = false;
        c.InventoryRender();
        var tiles = c.invRowsBox!.Children.Where(l => l.Name == "line" && UiElement.Exists(l)).SelectMany(l => l.Children).ToList();
        // Paging may draw fewer tiles than there are rows, so only the rows that have a tile are
        // compared.
        var rows = c.invListRows.Take(tiles.Count).ToList();
        Assert.Contains(rows, r => r.absent);
        // A tile without a CanvasGroup counts as fully opaque.
        for (int i = 0; i < tiles.Count; i++)
            Assert.Equal(rows[i].absent ? 0.5f : 1f, tiles[i].GetComponent<CanvasGroup>()?.Alpha ?? 1f);
    }

    [Fact]
    public void APressOpensAnAbsentCardPicksOnlyStockAndElseOpensAndClosesTheBox()
    {
        using var rig = new InvRig(InvRig.Sky("docked"));
        rig.Opened();
        var c = rig.Client;
        c.InvGo("hangar");
        rig.Click(rig.Find("Железо"));
        Assert.Equal("Железо", c.invRowOpen);
        Assert.Contains("уничтожить…", InvRig.Texts(c.invRowsBox));
        // Stands for a pending question about the open row; closing the row must clear it along
        // with the box.
        c.invAsk = "Железо";
        rig.Click(rig.Find("Железо"));
        Assert.Equal(("", ""), (c.invRowOpen, c.invAsk));
        Assert.DoesNotContain("свойства", InvRig.Texts(c.invRowsBox));

        c.invPicking = true;
        c.InventoryRender();
        rig.Click(rig.Find("☐ Железо"));
        rig.Click(rig.Find("☐ Кварцевое стекло"));
        rig.Click(rig.Find(InvRig.Texts(c.invRowsBox).First(t => t.StartsWith("☐ Форсажная", StringComparison.Ordinal))));
        rig.Click(rig.Find("☐ Пчела II"));
        // Four rows were pressed, but the unpacked module and the worn drone are not plain stock
        // and stay out. The picks are sorted so that their order doesn't matter.
        Assert.Equal(["Железо", "Кварцевое стекло"], c.invPick.Order());
        rig.Click(rig.Find("☑ Кварцевое стекло"));
        Assert.Equal(["Железо"], c.invPick);
        Assert.Equal("", c.invRowOpen);

        c.invStock = false;
        c.InventoryRender();
        var absent = c.invListRows.First(r => r.absent);
        int asked = c.infoAsk;
        // Picking is still on, yet the tap on an absent kind asks for its card: infoAsk rises by
        // one and the picks stay as they were.
        c.InvTap(absent);
        rig.Host.Frames(1);
        Assert.Equal(asked + 1, c.infoAsk);
        Assert.Equal(["Железо"], c.invPick);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACopyRowShowsItsFamilyAndNoPriceAndABrokenModuleItsAmountInRed(bool phone)
    {
        using var rig = new InvRig(InvRig.Sky("docked"), args: phone ? ["-phone", "-phone_dpi=160"] : null);
        rig.Opened();
        var c = rig.Client;
        c.InvGo("hangar");
        var texts = InvRig.Texts(c.invRowsBox);
        if (phone)
        {
            // The phone joins amount, family and price into one text, while the desktop gives each
            // its own. Железо has no family: the phone leaves that part out, the desktop keeps an
            // empty text in its place.
            Assert.Contains("1 шт · Копии точек · —", texts);
            Assert.Contains("3400 кг · 60 кр.", texts);
            var broken = rig.Find(texts.First(t => t.StartsWith("сломан · ", StringComparison.Ordinal)));
            Assert.Equal(Клиент.MARKET_RED, broken.GetComponent<Text>()!.Color);
        }
        else
        {
            int copy = texts.IndexOf("копия «Тихая заводь»");
            Assert.Equal(["1 шт", "Копии точек", "—"], texts.Skip(copy + 1).Take(3));
            int iron = texts.IndexOf("Железо");
            Assert.Equal(["3400 кг", "", "60"], texts.Skip(iron + 1).Take(3));
            Assert.Equal(Клиент.MARKET_RED, rig.Find("сломан").GetComponent<Text>()!.Color);
            // A worn unit tells why it stays.
            var worn = rig.Find("Пчела II").Parent!;
            Assert.Equal(Клиент.INV_WORN_TIP, c.UiTipOf(worn)?.Head);
        }
    }
}
