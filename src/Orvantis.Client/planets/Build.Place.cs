using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Input;
using Orvantis.Engine.Net;
using Orvantis.Engine.Scene;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// Placing a structure from a bale on a surface: the server's zone for the kind lies over the ground as a
// grid, a mark follows the pointer and a click (on a phone the banner's button) posts the spot. The grid
// only informs; the server judges the spot whatever its cell says.
public partial class Клиент
{
    public const float BUILD_ZONE_REFRESH_S = 1.2f;
    public const float BUILD_LAYER_Z = 7.5f, BUILD_REACH_Z = 7.4f, BUILD_MARK_Z = 7.3f;
    /// <summary>The cell code of a spot outside the zone, outside the grid or with no grid.</summary>
    public const int BUILD_OUTSIDE = 5;
    public const string BUILD_NO_ANSWER = "сервер не ответил";

    /// <summary>The kind being placed; none when not placing.</summary>
    public string? buildKind;
    /// <summary>The last accepted zone answer.</summary>
    public JsonObject? buildZone;
    /// <summary>Game time at which the last zone fetch ended or placing started.</summary>
    public double buildZoneAt;
    public bool buildZoneLoading;
    /// <summary>The chosen spot as a scene point.</summary>
    public Vector2 buildPointer;
    public bool buildPointerSet;
    /// <summary>While the spot is being posted: a second click must not unfold a second structure.</summary>
    public bool buildPosting;

    // Each start takes a number: only the newest start may put its kind into placing.
    private int _buildStarts;

    public bool BuildPlacing => buildKind != null;

    /// <summary>Fetches the kind's zone and, when the server gives it and no newer start came, starts placing.</summary>
    public async Task BuildPlaceStart(string kind)
    {
        int ticket = ++_buildStarts;
        JsonObject? answer = null;
        await BuildZoneLoad(kind, a => answer = a);
        if (ticket != _buildStarts) return;
        if (answer == null || !Принято(answer))
        {
            UiRefused(answer?["why"] is { } why && ТекстОтвета(why) is { Length: > 0 } text ? text : BUILD_NO_ANSWER);
            return;
        }
        buildKind = kind;
        buildZone = answer;
        buildPointerSet = false;
        BuildMarkHide();
        buildZoneAt = Host.Time.Time;
        BuildGridDraw();
        string say = kind + ": выберите место — зелёное можно, красное нельзя";
        BuildBannerShow(Phone ? say : say + "; правая кнопка отменяет", true);
    }

    public Task BuildZoneLoad(string kind, Action<JsonObject?> done) => UiGet("build/zone?kind=" + Url.Escape(kind), done);

    /// <summary>Every frame, on a surface or not: the zone refresh, the grid, the reach ring, the mark and its tip.</summary>
    public void BuildPlaceUpdate()
    {
        if (buildKind == null)
        {
            if (buildBanner != null && buildBanner.ActiveSelf && buildBannerUntil > 0 && Host.Time.Time > buildBannerUntil)
                buildBanner.SetActive(false);
            return;
        }
        if (SurfaceBody == null || !опораЕсть)
        {
            BuildPlaceCancel(true);
            // The placing banner has no time limit and its buttons would act on nothing.
            BuildBannerHide();
            return;
        }
        if (Host.Time.Time - buildZoneAt > BUILD_ZONE_REFRESH_S && !buildZoneLoading) Host.StartStep(BuildZoneRefresh, "стройка: зона");
        if (SceneObject.Alive(buildGrid)) buildGrid!.Transform.LocalPosition = Экран(buildGridAt.x, buildGridAt.y, BUILD_LAYER_Z);
        BuildReachPlace();
        if (!Phone && !UiUnderPointer())
        {
            buildPointer = ScenePoint(Host.Input.MousePosition);
            buildPointerSet = true;
        }
        if (buildPointerSet) BuildMarkPlace();
    }

    private async Task BuildZoneRefresh()
    {
        string kind = buildKind!;
        buildZoneLoading = true;
        JsonObject? answer = null;
        try
        {
            await BuildZoneLoad(kind, a => answer = a);
        }
        finally
        {
            buildZoneLoading = false;
            buildZoneAt = Host.Time.Time;
        }
        if (answer == null || buildKind != kind || !Принято(answer)) return;
        buildZone = answer;
        BuildGridDraw();
    }

