using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

/// <summary>
/// The per-frame ticker of the galaxy window: the GUI pass only builds the window, so showing and
/// hiding it, the statistics' timing and the first drawing with a model happen here.
/// </summary>
public sealed class GalaxyGameWatch : UiComponent
{
    public Клиент? owner;

    /// <summary>The window was drawn with the galaxy model present since it was last shown.</summary>
    public bool drawnWithMap;

    public override void Update() => owner?.GalaxyGameWatchTick(ref drawnWithMap);
}

// The galaxy view of the map: a full-screen retained window over space with the shared renderer,
// the settings panel and the three overlays. It is built once and then only switched on and off,
// so its zoom, pan and statistics outlive each opening.
public partial class Клиент
{
    public const float GALAXY_GAME_ZOOM_MIN = 0.3f, GALAXY_GAME_ZOOM_MAX = 14;
    public const double GALAXY_GAME_STATS_S = 30;
    public const string GALAXY_NONE = "карты галактики нет", GALAXY_NO_SUCH = "нет такой системы";

    public UiElement? galaxyGame, galaxyGameView;
    public Text? galaxyGameHint;
    public UiStarMap? galaxyGameMap, galaxyGameTop;
    public List<(Vector2 at, string name)> galaxyGamePoints = new();
    public string? galaxyGameSelected, galaxyGameCentre;
    public JsonObject? galaxyGameStats;
    public readonly JsonObject galaxyGamePeriods = new();
    public double galaxyGameStatsNext;
    public bool galaxyGameStatsLoading;
    public float галЗум = 1;
    public Vector2 галСдвиг;

    // One view for every drawing: its callbacks read the live state, so only the plain fields change per draw.
    private GalaxyView? _galaxyGameView;
    private JsonObject? _galaxyGameSchoolsOf;

    public string GalaxyGameHint => Phone
        ? "карта галактики · касание по системе — курс автопилота"
        : "карта галактики · клик по системе — курс автопилота   ·   колесо — зум, Esc — назад";

    public float GalaxyPickRadius => Phone ? GALAXY_PICK_FINGER : GALAXY_PICK;

    private bool GalaxyGameShown => картаОткрыта && галактика;

    /// <summary>Each GUI pass in galaxy view: asks for the model while there is none, builds the window once.</summary>
    public void GalaxyGame()
    {
        GalaxyKeep();
        if (galaxyGame != null) return;
        UiInit();
        var root = galaxyGame = new UiElement("game galaxy", uiCanvas);
        root.Stretch();
        root.SetAsFirstSibling();

        var view = galaxyGameView = new UiElement("view", root);
        view.Stretch();
        view.AddComponent<Image>().Color = new Color(0.01f, 0.02f, 0.04f, 0.985f);

        var stars = new UiElement("stars", view);
        stars.Stretch();
        var map = galaxyGameMap = stars.AddComponent<UiStarMap>();
        map.font = uiFont;
        map.zoomMin = GALAXY_GAME_ZOOM_MIN;
        map.zoomMax = GALAXY_GAME_ZOOM_MAX;
        map.changed = GalaxyGameDraw;
        map.tapped = at => { if (!ImguiUnderPointer()) GalaxyGameTap(at); };
        map.held = at => { if (!ImguiUnderPointer()) GalaxyGameHold(at); };

        var over = new UiElement("top", view);
        over.Stretch();
        galaxyGameTop = over.AddComponent<UiStarMap>();
        galaxyGameTop.font = uiFont;
        galaxyGameTop.RaycastTarget = false;

        var head = new UiElement("head", view)
        {
            AnchorMin = new Vector2(0.5f, 1), AnchorMax = new Vector2(0.5f, 1), Pivot = new Vector2(0.5f, 1),
            AnchoredPosition = new Vector2(0, -98 * ГУИ / UiDp()), SizeDelta = new Vector2(640, 90),
        };
        var column = head.AddComponent<VerticalLayoutGroup>();
        column.ChildAlignment = TextAnchor.UpperCenter;
        column.Spacing = 4;
        column.ChildControlWidth = column.ChildControlHeight = true;
        column.ChildForceExpandWidth = column.ChildForceExpandHeight = false;
        var hint = galaxyGameHint = UiPlain(head, GalaxyGameHint, UiPhonePx(12), "#8fa6c4");
        hint.Alignment = TextAnchor.UpperCenter;
        var shadow = hint.Element.AddComponent<Shadow>();
        shadow.EffectColor = new Color(0, 0, 0, 0.9f);
        UiButton(head, "← к системе", () => галактика = false, Phone ? 200 : 140);

        var panel = GalaxyPanel(view, GalaxyGameFind, GalaxyGameDraw, null, galaxyGamePeriods,
        [
            new GalaxyButton("ко мне", "◎ ", () => GalaxyGameFind(GalaxyText(срез?["overview"]?["system"]) ?? "")),
            new GalaxyButton("маршрут", "🧭 ", () => OpenImguiWindow("автопилот")),
        ]);
        panel.AnchoredPosition = new Vector2(-10, -56);

        root.AddComponent<GalaxyGameWatch>().owner = this;
        view.SetActive(false);
    }

