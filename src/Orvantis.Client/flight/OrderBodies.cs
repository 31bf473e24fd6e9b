using System.Text.Json.Nodes;

namespace Orvantis.Client;

// The bodies of the flight requests, one builder each, so that every sender writes the fields in
// the same order and with the same number types: the server tells a float distance from the
// integer 0 of "warp right onto it", and copied positions go back exactly as they came.
public static class Приказы
{
    /// <summary>order {type} for orders that carry nothing else ("стоп").</summary>
    public static JsonObject Вид(string type) => new() { ["type"] = type };

    /// <summary>order "тяга": the throttle snapped to steps of 0.05.</summary>
    public static JsonObject Тяга(float share) =>
        new() { ["type"] = "тяга", ["share"] = (float)(Math.Round(20 * (double)share, MidpointRounding.ToEven) / 20) };

    /// <summary>order {type, target_key}: "сближение" and "отрыв".</summary>
    public static JsonObject НаЦель(string type, string target) => new() { ["type"] = type, ["target_key"] = target };

    /// <summary>order "сближение" with the object's position copied (the approach hotkey).</summary>
    public static JsonObject СближениеС(string target, JsonObject o) =>
        new() { ["type"] = "сближение", ["target_key"] = target, ["x"] = Копия(o["x"]), ["y"] = Копия(o["y"]) };

    /// <summary>order {type, target_key, km}: "орбита" and "держать".</summary>
    public static JsonObject НаДистанции(string type, string target, float km) =>
        new() { ["type"] = type, ["target_key"] = target, ["km"] = km };

    /// <summary>order "курс" to a world position, each coordinate rounded to 2 decimals, halves to even.</summary>
    public static JsonObject Курс(double x, double y) => new()
    {
        ["type"] = "курс",
        ["x"] = Math.Round(x, 2, MidpointRounding.ToEven),
        ["y"] = Math.Round(y, 2, MidpointRounding.ToEven),
    };

    /// <summary>order "курс" to an object's own position, as the snapshot has it.</summary>
    public static JsonObject КурсК(JsonObject o) => new() { ["type"] = "курс", ["x"] = Копия(o["x"]), ["y"] = Копия(o["y"]) };

    /// <summary>warp to a point, stopping at a distance.</summary>
    public static JsonObject Варп(string point, float km) => new() { ["point"] = point, ["km"] = km };

    /// <summary>warp right onto a point (integer 0).</summary>
    public static JsonObject ВарпВплотную(string point) => new() { ["point"] = point, ["km"] = 0 };

    /// <summary>warp to an object's position (no point; integer 0).</summary>
    public static JsonObject ВарпКОбъекту(JsonObject o) =>
        new() { ["point"] = "", ["x"] = Копия(o["x"]), ["y"] = Копия(o["y"]), ["km"] = 0 };

    /// <summary>{point}: fly, align, dock, gate, and the bare warp.</summary>
    public static JsonObject Точка(string point) => new() { ["point"] = point };

    /// <summary>{key}: lock, unlock, target.</summary>
    public static JsonObject Ключ(string key) => new() { ["key"] = key };

    /// <summary>scoop: a wreck's index.</summary>
    public static JsonObject Забрать(int wreck) => new() { ["container_no"] = wreck };

    /// <summary>drones/scoop: an abandoned drone's index.</summary>
    public static JsonObject Подобрать(int drone) => new() { ["index"] = drone };

    /// <summary>marks/add at an object's position.</summary>
    public static JsonObject Метка(string name, JsonObject o) => new() { ["name"] = name, ["x"] = Копия(o["x"]), ["y"] = Копия(o["y"]) };

    private static JsonNode? Копия(JsonNode? n) => n?.DeepClone();
}
