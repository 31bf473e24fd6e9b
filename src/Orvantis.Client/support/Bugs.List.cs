/*
 * Loads, draws and acts on the lists of bugs and ideas. Making the list box starts BugListLoad,
 * which sends the filter, keeps the answer in shared fields and hands over to BugListDraw.
 * Clicking an entry only flips bugOpen and redraws from the stored list, while an accepted vote or
 * state change loads the list again. Both kinds share one box and one list, so the kind is passed
 * through every step. Screenshots arrive on their own steps and are cached outside the box,
 * because each redraw clears it.
 */
using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;
using Orvantis.Engine.Net;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The lists of reports and ideas: filters and word search, an entry opened in place with its
// screenshots, votes, and the owner's state buttons. The server decides; every change reloads.
public partial class Клиент
{
    public const float BUG_SEARCH_WAIT_S = 0.35f;

    /// <summary>Shots from other players: a picture declaring more than this on a side is not decoded.</summary>
    public const int BUG_SHOT_MAX_SIDE = 4096;

    /// <summary>
    /// Order here is the order of the buttons, and Name is the key BugListBody looks up, so the
    /// initial bugFilter has to match one of them. An empty States array sends no state names to
    /// the server.
    /// </summary>
    public static readonly (string Name, string[] States, bool Mine)[] BUG_FILTERS =
    [
        ("открытые", ["новый", "принят", "в работе"], false),
        ("исправленные", ["исправлено"], false),
        ("мои", [], true),
        ("все", [], false),
    ];

    private const string BUG_OPEN_BACK = "#12233a";
    private const string BUG_SOFT = "#8fa6c4";

    public string bugFilter = "открытые";
    public string bugSearch = "";
    /// <summary>
    /// The pending delay before a search request; the next edit of the search text cancels it.
    /// </summary>
    public StepHandle? bugSearchWait;
    public UiElement? bugListBox;

    /// <summary>The entries of the last good answer; null after a failed load.</summary>
    public JsonArray? bugList;

    public bool bugOwner;
    /// <summary>
    /// Filled per kind by each good load; BugOpened turns these states into the owner's buttons.
    /// </summary>
    public readonly Dictionary<string, List<string>> bugStatesOfKind = new();
    public readonly Dictionary<string, string> bugIdeaLabels = new();

    /// <summary>Downloaded screenshots by id + ":" + index; kept while the client runs.</summary>
    public readonly Dictionary<string, Texture> bugShots = new();

    private void BugListControls(UiElement body)
    {
        var row = UiRow(body);
        foreach (var (name, _, _) in BUG_FILTERS)
            UiButton(row, name, () =>
            {
                bugFilter = name;
                TestingRender();
            }, 0, name == bugFilter);
        UiInput(body, bugSearch, text =>
        {
            bugSearch = text;
            // Each edit restarts the wait, so letters typed 0.1 s apart lead to one request, 0.35
            // s after the last. The request body reads bugSearch when it is built, so it carries
            // the latest text.
            bugSearchWait?.Cancel();
            bugSearchWait = BugAfter(BUG_SEARCH_WAIT_S, () => Host.StartStep(() => BugListLoad("bug"), "список находок"));
        }, 0, "поиск по словам");
        BugListBoxMake(body, "bug");
    }

    private void BugListBoxMake(UiElement parent, string kind)
    {
        // The box must be set before the load starts, since BugListLoad and BugListDraw write into
        // whatever bugListBox holds when the answer arrives.
        bugListBox = ColumnBox(parent);
        Host.StartStep(() => BugListLoad(kind), "список находок");
    }

    /// <summary>The body of the list request: ideas are asked for whole, whatever the filter and the words.</summary>
    public JsonObject BugListBody(string kind)
    {
        var states = new JsonArray();
        bool mine = false;
        string search = "";
        if (kind == "bug")
        {
            // With no matching name Find returns a default tuple whose States is null; the
            // fallback below then asks for the same as "все".
            var f = Array.Find(BUG_FILTERS, x => x.Name == bugFilter);
            foreach (var s in f.States ?? []) states.Add(s);
            mine = f.Mine;
            search = bugSearch;
        }
        return new JsonObject { ["states"] = states, ["search"] = search, ["mine"] = mine, ["kind"] = kind };
    }

