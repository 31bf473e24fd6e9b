using System.Text.Json;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;

namespace Orvantis.Client;

/// <summary>
/// One catalogue entry read the same way by every feature: a missing catalogue, a missing entry and
/// a missing key all give the value an item without that fact has (by mass, not fittable, no bays,
/// no shelf, no price, no actions, an icon without marks).
/// </summary>
public readonly struct KindEntry(JsonObject? entry)
{
    private static readonly string[] NoBays = [];

    /// <summary>The entry itself; null when the catalogue or the item is missing.</summary>
    public JsonObject? Entry => entry;

    public string kind => JsonRead.Text(entry, "kind", "");
    public string shelf => JsonRead.Text(entry, "shelf", "");
    public string deploy => JsonRead.Text(entry, "deploy", "");

    /// <summary>Counted in whole pieces rather than by mass.</summary>
    public bool byPiece => IsTrue("by_piece");

    public bool fits => IsTrue("fits");
    public bool refinable => IsTrue("refinable");
    public bool compressible => IsTrue("compressible");

    /// <summary>Reference price in credits; 0 shows none.</summary>
    public double price => JsonRead.Double(entry, "price", 0);

    /// <summary>Icon marks: a number only, so a text reads as no mark.</summary>
    public int meta => Whole("meta") ?? 0;

    public int zone => Whole("zone") ?? -1;

    /// <summary>The bays the item may go into; texts only.</summary>
    public string[] bays
    {
        get
        {
            if (entry?["bays"] is not JsonArray a || a.Count == 0) return NoBays;
            var list = new List<string>(a.Count);
            foreach (var b in a)
                if (b is JsonValue v && v.GetValueKind() == JsonValueKind.String) list.Add(v.GetValue<string>());
            return list.ToArray();
        }
    }

    /// <summary>
    /// The pressed form: null when the item has none (key missing or null); false reads 0, true 1,
    /// a number its whole part, and any other value 0, since only its presence counts at the store.
    /// </summary>
    public int? pressed => entry?["pressed"] switch
    {
        null => null,
        JsonValue v when v.GetValueKind() == JsonValueKind.True => 1,
        JsonValue v when v.GetValueKind() == JsonValueKind.Number => JsonRead.Int(v, 0),
        _ => 0,
    };

    private bool IsTrue(string key) => entry?[key] is JsonValue v && v.GetValueKind() == JsonValueKind.True;

    private int? Whole(string key) =>
        entry?[key] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out int i) ? i : null;
}

public partial class Клиент
{
    /// <summary>The catalogue entry of an item, read with the values of a missing one where it lacks them.</summary>
    public KindEntry Kind(string? name) => new(name == null ? null : kinds?[name] as JsonObject);
}
