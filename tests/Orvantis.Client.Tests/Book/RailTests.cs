using Orvantis.Client.Tests.Toolkit;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.Book;

/// <summary>
/// The catalogue rail on the headless host, read back from the buttons it built: each row as its
/// caption, with "*" before the highlighted one; leaves are drawn as buttons beginning with "·".
/// </summary>
public sealed class RailTests : IDisposable
{
    private readonly Kit _kit = new();
    private readonly UiElement _column;
    private readonly List<string> _path = [];
    private List<(string name, string path)> _items = [];

    public RailTests() => _column = _kit.Column();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Ranks order the top groups (в of rank 2 and Г fixed at 5 by its first item come last), then
    /// ru-RU collation (а before Б, ёж before жук, which code points would swap), then creation (the
    /// soft hyphen makes two names that collate as one, and code points would swap them too). Щиты is under both а and Б.
    /// </summary>
    private static readonly List<(string name, string path)> Shelf =
    [
        ("жук-1", "жук:0"),
        ("ёж-1", "ёж:0"),
        ("Б-щит", "Б:0/Щиты:0"),
        ("Б-малый", "Б:0/Щиты:0/Малые:0"),
        ("Б-плита", "Б:0/Броня:0"),
        ("Б-4", "Б:0"),
        ("Б-0", "Б:0"),
        ("а-щит", "а:0/Щиты:0"),
        ("Г-1", "Г:5"),
        ("Г-2", "Г:1"),
        ("в-1", "в:2"),
        ("Лед-1", "Лед:0"),
        ("Ле\u00ADд-1", "Ле\u00ADд:0"),
        ("без пути", ""),
    ];

    private static IReadOnlyList<(string name, int rank)> PathOf((string name, string path) item) =>
        item.path.Split('/', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => (l.Split(':')[0], int.Parse(l.Split(':')[1]))).ToList();

    private void Draw()
    {
        var c = _kit.Client;
        c.UiClear(_column);
        c.CatalogRail(_column, _items, PathOf, i => i.name, _path, Draw,
            (p, item, depth) => c.UiButton(p, new string(' ', 3 * depth) + "·" + item.name, null));
    }

    private List<(Button button, string row)> Rows() =>
        _column.Children.Where(UiElement.Exists).Select(e =>
        {
            var b = e.GetComponent<Button>()!;
            bool on = e.GetComponent<Image>()!.Color == Клиент.UI_BUTTON_ON;
            return (b, (on ? "*" : "") + Клиент.ButtonText(b)!.Value);
        }).ToList();

    // One text of all the rows: xunit compares string sequences with the culture, which takes
    // the two names apart only by a soft hyphen for one.
    private static string Lines(IEnumerable<string> rows) => string.Join("\n", rows);

    private string Shown(List<(string name, string path)> items, params string[] path)
    {
        _items = items;
        _path.Clear();
        _path.AddRange(path);
        Draw();
        return Lines(Rows().Select(r => r.row));
    }

    private string Press(string caption)
    {
        Rows().Single(r => r.row.TrimStart('*').Trim().StartsWith(caption + "   ", StringComparison.Ordinal)).button.OnClick.Invoke();
        return Lines(Rows().Select(r => r.row));
    }

    [Fact]
    public void TopGroupsShowTheirCountsInRankThenRussianThenCreationOrder()
    {
        Assert.Equal(Lines(
            ["*всё   14", "а   1", "Б   5", "ёж   1", "жук   1", "Лед   1", "Ле\u00ADд   1", "в   1", "Г   2"]),
            Shown(Shelf));
        var caption = Клиент.ButtonText(Rows()[1].button)!;
        Assert.Equal((TextAnchor.MiddleLeft, 13), (caption.Alignment, caption.FontSize));
    }

    [Fact]
    public void TheSelectedGroupOpensItsSubGroupsThenItsOwnItemsAndAnAncestorNeverShowsItsOwn()
    {
        string[] top = ["а   1"];
        string[] rest = ["ёж   1", "жук   1", "Лед   1", "Ле\u00ADд   1", "в   1", "Г   2"];
        Assert.Equal(Lines(["всё   14", .. top, "*Б   5", "   Броня   1", "   Щиты   2", "   ·Б-0", "   ·Б-4", .. rest]),
            Shown(Shelf, "Б"));
        Assert.Equal(Lines(["всё   14", .. top, "Б   5", "   Броня   1", "*   Щиты   2", "      Малые   1", "      ·Б-щит", .. rest]),
            Press("Щиты"));
        // The same name under another parent is a group of its own.
        Assert.StartsWith(Lines(["всё   14", "*а   1", "   Щиты   1", "Б   5"]), Shown(Shelf, "а"), StringComparison.Ordinal);
    }

    [Fact]
    public void PressesSelectAGroupTheParentOfTheSelectedOneOrEverything()
    {
        Shown(Shelf, "Б", "Щиты", "Малые");
        Press("Щиты");
        Assert.Equal(["Б", "Щиты"], _path);
        Press("Щиты");
        Assert.Equal(["Б"], _path);
        Press("Щиты");
        Press("Б");
        Assert.Equal(["Б"], _path);
        Press("Г");
        Assert.Equal(["Г"], _path);
        Press("всё");
        Assert.Empty(_path);
    }

    [Theory]
    [InlineData("Б/Нет/Щиты", "Б")]
    [InlineData("Нет", "")]
    [InlineData("Б/Щиты/Малые", "Б/Щиты/Малые")]
    public void AStaleSelectionIsCutInPlaceAtTheGroupThatIsGone(string stored, string kept)
    {
        var path = _path;
        Shown(Shelf, stored.Split('/'));
        Assert.Same(path, _path);
        Assert.Equal(kept.Split('/', StringSplitOptions.RemoveEmptyEntries), _path);
    }

    [Fact]
    public void NoItemsShowOnlyEverythingAtZeroAndEmptyTheSelection()
    {
        Assert.Equal("*всё   0", Shown([], "Б", "Щиты"));
        Assert.Empty(_path);
    }

    [Fact]
    public void AnItemWithoutAPathCountsInEverythingOnly()
    {
        Assert.Equal(Lines(["*всё   2", "А   1"]), Shown([("без пути", ""), ("а", "А:0")]));
        Assert.Equal(Lines(["всё   2", "*А   1", "   ·а"]), Shown([("без пути", ""), ("а", "А:0")], "А"));
    }
}
