/*
 * Builds the overview settings window from overviewPresets and overviewCols, the same state the
 * overview table reads. OverviewSettingsRender clears the window body and lays out a block for
 * each preset that is not a points tab, then the column switches and the reset button. The
 * category, mode, column and reset handlers change that state, store it in the preferences and
 * call OverviewSettingsRender again, so marks and highlights come from the data and not from the
 * controls. OverviewRename only stores the new name and leaves the window as it stands.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The "настройки обзора" window: each table tab's name, categories and state modes, the optional
// columns, and the way back to the built-in tabs.
public partial class Клиент
{
    /// <summary>
    /// Counted in characters and applied by the input field; OverviewRename does not check it.
    /// </summary>
    public const int OVERVIEW_NAME_MOST = 10;

    /// <summary>Builds the settings window anew; every change made in it saves at once and rebuilds it.</summary>
    public void OverviewSettingsRender()
    {
        if (!uiWindows.TryGetValue("overview_settings", out var win) || !win.Open || win.body == null) return;
        // Must run before the lists are used: it fills both overviewPresets and overviewCols, and
        // returns at once when they are already loaded.
        OverviewPresetsLoad();
        var body = win.body;
        UiClear(body);
        bool phone = Phone;
        int t = phone ? 14 : 12;

        foreach (var preset in overviewPresets!)
        {
            // A points tab gets no controls here but stays in overviewPresets, so saving still
            // writes it.
            if (preset.points) continue;
            var p = preset;
            var nameRow = UiRow(body);
            var input = UiInput(nameRow, p.name, null, phone ? 160 : 110);
            input.CharacterLimit = OVERVIEW_NAME_MOST;
            input.OnEndEdit.AddListener(text => OverviewRename(p, text));

            var cats = OverviewGrid(body, "cats", phone ? new Vector2(150, 48) : new Vector2(104, 28));
            foreach (var cat in OVERVIEW_CATEGORIES)
            {
                string c = cat;
                bool on = p.cats.Contains(c);
                OverviewToggle(cats, on, c, t, () =>
                {
                    // Remove returns false when the category was absent, so one line flips it
                    // either way. A category switched back on lands at the end, which is harmless
                    // because OverviewShows accepts a match at any position.
                    if (!p.cats.Remove(c)) p.cats.Add(c);
                    OverviewPresetsSave();
                    OverviewSettingsRender();
                });
            }

            foreach (var state in OVERVIEW_STATES)
            {
                string s = state;
                var row = UiRow(body);
                UiPlain(row, s, t, "#8fa6c4", phone ? 110 : 90);
                string current = p.states.TryGetValue(s, out var m) ? m : "обычно";
                foreach (var (mode, label) in OVERVIEW_STATE_MODES)
                {
                    string md = mode;
                    var b = UiButton(row, label, () =>
                    {
                        // The default mode is kept as a missing key: "скрыть" stores an entry, and
                        // "обычно" afterwards deletes it.
                        if (md == "обычно") p.states.Remove(s);
                        else p.states[s] = md;
                        OverviewPresetsSave();
                        OverviewSettingsRender();
                    }, 0, current == mode);
                    ButtonText(b)!.FontSize = t - 1;
                    var le = b.Element.GetComponent<LayoutElement>()!;
                    le.MinHeight = le.PreferredHeight = phone ? 48 : 28;
                }
            }

            var rule = UiRect("rule", body);
            rule.AddComponent<Image>().Color = UiHex("#14243a");
            var rle = rule.AddComponent<LayoutElement>();
            rle.MinHeight = rle.PreferredHeight = 1;
        }

        UiLabel(body, "колонки таблицы", true, t - 1, true);
        var cols = OverviewGrid(body, "cols", phone ? new Vector2(200, 48) : new Vector2(150, 28));
        foreach (var (key, label) in OVERVIEW_OPTIONAL)
        {
            string k = key;
            bool on = overviewCols!.TryGetValue(k, out bool v) && v;
            OverviewToggle(cols, on, label, t, () =>
            {
                // A column with no entry counts as off, so the first click on an absent "side"
                // stores true.
                overviewCols![k] = !(overviewCols.TryGetValue(k, out bool was) && was);
                var o = new JsonObject();
                foreach (var (ck, cv) in overviewCols) o[ck] = cv;
                Host.Prefs.SetString("overview_cols", JsonText.Compact(o));
                // Column changes bypass OverviewPresetsSave, so the table's layout mark is cleared
                // here to get it rebuilt.
                overviewLayout = "";
                OverviewSettingsRender();
            });
        }

        UiButton(body, "вернуть как было", () =>
        {
            // Only the tabs are reset; columns, widths and sorting stay. If overviewTab names a
            // tab that is now gone, OverviewCurrent falls back to the first one.
            overviewPresets = OverviewDefaultPresets();
            OverviewPresetsSave();
            OverviewSettingsRender();
        }, phone ? 0 : 180);
    }

    /// <summary>A finished edit of a tab's name: trimmed, an empty one ignored; the current tab follows its new name.</summary>
    public void OverviewRename(OverviewPreset p, string? text)
    {
        string name = (text ?? "").Trim();
        if (name.Length == 0) return;
        // Compared before p.name is overwritten, since tabs are identified by name; otherwise the
        // renamed current tab would no longer be found.
        if (overviewTab == p.name) overviewTab = name;
        p.name = name;
        OverviewPresetsSave();
    }

    private UiElement OverviewGrid(UiElement parent, string name, Vector2 cell)
    {
        var grid = UiRect(name, parent);
        var g = grid.AddComponent<GridLayoutGroup>();
        g.CellSize = cell;
        g.Spacing = new Vector2(3, 3);
        // Lets the grid's height follow its rows of cells.
        grid.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        return grid;
    }

    private void OverviewToggle(UiElement grid, bool on, string label, int size, Action flip)
    {
        var b = UiButtonRaw(grid, (on ? "☑ " : "☐ ") + label, flip);
        if (on) b.Element.GetComponent<Image>()!.Color = UI_BUTTON_ON;
        var text = ButtonText(b)!;
        text.FontSize = size;
        text.Alignment = TextAnchor.MiddleLeft;
    }
}
