using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;

namespace Orvantis.Client.Tests.Flight;

/// <summary>
/// One snapshot for the flight tests: the own ship "я" at (100, 200), two wrecks, a drone left
/// behind, an abandoned ship, rocks, other ships with wings, the station, the gate and a planet,
/// and an "around" list whose distance for "н1" disagrees with the positions.
/// </summary>
public static class FlightSky
{
    public static JsonObject Snapshot(string pid = "я") => JsonNode.Parse("""
    {
      "pilot": {"system": "Ардена", "surface": ""},
      "rules": {"approach_km": 150},
      "overview": {"points": [
        {"name": "Станция", "category": "станция", "km": 5, "x": 104, "y": 203},
        {"name": "Врата", "category": "гейт", "km": 12, "x": 90, "y": 195},
        {"name": "Планета", "category": "планета", "km": 9000, "x": 9000, "y": 200},
        {"name": "Станция", "category": "станция", "km": 777, "x": 0, "y": 0}
      ]},
      "around": [{"key": "н1", "km": 42.5}, {"key": "т:Станция", "km": 99}],
      "scene": {
        "fighters": [
          {"key": "н1", "name": "Кречет", "side": "игрок", "x": 103, "y": 204,
           "wing": {"drones": [{"key": "д1", "name": "Пчела I", "x": 101, "y": 200}]}},
          {"key": "я", "name": "Мой Буревестник", "x": 100, "y": 200},
          {"key": "н2", "name": "Борей", "x": 112, "y": 200,
           "wing": {"drones": [{"key": "д1", "name": "чужая пчела", "x": 0, "y": 0}, {"key": "н1", "name": "тёзка", "x": 0, "y": 0}]}},
          {"key": "обломкиА", "name": "Странник", "x": 105, "y": 200}
        ],
        "rocks": [{"id": 12, "ore": "Железная руда", "x": 103, "y": 196}, {"id": 13, "x": 130, "y": 200}],
        "wrecks": [
          {"mass": 1200, "whose": "Полоз", "row_id": "об-1", "x": 100.125, "y": 212},
          {"mass": 0, "whose": "Маяк", "row_id": "об-2", "x": 101, "y": 201}
        ],
        "abandoned_drones": [{"x": 99, "y": 199}, {"name": "Пчела II", "x": 98, "y": 198}],
        "abandoned_ships": [{"hull": "Сокол", "owner": "Тур", "x": 95, "y": 205}]
      }
    }
    """.Replace("\"я\"", "\"" + pid + "\""))!.AsObject();

    /// <summary>An offline client holding the snapshot, one frame run so the own participant is known.</summary>
    public static Offline Offline()
    {
        var o = new Offline();
        o.Client.pid = "я";
        o.Client.срез = Snapshot();
        o.Host.Frames(1);
        return o;
    }

    public static JsonArray Scene(this Клиент c, string list) => (JsonArray)c.срез!["scene"]![list]!;
}