    /// <summary>Each frame: shows or hides the window, keeps the statistics fresh while shown, draws once the model comes.</summary>
    public void GalaxyGameWatchTick(ref bool drawnWithMap)
    {
        if (galaxyGameView == null) return;
        bool shown = GalaxyGameShown;
        if (shown)
        {
            if (!galaxyGameStatsLoading && Host.Time.UnscaledTime >= galaxyGameStatsNext)
                Host.StartStep(GalaxyGameStatsLoad, "статистика галактики");
            string hint = галКарта != null ? GalaxyGameHint : галГрузится ? GALAXY_LOADING : GALAXY_NONE;
            if (galaxyGameHint != null && galaxyGameHint.Value != hint) galaxyGameHint.Value = hint;
        }
        if (galaxyGameView.ActiveSelf != shown)
        {
            galaxyGameView.SetActive(shown);
            if (!shown) return;
            drawnWithMap = галКарта != null;
            GalaxyGameOpened();
        }
        else if (shown && !drawnWithMap && галКарта != null)
        {
            drawnWithMap = true;
            GalaxyGameOpened();
        }
    }

    /// <summary>The kept zoom and pan onto the map, then a drawing.</summary>
    public void GalaxyGameOpened()
    {
        if (galaxyGameMap == null) return;
        galaxyGameMap.zoom = Math.Clamp(галЗум, GALAXY_GAME_ZOOM_MIN, GALAXY_GAME_ZOOM_MAX);
        galaxyGameMap.shift = галСдвиг;
        GalaxyGameDraw();
    }

    /// <summary>Opens the map in galaxy view on a system; without a model the centring waits for it.</summary>
    public void GalaxyGameOpenAt(string system)
    {
        картаОткрыта = true;
        галактика = true;
        galaxyGameCentre = system;
        if (galaxyGameView is { ActiveSelf: true }) GalaxyGameDraw();
    }

    public void GalaxyGameDraw()
    {
        var map = galaxyGameMap;
        var top = galaxyGameTop;
        if (map == null || top == null || !UiElement.Exists(map.Element) || !UiElement.Exists(top.Element)) return;
        if (galaxyGameView is not { ActiveSelf: true } || map.W <= 0 || map.H <= 0) return;
        if (galaxyGameCentre != null && галКарта != null)
        {
            if (GalaxyCentreOn(map, galaxyGameCentre)) galaxyGameSelected = galaxyGameCentre;
            galaxyGameCentre = null;
        }
        галЗум = map.zoom;
        галСдвиг = map.shift;
        var view = GalaxyGameViewNow();
        map.Begin();
        top.Begin();
        galaxyGamePoints = GalaxyDraw(map, view, out bool pulse);
        GalaxyOver(top, map, view, galaxyGamePoints);
        map.animate = pulse;
        map.End();
        top.End();
    }

