using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

/// <summary>One built row of the overview table, kept per object key and rewritten only when its values change.</summary>
public sealed class OverviewRowView
{
    public UiElement? rect;
    public Image? back;
    public Outline? frame;
    public Text? glyph;
    public Text? name;
    public UiElement? signals;
    public string signalsLook = "";
    public readonly Dictionary<string, Text> cells = new(StringComparer.Ordinal);
    public RawImage? lockIcon;
    public string look = "";
}

// The table tab of the overview: the header with its sort buttons and grips, one row per object
// key refilled five times a second, the row taps and the fleet's signals in the rows. Hundreds of
// objects can stand around the ship while a score of rows fits the view: only the rows in view
// (and the one just past it) are built and filled, the rest of the list is the padding above and
// below them, and a row that leaves the view waits hidden to show the next object that comes in.
public partial class Клиент
{
    public const float OVERVIEW_DOUBLE_S = 0.4f;
    public const string OVERVIEW_LOCK_ICON =
        "<rect x=\"3.5\" y=\"7\" width=\"9\" height=\"7\" rx=\"1.5\"/><path d=\"M5.5 7V5a2.5 2.5 0 0 1 5 0v2\"/>";

    /// <summary>How many objects the table lists, in view or not.</summary>
    public int OverviewListed => _обзорСтрокиКлючи.Count;

    /// <summary>The rows in view, by the object key they show.</summary>
    public readonly Dictionary<string, OverviewRowView> overviewRows = new(StringComparer.Ordinal);
    public string overviewLastKey = "";
    public double overviewLastClick = -9;

    // What the last table pass was made of. While none of it changed the pass is skipped whole,
    // so a steady overview costs nothing but this comparison; the snapshot's nodes are never
    // changed in place, so the same snapshot and counter mean the same rows.
    private JsonObject? _обзорСрез, _обзорУч, _обзорПравила;
    private long _обзорСрезN = -1;
    private string _обзорВыбор = "";
    private OverviewPreset? _обзорТаб;

    // The pass's working lists, kept between passes so that a pass makes no garbage per row.
    private readonly List<JsonObject> _обзорОбъекты = new();
    private readonly HashSet<string> _обзорКлючи = new(StringComparer.Ordinal);
    private readonly List<string> _обзорЛишние = new();
    // The keys of the sorted list as the last pass left it, made unique (its objects stay in
    // _обзорОбъекты in _обзорПорядок's order), and the rows hidden for want of objects in view.
    private readonly List<string> _обзорСтрокиКлючи = new();
    private readonly List<OverviewRowView> _обзорЗапас = new();
    private JsonObject? _обзорЗамки;
    private (int First, int Last, int Count) _обзорВиден = (-1, -1, -1);
    private float _обзорВысотаСтроки;
    private int[] _обзорПорядок = [];
    private double[] _обзорЧисла = [];
    private string[] _обзорТексты = [];
    private JsonArray? _обзорТочкиИз;
    private readonly List<JsonObject> _обзорТочки = new();
    private Comparison<int>? _обзорСравнение;
    private List<(string Key, string Head, float Width)> _обзорКолонки = new();

