using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;

namespace Orvantis.Client;

// The place menu of a star system, offered by every window that shows one: jumps, a course, a
// waypoint, the autopilot, the route off, saving the system as a place, avoiding it, its card.
// Each step waits for the server; successes are quiet notices, refusals come with the error sound.
public partial class Клиент
{
    /// <summary>Opens the menu of a system at a screen point (pixels, y up), titled with title or the system's name.</summary>
    public void PlaceMenu(float x, float y, string system, string? title, Engine.Ui.UiElement? tipOf = null) =>
        UiPopup(new Vector2(x, y), title ?? system, PlaceMenuRows(system, MapJumpItems(system)), tipOf);

    /// <summary>
    /// The rows of a system's place menu, its jump rows first; a row without an action is a line
    /// or, "—", a rule. A jump that is off stays as a line.
    /// </summary>
    public List<(string Text, Action? Act)> PlaceMenuRows(string system, IEnumerable<ImguiItem> jumps)
    {
        var rows = new List<(string Text, Action? Act)>();
        foreach (var item in jumps) rows.Add((item.text, item.off ? null : item.act));
        if (rows.Count > 0) rows.Add((UI_POPUP_LINE, null));
        rows.Add(("⚑ курс сюда", () => Host.StartStep(() => PlaceCourse(system, null, null), "курс сюда")));
        rows.Add(("＋ добавить путевую точку", () => Host.StartStep(() => PlaceWaypoint(system), "путевая точка")));
        rows.Add(("▶ автопилот по маршруту", () => Host.StartStep(PlaceAutopilot, "автопилот")));
        rows.Add(("✕ снять маршрут", () => Host.StartStep(PlaceRouteOff, "снять маршрут")));
        rows.Add(("☆ сохранить место", () => Host.StartStep(() => PlaceMark(system), "сохранить место")));
        bool avoided = Обходим(system);
        rows.Add((avoided ? "⊘ не обходить систему" : "⊘ обходить систему",
            () => Host.StartStep(() => PlaceAvoid(system, !avoided), "обход системы")));
        rows.Add(("о системе", () => InfoOpen(system)));
        return rows;
    }

    private bool Обходим(string system)
    {
        if ((routeAnswer?["settings"] as JsonObject)?["avoid"] is not JsonArray avoid) return false;
        foreach (var n in avoid)
            if (n is JsonValue v && v.TryGetValue(out string? s) && s == system) return true;
        return false;
    }

    /// <summary>
    /// Asks for a route to the system. Planned: done hears "маршрут проложен: …" (or the message
    /// line shows it); refused: refused hears why (or the refusal shows).
    /// </summary>
    public async Task PlaceCourse(string system, Action<string>? done, Action<string>? refused)
    {
        var answer = new JsonObject();
        await UiCall("autopilot", new JsonObject { ["dest"] = system, ["on"] = false }, answer);
        if (Принято(answer))
        {
            апМаршрут = answer["route"] is JsonArray r ? (JsonArray)r.DeepClone() : new JsonArray();
            апЗоны = answer["zones"] is JsonArray z ? (JsonArray)z.DeepClone() : new JsonArray();
            string text = "маршрут проложен: " + system + " · " + InfoValue(answer["jumps"]) + " прыжков";
            if (done != null) done(text);
            else Весть(text);
            return;
        }
        string why = ПричинаОтказа(answer);
        if (refused != null) refused(why);
        else UiRefused(why);
    }

    public async Task PlaceWaypoint(string system)
    {
        var answer = await МаршрутЗапрос("route/waypoint", new JsonObject { ["action"] = "добавить", ["system"] = system });
        if (answer == null) return;
        routeAnswer = answer;
        Весть("путевая точка: " + system + " · прыжков " + InfoValue(answer["jumps"]));
    }

    public async Task PlaceAutopilot()
    {
        if (await МаршрутЗапрос("autopilot", new JsonObject { ["on"] = true }) != null) Весть("автопилот включён");
    }

    /// <summary>The route goes only when the server says so: a refusal or a dead link leaves it on screen.</summary>
    public async Task PlaceRouteOff()
    {
        if (await МаршрутЗапрос("autopilot", new JsonObject()) == null) return;
        апМаршрут = new JsonArray();
        апЗоны = new JsonArray();
        апОтвет = "";
        Весть("маршрут снят");
    }

    public async Task PlaceMark(string system)
    {
        if (await МаршрутЗапрос("marks/add", new JsonObject { ["system"] = system }) == null) return;
        закладкиСледующий = 0;
        Весть("место сохранено: " + system);
    }

    public async Task PlaceAvoid(string system, bool on)
    {
        var answer = await МаршрутЗапрос("route/settings", new JsonObject { ["avoid"] = system, ["on"] = on });
        if (answer == null) return;
        routeAnswer = answer;
        if (answer["why"] is { } why) UiRefused(ТекстОтвета(why));
    }

    /// <summary>One request of the menu: the accepted answer, or null once its refusal is shown.</summary>
    private async Task<JsonObject?> МаршрутЗапрос(string path, JsonObject body)
    {
        var answer = new JsonObject();
        await UiCall(path, body, answer);
        if (Принято(answer)) return answer;
        UiRefused(ПричинаОтказа(answer));
        return null;
    }
}
