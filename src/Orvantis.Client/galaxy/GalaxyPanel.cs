using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Input;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

/// <summary>A button of a map's owner on its settings panel: the glyph is shown, the name is the element's.</summary>
public readonly record struct GalaxyButton(string name, string glyph, Action action);

/// <summary>
/// What one built settings panel keeps between its refills, on its content column: where it sits, the
/// search's hints box and field, and the count of the field's changes that lets only the latest hint
/// step fill the box.
/// </summary>
public sealed class GalaxyPanelState : UiComponent
{
    public UiElement? panel, map;
    public UiElement? hints;
    public InputField? search;
    public int asked;
}

// The settings and search panel in the top right corner of a galaxy map. It keeps no map state: the
// settings are the player's one stored look, so a change made on one map shows on the others.
public partial class Клиент
{
    public const float GALAXY_PANEL_WIDE = 230, GALAXY_PANEL_WIDE_PHONE = 300, GALAXY_PANEL_BUTTON = 52;
    public const float GALAXY_PANEL_FOLDED = 64, GALAXY_PANEL_LEAST = 60;
    public const int GALAXY_HINTS_SHOWN = 8;
    public const double GALAXY_HINTS_WAIT_S = 0.25;
    public const string GALAXY_PANEL_TEXT = "#dbe7f5", GALAXY_PANEL_DIM = "#8fa6c4", GALAXY_PANEL_LIT = "#5fd0ff";

    private const string RING_ICON = "<circle cx=\"8\" cy=\"8\" r=\"5.5\"/>";

    public UiElement GalaxyPanel(UiElement map, Action<string> find, Action changed, string[]? colourings, JsonObject? periods,
        IReadOnlyList<GalaxyButton>? buttons)
    {
        float wide = (Phone ? GALAXY_PANEL_WIDE_PHONE : GALAXY_PANEL_WIDE) + GALAXY_PANEL_BUTTON * (buttons?.Count ?? 0);
        var panel = new UiElement("galaxy panel", map)
        {
            AnchorMin = Vector2.One, AnchorMax = Vector2.One, Pivot = Vector2.One,
            AnchoredPosition = new Vector2(-10, -10), SizeDelta = new Vector2(wide, GALAXY_PANEL_LEAST),
        };
        panel.AddComponent<Image>().Color = new Color(0.03f, 0.06f, 0.11f, 0.92f);
        var outline = panel.AddComponent<Outline>();
        outline.EffectColor = UiHex("#24425f");
        outline.EffectDistance = new Vector2(1, -1);

        var view = new UiElement("view", panel);
        view.Stretch(8, 8, 8, 8);
        view.AddComponent<RectMask2D>();
        var content = ColumnBox(view);
        content.GetComponent<VerticalLayoutGroup>()!.Padding = new RectOffset(0);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        var state = content.AddComponent<GalaxyPanelState>();
        state.panel = panel;
        state.map = map;
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.Vertical = true;
        scroll.ScrollSensitivity = 30;

        void Again()
        {
            if (!UiElement.Exists(panel)) return;
            float w = Phone && !GalaxyViewer.panel ? GALAXY_PANEL_FOLDED : wide;
            panel.SizeDelta = new Vector2(w, panel.SizeDelta.Y);
            GalaxyPanelFill(content, find, changed, colourings, periods, buttons, Again);
            Host.StartStep(() => GalaxyPanelFit(panel, content, map), "высота панели карты");
        }
        Again();
        return panel;
    }

