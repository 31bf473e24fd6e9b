/*
 * Redraws the "relations" window from scratch whenever something it shows has changed.
 * RelationsRender empties the window body and calls RelationsCard for each object in the
 * snapshot's list; a card adds its journal or needs block when the school's name is in the
 * matching open set. The blocks take their rows from caches through RelationsAsked, so drawing an
 * open block is also what sends its request. Press handlers change the shared sets and render
 * again instead of editing elements in place, so nothing may hold on to an element between
 * renders.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;
using Orvantis.Looks;

namespace Orvantis.Client;

// The standing window's cards: the heading with the crest, the bar, what the standing buys, and
// the two fold-out blocks. School names and the server's texts are data: they are escaped before
// they meet the window's own markup.
public partial class Клиент
{
    public const string RELATIONS_CARD = "#0e1a2e", RELATIONS_EDGE = "#1d3050", RELATIONS_BAR = "#132238", RELATIONS_DIM = "#5f7a99",
        RELATIONS_TEXT = "#dbe7f5", RELATIONS_HEAD = "#8fa6c4", RELATIONS_UP = "#7bd88f", RELATIONS_DOWN = "#ef5350",
        RELATIONS_GOLD = "#ffd54f", RELATIONS_BLUE = "#9fc4de", RELATIONS_NO_COLOUR = "#8fa6c4";

    /// <summary>
    /// Does nothing while the window is missing or closed, so callers need not check first.
    /// </summary>
    public void RelationsRender()
    {
        if (!uiWindows.TryGetValue("relations", out var w) || !w.Open) return;
        // Taken before drawing on purpose: a block drawn for the first time adds a cache entry,
        // which makes the next look differ, and the watch then draws once more.
        relationsLook = RelationsLookNow();
        var body = w.body!;
        UiClear(body);
        int cards = 0;
        foreach (var node in RelationsList)
            if (node is JsonObject entry)
            {
                RelationsCard(body, entry);
                cards++;
            }
        // Counts the cards drawn, not the list's length, so a list holding only non-objects also
        // shows the notice.
        if (cards == 0) UiLabel(body, "нет данных", true, RelationsFont);
    }

    /// <summary>The share of the bar a standing fills: −100 … +100 over 0 … 1.</summary>
    public static float RelationsShare(double value) => (float)Math.Clamp((value + 100) / 200, 0, 1);

    /// <summary>The standing as shown: "+" above 0, up to two decimals, then the tier.</summary>
    public static string RelationsValue(double value, string tier) =>
        (value > 0 ? "+" : "") + value.ToString("0.##", CultureInfo.InvariantCulture) + " · " + tier;

    /// <summary>A journal step: signed, four decimals when it is below a hundredth, else two.</summary>
    public static string RelationsStep(double step) =>
        (step >= 0 ? "+" : "") + step.ToString(Math.Abs(step) < 0.01 ? "F4" : "F2", CultureInfo.InvariantCulture);

    /// <summary>
    /// The school name doubles as the key for the open sets and both caches, so two entries with
    /// the same name would fold and unfold together.
    /// </summary>
    public void RelationsCard(UiElement body, JsonObject entry)
    {
        string school = JsonRead.Text(entry["school"], "");
        // An empty colour falls back too, not just a missing one, because the value and the bar's
        // fill both need a usable hex string.
        string colour = JsonRead.Text(entry["colour"], "") is { Length: > 0 } c ? c : RELATIONS_NO_COLOUR;
        double value = Dbl(entry["value"], 0);
        bool phone = Phone;
        int font = RelationsFont, small = RelationsSmall;

        var card = new UiElement("card", body);
        card.AddComponent<Image>().Color = UiHex(RELATIONS_CARD);
        var edge = card.AddComponent<Outline>();
        edge.EffectColor = UiHex(RELATIONS_EDGE);
        edge.EffectDistance = new Vector2(1, -1);
        var g = card.AddComponent<VerticalLayoutGroup>();
        g.Padding = new RectOffset(7, 7, 6, 6);
        g.Spacing = 4;
        g.ChildControlWidth = g.ChildControlHeight = true;
        g.ChildForceExpandWidth = true;
        g.ChildForceExpandHeight = false;

        var head = UiRow(card);
        if (LooksIcons.Crest(JsonRead.Text(entry["emblem"], "")) is { } crest) UiPicture(head, crest, Color.White, phone ? 28 : 22);
        // Only the name is escaped; the "own" mark is real markup and has to be joined on after
        // the escaping, or its tags would show as text.
        string name = UiEscape(school) + (Truthy(entry["own"]) ? string.Format(CultureInfo.InvariantCulture, " <color=#ffd54f><size={0}>· своя</size></color>", small) : "");
        var title = UiLabel(head, name, false, font);
        title.Color = UiHex(RELATIONS_TEXT);
        // The title takes the spare width and the value takes none, which pushes the value to the
        // right edge.
        title.Element.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        var shown = UiPlain(head, RelationsValue(value, JsonRead.Text(entry["tier"], "")), font, colour, 0, false, true);
        shown.Alignment = TextAnchor.MiddleRight;
        shown.Element.GetComponent<LayoutElement>()!.FlexibleWidth = 0;

        var bar = new UiElement("bar", card);
        bar.AddComponent<Image>().Color = UiHex(RELATIONS_BAR);
        var ble = bar.AddComponent<LayoutElement>();
        ble.PreferredHeight = ble.MinHeight = phone ? 7 : 5;
        // The fill is sized by its anchors alone: with a zero SizeDelta it spans from the left
        // edge to the share. A standing of 50 gives (50 + 100) / 200 = 0.75 of the bar, and 0
        // gives half.
        var fill = new UiElement("fill", bar)
        {
            AnchorMin = Vector2.Zero, AnchorMax = new Vector2(RelationsShare(value), 1),
            Pivot = new Vector2(0, 0.5f), SizeDelta = Vector2.Zero, AnchoredPosition = Vector2.Zero,
        };
        fill.AddComponent<Image>().Color = UiHex(colour);

        // The discount arrives as a fraction. Halves round to the even number, so 0.125 becomes
        // 12.5 and is shown as 12.
        double discount = Dbl(entry["discount"], 0) * 100;
        string rescue = Truthy(entry["rescues"]) ? "полетит на вызов"
            : "откажет (нужно от " + Dbl(entry["rescue_from"], 0).ToString("0.##", CultureInfo.InvariantCulture) + ")";
        UiPlain(card, string.Format(CultureInfo.InvariantCulture, "услуги дешевле на {0} % · заправщик ", Math.Round(discount, MidpointRounding.ToEven)) + rescue,
            small, RELATIONS_HEAD);

        var folds = UiRow(card);
        bool logOpen = relationsLogOpen.Contains(school), needOpen = relationsNeedOpen.Contains(school);
        // The handler gets both the open set and the cache, since opening a block also marks its
        // cached answer as stale.
        var logButton = UiButton(folds, (logOpen ? "▾" : "▸") + " журнал", () => RelationsToggle(relationsLogOpen, relationsLog, school));
        if (ButtonText(logButton) is { } lt) lt.Color = UiHex(RELATIONS_BLUE);
        var needButton = UiButton(folds, (needOpen ? "▾" : "▸") + " нужда школы", () => RelationsToggle(relationsNeedOpen, relationsNeed, school));
        if (ButtonText(needButton) is { } nt) nt.Color = UiHex(RELATIONS_GOLD);

        // A closed block is never drawn and so never asks the server for anything.
        if (logOpen) RelationsLogBlock(card, school);
        if (needOpen) RelationsNeedBlock(card, school);
    }

    /// <summary>
    /// Null rows mean no answer has come yet, while empty rows mean the answer held none; the two
    /// get different notices. During a refresh the earlier rows stay on screen.
    /// </summary>
    public void RelationsLogBlock(UiElement card, string school)
    {
        var ask = RelationsAsked(relationsLog, school, "standings/log", "log");
        int small = RelationsSmall;
        bool phone = Phone;
        if (ask.rows == null || ask.rows.Count == 0)
        {
            UiPlain(card, ask.rows == null ? "запрашиваю…" : "изменений нет", small, RELATIONS_DIM);
            return;
        }
        foreach (var node in ask.rows)
        {
            // A row that is not an object still takes a line, with blank texts and zero numbers;
            // the needs block skips such rows instead.
            var e = node as JsonObject;
            var row = TableLine(card);
            string when = LocalTimeOf(e?["t"]) is { } t ? t.ToString("dd.MM HH:mm", CultureInfo.InvariantCulture) : "";
            TableCell(row, when, small, RELATIONS_DIM, 0, phone ? 110 : 80);
            TableCell(row, JsonRead.Text(e?["name"], ""), small, RELATIONS_TEXT);
            // Zero counts as a rise here: it is shown as "+0.0000" in the rising colour. A step of
            // 0.004 reads "+0.0040" and one of −0.25 reads "-0.25".
            double step = Dbl(e?["step"], 0);
            TableRight(row, RelationsStep(step), small, step >= 0 ? RELATIONS_UP : RELATIONS_DOWN, phone ? 70 : 54);
            TableRight(row, Dbl(e?["after"], 0).ToString("F2", CultureInfo.InvariantCulture), small, RELATIONS_HEAD, phone ? 64 : 48);
        }
    }

    /// <summary>
    /// Each need takes two lines: the goods with quantity, price and premium, then the stations
    /// that buy them. Null and empty rows are told apart as in the journal.
    /// </summary>
    public void RelationsNeedBlock(UiElement card, string school)
    {
        var ask = RelationsAsked(relationsNeed, school, "school/needs", "need");
        int small = RelationsSmall;
        bool phone = Phone;
        if (ask.rows == null || ask.rows.Count == 0)
        {
            UiPlain(card, ask.rows == null ? "запрашиваю…" : "школа ничего не скупает", small, RELATIONS_DIM);
            return;
        }
        // The kinds decide between pieces and kilograms, so they are loaded on the first need.
        // Until they are there, every quantity reads in kilograms.
        if (kinds == null && !kindsLoading) Host.StartStep(LoadKinds, "виды");
        foreach (var node in ask.rows)
        {
            if (node is not JsonObject e) continue;
            string item = JsonRead.Text(e["что"], "");
            var row = TableLine(card);
            var name = TableCell(row, item, small, RELATIONS_TEXT);
            // The item is declared inside the loop, so each row's handlers keep their own value.
            UiPress(name, _ => InfoOpen(item), at => RelationsThingMenu(at.X, at.Y, item));
            bool piece = Truthy((kinds?[item] as JsonObject)?["by_piece"]);
            double qty = Math.Round(Dbl(e["кол"], 0), MidpointRounding.ToEven);
            TableRight(row, qty.ToString(CultureInfo.InvariantCulture) + (piece ? " шт" : " кг"), small, RELATIONS_HEAD, phone ? 80 : 60);
            TableRight(row, JsonRead.Text(e["цена"], "") + " б.", small, RELATIONS_TEXT, phone ? 80 : 60);
            // The colour is chosen from the rounded percentage: 0.496 becomes 50 and already turns
            // gold. A negative premium brings its own minus sign, and zero has none.
            double p = Math.Round(Dbl(e["надбавка"], 0) * 100, MidpointRounding.ToEven);
            string premium = (p > 0 ? "+" : "") + p.ToString(CultureInfo.InvariantCulture) + " %";
            TableRight(row, premium, small, p >= 50 ? RELATIONS_GOLD : p > 0 ? RELATIONS_UP : RELATIONS_HEAD, phone ? 60 : 44);
            RelationsStations(card, school, item, e["станции"] as JsonArray);
        }
    }

    /// <summary>
    /// Lists the first three stations unless the pair of school and item was expanded earlier. A
    /// null list counts as empty and leaves just the caption.
    /// </summary>
    public void RelationsStations(UiElement card, string school, string item, JsonArray? stations)
    {
        int small = RelationsSmall - 1;
        var row = UiRow(card);
        var g = row.GetComponent<HorizontalLayoutGroup>()!;
        g.Padding = new RectOffset(10, 0, 0, 2);
        g.Spacing = 6;
        g.ChildForceExpandHeight = false;
        UiPlain(row, "скупают на:", small, RELATIONS_DIM, Phone ? 100 : 72, false, true);
        int count = stations?.Count ?? 0;
        // The school is part of the key, so expanding an item for one school leaves the same item
        // folded for another.
        string key = school + "|" + item;
        bool all = relationsMoreStations.Contains(key);
        int shown = all ? count : Math.Min(3, count);
        for (int i = 0; i < shown; i++)
        {
            var s = stations![i] as JsonObject;
            string system = JsonRead.Text(s?["система"], ""), station = JsonRead.Text(s?["станция"], "");
            var chip = UiPlain(row, system, small, RELATIONS_BLUE, 0, false, true);
            var le = chip.Element.GetComponent<LayoutElement>()!;
            le.FlexibleWidth = 0;
            le.PreferredWidth = -1;
            UiTip(chip.Element, string.Format(CultureInfo.InvariantCulture, "{0} б. · {1}", JsonRead.Text(s?["цена"], ""),
                Math.Round(Dbl(s?["кол"], 0), MidpointRounding.ToEven)));
            // Locals declared per pass are what the handlers capture, so each chip opens the menu
            // for its own station.
            var element = chip.Element;
            UiPress(chip, e => PlaceMenu(e.Position.X, e.Position.Y, system, station, element), at => PlaceMenu(at.X, at.Y, system, station, element));
        }
        // With five stations, three chips are followed by "ещё 2"; with three or fewer nothing is
        // hidden and the chip is left out.
        if (!all && count >= 4)
        {
            var more = UiPlain(row, "ещё " + (count - 3).ToString(CultureInfo.InvariantCulture), small, RELATIONS_DIM, 0, false, true);
            var le = more.Element.GetComponent<LayoutElement>()!;
            le.FlexibleWidth = 0;
            le.PreferredWidth = -1;
            UiPress(more, _ =>
            {
                // Folding the block does not clear this key, so the list is still expanded when
                // the block is opened again.
                relationsMoreStations.Add(key);
                RelationsRender();
            });
        }
    }

    /// <summary>
    /// Offers the same details a plain press on the name opens, plus the item's market.
    /// </summary>
    public void RelationsThingMenu(float x, float y, string item) =>
        UiPopup(new Vector2(x, y), item, [("свойства", () => InfoOpen(item)), ("на рынке", () => MarketShow(item))]);
}
