/*
 * Runs the recipe picker window: which recipes are listed, which card is open and how the player
 * steps back. CraftPickOpen resets the state and shows the window; CraftPickRender builds it whole
 * and stores craftTop, craftRail and craftList, which CraftPickTop and CraftListRender later
 * refill on their own. Clicks change the state fields first and then call one of these renders, so
 * the drawing always follows the fields. Recipes come from craftData, and without it a full render
 * only starts the load.
 */
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The recipe picker: a search, a rail of sections and the recipe list, with the card of the open
// recipe under its row. Following a material to its recipe pushes where the player was, so that
// "← назад" brings back the same search, section and card.
public partial class Клиент
{
    /// <summary>
    /// Most recipe rows drawn at once; with 75 matches, 60 rows appear and a line below gives both
    /// numbers.
    /// </summary>
    public const int CRAFT_LIST = 60;
    public const float CRAFT_ICON_DP = 26;
    public static readonly Color CRAFT_CARD = new(0.05f, 0.09f, 0.15f, 1);

    public int craftPickCell;
    public bool craftPickBook;
    public string craftSearch = "";
    public List<string> craftPath = [];
    public bool craftRailShown;

    /// <summary>The name of the recipe whose card is open; "" for none.</summary>
    public string craftOpen = "";

    /// <summary>The material shown on the end-of-chain card; "" for none.</summary>
    public string craftEnd = "";

    /// <summary>
    /// craftEnd is not part of an entry, so stepping back always leaves the end card.
    /// </summary>
    public readonly Stack<(List<string> path, string search, string open)> craftBack = new();

    /// <summary>
    /// Containers of the last full render. They may be gone by the time a partial redraw runs,
    /// hence the Exists checks there; craftRail is null while a narrow window hides its sections.
    /// </summary>
    public UiElement? craftTop, craftRail, craftList;

    /// <summary>A fresh picker for a cell, or for a booking (cell 0).</summary>
    public void CraftPickOpen(int cell, bool book)
    {
        craftPickCell = cell;
        craftPickBook = book;
        craftSearch = craftOpen = craftEnd = "";
        craftPath.Clear();
        craftRailShown = false;
        // Steps taken for an earlier cell must not be reachable from the new one.
        craftBack.Clear();
        CraftCardReset();
        ShowUiWindow("craft_pick", true);
    }

    /// <summary>Follows a product to the first recipe that makes it, or to its end card.</summary>
    public void CraftShowRecipe(string item)
    {
        // The path is copied because craftPath is cleared in place below, which would empty the
        // saved entry too.
        craftBack.Push(([.. craftPath], craftSearch, craftOpen));
        CraftCardReset();
        // Unlike RecipeFor, this also accepts a recipe without inputs. The "\0" default keeps a
        // recipe with no product name from matching an empty item.
        var recipe = CraftRecipes().FirstOrDefault(r => JsonRead.Text(r["изделие"], "\0") == item);
        if (recipe != null)
        {
            // The card is drawn only under its recipe's row, so the section is dropped and the
            // search set to the product; otherwise the old filter could hide the row.
            craftPath.Clear();
            craftSearch = item;
            craftOpen = JsonRead.Text(recipe["имя"], "");
            craftEnd = "";
        }
        else craftEnd = item;
        CraftPickRender();
    }

    /// <summary>
    /// Restores the last pushed search, section and open recipe; with no history it does nothing.
    /// Folds and the run count are not saved, so the card starts from its defaults.
    /// </summary>
    public void CraftBack()
    {
        if (craftBack.Count == 0) return;
        var (path, search, open) = craftBack.Pop();
        craftPath.Clear();
        craftPath.AddRange(path);
        craftSearch = search;
        craftOpen = open;
        craftEnd = "";
        CraftCardReset();
        CraftPickRender();
    }

    /// <summary>
    /// Rebuilds the whole window, search field included, so it serves changes of section or recipe
    /// but not typing.
    /// </summary>
    public void CraftPickRender()
    {
        if (!uiWindows.TryGetValue("craft_pick", out var w) || !w.Open) return;
        if (craftData == null)
        {
            Host.StartStep(() => WorkshopLoad(true), "цеха");
            return;
        }
        w.title!.Value = craftPickBook ? "Бронь · выбор рецепта" : "Ячейка №" + craftPickCell + " · выбор рецепта";
        var body = w.body!;
        UiClear(body);
        var place = CraftPlace();
        UiLabel(body, UiEscape(JsonRead.Text(place["место"], "") + CraftSurchargePart(place)), true, 12);
        // Typing redraws the list alone, so the field keeps its focus and caret.
        UiInput(body, craftSearch, t =>
        {
            craftSearch = t;
            // A left-over end card would hide the search results, and a new search starts a new
            // history; the top row is redrawn to drop its back button.
            craftEnd = "";
            craftBack.Clear();
            CraftPickTop();
            CraftListRender();
        }, 0, "поиск по названию или по товару");
        craftTop = ColumnBox(body);
        CraftPickTop();
        if (CraftNarrow("craft_pick"))
        {
            UiButton(body, "разделы: " + (craftPath.Count == 0 ? "всё" : string.Join(" › ", craftPath)) + (craftRailShown ? " ▴" : " ▾"), () =>
            {
                craftRailShown = !craftRailShown;
                CraftPickRender();
            });
            craftRail = craftRailShown ? ColumnBox(body) : null;
            craftList = ColumnBox(body);
        }
        else
        {
            var panes = UiRow(body);
            var le = panes.AddComponent<LayoutElement>();
            // The panes scroll inside a height taken from the window, never below 200: a window of
            // 700 gives 510, one of 300 gives 200.
            le.PreferredHeight = le.MinHeight = MathF.Max(200, w.root!.SizeDelta.Y - 190);
            craftRail = ScrollPane(panes, 230);
            craftList = ScrollPane(panes);
        }
        CraftListRender();
    }

