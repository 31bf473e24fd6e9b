/*
 * Draws the book's era cards by joining two server answers: the description of each era, and the
 * world's state, looked up by the era's zone. BookRender calls BookEras, which draws what has
 * arrived and starts a load for what has not. A load that succeeds stores its answer and calls
 * BookRender, so the cards appear through a second drawing. One loading flag covers both loads, so
 * drawings made meanwhile start no second request.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The book's eras: one card per era with its status in the world, what it brings, what the world
// has opened of its tree and its raw lists. The eras are asked once; the world's state is asked
// again on each drawing until it has come, so one failure does not leave the eras shut for good.
public partial class Клиент
{
    public JsonObject? bookEras;
    /// <summary>
    /// Null while the state is unknown; the cards are drawn all the same, without the tree lines.
    /// </summary>
    public JsonObject? bookEpochs;
    public bool bookErasLoading;

    public static readonly (string label, string key)[] BOOK_ERA_COUNTS =
        [("рецепты", "recipes"), ("модули", "modules"), ("корпуса", "hulls"), ("материалы", "materials")];

    public void BookEras(UiElement b, float width = 0)
    {
        if (bookEras == null)
        {
            UiLabel(b, "грузится…", true, UiPhonePx(12));
            if (!bookErasLoading) Host.StartStep(BookErasLoad, "книга: эпохи");
            return;
        }
        // The cards below do not wait for this; when the state arrives, BookEpochsLoad has the
        // section drawn again with it.
        if (bookEpochs == null && !bookErasLoading) Host.StartStep(BookEpochsLoad, "книга: состояние эпох");
        UiPlain(b, "древо технологий мира: что открыто, что собирается, кто нашёл", UiPhonePx(12), "#5f7a99");
        UiElement? row = null;
        // On a wide screen the cards are columns of one row; on a phone the row stays null and
        // they stack in the body.
        if (!Phone)
        {
            row = UiRow(b);
            var g = row.GetComponent<HorizontalLayoutGroup>()!;
            g.Spacing = 10;
            g.ChildForceExpandHeight = false;
            g.ChildAlignment = TextAnchor.UpperLeft;
        }
        foreach (var e in (bookEras["epochs"] as JsonArray ?? []).OfType<JsonObject>())
            BookEra(row == null ? b : TableColumn(row, 1, true), e);
    }

    public async Task BookErasLoad()
    {
        bookErasLoading = true;
        JsonObject? eras = null, epochs = null;
        try
        {
            await UiGet("book/eras", a => eras = a);
            await UiGet("epochs", a => epochs = a);
        }
        finally
        {
            // Lowered in finally so that a throwing request does not block later ones, and before
            // BookRender, because BookEras asks for a missing state only while the flag is down.
            bookErasLoading = false;
        }
        // No redraw on failure: BookRender would lead back to BookEras, which would start this
        // load again at once, without end. Eras that came without the state are kept and drawn.
        if (eras == null) return;
        bookEras = eras;
        bookEpochs = epochs;
        BookRender();
    }

    /// <summary>The world's state alone, for eras that came without it.</summary>
    public async Task BookEpochsLoad()
    {
        bookErasLoading = true;
        JsonObject? epochs = null;
        try
        {
            await UiGet("epochs", a => epochs = a);
        }
        finally
        {
            bookErasLoading = false;
        }
        // Quiet for the same reason as in BookErasLoad: a redraw here would only ask again at
        // once.
        if (epochs == null) return;
        bookEpochs = epochs;
        BookRender();
    }

    public void BookEra(UiElement p, JsonObject e)
    {
        int s = UiPhonePx(12);
        var card = ColumnBox(p);
        card.AddComponent<Image>().Color = UiHex("#0a1220");
        var g = card.GetComponent<VerticalLayoutGroup>()!;
        g.Padding = new RectOffset(10, 10, 8, 10);
        g.Spacing = 3;

        string zone = JsonRead.Text(e["zone"], "");
        // Null both when the state has not come and when it has no entry for this zone.
        var w = (bookEpochs?["epochs"] as JsonObject)?[zone] as JsonObject;
        var (state, text) = EpochState(w);
        double n = Dbl(e["epoch"], 0);
        // The first era counts as open whatever the state says, even before it has come.
        bool open = n == 1 || state == "opened";
        var edge = card.AddComponent<Outline>();
        edge.EffectColor = UiHex(open ? "#2e7d5b" : "#17293f");
        edge.EffectDistance = new System.Numerics.Vector2(1, -1);

        // With found 3 and total 10 a collecting era reads "закрыта · собрано 3/10"; a state not
        // named here reads as plainly closed.
        string sign = n == 1 ? "открыта" : state switch
        {
            "opened" => "✦ открыта миром",
            "countdown" => text,
            "collecting" => "закрыта · собрано " + InfoValue(w!["found"]) + "/" + InfoValue(w["total"]),
            _ => "закрыта",
        };
        EpochSign(card, sign, UiPhonePx(11), open ? "#7bd88f" : "#ffd54f");
        UiPlain(card, JsonRead.Text(e["name"], ""), UiPhonePx(15), "#ffffff", 0, true);
        UiPlain(card, JsonRead.Text(e["what"], ""), s, "#8fa6c4");
        foreach (var (label, key) in BOOK_ERA_COUNTS)
        {
            var line = TableLine(card);
            TableCell(line, label, s, "#7b93b3", 1);
            TableRight(line, InfoValue((e["count"] as JsonObject)?[key]), s, "#dbe7f5", 0);
        }

        // Sorted by key so the lines keep their places whatever order the answer has. With nothing
        // in the tree, the server's empty_showcase text is shown, but only for a closed era whose
        // state is known.
        var tree = ((bookEpochs?["tree"] as JsonObject)?[zone] as JsonObject)?.OrderBy(t => t.Key, StringComparer.Ordinal).ToList() ?? [];
        if (tree.Count > 0)
        {
            BookEraGroup(card, "открыто в древе", tree.Count);
            foreach (var (thing, what) in tree)
            {
                var line = TableLine(card);
                TableCell(line, thing, s, "#dbe7f5", 1, 0, true);
                TableRight(line, "— " + InfoValue(what), s, "#7bd88f", 0);
            }
        }
        else if (w != null && !open)
            UiPlain(card, JsonRead.Text(bookEras?["empty_showcase"], ""), s, "#5f7a99");

        if (e["raw_lists"] is JsonObject lists)
            foreach (var (name, list) in lists)
            {
                // A value that is not an array still gets its heading, with a count of 0.
                var items = (list as JsonArray)?.Select(InfoValue).ToList() ?? [];
                BookEraGroup(card, name, items.Count);
                foreach (string item in items) TableCell(card, item, s, "#c8d6e8", 1, 0, true);
            }
    }

    public void BookEraGroup(UiElement card, string name, int count)
    {
        var line = TableLine(card);
        TableCell(line, name.ToUpper(RU), UiPhonePx(11), "#ffd54f", 1);
        TableRight(line, count.ToString(CultureInfo.InvariantCulture), UiPhonePx(11), "#5f7a99", 0);
    }
}
