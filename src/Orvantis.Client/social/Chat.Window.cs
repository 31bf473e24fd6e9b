using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Gui;
using Orvantis.Engine.Input;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;

namespace Orvantis.Client;

// The comms window "связь": the system's pilots on the left, the chat on the right with its tab
// row, the join panel, the message pane and the input line. It draws every GUI pass, so the texts
// of its rows are made once per list the server sent and only the rows in view are drawn.
public partial class Клиент
{
    public const float CHAT_ROW = 20, LOCAL_ROW = 22;
    public static readonly Color LOCAL_CRIMINAL = new(1, 0.45f, 0.4f, 1), LOCAL_OWN = new(0.7f, 0.95f, 1, 1), LOCAL_OTHER = new(0.75f, 0.82f, 0.9f, 1);

    /// <summary>The input line's control id in the last pass ("чатВвод"): Return sends while it has the keyboard.</summary>
    public int чатВвод;

    // The tab row is laid out once before the fields (for the join panel's y) without drawing.
    private bool _вкладкиРисуем = true;

    private GuiStyle? _стЛокал, _стЛокалСвой, _стЛокалВне;
    private JsonArray? _локалИз;
    private string[] _локалИмена = [];
    private GuiStyle[] _локалСтили = [];
    private bool[] _локалСвои = [];
    private System.Text.Json.JsonElement[] _локалТексты = [];
    private int _локалВсего = -1;
    private string _локалШапка = "";
    private JsonObject? _чатСтрокиИз;
    private string[] _чатСтроки = [];
    private JsonArray? _журналИз;
    private string[] _журнал = [];
    private readonly Dictionary<string, string> _вкладкиСвет = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (string, string)> _вкладкиКаналов = new(StringComparer.Ordinal);

    /// <summary>A tab as the last pass drew it.</summary>
    public readonly record struct ЧатВкладка(string label, bool chosen, Rect место);

    /// <summary>The tab row of the last pass, in order.</summary>
    public readonly List<ЧатВкладка> чатВкладки = new();

    public void ТелоСвязи(ЕвОкно о)
    {
        float W = о.р.Width, h = о.р.Height - 52;
        // Control ids are handed out in drawing order: the fields come before the lists, whose
        // number of rows changes, so that a poll or a scroll never moves the keyboard off them.
        _вкладкиРисуем = false;
        float u = ВкладкиСвязи(W);
        if (!чатЖурнал) ВводЧата(W, h);
        if (каналОткрыт) ПанельКанала(u + 26);
        _вкладкиРисуем = true;
        ВкладкиСвязи(W);
        ЛокалСписок(h);
        float y = каналОткрыт ? u + 52 : u + 26;
        float paneH = h - y - (чатЖурнал ? 4 : 36);
        var pane = new Rect(180, y, W - 200, paneH);
        Imgui.Box(pane, GuiContent.None, стОкно);
        var inner = new Rect(pane.X + 6, pane.Y + 4, pane.Width - 12, pane.Height - 8);
        if (чатЖурнал) ЖурналСвязи(inner);
        else СообщенияЧата(inner);
    }

    private void ЛокалСписок(float h)
    {
        var local = срез?["local"] as JsonArray;
        ЛокалТексты(local);
        Imgui.Label(new Rect(0, 0, 170, 20), _локалШапка, стЗаголовок);
        var area = new Rect(0, 24, 170, h - 24);
        int n = _локалИмена.Length;
        локалПрокрутка = Imgui.BeginScrollView(area, локалПрокрутка, new Rect(0, 0, 156, n * LOCAL_ROW));
        var (first, last) = ВВиде(локалПрокрутка.Y, area.Height, LOCAL_ROW, n);
        for (int i = first; i < last; i++)
        {
            if (Imgui.Button(new Rect(0, i * LOCAL_ROW, 156, LOCAL_ROW - 2), _локалИмена[i], _локалСтили[i]) && !_локалСвои[i]
                && local![i] is JsonObject entry)
                LocalPilotMenu(entry);
        }
        Imgui.EndScrollView();
    }

    private void ЛокалТексты(JsonArray? local)
    {
        if (_стЛокал == null)
        {
            _стЛокал = ЦветСтроки(LOCAL_OTHER);
            _стЛокалСвой = ЦветСтроки(LOCAL_OWN);
            _стЛокалВне = ЦветСтроки(LOCAL_CRIMINAL);
        }
        // A list nobody has read through is counted and walked in its text: no node is built for
        // any of its two hundred pilots.
        bool listUnread = JsonUnread.TryElement(local, out var list);
        int count = listUnread ? list.GetArrayLength() : local?.Count ?? 0;
        if (count != _локалВсего)
        {
            _локалВсего = count;
            _локалШапка = string.Format(CultureInfo.CurrentCulture, "В системе: {0}", count);
        }
        if (ReferenceEquals(local, _локалИз) && _локалИмена.Length == count) return;
        _локалИз = local;
        if (_локалИмена.Length != count)
        {
            _локалИмена = new string[count];
            _локалСтили = new GuiStyle[count];
            _локалСвои = new bool[count];
            _локалТексты = new System.Text.Json.JsonElement[count];
        }
        if (listUnread)
        {
            int i = 0;
            foreach (var pilot in list.EnumerateArray()) ЛокалСтрока(i++, pilot.ValueKind == System.Text.Json.JsonValueKind.Object ? pilot : default, null);
        }
        else
            for (int i = 0; i < count; i++)
            {
                var e = local![i] as JsonObject;
                ЛокалСтрока(i, JsonUnread.TryElement(e, out var text) ? text : default, e);
            }
    }

