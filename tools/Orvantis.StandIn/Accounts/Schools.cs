/*
 * Holds the fixed table of schools, looks them up by name and renders them as JSON for the sign-in
 * answers.
 */
using System.Text.Json.Nodes;

namespace Orvantis.StandIn.Accounts;

/// <summary>The four schools a new pilot can join; every one starts in the stand-in's only star system.</summary>
public static class Schools
{
    public sealed record School(string Name, string System, string Temper);

    public static readonly IReadOnlyList<School> All =
    [
        new("Террианская", "Ардена", "старейшая школа: верфи, торговые пути и строгий устав"),
        new("Кордонская", "Ардена", "пограничники и добытчики: тяжёлые корпуса и крепкие нервы"),
        new("Разломская", "Ардена", "исследователи разломов: сканеры, зонды и дальние прыжки"),
        new("Бездненская", "Ардена", "тихие охотники глубины: маскировка, засады и редкие руды"),
    ];

    /// <summary>
    /// Trims the input, then needs an exact, case-sensitive match; null or an unknown name gives
    /// null.
    /// </summary>
    public static School? Find(string? name) => All.FirstOrDefault(s => s.Name == name?.Trim());

    /// <summary>
    /// Builds new nodes on each call, since a JsonNode can have only one parent.
    /// </summary>
    public static JsonArray ToJson() =>
        new(All.Select(s => (JsonNode)new JsonObject { ["имя"] = s.Name, ["система"] = s.System, ["нрав"] = s.Temper }).ToArray());
}
