/*
 * Draws the testing window from a few fields, so its elements can be thrown away and rebuilt at
 * any time. TestingWinMake registers the windows, and TestingRender picks the list or the form by
 * bugTab. Title edits start a pause and then BugSimilar, which fills a box under the title; its
 * buttons lead to BugVote. BugSend posts the form, and both it and an accepted vote switch to the
 * list of that kind and redraw. Because requests outlive a redraw, code after an await checks the
 * fields again before touching elements.
 */
using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The window "testing": its tabs, the report form for bugs and ideas, the similar reports found
// while the title is typed, and sending. The list tab and the reply window are in Bugs.List.cs
// and Bugs.Reply.cs, the screenshots in Bugs.Frames.cs.
public partial class Клиент
{
    /// <summary>
    /// Counted from the last title edit: letters typed faster than this lead to one search, 0.45 s
    /// after the final one.
    /// </summary>
    public const float BUG_SIMILAR_WAIT_S = 0.45f;

    public static readonly IReadOnlyDictionary<string, string> BUG_STATE_COLOURS = new Dictionary<string, string>
    {
        ["новый"] = "#ffd54f",
        ["принят"] = "#64b5f6",
        ["в работе"] = "#ba68c8",
        ["исправлено"] = "#66bb6a",
        ["не баг"] = "#90a4ae",
        ["не воспроизводится"] = "#90a4ae",
    };

    private const string BUG_TEXT = "#dbe7f5";
    private const string BUG_DIM = "#5f7a99";

    /// <summary>
    /// The order is the tab order: TestingRender turns the pressed index back into a key through
    /// this array.
    /// </summary>
    private static readonly (string Key, string Label)[] BUG_TABS =
        [("report", "сообщить о баге"), ("list", "список находок"), ("ideas", "идеи и пожелания")];

    public string bugTab = "report";
    public string bugTitle = "";
    public string bugText = "";
    public UiElement? bugSimilarBox;

    /// <summary>The pending pause before the similar search; each title edit cancels it and starts another.</summary>
    public StepHandle? bugSimilarWait;

    /// <summary>The id of the open list entry, −1 for none.</summary>
    public long bugOpen = -1;

    /// <summary>
    /// The "list" tab yields "bug" as well; only "ideas" differs.
    /// </summary>
    public string BugKind => bugTab == "ideas" ? "idea" : "bug";

    public void TestingWinMake()
    {
        // Sizes are in interface units, pixels divided by UiDp. With h = 1000 the testing window
        // is 700 high (0.7 of it); with h = 500 the minimum of 440 is cut to 410, so the margin of
        // 90 wins.
        float dp = UiDp(), w = Host.Backend.ScreenWidth / dp, h = Host.Backend.ScreenHeight / dp;
        UiFeatureWin("testing", "тестирование", 300, 80, MathF.Min(520, w - 80), MathF.Min(h - 90, MathF.Max(440, 0.7f * h)));
        UiFeatureWin("bug_reply", "ответ на находку", 380, 120, MathF.Min(440, w - 80), MathF.Min(460, h - 130));
    }

    public void TestingOpen() => TestingRender();

    /// <summary>The colour of a state's text; a state the table does not know is drawn as plain text.</summary>
    public static string BugStateColour(string? state) =>
        state != null && BUG_STATE_COLOURS.TryGetValue(state, out var c) ? c : BUG_TEXT;

    /// <summary>Runs then after a pause; cancelling the handle drops it, which is what a typing pause needs.</summary>
    public StepHandle BugAfter(double seconds, Action then) => Host.StartStep(async _ =>
    {
        await Step.RealSeconds(seconds);
        then();
    }, "пауза находок");

    /// <summary>Rebuilds the window whole; nothing while it is not shown.</summary>
    public void TestingRender()
    {
        if (!uiWindows.TryGetValue("testing", out var w) || !w.Open || w.body == null) return;
        var body = w.body;
        UiClear(body);
        // The elements behind these references have just been cleared. Nulling them lets a late
        // answer see that its box is gone; the branch drawn below makes the ones it needs.
        bugSimilarBox = bugFramesBox = bugListBox = null;
        int chosen = Array.FindIndex(BUG_TABS, t => t.Key == bugTab);
        UiTabs(body, BUG_TABS.Select(t => t.Label).ToArray(), chosen, i =>
        {
            // A tab change drops the typed text but not the frames. A search still waiting is not
            // cancelled here: its text no longer equals the emptied bugTitle, so its answer is
            // discarded.
            bugTab = BUG_TABS[i].Key;
            bugTitle = bugText = "";
            bugOpen = -1;
            TestingRender();
        });
        // The other two tabs share one form, told apart by BugKind.
        if (bugTab == "list")
        {
            BugListControls(body);
            return;
        }
        BugForm(body, BugKind);
    }

