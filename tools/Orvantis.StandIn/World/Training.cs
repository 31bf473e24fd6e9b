/*
 * Tracks a pilot's tutorial as a stage plus a position in the first chain, and renders it as JSON
 * for the client. Tick advances Mission and Substep through First and, after the last step, moves
 * the stage to Crafts; ChoosePath takes it from GraduationOpen to Graduated, and SetStage can put
 * it at any stage. Answer, Waiting and Guide derive what they return from that state and change
 * nothing. GameWorld keeps one Training per pilot id, so progress lives only in memory.
 */
using System.Text.Json.Nodes;

namespace Orvantis.StandIn.World;

/// <summary>How far a pilot is in the tutorial.</summary>
public enum TrainingStage { New, Crafts, GraduationOpen, Graduated }

/// <summary>
/// The tutorial of one pilot: the first chain waits for steps the client reports, then four crafts open, then
/// the graduation offers two paths. The first chain's missions in order, each with the steps it waits for.
/// </summary>
public sealed class Training
{
    public const string FirstChain = "Первые шаги", Graduation = "Выпуск";
    public const string NotActive = "задание не активно", NotOpen = "выпуск ещё не открыт";

    /// <summary>
    /// Array order is play order, and Answer ties rewards to the index, so moving an entry moves
    /// its reward. Each entry needs at least one step, because Tick and Waiting index steps
    /// directly. Guide matches step names literally, so rename them in both places.
    /// </summary>
    internal static readonly (string id, string title, string task, string how, string[] steps)[] First =
    [
        ("осмотр", "Осмотреться", "приблизьте и отдалите вид", "крутите [[колесо мыши]] или сведите два пальца", ["осмотр"]),
        ("кошелёк", "Кошелёк", "откройте кошелёк", "нажмите [[KVD]] в верхней строке", ["кошелёк_открыт"]),
        ("ангар", "Ангар", "загляните в ангар станции", "откройте [[инвентарь]], затем узел [[ангар]]", ["инвентарь_открыт", "инв_ангар"]),
    ];

    /// <summary>
    /// A craft's name is also the source of its id through CraftId: "Бой" is restarted as
    /// "ремесло:Бой".
    /// </summary>
    internal static readonly (string name, string task)[] Crafts =
    [
        ("Горное дело", "добудьте 100 кг руды"),
        ("Производство", "соберите один снаряд"),
        ("Торговля", "продайте что-нибудь на рынке"),
        ("Бой", "собьёте учебный дрон"),
    ];

    internal static readonly (string name, string task)[] Paths =
    [
        ("Путь шахтёра", "корабль для добычи руды"),
        ("Путь бойца", "корабль для боя"),
    ];

    public TrainingStage Stage { get; private set; }
    /// <summary>
    /// Zero-based index into First, as Substep is into that mission's steps. Both stay in range
    /// while Stage is New and are zero afterwards.
    /// </summary>
    public int Mission { get; private set; }
    public int Substep { get; private set; }
    public string Path { get; private set; } = "";

    public void SetStage(TrainingStage stage)
    {
        // The position must return to zero with the stage: Tick arrives here with Mission equal to
        // First.Length, which would be out of range if the stage were later set back to New.
        Stage = stage;
        Mission = Substep = 0;
    }

    /// <summary>Moves the active first-chain mission on when the step is the one it waits for; true when it did.</summary>
    public bool Tick(string step)
    {
        // The stage test comes first because Mission is zero again after the chain, so a repeated
        // "осмотр" would otherwise count as progress.
        if (Stage != TrainingStage.New || First[Mission].steps[Substep] != step) return false;
        // In the third mission "инвентарь_открыт" makes Substep 1, below 2, and the mission stays
        // active; "инв_ангар" makes it 2, so Substep resets, Mission becomes 3 and the Crafts
        // stage begins.
        if (++Substep < First[Mission].steps.Length) return true;
        Substep = 0;
        if (++Mission == First.Length) SetStage(TrainingStage.Crafts);
        return true;
    }

    /// <summary>The mission's name once restarted, or the refusal.</summary>
    public (string? why, string mission) Restart(string id)
    {
        // Only the active mission can restart, which drops its finished steps but keeps Mission; a
        // finished or later one is refused.
        if (Stage == TrainingStage.New && First[Mission].id == id)
        {
            Substep = 0;
            return (null, First[Mission].title);
        }
        // FindIndex gives -1 for an unknown id, which the pattern rejects. No craft progress is
        // stored here, so a match changes nothing and only returns the name.
        if (Stage == TrainingStage.Crafts && Array.FindIndex(Crafts, c => CraftId(c.name) == id) is int i and >= 0)
            return (null, Crafts[i].name);
        return (NotActive, "");
    }

    public string? ChoosePath(string path)
    {
        // Checked before the name, so a second choice after graduating also gets NotOpen. Null
        // means success.
        if (Stage != TrainingStage.GraduationOpen) return NotOpen;
        if (!Paths.Any(p => p.name == path)) return "такого пути нет";
        Path = path;
        Stage = TrainingStage.Graduated;
        return null;
    }

