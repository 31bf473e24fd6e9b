using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;
using Orvantis.Engine.Net;

namespace Orvantis.Client;

// The autopilot window's state and its two loops: the destination search with suggestions and
// the route poll. Both wake often and fetch only while the window is open and not collapsed.
public partial class Клиент
{
    public const float SEARCH_WAKE_S = 0.25f, SEARCH_EVERY_S = 0.4f;
    public const float ROUTE_WAKE_S = 0.4f, ROUTE_EVERY_S = 3;
    public const string АВТОПИЛОТ = "автопилот";

    public string апКуда = "";
    public JsonArray апПодсказки = new();
    public string апПоискБыл = "";
    public float апПоискСледующий;
    public JsonArray апМаршрут = new();
    public JsonArray апЗоны = new();
    public string апОтвет = "";
    public Vector2 апПрокрутка;
    public JsonObject? routeAnswer;
    public float routeNext;

    public static readonly Color ЗОНА_ЦВЕТ_СЕЙФ = new(0.48f, 0.85f, 0.56f, 1), ЗОНА_ЦВЕТ_ПОГРАН = new(1, 0.84f, 0.31f, 1),
        ЗОНА_ЦВЕТ_ИНАЯ = new(1, 0.44f, 0.26f, 1);

    public static Color ЦветЗоны(string? zone) => zone switch
    {
        "сейф" => ЗОНА_ЦВЕТ_СЕЙФ,
        "погран" => ЗОНА_ЦВЕТ_ПОГРАН,
        _ => ЗОНА_ЦВЕТ_ИНАЯ,
    };

    private float Сейчас => (float)Host.Time.Time;

    public async Task АвтопилотПоиск()
    {
        while (true)
        {
            string t = апКуда.Trim();
            if (подключён && ОкноОткрыто(АВТОПИЛОТ) && t.Length > 0 && t != апПоискБыл && Сейчас >= апПоискСледующий)
            {
                // Remembered before the answer: a failed search is not repeated until the text changes.
                апПоискБыл = t;
                апПоискСледующий = Сейчас + SEARCH_EVERY_S;
                await UiGet("systems?q=" + Url.Escape(t), a =>
                {
                    if (a != null) апПодсказки = a["systems"] is JsonArray s ? (JsonArray)s.DeepClone() : new JsonArray();
                });
            }
            await Step.Seconds(SEARCH_WAKE_S);
        }
    }

    public async Task RouteLoop()
    {
        while (true)
        {
            if (подключён && pid.Length > 0 && ОкноОткрыто(АВТОПИЛОТ) && Сейчас >= routeNext)
            {
                routeNext = Сейчас + ROUTE_EVERY_S;
                await UiGet("route", a =>
                {
                    if (a != null) routeAnswer = a;
                });
            }
            await Step.Seconds(ROUTE_WAKE_S);
        }
    }

    /// <summary>The window's "курс": plans a course to the typed system; the outcome shows in the window.</summary>
    public async Task ПроложитьКурс()
    {
        string to = апКуда.Trim();
        if (to.Length == 0) return;
        await PlaceCourse(to, text =>
        {
            апПодсказки = new JsonArray();
            апОтвет = text;
        }, why =>
        {
            апОтвет = why;
            апМаршрут = new JsonArray();
        });
    }

    public async Task SetRoutePreference(string value)
    {
        var answer = new JsonObject();
        await ЗапросОтвет("route/settings", new JsonObject { ["pid"] = pid, ["preference"] = value }, answer);
        if (Принято(answer)) routeAnswer = answer;
        else апОтвет = answer["why"] is { } why ? ТекстОтвета(why) : "предпочтение не сменилось";
    }

}
