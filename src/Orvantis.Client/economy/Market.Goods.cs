using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The market's left pane: the search, "обзор" (the catalogue tree) and "закладки", and one leaf per item.
public partial class Клиент
{
    public static readonly Color MARKET_LISTED = new(0.75f, 1, 0.85f, 1);

    public const string MARKET_NO_BOOKMARKS = "закладок нет: кнопка ☆ у товара — «в закладки»";

    private Button? _marketBrowse, _marketMarks;

    public void MarketLeftPane(UiElement p)
    {
        UiInput(p, marketSearch, t =>
        {
            marketSearch = t;
            MarketListRender();
        }, 0, "поиск");
        var tabs = UiTabs(p, ["обзор", "закладки"], marketLeft == "browse" ? 0 : 1, i =>
        {
            marketLeft = i == 0 ? "browse" : "bookmarks";
            MarketTabsLit();
            MarketListRender();
        });
        _marketBrowse = tabs.Children[0].GetComponent<Button>();
        _marketMarks = tabs.Children[1].GetComponent<Button>();
        int listed = (marketData?["goods"] as JsonArray)?.Count ?? 0;
        UiButton(p, (marketOnlyListed ? "☑" : "☐") + " только в продаже · " + listed, () =>
        {
            marketOnlyListed = !marketOnlyListed;
            MarketRender();
        });
        marketList = ColumnBox(p);
        marketList.GetComponent<VerticalLayoutGroup>()!.Padding = new RectOffset(0);
        MarketListRender();
    }

    /// <summary>Only the list is redrawn, so the tab strip above it keeps its place: its light follows the choice here.</summary>
    private void MarketTabsLit()
    {
        if (_marketBrowse is { IsDestroyed: false } b) b.Element.GetComponent<Image>()!.Color = marketLeft == "browse" ? UI_BUTTON_ON : UI_BUTTON;
        if (_marketMarks is { IsDestroyed: false } k) k.Element.GetComponent<Image>()!.Color = marketLeft == "browse" ? UI_BUTTON : UI_BUTTON_ON;
    }

    /// <summary>Fills the goods list: bookmarks, matches of the search in Russian order, or the catalogue tree.</summary>
    public void MarketListRender()
    {
        if (marketList is not { } p || !UiElement.Exists(p)) return;
        UiClear(p);
        if (kinds == null)
        {
            if (!kindsLoading && kindsWait.Due(Host.Time.UnscaledTime)) Host.StartStep(MarketKinds, "рынок: виды");
            return;
        }
        var listed = new HashSet<string>(StringComparer.Ordinal);
        if (marketData?["goods"] is JsonArray goods)
            foreach (var g in goods)
                if (g is JsonValue v && v.TryGetValue(out string? name)) listed.Add(name);
        // Only objects are kinds: a stray "ok" or "why" beside them is not an item.
        var all = kinds.Where(k => k.Value is JsonObject).Select(k => k.Key).ToList();
        IReadOnlyCollection<string> candidates = !marketOnlyListed && all.Count > 0 ? all : listed;
        string query = marketSearch.Trim().ToLower(RU);
        bool Matches(string n) => n.ToLower(RU).Contains(query, StringComparison.Ordinal);

        if (marketLeft == "bookmarks")
        {
            var marks = MarketBookmarks().Where(n => query == "" || Matches(n)).ToList();
            foreach (string n in marks) MarketLeaf(p, n, listed, 0);
            if (marks.Count == 0) UiLabel(p, MARKET_NO_BOOKMARKS, true, 13);
            return;
        }
        if (query != "")
        {
            var found = candidates.Where(Matches).OrderBy(n => n, RAIL_NAMES).ToList();
            foreach (string n in found) MarketLeaf(p, n, listed, 0);
            if (found.Count == 0) UiLabel(p, "ничего не найдено", true, 13);
            return;
        }
        CatalogRail(p, candidates, KindPath, n => n, marketPath, MarketListRender, (rail, n, depth) => MarketLeaf(rail, n, listed, depth));
    }

    /// <summary>Waits for the catalogue, then draws the list it was waiting for.</summary>
    public async Task MarketKinds()
    {
        await LoadKinds();
        if (kinds != null) MarketListRender();
    }

    /// <summary>An item of the list: its name (marked when it has orders) loads its market, "ⓘ" opens its card.</summary>
    public void MarketLeaf(UiElement p, string name, IReadOnlySet<string> listed, int depth)
    {
        var row = UiRow(p);
        bool has = listed.Contains(name);
        var b = UiButton(row, new string(' ', 3 * depth) + (has ? "• " : "") + name, () =>
        {
            marketRowOpen = "";
            Host.StartStep(() => MarketLoad(name), "рынок");
        }, 0, name == marketItem);
        if (ButtonText(b) is { } caption)
        {
            caption.Alignment = TextAnchor.MiddleLeft;
            caption.FontSize = 13;
            caption.SupportRichText = false;
            if (has) caption.Color = MARKET_LISTED;
        }
        UiTip(b.Element, name);
        var info = UiButton(row, "ⓘ", () => InfoOpen(name), 48);
        UiTip(info.Element, "свойства");
    }
}
