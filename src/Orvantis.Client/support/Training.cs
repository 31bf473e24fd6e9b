using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Json;

namespace Orvantis.Client;

// The tutorial as the client follows it: the last answer and its active mission, the steps the player
// took, and the loop that reads the state and watches the windows the server cannot see.
public partial class Клиент
{
    public const float TRAINING_WAKE_S = 0.5f, TRAINING_READ_S = 4, TRAINING_WATCH_S = 2.5f, TRAINING_TICK_GAP_S = 1.5f;
    public const string TRAINING_FIRST = "Первые шаги", TRAINING_GRADUATION = "Выпуск";

    private float _обучениеЧитали = -99, _обучениеСмотрели = -99;
    private string _обучениеПилот = "";

    /// <summary>The last tutorial answer; null before the first one.</summary>
    public JsonObject? trainingData;

    /// <summary>The first chain is unfinished: step reports, the watch and the reads run.</summary>
    public bool tutorialRunning = true;

    public JsonObject? activeMission;

    /// <summary>The pilot for whom the strip already had its chance to open by itself.</summary>
    public string trainingOpenedFor = "";

    public readonly Dictionary<string, float> tickAt = new();
    public readonly HashSet<string> watchSent = new();
    public string watchedStep = "";

    /// <summary>Forgets the tutorial, as for a new pilot: starting over and a change of pilot both come here.</summary>
    public void TrainingReset()
    {
        trainingData = null;
        activeMission = null;
        trainingOpenedFor = "";
        tutorialRunning = true;
        watchedStep = "";
        watchSent.Clear();
        _обучениеПилот = "";
        _обучениеЧитали = _обучениеСмотрели = -99;
    }

    public static int ChainInt(JsonObject chain, string key) => (int)Dbl(chain[key], 0);

    public static bool ChainUnfinished(JsonObject chain) => ChainInt(chain, "done") < ChainInt(chain, "total");

    /// <summary>The open chains that are crafts: neither the first chain nor the graduation.</summary>
    public static List<JsonObject> OwnChains(IEnumerable<JsonObject> chains) =>
        chains.Where(c => Truthy(c["open"]) && JsonRead.Text(c["name"], "") is var n && n != TRAINING_FIRST && n != TRAINING_GRADUATION).ToList();

    public void TrainingTake(JsonObject answer)
    {
        trainingData = answer;
        _обучениеПилот = pid;
        var chains = answer["chains"] as JsonArray;
        tutorialRunning = chains is { Count: > 0 } && chains[0] is JsonObject first && ChainUnfinished(first);
        activeMission = ActiveMission();
        string step = JsonRead.Text(activeMission?["id"], "") + "#" + (activeMission?["substep"] is { } s ? JsonRead.Text(s, "") : "");
        if (step != watchedStep)
        {
            watchedStep = step;
            watchSent.Clear();
        }
        if (trainingOpenedFor != pid)
        {
            if (chains is { Count: > 0 } && Objects(chains).All(c => ChainInt(c, "done") == 0) && uiOpeners != null && !WinOpen("training"))
                ShowUiWindow("training", true);
            trainingOpenedFor = pid;
        }
        TrainingRefresh();
    }

    public JsonObject? ActiveMission()
    {
        var chains = Objects(trainingData?["chains"]).ToList();
        if (chains.Count > 0 && ChainUnfinished(chains[0]))
        {
            var missions = Objects(chains[0]["missions"]).ToList();
            return missions.FirstOrDefault(m => Truthy(m["active"])) ?? missions.FirstOrDefault();
        }
        if (Truthy(trainingData?["graduated"]) || Truthy(trainingData?["graduation_open"])) return null;
        var craft = OwnChains(chains).FirstOrDefault(ChainUnfinished);
        return craft == null ? null : Objects(craft["missions"]).FirstOrDefault(m => Truthy(m["active"]));
    }

    /// <summary>Takes the 1.5 s slot of a step; false while the last report of it is younger.</summary>
    private bool TrainingSlot(string step)
    {
        if (pid.Length == 0 || !tutorialRunning) return false;
        if (tickAt.TryGetValue(step, out float at) && Сейчас - at < TRAINING_TICK_GAP_S) return false;
        tickAt[step] = Сейчас;
        return true;
    }

    /// <summary>Reports a step the player took; false when nothing was sent.</summary>
    public bool TrainingTick(string step)
    {
        if (!TrainingSlot(step)) return false;
        Слать("training/tick", new JsonObject { ["step"] = step });
        return true;
    }

    /// <summary>
    /// Reports a watched window state once per mission step. It counts as sent only once the server
    /// answered, so a report lost on the way is tried again at the next watch.
    /// </summary>
    public void WatchTick(string step)
    {
        if (watchSent.Contains(step) || !TrainingSlot(step)) return;
        string mission = watchedStep;
        Host.StartStep(async () =>
        {
            var answer = new JsonObject();
            await UiCall("training/tick", new JsonObject { ["step"] = step }, answer);
            bool refused = answer.ContainsKey("why") && answer.ContainsKey("ok");
            if (!Принято(answer) && !refused) return;
            if (watchedStep == mission) watchSent.Add(step);
            if (refused && !Принято(answer)) Ошибка(ТекстОтвета(answer["why"]));
        }, "обучение " + step);
    }

    public void TrainingWatch()
    {
        if (WinOpen("inventory"))
        {
            string word = InvGuideNode();
            WatchTick("инвентарь_открыт");
            if (word == "ангар") WatchTick("инв_ангар");
            else if (word == "трюм") WatchTick("инв_трюм");
            else if (word == "гараж") WatchTick("инв_гараж");
        }
        if (WinOpen("fitting")) WatchTick("фитинг_открыт");
        if (WinOpen("wallet")) WatchTick("кошелёк_открыт");
        if (!ОкноОткрыто("связь")) return;
        WatchTick("связь_открыта");
        WatchTick("связь_локал");
        if (чатЖурнал) WatchTick("связь_журнал");
        if (чатКанал == "канал:помощь новичкам") WatchTick("связь_канал");
    }

    public async Task TrainingLoop()
    {
        while (true)
        {
            await TrainingCycle();
            await Step.Seconds(TRAINING_WAKE_S);
        }
    }

    /// <summary>One pass of the tutorial loop.</summary>
    public async Task TrainingCycle()
    {
        if (!подключён || срез == null || pid.Length == 0) return;
        // Another pilot signed in: the held answer and its mission are someone else's.
        if (trainingData != null && _обучениеПилот != pid) TrainingReset();
        UiWindowsMake();
        WalletRefresh();
        InventoryRefresh();
        if (restartArmed != "" && Сейчас >= restartArmedUntil)
        {
            restartArmed = "";
            TrainingRefresh();
        }
        if ((WinOpen("training") || tutorialRunning) && Сейчас - _обучениеЧитали > TRAINING_READ_S)
        {
            _обучениеЧитали = Сейчас;
            await TrainingRead();
        }
        if (tutorialRunning && Сейчас - _обучениеСмотрели > TRAINING_WATCH_S)
        {
            _обучениеСмотрели = Сейчас;
            TrainingWatch();
        }
    }

    public Task TrainingRead() => Прочитать("training", TrainingTake);
}