    // Pilot number i of the list, from his parsed text when there is one, else from his node. One
    // whose text is what his line showed in the last snapshot keeps his line.
    private void ЛокалСтрока(int i, System.Text.Json.JsonElement text, JsonObject? e)
    {
        bool unread = text.ValueKind == System.Text.Json.JsonValueKind.Object;
        if (unread && _локалИмена[i] != null && JsonUnread.SameText(text, _локалТексты[i]))
        {
            _локалТексты[i] = text;
            return;
        }
        _локалТексты[i] = unread ? text : default;
        string name;
        bool criminal;
        if (unread)
        {
            name = JsonUnread.TryMember(text, "name", out var n) && n.ValueKind == System.Text.Json.JsonValueKind.String ? _пулТекстов.Text(n, "") : "";
            criminal = Truthy(JsonUnread.TryMember(text, "criminal", out var c) ? c : default);
            _локалСвои[i] = Truthy(JsonUnread.TryMember(text, "own", out var o) ? o : default);
        }
        else
        {
            name = Вид(e, "name") == System.Text.Json.JsonValueKind.String ? Т(e, "name") : "";
            criminal = Truthy(e, "criminal");
            _локалСвои[i] = Truthy(e, "own");
        }
        _локалИмена[i] = criminal ? "☠ " + name : name;
        _локалСтили[i] = criminal ? _стЛокалВне! : _локалСвои[i] ? _стЛокалСвой! : _стЛокал!;
    }

    private GuiStyle ЦветСтроки(Color c)
    {
        var s = new GuiStyle(стСтрока) { WordWrap = false };
        foreach (var state in new[] { s.Normal, s.Hover, s.Active, s.Focused })
            state.TextColor = c;
        s.Hover.TextColor = Color.White;
        return s;
    }

    /// <summary>The rows of a scrolled list that stand in view: [first, last).</summary>
    public static (int first, int last) ВВиде(float scroll, float height, float row, int count)
    {
        int first = Math.Clamp((int)(scroll / row), 0, count);
        int last = Math.Clamp((int)MathF.Ceiling((scroll + height) / row) + 1, first, count);
        return (first, last);
    }

    /// <summary>The tab row; returns the y of its last row.</summary>
    private float ВкладкиСвязи(float W)
    {
        вкладкиЛево = 180;
        вкладкиПредел = W - 20;
        if (_вкладкиРисуем) чатВкладки.Clear();
        float x = 180, y = 0;
        bool system = !чатЖурнал && чатКанал.Length == 0 && чатКому.Length == 0;
        if (Вкладка(ref x, ref y, "система", system)) ЧатВыбрать("");
        bool pendingNamed = false;
        if (чатЛичные != null)
            foreach (var node in чатЛичные)
            {
                var p = node as JsonObject;
                string channel = ТекстИли(p?["channel"], "");
                if (channel.Length > 0 && channel == чатКанал) pendingNamed = true;
                if (Вкладка(ref x, ref y, ТекстИли(p?["title"], "?"), !чатЖурнал && channel == чатКанал)) ЧатВыбрать(channel);
            }
        if (чатКомуИмя.Length > 0 && !чатЖурнал && (чатКанал.Length > 0 || чатКому.Length > 0) && !pendingNamed)
            Вкладка(ref x, ref y, чатКомуИмя, true);
        if (чатДанные?["channels"] is JsonArray channels)
            foreach (var node in channels)
            {
                string name = ТекстИли(node, "");
                var (tab, label) = ВкладкаКанала(name);
                if (Вкладка(ref x, ref y, label, !чатЖурнал && чатКанал == tab)) ЧатВыбрать(tab);
            }
        if (Вкладка(ref x, ref y, "журнал", чатЖурнал)) чатЖурнал = true;
        if (Вкладка(ref x, ref y, "+", каналОткрыт)) каналОткрыт = true;
        return y;
    }

    // "канал:" + name and "#" + name, made once per name rather than every pass.
    private (string tab, string label) ВкладкаКанала(string name)
    {
        if (!_вкладкиКаналов.TryGetValue(name, out var both)) _вкладкиКаналов[name] = both = (КАНАЛ + name, "#" + name);
        return both;
    }

