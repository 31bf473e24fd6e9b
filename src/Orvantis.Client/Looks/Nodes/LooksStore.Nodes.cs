using Orvantis.Engine.Packs;
using Orvantis.Engine.Scene;

namespace Orvantis.Looks;

public static partial class LooksStore
{
    /// <summary>A node look from a node pack, open or closed from the start; none when the description fails its check.</summary>
    public static LooksNode? MakeNode(SceneWorld world, ArtPack b, bool opened)
    {
        NodeInfo? info = Describe<NodeInfo>(b);
        if (info is null) return null;
        string stem = Dir(b);
        Material? stuff = b.Material(stem + ".mat");
        return LooksNode.Make(world, info, b.Model(stem + ".obj"), stuff, glow, FlipOf(stuff), opened);
    }
}