    private void BugForm(UiElement body, string kind)
    {
        bool idea = kind == "idea";
        var title = UiInput(body, bugTitle, text =>
        {
            bugTitle = text;
            // Only the pause is cancelled here. A request already sent may still answer, and
            // BugSimilar drops it by comparing its text with bugTitle.
            bugSimilarWait?.Cancel();
            bugSimilarWait = BugAfter(BUG_SIMILAR_WAIT_S, () => Host.StartStep(() => BugSimilar(text, kind), "похожие находки"));
        }, 0, idea ? "коротко: что предлагаете" : "коротко: что не так");
        // The limit comes from the snapshot's rules; without a snapshot or the rule it is 0 and
        // the field gets no limit.
        int limit = JsonRead.Int(срез?["rules"]?["bug_title_chars"], 0);
        if (limit > 0) title.CharacterLimit = limit;

        // Created empty between title and description, so results arriving later appear in that
        // place without redrawing the form and disturbing the typing.
        bugSimilarBox = new UiElement("similar", body);
        var g = bugSimilarBox.AddComponent<VerticalLayoutGroup>();
        g.Spacing = 4;
        g.ChildControlWidth = g.ChildControlHeight = g.ChildForceExpandWidth = true;
        g.ChildForceExpandHeight = false;

        var text = UiInput(body, bugText, t => bugText = t, 0, idea ? "что хотите видеть в игре и зачем" : "что делали, что ждали, что вышло", lines: true);
        var le = text.Element.GetComponent<LayoutElement>()!;
        // On a phone the heights grow by half: 90 becomes 135 for an idea, 120 becomes 180 for a
        // bug.
        le.PreferredHeight = le.MinHeight = (idea ? 90 : 120) * (Phone ? 1.5f : 1);

        var row = UiRow(body);
        UiButton(row, "снять кадр игры", () => Host.StartStep(BugFrameTake, "кадр игры"), Phone ? 0 : 180);
        // The row has to exist before BugFramesDraw runs, since TestingRender has set the field to
        // null.
        bugFramesBox = UiRow(body);
        BugFramesDraw();

        int small = Phone ? 13 : 11;
        if (!idea)
        {
            UiLabel(body, "к находке сами прикрепятся: версия игры, пилот, система, место, корпус с фитом и экран", true, small);
            UiButton(body, "отправить находку", () => Host.StartStep(() => BugSend(kind), "находка"));
            return;
        }
        // Ideas have no separate list tab, so their list follows the form, below a dividing line.
        UiButton(body, "отправить идею", () => Host.StartStep(() => BugSend(kind), "идея"));
        BugLine(body);
        BugListBoxMake(body, "idea");
    }

    private static void BugLine(UiElement parent)
    {
        var line = new UiElement("line", parent);
        line.AddComponent<Image>().Color = UiHex("#16283c");
        var le = line.AddComponent<LayoutElement>();
        le.PreferredHeight = le.MinHeight = 1;
    }

    /// <summary>Similar reports under the title; an answer for an older title is dropped, a refusal leaves the box empty.</summary>
    public async Task BugSimilar(string text, string kind)
    {
        // The pause can end after a switch to the list tab, where this box does not exist.
        if (!UiElement.Exists(bugSimilarBox)) return;
        // Blanks at the ends do not count: four characters or fewer clear earlier results without
        // a request, five start a search.
        if (text.Trim().Length <= 4)
        {
            UiClear(bugSimilarBox!);
            return;
        }
        var answer = new JsonObject();
        await UiCall("bugs/similar", new JsonObject { ["search"] = text, ["kind"] = kind }, answer);
        // Both may have changed during the await. The box is read from the field again afterwards,
        // so a redraw with the same title still gets its results in the new box.
        if (!UiElement.Exists(bugSimilarBox) || bugTitle != text) return;
        var box = bugSimilarBox!;
        UiClear(box);
        if (answer["list"] is not JsonArray list || list.Count == 0) return;
        bool idea = kind == "idea";
        UiLabel(box, idea ? "похоже, такое уже предлагали — поддержите там, а не создавайте новое:"
            : "похоже, об этом уже сообщали — отметьтесь там, а не создавайте новое:", true, Phone ? 13 : 11);
        foreach (var node in list)
        {
            if (node is not JsonObject e) continue;
            var row = UiRow(box);
            string state = JsonRead.Text(e["state"], "");
            UiPlain(row, $"#{JsonRead.Text(e["id"], "")} {JsonRead.Text(e["title"], "")}", Phone ? 14 : 12, BugStateColour(state));
            string info = state;
            // Added only when the value is a JSON string; null or a number leaves the state alone.
            if (e["fixed_in"] is JsonValue f && f.TryGetValue(out string? fixedIn)) info += " в " + fixedIn;
            long votes = JsonRead.Long(e["votes_count"], 0);
            if (votes > 0) info += " · тоже видели: " + votes;
            UiPlain(row, info, Phone ? 12 : 11, BUG_DIM, Phone ? 120 : 150);
            // Declared inside the loop, so each button votes for its own row.
            long id = JsonRead.Long(e["id"], 0);
            UiButton(row, idea ? "поддерживаю" : "у меня то же", () => Host.StartStep(() => BugVote(id, kind), "голос"), Phone ? 150 : 130);
        }
    }