    /// <summary>One tab: wraps to a new row when it would pass the limit (unless first in its row); true when pressed while not chosen.</summary>
    public bool Вкладка(ref float x, ref float y, string label, bool chosen)
    {
        float width = MathF.Max(9 * label.Length + 18, 54);
        if (x > вкладкиЛево && x + width > вкладкиПредел)
        {
            x = вкладкиЛево;
            y += 24;
        }
        var r = new Rect(x, y, width, 22);
        x += width + 4;
        if (!_вкладкиРисуем) return false;
        чатВкладки.Add(new ЧатВкладка(label, chosen, r));
        if (!_вкладкиСвет.TryGetValue(label, out var lit)) _вкладкиСвет[label] = lit = "вкладка:" + label;
        if (TrainingLit(lit)) TrainingGlow(r);
        bool pressed = Imgui.Button(r, label, chosen ? стСтрокаВыбор : стМелкий);
        return pressed && !chosen;
    }

    private void ПанельКанала(float y)
    {
        Imgui.Label(new Rect(180, y, 40, 22), "канал", стМелкий);
        каналИмя = Imgui.TextField(new Rect(220, y, 96, 22), каналИмя);
        Imgui.Label(new Rect(320, y, 44, 22), "пароль", стМелкий);
        каналПароль = Imgui.PasswordField(new Rect(364, y, 72, 22), каналПароль, '•');
        if (Imgui.Button(new Rect(440, y, 56, 22), "войти", стМелкий)) КаналВойти();
        if (чатКанал.StartsWith(КАНАЛ, StringComparison.Ordinal) && Imgui.Button(new Rect(500, y, 56, 22), "выйти", стМелкий))
            КаналВыйти();
    }

    private void ЖурналСвязи(Rect inner)
    {
        var feed = срез?["feed"] as JsonArray;
        if (!ReferenceEquals(feed, _журналИз) || _журнал.Length != (feed?.Count ?? 0))
        {
            _журналИз = feed;
            int n = feed?.Count ?? 0;
            _журнал = new string[n];
            for (int i = 0; i < n; i++)
            {
                var e = feed![n - 1 - i] as JsonObject;
                _журнал[i] = string.Format(CultureInfo.CurrentCulture, "тик {0}  ·  {1}", JsonRead.Text(e?["tick"], ""), ТекстИли(e?["text"], ""));
            }
        }
        if (_журнал.Length == 0)
        {
            Imgui.Label(new Rect(inner.X, inner.Y, inner.Width, 20), "пока тихо", стМелкий);
            return;
        }
        Строки(inner, _журнал, ref чатПрокрутка);
    }

    private void СообщенияЧата(Rect inner)
    {
        var data = чатДанные;
        if (!ReferenceEquals(data, _чатСтрокиИз))
        {
            var messages = data?["messages"] as JsonArray;
            int n = messages?.Count ?? 0;
            // A new answer with more lines follows them down when the pane was at its end.
            bool follow = n > _чатСтроки.Length && чатПрокрутка.Y >= (_чатСтроки.Length * CHAT_ROW - inner.Height) - 1;
            _чатСтрокиИз = data;
            _чатСтроки = new string[n];
            for (int i = 0; i < n; i++)
            {
                var m = messages![i] as JsonObject;
                var at = LocalTimeOf(m?["at"]) ?? LocalTimeOf(JsonValue.Create(0)) ?? DateTime.UnixEpoch;
                _чатСтроки[i] = string.Format(CultureInfo.CurrentCulture, "{0:HH:mm}  {1}:  {2}", at, ТекстИли(m?["who"], ""), ТекстИли(m?["text"], ""));
            }
            if (follow) чатПрокрутка.Y = float.MaxValue;
        }
        Строки(inner, _чатСтроки, ref чатПрокрутка);
    }

    private void Строки(Rect inner, string[] lines, ref Vector2 scroll)
    {
        scroll = Imgui.BeginScrollView(inner, scroll, new Rect(0, 0, inner.Width - 14, lines.Length * CHAT_ROW));
        var (first, last) = ВВиде(scroll.Y, inner.Height, CHAT_ROW, lines.Length);
        for (int i = first; i < last; i++)
            Imgui.Label(new Rect(0, i * CHAT_ROW, inner.Width - 14, CHAT_ROW), lines[i], стСтрока);
        Imgui.EndScrollView();
    }

    private void ВводЧата(float W, float h)
    {
        var e = GuiEvent.Current;
        // Return belongs to the line only while it has the keyboard; the field itself leaves Return to us.
        bool enter = e != null && e.Type == GuiEventType.KeyDown && e.KeyCode is Key.Enter or Key.KeypadEnter && чатВвод != 0 && Imgui.KeyboardControl == чатВвод;
        чатТекст = Imgui.TextField(new Rect(180, h - 30, W - 246, 28), чатТекст);
        чатВвод = Imgui.LastControlId;
        bool send = Imgui.Button(new Rect(W - 60, h - 30, 40, 28), "➤", стКнопка);
        if (enter && Imgui.KeyboardControl == чатВвод)
        {
            e!.Use();
            send = true;
        }
        if (send) ОтправитьВЧат();
    }
}