    /// <summary>
    /// Refills the row of shortcuts above the list. It is separate from the full render so that
    /// typing can refresh it without touching the search field.
    /// </summary>
    public void CraftPickTop()
    {
        if (craftTop is not { } top || !UiElement.Exists(top)) return;
        UiClear(top);
        var row = UiRow(top);
        int n = craftBack.Count;
        if (n > 0) UiButton(row, n == 1 ? "← назад" : "← назад (" + n + ")", CraftBack);
        string last = Host.Prefs.GetString(CRAFT_LAST_KEY, "");
        if (last != "") CraftCaptionPlain(UiButton(row, "последний: " + last, () => CraftShowRecipe(last)));
    }

    /// <summary>
    /// Redraws the rail and the list from one search result. The card and the material tree call it
    /// after each change of their own state.
    /// </summary>
    public void CraftListRender()
    {
        if (craftList is not { } list || !UiElement.Exists(list)) return;
        var filtered = CraftFiltered();
        if (craftRail is { } rail && UiElement.Exists(rail))
        {
            UiClear(rail);
            // The rail gets the recipes before the section cut, so it still offers the other
            // sections the search reaches. Its callback renders everything because the narrow
            // window's button shows the path.
            CatalogRail(rail, filtered, CraftPathOf, r => JsonRead.Text(r["имя"], ""), craftPath, () =>
            {
                craftEnd = "";
                CraftPickRender();
            });
        }
        UiClear(list);
        if (craftEnd != "")
        {
            CraftEndCard(list, craftEnd);
            return;
        }
        var shown = filtered.Where(r => InBranch(CraftPathOf(r), craftPath)).ToList();
        foreach (var r in shown.Take(CRAFT_LIST)) CraftRecipeRow(list, r);
        if (shown.Count > CRAFT_LIST) UiLabel(list, "показаны первые " + CRAFT_LIST + " из " + shown.Count, true, 12);
        else if (shown.Count == 0) UiLabel(list, "ничего не найдено", true, 12);
    }

    public void CraftRecipeRow(UiElement parent, JsonObject recipe)
    {
        string name = JsonRead.Text(recipe["имя"], "");
        string product = CraftProduct(recipe);
        // Only the first output is shown in the row; an empty object stands in when there is none,
        // giving an empty name and amount 0.
        var out1 = (recipe["выход"] as JsonArray)?.FirstOrDefault() as JsonObject ?? new JsonObject();
        bool open = craftOpen == name;
        string where = JsonRead.Bool(recipe["здесь"], false)
            ? string.Join(" › ", CraftPathOf(recipe).Skip(1).Select(l => l.name))
            : "делается: " + JsonRead.Text(recipe["место"], "");
        var row = UiRow(parent);
        ItemIconPicture(row, product, CRAFT_ICON_DP, "предмет");
        string outName = JsonRead.Text(out1["что"], "");
        var b = UiButton(row, product + RecipeTail(name, product) + "  ×" + CraftAmount(outName, Dbl(out1["сколько"], 0)) + "   " + where, () =>
        {
            craftOpen = open ? "" : name;
            // Fold keys begin with an input's name, not the recipe's, so without the reset they
            // would carry over to another recipe sharing that input.
            CraftCardReset();
            CraftListRender();
        }, 0, open);
        CraftCaptionPlain(b, 13);
        var info = UiButton(row, "ⓘ", () => InfoOpen(product), 48);
        UiTip(info.Element, "свойства вещи");
        if (open) CraftCard(parent, recipe);
    }

    /// <summary>
    /// Shown for an item that no recipe lists as its product. Mining zones come first, with the
    /// tool text added if present; the source text is used only without zones, and a fixed message
    /// when both are missing.
    /// </summary>
    public void CraftEndCard(UiElement parent, string item)
    {
        var card = ColumnBox(parent);
        card.AddComponent<Image>().Color = CRAFT_CARD;
        UiLabel(card, UiEscape(item), false, 15, true);
        UiLabel(card, "конец цепочки", true, 12);
        var zones = (craftData?["zone_mining"] as JsonObject)?[item] as JsonArray;
        string mined = JsonRead.Text((craftData?["mined_with"] as JsonObject)?[item], "");
        string source = JsonRead.Text((craftData?["source"] as JsonObject)?[item], "");
        string line;
        if (zones is { Count: > 0 })
            line = "добывается в поясах зон: " + string.Join(", ", zones.Select(z => JsonRead.Text(z, "")))
                   + (mined != "" ? " — " + mined : "");
        else line = source != "" ? source : "ни рецепта, ни добычи — сообщите владельцу игры";
        UiLabel(card, UiEscape(line), false, 13);
        // CraftShowRecipe pushes the previous view before it sets craftEnd, so this button has a
        // place to return to.
        UiButton(card, "← назад", CraftBack);
    }

    /// <summary>A button's caption left-aligned, at a size, shown as written (names come from the server).</summary>
    private static Text? CraftCaptionPlain(Button b, int size = 14)
    {
        if (ButtonText(b) is not { } caption) return null;
        caption.Alignment = TextAnchor.MiddleLeft;
        caption.FontSize = size;
        // With rich text off, markup inside a name appears as plain characters instead of changing
        // the caption's look.
        caption.SupportRichText = false;
        return caption;
    }
}