    public void GalaxyPanelFill(UiElement content, Action<string> find, Action changed, string[]? colourings, JsonObject? periods,
        IReadOnlyList<GalaxyButton>? buttons, Action again)
    {
        UiClear(content);
        var state = content.GetComponent<GalaxyPanelState>() ?? content.AddComponent<GalaxyPanelState>();
        state.asked = 0;
        state.hints = null;
        state.search = null;
        var look = GalaxyViewer;

        void Fold()
        {
            look.panel = !look.panel;
            GalaxySave();
            again();
        }
        if (Phone && !look.panel)
        {
            UiButton(content, "⚙", Fold, 48).Element.Name = "настройки карты";
            return;
        }

        var row = UiRow(content);
        row.GetComponent<HorizontalLayoutGroup>()!.Spacing = 4;
        var hints = new UiElement("hints", content);
        var g = hints.AddComponent<VerticalLayoutGroup>();
        g.Spacing = 0;
        g.Padding = new RectOffset(0);
        g.ChildControlWidth = g.ChildControlHeight = true;
        g.ChildForceExpandWidth = true;
        g.ChildForceExpandHeight = false;
        state.hints = hints;

        InputField? field = null;
        void Pick(string name)
        {
            // A picked name that differs from the typed text is a change like any other: its own hints follow.
            field!.Text = name;
            find(name);
        }
        field = UiInput(row, "", text =>
        {
            int n = ++state.asked;
            Host.StartStep(() => GalaxyHints(text, n, () => state.asked, hints, Pick), "подсказки систем");
        }, 0, "система…");
        field.OnEndEdit.AddListener(text =>
        {
            var input = Host.Input;
            if (text.Trim().Length > 0 && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter))) find(text);
        });
        state.search = field;
        foreach (var b in buttons ?? [])
            UiButton(row, b.glyph, b.action, 48).Element.Name = b.name;
        UiButton(row, "⚙", Fold, 48).Element.Name = "настройки карты";

        if (!look.panel) return;

        void Changed(Action change)
        {
            change();
            GalaxySave();
            changed();
            again();
        }
        GalaxyPanelHead(content, "раскраска");
        foreach (var (key, label) in GALAXY_COLOURINGS)
        {
            if (colourings != null && Array.IndexOf(colourings, key) < 0) continue;
            GalaxyPanelChoice(content, GalaxyColouringLabel(key, label, periods), look.colouring == key, true,
                () => Changed(() => look.colouring = key));
        }
        GalaxyPanelHead(content, "подписи");
        GalaxyPanelChoice(content, "регионы", look.regions, false, () => Changed(() => look.regions = !look.regions));
        GalaxyPanelChoice(content, "созвездия", look.constellations, false, () => Changed(() => look.constellations = !look.constellations));
        GalaxyPanelChoice(content, "системы", look.systems, false, () => Changed(() => look.systems = !look.systems));
        GalaxyPanelChoice(content, "ориентиры", look.landmarks, false, () => Changed(() => look.landmarks = !look.landmarks));
        GalaxyPanelHead(content, "линии врат");
        foreach (var (key, label) in GALAXY_LINES)
            GalaxyPanelChoice(content, label, look.lines == key, true, () => Changed(() => look.lines = key));
        GalaxyPanelChoice(content, "цвет по виду прыжка", look.byKind, false, () => Changed(() => look.byKind = !look.byKind));
    }

    private static readonly (string Key, string Label)[] GALAXY_LINES =
        [("all", "все"), ("region", "регион"), ("selected", "выбранная система")];

    /// <summary>
    /// Fits the panel's height to its content once it has been laid out, within the map less 20 and
    /// never under 60. A map built hidden lays nothing out, so the fit waits until it is shown.
    /// </summary>
    public async Task GalaxyPanelFit(UiElement panel, UiElement content, UiElement map)
    {
        await Step.NextFrame();
        while (UiElement.Exists(map) && !map.ActiveInHierarchy) await Step.NextFrame();
        if (!UiElement.Exists(panel) || !UiElement.Exists(content) || !UiElement.Exists(map)) return;
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        // The column sizes itself to what it prefers, so its height is that preference.
        float h = content.RectSize.Y;
        panel.SizeDelta = new Vector2(panel.SizeDelta.X, MathF.Min(h + 16, MathF.Max(GALAXY_PANEL_LEAST, map.RectSize.Y - 20)));
    }

    public Text GalaxyPanelHead(UiElement parent, string text)
    {
        int size = UiPhonePx(11);
        var t = UiPlain(parent, text.ToUpper(CultureInfo.InvariantCulture), size, GALAXY_PANEL_DIM);
        t.Alignment = TextAnchor.LowerLeft;
        t.Element.GetComponent<LayoutElement>()!.MinHeight = size + 12;
        return t;
    }

    public UiElement GalaxyPanelChoice(UiElement parent, string text, bool on, bool radio, Action pick)
    {
        var line = TableLine(parent);
        line.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAnchor.MiddleLeft;
        float side = UiPhonePx(12);
        if (radio)
        {
            if (on) UiPicture(line, МягкийКругТекс(), UiHex(GALAXY_PANEL_LIT), side);
            else UiIcon(line, RING_ICON, "#5f7a99", side);
        }
        else
        {
            var mark = UiPicture(line, null, UiHex(on ? GALAXY_PANEL_LIT : "#0d1a2b"), side);
            mark.Element.Name = "mark";
            var outline = mark.Element.AddComponent<Outline>();
            outline.EffectColor = UiHex("#24425f");
            outline.EffectDistance = new Vector2(1, -1);
        }
        TableCell(line, text, UiPhonePx(12), GALAXY_PANEL_TEXT);
        TableRowPress(line, pick);
        return line;
    }

    /// <summary>
    /// Shows the server's hints for a query a quarter second after the change that made it, unless
    /// a newer change came meanwhile or the panel was rebuilt: answers out of order are dropped.
    /// </summary>
    public async Task GalaxyHints(string query, int n, Func<int> latest, UiElement hints, Action<string> pick)
    {
        await Step.Seconds(GALAXY_HINTS_WAIT_S);
        if (latest() != n || !UiElement.Exists(hints)) return;
        string q = query.Trim();
        JsonObject? answer = null;
        if (q.Length > 0) await UiGet("systems?q=" + Engine.Net.Url.Escape(q), a => answer = a);
        if (latest() != n || !UiElement.Exists(hints)) return;
        UiClear(hints);
        GalaxyHintsRefit(hints);
        if (answer?["systems"] is not JsonArray systems) return;
        int shown = 0;
        foreach (var node in systems)
        {
            if (node is not JsonObject s) continue;
            if (shown++ == GALAXY_HINTS_SHOWN) break;
            string name = GalaxyText(s["name"]) ?? "";
            var line = TableLine(hints);
            TableCell(line, name, UiPhonePx(12), GALAXY_PANEL_TEXT);
            TableRight(line, GalaxyText(s["zone"]) + " · " + GalaxyText(s["region"]), UiPhonePx(11), GALAXY_PANEL_DIM, 0);
            TableRowPress(line, () =>
            {
                UiClear(hints);
                GalaxyHintsRefit(hints);
                pick(name);
            });
        }
    }

    // The panel's height was fitted to its content as it was: hints that come or go would be cut off
    // or leave a gap, so it is fitted again.
    private void GalaxyHintsRefit(UiElement hints)
    {
        if (hints.Parent is { } content && content.GetComponent<GalaxyPanelState>() is { panel: { } panel, map: { } map })
            Host.StartStep(() => GalaxyPanelFit(panel, content, map), "высота панели карты");
    }
}