    private void BuildReachPlace()
    {
        if (!корабли.TryGetValue(pid, out var own) || !SceneObject.Alive(own.го))
        {
            if (SceneObject.Alive(buildReach)) buildReach!.SetActive(false);
            return;
        }
        buildRing ??= BuildCircle(false);
        var r = BuildSprite(ref buildReach, "стройка: рука", buildRing);
        r.Color = BUILD_REACH;
        var at = own.го.Transform.LocalPosition;
        float d = 2 * (float)Dbl(buildZone?["distance_km"], 0);
        r.Transform.LocalPosition = new Vector3(at.X, at.Y, BUILD_REACH_Z);
        r.Transform.LocalScale = new Vector3(d, d, d);
        r.Object.SetActive(true);
    }

    private void BuildMarkPlace()
    {
        var (x, y) = BuildWorld(buildPointer.X, buildPointer.Y);
        int code = BuildCode(x, y);
        var colour = code == 0 ? BUILD_OK_MARK : BUILD_NO_MARK;
        buildDisc ??= BuildCircle(true);
        var m = BuildSprite(ref buildMark, "стройка: пятно", buildDisc);
        m.Color = colour;
        float s = (float)Math.Max(Dbl(buildZone?["footprint_km"], 0), BuildStep(buildZone) * 0.5);
        m.Transform.LocalPosition = new Vector3(buildPointer.X, buildPointer.Y, BUILD_MARK_Z);
        m.Transform.LocalScale = new Vector3(s, s, s);
        m.Object.SetActive(true);
        string tip = code == 0 ? buildKind + " — ставим здесь" : BuildObstacle(code);
        BuildTipShow(tip, colour, new Vector3(buildPointer.X, buildPointer.Y + s * 0.5f, BUILD_MARK_Z));
    }

    /// <summary>Why a cell of that code is refused, as the zone names it.</summary>
    public string BuildObstacle(int code) =>
        (buildZone?["obstacles"] as JsonObject)?[code.ToString(INV)] is JsonValue v && v.TryGetValue(out string? why) && why.Length > 0
            ? why
            : "здесь нельзя";

    /// <summary>True while placing: the scene's other clicks wait (also in the frame in which placing was cancelled).</summary>
    public bool BuildPlaceClicks()
    {
        if (buildKind == null) return false;
        var input = Host.Input;
        if (input.GetKeyDown(Key.Escape))
        {
            BuildPlaceCancel(false);
            return true;
        }
        bool right = input.GetMouseButtonDown(MouseButton.Right), left = input.GetMouseButtonDown(MouseButton.Left);
        if ((!right && !left) || UiUnderPointer()) return true;
        if (right) BuildPlaceCancel(false);
        else if (!buildPosting)
        {
            buildPointer = ScenePoint(input.MousePosition);
            buildPointerSet = true;
            if (!Phone) Host.StartStep(BuildPlaceHere, "стройка: поставить");
        }
        return true;
    }

    /// <summary>Posts the chosen spot; accepted, placing ends with the unfolding banner, refused it goes on.</summary>
    public async Task BuildPlaceHere()
    {
        if (buildKind == null || !buildPointerSet || buildPosting) return;
        buildPosting = true;
        string kind = buildKind;
        var (x, y) = BuildWorld(buildPointer.X, buildPointer.Y);
        var answer = new JsonObject();
        try
        {
            await UiCall("build", new JsonObject
            {
                ["kind"] = kind,
                ["x"] = Math.Round(x, 2, MidpointRounding.ToEven),
                ["y"] = Math.Round(y, 2, MidpointRounding.ToEven),
            }, answer);
        }
        finally
        {
            buildPosting = false;
        }
        if (!Принято(answer))
        {
            UiRefused(ПричинаОтказа(answer));
            return;
        }
        BuildPlaceCancel(true);
        BuildBannerShow(kind + ": раскладка пошла, готово через " + Amount(answer["ready_min"]) + " мин", false);
    }

    /// <summary>Ends placing; unless quiet, says so on the banner.</summary>
    public void BuildPlaceCancel(bool quiet)
    {
        if (buildKind == null) return;
        buildKind = null;
        buildZone = null;
        buildPointerSet = false;
        foreach (var o in (ReadOnlySpan<SceneObject?>)[buildGrid, buildReach])
            if (SceneObject.Alive(o)) o!.SetActive(false);
        BuildMarkHide();
        if (!quiet) BuildBannerShow("установка отменена", false);
    }

    private void BuildMarkHide()
    {
        if (SceneObject.Alive(buildMark)) buildMark!.SetActive(false);
        if (buildTip != null && UiElement.Exists(buildTip.Element)) buildTip.Element.SetActive(false);
    }

    /// <summary>The world position of a scene point.</summary>
    public (double X, double Y) BuildWorld(float sceneX, float sceneY) => (опора.x + sceneX, -(опора.y + sceneY));
}
