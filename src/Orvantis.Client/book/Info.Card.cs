using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The information window's frame (title, the way back, the catalogue path and the icon) and the
// thing card with its strip of tabs. The body is built anew at every render.
public partial class Клиент
{
    /// <summary>The window at the right of the screen under the top strip; on a phone it fills the screen like every feature window.</summary>
    public void InfoWinMake()
    {
        float dp = UiDp();
        float w = Host.Backend.ScreenWidth / dp, h = Host.Backend.ScreenHeight / dp;
        UiFeatureWin("info", "сведения", MathF.Max(8, w - 520), 110, MathF.Min(480, w - 40), MathF.Min(620, h - 130));
    }

    /// <summary>Fills the window from the card on show; with no card yet it hides the window.</summary>
    public void InfoRender()
    {
        if (!uiWindows.TryGetValue("info", out var win) || !win.Open) return;
        if (infoCard == null)
        {
            UiShow("info", false);
            return;
        }
        var card = infoCard;
        var body = win.body!;
        UiClear(body);
        body.GetComponent<VerticalLayoutGroup>()!.Spacing = 4;
        bool ok = JsonRead.TryBool(card["ok"], out bool yes) && yes;

        string title = infoKind switch
        {
            "blueprint" when ok => JsonRead.Text(card["title"], infoWhat),
            "body" => InfoBodyOf(infoWhat).body,
            _ => infoWhat,
        };
        win.title!.Value = UiEscape(title);

        if (infoBack.Count > 0)
            UiButton(UiRow(body), "← назад", InfoBackStep, Phone ? 200 : 120);
        if (!ok)
        {
            string why = JsonRead.Text(card["why"], "");
            InfoLine(body, why.Length > 0 ? why : "нет данных", "");
            return;
        }

        string[] path = infoKind switch
        {
            "system" => [InfoValue(card["section"]), InfoValue(card["subsection"]), InfoValue(card["third"])],
            "body" => [InfoBodyOf(infoWhat).system, InfoValue(card["category"])],
            _ => card["levels"] is JsonArray levels
                ? levels.Select(l => l is JsonArray level && level.Count > 0 ? InfoValue(level[0]) : "").ToArray()
                : [],
        };
        string shownPath = string.Join(" › ", path.Where(p => p.Length > 0));
        if (shownPath.Length > 0) UiPlain(body, shownPath, UiPhonePx(11), "#5f7a99");

        switch (infoKind)
        {
            case "system":
                InfoSystem(win, body, card);
                return;
            case "body":
                InfoBody(win, body, card);
                return;
        }
        var icons = TableLine(body, false);
        if (infoKind == "blueprint")
        {
            ItemIconPicture(icons, JsonRead.Text(card["product"], ""), UiPhonePx(INFO_ICON_DP), "предмет");
            InfoBlueprint(body, card);
            return;
        }
        ItemIconPicture(icons, infoWhat, UiPhonePx(INFO_ICON_DP), JsonRead.Text(card["category"], "предмет"));
        InfoThing(win, body, card);
    }

    /// <summary>The thing card: its tabs ("особенности" only when it has traits) and the chosen one.</summary>
    public void InfoThing(UiWindow win, UiElement parent, JsonObject card)
    {
        bool traits = card["traits"] is JsonArray { Count: > 0 };
        var tabs = INFO_TABS.Where(t => t != "особенности" || traits).ToList();
        // The chosen tab stays chosen on a card that lacks it, and comes back on the next one that has it.
        string shown = tabs.Contains(infoTab) ? infoTab : "свойства";
        InfoTabs(win, parent, tabs, shown, tab =>
        {
            infoTab = tab;
            if (tab == "рынок" && infoMarket == null) Host.StartStep(InfoMarketLoad, "рынок " + infoWhat);
        });
        switch (shown)
        {
            case "описание": InfoDescription(parent, card); break;
            case "особенности": InfoGroups(parent, card["traits"]); break;
            case "производство": InfoMaking(parent, card); break;
            case "родня": InfoKin(parent, card); break;
            case "рынок": InfoMarket(parent, card); break;
            default: InfoProperties(parent, card); break;
        }
    }

    /// <summary>A strip of tab chips as wide as the window; a press chooses and renders again.</summary>
    public void InfoTabs(UiWindow win, UiElement parent, IReadOnlyList<string> tabs, string chosen, Action<string> choose)
    {
        var chips = tabs.Select(t => new BookChip(t, t == chosen, () =>
        {
            choose(t);
            InfoRender();
        }));
        BookFlow(parent, chips, UiPhonePx(12), win.root!.RectSize.X - 16);
    }

    /// <summary>Groups of labelled values: a heading, then one line per row (label, value, unit).</summary>
    public void InfoGroups(UiElement parent, JsonNode? groups)
    {
        if (groups is not JsonArray all) return;
        foreach (var g in all.OfType<JsonObject>())
        {
            InfoHead(parent, InfoValue(g["group"]));
            if (g["rows"] is not JsonArray rows) continue;
            foreach (var row in rows.OfType<JsonArray>())
            {
                string label = row.Count > 0 ? InfoValue(row[0]) : "";
                string unit = row.Count >= 3 ? InfoValue(row[2]) : "";
                if (unit.Length > 0) label += ", " + unit;
                InfoLine(parent, label, row.Count > 1 ? InfoValue(row[1]) : "");
            }
        }
    }

    /// <summary>The tab "свойства": the property groups, a hull's slots, resistances, what it fires and fits, its book key.</summary>
    public void InfoProperties(UiElement parent, JsonObject card)
    {
        InfoGroups(parent, card["properties"]);
        if (card["slot_counts"] is JsonObject { Count: > 0 } slots)
        {
            InfoHead(parent, "слоты корпуса");
            foreach (string name in INFO_SLOTS)
                if (slots.TryGetPropertyValue(name, out var n))
                    InfoLine(parent, name, InfoValue(n));
        }
        if (card["resists"] is JsonObject resists)
        {
            InfoHead(parent, "сопротивления по слоям");
            InfoLine(parent, "щит", InfoValue(resists["shield"]));
            InfoLine(parent, "броня", InfoValue(resists["armour"]));
        }
        var used = card["used_with"] as JsonObject ?? new JsonObject();
        string cls = InfoValue(used["class"]);
        var charges = Names(used["charges"]);
        var fits = Names(used["fits"]);
        if (cls.Length > 0 || charges.Count > 0 || fits.Count > 0)
        {
            InfoHead(parent, "с чем применяется");
            if (cls.Length > 0) InfoLine(parent, "класс заряда", cls);
            InfoLinks(parent, "чем стреляет", charges, true);
            InfoLinks(parent, "подходит к", fits, true);
        }
        string key = InfoValue(card["kind_key"]);
        if (key.Length > 0) InfoLine(parent, "ключ в книге", key);
    }

    /// <summary>The tab "описание": its paragraphs, or a line saying there are none.</summary>
    public void InfoDescription(UiElement parent, JsonObject card)
    {
        var paragraphs = Names(card["description_paragraphs"]);
        if (paragraphs.Count == 0)
        {
            InfoLine(parent, "описания пока нет", "");
            return;
        }
        foreach (string p in paragraphs) UiPlain(parent, p, UiPhonePx(13), "#dbe7f5");
    }
}
