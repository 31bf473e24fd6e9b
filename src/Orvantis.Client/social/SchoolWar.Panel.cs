/*
 * Fills the side panel for one system by reading two JSON trees under the same key: the galaxy map
 * for its zone, region and constellation, and the war answer for everything else. SchoolWarRender
 * clears the panel and calls SchoolWarPanel, which appends rows from top to bottom and leaves the
 * state row and the places to helpers. Presses on the close mark or a gate change only warSelected
 * and then call SchoolWarRender, so the whole panel is built again instead of being edited.
 * Missing or mistyped JSON falls back to empty objects, which the sections show as fallback words.
 */
using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Looks;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The side panel of the war window: the chosen system's owner and front state, its places with the
// ships that hold them and the places taken lately, and the last hour's fights. Every name from the
// server that goes into a text with markup is escaped, so a name with tags shows as typed.
public partial class Клиент
{
    /// <summary>
    /// Appends in call order and clears nothing itself, so the panel must be empty on entry; q is
    /// the system's key in both trees.
    /// </summary>
    public void SchoolWarPanel(UiElement panel, string q)
    {
        var g = GalaxySystems?[q] as JsonObject ?? new JsonObject();
        var w = WarSystems[q] as JsonObject ?? new JsonObject();
        int title = UiPhonePx(14), mid = UiPhonePx(12), small = UiPhonePx(11);
        bool phone = Phone;

        var head = WarPanelRow(panel);
        UiPlain(head, q, title, "#ffffff");
        var close = UiPlain(head, "✕", mid, WarDim, phone ? 36 : 20, oneLine: true);
        // The selection has to be null before the draw, because SchoolWarRender shows or hides the
        // panel by it.
        UiPress(close, _ =>
        {
            warSelected = null;
            SchoolWarRender();
        });

        string? zone = GalaxyText(g["zone"]);
        UiPlain(panel, string.Format("{0} · {1} · {2}", zone, GalaxyText(g["region"]), GalaxyText(g["constellation"])), small, WarZoneHex(zone));

        void Sec(string word) => UiPlain(panel, word.ToUpperInvariant(), small, WarDim);
        Sec("хозяйка");
        // The owner decides the whole block: a system without one gets a single line and no state
        // section, even if the answer carries a state.
        if (GalaxyText(w["owner"]) is { } owner)
        {
            var row = WarPanelRow(panel);
            if (LooksIcons.Crest(GalaxyText(WarCard(owner)["code"])) is { } crest) UiPicture(row, crest, Color.White, UiPhonePx(18));
            UiPlain(row, owner + " школа", mid, WarColourOf(owner) ?? WarBright);
            Sec("состояние");
            WarStateRow(panel, w, small);
        }
        else UiPlain(panel, "ничья — станции школы в системе нет", mid, WarDim);

        // OfType drops nulls and anything that is not an object, so WarPlace can index each entry
        // freely.
        var places = (w["places"] as JsonArray ?? []).OfType<JsonObject>().ToList();
        double others = Dbl(w["others"], 0);
        // The number is used only for the test above zero, while the text keeps the server's own
        // spelling. With others = 2 and three places the heading ends in "2 из 3", upper-cased by
        // Sec like the rest.
        Sec("места системы" + (others > 0 ? string.Format(" · у чужих {0} из {1}", WarJson(w["others"]), places.Count) : ""));
        foreach (var place in places) WarPlace(panel, place, mid, small);

        Sec("за последний час");
        string fights;
        if (w["fights"] is JsonObject f)
        {
            // Letter returns finished markup with the mark already escaped, so only the value is
            // escaped here; escaping the joined text would show the colour tags as words.
            var lost = (f["lost"] as JsonObject ?? []).Select(e => Letter(e.Key) + " " + UiEscape(WarJson(e.Value)));
            fights = string.Format("стычек {0} · <color=#8fa6c4>потери:</color> ", UiEscape(WarJson(f["n"]))) + string.Join(" · ", lost);
        }
        else fights = "<color=#8fa6c4>стычек не было</color>";
        WarRich(panel, fights, mid, WarBright);

        var go = UiButton(panel, "▸ на карту", () =>
        {
            // Looked up at press time, because the galaxy data may differ from what it was when
            // the button was made.
            if (GalaxySystems?[q] is JsonObject) GalaxyGameOpenAt(q);
        });
        if (ButtonText(go) is { } label) label.Color = UiHex("#9fc4de");
    }

