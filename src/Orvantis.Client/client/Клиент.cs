using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Input;

namespace Orvantis.Client;

/// <summary>
/// The one client component: it holds the player's session, the world snapshot and every
/// feature's state. Each feature lives in its own file of this partial class; this file holds the
/// client's life: creation, the start sequence, the frame and the GUI pass.
/// </summary>
public partial class Клиент : Behaviour
{
    public const float ЗУМ_ОБЫЧНЫЙ = 26;
    public const float ЗУМ_МИН = 4;
    public const float ЗУМ_МАКС = 220;

    /// <summary>The world snapshot; only the stream and the poll write it.</summary>
    public JsonObject? срез;
    public int срезN;
    public int эффектыN;

    /// <summary>The player's own participant, taken each frame from scene.fighters.</summary>
    public JsonObject? мойУч;

    public float зум = ЗУМ_ОБЫЧНЫЙ;
    public bool эскОткрыт;

    public Func<IReadOnlyList<Vector2>> mapFingers;

    // The ship drawing gets an empty set of keys each frame; one set reused saves an allocation a frame.
    private readonly HashSet<string> _ключиКораблей = new();

    /// <summary>When set, the frame and the GUI pass name each step they take, in order (for tests).</summary>
    public List<string>? ТрассаКадра;

    public Клиент()
    {
        mapFingers = () => Host.Input.Touches.Select(t => t.Position).ToList();
    }

    private void Отметить(string step) => ТрассаКадра?.Add(step);

    public override void Awake()
    {
        Host.RunInBackground = true;
        РендерПоУмолчанию();
        КамераЗавести();
        Материалы();
        ШрифтЗагрузить();
        СделатьФон();
        СделатьЗвёзды();
        меткаВыбора = СделатьМетку(0.85f, 0.92f, 1f, 0.9f);
        меткаЦели = СделатьМетку(1f, 0.45f, 0.35f, 0.95f);
        ЦиклыЗапустить();
        GraphicsApply();
        СессияВосстановить();
    }

    public override void Start() => Host.StartStep(СтартоваяПоследовательность, "старт");

    private void ЦиклыЗапустить()
    {
        Host.StartStep(ЧатЦикл, "чат");
        Host.StartStep(ЗакладкиЦикл, "закладки");
        Host.StartStep(АвтопилотПоиск, "поиск систем");
        Host.StartStep(RouteLoop, "маршрут");
        Host.StartStep(TrainingLoop, "обучение");
        Host.StartStep(FittingWatch, "фитинг");
        Host.StartStep(СтанцияЦикл, "ремонт");
        Host.StartStep(ДоговорыЦикл, "договоры");
        Host.StartStep(CheckUpdate, "обновление");
        Host.StartStep(ПробыЦикл, "пробы");
    }

    public override void Update()
    {
        float dt = Host.Time.DeltaTime;
        Отметить("CountFps"); CountFps();
        Отметить("StreamTake"); StreamTake();
        Отметить("Hotkeys"); Hotkeys();
        Отметить("GraphicsTick"); GraphicsTick();
        Отметить("ItemIconsTick"); ItemIconsTick();
        if (срез == null && Host.Input.GetKeyDown(Key.Escape)) эскОткрыт = !эскОткрыт;
        Отметить("Зум"); ЗумКолесом(); ЗумЩипком();
        КамераК(dt);
        Отметить("CameraPlace"); CameraPlace();
        Отметить("РостПодписей"); РостПодписей();
        Отметить("HudUpdate"); HudUpdate();
        Отметить("Туманность"); Туманность();
        if (срез == null) return;
        Отметить("DockUpdate"); DockUpdate();
        Отметить("SoundUpdate"); SoundUpdate();
        var scene = срез["scene"] as JsonObject;
        СвойУчастник(scene, dt);
        Отметить("Звёзды"); Звёзды();
        Отметить("SurfaceUpdate"); SurfaceUpdate();
        Отметить("РисоватьТочки"); РисоватьТочки();
        if (scene != null)
        {
            _ключиКораблей.Clear();
            Отметить("РисоватьКорабли"); РисоватьКорабли(scene, _ключиКораблей);
            Отметить("РисоватьКамни"); РисоватьКамни(scene);
            Отметить("РисоватьОбломки"); РисоватьОбломки(scene);
            Отметить("РисоватьБрошенных"); РисоватьБрошенных(scene);
            Отметить("DerelictsDraw"); DerelictsDraw(scene);
            Отметить("РисоватьМетки"); РисоватьМетки();
            Отметить("РисоватьЛучи"); РисоватьЛучи(scene);
            if (срезN != эффектыN)
            {
                эффектыN = срезN;
                Отметить("Эффекты"); Эффекты(scene);
            }
        }
        Отметить("Метки"); Метки();
        Отметить("Клики"); Клики();
    }

    /// <summary>The own participant and the smoothed scene origin.</summary>
    private void СвойУчастник(JsonObject? scene, float dt)
    {
        мойУч = null;
        if (scene?["fighters"] is JsonArray fighters)
        {
            // Between two snapshots the list stands still: the own participant is searched for once
            // per snapshot (and pilot), not through two hundred keys every frame.
            if (_свойN == срезN && ReferenceEquals(_свойСписок, fighters) && ReferenceEquals(_свойПилот, pid)
                && _свойЧисло == fighters.Count && (_свойИндекс < 0 || ReferenceEquals(fighters[_свойИндекс], _свой)))
                мойУч = _свой;
            else
            {
                // Keys read through the scene's text cache: a text read out of a parsed value is new garbage each time.
                ТекстыСвежие();
                _свойИндекс = -1;
                for (int i = 0; i < fighters.Count; i++)
                {
                    if (fighters[i] is JsonObject o && ТекстРавен(o, "key", pid))
                    {
                        мойУч = o;
                        _свойИндекс = i;
                        break;
                    }
                }
                (_свой, _свойСписок, _свойПилот, _свойN, _свойЧисло) = (мойУч, fighters, pid, срезN, fighters.Count);
            }
        }
        if (мойУч == null) return;
        var target = new Д2(Dbl(мойУч["x"], 0), -Dbl(мойУч["y"], 0));
        опора = опораЕсть
            ? Шаг(опора, target, (float)Dbl(мойУч["heading"], 0), (float)Dbl(мойУч["speed_now"], 0), dt)
            : target;
        опораЕсть = true;
    }

    private JsonObject? _свой;
    private JsonArray? _свойСписок;
    private string? _свойПилот;
    private int _свойN = -1, _свойИндекс = -1, _свойЧисло;

    public override void OnQuit() => StreamClose();
}
