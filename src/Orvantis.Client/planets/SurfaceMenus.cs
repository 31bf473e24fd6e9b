using System.Numerics;
using System.Text.Json.Nodes;

namespace Orvantis.Client;

// What the space clicks and the context menu ask of the planet surface. The surface rows and the
// ground menu come with the surface mode; until then they add nothing and open nothing.
public partial class Клиент
{
    /// <summary>The body the pilot stands on; null in space.</summary>
    public string? SurfaceBody =>
        (срез?["pilot"] as JsonObject)?["surface"] is JsonValue v && Т(v) is { Length: > 0 } body ? body : null;

    /// <summary>Opens the ground menu for a scene point on a surface; false (and nothing done) elsewhere.</summary>
    public bool GroundMenuOpen(Vector2 scenePoint) => false;

    /// <summary>A surface point's rows of the context menu.</summary>
    public void SurfacePointItems(JsonObject point, string name, Action<string, Action> add) { }

    /// <summary>The rows of the pilot's own structure in space.</summary>
    public void BuildStructureItems(JsonObject ship, Action<string, Action> add) { }
}