    public async Task BugListLoad(string kind)
    {
        var answer = new JsonObject();
        await UiCall("bugs", BugListBody(kind), answer);
        if (!Принято(answer))
        {
            // The list is dropped before the box is checked, because the window may have been
            // closed or rebuilt during the await.
            bugList = null;
            if (!UiElement.Exists(bugListBox)) return;
            UiClear(bugListBox!);
            UiPlain(bugListBox!, answer["why"] is { } why ? ТекстОтвета(why) : "список не пришёл", 12, "#ff8a80");
            return;
        }
        bugOwner = Truthy(answer["owner"]);
        // Labels are replaced as a whole by every good answer, whichever kind was asked for; a
        // state without a label is shown by its own name.
        bugIdeaLabels.Clear();
        foreach (var pair in answer["idea_states"] as JsonArray ?? [])
            if (pair is JsonArray { Count: >= 2 } p)
                // One word per key: the first the server names.
                bugIdeaLabels.TryAdd(JsonRead.Text(p[0], ""), JsonRead.Text(p[1], ""));
        bugStatesOfKind[kind] = (answer["states"] as JsonArray ?? []).Select(s => JsonRead.Text(s, "")).ToList();
        bugList = answer["list"] is JsonArray list ? list : new JsonArray();
        BugListDraw(kind);
    }

    /// <summary>The word a state is shown by: an idea's label when the server gave one, else the state itself.</summary>
    public string BugStateWord(string state, string kind) =>
        kind == "idea" && bugIdeaLabels.TryGetValue(state, out var word) ? word : state;

    public void BugListDraw(string kind)
    {
        if (!UiElement.Exists(bugListBox)) return;
        var box = bugListBox!;
        UiClear(box);
        bool phone = Phone, idea = kind == "idea";
        if (bugList == null || bugList.Count == 0)
        {
            UiPlain(box, idea ? "идей нет" : "находок нет", phone ? 14 : 12, BUG_DIM);
            return;
        }
        foreach (var node in bugList)
        {
            // Elements that are not objects are skipped, and missing fields fall back to empty
            // text or zero, so one odd entry does not stop the rest from being drawn.
            if (node is not JsonObject entry) continue;
            long id = JsonRead.Long(entry["id"], 0);
            string state = JsonRead.Text(entry["state"], "");
            string stateLine = BugStateWord(state, kind);
            // Added only when the field holds a string; a null or a number leaves the state word
            // alone.
            if (entry["fixed_in"] is JsonValue f && f.TryGetValue(out string? fixedIn)) stateLine += " · " + fixedIn;
            long votes = JsonRead.Long(entry["votes_count"], 0);
            string voteLine = votes > 0 ? (idea ? "за: " : "тоже: ") + votes : "";
            string who = JsonRead.Text(entry["who"], "");
            if (who.Length > 12) who = who[..12];
            string title = JsonRead.Text(entry["title"], "");

            var e = new UiElement("entry " + id, box);
            e.AddComponent<Image>().Color = id == bugOpen ? UiHex(BUG_OPEN_BACK) : Color.Clear;
            e.AddComponent<Button>().OnClick.AddListener(() =>
            {
                SoundUi("click");
                // -1 stands for no open entry. One id is held, so opening an entry closes the one
                // open before it, and the redraw needs no request.
                bugOpen = bugOpen == id ? -1 : id;
                BugListDraw(kind);
            });
            if (phone)
            {
                var col = e.AddComponent<VerticalLayoutGroup>();
                col.Padding = new RectOffset(4, 4, 6, 6);
                col.Spacing = 2;
                col.ChildControlWidth = col.ChildControlHeight = col.ChildForceExpandWidth = true;
                col.ChildForceExpandHeight = false;
                e.AddComponent<LayoutElement>().MinHeight = 48;
                UiPlain(e, $"#{id}  {title}", 15, BUG_TEXT);
                var line = UiRow(e);
                UiPlain(line, stateLine, 12, BugStateColour(state));
                // Empty parts are dropped before joining, so an entry without votes shows just the
                // name, with no stray separator.
                string right = string.Join(" · ", new[] { voteLine, who }.Where(s => s != ""));
                UiPlain(line, right, 12, BUG_DIM).Alignment = TextAnchor.UpperRight;
            }
            else
            {
                var row = e.AddComponent<HorizontalLayoutGroup>();
                row.Padding = new RectOffset(2, 2, 5, 5);
                row.Spacing = 8;
                row.ChildControlWidth = row.ChildControlHeight = row.ChildForceExpandHeight = true;
                row.ChildForceExpandWidth = false;
                UiPlain(e, "#" + id, 12, BUG_DIM, 38);
                UiPlain(e, title, 12, BUG_TEXT);
                if (voteLine != "") UiPlain(e, voteLine, 11, BUG_SOFT, 54);
                UiPlain(e, stateLine, 11, BugStateColour(state), 96);
                UiPlain(e, who, 11, BUG_DIM, 90).Alignment = TextAnchor.UpperRight;
            }
            // The details go into the list box right after the row, as a sibling and not a child,
            // so they sit outside the row's own click button.
            if (id == bugOpen) BugOpened(entry, kind, phone);
            BugLine(box);
        }
    }

