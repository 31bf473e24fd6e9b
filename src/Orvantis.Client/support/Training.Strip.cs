/*
 * Draws the tutorial's progress from trainingData into one window and sends the player's two
 * requests, restarting a mission and choosing a path. TrainingRefresh compares a text of all that
 * is shown with the text of the last build, and TrainingRender clears and rebuilds the whole body
 * when they differ. Button presses change restartArmed or go through TrainingAsk, which sets
 * trainingSay and reads the training data again. TrainingWinMake has to run first, since rendering
 * does nothing without an open window.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The training strip along the right edge: the current mission's card while the first chain runs, then the
// crafts, the graduation choice and the closing note. Two presses within 4 s start a mission over.
public partial class Клиент
{
    public const float TRAINING_ARM_S = 4;
    public static readonly Color TRAINING_DONE = new(0.48f, 0.85f, 0.56f, 1);

    /// <summary>
    /// Id of the mission whose restart button was pressed once; empty when none is armed.
    /// </summary>
    public string restartArmed = "";
    /// <summary>
    /// Moment on the Сейчас clock at which the arming lapses.
    /// </summary>
    public float restartArmedUntil;

    /// <summary>The result line of the last restart or path choice.</summary>
    public string trainingSay = "";

    /// <summary>What the strip showed at its last build.</summary>
    public string? trainingShown;

    /// <summary>The strip's width in canvas units.</summary>
    public float TrainingStripDp => MathF.Min(320, Host.Backend.ScreenWidth / UiDp() * 0.44f);

    /// <summary>The strip, anchored to the right edge over the height between the top strip and the HUD; it cannot be dragged.</summary>
    public void TrainingWinMake()
    {
        // Capped at 320: a canvas 500 units wide gives a strip of 220.
        float s = TrainingStripDp;
        var w = UiWin("training", "обучение", new Vector2(0, 52), new Vector2(s, 400));
        var root = w.root!;
        root.AnchorMin = new Vector2(1, 0);
        root.AnchorMax = new Vector2(1, 1);
        root.Pivot = new Vector2(1, 1);
        // With both anchors on the right edge, the offsets set the rectangle: s wide, 120 units
        // free below and 52 above. The 400 passed to UiWin does not decide the height.
        root.OffsetMin = new Vector2(-s, 120);
        root.OffsetMax = new Vector2(0, -52);
        if (root.Find("bar")?.GetComponent<UiDrag>() is { } drag) drag.Destroy();
    }

    /// <summary>
    /// One text of everything that can change the body, so a single comparison finds a change.
    /// Anything new the strip shows from other state must be added here, or it will not trigger a
    /// rebuild.
    /// </summary>
    public string TrainingLook() => (trainingData == null ? "" : JsonText.Compact(trainingData)) + "|" + trainingSay + "|" + restartArmed;

    /// <summary>
    /// The first call gets through to TrainingRender, as trainingShown starts null.
    /// </summary>
    public void TrainingRefresh()
    {
        if (TrainingLook() != trainingShown) TrainingRender();
    }

    public void TrainingRender()
    {
        if (!uiWindows.TryGetValue("training", out var w) || !w.Open) return;
        // Stored only after the open check: a change that comes while the window is closed still
        // differs at the next refresh.
        trainingShown = TrainingLook();
        var body = w.body!;
        UiClear(body);
        if (trainingData == null) return;
        var chains = Objects(trainingData["chains"]).ToList();
        // The first chain gates the rest: while it is unfinished, neither the crafts nor
        // graduation are shown. After it, graduated is tested before graduation_open, so the
        // closing note wins if both are set.
        if (chains.Count > 0 && ChainUnfinished(chains[0]))
        {
            // Counts the mission under way, not those finished: 2 done of 5 reads "3 из 5".
            Pair(body, TRAINING_FIRST, string.Format("{0} из {1}", ChainInt(chains[0], "done") + 1, ChainInt(chains[0], "total")), true);
            MissionCard(body, activeMission, true);
            UiLabel(body, "дальше пройдёте все ремёсла, а корабль выберете в конце", true, 12);
        }
        else if (Truthy(trainingData["graduated"]))
        {
            UiLabel(body, "Обучение пройдено", false, 15, true);
            UiLabel(body, "Вы в настоящем мире: свой корабль, свой кошелёк, живой рынок.", true, 13);
        }
        else if (Truthy(trainingData["graduation_open"]))
        {
            UiLabel(body, "Выпуск", false, 15, true);
            UiLabel(body, "Все четыре ремесла пройдены. Выберите, на чём пойдёте в мир — вам выдадут настоящий корабль вашей школы, а учебное останется здесь.", true, 13);
            foreach (var chain in chains.Where(c => Truthy(c["choosable"])))
            {
                string name = JsonRead.Text(chain["name"], "");
                // The chain's first mission describes the choice; a chain without missions leaves
                // this line empty.
                string task = JsonRead.Text(Objects(chain["missions"]).FirstOrDefault()?["task"], "");
                UiButton(body, UiEscape(name + "\n" + task), () => Host.StartStep(() => ChoosePath(name), "выпуск"));
            }
        }
        else TrainingCrafts(body, chains);
        // Stands after the branches, so the result shows under whichever one was drawn.
        if (trainingSay != "") UiLabel(body, UiEscape(trainingSay), false, 13);
    }

    private void TrainingCrafts(UiElement body, List<JsonObject> chains)
    {
        var head = UiRow(body);
        UiLabel(head, "Ремёсла", false, 15, true);
        UiLabel(head, "пройти надо все", true, 12);
        var own = OwnChains(chains);
        // The first unfinished chain in list order; only its mission gets the big card.
        var current = own.FirstOrDefault(ChainUnfinished);
        foreach (var chain in own)
        {
            Pair(body, JsonRead.Text(chain["name"], ""), string.Format("{0} из {1}", ChainInt(chain, "done"), ChainInt(chain, "total")));
            if (!ChainUnfinished(chain)) UiLabel(body, "✓ пройдено", false, 12).Color = TRAINING_DONE;
            else if (Objects(chain["missions"]).FirstOrDefault(m => Truthy(m["active"])) is { } mission) MissionCard(body, mission, chain == current);
            else UiLabel(body, "ждёт своей очереди", true, 12);
        }
    }

    /// <summary>
    /// A null mission draws nothing. A big card drops the mission number and uses a larger title.
    /// </summary>
    public void MissionCard(UiElement parent, JsonObject? mission, bool big)
    {
        if (mission == null) return;
        UiLabel(parent, UiEscape(MissionHead(mission, big)), false, big ? 14 : 13);
        string how = JsonRead.Text(mission["how"], "");
        // Keycaps runs on the raw text, and its result is then escaped for the label.
        if (how != "") UiLabel(parent, UiEscape(Keycaps(how)), true, 13);
        UiLabel(parent, MissionProgress(mission), true, 12);
        UiLabel(parent, UiEscape(MissionReward(mission)), true, 12);
        if (!Truthy(mission["active"])) return;
        string id = JsonRead.Text(mission["id"], "");
        bool armed = RestartArmedFor(id);
        UiButton(parent, armed ? "точно заново? нажмите ещё раз" : "перезапустить задание", () => RestartPress(id));
    }

    public static string MissionHead(JsonObject mission, bool big) =>
        (big ? "" : JsonRead.Text(mission["number"], "") + ". ") + JsonRead.Text(mission["title"], "") + " — " + JsonRead.Text(mission["task"], "");

    /// <summary>
    /// Fewer than two substeps, or none given, shows have of need; from two up it shows the current
    /// substep.
    /// </summary>
    public static string MissionProgress(JsonObject mission)
    {
        double substeps = Dbl(mission["substeps"], 0);
        return substeps < 2
            ? string.Format("выполнено: {0} из {1}", JsonRead.Text(mission["have"], ""), JsonRead.Text(mission["need"], ""))
            : string.Format("шаг {0} из {1}", JsonRead.Text(mission["substep"], ""), JsonRead.Text(mission["substeps"], ""));
    }

    /// <summary>
    /// Credits of zero or less, and an empty hull, are left out; with no parts at all the line
    /// names "опыт пути".
    /// </summary>
    public static string MissionReward(JsonObject mission)
    {
        var parts = new List<string>();
        if (Dbl(mission["credits"], 0) > 0) parts.Add(JsonRead.Text(mission["credits"], "") + " кр.");
        if (JsonRead.Text(mission["hull"], "") is { Length: > 0 } hull) parts.Add(hull);
        if (mission["items"] is JsonObject items)
            foreach (var (name, amount) in items) parts.Add(name + " ×" + JsonRead.Text(amount, ""));
        return "награда: " + (parts.Count == 0 ? "опыт пути" : string.Join(" · ", parts));
    }

    /// <summary>
    /// The lazy match ends each key at its nearest "]]", so "[[W]] [[S]]" becomes "«W» «S»". A key
    /// broken across lines stays as written.
    /// </summary>
    private static readonly Regex KEYCAP = new(@"\[\[([^\r\n]+?)\]\]", RegexOptions.CultureInvariant);

    /// <summary>Every [[key]] as «key».</summary>
    public static string Keycaps(string? text) => KEYCAP.Replace(text ?? "", m => "«" + m.Groups[1].Value + "»");

    /// <summary>
    /// Armed at 10, it holds until just before 14. Arming another mission replaces the id and so
    /// disarms this one.
    /// </summary>
    public bool RestartArmedFor(string id) => restartArmed == id && Сейчас < restartArmedUntil;

    /// <summary>A first press arms the button for 4 s; a second within them starts the mission over.</summary>
    public void RestartPress(string id)
    {
        if (RestartArmedFor(id))
        {
            // Disarmed before the request starts, so a further press has to arm again.
            restartArmed = "";
            Host.StartStep(() => RestartMission(id), "задание заново");
        }
        else
        {
            restartArmed = id;
            restartArmedUntil = Сейчас + TRAINING_ARM_S;
        }
        // Both branches change the button's wording, so the strip is rebuilt at once.
        TrainingRender();
    }

    public Task RestartMission(string id) =>
        TrainingAsk("training/restart", new JsonObject { ["id"] = id }, a => string.Format("задание «{0}» начато заново", JsonRead.Text(a["mission"], "")));

    public Task ChoosePath(string path) =>
        TrainingAsk("training/path", new JsonObject { ["path"] = path }, _ => "выбрано: " + path + " — корабль в ангаре");

    /// <summary>
    /// said runs only on an accepted answer; a refusal keeps the earlier trainingSay.
    /// </summary>
    private async Task TrainingAsk(string path, JsonObject body, Func<JsonObject, string> said)
    {
        var answer = new JsonObject();
        await UiCall(path, body, answer);
        if (Принято(answer)) trainingSay = said(answer);
        else UiRefused(ПричинаОтказа(answer));
        // Read again after a refusal too, so the strip follows the server's state either way.
        await TrainingRead();
    }
}
