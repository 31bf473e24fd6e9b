using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Json;
using Orvantis.Engine.Net;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

/// <summary>One entry of the book's catalogue tree: the name it opens, the title shown, its catalogue path.</summary>
public readonly record struct BookEntry(string key, string title, JsonNode? path, bool recipe);

// The book's catalogue: resources and recipes in one tree, narrowed by a search and a place. The
// unfiltered recipes are asked once and kept; every other view is asked of the server.
public partial class Клиент
{
    public JsonObject? bookResources;
    public JsonObject? bookRecipes;
    public JsonObject? bookRecipesAll;
    public JsonArray bookPlaces = [];
    public string bookPlace = "";
    public string bookSearch = "";
    public int bookSearchAsk;
    public int bookCatalogAsk;
    public readonly List<string> bookCatalogPath = [];
    public UiElement? bookCatalogPane;

    /// <summary>The quiet after a search edit before the server is asked.</summary>
    public const double BOOK_SEARCH_QUIET_S = 0.25;

    public void BookCatalog(UiElement body, UiElement? top)
    {
        var row = top ?? UiRow(body);
        row.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandHeight = false;
        UiInput(row, bookSearch, text =>
        {
            bookSearch = text;
            int ask = ++bookSearchAsk;
            Host.StartStep(() => BookCatalogLater(ask), "каталог: поиск");
        }, top != null ? 200 : Phone ? 320 : 260, "поиск по названию");
        UiButton(row, "место: " + (bookPlace.Length == 0 ? "везде" : UiEscape(bookPlace)) + " ▾", () =>
        {
            var items = new List<(string, Action?)> { ("везде", () => BookPlace("")) };
            foreach (var place in bookPlaces)
            {
                string name = JsonRead.Text(place, "");
                items.Add((name, () => BookPlace(name)));
            }
            // The pop-up takes its point with y up, as the canvas does.
            UiPopup(Host.Input.MousePositionBottomLeft, "где строится", items);
        }, Phone ? 260 : 200);
        bookCatalogPane = ColumnBox(body);

        // A refusal showed as an empty list once; this drawing asks again.
        if (Refused(bookResources)) bookResources = null;
        if (Refused(bookRecipesAll)) bookRecipesAll = null;
        // A drawing while the same question is on its way waits for that answer instead of asking twice.
        if ((bookResources == null || bookRecipes == null) && bookCatalogAsking != BookCatalogQuestion())
            Host.StartStep(BookCatalogLoad, "каталог");
        BookCatalogTree();
    }

    public void BookPlace(string place)
    {
        bookPlace = place;
        bookRecipes = null;
        BookRender();
    }

    /// <summary>Reloads for a search edit once no later edit followed it within the quiet time.</summary>
    public async Task BookCatalogLater(int number)
    {
        await Step.Seconds(BOOK_SEARCH_QUIET_S);
        if (number != bookSearchAsk) return;
        bookRecipes = null;
        await BookCatalogLoad();
    }

    /// <summary>The search and place of the newest load while it runs; null when none runs.</summary>
    private string? bookCatalogAsking;

    private string BookCatalogQuestion() => bookSearch.Trim() + "\n" + bookPlace;

    public async Task BookCatalogLoad()
    {
        int ask = ++bookCatalogAsk;
        bookCatalogAsking = BookCatalogQuestion();
        try
        {
            await BookCatalogAsk(ask);
        }
        finally
        {
            if (ask == bookCatalogAsk) bookCatalogAsking = null;
        }
    }

    private async Task BookCatalogAsk(int ask)
    {
        if (bookResources == null) await UiGet("book/resources", a => bookResources = a);
        string search = bookSearch.Trim();
        bool all = search.Length == 0 && bookPlace.Length == 0;
        if (all && bookRecipesAll != null)
        {
            bookRecipes = bookRecipesAll;
            BookCatalogTree();
            return;
        }
        JsonObject? answer = null;
        await UiGet("book/recipes?search=" + Url.Escape(search) + "&place=" + Url.Escape(bookPlace) + "&tree=1", a => answer = a);
        if (ask != bookCatalogAsk || answer == null) return;
        bookRecipes = answer;
        if (all) bookRecipesAll = answer;
        if (bookPlaces.Count == 0 && answer["places"] is JsonArray places) bookPlaces = (JsonArray)places.DeepClone();
        BookCatalogTree();
    }

    public void BookCatalogTree()
    {
        if (bookCatalogPane is not { } pane || !UiElement.Exists(pane)) return;
        UiClear(pane);
        if (bookResources == null || bookRecipes == null)
        {
            UiLabel(pane, "грузится…", true, UiPhonePx(12));
            return;
        }
        CatalogRail(pane, BookEntries(bookResources, bookRecipes), PathOf, e => e.title, bookCatalogPath, BookCatalogTree,
            (p, e, depth) =>
            {
                var b = UiButton(p, new string(' ', 3 * depth) + UiEscape(e.title), () =>
                {
                    if (e.recipe) InfoBlueprintOpen(e.key);
                    else InfoOpen(e.key);
                });
                if (ButtonText(b) is not { } caption) return;
                caption.Alignment = TextAnchor.MiddleLeft;
                caption.FontSize = 13;
            });
    }

    /// <summary>The resources of both lists, then the recipes, each with the path it is filed under.</summary>
    public static List<BookEntry> BookEntries(JsonObject resources, JsonObject recipes)
    {
        var entries = new List<BookEntry>();
        foreach (var list in new[] { "L0", "L1" })
            foreach (var r in (resources[list] as JsonArray ?? []).OfType<JsonObject>())
            {
                string name = JsonRead.Text(r["name"], "");
                entries.Add(new BookEntry(name, name, r["levels"], false));
            }
        var paths = recipes["paths"] as JsonArray;
        string prefix = JsonRead.Text(recipes["title_prefix"], "");
        foreach (var r in (recipes["entries"] as JsonArray ?? []).OfType<JsonObject>())
        {
            string name = JsonRead.Text(r["name"], "");
            string title = r["title"] is JsonValue t ? JsonRead.Text(t, "") : prefix + name;
            // An index the paths do not hold files the recipe under "Прочее" rather than failing the tree.
            double at = Dbl(r["path"], 0);
            JsonNode? path = paths != null && at >= 0 && at < paths.Count ? paths[(int)at] : null;
            entries.Add(new BookEntry(name, title, path, true));
        }
        return entries;
    }

    /// <summary>An entry's groups with their ranks; "Прочее" when it has none.</summary>
    public static IReadOnlyList<(string name, int rank)> PathOf(BookEntry entry)
    {
        var levels = new List<(string name, int rank)>();
        if (entry.path is JsonArray a)
            foreach (var level in a)
            {
                var pair = level as JsonArray;
                levels.Add((JsonRead.Text(pair?.Count > 0 ? pair[0] : level, ""), pair?.Count > 1 ? (int)Dbl(pair[1], 0) : 0));
            }
        if (levels.Count == 0) levels.Add(("Прочее", 0));
        return levels;
    }
}