    /// <summary>
    /// Draws the details of the open entry: description, then for bugs the place and version, then
    /// screenshots and action buttons. It appends to bugListBox, so it has to be called straight
    /// after the entry's row is made.
    /// </summary>
    public void BugOpened(JsonObject entry, string kind, bool phone)
    {
        var col = new UiElement("open entry", bugListBox!);
        var g = col.AddComponent<VerticalLayoutGroup>();
        g.Padding = new RectOffset(12, 2, 6, 8);
        g.Spacing = 4;
        g.ChildControlWidth = g.ChildControlHeight = g.ChildForceExpandWidth = true;
        g.ChildForceExpandHeight = false;
        long id = JsonRead.Long(entry["id"], 0);
        bool idea = kind == "idea";
        UiPlain(col, JsonRead.Text(entry["description"], ""), phone ? 14 : 12, BUG_TEXT);
        if (!idea)
        {
            var at = entry["situation"] as JsonObject;
            var parts = new List<string>();
            if (at?["system"] is JsonValue sv && sv.TryGetValue(out string? system)) parts.Add("система " + system);
            parts.Add(JsonRead.Text(at?["place"], ""));
            parts.Add(JsonRead.Text(at?["hull"], ""));
            if (entry["version"] is JsonValue vv && vv.TryGetValue(out string? version)) parts.Add("версия " + version);
            // Missing parts vanish without a gap: a system "A" and a hull "B" with no place or
            // version give "система A · B".
            string where = string.Join(" · ", parts.Where(p => p != ""));
            if (where != "") UiPlain(col, where, phone ? 12 : 11, BUG_SOFT);
        }
        // Only the number of frames is taken from the entry; the pictures are requested by index,
        // counting from 1.
        int frames = (entry["frames"] as JsonArray)?.Count ?? 0;
        for (int n = 1; n <= frames; n++) BugShot(col, id, n);

        var actions = new List<(string, Action)>();
        // No vote is offered on the player's own entry or on one already voted for.
        if (!Truthy(entry["voted"]) && !Truthy(entry["mine"]))
            actions.Add((idea ? "поддерживаю" : "у меня то же", () => Host.StartStep(() => BugVoteInList(id, kind), "голос")));
        if (bugOwner)
        {
            foreach (var s in bugStatesOfKind.GetValueOrDefault(kind) ?? [])
                if (s != "новый")
                    actions.Add((BugStateWord(s, kind), () => Host.StartStep(() => BugState(id, s, kind), "состояние находки")));
            actions.Add(("✉ ответить письмом", () => BugReplyOpen(entry, kind)));
        }
        BugButtonRows(col, actions, phone ? 2 : 3);
    }

    /// <summary>Buttons of flexible width, a few to a row.</summary>
    private void BugButtonRows(UiElement parent, List<(string Label, Action Press)> buttons, int perRow, Func<int, bool>? chosen = null)
    {
        UiElement? row = null;
        for (int i = 0; i < buttons.Count; i++)
        {
            // Index 0 always opens a row, so row is set before its first use. Five buttons at
            // three per row give rows of three and two.
            if (i % perRow == 0) row = UiRow(parent);
            UiButton(row!, UiEscape(buttons[i].Label), buttons[i].Press, 0, chosen?.Invoke(i) ?? false);
        }
    }