    /// <summary>The drawing's view: the current and selected systems, the schools of the model, the statistics and the overlays.</summary>
    public GalaxyView GalaxyGameViewNow()
    {
        var view = _galaxyGameView ??= new GalaxyView
        {
            schoolColour = school => GalaxyText((галКарта?["school_colours"] as JsonObject)?[school]),
            value = GalaxyGameValue,
            periods = galaxyGamePeriods,
            overlay = P =>
            {
                var map = galaxyGameMap!;
                GalaxyGameRoute(map, P);
                GalaxyGameJump(map, P);
                GalaxyGameFleet(map, P);
            },
        };
        view.current = GalaxyText(срез?["overview"]?["system"]);
        view.selected = galaxyGameSelected;
        var colours = галКарта?["school_colours"] as JsonObject;
        if (!ReferenceEquals(colours, _galaxyGameSchoolsOf))
        {
            _galaxyGameSchoolsOf = colours;
            view.schools = colours?.Select(c => c.Key).ToList() ?? [];
        }
        view.freeColour = GalaxyText(галКарта?["free_colour"]);
        view.jumps = galaxyGameStats?["jumps"] as JsonObject;
        return view;
    }

    /// <summary>A system's statistic; "mine" adds the pilot's things and ships there; anything missing counts 0.</summary>
    public double GalaxyGameValue(string system, string key)
    {
        var row = (galaxyGameStats?["systems"] as JsonObject)?[system] as JsonObject;
        if (key == "mine") return Dbl(row?["my_things"], 0) + Dbl(row?["my_ships"], 0);
        return Dbl(row?[key], 0);
    }

    public async Task GalaxyGameStatsLoad()
    {
        galaxyGameStatsLoading = true;
        JsonObject? answer = null;
        try
        {
            await UiGet("galaxy_stats", a => answer = a);
        }
        finally
        {
            galaxyGameStatsLoading = false;
            galaxyGameStatsNext = Host.Time.UnscaledTime + GALAXY_GAME_STATS_S;
        }
        if (!IsTrue(answer?["ok"])) return;
        galaxyGameStats = answer;
        // The panel holds this very object for its labels, so it is refilled, never replaced.
        galaxyGamePeriods.Clear();
        if (answer!["periods"] is JsonObject periods)
            foreach (var (k, v) in periods) galaxyGamePeriods[k] = v?.DeepClone();
        GalaxyGameDraw();
    }

    /// <summary>A tap on a system selects it and asks for an autopilot course there; empty space does nothing.</summary>
    public void GalaxyGameTap(Vector2 at)
    {
        if (GalaxyPick(galaxyGamePoints, at, GalaxyPickRadius) is not { } system) return;
        galaxyGameSelected = system;
        Host.StartStep(() => PlaceCourse(system, null, null), "курс по карте");
        GalaxyGameDraw();
    }

    public void GalaxyGameHold(Vector2 at)
    {
        if (GalaxyPick(galaxyGamePoints, at, GalaxyPickRadius) is { } system) MapJumpMenu(system);
    }

    public void GalaxyGameFind(string query)
    {
        string? name = GalaxyFind(query);
        if (name == null || !GalaxyCentreOn(galaxyGameMap, name))
        {
            UiRefused(GALAXY_NO_SUCH);
            return;
        }
        galaxyGameSelected = name;
        GalaxyGameDraw();
    }

    /// <summary>The Space key: the galaxy's zoom and pan back to the whole galaxy.</summary>
    public void GalaxyGameReset()
    {
        галЗум = 1;
        галСдвиг = Vector2.Zero;
        if (galaxyGameMap == null) return;
        galaxyGameMap.zoom = 1;
        galaxyGameMap.shift = Vector2.Zero;
        GalaxyGameDraw();
    }
}