    /// <summary>The chip of the state's word and, for the front and its approach, the systems at the gates.</summary>
    private void WarStateRow(UiElement panel, JsonObject w, int small)
    {
        // A state without an entry in the tables still draws: it takes the WAR_STATE_OTHER colour,
        // and its raw key serves as the word.
        string state = GalaxyText(w["state"]) ?? "";
        string colour = WAR_STATE_COLOUR.GetValueOrDefault(state, WAR_STATE_OTHER);
        var row = WarPanelRow(panel);
        row.GetComponent<HorizontalLayoutGroup>()!.Spacing = 4;
        string word = GalaxyText((warData?["state_words"] as JsonObject)?[state]) ?? state;
        var chip = new UiElement("state", row);
        var cg = chip.AddComponent<HorizontalLayoutGroup>();
        cg.Padding = new RectOffset(6, 6, 0, 0);
        cg.ChildControlWidth = cg.ChildControlHeight = true;
        cg.ChildForceExpandWidth = cg.ChildForceExpandHeight = false;
        var words = UiPlain(chip, word, small, colour, oneLine: true);
        words.Element.GetComponent<LayoutElement>()!.FlexibleWidth = 0;
        WarFrame(chip, UiHex(colour) with { A = 0.33f });

        // Only these two states list gates. Any other value, an unknown one included, gets the
        // line saying there are no foreign systems near.
        if (state is "front" or "approach")
        {
            bool front = state == "front";
            WarFit(UiPlain(row, front ? "у врат: " : "у врат рубеж: ", small, WarDim, oneLine: true));
            foreach (var node in w["by_gates"] as JsonArray ?? [])
            {
                if (GalaxyText(node) is not { } gate) continue;
                // On the front a gate system wears its owner's colour, with the link colour when
                // there is none; on the approach the link colour is used throughout.
                string tint = front ? WarColourOf(GalaxyText((WarSystems[gate] as JsonObject)?["owner"])) ?? "#9fc4de" : "#9fc4de";
                var name = WarFit(UiPlain(row, gate, small, tint, oneLine: true));
                UiPress(name, _ =>
                {
                    // Without this check a gate absent from the war data would be selected and
                    // then dropped by SchoolWarRender, which would close the panel; now such a
                    // press leaves the current system open.
                    if (!WarSystems.ContainsKey(gate)) return;
                    warSelected = gate;
                    SchoolWarRender();
                });
            }
        }
        else WarFit(UiPlain(row, "чужих систем у врат и рубежа нет", small, WarDim, oneLine: true));
    }

    /// <summary>
    /// Stops a label from taking the row's spare width, and returns the same label so that calls
    /// can be nested. The element must already have a LayoutElement.
    /// </summary>
    private static Text WarFit(Text t)
    {
        t.Element.GetComponent<LayoutElement>()!.FlexibleWidth = 0;
        return t;
    }

    /// <summary>Four lines one unit wide along the element's edges, out of its layout.</summary>
    private static void WarFrame(UiElement e, Color colour)
    {
        (System.Numerics.Vector2 min, System.Numerics.Vector2 max, System.Numerics.Vector2 size)[] edges =
        [
            (new(0, 1), new(1, 1), new(0, 1)), (new(0, 0), new(1, 0), new(0, 1)),
            (new(0, 0), new(0, 1), new(1, 0)), (new(1, 0), new(1, 1), new(1, 0)),
        ];
        // The pivot is the middle of the two anchors, which keeps each line inside the element.
        // The top edge has anchors (0,1) and (1,1), so its pivot is (0.5,1): it spans the full
        // width and its one unit of height grows downwards.
        foreach (var (min, max, size) in edges)
        {
            var line = new UiElement("edge", e) { AnchorMin = min, AnchorMax = max, Pivot = (min + max) / 2, SizeDelta = size };
            line.AddComponent<Image>().Color = colour;
            // The chip has a horizontal layout group, which would otherwise set the four lines
            // side by side with the word.
            line.AddComponent<LayoutElement>().IgnoreLayout = true;
        }
    }