    /// <summary>The step the active first-chain mission waits for; "" past the first chain.</summary>
    public string Waiting => Stage == TrainingStage.New ? First[Mission].steps[Substep] : "";

    private static string CraftId(string name) => "ремесло:" + name;

    public JsonObject Answer()
    {
        var first = new JsonArray();
        for (int i = 0; i < First.Length; i++)
        {
            var m = First[i];
            bool active = Stage == TrainingStage.New && i == Mission;
            // The substep is sent one-based, and "have" is 1 only for a finished mission: with
            // Mission at 1 the three entries give 1, 0, 0, and past the New stage all give 1.
            // Credits come to 0, 500 and 1000.
            first.Add(new JsonObject
            {
                ["id"] = m.id, ["number"] = i + 1, ["title"] = m.title, ["task"] = m.task, ["how"] = m.how,
                ["active"] = active, ["substeps"] = m.steps.Length, ["substep"] = active ? Substep + 1 : 1,
                ["have"] = active ? 0 : Stage == TrainingStage.New && i > Mission ? 0 : 1, ["need"] = 1,
                ["credits"] = i == 0 ? 0 : 500 * i,
                ["items"] = i == 2 ? new JsonObject { ["Рельсовый снаряд: железо"] = 100 } : null,
                ["hull"] = i == 2 ? "Сокол" : null,
            });
        }
        // Mission doubles as the count of finished missions, since they are completed strictly in
        // order.
        var chains = new JsonArray
        {
            new JsonObject { ["name"] = FirstChain, ["open"] = true, ["done"] = Stage == TrainingStage.New ? Mission : First.Length, ["total"] = First.Length, ["missions"] = first },
        };
        bool craftsOpen = Stage != TrainingStage.New;
        // Crafts have no separate progress, so all four turn from active to done together when the
        // stage changes.
        bool craftsDone = Stage is TrainingStage.GraduationOpen or TrainingStage.Graduated;
        for (int i = 0; i < Crafts.Length; i++)
        {
            var (name, task) = Crafts[i];
            chains.Add(new JsonObject
            {
                ["name"] = name, ["open"] = craftsOpen, ["done"] = craftsDone ? 1 : 0, ["total"] = 1,
                ["missions"] = new JsonArray(new JsonObject
                {
                    ["id"] = CraftId(name), ["number"] = 1, ["title"] = name, ["task"] = task, ["active"] = craftsOpen && !craftsDone,
                    ["substeps"] = 1, ["have"] = 0, ["need"] = 1, ["credits"] = 1000,
                }),
            });
        }
        chains.Add(new JsonObject { ["name"] = Graduation, ["open"] = craftsDone, ["done"] = Stage == TrainingStage.Graduated ? 1 : 0, ["total"] = 1 });
        // Path entries look the same at every stage; whether ChoosePath will accept one shows only
        // in graduation_open.
        foreach (var (name, task) in Paths)
            chains.Add(new JsonObject
            {
                ["name"] = name, ["open"] = false, ["choosable"] = true, ["done"] = 0, ["total"] = 1,
                ["missions"] = new JsonArray(new JsonObject { ["id"] = name, ["title"] = name, ["task"] = task }),
            });
        return new JsonObject
        {
            ["ok"] = true, ["chains"] = chains,
            ["graduation_open"] = Stage == TrainingStage.GraduationOpen, ["graduated"] = Stage == TrainingStage.Graduated,
        };
    }

    /// <summary>The guide rules of the snapshot: the open chat is framed first, then what the waiting step needs.</summary>
    public JsonArray Guide()
    {
        var rules = new JsonArray
        {
            new JsonObject { ["if"] = new JsonArray("open:chat"), ["show"] = new JsonArray("окно:связь", "вкладка:система") },
        };
        // The step "осмотр" and the empty string past the first chain fall to the default, so no
        // second rule is added for them.
        string[] show = Waiting switch
        {
            "кошелёк_открыт" => ["неоком:кошелёк", "текст:кошелёк: щелчок — история"],
            "инвентарь_открыт" => ["неоком:инвентарь"],
            "инв_ангар" => ["узел:ангар"],
            _ => [],
        };
        if (show.Length > 0) rules.Add(new JsonObject { ["if"] = new JsonArray(), ["show"] = new JsonArray(show.Select(t => (JsonNode)t).ToArray()) });
        return rules;
    }
}

public sealed partial class GameWorld
{
    private readonly Dictionary<string, Training> _training = new();

    /// <summary>The pilot's tutorial, made at the first ask; a new pilot starts at the first chain.</summary>
    public Training TrainingOf(string pid)
    {
        // Later calls return the same instance, so changes made through it persist. No lock is
        // taken here, and Dictionary does not support concurrent writes, so calls must not
        // overlap.
        if (!_training.TryGetValue(pid, out var t)) _training[pid] = t = new Training();
        return t;
    }

    /// <summary>Test control: puts the pilot at a stage of the tutorial.</summary>
    public void SetTrainingStage(string pid, TrainingStage stage) => TrainingOf(pid).SetStage(stage);
}
