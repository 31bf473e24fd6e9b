/*
 * Four endless loops refill the bookmarks, the system search results, the route and the probe
 * scan. Each sleeps first, tests the connection, its window and the time since its last fetch,
 * then stamps the time and awaits the answer before sleeping again. The answers land in fields of
 * the class, and a null answer is treated differently from loop to loop.
 */
using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Net;

namespace Orvantis.Client;

// The flight windows' polling loops: bookmarks, the autopilot's system search and route, and
// the probe scanner. Each wakes often but fetches only while its window is open.
public partial class Клиент
{
    /// <summary>
    /// WAKE is the sleep between checks, EVERY the least time between fetches: a window opened
    /// after a long pause is served within about 0.4 s, not 3.
    /// </summary>
    public const float MARKS_WAKE_S = 0.4f, MARKS_EVERY_S = 3;
    public const float SEARCH_WAKE_S = 0.25f, SEARCH_EVERY_S = 0.4f;
    public const float ROUTE_WAKE_S = 0.4f, ROUTE_EVERY_S = 3;
    public const float PROBES_WAKE_S = 0.3f, PROBES_EVERY_S = 3;

    /// <summary>
    /// Minus infinity makes the first interval test pass at any clock time.
    /// </summary>
    private float _закладкиБрали = float.NegativeInfinity;
    private float _поискБрали = float.NegativeInfinity;
    private float _маршрутБрали = float.NegativeInfinity;
    private float _пробыБрали = float.NegativeInfinity;

    /// <summary>The autopilot window's destination search text.</summary>
    public string автопилотИскать = "";
    /// <summary>
    /// The last text sent; the same text is not sent again.
    /// </summary>
    public string автопилотИскали = "";
    public JsonArray автопилотСистемы = new();
    public JsonObject? маршрутОтвет;
    public JsonObject? пробыСкан;

    private float Сейчас => (float)Host.Time.Time;

    public async Task ЗакладкиЦикл()
    {
        while (true)
        {
            await Step.Seconds(MARKS_WAKE_S);
            if (!подключён || pid.Length == 0 || !ОкноОткрыто("закладки") || Сейчас - _закладкиБрали < MARKS_EVERY_S) continue;
            // Stamped before the await, so a failed fetch also waits out the interval.
            _закладкиБрали = Сейчас;
            // A failed fetch keeps the list the player already sees.
            await UiGet("marks", a =>
            {
                if (a != null) закладки = a["marks"] is JsonArray m ? (JsonArray)m.DeepClone() : new JsonArray();
            });
        }
    }

    public async Task АвтопилотПоиск()
    {
        while (true)
        {
            await Step.Seconds(SEARCH_WAKE_S);
            string q = автопилотИскать.Trim();
            if (!подключён || !ОкноОткрыто("автопилот") || q.Length == 0 || q == автопилотИскали) continue;
            // The text is not yet marked as sent, so a later wake picks up whatever is typed by
            // then.
            if (Сейчас - _поискБрали < SEARCH_EVERY_S) continue;
            _поискБрали = Сейчас;
            автопилотИскали = q;
            await UiGet("systems?q=" + Url.Escape(q), a =>
                автопилотСистемы = a?["systems"] is JsonArray s ? (JsonArray)s.DeepClone() : new JsonArray());
        }
    }

    public async Task RouteLoop()
    {
        while (true)
        {
            await Step.Seconds(ROUTE_WAKE_S);
            if (!подключён || pid.Length == 0 || !ОкноОткрыто("автопилот") || Сейчас - _маршрутБрали < ROUTE_EVERY_S) continue;
            _маршрутБрали = Сейчас;
            await UiGet("route", a =>
            {
                // A null answer leaves the last route in place.
                if (a != null) маршрутОтвет = a;
            });
        }
    }

    public async Task ПробыЦикл()
    {
        while (true)
        {
            await Step.Seconds(PROBES_WAKE_S);
            if (!подключён || pid.Length == 0 || !ОкноОткрыто("пробы") || Сейчас - _пробыБрали < PROBES_EVERY_S) continue;
            _пробыБрали = Сейчас;
            await Прочитать("scan", a => пробыСкан = a);
        }
    }
}