    /// <summary>One screenshot slot: empty and 40 high until its picture is here; a picture is fetched once.</summary>
    public void BugShot(UiElement box, long id, int n)
    {
        var picture = new UiElement("shot", box).AddComponent<RawImage>();
        picture.Color = Color.Clear;
        picture.RaycastTarget = false;
        var layout = picture.Element.AddComponent<LayoutElement>();
        layout.PreferredHeight = layout.MinHeight = 40;
        string key = id + ":" + n;
        if (bugShots.TryGetValue(key, out var known))
        {
            BugShotFit(picture, layout, known);
            return;
        }
        string url = СЕРВЕР + "/api/bugs/shot?id=" + id + "&index=" + n + "&pid=" + Url.Escape(pid);
        Host.StartStep(() => BugShotLoad(key, url, picture, layout), "кадр находки");
    }

    public async Task BugShotLoad(string key, string url, RawImage picture, LayoutElement layout)
    {
        var result = await ApiGet(url).SendBytesAsync();
        // Each early return leaves the slot empty at its initial height and caches nothing, so
        // drawing the entry again makes a new request.
        if (!result.Ok) return;
        // Pictures come from other players: the size is read before any decoding, and a huge one is left out.
        if (!ImageCodec.TryReadSize(result.Bytes, out int w, out int h) || w > BUG_SHOT_MAX_SIDE || h > BUG_SHOT_MAX_SIDE) return;
        if (!ImageCodec.TryDecode(result.Bytes, out var image, out _) || image == null) return;
        var texture = image.ToTexture("кадр " + key);
        // The dictionary holds the textures, so one that is replaced is destroyed here.
        if (bugShots.Remove(key, out var old)) old.Destroy();
        bugShots[key] = texture;
        // The slot may have been cleared during the download; the texture is cached by then and
        // serves the next draw.
        if (UiElement.Exists(picture.Element)) BugShotFit(picture, layout, texture);
    }

    public void BugShotFit(RawImage picture, LayoutElement layout, Texture texture)
    {
        picture.Texture = texture;
        picture.Color = Color.White;
        // Without a window body the width is 0, and the Max below keeps the height from going
        // negative.
        float width = uiWindows.TryGetValue("testing", out var w) && w.body != null ? w.body.RectSize.X : 0;
        // The 14 equals the side padding of the column in BugOpened, 12 + 2. A body 614 wide and a
        // 1600×900 picture give 600 * 900 / 1600 = 337.5.
        layout.PreferredHeight = layout.MinHeight = MathF.Max(0, width - 14) * texture.Height / texture.Width;
    }

    public async Task BugVoteInList(long id, string kind)
    {
        var answer = new JsonObject();
        await UiCall("bugs/vote", new JsonObject { ["id"] = id, ["context"] = BugContext() }, answer);
        if (!Принято(answer))
        {
            UiRefused(ПричинаОтказа(answer));
            return;
        }
        Ошибка(kind == "idea" ? "голос отдан" : "отмечено — ваш журнал приложен");
        // Reloading brings the new vote count and the voted flag that BugOpened checks before
        // offering the button.
        await BugListLoad(kind);
    }

    public async Task BugState(long id, string state, string kind)
    {
        var answer = new JsonObject();
        await UiCall("bugs/state", new JsonObject { ["id"] = id, ["state"] = state }, answer);
        if (!Принято(answer))
        {
            UiRefused(ПричинаОтказа(answer));
            return;
        }
        // The message is built from the state in the answer, not from the one requested. A bug
        // with a fixed_in string also gets " в " and that string.
        string word = BugStateWord(JsonRead.Text(answer["state"], ""), kind);
        if (kind != "idea" && answer["fixed_in"] is JsonValue f && f.TryGetValue(out string? fixedIn)) word += " в " + fixedIn;
        Ошибка("состояние: " + word);
        await BugListLoad(kind);
    }
}