    private void WarPlace(UiElement panel, JsonObject place, int mid, int small)
    {
        // Holders with zero or unreadable counts are left out, so the total is above zero whenever
        // the loop over held runs and the division there cannot be by zero.
        var held = (place["holders"] as JsonObject ?? [])
            .Select(e => (school: e.Key, n: Dbl(e.Value, 0), text: WarJson(e.Value))).Where(e => e.n > 0).ToList();
        double total = held.Sum(e => e.n);
        var row = WarPanelRow(panel);
        row.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAnchor.MiddleLeft;
        UiPlain(row, GalaxyText(place["place"]) ?? "", mid, WarBright, Phone ? 140 : 98);
        var bar = new UiElement("bar", row);
        bar.AddComponent<Image>().Color = UiHex("#132238");
        var le = bar.AddComponent<LayoutElement>();
        le.MinHeight = le.PreferredHeight = Phone ? 10 : 7;
        le.FlexibleWidth = 1;
        // Running left edge of the next part, as a fraction of the bar. Holders with 3 and 1 ships
        // have a total of 4, so the first part spans 0 to 0.75 and the second 0.75 to 1.
        float at = 0;
        foreach (var (school, n, _) in held)
        {
            float share = (float)(n / total);
            var part = new UiElement("part", bar)
            {
                AnchorMin = new System.Numerics.Vector2(at, 0), AnchorMax = new System.Numerics.Vector2(at + share, 1),
                SizeDelta = System.Numerics.Vector2.Zero,
            };
            part.AddComponent<Image>().Color = UiHex(WarColourOf(school) ?? WarNoColour);
            at += share;
        }
        string ships = held.Count == 0 ? "никого" : "кораблей: " + string.Join(" · ", held.Select(e => Letter(e.school) + " " + UiEscape(e.text)));
        WarRich(panel, ships, small, WarDim);
        if (place["taken"] is JsonObject taken)
        {
            // The school in "by" is the one that took the place and stays in its plain form; "who"
            // lost it and is put into the "acc" form to fit the sentence.
            string by = GalaxyText(taken["by"]) ?? "", who = GalaxyText(taken["who"]) ?? "";
            UiPlain(panel, string.Format("отбито {0} мин назад: {1} выбила {2}", WarJson(taken["ago_min"]), by,
                SchoolForm(warData?["forms"] as JsonObject, who, "acc")), small, "#ffd54f");
        }
    }

    /// <summary>A school's short mark in its colour, for compact lists; the name stands in for a missing letter.</summary>
    public string Letter(string school)
    {
        string mark = GalaxyText(WarCard(school)["letter"]) ?? school;
        // The colour comes from the server and lands inside a tag, so it passes MarkupHex first
        // and gives way to WarDim if malformed. Callers must put the result into a markup label
        // unescaped.
        return "<color=" + (MarkupHex(WarColourOf(school)) ?? WarDim) + ">" + UiEscape(mark) + "</color>";
    }

    /// <summary>A colour from the server fit to stand inside a colour tag: "#rrggbb" or "#rrggbbaa", else null.</summary>
    public static string? MarkupHex(string? hex)
    {
        // "#12ab3f" has 7 characters and passes, "#12ab3fcc" has 9 and passes; "#fff" and "red"
        // give null.
        if (hex == null || hex.Length is not (7 or 9) || hex[0] != '#') return null;
        for (int i = 1; i < hex.Length; i++)
            if (!char.IsAsciiHexDigit(hex[i])) return null;
        return hex;
    }

    /// <summary>
    /// Base row for the panel; callers adjust the spacing or alignment afterwards through the same
    /// layout group.
    /// </summary>
    private UiElement WarPanelRow(UiElement panel)
    {
        var row = UiRow(panel);
        var g = row.GetComponent<HorizontalLayoutGroup>()!;
        g.Spacing = 6;
        g.ChildForceExpandHeight = false;
        return row;
    }
}