    /// <summary>Lays out and fills the table for a table tab: rows reused by key, moved only when their place changes.</summary>
    public void OverviewTableDraw(OverviewPreset preset)
    {
        var cols = OverviewColumnsShown();
        var sig = new System.Text.StringBuilder();
        foreach (var c in cols)
        {
            if (sig.Length > 0) sig.Append(' ');
            sig.Append(c.Key).Append(':').Append(OverviewWidth(c.Key, -1).ToString(CultureInfo.InvariantCulture));
        }
        sig.Append('|').Append(overviewSortKey).Append(overviewSortUp ? "True" : "False").Append(OverviewOnGround ? "True" : "False");
        string layout = sig.ToString();
        if (layout != overviewLayout)
        {
            overviewLayout = layout;
            _обзорКолонки = cols;
            OverviewHeadDraw(cols);
            OverviewRowsDrop();
        }
        if (overviewList == null || срез == null) return;
        if (ReferenceEquals(срез, _обзорСрез) && срезN == _обзорСрезN && ReferenceEquals(мойУч, _обзорУч)
            && ReferenceEquals(preset, _обзорТаб) && ReferenceEquals(clientRules, _обзорПравила) && выбор == _обзорВыбор)
        {
            // Nothing new to show; a view that grew or shrank still needs its rows.
            OverviewRowsInView(refill: false);
            return;
        }
        _обзорСрез = срез;
        _обзорСрезN = срезN;
        _обзорУч = мойУч;
        _обзорТаб = preset;
        _обзорПравила = clientRules;
        _обзорВыбор = выбор;

        _обзорЗамки = мойУч?["locks"] as JsonObject;
        var objects = _обзорОбъекты;
        objects.Clear();
        if (срез["around"] is JsonArray around)
            for (int i = 0; i < around.Count; i++)
                if (around[i] is JsonObject o && OverviewShows(preset, ЗнакиВокруг(around, i))) objects.Add(o);
        foreach (var o in ОбзорТочкиСтроки())
            if (OverviewShows(preset, o)) objects.Add(o);

        OverviewSort(objects, _обзорЗамки);

        _обзорКлючи.Clear();
        _обзорСтрокиКлючи.Clear();
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[_обзорПорядок[i]];
            string key = Т(o, "key");
            while (!_обзорКлючи.Add(key)) key += " ";
            _обзорСтрокиКлючи.Add(key);
        }
        OverviewRowsInView(refill: true);
    }

    /// <summary>
    /// Shows the sorted objects that stand in the scrolled view in rows, in order; the padding above
    /// and below stands for the rows out of view, so the list scrolls as if all of them were there.
    /// </summary>
    public void OverviewRowsInView(bool refill)
    {
        if (overviewList == null) return;
        var list = overviewList;
        var group = list.GetComponent<VerticalLayoutGroup>()!;
        // A row's height as the last layout left it (none yet for a row made since).
        float scale = uiCanvas?.ScaleFactor ?? 1;
        foreach (var row in overviewRows.Values)
        {
            float h = row.rect!.ScreenRect.Height / scale;
            if (h > 0) _обзорВысотаСтроки = h;
        }
        // Until a row was laid out: the rows' padding and the cells' height (a phone's rows are taller).
        float rowH = _обзорВысотаСтроки > 0 ? _обзорВысотаСтроки : Phone ? 37 : 24, step = rowH + group.Spacing;
        // The view is taken as tall as the screen, the most it can be: so the rows are right before
        // the window was first laid out and just after it grew, without a pass of their own.
        float view = uiCanvas?.Size.Y ?? 720;
        int n = _обзорСтрокиКлючи.Count;
        var (first, last) = ВВиде(MathF.Max(0, list.AnchoredPosition.Y - 2), view, step, n);
        if (!refill && (first, last, n) == _обзорВиден) return;
        _обзорВиден = (first, last, n);

        _обзорКлючи.Clear();
        for (int i = first; i < last; i++) _обзорКлючи.Add(_обзорСтрокиКлючи[i]);
        _обзорЛишние.Clear();
        foreach (var key in overviewRows.Keys)
            if (!_обзорКлючи.Contains(key)) _обзорЛишние.Add(key);
        foreach (var key in _обзорЛишние)
        {
            var row = overviewRows[key];
            overviewRows.Remove(key);
            row.rect!.SetActive(false);
            row.rect.SetAsLastSibling();
            row.look = row.signalsLook = "";
            _обзорЗапас.Add(row);
        }
        for (int i = first; i < last; i++)
        {
            string key = _обзорСтрокиКлючи[i];
            if (!overviewRows.TryGetValue(key, out var row))
            {
                if (_обзорЗапас.Count > 0)
                {
                    row = _обзорЗапас[^1];
                    _обзорЗапас.RemoveAt(_обзорЗапас.Count - 1);
                    row.rect!.SetActive(true);
                }
                else row = OverviewRowMake(_обзорКолонки);
                overviewRows[key] = row;
            }
            OverviewRowFill(row, _обзорОбъекты[_обзорПорядок[i]], _обзорЗамки);
            if (row.rect!.GetSiblingIndex() != i - first) row.rect.SetSiblingIndex(i - first);
        }
        group.Padding = new RectOffset(0, 0, 2 + first * step, 2 + (n - last) * step);
    }

    /// <summary>Destroys every row, shown or waiting: the next pass builds them anew.</summary>
    public void OverviewRowsDrop()
    {
        foreach (var row in overviewRows.Values) row.rect?.DestroyImmediate();
        foreach (var row in _обзорЗапас) row.rect?.DestroyImmediate();
        overviewRows.Clear();
        _обзорЗапас.Clear();
        _обзорВиден = (-1, -1, -1);
        _обзорСрез = null;
    }

    // The places as table rows; made again only when the snapshot brings a new list of places. The
    // table reads a row's distance only as a number, so it is kept as one and the place stays unread.
    private List<JsonObject> ОбзорТочкиСтроки()
    {
        var points = (срез?["overview"] as JsonObject)?["points"] as JsonArray;
        if (ReferenceEquals(points, _обзорТочкиИз)) return _обзорТочки;
        _обзорТочкиИз = points;
        _обзорТочки.Clear();
        foreach (var n in points ?? [])
        {
            if (n is not JsonObject p) continue;
            string name = Т(p, "name"), category = Т(p, "category"), owner = Т(p, "owner");
            _обзорТочки.Add(new JsonObject
            {
                ["key"] = "т:" + name, ["category"] = "точка", ["type"] = category, ["name"] = name,
                ["what"] = category == "станция" ? "станция · " + (owner != "" ? owner : "вольная") : category,
                ["side"] = "", ["km"] = Dbl(p, "km", 0), ["speed"] = 0,
            });
        }
        return _обзорТочки;
    }

    /// <summary>
    /// Orders the objects by the sort column into <see cref="_обзорПорядок"/>. Equal values keep
    /// their snapshot order, so rows do not swap places from one refresh to the next.
    /// </summary>
    private void OverviewSort(List<JsonObject> objects, JsonObject? locks)
    {
        int n = objects.Count;
        if (_обзорПорядок.Length < n)
        {
            int size = Math.Max(n, _обзорПорядок.Length * 2);
            _обзорПорядок = new int[size];
            _обзорЧисла = new double[size];
            _обзорТексты = new string[size];
        }
        string key = overviewSortKey;
        bool text = key is "name" or "side" or "type";
        for (int i = 0; i < n; i++)
        {
            var o = objects[i];
            _обзорПорядок[i] = i;
            if (text)
                _обзорТексты[i] = key == "type" && Вид(o, "what") is JsonValueKind.Undefined or JsonValueKind.Null ? Т(o, "category") : Т(o, key == "type" ? "what" : key);
            else
                _обзорЧисла[i] = key switch
                {
                    "lock" => locks != null && locks[Т(o, "key")] is { } l ? Dbl(l, -1) : -1,
                    "speed" or "radial" or "angular" or "signature" => Dbl(o, key, 0),
                    _ => Dbl(o, "km", 0),
                };
        }
        _обзорСравнение ??= (a, b) =>
        {
            int c = overviewSortKey is "name" or "side" or "type"
                ? string.Compare(_обзорТексты[a], _обзорТексты[b], CultureInfo.CurrentCulture, CompareOptions.None)
                : _обзорЧисла[a].CompareTo(_обзорЧисла[b]);
            if (!overviewSortUp) c = -c;
            return c != 0 ? c : a.CompareTo(b);
        };
        _обзорПорядок.AsSpan(0, n).Sort(_обзорСравнение);
        if (text) Array.Clear(_обзорТексты, 0, n);
    }

    /// <summary>The header: a press sorts by the column (again: the other way), a grip drag sets its width.</summary>
    public void OverviewHeadDraw(List<(string Key, string Head, float Width)> cols)
    {
        if (overviewHead == null) return;
        UiClear(overviewHead);
        var spacer = UiRect("glyph", overviewHead);
        var sle = spacer.AddComponent<LayoutElement>();
        sle.MinWidth = sle.PreferredWidth = 16;
        bool ground = OverviewOnGround, phone = Phone;
        UiElement? nameCell = null;
        foreach (var (key, head, width) in cols)
        {
            string label = ground && key == "speed" ? "км/ч" : ground && key == "radial" ? "рад, км/ч" : head;
            if (key == overviewSortKey) label += overviewSortUp ? " ▲" : " ▼";
            string k = key;
            var b = UiButtonRaw(overviewHead, label, () => OverviewSortBy(k));
            b.Element.Name = key;
            b.Element.GetComponent<Image>()!.Color = Color.Clear;
            var t = ButtonText(b)!;
            t.FontSize = phone ? 12 : 10;
            t.Color = UI_TEXT_DIM;
            t.Alignment = key is "name" or "type" or "side" ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight;
            t.HorizontalOverflow = HorizontalWrapMode.Overflow;
            var cell = b.Element;
            OverviewCellWidth(cell, key, width);
            var le = cell.GetComponent<LayoutElement>()!;
            le.MinHeight = le.PreferredHeight = phone ? 30 : 22;
            if (key == "name") nameCell = cell;

            var grip = UiRect("grip", cell);
            grip.AnchorMin = new Vector2(1, 0);
            grip.AnchorMax = new Vector2(1, 1);
            grip.Pivot = new Vector2(1, 0.5f);
            grip.SizeDelta = new Vector2(phone ? 18 : 8, 0);
            grip.AnchoredPosition = Vector2.Zero;
            grip.AddComponent<Image>().Color = new Color(0.37f, 0.48f, 0.6f, 0.25f);
            UiTip(grip, "тянуть границу колонки");
            var drag = cell.AddComponent<UiColumnDrag>();
            drag.cell = cell;
            drag.moved = w => OverviewColumnDragged(k, cell, nameCell, w);
            drag.done = OverviewColumnDragDone;
        }
    }

    private void OverviewSortBy(string key)
    {
        if (key == overviewSortKey) overviewSortUp = !overviewSortUp;
        else
        {
            overviewSortKey = key;
            overviewSortUp = true;
        }
        Host.Prefs.SetString("overview_sort", overviewSortKey + "|" + (overviewSortUp ? "1" : "0"));
        overviewLayout = "";
    }

    /// <summary>The first drag of any grip fixes the stretching name column where it stands; no column gets narrower than 24.</summary>
    public void OverviewColumnDragged(string key, UiElement cell, UiElement? nameCell, float width)
    {
        overviewWidths ??= new Dictionary<string, float>(StringComparer.Ordinal);
        if (!overviewWidths.ContainsKey("name") && nameCell != null)
        {
            overviewWidths["name"] = nameCell.Rect.Width;
            OverviewCellWidth(nameCell, "name", nameCell.Rect.Width);
        }
        overviewWidths[key] = MathF.Max(width, 24);
        OverviewCellWidth(cell, key, overviewWidths[key]);
    }

    public void OverviewColumnDragDone()
    {
        var o = new JsonObject();
        foreach (var (k, v) in overviewWidths ?? []) o[k] = v;
        Host.Prefs.SetString("overview_widths", JsonText.Compact(o));
        overviewLayout = "";
    }

    /// <summary>A new row under the list: glyph, then one cell per shown column; taps and holds go to the row's object.</summary>
    public OverviewRowView OverviewRowMake(List<(string Key, string Head, float Width)> cols)
    {
        bool phone = Phone;
        int f = phone ? 15 : 12, g = phone ? 16 : 13;
        var v = new OverviewRowView { rect = UiRect("row", overviewList!) };
        var rect = v.rect;
        v.back = rect.AddComponent<Image>();
        v.back.Color = Color.Clear;
        v.frame = rect.AddComponent<Outline>();
        v.frame.EffectDistance = new Vector2(1, -1);
        v.frame.Enabled = false;
        var h = rect.AddComponent<HorizontalLayoutGroup>();
        h.Padding = phone ? new RectOffset(4, 4, 8, 8) : new RectOffset(6, 6, 3, 3);
        h.Spacing = phone ? 3 : 6;
        h.ChildControlWidth = h.ChildControlHeight = true;
        h.ChildForceExpandWidth = h.ChildForceExpandHeight = false;
        h.ChildAlignment = TextAnchor.MiddleLeft;

        v.glyph = UiText(rect, "", g);
        v.glyph.Alignment = TextAnchor.MiddleCenter;
        var gle = v.glyph.Element.AddComponent<LayoutElement>();
        gle.MinWidth = gle.PreferredWidth = phone ? 30 : 16;

        foreach (var (key, _, width) in cols)
        {
            var cell = UiRect(key, rect);
            cell.AddComponent<RectMask2D>();
            OverviewCellWidth(cell, key, width);
            if (key == "name")
            {
                var row = cell.AddComponent<HorizontalLayoutGroup>();
                row.Spacing = 4;
                row.ChildControlWidth = row.ChildControlHeight = true;
                row.ChildForceExpandWidth = false;
                row.ChildAlignment = TextAnchor.MiddleLeft;
                v.name = UiText(cell, "", f);
                v.name.SupportRichText = false;
                v.name.HorizontalOverflow = HorizontalWrapMode.Overflow;
                var nle = v.name.Element.AddComponent<LayoutElement>();
                nle.FlexibleWidth = 1;
                nle.PreferredHeight = f + 6;
                v.signals = UiRow(cell);
                v.signals.GetComponent<HorizontalLayoutGroup>()!.Spacing = 2;
                continue;
            }
            cell.GetComponent<LayoutElement>()!.MinHeight = cell.GetComponent<LayoutElement>()!.PreferredHeight = f + 6;
            var t = UiText(cell, "", key == "type" ? f - 1 : f, FontStyle.Normal, key == "type" ? UiHex("#5f7a99") : UI_TEXT);
            t.SupportRichText = false;
            t.HorizontalOverflow = HorizontalWrapMode.Overflow;
            t.Alignment = key is "type" or "side" ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight;
            t.Element.Stretch(0, 0, 0, 0);
            v.cells[key] = t;
            if (key == "lock")
            {
                float px = phone ? 16 : 13;
                v.lockIcon = UiIcon(t.Element, OVERVIEW_LOCK_ICON, "#5fd0ff", px);
                var e = v.lockIcon.Element;
                e.Name = "locked";
                e.AnchorMin = e.AnchorMax = e.Pivot = new Vector2(1, 0.5f);
                e.AnchoredPosition = Vector2.Zero;
                e.SetActive(false);
            }
        }

        var press = rect.AddComponent<UiRowPress>();
        press.tap = (e, _) => OverviewTap(v, e);
        press.hold = _ =>
        {
            if (v.look != "") ОткрытьМеню(OverviewMenuKey(v));
        };
        return v;
    }

    public static string OverviewMenuKey(OverviewRowView row) => row.rect?.Name ?? "";

    private static string ОбзорЗамок(double lockValue) =>
        lockValue >= 0 && lockValue < 1
            ? Math.Round(lockValue * 100, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture) + "%"
            : "";

    /// <summary>Writes an object's values into its row; a row whose values did not change is left as it is.</summary>
    public void OverviewRowFill(OverviewRowView v, JsonObject o, JsonObject? locks)
    {
        string key = Т(o, "key");
        v.rect!.Name = key;
        var (glyph, hex) = OverviewGlyph(o);
        double lockValue = locks != null && locks[key] is { } l ? Dbl(l, -1) : -1;

        string type = Т(o, "what"), lockText = ОбзорЗамок(lockValue), km = Расст(Dbl(o, "km", 0)), speed = OverviewSpeed(Dbl(o, "speed", 0));
        double sigM = Dbl(o, "signature", 0);
        string signature = sigM > 0 ? sigM.ToString(CultureInfo.InvariantCulture) : "";
        string side = Т(o, "side"), angular = Dbl(o, "angular", 0).ToString(CultureInfo.InvariantCulture), radial = OverviewSpeed(Dbl(o, "radial", 0));

        bool criminal = Truthy(o, "criminal"), targetsMe = Truthy(o, "targets_me");
        bool hot = Truthy(o, "hostile") || criminal, guard = side.StartsWith("страж", StringComparison.Ordinal);
        bool selected = выбор == key, locked = lockValue >= 1;
        string tint = criminal ? "ff5252,.14" : targetsMe ? "ff9800,.14" : Truthy(o, "my_lock") ? "4fc3f7,.10" : "";
        bool phone = Phone;

        if (!phone && v.signals != null)
        {
            string signalsLook = FleetSignalsLook(key);
            if (signalsLook != v.signalsLook)
            {
                v.signalsLook = signalsLook;
                FleetSignalsDraw(v.signals, key);
            }
        }

        string name = Т(o, "name");
        string look = string.Join("|", glyph, hex, name, targetsMe, string.Join(",", type, lockText, km, speed, signature, side, angular, radial),
            locked, hot, guard, selected, tint);
        if (look == v.look) return;
        v.look = look;

        if (targetsMe) OverviewGlyphSet(v.glyph!, "⚔", hex);
        else OverviewGlyphSet(v.glyph!, glyph, hex);
        if (phone && locked && v.glyph!.Value.Length > 0) v.glyph.Value = "[" + v.glyph.Value + "]";

        if (v.name != null)
        {
            v.name.Value = name;
            v.name.Color = hex == OVERVIEW_FLEET_HEX || Т(o, "category") == "cyno" ? UiHex(hex) : UI_TEXT;
        }
        foreach (var (k, t) in v.cells)
            t.Value = k switch
            {
                "type" => type, "lock" => lockText, "km" => km, "speed" => speed, "signature" => signature,
                "side" => side, "angular" => angular, "radial" => radial, _ => "",
            };
        v.lockIcon?.Element.SetActive(locked);

        if (tint != "")
        {
            int comma = tint.IndexOf(',');
            v.back!.Color = UiHex("#" + tint[..comma]) with { A = float.Parse(tint[(comma + 1)..], CultureInfo.InvariantCulture) };
        }
        else v.back!.Color = selected ? UiHex("#0f2438") : hot ? UiHex("#2a1b1b") : guard ? UiHex("#241d0d") : Color.Clear;
        v.frame!.Enabled = selected || hot || guard;
        v.frame.EffectColor = UiHex(selected ? "#5fd0ff" : hot ? "#6b3030" : "#6b5a20");
    }

    /// <summary>
    /// A row's click: right opens the space menu, a second left tap on the same row within
    /// 0.4 s of game time approaches it (warps to a place), any other left tap selects and, with
    /// Control, locks.
    /// </summary>
    public void OverviewTap(OverviewRowView row, Engine.Ui.PointerEventData e)
    {
        string key = OverviewMenuKey(row);
        if (e.Button == Engine.Input.MouseButton.Right)
        {
            ОткрытьМеню(key);
            return;
        }
        if (e.Button != Engine.Input.MouseButton.Left) return;
        double now = Host.Time.Time;
        if (key == overviewLastKey && now - overviewLastClick < OVERVIEW_DOUBLE_S)
        {
            if (key.StartsWith("т:", StringComparison.Ordinal)) Слать("warp", Приказы.ВарпВплотную(key[2..]));
            else Слать("order", Приказы.НаЦель("сближение", key));
            overviewLastKey = "";
            return;
        }
        overviewLastKey = key;
        overviewLastClick = now;
        OverviewChoose(key);
        if (!key.StartsWith("т:", StringComparison.Ordinal) && HotkeyCtrl) Host.StartStep(() => HotkeyLock(key), "обзор захват");
    }

    /// <summary>The fleet's signals about an object: target calls naming it, and every other call it sent.</summary>
    public List<JsonObject> FleetSignalsOf(string key)
    {
        var found = new List<JsonObject>();
        if (FleetView?["signals"] is not JsonArray signals) return found;
        foreach (var n in signals)
        {
            if (n is not JsonObject s) continue;
            bool target = Т(s, "what") == "target";
            if (Т(s, target ? "target" : "by") == key) found.Add(s);
        }
        return found;
    }

    public string FleetSignalsLook(string key)
    {
        if (FleetView?["signals"] is not JsonArray) return "";
        return string.Join(",", FleetSignalsOf(key).Select(s => Т(s, "what") + ":" + JsonRead.Text(s["ago_s"], "")));
    }

    public void FleetSignalsDraw(UiElement box, string key)
    {
        UiClear(box);
        bool phone = Phone;
        foreach (var s in FleetSignalsOf(key))
        {
            string what = Т(s, "what");
            if (!FLEET_SIGNAL_ICONS.TryGetValue(what, out var icon)) continue;
            string ago = JsonRead.Text(s["ago_s"], "");
            var pic = UiIcon(box, icon.Icon, icon.Colour, phone ? 14 : 12);
            string shown = JsonRead.Text(((FleetRules?["broadcasts"] as JsonObject)?[what] as JsonObject)?["name"], "");
            UiTip(pic.Element, string.Format(CultureInfo.InvariantCulture, "{0} · {1} с назад", shown, ago), menu: true);
            var t = UiPlain(box, ago + "с", phone ? 12 : 10, OVERVIEW_FLEET_HEX);
            var le = t.Element.GetComponent<LayoutElement>()!;
            le.FlexibleWidth = 0;
            le.MinWidth = 18;
        }
    }
}
