using System.Text.Json.Nodes;
using Orvantis.Engine.Packs;
using Orvantis.Engine.Scene;
using Orvantis.Looks;

namespace Orvantis.Client;

// Ship looks from the hull packs, with module gear and subsystem parts as the snapshot names them.
public partial class Клиент
{
    /// <summary>
    /// The text a ship look is built for: the modules (once the gear is loaded) and the subsystem parts, so the look
    /// is rebuilt when either changes and once more when the gear arrives.
    /// </summary>
    public string ShipLookKey(JsonObject? look)
    {
        LooksWhole("modules", _takeModules ??= TakeModules);
        string first = looksModules ? (look?["modules"] as JsonArray)?.ToJsonString() ?? "[]" : "";
        return Subsystems(look) is { } sub ? first + "|" + sub.ToJsonString() : first;
    }

    private static JsonObject? Subsystems(JsonObject? look) =>
        (look?["record"] as JsonObject)?["subsystems"] is JsonObject { Count: > 0 } sub ? sub : null;

    /// <summary>A ship look from the hull's pack with its parts and gear; none while the pack is missing.</summary>
    public SceneObject? ShipLookMake(string hull, JsonObject? look)
    {
        ArtPack? pack = LooksBundle("hulls", hull);
        if (pack is null) return null;
        SceneObject? o = LooksStore.Make(сцена, pack, looksFire);
        if (o?.Get<LooksShip>() is not { } ship) return o;
        if (Subsystems(look) is { } sub)
            ship.Parts(Text(sub["core"]), Text(sub["defense"]), Text(sub["offense"]), Text(sub["move"]));
        if (looksModules) LooksFit(ship, look?["modules"] as JsonArray);
        return o;
    }

    private static string? Text(JsonNode? n) => n is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    /// <summary>Fits module gear mount by mount; a module without a kind takes no mount.</summary>
    public void LooksFit(LooksShip ship, JsonArray? modules)
    {
        if (modules is null) return;
        int mount = 0;
        foreach (JsonNode? m in modules)
        {
            string kind = Т(m?["kind"]);
            if (kind.Length == 0) continue;
            LooksStore.Fit(ship, mount, kind, Т(m!["style"]), Т(m["size"]));
            mount++;
        }
    }
}
