using System.Text.Json.Nodes;
using Orvantis.Engine.Scene;

namespace Orvantis.Client;

// Where the 3D looks from the art packs meet the 2D scene. Until the packs are drawn every object
// keeps its sprite: these calls leave the scene as it is.
public partial class Клиент
{
    /// <summary>Builds, rebuilds or drives a ship's 3D look over its sprite.</summary>
    public void LooksDress(ГоКорабль к, string hull, JsonObject? look, float thrust) { }

    /// <summary>Puts a drone's 3D look over its sprite.</summary>
    public void LooksDressDrone(ГоКорабль д, string name) { }

    /// <summary>Puts a 3D asteroid showing what is left of it, or a gas cloud, over the rock's sprite.</summary>
    public void LooksDressRock(ГоКамень г, string ore, long id, float share) { }

    /// <summary>Puts one of the eight wreck looks over a wreck's sprite.</summary>
    public void LooksDressWreck(SceneObject wreck, int seed) { }
}
