using System.Text.Json.Nodes;
using Orvantis.Engine.Scene;
using Orvantis.Looks;

namespace Orvantis.Client;

// Where the 3D bodies and structures from the art packs meet the overview points. Until they are
// drawn every point keeps its picture or globe: these calls leave the point as it is.
public partial class Клиент
{
    /// <summary>Shows a star, planet or moon as its 3D body over the point; true when the body is shown.</summary>
    public bool LooksDressBody(SceneObject root, JsonObject entry, string system, string category) => false;

    /// <summary>Shows a station's or gate's 3D structure over the point; true when the structure is shown.</summary>
    public bool LooksDressStructure(SceneObject root, JsonObject? look) => false;

    /// <summary>Sets off the jump surge of the station look on a point or under it; false when it has none.</summary>
    public bool LooksJump(SceneObject point)
    {
        var look = point.Get<LooksStation>() ?? point.GetInChildren<LooksStation>(includeInactive: true);
        if (look == null) return false;
        look.Jump();
        return true;
    }
}