    /// <summary>A vote from the similar box: on success the list of its kind is shown, the form stays as typed.</summary>
    public async Task BugVote(long id, string kind)
    {
        var answer = new JsonObject();
        await UiCall("bugs/vote", new JsonObject { ["id"] = id, ["context"] = BugContext() }, answer);
        if (!Принято(answer))
        {
            UiRefused(ПричинаОтказа(answer));
            return;
        }
        bool idea = kind == "idea";
        Ошибка(idea ? "голос отдан" : "отмечено — ваш журнал приложен к находке");
        // Set directly rather than through the tab handler, which would empty title and text.
        bugTab = idea ? "ideas" : "list";
        TestingRender();
    }

    /// <summary>Sends the form; the server checks everything, and a refusal leaves the form as it was.</summary>
    public async Task BugSend(string kind)
    {
        bool idea = kind == "idea";
        var shots = new JsonArray();
        // The array is built for this send only; bugFrames stays untouched until acceptance, so a
        // refused report can be sent again with its frames.
        foreach (var f in bugFrames) shots.Add(f);
        var answer = new JsonObject();
        await UiCall("bugs/new", new JsonObject
        {
            ["title"] = bugTitle, ["description"] = bugText, ["shots"] = shots, ["context"] = BugContext(), ["kind"] = kind,
        }, answer);
        if (!Принято(answer))
        {
            UiRefused(answer["why"] is { } why ? ТекстОтвета(why) : idea ? "идея не ушла" : "находка не ушла");
            return;
        }
        string said = (idea ? "идея #" : "находка #") + JsonRead.Text(answer["id"], "") + " отправлена";
        // The number comes from the answer, not from bugFrames. An answer with id 12 and 2 frames
        // reads "находка #12 отправлена · кадров: 2".
        long frames = JsonRead.Long(answer["frames_count"], 0);
        if (frames > 0) said += " · кадров: " + frames;
        Ошибка(said);
        bugFrames.Clear();
        // The thumbnails are destroyed before the list is emptied, because afterwards these
        // references to them are gone.
        foreach (var t in bugFrameThumbs) t.Destroy();
        bugFrameThumbs.Clear();
        bugTab = idea ? "ideas" : "list";
        bugText = bugTitle = "";
        TestingRender();
    }

    /// <summary>What goes with every report and vote: who, where, with what, on which screen and build, and the last message.</summary>
    public JsonObject BugContext()
    {
        // Without a snapshot all three are null, and the values cloned from them go out as JSON
        // null under the same keys.
        var pilot = срез?["pilot"] as JsonObject;
        var ship = срез?["ship"] as JsonObject;
        var overview = срез?["overview"] as JsonObject;
        var modules = new JsonArray();
        // At most the first 24 modules go along, so a ship with 30 sends 24. Each is cloned
        // because a JsonNode can have only one parent, and adding the snapshot's own node would
        // throw; the clones below serve the same purpose.
        if (ship?["modules"] is JsonArray all)
            foreach (var m in all.Take(24)) modules.Add(m?.DeepClone());
        var errors = new JsonArray();
        // The list holds one message or none: an empty ошибка gives an empty array.
        if (ошибка != "") errors.Add(ошибка);
        return new JsonObject
        {
            ["pilot"] = pilot?["name"]?.DeepClone(),
            ["system"] = pilot?["system"]?.DeepClone(),
            ["zone"] = overview?["zone"]?.DeepClone(),
            ["place"] = overview?["at_point"]?.DeepClone(),
            ["hull"] = ship?["hull"]?.DeepClone(),
            ["docked"] = Truthy(pilot?["docked"]),
            ["target"] = pilot?["target"]?.DeepClone(),
            ["modules"] = modules,
            ["cargo"] = pilot?["cargo"]?.DeepClone(),
            ["screen"] = Host.Backend.ScreenWidth + "×" + Host.Backend.ScreenHeight,
            ["page"] = $"приложение {Host.App.Platform} v{Host.App.Version}",
            ["errors"] = errors,
            ["log"] = new JsonArray(),
        };
    }
}
